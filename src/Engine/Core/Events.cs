using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Ordered listener list shared by the event types: listeners run in the order they were
/// added (the scene builder's first, then those added at run time). Adding or removing while
/// the event runs takes effect from the next invocation.
/// </summary>
public abstract class EventBase<TDelegate> : ICopyWithTree where TDelegate : Delegate
{
    private readonly List<TDelegate> listeners = new();
    private TDelegate[] snapshot = Array.Empty<TDelegate>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    /// <summary>Removes the last matching listener (same method and target).</summary>
    public bool RemoveListener(TDelegate listener)
    {
        int i = listeners.LastIndexOf(listener);
        if (i < 0) return false;
        listeners.RemoveAt(i);
        changed = true;
        return true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    protected TDelegate[] Current()
    {
        if (changed) { snapshot = listeners.ToArray(); changed = false; }
        return snapshot;
    }

    protected abstract EventBase<TDelegate> CreateEmpty();

    object ICopyWithTree.CopyWithTree(CopyMap map)
    {
        var copy = CreateEmpty();
        foreach (var l in listeners) copy.AddListener(map.RemapDelegate(l));
        return copy;
    }
}

public sealed class GameEvent : EventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Current()) l();
    }
    protected override EventBase<Action> CreateEmpty() => new GameEvent();
}

public sealed class GameEvent<T> : EventBase<Action<T>>
{
    public void Invoke(T arg)
    {
        foreach (var l in Current()) l(arg);
    }
    protected override EventBase<Action<T>> CreateEmpty() => new GameEvent<T>();
}

public sealed class GameEvent<T1, T2, T3> : EventBase<Action<T1, T2, T3>>
{
    public void Invoke(T1 a, T2 b, T3 c)
    {
        foreach (var l in Current()) l(a, b, c);
    }
    protected override EventBase<Action<T1, T2, T3>> CreateEmpty() => new GameEvent<T1, T2, T3>();
}
