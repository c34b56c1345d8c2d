/*
 * Feeds the executable level files at and past its limits, devices in place of files, and a
 * damaged copy of the shipped first level. AtEveryLimit builds the large level as text, used as it
 * is for the run that must play and with one car too many for a refusal. Refused runs must end
 * with exit code 2 and one stderr line; the accepted level runs until a signal stops it and must
 * then exit with 0.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using Xunit;

namespace Window.Tests;

/// <summary>
/// The executable on level files it must refuse (devices, files past the limits, a bad shipped
/// level) and on a level at every limit, stopped by a quit signal.
/// </summary>
[Collection("Window")]
public sealed class LevelLimitExecutableTests
{
    /// <summary>
    /// A straight road 5000 long of 500 points with 200 cars, 100 blocks, 100 walls and 30 end
    /// blocks (every limit at once); <paramref name="cars"/> changes the car count.
    /// </summary>
    private static string AtEveryLimit(int cars = 200)
    {
        // The invariant culture keeps the decimal point; a comma from the machine's own culture
        // would break the JSON.
        static string N(double v) => v.ToString("R", CultureInfo.InvariantCulture);
        // Spreads the items evenly from distance 500 up to, but not including, 3500: 200 cars
        // stand 15 apart, the last at 3485. The fields text has to bring its own leading comma.
        static string Things(int count, string fields) =>
            string.Join(", ", Enumerable.Range(0, count).Select(i => $"{{ \"distance\": {N(500 + 3000.0 * i / count)}{fields} }}"));
        var sb = new StringBuilder("{ \"road\": [");
        // 500 points have 499 gaps, so dividing by 499 puts the last point at exactly 5000.
        sb.Append(string.Join(", ", Enumerable.Range(0, 500).Select(i => $"[0, 0, {N(5000.0 * i / 499)}]")));
        sb.Append("],\n\"cars\": [").Append(Things(cars, ", \"x\": 1, \"eatIndex\": 1")).Append("],\n");
        sb.Append("\"blocks\": [").Append(Things(100, ", \"x\": -2, \"hp\": 1")).Append("],\n");
        sb.Append("\"walls\": [").Append(Things(100, ", \"x\": 3")).Append("],\n");
        // The hp list needs one entry for each of the 30 blocks, so change both numbers together.
        sb.Append("\"endZone\": { \"distance\": 4000, \"blocks\": 30, \"spacing\": 2, \"hp\": [").Append(string.Join(", ", Enumerable.Repeat(1, 30))).Append("] },\n");
        sb.Append("\"treasure\": { \"distance\": 4100 } }");
        return sb.ToString();
    }

    public static TheoryData<string, string> Refused => new()
    {
        // Read through a bound: a device ends in one line, never a hang or a crash.
        { "/dev/zero", "CircuitSnake: zero: cannot be read: " },
        { "/dev/urandom", "CircuitSnake: urandom: cannot be read: " },
        { "cars.json", "CircuitSnake: cars.json: cars: must hold at most 200 cars, got 201" },
        { "huge.json", "CircuitSnake: huge.json: road[1][2]: must be from -10000 to 10000, got 3e+38" },
    };

    [WindowTheory]
    [MemberData(nameof(Refused))]
    public void A_level_file_past_a_limit_or_a_device_exits_2_with_one_line(string level, string message)
    {
        var dir = Executable.TempDir("level-refused");
        // A leading slash marks a device, used as it stands. The other names choose which file to
        // write, and level then becomes its full path, though the expected message carries the
        // bare name.
        if (!level.StartsWith('/'))
        {
            File.WriteAllText(Path.Combine(dir, level), level == "cars.json"
                ? AtEveryLimit(cars: 201)
                : """{ "road": [[0, 0, 0], [0, 0, 3e38]], "endZone": { "distance": 10, "blocks": 1, "hp": [1] }, "treasure": { "distance": 20 } }""");
            level = Path.Combine(dir, level);
        }
        var r = Executable.Run(["--level", level, "--headless", "--frames", "5", "--data-dir", dir], withoutDisplay: true, timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line);
        Assert.DoesNotContain("NaN", line);
    }

    [WindowFact]
    public void A_level_at_every_limit_plays_and_a_quit_signal_ends_it()
    {
        var dir = Executable.TempDir("level-limits");
        var file = Path.Combine(dir, "limits.json");
        File.WriteAllText(file, AtEveryLimit());
        using var game = Executable.Start(["--level", file, "--headless", "--frames", "2000000000", "--data-dir", Path.Combine(dir, "data")]);
        try
        {
            // The log appears as the world starts; the level loads right after, in well under a second.
            var log = Path.Combine(dir, "data", "player.log");
            // The wait has its own deadline, so a game that never starts fails the next assertion
            // instead of looping for ever.
            var until = DateTime.UtcNow.AddSeconds(60);
            while (!File.Exists(log) && DateTime.UtcNow < until) Thread.Sleep(20);
            Assert.True(File.Exists(log), "the game did not start");
            // TERM can be handled by the game, which lets it finish and return 0; Process.Kill
            // would end it with no chance to do so.
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(15_000), "the game did not end after SIGTERM");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    // How the copy's level01.json is spoiled, and the line the start gives for it.
    public static TheoryData<string, string> BadShipped => new()
    {
        { "empty", "CircuitSnake: level01.json: road: is required (a list of [x, y, z] points)" },
        { "missing", "CircuitSnake: level01.json: cannot be read: " },
        { "folder", "CircuitSnake: level01.json: cannot be read: " },
    };

    [WindowTheory]
    [MemberData(nameof(BadShipped))]
    public void A_bad_shipped_level_exits_2_at_start_with_one_line(string damage, string message)
    {
        // A copy of the built game whose first level is spoiled.
        var copy = Executable.TempDir("level-shipped");
        // The base folder is trimmed of its trailing separator before relative paths are taken
        // from it.
        string from = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        foreach (var path in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, path);
            // The copy itself lies under "runs", so without this skip the walk would copy files of
            // its own making, along with other tests' output.
            if (rel.StartsWith("runs" + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            // File.Copy does not create folders, so each one is made first; making one that exists
            // does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, rel))!);
            File.Copy(path, Path.Combine(copy, rel));
        }
        var level = Path.Combine(copy, "levels", "level01.json");
        // "empty" leaves valid JSON without a road. "missing" and "folder" both remove the file,
        // and "folder" then puts a directory under its name, so the path exists but cannot be read
        // as a file.
        if (damage == "empty") File.WriteAllText(level, "{}");
        else File.Delete(level);
        if (damage == "folder") Directory.CreateDirectory(level);

        // Built here because Executable starts the game from the tests' own folder, and this run
        // must use the copy.
        var psi = new ProcessStartInfo(Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(copy, "CircuitSnake.dll"), "--game", "runner", "--headless", "--frames", "5", "--data-dir", Path.Combine(copy, "data") })
            psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        // Both streams are read from the start, before the wait, so that a full pipe cannot stall
        // the game.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        if (!proc.WaitForExit(60_000)) proc.Kill(entireProcessTree: true);
        Assert.True(proc.HasExited, "the game did not finish");
        Assert.Equal(2, proc.ExitCode);
        var line = Assert.Single(stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line);
        Assert.Equal("", stdout.Result);
    }
}
