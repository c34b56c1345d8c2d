using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>A runner-like road, laid along z or, turned a quarter round y, along x.</summary>
public class TurnedSceneTests
{
    private const int Coins = 20, Steps = 300;

    /// <summary>Places its object at a distance along the road and a sideways offset, each fixed step.</summary>
    private sealed class RoadMover : Behaviour
    {
        public bool Turned;
        public float Along, Speed, Weave, Height;
        private int steps;

        public override void OnFixedStep()
        {
            steps++;
            float s = Along + Speed * 0.02f * steps;
            float w = Weave * MathF.Sin(steps * 0.1f + Along);
            Transform.Position = RoadPoint(Turned, w, Height, s);
        }
    }

    /// <summary>Sideways w, height y, along the road s: (w, y, s), or turned, (s, y, -w).</summary>
    private static Vector3 RoadPoint(bool turned, float w, float y, float s) => turned ? new Vector3(s, y, -w) : new Vector3(w, y, s);

    /// <summary>A size given across, up and along the road.</summary>
    private static Vector3 RoadSize(bool turned, float across, float up, float along) =>
        turned ? new Vector3(along, up, across) : new Vector3(across, up, along);

    private static HeadlessHost Road(bool turned, List<string> log)
    {
        return Host(_ =>
        {
            // The floor: solid pieces 10 wide every 4 units of road, top face at y = 0.
            for (int i = 0; i < 40; i++)
                Box(Object("floor" + i, RoadPoint(turned, 0f, -0.5f, 2f + 4f * i)), RoadSize(turned, 10f, 1f, 4.4f));
            // Solid walls along both sides.
            for (int i = 0; i < 8; i++)
            {
                Box(Object("wallL" + i, RoadPoint(turned, -5.5f, 1f, 10f + 20f * i)), RoadSize(turned, 1f, 2f, 20f));
                Box(Object("wallR" + i, RoadPoint(turned, 5.5f, 1f, 10f + 20f * i)), RoadSize(turned, 1f, 2f, 20f));
            }
            // Coins in the middle of the road, 6 apart, floating just above the floor.
            for (int i = 0; i < Coins; i++)
            {
                var coin = Object("coin" + i, RoadPoint(turned, 0f, 0.6f, 10f + 6f * i));
                Box(coin, Vector3.One, trigger: true);
            }
            // Cars between the coins, weaving across the road and driving slowly on.
            for (int i = 0; i < 10; i++)
            {
                var car = Object("car" + i, RoadPoint(turned, 0f, 0.6f, 13f + 12f * i));
                Box(car, RoadSize(turned, 1.5f, 1f, 2f), trigger: true);
                var m = car.AddComponent<RoadMover>();
                (m.Turned, m.Along, m.Speed, m.Weave, m.Height) = (turned, 13f + 12f * i, 2f, 3f, 0.6f);
            }
            // The head: a kinematic ball down the middle at 25 units a second.
            var head = Object("head", RoadPoint(turned, 0f, 0.6f, 0f));
            Sphere(head, 0.5f);
            head.AddComponent<RigidBody>().IsKinematic = true;
            var hm = head.AddComponent<RoadMover>();
            (hm.Turned, hm.Speed, hm.Height) = (turned, 25f, 0.6f);
            Record(head, log);
        });
    }

