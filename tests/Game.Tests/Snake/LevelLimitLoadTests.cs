using System.Diagnostics;
using System.Linq;
using Game.Snake;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Snake;

/// <summary>
/// A level at every stated limit at once still builds and plays. The time it takes is written to
/// the test output to be read, not asserted: a loaded machine must not fail the run.
/// </summary>
public sealed class LevelLimitLoadTests(ITestOutputHelper output)
{
    public static TheoryData<bool> Spots => new() { false, true };

    [Theory]
    [MemberData(nameof(Spots))]
    public void A_level_at_every_limit_builds_and_plays(bool oneSpot)
    {
        string json = LevelFileTests.Sized(length: 5000, points: 500, cars: 200, blocks: 100, walls: 100, endBlocks: 30, oneSpot: oneSpot);
        var clock = Stopwatch.StartNew();
        Assert.True(RunnerLevelFile.TryParse(json, "limits.json", out var level, out var error), error);
        double read = clock.Elapsed.TotalSeconds;

        using var f = new RunnerFixture(() => level!);
        double built = clock.Elapsed.TotalSeconds;
        f.TapStart();
        f.Host.Step(10);
        double played = clock.Elapsed.TotalSeconds;
        output.WriteLine($"{(oneSpot ? "all at one spot" : "spread")}: read {read:0.000} s, built and 3 frames {built - read:0.000} s, 10 frames of play {played - built:0.000} s");

        Assert.Equal(200, f.World.Components<VZ_Car>().Count(c => c.Alive));
        Assert.Equal(100 + 30, f.World.Components<VZ_Obstacle>().Count(b => b.Alive));
        Assert.Equal(100, f.World.Components<WallTrigger>().Count(w => w.Alive));
        Assert.True(f.Snake.headPoint.Transform.Position.Z > 3f);
    }
}
