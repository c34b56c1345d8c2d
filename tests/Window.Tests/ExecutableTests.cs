/*
 * Drives the whole game through its command line and reads the outcome from a screenshot, a state
 * dump, the data folder, or the exit code and stderr. Input comes from small scripts given with
 * --replay, each line holding a frame number, an action and its arguments. The button positions
 * serve twice: scripts press there, and AssertTitle samples the same pixels to tell whether the
 * title screen is showing.
 */
using System;
using System.IO;
using System.Linq;
using CircuitSnake;
using Xunit;

namespace Window.Tests;

/// <summary>The game executable in a window: games, the title screen, replays and failures.</summary>
public sealed class ExecutableTests
{
    // Title buttons at 540 × 960 (canvas scale 0.5), in window pixels from the bottom left;
    // x = 90 is inside both buttons and clear of their labels.
    private const float ButtonX = 90, CircuitY = 425, RunnerY = 255;

    [WindowTheory]
    [InlineData("circuit", 540, 960)]
    [InlineData("runner", 360, 640)]
    public void GamesRunInTheWindowAndSaveTheirLastFrame(string game, int width, int height)
    {
        var dir = Executable.TempDir($"game-{game}");
        var shot = Path.Combine(dir, "last.png");
        var r = Executable.Run(["--game", game, "--frames", "20", "--size", $"{width}x{height}", "--screenshot", shot, "--data-dir", dir]);
        // Passing stderr as the message makes a failed run show the game's own error.
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = PngImage.Load(shot);
        Assert.Equal((width, height), (img.Width, img.Height));
        // A frame that was only cleared would hold very few colours, so this tells a drawn scene
        // from an empty one without comparing pictures.
        Assert.True(img.DistinctColors() > 50, $"{img.DistinctColors()} colours: the frame looks blank");
        Assert.True(File.Exists(Path.Combine(dir, "player.log")), "the game's data folder is the one given");
    }

    [WindowFact]
    public void Title_screen_offers_both_games()
    {
        var dir = Executable.TempDir("title");
        var shot = Path.Combine(dir, "title.png");
        var r = Executable.Run(["--frames", "10", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        AssertTitle(PngImage.Load(shot), shown: true);
    }

    /// <summary>
    /// The press at frame 3 and release at frame 4 start the game. With escape, the key at frame 20
    /// leaves ten of the 30 frames for the title to return, so the last frame shows it exactly when
    /// escape is true.
    /// </summary>
    [WindowTheory]
    [InlineData("circuit", false)]
    [InlineData("runner", false)]
    [InlineData("circuit", true)]
    public void TitleButtonsStartTheirGameAndEscapeComesBack(string game, bool escape)
    {
        var dir = Executable.TempDir($"choose-{game}-{escape}");
        float y = game == "circuit" ? CircuitY : RunnerY;
        var script = $"3 down {ButtonX} {y}\n4 up {ButtonX} {y}\n" + (escape ? "20 key Escape\n" : "");
        File.WriteAllText(Path.Combine(dir, "in.txt"), script);
        var shot = Path.Combine(dir, "last.png");
        var r = Executable.Run(["--replay", Path.Combine(dir, "in.txt"), "--frames", "30", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.ExitCode == 0, r.StdErr);
        // Picked from the title, each game keeps its own folder under --data-dir.
        Assert.True(File.Exists(Path.Combine(dir, game, "player.log")), $"no {game} data folder");
        AssertTitle(PngImage.Load(shot), shown: escape);
    }

    [WindowFact]
    public void A_recorded_window_run_replays_to_the_same_state()
    {
        var dir = Executable.TempDir("record");
        // The pointer moves 4 pixels between press and release, staying on the button, so the
        // recording has to carry a move as well as both button events.
        File.WriteAllText(Path.Combine(dir, "in.txt"), $"2 down {ButtonX} {RunnerY}\n3 move {ButtonX + 4} {RunnerY}\n4 up {ButtonX + 4} {RunnerY}\n");
        string rec = Path.Combine(dir, "rec.txt"), first = Path.Combine(dir, "first.json"), second = Path.Combine(dir, "second.json");
        var a = Executable.Run(["--replay", Path.Combine(dir, "in.txt"), "--record", rec, "--frames", "40", "--dump-state", first, "--data-dir", Path.Combine(dir, "a")]);
        Assert.True(a.ExitCode == 0, a.StdErr);
        var lines = File.ReadAllLines(rec).Where(l => !l.StartsWith('#')).ToArray();
        // Compared exactly: 94 is ButtonX + 4, and the recorder adds its own closing quit line at
        // the frame where the run ended.
        Assert.Equal(["2 down 90 255", "3 move 94 255", "4 up 94 255", "40 quit"], lines);
        // The second run gets its own data folder, so nothing saved by the first can change its
        // start.
        var b = Executable.Run(["--replay", rec, "--frames", "40", "--dump-state", second, "--data-dir", Path.Combine(dir, "b")]);
        Assert.True(b.ExitCode == 0, b.StdErr);
        // Guards the comparison below, which two empty dumps would also pass.
        Assert.Contains("\"objects\"", File.ReadAllText(first));
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
    }

    /// <summary>
    /// The first case leaves out the y coordinate, and the error must name the script and its line.
    /// The second has no script, so the run gets as far as opening a window without a display.
    /// </summary>
    [Theory]
    [InlineData(false, "3 down 1\n", 2, "in.txt:1")]
    [InlineData(true, "", 1, "cannot open the window")]
    public void FailuresEndWithOneLineAndTheirExitCode(bool withoutDisplay, string replay, int code, string message)
    {
        var dir = Executable.TempDir($"fail-{code}");
        var args = new System.Collections.Generic.List<string> { "--frames", "5", "--data-dir", dir };
        if (replay.Length > 0)
        {
            File.WriteAllText(Path.Combine(dir, "in.txt"), replay);
            args.AddRange(["--replay", Path.Combine(dir, "in.txt")]);
        }
        var r = Executable.Run([.. args], withoutDisplay);
        Assert.Equal(code, r.ExitCode);
        var errors = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(errors);
        Assert.Contains(message, errors[0]);
    }

    private static void AssertTitle(PngImage img, bool shown)
    {
        // A tolerance of 16 allows for small differences in the drawn colour.
        bool circuit = img.AtScreen(ButtonX, CircuitY).Near(TitleScreen.CircuitColor, 16);
        bool runner = img.AtScreen(ButtonX, RunnerY).Near(TitleScreen.RunnerColor, 16);
        // The title counts as shown only with both colours in place; one button missing is enough
        // to count as gone.
        if (shown) Assert.True(circuit && runner, $"title buttons: {img.AtScreen(ButtonX, CircuitY)} {img.AtScreen(ButtonX, RunnerY)}");
        else Assert.False(circuit && runner, "the title screen is still showing");
    }
}
