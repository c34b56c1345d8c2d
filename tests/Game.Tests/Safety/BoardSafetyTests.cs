/*
 * Plants board files, backups and settings on disk, starts the game on them through PowerFixture,
 * then checks the money, the parts, the log, the notices and the files left behind. A test that
 * changes what is on disk, or the DevKeys switch, calls f.Start() afterwards, since the fixture's
 * constructor has already started a game by then. Saves are set off in three ways: SaveGame,
 * pausing the world, or stepping past the 30-second clock. Put, Board and Income write and read
 * the JSON, so the tests check the file itself and not just the game's memory.
 */
using System.IO;
using System.Linq;
using Engine;
using Game.Circuit;
using Game.Frame;
using Game.Tests.Power;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Safety;

/// <summary>The board's save file against bad contents, kills and an idle hour; money read from settings.</summary>
public sealed class BoardSafetyTests
{
    private const string Name = CircuitSaveFile.FileName;
    /// <summary>
    /// A marker, not file contents: Put makes a directory where the save file should be, so opening
    /// it as a file fails.
    /// </summary>
    private const string Folder = "<folder>";

    /// <summary>
    /// One battery slotted at index 0, so a board loaded from this text has its battery in the
    /// socket, while a fresh board has it in the grid. That difference tells a restore from a new
    /// start.
    /// </summary>
    private static string Board(int money, int batteryLevel = 1) =>
        $$"""{"partData":[{"partLevel":{{batteryLevel}},"partTypeIndex":0,"slotted":true,"slotIndex":0}],"income":{{money}},"unlockedZones":1}""";

    /// <summary>
    /// The path must be free: CreateDirectory throws if a file already has that name. The file
    /// "inside" shows later that the folder was moved aside with its contents.
    /// </summary>
    private static void Put(string path, string text)
    {
        if (text == Folder)
        {
            Directory.CreateDirectory(path);
            File.WriteAllText(Path.Combine(path, "inside"), "x");
        }
        else File.WriteAllText(path, text);
    }

