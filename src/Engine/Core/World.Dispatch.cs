using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;

namespace Engine;

// Every behaviour callback goes out from here: the phase runner over the per-callback
// lists, the reports to one object's listeners, and the one guarded call.
public sealed partial class World
{
    // Each list holds only the behaviours whose type overrides its callback, in creation order.
    private readonly DispatchList allBehaviours = new(Callbacks.None);
    private readonly DispatchList fixedStepList = new(Callbacks.OnFixedStep);
    private readonly DispatchList updateList = new(Callbacks.OnUpdate);
    private readonly DispatchList lateUpdateList = new(Callbacks.OnLateUpdate);
    private readonly DispatchList pauseList = new(Callbacks.OnApplicationPause);
    private readonly DispatchList focusList = new(Callbacks.OnApplicationFocus);
    private readonly DispatchList quitList = new(Callbacks.OnApplicationQuit);
    private DispatchList[]? dispatchLists;
    private int destroyedInLists;
    // Reports to one object may nest (a callback presses or moves something), so each gets its own list.
    private readonly Stack<List<Behaviour>> listenerLists = new();

    private DispatchList[] DispatchLists =>
        dispatchLists ??= [allBehaviours, fixedStepList, updateList, lateUpdateList, pauseList, focusList, quitList];

    /// <summary>Files a behaviour that is coming alive into the lists of the callbacks it overrides.</summary>
    private void AddToDispatch(Behaviour b)
    {
        var overrides = CallbackOverrides.Of(b.GetType());
        b.callbacks = overrides;
        b.owner!.listens |= overrides;
        foreach (var list in DispatchLists)
            if (list.Callback == Callbacks.None || (overrides & list.Callback) != 0) list.Add(b);
    }

