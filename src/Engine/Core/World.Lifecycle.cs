/*
 * Brings components alive and keeps OnEnable and OnDisable paired as objects and behaviours switch
 * on and off. A component added to an active object is created at once, while one added to a scene
 * still being built waits in pendingCreate until FinishBuild. Components on inactive objects stay
 * uncreated until OnObjectActiveChanged reports activation. Create sends OnCreate, then
 * MarkEnabled sends OnEnable and queues the behaviour for RunPendingStarts, which World.Step runs
 * before the update phase.
 */
using System;
using System.Collections.Generic;

namespace Engine;

// Objects and components coming alive, and the enable / disable bookkeeping.
public sealed partial class World
{
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Component> pendingCreate = new();
    private readonly Dictionary<Type, TypeList> typeLists = new();
    private long creationCounter;

    internal void Attach(SceneObject o, Scene scene)
    {
        o.SetSceneState(scene, this);
        scene.roots.Add(o);
        o.RefreshActive();
    }

    /// <summary>Puts a detached tree (a fresh copy) into a scene and brings its components alive.</summary>
    internal void AttachTree(SceneObject root, Scene scene, bool addRoot)
    {
        SetTreeScene(root, scene);
        if (addRoot) scene.roots.Add(root);
        if (scene.building)
        {
            foreach (var c in EnumerateComponents(root)) pendingCreate.Add(c);
            root.RefreshActive();
            return;
        }
        root.RefreshActive();
    }

    private static IEnumerable<Component> EnumerateComponents(SceneObject o)
    {
        foreach (var c in o.components) yield return c;
        foreach (var child in o.Transform.children)
            foreach (var c in EnumerateComponents(child.Object)) yield return c;
    }

    private void SetTreeScene(SceneObject o, Scene? scene)
    {
        o.SetSceneState(scene, scene is null ? null : this);
        foreach (var c in o.Transform.children) SetTreeScene(c.Object, scene);
    }

    /// <summary>Called when a parent change moves a tree to another scene.</summary>
    internal static void MoveTree(SceneObject o, Scene? scene)
    {
        if (scene is null)
            throw new InvalidOperationException($"'{o.Name}' is in a scene and cannot join a template tree.");
        // A detached tree has no world of its own, so the thread's current one adopts it.
        var w = o.world ?? current ?? throw new InvalidOperationException("No world is running on this thread.");
        if (o.scene is null) w.AttachTree(o, scene, addRoot: false);
        else w.SetTreeScene(o, scene);
    }

    internal void OnComponentAdded(Component c)
    {
        var o = c.owner!;
        if (o.scene is null) return;
        if (o.scene.building) { pendingCreate.Add(c); return; }
        if (o.ActiveInHierarchy) Create(c);
    }

    internal void FinishBuild(Scene scene)
    {
        // Components come alive in creation order, after the whole scene exists.
        for (int i = 0; i < pendingCreate.Count; i++)
        {
            var c = pendingCreate[i];
            // Components on inactive objects are passed over here and dropped from the queue
            // below; activation creates them later.
            if (c.created || c.destroyed || c.owner is null || c.owner.scene != scene) continue;
            if (c.owner.ActiveInHierarchy) Create(c);
        }
        pendingCreate.RemoveAll(c => c.created || c.destroyed || c.owner?.scene == scene);
    }

    private void Create(Component c)
    {
        // Set before any callback runs, so an activation change inside OnCreate cannot create the
        // component twice.
        c.created = true;
        c.creationIndex = ++creationCounter;
        // Cached type lists are filled before OnCreate, so game code running there already finds
        // this component through Components.
        foreach (var list in typeLists.Values) list.TryAdd(c);
        c.RunEngineCreate();
        if (c is not Behaviour b) return;
        AddToDispatch(b);
        Send(b, Callbacks.OnCreate);
        // OnCreate may have destroyed, disabled or deactivated the behaviour, in which case
        // OnEnable must not follow.
        if (b.destroyed || !b.Enabled || !b.owner!.ActiveInHierarchy) return;
        MarkEnabled(b);
    }

    private void RunPendingStarts()
    {
        // Count is read again on each pass, so a behaviour enabled by another's OnStart is started
        // in the same run.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            // Enabling, disabling and enabling again before this runs queues a behaviour twice;
            // started stops the second OnStart. One that is inactive now is dropped, and its next
            // MarkEnabled queues it again.
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            Send(b, Callbacks.OnStart);
        }
        pendingStart.Clear();
    }

    internal void OnObjectActiveChanged(SceneObject o, bool active)
    {
        if (o.scene is null || o.scene.building) return;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c.created) c.RunEngineActiveChanged(active);
            if (active)
            {
                // Create does its own enabling, so the step below is only for components that
                // already exist.
                if (!c.created) { Create(c); continue; }
                if (c is Behaviour b && b.Enabled) MarkEnabled(b);
            }
            else if (c is Behaviour b)
            {
                b.StopAllRoutines();
                MarkDisabled(b);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        // On an inactive object the change sends nothing; OnObjectActiveChanged reads Enabled when
        // the object activates.
        if (!b.owner!.ActiveInHierarchy) return;
        if (b.Enabled) MarkEnabled(b);
        else MarkDisabled(b);
    }

    // The one place that pairs OnEnable with OnDisable: each is sent once per change of state,
    // and a behaviour's first enabling queues its OnStart.
    private void MarkEnabled(Behaviour b)
    {
        if (b.enableNotified) return;
        // Changed before sending, so a nested enable or disable from the callback sees the new
        // state.
        b.enableNotified = true;
        Send(b, Callbacks.OnEnable);
        if (!b.started) pendingStart.Add(b);
    }

    private void MarkDisabled(Behaviour b)
    {
        if (!b.enableNotified) return;
        b.enableNotified = false;
        Send(b, Callbacks.OnDisable);
    }
}
