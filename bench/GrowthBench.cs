using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Game.Frame;
using Game.Snake;

namespace Bench;

/// <summary>
/// How a runner frame grows with what is in the level: each point is a runner scene built by
/// the game's own builder from a level made in code (not bound by the level files' limits), the
/// start tapped, then frames measured with the snake running straight down the road's middle.
/// Prints each point's figures; the last line carries the largest point's, and the largest p50
/// over the smallest (ratio).
/// </summary>
public abstract class GrowthBench : IBenchmark
{
    private const int Warmup = 600, Frames = 1200, FirstWarmup = 4000;
    private readonly List<(string point, Window w)> points = new();

    public abstract string Name { get; }
    protected abstract IReadOnlyList<int> Sizes { get; }
    protected abstract string Label { get; }
    protected abstract RunnerLevel Level(int size);
    protected virtual int SnakeSize(int size) => 1;

    public Window? OwnWindow => points.Count > 0 ? points[^1].w : null;

    public void Setup()
    {
        // The first scene runs unmeasured until the compiler has tiered the frame's code up.
        using (var first = Open(Level(Sizes[0]), SnakeSize(Sizes[0])))
            for (int i = 0; i < FirstWarmup; i++) first.Step();
        foreach (int size in Sizes)
        {
            using var host = Open(Level(size), SnakeSize(size));
            for (int i = 0; i < Warmup; i++) host.Step();
            if (!VZ_SnakeController.Instance.IsMoving) throw new InvalidOperationException($"{Name} {size}: the snake stopped during warm-up.");
            var w = Window.Measure(Frames, () => host.Step());
            if (!VZ_SnakeController.Instance.IsMoving) throw new InvalidOperationException($"{Name} {size}: the snake stopped.");
            points.Add(($"{Label}={size}", w));
            Console.WriteLine($"{Name} {Label}={size}:{w.Figures()}");
        }
    }

    public void Frame() => throw new InvalidOperationException("Measured in Setup.");

    public string Extra()
    {
        double min = points.Min(p => p.w.P50), max = points.Max(p => p.w.P50);
        var worst = points.MaxBy(p => p.w.Max);
        return FormattableString.Invariant($" ratio={max / min:0.00} smallest_p50={min:0.0} largest_p50={max:0.0} worst_max={worst.w.Max:0.0} ({worst.point}) alloc_max={points.Max(p => p.w.AllocPerFrame):0.##} gc_total={points.Sum(p => p.w.Gen0)}/{points.Sum(p => p.w.Gen1)}/{points.Sum(p => p.w.Gen2)}");
    }

    /// <summary>A straight road along +z of <paramref name="length"/> units.</summary>
    protected static RunnerLevel Road(float length) => new() { name = "Bench", road = [[0f, 0f, 0f], [0f, 0f, length]] };

    private static HeadlessHost Open(RunnerLevel level, int snakeSize)
    {
        var build = new List<SceneDefinition>
        {
            new("Loader", s => PlaceholderScenes.Loader(s, "BENCH")),
            new("Runner", s => RunnerScene.Build(s, level)),
        };
        var host = new HeadlessHost(build, new WorldOptions());
        host.Load(0);
        host.Step(3);
        var snake = VZ_SnakeController.Instance;
        if (snakeSize > snake.growIndex) snake.Grow(snakeSize - snake.growIndex, false);
        else if (snakeSize < snake.growIndex) snake.Shrink(snake.growIndex - snakeSize, false);
        host.Step(90);
        if (snake.growIndex != snakeSize) throw new InvalidOperationException($"The snake is size {snake.growIndex}, not {snakeSize}.");
        var start = UIController.Instance.startPanel!.GetComponent<RectTransform>()!;
        host.World.Canvases.LayoutAll();
        var r = start.GetScreenRect();
        host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (!snake.IsMoving) throw new InvalidOperationException("The run did not start.");
        return host;
    }
}

/// <summary>
/// 100 to 2,000 cars along a 3,000-unit road, in four lanes clear of the snake's line (it never
/// touches one), so every car stays in the level: waiting, then driving once the head is near.
/// </summary>
public sealed class CarsBench : GrowthBench
{
    private const float Length = 3000f;
    private static readonly float[] Lanes = [-3.5f, -2f, 2f, 3.5f];

    public override string Name => "cars";
    protected override string Label => "cars";
    protected override IReadOnlyList<int> Sizes => [100, 250, 500, 1000, 2000];

    protected override RunnerLevel Level(int size)
    {
        var level = Road(Length);
        // Spread from just ahead of the start to near the end, a lane each in turn.
        for (int i = 0; i < size; i++)
            level.cars.Add(new CarEntry { distance = 20f + (Length - 60f) * i / size, x = Lanes[i % Lanes.Length], eatIndex = 1 + i % 5, speed = 4f });
        return level;
    }
}

/// <summary>A size-1 snake on an empty road of 300 and of 3,000 units.</summary>
public sealed class RoadBench : GrowthBench
{
    public override string Name => "road";
    protected override string Label => "length";
    protected override IReadOnlyList<int> Sizes => [300, 3000];
    protected override RunnerLevel Level(int size) => Road(size);
}

/// <summary>Snakes of size 10 to 500 (one rope point per size, beyond the start's six) on an empty 3,000-unit road.</summary>
public sealed class SnakeBench : GrowthBench
{
    public override string Name => "snake";
    protected override string Label => "size";
    protected override IReadOnlyList<int> Sizes => [10, 50, 100, 250, 500];
    protected override RunnerLevel Level(int size) => Road(3000f);
    protected override int SnakeSize(int size) => size;
}
