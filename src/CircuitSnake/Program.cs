/*
 * Starts the game from the command line and picks the exit code. Main parses the arguments, then
 * checks the data folder, scene index, level and replay in turn, and stops at the first refusal
 * before a world or window exists. It then hands over to RunHeadless or WindowApp.Run. RunHeadless
 * locks the data folder, steps the host up to a limit or a quit request, and writes the recording
 * and state dump after the host has quit. WindowApp also calls LockRefusal and LastFrame, so
 * changing them affects both ways of running.
 */
using System;
using System.IO;
using Engine;
using Game;

namespace CircuitSnake;

public static class Program
{
    /// <summary>
    /// Returns 2 when a start is refused, with one line on stderr, and 1 when the window cannot
    /// open or a headless run ends with unsaved files.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"CircuitSnake: {e.Message}");
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (cl.DataDir is not null && DataFolder.Unusable(cl.DataDir) is { } unusable)
        {
            // Refused now: a folder that cannot serve would let a whole session be played and lost.
            Console.Error.WriteLine($"CircuitSnake: --data-dir: '{DataFolder.ShortPath(cl.DataDir)}' {unusable}");
            return 2;
        }
        if (cl.Scene is int scene)
        {
            // Game is set here, because Parse refuses --scene without --game. A count of 3 allows
            // scenes 0 to 2.
            int count = GameBuilds.For(cl.Game!)!.Count;
            if (scene >= count)
            {
                Console.Error.WriteLine($"CircuitSnake: --scene {scene} is outside the {cl.Game} build (build indices 0..{count - 1})");
                return 2;
            }
        }

        // A shipped level that does not load is a broken install: say which and why before the runner starts.
        if (cl.Level is null && cl.Game == GameBuilds.Runner && !Game.Snake.RunnerLevelFile.CheckShipped(out var shippedError))
        {
            Console.Error.WriteLine($"CircuitSnake: {shippedError}");
            return 2;
        }

        if (cl.Level is not null)
        {
            // The kind is checked before the file is opened, since opening a pipe for reading can
            // wait for a writer.
            var levelKind = DataFolder.KindOf(cl.Level);
            if (levelKind is not (EntryKind.File or EntryKind.None or EntryKind.Unknown))
            {
                Console.Error.WriteLine($"CircuitSnake: {DataFolder.ShortPath(Path.GetFileName(cl.Level))}: cannot be read: {DataFolder.NotRegular(levelKind)}");
                return 2;
            }
            // The loaded level is dropped: this call is only for its error. GameBuilds.For gets
            // the path again when the build is made.
            if (!Game.Snake.RunnerLevelFile.TryLoad(cl.Level, out _, out var levelError))
            {
                Console.Error.WriteLine($"CircuitSnake: {levelError}");
                return 2;
            }
            // A designer's plays keep out of the player's runner progress.
            cl.DataDir ??= DataFolder.DefaultFor("runner-level");
        }

        ScriptedInput? replay = null;
        if (cl.Replay is not null)
        {
            try
            {
                // The separate catches tell a replay that was read but does not parse from one
                // that could not be read at all.
                replay = ScriptedInput.Parse(DataFolder.ReadBounded(cl.Replay, MaxReplayChars), Path.GetFileName(cl.Replay));
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"CircuitSnake: bad replay {e.Message}");
                return 2;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"CircuitSnake: bad replay {DataFolder.ShortPath(cl.Replay)}: {CannotRead(e)}");
                return 2;
            }
        }

        return cl.Headless ? RunHeadless(cl, replay) : WindowApp.Run(cl, replay);
    }

    private static int RunHeadless(CommandLine cl, ScriptedInput? replay)
    {
        // Parse guarantees Game here: --headless needs --game, or --level, which sets it to the
        // runner.
        var build = GameBuilds.For(cl.Game!, cl.Level)!;
        var dataDir = cl.DataDir ?? DataFolder.DefaultFor(cl.Game!);
        // Declared before the host, so it is released after it: using variables are disposed in
        // reverse order, and the lock covers the host's whole life.
        using var folderLock = DataFolderLock.Take(dataDir);
        if (LockRefusal(folderLock, dataDir) is { } refusal)
        {
            Console.Error.WriteLine($"CircuitSnake: {refusal}");
            return 2;
        }
        using var signals = new QuitSignals();
        var options = new WorldOptions
        {
            DataFolder = dataDir,
            Seed = cl.Seed,
            LogToStderr = true,
            ScreenWidth = cl.Width,
            ScreenHeight = cl.Height,
            DevKeys = cl.Dev,
        };
        // Parse refuses --autoplay with --replay, so at most one applies; with neither, an empty
        // script stands in. The recorder wraps whichever source was picked, so a scripted player's
        // run can be recorded too.
        IInputSource source = cl.Autoplay ? new Game.Snake.RunnerAutoPilot { PlaysOn = true } : replay ?? new ScriptedInput();
        RecordingInput? recorder = cl.Record is not null ? new RecordingInput(source) : null;
        using var host = new HeadlessHost(build, options, recorder ?? source);
        host.Load(cl.Scene ?? 0);
        // Frames count from zero: a last event on frame 120 gives a limit of 121, so that frame is
        // still stepped. --frames wins over the replay's length and may cut it short.
        long limit = cl.Frames ?? LastFrame(replay) + 1;
        while (host.NextFrame < limit && !host.World.QuitRequested && !signals.Requested) host.Step();
        // Comes before the dump and the unsaved check, so both see the world after its quit
        // handling.
        host.Quit();
        if (recorder is not null) File.WriteAllText(cl.Record!, recorder.ToText(host.NextFrame));
        if (cl.DumpState is not null) File.WriteAllText(cl.DumpState, host.DumpState());
        return UnsavedExit(host.World);
    }

    /// <summary>1, with a line per file, when the last write of a save or the settings failed.</summary>
    internal static int UnsavedExit(World world)
    {
        var unsaved = world.Files?.Unsaved;
        if (unsaved is null || unsaved.Count == 0) return 0;
        foreach (var (file, reason) in unsaved) Console.Error.WriteLine($"CircuitSnake: {file} was not saved: {reason}");
        return 1;
    }

    /// <summary>Far above any recorded session; a larger replay (or a link to a device) is refused.</summary>
    private const long MaxReplayChars = 64L * 1024 * 1024;

    /// <summary>What a second copy on the same data folder is told.</summary>
    internal static string InUseMessage(string dataDir) => $"another copy of the game is using {DataFolder.ShortPath(Path.GetFullPath(dataDir))}";

    /// <summary>Why a game cannot start on the folder (another copy, a lock that is not a plain file), or null.</summary>
    internal static string? LockRefusal(DataFolderLock folderLock, string dataDir) => folderLock.Outcome switch
    {
        LockOutcome.InUse => InUseMessage(dataDir),
        LockOutcome.NotPlain => folderLock.NotPlainMessage,
        _ => null,
    };

    private static string CannotRead(Exception e) => e switch
    {
        FileNotFoundException => "it does not exist",
        DirectoryNotFoundException => "its folder does not exist",
        UnauthorizedAccessException => "reading it is not allowed",
        _ => e.Message,
    };

    /// <summary>
    /// Reads only the last event, so the result is the highest frame only while Events is in frame
    /// order. Without events it gives 0, and the callers' + 1 then runs a single frame.
    /// </summary>
    internal static long LastFrame(ScriptedInput? input)
    {
        if (input is null || input.Events.Count == 0) return 0;
        return input.Events[^1].Frame;
    }
}
