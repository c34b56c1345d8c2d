/*
 * Turns the argument array into one CommandLine object in two passes. Parse first walks the
 * arguments and stores each option, then checks the options against each other, since a pair such
 * as --level and --scene may come in either order. A refusal is an ArgumentException, whose
 * message Program.Main prints before it returns 2. A nullable field left null means the option was
 * not given, and both the later checks and the callers rely on that. Output paths are checked
 * last, against the disk.
 */
using System;
using System.Globalization;
using Engine;

namespace CircuitSnake;

/// <summary>The parsed command line. Parse errors carry a one-line message.</summary>
public sealed class CommandLine
{
    public string? Game;
    public string? DataDir;
    public bool Headless;
    public int? Frames;
    /// <summary>
    /// Parse only ensures this is not negative; Program.Main checks the upper bound, which depends
    /// on the chosen build.
    /// </summary>
    public int? Scene;
    public int Seed = 1;
    public string? Record;
    public string? Replay;
    public string? Level;
    public string? Screenshot;
    public string? DumpState;
    public int Width = 540;
    public int Height = 960;
    /// <summary>--size was given: it wins over the size the window had last time.</summary>
    public bool SizeGiven;
    public bool Help;
    public bool Dev;
    /// <summary>The runner's scripted player plays.</summary>
    public bool Autoplay;

    public const string Usage = """
        Usage: CircuitSnake [options]
          --game NAME             start a game: circuit, runner or lab (else the title screen)
          --scene N               start the game at build index N instead of its loader
          --level FILE            play one runner level file; R restarts it, reading the file again
          --data-dir DIR          folder for settings, saves and player.log
          --headless              run without a window (needs --game, and --frames or --replay)
          --frames N              run N frames, then quit
          --seed N                random seed (default 1)
          --record FILE           write the run's input to FILE
          --replay FILE           play input back from FILE
          --screenshot FILE       save the last frame as PNG (window only)
          --dump-state FILE       write every scene object as JSON at the end
          --autoplay              the scripted player plays the runner, level after level
                                  (with --game runner or --level FILE; a demo, in the window too)
          --size WxH              window size in pixels (default: as last time, first 540x960)
          --dev                   development keys: F1 restart, F2 save progress, Z/X add parts
                                  (or grow/shrink the snake), M save, K load, F5 clear all data
          --help                  show this text
        """;

