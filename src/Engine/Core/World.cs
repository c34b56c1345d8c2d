using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>Persistent data folder (settings, saves, player.log); null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Rethrow exceptions from game code instead of logging them (tests want the stack).</summary>
    public bool RethrowExceptions { get; init; }
    public bool LogToStderr { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
}

/// <summary>Size of the window (or the virtual screen of a headless run), in pixels.</summary>
public sealed class ScreenState
{
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
    }
}

/// <summary>Something that may take the frame's pointer press before the world sees it (screen UI).</summary>
public interface IPointerHandler
{
    /// <summary>Return true to consume the press (colliders then get nothing).</summary>
    bool HandlePointer(InputState input);
}

/// <summary>
/// One running engine: clock, input, scenes, objects and services. Game code reaches the
/// world of its thread through <see cref="Current"/> (and the static shortcuts built on it),
/// so several worlds can run side by side in tests.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? current;

    /// <summary>The world of this thread.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is running on this thread.");
    public static World? CurrentOrNull => current;

    private readonly bool rethrow;
    private readonly List<Behaviour?> behaviours = new();
    private int behaviourHoles;
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<Component> pendingCreate = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<(SceneObject obj, double at)> timedDestroys = new();
    private List<Action> nextFrame = new();
    private List<Action> nextFrameNow = new();
    private readonly List<IPointerHandler> pointerHandlers = new();
    private readonly Dictionary<Type, TypeList> typeLists = new();
    private long creationCounter;
    private double fixedAccumulator;
    private bool disposed;

    public readonly TimeState Time = new();
    public readonly InputState Input = new();
    public readonly ScreenState Screen = new();
    public readonly Logger Log = new();
    public readonly SceneManager Scenes;
    public readonly RoutineScheduler Routines;
    public readonly SettingsStore Settings;
    /// <summary>The scene-wide controllers (each game's <c>Instance</c> reads from here).</summary>
    public readonly ControllerRegistry Controllers = new();
    public readonly DataFolder? Files;
    public readonly Rng Random;
    public IPublisherSdk Sdk;
    public IInputSource? InputSource;
    /// <summary>Called once a frame between the late step and the end of the frame (window backend).</summary>
    public Action? Render;

    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        if (current is not null && !current.disposed)
            throw new InvalidOperationException("A world is already running on this thread; dispose it first.");
        current = this;
        rethrow = options.RethrowExceptions;
        Log.EchoToStderr = options.LogToStderr;
        Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        if (options.DataFolder is not null)
        {
            Files = new DataFolder(options.DataFolder, Log);
            Log.OpenFile(Files.Path);
        }
        Settings = new SettingsStore(Files, Log);
        Random = new Rng(options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        Sdk = new LocalPublisherSdk(this);
        Physics = new PhysicsWorld(this);
    }

    public void Dispose()
    {
        if (disposed) return;
        Settings.Save();
        disposed = true;
        Routines.Clear();
        Log.Dispose();
        if (current == this) current = null;
    }

    // ---- the frame ---------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> unscaled seconds.</summary>
    public void Step(float frameSeconds)
    {
        if (disposed) throw new ObjectDisposedException(nameof(World));
        if (current != this) throw new InvalidOperationException("This world belongs to another thread.");
        var t = Time;
        t.FrameCount++;
        float unscaled = Math.Clamp(frameSeconds, 0f, t.MaximumDeltaTime);
        t.UnscaledDeltaTime = unscaled;
        t.RealTimeExact += unscaled;
        float scaled = unscaled * t.TimeScale;
        t.GameTimeExact += scaled;

        // 1. input
        Input.BeginFrame();
        InputSource?.Sample(t.FrameCount - 1, Input);
        if (InputSource?.QuitRequested == true) QuitRequested = true;
        RunNextFrameActions();

        // 2. fixed steps
        fixedAccumulator += scaled;
        int steps = 0;
        t.InFixedStep = true;
        while (fixedAccumulator + 1e-7 >= t.FixedStep && steps < 8)
        {
            fixedAccumulator -= t.FixedStep;
            steps++;
            t.DeltaTime = t.FixedStep;
            t.FixedTimeExact += t.FixedStep;
            for (int i = 0, n = behaviours.Count; i < n; i++)
            {
                var b = behaviours[i];
                if (b is null || !b.started || !b.Enabled || !b.owner!.ActiveInHierarchy) continue;
                try { b.OnFixedStep(); } catch (Exception e) { ReportException(e, b); }
            }
            Physics.Step();
        }
        if (steps == 8) fixedAccumulator = 0;
        t.InFixedStep = false;
        t.DeltaTime = scaled;

        // 3. pointer on widgets, then on colliders
        if (Input.PointerDown || Input.PointerUp)
        {
            foreach (var h in pointerHandlers)
                if (h.HandlePointer(Input)) { Input.PointerConsumed = true; break; }
        }
        Physics.DispatchPointer();

        // 4. first frames
        RunPendingStarts();

        // 5. per-frame work
        for (int i = 0, n = behaviours.Count; i < n; i++)
        {
            var b = behaviours[i];
            if (b is null || !b.started || !b.Enabled || !b.owner!.ActiveInHierarchy) continue;
            try { b.OnUpdate(); } catch (Exception e) { ReportException(e, b); }
        }

        // 6. delayed calls and routines
        Routines.Tick();

        // 7. late work
        for (int i = 0, n = behaviours.Count; i < n; i++)
        {
            var b = behaviours[i];
            if (b is null || !b.started || !b.Enabled || !b.owner!.ActiveInHierarchy) continue;
            try { b.OnLateUpdate(); } catch (Exception e) { ReportException(e, b); }
        }

        // 8. render
        Render?.Invoke();

        // 9. end of frame
        EndOfFrame();
    }

    private void RunNextFrameActions()
    {
        if (nextFrame.Count == 0) return;
        (nextFrame, nextFrameNow) = (nextFrameNow, nextFrame);
        foreach (var a in nextFrameNow)
        {
            try { a(); } catch (Exception e) { ReportException(e, null); }
        }
        nextFrameNow.Clear();
    }

    /// <summary>Runs <paramref name="action"/> at the start of the next frame, after input.</summary>
    public void NextFrame(Action action) => nextFrame.Add(action);

    private void RunPendingStarts()
    {
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || !b.IsActiveAndEnabled) continue;
            b.started = true;
            try { b.OnStart(); } catch (Exception e) { ReportException(e, b); }
        }
        pendingStart.Clear();
    }

    private void EndOfFrame()
    {
        Routines.EndOfFrame();

        if (timedDestroys.Count > 0)
        {
            double now = Time.GameTimeExact + 1e-6;
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, at) = timedDestroys[i];
                if (o.destroyed) { timedDestroys.RemoveAt(i); continue; }
                if (at > now) continue;
                timedDestroys.RemoveAt(i);
                DestroyLater(o);
            }
        }

        for (int i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case SceneObject o: DestroyObjectNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        destroyQueue.Clear();

        if (behaviourHoles > 64 && behaviourHoles * 4 > behaviours.Count)
        {
            behaviours.RemoveAll(static b => b is null);
            for (int i = 0; i < behaviours.Count; i++) behaviours[i]!.listIndex = i;
            behaviourHoles = 0;
        }

        Settings.Save();
        Log.Flush();
        Scenes.ApplyPendingLoad();
    }

    // ---- application notifications -----------------------------------------------------

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Broadcast(b => b.OnApplicationPause(paused));
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        Broadcast(b => b.OnApplicationFocus(focused));
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The quit notification; the host calls it once as the run ends. Stored settings are flushed.</summary>
    public void NotifyQuit()
    {
        Broadcast(static b => b.OnApplicationQuit());
        Settings.Save();
    }

    private void Broadcast(Action<Behaviour> call)
    {
        for (int i = 0, n = behaviours.Count; i < n; i++)
        {
            var b = behaviours[i];
            if (b is null || !b.owner!.ActiveInHierarchy) continue;
            try { call(b); } catch (Exception e) { ReportException(e, b); }
        }
    }

    public void AddPointerHandler(IPointerHandler h) => pointerHandlers.Add(h);
    public void RemovePointerHandler(IPointerHandler h) => pointerHandlers.Remove(h);

    /// <summary>Calls a behaviour's callback with the world's error handling (for engine systems).</summary>
    public void Notify<TArg>(Behaviour b, Action<Behaviour, TArg> call, TArg arg)
    {
        try { call(b, arg); } catch (Exception e) { ReportException(e, b); }
    }

    public void ReportException(Exception e, object? context)
    {
        Log.Error(context is null ? e.ToString() : $"{context}: {e}");
        if (rethrow) ExceptionDispatchInfo.Capture(e).Throw();
    }

    // ---- objects coming alive --------------------------------------------------------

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
            if (c.created || c.destroyed || c.owner is null || c.owner.scene != scene) continue;
            if (c.owner.ActiveInHierarchy) Create(c);
        }
        pendingCreate.RemoveAll(c => c.created || c.destroyed || c.owner?.scene == scene);
    }

    private void Create(Component c)
    {
        c.created = true;
        c.creationIndex = ++creationCounter;
        foreach (var list in typeLists.Values) list.TryAdd(c);
        c.RunEngineCreate();
        if (c is not Behaviour b) return;
        b.listIndex = behaviours.Count;
        behaviours.Add(b);
        try { b.OnCreate(); } catch (Exception e) { ReportException(e, b); }
        if (b.destroyed || !b.Enabled || !b.owner!.ActiveInHierarchy || b.enableNotified) return;
        b.enableNotified = true;
        try { b.OnEnable(); } catch (Exception e) { ReportException(e, b); }
        pendingStart.Add(b);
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
                if (!c.created) { Create(c); continue; }
                if (c is Behaviour b && b.Enabled && !b.enableNotified)
                {
                    b.enableNotified = true;
                    try { b.OnEnable(); } catch (Exception e) { ReportException(e, b); }
                    if (!b.started) pendingStart.Add(b);
                }
            }
            else if (c is Behaviour b)
            {
                b.StopAllRoutines();
                if (!b.enableNotified) continue;
                b.enableNotified = false;
                try { b.OnDisable(); } catch (Exception e) { ReportException(e, b); }
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (!b.owner!.ActiveInHierarchy) return;
        if (b.Enabled && !b.enableNotified)
        {
            b.enableNotified = true;
            try { b.OnEnable(); } catch (Exception e) { ReportException(e, b); }
            if (!b.started) pendingStart.Add(b);
        }
        else if (!b.Enabled && b.enableNotified)
        {
            b.enableNotified = false;
            try { b.OnDisable(); } catch (Exception e) { ReportException(e, b); }
        }
    }

    // ---- destruction -----------------------------------------------------------------

    internal void DestroyLater(object target)
    {
        switch (target)
        {
            case SceneObject o:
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

    internal void DestroyObjectNow(SceneObject o)
    {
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
            if (!b.enableNotified) continue;
            b.enableNotified = false;
            try { b.OnDisable(); } catch (Exception e) { ReportException(e, b); }
        }
        foreach (var child in o.Transform.children) DisableTree(child.Object);
    }

    private void NotifyDestroyTree(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.created || c.destroyed) continue;
            if (c is Behaviour b)
                try { b.OnDestroy(); } catch (Exception e) { ReportException(e, b); }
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
        c.destroyed = true;
        if (c.registeredController) Controllers.Forget(c);
        if (!c.created) return;
        foreach (var list in typeLists.Values) list.Remove(c);
        if (c is Behaviour b)
        {
            Routines.OnBehaviourGone(b);
            int i = b.listIndex;
            if (i >= 0 && i < behaviours.Count && behaviours[i] == b) { behaviours[i] = null; behaviourHoles++; }
            b.listIndex = -1;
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
                if (b.enableNotified)
                {
                    b.enableNotified = false;
                    try { b.OnDisable(); } catch (Exception e) { ReportException(e, b); }
                }
                try { b.OnDestroy(); } catch (Exception e) { ReportException(e, b); }
            }
            c.RunEngineDestroy();
        }
        Forget(c);
        c.owner.components.Remove(c);
    }

    internal void UnloadScene(Scene scene)
    {
        var roots = scene.roots.ToArray();
        foreach (var r in roots) DestroyObjectNow(r);
        scene.roots.Clear();
        pendingCreate.RemoveAll(c => c.owner?.scene == scene);
    }

    // ---- finding -----------------------------------------------------------------------

    /// <summary>Live components of a type (and its subtypes) in creation order; the list is kept up to date.</summary>
    public IReadOnlyList<T> Components<T>() where T : class
    {
        if (typeLists.TryGetValue(typeof(T), out var l)) return ((TypeList<T>)l).Items;
        var list = new TypeList<T>();
        for (int i = 0; i < behaviours.Count; i++) if (behaviours[i] is { } b) list.TryAdd(b);
        if (!typeof(Behaviour).IsAssignableFrom(typeof(T)))
        {
            var found = new List<Component>();
            foreach (var o in LoadedObjects())
                foreach (var c in o.components)
                    if (c.created && !c.destroyed && c is not Behaviour) found.Add(c);
            found.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
            foreach (var c in found) list.TryAdd(c);
        }
        typeLists[typeof(T)] = list;
        return list.Items;
    }

    /// <summary>
    /// The first component of a type on an active object of the loaded scenes, including ones
    /// not yet alive (so creation code can find its neighbours regardless of creation order).
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        FindObjectsOfType(found, includeInactive, firstOnly: true);
        return found.Count > 0 ? found[0] : null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class =>
        FindObjectsOfType(results, includeInactive, firstOnly: false);

    private void FindObjectsOfType<T>(List<T> results, bool includeInactive, bool firstOnly) where T : class
    {
        foreach (var o in LoadedObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
            {
                if (c is not T t || c.destroyed) continue;
                results.Add(t);
                if (firstOnly) return;
            }
        }
    }

    /// <summary>Every object of the active scene and of the kept ones, parents first.</summary>
    private List<SceneObject> LoadedObjects()
    {
        var objs = new List<SceneObject>();
        Scenes.Active.CollectObjects(objs);
        Scenes.Persistent.CollectObjects(objs);
        return objs;
    }

    public SceneObject? FindWithTag(string tag)
    {
        return Scenes.Active.Find(o => o.Tag == tag && o.ActiveInHierarchy)
            ?? Scenes.Persistent.Find(o => o.Tag == tag && o.ActiveInHierarchy);
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in LoadedObjects()) if (o.Tag == tag && o.ActiveInHierarchy) results.Add(o);
    }

    public SceneObject? FindByName(string name) =>
        Scenes.Active.Find(o => o.Name == name) ?? Scenes.Persistent.Find(o => o.Name == name);

    private abstract class TypeList
    {
        public abstract void TryAdd(Component c);
        public abstract void Remove(Component c);
    }

    private sealed class TypeList<T> : TypeList where T : class
    {
        public readonly List<T> Items = new();
        public override void TryAdd(Component c) { if (c is T t) Items.Add(t); }
        public override void Remove(Component c) { if (c is T t) Items.Remove(t); }
    }
}

public sealed partial class World
{
    public readonly PhysicsWorld Physics;
}
