using System;
using System.Collections.Generic;
using System.Runtime.ExceptionServices;

namespace Engine;

/// <summary>
/// Ordered listener list shared by the event types. A listener is added with its owner (a
/// component or a scene object): once the owner is destroyed the listener is dropped, so no
/// handler has to test whether its object still exists. Listeners run in the order they were
/// added; adding or removing while the event runs takes effect from the next invocation.
/// Each listener runs in its own guard: one that throws is logged once per message, naming
/// its owner and the event, and the listeners after it still run. Invoking allocates nothing.
/// </summary>
public abstract class EventBase<TDelegate> : ICopyWithTree where TDelegate : Delegate
{
    private sealed class Listener(TDelegate handler, Component? component, SceneObject? obj)
    {
        public readonly TDelegate Handler = handler;
        public readonly Component? Component = component;
        public readonly SceneObject? Object = obj;
        public string? LastError;

        public bool OwnerAlive => Component is not null ? Component.Alive : Object is null || Object.IsAlive();
    }

    private readonly List<Listener> listeners = new();
    // The listeners of the current invocation; refilled in place when none is running, so a
    // listener leaving (a car eaten) costs no new array.
    private Listener?[] snapshot = [];
    private int snapshotCount;
    private int raising;
    private bool changed;
    private bool ownerGone;

    protected EventBase(string? name) => Name = name ?? "an event";

    /// <summary>The event's name in log lines.</summary>
    public string Name { get; }

    /// <summary>Listeners whose owners are still alive.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var l in listeners) if (l.OwnerAlive) n++;
            return n;
        }
    }

    /// <summary>Adds a listener that lives as long as <paramref name="owner"/>.</summary>
    public void AddListener(Component owner, TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Add(new Listener(listener, owner, null));
    }

    /// <summary>Adds a listener that lives as long as <paramref name="owner"/>.</summary>
    public void AddListener(SceneObject owner, TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Add(new Listener(listener, null, owner));
    }

    /// <summary>
    /// Adds a listener without a named owner: one bound to a component or scene object lives as
    /// long as it does; any other (a test's lambda, a host's hook) until it is removed.
    /// </summary>
    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Add(new Listener(listener, listener.Target as Component, listener.Target as SceneObject));
    }

    private void Add(Listener l)
    {
        ArgumentNullException.ThrowIfNull(l.Handler);
        listeners.Add(l);
        changed = true;
    }

    /// <summary>Removes the last matching listener (same method and target).</summary>
    public bool RemoveListener(TDelegate listener)
    {
        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if (!listeners[i].Handler.Equals(listener)) continue;
            listeners.RemoveAt(i);
            changed = true;
            return true;
        }
        return false;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>The listeners to call now; those whose owners died are dropped first.</summary>
    private Listener?[] Current(out int count)
    {
        if (ownerGone)
        {
            ownerGone = false;
            if (listeners.RemoveAll(static l => !l.OwnerAlive) > 0) changed = true;
        }
        if (changed)
        {
            changed = false;
            // An invocation further up the stack still walks the old array: leave it to it.
            if (raising > 1 || snapshot.Length < listeners.Count) snapshot = new Listener?[Math.Max(listeners.Count, 2 * snapshot.Length)];
            listeners.CopyTo(snapshot!);
            Array.Clear(snapshot, listeners.Count, snapshot.Length - listeners.Count);
            snapshotCount = listeners.Count;
        }
        count = snapshotCount;
        return snapshot;
    }

    /// <summary>
    /// Calls every listener whose owner is alive through <paramref name="call"/>. In a world that
    /// rethrows (tests), the first exception is rethrown after every listener has run.
    /// </summary>
    protected void Raise<TCall>(TCall call) where TCall : struct, IListenerCall<TDelegate>
    {
        ExceptionDispatchInfo? first = null;
        raising++;
        try
        {
            var current = Current(out int count);
            for (int i = 0; i < count; i++)
            {
                var l = current[i]!;
                if (!l.OwnerAlive)
                {
                    ownerGone = true;
                    continue;
                }
                try { call.Run(l.Handler); }
                catch (Exception e)
                {
                    if (Report(l, e)) first ??= ExceptionDispatchInfo.Capture(e);
                }
            }
        }
        finally { raising--; }
        first?.Throw();
    }

    // Logs the failure once per listener and message; true when the world wants it rethrown.
    private bool Report(Listener l, Exception e)
    {
        var world = (l.Component?.owner ?? l.Object)?.world ?? World.CurrentOrNull;
        if (l.LastError != e.Message)
        {
            l.LastError = e.Message;
            string who = l.Component is { } c ? $"{c.GetType().Name} on '{PathOf(c.owner)}'"
                : l.Object is { } o ? $"A listener on '{PathOf(o)}'"
                : $"A listener ({l.Handler.Method.Name})";
            world?.Log.Error($"{who} threw in a listener of {Name}: {e}");
        }
        return world is null || world.RethrowsExceptions;
    }

    private static string PathOf(SceneObject? o) => o is null ? "(no object)" : o.Path;

    protected abstract EventBase<TDelegate> CreateEmpty();

    object ICopyWithTree.CopyWithTree(CopyMap map)
    {
        var copy = CreateEmpty();
        foreach (var l in listeners)
            copy.Add(new Listener(map.RemapDelegate(l.Handler), l.Component is null ? null : map.Remap(l.Component),
                l.Object is null ? null : map.Remap(l.Object)));
        return copy;
    }
}

/// <summary>One way of calling a listener (its arguments), as a struct so raising an event allocates nothing.</summary>
public interface IListenerCall<in TDelegate> where TDelegate : Delegate
{
    void Run(TDelegate listener);
}

public sealed class GameEvent(string? name = null) : EventBase<Action>(name)
{
    public void Invoke() => Raise(default(Call));

    private readonly struct Call : IListenerCall<Action>
    {
        public void Run(Action listener) => listener();
    }

    protected override EventBase<Action> CreateEmpty() => new GameEvent(Name);
}

public sealed class GameEvent<T>(string? name = null) : EventBase<Action<T>>(name)
{
    public void Invoke(T arg) => Raise(new Call(arg));

    private readonly struct Call(T arg) : IListenerCall<Action<T>>
    {
        public void Run(Action<T> listener) => listener(arg);
    }

    protected override EventBase<Action<T>> CreateEmpty() => new GameEvent<T>(Name);
}

public sealed class GameEvent<T1, T2, T3>(string? name = null) : EventBase<Action<T1, T2, T3>>(name)
{
    public void Invoke(T1 a, T2 b, T3 c) => Raise(new Call(a, b, c));

    private readonly struct Call(T1 a, T2 b, T3 c) : IListenerCall<Action<T1, T2, T3>>
    {
        public void Run(Action<T1, T2, T3> listener) => listener(a, b, c);
    }

    protected override EventBase<Action<T1, T2, T3>> CreateEmpty() => new GameEvent<T1, T2, T3>(Name);
}
