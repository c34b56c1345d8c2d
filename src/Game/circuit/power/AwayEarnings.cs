using System;
using System.Globalization;
using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// Earnings while the board was closed. Whenever the game goes to the background or quits, the
/// time and the board's displayed income rate are kept in the settings store under keys of their
/// own (the save file keeps its format); coming back to the running game forgets them. When the
/// board next opens after more than a minute away, a panel offers half that rate for the time
/// away, at most 8 hours, paid by its collect button through <c>IncrementMoney</c>, once. A clock
/// that went backwards, a rate of 0 or a missing key give nothing and no panel.
/// </summary>
public sealed class AwayEarnings : Behaviour
{
    /// <summary>Seconds since <see cref="Epoch"/> when the game was last closed.</summary>
    public const string ClosedAtKey = "AwayClosedAt";
    /// <summary>The board's income rate at closing, in tenths of money per second.</summary>
    public const string RateKey = "AwayRate";
    public const int MinAwaySeconds = 60;
    public const int MaxAwaySeconds = 8 * 60 * 60;
    /// <summary>Seconds are counted from here so they fit a stored whole number until 2088.</summary>
    public static readonly DateTimeOffset Epoch = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public SceneObject? panel;
    public UIText? awayTxt;
    public UIText? earnedTxt;
    public UIButton? collectBtn;
    /// <summary>Money the panel offers; 0 once collected.</summary>
    public int pendingMoney;
    /// <summary>Seconds the board was closed, before the cap.</summary>
    public long awaySeconds;

    public override void OnStart()
    {
        collectBtn?.OnClick.AddListener(this, Collect);
        var settings = World.Settings;
        bool known = settings.HasKey(ClosedAtKey) && settings.HasKey(RateKey);
        pendingMoney = known ? Earned(settings.GetInt(ClosedAtKey), settings.GetInt(RateKey), Now(), out awaySeconds) : 0;
        // Consumed: a restart without closing again must not pay the same time twice.
        started = true;
        Forget();
        if (pendingMoney > 0) Show();
        else if (panel.IsAlive()) panel!.SetActive(false);
    }

    /// <summary>
    /// Money for a board closed at <paramref name="closedAt"/> with <paramref name="rateTenths"/>
    /// tenths of money per second, opened at <paramref name="now"/> (seconds since <see cref="Epoch"/>):
    /// half the rate for the time away up to <see cref="MaxAwaySeconds"/>, rounded down; 0 for a
    /// minute or less, a clock that went backwards or a rate that is not above 0.
    /// </summary>
    public static int Earned(int closedAt, int rateTenths, int now, out long away)
    {
        away = (long)now - closedAt;
        if (away <= MinAwaySeconds || rateTenths <= 0) return 0;
        long paid = Math.Min(away, MaxAwaySeconds);
        // rate / 10 × 1/2 × seconds
        return (int)Math.Min(int.MaxValue, rateTenths * paid / 20);
    }

    /// <summary>Pays what the panel offers, once, and closes it.</summary>
    public void Collect()
    {
        if (pendingMoney > 0)
        {
            UIController.Instance.IncrementMoney(pendingMoney, 0f);
            pendingMoney = 0;
            Zem_HapticManager.Instance.PlayPreset(HapticPreset.Success);
            // The money is in the save at once; a crash right after collecting must not lose it.
            World.Controllers.Find<QX_CircuitManager>()?.SaveGame();
        }
        if (panel.IsAlive()) panel!.SetActive(false);
    }

    public bool IsShowing => panel.IsAlive() && panel!.ActiveSelf;

    public override void OnApplicationPause(bool paused)
    {
        if (paused) Record();
        else Forget();
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) Record();
        else Forget();
    }

    public override void OnApplicationQuit() => Record();

    // Before the first frame the keys hold what the last close owes: a quit or focus change
    // then must neither overwrite nor drop them.
    private bool started;

    private void Record()
    {
        if (!started) return;
        var income = World.Controllers.Find<IncomeRateCalculator>();
        float rate = income is null ? 0f : income.AverageIncomePerSecond;
        var settings = World.Settings;
        settings.SetInt(ClosedAtKey, Now());
        settings.SetInt(RateKey, (int)Math.Clamp(Math.Round(rate * 10.0, MidpointRounding.ToEven), 0, int.MaxValue));
    }

    private void Forget()
    {
        if (!started) return;
        World.Settings.DeleteKey(ClosedAtKey);
        World.Settings.DeleteKey(RateKey);
    }

    private static int Now() => ToStored(DateTimeOffset.UtcNow);

    /// <summary>A moment as the stored seconds since <see cref="Epoch"/>.</summary>
    public static int ToStored(DateTimeOffset t) =>
        (int)Math.Clamp((long)Math.Floor((t - Epoch).TotalSeconds), int.MinValue, int.MaxValue);

    private void Show()
    {
        if (awayTxt.IsAlive()) awayTxt!.Text = "YOU WERE AWAY " + Duration(awaySeconds);
        if (earnedTxt.IsAlive()) earnedTxt!.Text = "+" + UIController.FormatAmount(pendingMoney);
        if (panel.IsAlive()) panel!.SetActive(true);
    }

    /// <summary>"2h 05m", or "45m" under an hour.</summary>
    public static string Duration(long seconds)
    {
        long minutes = seconds / 60;
        long h = minutes / 60, m = minutes % 60;
        return h > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{h}h {m:00}m")
            : string.Create(CultureInfo.InvariantCulture, $"{m}m");
    }
}
