using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// The wired board: the starting area and two zones to buy. Each has battery sockets owning
/// closed wire loops that start inside them, transformer and lamp sockets on the loops, and a
/// junction branch. Positions are (x, z) on the board surface; +z runs up the screen.
/// The start area fits the start framing, the first zone the two-zone framing, the second the
/// three-zone framing of <see cref="QX_CircuitManager"/>.
/// </summary>
public static class CircuitBoard
{
    public const float SocketVolume = 1.0f;
    public const float JunctionVolume = 1.0f;
    private const float VolumeHeight = 4f;
    private const float WireY = 0.1f;

    public const int ZoneBCost = 1_500;
    public const int ZoneCCost = 12_000;

    /// <summary>The board's floor: every zone, not the storage grid below it.</summary>
    public const float FloorMinX = -18f, FloorMaxX = 8.8f, FloorMinZ = -6.2f, FloorMaxZ = 16.8f;

    public static readonly Color CanUnlock = Color.FromHex("#3DDC84");
    public static readonly Color Locked = Color.FromHex("#5A6485");

    public sealed class Built
    {
        public readonly List<QX_Slot> Slots = new();
        public readonly List<QX_Zone> Zones = new();
        public QX_Slot StartLampSocket = null!;
        /// <summary>One pulse template serves every wire.</summary>
        public readonly SceneObject Pulse = PulseTemplate();
    }

    private enum Glyph { Plus, Bars, Ring }

