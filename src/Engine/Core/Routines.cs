using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>What a timed routine waits for before its next step. <c>default</c> is one frame.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, RealSeconds, EndOfFrame, Until, Routine }

    internal readonly Kind kind;
    internal readonly float seconds;
    internal readonly object? target;

    private Wait(Kind kind, float seconds, object? target)
    {
        this.kind = kind;
        this.seconds = seconds;
        this.target = target;
    }

    public static Wait NextFrame => default;
    /// <summary>Seconds of game (scaled) time.</summary>
    public static Wait Seconds(float s) => new(Kind.Seconds, s, null);
    /// <summary>Seconds of unscaled time.</summary>
    public static Wait RealSeconds(float s) => new(Kind.RealSeconds, s, null);
    /// <summary>Until the end of the current frame, after rendering.</summary>
    public static Wait EndOfFrame => new(Kind.EndOfFrame, 0f, null);
    /// <summary>Checked once a frame in the routine phase.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);
    /// <summary>Until another routine has ended.</summary>
    public static Wait For(Routine routine) => new(Kind.Routine, 0f, routine);
}

/// <summary>Handle of a running timed routine. Keep it in a field to stop the routine later.</summary>
public sealed class Routine
{
    internal readonly Behaviour owner;
    internal IEnumerator<Wait>? steps;
    internal Wait.Kind waitKind;
    internal double resumeAt;
    internal long resumeFrame;
    internal object? waitTarget;
    internal bool queued;

    internal Routine(Behaviour owner, IEnumerator<Wait> steps)
    {
        this.owner = owner;
        this.steps = steps;
    }

    public bool IsRunning => steps is not null;
    public Behaviour Owner => owner;

    public void Stop()
    {
        if (steps is null) return;
        steps = null;
        owner.routines?.Remove(this);
    }
}

/// <summary>Runs timed routines and delayed calls for one world.</summary>
public sealed class RoutineScheduler
{
    // Tolerance so that a wait of 1 s at 60 frames per second ends on frame 60, not 61.
    private const double Epsilon = 1e-6;

    private readonly World world;
    private readonly List<Routine> running = new();
    private readonly List<Routine> endOfFrame = new();
    private readonly List<Routine> endOfFrameNow = new();
    private readonly List<DelayedCall> calls = new();
    private bool callsChanged;

    private sealed class DelayedCall
    {
        public Behaviour owner = null!;
        public Action action = null!;
        public double due;
        public float interval;
        public bool cancelled;
    }

    internal RoutineScheduler(World world) => this.world = world;

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (var r in running) if (r.IsRunning) n++;
            foreach (var r in endOfFrame) if (r.IsRunning) n++;
            return n;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var r = new Routine(owner, steps);
        if (!owner.Alive || !owner.Owner.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine not started: {owner} is not active.");
            r.steps = null;
            return r;
        }
        (owner.routines ??= new List<Routine>()).Add(r);
        Advance(r);
        return r;
    }

    /// <summary>Runs one step and files the routine by what it waits for.</summary>
    private void Advance(Routine r)
    {
        var steps = r.steps;
        if (steps is null) return;
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception e)
        {
            r.Stop();
            world.ReportException(e, r.owner, "a routine");
            return;
        }
        if (!more || r.steps is null) { r.Stop(); return; }
        var w = steps.Current;
        r.waitKind = w.kind;
        r.waitTarget = w.target;
        switch (w.kind)
        {
            case Wait.Kind.Seconds: r.resumeAt = world.Time.GameTimeExact + w.seconds; break;
            case Wait.Kind.RealSeconds: r.resumeAt = world.Time.RealTimeExact + w.seconds; break;
            case Wait.Kind.NextFrame: r.resumeFrame = world.Time.FrameCount + 1; break;
        }
        if (w.kind == Wait.Kind.EndOfFrame) endOfFrame.Add(r);
        else if (!r.queued) { r.queued = true; running.Add(r); }
    }

    private bool Ready(Routine r)
    {
        var t = world.Time;
        switch (r.waitKind)
        {
            case Wait.Kind.NextFrame: return t.FrameCount >= r.resumeFrame;
            case Wait.Kind.Seconds: return t.GameTimeExact + Epsilon >= r.resumeAt;
            case Wait.Kind.RealSeconds: return t.RealTimeExact + Epsilon >= r.resumeAt;
            case Wait.Kind.Until: return ((Func<bool>)r.waitTarget!)();
            case Wait.Kind.Routine: return !((Routine)r.waitTarget!).IsRunning;
            default: return false;
        }
    }

    /// <summary>Frame phase 6: delayed calls, then routines waiting on time or frames.</summary>
    internal void Tick()
    {
        RunCalls();
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsRunning || r.waitKind == Wait.Kind.EndOfFrame) continue;
            bool ready;
            try { ready = Ready(r); }
            catch (Exception e) { r.Stop(); world.ReportException(e, r.owner, "a routine's wait"); continue; }
            if (ready) Advance(r);
        }
        // Drop finished and end-of-frame routines, keeping start order.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && r.waitKind != Wait.Kind.EndOfFrame) running[w++] = r;
            else r.queued = false;
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Frame phase 9: routines waiting for the end of the frame.</summary>
    internal void EndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        endOfFrameNow.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in endOfFrameNow)
        {
            if (!r.IsRunning) continue;
            r.waitKind = Wait.Kind.NextFrame; // so Advance files it afresh
            r.queued = false;
            Advance(r);
        }
        endOfFrameNow.Clear();
    }

    // ---- delayed calls ---------------------------------------------------------------

    internal void Invoke(Behaviour owner, Action action, float delay, float interval)
    {
        calls.Add(new DelayedCall
        {
            owner = owner,
            action = action,
            due = world.Time.GameTimeExact + Math.Max(0f, delay),
            interval = interval,
        });
    }

    internal void CancelInvoke(Behaviour owner, Action? action)
    {
        foreach (var c in calls)
            if (c.owner == owner && (action is null || c.action.Equals(action))) { c.cancelled = true; callsChanged = true; }
    }

    internal bool IsInvoking(Behaviour owner, Action action)
    {
        foreach (var c in calls)
            if (!c.cancelled && c.owner == owner && c.action.Equals(action)) return true;
        return false;
    }

    private void RunCalls()
    {
        double now = world.Time.GameTimeExact + Epsilon;
        int n = calls.Count;
        for (int i = 0; i < n; i++)
        {
            var c = calls[i];
            if (c.cancelled || c.due > now) continue;
            if (!c.owner.Alive) { c.cancelled = true; callsChanged = true; continue; }
            if (c.interval > 0f) c.due += c.interval;
            else { c.cancelled = true; callsChanged = true; }
            try { c.action(); }
            catch (Exception e) { world.ReportException(e, c.owner, "a delayed call"); }
        }
        if (callsChanged)
        {
            calls.RemoveAll(static c => c.cancelled);
            callsChanged = false;
        }
    }

    /// <summary>Ends everything owned by a behaviour that is going away.</summary>
    internal void OnBehaviourGone(Behaviour b)
    {
        b.StopAllRoutines();
        CancelInvoke(b, null);
    }

    internal void Clear()
    {
        foreach (var r in running) r.steps = null;
        foreach (var r in endOfFrame) r.steps = null;
        running.Clear();
        endOfFrame.Clear();
        calls.Clear();
    }
}
