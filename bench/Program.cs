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
        for (int i = 0; i < bench.WarmupFrames; i++) bench.Frame();
        var times = new double[bench.MeasuredFrames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            bench.Frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        string extra = bench.Extra();
        bench.Teardown();
        Array.Sort(times);
        double p50 = times[times.Length / 2], p99 = times[(int)(times.Length * 0.99)];
        Console.WriteLine($"{bench.Name}: p50={p50:0.0} p99={p99:0.0} alloc={alloc / (double)times.Length:0.##}{extra}");
        return 0;
    }
}
