using System.IO;
using Xunit;

namespace Window.Tests;

/// <summary>A run that could not save its progress does not end as a success.</summary>
public sealed class UnsavedExitTests
{
    [Fact]
    public void A_run_whose_data_folder_cannot_be_written_is_refused_before_it_plays()
    {
        var dir = Executable.TempDir("unsaved");
        // The data folder's path runs through a regular file: nothing can be written there, even as root.
        var blocker = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var r = Executable.Run(["--headless", "--game", "circuit", "--frames", "30", "--data-dir", Path.Combine(blocker, "data")]);
        Assert.Equal(2, r.ExitCode);
        Assert.StartsWith("CircuitSnake: --data-dir: ", r.StdErr.Trim());
        Assert.DoesNotContain('\n', r.StdErr.Trim());
        Assert.Equal("x", File.ReadAllText(blocker));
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
