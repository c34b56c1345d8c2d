using System.IO;
using Xunit;

namespace Window.Tests;

/// <summary>A run that could not save its progress does not end as a success.</summary>
public sealed class UnsavedExitTests
{
    [Fact]
    public void A_headless_run_whose_saves_fail_exits_1_and_names_each_unsaved_file()
    {
        var dir = Executable.TempDir("unsaved");
        // The data folder's path runs through a regular file: nothing can be written there, even as root.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var r = Executable.Run(["--headless", "--game", "circuit", "--frames", "30", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("QX_PartData.json was not saved: the folder cannot be reached", r.StdErr);
        Assert.Contains("settings.json was not saved", r.StdErr);
    }

    [Fact]
    public void A_headless_run_that_saved_everything_exits_0()
    {
        var dir = Executable.TempDir("saved");
        var r = Executable.Run(["--headless", "--game", "circuit", "--frames", "30", "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.True(File.Exists(Path.Combine(dir, "QX_PartData.json")));
    }
}
