/*
 * Checks what stands in the snake's way near and at the end of a level: blocks, end blocks with
 * multipliers, the treasure and walls. Level changes a straight road before the fixture builds it,
 * and EndZone adds end blocks and, if asked, a treasure. A broken end block hands its multiplier
 * to the snake, and the run's coins are paid with the last one handed over, at death in the end
 * zone or at the treasure. Tests set size and coins directly, so the sums don't depend on what was
 * picked up on the way.
 */
using System.Globalization;
using System.Linq;
using Engine;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class LevelEndTests
{
    private static RunnerFixture Level(System.Action<RunnerLevel> setup) => new(() =>
    {
        var level = RunnerFixture.Straight();
        setup(level);
        return level;
    });

    /// <summary>
    /// A treasureAt of 0 means no treasure. The hp array holds one strength per block, the first
    /// block stands at distance 30 and the rest follow 4 apart.
    /// </summary>
    private static RunnerFixture EndZone(int blocks, int[] hp, float treasureAt = 0f) => Level(l =>
    {
        l.endZone = new EndZoneEntry { distance = 30, blocks = blocks, hp = hp, spacing = 4 };
        if (treasureAt > 0f) l.treasure = new TreasureEntry { distance = treasureAt };
    });

    [Theory]
    [InlineData(5, false)]
    [InlineData(5, true)]
    public void A_block_as_strong_as_the_snake_breaks_and_the_snake_dies_with_size_zero(int hp, bool end)
    {
        using var f = end ? EndZone(1, [hp]) : Level(l => l.blocks.Add(new BlockEntry { distance = 20, x = 0, hp = hp, width = 10 }));
        // 2 + 3 = 5, exactly the block's strength, so the block breaks and nothing is left of the
        // snake.
        f.Snake.Grow(3, false);
        f.Snake.coinsCollected = 100;
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => f.Snake.isDead, 300));
        Assert.Equal(0, f.Snake.growIndex);
        f.Host.Step();
        Assert.DoesNotContain(f.World.Components<VZ_Obstacle>(), o => o.Alive);
        // The same death opens a different panel: game over on the road, level complete in the end
        // zone.
        Assert.Equal(!end, f.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(end, f.Ui.levelCompleteScorePanel!.ActiveSelf);
        // At the end the run is paid with the multiplier handed over before (none: 1).
        if (end) Assert.Equal(100, f.Snake.coinsCollected);
    }

    [Fact]
    public void A_block_stronger_than_the_snake_kills_it_at_once()
    {
        using var f = Level(l => l.blocks.Add(new BlockEntry { distance = 20, x = 0, hp = 5, width = 10 }));
        f.Snake.Grow(2, false);
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => f.Snake.isDead, 300));
        // Size 4 against strength 5 kills without taking any size, unlike an equal block, which
        // brings it to zero. The block stays whole and its collider turns solid.
        Assert.Equal(4, f.Snake.growIndex);
        Assert.True(f.Ui.gameOverPanel!.ActiveSelf);
        var block = f.World.Components<VZ_Obstacle>().Single();
        Assert.False(block.GetComponent<Collider>()!.IsTrigger);
    }

    [Fact]
    public void Ten_end_blocks_show_rising_multipliers_and_the_third_leaves_one_and_a_half()
    {
        using var f = EndZone(10, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
        // The texts fit an even spread from 1.1 to 3 rounded to one decimal: the step is 1.9 / 9,
        // about 0.211, so the third is 1.522, shown as 1.5, and the sixth 2.156, shown as 2.2.
        string[] expected = ["x1.1", "x1.3", "x1.5", "x1.7", "x1.9", "x2.2", "x2.4", "x2.6", "x2.8", "x3"];
        var blocks = f.World.FindObjectOfType<VZ_End_ObstacleController>()!.endObstacles;
        Assert.Equal(expected, blocks.Select(b => b.multTxt!.Text).ToArray());
        // Tiles run from the start colour to the end colour, and stay when their blocks go.
        var first = blocks[0].multTile!.GetComponent<MeshRenderer>()!.Material.GetColor(Material.BaseColor);
        Assert.Equal(Color.FromHex("#FFE066"), first);
        var tile = blocks[2].multTile!;
        f.Snake.Grow(2, false); // size 4: breaks three, and the fourth takes its last size
        f.Snake.coinsCollected = 100;
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => f.Snake.growIndex == 1, 600));
        // The exact 1.5 shows that the rounded multiplier is handed over, not 1.522.
        Assert.Equal(1.5f, f.Snake.lastMultiplier);
        Assert.True(f.Host.StepUntil(() => f.Snake.isDead, 600));
        Assert.Equal(150, f.Snake.coinsCollected); // 100 × 1.5, the multiplier handed over before the fourth
        Assert.True(f.Ui.levelCompleteScorePanel!.ActiveSelf);
        Assert.True(tile.IsAlive() && tile.ActiveInHierarchy);
    }

    [Fact]
    public void Breaking_the_last_block_puts_the_snake_on_the_centre_line_whatever_the_finger_does()
    {
        using var f = EndZone(2, [1, 1]);
        f.Snake.Grow(5, false);
        f.TapStart();
        // Holding the finger at the screen's right edge steers against the centring, so reaching x
        // = 0 proves the clamp wins.
        f.Hold(f.ScreenSize.X);
        Assert.True(f.Host.StepUntil(() => f.Snake.xClampPos == 0f, 600));
        Assert.Equal(0f, f.Snake.yClampEuler);
        f.Host.Step(20);
        Assert.Equal(0f, f.Head.Position.X, 4);
        // The last block gives 3 however many there are; with two blocks the first gives 1.1.
        Assert.Equal(3f, f.Snake.lastMultiplier);
    }

    [Fact]
    public void The_treasure_with_200_coins_and_multiplier_three_pays_1100_and_advances_the_levels()
    {
        using var f = EndZone(2, [1, 1], treasureAt: 50);
        var treasure = f.World.FindObjectOfType<VZ_End_Treasure>()!;
        f.Snake.Grow(5, false);
        f.TapStart();
        int level = f.Gc.currentLevel, progressed = f.Gc.progressedLevels;
        Assert.True(f.Host.StepUntil(() => f.Snake.lastMultiplier == 3f, 600));
        // Coins are set after the last block and before the treasure, so nothing gained earlier
        // enters the sum. The money is read at the same moment for the same reason.
        f.Snake.coinsCollected = 200;
        int money = f.Gc.currentMoney;
        // The change of level marks the frame in which the treasure was reached and the payment
        // made.
        Assert.True(f.Host.StepUntil(() => f.Gc.currentLevel != level, 600));
        Assert.Equal(1100, f.Snake.coinsCollected); // 500 + 3 × 200
        Assert.Equal(money + 1100, f.Gc.currentMoney);
        Assert.Equal(progressed + 1, f.Gc.progressedLevels);
        Assert.True(treasure.fx!.ActiveSelf && treasure.confetti!.ActiveSelf);
        Assert.False(treasure.chest!.ActiveSelf);
        Assert.Equal("TREASURE BONUS +500", f.Built.Upgrades.bonusTxt!.Text);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(System.Numerics.Vector3.Zero, treasure.Transform.LocalScale);
    }

    [Fact]
    public void A_wall_in_the_way_throws_the_snake_back_and_it_runs_again()
    {
        using var f = Level(l => l.walls.Add(new WallEntry { distance = 20, x = 0, width = 10 }));
        f.TapStart();
        // A negative speed is the bounce: the snake runs backwards until the recovery gives it its
        // 10 back.
        Assert.True(f.Host.StepUntil(() => f.Snake.speed < 0f, 300));
        float wallZ = f.World.FindObjectOfType<WallTrigger>()!.Transform.Position.Z;
        Assert.True(f.Head.Position.Z < wallZ);
        Assert.True(f.Host.StepUntil(() => f.Snake.speed == 10f, 120));
        Assert.True(f.Head.Position.Z < wallZ, "the snake never gets through the wall");
    }

    [Fact]
    public void A_car_leaving_a_wall_also_starts_the_bounce_recovery()
    {
        using var f = Level(l =>
        {
            l.startDistance = 60;
            l.walls.Add(new WallEntry { distance = 100, x = 3.5f, width = 3 });
            l.cars.Add(new CarEntry { distance = 95, x = 3.5f, eatIndex = 9, speed = 5, movementStartDistance = 80 });
        });
        f.TapStart();
        // The bounce is started by hand with the head at 60, far short of the wall at 100, so the
        // snake has no wall exit of its own to recover by.
        f.Snake.HitWall();
        Assert.Equal(-10f, f.Snake.speed);
        // The car drives into the wall's volume and out of it again; its exit restores the snake.
        Assert.True(f.Host.StepUntil(() => f.Snake.speed > 0f, 600));
        // Shows that the recovery routine was started, not just that the speed changed.
        Assert.True(f.Snake.bounceBack is not null);
    }

    [Fact]
    public void Blocks_snap_to_the_road_along_its_length_only()
    {
        using var f = Level(l => l.blocks.Add(new BlockEntry { distance = 40, x = 2, hp = 3 }));
        var block = f.World.Components<VZ_Obstacle>().Single();
        Assert.Equal("3", block.hpTxt.Text);
        // The sideways place is kept as written in the entry, to four decimals; the place along
        // the road is compared more loosely, to two.
        Assert.Equal(2f, block.Transform.Position.X, 4);
        Assert.Equal(40f, block.Transform.Position.Z, 2);
        // A block outside the end zone keeps a multiplier of 1, which leaves the coins as they
        // are.
        Assert.Equal(1f.ToString(CultureInfo.InvariantCulture), block.multiplier.ToString(CultureInfo.InvariantCulture));
    }
}