    public static Built Build(Transform board, CircuitArt art)
    {
        var built = new Built();
        BuildFloor(board, art);

        // The starting area: one loop with a branch above it.
        var start = new SceneObject("StartArea", board).Transform;
        Plate(start, art.ZoneMat, -4.9f, 4.5f, -4.4f, 5.0f);
        var a = Loop(start, art, built, "A", [new(-3.8f, -1.2f), new(-3.8f, 1.0f), new(3.4f, 1.0f), new(3.4f, -3.4f), new(-3.8f, -3.4f)]);
        var aT = Socket(start, art, built, "A_Transformer", new(1.2f, 1.0f), Glyph.Bars);
        var aL1 = Socket(start, art, built, "A_Lamp1", new(3.4f, -1.2f), Glyph.Ring);
        var aL2 = Socket(start, art, built, "A_Lamp2", new(-0.2f, -3.4f), Glyph.Ring);
        var aL3 = Junction(start, art, built, "A", a, new(-1.6f, 1.0f),
            [new(-2.8f, 2.4f), new(-2.8f, 4.1f), new(-0.4f, 4.1f), new(-0.4f, 2.4f)], new(-1.6f, 4.1f));
        a.Socket.connectedSlots = [aT];
        aT.connectedSlots = [aL1, aL3];
        aL1.connectedSlots = [aL2];
        built.StartLampSocket = aL1;

        // Zone B, above the start: two loops side by side, a branch on the right.
        var (zoneB, contentB) = Zone(board, art, built, "ZoneB", ZoneBCost, [(-10.2f, 8.6f, 5.4f, 11.0f)], new(0f, 5.55f), new(6.2f, 1.5f));
        Plate(contentB, art.ZoneMat, -10f, 8.4f, 5.5f, 10.9f);
        var b1 = Loop(contentB, art, built, "B1", [new(-9.0f, 8.2f), new(-9.0f, 10.0f), new(-2.4f, 10.0f), new(-2.4f, 6.4f), new(-9.0f, 6.4f)]);
        var b1T = Socket(contentB, art, built, "B1_Transformer", new(-5.7f, 10.0f), Glyph.Bars);
        var b1L1 = Socket(contentB, art, built, "B1_Lamp1", new(-2.4f, 8.2f), Glyph.Ring);
        var b1L2 = Socket(contentB, art, built, "B1_Lamp2", new(-5.7f, 6.4f), Glyph.Ring);
        b1.Socket.connectedSlots = [b1T];
        b1T.connectedSlots = [b1L1];
        b1L1.connectedSlots = [b1L2];
        var b2 = Loop(contentB, art, built, "B2", [new(0.2f, 8.2f), new(0.2f, 10.0f), new(5.4f, 10.0f), new(5.4f, 6.4f), new(0.2f, 6.4f)]);
        var b2T = Socket(contentB, art, built, "B2_Transformer", new(2.8f, 10.0f), Glyph.Bars);
        var b2L1 = Socket(contentB, art, built, "B2_Lamp1", new(2.8f, 6.4f), Glyph.Ring);
        var b2L2 = Junction(contentB, art, built, "B2", b2, new(5.4f, 8.2f),
            [new(6.3f, 9.3f), new(7.5f, 9.3f), new(7.5f, 7.1f), new(6.3f, 7.1f)], new(7.5f, 8.2f));
        b2.Socket.connectedSlots = [b2T];
        b2T.connectedSlots = [b2L1, b2L2];

        // Zone C: a column on the left and a band along the top.
        var (zoneC, contentC) = Zone(board, art, built, "ZoneC", ZoneCCost,
            [(-17.8f, -10.6f, -6.0f, 16.6f), (-10.6f, 8.6f, 11.1f, 16.6f)], new(-8.7f, 1.3f), new(2.9f, 3.0f));
        Plate(contentC, art.ZoneMat, -17.6f, -10.8f, -5.9f, 16.4f);
        Plate(contentC, art.ZoneMat, -10.8f, 7.6f, 11.2f, 16.4f);
        var c1 = Loop(contentC, art, built, "C1", [new(-16.3f, 5.6f), new(-16.3f, 9.6f), new(-12.3f, 9.6f), new(-12.3f, 1.6f), new(-16.3f, 1.6f)]);
        var c1T = Socket(contentC, art, built, "C1_Transformer", new(-14.3f, 9.6f), Glyph.Bars);
        var c1L1 = Socket(contentC, art, built, "C1_Lamp1", new(-12.3f, 7.0f), Glyph.Ring);
        var c1L2 = Socket(contentC, art, built, "C1_Lamp2", new(-12.3f, 4.2f), Glyph.Ring);
        var c1L3 = Socket(contentC, art, built, "C1_Lamp3", new(-14.3f, 1.6f), Glyph.Ring);
        c1.Socket.connectedSlots = [c1T];
        c1T.connectedSlots = [c1L1, c1L3];
        c1L1.connectedSlots = [c1L2];
        var c2 = Loop(contentC, art, built, "C2", [new(-16.3f, -2.9f), new(-16.3f, -0.9f), new(-12.3f, -0.9f), new(-12.3f, -5.2f), new(-16.3f, -5.2f)]);
        var c2T = Socket(contentC, art, built, "C2_Transformer", new(-14.3f, -0.9f), Glyph.Bars);
        var c2L1 = Socket(contentC, art, built, "C2_Lamp1", new(-14.3f, -5.2f), Glyph.Ring);
        var c2L2 = Junction(contentC, art, built, "C2", c2, new(-12.3f, -2.9f),
            [new(-11.2f, -1.8f), new(-9.0f, -1.8f), new(-9.0f, -4.0f), new(-11.2f, -4.0f)], new(-9.0f, -2.9f));
        c2.Socket.connectedSlots = [c2T];
        c2T.connectedSlots = [c2L2, c2L1];
        var c3 = Loop(contentC, art, built, "C3", [new(-10.0f, 13.9f), new(-10.0f, 15.4f), new(-3.0f, 15.4f), new(-3.0f, 12.4f), new(-10.0f, 12.4f)]);
        var c3T = Socket(contentC, art, built, "C3_Transformer", new(-6.5f, 15.4f), Glyph.Bars);
        var c3L1 = Socket(contentC, art, built, "C3_Lamp1", new(-3.0f, 13.9f), Glyph.Ring);
        var c3L2 = Socket(contentC, art, built, "C3_Lamp2", new(-6.5f, 12.4f), Glyph.Ring);
        c3.Socket.connectedSlots = [c3T];
        c3T.connectedSlots = [c3L1];
        c3L1.connectedSlots = [c3L2];
        var c4 = Loop(contentC, art, built, "C4", [new(-0.4f, 13.9f), new(-0.4f, 15.4f), new(6.4f, 15.4f), new(6.4f, 12.4f), new(-0.4f, 12.4f)]);
        var c4T = Socket(contentC, art, built, "C4_Transformer", new(3.0f, 15.4f), Glyph.Bars);
        var c4L1 = Socket(contentC, art, built, "C4_Lamp1", new(6.4f, 13.9f), Glyph.Ring);
        var c4L2 = Socket(contentC, art, built, "C4_Lamp2", new(3.0f, 12.4f), Glyph.Ring);
        c4.Socket.connectedSlots = [c4T];
        c4T.connectedSlots = [c4L1];
        c4L1.connectedSlots = [c4L2];

        built.Zones.Add(zoneB);
        built.Zones.Add(zoneC);
        return built;
    }

