using System;
using System.Collections.Generic;
using Engine;
using Game.Frame;
using Game.Snake;

namespace Bench;

/// <summary>
/// The largest shipped runner level played by the scripted player from the start tap to the
/// treasure, headless at 60 Hz; every frame of the run is measured (cars driving and weaving,
/// eats, hits, walls, the end zone breaking, the treasure). Warm-up is a whole run of its own.
/// </summary>
public sealed class LevelBench : IBenchmark
{
    private HeadlessHost host = null!;
    private int frames;
    private bool reached;

    public string Name => "level";
    public int WarmupFrames => 0;
    public int MeasuredFrames => frames;

    private static string Largest()
    {
        string best = RunnerLevelFile.Shipped[0];
        float longest = 0f;
        foreach (var f in RunnerLevelFile.Shipped)
        {
            var level = RunnerLevelFile.LoadShipped(f);
            float z = level.road[^1][2] - level.road[0][2];
            if (z > longest) { longest = z; best = f; }
        }
        return best;
    }

    private HeadlessHost Start(string file)
    {
        var build = new List<SceneDefinition>
        {
            new("Loader", s => PlaceholderScenes.Loader(s, "BENCH")),
            new("Runner", s => RunnerScene.Build(s, RunnerLevelFile.LoadShipped(file))),
        };
        var h = new HeadlessHost(build, new WorldOptions());
        h.Load(0);
        h.Step(3);
        h.World.InputSource = new RunnerAutoPilot();
        return h;
    }

    public void Setup()
    {
        string file = Largest();
        // A whole run first, to warm the code paths; it also counts the frames the run takes.
        using (var warm = Start(file))
        {
            int level = GameController.Instance.currentLevel;
            int n = 0;
            while (!VZ_SnakeController.Instance.isDead && GameController.Instance.currentLevel == level && n < 100_000) { warm.Step(); n++; }
            if (VZ_SnakeController.Instance.isDead || n >= 100_000) throw new InvalidOperationException($"The scripted player did not finish {file}.");
            frames = n;
        }
        host = Start(file);
        levelAtStart = GameController.Instance.currentLevel;
        fileName = file;
    }

    private int levelAtStart;
    private string fileName = "";

    public void Frame()
    {
        host.Step();
        if (GameController.Instance.currentLevel != levelAtStart) reached = true;
    }

    public string Extra()
    {
        var s = VZ_SnakeController.Instance;
        string r = $" file={fileName} frames={frames} treasure={(reached ? "yes" : "no")} size={s.growIndex} coins={s.coinsCollected}";
        host.Dispose();
        return r;
    }
}
