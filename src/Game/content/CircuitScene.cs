/*
 * Builds a complete one-zone circuit level in code. Build makes the HUD frame, camera and art,
 * then the floor, grid and four sockets, links the sockets into a chain, and gives the battery
 * socket the path its pulses follow. After that come the manager, which receives the sockets, and
 * a starting lamp cloned from the grid's template. LoopPoints is the one source for both the pulse
 * path and the drawn wire, and the loop constants also place the sockets and the zone plate, so
 * these stay aligned when the loop is resized.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Circuit;

namespace Game.Content;

/// <summary>
/// The circuit board, first level of the circuit build: a wired zone of four sockets (a battery
/// socket feeding a loop through a transformer socket and two lamp sockets, one lamp already
/// docked), the six-cell storage grid below it, and the tutorial prompts on the HUD canvas.
/// The camera looks down on the board in portrait.
/// </summary>
public static class CircuitScene
{
    /// <summary>
    /// With the 70° pitch, the middle of the view meets the board at about z -3.25, between the
    /// loop and the grid.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(0f, 18f, -9.8f);
    public const float CameraPitch = 70f;

    public static readonly Vector3 GridPosition = new(0f, 0f, -5.2f);
    public const float CellSpacingX = 2.3f;
    public const float CellSpacingZ = 2.4f;
    /// <summary>Footprint of a cell's and a socket's trigger volume (a part docks when its volume reaches it).</summary>
    public const float CellVolume = 0.6f;
    /// <summary>
    /// Wider than a cell's volume, so a socket catches a part from further away: with parts 1.3
    /// wide, the volumes meet within 1.15 of the centre on each axis, against 0.95 for a cell.
    /// </summary>
    public const float SocketVolume = 1.0f;
    private const float VolumeHeight = 4f;

    // The loop: left side, top, right side, bottom; sockets sit on it.
    private const float LoopLeft = -2.7f, LoopRight = 2.7f, LoopTop = 4.0f, LoopBottom = -0.8f, LoopMid = 1.6f;
    /// <summary>
    /// Height of the pulse path, just above the drawn trace, whose top is at 0.04.
    /// </summary>
    private const float WireHeight = 0.1f;

    public static void Build(Scene scene)
    {
        // The frame first: its GameController must exist before anything else.
        var frame = FrameBuilder.Build(new FrameOptions { Title = "CIRCUIT", ShowStartPanel = false });
        BuildCamera();

        var art = new CircuitArt();
        BuildTutorial(frame.Canvas);

        var board = new SceneObject("Board");
        BuildFloor(board.Transform, art);
        // Must come before the starting lamp below, which is instantiated from the grid's
        // lampObject.
        var grid = BuildGrid(board.Transform, art);
        new SceneObject("IncomeRate", board.Transform).AddComponent<IncomeRateCalculator>();

        var battery = Socket(board.Transform, art, "BatterySocket", new Vector3(LoopLeft, 0f, LoopMid), CircuitArt.BatteryRole, Glyph.Plus);
        var transformer = Socket(board.Transform, art, "TransformerSocket", new Vector3(0f, 0f, LoopTop), CircuitArt.TransformerRole, Glyph.Bars);
        var lampA = Socket(board.Transform, art, "LampSocketA", new Vector3(LoopRight, 0f, LoopMid), CircuitArt.LampRole, Glyph.Ring);
        var lampB = Socket(board.Transform, art, "LampSocketB", new Vector3(0f, 0f, LoopBottom), CircuitArt.LampRole, Glyph.Ring);
        // The links run one way, battery to transformer to lamp A to lamp B, in the order the wire
        // passes them. Lamp B ends the chain and gets no link.
        battery.connectedSlots = [transformer];
        transformer.connectedSlots = [lampA];
        lampA.connectedSlots = [lampB];
        // Only the battery socket gets a path.
        battery.electricPath = BuildWire(battery.Transform);
        DrawLoop(board.Transform, art);

        var managerObj = new SceneObject("CircuitManager", board.Transform);
        var manager = managerObj.AddComponent<QX_CircuitManager>();
        manager.slots = new List<QX_Slot> { battery, transformer, lampA, lampB };

        // A fresh board comes with a lamp in a lamp socket, so the first battery earns at once.
        var lamp = grid.lampObject.Instantiate(lampA.Transform).GetComponent<QX_Part>()!;
        // CircuitStartingPart docks the lamp in its OnCreate and reads both fields there without a
        // null check, so slot and part must be set before that runs. The part has to be the
        // instance under lamp A, not the template.
        var starter = new SceneObject("StartingLamp", board.Transform).AddComponent<CircuitStartingPart>();
        starter.slot = lampA;
        starter.part = lamp;
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = CameraPosition;
        cam.Transform.Rotation = MathX.Euler(CameraPitch, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 50f;
        c.Background = Color.FromHex("#121933");
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -25f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.42f, 0.44f, 0.52f);
    }

    // ---- board --------------------------------------------------------------------------------

    private static void BuildFloor(Transform board, CircuitArt art)
    {
        // The only object here tagged "Floor", and the one with a solid collider; the sockets' and
        // cells' volumes are triggers.
        var floor = new SceneObject("Floor", board) { Tag = "Floor" };
        // Runs past the bottom of the screen, under the shop strip.
        floor.Transform.Position = new Vector3(0f, -0.2f, -2.6f);
        // The centre is 0.2 below zero and the slab 0.4 thick, so its top is exactly y 0, the
        // level the parts' origins rest on. It spans x -5 to 5 and z -12 to 6.8, which contains
        // the drag limits in CircuitParts.
        floor.Transform.LocalScale = new Vector3(10f, 0.4f, 18.8f);
        floor.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        floor.AddComponent<MeshRenderer>().SharedMaterial = art.BoardMat;
        floor.AddComponent<BoxCollider>();

        // The plate is 7.8 by 7.0 and centred on LoopMid, so LoopMid has to stay halfway between
        // LoopTop and LoopBottom for the margin to be even. It ends at z -1.9, and the tray below
        // starts at -2.6.
        CircuitParts.Box(board, "ZonePlate", art.ZoneMat, new Vector3(0f, 0f, LoopMid), new Vector3(LoopRight - LoopLeft + 2.4f, 0.04f, LoopTop - LoopBottom + 2.2f));
        CircuitParts.Box(board, "GridTray", art.TrayMat, GridPosition, new Vector3(3f * CellSpacingX + 0.5f, 0.04f, 2f * CellSpacingZ + 0.4f));
    }

    /// <summary>
    /// Makes the part templates as well as the cells, since the grid component holds both.
    /// </summary>
    private static QX_GridController BuildGrid(Transform board, CircuitArt art)
    {
        var gridObj = new SceneObject("Grid", board);
        gridObj.Transform.Position = GridPosition;
        var grid = gridObj.AddComponent<QX_GridController>();
        grid.batteryObject = CircuitParts.Battery(art);
        grid.lampObject = CircuitParts.Lamp(art);
        grid.transformerObject = CircuitParts.Transformer(art);
        var cells = new Transform[QX_GridController.maxSlots];
        for (int i = 0; i < cells.Length; i++)
        {
            // Index 0 is the top left cell; the top row is nearer the circuit.
            int row = i / 3, col = i % 3;
            var cell = new SceneObject($"Cell{i}", gridObj.Transform) { Layer = Layers.IgnorePointer };
            // Columns are centred on x 0 and two rows on z 0. Index 4 is row 1, column 1, and
            // lands at (0, 0, -1.2). More than two rows would keep the spacing but no longer be
            // centred.
            cell.Transform.LocalPosition = new Vector3((col - 1) * CellSpacingX, 0f, (0.5f - row) * CellSpacingZ);
            var volume = cell.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            // Spans y -0.5 to 3.5, so the cell is met by a part resting on the board as well as by
            // one held above it.
            volume.Center = new Vector3(0f, VolumeHeight / 2f - 0.5f, 0f);
            volume.Size = new Vector3(CellVolume, VolumeHeight, CellVolume);
            cell.AddComponent<QX_GridSlot>();
            CircuitParts.Box(cell.Transform, "Tile", art.CellMat, new Vector3(0f, 0.03f, 0f), new Vector3(1.9f, 0.04f, 1.9f));
            cells[i] = cell.Transform;
        }
        // The array order is the cell order, top left first, so the index of a cell stands for its
        // place.
        grid.gridSlots = cells;
        return grid;
    }

    /// <summary>
    /// The mark drawn in a socket, which tells the roles apart by shape as well as by colour: plus
    /// for the battery, bars for the transformer, ring for lamps.
    /// </summary>
    private enum Glyph { Plus, Bars, Ring }

    /// <summary>
    /// Builds one socket: a trigger volume, the QX_Slot, its look and its spark. Links and path are
    /// left unset for Build to fill in, because they need the other sockets.
    /// </summary>
    private static QX_Slot Socket(Transform board, CircuitArt art, string name, Vector3 at, Color role, Glyph glyph)
    {
        var o = new SceneObject(name, board) { Layer = Layers.IgnorePointer };
        o.Transform.Position = at;
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, VolumeHeight / 2f - 0.5f, 0f);
        volume.Size = new Vector3(SocketVolume, VolumeHeight, SocketVolume);
        var slot = o.AddComponent<QX_Slot>();

        // The drawn pieces hang under one child, apart from the object that carries the volume and
        // the slot.
        var look = new SceneObject("Look", o.Transform);
        var roleMat = CircuitArt.Lit(name + "Role", role);
        CircuitParts.Cylinder(look.Transform, "Ring", roleMat, new Vector3(0f, 0.03f, 0f), 0.88f, 0.06f);
        // Narrower than the ring but with a higher top, 0.08 against 0.06, so the ring shows as a
        // rim 0.16 wide. The marks are centred at 0.09 and rest on this surface.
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
                // Raised by 0.005 so that it covers the middle of the mark instead of sharing its
                // surface and flickering; what remains is a ring from 0.15 to 0.26.
                CircuitParts.Cylinder(look.Transform, "MarkHole", art.SocketInner, mark + new Vector3(0f, 0.005f, 0f), 0.15f, 0.02f);
                break;
        }
        slot.onSlotFX = CircuitParts.Burst(o.Transform, "Spark", new Vector3(0f, 0.4f, 0f), new Color(1f, 0.95f, 0.6f), 28, 5f, 0.45f);
        return slot;
    }

    /// <summary>
    /// Corners and socket positions of the loop, clockwise on screen from the battery. Indexes 0,
    /// 2, 4 and 6 are the battery, transformer, lamp A and lamp B sockets; moving a socket off
    /// these points takes it off the wire. The start isn't repeated at the end.
    /// </summary>
    private static Vector3[] LoopPoints() =>
    [
        new(LoopLeft, WireHeight, LoopMid), new(LoopLeft, WireHeight, LoopTop), new(0f, WireHeight, LoopTop),
        new(LoopRight, WireHeight, LoopTop), new(LoopRight, WireHeight, LoopMid), new(LoopRight, WireHeight, LoopBottom),
        new(0f, WireHeight, LoopBottom), new(LoopLeft, WireHeight, LoopBottom),
    ];

    /// <summary>The battery socket's wire: a loop whose first waypoint is inside the socket.</summary>
    private static QX_ElectricPath BuildWire(Transform socket)
    {
        var wire = new SceneObject("Wire", socket);
        var path = wire.AddComponent<QX_ElectricPath>();
        var points = LoopPoints();
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject($"Waypoint{i}", wire.Transform);
            // Set as a world position after parenting, so the socket's own offset isn't added to
            // the point.
            w.Transform.Position = points[i];
            path.waypoints.Add(w.Transform);
        }
        path.objectTemplate = PulseTemplate();
        return path;
    }

    private static void DrawLoop(Transform board, CircuitArt art)
    {
        var points = LoopPoints();
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            // The modulo joins the last point back to the first: segment 7 runs from the bottom
            // left corner up to the battery.
            var b = points[(i + 1) % points.Length];
            var mid = (a + b) / 2f;
            var d = b - a;
            // Each segment is a box 0.16 wide and 0.16 longer than its run, so neighbours overlap
            // and fill the corners. The first goes from z 1.6 to 4.0 and is 2.56 long. This holds
            // only for segments parallel to an axis; a diagonal would become a filled rectangle.
            var size = new Vector3(System.MathF.Abs(d.X) + 0.16f, 0.02f, System.MathF.Abs(d.Z) + 0.16f);
            CircuitParts.Box(board, "Trace", art.WireMat, new Vector3(mid.X, 0.03f, mid.Z), size);
        }
    }

    /// <summary>
    /// Template for the pulses on the wire: a small trigger on the root and the dot on a child,
    /// both handed to QX_ElectricShot so it can reach them separately.
    /// </summary>
    private static SceneObject PulseTemplate()
    {
        var t = SceneObject.CreateTemplate("Pulse");
        t.Tag = "Shot";
        t.Layer = Layers.IgnorePointer;
        var col = t.AddComponent<BoxCollider>();
        col.IsTrigger = true;
        col.Size = new Vector3(0.3f, 0.3f, 0.3f);
        var shot = t.AddComponent<QX_ElectricShot>();
        var mesh = new SceneObject("Mesh", t.Transform);
        var sprite = mesh.AddComponent<SpriteRenderer>();
        sprite.Sprite = CircuitArt.Dot;
        // Drawn twice as wide as the trigger, whose side is 0.3, because the dot fades out towards
        // its edge.
        sprite.Size = new Vector2(0.6f, 0.6f);
        sprite.SortingOrder = 1;
        shot.mesh = mesh;
        shot.col = col;
        // A copy, so a change to the colours held here can't alter the shared palette that the
        // level materials are made from.
        shot.shotColors = (Color[])CircuitArt.LevelColors.Clone();
        return t;
    }

    // ---- tutorial prompts ------------------------------------------------------------------------

    private static void BuildTutorial(Canvas canvas)
    {
        var panel = UI.Panel(canvas.Transform, "CircuitTutorial", UILayout.Fill());
        var tut = panel.AddComponent<QX_TutorialController>();
        tut.tutPanel = panel;
        // Listed in the order drag, boost, buy, merge. Each prompt starts hidden, so none shows
        // until it is switched on.
        tut.tutBlocks =
        [
            Prompt(panel.Transform, "DragTut", "DRAG THE BATTERY ONTO ITS SOCKET", UILayout.Center(0f, 125f, 960f, 96f)),
            // Inside the loop, between the sockets: that is where a tap lands on bare board.
            Prompt(panel.Transform, "BoostTut", "TAP THE BOARD\nTO BOOST!", UILayout.Center(0f, 372f, 340f, 124f), 40f),
            Prompt(panel.Transform, "BuyTut", "BUY A NEW PART", UILayout.Bottom(0f, 330f, 600f, 96f)),
            Prompt(panel.Transform, "MergeTut", "DROP A PART ON AN EQUAL ONE TO MERGE", UILayout.Center(0f, 20f, 960f, 96f)),
        ];
    }

    /// <summary>A gently pulsing hint; it never takes presses, so the board under it stays playable.</summary>
    private static SceneObject Prompt(Transform parent, string name, string text, UILayout layout, float fontSize = 44f)
    {
        var o = UI.Panel(parent, name, layout, FrameBuilder.Shade, 48f);
        o.GetComponent<UIImage>()!.RaycastTarget = false;
        UI.Text(o.Transform, "Text", text, UILayout.Fill(10f), fontSize, FrameBuilder.Accent);
        var anim = o.AddComponent<Animator>();
        anim.AddState(AnimationClip.ScaleBob("Hint", 1.4f, 0.04f));
        // Must match the state name given in the line above, or the pulse has no state to start
        // in.
        anim.DefaultState = "Hint";
        o.SetActive(false);
        return o;
    }
}