    // ---- floor ------------------------------------------------------------------------------

    private static void BuildFloor(Transform board, CircuitArt art)
    {
        var floor = new SceneObject("Floor", board) { Tag = "Floor" };
        floor.Transform.Position = new Vector3((FloorMinX + FloorMaxX) / 2f, -0.2f, (FloorMinZ + FloorMaxZ) / 2f);
        floor.Transform.LocalScale = new Vector3(FloorMaxX - FloorMinX, 0.4f, FloorMaxZ - FloorMinZ);
        floor.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        floor.AddComponent<MeshRenderer>().SharedMaterial = art.BoardMat;
        floor.AddComponent<BoxCollider>();
    }

    private static void Plate(Transform parent, Material mat, float minX, float maxX, float minZ, float maxZ) =>
        CircuitParts.Box(parent, "Plate", mat, new Vector3((minX + maxX) / 2f, 0.01f, (minZ + maxZ) / 2f), new Vector3(maxX - minX, 0.02f, maxZ - minZ));

    // ---- zones ------------------------------------------------------------------------------

    /// <summary>
    /// A zone: its locked panel (dark covers over its area and a sign with the price whose button
    /// buys it) and its content, hidden until bought.
    /// </summary>
    private static (QX_Zone, Transform) Zone(Transform board, CircuitArt art, Built built, string name, int cost,
        (float MinX, float MaxX, float MinZ, float MaxZ)[] area, Vector2 signAt, Vector2 signSize)
    {
        var root = new SceneObject(name, board);
        var zone = root.AddComponent<QX_Zone>();
        zone.cost = cost;
        zone.canUnlockClr = CanUnlock;
        zone.lockClr = Locked;

        var locked = new SceneObject("Locked", root.Transform);
        foreach (var r in area)
            CircuitParts.Box(locked.Transform, "Cover", art.Cover, new Vector3((r.MinX + r.MaxX) / 2f, 0.9f, (r.MinZ + r.MaxZ) / 2f),
                new Vector3(r.MaxX - r.MinX, 0.02f, r.MaxZ - r.MinZ));

        // The sign is the zone's unlock button: a press on it buys the zone.
        var sign = new SceneObject("UnlockButton", locked.Transform);
        sign.Transform.Position = new Vector3(signAt.X, 1.0f, signAt.Y);
        var press = sign.AddComponent<BoxCollider>();
        press.Size = new Vector3(signSize.X, 0.4f, signSize.Y);
        var bg = sign.AddComponent<SpriteRenderer>();
        bg.Sprite = CircuitArt.Panel;
        bg.Size = signSize;
        bg.SortingOrder = 2;
        bg.Color = Locked;
        zone.unlockBtnBg = bg;
        bool tall = signSize.Y > signSize.X;
        var lockIcon = new SceneObject("Padlock", sign.Transform);
        // Lifted towards the camera so the sign's own billboard never hides it.
        lockIcon.Transform.LocalPosition = tall ? new Vector3(0f, 0.5f, signSize.Y * 0.22f) : new Vector3(-signSize.X * 0.36f, 0.3f, 0f);
        var lockSprite = lockIcon.AddComponent<SpriteRenderer>();
        lockSprite.Sprite = CircuitArt.Padlock;
        lockSprite.Size = new Vector2(0.8f, 0.8f);
        lockSprite.SortingOrder = 3;
        lockSprite.Color = FrameBuilder.Soft;
        var title = new SceneObject("Title", sign.Transform);
        title.Transform.LocalPosition = tall ? new Vector3(0f, 0.1f, -0.25f) : new Vector3(0.35f, 0.1f, 0.3f);
        var titleText = title.AddComponent<TextMesh>();
        titleText.Text = "NEW ZONE";
        titleText.FontSize = 34f;
        titleText.Color = FrameBuilder.Soft;
        var price = new SceneObject("Price", sign.Transform);
        price.Transform.LocalPosition = tall ? new Vector3(0f, 0.1f, -0.95f) : new Vector3(0.35f, 0.1f, -0.32f);
        var priceText = price.AddComponent<TextMesh>();
        priceText.FontSize = 46f;
        priceText.Color = FrameBuilder.Accent;
        zone.priceTxt = priceText;
        var click = sign.AddComponent<OnClickEvent>();
        click.OnClick.AddListener(zone.CheckUnlockStatus);
        zone.lockedPanel = locked;

        var content = new SceneObject("Unlocked", root.Transform);
        zone.unlockedPanel = content;
        content.SetActive(false);
        return (zone, content.Transform);
    }

