using System;
using System.IO;
using System.Linq;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Services;

/// <summary>Backups, bad files and unwritable folders, through the settings file that uses them.</summary>
public sealed class SavedFileTests
{
    private const string Name = SettingsStore.FileName;

    private static string Good(int v) => $"{{\"v\": {v}}}";

    // Main file and its three backups, newest first; null leaves that file out.
    public static TheoryData<string?[], int?, string[]> Cases => new()
    {
        // main bad: the newest backup comes back
        { ["{\"v\": ", Good(1), Good(2), Good(3)], 1, [Name] },
        // main and newest backup bad: the next one
        { ["\u0000\u0001binary", "[1, 2]", Good(2), Good(3)], 2, [Name, Name + ".1"] },
        // everything bad: defaults, and every bad file kept
        { ["", "{\"v\": 1e99}", "{\"v\": \"two\"}", "{\"v\": NaN}"], null, [Name, Name + ".1", Name + ".2", Name + ".3"] },
        // the main file gone (a kill between two renames of a write): the newest backup
        { [null, Good(1), Good(2), null], 1, [] },
        // main good: taken as it is, backups untouched
        { [Good(7), "junk", null, null], 7, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_file_is_kept_aside_and_the_newest_good_backup_restored(string?[] files, int? expected, string[] bad)
    {
        using var dir = new TempDir();
        for (int n = 0; n < files.Length; n++)
            if (files[n] is { } text) File.WriteAllText(dir.File(n == 0 ? Name : $"{Name}.{n}"), text);

        using var w = new World(new WorldOptions { DataFolder = dir.Path });

        Assert.Equal(expected, w.Settings.HasKey("v") ? w.Settings.GetInt("v") : null);
        bool restored = expected is not null && (files[0] is null || bad.Length > 0);
        Assert.Equal(restored, w.Notices.Posted.Contains(SavedFile.RestoredNotice));
        if (restored)
        {
            Assert.True(w.Log.Contains($"{Name} restored from {Name}.{expected}", LogLevel.Warning));
            Assert.Equal(Good(expected!.Value), File.ReadAllText(dir.File(Name))); // written back as the file
        }
        // Each bad file is kept, with its content, under a .bad name: the first one found is the oldest bad.
        var kept = Enumerable.Range(0, bad.Length).Select(n => File.ReadAllText(dir.File(DataFolder.BadName(Name, n)))).ToArray();
        var expectedKept = bad.Select(b => files[b == Name ? 0 : int.Parse(b[^1..], System.Globalization.CultureInfo.InvariantCulture)]!).Reverse().ToArray();
        Assert.Equal(expectedKept, kept);
        Assert.False(File.Exists(dir.File(DataFolder.BadName(Name, bad.Length))));
        foreach (var b in bad) Assert.True(w.Log.Contains($"{b} could not be used", LogLevel.Error));
        if (expected is null && bad.Length > 0) Assert.True(w.Log.Contains("no usable backup", LogLevel.Error));
    }

    [Fact]
    public void Each_write_keeps_the_three_previous_good_versions_and_never_a_bad_one()
    {
        using var dir = new TempDir();
        using var w = new World(new WorldOptions { DataFolder = dir.Path });
        for (int v = 1; v <= 5; v++)
        {
            w.Settings.SetInt("v", v);
            Assert.True(w.Settings.Save());
        }
        Assert.Equal(Good(5), Compact(dir.File(Name)));
        Assert.Equal([Good(4), Good(3), Good(2)], new[] { 1, 2, 3 }.Select(n => Compact(dir.File($"{Name}.{n}"))));
        Assert.False(File.Exists(dir.File(Name + ".4")));

        // Something spoils the file between two writes: the next write does not push it into the backups.
        File.WriteAllText(dir.File(Name), "{\"v\": ");
        w.Settings.SetInt("v", 6);
        Assert.True(w.Settings.Save());
        Assert.Equal(Good(6), Compact(dir.File(Name)));
        Assert.Equal([Good(4), Good(3), Good(2)], new[] { 1, 2, 3 }.Select(n => Compact(dir.File($"{Name}.{n}"))));
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));
    }

    private static string Compact(string path) => string.Concat(File.ReadAllText(path).Where(c => !char.IsWhiteSpace(c))).Replace(":", ": ");

