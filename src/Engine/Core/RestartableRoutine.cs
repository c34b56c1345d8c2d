using System;
using System.Collections;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Timed work a behaviour starts again and again without allocating: keep one instance in a
/// field and pass it to <see cref="Behaviour.StartRoutine"/> at every start. <see cref="Begin"/>
/// resets the fields at each start; <see cref="Step"/> runs one step and says what to wait for.
/// Starting it while it runs stops the running one first. Its handle is reused as well and
/// always speaks for the latest start. A copied behaviour gets its own copy, not running, with
/// references into the copied tree remapped.
/// </summary>
public abstract class RestartableRoutine : IEnumerator<Wait>, ICopyWithTree
{
    private Wait current;
    // Made with the routine, so even its first start allocates nothing.
    internal Routine? handle = new(null!);

    /// <summary>True while its latest start has not ended.</summary>
    public bool IsRunning => handle is { IsRunning: true };

    /// <summary>Stops the running start, if any.</summary>
    public void Stop() => handle?.Stop();

    /// <summary>Called at each start, before the first step: set the work's fields afresh.</summary>
    protected virtual void Begin() { }

    /// <summary>One step of the work: set <paramref name="wait"/> and return true to go on, false when done.</summary>
    protected abstract bool Step(out Wait wait);

    internal void BeginRun() => Begin();

    object ICopyWithTree.CopyWithTree(CopyMap map)
    {
        var copy = (RestartableRoutine)MemberwiseClone();
        copy.handle = null;
        copy.current = default;
        Copier.RemapFields(copy, map);
        return copy;
    }

    Wait IEnumerator<Wait>.Current => current;
    object IEnumerator.Current => current;
    bool IEnumerator.MoveNext() => Step(out current);
    void IEnumerator.Reset() => Begin();
    void IDisposable.Dispose() { }
}
