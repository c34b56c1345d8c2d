using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Circuit;

/// <summary>Ten minutes of random play from a fresh install: no money, the start-up battery and lamp.</summary>
public sealed class FreshSaveSoakTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_from_a_fresh_save_keeps_the_board_whole_and_its_save_loads_back(int seed) =>
        CircuitSoak.Play(seed, null, output);
}
