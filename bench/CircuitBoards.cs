using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;
using Engine;
using Game;
using Game.Circuit;
using static Game.Circuit.QX_Part;

namespace Bench;

/// <summary>
/// The circuit board in the states the benchmarks measure: every zone bought and the first
/// <c>sockets</c> sockets filled at level 10 (all of them for the full board), filled the way
/// a saved game is restored, through the grid into each socket. The frames from the scene
/// load until 600 frames after the fill are timed, for the first-minute figure.
/// </summary>
internal static class CircuitBoards
{
    public const int FirstFrames = 600;

    public static HeadlessHost Open(WorldOptions options, int sockets, out double[] firstFrames)
    {
        var host = new HeadlessHost(GameBuilds.CircuitBuild(), options);
        var first = new List<double>(FirstFrames + 64);
        void Timed(int n)
        {
            for (int i = 0; i < n; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                first.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            }
        }
        host.Load(0);
        for (int i = 0; i < 30 && !(host.World.Scenes.ActiveBuildIndex == 1 && host.World.Controllers.Find<QX_CircuitManager>() is not null); i++)
            Timed(1);
        if (host.World.Controllers.Find<QX_CircuitManager>() is null) throw new InvalidOperationException("The circuit board did not start.");
        Timed(2);

        var manager = QX_CircuitManager.Instance;
        var grid = QX_GridController.Instance;
        if (sockets > 0)
        {
            foreach (var part in host.World.Components<QX_Part>()) part.RemovePart();
            Timed(1);
            manager.zonesUnlocked = manager.zones.Length + 1;
            manager.UnlockZonesAfterLoad();
            int filled = 0;
            foreach (var slot in manager.slots)
            {
                if (filled++ >= sockets) break;
                var type = slot.electricPath is not null ? QX_PartType.Battery
                    : slot.Name.Contains("Transformer") ? QX_PartType.Transformer : QX_PartType.Lamp;
                var part = grid.AddPart(type, 10, false)!.GetComponent<QX_Part>()!;
                part.DockToSlot(slot.Transform, true);
                slot.SlotPart(part);
                part.SetLampOrientation(true);
                part.Transform.LocalPosition = Vector3.Zero;
            }
            manager.UpdateScreen();
        }
        Timed(FirstFrames);
        for (int i = 0; i < Math.Min(sockets, manager.slots.Count); i++)
            if (manager.slots[i].slottedPart is not { partLevel: 10 }) throw new InvalidOperationException($"{manager.slots[i].Name} is not filled");
        firstFrames = first.ToArray();
        return host;
    }

    public static double P99(double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return sorted[(int)(sorted.Length * 0.99)];
    }
}
