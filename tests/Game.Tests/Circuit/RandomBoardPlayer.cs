using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Circuit;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

/// <summary>
/// A seeded player of the circuit board who acts only through the pointer. After a pause of
/// 0.5 to 3 s it picks an action: drag a part to a socket, a cell, another part (an equal one
/// more often than chance, to merge), the bin or a random spot on or off the board; flick a
/// part; tap a shop button somewhere on its face, the floor, a zone's sign, the menu or any
/// spot. A panel over the board (settings, earnings while away) is closed first, sometimes after
/// flipping a switch. It aims by what the screen shows: it steers the held part towards the
/// target, frame by frame, and learns that a press took a part by seeing it lift.
/// <para>
/// It also notices when the board does not do what the player saw it asked for (<see cref="Complaint"/>):
/// an enabled shop button tapped with room in the grid that brings no part, a part let go
/// squarely over an empty open socket or cell that does not dock there, over an equal part that
/// does not merge, or over the bin that neither sells nor says why it stays.
/// </para>
/// </summary>
public sealed class RandomBoardPlayer
{
    /// <summary>How far from a target's centre a part let go still counts as squarely over it.</summary>
    private const float Square = 0.3f;
    /// <summary>Frames the part must have been squarely over the target before the release, so the physics saw it there.</summary>
    private const int SquareFrames = 3;

    private readonly HeadlessHost host;
    private readonly Random random;
    private readonly IEnumerator<bool> script;
    private readonly string label;

    public RandomBoardPlayer(HeadlessHost host, int seed, string label)
    {
        this.host = host;
        this.label = label;
        random = new Random(seed);
        script = Play().GetEnumerator();
    }

    /// <summary>Between actions, with the pointer up.</summary>
    public bool Idle { get; private set; } = true;

    /// <summary>Takes no new action from now on; the one under way finishes.</summary>
    public bool Stopping { get; set; }

    /// <summary>The first thing the board did not do that the player asked for, or null.</summary>
    public string? Complaint { get; private set; }

    /// <summary>What the player did and saw come of it; a dock is a drag that ends in another socket.</summary>
    public int Grabs, MissedPresses, Docks, Merges, Sales, Refusals, Purchases, ShopTaps, FloorTaps, ZoneTaps, SpotTaps, Flicks, PanelsClosed;

    public string Summary =>
        $"{Grabs} grabs ({MissedPresses} missed), {Docks} socket docks, {Merges} merges, {Sales} sales ({Refusals} refused), " +
        $"{Purchases} purchases of {ShopTaps} shop taps, {FloorTaps} floor taps, {ZoneTaps} zone taps, {SpotTaps} other taps, " +
        $"{Flicks} flicks, {PanelsClosed} panels closed";

    /// <summary>Puts this frame's input in; call before each step.</summary>
    public void BeforeFrame() => script.MoveNext();

    private World World => host.World;

    // Each yield is one frame: input given before it lands in that frame.
    private IEnumerable<bool> Play()
    {
        while (true)
        {
            Idle = true;
            int pause = random.Next(30, 181);
            for (int i = 0; i < pause || Stopping; i++) yield return true;
            Idle = false;
            foreach (var frame in Act()) yield return frame;
        }
    }

    private IEnumerable<bool> Act()
    {
        var ui = World.Controllers.Find<UIController>();
        var away = World.FindObjectOfType<AwayEarnings>();
        if (ui?.settingsPanel is { } settings && settings.ActiveInHierarchy) return CloseSettings(settings);
        if (away is not null && away.IsShowing && away.collectBtn is { } collect)
        {
            PanelsClosed++;
            return TapWidget(collect);
        }
        int roll = random.Next(100);
        return roll switch
        {
            < 18 => DragToSocket(),
            < 30 => DragToCell(),
            < 52 => DragOntoPart(),
            < 57 => DragToBin(),
            < 75 => TapShop(),
            < 84 => TapFloor(),
            < 88 => TapSpot(),
            < 93 => DragToSpot(),
            < 95 => Flick(),
            < 99 => TapZoneSign(),
            _ => TapMenu(),
        };
    }

    // ---- drags --------------------------------------------------------------------------------

