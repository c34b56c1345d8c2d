using System;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// Keeps the three upgrade levels (start size, max size, income) in the settings store, prices
/// them on a geometric scale, buys them with the player's money and applies start size and max
/// size to the snake. Levels are read once the player data has loaded; stored levels outside
/// 1..<see cref="MaxUpgradeLevel"/> are brought into it. Buttons hear every level and price
/// through <see cref="OnPriceUpdated"/>.
/// </summary>
public sealed class VZ_UpgradesManager : Behaviour
{
    public const int BaseUpgradeCost = 200;
    /// <summary>Treasure bonus at income level 1, and what each further level adds.</summary>
    public const int BaseTreasureBonus = 500;
    public const int TreasureBonusPerLevel = 100;
    public const string StartSizeKey = "startSizeLevel";
    public const string MaxSizeKey = "maxSizeLevel";
    public const string IncomeKey = "incomeLevel";

    /// <summary>The running world's upgrade manager.</summary>
    public static VZ_UpgradesManager Instance => World.Current.Controllers.Get<VZ_UpgradesManager>();

    public int MaxUpgradeLevel = 25;
    public int startSizeLevel;
    public int maxSizeLevel;
    public int incomeLevel;
    public GameEvent<VZ_UpgradeType, int, int> OnPriceUpdated = new(nameof(OnPriceUpdated));
    /// <summary>Shows the treasure bonus the income level gives, on the level-complete panel.</summary>
    public UIText? bonusTxt;

    /// <summary>Coins the treasure adds to a run: 500 at income level 1, 100 more per level.</summary>
    public int TreasureBonus => BaseTreasureBonus + TreasureBonusPerLevel * (Math.Max(1, incomeLevel) - 1);

    public override void OnCreate()
    {
        World.Controllers.Register(this);
        OnPriceUpdated = new GameEvent<VZ_UpgradeType, int, int>(nameof(OnPriceUpdated));
        GameController.Instance.OnLevelLoad.AddListener(this, LoadUpgrades);
    }

    public void LoadUpgrades()
    {
        startSizeLevel = ReadLevel(StartSizeKey);
        maxSizeLevel = ReadLevel(MaxSizeKey);
        incomeLevel = ReadLevel(IncomeKey);
        UpdateSlotInfo(VZ_UpgradeType.StartSize, startSizeLevel, CalculateUpgradeCost(startSizeLevel));
        UpdateSlotInfo(VZ_UpgradeType.MaxSize, maxSizeLevel, CalculateUpgradeCost(maxSizeLevel));
        UpdateSlotInfo(VZ_UpgradeType.Income, incomeLevel, CalculateUpgradeCost(incomeLevel));
        ApplyUpgrades();
    }

    /// <summary>A stored level, 1 when missing, kept within 1..<see cref="MaxUpgradeLevel"/> (a damaged store must not give a size of thousands or a negative one).</summary>
    private int ReadLevel(string key) => Math.Clamp(World.Settings.GetInt(key, 1), 1, Math.Max(1, MaxUpgradeLevel));

    /// <summary>Price of buying the level after <paramref name="currentLevel"/>: 200 × 1.5^(level − 1) in single precision, truncated.</summary>
    public int CalculateUpgradeCost(int currentLevel)
    {
        float price = BaseUpgradeCost * MathF.Pow(1.5f, currentLevel - 1);
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }

    public void UpgradeStartSize() => Buy(VZ_UpgradeType.StartSize, ref startSizeLevel, StartSizeKey);
    public void UpgradeMaxSize() => Buy(VZ_UpgradeType.MaxSize, ref maxSizeLevel, MaxSizeKey);
    public void UpgradeIncome() => Buy(VZ_UpgradeType.Income, ref incomeLevel, IncomeKey);

    private void Buy(VZ_UpgradeType type, ref int level, string key)
    {
        int price = CalculateUpgradeCost(level);
        var gc = GameController.Instance;
        if (level < MaxUpgradeLevel && gc.currentMoney >= price)
        {
            UIController.Instance.IncrementMoney(-price, 0f);
            level += 1;
            World.Settings.SetInt(key, level);
            gc.SaveGameData();
            ApplyUpgrades();
            RunnerFeedback.Purchase();
        }
        UpdateSlotInfo(type, level, CalculateUpgradeCost(level));
    }

    public void UpdateSlotInfo(VZ_UpgradeType type, int level, int price)
    {
        OnPriceUpdated.Invoke(type, level, price);
        if (type == VZ_UpgradeType.Income && bonusTxt is not null)
            bonusTxt.Text = "TREASURE BONUS +" + TreasureBonus.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Shows or hides the level-complete panel's treasure bonus line.</summary>
    public void ShowTreasureBonus(bool show)
    {
        if (bonusTxt is { } t && t.IsAlive() && t.Owner.ActiveSelf != show) t.Owner.SetActive(show);
    }

    public void ApplyUpgrades()
    {
        var snake = VZ_SnakeController.Instance;
        snake.UpdateMaxSize(maxSizeLevel - 1);
        int n = startSizeLevel - 1 + snake.baseGrowIndex - snake.growIndex;
        if (n > 0) snake.Grow(n, false);
    }
}
