using System;
using System.Collections.Concurrent;
using System.Linq;
using System.Threading.Tasks;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake.Play;

/// <summary>
/// Every shipped level played whole, by the game's scripted player and by adversarial and
/// seeded random ones, each frame watched as a player would (<see cref="PlayWatch"/>).
/// </summary>
public sealed class RunnerPlayTests
{
    public static TheoryData<string> Levels() => new(RunnerLevelFile.Shipped);

    /// <summary>Random runs per level; their seeds are the level's number times 1000 plus 0..n-1.</summary>
    private const int RandomRunsPerLevel = 22;

    private static string? PlayOnce(string file, RunnerPilot pilot, string label)
    {
        using var f = new RunnerFixture(() => RunnerLevelFile.LoadShipped(file));
        f.World.InputSource = pilot;
        int maxFrames = (int)(f.Road.Length / f.Snake.initSpeed * 60f * 2f) + 900;
        int level = f.Gc.currentLevel;
        return PlayWatch.Play(f.Host, label, () => f.Snake.isDead || f.Gc.currentLevel != level, maxFrames);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_scripted_player_plays_every_level_without_a_fault(string file) =>
        Assert.Null(PlayOnce(file, new RunnerAutoPilot(), $"{file}, scripted player"));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Adversarial_pilots_play_every_level_without_a_fault(string file)
    {
        var faults = new ConcurrentBag<string>();
        Parallel.ForEach(System.Enum.GetValues<Aim>(), aim =>
        {
            if (PlayOnce(file, new TargetPilot(aim), $"{file}, {aim}") is { } fault) faults.Add(fault);
        });
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Seeded_random_steering_plays_every_level_without_a_fault(string file)
    {
        int first = LevelNumber(file) * 1000;
        var faults = new ConcurrentBag<string>();
        Parallel.For(first, first + RandomRunsPerLevel, seed =>
        {
            if (PlayOnce(file, new RandomPilot(seed), $"{file}, random seed {seed}") is { } fault) faults.Add(fault);
        });
        Assert.True(faults.IsEmpty, string.Join("\n", faults.OrderBy(x => x)));
    }

    private static int LevelNumber(string file) => int.Parse(file.AsSpan(5, 2), provider: System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void The_scripted_player_plays_the_runner_build_from_the_loader_through_every_level()
    {
        // As --autoplay plays: start taps, runs, and NEXT on each level-complete screen.
        using var f = new BuildFixture(GameBuilds.Runner);
        f.World.InputSource = new RunnerAutoPilot { PlaysOn = true };
        int levels = RunnerLevelFile.Shipped.Length;
        var fault = PlayWatch.Play(f.Host, "runner build, scripted player",
            () => Game.Frame.GameController.Instance.progressedLevels > levels, 60_000);
        Assert.Null(fault);
        Assert.Equal(levels + 1, Game.Frame.GameController.Instance.currentLevel);
    }

    [Fact]
    public void The_watch_sees_a_snake_running_on_at_size_zero()
    {
        // The fault the watch is for: size 0 without the death that must follow it.
        using var f = new RunnerFixture();
        f.World.InputSource = new RunnerAutoPilot();
        f.Host.Step(30);
        f.Snake.growIndex = 0;
        var fault = PlayWatch.Play(f.Host, "forced", () => false, 5);
        Assert.NotNull(fault);
        Assert.Contains("size 0 and still running", fault);
    }
}
