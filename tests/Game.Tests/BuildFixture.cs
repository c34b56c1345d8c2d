using System;
using Engine;

namespace Game.Tests;

/// <summary>One of the game's own builds from its loader, as the executable runs it.</summary>
public sealed class BuildFixture : GameFixture
{
    private readonly string game;

    public BuildFixture(string game, Action<SettingsStore>? stored = null) : base("cs-build-", stored)
    {
        this.game = game;
        FirstStart();
    }

    protected override HeadlessHost Launch()
    {
        var host = new HeadlessHost(GameBuilds.For(game)!, LaunchOptions);
        host.Load(0);
        return host;
    }
}
