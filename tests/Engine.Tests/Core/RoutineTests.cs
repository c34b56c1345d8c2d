/*
 * Checks when routines and delayed calls run, by counting frames of a headless world that moves
 * only when a test calls Step. Make builds a one-object scene and returns its Probe; WaitThenMark
 * is the routine several tests start on it, logging the frame number after a wait ends. The timed
 * tests note the frame number, step a set count of frames and compare the log with start plus the
 * expected count. Those counts rest on 60 frames per second, so another frame step in the host
 * would shift them.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<long> Frames = new();
        public void Mark() => Frames.Add(World.Time.FrameCount);
    }

    /// <summary>
    /// WithScene must run the scene callback before it returns, since p is handed out straight
    /// after; null! only quiets the compiler until then. The caller owns the host and disposes it.
    /// </summary>
    private static (HeadlessHost host, Probe probe) Make()
    {
        Probe p = null!;
        var host = HeadlessHost.WithScene(_ => p = new SceneObject("p").AddComponent<Probe>());
        return (host, p);
    }

    /// <summary>
    /// Nothing in an iterator body runs until the routine is started, which carries it to the first
    /// yield. A mark therefore follows a finished wait, never the start.
    /// </summary>
    private static IEnumerator<Wait> WaitThenMark(Probe p, Wait w, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            yield return w;
            p.Mark();
        }
    }

    [Theory]
    [InlineData(1f, 60)]    // 1 s at 60 frames per second: the 60th frame after the start
    [InlineData(0.5f, 30)]
    [InlineData(0.01f, 1)]  // shorter than a frame: the next frame
    public void Seconds_wait_ends_on_the_frame_that_reaches_it(float seconds, long framesLater)
    {
        var (host, p) = Make();
        using var _ = host;
        host.Step();
        long start = host.World.Time.FrameCount;
        p.StartRoutine(WaitThenMark(p, Wait.Seconds(seconds)));
        // 120 frames go well past the longest wait, so a second mark would show up as an extra
        // entry.
        host.Step(120);
        Assert.Equal([start + framesLater], p.Frames);
    }

    [Fact]
    public void Seconds_wait_uses_scaled_time_and_real_seconds_do_not()
    {
        var (host, p) = Make();
        using var _ = host;
        host.World.Time.TimeScale = 0.5f;
        p.StartRoutine(WaitThenMark(p, Wait.Seconds(1f)));
        var real = new SceneObject("r").AddComponent<Probe>();
        real.StartRoutine(WaitThenMark(real, Wait.RealSeconds(1f)));
        long start = host.World.Time.FrameCount;
        // 60 frames move the game clock by 1 s × 0.5 = 0.5 s, so the scaled wait is only half
        // done.
        host.Step(60);
        Assert.Empty(p.Frames);
        Assert.Single(real.Frames);
        Assert.Equal([start + 60], real.Frames); // a real second: 60 frames
        host.Step(60);
        Assert.Single(p.Frames);
        Assert.Equal([start + 120], p.Frames); // a game second at half speed: 120 frames
    }

    [Fact]
    public void A_routine_runs_its_first_step_at_once_and_a_frame_wait_resumes_next_frame()
    {
        var (host, p) = Make();
        using var _ = host;
        host.Step();
        int steps = 0;
        IEnumerator<Wait> R() { steps++; yield return default; steps++; yield return default; steps++; }
        var r = p.StartRoutine(R());
        Assert.Equal(1, steps);
        host.Step();
        Assert.Equal(2, steps);
        host.Step();
        Assert.Equal(3, steps);
        // The third step ran off the end of the iterator, which ends the routine within that same
        // frame.
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Stop_by_handle_or_all_and_destroy_end_routines()
    {
        var (host, p) = Make();
        using var _ = host;
        var a = p.StartRoutine(WaitThenMark(p, Wait.NextFrame, 100));
        var b = p.StartRoutine(WaitThenMark(p, Wait.NextFrame, 100));
        host.Step();
        // One mark from each routine; once a is stopped, the next frame adds only b's and gives 3.
        Assert.Equal(2, p.Frames.Count);
        p.StopRoutine(a);
        host.Step();
        Assert.Equal(3, p.Frames.Count);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        p.StopRoutine(null); // harmless
        p.Owner.DestroyNow();
        Assert.False(b.IsRunning);
        host.Step();
        Assert.Equal(3, p.Frames.Count);
    }

    [Fact]
    public void Waiting_for_another_routine_and_for_a_condition()
    {
        var (host, p) = Make();
        using var _ = host;
        bool open = false;
        var inner = p.StartRoutine(WaitThenMark(p, Wait.Seconds(0.1f)));
        var order = new List<string>();
        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(inner);
            order.Add("after inner");
            yield return Wait.Until(() => open);
            order.Add("after open");
        }
        p.StartRoutine(Outer());
        // 0.1 s is 6 frames, so inner ends within these 10 and Outer is then held by a condition
        // that is still false.
        host.Step(10);
        Assert.Equal(["after inner"], order);
        open = true;
        host.Step();
        Assert.Equal(["after inner", "after open"], order);
    }

    [Fact]
    public void Delayed_calls_once_repeating_and_cancelled()
    {
        var (host, p) = Make();
        using var _ = host;
        host.Step();
        long start = host.World.Time.FrameCount;
        int once = 0, rep = 0;
        void Once() => once++;
        void Rep() => rep++;
        p.Invoke(Once, 0.5f);
        p.InvokeRepeating(Rep, 0f, 0.25f);
        // Each mention of Rep makes a delegate, but delegates with the same method and target
        // compare equal, so later calls can name the same pending entry.
        Assert.True(p.IsInvoking(Rep));
        host.Step(29);
        Assert.Equal(0, once);
        host.Step();
        Assert.Equal(1, once);
        Assert.Equal(start + 30, host.World.Time.FrameCount);
        Assert.Equal(3, rep); // at 0 (next frame), 0.25 and 0.5
        p.CancelInvoke(Rep);
        host.Step(60);
        Assert.Equal(3, rep);
        Assert.Equal(1, once);
        Assert.False(p.IsInvoking(Rep));
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_when_not_rethrowing()
    {
        Probe p = null!;
        // Make takes no world options, so the host is built here. Bad yields once first, so its
        // exception comes during Step and not out of StartRoutine.
        using var host = HeadlessHost.WithScene(_ => p = new SceneObject("p").AddComponent<Probe>(),
            new WorldOptions { RethrowExceptions = false });
        IEnumerator<Wait> Bad() { yield return default; throw new InvalidOperationException("boom"); }
        var r = p.StartRoutine(Bad());
        host.Step(2);
        Assert.False(r.IsRunning);
        Assert.True(host.World.Log.Contains("boom", LogLevel.Error));
    }
}