    private IEnumerable<bool> DragToSocket()
    {
        var part = PickPart();
        if (part is null) return [];
        // The socket's mark shows its role; two times in three the player picks one made for the part.
        var sockets = new List<QX_Slot>();
        var fitting = new List<QX_Slot>();
        foreach (var s in Manager.slots)
        {
            if (!s.Owner.ActiveInHierarchy || !OnScreen(Screen(s.Transform.Position))) continue;
            sockets.Add(s);
            if (s.Name.Contains(part.type.ToString(), StringComparison.Ordinal)) fitting.Add(s);
        }
        if (sockets.Count == 0) return [];
        var from = fitting.Count > 0 && random.Next(3) > 0 ? fitting : sockets;
        var socket = from[random.Next(from.Count)];
        return Drag(part, () => socket.Transform.Position, p =>
        {
            if (socket.slottedPart is not null) return null;
            return () =>
            {
                if (p.attachedCircuitSlot != socket || socket.slottedPart != p)
                    Complain($"{Describe(p)} let go over the empty socket {socket.Name} is in {Place(p)}");
            };
        });
    }

    private IEnumerable<bool> DragToCell()
    {
        var part = PickPart();
        if (part is null) return [];
        int cell = random.Next(QX_GridController.maxSlots);
        return Drag(part, () => Grid.gridSlots[cell].Position, p =>
        {
            var shown = Grid.gridSlots[cell].Object.GetComponent<QX_GridSlot>()!.slottedPart;
            bool empty = !shown.IsAlive() || shown == p;
            foreach (var r in Grid.addedParts)
                if (r.gridIndex == cell && r.part != p) empty = false;
            if (!empty) return null;
            return () =>
            {
                if (Grid.FindItem(p)?.gridIndex != cell) Complain($"{Describe(p)} let go over the empty cell {cell} is in {Place(p)}");
            };
        });
    }

    private IEnumerable<bool> DragOntoPart()
    {
        var part = PickPart();
        if (part is null) return [];
        var equal = new List<QX_Part>();
        var others = new List<QX_Part>();
        foreach (var p in Parts())
        {
            if (p == part) continue;
            others.Add(p);
            if (p.type == part.type && p.partLevel == part.partLevel) equal.Add(p);
        }
        if (others.Count == 0) return [];
        var target = equal.Count > 0 && random.Next(5) > 0 ? equal[random.Next(equal.Count)] : others[random.Next(others.Count)];
        var aim = target.Transform.Position;
        return Drag(part, () => target.IsAlive() ? aim = target.Transform.Position : aim, p =>
        {
            if (!OnBoard(target) || target.type != p.type || target.partLevel != p.partLevel || p.partLevel >= p.maxLevel) return null;
            int level = p.partLevel;
            return () =>
            {
                if (!p.IsAlive() || p.partLevel != level + 1 || target.IsAlive())
                    Complain($"{p.type} level {level} let go over an equal part did not merge: it is {(p.IsAlive() ? Describe(p) : "gone")}, the other {(target.IsAlive() ? "is still there" : "is gone")}");
            };
        });
    }

    private IEnumerable<bool> DragToBin()
    {
        var part = PickPart();
        var bin = World.FindObjectOfType<QX_Bin>();
        if (part is null || bin is null) return [];
        // Selling the board's last battery or lamp is a thing a player mostly thinks better of.
        if (part.type != QX_PartType.Transformer && Count(part.type) == 1 && random.Next(4) > 0) return [];
        return Drag(part, () => bin.Transform.Position, p =>
        {
            int notices = World.Notices.Posted.Count;
            string what = Describe(p);
            return () =>
            {
                if (p.IsAlive() && !Told(notices)) Complain($"{what} let go over the bin was neither sold nor kept with a notice");
            };
        });
    }

    /// <summary>Anywhere on the screen, on the board or not; the part stops at the board's edge.</summary>
    private IEnumerable<bool> DragToSpot()
    {
        var part = PickPart();
        return part is null ? [] : Drag(part, null, null, RandomSpot());
    }

