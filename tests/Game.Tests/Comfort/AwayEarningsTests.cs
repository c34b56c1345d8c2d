/*
 * Checks the money paid for time spent away. Closing or losing focus stores two whole numbers, the
 * time and the income rate in tenths per second; opening the board or regaining focus removes them
 * again, so one closing can't pay twice. AwayEarnings.Earned turns the pair into money, which the
 * panel shows and Collect adds to the balance. The first tests call that sum directly, the middle
 * ones start a CircuitFixture on prepared settings, and the last builds a small circuit to see
 * what closing writes.
 */
using System;
using Engine;
using Game.Circuit;
using Game.Tests.Circuit;
using Game.Tests.Power;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Comfort;

public class AwayEarningsTests
{
    /// <summary>
    /// With the rate in tenths, half pay means dividing by 20: 250 tenths over 28,800 s is 250 ×
    /// 28,800 / 20 = 360,000.
    /// </summary>
    [Theory]
    // seconds away, rate in tenths per second, money: half the rate for the time away, at most 8 h
    [InlineData(2 * 3600, 100, 36_000)]        // 10/s for 2 h at half rate: 5 × 7200
    [InlineData(61, 67, 204)]                  // 6.7/s for 61 s: 3.35 × 61 = 204.35, rounded down
    [InlineData(8 * 3600, 10, 14_400)]         // 1/s for exactly 8 h: 0.5 × 28800
    [InlineData(8 * 3600 + 1, 10, 14_400)]     // a second past the cap earns nothing more
    [InlineData(30 * 24 * 3600, 250, 360_000)] // a month away pays 8 h: 12.5 × 28800
    [InlineData(60, 100, 0)]                   // a minute is not more than a minute
    [InlineData(59, 100, 0)]
    [InlineData(-3600, 100, 0)]                // the clock went backwards
    [InlineData(3600, 0, 0)]                   // a board that earned nothing
    [InlineData(3600, -5, 0)]
    public void Earnings_are_half_the_closing_rate_for_the_time_away_capped_at_eight_hours(int away, int rateTenths, int money)
    {
        const int closedAt = 200_000_000;
        Assert.Equal(money, AwayEarnings.Earned(closedAt, rateTenths, closedAt + away, out long seconds));
        // The seconds come back as they are, neither capped at eight hours nor raised to zero when
        // negative.
        Assert.Equal(away, seconds);
    }

    [Fact]
    public void Earnings_of_a_huge_rate_stay_a_whole_number_and_the_balance_keeps_its_clamp()
    {
        // The plain result would be about 3 × 10^12, far beyond an int, so it has to stop at
        // int.MaxValue and not wrap round to a negative sum.
        Assert.Equal(int.MaxValue, AwayEarnings.Earned(0, int.MaxValue, 8 * 3600, out _));
        using var f = new CircuitFixture(s => Store(s, hoursAgo: 9, rateTenths: int.MaxValue));
        var away = Away(f);
        Assert.True(away.IsShowing);
        away.Collect();
        Assert.Equal(9_999_999, f.Gc.currentMoney);
    }

    private static int Now() => AwayEarnings.ToStored(DateTimeOffset.UtcNow);

    private static void Store(SettingsStore s, double hoursAgo, int rateTenths)
    {
        // A negative hoursAgo puts the closing in the future, which is how the case of a clock set
        // back is made.
        s.SetInt(AwayEarnings.ClosedAtKey, Now() - (int)(hoursAgo * 3600));
        s.SetInt(AwayEarnings.RateKey, rateTenths);
    }

    private static AwayEarnings Away(CircuitFixture f) => f.World.FindObjectOfType<AwayEarnings>()!;

