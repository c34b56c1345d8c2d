using System;
using System.Numerics;
using Engine;
using Game.Circuit;
using Game.Frame;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

public class BoardAllocationTests
{
    /// <summary>
    /// The board with every zone bought and the first <paramref name="sockets"/> sockets filled at
    /// level 10, docked the way a saved game is restored; no data folder, so saves only log.
    /// </summary>
    private static HeadlessHost FilledBoard(int sockets)
    {
        var host = new HeadlessHost(GameBuilds.CircuitBuild(), new WorldOptions());
        host.Load(0);
        if (!host.StepUntil(() => host.World.Scenes.ActiveBuildIndex == 1 && host.World.Controllers.Find<QX_CircuitManager>() is not null, 30))
            throw new InvalidOperationException("The circuit board did not start.");
        host.Step(2);
        var manager = QX_CircuitManager.Instance;
        foreach (var part in host.World.Components<QX_Part>()) part.RemovePart();
        host.Step();
        manager.zonesUnlocked = manager.zones.Length + 1;
        manager.UnlockZonesAfterLoad();
        for (int i = 0; i < Math.Min(sockets, manager.slots.Count); i++)
        {
            var slot = manager.slots[i];
            var type = slot.electricPath is not null ? QX_PartType.Battery
                : slot.Name.Contains("Transformer") ? QX_PartType.Transformer : QX_PartType.Lamp;
            var part = QX_GridController.Instance.AddPart(type, 10, false)!.GetComponent<QX_Part>()!;
            part.DockToSlot(slot.Transform, true);
            slot.SlotPart(part);
            part.SetLampOrientation(true);
            part.Transform.LocalPosition = Vector3.Zero;
        }
        manager.UpdateScreen();
        return host;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(15)]
    [InlineData(0)]
    public void A_running_board_allocates_nothing_per_frame(int sockets)
    {
        using var host = FilledBoard(sockets);
        // Past the pools' first fill; the measured 40 s take in a periodic save and the income
        // display's once-a-second update and log lines.
        host.Step(3000);
        int money = GameController.Instance.currentMoney;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(2400);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        if (sockets == 0) return;
        Assert.True(GameController.Instance.currentMoney > money, "the lamps paid while measured");
        Assert.True(host.World.Log.Contains("Sum of reciprocals - "));
        Assert.EndsWith("/s", UIController.Instance.incomeRateTxt!.Text);
    }
}
