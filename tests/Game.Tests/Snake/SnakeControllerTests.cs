/*
 * Drives a whole run through RunnerFixture and checks how the snake moves, steers, bounces, dies
 * and finishes. Tests that need motion call TapStart first, then either step frames for behaviour
 * that unfolds over time or call a method such as HitWall, Death or ReachEnd directly and read the
 * result at once. Results are read from the snake, the money and level counters in Gc, the panels
 * in Ui and the camera rig, all belonging to the one fixture. Sizes start at 2 with a ceiling of
 * 10, and several expected values rest on that.
 */
using System;
using Engine;
using Xunit;

namespace Game.Tests.Snake;

public sealed class SnakeControllerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so money, size and level never
    /// carry over from one case to the next.
    /// </summary>
    private readonly RunnerFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void Before_the_tap_nothing_moves_but_Z_still_grows_and_pays()
    {
        var start = f.Head.Position;
        f.Host.Step(60);
        Assert.Equal(start, f.Head.Position);
        Assert.False(f.Snake.IsMoving);

        // The key works without a tap: size goes from the starting 2 to 3, and an eat of size one
        // pays 20 coins.
        f.Host.PressKey(Key.Z);
        f.Host.Step();
        Assert.Equal(3, f.Snake.growIndex);
        Assert.Equal(20, f.Snake.coinsCollected);
        Assert.Equal(20, f.Gc.currentMoney);
        f.Host.Step(60);
        Assert.Equal(start.Z, f.Head.Position.Z, 4);

        f.TapStart();
        Assert.True(f.Snake.IsMoving);
        f.Host.Step(60);
        // About a second at 10 units a second.
        Assert.InRange(f.Head.Position.Z - start.Z, 9.5f, 10.5f);
        // The head rides 0.25 above the road, which is at height 0 here.
        Assert.Equal(0.25f, f.Head.Position.Y, 3);
    }

    /// <summary>
    /// The lane reaches 4 units to either side of its centre, and finger positions outside the
    /// screen are held to that range.
    /// </summary>
    [Theory]
    [InlineData(-400f, -4f)]
    [InlineData(0f, -4f)]
    [InlineData(100000f, 4f)]
    public void A_finger_at_or_beyond_the_screens_edge_drives_the_head_to_the_lanes_edge_and_no_further(float screenX, float expectedX)
    {
        f.TapStart();
        f.Hold(screenX);
        // Checked on each frame and not only at the end, because smoothed steering could overshoot
        // the edge and come back before the last frame.
        for (int i = 0; i < 90; i++)
        {
            f.Host.Step();
            var p = f.Head.Position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
            Assert.InRange(p.X, -4f, 4f);
        }
        Assert.Equal(expectedX, f.Head.Position.X, 3);
    }

    [Fact]
    public void The_finger_in_the_middle_of_the_screen_keeps_the_head_on_the_centre_line()
    {
        f.TapStart();
        // The head is first drawn off to the right. Without that, a head that ignored the finger
        // would stay at 0 and still pass the final check.
        f.Hold(f.ScreenSize.X * 0.75f);
        f.Host.Step(60);
        Assert.InRange(f.Head.Position.X, 0.5f, 4f);
        f.Host.PointerMove(f.ScreenSize.X * 0.5f, f.ScreenSize.Y * 0.3f);
        f.Host.Step(90);
        // Only two decimals are compared, since smoothing closes in on the centre gradually.
        Assert.Equal(0f, f.Head.Position.X, 2);
    }

    /// <summary>
    /// No frame runs between HitWall and ExitWall, so the times count from both. At 0.28 s the
    /// speed is still -10, at 0.33 s it has jumped to just above 0, at 0.63 s it is nearly back and
    /// at 0.73 s it is exactly 10.
    /// </summary>
    [Fact]
    public void A_wall_reverses_the_speed_once_holds_it_for_a_third_of_a_second_and_brings_it_back()
    {
        f.TapStart();
        var s = f.Snake;
        Assert.Equal(10f, s.speed);
        s.HitWall();
        Assert.Equal(-10f, s.speed);
        // A second touch during the bounce must not negate again: -10 would become 10 and send the
        // head forward into the wall.
        s.HitWall();
        Assert.Equal(-10f, s.speed);
        s.ExitWall();
        f.Host.StepSeconds(0.28f);
        Assert.Equal(-10f, s.speed);
        f.Host.StepSeconds(0.05f);
        Assert.InRange(s.speed, 0f, 1.5f);
        f.Host.StepSeconds(0.3f);
        Assert.InRange(s.speed, 8f, 10f);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(10f, s.speed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_wall_touched_at_zero_or_negative_speed_does_not_reverse_it(float speed)
    {
        f.Snake.speed = speed;
        f.Snake.HitWall();
        Assert.Equal(speed, f.Snake.speed);
    }

    /// <summary>
    /// The number is held to 0..9999 while growIndex keeps its raw value. The text turns to MAX
    /// once the size reaches the ceiling, 10 here, so 12000 gives the number 9999 but the text MAX.
    /// </summary>
    [Theory]
    [InlineData(10, 10, "MAX")]
    [InlineData(12000, 9999, "MAX")]
    [InlineData(9, 9, "9")]
    [InlineData(-3, 0, "0")]
    public void The_counter_shows_the_size_up_to_MAX(int size, int counter, string text)
    {
        int heard = 0;
        // One listener call per update: a refresh that raised the event twice would fail here.
        f.Snake.OnHPUpdate.AddListener(() => heard++);
        f.Snake.growIndex = size;
        f.Snake.UpdateHitCounter();
        Assert.Equal(counter, f.Snake.hitCounter);
        Assert.Equal(text, f.Snake.hitCounterTxt.Text);
        Assert.Equal(size, f.Snake.growIndex);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Death_at_speed_ten_throws_the_head_up_and_back_and_a_second_death_does_nothing()
    {
        f.TapStart();
        f.Host.Step(10);
        var s = f.Snake;
        int deaths = 0;
        s.OnDeath.AddListener(() => deaths++);
        var body = s.headPoint.GetComponent<RigidBody>()!;
        s.Death(false);
        // Impulse up × 10 × 2 − forward × 10 × 1.5 on a body of mass 1, facing +z.
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(20f, body.Velocity.Y, 3);
        Assert.Equal(-15f, body.Velocity.Z, 3);
        Assert.Equal(RigidBodyConstraints.None, body.Constraints);
        // The speed ends at 0 although the throw above was scaled by 10, so the impulse has to be
        // worked out before the speed is cleared.
        Assert.Equal(0f, s.speed);
        Assert.False(s.IsMoving);
        Assert.True(f.Ui.gameOverPanel!.ActiveSelf);
        Assert.False(s.hitCounterTxt.Owner.ActiveInHierarchy);
        Assert.True(s.headPoint.ActiveInHierarchy); // the head tumbles on screen

        // The repeat passes the other argument on purpose. If it got through, the level-complete
        // panel would open and the rope would be removed, and both are checked below.
        s.Death(true);
        Assert.Equal(1, deaths);
        Assert.False(f.Ui.levelCompleteScorePanel!.ActiveSelf);
        Assert.True(s.rope.IsAlive());

        // The head flies, falls back and comes to rest on the road.
        f.Host.Step(240);
        Assert.InRange(s.headPoint.Transform.Position.Y, -0.5f, 2f);
    }

    [Fact]
    public void Reaching_the_end_pays_the_multiplied_coins_with_the_bonus_and_advances_the_levels()
    {
        f.TapStart();
        var s = f.Snake;
        // Set directly, so none of these 120 coins is in the money yet and the difference measured
        // below is the whole reward.
        s.coinsCollected = 120;
        s.lastMultiplier = 1.5f;
        int money = f.Gc.currentMoney, level = f.Gc.currentLevel, progressed = f.Gc.progressedLevels;
        s.ReachEnd();
        // coinsCollected is overwritten with the final reward, and the money and the label use
        // that same figure. The 500 is the treasure bonus at income level 1.
        Assert.Equal(680, s.coinsCollected); // 500 + 1.5 × 120
        Assert.Equal(money + 680, f.Gc.currentMoney);
        Assert.Equal("+680", f.Ui.rewardPointsTxt!.Text);
        Assert.Equal(20f, s.speed);
        Assert.False(f.Built.Rig!.Enabled);
        Assert.True(f.Ui.levelCompleteScorePanel!.ActiveSelf);
        Assert.Equal(level + 1, f.Gc.currentLevel);
        Assert.Equal(progressed + 1, f.Gc.progressedLevels);

        // A later death keeps the counters where the end put them.
        s.Death(false);
        Assert.Equal(level + 1, f.Gc.currentLevel);
        Assert.Equal(progressed + 1, f.Gc.progressedLevels);
    }

    [Fact]
    public void A_death_at_the_level_end_pays_the_multiplied_coins_without_a_bonus_and_removes_the_body()
    {
        f.TapStart();
        var s = f.Snake;
        s.coinsCollected = 120;
        s.lastMultiplier = 1.5f;
        int level = f.Gc.currentLevel;
        s.Death(true);
        // 1.5 × 120, with no 500 on top. The money starts at 0, so it ends at the same 180.
        Assert.Equal(180, s.coinsCollected);
        Assert.Equal(180, f.Gc.currentMoney);
        Assert.True(f.Ui.levelCompleteScorePanel!.ActiveSelf);
        Assert.False(f.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(level, f.Gc.currentLevel);
        // One frame passes before the rope is checked, which lets a removal deferred to the
        // frame's end take effect.
        f.Host.Step();
        Assert.False(s.rope.IsAlive());
    }

    [Fact]
    public void FinishRun_stops_the_snake_and_pays_the_run()
    {
        f.TapStart();
        f.Snake.coinsCollected = 40;
        f.Snake.FinishRun();
        Assert.Equal(0f, f.Snake.speed);
        Assert.False(f.Snake.IsMoving);
        // The 40 coins are paid as 40: this way of ending adds no treasure bonus.
        Assert.Equal(40, f.Gc.currentMoney);
        Assert.Equal("+40", f.Ui.rewardPointsTxt!.Text);
    }

    [Fact]
    public void The_camera_offsets_follow_the_size_between_the_initial_and_ceiling_values()
    {
        var s = f.Snake;
        var rig = f.Built.Rig!;
        s.maxCamYOffset = 10f;
        s.maxCamZOffset = 13f;
        // (6 − 2) / (10 − 2) = 0.5, so Y lies midway between 8 and its ceiling 10, and Z midway
        // between 12 and 13.
        s.growIndex = 6; // halfway from 2 to 10
        s.UpdateCamera();
        Assert.Equal(9f, rig.playerStartCamOffsetY, 4);
        Assert.Equal(12.5f, rig.playerStartCamOffsetZ, 4);
        // Far above the maximum size the fraction stops at 1, so the camera stays at its ceiling.
        s.growIndex = 40;
        s.UpdateCamera();
        Assert.Equal(10f, rig.playerStartCamOffsetY, 4);
    }

    /// <summary>
    /// smoothTime runs from 0.1 at size 2 to 0.2 at size 10. Size 6 is halfway and gives 0.15, and
    /// size 50 is held at 0.2. A longer smoothing time makes the head follow the finger more
    /// slowly.
    /// </summary>
    [Theory]
    [InlineData(2, 0.1f)]
    [InlineData(6, 0.15f)]
    [InlineData(10, 0.2f)]
    [InlineData(50, 0.2f)]
    public void Sensitivity_slows_the_steering_as_the_snake_grows(int size, float smooth)
    {
        f.Snake.growIndex = size;
        f.Snake.UpdateSensitivity();
        Assert.Equal(smooth, f.Snake.smoothTime, 4);
    }
}
