/*
 * Pins down which trigger reports are sent, to whom and in what order, as overlaps begin, last and
 * end. Most tests build a Zone, whose two recorders write to one log, then change the ball or the
 * box and compare the lines logged by the next step. Others build their own scene through Host for
 * rigid bodies, late objects and copies. The rule running through them is that exit is reported
 * only when shapes move apart; a collider that is destroyed, hidden, disabled or no longer part of
 * a trigger pair drops out silently, and a later overlap starts with enter.
 */
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class TriggerReportTests
{
    /// <summary>A trigger volume "zone" at the origin and a solid ball "ball" that the test moves.</summary>
    private sealed class Zone
    {
        /// <summary>
        /// Shared by both recorders, so the expected lists also fix the order in which the two
        /// objects are told: zone first, then ball.
        /// </summary>
        public readonly List<string> Log = new();
        public HeadlessHost Host = null!;
        public SceneObject ZoneObject = null!, Ball = null!;
        public BoxCollider ZoneCollider = null!;
        public SphereCollider BallCollider = null!;

        public Zone(float ballX)
        {
            // The class name is needed because the Host field hides the statically imported
            // method. The callback has filled the object and collider fields by the time the
            // constructor returns.
            Host = PhysicsFixture.Host(_ =>
            {
                ZoneObject = Object("zone", Vector3.Zero);
                ZoneCollider = Box(ZoneObject, new Vector3(2, 2, 2), trigger: true);
                Record(ZoneObject, Log);
                Ball = Object("ball", new Vector3(ballX, 0, 0));
                // With a box half size of 1 and this radius, the two overlap along x up to a
                // distance of 1.5.
                BallCollider = Sphere(Ball, 0.5f);
                Record(Ball, Log);
            });
        }

        /// <summary>Moves the ball, steps once and returns what was reported in that step.</summary>
        public List<string> StepAt(float x)
        {
            Ball.Transform.Position = new Vector3(x, 0, 0);
            return Step();
        }

        public List<string> Step()
        {
            // Clearing first limits the result to this step; lines logged between steps are
            // dropped.
            Log.Clear();
            Host.Step();
            // A copy, since the next step clears the shared log.
            return new List<string>(Log);
        }
    }

    [Fact]
    public void Enter_then_stay_on_each_further_step_then_exit_on_the_first_step_apart()
    {
        var z = new Zone(5f);
        using var _ = z.Host;
        Assert.Empty(z.Step());
        // At 1.2 the ball is inside the reach of 1.5, while the start at 5 and the later -3 are
        // outside it.
        Assert.Equal(["zone enter ball", "ball enter zone"], z.StepAt(1.2f));
        Assert.Equal(["zone stay ball", "ball stay zone"], z.StepAt(0f));
        Assert.Equal(["zone stay ball", "ball stay zone"], z.Step());
        Assert.Equal(["zone exit ball", "ball exit zone"], z.StepAt(-3f));
        Assert.Empty(z.Step());
        Assert.Equal(["zone enter ball", "ball enter zone"], z.StepAt(0f)); // a second visit starts afresh
    }

    [Fact]
    public void Frames_without_a_fixed_step_report_nothing()
    {
        var z = new Zone(0f);
        using var _ = z.Host;
        z.Host.FrameSeconds = 0.01f;
        var log = new List<string>();
        for (int i = 0; i < 4; i++) log.AddRange(z.Step());
        // Four frames of 0.01 s make 0.04 s, enough for two fixed steps of 0.02 s: one gives the
        // enters, the other the stays, and the remaining frames add no lines.
        Assert.Equal(["zone enter ball", "ball enter zone", "zone stay ball", "ball stay zone"], log);
    }

    [Fact]
    public void A_destroyed_collider_leaves_without_an_exit()
    {
        var z = new Zone(0f);
        using var _ = z.Host;
        z.Step();
        z.Ball.DestroyNow();
        // The surviving zone gets no exit either, and the pair count below shows that the pair is
        // gone and not just silent.
        Assert.Empty(z.Step());
        Assert.Equal(0, z.Host.World.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_deactivated_object_leaves_without_an_exit_and_enters_again_when_shown()
    {
        var z = new Zone(0f);
        using var _ = z.Host;
        z.Step();
        z.Ball.SetActive(false);
        Assert.Empty(z.Step());
        Assert.Empty(z.Step());
        z.Ball.SetActive(true);
        // Enter and not stay: hiding the ball forgot the pair instead of pausing it.
        Assert.Equal(["zone enter ball", "ball enter zone"], z.Step());

        // Hidden and shown again between two steps is a fresh overlap too.
        z.Ball.SetActive(false);
        z.Ball.SetActive(true);
        Assert.Equal(["zone enter ball", "ball enter zone"], z.Step());
    }

    [Fact]
    public void A_disabled_collider_leaves_without_an_exit_and_enters_again_when_enabled()
    {
        var z = new Zone(0f);
        using var _ = z.Host;
        z.Step();
        z.ZoneCollider.Enabled = false;
        Assert.Empty(z.Step());
        z.ZoneCollider.Enabled = true;
        Assert.Equal(["zone enter ball", "ball enter zone"], z.Step());

        // Off and on again between two steps still counts as a fresh overlap.
        z.ZoneCollider.Enabled = false;
        z.ZoneCollider.Enabled = true;
        Assert.Equal(["zone enter ball", "ball enter zone"], z.Step());
    }

    [Fact]
    public void Destroying_the_other_object_in_an_enter_report_stops_its_reports()
    {
        var z = new Zone(0f);
        using var _ = z.Host;
        // The zone is told first, so its handler destroys the ball before the ball's own enter is
        // due. That line never comes, and the next step brings neither stay nor exit.
        z.ZoneObject.GetComponent<Recorder>()!.OnEnter = other => other.Owner.DestroyNow();
        Assert.Equal(["zone enter ball"], z.Step());
        Assert.Empty(z.Step());
    }

    [Fact]
    public void A_trigger_can_turn_solid_and_back_at_run_time()
    {
        var z = new Zone(0f);
        using var _ = z.Host;
        z.Step();
        // Two solids are no trigger pair: the overlap ends without an exit.
        z.ZoneCollider.IsTrigger = false;
        Assert.Empty(z.Step());
        Assert.Empty(z.Step());
        z.ZoneCollider.IsTrigger = true;
        Assert.Equal(["zone enter ball", "ball enter zone"], z.Step());
        // The ball turning trigger too keeps the pair going.
        z.BallCollider.IsTrigger = true;
        Assert.Equal(["zone stay ball", "ball stay zone"], z.Step());
        // The ball is still a trigger here, and one trigger of the two is enough to keep the pair,
        // so it stays without a new enter.
        z.ZoneCollider.IsTrigger = false;
        Assert.Equal(["zone stay ball", "ball stay zone"], z.Step());
    }

    [Fact]
    public void Solid_colliders_without_rigid_bodies_report_nothing_to_each_other()
    {
        var log = new List<string>();
        using var host = Host(_ =>
        {
            // Both objects carry recorders, so a report in either direction would show up in the
            // log.
            Record(Object("a", Vector3.Zero), log).Owner.AddComponent<BoxCollider>();
            Record(Object("b", new Vector3(0.5f, 0, 0)), log).Owner.AddComponent<BoxCollider>();
        });
        host.Step(3);
        Assert.Empty(log);
    }

    [Fact]
    public void Reports_reach_the_collider_object_and_the_rigid_body_object_but_not_disabled_behaviours()
    {
        var log = new List<string>();
        using var host = Host(_ =>
        {
            var zone = Object("zone", Vector3.Zero);
            Box(zone, new Vector3(2, 2, 2), trigger: true);
            Record(zone, log);
            // A second recorder on the same object with its own label; its absence from the log
            // shows that disabled behaviours are skipped.
            Record(zone, log, "zone-off").Enabled = false;

            // A car whose rigid body sits on the root and whose collider sits on a child.
            var car = Object("car", new Vector3(0.5f, 0, 0));
            car.AddComponent<RigidBody>().IsKinematic = true;
            Record(car, log, "car-root");
            var body = Object("carBody", new Vector3(0.5f, 0, 0), car.Transform);
            Box(body, Vector3.One);
            Record(body, log, "car-body");

            // Colliders of one object never pair with each other.
            var twin = Object("twin", new Vector3(10, 0, 0));
            Box(twin, Vector3.One, trigger: true);
            Box(twin, Vector3.One, trigger: true);
            Record(twin, log);
        });
        host.Step();
        // The collider's own object hears before the rigid body's object, and the zone is told of
        // carBody, which holds the collider, not of the root. The twin adds no line although its
        // two triggers coincide.
        Assert.Equal(["zone enter carBody", "car-body enter zone", "car-root enter zone"], log);
    }

    [Fact]
    public void Inactive_objects_and_colliders_added_at_run_time_join_on_the_next_step()
    {
        var log = new List<string>();
        SceneObject late = null!;
        using var host = Host(_ =>
        {
            var zone = Object("zone", Vector3.Zero);
            Box(zone, new Vector3(2, 2, 2), trigger: true);
            Record(zone, log);
            late = Object("late", Vector3.Zero);
            // Switched off before it gets its collider, so the first step must pass over a
            // collider that has never been active.
            late.SetActive(false);
            Sphere(late, 0.5f);
        });
        host.Step();
        Assert.Empty(log);
        late.SetActive(true);
        // Created after the scene has already stepped, unlike late, which existed from the start
        // but was inactive.
        var extra = Object("extra", new Vector3(0.5f, 0, 0));
        Sphere(extra, 0.5f);
        host.Step();
        Assert.Equal(["zone enter late", "zone enter extra"], log);
    }

    [Fact]
    public void Copies_of_a_live_object_and_of_a_template_collide_on_their_own()
    {
        var log = new List<string>();
        SceneObject live = null!, template = null!;
        using var host = Host(_ =>
        {
            Record(Object("zone", Vector3.Zero), log).Owner.AddComponent<BoxCollider>().IsTrigger = true;
            // Kept 10 units away so that only its copy, placed at the origin, can meet the zone.
            live = Object("live", new Vector3(10, 0, 0));
            Sphere(live, 0.5f);
            template = SceneObject.CreateTemplate("fromTemplate");
            Sphere(template, 0.5f);
        });
        host.Step();
        // Renamed to tell the copy from the live object in the log; the template's copy keeps the
        // template's name.
        live.Instantiate(Vector3.Zero, Quaternion.Identity).Name = "liveCopy";
        template.Instantiate(new Vector3(0.5f, 0, 0), Quaternion.Identity);
        host.Step();
        // The log is not cleared between the two steps, so this also proves that neither the live
        // object nor the template itself was reported in the first.
        Assert.Equal(["zone enter liveCopy", "zone enter fromTemplate"], log);
    }
}
