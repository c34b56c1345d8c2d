using System;
using System.Collections.Generic;
using System.Linq;
using System.Text.Json;
using Engine;
using Xunit;

namespace Game.Tests.Frame;

/// <summary>The state dump of the games' own builds, run headless as the executable runs them for --dump-state.</summary>
public class StateDumpPlayTests
{
    /// <summary>Steps the frames and parses the dump taken after them.</summary>
    private static JsonElement DumpAfter(BuildFixture f, int frames)
    {
        f.Host.Step(frames);
        return JsonDocument.Parse(f.Host.DumpState()).RootElement;
    }

    private static IEnumerable<JsonElement> Objects(JsonElement dump, string path) =>
        dump.GetProperty("objects").EnumerateArray().Where(o => o.GetProperty("path").GetString() == path);

    private static JsonElement Fields(JsonElement entry, string type) =>
        entry.GetProperty("components").EnumerateArray()
            .Single(c => c.GetProperty("type").GetString() == type).GetProperty("fields");

    private static JsonElement Fields(JsonElement dump, string path, string type) => Fields(Objects(dump, path).Single(), type);

    private static string? Text(JsonElement dump, string path, string type) => Fields(dump, path, type).GetProperty("Text").GetString();

    private static void Progress(SettingsStore s, int money)
    {
        s.SetInt("currentLevel", 1);
        s.SetInt("progressedLevels", 1);
        s.SetInt("currentMoney", money);
        s.SetInt("highScore", 0);
    }

    private const string MoneyLabel = "GameManager/HUD Canvas/HUD/Money/Amount";

    [Theory]
    [InlineData(-1, "0")]        // a fresh install: no money, and the start-up board earns none until its battery is docked
    [InlineData(1234, "1.23k")]  // stored progress without a board file: the money is kept
    public void The_circuit_dump_has_the_money_label_s_text(int storedMoney, string shown)
    {
        using var f = new BuildFixture(GameBuilds.Circuit, storedMoney < 0 ? null : s => Progress(s, storedMoney));
        var dump = DumpAfter(f, 120);
        Assert.Equal(1, dump.GetProperty("buildIndex").GetInt32());
        Assert.Equal(shown, Text(dump, MoneyLabel, nameof(UIText)));
    }

    [Theory]
    // The start size is 2 plus a size per start-size level past 1; each next level costs
    // 200 × 1.5^(level − 1), pressable when the money covers it.
    [InlineData(1, 1, 1, 0, "2", "200", "200", "200", false, false, false)]
    [InlineData(2, 3, 4, 500, "3", "300", "450", "675", true, true, false)]
    public void The_runner_dump_has_the_hit_counter_the_car_numbers_and_the_upgrade_prices(
        int startLevel, int maxLevel, int incomeLevel, int money, string counter,
        string startPrice, string maxPrice, string incomePrice, bool startBuyable, bool maxBuyable, bool incomeBuyable)
    {
        using var f = new BuildFixture(GameBuilds.Runner, s =>
        {
            Progress(s, money);
            s.SetInt("startSizeLevel", startLevel);
            s.SetInt("maxSizeLevel", maxLevel);
            s.SetInt("incomeLevel", incomeLevel);
        });
        var dump = DumpAfter(f, 120);
        Assert.Equal(1, dump.GetProperty("buildIndex").GetInt32());
        Assert.Equal(counter, Text(dump, "HitCounter", nameof(TextMesh)));

        // Level 1's cars carry sizes 1, 1, 2, 1, 2, 3: green while the snake is at least that size, red above it.
        float[] green = [61 / 255f, 220 / 255f, 132 / 255f, 1f], red = [1f, 77 / 255f, 77 / 255f, 1f];
        int size = int.Parse(counter);
        var numbers = Objects(dump, "Car/Number").Select(o => Fields(o, nameof(TextMesh))).ToList();
        Assert.Equal(["1", "1", "1", "2", "2", "3"], numbers.Select(n => n.GetProperty("Text").GetString()).Order());
        foreach (var n in numbers)
        {
            var expected = int.Parse(n.GetProperty("Text").GetString()!) <= size ? green : red;
            var colour = n.GetProperty("Color").EnumerateArray().Select(v => v.GetSingle());
            Assert.Equal(expected.Select(v => MathF.Round(v, 3)), colour.Select(v => MathF.Round(v, 3)));
        }

        const string row = "GameManager/HUD Canvas/Start/UpgradeRow/";
        Assert.Equal([startPrice, maxPrice, incomePrice],
            new[] { "START SIZE", "MAX SIZE", "INCOME" }.Select(u => Text(dump, row + u + "/Price", nameof(UIText))));
        Assert.Equal([$"LVL {startLevel}", $"LVL {maxLevel}", $"LVL {incomeLevel}"],
            new[] { "START SIZE", "MAX SIZE", "INCOME" }.Select(u => Text(dump, row + u + "/Level", nameof(UIText))));
        Assert.Equal([startBuyable, maxBuyable, incomeBuyable],
            new[] { "START SIZE", "MAX SIZE", "INCOME" }.Select(u => Fields(dump, row + u, nameof(UIButton)).GetProperty("Interactable").GetBoolean()));
    }
}
