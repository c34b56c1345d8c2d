using System;
using Engine;
using Game.Circuit;
using Game.Frame;

namespace Game.Tests.Circuit;

/// <summary>
/// The real circuit build for long play: like <see cref="CircuitFixture"/>, but ready as soon as
/// the board scene has loaded its save, whatever the save holds (a board with every part in a
/// socket has nothing in cell 0 to wait for).
/// </summary>
public sealed class CircuitPlayFixture : GameFixture
{
    public CircuitPlayFixture(Action<SettingsStore>? stored = null)
        : base("cs-circuit-play-", stored) => FirstStart();

    protected override HeadlessHost Launch()
    {
        var host = new HeadlessHost(GameBuilds.CircuitBuild(), LaunchOptions);
        host.Load(0);
        return host;
    }

    /// <summary>The loader forwards to the board; the frame after that runs the board's start, which loads the save.</summary>
    protected override void AfterLaunch()
    {
        if (!Host.StepUntil(() => World.Scenes.ActiveBuildIndex == 1 && World.Controllers.Find<QX_CircuitManager>() is not null, 30))
            throw new InvalidOperationException("The circuit board did not start.");
        Host.Step(2);
    }

    public GameController Gc => GameController.Instance;
    public QX_CircuitManager Manager => QX_CircuitManager.Instance;
}
