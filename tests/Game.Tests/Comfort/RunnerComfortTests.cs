/*
 * Plays the snake runner without a window to check its pause, its steering by key and stick, its
 * start keys and the warning marks on cars. Running supplies a snake that is already moving for
 * the tests that pause or steer. Key and stick input takes effect as the host steps, so a press is
 * followed by a step before its result is read. Pausing sets the world's time scale to 0, and the
 * tests check that resuming, going home and restarting bring it back to 1.
 */
using System;
using Engine;
using Game.Snake;
using Game.Tests.Snake;
using Xunit;

namespace Game.Tests.Comfort;

public class RunnerComfortTests
{
    /// <summary>
    /// Looks the pause up afresh on every call. The finder takes no argument, so f is not read.
    /// </summary>
    private static RunnerPause Pause(RunnerFixture f) => RunnerPause.Find()!;

    /// <summary>
    /// Hands ownership to the caller, who must dispose the fixture. The assertion here keeps a
    /// failed start from being mistaken for a fault in pausing or steering.
    /// </summary>
    private static RunnerFixture Running()
    {
        var f = new RunnerFixture();
        f.TapStart();
        f.Host.Step(10);
        Assert.True(f.Snake.IsMoving);
        return f;
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadStart)]
    public void A_key_pauses_the_run_and_resuming_goes_on_without_a_jump(Key key)
    {
        using var f = Running();
        // A volume other than 1 shows that resuming restores the earlier value and not simply full
        // volume.
        f.World.Audio.MasterVolume = 0.8f;
        f.Host.PressKey(key);
        f.Host.Step();
        var pause = Pause(f);
        Assert.True(pause.isPaused && pause.panel.ActiveSelf);
        Assert.Equal((0f, 0f), (f.World.Time.TimeScale, f.World.Audio.MasterVolume));
        // The window must not take Escape as "back to the title" as well.
        Assert.False(f.World.Input.GetKeyDown(Key.Escape));

        float at = f.Snake.distanceTravelled;
        f.Host.StepSeconds(2f);
        Assert.Equal(at, f.Snake.distanceTravelled);

        f.Host.PressKey(key);
        f.Host.Step();
        Assert.False(pause.isPaused || pause.panel.ActiveSelf);
        Assert.Equal((1f, 0.8f), (f.World.Time.TimeScale, f.World.Audio.MasterVolume));
        // One frame of running at speed 10: 1/6 of a unit, not the two paused seconds' 20.
        float step = f.Snake.distanceTravelled - at;
        Assert.InRange(step, 0f, 10f / 60f + 1e-4f);
        // The second frame must be a full one, 10/60 or about 0.167 units, so the run is back at
        // its normal speed.
        f.Host.Step();
        Assert.Equal(10f / 60f, f.Snake.distanceTravelled - at - step, 3);
    }

    [Fact]
    public void Losing_focus_pauses_a_run_but_not_the_start_panel_or_a_dead_snake()
    {
        using var f = new RunnerFixture();
        // The snake has not started yet, so there is no run to pause and the clock must keep its
        // scale of 1.
        f.World.SetFocus(false);
        f.World.SetFocus(true);
        Assert.False(Pause(f).isPaused);
        Assert.Equal(1f, f.World.Time.TimeScale);

        f.TapStart();
        f.Host.Step(5);
        f.World.SetFocus(false);
        Assert.True(Pause(f).isPaused);
        f.World.SetFocus(true);
        Assert.True(Pause(f).isPaused, "coming back leaves the choice to the player");
        f.TapUi(FindButton(Pause(f).panel, "Resume"));
        Assert.False(Pause(f).isPaused);

        // At the treasure the snake runs on behind the level-complete panel: no pause there.
        f.Snake.ReachEnd();
        Assert.True(f.Snake.IsMoving);
        f.Host.PressKey(Key.P);
        f.Host.Step();
        Assert.False(Pause(f).isPaused);

        f.Snake.Death(false);
        f.Host.PressKey(Key.P);
        f.Host.Step();
        Assert.False(Pause(f).isPaused);
    }

    [Fact]
    public void Restart_and_home_give_the_clock_back_first()
    {
        using var f = Running();
        // Pausing stops the clock, and leaving by either button without restoring it would carry a
        // time scale of 0 into whatever runs next.
        Pause(f).Pause();
        f.TapUi(FindButton(Pause(f).panel, "Home"));
        Assert.True(Pause(f).homeRequested);
        Assert.Equal(1f, f.World.Time.TimeScale);

        // Home has only raised a request so far, so the same run can be paused again to try the
        // other button.
        Pause(f).Pause();
        f.TapUi(FindButton(Pause(f).panel, "Restart"));
        f.Host.Step(3);
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(f.Snake.IsMoving, "the level starts again from its start panel");
    }

    /// <summary>
    /// Takes the first button whose owner has the given name, hidden ones included, and throws with
    /// that name when there is none.
    /// </summary>
    private static UIButton FindButton(SceneObject under, string name)
    {
        var list = new System.Collections.Generic.List<UIButton>();
        under.GetComponentsInChildren(list, includeInactive: true);
        return list.Find(b => b.Owner.Name == name) ?? throw new InvalidOperationException("no button " + name);
    }

    [Theory]
    [InlineData(Key.D, 4f)]
    [InlineData(Key.Right, 4f)]
    [InlineData(Key.A, -4f)]
    [InlineData(Key.Left, -4f)]
    public void Held_keys_steer_to_the_lanes_edge_and_no_further(Key key, float edge)
    {
        using var f = Running();
        Assert.Equal(4f, f.Snake.xClampPos);
        // The key stays down until ReleaseKey below, since the head moves a little further in each
        // frame it is held.
        f.World.Input.PressKey(key);
        f.Host.StepSeconds(0.1f);
        float early = f.Head.Position.X;
        // A head that jumped straight to the edge would pass the later checks too, so this one
        // asks for the right side but still short of 4.
        Assert.True(MathF.Sign(early) == MathF.Sign(edge) && MathF.Abs(early) < 4f, $"the head moves the key's way gradually ({early})");
        f.Host.StepSeconds(2f);
        Assert.Equal(edge, f.Head.Position.X, 4);
        f.World.Input.ReleaseKey(key);
        // Letting go must leave the head where it is; steering does not spring back to the middle.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(edge, f.Head.Position.X, 4);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(-0.2f)]
    public void The_stick_steers_as_a_finger_held_at_the_matching_place_across_the_screen(float stick)
    {
        float fingerX;
        // The finger's run is disposed before the stick's run begins, and only its final head
        // position is carried over.
        using (var finger = Running())
        {
            // Maps a stick range of -1 to 1 onto the screen from left to right: 0.5 gives 0.75 of
            // the width and -0.2 gives 0.4.
            finger.Hold(finger.ScreenSize.X * 0.5f * (1f + stick));
            finger.Host.StepSeconds(2f);
            fingerX = finger.Head.Position.X;
        }
        // The reference must be neither centred nor clamped, because at 0 or 4 the two ways of
        // steering could agree without the mapping being right.
        Assert.InRange(MathF.Abs(fingerX), 0.2f, 3.99f);
        using var f = Running();
        f.World.Input.SetGamepadStick(new System.Numerics.Vector2(stick, 0f));
        f.Host.StepSeconds(2f);
        Assert.Equal(fingerX, f.Head.Position.X, 3);

        // Full deflection meets the same lane clamp as a finger at the edge.
        f.World.Input.SetGamepadStick(new System.Numerics.Vector2(1f, 0f));
        f.Host.StepSeconds(2f);
        Assert.Equal(4f, f.Head.Position.X, 4);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadSouth)]
    public void Space_or_the_gamepads_south_button_taps_to_start(Key key)
    {
        using var f = new RunnerFixture();
        f.Host.Step(5);
        // The help panel is opened over the start panel first, so the same key can be seen to fail
        // and then, once help is closed, to start the run.
        f.Host.PressKey(Key.H);
        f.Host.Step();
        f.Host.PressKey(key);
        f.Host.Step();
        Assert.False(f.Snake.IsMoving, "not while the help panel covers the start panel");
        f.Host.PressKey(Key.H);
        f.Host.Step();
        f.Host.PressKey(key);
        f.Host.Step();
        Assert.True(f.Snake.IsMoving);
        Assert.False(f.Ui.startPanel!.ActiveSelf);
    }

    [Fact]
    public void A_car_bigger_than_the_snake_carries_a_warning_mark_and_an_eatable_one_does_not()
    {
        using var f = new RunnerFixture(() =>
        {
            var level = RunnerFixture.Straight();
            level.cars.Add(new CarEntry { distance = 150f, x = -2f, eatIndex = 2 });
            level.cars.Add(new CarEntry { distance = 200f, x = 2f, eatIndex = 5 });
            return level;
        });
        f.Host.Step();
        var marks = new System.Collections.Generic.List<CarMark>();
        f.World.FindObjectsOfType(marks);
        Assert.Equal(2, marks.Count);
        var small = marks.Find(m => m.car.eatIndex == 2)!;
        var big = marks.Find(m => m.car.eatIndex == 5)!;
        // The snake starts at 2, so the car of 2 is an equal and counts as eatable, while the car
        // of 5 is bigger and gets the mark.
        Assert.Equal(2, f.Snake.growIndex);
        Assert.False(small.mark.ActiveSelf);
        Assert.True(big.mark.ActiveSelf);
        Assert.Equal("!", big.mark.GetComponentInChildren<TextMesh>()!.Text);

        // Growing by 3 brings the snake from 2 to 5, level with the big car; shrinking by 4 then
        // leaves 1, below both cars. No step follows either call, so the marks must follow the
        // size at once.
        f.Snake.Grow(3, false);
        Assert.False(big.mark.ActiveSelf, "a car the snake has outgrown loses its mark");
        f.Snake.Shrink(4, false);
        Assert.True(small.mark.ActiveSelf && big.mark.ActiveSelf);
    }
}
