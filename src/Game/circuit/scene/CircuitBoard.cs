/*
 * Turns a board layout into scene objects in two passes. The first builds floor, areas, sockets,
 * wires and junctions, noting each socket by name; the second joins sockets by the file's links,
 * which may point forward or into another area. Results gather in a Built, which also carries the
 * one pulse template that wires and junctions refer to. Names are looked up without a test, so the
 * layout must keep the rules of BoardLayoutCheck; an unknown name throws. Layout points are flat,
 * and their second number becomes z in the scene.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// Builds the wired board from its layout (<see cref="BoardLayout"/>, the board file): the floor,
/// the starting area and the zones to buy, each with battery sockets owning closed wire loops that
/// start inside them, transformer and lamp sockets on the loops and junction branches, linked as the
/// file says. Sockets are listed in file order, which gives each its save-file index.
/// The start area fits the start framing, the first zone the two-zone framing, the second the
/// three-zone framing of <see cref="CircuitFraming"/>.
/// </summary>
public static class CircuitBoard
{
    public const float SocketVolume = 1.0f;
    public const float JunctionVolume = 1.0f;
    private const float VolumeHeight = 4f;
    /// <summary>
    /// Height of the waypoints, above the printed traces at 0.03.
    /// </summary>
    private const float WireY = 0.1f;

    /// <summary>Price of the first zone to buy.</summary>
    public static int ZoneBCost => ZoneCost(0);
    /// <summary>Price of the second zone to buy.</summary>
    public static int ZoneCCost => ZoneCost(1);

    /// <summary>
    /// Counts zones from 0 in the order the board lists them; a negative number or one past the
    /// last zone throws. Prices come from the shared BoardLayout.Board, even if Build was given
    /// another layout.
    /// </summary>
    public static int ZoneCost(int zone)
    {
        int i = 0;
        foreach (var z in BoardLayout.Board.Zones)
            if (i++ == zone) return z.Cost;
        throw new ArgumentOutOfRangeException(nameof(zone));
    }

    public static readonly Color CanUnlock = Color.FromHex("#3DDC84");
    public static readonly Color Locked = Color.FromHex("#5A6485");

    public sealed class Built
    {
        /// <summary>
        /// Filled by Socket in call order: for each loop the battery, then the sockets on the loop,
        /// then the branch lamp. Saved indices rest on this order, so moving a Socket call shifts
        /// them.
        /// </summary>
        public readonly List<QX_Slot> Slots = new();
        public readonly List<QX_Zone> Zones = new();
        /// <summary>
        /// Null until the last step of Build, once every socket exists.
        /// </summary>
        public QX_Slot StartLampSocket = null!;
        /// <summary>One pulse template serves every wire.</summary>
        public readonly SceneObject Pulse = PulseTemplate();
    }

    /// <summary>
    /// Picks both the mark on a socket and its role colour: Plus for batteries, Bars for
    /// transformers, Ring for lamps.
    /// </summary>
    private enum Glyph { Plus, Bars, Ring }

    public static Built Build(Transform board, CircuitArt art) => Build(board, art, BoardLayout.Board);

    public static Built Build(Transform board, CircuitArt art, BoardLayout layout)
    {
        var built = new Built();
        BuildFloor(board, art, BoardLayout.Rect(layout.Floor));
        // Spans all areas, so a link can run from one area into another. It relies on socket names
        // being unique across the board.
        var byName = new Dictionary<string, QX_Slot>();
        foreach (var area in layout.Areas)
        {
            Transform parent;
            // A zone's parent is its hidden content object, so the plates, loops and sockets built
            // below stay hidden with it. An area without a zone gets a plain, visible parent.
            if (area.Zone is { } z)
            {
                var covers = new (float, float, float, float)[z.Covers.Length];
                for (int i = 0; i < covers.Length; i++) covers[i] = BoardLayout.Rect(z.Covers[i]);
                (var zone, parent) = Zone(board, art, area.Name, z.Cost, covers, BoardLayout.Point(z.SignAt), BoardLayout.Point(z.SignSize));
                built.Zones.Add(zone);
            }
            else parent = new SceneObject(area.Name, board).Transform;
            foreach (var plate in area.Plates)
            {
                var (minX, maxX, minZ, maxZ) = BoardLayout.Rect(plate);
                Plate(parent, art.ZoneMat, minX, maxX, minZ, maxZ);
            }
            foreach (var loop in area.Loops)
            {
                var wire = Loop(parent, art, built, BoardLayout.BatteryName(loop), BoardLayout.Points(loop.Points));
                byName[wire.Socket.Name] = wire.Socket;
                foreach (var s in loop.Sockets)
                {
                    // Ring serves every role but Transformer. In a checked layout that leaves
                    // lamps, since a battery is refused as a socket on a loop.
                    var glyph = s.Role == BoardLayout.SocketRole.Transformer ? Glyph.Bars : Glyph.Ring;
                    byName[s.Name] = Socket(parent, art, built, s.Name, BoardLayout.Point(s.At), glyph);
                }
                if (loop.Junction is { } j)
                {
                    var lamp = Junction(parent, art, built, loop, wire, BoardLayout.Point(j.At), BoardLayout.Points(j.Branch), BoardLayout.Point(j.Lamp));
                    byName[lamp.Name] = lamp;
                }
            }
        }
        // Needs the finished name table, so it cannot be merged into the loop above: a link to a
        // socket further down the file would not be found.
        foreach (var area in layout.Areas)
            foreach (var loop in area.Loops)
                foreach (var link in loop.Links ?? [])
                {
                    var to = new QX_Slot[link.To.Length];
                    for (int i = 0; i < to.Length; i++) to[i] = byName[link.To[i]];
                    // Assigns rather than adds, so a source should have one link that lists all
                    // its targets.
                    byName[link.From].connectedSlots = to;
                }
        built.StartLampSocket = byName[layout.StartLamp];
        return built;
    }

    // ---- floor ------------------------------------------------------------------------------

    private static void BuildFloor(Transform board, CircuitArt art, (float MinX, float MaxX, float MinZ, float MaxZ) r)
    {
        var floor = new SceneObject("Floor", board) { Tag = "Floor" };
        // The centre lies half the 0.4 thickness below zero, which puts the top face at y = 0, the
        // level where sockets and junctions are placed.
        floor.Transform.Position = new Vector3((r.MinX + r.MaxX) / 2f, -0.2f, (r.MinZ + r.MaxZ) / 2f);
        floor.Transform.LocalScale = new Vector3(r.MaxX - r.MinX, 0.4f, r.MaxZ - r.MinZ);
        floor.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        floor.AddComponent<MeshRenderer>().SharedMaterial = art.BoardMat;
        floor.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Spans y = 0 to 0.02, so it lies on the floor and just under the traces, whose lower face is
    /// at 0.02.
    /// </summary>
    private static void Plate(Transform parent, Material mat, float minX, float maxX, float minZ, float maxZ) =>
        CircuitParts.Box(parent, "Plate", mat, new Vector3((minX + maxX) / 2f, 0.01f, (minZ + maxZ) / 2f), new Vector3(maxX - minX, 0.02f, maxZ - minZ));

    // ---- zones ------------------------------------------------------------------------------

    /// <summary>
    /// A zone: its locked panel (dark covers over its area and a sign with the price whose button
    /// buys it) and its content, hidden until bought.
    /// </summary>
    private static (QX_Zone, Transform) Zone(Transform board, CircuitArt art, string name, int cost,
        (float MinX, float MaxX, float MinZ, float MaxZ)[] area, Vector2 signAt, Vector2 signSize)
    {
        // The root holds two children, Locked and Unlocked, and QX_Zone gets a reference to each.
        // Covers and sign go under the first, the bought content under the second.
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
        // Just above the covers at 0.9, so they do not hide the sign.
        sign.Transform.Position = new Vector3(signAt.X, 1.0f, signAt.Y);
        var press = sign.AddComponent<BoxCollider>();
        // The press area matches the drawn sign, as both take their width and depth from signSize.
        press.Size = new Vector3(signSize.X, 0.4f, signSize.Y);
        var bg = sign.AddComponent<SpriteRenderer>();
        bg.Sprite = CircuitArt.Panel;
        bg.Size = signSize;
        bg.SortingOrder = 2;
        bg.Color = Locked;
        zone.unlockBtnBg = bg;
        // A tall sign stacks padlock, title and price from top to bottom; a wide or square one
        // puts the padlock at the left and the two texts beside it. A tall sign 4 deep has its
        // padlock at z = 4 * 0.22 = 0.88 from the centre.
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
        // No text is set here. The zone keeps this reference for its price, so a change of cost
        // needs no edit to the sign.
        zone.priceTxt = priceText;
        var click = sign.AddComponent<OnClickEvent>();
        // The sign is a child of Locked, so the button goes away together with that panel.
        click.OnClick.AddListener(zone, zone.CheckUnlockStatus);
        zone.lockedPanel = locked;

        var content = new SceneObject("Unlocked", root.Transform);
        zone.unlockedPanel = content;
        // Switched off before anything is built into it. Build adds the zone's parts afterwards
        // under the returned transform, and they stay hidden until this object is activated.
        content.SetActive(false);
        return (zone, content.Transform);
    }

    // ---- wires and sockets --------------------------------------------------------------------

    private sealed record LoopParts(QX_Slot Socket, QX_ElectricPath Path);

    /// <summary>A battery socket at the loop's first point owning the loop's wire.</summary>
    private static LoopParts Loop(Transform parent, CircuitArt art, Built built, string batteryName, Vector2[] points)
    {
        // The battery sits on points[0], the same point that becomes the wire's first waypoint, so
        // the path starts inside the socket's volume.
        var socket = Socket(parent, art, built, batteryName, points[0], Glyph.Plus);
        var wire = new SceneObject("Wire", socket.Transform);
        var path = wire.AddComponent<QX_ElectricPath>();
        AddWaypoints(path, wire.Transform, points);
        path.objectTemplate = built.Pulse;
        socket.electricPath = path;
        // Traces hang under the area's parent, not the socket, but share its visibility because
        // the socket has the same parent.
        Traces(parent, art, points);
        return new LoopParts(socket, path);
    }

    /// <summary>
    /// A junction on a loop: its trigger volume sits on the loop at <paramref name="at"/>, and its branch
    /// runs out through a lamp socket at <paramref name="lampAt"/> and back into the volume.
    /// </summary>
    private static QX_Slot Junction(Transform parent, CircuitArt art, Built built, BoardLayout.Loop loop, LoopParts source, Vector2 at,
        Vector2[] branch, Vector2 lampAt)
    {
        var j = new SceneObject(BoardLayout.JunctionName(loop), parent) { Layer = Layers.IgnorePointer };
        j.Transform.Position = new Vector3(at.X, 0f, at.Y);
        var volume = j.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centre 0.5 and height 2 make the volume reach from y = -0.5 to 1.5, which takes in the
        // waypoints at WireY.
        volume.Center = new Vector3(0f, 0.5f, 0f);
        volume.Size = new Vector3(JunctionVolume, 2f, JunctionVolume);
        var path = j.AddComponent<QX_ElectricPath>();
        path.type = QX_ElectricPath.ElectricPathType.Junction;
        // The junction's own point goes in front of the branch. A branch of three points gives
        // four waypoints and four traces, the last trace running back to the junction.
        var points = new Vector2[branch.Length + 1];
        points[0] = at;
        Array.Copy(branch, 0, points, 1, branch.Length);
        AddWaypoints(path, j.Transform, points);
        path.objectTemplate = built.Pulse;
        // The loop that carries the junction is the one path entered here.
        path.allowedPaths.Add(source.Path);

        var marker = new SceneObject("Marker", j.Transform);
        CircuitParts.Cylinder(marker.Transform, "Node", art.WireMat, new Vector3(0f, 0.05f, 0f), 0.28f, 0.08f);
        CircuitParts.Cylinder(marker.Transform, "Core", art.SocketInner, new Vector3(0f, 0.09f, 0f), 0.14f, 0.04f);
        // The animation scales the marker alone. On the junction object itself it would also scale
        // the trigger volume and the waypoints under it.
        var anim = marker.AddComponent<Animator>();
        anim.AddState(AnimationClip.ScaleBob(QX_ElectricPath.JunctionBobState, 0.3f, 0.35f, loop: false));
        path.junctionAnim = anim;

        Traces(parent, art, points);
        // The lamp is placed beside the junction under the area's parent and returned so that
        // Build can enter its name for links.
        return Socket(parent, art, built, BoardLayout.BranchLampName(loop), lampAt, Glyph.Ring);
    }

    private static void AddWaypoints(QX_ElectricPath path, Transform parent, Vector2[] points)
    {
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject($"Waypoint{i}", parent);
            // Sets the scene position rather than a local one, so the offset of the socket or
            // junction above it is not added a second time. List order is the order of the points
            // along the wire.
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
            // The last point joins the first. A loop of two points is therefore drawn out and back
            // over the same line.
            var b = points[(i + 1) % points.Length];
            var d = b - a;
            float len = d.Length();
            // The box is as long as the segment plus its own width, 0.16, so it overruns each end
            // by 0.08 and neighbouring traces overlap at the corners.
            var r = CircuitParts.Box(parent, "Trace", art.WireMat, new Vector3((a.X + b.X) / 2f, 0.03f, (a.Y + b.Y) / 2f),
                new Vector3(0.16f, 0.02f, len + 0.16f));
            // The box lies along z, so the angle is measured from z and x comes first in Atan2. A
            // segment (0, 3) gives 0 degrees; (3, 0) gives 90 and turns the box along x.
            r.Owner.Transform.LocalRotation = MathX.Euler(0f, MathF.Atan2(d.X, d.Y) * MathX.Rad2Deg, 0f);
            CircuitParts.Cylinder(parent, "Corner", art.WireMat, new Vector3(a.X, 0.03f, a.Y), 0.12f, 0.02f);
        }
    }

    /// <summary>
    /// Makes the trigger volume, the look and the spark effect, and appends the slot to
    /// built.Slots. Batteries, loop sockets and branch lamps all come through here, which keeps
    /// that list complete.
    /// </summary>
    private static QX_Slot Socket(Transform parent, CircuitArt art, Built built, string name, Vector2 at, Glyph glyph)
    {
        var role = glyph switch { Glyph.Plus => CircuitArt.BatteryRole, Glyph.Bars => CircuitArt.TransformerRole, _ => CircuitArt.LampRole };
        var o = new SceneObject(name, parent) { Layer = Layers.IgnorePointer };
        o.Transform.Position = new Vector3(at.X, 0f, at.Y);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Centre 4 / 2 - 0.5 = 1.5, so the volume reaches from y = -0.5, below the floor's top, up
        // to 3.5.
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
                // Three bars at x = -0.2, 0 and 0.2, each 0.1 wide, leaving gaps of 0.1.
                for (int i = -1; i <= 1; i++)
                    CircuitParts.Box(look.Transform, "Mark", roleMat, mark + new Vector3(i * 0.2f, 0f, 0f), new Vector3(0.1f, 0.02f, 0.55f));
                break;
            default:
                CircuitParts.Cylinder(look.Transform, "Mark", roleMat, mark, 0.26f, 0.02f);
                // Raised by 0.005 so that its top face is not level with the disc under it, which
                // would make the two flicker.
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
        // The visible part is a child of its own, lifted by 0.25, so it can be changed or moved
        // without touching the collider on the root.
        var mesh = new SceneObject("Mesh", t.Transform);
        mesh.Transform.LocalPosition = new Vector3(0f, 0.25f, 0f);
        var sprite = mesh.AddComponent<SpriteRenderer>();
        sprite.Sprite = CircuitArt.Dot;
        sprite.Size = new Vector2(0.55f, 0.55f);
        sprite.SortingOrder = 1;
        // A child of the dot, so it follows the dot's position and scale. Only the dot is given
        // sorting order 1, which keeps it in front of the rim.
        var rim = new SceneObject("Rim", mesh.Transform).AddComponent<SpriteRenderer>();
        rim.Sprite = CircuitArt.Halo;
        rim.Size = new Vector2(0.8f, 0.8f);
        rim.Color = new Color(0.75f, 1f, 0.97f, 0.85f);
        shot.mesh = mesh;
        shot.col = col;
        // A copy, so that changing a pulse's colours cannot alter the shared LevelColors table.
        shot.shotColors = (Color[])CircuitArt.LevelColors.Clone();
        return t;
    }
}
