/*
 * Checks window size and letterboxing from outside and inside. The first two tests start the real
 * executable and judge it by its exit code, its screenshot and its settings file; runs share state
 * only through the data folder they are given. The last test calls Letterbox directly and needs no
 * display.
 */
using System.IO;
using System.Numerics;
using System.Text.Json;
using Engine.Raylib;
using Xunit;

namespace Window.Tests;

/// <summary>The window keeps its size and position between runs and letterboxes the portrait game in a landscape window.</summary>
public sealed class WindowComfortTests
{
    /// <summary>
    /// Calls with the same dir act as successive runs of one installation, because settings persist
    /// there.
    /// </summary>
    private static (int w, int h) ShotSize(string dir, params string[] extra)
    {
        var shot = Path.Combine(dir, "shot.png");
        var r = Executable.Run(["--game", "circuit", "--frames", "5", "--screenshot", shot, "--data-dir", dir, .. extra]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = PngImage.Load(shot);
        return (img.Width, img.Height);
    }

    /// <summary>
    /// The order of runs matters: the first stores 700 × 800, the next reads it back, the third
    /// overrides it with 540 × 960, and the last shows that the override was stored too.
    /// </summary>
    [WindowFact]
    public void The_window_opens_at_the_size_it_had_last_time_unless_a_size_is_given()
    {
        var dir = Executable.TempDir("placement");
        Assert.Equal((700, 800), ShotSize(dir, "--size", "700x800"));
        using (var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "window", "settings.json"))))
        {
            var root = doc.RootElement;
            Assert.Equal((700, 800), (root.GetProperty("WindowWidth").GetInt32(), root.GetProperty("WindowHeight").GetInt32()));
            // Only the presence of a position is checked, since its values depend on the desktop.
            Assert.True(root.TryGetProperty("WindowX", out _) && root.TryGetProperty("WindowY", out _));
        }
        Assert.Equal((700, 800), ShotSize(dir));
        Assert.Equal((540, 960), ShotSize(dir, "--size", "540x960"));
        Assert.Equal((540, 960), ShotSize(dir));
    }

    [WindowFact]
    public void A_landscape_window_shows_the_game_in_a_portrait_column_between_black_bars()
    {
        var dir = Executable.TempDir("letterbox");
        var shot = Path.Combine(dir, "shot.png");
        var r = Executable.Run(["--game", "circuit", "--frames", "10", "--size", "1000x600", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = PngImage.Load(shot);
        Assert.Equal((1000, 600), (img.Width, img.Height));
        // The column is 600 × 9/16 = 338 wide from x = 331.
        Assert.Equal(0, img.Count(0, 0, 325, 600, p => p.Max > 8));
        // The column ends at 331 + 338 = 669, so starting at 675 leaves six pixels for edge
        // blending, as stopping at 325 does on the left.
        Assert.Equal(0, img.Count(675, 0, 325, 600, p => p.Max > 8));
        Assert.True(img.Count(335, 0, 330, 600, p => p.Max > 8) > 330 * 600 * 9 / 10, "the game fills its column");
    }

    /// <summary>
    /// 1080 × 9/16 = 607.5 becomes 608, and (1920 − 608) / 2 = 656. A square window is not
    /// letterboxed, although a column of 338 would fit in it, and neither is any window when the
    /// switch is off.
    /// </summary>
    [Theory]
    [InlineData(1000, 600, true, 331, 338)]
    [InlineData(1920, 1080, true, 656, 608)]
    [InlineData(540, 960, true, 0, 540)]
    [InlineData(600, 600, true, 0, 600)]
    [InlineData(1000, 600, false, 0, 1000)]
    public void The_column_is_nine_by_sixteen_the_windows_height_and_centred(int w, int h, bool on, int x, int width)
    {
        var box = Letterbox.For(w, h, on);
        Assert.Equal((x, 0, width, h), (box.X, box.Y, box.Width, box.Height));
        Assert.Equal(new Vector2(x, 0), box.PointerOrigin(h));
        Assert.Equal(x == 0 && width == w, box.IsWholeWindow(w, h));
    }
}
