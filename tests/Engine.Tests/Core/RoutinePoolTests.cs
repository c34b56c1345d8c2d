/*
 * Checks that the scheduler can recycle routine records, restartable routines and routine lists
 * without one user disturbing another. Probe owns the routines and collects what they log.
 * Countdown and Blink are restartable work objects, while the iterator methods give the ordinary
 * kind to compare with. Make returns a host already stepped to frame 1, and the frame numbers
 * expected later count from there. The allocation tests warm up before they measure.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Core;

public class RoutinePoolTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>A handle kept in a field, as game code keeps them.</summary>
        public Routine? kept;
    }

    /// <summary>Waits <see cref="delay"/> seconds, then writes "label:frame" for <see cref="ticks"/> frames.</summary>
    private sealed class Countdown : RestartableRoutine
    {
        public Probe probe = null!;
        public string label = "";
        public float delay;
        public int ticks;
        /// <summary>
        /// 0 until the delay has been asked for, 1 while the ticks run.
        /// </summary>
        private int stage;
        private int left;

        /// <summary>
        /// Runs at each start, so both fields are reset here; without that a second start would
        /// carry on from where the last one ended.
        /// </summary>
        protected override void Begin()
        {
            stage = 0;
            left = ticks;
        }

        /// <summary>
        /// Returning true means carry on after the given wait, and false ends the routine.
        /// </summary>
        protected override bool Step(out Wait wait)
        {
            if (stage == 0)
            {
                stage = 1;
                wait = Wait.Seconds(delay);
                return true;
            }
            wait = Wait.NextFrame;
            // Tests before it decrements: with 3 ticks it writes at 3, 2 and 1 and ends at 0. With
            // 0 ticks it ends as soon as the delay is over.
            if (left-- == 0) return false;
            probe.Log.Add($"{label}:{probe.World.Time.FrameCount}");
            return true;
        }
    }

    /// <summary>
    /// The iterator twin of Countdown, with the same waits and entries, so their timing can be
    /// compared directly.
    /// </summary>
    private static IEnumerator<Wait> CountdownSteps(Probe p, string label, float delay, int ticks)
    {
        yield return Wait.Seconds(delay);
        for (int i = 0; i < ticks; i++)
        {
            p.Log.Add($"{label}:{p.World.Time.FrameCount}");
            yield return Wait.NextFrame;
        }
    }

    private static IEnumerator<Wait> OneFrame()
    {
        yield return Wait.NextFrame;
    }

    private static IEnumerator<Wait> Forever(Probe p, string label)
    {
        while (true)
        {
            p.Log.Add(label);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The caller must dispose the host; the tests do so through a using on the returned value.
    /// </summary>
    private static (HeadlessHost host, Probe probe) Make()
    {
        Probe p = null!;
        var host = HeadlessHost.WithScene(_ => p = new SceneObject("p").AddComponent<Probe>());
        host.Step();
        return (host, p);
    }

    [Fact]
    public void A_stale_handle_neither_stops_nor_reports_the_routine_that_reuses_its_record()
    {
        var (host, p) = Make();
        using var _ = host;
        var scheduler = host.World.Routines;
        p.kept = p.StartRoutine(OneFrame());
        host.Step(); // the first routine ends; its record goes back to the pool
        Assert.False(p.kept.IsRunning);
        int pooled = scheduler.PooledCount;
        Assert.True(pooled > 0);

        var fresh = p.StartRoutine(Forever(p, "fresh"));
        // One record fewer in the pool shows that the new routine took a used one, which the old
        // handle once stood for.
        Assert.Equal(pooled - 1, scheduler.PooledCount); // the record was reused
        Assert.False(p.kept.IsRunning);
        // Both ways of stopping through the old handle must leave the new routine alone.
        p.StopRoutine(p.kept);
        p.kept.Stop();
        bool waitedOnStale = false;
        IEnumerator<Wait> WaitForStale()
        {
            // A stale handle counts as finished, so this wait ends. Were it taken for the endless
            // routine now using the record, it would never return.
            yield return Wait.For(p.kept!);
            waitedOnStale = true;
        }
        p.StartRoutine(WaitForStale());
        // Removes the entry written when the routine started, leaving one for each of the three
        // steps.
        p.Log.Clear();
        host.Step(3);
        Assert.True(fresh.IsRunning);
        Assert.Equal(["fresh", "fresh", "fresh"], p.Log);
        Assert.True(waitedOnStale);

        fresh.Stop();
        host.Step();
        Assert.False(fresh.IsRunning);
        Assert.Equal(3, p.Log.Count);
    }

    [Fact]
    public void A_routine_stopped_in_its_own_step_hands_its_record_on_safely()
    {
        var (host, p) = Make();
        using var _ = host;
        // Ends in the step that stopped it, so its record is free at once and the next start takes it.
        IEnumerator<Wait> StopsAndHandsOn()
        {
            // Runs inside the StartRoutine call below, so the routine stops itself before its own
            // handle has been returned.
            p.StopAllRoutines();
            p.kept = p.StartRoutine(Forever(p, "next"));
            yield break;
        }
        var first = p.StartRoutine(StopsAndHandsOn());
        host.Step(2);
        Assert.False(first.IsRunning);
        Assert.True(p.kept!.IsRunning);
        // One entry when the routine starts and one for each of the two steps.
        Assert.Equal(["next", "next", "next"], p.Log);

        // The same from a later step, while its record is still queued.
        p.StopAllRoutines();
        p.Log.Clear();
        IEnumerator<Wait> StopsLater()
        {
            yield return Wait.NextFrame;
            p.StopAllRoutines();
            p.kept = p.StartRoutine(Forever(p, "later"));
            // The routine was stopped above, so it must not resume from this yield even though its
            // successor is running.
            yield return Wait.NextFrame;
            p.Log.Add("must not run");
        }
        var second = p.StartRoutine(StopsLater());
        host.Step(3);
        Assert.False(second.IsRunning);
        Assert.True(p.kept.IsRunning);
        // The first step resumes the routine, which starts the successor and gets one entry at
        // once; the other two steps add one each.
        Assert.Equal(["later", "later", "later"], p.Log);
    }

    [Fact]
    public void A_restartable_routine_keeps_an_iterator_routines_timing_and_restarts_from_the_beginning()
    {
        var (host, p) = Make();
        using var _ = host;
        var work = new Countdown { probe = p, label = "r", delay = 0.5f, ticks = 3 };
        var handle = p.StartRoutine(work);
        p.StartRoutine(CountdownSteps(p, "i", 0.5f, 3));
        host.Step(40);
        // Started at frame 1: half a second later is frame 31, then two more frames.
        Assert.Equal(["r:31", "i:31", "r:32", "i:32", "r:33", "i:33"], p.Log);
        Assert.False(work.IsRunning);
        Assert.False(handle.IsRunning);

        // Restarting while it runs: the running start ends, the new one counts from Begin.
        p.Log.Clear();
        work.delay = 0f;
        work.ticks = 5;
        p.StartRoutine(work);
        host.Step(2);
        // Starting the same work again gives back the same handle object, which is what lets
        // restarts avoid allocation.
        Assert.Same(handle, p.StartRoutine(work));
        host.Step(10);
        // Starts at frame 41 without delay and writes at 42 and 43. The restart then resets the
        // count to 5, giving 44 to 48 with no entries left over from the first start.
        Assert.Equal(["r:42", "r:43", "r:44", "r:45", "r:46", "r:47", "r:48"], p.Log);
        Assert.False(work.IsRunning);

        work.ticks = 100;
        p.StartRoutine(work);
        // Stopped before a step could pass the initial wait, so nothing may be logged.
        work.Stop();
        p.Log.Clear();
        host.Step(3);
        Assert.Empty(p.Log);
    }

    [Fact]
    public void Restarting_the_same_work_again_and_again_allocates_nothing()
    {
        var (host, p) = Make();
        using var _ = host;
        // The delay lasts about three frames and work restarts every seven, so a run has ended
        // before the next begins.
        var work = new Countdown { probe = p, label = "r", delay = 0.05f, ticks = 0 };
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (i % 7 == 0) p.StartRoutine(work);
                host.Step();
            }
        }
        // Lets the pools and lists reach their working size before bytes are counted.
        Run(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Lamp : Behaviour
    {
        public Countdown work = null!;
    }

    [Fact]
    public void A_copied_behaviour_gets_its_own_restartable_routine_bound_to_the_copy()
    {
        var (host, p) = Make();
        using var _ = host;
        var lamp = p.Owner.AddComponent<Lamp>(l => l.work = new Countdown { probe = p, label = "src", ticks = 50 });
        p.StartRoutine(lamp.work);
        host.Step();
        var copy = p.Owner.Instantiate().GetComponent<Lamp>()!;
        var copyProbe = copy.GetComponent<Probe>()!;
        Assert.NotSame(lamp.work, copy.work);
        // The field pointed at the source's Probe; copying must redirect it to the Probe on the
        // new object, or the copy would log into the source.
        Assert.Same(copyProbe, copy.work.probe);
        Assert.False(copy.work.IsRunning); // routines do not travel with a copy
        Assert.True(lamp.work.IsRunning);

        copy.work.label = "copy";
        copyProbe.StartRoutine(copy.work);
        copy.work.Stop();
        Assert.True(lamp.work.IsRunning); // stopping the copy's leaves the source's running
        // Both logs are emptied so that the next step shows who is still running: one entry from
        // the source, none from the copy.
        p.Log.Clear();
        copyProbe.Log.Clear();
        host.Step();
        Assert.Single(p.Log);
        Assert.Empty(copyProbe.Log);
    }

    /// <summary>One frame of work, made once with its handle as the game's pooled routines are.</summary>
    private sealed class Blink : RestartableRoutine
    {
        private int n;
        protected override void Begin() => n = 0;

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            // True on the first step and false on the second, so the routine ends one frame after
            // it starts.
            return n++ == 0;
        }
    }

    [Fact]
    public void Behaviours_running_a_routine_each_in_turn_share_their_routine_lists()
    {
        // A row of cars each playing one short animation when eaten: no list per car.
        var probes = new List<Probe>();
        var steps = new List<Blink>();
        using var host = HeadlessHost.WithScene(_ =>
        {
            for (int i = 0; i < 40; i++) probes.Add(new SceneObject("P" + i).AddComponent<Probe>());
        });
        // Made ahead of the measured loop, so the work objects themselves do not count as
        // allocations.
        for (int i = 0; i < probes.Count; i++) steps.Add(new Blink());
        probes[0].StartRoutine(steps[0]);
        // The first behaviour pays for the shared list and record. Two steps are enough for its
        // routine to end, so the next behaviour can take them over.
        host.Step(2);
        long allocated = 0;
        for (int i = 1; i < probes.Count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // Starting and finishing are both measured: a list created for each behaviour would
            // show up here as bytes.
            probes[i].StartRoutine(steps[i]);
            host.Step(2);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
