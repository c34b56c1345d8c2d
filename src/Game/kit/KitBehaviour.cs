using System.Diagnostics.CodeAnalysis;
using Engine;

namespace Game.Kit;

/// <summary>
/// A kit behaviour: its step needs references a scene sets up (a target, a body, a renderer).
/// When one is missing or gone the step is skipped, and the behaviour says so once, not every frame.
/// </summary>
public abstract class KitBehaviour : Behaviour
{
    private bool reportedMissing;

    // IsAlive carries no null-state annotation, hence the extra null tests.
    protected bool Has([NotNullWhen(true)] SceneObject? o, string what)
    {
        if (o is not null && o.IsAlive()) return true;
        Missing(what);
        return false;
    }

    protected bool Has([NotNullWhen(true)] Component? c, string what)
    {
        if (c is not null && c.IsAlive()) return true;
        Missing(what);
        return false;
    }

    protected bool Has([NotNullWhen(true)] Transform? t, string what)
    {
        if (t is not null && t.IsAlive()) return true;
        Missing(what);
        return false;
    }

    /// <summary>Warns that <paramref name="what"/> is missing, the first time only.</summary>
    protected void Missing(string what)
    {
        if (reportedMissing) return;
        reportedMissing = true;
        World.Log.Warning($"{GetType().Name} on '{Owner.Path}' has no {what}; it skips its step.");
    }

    // A copy is a behaviour of its own and reports for itself.
    protected override void OnCopied(Component source, CopyMap map) => reportedMissing = false;
}
