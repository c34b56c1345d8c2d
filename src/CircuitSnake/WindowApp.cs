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
/// counted in window frames.
/// </summary>
internal static class WindowApp
{
    public static int Run(CommandLine cl, ScriptedInput? replay)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions { Width = cl.Width, Height = cl.Height });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"CircuitSnake: cannot open the window: {e.Message}");
            return 1;
        }

        using (host)
        {
            var recorder = cl.Record is not null ? new RecordingInput((IInputSource?)replay ?? host.LiveInput) : null;
            IInputSource? input = (IInputSource?)recorder ?? replay;
            long? limit = cl.Frames is { } frames ? frames : replay is not null ? Program.LastFrame(replay) + 1 : null;
            string? game = cl.Game;
            bool fromCommandLine = game is not null;
            while (true)
            {
                string? chosen = null;
                bool title = game is null;
                var world = title ? TitleWorld(host, cl, g => chosen ??= g) : GameWorld(host, cl, game!, fromCommandLine);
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
                        Done = title ? () => chosen is not null : null,
                        ScreenshotFolder = cl.DataDir ?? Path.GetDirectoryName(DataFolder.DefaultFor(GameBuilds.Circuit)),
                    });
                    if (end is not (SessionEnd.Escape or SessionEnd.Done) && cl.DumpState is not null)
                        File.WriteAllText(cl.DumpState, StateDump.Write(world));
                }
                finally
                {
                    world.Dispose();
                }
                if (end == SessionEnd.Escape) game = null;
                else if (end == SessionEnd.Done) { game = chosen; fromCommandLine = false; }
                else break;
            }
            if (recorder is not null) File.WriteAllText(cl.Record!, recorder.ToText(host.FrameIndex));
        }
        return 0;
    }

    private static World TitleWorld(WindowHost host, CommandLine cl, Action<string> choose)
    {
        var world = new World(host.WorldOptions(null, cl.Seed));
        world.Scenes.SetBuild([TitleScreen.Scene(choose)]);
        world.Scenes.LoadNow(0);
        return world;
    }

    // --data-dir names the game's folder itself when --game picked it, else the parent of one folder per game.
    private static World GameWorld(WindowHost host, CommandLine cl, string game, bool fromCommandLine)
    {
        string dataDir = cl.DataDir is null ? DataFolder.DefaultFor(game)
            : fromCommandLine ? cl.DataDir : Path.Combine(cl.DataDir, game);
        var world = new World(host.WorldOptions(dataDir, cl.Seed));
        world.Scenes.SetBuild(GameBuilds.For(game)!);
        world.Scenes.LoadNow(fromCommandLine ? cl.Scene ?? 0 : 0);
        return world;
    }
}
