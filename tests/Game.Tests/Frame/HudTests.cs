/*
 * Exercises the in-level HUD by running the game headless and checking what its labels, panels and
 * buttons show after an exact number of frames. Apart from the number-formatting theory, each test
 * builds a FrameFixture, calls ReachLevel before touching f.Ui, and then drives the controller by
 * direct calls or by simulated taps. Nothing moves between those calls until the host is stepped,
 * so the frame counts are part of what is being tested: at 60 frames a second, 30 steps are half a
 * second. Tests that press named buttons find them through FindButton, which sees just those on
 * show at that moment.
 */
using System.Numerics;
using Engine;
using Game.Frame;
using Xunit;

namespace Game.Tests.Frame;

public class HudTests
{
    /// <summary>
    /// The unit is picked from the raw amount before rounding, which is why 999,999 gives 999.999
    /// thousand and reads "1000.00k" instead of moving up to "1.00mn". Negative amounts are written
    /// out in full, so -2500 gets no suffix.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(-5, "-5")]
    [InlineData(-2500, "-2500")]
    [InlineData(1_000, "1.00k")]
    [InlineData(1_500, "1.50k")]
    [InlineData(999_999, "1000.00k")]
    [InlineData(1_000_000, "1.00mn")]
    [InlineData(2_500_000, "2.50mn")]
    [InlineData(9_999_999, "10.00mn")]
    public void Amounts_are_written_with_k_and_mn(int amount, string text) =>
        Assert.Equal(text, UIController.FormatAmount(amount));

