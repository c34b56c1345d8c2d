using System.Numerics;
using Engine;
using Game.Circuit;
using Game.Tests.Power;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Safety;

/// <summary>The bin never takes the part the board cannot do without.</summary>
public sealed class BinSafetyTests
{
    // The small board's shop: battery 100, lamp 150, transformer 1500; refunds 50, 100, 1000.
    [Theory]
    // type, a second part of that type on the board, money before, refused
    [InlineData(QX_PartType.Battery, false, 0, true)]      // 0 + 50 < 100: the new player's soft-lock
    [InlineData(QX_PartType.Battery, false, 49, true)]
    [InlineData(QX_PartType.Battery, false, 50, false)]    // 50 + 50 buys a new one
    [InlineData(QX_PartType.Battery, true, 0, false)]      // not the last battery
    [InlineData(QX_PartType.Lamp, false, 49, true)]        // 49 + 100 < 150
    [InlineData(QX_PartType.Lamp, false, 50, false)]
    [InlineData(QX_PartType.Lamp, true, 0, false)]
    [InlineData(QX_PartType.Transformer, false, 0, false)] // the board plays without one
    public void The_last_battery_or_lamp_stays_when_the_refund_would_not_buy_another(QX_PartType type, bool second, int money, bool refused)
    {
        using var f = new PowerFixture(new PowerFixture.Options { Bin = true, Shop = true });
        var bin = f.Bin!;
        // The start-up battery is the board's one battery; lamps and transformers are added here.
        var part = type == QX_PartType.Battery ? f.Cell(0).slottedPart! : f.Grid.AddPart(type, 3, false)!.GetComponent<QX_Part>()!;
        if (second) f.Grid.AddPart(type, 1, false);
        f.Host.Step(2);
        var home = part.Transform.Position;
        var cell = part.attachedGridSlot;
        f.Money = money;
        int refund = type switch { QX_PartType.Battery => 50, QX_PartType.Lamp => 100, _ => 1000 };

        part.Transform.Position = bin.Transform.Position;
        f.Host.Step(2);
        Assert.Same(part, bin.toDiscardPart);
        f.Host.Tap(5f, 5f);
        f.Host.StepSeconds(1f);

        Assert.Equal(refused, part.IsAlive());
        if (refused)
        {
            Assert.Equal(money, f.Money);
            Assert.True(Vector3.Distance(home, part.Transform.Position) < 1e-3f, "the part went back where it came from");
            Assert.Same(cell, part.attachedGridSlot);
            string price = type == QX_PartType.Battery ? "100" : "150";
            Assert.Contains($"Your last {type.ToString().ToLowerInvariant()} stays: a new one costs {price}", f.World.Notices.Posted);
        }
        else
        {
            Assert.Equal(money + refund, f.Money);
            Assert.Empty(f.World.Notices.Posted);
        }
    }

    [Fact]
    public void A_second_zone_raises_the_price_the_bin_compares_with()
    {
        using var f = new PowerFixture(new PowerFixture.Options { Bin = true, Shop = true });
        f.Money = 500;
        f.Manager.zones[0].CheckUnlockStatus(); // battery now 2 × 100 × 2 = 400
        f.Host.Step();
        f.Money = 349; // 349 + 50 < 400
        var battery = f.Cell(0).slottedPart!;
        battery.Transform.Position = f.Bin!.Transform.Position;
        f.Host.Step(2);
        f.Host.Tap(5f, 5f);
        f.Host.Step(2);
        Assert.True(battery.IsAlive());
        Assert.Contains("Your last battery stays: a new one costs 400", f.World.Notices.Posted);
    }
}
