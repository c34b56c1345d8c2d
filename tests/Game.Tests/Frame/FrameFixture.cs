using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Game.Frame;

namespace Game.Tests.Frame;

/// <summary>A build of a loader and N−1 stand-in levels, with a data folder of its own.</summary>
public sealed class FrameFixture : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "cs-game-" + Guid.NewGuid().ToString("N"));
    public HeadlessHost Host = null!;
    public int SceneCount;
    public bool StartPanel;

    public FrameFixture(int scenes = 2, bool startPanel = true, Action<SettingsStore>? stored = null)
    {
        SceneCount = scenes;
        StartPanel = startPanel;
        Directory.CreateDirectory(DataDir);
        if (stored is not null)
        {
            using var w = new World(new WorldOptions { DataFolder = DataDir });
            stored(w.Settings);
        }
        Start();
    }

    public static List<SceneDefinition> Build(int scenes, bool startPanel)
    {
        var build = new List<SceneDefinition> { new("Loader", s => PlaceholderScenes.Loader(s, "TEST")) };
        for (int i = 1; i < scenes; i++) build.Add(new($"Level{i}", s => PlaceholderScenes.Level(s, "TEST", startPanel)));
        return build;
    }

    /// <summary>Starts (or restarts) the game from the loader, like launching the program.</summary>
    public void Start()
    {
        Host?.Dispose();
        Host = new HeadlessHost(Build(SceneCount, StartPanel), new WorldOptions { DataFolder = DataDir, RethrowExceptions = true });
        Host.Load(0);
    }

    public World World => Host.World;
    public SettingsStore Settings => Host.World.Settings;
    public GameController Gc => GameController.Instance;
    public UIController Ui => UIController.Instance;
    public GameManager Manager => Gc.manager;

    /// <summary>The loader runs, the SDK reports ready, level 1 is loaded and its SDK is ready too.</summary>
    public void ReachLevel() => Host.Step(3);

    /// <summary>Taps the middle of a widget, as a player would.</summary>
    public void Tap(Component widget)
    {
        World.Canvases.LayoutAll();
        var r = widget.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        Host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public void Dispose()
    {
        Host?.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
