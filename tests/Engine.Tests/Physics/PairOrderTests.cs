using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>
/// Contacts are solved and new trigger pairs reported in the order of a sweep along x: the
/// colliders kept sorted on their bounds' low x (equal keys keep their earlier order, newcomers
/// join at the end in registration order), each one paired with those after it that it reaches.
/// Whatever axis the broad phase sweeps along, its pairs come in that order, the earlier one
/// first, leaving out only pairs of two still colliders.
/// </summary>
public class PairOrderTests
{
    /// <summary>The sweep along x written out plainly, over the world's colliders after each step.</summary>
    private sealed class SweepAlongX
    {
        private sealed class Seen
        {
            public WorldShape Shape;
            public int Generation;
            public bool Trigger, Bodyless;
        }

        private readonly List<Collider> order = new();
        /// <summary>Pairs of two still colliders left out so far.</summary>
        public int LeftOut;
        private Dictionary<Collider, Seen> last = new();

        public List<(Collider A, Collider B)> Pairs(PhysicsWorld physics)
        {
            order.RemoveAll(c => !c.live);
            for (int s = 0; s < physics.ColliderSlots; s++)
                if (physics.ColliderAt(s) is { live: true } c && !order.Contains(c)) order.Add(c);
            for (int i = 1; i < order.Count; i++)
            {
                var c = order[i];
                int j = i - 1;
                while (j >= 0 && order[j].shape.Min.X > c.shape.Min.X)
                {
                    order[j + 1] = order[j];
                    j--;
                }
                order[j + 1] = c;
            }

            var now = new Dictionary<Collider, Seen>();
            foreach (var c in order)
                now[c] = new Seen { Shape = c.shape, Generation = c.generation, Trigger = c.IsTrigger, Bodyless = c.body is null };
            bool Still(Collider c) =>
                last.TryGetValue(c, out var was) && was.Bodyless && c.body is null && was.Shape.SameAs(c.shape)
                && was.Generation == c.generation && was.Trigger == c.IsTrigger;

            const float m2 = 2f * BroadPhase.Margin;
            var pairs = new List<(Collider, Collider)>();
            for (int i = 0; i < order.Count; i++)
            {
                var a = order[i];
                for (int j = i + 1; j < order.Count; j++)
                {
                    var b = order[j];
                    if (b.shape.Min.X > a.shape.Max.X + m2) break;
                    if (!a.shape.BoundsOverlap(b.shape, m2)) continue;
                    if (Still(a) && Still(b)) LeftOut++;
                    else pairs.Add((a, b));
                }
            }
            last = now;
            return pairs;
        }
    }

    /// <summary>Moves its object each fixed step: a random walk on a grid of 0.25, so bounds often start at equal x.</summary>
    private sealed class Walker : Behaviour
    {
        public Random Rng = null!;
        public bool Turn;

