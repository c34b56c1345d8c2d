/*
 * Checks how IncomeRateCalculator works out the income per second on the small board of
 * PowerFixture. The rate is a boost factor times the pulse frequency (1 / travel time) times the
 * income of the lit lamps, rounded to one decimal. Two tests fill the list of active parts by hand
 * and call UpdateIncome themselves; the other docks real parts and lets the game run until the
 * display shows the rate.
 */
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Power;

public class IncomeRateTests
{
    /// <summary>
    /// The rows fit a boost of 2 plus 0.2 per active transformer level. Level 1 gives 2.2 × 1/3 ×
    /// 10 = 7.33, shown as 7.3; levels 2 and 3 give 3 × 1/3 × 10 = 10, the same as a single level
    /// 5.
    /// </summary>
    [Theory]
    // battery travel time per shot (0: none; -1: a battery whose socket has no wire), lit lamp income,
    // transformer levels that are active, one more inactive transformer?, expected rate
    [InlineData(3f, 10, new int[0], false, 6.7f)]
    [InlineData(3f, 10, new[] { 1 }, false, 7.3f)]
    [InlineData(3f, 10, new[] { 5 }, true, 10f)]
    [InlineData(3f, 10, new[] { 2, 3 }, false, 10f)]
    [InlineData(0f, 10, new int[0], false, 0f)]
    [InlineData(3f, 0, new int[0], false, 0f)]
    [InlineData(-1f, 10, new int[0], false, 0f)]
    public void The_rate_is_the_boost_factor_times_the_pulse_frequency_times_the_lit_lamps_income(
        float shotTime, int lampIncome, int[] activeTransformers, bool idleTransformer, float expected)
    {
        using var f = new PowerFixture();
        var calc = f.Income;
        calc.activeSlottedParts.Clear();
        if (shotTime != 0f)
        {
            var battery = f.Grid.AddPart(QX_PartType.Battery, 1, false)!.GetComponent<QX_Part>()!;
            // The empty socket has no electric path, so a battery there has no travel time to read
            // and adds nothing.
            battery.attachedCircuitSlot = shotTime > 0f ? f.BatterySocket : f.EmptySocket;
            f.Wire.travelTimePerShot = shotTime;
            calc.AddSlot(battery);
            // Added twice on purpose: the second call must change nothing, or the frequency would
            // double and the count at the end would be 2.
            calc.AddSlot(battery);
        }
        var lamp = f.Grid.AddPart(QX_PartType.Lamp, 1, false)!.GetComponent<QX_Part>()!;
        lamp.canEmit = lampIncome > 0;
        lamp.currentIncomeRate = lampIncome;
        calc.AddSlot(lamp);
        foreach (int level in activeTransformers)
        {
            var t = f.Grid.AddPart(QX_PartType.Transformer, level, false)!.GetComponent<QX_Part>()!;
            t.isTransformerActive = true;
            calc.AddSlot(t);
        }
        // Level 10 would raise the boost from 3 to 5 if an inactive transformer counted, so a
        // mistake here is easy to see.
        if (idleTransformer) calc.AddSlot(f.Grid.AddPart(QX_PartType.Transformer, 10, false)!.GetComponent<QX_Part>()!);

        calc.UpdateIncome();
        Assert.Equal(expected, calc.AverageIncomePerSecond);
        Assert.Equal(shotTime != 0f ? 1 : 0, calc.activeSlottedParts.FindAll(p => p.type == QX_PartType.Battery).Count);
    }

    [Fact]
    public void The_hud_shows_the_rate_at_start_then_every_second_and_keeps_it_when_the_sockets_empty()
    {
        using var f = new PowerFixture();
        var text = f.Ui.incomeRateTxt!;
        Assert.Equal("0/s", text.Text);

        f.Dock(f.LampSocket, QX_PartType.Lamp, 1);
        f.Dock(f.BatterySocket, QX_PartType.Battery, 1);
        // Level 1 on a loop of 12: a pulse every 3 s; the lamp earns 10 a lighting: 2 × 1/3 × 10.
        Assert.True(f.Host.StepUntil(() => text.Text == "6/s", 8 * 60));
        Assert.Equal(6.7f, f.Income.AverageIncomePerSecond);
        Assert.True(f.World.Log.Contains("Sum of reciprocals - "));
        Assert.True(f.World.Log.Contains("Sum of times - 3"));
        Assert.True(f.World.Log.Contains("Sum of reciprocals - 0.33333334")); // 1 / 3 in single precision

        // Every part out of its socket: the last rate stays on display.
        foreach (var slot in f.Manager.slots)
            if (slot.slottedPart is { } p) slot.RemoveAttachedItem(p);
        Assert.Empty(f.Income.activeSlottedParts);
        // Long enough for at least two of the updates that come every second, so the old text has
        // outlived them.
        f.Host.StepSeconds(2.5f);
        Assert.Equal("6/s", text.Text);
    }

    [Fact]
    public void A_destroyed_part_is_dropped_one_per_update_and_ends_that_scan()
    {
        using var f = new PowerFixture();
        var calc = f.Income;
        calc.activeSlottedParts.Clear();
        var gone = f.Grid.AddPart(QX_PartType.Lamp, 1, false)!.GetComponent<QX_Part>()!;
        var battery = f.Grid.AddPart(QX_PartType.Battery, 1, false)!.GetComponent<QX_Part>()!;
        f.Wire.travelTimePerShot = 3f;
        var lamp = f.Grid.AddPart(QX_PartType.Lamp, 1, false)!.GetComponent<QX_Part>()!;
        lamp.canEmit = true;
        lamp.currentIncomeRate = 10;
        calc.activeSlottedParts.AddRange([gone, battery, lamp]);
        gone.RemovePart();
        f.Host.Step();
        battery.attachedCircuitSlot = f.BatterySocket; // its cell docked it meanwhile

        calc.UpdateIncome();
        // The destroyed lamp is first in the list, so the scan ends before the battery and the
        // live lamp are read and the rate is 0. With nothing left to drop, the next call reads
        // both and gives 2 × 1/3 × 10.
        Assert.Equal([battery, lamp], calc.activeSlottedParts);
        Assert.Equal(0f, calc.AverageIncomePerSecond);
        calc.UpdateIncome();
        Assert.Equal(6.7f, calc.AverageIncomePerSecond);
        // Removing a part that is no longer in the list must leave the other two in place.
        calc.RemoveSlot(gone);
        Assert.Equal(2, calc.activeSlottedParts.Count);
    }
}