    /// <summary>A behaviour left the world: the lists skip it now and drop it at the end of a frame.</summary>
    private void RemoveFromDispatch(Behaviour b)
    {
        destroyedInLists++;
        var o = b.owner;
        if (o is null) return;
        var listens = Callbacks.None;
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour other && other.created && !other.destroyed) listens |= other.callbacks;
        o.listens = listens;
    }

    /// <summary>Live behaviours in the dispatch list of <paramref name="callback"/> (for tests and tools).</summary>
    internal int ListenerCount(Callbacks callback)
    {
        foreach (var list in DispatchLists)
        {
            if (list.Callback != callback) continue;
            int n = 0;
            for (int i = 0; i < list.Count; i++) if (!list[i].destroyed) n++;
            return n;
        }
        throw new ArgumentOutOfRangeException(nameof(callback), callback, "No dispatch list for this callback.");
    }

    private void CompactDispatch()
    {
        if (destroyedInLists <= 64 || destroyedInLists * 4 <= allBehaviours.Count) return;
        foreach (var list in DispatchLists) list.Compact();
        destroyedInLists = 0;
    }

    /// <summary>
    /// One frame phase: <paramref name="call"/> for every behaviour of <paramref name="list"/>
    /// on an active object; with <paramref name="runningOnly"/>, only started, enabled ones.
    /// Behaviours created during the phase wait for the next one.
    /// </summary>
    private void RunPhase<TCall>(DispatchList list, TCall call, bool runningOnly) where TCall : struct, IBehaviourCall
    {
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var b = list[i];
            if (b.destroyed || !b.owner!.ActiveInHierarchy) continue;
            if (runningOnly && (!b.started || !b.Enabled)) continue;
            Call(b, call);
        }
    }

    /// <summary>The guarded call: an exception is logged naming the behaviour, its object and the callback.</summary>
    private void Call<TCall>(Behaviour b, TCall call) where TCall : struct, IBehaviourCall
    {
        try { call.Run(b); }
        catch (Exception e) { ReportException(e, b, call.Kind.ToString()); }
    }

    /// <summary>Sends one callback to one behaviour if its type overrides it.</summary>
    private void Send(Behaviour b, Callbacks kind, Collider? other = null, bool flag = false)
    {
        if ((b.callbacks & kind) == 0) return;
        Call(b, new Notification(kind, other, flag));
    }

    /// <summary>A pointer press or release to the enabled behaviours of <paramref name="o"/> that listen for it.</summary>
    internal void SendPointer(SceneObject o, bool down)
    {
        var kind = down ? Callbacks.OnPointerDown : Callbacks.OnPointerUp;
        if ((o.listens & kind) == 0) return;
        var listeners = RentListeners();
        CollectListeners(o, kind, listeners);
        for (int i = 0; i < listeners.Count; i++)
        {
            var b = listeners[i];
            if (b.IsActiveAndEnabled) Send(b, kind);
        }
        ReturnListeners(listeners);
    }

    /// <summary>A trigger report to one behaviour (the physics picks the listeners).</summary>
    internal void SendTrigger(Behaviour b, Callbacks kind, Collider other) => Send(b, kind, other);

    /// <summary>The live behaviours of <paramref name="o"/> that override <paramref name="kind"/>, in component order.</summary>
    internal static void CollectListeners(SceneObject o, Callbacks kind, List<Behaviour> into)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b.created && !b.destroyed && (b.callbacks & kind) != 0) into.Add(b);
    }

    private List<Behaviour> RentListeners() => listenerLists.Count > 0 ? listenerLists.Pop() : new List<Behaviour>();

    private void ReturnListeners(List<Behaviour> list)
    {
        list.Clear();
        listenerLists.Push(list);
    }

    /// <summary>Logs an exception from game code that has no behaviour to name (or rethrows, in tests).</summary>
    public void ReportException(Exception e, object? context)
    {
        Log.Error(context is null ? e.ToString() : $"{context}: {e}");
        if (rethrow) ExceptionDispatchInfo.Capture(e).Throw();
    }

    /// <summary>Logs "Type on 'object path' threw in Callback: exception" (or rethrows, in tests).</summary>
    internal void ReportException(Exception e, Behaviour b, string where)
    {
        string obj = b.owner is null ? "(no object)" : b.owner.Path;
        Log.Error($"{b.GetType().Name} on '{obj}' threw in {where}: {e}");
        if (rethrow) ExceptionDispatchInfo.Capture(e).Throw();
    }

    // ---- the calls -----------------------------------------------------------------------

    private interface IBehaviourCall
    {
        Callbacks Kind { get; }
        void Run(Behaviour b);
    }

    // The per-frame phases get a type each so the runner calls them directly.
    private readonly struct FixedStepCall : IBehaviourCall
    {
        public Callbacks Kind => Callbacks.OnFixedStep;
        public void Run(Behaviour b) => b.OnFixedStep();
    }

    private readonly struct UpdateCall : IBehaviourCall
    {
        public Callbacks Kind => Callbacks.OnUpdate;
        public void Run(Behaviour b) => b.OnUpdate();
    }

    private readonly struct LateUpdateCall : IBehaviourCall
    {
        public Callbacks Kind => Callbacks.OnLateUpdate;
        public void Run(Behaviour b) => b.OnLateUpdate();
    }

    private readonly struct Notification(Callbacks kind, Collider? other, bool flag) : IBehaviourCall
    {
        public Callbacks Kind => kind;

        public void Run(Behaviour b)
        {
            switch (kind)
            {
                case Callbacks.OnCreate: b.OnCreate(); break;
                case Callbacks.OnEnable: b.OnEnable(); break;
                case Callbacks.OnStart: b.OnStart(); break;
                case Callbacks.OnUpdate: b.OnUpdate(); break;
                case Callbacks.OnLateUpdate: b.OnLateUpdate(); break;
                case Callbacks.OnFixedStep: b.OnFixedStep(); break;
                case Callbacks.OnTriggerEnter: b.OnTriggerEnter(other!); break;
                case Callbacks.OnTriggerStay: b.OnTriggerStay(other!); break;
                case Callbacks.OnTriggerExit: b.OnTriggerExit(other!); break;
                case Callbacks.OnPointerDown: b.OnPointerDown(); break;
                case Callbacks.OnPointerUp: b.OnPointerUp(); break;
                case Callbacks.OnApplicationPause: b.OnApplicationPause(flag); break;
                case Callbacks.OnApplicationFocus: b.OnApplicationFocus(flag); break;
                case Callbacks.OnApplicationQuit: b.OnApplicationQuit(); break;
                case Callbacks.OnDisable: b.OnDisable(); break;
                case Callbacks.OnDestroy: b.OnDestroy(); break;
                default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
            }
        }
    }
}
