/*
 * Puts load on the engine's per-frame callbacks and routine scheduler with scripts that do almost
 * no work themselves. Setup fills one headless scene and steps it once, Frame advances the world
 * by a fixed 1/60 s, and Extra reads the running routine count from the live world, so it has to
 * come before Teardown.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>1,000 behaviours with per-frame work and 200 running routines, stepped headless.</summary>
public sealed class EngineBench : IBenchmark
{
    private HeadlessHost host = null!;
    public string Name => "engine";

    private sealed class Spinner : Behaviour
    {
        public float Speed = 30f;
        public override void OnUpdate() => Transform.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
    }

    private sealed class Pulser : Behaviour
    {
        public int Steps;
        public Routine? Loop;
        public override void OnStart() => Loop = StartRoutine(Run());
        private IEnumerator<Wait> Run()
        {
            while (true)
            {
                Steps++;
                // Odd counts wait 0.05 s, about three frames at 60 Hz, and even counts wait one
                // frame, so both kinds of wait stay in use.
                yield return (Steps & 1) == 0 ? Wait.NextFrame : Wait.Seconds(0.05f);
            }
        }
    }

    public void Setup()
    {
        host = HeadlessHost.WithScene(_ =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var o = new SceneObject("s" + i);
                // Rows of 40 using integer division: object 999 stands at x 39, z 24.
                o.Transform.Position = new Vector3(i % 40, 0, i / 40);
                o.AddComponent<Spinner>();
                if (i < 200) o.AddComponent<Pulser>();
            }
        });
        host.Step();
    }

    public void Frame() => host.World.Step(1f / 60f);

    public string Extra() => $" routines={host.World.Routines.RunningCount}";

    public void Teardown() => host.Dispose();
}
