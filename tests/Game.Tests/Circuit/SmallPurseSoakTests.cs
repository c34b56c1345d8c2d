using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Circuit;

/// <summary>Ten minutes of random play with 2,000 saved from an earlier session: parts to buy and the first zone.</summary>
public sealed class SmallPurseSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_play_with_money_for_the_first_zone_keeps_the_board_whole_and_its_save_loads_back(int seed) =>
        CircuitSoak.Play(seed, CircuitSoak.Purse(2_000), output);
}
