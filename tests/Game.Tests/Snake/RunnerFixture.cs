using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Frame;
using Game.Snake;

namespace Game.Tests.Snake;

/// <summary>
/// The runner from its loader with one level built by the game's own scene builder: by default
/// a straight, flat road 400 units long along +z with nothing on it, so each test adds what it needs.
/// </summary>
public sealed class RunnerFixture : GameFixture
{
    private readonly Func<RunnerLevel> level;
    public RunnerScene.Built Built = null!;

    public RunnerFixture(Func<RunnerLevel>? level = null, Action<SettingsStore>? stored = null) : base("cs-runner-", stored)
    {
        this.level = level ?? (() => Straight());
        Start();
    }

    public static RunnerLevel Straight(float length = 400f) => new() { name = "Test", road = [[0, 0, 0], [0, 0, length]] };

    protected override HeadlessHost Launch()
    {
        var build = new List<SceneDefinition>
        {
            new("Loader", s => PlaceholderScenes.Loader(s, "TEST")),
            new("Runner", s => Built = RunnerScene.Build(s, level())),
        };
        var host = new HeadlessHost(build, LaunchOptions);
        host.Load(0);
        return host;
    }

    /// <summary>The loader forwards, the level loads and the player data is in.</summary>
    protected override void AfterLaunch() => Host.Step(3);

    public VZ_SnakeController Snake => VZ_SnakeController.Instance;
    public GameController Gc => GameController.Instance;
    public UIController Ui => UIController.Instance;
    public Transform Head => Snake.headPoint.Transform;
    public RoadPath Road => Built.Road;

    /// <summary>Taps the start panel: the run begins.</summary>
    public void TapStart()
    {
        TapUi(Ui.startPanel!.GetComponent<UIButton>()!);
    }

    /// <summary>Presses the pointer at a screen x (middle height) and keeps it held.</summary>
    public void Hold(float screenX) => Host.PointerDown(screenX, World.Screen.Height * 0.3f);

    public Vector2 ScreenSize => new(World.Screen.Width, World.Screen.Height);
}
