using System;
using System.IO;
using System.Linq;
using Engine;
using Engine.Raylib;
using Xunit;

namespace Window.Tests;

/// <summary>
/// The window's own store (its size and place between runs) fails like the game's files: a
/// folder that is a file, cannot be made or is a link is not used, the window opens at its
/// default size, one line says so, and nothing crashes or is touched through a link.
/// </summary>
public sealed class WindowStoreTests
{
    private const string Foreign = """{"theme": "dark"}""";

    // What stands at the store's folder: "file" a regular file, "under a file" a path through one,
    // "link" a link to another folder with a settings.json of its own.
    private static string Arrange(string dir, string kind)
    {
        var store = Path.Combine(dir, "window");
        switch (kind)
        {
            case "file":
                File.WriteAllText(store, "keep");
                return store;
            case "under a file":
                File.WriteAllText(store, "keep");
                return Path.Combine(store, "inner");
            case "link":
                Directory.CreateDirectory(Path.Combine(dir, "elsewhere"));
                File.WriteAllText(Path.Combine(dir, "elsewhere", "settings.json"), Foreign);
                Directory.CreateSymbolicLink(store, Path.Combine(dir, "elsewhere"));
                return store;
            default:
                throw new ArgumentException(kind);
        }
    }

    private static void AssertUntouched(string dir, string kind)
    {
        if (kind == "link")
        {
            Assert.Equal(Foreign, File.ReadAllText(Path.Combine(dir, "elsewhere", "settings.json")));
            Assert.Equal(["settings.json"], Directory.GetFileSystemEntries(Path.Combine(dir, "elsewhere")).Select(Path.GetFileName));
        }
        else Assert.Equal("keep", File.ReadAllText(Path.Combine(dir, "window")));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("under a file")]
    [InlineData("link")]
    public void A_store_folder_that_cannot_be_used_leaves_the_window_at_its_default_size(string kind)
    {
        var dir = Executable.TempDir($"window-store-{kind.Replace(' ', '-')}");
        var placement = new WindowPlacement(Arrange(dir, kind));
        Assert.True(placement.InMemory);
        Assert.False(placement.TryStoredSize(out _, out _));
        AssertUntouched(dir, kind);
    }

    [Fact]
    public void A_usable_store_folder_gives_back_the_stored_size()
    {
        var dir = Executable.TempDir("window-store-good");
        Directory.CreateDirectory(Path.Combine(dir, "window"));
        File.WriteAllText(Path.Combine(dir, "window", "settings.json"), """{"WindowWidth": 700, "WindowHeight": 900}""");
        var placement = new WindowPlacement(Path.Combine(dir, "window"));
        Assert.False(placement.InMemory);
        Assert.True(placement.TryStoredSize(out int w, out int h));
        Assert.Equal((700, 900), (w, h));
    }

    [WindowTheory]
    [InlineData("file")]
    [InlineData("link")]
    public void The_window_build_runs_with_one_line_when_its_store_cannot_be_used(string kind)
    {
        var dir = Executable.TempDir($"window-store-run-{kind}");
        Arrange(dir, kind);
        var r = Executable.Run(["--game", "circuit", "--frames", "5", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var lines = r.StdErr.Split('\n');
        var line = Assert.Single(lines, l => l.Contains("The window's size and place are not kept: ", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.EndsWith(kind == "link" ? "is a link" : "is a file, not a folder", line.TrimEnd());
        AssertUntouched(dir, kind);
    }

    [WindowFact]
    public void A_game_folder_under_the_data_dir_that_is_a_link_is_not_used()
    {
        var dir = Executable.TempDir("game-folder-link");
        Directory.CreateDirectory(Path.Combine(dir, "elsewhere"));
        Directory.CreateSymbolicLink(Path.Combine(dir, "circuit"), Path.Combine(dir, "elsewhere"));
        // The circuit button on the title (540 × 960, from the bottom left).
        File.WriteAllText(Path.Combine(dir, "in.txt"), "3 down 90 425\n4 up 90 425\n");
        var r = Executable.Run(["--replay", Path.Combine(dir, "in.txt"), "--frames", "30", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Contains($"CircuitSnake: {DataFolder.ShortPath(Path.Combine(dir, "circuit"))} is a link: the game keeps no data through it", r.StdErr);
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(dir, "elsewhere")));
    }
}