    // ---- wires and sockets --------------------------------------------------------------------

    private sealed record LoopParts(QX_Slot Socket, QX_ElectricPath Path);

    /// <summary>A battery socket at the loop's first point owning the loop's wire.</summary>
    private static LoopParts Loop(Transform parent, CircuitArt art, Built built, string name, Vector2[] points)
    {
        var socket = Socket(parent, art, built, name + "_Battery", points[0], Glyph.Plus);
        var wire = new SceneObject("Wire", socket.Transform);
        var path = wire.AddComponent<QX_ElectricPath>();
        AddWaypoints(path, wire.Transform, points);
        path.objectTemplate = built.Pulse;
        socket.electricPath = path;
        Traces(parent, art, points);
        return new LoopParts(socket, path);
    }

    /// <summary>
    /// A junction on a loop: its trigger volume sits on the loop at <paramref name="at"/>, and its branch
    /// runs out through a lamp socket at <paramref name="lampAt"/> and back into the volume.
    /// </summary>
    private static QX_Slot Junction(Transform parent, CircuitArt art, Built built, string name, LoopParts source, Vector2 at,
        Vector2[] branch, Vector2 lampAt)
    {
        var j = new SceneObject(name + "_Junction", parent) { Layer = Layers.IgnorePointer };
        j.Transform.Position = new Vector3(at.X, 0f, at.Y);
        var volume = j.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.5f, 0f);
        volume.Size = new Vector3(JunctionVolume, 2f, JunctionVolume);
        var path = j.AddComponent<QX_ElectricPath>();
        path.type = QX_ElectricPath.ElectricPathType.Junction;
        var points = new Vector2[branch.Length + 1];
        points[0] = at;
        Array.Copy(branch, 0, points, 1, branch.Length);
        AddWaypoints(path, j.Transform, points);
        path.objectTemplate = built.Pulse;
        path.allowedPaths.Add(source.Path);

        var marker = new SceneObject("Marker", j.Transform);
        CircuitParts.Cylinder(marker.Transform, "Node", art.WireMat, new Vector3(0f, 0.05f, 0f), 0.28f, 0.08f);
        CircuitParts.Cylinder(marker.Transform, "Core", art.SocketInner, new Vector3(0f, 0.09f, 0f), 0.14f, 0.04f);
        var anim = marker.AddComponent<Animator>();
        anim.AddState(AnimationClip.ScaleBob(QX_ElectricPath.JunctionBobState, 0.3f, 0.35f, loop: false));
        path.junctionAnim = anim;