    /// <summary>
    /// Presses on the part, steers it to <paramref name="target"/> (a board point; or moves the
    /// pointer to <paramref name="spot"/>), holds a moment and lets go. When the part was squarely
    /// over the target, <paramref name="whenSquare"/> sees the board at the release and may give
    /// a check for a few frames later.
    /// </summary>
    private IEnumerable<bool> Drag(QX_Part part, Func<Vector3>? target, Func<QX_Part, Action?>? whenSquare, Vector2 spot = default)
    {
        var from = Screen(part.Transform.Position) + Jitter(5f);
        host.PointerDown(from.X, from.Y);
        yield return true;
        if (!part.IsAlive() || part.movement is not { isDragged: true })
        {
            MissedPresses++;
            host.PointerUp(from.X, from.Y);
            yield return true;
            yield break;
        }
        Grabs++;
        int level = part.partLevel, notices = World.Notices.Posted.Count;
        var socketBefore = part.attachedCircuitSlot;
        int frames = random.Next(8, 45), hold = random.Next(0, 20), over = 0;
        var pointer = from;
        for (int i = 0; i < frames + SquareFrames + hold; i++)
        {
            if (i < frames + SquareFrames)
            {
                // The grabbed point follows the pointer: move the pointer by what still separates the part from its goal.
                int left = Math.Max(1, frames - i);
                var apart = target is null ? spot - pointer : Screen(Lifted(target())) - Screen(part.Transform.Position);
                pointer = ClampToScreen(pointer + apart / left);
                host.PointerMove(pointer.X, pointer.Y);
            }
            yield return true;
            over = target is not null && Near(part.Transform.Position, target()) ? over + 1 : 0;
        }
        var check = over >= SquareFrames ? whenSquare?.Invoke(part) : null;
        host.PointerUp(pointer.X, pointer.Y);
        yield return true;
        for (int i = 0; i < 8; i++) yield return true;

        if (!part.IsAlive()) Sales++;
        else if (part.partLevel > level) Merges++;
        else if (part.attachedCircuitSlot is not null && part.attachedCircuitSlot != socketBefore) Docks++;
        if (Told(notices)) Refusals++;
        check?.Invoke();
    }

