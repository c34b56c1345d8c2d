/*
 * Checks the shop's three upgrades: their prices, what a purchase changes and how stored levels
 * are read. Levels are loaded while the fixture is built, so a test puts them into the settings
 * through the stored callback beforehand. Purchases go either through a tap on the button, which
 * also exercises the UI, or straight to the Upgrades object. Effects are then read from the money,
 * the settings, the labels and the snake, whose size depends on the level minus one.
 */
using System.Linq;
using Engine;
using Game.Snake;
using Xunit;

namespace Game.Tests.Snake;

public sealed class UpgradeTests
{
    /// <summary>
    /// A level of 0 leaves its key out of the settings altogether, so that upgrade starts as on a
    /// first run, at level 1.
    /// </summary>
    private static RunnerFixture WithStore(int money, int startSize = 0, int maxSize = 0, int income = 0) => new(stored: s =>
    {
        s.SetInt("currentLevel", 1);
        s.SetInt("progressedLevels", 1);
        s.SetInt("currentMoney", money);
        s.SetInt("highScore", 0);
        if (startSize != 0) s.SetInt("startSizeLevel", startSize);
        if (maxSize != 0) s.SetInt("maxSizeLevel", maxSize);
        if (income != 0) s.SetInt("incomeLevel", income);
    });

    /// <summary>
    /// Single also asserts that there is exactly one button of the type: none or two would throw.
    /// </summary>
    private static VZ_Upgrade Button(RunnerFixture f, VZ_UpgradeType type) => f.World.Components<VZ_Upgrade>().Single(u => u.type == type);

    /// <summary>
    /// 200 × 1.5^(level − 1), with the fraction dropped: level 10 gives 7688.67 and costs 7688.
    /// </summary>
    [Theory]
    [InlineData(1, 200)]
    [InlineData(2, 300)]
    [InlineData(3, 450)]
    [InlineData(5, 1012)]
    [InlineData(8, 3417)]
    [InlineData(10, 7688)]
    public void Prices_rise_by_half_each_level(int level, int price)
    {
        using var f = new RunnerFixture();
        Assert.Equal(price, f.Built.Upgrades.CalculateUpgradeCost(level));
    }

    [Fact]
    public void A_first_run_reads_every_level_as_one()
    {
        using var f = new RunnerFixture();
        var m = f.Built.Upgrades;
        Assert.Equal((1, 1, 1), (m.startSizeLevel, m.maxSizeLevel, m.incomeLevel));
        foreach (var b in f.World.Components<VZ_Upgrade>())
        {
            Assert.Equal("LVL 1", b.levelTxt.Text);
            Assert.Equal("200", b.priceTxt.Text);
            // A first run has no money, so the 200 of level 1 is out of reach and no button can be
            // pressed.
            Assert.False(b.button.Interactable);
        }
        Assert.Equal(2, f.Snake.growIndex);
        Assert.Equal(10, f.Snake.maxSize);
    }

    [Fact]
    public void Buying_start_size_with_450_pays_200_stores_it_and_grows_the_snake_without_coins()
    {
        using var f = WithStore(450);
        var start = Button(f, VZ_UpgradeType.StartSize);
        var max = Button(f, VZ_UpgradeType.MaxSize);
        Assert.True(start.button.Interactable && max.button.Interactable);
        f.TapUi(start.button);
        Assert.Equal(250, f.Gc.currentMoney);
        Assert.Equal(2, f.Settings.GetInt("startSizeLevel"));
        Assert.Equal(250, f.Settings.GetInt("currentMoney")); // saved with it
        // Start size is 2 plus the level minus one, so level 2 gives 3.
        Assert.Equal(3, f.Snake.growIndex);
        Assert.Equal(0, f.Snake.coinsCollected);
        Assert.Equal("LVL 2", start.levelTxt.Text);
        Assert.Equal("300", start.priceTxt.Text);
        // The next price is 300 and only 250 is left.
        Assert.False(start.button.Interactable);
        // The other buttons keep their state until their own next announcement.
        Assert.True(max.button.Interactable);
        Assert.True(f.Ui.startPanel!.ActiveSelf); // buying does not start the run
    }

