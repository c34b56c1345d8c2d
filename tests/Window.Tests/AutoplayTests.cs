using System.IO;
using System.Text.Json;
using Xunit;

namespace Window.Tests;

/// <summary>The executable's scripted player plays the runner from the start tap on, level after level.</summary>
public sealed class AutoplayTests
{
    [Fact]
    public void Autoplay_plays_the_first_levels_headless_and_taps_on_to_the_next()
    {
        var dir = Executable.TempDir("autoplay");
        // Level 1 takes the pilot about 1,300 frames; 4,000 see it through and well into level 2.
        var r = Executable.Run(["--headless", "--game", "runner", "--autoplay", "--frames", "4000", "--data-dir", dir], withoutDisplay: true);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("[Error]", r.StdErr);
        Assert.DoesNotContain("[Warning]", r.StdErr);
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "settings.json")));
        Assert.True(settings.RootElement.GetProperty("currentLevel").GetInt32() >= 2, File.ReadAllText(Path.Combine(dir, "settings.json")));
    }
}
