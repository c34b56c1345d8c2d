using System;
using System.IO;
using System.Text.Json;
using Engine;
using Game.Snake;
using Game.Tests.Snake;
using Xunit;

namespace Game.Tests.Safety;

/// <summary>
/// The runner's progress (level, levels played, money) is on disk once a level ends, and the quit
/// saves it wherever the player is: leaving the panels or a run any way but NEXT loses nothing.
/// </summary>
public sealed class RunnerProgressSaveTests
{
    private const int StoredMoney = 50;

    private static void Stored(SettingsStore s)
    {
        s.SetInt("currentLevel", 1);
        s.SetInt("progressedLevels", 1);
        s.SetInt("currentMoney", StoredMoney);
        s.SetInt("highScore", 0);
    }

    // A level-1 car 15 units ahead pays 20 coins when eaten; nothing else on the road but what the case adds.
    private static RunnerFixture Runner(Action<RunnerLevel> setup) => new(() =>
    {
        var level = RunnerFixture.Straight();
        level.cars.Add(new CarEntry { distance = 15, x = 0, eatIndex = 1, speed = 0 });
        setup(level);
        return level;
    }, Stored);

    public enum Ending { Treasure, DeathAtTheEndRow, GameOver }

    private static RunnerFixture Play(Ending ending)
    {
        var f = Runner(l =>
        {
            switch (ending)
            {
                case Ending.Treasure:
                    l.endZone = new EndZoneEntry { distance = 30, blocks = 2, hp = [1, 1], spacing = 4 };
                    l.treasure = new TreasureEntry { distance = 50 };
                    break;
                case Ending.DeathAtTheEndRow:
                    l.endZone = new EndZoneEntry { distance = 30, blocks = 1, hp = [5], spacing = 4 };
                    break;
                case Ending.GameOver:
                    l.blocks.Add(new BlockEntry { distance = 30, x = 0, hp = 9, width = 10 });
                    break;
            }
        });
        f.Snake.Grow(2, false); // size 5 after the car: breaks both 1s and lives, spends itself on a 5, dies on a 9
        f.TapStart();
        var ui = f.Ui;
        Assert.True(f.Host.StepUntil(() => ui.levelCompleteScorePanel!.ActiveSelf || ui.gameOverPanel!.ActiveSelf, 900));
        Assert.Equal(ending == Ending.GameOver, ui.gameOverPanel!.ActiveSelf);
        return f;
    }

    // Money and level as each ending leaves them: 50 stored, 20 for the car; the treasure adds its
    // 500 bonus plus 3 × 20 (two end blocks hand over ×3) and the next level; death at the end row
    // pays the run's 20 coins again at ×1; game over pays nothing more.
    public static TheoryData<Ending, int, int> Endings => new()
    {
        { Ending.Treasure, StoredMoney + 20 + 500 + 3 * 20, 2 },
        { Ending.DeathAtTheEndRow, StoredMoney + 20 + 20, 1 },
        { Ending.GameOver, StoredMoney + 20, 1 },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_end_of_a_level_is_on_disk_before_the_panel_is_left(Ending ending, int money, int level)
    {
        using var f = Play(ending);
        f.Host.Step(30); // the panel stays up; the player does not tap NEXT

        Assert.Equal((money, level, level), (f.Gc.currentMoney, f.Gc.currentLevel, f.Gc.progressedLevels));
        // A kill now keeps what the settings file holds.
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(f.DataDir, SettingsStore.FileName))))
        {
            var root = doc.RootElement;
            Assert.Equal((money, level, level),
                (root.GetProperty("currentMoney").GetInt32(), root.GetProperty("currentLevel").GetInt32(), root.GetProperty("progressedLevels").GetInt32()));
        }
        f.Start();
        Assert.Equal((money, level, level), (f.Gc.currentMoney, f.Gc.currentLevel, f.Gc.progressedLevels));
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_quit_on_the_panel_keeps_the_level_s_progress(Ending ending, int money, int level)
    {
        using var f = Play(ending);
        f.Host.Quit();
        f.Start();
        Assert.Equal((money, level, level), (f.Gc.currentMoney, f.Gc.currentLevel, f.Gc.progressedLevels));
    }

    [Fact]
    public void A_quit_during_a_run_keeps_the_coins_already_earned()
    {
        using var f = Runner(_ => { });
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => f.Snake.growIndex == 3, 300)); // the car is eaten
        f.Host.Step(10);
        Assert.True(f.Snake.IsMoving);
        f.Host.Quit();
        f.Start();
        Assert.Equal(StoredMoney + 20, f.Gc.currentMoney);
        Assert.Equal(1, f.Gc.currentLevel);
    }
}
