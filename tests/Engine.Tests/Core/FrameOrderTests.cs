/*
 * Pins the order in which a behaviour's callbacks and routine steps run within a frame, and how
 * destroying, disabling and deactivating change it. Journal writes a labelled entry for each
 * callback into a list the test owns, and the test steps a headless host and compares the list.
 * Ticker counts updates and routine steps separately, because disabling stops only the former.
 * Lists are often cleared between steps so that a comparison covers one stretch.
 */
using System.Collections.Generic;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Writes every callback it gets into a shared journal.</summary>
internal sealed class Journal : Behaviour
{
    /// <summary>
    /// Null until a test sets it, and OnCreate already writes to it, so it must be assigned before
    /// the creation callbacks run.
    /// </summary>
    public List<string> Log = null!;
    public string Label = "j";

    public override void OnCreate() => Log.Add($"{Label}.create");
    public override void OnEnable() => Log.Add($"{Label}.enable");
    public override void OnStart()
    {
        Log.Add($"{Label}.start");
        // The routine runs to its first yield inside this call, which is why routine0 is logged
        // right after start and before the first update.
        StartRoutine(Steps());
    }
    public override void OnUpdate() => Log.Add($"{Label}.update");
    public override void OnLateUpdate() => Log.Add($"{Label}.late");
    public override void OnFixedStep() => Log.Add($"{Label}.fixed");
    public override void OnDisable() => Log.Add($"{Label}.disable");
    public override void OnDestroy() => Log.Add($"{Label}.destroy");

    private IEnumerator<Wait> Steps()
    {
        Log.Add($"{Label}.routine0");
        yield return Wait.NextFrame;
        Log.Add($"{Label}.routine1");
        yield return Wait.EndOfFrame;
        Log.Add($"{Label}.endOfFrame");
    }
}

public class FrameOrderTests
{
    [Fact]
    public void Callbacks_follow_the_frame_order()
    {
        var log = new List<string>();
        using var host = HeadlessHost.WithScene(_ =>
        {
            var o = new SceneObject("a");
            var j = o.AddComponent<Journal>();
            j.Log = log; // set after AddComponent: builders configure before creation runs
        });
        // Loading the scene creates and enables the behaviour; OnStart waits for the first step.
        Assert.Equal(["j.create", "j.enable"], log);

        log.Clear();
        host.FrameSeconds = 0.02f; // exactly one fixed step per frame
        host.Step();
        // No fixed step shows up in the first frame; the next one has it, ahead of update.
        Assert.Equal(["j.start", "j.routine0", "j.update", "j.late"], log);

        log.Clear();
        host.Step();
        // A NextFrame wait resumes between update and late update, and an EndOfFrame wait after
        // late update.
        Assert.Equal(["j.fixed", "j.update", "j.routine1", "j.late", "j.endOfFrame"], log);
    }

    [Fact]
    public void Deferred_destroy_waits_for_the_end_of_the_frame_and_immediate_does_not()
    {
        var log = new List<string>();
        SceneObject a = null!, b = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            a = new SceneObject("a");
            a.AddComponent<Journal>().Log = log;
            b = new SceneObject("b");
            var jb = b.AddComponent<Journal>();
            jb.Log = log;
            jb.Label = "k";
        });
        host.Step();
        log.Clear();

        // Only requests the destruction: the object stays alive and still gets its update and late
        // update in the coming step.
        a.Destroy();
        Assert.True(a.IsAlive());
        host.Step();
        Assert.False(a.IsAlive());
        // The filter removes fixed steps and routine entries, leaving what shows that disable and
        // destroy come after the late updates of both objects.
        Assert.Equal(["j.update", "k.update", "j.late", "k.late", "j.disable", "j.destroy"],
            log.FindAll(s => s.EndsWith("update") || s.EndsWith("late") || s.EndsWith("able") || s.EndsWith("destroy")));

        log.Clear();
        b.DestroyNow();
        Assert.False(b.IsAlive());
        Assert.Equal(["k.disable", "k.destroy"], log);
        Assert.Throws<DestroyedObjectException>(() => b.Transform.Position = default);
        // The component lookup on a destroyed object gives null, whereas moving its transform
        // throws.
        var gone = b.GetComponent<Journal>();
        Assert.Null(gone);
    }

    [Fact]
    public void References_to_destroyed_objects_test_as_gone()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var o = new SceneObject("x");
        // The scene is already loaded here, so the log is supplied through the configure callback,
        // ahead of the creation callbacks that write to it.
        var j = o.AddComponent<Journal>(x => x.Log = new List<string>());
        Assert.True(j.IsAlive());
        o.DestroyNow();
        Assert.False(j.IsAlive());
        // IsAlive accepts a null reference and answers false, so callers need no null check first.
        Assert.False(((SceneObject?)null).IsAlive());
        Assert.Throws<DestroyedObjectException>(() => j.Owner);
    }

    [Fact]
    public void Deactivation_stops_routines_and_per_frame_work_but_disabling_keeps_routines()
    {
        var ticks = new List<int>();
        Ticker t = null!;
        using var host = HeadlessHost.WithScene(_ => t = new SceneObject("t").AddComponent<Ticker>());
        // Replaces the component's own list before the first step, so no update is missed.
        t.Ticks = ticks;
        host.Step(); // start: routine begins
        host.Step(2);
        t.Enabled = false;
        host.Step(2);
        // Start only reaches the first yield and counts nothing. The next two frames count 2 and
        // the two disabled frames 2 more, while updates stop at 1 + 2 = 3.
        Assert.Equal(4, t.RoutineSteps); // routine kept running while disabled
        Assert.Equal(3, ticks.Count);   // no updates while disabled
        // Enabled again first, so what follows is the effect of deactivating the object alone.
        t.Enabled = true;
        t.Owner.SetActive(false);
        host.Step(3);
        Assert.Equal(4, t.RoutineSteps);
        Assert.False(t.Loop!.IsRunning);
    }

    private sealed class Ticker : Behaviour
    {
        public List<int> Ticks = new();
        public int RoutineSteps;
        public Routine? Loop;
        public override void OnStart() => Loop = StartRoutine(Count());
        public override void OnUpdate() => Ticks.Add(1);
        private IEnumerator<Wait> Count()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                RoutineSteps++;
            }
        }
    }

    [Fact]
    public void Activation_creates_late_and_start_runs_once()
    {
        var log = new List<string>();
        SceneObject o = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            o = new SceneObject("late");
            // Deactivated before the component is added, so neither adding it nor the first step
            // runs a callback.
            o.SetActive(false);
            o.AddComponent<Journal>().Log = log;
        });
        host.Step();
        Assert.Empty(log);
        o.SetActive(true);
        Assert.Equal(["j.create", "j.enable"], log);
        host.Step();
        // Off and on again after the start: this must add a second enable but no second start.
        o.SetActive(false);
        o.SetActive(true);
        host.Step();
        Assert.Single(log, s => s == "j.start");
        Assert.Equal(2, log.FindAll(s => s == "j.enable").Count);
    }

    [Fact]
    public void Parent_deactivation_reaches_children()
    {
        SceneObject parent = null!, child = null!;
        using var host = HeadlessHost.WithScene(_ =>
        {
            parent = new SceneObject("p");
            child = new SceneObject("c", parent.Transform);
        });
        parent.SetActive(false);
        // Deactivating the parent leaves the child's own flag alone; only the combined state in
        // the hierarchy changes, so the child returns with its parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
    }
}
