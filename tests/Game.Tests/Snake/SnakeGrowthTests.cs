/*
 * Checks what eating, being hit and buying upgrades do to the snake's size, coins, rope points and
 * skin. The size and the coins change as soon as Grow or Shrink is called, while rope points,
 * widening and colour fades follow over later frames, so tests step the host before reading those.
 * Grow's second argument decides whether the eat pays coins. The size ceilings set by
 * UpdateMaxSize fix how wide the head and body get at a given size.
 */
using System;
using Engine;
using Xunit;

namespace Game.Tests.Snake;

public sealed class SnakeGrowthTests : IDisposable
{
    private readonly RunnerFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Counts afresh on each read, so tests store the value beforehand to compare against.
    /// </summary>
    private int Points => f.Snake.rope.splinePoints.Count;

    [Fact]
    public void Two_eats_a_tenth_of_a_second_apart_add_only_the_second_ones_points()
    {
        int before = Points;
        f.Snake.Grow(2, true);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(before, Points); // not yet: points come after 0.2 s
        // Arrives inside the 0.2 s wait and restarts it, so the first eat's two points are never
        // added. The size counts both at once: 2 + 2 + 3 = 7.
        f.Snake.Grow(3, true);
        f.Host.StepSeconds(1f);
        Assert.Equal(7, f.Snake.growIndex);
        Assert.Equal(before + 3, Points);
        Assert.False(f.Snake._updateSnake!.IsRunning);
    }

    /// <summary>
    /// An eat adds the whole of coinsCollected so far to the money, not just its own 20 coins, so
    /// the money grows faster than the coins.
    /// </summary>
    [Fact]
    public void Eating_three_size_one_cars_pays_the_running_totals()
    {
        f.Snake.Grow(1, true);
        Assert.Equal(20, f.Gc.currentMoney);
        f.Snake.Grow(1, true);
        Assert.Equal(60, f.Gc.currentMoney); // 20 + 40
        f.Snake.Grow(1, true);
        Assert.Equal(120, f.Gc.currentMoney); // 20 + 40 + 60
        Assert.Equal(60, f.Snake.coinsCollected);
    }

    /// <summary>
    /// A straight line from 20 coins at size 1 to 200 at size 20, cut to a whole number and held
    /// there beyond. Size 5 gives 20 + 180 × 4 / 19 = 57.89, paid as 57.
    /// </summary>
    [Theory]
    [InlineData(1, 20)]
    [InlineData(2, 29)]
    [InlineData(4, 48)]
    [InlineData(5, 57)]
    [InlineData(10, 105)]
    [InlineData(15, 152)]
    [InlineData(20, 200)]
    [InlineData(35, 200)]
    public void Coins_for_an_eat_rise_with_its_size(int index, int coins)
    {
        f.Snake.Grow(index, true);
        Assert.Equal(coins, f.Snake.coinsCollected);
    }

    [Fact]
    public void A_hit_bigger_than_the_snake_takes_the_difference_but_removes_every_point_of_the_hit()
    {
        f.Snake.Grow(1, false);
        // Lets the point from the first eat arrive before the count is taken; otherwise it would
        // blur the count of removed points.
        f.Host.StepSeconds(1f);
        int before = Points;
        float tiling = f.Snake.rope.textureTilingY;
        f.Snake.Shrink(5, false);
        Assert.Equal(1, f.Snake.growIndex); // 3 − (5 − 3)
        // The skin's tiling follows the size lost, 2, while the rope loses 5 points, the full hit.
        Assert.Equal(tiling - 2f, f.Snake.rope.textureTilingY);
        f.Host.Step();
        Assert.Equal(before - 5, Points);
        Assert.False(f.Snake.isDead);
        // Red fading back to white over half a second.
        Assert.True(f.Snake.snakeBodyMat.GetColor("_Tint").G < 0.2f);
        f.Host.StepSeconds(0.6f);
        Assert.Equal(Color.White, f.Snake.snakeBodyMat.GetColor("_Tint"));
        Assert.Equal(Color.White, f.Snake.snakeHeadMat.GetColor(Material.BaseColor));
    }

    /// <summary>
    /// 2 − (5 − 2) = -1, and a size below zero is death. growIndex keeps the -1 while the counter
    /// shows 0.
    /// </summary>
    [Fact]
    public void The_same_hit_at_size_two_kills_and_removes_no_point()
    {
        int before = Points;
        f.Snake.Shrink(5, false);
        Assert.Equal(-1, f.Snake.growIndex);
        Assert.True(f.Snake.isDead);
        Assert.Equal("0", f.Snake.hitCounterTxt.Text);
        f.Host.Step();
        Assert.Equal(before, Points);
        Assert.True(f.Ui.gameOverPanel!.ActiveSelf);
    }

