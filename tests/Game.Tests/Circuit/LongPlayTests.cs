/*
 * Plays the opening of the game by pointer alone, with a fixed set of priorities, and checks that
 * the first zone can be bought in reasonable time. Each turn of the loop waits 20 frames, then
 * does the first thing that applies: unlock the zone, merge two grid parts, merge into a socket,
 * fill a lamp socket, or buy a part. After most actions the turn ends, so the next one decides on
 * fresh board state. The local Step and Drag keep the frame count that the time limits and the
 * reported times rest on.
 */
using System.Linq;
using System.Numerics;
using Engine;
using Game.Circuit;
using Game.Frame;
using Xunit;
using Xunit.Abstractions;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

public class LongPlayTests
{
    private readonly ITestOutputHelper output;

    public LongPlayTests(ITestOutputHelper output) => this.output = output;

    /// <summary>
    /// At 60 frames a second this gives 8 × 3600 = 28,800 frames, which also ends the loop if the
    /// player gets stuck.
    /// </summary>
    private const int MaxMinutes = 8;

    /// <summary>
    /// A player from a fresh install: docks the start-up battery, fills the empty lamp sockets,
    /// buys batteries and merges them up into the docked one, taps the board now and then, and
    /// buys the first zone as soon as it can. Only pointer input, as a player would.
    /// </summary>
    [Fact]
    public void A_new_player_buys_merges_and_docks_parts_and_unlocks_the_first_zone_within_minutes()
    {
        using var f = new CircuitFixture();
        var moneyOut = "";
        int frames = 0, purchases = 0, merges = 0, docks = 0, boosts = 0;
        long firstPurchaseFrame = -1, affordableFrame = -1;
        // Runs frame by frame so that money is checked after each one. A reading out of range is
        // kept as text and asserted at the end, after the summary has been written;
        // affordableFrame keeps only the first hit.
        void Step(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                f.Host.Step();
                frames++;
                int m = GameController.Instance.currentMoney;
                if (m < 0 || m > 9_999_999) moneyOut = $"money {m} at frame {frames}";
                if (affordableFrame < 0 && m >= CircuitShop.BatteryPrice) affordableFrame = frames;
            }
        }
        void Drag(QX_Part part, Vector3 to)
        {
            f.Drag(part, to);
            // The fixture's Drag steps the host itself: one press frame, its default ten moves and
            // one release frame. A different frame count there would need a different number here.
            frames += 12;
            Step(2);
        }
        var batterySocket = f.Socket("A_Battery");
        var lampSockets = new[] { f.Socket("A_Lamp1"), f.Socket("A_Lamp2"), f.Socket("A_BranchLamp") };
        var grid = f.Grid;

        Drag(f.Cell(0).slottedPart!, batterySocket.Transform.Position);
        Assert.NotNull(batterySocket.slottedPart);
        docks++;

        while (frames < MaxMinutes * 3600 && f.Manager.zonesUnlocked < 2)
        {
            Step(20);
            int money = GameController.Instance.currentMoney;
            var zone = f.Manager.zones[0];
            // The zone comes before all else, so money that reaches its cost is not spent on
            // parts.
            if (money >= zone.cost)
            {
                f.TapWorld(f.UnlockButton(0));
                frames += 2;
                continue;
            }
            // Each turn takes at least 20 frames, so a window of 20 in every 120 is hit at most
            // once: one tap in two seconds or fewer.
            if (frames % 120 < 20)
            {
                f.TapWorld(new Vector3(1.5f, 0f, -1.8f));
                frames += 2;
                boosts++;
            }
            // Copied to a list because the drags below change the grid's records; parts that are
            // dead or leaving cannot be dragged or merged.
            var inGrid = grid.addedParts.Select(r => r.part).Where(p => p.IsAlive() && !p.IsLeaving).ToList();

            // An equal pair in the grid: merge it.
            var pair = inGrid.SelectMany(a => inGrid.Where(b => b != a && b.type == a.type && b.partLevel == a.partLevel && a.partLevel < a.maxLevel)
                .Select(b => (a, b))).FirstOrDefault();
            // With no pair found, FirstOrDefault gives a tuple of nulls, so testing one half is
            // enough.
            if (pair.a is not null)
            {
                Drag(pair.a, pair.b.Transform.Position);
                merges++;
                continue;
            }
            // A grid part equal to a docked one: merge it into the socket.
            var docked = f.Manager.slots.Where(s => s.Owner.ActiveInHierarchy && s.slottedPart is not null).Select(s => s.slottedPart!).ToList();
            // The docked list holds only sockets active in the scene, as a part cannot be dropped
            // on one that is hidden. Dragging the grid part onto the docked one keeps the result
            // in the socket.
            var upgrade = inGrid.SelectMany(g => docked.Where(d => d.type == g.type && d.partLevel == g.partLevel && d.partLevel < d.maxLevel)
                .Select(d => (g, d))).FirstOrDefault();
            if (upgrade.g is not null)
            {
                Drag(upgrade.g, upgrade.d.Transform.Position);
                merges++;
                continue;
            }
            // A lamp for an empty lamp socket.
            var emptyLamp = lampSockets.FirstOrDefault(s => s.slottedPart is null);
            var gridLamp = inGrid.FirstOrDefault(p => p.type == QX_PartType.Lamp);
            if (emptyLamp is not null && gridLamp is not null)
            {
                Drag(gridLamp, emptyLamp.Transform.Position);
                // Fails at the drop that went wrong; otherwise the socket would stay empty and the
                // loop would try again until time ran out.
                Assert.Same(gridLamp, emptyLamp.slottedPart);
                docks++;
                continue;
            }
            // Buy: lamps while a lamp socket is empty, batteries otherwise.
            var want = emptyLamp is not null ? QX_PartType.Lamp : QX_PartType.Battery;
            var button = f.Buy(want);
            // Buys only while the zone is further off than the price of the part. If a zone cost
            // 500 and a part 50, the player would buy at 440 (60 to go) but save at 460 (40 to
            // go). A full grid would take no part, so it also holds back the purchase.
            if (money >= button.cost && grid.usedSlots < QX_GridController.maxSlots && zone.cost - money > button.cost)
            {
                f.TapUi(button.button);
                frames += 2;
                purchases++;
                if (firstPurchaseFrame < 0) firstPurchaseFrame = frames;
            }
        }

        output.WriteLine($"zone after {frames / 3600f:0.0} min; first purchase at {firstPurchaseFrame / 60f:0} s; " +
            $"a part affordable at {affordableFrame / 60f:0} s; {purchases} purchases, {merges} merges, {docks} docks, {boosts} boosts; battery level {batterySocket.slottedPart?.partLevel}");
        Assert.Equal("", moneyOut);
        Assert.Equal(2, f.Manager.zonesUnlocked);
        // The lower bound rejects the starting value of -1, which means no part was ever
        // affordable; 3600 frames are one minute.
        Assert.True(affordableFrame is > 0 and < 3600, $"the first part was affordable at {affordableFrame / 60f} s");
        // Three docks are the start-up battery and lamps for the two sockets that the start-up
        // lamp leaves empty.
        Assert.True(purchases >= 3 && merges >= 2 && docks >= 3, $"{purchases} purchases, {merges} merges, {docks} docks");
        Assert.True(f.Manager.zones[0].IsUnlocked);
        Assert.All(lampSockets, s => Assert.NotNull(s.slottedPart));
    }
}
