/*
 * Ends the life of objects and components at the end of the frame, after a delay of game time, or
 * at once. Delayed requests move from timedDestroys into destroyQueue when due, and RunDestroys
 * drains that queue through DestroyObjectNow and DestroyComponentNow. An object's tree goes
 * through separate passes: mark as dying, disable, notify, unlink, then flag as destroyed.
 * Callbacks therefore run while the whole subtree is still readable.
 */
using System.Collections.Generic;

namespace Engine;

// Deferred, timed and immediate destruction, and scene unloading.
public sealed partial class World
{
    private readonly List<object> destroyQueue = new();
    private readonly List<(SceneObject obj, double at)> timedDestroys = new();

    internal void DestroyLater(object target)
    {
        switch (target)
        {
            case SceneObject o:
                // The flag keeps an object from being queued twice. Components have no such flag;
                // a second entry is ignored by DestroyComponentNow.
                if (o.destroyed || o.destroyQueued) return;
                o.destroyQueued = true;
                break;
            case Component c:
                if (c.destroyed) return;
                break;
        }
        destroyQueue.Add(target);
    }

    internal void DestroyAfter(SceneObject o, float delay)
    {
        if (delay <= 0f) { DestroyLater(o); return; }
        timedDestroys.Add((o, Time.GameTimeExact + delay));
    }

    /// <summary>End of frame: timed destroys that are due join the queue, then the queue runs.</summary>
    private void RunDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            // The small tolerance absorbs rounding in the summed clock: a destroy due at 2.0
            // already runs at 1.9999995.
            double now = Time.GameTimeExact + 1e-6;
            // Runs backwards so that RemoveAt does not skip entries.
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, at) = timedDestroys[i];
                if (o.destroyed) { timedDestroys.RemoveAt(i); continue; }
                if (at > now) continue;
                timedDestroys.RemoveAt(i);
                DestroyLater(o);
            }
        }

        // Count is read again on each turn, so whatever OnDestroy callbacks queue is destroyed in
        // this same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    internal void DestroyObjectNow(SceneObject o)
    {
        // The dying flag stops a callback from starting a second destruction of this object or a
        // descendant.
        if (o.destroyed || o.dying) return;
        MarkDying(o);
        DisableTree(o);
        NotifyDestroyTree(o);
        var parent = o.Transform.Parent;
        if (parent is not null) parent.children.Remove(o.Transform);
        else o.scene?.roots.Remove(o);
        FinishDestroyTree(o);
    }

    private static void MarkDying(SceneObject o)
    {
        o.dying = true;
        foreach (var c in o.Transform.children) MarkDying(c.Object);
    }

    private void DisableTree(SceneObject o)
    {
        foreach (var c in o.components)
        {
            if (c is not Behaviour b || !b.created || b.destroyed) continue;
            b.StopAllRoutines();
            Routines.CancelInvoke(b, null);
            MarkDisabled(b);
        }
        foreach (var child in o.Transform.children) DisableTree(child.Object);
    }

    private void NotifyDestroyTree(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // A component that never came alive gets no destroy callback, but Forget still flags
            // it later.
            if (!c.created || c.destroyed) continue;
            if (c is Behaviour b) Send(b, Callbacks.OnDestroy);
            c.RunEngineDestroy();
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++) NotifyDestroyTree(children[i].Object);
    }

    private void FinishDestroyTree(SceneObject o)
    {
        foreach (var c in o.components) Forget(c);
        o.SetDestroyed();
        foreach (var child in o.Transform.children) FinishDestroyTree(child.Object);
    }

    private void Forget(Component c)
    {
        if (c.destroyed) return;
        // Set before RemoveFromDispatch, which recomputes the owner's listens from behaviours not
        // yet destroyed. The early return above also keeps each behaviour from being counted twice
        // there.
        c.destroyed = true;
        if (c.registeredController) Controllers.Forget(c);
        if (!c.created) return;
        foreach (var list in typeLists.Values) list.Remove(c);
        if (c is Behaviour b)
        {
            Routines.OnBehaviourGone(b);
            RemoveFromDispatch(b);
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.destroyed || c.owner is null) return;
        if (c.created)
        {
            if (c is Behaviour b)
            {
                b.StopAllRoutines();
                MarkDisabled(b);
                Send(b, Callbacks.OnDestroy);
            }
            c.RunEngineDestroy();
        }
        Forget(c);
        // The owner reference stays set, so AddComponent refuses to attach this instance again.
        c.owner.components.Remove(c);
    }

    internal void UnloadScene(Scene scene)
    {
        // Iterates over a copy because DestroyObjectNow removes each root from the scene's list.
        var roots = scene.roots.ToArray();
        foreach (var r in roots) DestroyObjectNow(r);
        scene.roots.Clear();
        // Destroyed objects keep their scene reference, so this comparison still finds their
        // components.
        pendingCreate.RemoveAll(c => c.owner?.scene == scene);
    }
}