    /// <summary>
    /// Both increments start in the same frame, so two count-ups overlap. The label must settle on
    /// the final balance of 1600, not on the 100 that the first one was heading for.
    /// </summary>
    [Fact]
    public void Concurrent_count_ups_end_on_the_latest_balance()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        f.Ui.IncrementMoney(100, 0);
        f.Ui.IncrementMoney(1500, 0);
        // The balance changes at once; only the label lags behind it.
        Assert.Equal(1600, f.Gc.currentMoney);
        // Ten frames fall inside the half-second count-up, when the label is enlarged to 70.
        // Thirty more take it past the end, where the size is back to 60.
        f.Host.Step(10);
        Assert.Equal(70f, f.Ui.totalMoneyTxt!.FontSize);
        f.Host.Step(30);
        Assert.Equal("1.60k", f.Ui.totalMoneyTxt.Text);
        Assert.Equal(60f, f.Ui.totalMoneyTxt.FontSize);
        f.Ui.IncrementMoney(-5000, 0); // more than the balance
        // The balance stops at 0 instead of going to -3400, and the label has to follow it down.
        f.Host.Step(40);
        Assert.Equal(0, f.Gc.currentMoney);
        Assert.Equal("0", f.Ui.totalMoneyTxt.Text);
    }

    [Fact]
    public void The_count_up_eases_over_half_a_second()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        // 600 stays under 1000, so the label is plain digits and int.Parse can read it on every
        // frame.
        f.Ui.IncrementMoney(600, 0);
        var seen = new System.Collections.Generic.List<int>();
        // The count-up takes 30 frames; two more show that the value holds after landing.
        for (int i = 0; i < 32; i++)
        {
            f.Host.Step();
            seen.Add(int.Parse(f.Ui.totalMoneyTxt!.Text));
        }
        // Never goes down, is short of the total before 0.5 s, and lands on it.
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // Index 25 is the 26th frame: t = 52/60, sin 78° = 0.978, so the counter shows 586.
        Assert.True(seen[25] < 600);
        Assert.Equal(600, seen[^1]);
        // Index 5 is the 6th frame: t = 0.2 and sin 18° = 0.309, giving 185. A linear count would
        // show 120 and fail the bound of 150.
        Assert.True(seen[5] > 600 * 0.25f, "the quarter sine starts fast");
        // After k frames t = 2k/60 and the counter shows 600 × sin(t × 90°), truncated.
        Assert.Equal(31, seen[0]);   // sin 3° = 0.052
        Assert.Equal(300, seen[9]);  // sin 30° = 0.5
        Assert.Equal(519, seen[19]); // sin 60° = 0.866
        Assert.Equal(600, seen[29]); // t = 1
    }

    [Fact]
    public void Stars_appear_at_half_a_second_and_then_every_fifth_of_a_second()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        f.Gc.LevelComplete(true, 2);
        Assert.True(f.Ui.levelCompleteStarsPanel!.ActiveSelf);
        Assert.True(f.Ui.confettiBurst!.IsPlaying);
        // The second child of each star slot is the part switched on when the star is earned. It
        // is looked up afresh on each call.
        SceneObject Star(int i) => f.Ui.endStarsHolder!.GetChild(i).GetChild(1).Object;
        // Stops one frame short of the 30th, so that a star arriving early fails as surely as one
        // arriving late.
        f.Host.Step(29);
        Assert.False(Star(0).ActiveSelf);
        f.Host.Step(1); // 0.5 s
        Assert.True(Star(0).ActiveSelf);
        f.Host.Step(11);
        Assert.False(Star(1).ActiveSelf);
        f.Host.Step(1); // 0.7 s
        Assert.True(Star(1).ActiveSelf);
        // A third star would be due at frame 54. By frame 102 it is still off, because the level
        // was completed with two.
        f.Host.Step(60);
        Assert.False(Star(2).ActiveSelf);
    }

    [Fact]
    public void The_score_panel_replaces_the_hud_and_game_over_too()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        Assert.True(f.Ui.hudPanel!.ActiveSelf);
        // The false flag selects the score panel; in the stars test above, completing with true
        // brings up the stars panel.
        f.Ui.ActivateLevelComplete(false, 3);
        Assert.False(f.Ui.hudPanel.ActiveSelf);
        Assert.True(f.Ui.levelCompleteScorePanel!.ActiveSelf);
        Assert.False(f.Ui.levelCompleteStarsPanel!.ActiveSelf);
        f.Ui.ActivateGameOverPanel();
        Assert.True(f.Ui.gameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void The_guide_button_shows_once_per_scene()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        var guide = f.Ui.guideBtn!;
        f.Ui.ActivateGuideButton();
        Assert.True(guide.ActiveSelf);
        // The closing animation is playing at 10.2 s and the button is gone by 10.6 s. Asking
        // again in the same scene then leaves it hidden.
        f.Host.StepSeconds(10.2f);
        Assert.Equal("Zem_Guide_Close", guide.GetComponent<Animator>()!.CurrentState);
        f.Host.StepSeconds(0.4f);
        Assert.False(guide.ActiveSelf);
        f.Ui.ActivateGuideButton();
        Assert.False(guide.ActiveSelf);
        f.Gc.CallRestart();
        // The restart needs frames to bring in the new scene. The button is then read from f.Ui
        // again, since the local still refers to the one from before.
        f.Host.Step(2);
        f.Ui.ActivateGuideButton(); // a new scene, a new chance
        Assert.True(f.Ui.guideBtn!.ActiveSelf);
    }

    [Fact]
    public void Praise_texts_wait_for_an_empty_holder_and_remove_themselves()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        var holder = f.Ui.expressionStaticHolder!;
        f.Ui.SpawnExpressionPositive();
        Assert.Equal(1, holder.ChildCount);
        var text = holder.GetChild(0).Object.GetComponent<UIText>()!;
        Assert.Contains(text.Text, f.Ui.expressionTextsPositive);
        Assert.NotEqual(f.Ui.expressionColors[^1], text.Color); // the last colour is never drawn
        // The holder still has the first text, so this call adds nothing. The negative text below
        // is added regardless, making two.
        f.Ui.SpawnExpressionPositive();
        Assert.Equal(1, holder.ChildCount);
        f.Ui.SpawnExpressionNegative(); // no holder check
        Assert.Equal(2, holder.ChildCount);
        Assert.Equal(new Color(1, 0, 0, 1), holder.GetChild(1).Object.GetComponent<UIText>()!.Color);
        // After 1.5 s both texts have removed themselves, and the empty holder accepts praise
        // again.
        f.Host.StepSeconds(1.5f);
        Assert.Equal(0, holder.ChildCount);
        f.Ui.SpawnExpressionPositive();
        Assert.Equal(1, holder.ChildCount);
    }

    [Fact]
    public void A_perfect_chain_walks_the_words_and_stays_on_the_last()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        var holder = f.Ui.expressionStaticHolder!;
        var words = f.Ui.expressionPerfectTexts;
        // Runs two calls past the end of the word list to show that the index stops at the last
        // word instead of wrapping or overrunning. No frame is stepped, so the newest text is the
        // holder's last child.
        for (int i = 0; i < words.Length + 2; i++)
        {
            f.Ui.SpawnStaticExpressionPositive(true);
            var last = holder.GetChild(holder.ChildCount - 1).Object;
            Assert.Equal(words[System.Math.Min(i, words.Length - 1)], last.GetComponent<UIText>()!.Text);
            Assert.Equal("ExpStatic_AppearPerfect", last.GetComponent<Animator>()!.CurrentState);
        }
        // A hit that is not perfect resets the counter, so the next perfect one starts again from
        // the first word.
        f.Ui.SpawnStaticExpressionPositive(false);
        Assert.Equal(0, f.Ui.perfectCounter);
        f.Ui.SpawnStaticExpressionPositive(true);
        Assert.Equal(words[0], holder.GetChild(holder.ChildCount - 1).Object.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Floating_cash_flies_grows_shrinks_and_is_capped()
    {
        using var f = new FrameFixture();
        f.ReachLevel();
        var holder = f.Ui.expressionStaticHolder!;
        f.Ui.SpawnPositiveCash(25, new Vector3(100, 100, 0), new Vector3(300, 500, 0), 1f);
        var cash = holder.GetChild(0).Object;
        Assert.Equal("25", cash.GetComponent<UIText>()!.Text);
        // The path is linear: a quarter of the way from (100, 100) to (300, 500) is (150, 200).
        f.Host.Step(14); // the first step ran at the spawn: t = 15/60 = 0.25
        Assert.Equal(0.75f, cash.Transform.LocalScale.X, 2);
        var mid = cash.GetComponent<RectTransform>()!.ScreenPosition;
        Assert.Equal(150f, mid.X, 0);
        Assert.Equal(200f, mid.Y, 0);
        f.Host.Step(30); // t = 0.75
        Assert.Equal(0.375f, cash.Transform.LocalScale.X, 2);
        // This makes 65 frames in all, past the 60 the flight takes, so the object has been
        // destroyed.
        f.Host.Step(20);
        Assert.False(cash.IsAlive());

        // All twelve are spawned without a step, so none can finish and make room; the last two
        // are dropped at the limit of ten.
        for (int i = 0; i < 12; i++) f.Ui.SpawnPositiveCash(1, Vector3.Zero, Vector3.One, 1f);
        Assert.Equal(10, holder.ChildCount);
        f.Ui.SpawnNegativeCash(5, Vector3.Zero, Vector3.One); // more than 2 children: nothing
        Assert.Equal(10, holder.ChildCount);
    }

    [Fact]
    public void A_tap_closes_the_start_panel_shows_the_hud_and_tells_listeners()
    {
        using var f = new FrameFixture(startPanel: true);
        f.ReachLevel();
        Assert.True(f.Ui.startPanel!.ActiveSelf);
        Assert.False(f.Ui.hudPanel!.ActiveSelf);
        // Counts calls instead of setting a flag, so a tap that raised the event twice would fail
        // too.
        int started = 0;
        f.Ui.onStartScreenDisabled.AddListener(() => started++);
        f.Host.Tap(270, 300);
        Assert.False(f.Ui.startPanel.ActiveSelf);
        Assert.True(f.Ui.hudPanel.ActiveSelf);
        Assert.Equal(1, started);
    }

    [Fact]
    public void Settings_switches_toggle_by_taps_and_persist_across_a_restart()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        f.TapUi(FindButton(f, "Menu"));
        Assert.True(f.Ui.settingsPanel!.ActiveSelf);
        f.TapUi(FindButton(f, "Sound"));
        Assert.False(f.Manager.canSFX);
        // The second child of the button is the mark shown while sound is off.
        Assert.True(f.Ui.sfxBtn!.Transform.GetChild(1).Object.ActiveSelf);
        f.TapUi(FindButton(f, "Vibration"));
        f.TapUi(FindButton(f, "Vibration"));
        Assert.True(f.Manager.canVibrate);
        f.TapUi(FindButton(f, "Close"));
        Assert.False(f.Ui.settingsPanel.ActiveSelf);
        // The default of -1 tells a key that was never written from a stored 0.
        Assert.Equal(0, f.Settings.GetInt("canSFX", -1));
        Assert.Equal(1, f.Settings.GetInt("canVibrate", -1));

        f.Start(); // quit and launch again
        f.ReachLevel();
        // The new launch has its own manager and UI, so these values can only have come from the
        // saved settings.
        Assert.False(f.Manager.canSFX);
        Assert.True(f.Manager.canVibrate);
        Assert.True(f.Ui.sfxBtn!.Transform.GetChild(1).Object.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_settings_goes_back_to_where_they_were_opened(bool startPanel)
    {
        using var f = new FrameFixture(startPanel: startPanel);
        f.ReachLevel();
        f.TapUi(FindButton(f, "Menu"));
        Assert.True(f.Ui.settingsPanel!.ActiveSelf);
        f.TapUi(FindButton(f, "Close"));
        Assert.False(f.Ui.settingsPanel.ActiveSelf);
        if (startPanel) Assert.True(f.Ui.startPanel!.ActiveSelf);
        else
        {
            // A scene that plays at once has no start panel to fall back to.
            Assert.Null(f.Ui.startPanel);
            // ActiveInHierarchy also requires every parent to be active, so a HUD left under a
            // hidden parent would fail.
            Assert.True(f.Ui.hudPanel!.ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Collects inactive buttons too and then keeps the first match that is active along with its
    /// parents. A button inside a closed panel is therefore not found, and the panel must be opened
    /// first. Failing by name here is clearer than a null reference in the tap.
    /// </summary>
    private static UIButton FindButton(FrameFixture f, string name)
    {
        var list = new System.Collections.Generic.List<UIButton>();
        f.Ui.Owner.GetComponentsInChildren(list, includeInactive: true);
        return list.Find(b => b.Owner.Name == name && b.Owner.ActiveInHierarchy)
               ?? throw new Xunit.Sdk.XunitException($"no active button {name}");
    }
}
