/*
 * Checks that vibration and sound obey the player's switches. The hapticOps table pairs each
 * operation with the first call it should make to the haptic library, and a theory plays every
 * entry with vibration off and then on. Other tests follow the continuous buzz and the incrementer
 * frame by frame, or check which sound keeps the gameplay source. Each test runs ReachLevel first,
 * so the managers it uses are those of level 1.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Content;
using Game.Frame;
using Xunit;

namespace Game.Tests.Frame;

public class FeedbackTests
{
    // Each operation with the first library call it makes while vibration is on.
    private static readonly (string name, Action<Zem_HapticManager> play, Func<Zem_HapticManager, HapticCall> first)[] hapticOps =
    [
        ("transient", h => h.PlayTransient(0.5f, 1f), _ => new(0, HapticCallKind.Transient, Intensity: 0.5f, Sharpness: 1f)),
        ("button", h => h.ButtonPress(), _ => new(0, HapticCallKind.Transient, Intensity: 0.7f, Sharpness: 1f)),
        ("preset", h => h.PlayPreset(4), _ => new(0, HapticCallKind.Preset, Preset: HapticPreset.LightImpact)),
        ("stamp", h => h.PlayStamp(), h => new(0, HapticCallKind.Pattern, Pattern: h.stampAHAP)),
        ("stars", h => h.PlayStars(), h => new(0, HapticCallKind.Pattern, Pattern: h.starsAHAP)),
        ("money", h => h.PlayMoneyShower(), h => new(0, HapticCallKind.Pattern, Pattern: h.moneyAHAP)),
        ("splash", h => h.PlaySplash(), h => new(0, HapticCallKind.Pattern, Pattern: h.splashAHAP)),
        ("continuous", h => h.PlayContinuous(0.5f, 0.5f, 0.3f, false),
            h => new(0, HapticCallKind.Continuous, Intensity: 0.5f, Sharpness: 0.5f, Duration: 0.3f, Owner: h)),
        // The first tick comes one frame in: sharpness 0.5 × 1/60.
        ("incrementer", h => h.PlayIncrementer(), _ => new(0, HapticCallKind.TransientPattern, Intensity: 0.5f, Sharpness: 0.5f / 60f)),
    ];

    /// <summary>
    /// Compares field by field, so that floats get a tolerance of four decimals and the owner is
    /// matched by reference. The first constructor argument, 0 throughout the table, is not
    /// compared.
    /// </summary>
    private static void AssertCall(HapticCall expected, HapticCall actual)
    {
        Assert.Equal(expected.Kind, actual.Kind);
        Assert.Equal(expected.Preset, actual.Preset);
        Assert.Equal(expected.Intensity, actual.Intensity, 4);
        Assert.Equal(expected.Sharpness, actual.Sharpness, 4);
        Assert.Equal(expected.Duration, actual.Duration, 4);
        Assert.Equal(expected.Pattern, actual.Pattern);
        Assert.Same(expected.Owner, actual.Owner);
    }

    /// <summary>
    /// Yields table indices because xUnit can list and print a number as a case of its own, which
    /// it cannot do for the delegates in the table.
    /// </summary>
    public static IEnumerable<object[]> HapticOps() { for (int i = 0; i < hapticOps.Length; i++) yield return [i]; }

    [Theory]
    [MemberData(nameof(HapticOps))]
    public void Every_haptic_plays_only_while_vibration_is_on(int op)
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        var h = Zem_HapticManager.Instance;
        var calls = f.World.Haptics;

        f.Manager.canVibrate = false;
        // Drops anything recorded during the start, so the empty list speaks for this operation
        // alone.
        calls.Clear();
        hapticOps[op].play(h);
        // Ninety frames are 1.5 seconds, longer than the incrementer's run of one second, so calls
        // made late would show up as well.
        f.Host.Step(90);
        Assert.Empty(calls.Calls);

        f.Manager.canVibrate = true;
        // The list has just been shown to be empty, so Calls[0] below is the first call of this
        // second attempt.
        hapticOps[op].play(h);
        f.Host.Step(90);
        Assert.NotEmpty(calls.Calls);
        AssertCall(hapticOps[op].first(h), calls.Calls[0]);
    }

    [Fact]
    public void Trigger_haptic_ignores_the_switch()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        f.Manager.canVibrate = false;
        f.World.Haptics.Clear();
        // The same index 4 gives LightImpact through PlayPreset, but this component must deliver
        // it although vibration is off.
        new SceneObject("t").AddComponent<TriggerHaptic>().triggerHaptic(4);
        Assert.Equal(HapticPreset.LightImpact, Assert.Single(f.World.Haptics.Calls).Preset);
    }

    [Fact]
    public void A_new_continuous_buzz_replaces_the_running_one_and_ends_after_its_own_time()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        var h = Zem_HapticManager.Instance;
        // This buzz would last 60 frames; the next one takes over after 30 of them.
        h.PlayContinuous(0.3f, 0.3f, 1f, false);
        f.Host.Step(30);
        h.PlayContinuous(0.8f, 0.2f, 0.5f, false);
        Assert.Single(f.World.Haptics.CallsOf(HapticCallKind.StopAll));
        var second = f.World.Haptics.CallsOf(HapticCallKind.Continuous)[^1];
        Assert.Equal((0.8f, 0.2f, 0.5f), (second.Intensity, second.Sharpness, second.Duration));
        // The second buzz lasts 0.5 seconds, or 30 frames. It still plays after 29, the 30th step
        // passes on the changed intensity, and the 31st finds it over.
        f.Host.Step(29);
        Assert.True(h.isContinuousPlaying);
        h.intensity = 0.9f; // shaped live by other components
        f.Host.Step(1);
        Assert.Contains(f.World.Haptics.CallsOf(HapticCallKind.UpdateContinuous), c => c.Intensity == 0.9f);
        f.Host.Step(1);
        Assert.False(h.isContinuousPlaying);
        Assert.Equal(2, f.World.Haptics.CallsOf(HapticCallKind.StopAll).Count); // the replacement, then its own end
    }

    [Fact]
    public void Switching_vibration_off_mid_buzz_leaves_it_marked_until_switched_back_and_stopped()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        var h = Zem_HapticManager.Instance;
        h.PlayContinuous(0.5f, 0.5f, 0.5f, false);
        f.Manager.canVibrate = false;
        // Sixty frames are twice the buzz's length, yet the mark stays set, because running out
        // does not clear it while vibration is off.
        f.Host.Step(60);
        Assert.True(h.isContinuousPlaying);
        f.Manager.canVibrate = true;
        // Vibration is back on by now, and this explicit stop is what clears the mark.
        h.StopContinuous();
        Assert.False(h.isContinuousPlaying);
    }

    [Fact]
    public void The_incrementer_ticks_sharper_for_a_second_then_ends_on_a_strong_dull_tick()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        f.World.Haptics.Clear();
        Zem_HapticManager.Instance.PlayIncrementer();
        // Seventy frames cover the ramp of one second and the closing tick, with a few to spare.
        f.Host.Step(70);
        var ticks = f.World.Haptics.CallsOf(HapticCallKind.TransientPattern);
        Assert.Equal((1f, 0f), (ticks[^1].Intensity, ticks[^1].Sharpness));
        // Intensity stays at 0.5 throughout the ramp, so sharpness alone rises; the closing tick
        // is left out because it reverses the two.
        Assert.All(ticks.GetRange(0, ticks.Count - 1), t => Assert.Equal(0.5f, t.Intensity));
        Assert.Equal(0.5f, ticks[^2].Sharpness, 3);
        Assert.True(ticks[0].Sharpness < 0.02f);
        Assert.Equal(0.5f / 60f, ticks[0].Sharpness, 4); // one frame in
        // There is one tick per frame, so index 29 is the thirtieth: 0.5 × 30/60 = 0.25.
        Assert.Equal(0.5f * 30f / 60f, ticks[29].Sharpness, 3); // half a second in
    }

    [Fact]
    public void Sounds_play_only_while_sound_is_on_and_stopping_always_works()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        var a = f.Manager.audioManager!;
        var clip = SoundLibrary.All.Cheer;

        f.Manager.canSFX = true;
        // The clip loops, so it cannot end by itself before stopping is tested.
        a.PlayGameplay(clip, 0.5f, 1.2f, true);
        a.PlayEffect(clip, 0.7f);
        Assert.True(a.gameplay.IsPlaying && a.gameplay.Loop && a.gameplay.Pitch == 1.2f);
        Assert.True(a.effects.IsPlaying);

        f.Manager.canSFX = false;
        // Stopping must work with the switch off, or a loop started earlier could not be silenced.
        a.StopGameplay();
        a.StopEffect();
        Assert.False(a.gameplay.IsPlaying || a.effects.IsPlaying);
        a.PlayEffect(clip, 1f);
        a.PlayGameplay(clip, 1f, 1f, false);
        a.PlayRipple();
        a.PlaySpray();
        Assert.False(a.gameplay.IsPlaying || a.effects.IsPlaying);
    }

    [Fact]
    public void Ripple_waits_for_a_quiet_gameplay_source_but_gameplay_always_replaces()
    {
        using var f = new FrameFixture(startPanel: false);
        f.ReachLevel();
        var a = f.Manager.audioManager!;
        var s = SoundLibrary.All;
        a.PlayGameplay(s.Steam, 0.4f, 1f, true);
        // The looping steam keeps the gameplay source busy, so the ripple gives way and the clip
        // stays the same.
        a.PlayRipple();
        Assert.Same(s.Steam, a.gameplay.Clip);
        // PlayGameplay does not wait: it takes the source over even though the steam is still
        // looping.
        a.PlayGameplay(s.Splash, 0.4f, 1f, false);
        Assert.Same(s.Splash, a.gameplay.Clip);
        // With the source free, the same ripple call now plays its own clip at its own volume of
        // 0.3.
        a.StopGameplay();
        a.PlayRipple();
        Assert.Same(a.rippleClip, a.gameplay.Clip);
        Assert.Equal(0.3f, a.gameplay.Volume);
    }
}
