using System;
using System.Diagnostics;
using System.Linq;

namespace Bench;

/// <summary>A benchmark: set up, then measure frames. Found by reflection at start-up (not in the measured loop).</summary>
public interface IBenchmark
{
    string Name { get; }
    /// <summary>Builds the scene; called once.</summary>
    void Setup();
    /// <summary>One measured unit of work (a frame or a fixed step).</summary>
    void Frame();
    /// <summary>Extra figures for the result line, e.g. " bare_p50=..".</summary>
    string Extra() => "";
    void Teardown() { }
    int WarmupFrames => 3000;
    int MeasuredFrames => 5000;
    /// <summary>A window the benchmark measured itself in <see cref="Setup"/> (then none is measured here).</summary>
    Window? OwnWindow => null;
}

/// <summary>What one measured window gives: the frame times (sorted), the bytes allocated and the collections of each generation.</summary>
public readonly record struct Window(double[] Sorted, long Allocated, int Gen0, int Gen1, int Gen2)
{
    public double P50 => Sorted[Sorted.Length / 2];
    public double P99 => Sorted[(int)(Sorted.Length * 0.99)];
    public double Max => Sorted[^1];
    public double AllocPerFrame => Allocated / (double)Sorted.Length;

    /// <summary>
    /// Times <paramref name="frames"/> calls of <paramref name="frame"/>. A collection owed to
    /// the set-up and warm-up is taken first, so one that falls in the window is the window's own.
    /// </summary>
    public static Window Measure(int frames, Action frame)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var times = new double[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        // As the runtime counts them: a gen-1 collection is also one of gen 0.
        int c0 = GC.CollectionCount(0) - g0, c1 = GC.CollectionCount(1) - g1, c2 = GC.CollectionCount(2) - g2;
        Array.Sort(times);
        return new Window(times, alloc, c0, c1, c2);
    }

    /// <summary>" p50=.. p99=.. max=.. alloc=.. gc=../../..", with <paramref name="prefix"/> before each name.</summary>
    public string Figures(string prefix = "") => FormattableString.Invariant(
        $" {prefix}p50={P50:0.0} {prefix}p99={P99:0.0} {prefix}max={Max:0.0} {prefix}alloc={AllocPerFrame:0.##} {prefix}gc={Gen0}/{Gen1}/{Gen2}");
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .ToDictionary(b => b.Name);
        if (args.Length != 1 || !all.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine($"usage: bench NAME  (one of: {string.Join(", ", all.Keys.Order())})");
            return 2;
        }
        bench.Setup();
        var window = bench.OwnWindow ?? WarmAndMeasure(bench);
        string extra = bench.Extra();
        bench.Teardown();
        Console.WriteLine($"{bench.Name}:{window.Figures()}{extra}");
        return 0;
    }

    private static Window WarmAndMeasure(IBenchmark bench)
    {
        for (int i = 0; i < bench.WarmupFrames; i++) bench.Frame();
        return Window.Measure(bench.MeasuredFrames, bench.Frame);
    }
}
