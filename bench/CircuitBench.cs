using System;
using System.IO;
using Engine;
using Game.Circuit;

namespace Bench;

/// <summary>
/// The circuit board with every zone bought and its sockets filled at level 10 (all 30 for
/// "circuit", 15 for "circuit-half", none for "circuit-empty": the new player's board), every
/// wire running (pulses, transformer boosts, lamp payouts, junction copies), stepped headless
/// at 60 Hz. The measured world has no data folder, so the log stays in memory; the full board
/// with player.log written is measured afterwards and reported as log_p99 and log_alloc.
/// first600_p99 is the slowest percent of the frames from the scene load to 600 frames after
/// the board is filled, before any warm-up. The log board's figures carry the prefix log_.
/// </summary>
public class CircuitBench : IBenchmark
{
    private readonly int sockets;
    private HeadlessHost host = null!;
    private double[] firstFrames = [];
    private long frames;
    private long livePulses;

    public CircuitBench() : this("circuit", int.MaxValue) { }

    protected CircuitBench(string name, int sockets)
    {
        Name = name;
        this.sockets = sockets;
    }

    public string Name { get; }
    public int MeasuredFrames => 10000;
    // The board's many small callbacks take longer than the default for tiered compilation to settle.
    public int WarmupFrames => 6000;

    public void Setup() => host = CircuitBoards.Open(new WorldOptions(), sockets, out firstFrames);

    public void Frame()
    {
        host.Step();
        frames++;
        var shots = host.World.Components<QX_ElectricShot>();
        for (int i = 0; i < shots.Count; i++) if (shots[i].IsLive) livePulses++;
    }

    public string Extra()
    {
        double pulses = livePulses / (double)Math.Max(1, frames);
        var main = FormattableString.Invariant(
            $" first600_p99={CircuitBoards.P99(firstFrames):0.0} sockets_filled={Filled()} pulses={pulses:0.0} income_per_s={IncomeRateCalculator.Instance.AverageIncomePerSecond:0}");
        host.Dispose();
        return sockets == int.MaxValue ? main + LogFigures() : main;
    }

    private int Filled()
    {
        int n = 0;
        foreach (var slot in QX_CircuitManager.Instance.slots) if (slot.slottedPart is not null) n++;
        return n;
    }

    // The same board writing player.log, as the game does with a data folder.
    private static string LogFigures()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        HeadlessHost? host = null;
        try
        {
            host = CircuitBoards.Open(new WorldOptions { DataFolder = dir }, int.MaxValue, out _);
            for (int i = 0; i < 3000; i++) host.Step();
            var h = host;
            return Window.Measure(5000, () => h.Step()).Figures("log_");
        }
        finally
        {
            host?.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Half the sockets filled: the board a few hours in.</summary>
public sealed class CircuitHalfBench() : CircuitBench("circuit-half", 15);

/// <summary>The starting board: no socket filled, the free battery in the grid.</summary>
public sealed class CircuitEmptyBench() : CircuitBench("circuit-empty", 0);
