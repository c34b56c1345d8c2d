using System.IO;
using System.Linq;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Services;

/// <summary>Which folders can hold the game's data, and how lines show a long path.</summary>
public sealed class DataFolderPathTests
{
    // Paths under the test's own folder; "FILE" stands for a regular file made there first.
    public static TheoryData<string, string> Unusable => new()
    {
        { new string('n', 5000), "is too long (" },
        { string.Join('/', Enumerable.Repeat("d", 3000)), "is too long (" },
        // Short names, many of them: under the length limit, over the depth limit.
        { string.Join('/', Enumerable.Repeat("d", 200)), "is too deep (" },
        { new string('n', 300), "has a name longer than 255 bytes in it" },
        { "FILE", "is a file, not a folder" },
        { "FILE/data/deeper", "cannot be made: 'FILE' on the way is a file" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_folder_that_cannot_serve_is_named_with_the_reason(string relative, string reason)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("FILE"), "keep");
        var why = DataFolder.Unusable(System.IO.Path.Combine(dir.Path, relative));
        Assert.NotNull(why);
        Assert.StartsWith(reason, why);
        Assert.True(why.Length < 120, why);
        Assert.Equal("keep", File.ReadAllText(dir.File("FILE")));
        Assert.Equal([dir.File("FILE")], Directory.GetFileSystemEntries(dir.Path)); // nothing made on the way
    }

    [Fact]
    public void A_folder_that_can_serve_is_made_and_left_empty()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("real"));
        File.CreateSymbolicLink(dir.File("linked"), dir.File("real"));
        foreach (var relative in new[] { "new/deeper", "real", "linked" })
        {
            Assert.Null(DataFolder.Unusable(System.IO.Path.Combine(dir.Path, relative)));
            Assert.Empty(Directory.GetFileSystemEntries(System.IO.Path.Combine(dir.Path, relative)));
        }
    }

    [Fact]
    public void ShortPath_keeps_the_first_and_last_40_characters_of_a_long_path()
    {
        var fits = "/" + new string('a', 80);
        Assert.Same(fits, DataFolder.ShortPath(fits));
        var path = "/home/" + new string('x', 5000) + "/CircuitSnake/circuit";
        var shown = DataFolder.ShortPath(path);
        Assert.Equal("/home/" + new string('x', 34) + "…" + new string('x', 19) + "/CircuitSnake/circuit", shown);
        Assert.Equal(81, shown.Length);
    }

    [Fact]
    public void Notices_and_reasons_name_a_long_data_folder_shortly()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("file"), "");
        // Long but workable as a name, and unwritable: it runs through a regular file.
        var data = System.IO.Path.Combine(dir.File("file"), new string('q', 200), new string('r', 200));
        using var w = new World(new WorldOptions { DataFolder = data });
        w.Settings.SetInt("v", 1);
        Assert.False(w.Settings.Save());
        var notice = Assert.Single(w.Notices.Posted);
        Assert.Contains(DataFolder.ShortPath(data), notice);
        Assert.True(notice.Length < 250, notice);
        Assert.All(w.Files!.Unsaved.Values, reason => Assert.True(reason.Length < 200, reason));
    }
}
