/*
 * Measures that a running scene of moving triggers allocates no managed memory per frame. Three
 * swinging spheres cross three spinning trigger boxes while routines, updates and fixed steps all
 * run. A first run of 600 frames absorbs one-time allocations, then a second run is measured, with
 * the report counts proving that triggers really fired during it.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class SteadyFrameTests
{
    /// <summary>Swings along x through the zones, so its trigger pairs begin and end again and again.</summary>
    private sealed class Swinger : Behaviour
    {
        public float Phase;
        public int Reports;
        public override void OnFixedStep()
        {
            Phase += Time.DeltaTime;
            // Sweeps x between -6 and 6 about every 2.1 s and keeps z, so each swinger stays level
            // with the zone made beside it.
            Transform.Position = new Vector3(MathF.Sin(Phase * 3f) * 6f, 0f, Transform.Position.Z);
        }
        public override void OnTriggerEnter(Collider other) => Reports++;
        public override void OnTriggerStay(Collider other) => Reports++;
        public override void OnTriggerExit(Collider other) => Reports++;
    }

    private sealed class Spinner : Behaviour
    {
        /// <summary>
        /// Raised by both the routine and the late update, so the wait the routine picks depends on
        /// how many late updates ran in between.
        /// </summary>
        public int Ticks;
        public override void OnStart() => StartRoutine(Tick());
        public override void OnUpdate() => Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
        public override void OnLateUpdate() => Ticks++;
        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                Ticks++;
                yield return (Ticks & 1) == 0 ? Wait.NextFrame : Wait.Seconds(0.05f);
            }
        }
    }

    [Fact]
    public void A_steady_frame_with_triggers_allocates_nothing()
    {
        var swingers = new List<Swinger>();
        using var host = Host(_ =>
        {
            for (int z = 0; z < 3; z++)
            {
                var zone = Object("zone" + z, new Vector3(-3 + 3 * z, 0, z * 2));
                Box(zone, new Vector3(2, 2, 2), trigger: true);
                zone.AddComponent<Spinner>();
                var s = Object("swinger" + z, new Vector3(0, 0, z * 2));
                Sphere(s, 0.5f, trigger: true);
                var sw = s.AddComponent<Swinger>();
                // Start angles of 0, 3 and 6 radians keep the swingers out of step with each
                // other.
                sw.Phase = z;
                swingers.Add(sw);
            }
        });
        host.FrameSeconds = 1f / 60f; // fixed steps on some frames and not on others
        host.Step(600);
        int reportsBefore = 0;
        foreach (var s in swingers) reportsBefore += s.Reports;

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        int reports = 0;
        foreach (var s in swingers) reports += s.Reports;
        // Without this check, a scene where nothing touched would also allocate nothing and pass.
        Assert.True(reports - reportsBefore > 100, "the swingers should keep touching the zones");
        Assert.Equal(0, allocated);
    }
}
