using System.IO;
using Engine;
using Game.Circuit;
using Game.Frame;
using Game.Tests.Power;
using Game.Tests.Snake;
using Xunit;

namespace Game.Tests.Safety;

/// <summary>Saved files with a field or key missing: the board file counts as damaged, the settings lose only that key.</summary>
public sealed class MissingFieldTests
{
    private const string Name = CircuitSaveFile.FileName;
    private const string Battery = """{"partLevel":2,"partTypeIndex":0,"slotted":true,"slotIndex":0}""";
    // The save before the damaged one: 300 money and a level-2 battery in its socket.
    private const string Backup = """{"partData":[""" + Battery + """],"income":300,"unlockedZones":1}""";

    // A board that would otherwise load: the money, or the parts, gone; money as no number at all.
    public static TheoryData<string, string> DamagedBoards => new()
    {
        { """{"partData":[""" + Battery + """],"unlockedZones":1}""", "no \"income\" number" },
        { """{"income":900,"unlockedZones":1}""", "no \"partData\" list" },
        { """{"partData":[""" + Battery + """],"income":null,"unlockedZones":1}""", "no \"income\" number" },
    };

    [Theory]
    [MemberData(nameof(DamagedBoards))]
    public void A_board_file_missing_a_needed_field_is_kept_aside_and_the_backup_plays(string damaged, string why)
    {
        using var f = new PowerFixture();
        foreach (var old in Directory.GetFiles(f.DataDir, Name + "*")) File.Delete(old);
        File.WriteAllText(f.SavePath, damaged);
        File.WriteAllText(f.SavePath + ".1", Backup);
        f.Start();

        Assert.Equal(300, f.Money);
        var battery = f.BatterySocket.slottedPart;
        Assert.NotNull(battery);
        Assert.Equal(2, battery!.partLevel);
        Assert.Equal(damaged, File.ReadAllText(f.SavePath + ".bad"));
        Assert.True(f.World.Log.Contains($"{Name} could not be used (not a board: {why}); kept as {Name}.bad", LogLevel.Error));
        Assert.True(f.World.Log.Contains($"{Name} restored from {Name}.1", LogLevel.Warning));
        Assert.Equal(SavedFile.RestoredNotice, f.World.FindObjectOfType<NoticeBanner>()!.Showing);
    }

    // Settings of a player on level 3 with 4200 money, with one key left out or misspelt.
    [Theory]
    [InlineData("currentLevel", 1, 5, 4200, 70)]
    [InlineData("progressedLevels", 3, 1, 4200, 70)]
    [InlineData("currentMoney", 3, 5, 0, 70)]
    [InlineData("highScore", 3, 5, 4200, 0)]
    public void A_missing_progress_key_takes_its_default_and_the_others_stay(string missing, int level, int progressed, int money, int highScore)
    {
        using var f = new RunnerFixture(stored: s =>
        {
            // A misspelt key is as good as none.
            foreach (var (key, value) in new[] { ("currentLevel", 3), ("progressedLevels", 5), ("currentMoney", 4200), ("highScore", 70) })
                s.SetInt(key == missing ? key.ToLowerInvariant() : key, value);
        });
        var gc = f.Gc;
        Assert.Equal((level, progressed, money, highScore), (gc.currentLevel, gc.progressedLevels, gc.currentMoney, gc.highScore));
        // The missing key is stored with its default; the rest keep their values.
        var s = f.Settings;
        Assert.Equal((level, progressed, money, highScore),
            (s.GetInt("currentLevel"), s.GetInt("progressedLevels"), s.GetInt("currentMoney"), s.GetInt("highScore")));
    }
}
