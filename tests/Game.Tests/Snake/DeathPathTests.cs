using Engine;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

/// <summary>Every way of losing size ends in death, on the frame the size reaches zero.</summary>
public sealed class DeathPathTests
{
    private static RunnerFixture Level(System.Action<RunnerLevel> setup) => new(() =>
    {
        var level = RunnerFixture.Straight();
        setup(level);
        return level;
    });

    [Fact]
    public void A_hit_to_zero_after_eating_a_car_kills_the_snake_in_that_frame()
    {
        // Eat a 1 (size 2 -> 3), then a 6 takes the difference, 3, and leaves nothing. The eaten
        // car's warning mark used to stay subscribed to the size and throw, cutting the death off.
        using var f = Level(l =>
        {
            l.cars.Add(new CarEntry { distance = 20, x = 0, eatIndex = 1, speed = 0 });
            l.cars.Add(new CarEntry { distance = 45, x = 0, eatIndex = 6, speed = 0 });
        });
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => f.Snake.growIndex == 3, 300));
        Assert.True(f.Host.StepUntil(() => f.Snake.growIndex <= 0, 300));
        Assert.True(f.Snake.isDead);
        Assert.False(f.Snake.IsMoving);
        Assert.True(f.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(0, f.Snake.hitCounter);
        Assert.False(f.Snake.hitCounterTxt.Owner.ActiveInHierarchy);
        Assert.DoesNotContain(f.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(4, 4, true)]
    [InlineData(3, 6, true)] // twice the size: the difference takes all
    public void Shrink_to_zero_or_below_always_dies(int size, int hit, bool levelEnd)
    {
        using var f = Level(_ => { });
        f.Snake.Grow(size - f.Snake.growIndex, false);
        f.TapStart();
        f.Host.Step(5);
        f.Snake.Shrink(hit, levelEnd);
        Assert.True(f.Snake.isDead);
        Assert.True(f.Snake.hitCounter >= 0);
        Assert.Equal(!levelEnd, f.Ui.gameOverPanel!.ActiveSelf);
        Assert.Equal(levelEnd, f.Ui.levelCompleteScorePanel!.ActiveSelf);
    }

    [Fact]
    public void A_throwing_size_listener_does_not_keep_the_snake_alive()
    {
        using var f = Level(_ => { });
        var rogue = new SceneObject("Rogue");
        f.Snake.OnHPUpdate.AddListener(rogue, () => throw new System.InvalidOperationException("rogue listener"));
        f.TapStart();
        f.Host.Step(5);
        // The test host rethrows game code's exceptions, after every listener has run.
        Assert.Throws<System.InvalidOperationException>(() => f.Snake.Shrink(2, false));
        Assert.True(f.Snake.isDead);
        Assert.True(f.Ui.gameOverPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_complete_panel_names_the_treasure_bonus_only_when_the_treasure_was_reached(bool reach)
    {
        // Two end blocks of 1: a snake of 2 dies on the second; one of 4 passes on to the treasure.
        using var f = Level(l =>
        {
            l.endZone = new EndZoneEntry { distance = 30, blocks = 2, hp = [1, 1], spacing = 4 };
            l.treasure = new TreasureEntry { distance = 50 };
        });
        if (reach) f.Snake.Grow(2, false);
        f.TapStart();
        Assert.True(f.Host.StepUntil(() => f.Ui.levelCompleteScorePanel!.ActiveSelf, 600));
        f.Host.Step();
        Assert.Equal(!reach, f.Snake.isDead);
        var bonus = VZ_UpgradesManager.Instance.bonusTxt!;
        Assert.Equal(reach, bonus.Owner.ActiveInHierarchy);
        if (reach) Assert.Equal("TREASURE BONUS +500", bonus.Text);
    }
}