    [Fact]
    public void The_panel_shows_the_time_away_and_the_money_and_collecting_pays_once()
    {
        // 10 h away at 12.5/s: paid for 8 h at 6.25/s = 180,000.
        using var f = new CircuitFixture(s => Store(s, hoursAgo: 10, rateTenths: 125));
        var away = Away(f);
        Assert.True(away.IsShowing);
        // The text is matched only up to the first digit of the minutes, as real time passes
        // between storing and opening.
        Assert.StartsWith("YOU WERE AWAY 10h 0", away.awayTxt!.Text);
        Assert.Equal("+180.00k", away.earnedTxt!.Text);
        Assert.False(f.Settings.HasKey(AwayEarnings.ClosedAtKey), "the stored closing is used up when the board opens");

        int before = f.Gc.currentMoney;
        f.TapUi(away.collectBtn!);
        Assert.False(away.IsShowing);
        Assert.Equal(before + 180_000, f.Gc.currentMoney);
        // A second Collect on the closed panel must add nothing.
        away.Collect();
        Assert.Equal(before + 180_000, f.Gc.currentMoney);

        // Launched again without having closed since: nothing more.
        f.Start();
        Assert.False(Away(f).IsShowing);
        Assert.Equal(before + 180_000, f.Gc.currentMoney);
    }

    /// <summary>
    /// Each case is an action on the store, so Now() is read when the fixture applies it and not
    /// when the list is built. The string only names the case.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>> NothingCases => new()
    {
        { "no keys", _ => { } },
        { "no rate", s => s.SetInt(AwayEarnings.ClosedAtKey, Now() - 7200) },
        { "no time", s => s.SetInt(AwayEarnings.RateKey, 100) },
        { "rate 0", s => Store(s, hoursAgo: 2, rateTenths: 0) },
        { "clock backwards", s => Store(s, hoursAgo: -2, rateTenths: 100) },
        { "under a minute", s => Store(s, hoursAgo: 30 / 3600.0, rateTenths: 100) },
    };

    [Theory]
    [MemberData(nameof(NothingCases))]
    public void Without_a_sound_closing_there_is_no_panel_and_no_money(string _, Action<SettingsStore> stored)
    {
        using var f = new CircuitFixture(stored);
        var away = Away(f);
        Assert.False(away.IsShowing);
        Assert.Equal(0, away.pendingMoney);
        Assert.Equal(0, f.Gc.currentMoney);
        // The keys are removed even when nothing is paid, including one stored without its
        // partner.
        Assert.False(f.Settings.HasKey(AwayEarnings.ClosedAtKey) || f.Settings.HasKey(AwayEarnings.RateKey));
    }

    [Fact]
    public void Closing_stores_the_time_and_the_boards_rate_and_coming_back_forgets_them()
    {
        using var f = new PowerFixture();
        var away = new SceneObject("Away").AddComponent<AwayEarnings>();
        // Lets the added component live through a frame before the focus changes.
        f.Host.Step();
        // One battery with a 3 s lap and a lamp earning 10 a lighting: 2 × 1/3 × 10 = 6.7/s.
        var calc = f.Income;
        var battery = f.Grid.AddPart(QX_PartType.Battery, 1, false)!.GetComponent<QX_Part>()!;
        battery.attachedCircuitSlot = f.BatterySocket;
        f.Wire.travelTimePerShot = 3f;
        var lamp = f.Grid.AddPart(QX_PartType.Lamp, 1, false)!.GetComponent<QX_Part>()!;
        lamp.canEmit = true;
        lamp.currentIncomeRate = 10;
        calc.AddSlot(battery);
        calc.AddSlot(lamp);
        // The rate has to be worked out before the focus goes, as it is what closing stores: 6.67
        // is kept as 6.7, or 67 tenths.
        calc.UpdateIncome();

        // Read before and after the closing, so the stored time can be checked against a range
        // while the real clock runs.
        int before = Now();
        f.World.SetFocus(false);
        // The default of -1 tells a missing key from a stored rate of 0.
        Assert.Equal(67, f.Settings.GetInt(AwayEarnings.RateKey, -1));
        int closedAt = f.Settings.GetInt(AwayEarnings.ClosedAtKey);
        Assert.InRange(closedAt, before, Now());

        f.World.SetFocus(true);
        Assert.False(f.Settings.HasKey(AwayEarnings.ClosedAtKey) || f.Settings.HasKey(AwayEarnings.RateKey));

        // Quitting must store the closing afresh, since regaining focus has just removed both
        // keys.
        f.Host.Quit();
        Assert.Equal(67, f.Settings.GetInt(AwayEarnings.RateKey, -1));
        Assert.True(away.IsAlive());
    }
}
