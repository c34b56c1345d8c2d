/*
 * Checks what a lamp pays and how long it stays lit, by calling SetIllumination directly in place
 * of pulses on a wire. Lighting a lamp pays at once and starts a one-second lit time; when that
 * ends the lamp goes dark, but canEmit stays true for a grace time that shrinks with level.
 * Lighting it again before the second is up starts the lit time over. The timing tests step to
 * just before and just after each limit, so they fail if it moves either way.
 */
using Engine;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

public class LampTests
{
    [Fact]
    public void Income_per_payout_rises_from_the_base_rate_to_two_and_a_half_times_it()
    {
        using var f = new CircuitFixture();
        var lamp = f.Add(QX_PartType.Lamp);
        int[] expected = [10, 11, 13, 15, 16, 18, 20, 21, 23, 25];
        for (int level = 1; level <= 10; level++)
        {
            lamp.SetCustomUpgradeLevel(level);
            Assert.Equal(expected[level - 1], lamp.CalculateIncomeRate());
        }
        // The loop left the lamp at level 10; with a top level of 1 there is no range to climb, so
        // it earns the base rate.
        lamp.maxLevel = 1;
        Assert.Equal(10, lamp.CalculateIncomeRate());
    }

    [Fact]
    public void One_lighting_pays_once_at_once_and_the_lamp_goes_dark_a_second_later()
    {
        using var f = new CircuitFixture();
        var lamp = f.Add(QX_PartType.Lamp, 2);
        var bulb = lamp.lampBulbMesh[0];
        int money = f.Gc.currentMoney;

        // Switching off a lamp that was never lit must not pay.
        lamp.SetIllumination(false);
        Assert.False(lamp.isEmitting);
        Assert.Equal(money, f.Gc.currentMoney);

        lamp.SetIllumination(true);
        // No frame has run since the call, so the payout happens inside SetIllumination; 11 is the
        // level 2 rate.
        Assert.Equal(money + 11, f.Gc.currentMoney);
        Assert.True(lamp.isEmitting && lamp.canEmit && lamp.canGenerateIncome);
        Assert.Equal(lamp.lampLitMat.Color, bulb.Material.Color);
        Assert.All(lamp.lampBulbMesh, b => Assert.Equal(lamp.lampLitMat.Color, b.Material.Color)); // every bulb
        Assert.Equal("+11", lamp.incomeFXTxt!.Text);
        Assert.True(lamp.incomeFXHolder!.ActiveSelf);
        Assert.Equal("IncomeTxt_Fade", lamp.incomeFXHolder.GetComponent<Animator>()!.CurrentState);
        Assert.True(lamp.CurrentVisual.GetComponentInChildren<ParticleEffect>()!.IsPlaying);

        f.Host.StepSeconds(0.95f);
        Assert.True(lamp.isEmitting);
        // This brings the total to 1.05 s, just past the lit second.
        f.Host.StepSeconds(0.1f);
        Assert.False(lamp.isEmitting);
        Assert.False(lamp.canGenerateIncome);
        // Level 2 has a grace of 5 - 4 / 9 = 4.56 s, so canEmit outlasts the light.
        Assert.True(lamp.canEmit, "still counted as earning for a while");
        Assert.Equal(lamp.lampUnlitMat.Color, bulb.Material.Color);
        Assert.All(lamp.lampBulbMesh, b => Assert.Equal(lamp.lampUnlitMat.Color, b.Material.Color));
        Assert.False(lamp.incomeFXHolder.ActiveSelf);
        // About 2.5 s after the lighting there is still one payout: a dark lamp's income loop adds
        // nothing.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(money + 11, f.Gc.currentMoney);
    }

    [Fact]
    public void A_lamp_lit_every_quarter_second_stays_lit_and_pays_once_per_lighting()
    {
        using var f = new CircuitFixture();
        var lamp = f.Add(QX_PartType.Lamp);
        int money = f.Gc.currentMoney;
        // Twelve lightings cover 3 s, three times the lit time, so the lamp stays lit only if each
        // one restarts the timer. Payouts follow the lightings, not the seconds: 12 × 10 = 120.
        for (int i = 0; i < 12; i++)
        {
            lamp.SetIllumination(true);
            f.Host.StepSeconds(0.25f);
            Assert.True(lamp.isEmitting);
        }
        Assert.Equal(money + 12 * 10, f.Gc.currentMoney);
        Assert.True(lamp.incomeLoop!.IsRunning);
    }

    [Theory]
    [InlineData(1, 5f)]
    [InlineData(10, 1f)]
    [InlineData(4, 5f - 4f / 3f)]
    public void A_dark_lamp_counts_as_earning_for_a_grace_time_by_level(int level, float grace)
    {
        using var f = new CircuitFixture();
        var lamp = f.Add(QX_PartType.Lamp, level);
        lamp.SetIllumination(true);
        f.Host.StepSeconds(1.05f);
        Assert.False(lamp.isEmitting);
        // The lamp went dark about 0.05 s before this step, so it ends near 0.05 s short of the
        // grace limit, and the next 0.15 s ends about 0.1 s past it.
        f.Host.StepSeconds(grace - 0.1f);
        Assert.True(lamp.canEmit);
        f.Host.StepSeconds(0.15f);
        Assert.False(lamp.canEmit);
        Assert.Equal(1, f.World.Log.Count("Lamp emmitance stopped"));
    }
}
