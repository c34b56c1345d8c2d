using System;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.Json;
using System.Threading;
using Engine;
using Xunit;

namespace Window.Tests;

/// <summary>
/// The game as a process that is stopped from outside: a quit signal saves, a second copy on the
/// same folder is refused while the first plays on, and kills at random moments never cost more
/// than the save under way.
/// </summary>
public sealed class ProcessExitTests
{
    private const string Save = "QX_PartData.json";

    private static string? ReadShared(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(fs, Encoding.UTF8);
            return r.ReadToEnd();
        }
        catch (IOException) { return null; }
    }

    /// <summary>The money in a save file, or null when it is missing or not a whole save.</summary>
    private static int? Income(string path)
    {
        var text = ReadShared(path);
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.GetProperty("income").GetInt32();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or System.Collections.Generic.KeyNotFoundException)
        {
            return null;
        }
    }

    [WindowFact]
    public void A_quit_signal_after_a_purchase_saves_it()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Executable.TempDir("sigterm-purchase");
        File.WriteAllText(Path.Combine(dir, "settings.json"), """{"currentLevel": 1, "progressedLevels": 1, "currentMoney": 500, "highScore": 0}""");
        // The battery button, bottom left of the 540 × 960 window (canvas scale 0.5).
        File.WriteAllText(Path.Combine(dir, "in.txt"), "20 down 95 72\n21 up 95 72\n");
        using var game = Executable.Start(["--game", "circuit", "--replay", Path.Combine(dir, "in.txt"), "--frames", "100000", "--data-dir", dir]);
        try
        {
            // The purchase ends the buy prompt, which is stored by the end of that frame.
            Assert.True(Executable.WaitFor(() => ReadShared(Path.Combine(dir, "settings.json"))?.Contains("TutBuy") == true, 60), "no purchase seen");
            Executable.Signal(game, "TERM");
            Assert.True(game.WaitForExit(30_000), "the game did not end after SIGTERM");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
        }
        Assert.Equal(0, game.ExitCode);
        var text = File.ReadAllText(Path.Combine(dir, Save));
        using var doc = JsonDocument.Parse(text);
        Assert.Equal(440, doc.RootElement.GetProperty("income").GetInt32()); // 500 − 60
        var batteries = doc.RootElement.GetProperty("partData").EnumerateArray().Count(e => e.GetProperty("partTypeIndex").GetInt32() == 0);
        Assert.Equal(2, batteries); // the start-up one and the one bought
        Assert.Contains("\"currentMoney\": 440", File.ReadAllText(Path.Combine(dir, "settings.json")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_exits_2_and_the_first_keeps_saving()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Executable.TempDir("second-copy");
        File.WriteAllText(Path.Combine(dir, Save), Boards.Earning);
        using var first = Executable.Start(["--game", "circuit", "--headless", "--frames", "2000000000", "--data-dir", dir]);
        try
        {
            // Running: its periodic saves move the money on.
            Assert.True(Executable.WaitFor(() => Income(Path.Combine(dir, Save)) > 0, 60), "the first copy never saved");
            var second = Executable.Run(["--game", "circuit", "--headless", "--frames", "5", "--data-dir", dir], withoutDisplay: true);
            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"CircuitSnake: another copy of the game is using {DataFolder.ShortPath(dir)}", second.StdErr.Trim());
            int before = Income(Path.Combine(dir, Save)) ?? 0;
            Assert.True(Executable.WaitFor(() => Income(Path.Combine(dir, Save)) > before, 30), "the first copy stopped saving");
            Executable.Signal(first, "INT");
            Assert.True(first.WaitForExit(30_000), "the first copy did not end after SIGINT");
            Assert.Equal(0, first.ExitCode);
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
        // Its lock went with it: the next start runs.
        Assert.Equal(0, Executable.Run(["--game", "circuit", "--headless", "--frames", "2", "--data-dir", dir], withoutDisplay: true).ExitCode);
    }

    [WindowFact]
    public void A_second_copy_in_the_window_shows_the_title_screen_with_the_reason()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Executable.TempDir("second-copy-window");
        File.WriteAllText(Path.Combine(dir, Save), Boards.Earning);
        using var first = Executable.Start(["--game", "circuit", "--headless", "--frames", "2000000000", "--data-dir", dir]);
        try
        {
            Assert.True(Executable.WaitFor(() => File.Exists(Path.Combine(dir, "player.log")), 60), "the first copy did not start");
            var shot = Path.Combine(dir, "second.png");
            var second = Executable.Run(["--game", "circuit", "--frames", "20", "--screenshot", shot, "--data-dir", dir]);
            Assert.Equal(0, second.ExitCode);
            Assert.Contains($"CircuitSnake: another copy of the game is using {DataFolder.ShortPath(dir)}", second.StdErr);
            // The title's two buttons instead of the board (button centres at 540 × 960).
            var img = PngImage.Load(shot);
            Assert.True(img.AtScreen(90, 425).Near(CircuitSnake.TitleScreen.CircuitColor, 16) && img.AtScreen(90, 255).Near(CircuitSnake.TitleScreen.RunnerColor, 16),
                "the title screen is not showing");
            // The message line in its red, between the buttons and the hint.
            bool red = false;
            for (int x = 60; x < 480 && !red; x++)
                for (int y = 130; y < 160 && !red; y++)
                    red = img.AtScreen(x, y).Near(Engine.Color.FromHex("#FF5A5F"), 40);
            Assert.True(red, "no message on the title screen");
        }
        finally
        {
            if (!first.HasExited) first.Kill();
            first.WaitForExit();
        }
    }

    [Fact]
    public void Kills_at_random_moments_of_a_run_that_saves_often_never_lose_a_completed_save()
    {
        if (OperatingSystem.IsWindows()) return;
        var dir = Executable.TempDir("kill-trial");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Save), Boards.Earning);
        // M (a development key) saves the board: every ten frames.
        var replay = new StringBuilder();
        for (int f = 10; f <= 400_000; f += 10) replay.Append(f).Append(" key M\n");
        File.WriteAllText(Path.Combine(dir, "saves.txt"), replay.ToString());
        var random = new Random(11);
        for (int kill = 0; kill < 20; kill++)
        {
            using (var game = Executable.Start(["--game", "circuit", "--headless", "--dev", "--replay", Path.Combine(dir, "saves.txt"), "--data-dir", data]))
            {
                Thread.Sleep(300 + random.Next(1200));
                // The newest complete save right now: the file, or its newest backup while a write renames.
                int? before = Income(Path.Combine(data, Save)) ?? Income(Path.Combine(data, Save + ".1"));
                game.Kill();
                game.WaitForExit();
                Assert.NotNull(before);

                // The next start loads and quits at once; its quit writes what it loaded.
                var next = Executable.Run(["--game", "circuit", "--headless", "--frames", "2", "--data-dir", data], withoutDisplay: true);
                Assert.True(next.ExitCode == 0, $"kill {kill}: the next start failed: {next.StdErr}");
                Assert.DoesNotContain("could not be used", next.StdErr);
                int after = Income(Path.Combine(data, Save)) ?? -1;
                Assert.True(after >= before, $"kill {kill}: loaded {after} coins, but a save of {before} was complete before the kill");
            }
        }
    }
}
