using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Circuit;

/// <summary>Ten minutes of random play with 30,000 saved: both zones, a full grid and merges up the levels.</summary>
public sealed class LargePurseSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    public void Random_play_with_money_for_every_zone_keeps_the_board_whole_and_its_save_loads_back(int seed) =>
        CircuitSoak.Play(seed, CircuitSoak.Purse(30_000), output, busy: true);
}