    /// <summary>
    /// The size is 10 + 20 × upgrade / 25, cut to a whole number. Head and girth follow that cut
    /// size: upgrade 24 gives 29, 19/20 of the way from 10 to 30, so the head is 1 + 0.95 × 2 = 2.9
    /// and the girth 0.3 + 0.95 × 1.2 = 1.44.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 1f, 0.3f)]
    [InlineData(24, 29, 2.9f, 1.44f)]
    [InlineData(25, 30, 3f, 1.5f)]
    public void UpdateMaxSize_sets_the_ceilings_from_the_upgrade(int upgrade, int maxSize, float head, float girth)
    {
        f.Snake.UpdateMaxSize(upgrade);
        Assert.Equal(maxSize, f.Snake.maxSize);
        Assert.Equal(head, f.Snake.maxHeadSize, 4);
        Assert.Equal(girth, f.Snake.maxGirth, 4);
    }

    /// <summary>
    /// An upgrade step is worth 0.8, so the cut value repeats now and then: level 2 gives 10.8 and
    /// stays at 10, level 3 gives 11.6 and reaches 11.
    /// </summary>
    [Fact]
    public void Max_size_by_level_follows_the_table()
    {
        int[] expected = [10, 10, 11, 12, 13, 14, 14, 15, 16, 17, 18, 18, 19, 20, 21, 22, 22, 23, 24, 25, 26, 26, 27, 28, 29];
        for (int level = 1; level <= 25; level++)
        {
            f.Snake.UpdateMaxSize(level - 1);
            Assert.Equal(expected[level - 1], f.Snake.maxSize);
        }
    }

    [Fact]
    public void UpdateStartSize_raises_the_size_without_coins_and_never_lowers_it()
    {
        f.Snake.UpdateStartSize(3);
        Assert.Equal(5, f.Snake.growIndex);
        Assert.Equal(0, f.Snake.coinsCollected);
        // The start size for upgrade 3 is 2 + 3 = 5, below the present 6, so the call must leave
        // the size alone.
        f.Snake.growIndex = 6;
        f.Snake.UpdateStartSize(3);
        Assert.Equal(6, f.Snake.growIndex);
    }

    [Fact]
    public void Grow_by_zero_refreshes_the_counter_and_plays_the_bulge_without_a_point()
    {
        int heard = 0, before = Points;
        f.Snake.OnHPUpdate.AddListener(() => heard++);
        f.Snake.Grow(0, false);
        Assert.Equal(2, f.Snake.growIndex);
        Assert.Equal(1, heard);
        Assert.Equal(0.3f, f.Snake.snakeBodyMat.GetFloat("_Bulge_Power"));
        // The bulge travels along the body as _Panner rises to 1.1 over 0.8 s; its power is back
        // to 0 once that time is over.
        f.Host.StepSeconds(0.4f);
        float panner = f.Snake.snakeBodyMat.GetFloat("_Panner");
        Assert.InRange(panner, 0.4f, 0.7f); // 1.1 × about half of the 0.8 s
        f.Host.StepSeconds(0.6f);
        Assert.Equal(before, Points);
        Assert.Equal(0f, f.Snake.snakeBodyMat.GetFloat("_Bulge_Power"));
    }

    [Fact]
    public void Growing_widens_head_and_body_toward_the_new_size_and_retiles_the_skin()
    {
        f.Snake.UpdateMaxSize(25); // ceilings 3 and 1.5 at size 30
        f.Host.StepSeconds(1f);
        f.Snake.Grow(14, false); // size 16: halfway from 2 to 30
        f.Host.StepSeconds(1f);
        // Halfway between head scales 1 and 3. The radius below is likewise halfway between 0.3
        // and 1.5.
        Assert.Equal(2f, f.Snake.headMesh.Transform.LocalScale.X, 3);
        Assert.Equal(0.9f, f.Snake.rope.radius, 3);
        var tiling = f.Snake.snakeBodyMat.GetVector("_Tiling");
        Assert.Equal(1f, tiling.X, 4);
        Assert.Equal(17f, tiling.Y, 4);
    }

    [Fact]
    public void UpdateTail_puts_the_tail_half_a_unit_behind_the_last_point()
    {
        f.Host.Step(5);
        var last = f.Snake.rope.lastPoint!.Position;
        f.Snake.UpdateTail();
        // No tap was given, so the body lies straight along z and "behind" is simply a smaller Z.
        Assert.Equal(last.Z - 0.5f, f.Snake.tailObject!.Transform.Position.Z, 4);
    }
}
