/*
 * Checks CircuitSaveFile against a real folder on disk: what it writes, which files it refuses,
 * and how Plan turns loaded data into placement steps. xUnit builds a new instance of the class
 * for each test case, so each one starts with its own empty folder, logger and save file, and
 * Dispose removes them afterwards. The logger is passed to the save file as well, so the tests
 * judge it by its messages as much as by its return values.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Power;

/// <summary>The save file on its own: a data folder and a log, no scene.</summary>
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test runs apart: a shared folder could hold a save file or a .bad file left
    /// by another case and upset the Exists checks.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "cs-savefile-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new();
    private readonly CircuitSaveFile file;

    public SaveFileTests()
    {
        // The folder must exist before a test writes straight to SavePath, since File.WriteAllText
        // does not create directories.
        Directory.CreateDirectory(dir);
        file = new CircuitSaveFile(new DataFolder(dir, log), log);
    }

    public void Dispose()
    {
        log.Dispose();
        // A file that is still held open leaves the temp folder behind instead of failing a test
        // that has already passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string SavePath => Path.Combine(dir, "QX_PartData.json");

    /// <summary>
    /// The type is stored as its enum number, so a Lamp is written as partTypeIndex 1 and a Battery
    /// as 0.
    /// </summary>
    private static QX_PartData Entry(int level, QX_PartType type, bool slotted = false, int slot = 0) =>
        new() { partLevel = level, partTypeIndex = (int)type, slotted = slotted, slotIndex = slot };

    [Fact]
    public void A_written_board_reads_back_with_its_parts_money_and_zones()
    {
        var data = new QX_SceneData { income = 1234, unlockedZones = 3 };
        data.partData.Add(Entry(3, QX_PartType.Lamp, true, 2));
        data.partData.Add(Entry(1, QX_PartType.Battery));
        // 1.5 and -2 are exact in binary, which lets the x value be compared below without a
        // tolerance.
        data.partData[0].position = new SavedVector3(new System.Numerics.Vector3(1.5f, 0f, -2f));

        Assert.True(file.Write(data));
        Assert.True(file.Exists);
        Assert.True(log.Contains("Data Entries: 2"));
        Assert.True(log.Contains("Data saved"));
        var text = File.ReadAllText(SavePath);
        // The line break and two-space indent only appear in indented output, so this fails if the
        // JSON is written compactly.
        Assert.Contains("\n  \"partData\": [", text);
        // EnumerateObject yields names in document order, so this catches a reordered, missing or
        // extra key.
        using (var doc = JsonDocument.Parse(text))
            Assert.Equal(["partData", "income", "unlockedZones"], doc.RootElement.EnumerateObject().Select(p => p.Name));

        var back = file.Read()!;
        Assert.Equal((1234, 3), (back.income, back.unlockedZones));
        Assert.Equal([(3, 1, true, 2), (1, 0, false, 0)], back.partData.Select(e => (e.partLevel, e.partTypeIndex, e.slotted, e.slotIndex)));
        Assert.Equal(1.5f, back.partData[0].position.x);
        // The entry never had a parent, and the round trip must keep that as null rather than
        // invent an object.
        Assert.Null(back.partData[0].parent);

        file.Delete();
        Assert.False(file.Exists);
        // Once deleted, the file reads as null without an exception, the same answer as on a first
        // start.
        Assert.Null(file.Read());
    }

    /// <summary>
    /// No row sets both flags: a file is either read or moved away, and a missing file is neither.
    /// Valid JSON is not enough, as "{}" and a null partData are refused, while the last row shows
    /// that a null entry inside the list and an unknown key are tolerated.
    /// </summary>
    public static TheoryData<string?, bool, bool> BadFiles => new()
    {
        // file text (null: no file), board read, file set aside
        { null, false, false },
        { "", false, true },
        { "not json at all", false, true },
        { "null", false, true },
        { "[1, 2]", false, true },
        { """{"partData": [], "income": "lots", "unlockedZones": 1}""", false, true },
        { """{"partData": {"partLevel": 1}, "income": 5}""", false, true },
        { """{"partData": [{"partLevel": 1.5}]}""", false, true },
        { """{"partData": [], "income": 10""", false, true },
        // No board in it: loading it would start an empty board and save it over the player's.
        { "{}", false, true },
        { """{"partData": null, "income": 7, "unlockedZones": 2}""", false, true },
        { """{"partData": [null], "income": 7, "unlockedZones": 2, "extra": true}""", true, false },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_board_is_set_aside_and_reads_as_none(string? text, bool read, bool setAside)
    {
        // Null leaves the folder empty, while "" creates a file of zero length; only the second
        // has something to set aside.
        if (text is not null) File.WriteAllText(SavePath, text);
        var data = file.Read();
        Assert.Equal(read, data is not null);
        Assert.Equal(setAside, File.Exists(SavePath + ".bad"));
        // Compared with the flag rather than just asserted, so a good or missing file must not log
        // this error.
        Assert.Equal(setAside, log.Contains("set aside as QX_PartData.json.bad; starting a fresh board", LogLevel.Error));
        // The bad file is moved, not copied, so the name is free for the next save.
        if (setAside) Assert.False(File.Exists(SavePath));
        if (data is not null) Assert.NotNull(data.partData);
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_read_and_a_save_only_warns()
    {
        // A null folder is a supported state: Exists is false, Read gives null, Write returns
        // false, and PathText falls back to the bare file name.
        var none = new CircuitSaveFile(null, log);
        Assert.False(none.Exists);
        Assert.Null(none.Read());
        Assert.Equal("QX_PartData.json", none.PathText);
        Assert.False(none.Write(new QX_SceneData()));
        Assert.True(log.Contains("the board is not saved", LogLevel.Warning));
        Assert.False(log.Contains("Data saved"));
    }

    /// <summary>
    /// Plan asks for the top level of a type through this delegate; a flat 10 makes level 11 the
    /// first one refused.
    /// </summary>
    private static int MaxTen(QX_PartType _) => 10;

    [Fact]
    public void The_plan_loads_slotted_parts_first_and_sends_bad_sockets_to_the_grid()
    {
        var data = new QX_SceneData { income = 50, unlockedZones = 2 };
        data.partData.AddRange(
        [
            Entry(1, QX_PartType.Battery),              // 0: grid
            Entry(2, QX_PartType.Lamp, true, 3),        // 1: socket 3
            Entry(4, QX_PartType.Battery, true, 3),     // 2: socket 3 is taken -> grid
            Entry(1, QX_PartType.Lamp, true, 9),        // 3: no socket 9 -> grid
            Entry(1, QX_PartType.Lamp, true, -1),       // 4: no socket -1 -> grid
            Entry(3, QX_PartType.Transformer, true, 0), // 5: socket 0
            null!,                                      // 6: skipped without a word
            Entry(11, QX_PartType.Lamp),                // 7: above the top level -> skipped
            Entry(0, QX_PartType.Battery),              // 8: below level 1 -> skipped
            Entry(1, (QX_PartType)3),                   // 9: no such type -> skipped
            Entry(2, QX_PartType.Battery, false, 1),    // 10: not slotted: grid, whatever its index
            Entry(5, QX_PartType.Battery, true, 1),     // 11: socket 1 is not usable -> grid
        ]);
        // Five sockets means indexes 0 to 4, so 9 and -1 do not exist; socket 1 exists but the
        // callback rules it out.
        var plan = file.Plan(data, socketCount: 5, zoneCount: 2, MaxTen, socketUsable: i => i != 1);

        // Socketed entries come first, then grid entries marked with socket -1, each group in file
        // order. Entry is the index in the file, so skipped entries leave gaps: after 4 comes 10.
        // Entry 1 claims socket 3 before entry 2 asks for it, which is why entry 2 moves to the
        // grid.
        Assert.Equal([(1, 3), (5, 0), (0, -1), (2, -1), (3, -1), (4, -1), (10, -1), (11, -1)], plan.Steps.Select(s => (s.Entry, s.Socket)));
        Assert.Equal((50, 2), (plan.Money, plan.ZonesUnlocked));
        Assert.True(log.Contains("Save entry 2: socket 3 already holds a part; this one goes to the grid", LogLevel.Warning));
        Assert.True(log.Contains("Save entry 7: partLevel 11 is outside 1..10; skipped", LogLevel.Warning));
        Assert.True(log.Contains("Save entry 8: partLevel 0 is outside 1..10; skipped", LogLevel.Warning));
        Assert.True(log.Contains("Save entry 9: unknown partTypeIndex 3; skipped", LogLevel.Warning));
        // The four warnings are those for entries 2, 7, 8 and 9. Entries 3, 4 and 11 therefore
        // reach the grid without a warning.
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData(-5, 0, 0, 1)]
    [InlineData(12_000_000, 9_999_999, 3, 3)]
    [InlineData(100, 100, 4, 3)]
    [InlineData(100, 100, -2, 1)]
    public void The_plan_brings_money_and_zones_into_range(int income, int money, int zones, int zonesUnlocked)
    {
        // Money is held to 0..9,999,999 and zones to 1..zoneCount + 1, so with two zones 4 becomes
        // 3 and -2 becomes 1.
        var plan = file.Plan(new QX_SceneData { income = income, unlockedZones = zones }, 0, zoneCount: 2, MaxTen);
        Assert.Equal((money, zonesUnlocked), (plan.Money, plan.ZonesUnlocked));
        // The check works both ways: income 100 stays 100 and must not warn, while -5 becomes 0
        // and must.
        Assert.Equal(money != income, log.Contains($"Saved money {income} is out of range; set to {money}", LogLevel.Warning));
        Assert.Equal(zones != zonesUnlocked, log.Contains($"Saved unlockedZones {zones} is out of range", LogLevel.Warning));
    }
}
