using System.IO;
using System.Linq;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Services;

/// <summary>A saved file is never written over what no load has read; where nothing is stored, the first write goes in.</summary>
public sealed class SavedFileLoadFirstTests
{
    private const string Name = "progress.json";

    private static string? Check(string text) => text.StartsWith('{') ? null : "not an object";

    // What is on disk before the first write: the file, a backup only (a kill between two renames),
    // a file that does not pass the check (it must be kept aside by a load, not written over).
    public static TheoryData<string?, string?> Stored => new()
    {
        { "{\"money\": 500}", null },
        { null, "{\"money\": 400}" },
        { "{\"money\": ", "{\"money\": 400}" },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_write_before_the_load_leaves_what_is_stored_and_the_load_lets_the_next_one_in(string? file, string? backup)
    {
        using var dir = new TempDir();
        if (file is not null) File.WriteAllText(dir.File(Name), file);
        if (backup is not null) File.WriteAllText(dir.File(Name + ".1"), backup);
        using var log = new Logger();
        var saved = new SavedFile(new DataFolder(dir.Path, log), Name, Check);

        Assert.Equal(SaveOutcome.NotLoaded, saved.Save("{\"money\": 0}", force: true));
        Assert.Equal(SaveOutcome.NotLoaded, saved.Save("{\"money\": 0}"));
        Assert.Equal(file, File.Exists(dir.File(Name)) ? File.ReadAllText(dir.File(Name)) : null);
        Assert.Equal(backup, File.Exists(dir.File(Name + ".1")) ? File.ReadAllText(dir.File(Name + ".1")) : null);
        Assert.False(File.Exists(dir.File(Name + ".2")));
        Assert.Equal(1, log.Count($"{Name} not written: it has not been loaded yet", LogLevel.Warning));

        var loaded = saved.Load();
        Assert.Equal(SaveOutcome.Saved, saved.Save("{\"money\": 600}"));
        Assert.Equal("{\"money\": 600}", File.ReadAllText(dir.File(Name)));
        // What the load used is the newest backup now.
        Assert.Equal(loaded, File.ReadAllText(dir.File(Name + ".1")));
    }

    [Fact]
    public void Where_nothing_is_stored_the_first_write_needs_no_load()
    {
        using var dir = new TempDir();
        // Left by other runs: a bad file kept aside and an interrupted write are not progress.
        File.WriteAllText(dir.File(Name + ".bad"), "junk");
        using var log = new Logger();
        var saved = new SavedFile(new DataFolder(dir.Path, log), Name, Check);

        Assert.Equal(SaveOutcome.Saved, saved.Save("{\"money\": 10}"));
        Assert.Equal(SaveOutcome.Saved, saved.Save("{\"money\": 20}"));
        Assert.Equal(["{\"money\": 20}", "{\"money\": 10}"], new[] { Name, Name + ".1" }.Select(n => File.ReadAllText(dir.File(n))));
        Assert.False(log.Contains("not written"));
    }
}
