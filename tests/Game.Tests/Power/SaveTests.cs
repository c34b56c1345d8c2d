/*
 * Runs saving and loading through a whole board built by PowerFixture, then compares the JSON on
 * disk with the live parts, sockets, grid, money and zones. M saves, K reloads and F5 clears the
 * stored data; quitting, pausing, losing focus and merging are checked as save triggers too. A
 * test changes the board, steps the host so the change or key press is handled, and only then
 * looks at the result. A fresh board already has a level 1 battery in the first grid cell, so part
 * counts and file entries include it.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Power;

public class SaveTests
{
    /// <summary>
    /// Names come back in document order, so comparing them with a list checks order, missing keys
    /// and extra keys at once.
    /// </summary>
    private static string[] Keys(JsonElement e) => e.EnumerateObject().Select(p => p.Name).ToArray();

    [Fact]
    public void The_file_holds_every_part_with_its_keys_in_order_then_money_and_zones()
    {
        using var f = new PowerFixture();
        f.Dock(f.LampSocket, QX_PartType.Lamp, 3);
        f.Money = 1234;
        f.Host.PressKey(Key.M);
        // The step lets the game handle the key press; the file is read right after it.
        f.Host.Step();

        var text = File.ReadAllText(f.SavePath);
        Assert.Contains("\n  \"partData\": [", text); // pretty printed
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        Assert.Equal(["partData", "income", "unlockedZones"], Keys(root));
        Assert.Equal(1234, root.GetProperty("income").GetInt32());
        // A board with nothing bought counts one zone as unlocked, which is also the lowest value
        // Plan accepts.
        Assert.Equal(1, root.GetProperty("unlockedZones").GetInt32());
        var entries = root.GetProperty("partData").EnumerateArray().ToArray();
        Assert.Equal(2, entries.Length);
        foreach (var e in entries)
        {
            Assert.Equal(["position", "rotation", "scale", "parent", "partComponent", "partLevel", "partTypeIndex", "slotted", "slotIndex"], Keys(e));
            Assert.Equal(["x", "y", "z"], Keys(e.GetProperty("position")));
            Assert.Equal(["x", "y", "z", "w"], Keys(e.GetProperty("rotation")));
            Assert.Equal(["x", "y", "z"], Keys(e.GetProperty("scale")));
            Assert.Equal(["instanceID"], Keys(e.GetProperty("parent")));
            Assert.Equal(["instanceID"], Keys(e.GetProperty("partComponent")));
        }
        // The start-up battery on the grid, then the lamp in socket 2.
        Assert.Equal((1, 0, false, 0), Entry(entries[0]));
        Assert.Equal((3, 1, true, 2), Entry(entries[1]));
        // The saved parent id is that of the socket's owner object, so it ties the docked lamp to
        // its socket.
        Assert.Equal(f.LampSocket.Owner.InstanceId, entries[1].GetProperty("parent").GetProperty("instanceID").GetInt32());
        // A docked part has local position zero, so finding the socket's coordinates here shows
        // that the file stores world positions. The last argument is the number of decimal places
        // compared.
        Assert.Equal(3f, entries[1].GetProperty("position").GetProperty("x").GetSingle(), 4); // the lamp socket at (3, 0, 1.5)
        Assert.Equal(1.5f, entries[1].GetProperty("position").GetProperty("z").GetSingle(), 4);
        Assert.True(f.World.Log.Contains("Data Entries: 2"));
        Assert.True(f.World.Log.Contains("Data saved"));
        // Money is stored twice: as income in the file and under this key in the settings.
        Assert.Equal(1234, f.Settings.GetInt("currentMoney"));
    }

    /// <summary>
    /// The order is level, type, slotted, slot index, so (3, 1, true, 2) is a level 3 lamp docked
    /// in socket 2.
    /// </summary>
    private static (int, int, bool, int) Entry(JsonElement e) =>
        (e.GetProperty("partLevel").GetInt32(), e.GetProperty("partTypeIndex").GetInt32(), e.GetProperty("slotted").GetBoolean(), e.GetProperty("slotIndex").GetInt32());

    [Fact]
    public void Save_then_restart_restores_parts_sockets_money_and_zones()
    {
        using var f = new PowerFixture();
        f.Dock(f.BatterySocket, QX_PartType.Battery, 4);
        f.Dock(f.LampSocket, QX_PartType.Lamp, 3);
        f.Grid.AddPart(QX_PartType.Transformer, 2, false);
        f.Host.Step(2);
        f.Money = 1234;
        f.Manager.zones[0].UnlockZone();
        // The count starts at 1, so 2 stands for one bought zone: zones[0] must come back unlocked
        // and zones[1] locked. The test sets the zone and the count separately.
        f.Manager.zonesUnlocked = 2;
        // M is never pressed in this test, yet the next Start must find all four parts: the three
        // added above and the start-up battery.
        f.Host.Quit();

        f.Start();
        var m = f.Manager;
        Assert.True(f.World.Log.Contains("Data Entries loaded: 4"));
        Assert.True(f.World.Log.Contains("Data Loaded"));
        Assert.Equal(1234, f.Money);
        // The label shortens 1234 to thousands with two decimals, 1.234 becoming 1.23k.
        Assert.Equal("1.23k", f.Ui.totalMoneyTxt!.Text);
        Assert.Equal(2, m.zonesUnlocked);
        Assert.True(m.zones[0].IsUnlocked);
        Assert.False(m.zones[1].IsUnlocked);

        // Docked parts sit at their socket's origin at once; the sockets update a second later.
        var battery = f.BatterySocket.slottedPart!;
        var lamp = f.LampSocket.slottedPart!;
        Assert.Equal((QX_PartType.Battery, 4), (battery.type, battery.partLevel));
        Assert.Equal((QX_PartType.Lamp, 3), (lamp.type, lamp.partLevel));
        Assert.Equal(Vector3.Zero, lamp.Transform.LocalPosition);
        Assert.Same(f.LampSocket.Transform, lamp.Transform.Parent);
        // Pins the delay: the battery is already docked, but the wire must not run yet.
        Assert.False(f.Wire.HasStarted);
        // Slightly more than the one-second delay, so the socket update has certainly come due.
        f.Host.StepSeconds(1.05f);
        Assert.True(f.Wire.HasStarted);
        // The wire takes its power from the docked battery, which is level 4.
        Assert.Equal(4, f.Wire.PowerLevel);
        Assert.Equal(QX_Slot.QX_SlotStatus.Consuming, f.LampSocket.slotStatus);

        // Unslotted parts fill the grid from its first cell, in file order.
        Assert.Equal(2, f.Grid.usedSlots);
        Assert.Equal([(QX_PartType.Battery, 1, 0), (QX_PartType.Transformer, 2, 1)],
            f.Grid.addedParts.Select(i => (i.part.type, i.part.partLevel, i.gridIndex)));
        Assert.Same(f.Grid.addedParts[0].part, f.Cell(0).slottedPart);
        Assert.Same(f.Grid.addedParts[1].part, f.Cell(1).slottedPart);
        // Two docked and two on the grid: a loaded board does not get another start-up battery on
        // top.
        Assert.Equal(4, f.Parts.Count);
    }

    [Fact]
    public void Reloading_with_key_K_replaces_the_board_and_leaves_no_cell_or_socket_stuck()
    {
        using var f = new PowerFixture();
        // The save made next holds this battery and the start-up one, and those two are all that
        // the reload may bring back.
        var oldBattery = f.Dock(f.BatterySocket, QX_PartType.Battery, 2);
        f.Host.PressKey(Key.M);
        f.Host.Step();
        // More parts after the save, including one in the cell the reload will use first.
        var extra = f.Grid.AddPart(QX_PartType.Lamp, 5, false)!.GetComponent<QX_Part>()!;
        f.Host.Step(2);
        // Kept so the restored part can be told from the old one, as both are level 1 batteries in
        // the same cell.
        var oldStarter = f.Cell(0).slottedPart!;
        f.Host.Step(30);

        f.Host.PressKey(Key.K);
        f.Host.Step();
        Assert.False(oldBattery.IsAlive());
        Assert.False(extra.IsAlive());
        Assert.False(oldStarter.IsAlive());
        f.Host.StepSeconds(1.1f);
        // The lamp added after the save is not in the file, so it must not survive the reload.
        Assert.Equal(2, f.Parts.Count);
        var restored = f.Cell(0).slottedPart!;
        Assert.True(restored.IsAlive());
        Assert.NotSame(oldStarter, restored);
        Assert.Equal(2, f.BatterySocket.slottedPart!.partLevel);
        Assert.True(f.Wire.HasStarted);

        // The cell the reload emptied takes parts again.
        restored.Transform.Position = f.Grid.gridSlots[4].Position;
        restored.dockedPosition = restored.Transform.Position;
        f.Host.Step(3);
        Assert.Same(restored, f.Cell(4).slottedPart);
        var next = f.Grid.AddPart(QX_PartType.Lamp, 1, false)!.GetComponent<QX_Part>()!;
        f.Host.Step(3);
        Assert.Same(next, f.Cell(0).slottedPart);
    }

    [Fact]
    public void Slotted_entries_load_first_so_six_grid_parts_and_a_docked_one_all_come_back()
    {
        // Six lamps with levels 1, 2, 3, 1, 2, 3 fill the six-cell grid. The docked battery comes
        // last in the file, so it only fits if it goes straight to its socket without needing a
        // cell.
        var entries = string.Join(",", Enumerable.Range(0, 6).Select(i => Part(1 + i % 3, 1, false, 0)));
        using var f = new PowerFixture(new PowerFixture.Options
        {
            SaveFile = $$"""{"partData":[{{entries}},{{Part(7, 0, true, 0)}}],"income":10,"unlockedZones":1}""",
        });
        Assert.Equal(7, f.Parts.Count);
        Assert.Equal(7, f.BatterySocket.slottedPart!.partLevel);
        Assert.Equal(6, f.Grid.usedSlots);
        Assert.False(f.World.Log.Contains("grid is full"));
    }

    /// <summary>
    /// With two dollar signs, single braces are literal JSON and double braces insert a value. The
    /// bool is spelled out because C# would format it as "True", which is not valid JSON.
    /// </summary>
    private static string Part(int level, int type, bool slotted, int slot) =>
        $$"""{"position":{"x":0,"y":0,"z":0},"rotation":{"x":0,"y":0,"z":0,"w":1},"scale":{"x":1,"y":1,"z":1},"parent":{"instanceID":5},"partComponent":{"instanceID":6},"partLevel":{{level}},"partTypeIndex":{{type}},"slotted":{{(slotted ? "true" : "false")}},"slotIndex":{{slot}}}""";

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"partData":[{"partLevel":2,"partTypeIndex":1,"slotted":false,"slotIndex":0}],"income":50,"unlo""")]
    [InlineData("""{"partData":[],"income":"lots","unlockedZones":1}""")]
    [InlineData("null")]
    [InlineData("")]
    public void An_unreadable_file_is_set_aside_with_an_error_and_the_board_starts_fresh(string text)
    {
        using var f = new PowerFixture(new PowerFixture.Options { SaveFile = text });
        Assert.True(File.Exists(f.SavePath + ".bad"));
        // The text is kept unchanged under the new name, so setting a file aside loses none of it.
        Assert.Equal(text, File.ReadAllText(f.SavePath + ".bad"));
        Assert.False(File.Exists(f.SavePath));
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("QX_PartData.json"));
        // The fresh board: the start-up battery, money untouched, the drag prompt.
        var part = Assert.Single(f.Parts);
        Assert.Equal((QX_PartType.Battery, 1), (part.type, part.partLevel));
        // The cut-off row contains income 50, so 0 here shows that nothing from a half-readable
        // file is applied.
        Assert.Equal(0, f.Money);
        Assert.True(f.Tutorial.tutBlocks[0].ActiveSelf);
        // The next save writes a good file again.
        f.World.SetPaused(true);
        Assert.Contains("\"partData\"", File.ReadAllText(f.SavePath));
    }

    [Theory]
    // second entry's type and level, money in the file, money loaded, warning, second entry kept
    [InlineData(7, 1, 1234, 1234, "unknown partTypeIndex 7", false)]
    [InlineData(-1, 1, 1234, 1234, "unknown partTypeIndex -1", false)]
    [InlineData(1, 0, 1234, 1234, "partLevel 0", false)]
    [InlineData(2, 11, 1234, 1234, "partLevel 11", false)]
    [InlineData(0, 3, 12_000_000, 9_999_999, "money 12000000", true)]
    [InlineData(0, 3, -40, 0, "money -40", true)]
    public void Bad_entries_are_skipped_with_a_warning_naming_them_and_money_is_clamped(int type, int level, int income, int money, string warning, bool entryIsGood)
    {
        // Part takes the level first, while the theory rows give the type first. The first entry
        // is always a good level 2 lamp for the grid; the second is the one under test and asks
        // for socket 2.
        var file = $$"""{"partData":[{{Part(2, 1, false, 0)}},{{Part(level, type, true, 2)}}],"income":{{income}},"unlockedZones":9}""";
        using var f = new PowerFixture(new PowerFixture.Options { SaveFile = file });
        // Bad values inside a readable board cost only the entry or the number concerned; the file
        // itself stays in place.
        Assert.False(File.Exists(f.SavePath + ".bad"));
        Assert.Equal(money, f.Money);
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(warning));
        // Entries are numbered from 0, so the second one is reported as "Save entry 1".
        if (!entryIsGood) Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Save entry 1"));
        // A rejected entry is not replaced by a start-up battery, as the file still held a board.
        Assert.Equal(entryIsGood ? 2 : 1, f.Parts.Count);
        // Socket 2 is the index the lamp socket is saved under, yet a battery loads into it: a
        // restore does not match part types to sockets.
        if (entryIsGood) Assert.Equal((QX_PartType.Battery, 3), (f.Manager.slots[2].slottedPart!.type, f.Manager.slots[2].slottedPart!.partLevel));
        else Assert.Null(f.Manager.slots[2].slottedPart);
        Assert.Contains(f.Parts, p => p.type == QX_PartType.Lamp && p.partLevel == 2 && p.attachedGridSlot == f.Cell(0));
        // More zones than the board has: all of them, no more.
        Assert.Equal(3, f.Manager.zonesUnlocked);
    }

    [Fact]
    public void A_failed_write_keeps_the_previous_file_and_reports_it()
    {
        using var f = new PowerFixture();
        f.Host.PressKey(Key.M);
        f.Host.Step();
        var before = File.ReadAllText(f.SavePath);
        // Makes the board differ from the file, so unchanged text proves the old save survived and
        // was not just rewritten with the same content.
        f.Dock(f.LampSocket, QX_PartType.Lamp, 2);
        // The save made with M has already logged "Data saved"; without this the last check would
        // fail.
        f.World.Log.Clear();
        // The folder's path running into a regular file makes the write fail (even as root).
        Directory.Move(f.DataDir, f.DataDir + ".aside");
        File.WriteAllText(f.DataDir, "");
        f.Manager.SaveAllParts();
        // The regular file has to go first, because Directory.Move fails when the target path
        // already exists.
        File.Delete(f.DataDir);
        Directory.Move(f.DataDir + ".aside", f.DataDir);
        Assert.Equal(before, File.ReadAllText(f.SavePath));
        Assert.Contains(f.World.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.False(f.World.Log.Contains("Data saved"));
    }

    [Fact]
    public void F5_clears_the_file_and_the_stored_keys_and_the_next_save_writes_the_board_again()
    {
        using var f = new PowerFixture();
        f.Host.PressKey(Key.M);
        f.Host.Step();
        // Puts a key in the settings, so the check that they are empty afterwards has something to
        // prove.
        f.Settings.SetInt("TutDrag", 1);
        Assert.True(File.Exists(f.SavePath));
        f.Host.PressKey(Key.F5);
        f.Host.Step();
        Assert.False(File.Exists(f.SavePath));
        Assert.Empty(f.Settings.Keys);
        Assert.True(f.World.Log.Contains("Data Cleared"));
        // Only the stored data is cleared; the part on the running board stays, ready for the next
        // save.
        Assert.Single(f.Parts);
        // Losing focus is a save trigger as well, so the file comes back without a key press.
        f.World.SetFocus(false);
        Assert.True(File.Exists(f.SavePath));
    }

    [Fact]
    public void A_merge_saves_the_merged_part_without_its_partner()
    {
        using var f = new PowerFixture();
        // Same type and level as the start-up battery in cell 0, which is what makes the two an
        // equal pair.
        var survivor = f.Grid.AddPart(QX_PartType.Battery, 1, false)!.GetComponent<QX_Part>()!;
        f.Host.Step(2);
        var partner = f.Cell(0).slottedPart!;
        // What a release over an equal part does: the dragged part merges.
        survivor.canMerge = true;
        survivor.toMergePart = partner;
        // Merge saves by itself. No step runs before the file is read, so the partner must already
        // be left out when the save is written.
        survivor.Merge();

        using var doc = JsonDocument.Parse(File.ReadAllText(f.SavePath));
        var entry = Assert.Single(doc.RootElement.GetProperty("partData").EnumerateArray());
        // Two level 1 batteries give one of level 2, still on the grid.
        Assert.Equal((2, 0, false, 0), Entry(entry));
    }
}
