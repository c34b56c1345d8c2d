/*
 * Covers the two ways money moves on the board: buying parts with the shop buttons and getting a
 * refund from the bin. Each test turns on just the piece it needs through the fixture options,
 * sets the money directly and steps the host so buttons and overlaps catch up before it taps. The
 * grid has six cells and the start-up battery holds one, so the slot counts start from 1.
 */
using System.Linq;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Power;

public class ShopTests
{
    [Fact]
    public void A_shop_button_is_usable_from_exactly_its_price_and_buys_one_part_into_the_grid()
    {
        using var f = new PowerFixture(new PowerFixture.Options { Shop = true });
        var lampButton = f.Shop[1];
        Assert.Equal("150", lampButton.costTxt!.Text);
        Assert.Equal("1,500", f.Shop[2].costTxt!.Text);
        f.Money = 99; // below every price
        // The button is checked against the new amount during a step, so setting Money alone is
        // not enough.
        f.Host.Step();
        Assert.False(lampButton.button.Interactable);
        f.TapUi(lampButton.button);
        // The tap on the disabled button bought nothing; the one used slot is the start-up
        // battery's.
        Assert.Equal(1, f.Grid.usedSlots);
        Assert.False(f.Tutorial.tutBlocks[2].ActiveSelf);

        // Exactly the price: the button must accept money equal to the cost, and the purchase then
        // leaves 0.
        f.Money = 150;
        f.Host.Step();
        Assert.True(lampButton.button.Interactable);
        Assert.True(f.Tutorial.tutBlocks[2].ActiveSelf, "an affordable button shows the buy prompt");

        // Drops earlier haptic calls, so the last preset read below comes from this purchase.
        f.World.Haptics.Clear();
        f.TapUi(lampButton.button);
        Assert.Equal(0, f.Money);
        Assert.Equal(2, f.Grid.usedSlots);
        var bought = f.Grid.addedParts[1];
        // Bought parts are level 1 and take the next free cell, index 1, since the battery sits in
        // cell 0.
        Assert.Equal((QX_PartType.Lamp, 1, 1), (bought.part.type, bought.part.partLevel, bought.gridIndex));
        Assert.Contains("buy", f.World.Audio.Recording.PlayedClips());
        Assert.Equal(HapticPreset.LightImpact, f.World.Haptics.CallsOf(HapticCallKind.Preset).Last().Preset);
        Assert.True(f.Settings.HasKey("TutBuy"));
        Assert.False(f.Tutorial.tutBlocks[2].ActiveSelf);
        Assert.True(f.Tutorial.tutBlocks[3].ActiveSelf, "the merge prompt follows the first purchase");
    }

    [Fact]
    public void A_press_with_a_full_grid_creates_nothing_and_charges_nothing()
    {
        using var f = new PowerFixture(new PowerFixture.Options { Shop = true });
        // Five more batteries plus the start-up one fill all six cells.
        for (int i = 0; i < 5; i++) f.Grid.AddPart(QX_PartType.Battery, 1, false);
        // Well above the 1,500 price, so a refusal can only be due to the full grid.
        f.Money = 10_000;
        f.Host.Step(2);
        int parts = f.Parts.Count;
        f.TapUi(f.Shop[2].button);
        Assert.Equal(10_000, f.Money);
        Assert.Equal(parts, f.Parts.Count);
        Assert.Equal(6, f.Grid.usedSlots);
    }

    /// <summary>
    /// The two Lamp rows differ only in level, 1 and 10, and both refund 100.
    /// </summary>
    [Theory]
    [InlineData(QX_PartType.Battery, 1, 50)]
    [InlineData(QX_PartType.Lamp, 1, 100)]
    [InlineData(QX_PartType.Lamp, 10, 100)]
    [InlineData(QX_PartType.Transformer, 4, 1000)]
    public void The_bin_refunds_by_type_whatever_the_level(QX_PartType type, int level, int refund)
    {
        using var f = new PowerFixture(new PowerFixture.Options { Bin = true });
        var bin = f.Bin!;
        // A start other than zero shows that the refund is added and does not replace the balance:
        // a battery gives 7 + 50 = 57.
        f.Money = 7;
        var part = f.Grid.AddPart(type, level, false)!.GetComponent<QX_Part>()!;
        f.Host.Step(2);

        // A release with nothing over the bin discards nothing.
        f.Host.Tap(5f, 5f);
        Assert.True(part.IsAlive());
        Assert.Equal(7, f.Money);

        part.Transform.Position = bin.Transform.Position;
        // The bin notices the part during these steps and keeps it in toDiscardPart until a
        // release.
        f.Host.Step(2);
        Assert.Same(part, bin.toDiscardPart);
        int used = f.Grid.usedSlots;
        // Same screen point as the earlier tap that discarded nothing: what counts is the part the
        // bin holds, not where the pointer is released.
        f.Host.Tap(5f, 5f);
        Assert.False(part.IsAlive());
        Assert.Equal(7 + refund, f.Money);
        // The binned part must give its grid cell back, or the grid would fill up with parts that
        // no longer exist.
        Assert.Equal(used - 1, f.Grid.usedSlots);
        Assert.Equal("+" + refund, bin.incomeFXTxt!.Text);
        Assert.True(bin.incomeFX!.ActiveSelf);
        f.Host.StepSeconds(1f);
        Assert.False(bin.incomeFX.ActiveSelf);
    }
}