        Traces(parent, art, points);
        return Socket(parent, art, built, name + "_BranchLamp", lampAt, Glyph.Ring);
    }

    private static void AddWaypoints(QX_ElectricPath path, Transform parent, Vector2[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject($"Waypoint{i}", parent);
            w.Transform.Position = new Vector3(points[i].X, WireY, points[i].Y);
            path.waypoints.Add(w.Transform);
        }
    }

    /// <summary>The printed wire of a closed loop.</summary>
    private static void Traces(Transform parent, CircuitArt art, Vector2[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var d = b - a;
            float len = d.Length();
            var r = CircuitParts.Box(parent, "Trace", art.WireMat, new Vector3((a.X + b.X) / 2f, 0.03f, (a.Y + b.Y) / 2f),
                new Vector3(0.16f, 0.02f, len + 0.16f));
            r.Owner.Transform.LocalRotation = MathX.Euler(0f, MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg, 0f);
            CircuitParts.Cylinder(parent, "Corner", art.WireMat, new Vector3(a.X, 0.03f, a.Y), 0.12f, 0.02f);
        }
    }

    private static QX_Slot Socket(Transform parent, CircuitArt art, Built built, string name, Vector2 at, Glyph glyph)
    {
        var role = glyph switch { Glyph.Plus => CircuitArt.BatteryRole, Glyph.Bars => CircuitArt.TransformerRole, _ => CircuitArt.LampRole };
        var o = new SceneObject(name, parent) { Layer = Layers.IgnorePointer };
        o.Transform.Position = new Vector3(at.X, 0f, at.Y);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, VolumeHeight / 2f - 0.5f, 0f);
        volume.Size = new Vector3(SocketVolume, VolumeHeight, SocketVolume);
        var slot = o.AddComponent<QX_Slot>();

        var look = new SceneObject("Look", o.Transform);
        var roleMat = art.Role(role);
        CircuitParts.Cylinder(look.Transform, "Ring", roleMat, new Vector3(0f, 0.03f, 0f), 0.88f, 0.06f);
        CircuitParts.Cylinder(look.Transform, "Inner", art.SocketInner, new Vector3(0f, 0.045f, 0f), 0.72f, 0.07f);
        var mark = new Vector3(0f, 0.09f, 0f);
        switch (glyph)
        {
            case Glyph.Plus:
                CircuitParts.Box(look.Transform, "Mark", roleMat, mark, new Vector3(0.6f, 0.02f, 0.14f));
                CircuitParts.Box(look.Transform, "Mark", roleMat, mark, new Vector3(0.14f, 0.02f, 0.6f));
                break;
            case Glyph.Bars:
                for (int i = -1; i <= 1; i++)
                    CircuitParts.Box(look.Transform, "Mark", roleMat, mark + new Vector3(i * 0.2f, 0f, 0f), new Vector3(0.1f, 0.02f, 0.55f));
                break;
            default:
                CircuitParts.Cylinder(look.Transform, "Mark", roleMat, mark, 0.26f, 0.02f);
                CircuitParts.Cylinder(look.Transform, "MarkHole", art.SocketInner, mark + new Vector3(0f, 0.005f, 0f), 0.15f, 0.02f);
                break;
        }
        slot.onSlotFX = CircuitParts.Burst(o.Transform, "Spark", new Vector3(0f, 0.4f, 0f), new Color(1f, 0.95f, 0.6f), 28, 5f, 0.45f);
        built.Slots.Add(slot);
        return slot;
    }

    /// <summary>A pulse: a trigger tagged "Shot", coloured by level, with a rim so black (boosted) pulses show.</summary>
    public static SceneObject PulseTemplate()
    {
        var t = SceneObject.CreateTemplate("Pulse");
        t.Tag = "Shot";
        t.Layer = Layers.IgnorePointer;
        var col = t.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(0.3f, 0.3f, 0.3f);
        var shot = t.AddComponent<QX_ElectricShot>();
        var mesh = new SceneObject("Mesh", t.Transform);
        mesh.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        var sprite = mesh.AddComponent<SpriteRenderer>();
        sprite.Sprite = CircuitArt.Dot;
        sprite.Size = new Vector2(0.55f, 0.55f);
        sprite.SortingOrder = 1;
        var rim = new SceneObject("Rim", mesh.Transform).AddComponent<SpriteRenderer>();
        rim.Sprite = CircuitArt.Halo;
        rim.Size = new Vector2(0.8f, 0.8f);
        rim.Color = new Color(0.75f, 1f, 0.97f, 0.85f);
        shot.mesh = mesh;
        shot.col = col;
        shot.shotColors = (Color[])CircuitArt.LevelColors.Clone();
        return t;
    }
}
