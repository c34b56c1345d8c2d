/*
 * Measures trigger detection among colliders that keep moving and so keep changing which of them
 * overlap. Setup scatters the shapes from a seeded generator and gives each a Mover, which bounces
 * inside the square and adds its trigger callbacks to the benchmark's shared counter. Extra
 * divides that counter by the world's step count, so it must run before Teardown.
 */
using System;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>300 trigger colliders (boxes, balls and capsules) moving in a 50×50 area, one 50 Hz fixed step per frame.</summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int Count = 300;
    private const float Half = 25f;
    private HeadlessHost host = null!;
    private long reports;

    public string Name => "physics";

    private sealed class Mover : Behaviour
    {
        public Vector3 Velocity;
        public PhysicsBench Bench = null!;

        public override void OnFixedStep()
        {
            var p = Transform.Position + Velocity * Time.DeltaTime;
            // The clamp goes with the reversal: X at 25.06 moving at +3 becomes 25 moving at -3,
            // so the next step is already inside and does not reverse again.
            if (MathF.Abs(p.X) > Half) { Velocity.X = -Velocity.X; p.X = Math.Clamp(p.X, -Half, Half); }
            if (MathF.Abs(p.Z) > Half) { Velocity.Z = -Velocity.Z; p.Z = Math.Clamp(p.Z, -Half, Half); }
            Transform.Position = p;
        }

        public override void OnTriggerEnter(Collider other) => Bench.reports++;
        public override void OnTriggerStay(Collider other) => Bench.reports++;
        public override void OnTriggerExit(Collider other) => Bench.reports++;
    }

    public void Setup()
    {
        // The fixed seed repeats the same layout and velocities in each run, provided the order of
        // the draws below stays as it is.
        var rng = new Random(7);
        host = HeadlessHost.WithScene(_ =>
        {
            for (int i = 0; i < Count; i++)
            {
                var o = new SceneObject("t" + i);
                o.Transform.Position = new Vector3(Next(rng, -Half, Half), 0f, Next(rng, -Half, Half));
                Collider c = (i % 3) switch
                {
                    0 => o.AddComponent<BoxCollider>(),
                    1 => o.AddComponent<SphereCollider>(),
                    _ => o.AddComponent<CapsuleCollider>(),
                };
                c.IsTrigger = true;
                if (c is CapsuleCollider cap) { cap.Direction = Axis.X; cap.Radius = 0.4f; cap.Height = 1.6f; }
                var m = o.AddComponent<Mover>();
                float angle = Next(rng, 0f, MathF.Tau);
                // A unit direction in the XZ plane times a speed of 1 to 5, so at most 0.1 units
                // in a 0.02 s step.
                m.Velocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * Next(rng, 1f, 5f);
                m.Bench = this;
            }
        });
        host.FrameSeconds = 0.02f; // exactly one fixed step a frame
        host.Step();
    }

    private static float Next(Random rng, float min, float max) => min + (float)rng.NextDouble() * (max - min);

    public void Frame() => host.Step();

    public string Extra()
    {
        int steps = host.World.Physics.StepCount;
        // The floor of 1 keeps the division valid when no step has run.
        return $" steps={steps} reports_per_step={reports / (double)Math.Max(steps, 1):0.0} pairs_now={host.World.Physics.TriggerPairCount}";
    }

    public void Teardown() => host.Dispose();
}