    [Fact]
    public void A_row_of_triggers_turned_a_quarter_round_reports_the_same_for_the_same_work()
    {
        var logs = new List<string>[2];
        var tests = new long[2][];
        for (int t = 0; t < 2; t++)
        {
            bool turned = t == 1;
            logs[t] = new List<string>();
            tests[t] = new long[Steps];
            using var host = Road(turned, logs[t]);
            var broad = host.World.Physics.Broad;
            for (int i = 0; i < Steps; i++)
            {
                long before = broad.Tests;
                host.Step();
                tests[t][i] = broad.Tests - before;
                logs[t].Add("--");
            }
            Assert.Equal(turned ? 0 : 2, broad.Axis); // along the road
        }

        Assert.Equal(logs[0], logs[1]);
        Assert.Equal(tests[0], tests[1]);

        // The head runs 150 units: over every coin, entering each once, in order, and leaving it.
        var coinEnters = logs[0].FindAll(l => l.StartsWith("head enter coin", StringComparison.Ordinal));
        Assert.Equal(Coins, coinEnters.Count);
        for (int i = 0; i < Coins; i++) Assert.Equal("head enter coin" + i, coinEnters[i]);
        Assert.Equal(Coins, logs[0].FindAll(l => l.StartsWith("head exit coin", StringComparison.Ordinal)).Count);
        Assert.Contains(logs[0], l => l.StartsWith("head enter car", StringComparison.Ordinal));

        // 87 colliders; a sweep across the road would test all 3,741 pairs each step.
        // Along it, the movers (11) meet only what lies near them along the road.
        for (int i = 1; i < Steps; i++) Assert.InRange(tests[0][i], 0, 11 * 12);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_sweep_runs_along_the_widest_spread_of_the_colliders(int axis)
    {
        var along = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        using var host = Host(_ =>
        {
            // Ten unit boxes 3 apart along the axis, each a little off the others sideways.
            for (int i = 0; i < 10; i++)
                Box(Object("b" + i, along * 3f * i + (Vector3.One - along) * 0.1f * (i % 3)), Vector3.One, trigger: true);
        });
        host.Step();
        Assert.Equal(axis, host.World.Physics.Broad.Axis);
    }

    [Fact]
    public void The_sweep_turns_with_a_row_that_is_moved_round_and_with_a_row_that_is_added()
    {
        var row = new List<SceneObject>();
        using var host = Host(_ =>
        {
            for (int i = 0; i < 10; i++)
            {
                var o = Object("b" + i, new Vector3(3f * i, 0f, 0f));
                Box(o, Vector3.One);
                row.Add(o);
            }
        });
        host.Step();
        var broad = host.World.Physics.Broad;
        Assert.Equal(0, broad.Axis);

        // Laid along z without any collider coming or going: looked at again within a few dozen steps.
        for (int i = 0; i < row.Count; i++) row[i].Transform.Position = new Vector3(0f, 0f, 3f * i);
        host.Step(64);
        Assert.Equal(2, broad.Axis);

        // Twenty more along y: looked at again at once.
        for (int i = 0; i < 20; i++) Box(Object("up" + i, new Vector3(0f, 5f * i, 0f)), Vector3.One);
        host.Step();
        Assert.Equal(1, broad.Axis);
    }

    /// <summary>Goes far out along x, then along z, and back, so the sweep axis keeps changing.</summary>
    private sealed class Wanderer : Behaviour
    {
        public int Steps;
        public override void OnFixedStep()
        {
            Steps++;
            float far = 1000f * MathF.Sin(Steps * 0.01f);
            Transform.Position = (Steps / 150) % 2 == 0 ? new Vector3(far, 0f, 0f) : new Vector3(0f, 0f, far);
        }
    }

    [Fact]
    public void Steps_that_change_the_sweep_axis_allocate_nothing()
    {
        using var host = Host(_ =>
        {
            for (int i = 0; i < 30; i++)
                Box(Object("b" + i, new Vector3(i % 5, 0f, i / 5)), new Vector3(1.5f, 1f, 1.5f), trigger: i % 2 == 0);
            var w = Object("wanderer", Vector3.Zero);
            Sphere(w, 0.5f, trigger: true);
            w.AddComponent<Wanderer>();
        });
        var broad = host.World.Physics.Broad;
        host.Step(600);
        var seen = new HashSet<int>();
        long allocated = 0;
        for (int i = 0; i < 600; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            seen.Add(broad.Axis);
        }
        Assert.Equal(0, allocated);
        Assert.Contains(0, seen);
        Assert.Contains(2, seen);
    }
}
