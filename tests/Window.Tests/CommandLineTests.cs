/*
 * Checks that bad input is refused early and with a clear message, at two levels.
 * CommandLine.Parse and ScriptedInput.Parse are called in-process and must throw with the expected
 * text, and the built executable is then started to see that such an error becomes exit code 2 and
 * one line on standard error.
 */
using System;
using System.IO;
using CircuitSnake;
using Engine;
using Xunit;

namespace Window.Tests;

/// <summary>Every bad argument is refused before anything runs, with one line.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// This folder has to exist: some rows pass it where a file is wanted, others name subfolders
    /// in it that must stay absent.
    /// </summary>
    private static readonly string Dir = Executable.TempDir("command-line");

    /// <summary>
    /// A row holds the arguments and a fragment the message must contain. Repeats are refused even
    /// when the values agree, as with the two seeds, and -h counts as a repeat of --help.
    /// 2147483648 is one more than an int can hold.
    /// </summary>
    public static TheoryData<string[], string> BadArguments => new()
    {
        { ["--replay", ""], "--replay needs a value, not an empty one" },
        { ["--data-dir", ""], "--data-dir needs a value, not an empty one" },
        { ["--record", " "], "--record needs a value, not an empty one" },
        { ["--game", "circuit", "--game", "runner"], "--game is given twice" },
        { ["--seed", "1", "--seed", "1"], "--seed is given twice" },
        { ["--help", "-h"], "-h is given twice" },
        { ["--dump-state", Path.Combine(Dir, "missing", "state.json")], "--dump-state: the folder of" },
        { ["--record", Path.Combine(Dir, "missing", "rec.txt")], "--record: the folder of" },
        { ["--screenshot", Path.Combine(Dir, "no", "shot.png")], "--screenshot: the folder of" },
        { ["--dump-state", Dir], "is a folder, not a file" },
        { ["--record", Dir], "is a folder, not a file" },
        // Written at the end of the run: a device would take it all, a FIFO would wait for a reader.
        { ["--dump-state", "/dev/null"], "--dump-state: '/dev/null' is a device, not a regular file" },
        { ["--frames", "2147483648"], "is not a whole number" },
        { ["--dev", "--dev"], "--dev is given twice" },
        { ["--autoplay"], "--autoplay plays the runner" },
        { ["--game", "circuit", "--autoplay"], "--autoplay plays the runner" },
        { ["--game", "runner", "--autoplay", "--replay", Path.Combine(Dir, "r.txt")], "give one of them" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_are_refused_with_one_line(string[] args, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Good_arguments_still_parse_and_dev_is_off_unless_asked_for()
    {
        Assert.False(CommandLine.Parse([]).Dev);
        // Neither file exists yet; it is enough that their folder does.
        var c = CommandLine.Parse(["--game", "circuit", "--dev", "--record", Path.Combine(Dir, "rec.txt"), "--dump-state", Path.Combine(Dir, "s.json")]);
        Assert.True(c.Dev);
        Assert.Equal("circuit", c.Game);
        Assert.Contains("--dev", CommandLine.Usage);
    }

    /// <summary>
    /// The first two frame numbers can be read but lie above int.MaxValue, while the third is too
    /// long even for a 64-bit integer, hence the different message. The key rows cover numbers and
    /// comma lists, which a plain enum parse would accept as keys.
    /// </summary>
    public static TheoryData<string, string> BadReplays => new()
    {
        { "9223372036854775807 key A\n", "above the last frame" },
        { "2147483648 down 1 2\n", "above the last frame" },
        { "99999999999999999999 key A\n", "expected a frame number" },
        { "1 key 5\n", "unknown key '5'" },
        { "1 key -3\n", "unknown key '-3'" },
        { "1 key A,B\n", "unknown key 'A,B'" },
    };

    [Theory]
    [MemberData(nameof(BadReplays))]
    public void Bad_replay_lines_are_refused_naming_the_line(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "in.txt"));
        // The message carries the name given to Parse and the line, counted from 1.
        Assert.Contains("in.txt:1", e.Message);
        Assert.Contains(message, e.Message);
        // The largest frame a run reaches is still taken.
        Assert.Equal(int.MaxValue, ScriptedInput.Parse($"{int.MaxValue} key Z\n").Events[0].Frame);
    }

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--replay", "")]
    public void The_executable_exits_2_with_one_line_before_anything_runs(string option, string value)
    {
        // The other arguments are valid, so the empty value is the only thing that can be refused.
        var r = Executable.Run(["--game", "circuit", "--headless", "--frames", "5", option, value], withoutDisplay: true);
        Assert.Equal(2, r.ExitCode);
        // Compares the whole of standard error, so any further output fails too.
        Assert.Equal($"CircuitSnake: {option} needs a value, not an empty one", r.StdErr.Trim());
        // This is how a .NET stack trace line begins; the user should see the message alone.
        Assert.DoesNotContain("   at ", r.StdErr);
    }
}
