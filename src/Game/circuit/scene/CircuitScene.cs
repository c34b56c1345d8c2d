using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Circuit;

/// <summary>
/// The circuit board, first level of the circuit build: the starting area with its wired loop
/// and branch, two zones to buy (zone panels with prices on the board), the six-cell storage
/// grid with the bin beside it, the shop along the bottom of the HUD and the tutorial prompts.
/// The camera looks down at 80°; each bought zone zooms it out (see <see cref="CircuitFraming"/>).
/// </summary>
public static class CircuitScene
{
    /// <summary>The start framing, in line with the two- and three-zone framings: same pitch, grid at the same place on screen.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 21f, -6.6f);
    public const float CameraPitch = 80f;
    public const float FieldOfView = 60f;

    public static readonly Vector3 GridPosition = new(0f, -0.5f, -8.8f);
    public const float CellSpacingX = 2.3f;
    public const float CellSpacingZ = 2.4f;
    /// <summary>Footprint of a cell's trigger volume (a part docks when its volume reaches it).</summary>
    public const float CellVolume = 0.6f;
    private const float VolumeHeight = 4f;

    public static void Build(Scene scene)
    {
        // The frame first: its GameController must exist before anything else.
        var frame = FrameBuilder.Build(new FrameOptions { Title = "CIRCUIT", ShowStartPanel = false, HelpLines = CircuitComforts.HelpLines });
        BuildCamera();

        var art = new CircuitArt();
        BuildTutorial(frame.Canvas);

        var board = new SceneObject("Board");
        // The grid before the manager: the manager reads it when created, and its load follows the grid's start-up part.
        var grid = BuildGrid(board.Transform, art);
        var bin = CircuitShop.BuildBin(grid.Transform, art);
        new SceneObject("IncomeRate", board.Transform).AddComponent<IncomeRateCalculator>();
        var built = CircuitBoard.Build(board.Transform, art);
        // The shop listens to zone unlocks from its first frame, before the manager restores the board.
        var shop = CircuitShop.BuildShop(frame.Canvas);
        var away = CircuitComforts.BuildAwayPanel(frame.Canvas);
        CircuitComforts.BuildShopKeys(away.Transform, shop, frame, away);

        var managerObj = new SceneObject("CircuitManager", board.Transform);
        var manager = managerObj.AddComponent<QX_CircuitManager>();
        manager.slots = built.Slots;
        manager.zones = built.Zones.ToArray();

        var bounds = new SceneObject("DragBounds", board.Transform).AddComponent<CircuitDragBounds>();
        bounds.templates = [grid.batteryObject, grid.lampObject, grid.transformerObject];
        bounds.bounds = BoardLayout.Board.DragAreas();
        var labels = new SceneObject("LabelSizer", board.Transform).AddComponent<CircuitLabelSizer>();
        var signTexts = new System.Collections.Generic.List<TextMesh>();
        foreach (var zone in built.Zones) zone.Owner.GetComponentsInChildren(signTexts, includeInactive: true);
        labels.boardTexts = signTexts.ToArray();
        var binTexts = new System.Collections.Generic.List<TextMesh>();
        bin.Owner.GetComponentsInChildren(binTexts, includeInactive: true);
        labels.gridTexts = binTexts.ToArray();

        // A fresh board comes with a lamp in a lamp socket, so the first battery earns at once.
        var lampSocket = built.StartLampSocket;
        var lamp = grid.lampObject.Instantiate(lampSocket.Transform).GetComponent<QX_Part>()!;
        var starter = new SceneObject("StartingLamp", board.Transform).AddComponent<CircuitStartingPart>();
        starter.slot = lampSocket;
        starter.part = lamp;
        FramePanels.BringSettingsToFront(frame);
    }

    private static void BuildCamera()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = CameraPosition;
        cam.Transform.Rotation = MathX.Euler(CameraPitch, 0f, 0f);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = FieldOfView;
        c.FarClip = 200f;
        c.Background = Color.FromHex("#121933");
        cam.AddComponent<QX_Camera>();
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55f, -25f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.42f, 0.44f, 0.52f);
    }

    // ---- storage grid ---------------------------------------------------------------------------

    private static QX_GridController BuildGrid(Transform board, CircuitArt art)
    {
        var gridObj = new SceneObject("Grid", board);
        gridObj.Transform.Position = GridPosition;
        var grid = gridObj.AddComponent<QX_GridController>();
        grid.batteryObject = CircuitParts.Battery(art);
        grid.lampObject = CircuitParts.Lamp(art);
        grid.transformerObject = CircuitParts.Transformer(art);
        // The tray moves and scales with the grid when the view widens.
        CircuitParts.Box(gridObj.Transform, "Tray", art.TrayMat, new Vector3(0.7f, -0.02f, 0f),
            new Vector3(3f * CellSpacingX + 2.4f, 0.04f, 2f * CellSpacingZ + 0.5f));
        var cells = new Transform[QX_GridController.maxSlots];
        for (int i = 0; i < cells.Length; i++)
        {
            // Index 0 is the top left cell; the top row is nearer the circuit.
            int row = i / 3, col = i % 3;
            var cell = new SceneObject($"Cell{i}", gridObj.Transform) { Layer = Layers.IgnorePointer };
            cell.Transform.LocalPosition = new Vector3((col - 1) * CellSpacingX, 0f, (0.5f - row) * CellSpacingZ);
            var volume = cell.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Center = new Vector3(0f, VolumeHeight / 2f - 0.5f, 0f);
            volume.Size = new Vector3(CellVolume, VolumeHeight, CellVolume);
            cell.AddComponent<QX_GridSlot>();
            CircuitParts.Box(cell.Transform, "Tile", art.CellMat, new Vector3(0f, 0.03f, 0f), new Vector3(1.9f, 0.04f, 1.9f));
            cells[i] = cell.Transform;
        }
        grid.gridSlots = cells;
        return grid;
    }

    // ---- tutorial prompts ------------------------------------------------------------------------

    private static void BuildTutorial(Canvas canvas)
    {
        var panel = UI.Panel(canvas.Transform, "CircuitTutorial", UILayout.Fill());
        var tut = panel.AddComponent<QX_TutorialController>();
        tut.tutPanel = panel;
        tut.tutBlocks =
        [
            Prompt(panel.Transform, "DragTut", "DRAG THE BATTERY ONTO ITS SOCKET", UILayout.Center(0f, -250f, 960f, 96f)),
            Prompt(panel.Transform, "BoostTut", "TAP THE BOARD TO BOOST THE CURRENT", UILayout.Center(0f, -250f, 960f, 96f)),
            Prompt(panel.Transform, "BuyTut", "BUY A NEW PART", UILayout.Bottom(0f, 300f, 600f, 96f)),
            Prompt(panel.Transform, "MergeTut", "DROP A PART ON AN EQUAL ONE TO MERGE", UILayout.Center(0f, -250f, 960f, 96f)),
        ];
    }

    /// <summary>A gently pulsing hint; it never takes presses, so the board under it stays playable.</summary>
    private static SceneObject Prompt(Transform parent, string name, string text, UILayout layout)
    {
        var o = UI.Panel(parent, name, layout, FrameBuilder.Shade, 48f);
        o.GetComponent<UIImage>()!.RaycastTarget = false;
        UI.Text(o.Transform, "Text", text, UILayout.Fill(12f), 44f, FrameBuilder.Accent);
        var anim = o.AddComponent<Animator>();
        anim.AddState(AnimationClip.ScaleBob("Hint", 1.4f, 0.04f));
        anim.DefaultState = "Hint";
        o.SetActive(false);
        return o;
    }
}
