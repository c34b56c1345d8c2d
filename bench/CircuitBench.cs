using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Engine;
using Game;
using Game.Circuit;
using static Game.Circuit.QX_Part;

namespace Bench;

/// <summary>
/// The circuit board with every zone bought, every socket filled at level 10 and every wire
/// running (pulses, transformer boosts, lamp payouts, junction copies), stepped headless at 60 Hz.
/// The measured world has no data folder, so the log stays in memory; the same board with
/// player.log written is measured afterwards and reported as log_p99 and log_alloc.
/// </summary>
public sealed class CircuitBench : IBenchmark
{
    private HeadlessHost host = null!;
    private long frames;
    private long livePulses;

    public string Name => "circuit";
    public int MeasuredFrames => 10000;
    // The board's many small callbacks take longer than the default for tiered compilation to settle.
    public int WarmupFrames => 6000;

    public void Setup() => host = FullBoard(dataDir: null);

    private static HeadlessHost FullBoard(string? dataDir)
    {
        var host = new HeadlessHost(GameBuilds.CircuitBuild(), new WorldOptions { DataFolder = dataDir });
        host.Load(0);
        if (!host.StepUntil(() => host.World.Scenes.ActiveBuildIndex == 1 && QX_CircuitManager.Instance is not null, 30))
            throw new InvalidOperationException("The circuit board did not start.");
        host.Step(2);

        // Fill the board the way a saved game is restored: through the grid into each socket.
        var manager = QX_CircuitManager.Instance;
        var grid = QX_GridController.Instance;
        foreach (var part in host.World.Components<QX_Part>()) part.RemovePart();
        host.Step();
        manager.zonesUnlocked = manager.zones.Length + 1;
        manager.UnlockZonesAfterLoad();
        foreach (var slot in manager.slots)
        {
            var type = slot.electricPath is not null ? QX_PartType.Battery
                : slot.Name.Contains("Transformer") ? QX_PartType.Transformer : QX_PartType.Lamp;
            var part = grid.AddPart(type, 10, false)!.GetComponent<QX_Part>()!;
            part.DockToSlot(slot.Transform, true);
            slot.SlotPart(part);
            part.SetLampOrientation(true);
            part.Transform.LocalPosition = Vector3.Zero;
        }
        manager.UpdateScreen();
        host.Step(180);
        foreach (var slot in manager.slots)
            if (slot.slottedPart is not { partLevel: 10 }) throw new InvalidOperationException($"{slot.Name} is not filled");
        return host;
    }

    public void Frame()
    {
        host.Step();
        frames++;
        var shots = host.World.Components<QX_ElectricShot>();
        for (int i = 0; i < shots.Count; i++) if (shots[i].IsLive) livePulses++;
    }

    public string Extra()
    {
        var main = $" sockets={QX_CircuitManager.Instance.slots.Count} pulses={livePulses / (double)Math.Max(1, frames):0.0}" +
            $" income_per_s={IncomeRateCalculator.Instance.AverageIncomePerSecond:0}";
        host.Dispose();

        // The same board writing player.log, as the game does with a data folder.
        var dir = Path.Combine(Path.GetTempPath(), "cs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            host = FullBoard(dir);
            for (int i = 0; i < 3000; i++) host.Step();
            var times = new double[5000];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < times.Length; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            long alloc = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            return main + $" log_p99={times[(int)(times.Length * 0.99)]:0.0} log_alloc={alloc / (double)times.Length:0.##}";
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public void Teardown() { }
}
