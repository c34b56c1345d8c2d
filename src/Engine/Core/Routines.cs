using System;
using System.Collections.Generic;

namespace Engine;

// Timed routines and delayed calls.
//
// A routine is an IEnumerator<Wait>: each step runs, then waits for what it yielded. The
// scheduler keeps its own record of each run and reuses the record once the run has ended, so
// starting a routine allocates only the caller's iterator and a small handle. A handle stays
// tied to the run it was given for: once that run has ended, the handle reports not running and
// stopping it does nothing, even when the record now serves another routine.
//
// Work that a behaviour starts again and again (a count-up on each payout, a lamp's cycle)
// should not allocate a new iterator each time: derive it from RestartableRoutine, keep one
// instance in a field and pass it to StartRoutine at every start. Its Begin resets the fields,
// its Step advances by one step, and nothing is allocated per start, not even the handle
// (a restartable routine's handle always speaks for its latest start). Starting it while it
// runs stops the running one first, so at most one run of it exists at a time. A copy of the
// behaviour (Instantiate) gets its own instance, not running, bound to the copied tree.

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

/// <summary>Handle of a timed routine. Keep it in a field to stop the routine later.</summary>
public sealed class Routine
{
    internal Behaviour owner;
    internal RoutineRun? run;
    internal int serial;

    internal Routine(Behaviour owner) => this.owner = owner;

    /// <summary>True while the run this handle was given for has not ended.</summary>
    public bool IsRunning => run is not null && run.serial == serial;
    public Behaviour Owner => owner;

    public void Stop()
    {
        if (IsRunning) run!.scheduler.Stop(run);
    }
}

/// <summary>Runs timed routines and delayed calls for one world.</summary>
public sealed class RoutineScheduler
{
    // Tolerance so that a wait of 1 s at 60 frames per second ends on frame 60, not 61.
    private const double Epsilon = 1e-6;

    private readonly World world;
    private readonly List<RoutineRun> running = new();
    private readonly List<RoutineRun> endOfFrame = new();
    private readonly List<RoutineRun> endOfFrameNow = new();
    private readonly Stack<RoutineRun> pool = new();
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
            foreach (var r in running) if (r.steps is not null) n++;
            foreach (var r in endOfFrame) if (r.steps is not null) n++;
            return n;
        }
    }

    /// <summary>Run records waiting to be reused (for tests).</summary>
    internal int PooledCount => pool.Count;

    internal Routine Start(Behaviour owner, IEnumerator<Wait> steps)
    {
        var restartable = steps as RestartableRoutine;
        Routine handle;
        if (restartable is null) handle = new Routine(owner);
        else
        {
            handle = restartable.handle ??= new Routine(owner);
            handle.Stop();
            handle.owner = owner;
            handle.run = null;
        }
        if (!owner.Alive || !owner.Owner.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine not started: {owner} is not active.");
            return handle;
        }
        restartable?.BeginRun();
        if (pool.Count == 0) GrowPool();
        var r = pool.Pop();
        r.pooled = false;
        r.owner = owner;
        r.steps = steps;
        handle.run = r;
        handle.serial = r.serial;
        (owner.routines ??= RentList()).Add(r);
        Advance(r);
        return handle;
    }

    // Records are made in batches that double the total, so a board whose number of running
    // routines creeps up now and then stops allocating after a few batches, not at each new high.
    private int records;

    private readonly Stack<List<RoutineRun>> freeLists = new();

    private List<RoutineRun> RentList() => freeLists.Count > 0 ? freeLists.Pop() : new List<RoutineRun>(4);

    private void GrowPool()
    {
        int n = Math.Max(8, records);
        for (int i = 0; i < n; i++) pool.Push(new RoutineRun(this) { pooled = true });
        records += n;
    }

    /// <summary>Ends a run: its handles go inert at once; the record is reused once no list holds it.</summary>
    internal void Stop(RoutineRun r)
    {
        if (r.steps is null) return;
        r.steps = null;
        r.serial++;
        r.waitTarget = null;
        var list = r.owner.routines;
        if (list is not null && list.Remove(r) && list.Count == 0)
        {
            // A behaviour with no routine left hands its list on (cars eaten one after another).
            r.owner.routines = null;
            freeLists.Push(list);
        }
        Release(r);
    }

    private void Release(RoutineRun r)
    {
        if (r.steps is not null || r.queued || r.atEndOfFrame || r.pooled) return;
        r.pooled = true;
        r.owner = null!;
        pool.Push(r);
    }

    /// <summary>Runs one step and files the routine by what it waits for.</summary>
    private void Advance(RoutineRun r)
    {
        var steps = r.steps;
        if (steps is null) return;
        var owner = r.owner;
        int serial = r.serial;
        bool more;
        try
        {
            more = steps.MoveNext();
        }
        catch (Exception e)
        {
            if (r.serial == serial) Stop(r);
            world.ReportException(e, owner, "a routine");
            return;
        }
        // Stopped during its own step (its record may already serve another routine).
        if (r.serial != serial) return;
        if (!more) { Stop(r); return; }
        var w = steps.Current;
        r.waitKind = w.kind;
        r.waitTarget = w.target;
        switch (w.kind)
        {
            case Wait.Kind.Seconds: r.resumeAt = world.Time.GameTimeExact + w.seconds; break;
            case Wait.Kind.RealSeconds: r.resumeAt = world.Time.RealTimeExact + w.seconds; break;
            case Wait.Kind.NextFrame: r.resumeFrame = world.Time.FrameCount + 1; break;
        }
        if (w.kind == Wait.Kind.EndOfFrame) { r.atEndOfFrame = true; endOfFrame.Add(r); }
        else if (!r.queued) { r.queued = true; running.Add(r); }
    }

    private bool Ready(RoutineRun r)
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
            if (r.steps is null || r.waitKind == Wait.Kind.EndOfFrame) continue;
            bool ready;
            try { ready = Ready(r); }
            catch (Exception e)
            {
                var owner = r.owner;
                Stop(r);
                world.ReportException(e, owner, "a routine's wait");
                continue;
            }
            if (ready) Advance(r);
        }
        // Drop finished and end-of-frame routines, keeping start order.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.steps is not null && r.waitKind != Wait.Kind.EndOfFrame) { running[w++] = r; continue; }
            r.queued = false;
            Release(r);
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
            r.atEndOfFrame = false;
            if (r.steps is null) { Release(r); continue; }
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
        foreach (var r in running) { r.steps = null; r.serial++; }
        foreach (var r in endOfFrame) { r.steps = null; r.serial++; }
        running.Clear();
        endOfFrame.Clear();
        calls.Clear();
    }
}
