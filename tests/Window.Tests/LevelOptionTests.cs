/*
 * Runs the executable with --level and judges it by exit code and output text alone, first with a
 * level that breaks a rule, then with one from the levels folder beside the test binaries.
 */
using System.IO;
using Xunit;

namespace Window.Tests;

/// <summary>The executable playing one level file.</summary>
[Collection("Window")]
public sealed class LevelOptionTests
{
    [WindowFact]
    public void A_level_file_that_does_not_validate_exits_2_naming_the_file_field_and_rule()
    {
        var dir = Executable.TempDir("level-bad");
        var file = Path.Combine(dir, "broken.json");
        // The value -1 is under the allowed minimum of 1, and it sits in the first car, so the
        // error has to point at cars[0].eatIndex.
        File.WriteAllText(file, """{ "road": [[0, 0, 0], [0, 0, 100]], "cars": [{ "distance": 10, "x": 0, "eatIndex": -1 }] }""");
        var r = Executable.Run(["--level", file, "--headless", "--frames", "5", "--data-dir", dir], withoutDisplay: true);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("broken.json: cars[0].eatIndex: must be from 1 to 9999, got -1", r.StdErr);
    }

    [WindowFact]
    public void A_shipped_level_file_plays_headless_and_help_lists_the_option()
    {
        var dir = Executable.TempDir("level-good");
        var file = Path.Combine(System.AppContext.BaseDirectory, "levels", "level02.json");
        var r = Executable.Run(["--level", file, "--headless", "--frames", "30", "--data-dir", dir], withoutDisplay: true);
        // Passing StdErr as the message makes a failure show what the program itself reported.
        Assert.True(r.ExitCode == 0, r.StdErr);
        var help = Executable.Run(["--help"], withoutDisplay: true);
        Assert.Contains("--level FILE", help.StdOut);
    }
}
