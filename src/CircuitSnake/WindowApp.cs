using System;
using System.IO;
using Engine;
using Engine.Raylib;
using Game;

namespace CircuitSnake;

/// <summary>
/// The windowed run: the title screen (unless --game picked a build), then the chosen game;
/// Escape in a game goes back to the title. Only one world lives at a time, so each switch
/// disposes the old one before the next is made. One recording or replay covers the whole run,
/// counted in window frames. A game holds its data folder's lock while it runs; when another copy
/// holds it, the title screen comes back and says so. A quit signal ends the run like closing the
/// window: the quit notification and the saves run first.
/// </summary>
internal static class WindowApp
{
    public static int Run(CommandLine cl, ScriptedInput? replay)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                Width = cl.Width,
                Height = cl.Height,
                Letterbox = true,
                PlacementFolder = PlacementFolder(cl),
                // A replay runs in the size it is given, whatever the window was last time.
                RestorePlacement = !cl.SizeGiven && replay is null,
            });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"CircuitSnake: cannot open the window: {e.Message}");
            return 1;
        }

        using var signals = new QuitSignals();
        using (host)
        {
            // The scripted player sits on the window's own input, so Escape and the other keys still work.
            IInputSource? played = cl.Autoplay ? new Game.Snake.RunnerAutoPilot(host.LiveInput) { PlaysOn = true } : replay;
            var recorder = cl.Record is not null ? new RecordingInput(played ?? host.LiveInput) : null;
            IInputSource? input = (IInputSource?)recorder ?? played;
            long? limit = cl.Frames is { } frames ? frames : replay is not null ? Program.LastFrame(replay) + 1 : null;
            string? game = cl.Game;
            bool fromCommandLine = game is not null;
            while (true)
            {
                string? chosen = null;
                string? message = null;
                DataFolderLock? folderLock = null;
                string? dataDir = game is null ? null : GameDataDir(cl, game, fromCommandLine);
                if (dataDir is not null && (message = LinkedSubfolder(cl, dataDir, fromCommandLine)
                    ?? Program.LockRefusal(folderLock = DataFolderLock.Take(dataDir), dataDir)) is not null)
                {
                    Console.Error.WriteLine($"CircuitSnake: {message}");
                    folderLock?.Dispose();
                    folderLock = null;
                    game = null;
                }
                bool title = game is null;
                var world = title ? TitleWorld(host, cl, g => chosen ??= g, message) : GameWorld(host, cl, game!, dataDir!, fromCommandLine);
                SessionEnd end;
                try
                {
                    end = host.Run(world, new SessionOptions
                    {
                        Input = input,
                        FixedFrameTime = replay is not null,
                        FrameLimit = limit,
                        ScreenshotPath = cl.Screenshot,
                        EscapeEnds = !title,
                        // A game's HOME button hands back to the title like Escape.
                        Done = title ? () => chosen is not null : () => Game.Snake.RunnerPause.Find()?.homeRequested == true,
                        ScreenshotFolder = cl.DataDir ?? Path.GetDirectoryName(DataFolder.DefaultFor(GameBuilds.Circuit)),
                        StopRequested = () => signals.Requested,
                    });
                    if (end is not (SessionEnd.Escape or SessionEnd.Done) && cl.DumpState is not null)
                        File.WriteAllText(cl.DumpState, StateDump.Write(world));
                }
                finally
                {
                    world.Dispose();
                    folderLock?.Dispose();
                }
                if (end == SessionEnd.Escape) game = null;
                else if (end == SessionEnd.Done) { game = chosen; fromCommandLine = false; }
                else break;
            }
            if (recorder is not null) File.WriteAllText(cl.Record!, recorder.ToText(host.FrameIndex));
        }
        return 0;
    }

    private static World TitleWorld(WindowHost host, CommandLine cl, Action<string> choose, string? message)
    {
        var world = new World(host.WorldOptions(null, cl.Seed));
        world.Scenes.SetBuild([TitleScreen.Scene(choose, message)]);
        world.Scenes.LoadNow(0);
        return world;
    }

    /// <summary>The window's own store: "window" under --data-dir, else beside the games' folders.</summary>
    internal static string PlacementFolder(CommandLine cl) =>
        cl.DataDir is null ? DataFolder.DefaultFor("window") : Path.Combine(cl.DataDir, "window");

    // A game's folder under --data-dir that is a link leads somewhere else: it is not used.
    private static string? LinkedSubfolder(CommandLine cl, string dataDir, bool fromCommandLine) =>
        cl.DataDir is not null && !fromCommandLine && DataFolder.KindOf(dataDir, followLinks: false) == EntryKind.Link
            ? $"{DataFolder.ShortPath(Path.GetFullPath(dataDir))} is a link: the game keeps no data through it"
            : null;

    // --data-dir names the game's folder itself when --game picked it, else the parent of one folder per game.
    private static string GameDataDir(CommandLine cl, string game, bool fromCommandLine) =>
        cl.DataDir is null ? DataFolder.DefaultFor(game) : fromCommandLine ? cl.DataDir : Path.Combine(cl.DataDir, game);

    private static World GameWorld(WindowHost host, CommandLine cl, string game, string dataDir, bool fromCommandLine)
    {
        var world = new World(host.WorldOptions(dataDir, cl.Seed, cl.Dev));
        world.Scenes.SetBuild(GameBuilds.For(game, fromCommandLine ? cl.Level : null)!);
        world.Scenes.LoadNow(fromCommandLine ? cl.Scene ?? 0 : 0);
        return world;
    }
}