    [Fact]
    public void A_folder_where_the_file_should_be_is_set_aside_and_bad_files_stop_at_five()
    {
        using var dir = new TempDir();
        var folder = new DataFolder(dir.Path, new Logger());
        for (int i = 1; i <= 7; i++)
        {
            File.WriteAllText(dir.File("f.json"), "bad " + i);
            Assert.Equal("f.json.bad", folder.SetAside("f.json"));
        }
        Assert.Equal(["bad 7", "bad 6", "bad 5", "bad 4", "bad 3"],
            Enumerable.Range(0, DataFolder.BadFilesKept).Select(n => File.ReadAllText(dir.File(DataFolder.BadName("f.json", n)))));
        Assert.False(File.Exists(dir.File("f.json.bad.5")));

        // A folder standing where the settings file should be: kept aside, the backup restored.
        Directory.CreateDirectory(dir.File(Name));
        File.WriteAllText(dir.File(Name + ".1"), Good(3));
        using var w = new World(new WorldOptions { DataFolder = dir.Path });
        Assert.Equal(3, w.Settings.GetInt("v"));
        Assert.True(Directory.Exists(dir.File(Name + ".bad")));
        Assert.True(w.Log.Contains($"{Name} could not be used (it is a folder)", LogLevel.Error));
        w.Settings.SetInt("v", 4);
        Assert.True(w.Settings.Save());
    }

    [Fact]
    public void An_unwritable_folder_is_told_once_and_retried_every_ten_seconds()
    {
        using var dir = new TempDir();
        // As root permissions stop nothing; a path running through a regular file fails for anyone.
        File.WriteAllText(dir.File("file"), "");
        var data = System.IO.Path.Combine(dir.File("file"), "data");
        using var host = HeadlessHost.WithScene(_ => { }, new WorldOptions { DataFolder = data });
        var w = host.World;
        w.Settings.SetInt("v", 1);
        host.Step(); // the first try fails at the end of this frame
        double failedAt = w.Time.RealTimeExact;

        var notice = Assert.Single(w.Notices.Posted);
        Assert.Contains(data, notice);
        Assert.Equal(1, w.Log.Count("Could not write settings.json", LogLevel.Error));
        Assert.True(w.Log.Contains("there is no previous save"));

        // Playing on for 55 s: still one line and one notice, though the store stays unsaved.
        for (int i = 0; i < 55 * 60; i++)
        {
            w.Settings.SetInt("v", i);
            host.Step();
        }
        Assert.Equal(1, w.Log.Count("Could not write settings.json"));
        Assert.Single(w.Notices.Posted);
        Assert.True(w.Settings.Dirty);

        // The folder becomes writable at 55 s: the file comes with the try at 60 s, not at the next frame.
        File.Delete(dir.File("file"));
        host.StepUntil(() => File.Exists(System.IO.Path.Combine(data, Name)), 11 * 60);
        Assert.True(File.Exists(System.IO.Path.Combine(data, Name)));
        Assert.InRange(w.Time.RealTimeExact - failedAt, 59.95, 60.05);
        Assert.True(w.Log.Contains("settings.json saved again"));
        Assert.False(w.Settings.Dirty);
    }

    [Fact]
    public void The_quit_tries_at_once_whatever_the_retry_time()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "");
        var data = System.IO.Path.Combine(dir.File("file"), "data");
        using (var host = HeadlessHost.WithScene(_ => { }, new WorldOptions { DataFolder = data }))
        {
            host.World.Settings.SetInt("v", 1);
            host.Step();
            File.Delete(dir.File("file"));
            host.World.Settings.SetInt("v", 2);
            host.Step();
            Assert.False(File.Exists(System.IO.Path.Combine(data, Name)));
            host.Quit();
            Assert.True(File.Exists(System.IO.Path.Combine(data, Name)));
        }
        using var again = new World(new WorldOptions { DataFolder = data });
        Assert.Equal(2, again.Settings.GetInt("v"));
    }

    [Fact]
    public void Settings_in_a_folder_that_will_not_open_fall_back_to_defaults_and_logs_go_on()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "");
        using var w = new World(new WorldOptions { DataFolder = System.IO.Path.Combine(dir.File("file"), "data") });
        Assert.Empty(w.Settings.Keys);
        Assert.True(w.Log.Contains("player.log not writable", LogLevel.Warning));
        w.Log.Info("still logging");
        Assert.True(w.Log.Contains("still logging"));
    }
}