    [Fact]
    public void Buying_max_size_from_two_to_three_raises_it_from_ten_to_eleven()
    {
        // Level 2 works out at 10.8 and is cut to 10, so its maximum equals that of level 1; level
        // 3 reaches 11.6 and shows as 11.
        using var f = WithStore(1000, maxSize: 2);
        Assert.Equal(10, f.Snake.maxSize);
        f.Built.Upgrades.UpgradeMaxSize();
        Assert.Equal(3, f.Built.Upgrades.maxSizeLevel);
        Assert.Equal(11, f.Snake.maxSize);
        Assert.Equal(700, f.Gc.currentMoney); // the level-2 price is 300
    }

    /// <summary>
    /// The comparison includes equality: 200 buys and leaves 0, while 199 changes neither the level
    /// nor the money.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(199, false)]
    public void Money_exactly_the_price_is_enough(int money, bool bought)
    {
        using var f = WithStore(money);
        f.Built.Upgrades.UpgradeIncome();
        Assert.Equal(bought ? 2 : 1, f.Built.Upgrades.incomeLevel);
        Assert.Equal(bought ? 0 : money, f.Gc.currentMoney);
    }

    [Fact]
    public void At_level_25_nothing_is_bought_and_the_price_stays_shown()
    {
        // The money covers the price shown, so only the level cap can stop this purchase.
        using var f = WithStore(9_000_000, startSize: 25);
        var b = Button(f, VZ_UpgradeType.StartSize);
        f.TapUi(b.button);
        Assert.Equal(25, f.Built.Upgrades.startSizeLevel);
        Assert.Equal(9_000_000, f.Gc.currentMoney);
        Assert.Equal("3,366,822", b.priceTxt.Text); // 1.5^24 is 16834.111 in single precision; × 200 = 3366822.25
        Assert.Equal("LVL 25", b.levelTxt.Text);
        Assert.True(b.button.Interactable);
        Assert.Equal(26, f.Snake.growIndex); // 2 + 24
    }

    /// <summary>
    /// Levels are held to 1..25. A stored 40 counts as 25, which is upgrade 24 and a maximum size
    /// of 29; 0 and -7 count as 1.
    /// </summary>
    [Theory]
    [InlineData(40, 25, 29)]
    [InlineData(-7, 1, 10)]
    [InlineData(0, 1, 10)]
    public void Stored_levels_outside_the_range_are_brought_into_it(int stored, int level, int maxSize)
    {
        using var f = new RunnerFixture(stored: s => s.SetInt("maxSizeLevel", stored));
        Assert.Equal(level, f.Built.Upgrades.maxSizeLevel);
        Assert.Equal(maxSize, f.Snake.maxSize);
        Assert.InRange(f.Snake.maxSize, 10, 30);
    }

    /// <summary>
    /// 500 at level 1 plus 100 for each further level: level 25 gives 500 + 24 × 100 = 2900.
    /// </summary>
    [Theory]
    [InlineData(1, 500)]
    [InlineData(3, 700)]
    [InlineData(25, 2900)]
    public void The_income_level_raises_the_treasure_bonus(int income, int bonus)
    {
        using var f = WithStore(0, income: income);
        Assert.Equal(bonus, f.Built.Upgrades.TreasureBonus);
        Assert.Equal("TREASURE BONUS +" + bonus, f.Built.Upgrades.bonusTxt!.Text);
        // No coins were collected, so the multiplier has nothing to act on and the reward is the
        // bonus alone.
        f.Snake.ReachEnd();
        Assert.Equal(bonus, f.Snake.coinsCollected);
    }

    [Fact]
    public void A_purchase_plays_its_sound_and_haptic_through_the_frame()
    {
        using var f = WithStore(500);
        // Emptied first, so that a Success call found below can only come from the purchase.
        f.World.Haptics.Clear();
        f.Built.Upgrades.UpgradeStartSize();
        Assert.Contains(f.World.Haptics.Calls, c => c.Preset == HapticPreset.Success);
    }
}
