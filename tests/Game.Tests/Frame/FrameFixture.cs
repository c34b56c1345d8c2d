using System;
using System.Collections.Generic;
using Engine;
using Game.Frame;

namespace Game.Tests.Frame;

/// <summary>A build of a loader and N−1 stand-in levels, with a data folder of its own.</summary>
public sealed class FrameFixture : GameFixture
{
    public int SceneCount;
    public bool StartPanel;

    public FrameFixture(int scenes = 2, bool startPanel = true, Action<SettingsStore>? stored = null)
        : base("cs-game-", stored)
    {
        SceneCount = scenes;
        StartPanel = startPanel;
        FirstStart();
    }

    public static List<SceneDefinition> Build(int scenes, bool startPanel)
    {
        var build = new List<SceneDefinition> { new("Loader", s => PlaceholderScenes.Loader(s, "TEST")) };
        for (int i = 1; i < scenes; i++) build.Add(new($"Level{i}", s => PlaceholderScenes.Level(s, "TEST", startPanel)));
        return build;
    }

    /// <summary>The game from its loader, like launching the program.</summary>
    protected override HeadlessHost Launch()
    {
        var host = new HeadlessHost(Build(SceneCount, StartPanel), LaunchOptions);
        host.Load(0);
        return host;
    }

    public GameController Gc => GameController.Instance;
    public UIController Ui => UIController.Instance;
    public GameManager Manager => Gc.manager;

    /// <summary>The loader runs, the SDK reports ready, level 1 is loaded and its SDK is ready too.</summary>
    public void ReachLevel() => Host.Step(3);
}
