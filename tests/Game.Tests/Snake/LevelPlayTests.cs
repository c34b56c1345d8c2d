/*
 * Runs each shipped level file through the reader, then plays it headless from start to treasure
 * with the game's scripted pilot. Both theories take their cases from RunnerLevelFile.Shipped, so
 * a level added there is tested without a change here.
 */
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class LevelPlayTests
{
    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var f in RunnerLevelFile.Shipped) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_loads_and_validates(string file)
    {
        Assert.True(RunnerLevelFile.TryLoad(RunnerLevelFile.ShippedPath(file), out var level, out var error), error);
        Assert.NotNull(level!.endZone);
        Assert.NotNull(level.treasure);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_simple_scripted_player_reaches_the_treasure(string file)
    {
        using var f = new RunnerFixture(() => RunnerLevelFile.LoadShipped(file));
        var pilot = new RunnerAutoPilot();
        f.World.InputSource = pilot;
        // Read before the run, because finishing the level raises currentLevel and that change
        // ends the wait.
        int level = f.Gc.currentLevel;
        float length = f.Road.Length;
        // Seconds at the starting speed times 60 frames, with 60 % slack and 600 frames more: 400
        // units at speed 10 allow about 4440 frames.
        int maxFrames = (int)(length / f.Snake.initSpeed * 60f * 1.6f) + 600;
        // Death ends the wait as well, so the asserts below can tell a stuck snake from a dead
        // one.
        bool done = f.Host.StepUntil(() => f.Snake.isDead || f.Gc.currentLevel != level, maxFrames);
        var s = f.Snake;
        Assert.True(done, $"{file}: after {maxFrames} frames the snake is at {s.distanceTravelled:0} of {length:0}, size {s.growIndex}");
        Assert.False(s.isDead, $"{file}: died at distance {s.distanceTravelled:0} of {length:0}");
        Assert.Equal(level + 1, f.Gc.currentLevel);
        Assert.True(f.Ui.levelCompleteScorePanel!.ActiveSelf);
        Assert.True(s.coinsCollected >= VZ_UpgradesManager.BaseTreasureBonus);
    }
}