    private IEnumerable<bool> Flick()
    {
        var part = PickPart();
        if (part is null) yield break;
        var from = Screen(part.Transform.Position) + Jitter(5f);
        float angle = (float)(random.NextDouble() * Math.Tau), reach = 160f + (float)random.NextDouble() * 140f;
        var to = ClampToScreen(from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach);
        int frames = random.Next(3, 9);
        host.PointerDown(from.X, from.Y);
        yield return true;
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            host.PointerMove(p.X, p.Y);
            yield return true;
        }
        host.PointerUp(to.X, to.Y);
        Flicks++;
        yield return true;
    }

    // ---- taps -------------------------------------------------------------------------------

    private IEnumerable<bool> TapShop()
    {
        var shop = new List<QX_BuyButton>();
        World.FindObjectsOfType(shop);
        if (shop.Count == 0) yield break;
        var buy = shop[random.Next(shop.Count)];
        // A board without a battery or a lamp cannot earn: that is the part a player looks for first.
        foreach (var needed in new[] { QX_PartType.Battery, QX_PartType.Lamp })
            if (Count(needed) == 0 && random.Next(2) == 0) buy = shop.Find(b => b.type == needed) ?? buy;
        ShopTaps++;
        int before = Parts().Count;
        bool enabled = buy.button.Interactable, room = Grid.usedSlots < QX_GridController.maxSlots;
        foreach (var frame in TapWidget(buy.button)) yield return frame;
        if (Parts().Count > before) Purchases++;
        else if (enabled && room && buy.button.Interactable)
            Complain($"a tap on the enabled {buy.type} button with room in the grid bought nothing");
    }

    /// <summary>A point of the floor on screen: a tap there boosts the current.</summary>
    private IEnumerable<bool> TapFloor()
    {
        FloorTaps++;
        var cam = Camera.Main!;
        for (int attempt = 0; attempt < 10; attempt++)
        {
            var spot = RandomSpot();
            if (World.Physics.Raycast(cam.ScreenPointToRay(spot), out var hit) && hit.Transform.Object.CompareTag("Floor"))
                return TapAt(spot);
        }
        return [];
    }

    private IEnumerable<bool> TapSpot()
    {
        SpotTaps++;
        return TapAt(RandomSpot());
    }

    private IEnumerable<bool> TapZoneSign()
    {
        foreach (var zone in Manager.zones)
        {
            if (zone.IsUnlocked || zone.unlockBtnBg is not { } sign || !sign.Owner.ActiveInHierarchy) continue;
            var at = Screen(sign.Transform.Position);
            if (!OnScreen(at)) continue;
            ZoneTaps++;
            return TapAt(at + Jitter(20f));
        }
        return [];
    }

    private IEnumerable<bool> TapMenu()
    {
        var menu = Button(World.Controllers.Find<UIController>()?.hudPanel, "Menu");
        return menu is null ? [] : TapWidget(menu);
    }

    /// <summary>Closes the settings, now and then after flipping the sound or vibration switch.</summary>
    private IEnumerable<bool> CloseSettings(SceneObject settings)
    {
        if (random.Next(3) == 0 && Button(settings, random.Next(2) == 0 ? "Sound" : "Vibration") is { } toggle)
            foreach (var frame in TapWidget(toggle)) yield return frame;
        if (Button(settings, "Close") is not { } close) yield break;
        PanelsClosed++;
        foreach (var frame in TapWidget(close)) yield return frame;
    }

    /// <summary>A tap somewhere on the widget's face, as a finger lands.</summary>
    private IEnumerable<bool> TapWidget(Component widget)
    {
        World.Canvases.LayoutAll();
        var r = widget.Owner.GetComponent<RectTransform>()!.GetScreenRect();
        var at = new Vector2(r.X + r.Width * (0.15f + 0.7f * (float)random.NextDouble()), r.Y + r.Height * (0.15f + 0.7f * (float)random.NextDouble()));
        return TapAt(at);
    }

    private IEnumerable<bool> TapAt(Vector2 at)
    {
        host.PointerDown(at.X, at.Y);
        yield return true;
        for (int i = random.Next(0, 6); i > 0; i--) yield return true;
        host.PointerUp(at.X, at.Y);
        yield return true;
        yield return true;
    }

    // ---- what the player sees -----------------------------------------------------------------

    private QX_GridController Grid => World.Controllers.Get<QX_GridController>();
    private QX_CircuitManager Manager => World.Controllers.Get<QX_CircuitManager>();

    private static bool OnBoard(QX_Part? p) => p.IsAlive() && !p!.IsLeaving;

    private List<QX_Part> Parts()
    {
        var list = new List<QX_Part>();
        var all = World.Components<QX_Part>();
        for (int i = 0; i < all.Count; i++)
            if (OnBoard(all[i]) && OnScreen(Screen(all[i].Transform.Position))) list.Add(all[i]);
        return list;
    }

    private int Count(QX_PartType type)
    {
        int n = 0;
        var all = World.Components<QX_Part>();
        for (int i = 0; i < all.Count; i++)
            if (OnBoard(all[i]) && all[i].type == type) n++;
        return n;
    }

    /// <summary>Any part on screen; half the time one waiting in the grid, if there is one.</summary>
    private QX_Part? PickPart()
    {
        var parts = Parts();
        var waiting = parts.FindAll(p => p.attachedCircuitSlot is null);
        if (waiting.Count > 0 && random.Next(2) == 0) parts = waiting;
        return parts.Count == 0 ? null : parts[random.Next(parts.Count)];
    }

    private static UIButton? Button(SceneObject? under, string name)
    {
        if (under is null) return null;
        var list = new List<UIButton>();
        under.GetComponentsInChildren(list);
        return list.Find(b => b.Owner.Name == name);
    }

    private bool Told(int noticesBefore)
    {
        var posted = World.Notices.Posted;
        for (int i = noticesBefore; i < posted.Count; i++)
            if (posted[i].Contains("stays", StringComparison.Ordinal)) return true;
        return false;
    }

    private string Place(QX_Part p) =>
        !p.IsAlive() ? "no place (gone)"
        : p.attachedCircuitSlot is { } s ? "socket " + s.Name
        : Grid.FindItem(p) is { } item ? "cell " + item.gridIndex
        : "no cell or socket";

    private static string Describe(QX_Part p) => $"{p.type} level {p.partLevel}";

    private static Vector2 Screen(Vector3 world) => GameFixture.Screen(world);

    private static Vector3 Lifted(Vector3 p) => new(p.X, QX_Part.DragHeight, p.Z);

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < Square && MathF.Abs(a.Z - b.Z) < Square;

    private bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= World.Screen.Width && p.Y <= World.Screen.Height;

    private Vector2 ClampToScreen(Vector2 p) => Vector2.Clamp(p, Vector2.Zero, new Vector2(World.Screen.Width, World.Screen.Height));

    private Vector2 RandomSpot() => new((float)random.NextDouble() * World.Screen.Width, (float)random.NextDouble() * World.Screen.Height);

    private Vector2 Jitter(float px) => new(((float)random.NextDouble() * 2f - 1f) * px, ((float)random.NextDouble() * 2f - 1f) * px);

    private void Complain(string what) => Complaint ??= $"{label}, frame {World.Time.FrameCount}: {what}";
}
