/*
 * Checks the services around the scene: saved settings, the data folder, JSON, events, the SDK's
 * ready callback and seeded random numbers. The file tests give a World a TempDir as its data
 * folder, then look at both the settings object and the files on disk. Settings are read when a
 * World is built, held in memory, and written by Save or at the end of a frame. The TempDir is
 * declared before the World, so that it is disposed after it.
 */
using System;
using System.IO;
using Xunit;

namespace Engine.Tests.Core;

public class ServiceTests
{
    [Fact]
    public void Settings_survive_a_restart_and_are_written_by_the_end_of_the_frame()
    {
        using var dir = new TempDir();
        using (var host = HeadlessHost.WithScene(_ => { }, new WorldOptions { DataFolder = dir.Path }))
        {
            // Changes stay in memory and mark the settings for writing, so no file exists until
            // Step ends the frame.
            host.World.Settings.SetInt("currentLevel", 3);
            host.World.Settings.SetInt("canSFX", 0);
            Assert.False(File.Exists(dir.File("settings.json")));
            host.Step();
            Assert.True(File.Exists(dir.File("settings.json")));
        }
        // The first host is disposed by now, so these values can only have come from the file.
        using var again = new World(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(3, again.Settings.GetInt("currentLevel"));
        Assert.True(again.Settings.HasKey("canSFX"));
        // The default of 1 differs from the stored 0, which proves that a stored zero is not taken
        // for a missing key.
        Assert.Equal(0, again.Settings.GetInt("canSFX", 1));
        Assert.Equal(7, again.Settings.GetInt("missing", 7));
        again.Settings.DeleteKey("canSFX");
        Assert.False(again.Settings.HasKey("canSFX"));
        again.Settings.DeleteAll();
        Assert.Empty(again.Settings.Keys);
    }

    [Theory]
    [InlineData("{\"currentLevel\": 3,")]       // truncated
    [InlineData("not json")]
    [InlineData("{\"currentLevel\": \"three\"}")] // not a whole number
    [InlineData("[1, 2]")]
    public void A_corrupt_settings_file_is_set_aside_and_defaults_are_used(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("settings.json"), content);
        // Building the World reads the file. Bad content must not throw here: the file is renamed
        // with .bad added, its text untouched, and the settings start without the key.
        using var w = new World(new WorldOptions { DataFolder = dir.Path });
        Assert.False(w.Settings.HasKey("currentLevel"));
        Assert.True(w.Log.Contains("settings.json", LogLevel.Error));
        Assert.Equal(content, File.ReadAllText(dir.File("settings.json.bad")));
        Assert.False(File.Exists(dir.File("settings.json")));
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_and_logs()
    {
        using var dir = new TempDir();
        using var w = new World(new WorldOptions { DataFolder = dir.Path });
        w.Settings.SetInt("a", 1);
        Assert.True(w.Settings.Save());
        var before = File.ReadAllText(dir.File("settings.json"));
        // The folder's path running into a regular file makes the write fail (even as root).
        Directory.Move(dir.Path, dir.Path + ".aside");
        File.WriteAllText(dir.Path, "");
        w.Settings.SetInt("a", 2);
        Assert.False(w.Settings.Save());
        // The blocking file must go first, because Directory.Move needs a destination that does
        // not exist.
        File.Delete(dir.Path);
        Directory.Move(dir.Path + ".aside", dir.Path);
        Assert.Equal(before, File.ReadAllText(dir.File("settings.json")));
        Assert.True(w.Log.Contains("Could not write settings.json", LogLevel.Error));
        Assert.True(w.Settings.Dirty); // tried again at the next frame end
    }

    [Theory]
    [InlineData("../escape.txt")]
    [InlineData("sub/file.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    public void The_data_folder_takes_plain_file_names_only(string name)
    {
        using var dir = new TempDir();
        var folder = new DataFolder(dir.Path, new Logger());
        // Throws accepts exactly ArgumentException, not a derived type, so a more specific
        // exception would fail this test.
        Assert.Throws<ArgumentException>(() => folder.Write(name, "x"));
    }

    /// <summary>
    /// The order of these fields is the order of the keys in the expected JSON; moving or renaming
    /// one changes that text.
    /// </summary>
    public sealed class Record
    {
        public int partTypeIndex;
        public int partLevel;
        public bool isSlotted;
        public float income;
        public string label = "";
        public SceneObject? owner;
    }

    [Fact]
    public void Json_keeps_field_order_indents_and_writes_scene_references_by_id()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var o = new SceneObject("x");
        var json = Json.Serialize(new Record { partTypeIndex = 2, partLevel = 5, isSlotted = true, income = 1.5f, label = "a", owner = o });
        var expected = "{\n  \"partTypeIndex\": 2,\n  \"partLevel\": 5,\n  \"isSlotted\": true,\n  \"income\": 1.5,\n  \"label\": \"a\",\n" +
                       $"  \"owner\": {{\n    \"instanceID\": {o.InstanceId}\n  }}\n}}";
        // Line ends are made equal first, so the check does not depend on the platform's newline.
        Assert.Equal(expected, json.Replace("\r\n", "\n"));
        var back = Json.Deserialize<Record>(json)!;
        Assert.Equal(5, back.partLevel);
        // The id is written but not turned back into an object: a reference comes back as null.
        Assert.Null(back.owner);
        // ThrowsAny also accepts types derived from JsonException.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Json.Deserialize<Record>("{\"partLevel\": 1"));
    }

    [Fact]
    public void Events_call_listeners_in_order_and_removal_works()
    {
        var calls = "";
        var e = new GameEvent<bool>();
        void A(bool v) => calls += "a";
        void B(bool v) => calls += "b";
        e.AddListener(A);
        e.AddListener(B);
        // Removes A while the event is being invoked. The first call gives a, b, T; the second,
        // without A, gives b, F, and there the removal finds nothing to remove and must do no
        // harm.
        e.AddListener(v => { calls += v ? "T" : "F"; e.RemoveListener(A); });
        e.Invoke(true);
        e.Invoke(false);
        Assert.Equal("abTbF", calls);
        var e3 = new GameEvent<int, int, int>();
        int sum = 0;
        e3.AddListener((a, b, c) => sum = a + b + c);
        e3.Invoke(1, 2, 3);
        Assert.Equal(6, sum);
    }

    [Fact]
    public void The_publisher_sdk_calls_back_on_the_next_frame()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        int ready = 0;
        host.World.Sdk.SetReadyListener(() => ready++);
        host.World.Sdk.Initialize();
        Assert.Equal(0, ready);
        host.Step();
        // Initialize alone does not call back; the next frame does, once, and the second Step adds
        // nothing.
        Assert.Equal(1, ready);
        host.Step();
        Assert.Equal(1, ready);
    }

    [Fact]
    public void Seeded_random_numbers_repeat()
    {
        var a = new Rng(42);
        var b = new Rng(42);
        for (int i = 0; i < 10; i++) Assert.Equal(a.Range(2, 6), b.Range(2, 6));
        Assert.Equal(3, a.Range(3, 3)); // empty range: the minimum, no exception
    }
}
