using System;
using System.Linq;
using Engine;
using Game.Circuit;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Circuit;

/// <summary>
/// Ten minutes of the real board played by a <see cref="RandomBoardPlayer"/>, every frame
/// watched by a <see cref="BoardWatch"/>; then the game is quit and started again on its folder,
/// and the board it loads must be the one it left: the same money, zones and parts.
/// </summary>
public static class CircuitSoak
{
    public const int Frames = 10 * 60 * 60;

    /// <summary>Settings as an earlier session would have left them: the given money, no board file.</summary>
    public static Action<SettingsStore> Purse(int money) => s =>
    {
        s.SetInt("currentLevel", 1);
        s.SetInt("currentMoney", money);
    };

    /// <summary>
    /// One run. <paramref name="busy"/>: the player has money enough that merges and sales must
    /// have happened too (a poor player may never own two equal parts).
    /// </summary>
    public static void Play(int seed, Action<SettingsStore>? stored, ITestOutputHelper output, bool busy = false)
    {
        string label = $"seed {seed}";
        using var f = new CircuitPlayFixture(stored);
        var watch = new BoardWatch(f.World, label);
        var player = new RandomBoardPlayer(f.Host, seed, label);
        int zonesAtStart = f.Manager.zonesUnlocked;
        for (int i = 0; i < Frames && watch.Fault is null && player.Complaint is null; i++)
        {
            player.BeforeFrame();
            Step(f, watch, label);
        }
        // The action under way ends, then the board comes to rest.
        player.Stopping = true;
        for (int i = 0; i < 600 && !player.Idle && watch.Fault is null; i++)
        {
            player.BeforeFrame();
            Step(f, watch, label);
        }
        for (int i = 0; i < BoardWatch.GraceFrames + 10 && watch.Fault is null; i++) Step(f, watch, label);
        output.WriteLine($"{label}: {player.Summary}; {watch.Created} parts bought; money {f.Gc.currentMoney}, zones {f.Manager.zonesUnlocked}");
        Assert.True(watch.Fault is null, watch.Fault);
        Assert.True(player.Complaint is null, player.Complaint);
        // The player's input did reach the board.
        Assert.True(player.Docks > 0 && player.Purchases > 0 && (!busy || (player.Merges > 0 && player.Sales > 0)), $"{label}: {player.Summary}");

        int money = f.Gc.currentMoney, zones = f.Manager.zonesUnlocked;
        string board = Board(f.World);
        f.Host.Quit();
        try { f.Start(); }
        catch (Exception e)
        {
            Assert.Fail($"{label}: the game did not start again on its save: {e}");
        }

        // Measured before any lamp of the loaded board pays (its sockets update a second after the load).
        Assert.True(money == f.Gc.currentMoney, $"{label}: quit with {money}, loaded {f.Gc.currentMoney}");
        Assert.True(zones == f.Manager.zonesUnlocked, $"{label}: quit with {zones} zones, loaded {f.Manager.zonesUnlocked}");
        string loaded = Board(f.World);
        Assert.True(board == loaded, $"{label}: quit with {board}; loaded {loaded}");
        // The loaded board keeps every rule too while its sockets come alive.
        var after = new BoardWatch(f.World, label + " (loaded)");
        for (int i = 0; i < 180 && after.Fault is null; i++) Step(f, after, label);
        Assert.True(after.Fault is null, after.Fault);
        output.WriteLine($"{label}: zones {zonesAtStart} → {zones}, parts kept over the restart: {board}");
    }

    private static void Step(CircuitPlayFixture f, BoardWatch watch, string label)
    {
        try { f.Host.Step(); }
        catch (Exception e)
        {
            Assert.Fail($"{label}, frame {f.World.Time.FrameCount}: the game threw {e}");
        }
        watch.AfterFrame();
    }

    /// <summary>Every part on the board as type, level and socket ("grid" for the storage grid), in order.</summary>
    private static string Board(World world) => string.Join(", ", world.Components<QX_Part>()
        .Where(p => p.IsAlive() && !p.IsLeaving)
        .Select(p => $"{p.type} {p.partLevel} in {(p.attachedCircuitSlot.IsAlive() ? p.attachedCircuitSlot!.Name : "grid")}")
        .OrderBy(s => s, StringComparer.Ordinal));
}
