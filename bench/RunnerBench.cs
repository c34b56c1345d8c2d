using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game.Frame;
using Game.Snake;

namespace Bench;

/// <summary>
/// A size-100 snake (100 rope points, point physics on, tube rebuilt every frame) running the
/// first level's road and steered from side to side, stepped headless at 60 Hz. Also reports the
/// cost of one closest-distance query with a hint on a 2,000-sample road.
/// </summary>
public sealed class RunnerBench : IBenchmark
{
    private HeadlessHost host = null!;
    private long frame;

    public string Name => "runner";
    public int MeasuredFrames => 10000;
    public int WarmupFrames => 3000;

    public void Setup()
    {
        var build = new List<SceneDefinition>
        {
            new("Loader", s => PlaceholderScenes.Loader(s, "BENCH")),
            new("Runner", s => RunnerScene.Build(s, RunnerLevelFile.LoadShipped("level01.json"))),
        };
        host = new HeadlessHost(build, new WorldOptions());
        host.Load(0);
        host.Step(3);
        var snake = VZ_SnakeController.Instance;
        snake.Grow(98, false);
        host.Step(60);
        while (snake.rope.splinePoints.Count > 100) snake.rope.RemoveLastPoint();
        host.Step();
        if (snake.rope.splinePoints.Count != 100 || snake.growIndex != 100) throw new InvalidOperationException("The snake did not reach size 100.");
        var start = UIController.Instance.startPanel!.GetComponent<RectTransform>()!;
        host.World.Canvases.LayoutAll();
        var r = start.GetScreenRect();
        host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (!snake.IsMoving) throw new InvalidOperationException("The run did not start.");
        host.World.InputSource = new SweepingFinger();
        host.Step();
    }

    public void Frame()
    {
        host.Step();
        frame++;
    }

    /// <summary>A finger held down and swept across the screen every two seconds, without recording anything.</summary>
    private sealed class SweepingFinger : IInputSource
    {
        public bool QuitRequested => false;

        public void Sample(long frame, InputState state)
        {
            float x = 540f * (0.5f + 0.45f * MathF.Sin(frame * MathF.PI / 60f));
            state.PressPointer(new Vector2(x, 300f));
        }
    }

    public string Extra()
    {
        host.Dispose();
        // Closest distance on a long winding road: 500 units at 0.25 spacing, 2,001 samples.
        using var h = HeadlessHost.WithScene(_ => { });
        var road = new SceneObject("Bench Road").AddComponent<RoadPath>();
        var pts = new Vector3[26];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(MathF.Sin(i * 0.7f) * 6f, MathF.Sin(i * 0.3f) * 3f, i * 20f);
        road.SetControlPoints(pts);
        const int queries = 200_000;
        float d = 0f, sum = 0f;
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < queries; i++)
        {
            d += 0.17f;
            var p = road.PointAtDistance(d) + new Vector3(2.5f, 0.25f, 0f);
            sum += road.ClosestDistance(p, d);
        }
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / queries;
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        return $" road_samples={road.SampleCount} closest_us={us:0.000} closest_alloc={alloc} check={sum % 7f:0.0}";
    }
}