    /// <summary>
    /// Parses; throws <see cref="ArgumentException"/> with a one-line message. Everything is
    /// checked before the game runs: no empty values, no option twice, output files in folders
    /// that exist.
    /// </summary>
    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        // Holds option names only, because Value moves i past what it takes: "--game lab
        // --data-dir lab" is no duplicate. -h is stored as --help, so giving both counts as twice.
        var seen = new System.Collections.Generic.HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!seen.Add(a == "-h" ? "--help" : a)) throw new ArgumentException($"{a} is given twice");
            // Takes the next argument as the value of option a and leaves i on it, so the loop's
            // own i++ lands on the next option. Text starting with two dashes counts as an option,
            // not a value; a single dash passes, so "--seed -5" works.
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ArgumentException($"{a} needs a value");
                if (string.IsNullOrWhiteSpace(args[i + 1])) throw new ArgumentException($"{a} needs a value, not an empty one");
                return args[++i];
            }
            // Uses the invariant culture, so the machine's locale does not change the result. Only
            // a leading sign is allowed beside digits, and a number too large for an int fails
            // like any other bad text. Passing int.MinValue as min, as --seed does, accepts the
            // whole int range.
            int Int(string v, int min)
            {
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min)
                    throw new ArgumentException($"{a}: '{v}' is not a whole number of at least {min}");
                return n;
            }
            switch (a)
            {
                case "--game":
                    c.Game = Value();
                    if (c.Game is not ("circuit" or "runner" or "lab")) throw new ArgumentException($"--game: '{c.Game}' is not circuit, runner or lab");
                    break;
                case "--data-dir": c.DataDir = Value(); break;
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = Int(Value(), 1); break;
                case "--scene": c.Scene = Int(Value(), 0); break;
                case "--seed": c.Seed = Int(Value(), int.MinValue); break;
                case "--record": c.Record = Value(); break;
                case "--replay": c.Replay = Value(); break;
                case "--level": c.Level = Value(); break;
                case "--screenshot": c.Screenshot = Value(); break;
                case "--dump-state": c.DumpState = Value(); break;
                case "--size":
                    {
                        var v = Value();
                        var parts = v.Split('x', 'X');
                        // NumberStyles.None takes digits only, so "540x960" passes, while
                        // "-540x960", "540 x 960" and the three-part "540x960x2" do not. The
                        // numbers go straight into the fields; a failure may leave them half
                        // changed, but the exception then drops the whole object.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out c.Width)
                            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out c.Height)
                            || c.Width < 64 || c.Height < 64 || c.Width > 8192 || c.Height > 8192)
                            throw new ArgumentException($"--size: '{v}' is not WxH (64..8192 each)");
                        c.SizeGiven = true;
                        break;
                    }
                // Only sets a flag: parsing goes on, so --help beside a bad option still ends in
                // that option's error.
                case "--help": case "-h": c.Help = true; break;
                case "--dev": c.Dev = true; break;
                case "--autoplay": c.Autoplay = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (see --help)");
            }
        }
        if (c.Level is not null)
        {
            if (c.Game is not (null or "runner")) throw new ArgumentException("--level plays a runner level (use it without --game, or with --game runner)");
            if (c.Scene is not null) throw new ArgumentException("--level is a build of one scene: drop --scene");
            // Set after the conflict tests above, which need the game as the user gave it, and
            // before the tests below, so that --autoplay and --headless accept --level without
            // --game.
            c.Game = "runner";
        }
        if (c.Autoplay && c.Game != "runner") throw new ArgumentException("--autoplay plays the runner: use it with --game runner or --level FILE");
        if (c.Autoplay && c.Replay is not null) throw new ArgumentException("--autoplay and --replay both play the game: give one of them");
        if (c.Headless && c.Game is null) throw new ArgumentException("--headless needs --game circuit|runner|lab");
        if (c.Scene is not null && c.Game is null) throw new ArgumentException("--scene needs --game circuit|runner|lab");
        // With no window to close, the run takes its end from the frame count or from the replay's
        // last event.
        if (c.Headless && c.Frames is null && c.Replay is null) throw new ArgumentException("--headless needs --frames N or --replay FILE");
        if (c.Headless && c.Screenshot is not null) throw new ArgumentException("--screenshot needs the window (drop --headless)");
        CheckOutput("--record", c.Record);
        CheckOutput("--dump-state", c.DumpState);
        CheckOutput("--screenshot", c.Screenshot);
        return c;
    }

    // An output written at the end of a long run is checked now, so the run is not wasted.
    private static void CheckOutput(string option, string? path)
    {
        if (path is null) return;
        string full;
        try
        {
            // Resolves a relative path against the current folder; the file itself need not exist
            // yet.
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or System.IO.PathTooLongException)
        {
            // Rethrown as ArgumentException because that is the only type Program.Main catches
            // around Parse.
            throw new ArgumentException($"{option}: '{DataFolder.ShortPath(path)}' is not a file path");
        }
        if (System.IO.Directory.Exists(full)) throw new ArgumentException($"{option}: '{DataFolder.ShortPath(path)}' is a folder, not a file");
        // Writing into a FIFO waits for a reader at the end of the run, a device takes anything: only a file is written.
        var kind = DataFolder.KindOf(full);
        // None and Unknown pass beside File, so a path is refused here only when its kind is known
        // to be something else.
        if (kind is not (EntryKind.None or EntryKind.File or EntryKind.Unknown))
            throw new ArgumentException($"{option}: '{DataFolder.ShortPath(path)}' is {DataFolder.KindText(kind)}, not a regular file");
        // "run.txt" in /home/me gives the folder /home/me. The folder must already exist, since it
        // is not created here; null means a path with no parent.
        var folder = System.IO.Path.GetDirectoryName(full);
        if (folder is not null && !System.IO.Directory.Exists(folder))
            throw new ArgumentException($"{option}: the folder of '{DataFolder.ShortPath(path)}' does not exist");
    }
}