        public override void OnFixedStep()
        {
            var p = Transform.Position + new Vector3(Rng.Next(-1, 2), Rng.Next(-1, 2), Rng.Next(-1, 2)) * 0.25f;
            Transform.Position = Vector3.Clamp(p, new Vector3(-2f), new Vector3(2f));
            if (Turn) Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Rng.Next(4) * MathF.PI / 8f);
        }
    }

    /// <summary>
    /// Sixty colliders in a 4-unit cube: boxes, balls and capsules, triggers and solids, still,
    /// walking, turning, on kinematic bodies and under a walking parent. Between steps some are
    /// switched off and on, hidden, turned trigger or solid, destroyed and copied.
    /// </summary>
    private static void Run(int seed, int forcedAxis, Action<PhysicsWorld, int> check, int steps = 200)
    {
        var rng = new Random(seed);
        var all = new List<Collider>();
        SceneObject walkingParent = null!;
        using var host = Host(_ =>
        {
            walkingParent = Object("parent", Vector3.Zero);
            walkingParent.AddComponent<Walker>().Rng = new Random(seed + 1);
            for (int i = 0; i < 60; i++)
            {
                var p = new Vector3(rng.Next(-8, 9), rng.Next(-8, 9), rng.Next(-8, 9)) * 0.25f;
                var o = Object("c" + i, p, i % 10 == 9 ? walkingParent.Transform : null);
                Collider c = (i % 3) switch
                {
                    0 => Box(o, new Vector3(rng.Next(1, 5), rng.Next(1, 5), rng.Next(1, 5)) * 0.25f, trigger: rng.Next(2) == 0),
                    1 => Sphere(o, rng.Next(1, 4) * 0.25f, trigger: rng.Next(2) == 0),
                    _ => o.AddComponent<CapsuleCollider>(),
                };
                if (c is CapsuleCollider cap)
                {
                    cap.Direction = (Axis)rng.Next(3);
                    cap.Height = 1.5f;
                    cap.Radius = 0.25f;
                    cap.IsTrigger = rng.Next(2) == 0;
                }
                int kind = rng.Next(6); // half of them still
                if (kind == 3) o.AddComponent<Walker>().Rng = new Random(seed * 100 + i);
                if (kind == 4)
                {
                    var w = o.AddComponent<Walker>();
                    w.Rng = new Random(seed * 100 + i);
                    w.Turn = true;
                }
                if (kind == 5) o.AddComponent<RigidBody>().IsKinematic = true;
                all.Add(c);
            }
        });
        var physics = host.World.Physics;
        physics.Broad.ForcedAxis = forcedAxis;
        for (int step = 0; step < steps; step++)
        {
            host.Step();
            check(physics, step);
            var c = all[rng.Next(all.Count)];
            if (!c.IsAlive()) continue;
            switch (rng.Next(8))
            {
                case 0: c.Enabled = !c.Enabled; break;
                case 1: c.Owner.SetActive(!c.Owner.ActiveSelf); break;
                case 2: c.IsTrigger = !c.IsTrigger; break;
                case 3 when step % 5 == 0: c.Owner.DestroyNow(); break;
                case 4 when step % 5 == 0:
                    all.Add(c.Owner.Instantiate(c.Owner.Transform.Position + new Vector3(0.25f, 0f, 0f), Quaternion.Identity).GetComponent<Collider>()!);
                    break;
                case 5: c.Enabled = false; c.Enabled = true; break;
            }
        }
    }

    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, -1)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    public void The_pairs_are_those_of_a_sweep_along_x_in_its_order(int seed, int axis)
    {
        var reference = new SweepAlongX();
        int pairs = 0;
        Run(seed, axis, (physics, step) =>
        {
            var expected = reference.Pairs(physics);
            var actual = physics.Candidates;
            var got = new List<(Collider, Collider)>();
            for (int i = 0; i < actual.Count; i++) got.Add((actual[i].A, actual[i].B));
            if (expected.Count != got.Count || !expected.SequenceEqual(got))
                throw new Xunit.Sdk.XunitException($"step {step}: missing {Names(expected.Except(got).ToList())}, extra {Names(got.Except(expected).ToList())} expected {Names(expected)}, got {Names(got)}");
            pairs += got.Count;
        });
        Assert.InRange(pairs, 200 * 20, int.MaxValue); // plenty each step
        Assert.InRange(reference.LeftOut, 200 * 3, int.MaxValue);
    }

    // Two unit boxes apart by a gap along the axis swept along: the bounds are widened by the
    // margin on both sides (0.02 in all), so a gap of 0.015 still makes a pair and 0.025 does not.
    // The upper one is on a kinematic body, so never still; the lower one is still from the
    // second step, or on a body too; or the other way round.
    [Theory]
    [InlineData(0, 0.015f, "still below", true)]
    [InlineData(1, 0.015f, "still below", true)]
    [InlineData(2, 0.015f, "still below", true)]
    [InlineData(0, 0.015f, "still above", true)]
    [InlineData(2, 0.015f, "still above", true)]
    [InlineData(2, 0.015f, "both on bodies", true)]
    [InlineData(0, 0.025f, "still below", false)]
    [InlineData(2, 0.025f, "still above", false)]
    [InlineData(1, 0.025f, "both on bodies", false)]
    public void Bounds_within_the_margin_along_the_sweep_axis_make_a_pair(int axis, float gap, string layout, bool pair)
    {
        var along = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        using var host = Host(_ =>
        {
            var below = Object("below", Vector3.Zero);
            Box(below, Vector3.One);
            var above = Object("above", along * (1f + gap));
            Box(above, Vector3.One);
            if (layout != "still below") below.AddComponent<RigidBody>().IsKinematic = true;
            if (layout != "still above") above.AddComponent<RigidBody>().IsKinematic = true;
        });
        host.World.Physics.Broad.ForcedAxis = axis;
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            Assert.Equal(pair ? 1 : 0, host.World.Physics.Candidates.Count);
        }
    }

    // Registered in the order a (x 0..1), c (x 5..6), a box of NaN size, b (x 0.5..1.5). The NaN
    // bounds overlap nothing and stay where they joined the x list, so b sorts after them, behind c.
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    public void Bounds_with_a_NaN_pair_with_nothing_and_hide_no_other_pair(int axis)
    {
        var log = new List<string>();
        using var host = Host(_ =>
        {
            Record(Object("a", new Vector3(0.5f, 0f, 0f)), log).Owner.AddComponent<BoxCollider>().IsTrigger = true;
            Box(Object("c", new Vector3(5.5f, 0f, 0f)), Vector3.One, trigger: true);
            Box(Object("nan", new Vector3(0.5f, 0f, 0f)), new Vector3(float.NaN), trigger: true);
            var b = Object("b", new Vector3(1f, 0f, 0f));
            Box(b, Vector3.One, trigger: true);
            b.AddComponent<RigidBody>().IsKinematic = true; // never still, so the pair is tested each step
        });
        host.World.Physics.Broad.ForcedAxis = axis;
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            var pairs = host.World.Physics.Candidates;
            Assert.Single(pairs);
            Assert.Equal(("a", "b"), (pairs[0].A.Name, pairs[0].B.Name));
        }
        Assert.Equal(["a enter b", "a stay b", "a stay b"], log);
    }

    private static string Names(List<(Collider A, Collider B)> pairs) =>
        string.Join(" ", pairs.ConvertAll(p => p.A.Name + "-" + p.B.Name));

    /// <summary>Bodies falling onto a floor in pieces and into one another, through trigger zones.</summary>
    private static (List<string> Log, List<Vector3> Where) Fall(int forcedAxis)
    {
        var log = new List<string>();
        var bodies = new List<RigidBody>();
        using var host = Host(_ =>
        {
            for (int x = 0; x < 4; x++)
                for (int z = 0; z < 4; z++)
                    Box(Object($"floor{x}{z}", new Vector3(2f * x - 3f, -0.5f, 2f * z - 3f)), new Vector3(2.2f, 1f, 2.2f));
            for (int i = 0; i < 4; i++)
            {
                var zone = Object("zone" + i, new Vector3(i - 1.5f, 1f, 0f));
                Box(zone, new Vector3(1f, 2f, 6f), trigger: true);
                Record(zone, log);
            }
            var rng = new Random(5);
            for (int i = 0; i < 24; i++)
            {
                var o = Object("ball" + i, new Vector3(rng.Next(-8, 9) * 0.375f, 1f + i * 0.4f, rng.Next(-8, 9) * 0.375f));
                if (i % 2 == 0) Sphere(o, 0.4f);
                else Box(o, new Vector3(0.7f, 0.5f, 0.6f));
                var b = o.AddComponent<RigidBody>();
                b.Velocity = new Vector3(rng.Next(-4, 5), 0f, rng.Next(-4, 5));
                bodies.Add(b);
                Record(o, log);
            }
        });
        host.World.Physics.Broad.ForcedAxis = forcedAxis;
        host.Step(150);
        return (log, bodies.ConvertAll(b => b.Position));
    }

    [Fact]
    public void The_sweep_axis_changes_no_report_and_no_position()
    {
        var (log, where) = Fall(-1);
        Assert.Contains("zone0 enter ball0", log);
        for (int axis = 0; axis < 3; axis++)
        {
            var (l, w) = Fall(axis);
            Assert.Equal(log, l);
            Assert.Equal(where, w); // exactly: the same contacts solved in the same order
        }
    }
}
