using System;
using System.IO;
using System.Linq;
using Engine;
using Game.Circuit;
using Game.Frame;
using Xunit;

namespace Game.Tests.Safety;

/// <summary>
/// A quit that lands after the board's scene is built but before its first frame, when neither the
/// board nor the player's progress has been read into the scene yet, writes nothing over them.
/// </summary>
public sealed class QuitBeforeLoadTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cs-quitload-" + Guid.NewGuid().ToString("N"));

    public QuitBeforeLoadTests()
    {
        Directory.CreateDirectory(dir);
        // A player's data folder: a two-zone board of seven parts with 18521 money, and the progress beside it.
        var fixtures = Path.Combine(AppContext.BaseDirectory, "Fixtures", "today-save");
        File.Copy(Path.Combine(fixtures, CircuitSaveFile.FileName), Path.Combine(dir, CircuitSaveFile.FileName));
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), """
            {
              "currentLevel": 4,
              "progressedLevels": 6,
              "currentMoney": 18521,
              "highScore": 0,
              "LastScene": 1,
              "TutMerge": 1,
              "TutDone": 1,
              "TutDrag": 1
            }
            """);
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    private string[] Files() =>
        Directory.GetFiles(dir).Select(Path.GetFileName).Where(n => n is not "player.log" and not "player-prev.log")
            .Order(StringComparer.Ordinal).ToArray()!;

    private byte[] Bytes(string name) => File.ReadAllBytes(Path.Combine(dir, name));

    /// <summary>Builds a game's first level, from the loader or straight (--scene 1), and quits before its first frame.</summary>
    private void QuitInTheLoadWindow(bool fromLoader, string game = GameBuilds.Circuit)
    {
        using var host = new HeadlessHost(GameBuilds.For(game)!, new WorldOptions { DataFolder = dir, RethrowExceptions = true });
        if (fromLoader)
        {
            // The loader's first frame hands over; the level's scene is built at the end of it.
            host.Load(0);
            Assert.True(host.StepUntil(() => host.World.Scenes.ActiveBuildIndex == 1, 10));
        }
        else host.Load(1);
        Assert.False(GameController.Instance.PlayerDataLoaded);
        // SIGTERM, Ctrl+C and closing the window all end in the quit notification, then the world goes.
        host.Quit();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_before_the_board_s_first_frame_leaves_the_board_file_and_the_progress_as_they_were(bool fromLoader)
    {
        var board = Bytes(CircuitSaveFile.FileName);
        var settings = Settings(File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
        QuitInTheLoadWindow(fromLoader);

        Assert.True(board.AsSpan().SequenceEqual(Bytes(CircuitSaveFile.FileName)), "the board file changed");
        Assert.DoesNotContain(Files(), n => n.StartsWith(CircuitSaveFile.FileName + ".", StringComparison.Ordinal));
        var now = Settings(File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)));
        foreach (var (key, value) in settings) Assert.Equal((key, value), (key, now[key]));

        // The next launch finds the board as the player left it.
        using var again = new HeadlessHost(GameBuilds.CircuitBuild(), new WorldOptions { DataFolder = dir, RethrowExceptions = true });
        again.Load(0);
        Assert.True(again.StepUntil(() => again.World.Controllers.Find<QX_CircuitManager>()?.zonesUnlocked == 2, 30));
        Assert.Equal(18521, GameController.Instance.currentMoney);
        Assert.True(again.World.Log.Contains("Data Entries loaded: 7"));
    }

    // The runner saves its progress on the quit: not before it has read it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_before_a_runner_level_s_first_frame_leaves_settings_json_byte_for_byte(bool fromLoader)
    {
        var before = Bytes(SettingsStore.FileName);
        QuitInTheLoadWindow(fromLoader, GameBuilds.Runner);
        Assert.True(before.AsSpan().SequenceEqual(Bytes(SettingsStore.FileName)), "settings.json changed");
        Assert.Equal([CircuitSaveFile.FileName, SettingsStore.FileName], Files());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_before_the_board_s_first_frame_leaves_settings_json_byte_for_byte(bool fromLoader)
    {
        // An earlier close left the away earnings to be paid at this start.
        var path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"TutDrag\": 1", "\"TutDrag\": 1,\n  \"AwayClosedAt\": 100000000,\n  \"AwayRate\": 125"));
        var before = Bytes(SettingsStore.FileName);
        QuitInTheLoadWindow(fromLoader);

        Assert.True(before.AsSpan().SequenceEqual(Bytes(SettingsStore.FileName)), "settings.json changed");
        Assert.Equal([CircuitSaveFile.FileName, SettingsStore.FileName], Files());
    }

    private static System.Collections.Generic.Dictionary<string, int> Settings(string text)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetInt32());
    }
}