    // The file and its three backups, newest first (null: absent); the money loaded (null: a fresh
    // board); how many files are kept aside as bad.
    public static TheoryData<string?[], int?, int> Cases => new()
    {
        { ["{}", Board(300), Board(200), null], 300, 1 },
        { ["""{"partData": null, "income": 900}""", "not json", Board(200, 4), null], 200, 2 },
        { [Folder, Board(100), null, null], 100, 1 },
        { ["{}", "[]", "", """{"partData": 5, "income": 1}"""], null, 4 },
        { [null, Board(450), null, null], 450, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_board_file_that_holds_no_board_is_kept_aside_and_the_newest_good_backup_plays(string?[] files, int? money, int bad)
    {
        using var f = new PowerFixture();
        for (int n = 0; n < files.Length; n++)
            if (files[n] is { } text) Put(n == 0 ? f.SavePath : $"{f.SavePath}.{n}", text);
        // Starts again on the planted files; index 0 went to the save path itself, 1 to 3 to the
        // numbered backups.
        f.Start();

        var battery = f.BatterySocket.slottedPart;
        if (money is { } m)
        {
            Assert.Equal(m, f.Money);
            Assert.NotNull(battery);
            Assert.Contains(SavedFile.RestoredNotice, f.World.Notices.Posted);
            // The player sees it on the banner.
            Assert.Equal(SavedFile.RestoredNotice, f.World.FindObjectOfType<NoticeBanner>()!.Showing);
        }
        else
        {
            // A fresh board: the start-up battery in the grid, no notice of a restore.
            Assert.Null(battery);
            Assert.Equal(QX_PartType.Battery, Assert.Single(f.Parts).type);
            Assert.DoesNotContain(SavedFile.RestoredNotice, f.World.Notices.Posted);
        }
        // The names run .bad, .bad.1, .bad.2: with bad = 2 the first two must exist and .bad.2
        // must not. The directory check covers the case where the thing kept aside is a folder.
        for (int n = 0; n < bad; n++)
            Assert.True(File.Exists(f.SavePath + ".bad" + (n == 0 ? "" : "." + n)) || Directory.Exists(f.SavePath + ".bad"), $"bad file {n}");
        Assert.False(File.Exists(f.SavePath + ".bad." + bad));
        if (files[0] == Folder) Assert.True(File.Exists(Path.Combine(f.SavePath + ".bad", "inside")));

        // The next save writes a real board where the bad one was.
        f.World.SetPaused(true);
        // Reading would throw if the planted folder still stood at the save path, so this also
        // shows that the path was freed.
        Assert.Contains("\"partData\"", File.ReadAllText(f.SavePath));
    }

    [Fact]
    public void The_backups_hold_the_three_saves_before_the_last_and_a_restart_after_a_spoilt_file_loses_one_save()
    {
        using var f = new PowerFixture();
        for (int money = 100; money <= 500; money += 100)
        {
            f.Money = money;
            f.Manager.SaveGame();
        }
        // Five saves of 100 to 500 leave 500 in the file itself and 400, 300, 200 in .1 to .3; the
        // save of 100 has dropped off the end.
        Assert.Equal([400, 300, 200], new[] { 1, 2, 3 }.Select(n => Income(File.ReadAllText($"{f.SavePath}.{n}"))));
        // JSON cut off in the middle, as a write that was broken off would leave it. The start
        // falls back to .1, so just the 500 is lost.
        File.WriteAllText(f.SavePath, "{\"partData\": [");
        f.Start();
        Assert.Equal(400, f.Money);
        Assert.True(f.World.Log.Contains($"{Name} restored from {Name}.1", LogLevel.Warning));
    }

    /// <summary>
    /// Throws when "income" is missing or not an int, so a malformed save fails the test instead of
    /// reading as zero.
    /// </summary>
    private static int Income(string text)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("income").GetInt32();
    }

    [Fact]
    public void A_load_that_skips_entries_keeps_the_file_as_it_was_before_the_next_save()
    {
        // The second entry's type index 7 is the one the load skips; the battery beside it is
        // valid, so the file as a whole still counts as a board.
        var file = """{"partData":[{"partLevel":2,"partTypeIndex":0,"slotted":false,"slotIndex":0},{"partLevel":3,"partTypeIndex":7,"slotted":false,"slotIndex":0}],"income":60,"unlockedZones":1}""";
        using (var f = new PowerFixture(new PowerFixture.Options { SaveFile = file }))
        {
            Assert.Equal(file, File.ReadAllText(f.SavePath + ".skipped"));
            f.World.SetPaused(true);
            // The save after the load drops the skipped entry for good, which is why the .skipped
            // copy must already exist and must survive this save unchanged.
            Assert.DoesNotContain("\"partTypeIndex\": 7", File.ReadAllText(f.SavePath));
            Assert.Equal(file, File.ReadAllText(f.SavePath + ".skipped"));
        }
        // A load that skips nothing leaves no such file.
        using var clean = new PowerFixture(new PowerFixture.Options { SaveFile = Board(10) });
        Assert.False(File.Exists(clean.SavePath + ".skipped"));
    }

    [Fact]
    public void The_board_is_saved_every_thirty_seconds_of_play_while_anything_changed()
    {
        using var f = new PowerFixture();
        f.Host.StepSeconds(31f); // the first periodic save records the board as it is
        int saves = f.World.Log.Count("Data saved");

        f.Money = 777; // at 31 s: saved with the next tick of the 30-second clock, at 60 s
        // 31 + 28 = 59 s, just short of the tick; the next 1.1 s reach 60.1 s and pass it.
        f.Host.StepSeconds(28f);
        Assert.Equal(saves, f.World.Log.Count("Data saved"));
        f.Host.StepSeconds(1.1f);
        Assert.Equal(saves + 1, f.World.Log.Count("Data saved"));
        Assert.Equal(777, Income(File.ReadAllText(f.SavePath)));
        Assert.Equal(777, f.Settings.GetInt("currentMoney"));

        // An idle minute with nothing changed writes nothing.
        var written = File.GetLastWriteTimeUtc(f.SavePath);
        // Runs to about 121 s, past the ticks at 90 and 120 s, and both must find nothing to
        // write.
        f.Host.StepSeconds(61f);
        Assert.Equal(saves + 1, f.World.Log.Count("Data saved"));
        Assert.Equal(written, File.GetLastWriteTimeUtc(f.SavePath));
    }

    [Fact]
    public void An_unwritable_folder_keeps_play_going_tells_once_and_says_there_is_no_previous_save()
    {
        using var f = new PowerFixture();
        // The data folder's path now runs through a regular file: no write can succeed, even as root.
        Directory.Delete(f.DataDir, true);
        File.WriteAllText(f.DataDir, "");
        try
        {
            for (int i = 0; i < 5; i++)
            {
                f.Money += 10;
                f.Manager.SaveGame();
                f.Host.Step();
            }
            // Two more ticks of the 30-second clock pass here, so the counts below show that
            // neither the five direct saves nor the periodic ones repeat the message.
            f.Host.StepSeconds(65f);
            Assert.Equal(1, f.World.Log.Count("The board was not saved; no previous save", LogLevel.Error));
            Assert.Equal(1, f.World.Log.Count("Could not write QX_PartData.json"));
            Assert.Equal(1, f.World.Log.Count("Could not write settings.json"));
            var notice = Assert.Single(f.World.Notices.Posted);
            Assert.Contains(f.DataDir, notice);
            Assert.Equal(50, f.Money); // play goes on with the progress in memory
        }
        finally
        {
            // The file has to go before a directory can take its name. This runs before the
            // fixture is disposed, which then finds a folder at DataDir again.
            File.Delete(f.DataDir);
            Directory.CreateDirectory(f.DataDir);
        }
    }

    [Theory]
    [InlineData(-500, 0, true)]
    [InlineData(int.MaxValue, GameController.MaxMoney, true)]
    [InlineData(GameController.MaxMoney, GameController.MaxMoney, false)]
    [InlineData(1234, 1234, false)]
    public void Money_read_from_settings_is_clamped_with_a_warning(int stored, int money, bool warned)
    {
        using var f = new PowerFixture(new PowerFixture.Options
        {
            Stored = s => { s.SetInt("currentLevel", 1); s.SetInt("currentMoney", stored); },
        });
        Assert.Equal(money, f.Money);
        // Compares both ways: an amount in range, the maximum itself included, must leave no
        // warning.
        Assert.Equal(warned, f.World.Log.Contains($"Stored currentMoney {stored} is out of range; set to {money}", LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Development_keys_work_only_with_dev(bool dev)
    {
        using var f = new PowerFixture();
        f.DevKeys = dev;
        f.Start();
        // Held from before any key is pressed, so that the last check can tell a reloaded scene by
        // its new manager object.
        var manager = f.Manager;
        int parts = f.Parts.Count;
        f.Host.PressKey(Key.Z);
        f.Host.Step();
        f.Host.PressKey(Key.X);
        f.Host.Step(2);
        Assert.Equal(dev ? parts + 2 : parts, f.Parts.Count);

        f.Money = 321;
        f.Host.PressKey(Key.F2);
        f.Host.Step();
        // Has to be checked before M is pressed: a board save also stores currentMoney, and would
        // hide whether F2 did it.
        Assert.Equal(dev, f.Settings.GetInt("currentMoney") == 321);
        f.Host.PressKey(Key.M);
        f.Host.Step();
        // The whole test lasts a few frames, far less than 30 s, so without dev no periodic save
        // can log this line.
        Assert.Equal(dev, f.World.Log.Contains("Data saved"));
        f.Host.PressKey(Key.K);
        f.Host.Step();
        Assert.Equal(dev, f.World.Log.Contains("Data Entries loaded"));
        f.Host.PressKey(Key.F5);
        f.Host.Step();
        Assert.Equal(dev, f.World.Log.Contains("Data Cleared"));
        f.Host.PressKey(Key.F1);
        f.Host.Step(2);
        Assert.Equal(dev, !ReferenceEquals(manager, f.Manager)); // the scene was loaded again
    }
}
