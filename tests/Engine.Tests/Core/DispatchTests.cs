/*
 * Tests how the world calls behaviours: which callbacks a type overrides, in what order listeners
 * run, what changes during a phase do, and how exceptions are reported. Thrower fails in one
 * chosen callback while a scripted run sets off all of them. The other small behaviours either
 * write to a shared log, whose order is then compared, or exist so that their overrides can be
 * inspected.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

public class DispatchTests
{
    /// <summary>Throws from the one callback named in <see cref="FailIn"/>.</summary>
    private sealed class Thrower : Behaviour
    {
        public string FailIn = "";

        /// <summary>
        /// The name passed in is also the text of the exception, so the test can build the expected
        /// log line from its own parameter.
        /// </summary>
        private void Fail(string where)
        {
            if (FailIn == where) throw new InvalidOperationException($"{where} failed");
        }

        public override void OnCreate() => Fail(nameof(OnCreate));
        public override void OnEnable() => Fail(nameof(OnEnable));
        public override void OnStart()
        {
            // The routine and the delayed call are set up before OnStart's own check, and each
            // fails under its own label, so the log must name them and not OnStart.
            StartRoutine(Steps());
            Invoke(() => Fail("a delayed call"), 0f);
            Fail(nameof(OnStart));
        }
        public override void OnUpdate() => Fail(nameof(OnUpdate));
        public override void OnLateUpdate() => Fail(nameof(OnLateUpdate));
        public override void OnFixedStep() => Fail(nameof(OnFixedStep));
        public override void OnTriggerEnter(Collider other) => Fail(nameof(OnTriggerEnter));
        public override void OnTriggerStay(Collider other) => Fail(nameof(OnTriggerStay));
        public override void OnTriggerExit(Collider other) => Fail(nameof(OnTriggerExit));
        public override void OnPointerDown() => Fail(nameof(OnPointerDown));
        public override void OnPointerUp() => Fail(nameof(OnPointerUp));
        public override void OnApplicationPause(bool paused) => Fail(nameof(OnApplicationPause));
        public override void OnApplicationFocus(bool focused) => Fail(nameof(OnApplicationFocus));
        public override void OnApplicationQuit() => Fail(nameof(OnApplicationQuit));
        public override void OnDisable() => Fail(nameof(OnDisable));
        public override void OnDestroy() => Fail(nameof(OnDestroy));

        private IEnumerator<Wait> Steps()
        {
            // Waiting a frame moves the failure out of OnStart, where the routine was begun.
            yield return Wait.NextFrame;
            Fail("a routine");
        }
    }

    [Theory]
    [InlineData("OnCreate")]
    [InlineData("OnEnable")]
    [InlineData("OnStart")]
    [InlineData("OnFixedStep")]
    [InlineData("OnUpdate")]
    [InlineData("a delayed call")]
    [InlineData("a routine")]
    [InlineData("OnLateUpdate")]
    [InlineData("OnTriggerEnter")]
    [InlineData("OnTriggerStay")]
    [InlineData("OnTriggerExit")]
    [InlineData("OnPointerDown")]
    [InlineData("OnPointerUp")]
    [InlineData("OnApplicationPause")]
    [InlineData("OnApplicationFocus")]
    [InlineData("OnApplicationQuit")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_a_callback_is_logged_with_behaviour_object_and_callback(string callback)
    {
        SceneObject battery = null!, probe = null!;
        Camera cam = null!;
        // With RethrowExceptions off, an exception is logged and the world carries on, so the same
        // full sequence can run for each callback name.
        using var host = HeadlessHost.WithScene(_ =>
        {
            var camObj = new SceneObject("cam") { Tag = "MainCamera" };
            camObj.Transform.Position = new Vector3(0, 0, -10);
            cam = camObj.AddComponent<Camera>();
            // The parent is here to show that the log gives the object's path, "Board/Battery",
            // and not just its name.
            var board = new SceneObject("Board");
            battery = new SceneObject("Battery", board.Transform);
            battery.AddComponent<BoxCollider>().IsTrigger = true;
            // FailIn is set after AddComponent, yet the OnCreate and OnEnable cases must still
            // fail. This relies on the two callbacks running later than this line.
            battery.AddComponent<Thrower>().FailIn = callback;
            probe = new SceneObject("Probe");
            probe.Transform.Position = new Vector3(0, 5, 0);
            probe.AddComponent<SphereCollider>().IsTrigger = true;
        }, new WorldOptions { RethrowExceptions = false });
        host.FrameSeconds = 0.02f; // one fixed step a frame
        var world = host.World;

        host.Step(3); // start, fixed steps, updates, the routine and the delayed call
        // Both colliders are triggers. Moving the probe onto the battery at the origin brings
        // enter and then stay; moving it back up by 5 brings exit.
        probe.Transform.Position = Vector3.Zero;
        host.Step(2); // enter, stay
        probe.Transform.Position = new Vector3(0, 5, 0);
        host.Step(); // exit
        // The battery sits at the origin, so projecting that point through the camera gives the
        // screen position where a press hits it.
        var screen = cam.WorldToScreenPoint(Vector3.Zero);
        host.PointerDown(screen.X, screen.Y);
        host.Step();
        host.PointerUp(screen.X, screen.Y);
        host.Step();
        world.SetPaused(true);
        world.SetFocus(false);
        world.NotifyQuit();
        // Switching the behaviour off first brings OnDisable, and destroying it brings OnDestroy,
        // so these two cases come last.
        battery.GetComponent<Thrower>()!.Enabled = false;
        battery.DestroyNow();

        string expected = $"Thrower on 'Board/Battery' threw in {callback}: System.InvalidOperationException: {callback} failed";
        var errors = new List<string>();
        foreach (var line in world.Log.Lines)
            if (line.Level == LogLevel.Error) errors.Add(line.Text);
        // Assert.All passes on an empty list, so this line is what proves that something was
        // logged. More than one error is fine, since OnUpdate, for one, fails every frame.
        Assert.NotEmpty(errors);
        // Just the start is compared, which leaves any text after the message open.
        Assert.All(errors, e => Assert.StartsWith(expected, e));
    }

    private sealed class Updater : Behaviour
    {
        public List<string> Log = null!;
        /// <summary>
        /// Runs inside OnUpdate after the name is logged, so whatever it sets off appears in the
        /// log behind this behaviour's own update.
        /// </summary>
        public Action? During;
        public override void OnUpdate()
        {
            Log.Add(Name + ".update");
            During?.Invoke();
        }
        public override void OnDisable() => Log.Add(Name + ".disable");
        public override void OnDestroy() => Log.Add(Name + ".destroy");
    }

    private sealed class LateOnly : Behaviour
    {
        public List<string> Log = null!;
        public override void OnLateUpdate() => Log.Add(Name + ".late");
    }

    private sealed class Silent : Behaviour { }

    private class BaseUpdater : Behaviour
    {
        public override void OnUpdate() { }
    }

    /// <summary>
    /// Declares one callback and inherits the other, so the search for overrides must include base
    /// classes below Behaviour.
    /// </summary>
    private sealed class InheritsUpdate : BaseUpdater
    {
        public override void OnFixedStep() { }
    }

    private sealed class HidesUpdate : Behaviour
    {
        // Hides rather than overrides: the engine's call still lands on the empty base method.
        public new void OnUpdate() { }
    }

    private sealed class GenericStay<T> : Behaviour
    {
        public override void OnTriggerStay(Collider other) { }
    }

    /// <summary>
    /// Enum.Parse joins comma-separated names into one flags value, so the order of names in a
    /// string doesn't matter.
    /// </summary>
    public static TheoryData<Type, string> OverrideCases => new()
    {
        { typeof(Silent), "None" },
        { typeof(LateOnly), "OnLateUpdate" },
        { typeof(Updater), "OnUpdate, OnDisable, OnDestroy" },
        { typeof(InheritsUpdate), "OnUpdate, OnFixedStep" },
        { typeof(HidesUpdate), "None" },
        { typeof(GenericStay<int>), "OnTriggerStay" },
    };

    [Theory]
    [MemberData(nameof(OverrideCases))]
    public void Overrides_are_found_per_type(Type type, string expected) =>
        Assert.Equal(Enum.Parse<Callbacks>(expected), CallbackOverrides.Of(type));

    [Fact]
    public void Dispatch_lists_hold_only_overriders_in_creation_order()
    {
        var log = new List<string>();
        using var host = HeadlessHost.WithScene(_ =>
        {
            new SceneObject("a").AddComponent<Updater>().Log = log;
            new SceneObject("quiet").AddComponent<Silent>();
            new SceneObject("b").AddComponent<LateOnly>().Log = log;
            new SceneObject("c").AddComponent<Updater>().Log = log;
        });
        var world = host.World;
        Assert.Equal(2, world.ListenerCount(Callbacks.OnUpdate));
        Assert.Equal(1, world.ListenerCount(Callbacks.OnLateUpdate));
        Assert.Equal(0, world.ListenerCount(Callbacks.OnFixedStep));
        // Asking for None counts the behaviours themselves, whatever they override: two Updaters,
        // one LateOnly and one Silent.
        Assert.Equal(4, world.ListenerCount(Callbacks.None));

        // One made at run time joins the end of its lists.
        var d = new SceneObject("d");
        // LateOnly is added before Updater, yet d.update is logged before d.late, because the
        // update phase ends for all objects before the late one begins.
        d.AddComponent<LateOnly>().Log = log;
        d.AddComponent<Updater>().Log = log;
        host.Step();
        Assert.Equal(["a.update", "c.update", "d.update", "b.late", "d.late"], log);

        // The quiet one gone, the order of the rest holds, and the lists forget it.
        world.FindByName("quiet")!.DestroyNow();
        world.FindByName("a")!.DestroyNow();
        // Destroying "a" has just logged its disable and destroy, which would otherwise stand
        // before the next frame's lines.
        log.Clear();
        host.Step();
        Assert.Equal(["c.update", "d.update", "b.late", "d.late"], log);
        Assert.Equal(2, world.ListenerCount(Callbacks.OnUpdate));
        // Six behaviours less the two destroyed leaves four; c and d are the two still updating.
        Assert.Equal(4, world.ListenerCount(Callbacks.None));
    }

    [Fact]
    public void Disabling_enabling_destroying_and_adding_during_a_phase()
    {
        var log = new List<string>();
        // Creation order is list order, so an index tells whether a behaviour comes before or
        // after u1, which makes the changes.
        var u = new Updater[6];
        using var host = HeadlessHost.WithScene(_ =>
        {
            for (int i = 0; i < u.Length; i++)
            {
                u[i] = new SceneObject("u" + i).AddComponent<Updater>();
                u[i].Log = log;
            }
        });
        // This frame starts all six, so that u4 counts as started when it is switched on again
        // below.
        host.Step();
        u[4].Enabled = false; // started, then switched off
        log.Clear();

        u[1].During = () =>
        {
            u[2].Enabled = false;      // later in the list: skipped this frame
            u[0].Enabled = false;      // earlier: already ran
            u[3].DestroyNow();         // gone at once, notified inside this callback
            u[4].Enabled = true;       // later and already started: runs this frame
            u[5].Owner.Destroy();      // deferred: still runs, gone at the end of the frame
            var late = new SceneObject("u6").AddComponent<Updater>();
            late.Log = log;            // created now: first update next frame
        };
        host.Step();
        // u3 logs disable and destroy in the middle of u1's callback, while u5, with its deferred
        // destruction, updates first and logs them at the end of the frame.
        Assert.Equal(
            ["u0.update", "u1.update", "u2.disable", "u0.disable", "u3.disable", "u3.destroy", "u4.update", "u5.update", "u5.disable", "u5.destroy"],
            log);

        // Without this, u1 would make the same changes again in the next frame.
        u[1].During = null;
        log.Clear();
        host.Step();
        // u0 and u2 are still off, u3 and u5 are gone, and u6 has joined at the end.
        Assert.Equal(["u1.update", "u4.update", "u6.update"], log);
    }
}
