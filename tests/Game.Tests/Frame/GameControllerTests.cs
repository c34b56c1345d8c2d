/*
 * Checks how the game controller reads and saves progress, limits money and picks the next scene.
 * Several tests write settings through the fixture's stored callback, so the values are in place
 * when the game launches. ReachLevel then lets the loader forward to a level, after which the
 * tests set the controller's fields directly. LoadNextLevel chooses a scene that becomes active
 * with the next host step, so it is read after that step. Build index 0 is the loader, which
 * leaves levels 1 to N−1 in a build of N scenes.
 */
using System.Linq;
using Engine;
using Game.Frame;
using Xunit;

namespace Game.Tests.Frame;

public class GameControllerTests
{
    [Fact]
    public void A_fresh_install_creates_the_progress_and_forwards_to_level_1()
    {
        using var f = new FrameFixture();
        // The game is launched but not yet stepped, so the loader is still the active scene.
        Assert.Equal(0, f.World.Scenes.ActiveBuildIndex);
        f.ReachLevel();
        Assert.Equal(1, f.World.Scenes.ActiveBuildIndex);
        var s = f.Settings;
        // The default of -1 separates keys that were never written from money and high score,
        // which are written as 0.
        Assert.Equal([1, 1, 0, 0, 1], new[] { "currentLevel", "progressedLevels", "currentMoney", "highScore", "LastScene" }.Select(k => s.GetInt(k, -1)));
        // Neither switch is stored on a fresh install, yet both are on, so a missing key has to
        // mean on.
        Assert.False(s.HasKey("canSFX"));
        Assert.False(s.HasKey("canVibrate"));
        Assert.True(f.Manager.canSFX && f.Manager.canVibrate);
        Assert.Equal("LEVEL 1", f.Ui.levelText!.Text);
        Assert.Equal(60, f.World.Time.TargetFrameRate);
        Assert.Equal(new System.Numerics.Vector3(0, -10, 0), f.World.Physics.Gravity);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, false)] // anything but 1 is off
    public void A_stored_sound_switch_is_applied_and_logged(int stored, bool on)
    {
        using var f = new FrameFixture(stored: s => s.SetInt("canSFX", stored));
        f.ReachLevel();
        Assert.Equal(on, f.Manager.canSFX);
        // The button's second child marks the off state, so it shows exactly when sound is off.
        Assert.Equal(!on, f.Ui.sfxBtn!.Transform.GetChild(1).Object.ActiveSelf);
        Assert.True(f.World.Log.Contains(stored.ToString(), LogLevel.Error));
        Assert.True(f.Manager.canVibrate);
    }

    [Fact]
    public void Stored_progress_is_read_and_the_loader_goes_to_the_last_scene()
    {
        // The level number 3 and the last scene 2 differ, which shows that the loader follows
        // LastScene and not currentLevel.
        using var f = new FrameFixture(scenes: 4, stored: s =>
        {
            s.SetInt("currentLevel", 3); s.SetInt("progressedLevels", 3); s.SetInt("currentMoney", 250);
            s.SetInt("highScore", 7); s.SetInt("LastScene", 2); s.SetInt("canVibrate", 0);
        });
        f.ReachLevel();
        Assert.Equal(2, f.World.Scenes.ActiveBuildIndex);
        Assert.Equal((3, 3, 250, 7), (f.Gc.currentLevel, f.Gc.progressedLevels, f.Gc.currentMoney, f.Gc.highScore));
        Assert.False(f.Manager.canVibrate);
        Assert.True(f.Ui.vibrationBtn!.Transform.GetChild(1).Object.ActiveSelf);
        Assert.Equal("250", f.Ui.totalMoneyTxt!.Text);
    }

    [Theory]
    [InlineData(0)]   // the loader itself
    [InlineData(9)]   // outside the build
    [InlineData(-3)]
    public void A_stored_last_scene_that_is_not_a_level_loads_level_1(int stored)
    {
        using var f = new FrameFixture(scenes: 3, stored: s => s.SetInt("LastScene", stored));
        f.ReachLevel();
        Assert.Equal(1, f.World.Scenes.ActiveBuildIndex);
        // Falling back to level 1 is not silent: a warning has to name the setting.
        Assert.True(f.World.Log.Contains("LastScene", LogLevel.Warning));
        Assert.Equal(1, f.Settings.GetInt("LastScene")); // level 1 recorded itself
    }

    [Fact]
    public void The_loader_never_records_itself()
    {
        using var f = new FrameFixture(scenes: 3, stored: s => s.SetInt("LastScene", 2));
        f.Host.Step(1); // loader's SDK ready
        // A loader that recorded its own index would have left 0 here.
        Assert.Equal(2, f.Settings.GetInt("LastScene"));
    }

    [Theory]
    [InlineData(9_999_990, 100, 9_999_999, "10.00mn")]
    [InlineData(9_999_999, 1, 9_999_999, "10.00mn")]
    [InlineData(50, -80, 0, "0")]
    [InlineData(50, -50, 0, "0")]
    [InlineData(50, 25, 75, "75")]
    [InlineData(0, int.MaxValue, 9_999_999, "10.00mn")]
    [InlineData(10, int.MinValue, 0, "0")]
    public void Money_is_clamped(int start, int income, int expected, string shown)
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        // The sum is tried by two routes, the controller and the UI, and both must keep money
        // between 0 and 9,999,999: 9,999,990 + 100 stops at the top and 50 − 80 stops at 0.
        f.Gc.currentMoney = start;
        f.Gc.IncrementMoney(income);
        Assert.Equal(expected, f.Gc.currentMoney);
        f.Gc.currentMoney = start;
        f.Ui.IncrementMoney(income, 0);
        Assert.Equal(expected, f.Gc.currentMoney);
        // The label catches up over the following frames, so it gets 40 of them. At the cap it
        // rounds to two decimals of a million, which is why 9,999,999 reads 10.00mn.
        f.Host.Step(40);
        Assert.Equal(shown, f.Ui.totalMoneyTxt!.Text);
    }

    /// <summary>
    /// With N = 6, progress 5 is still below N and leads to currentLevel's scene, 4. From N on the
    /// levels repeat and currentLevel goes back to 1: progress N itself gives scene 2, and other
    /// values give the remainder by N, as in 8 → 2 and 11 → 5. Multiples such as 12 leave remainder
    /// 0, the loader's index, and go to scene 1 instead.
    /// </summary>
    [Theory]
    // progressed, replay, active scene, expected scene, expected currentLevel (N = 6, currentLevel 4)
    [InlineData(5, GameController.ReplayStates.Loop, 1, 4, 4)]
    [InlineData(6, GameController.ReplayStates.Loop, 1, 2, 1)]
    [InlineData(7, GameController.ReplayStates.Loop, 1, 1, 1)]
    [InlineData(8, GameController.ReplayStates.Loop, 1, 2, 1)]
    [InlineData(11, GameController.ReplayStates.Loop, 1, 5, 1)]
    [InlineData(12, GameController.ReplayStates.Loop, 3, 1, 1)] // a multiple of N other than N: level 1
    [InlineData(18, GameController.ReplayStates.Loop, 3, 1, 1)]
    public void The_next_scene_follows_the_replay_rules(int progressed, GameController.ReplayStates replay, int active, int expected, int level)
    {
        using var f = new FrameFixture(scenes: 6, stored: s => s.SetInt("LastScene", active));
        f.ReachLevel();
        Assert.Equal(active, f.World.Scenes.ActiveBuildIndex);
        f.Gc.replayState = replay;
        // The fields are set after the level is reached, because loading fills them from the
        // settings.
        f.Gc.currentLevel = 4;
        f.Gc.progressedLevels = progressed;
        f.Gc.LoadNextLevel();
        // The level number changes within the call itself, one step ahead of the scene.
        Assert.Equal(level, f.Gc.currentLevel);
        f.Host.Step();
        Assert.Equal(expected, f.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Random_replay_never_draws_the_active_scene_the_loader_or_level_1()
    {
        using var f = new FrameFixture(scenes: 6, stored: s => s.SetInt("LastScene", 3));
        f.ReachLevel();
        var seen = new System.Collections.Generic.HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            int before = f.World.Scenes.ActiveBuildIndex;
            // Set again in each round, because the previous load brought in a new controller with
            // values of its own.
            f.Gc.replayState = GameController.ReplayStates.Random;
            f.Gc.progressedLevels = 6;
            f.Gc.LoadNextLevel();
            f.Host.Step();
            int now = f.World.Scenes.ActiveBuildIndex;
            Assert.NotEqual(before, now);
            Assert.InRange(now, 2, 5);
            seen.Add(now);
            f.Host.Step(); // the new scene's controller gets its SDK ready
        }
        // Scenes 2 to 5 can come up over time, though the active one is left out of each draw;
        // forty draws are ample for all four to appear.
        Assert.Equal(4, seen.Count);
    }

    /// <summary>
    /// With 3 scenes and scene 2 active, leaving out the loader, level 1 and the active scene
    /// leaves nothing to draw, and with 2 scenes there is nothing above level 1 at all. Level 1 is
    /// the way out, since redrawing until a scene fits would not end.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(2, 1)]
    public void Random_replay_in_a_small_build_loads_level_1(int scenes, int active)
    {
        using var f = new FrameFixture(scenes: scenes, stored: s => s.SetInt("LastScene", active));
        f.ReachLevel();
        f.Gc.replayState = GameController.ReplayStates.Random;
        f.Gc.progressedLevels = 9;
        f.Gc.LoadNextLevel();
        f.Host.Step();
        Assert.Equal(1, f.World.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void The_next_button_saves_buzzes_and_loads_the_next_level()
    {
        using var f = new FrameFixture(scenes: 4);
        f.ReachLevel();
        f.Gc.currentLevel = 2;
        f.Gc.progressedLevels = 2;
        f.Gc.currentMoney = 120;
        // Cleared just before the press, so Single below also proves that the button buzzes
        // exactly once.
        f.World.Haptics.Clear();
        f.Gc.OnNextButton();
        var buzz = Assert.Single(f.World.Haptics.CallsOf(HapticCallKind.Transient));
        Assert.Equal((0.5f, 1f), (buzz.Intensity, buzz.Sharpness));
        f.Host.Step();
        // Progress 2 is below the 4 scenes of this build, so currentLevel 2 is the scene that
        // loads.
        Assert.Equal(2, f.World.Scenes.ActiveBuildIndex);
        Assert.Equal(120, f.Settings.GetInt("currentMoney"));
        Assert.Equal(2, f.Settings.GetInt("currentLevel"));
    }

    [Fact]
    public void F1_restarts_the_level_and_F2_saves()
    {
        using var f = new FrameFixture(scenes: 3);
        f.ReachLevel();
        f.Gc.currentMoney = 77;
        f.Host.PressKey(Key.F2);
        f.Host.Step();
        Assert.Equal(77, f.Settings.GetInt("currentMoney"));
        // The old controller is kept to prove that F1 builds the scene anew: the instance differs
        // and the old one is no longer alive. The 77 is still there afterwards, F2 having stored
        // it.
        var before = f.Gc;
        f.World.Haptics.Clear();
        f.Host.PressKey(Key.F1);
        f.Host.Step(2);
        var buzz = Assert.Single(f.World.Haptics.CallsOf(HapticCallKind.Transient));
        Assert.Equal((0.5f, 1f), (buzz.Intensity, buzz.Sharpness));
        Assert.NotSame(before, GameController.Instance);
        Assert.False(before.IsAlive());
        Assert.Equal(1, f.World.Scenes.ActiveBuildIndex);
        Assert.Equal(77, f.Gc.currentMoney);
    }

    [Fact]
    public void Seconds_played_accumulate_in_the_shared_variable()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        // Reaching the level may already have added time, so the difference is measured: 60 frames
        // of 1/60 second add 1.
        float before = f.Gc.timeElapsed.Value;
        f.Host.Step(60);
        Assert.Equal(before + 1f, f.Gc.timeElapsed.Value, 3);
        // The field and the named asset must be one object, or other readers of the asset would
        // miss the time added here.
        Assert.Same(f.Gc.timeElapsed, f.World.Assets.Get<FloatVariable>("TimeElapsed"));
    }
}
