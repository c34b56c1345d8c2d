/*
 * Checks the pure level functions of CircuitTuning against hand-worked figures, with no board or
 * host running. Most curves are straight lines from a value at level 1 to a value at a top level,
 * so a row is start + span × (level - 1) / (top - 1). Some take the part's own top level, others
 * run over ten levels whatever the part; the last test pins that difference and the clamping at
 * both ends.
 */
using Game.Circuit;
using Xunit;

namespace Game.Tests.Circuit;

/// <summary>The level curves against the figures of the game's tables, worked out by hand.</summary>
public class CircuitTuningTests
{
    /// <summary>
    /// The factor climbs from 1 to 2.5 over nine steps and the fraction is dropped: level 2 gives
    /// 10 × (1 + 1.5 / 9) = 11.67, paid as 11, and level 4 gives exactly 15.
    /// </summary>
    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 11)]
    [InlineData(3, 13)]
    [InlineData(4, 15)]
    [InlineData(5, 16)]
    [InlineData(6, 18)]
    [InlineData(7, 20)]
    [InlineData(8, 21)]
    [InlineData(9, 23)]
    [InlineData(10, 25)]
    public void A_lamp_earns_its_base_rate_at_level_1_and_two_and_a_half_times_it_at_the_top(int level, int income) =>
        Assert.Equal(income, CircuitTuning.LampIncomePerPayout(10, level, 10));

    /// <summary>
    /// Speed is 2 + 6 × (level - 1) / 9. Pulses are 2 + 4 × (level - 1) / 9 rounded down, so level
    /// 3 has 2.89, which is 2, and level 4 has 3.33, which is 3. Level 12 is held at the level 10
    /// values.
    /// </summary>
    [Theory]
    // battery level, pulse speed, pulses on the wire
    [InlineData(1, 2f, 2)]
    [InlineData(2, 8f / 3f, 2)]
    [InlineData(3, 10f / 3f, 2)]
    [InlineData(4, 4f, 3)]
    [InlineData(5, 14f / 3f, 3)]
    [InlineData(6, 16f / 3f, 4)]
    [InlineData(7, 6f, 4)]
    [InlineData(8, 20f / 3f, 5)]
    [InlineData(9, 22f / 3f, 5)]
    [InlineData(10, 8f, 6)]
    [InlineData(12, 8f, 6)]
    public void A_wire_runs_faster_and_carries_more_pulses_with_its_batterys_level(int level, float speed, int pulses)
    {
        Assert.Equal(speed, CircuitTuning.WireSpeedAt(level), 5);
        Assert.Equal(pulses, CircuitTuning.WirePulsesAt(level));
    }

    /// <summary>
    /// Level 3 of 5 is halfway: 1.2 + 0.8 × 2 / 4 = 1.6. With a top level of 1 there are no steps
    /// to divide by, and the start value must come out.
    /// </summary>
    [Theory]
    // level, part's top level, amplification
    [InlineData(1, 10, 1.2f)]
    [InlineData(5, 10, 1.2f + 0.8f * 4f / 9f)]
    [InlineData(10, 10, 2.0f)]
    [InlineData(3, 5, 1.6f)]
    [InlineData(1, 1, 1.2f)]
    public void A_transformer_boosts_from_1_2_to_2_0_over_its_own_levels(int level, int maxLevel, float amplification) =>
        Assert.Equal(amplification, CircuitTuning.TransformerAmplification.At(level, maxLevel), 5);

    /// <summary>
    /// The bonus is no ten-level line: it adds 0.2 a level and stops at 1.0 from level 5 on.
    /// </summary>
    [Theory]
    // level, pulse size, dark lamp's grace seconds, active transformer's income bonus
    [InlineData(1, 1f, 5f, 0.2f)]
    [InlineData(2, 1f + 0.5f / 9f, 5f - 4f / 9f, 0.4f)]
    [InlineData(3, 1f + 1f / 9f, 5f - 8f / 9f, 0.6f)]
    [InlineData(4, 1f + 1.5f / 9f, 5f - 12f / 9f, 0.8f)]
    [InlineData(5, 1f + 2f / 9f, 5f - 16f / 9f, 1.0f)]
    [InlineData(7, 1f + 3f / 9f, 5f - 24f / 9f, 1.0f)]
    [InlineData(10, 1.5f, 1f, 1.0f)]
    public void Fixed_ten_level_curves_and_the_transformer_bonus(int level, float scale, float grace, float bonus)
    {
        Assert.Equal(scale, CircuitTuning.PulseScale.At(level), 5);
        Assert.Equal(grace, CircuitTuning.LampGraceSeconds(level), 5);
        Assert.Equal(bonus, CircuitTuning.TransformerIncomeBonus.At(level), 5);
    }

    [Fact]
    public void The_fixed_curves_ignore_the_parts_top_level_and_clamp_outside_their_range()
    {
        // Scaled to a top level of 5, level 4 would give 5 - 4 × 3 / 4 = 2 s; the fixed curve
        // gives 5 - 4 × 3 / 9 = 3.67 s.
        Assert.Equal(CircuitTuning.LampGraceSeconds(4), CircuitTuning.LampGrace.At(4, maxLevel: 5));
        Assert.Equal(5f, CircuitTuning.LampGraceSeconds(0));
        Assert.Equal(1f, CircuitTuning.LampGraceSeconds(15));
        Assert.Equal(25, CircuitTuning.LampIncomePerPayout(10, 14, 10));
    }
}
