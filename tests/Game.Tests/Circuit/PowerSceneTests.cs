/*
 * Runs the circuit board as a player would, with drags and taps through CircuitFixture, and checks
 * what the whole scene does in answer. The helpers project board points to window pixels and
 * compare them with the space the HUD leaves free, so that each zone count can be tested with one
 * call. Other tests follow a floor tap to the wire's speed, a saved board through quit and
 * restart, and prices against refunds. Many steps wait for frames on purpose: buttons notice money
 * in their next update, and the camera settles about 120 frames after a zone is bought.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Circuit;
using Xunit;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

/// <summary>The power side on the real board: zones and framings, the floor boost, the shop, saving and loading.</summary>
public class PowerSceneTests
{
    /// <summary>
    /// Sockets of a zone not yet bought are inactive in the hierarchy, so activity alone tells
    /// whether a socket is in play.
    /// </summary>
    private static bool Unlocked(QX_Slot s) => s.Owner.ActiveInHierarchy;

    /// <summary>Where the two-zone framing puts the camera.</summary>
    private static readonly Vector3 TwoZoneCamera = new(-1f, 28.5f, -6.75f);

    /// <summary>The bin's refund by part type, whatever the level.</summary>
    private static int Refund(QX_PartType type) => type switch
    {
        QX_PartType.Battery => 50,
        QX_PartType.Lamp => 100,
        _ => 1_000,
    };

    /// <summary>Window pixels between the shop bar and the HUD's top row, inset by a margin.</summary>
    private static (float Bottom, float Top) PlayArea(CircuitFixture f)
    {
        // The rectangles are read only after a layout pass. Screen y grows upwards, so the shop's
        // upper edge is Y + Height and the money row's lower edge is Y.
        f.World.Canvases.LayoutAll();
        var shop = f.World.FindByName("Shop")!.GetComponent<RectTransform>()!.GetScreenRect();
        var money = f.World.FindByName("Money")!.GetComponent<RectTransform>()!.GetScreenRect();
        return (shop.Y + shop.Height, money.Y);
    }

    /// <summary>
    /// Projects the four corners of a flat square around the centre, since a centre in view does
    /// not prove that the whole item is. With halfSize 0.9 the corners lie 0.9 away in x and z. The
    /// sides keep a 2 pixel margin.
    /// </summary>
    private static void AssertOnScreen(CircuitFixture f, string what, Vector3 centre, float halfSize)
    {
        var (bottom, top) = PlayArea(f);
        float w = f.World.Screen.Width;
        foreach (var corner in new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(-1, 0, 1), new Vector3(1, 0, 1) })
        {
            var p = CircuitFixture.Screen(centre + corner * halfSize);
            Assert.True(p.X >= 2f && p.X <= w - 2f && p.Y >= bottom && p.Y <= top,
                $"{what} at {centre} shows at {p}, outside x 0..{w}, y {bottom}..{top} (zones {f.Manager.zonesUnlocked})");
        }
    }

    private static void AssertBoardFramed(CircuitFixture f)
    {
        foreach (var s in f.Manager.slots.Where(Unlocked)) AssertOnScreen(f, s.Name, s.Transform.Position, 0.9f);
        // Cells and bin are sized by the grid's scale, so the check stays right when a framing
        // rescales the grid.
        float cell = 0.95f * f.Grid.Transform.LocalScale.X;
        foreach (var c in f.Grid.gridSlots) AssertOnScreen(f, c.Object.Name, c.Position, cell);
        var bin = f.World.FindObjectOfType<QX_Bin>()!;
        AssertOnScreen(f, "bin", bin.Transform.Position, 0.8f * f.Grid.Transform.LocalScale.X);
        // A dragged part can be carried to every socket, cell and the bin (live parts and new ones alike).
        var grabs = f.World.Components<QX_Part>().Select(p => p.movement!).Append(f.Grid.batteryObject.GetComponent<GrabObjectToMove>()!);
        var targets = f.Manager.slots.Where(Unlocked).Select(s => (s.Name, s.Transform.Position))
            .Concat(f.Grid.gridSlots.Select(c => (c.Object.Name, c.Position))).Append(("bin", bin.Transform.Position));
        // Drag limits bound only x and z. A target outside them could be seen but never reached by
        // a held part.
        foreach (var g in grabs)
            foreach (var (name, at) in targets)
                Assert.True(at.X >= g.clampXMin && at.X <= g.clampXMax && at.Z >= g.clampZMin && at.Z <= g.clampZMax,
                    $"{name} at {at} is outside the drag limits x {g.clampXMin}..{g.clampXMax}, z {g.clampZMin}..{g.clampZMax}");
        // The next zone's button can be pressed.
        var next = f.Manager.zones.FirstOrDefault(z => !z.IsUnlocked);
        // Once all zones are open there is no next sign, and this check is skipped.
        if (next is not null) AssertOnScreen(f, next.Name + " button", next.unlockBtnBg!.Transform.Position, 0.5f);
    }

    [Fact]
    public void Each_framing_shows_the_whole_unlocked_board_and_a_press_on_a_zone_sign_buys_it()
    {
        using var f = new CircuitFixture();
        var m = f.Manager;
        // The zone open from the start has no entry here, so zonesUnlocked runs from 1 to 3 while
        // the array holds two, and zones[0] is the second zone.
        Assert.Equal(2, m.zones.Length);
        Assert.Equal(5, f.Manager.slots.Count(Unlocked));
        AssertBoardFramed(f);

        // Not enough money: the press does nothing.
        f.Gc.currentMoney = CircuitBoard.ZoneBCost - 1;
        // The sign takes its colour from the money in an update, so a frame must pass before the
        // colour is read.
        f.Host.Step();
        Assert.Equal(m.zones[0].lockClr, m.zones[0].unlockBtnBg!.Color);
        f.TapWorld(f.UnlockButton(0));
        Assert.Equal(1, m.zonesUnlocked);

        int reports = 0;
        m.OnScreenUpdated.AddListener(() => reports++);
        f.Gc.currentMoney = CircuitBoard.ZoneBCost + 10;
        f.Host.Step();
        Assert.Equal(m.zones[0].canUnlockClr, m.zones[0].unlockBtnBg!.Color);
        f.TapWorld(f.UnlockButton(0));
        Assert.Equal(2, m.zonesUnlocked);
        Assert.Equal(10, f.Gc.currentMoney);
        Assert.Contains("unlock", f.World.Audio.Recording.PlayedClips());
        // Two zones: batteries and lamps cost 2 × base × 2 (bases 60 and 120), transformers keep 1,200.
        Assert.Equal(240, f.Buy(QX_PartType.Battery).cost);
        Assert.Equal(480, f.Buy(QX_PartType.Lamp).cost);
        Assert.Equal(1_200, f.Buy(QX_PartType.Transformer).cost);
        Assert.True(File.Exists(Path.Combine(f.DataDir, CircuitSaveFile.FileName)));
        // The report comes late: none after 118 frames, exactly one after 120. Camera and framing
        // are checked only then, because before it the view is not final.
        f.Host.Step(118);
        Assert.Equal(0, reports);
        f.Host.Step(2);
        Assert.Equal(1, reports);
        Assert.Equal(TwoZoneCamera, Camera.Main!.Transform.Position);
        Assert.Equal(13, f.Manager.slots.Count(Unlocked));
        AssertBoardFramed(f);

        // Exactly the price this time, with nothing to spare.
        f.Gc.currentMoney = CircuitBoard.ZoneCCost;
        f.Host.Step();
        f.TapWorld(f.UnlockButton(1));
        Assert.Equal(3, m.zonesUnlocked);
        f.Host.Step(120);
        Assert.Equal(f.Manager.slots.Count, f.Manager.slots.Count(Unlocked));
        AssertBoardFramed(f);
        Assert.Equal(360, f.Buy(QX_PartType.Battery).cost); // 2 × 60 × 3 zones
    }

    [Fact]
    public void A_tap_on_the_floor_boosts_every_running_wire_and_sparks_every_battery_socket()
    {
        using var f = new CircuitFixture();
        var battery = f.Cell(0).slottedPart!;
        f.Drag(battery, f.BatterySocket.Transform.Position);
        Assert.Same(battery, f.BatterySocket.slottedPart);
        var wire = f.BatterySocket.electricPath!;
        f.Host.Step(30);
        // Docking may have left the effect running; stopping it here means that IsPlaying below
        // can only come from the floor tap.
        f.BatterySocket.onSlotFX!.Stop(clear: true);
        Assert.True(f.Tutorial.tutBlocks[1].ActiveSelf, "the first pulse offers the boost prompt");

        // A tap on the shop is not a tap on the board.
        f.TapUi(f.Buy(QX_PartType.Battery).button);
        // 2 is the wire's ordinary speed, so the shop tap has not boosted it.
        Assert.Equal(2f, wire.speed);

        f.TapWorld(new Vector3(2f, 0f, -0.5f));
        Assert.True(wire.IsBoosting);
        Assert.True(f.BatterySocket.onSlotFX.IsPlaying);
        Assert.False(f.Tutorial.tutBlocks[1].ActiveSelf);
        // The boost ends by itself within 0.6 s and the speed returns to 2.
        f.Host.StepSeconds(0.6f);
        Assert.Equal(2f, wire.speed);
    }

    [Fact]
    public void The_board_saved_on_quit_comes_back_and_its_cells_and_sockets_work_after_the_reload()
    {
        using var f = new CircuitFixture();
        var battery = f.Cell(0).slottedPart!;
        f.Drag(battery, f.BatterySocket.Transform.Position);
        // Two bought lamps merged in the grid, one more bought; a zone bought.
        f.Gc.currentMoney = 3 * CircuitShop.LampPrice + CircuitBoard.ZoneBCost + 77;
        // All three lamps are bought before the zone, because lamp prices rise with the number of
        // zones.
        var lampButton = f.Buy(QX_PartType.Lamp).button;
        f.Host.Step(); // the buttons see the money in their next update
        f.TapUi(lampButton);
        f.TapUi(lampButton);
        f.Host.Step(2);
        // Docking the battery freed cell 0, so the two bought lamps fill cells 0 and 1.
        var a = f.Cell(0).slottedPart!;
        var b = f.Cell(1).slottedPart!;
        f.Drag(a, b.Transform.Position);
        f.Host.Step(2);
        Assert.Equal(2, b.IsAlive() ? b.partLevel : a.partLevel);
        f.TapUi(lampButton);
        f.Host.Step(2);
        f.TapWorld(f.UnlockButton(0));
        f.Host.Step(130);
        // Read rather than worked out from the purchases, since the docked battery and lamp can
        // earn in the meantime.
        int money = f.Gc.currentMoney;
        // The snapshot holds type, level and socket name, sorted as text so that the order in
        // which parts are listed does not matter. Grid cells are not compared: a part in the grid
        // has a null socket name.
        var before = f.World.Components<QX_Part>().Where(p => !p.IsLeaving)
            .Select(p => (p.type, p.partLevel, p.attachedCircuitSlot?.Name)).OrderBy(x => x.ToString()).ToList();
        f.Host.Quit();

        // Starts the game again on the same fixture. Parts held in locals belong to the closed
        // run, so everything below is looked up anew.
        f.Start();
        f.Host.StepSeconds(1.2f);
        Assert.Equal(money, f.Gc.currentMoney);
        Assert.Equal(2, f.Manager.zonesUnlocked);
        Assert.True(f.Manager.zones[0].IsUnlocked);
        var after = f.World.Components<QX_Part>().Where(p => !p.IsLeaving)
            .Select(p => (p.type, p.partLevel, p.attachedCircuitSlot?.Name)).OrderBy(x => x.ToString()).ToList();
        Assert.Equal(before, after);
        Assert.Equal(QX_PartType.Battery, f.BatterySocket.slottedPart!.type);
        Assert.True(f.BatterySocket.electricPath!.HasStarted);
        f.Host.Step(120);
        Assert.Equal(TwoZoneCamera, Camera.Main!.Transform.Position);

        // Every restored part works: grid parts move between cells, the battery leaves and re-enters its socket.
        var gridLamp = f.Grid.addedParts.Select(i => i.part).First(p => p.type == QX_PartType.Lamp);
        var from = gridLamp.attachedGridSlot!;
        // The first free cell is the goal; the part's own cell is kept in from for the way back.
        var to = f.Grid.gridSlots.Select(c => c.Object.GetComponent<QX_GridSlot>()!).First(c => !c.slotted);
        f.Drag(gridLamp, to.Transform.Position);
        f.Host.Step(2);
        Assert.Same(gridLamp, to.slottedPart);
        f.Drag(gridLamp, from.Transform.Position);
        f.Host.Step(2);
        Assert.Same(gridLamp, from.slottedPart);

        var restored = f.BatterySocket.slottedPart!;
        var free = f.Grid.gridSlots.Select(c => c.Object.GetComponent<QX_GridSlot>()!).First(c => !c.slotted);
        f.Drag(restored, free.Transform.Position);
        f.Host.Step(2);
        Assert.Null(f.BatterySocket.slottedPart);
        // Taking the battery out must stop the wire, and putting it back must start it again,
        // which shows that the restored socket is truly linked to its path.
        Assert.False(f.BatterySocket.electricPath.HasStarted);
        f.Drag(restored, f.BatterySocket.Transform.Position);
        Assert.Same(restored, f.BatterySocket.slottedPart);
        Assert.True(f.BatterySocket.electricPath.HasStarted);
    }

    [Fact]
    public void Buying_to_sell_never_pays_and_switched_off_feedback_stays_silent()
    {
        using var f = new CircuitFixture();
        foreach (int zones in new[] { 1, 2, 3 })
        {
            // Sets the zone count directly and raises the event, so the buttons recompute their
            // prices without any zone being paid for.
            f.Manager.zonesUnlocked = zones;
            f.Manager.OnZoneUpdated.Invoke();
            // The margin is narrowest with one zone: a battery costs 2 × 60 = 120 against 50 back,
            // a lamp 240 against 100, a transformer 1,200 against 1,000.
            foreach (var b in f.Shop) Assert.True(b.cost > Refund(b.type), $"{b.type} costs {b.cost} with {zones} zones");
        }

        f.Gc.manager.ToggleSFX();
        f.Gc.manager.ToggleVibrations();
        // Cleared after the switches are flipped, so only the purchase's haptics are counted.
        f.World.Haptics.Clear();
        f.Gc.currentMoney = 10_000;
        f.Host.Step();
        f.TapUi(f.Buy(QX_PartType.Lamp).button);
        // The starting battery plus the new lamp make two. This proves the purchase went through;
        // without it, the silence checked next would mean nothing.
        Assert.Equal(2, f.Grid.usedSlots);
        Assert.DoesNotContain("buy", f.World.Audio.Recording.PlayedClips());
        Assert.Empty(f.World.Haptics.CallsOf(HapticCallKind.Preset));
    }
}
