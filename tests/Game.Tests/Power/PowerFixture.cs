/*
 * Builds a small circuit board in a headless world and gives the power tests short ways to reach
 * it and act on it. The constructor stores the options, writes a save file if one is given and
 * then starts the game; Launch passes Build to the host as the scene. Build makes the frame,
 * camera, grid, sockets and manager, adds what the options ask for and fills the fields for the
 * floor, branch, shop and bin. The controller properties read the static instances at each use,
 * and the socket properties depend on the order in which Build lists the sockets.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using Engine;
using Game.Circuit;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Power;

/// <summary>
/// A small board of its own: the frame, a camera looking straight down, a floor, the six-cell
/// grid, a battery socket whose wire is a 3 × 3 square (length 12) starting inside it, a
/// transformer socket in the middle of the top side, a lamp socket in the middle of the right
/// side, an empty socket on the left side, an optional junction branch, two zones and a shop.
/// </summary>
public sealed class PowerFixture : GameFixture
{
    /// <summary>
    /// Sockets and zones are on by default, the rest is off. Without Sockets the manager gets an
    /// empty list, so the socket properties and Wire have nothing to return, and Junction has no
    /// effect because the branch is built along with the sockets.
    /// </summary>
    public sealed class Options
    {
        public bool Junction;
        public bool Sockets = true;
        public bool Shop;
        public bool Zones = true;
        public bool Bin;
        public Action<SettingsStore>? Stored;
        public string? SaveFile;
    }

    /// <summary>
    /// Side of the square wire: 4 × 3 = 12 for the whole loop.
    /// </summary>
    public const float Side = 3f;
    public const float WireY = 0.1f;
    public static readonly Vector3 CameraPosition = new(1.5f, 30f, 0f);
    public static readonly Vector3 GridPosition = new(1.5f, 0f, -6f);

    public readonly Options Opt;

    public PowerFixture(Options? options = null)
        : base("cs-power-", options?.Stored)
    {
        // The order matters: Build reads Opt, and the save file has to be on disk before the game
        // starts and looks for it.
        Opt = options ?? new Options();
        if (Opt.SaveFile is not null) File.WriteAllText(SavePath, Opt.SaveFile);
        FirstStart();
    }

    public string SavePath => Path.Combine(DataDir, CircuitSaveFile.FileName);

    /// <summary>The board alone, like launching the program.</summary>
    protected override HeadlessHost Launch() => HeadlessHost.WithScene(Build, LaunchOptions);

    /// <summary>The SDK is ready after the first frame.</summary>
    protected override void AfterLaunch() => Host.Step(2);

    public QX_GridController Grid => QX_GridController.Instance;
    public QX_CircuitManager Manager => QX_CircuitManager.Instance;
    public QX_TutorialController Tutorial => QX_TutorialController.Instance;
    public IncomeRateCalculator Income => IncomeRateCalculator.Instance;
    public GameController Gc => GameController.Instance;
    public UIController Ui => UIController.Instance;
    /// <summary>
    /// The indices follow the order in which Build adds the sockets; change both together.
    /// </summary>
    public QX_Slot BatterySocket => Manager.slots[0];
    public QX_Slot TransformerSocket => Manager.slots[1];
    public QX_Slot LampSocket => Manager.slots[2];
    public QX_Slot EmptySocket => Manager.slots[3];
    public QX_ElectricPath Wire => BatterySocket.electricPath!;
    /// <summary>
    /// Stays null unless both Junction and Sockets are on.
    /// </summary>
    public QX_ElectricPath? Branch;
    public SceneObject Floor = null!;
    /// <summary>
    /// Holds battery, lamp and transformer in that order, or nothing when the Shop option is off.
    /// </summary>
    public List<QX_BuyButton> Shop = new();
    public QX_Bin? Bin;
    public int Money { get => Gc.currentMoney; set => Gc.currentMoney = value; }

    public QX_GridSlot Cell(int i) => Grid.gridSlots[i].Object.GetComponent<QX_GridSlot>()!;
    public IReadOnlyList<QX_Part> Parts => World.Components<QX_Part>();
    public IReadOnlyList<QX_ElectricShot> Shots => World.Components<QX_ElectricShot>();

    /// <summary>A new part put straight into a socket, docked as the player's release would dock it.</summary>
    public QX_Part Dock(QX_Slot slot, QX_PartType type, int level = 1)
    {
        var part = Grid.AddPart(type, level, false)!.GetComponent<QX_Part>()!;
        // Detaches the part from where AddPart placed it and keeps its world position, so the next
        // line can put it on the socket in world coordinates.
        part.Transform.SetParent(null, true);
        part.Transform.Position = slot.Transform.Position;
        // Kept equal to the new position, so the part counts as resting at the socket and not at
        // the place it came from.
        part.dockedPosition = part.Transform.Position;
        // The socket's volume reports it on the next physics step; the docking check takes it then.
        Host.StepUntil(() => slot.slottedPart == part, 10);
        // Stops here with the socket's name if the part was not taken within ten frames, so a test
        // does not go on to fail later for a less clear reason.
        if (slot.slottedPart != part) throw new InvalidOperationException($"{slot.Name} did not take the {type}.");
        return part;
    }

    /// <summary>Press and release on a world point.</summary>
    public void Click(Vector3 world)
    {
        var p = Screen(world);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>
    /// This point is on the 40 × 40 floor but outside the wire's square, and clear of the sockets,
    /// cells, junction and bin.
    /// </summary>
    public void ClickFloor() => Click(new Vector3(-4f, 0f, 4f));

    // ---- the scene --------------------------------------------------------------------------

    private void Build(Scene scene)
    {
        // Built first because the shop buttons further down are placed on its canvas.
        var frame = FrameBuilder.Build(new FrameOptions { Title = "POWER", ShowStartPanel = false });

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = CameraPosition;
        camObj.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        camObj.AddComponent<Camera>().FieldOfView = 50f;
        camObj.AddComponent<QX_Camera>();

        var tutObj = new SceneObject("Tutorial");
        var tut = tutObj.AddComponent<QX_TutorialController>();
        tut.tutBlocks = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            tut.tutBlocks[i] = new SceneObject("Prompt" + i, tutObj.Transform);
            // All prompts start hidden, so one that a test finds active has been switched on by
            // the game.
            tut.tutBlocks[i].SetActive(false);
        }

        Floor = new SceneObject("Floor") { Tag = "Floor" };
        // The box is 0.4 thick and centred at −0.2, which puts the floor's surface at height 0,
        // just below the wire at 0.1.
        Floor.Transform.Position = new Vector3(0f, -0.2f, 0f);
        var floorBox = Floor.AddComponent<BoxCollider>();
        floorBox.Size = new Vector3(40f, 0.4f, 40f);

        var art = new CircuitArt();
        var gridObj = new SceneObject("Grid");
        gridObj.Transform.Position = GridPosition;
        var grid = gridObj.AddComponent<QX_GridController>();
        grid.batteryObject = CircuitParts.Battery(art);
        grid.lampObject = CircuitParts.Lamp(art);
        grid.transformerObject = CircuitParts.Transformer(art);
        var cells = new Transform[QX_GridController.maxSlots];
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = new SceneObject("Cell" + i, gridObj.Transform) { Layer = Layers.IgnorePointer };
            // Three columns 2.3 apart and rows 2.4 apart. i / 3 is an integer division that gives
            // the row: cell 4 has column 4 % 3 − 1 = 0 and row 1, so it sits at (0, 0, −1.2) from
            // the grid's centre.
            cell.Transform.LocalPosition = new Vector3((i % 3 - 1) * 2.3f, 0f, (0.5f - i / 3) * 2.4f);
            var v = cell.AddComponent<BoxCollider>();
            v.IsTrigger = true;
            // The volume reaches from −0.5 to 3.5, so it covers a part at floor level as well as
            // one lifted above it. At 0.6 wide it stays well apart from its neighbours 2.3 away.
            v.Center = new Vector3(0f, 1.5f, 0f);
            v.Size = new Vector3(0.6f, 4f, 0.6f);
            cell.AddComponent<QX_GridSlot>();
            cells[i] = cell.Transform;
        }
        grid.gridSlots = cells;

        new SceneObject("IncomeRate").AddComponent<IncomeRateCalculator>();

        var slots = new List<QX_Slot>();
        if (Opt.Sockets)
        {
            var battery = Socket("BatterySocket", new Vector3(0f, 0f, 0f));
            var transformer = Socket("TransformerSocket", new Vector3(Side / 2f, 0f, Side));
            var lamp = Socket("LampSocket", new Vector3(Side, 0f, Side / 2f));
            var empty = Socket("EmptySocket", new Vector3(0f, 0f, Side / 2f));
            // The links run one way, from battery to transformer to lamp. The empty socket gets
            // neither a link nor a wire, which the tests use for a battery without a path.
            battery.connectedSlots = [transformer];
            transformer.connectedSlots = [lamp];
            battery.electricPath = MakeWire(battery.Transform, "Wire", ElectricPathPoints(), QX_ElectricPath.ElectricPathType.Emitter);
            // BatterySocket, TransformerSocket, LampSocket and EmptySocket read this list by
            // index, so the order must stay.
            slots.AddRange([battery, transformer, lamp, empty]);
            if (Opt.Junction)
            {
                // A branch leaving the top right corner outwards: (3,3) → (5,3) → (5,5) → (3,5), back to (3,3).
                var j = new SceneObject("Junction");
                j.Transform.Position = new Vector3(Side, 0f, Side);
                var v = j.AddComponent<BoxCollider>();
                v.IsTrigger = true;
                // Reaches from −0.5 to 1.5 in height and 0.4 to each side, so the corner of the
                // main wire at height 0.1 lies inside it.
                v.Center = new Vector3(0f, 0.5f, 0f);
                v.Size = new Vector3(0.8f, 2f, 0.8f);
                Branch = MakeWire(j.Transform, "Branch",
                    [new(Side, WireY, Side), new(Side + 2f, WireY, Side), new(Side + 2f, WireY, Side + 2f), new(Side, WireY, Side + 2f)],
                    QX_ElectricPath.ElectricPathType.Junction, onSelf: j);
                // Needs the battery's wire, so the branch has to be built after it.
                Branch.allowedPaths.Add(battery.electricPath);
                var anim = j.AddComponent<Animator>();
                anim.AddState(AnimationClip.ScaleBob(QX_ElectricPath.JunctionBobState, 0.3f, 0.1f, loop: false));
                Branch.junctionAnim = anim;
            }
        }

        var managerObj = new SceneObject("CircuitManager");
        var manager = managerObj.AddComponent<QX_CircuitManager>();
        // The manager comes after the sockets so that it can be given the finished list.
        manager.slots = slots;
        if (Opt.Zones) manager.zones = [Zone("Zone1", 500), Zone("Zone2", 2000)];

        if (Opt.Shop)
        {
            Shop.Add(Button(frame.Canvas, QX_PartType.Battery, 100, -300));
            Shop.Add(Button(frame.Canvas, QX_PartType.Lamp, 150, 0));
            Shop.Add(Button(frame.Canvas, QX_PartType.Transformer, 1500, 300));
        }
        if (Opt.Bin)
        {
            var binObj = new SceneObject("Bin");
            // To the left of the grid: the bin's volume ends at x = −3.25, while the leftmost
            // cells are centred at 1.5 − 2.3 = −0.8.
            binObj.Transform.Position = new Vector3(-4f, 0f, -6f);
            var v = binObj.AddComponent<BoxCollider>();
            v.IsTrigger = true;
            v.Center = new Vector3(0f, 1.5f, 0f);
            v.Size = new Vector3(1.5f, 4f, 1.5f);
            Bin = binObj.AddComponent<QX_Bin>();
            var fx = new SceneObject("IncomeFX", binObj.Transform);
            Bin.incomeFX = fx;
            Bin.incomeFXTxt = fx.AddComponent<TextMesh>();
        }
    }

    /// <summary>
    /// The corners in travel order, starting at the battery. The side from the last corner back to
    /// the first is not listed but belongs to the loop and to its length of 12.
    /// </summary>
    private static Vector3[] ElectricPathPoints() =>
        [new(0f, WireY, 0f), new(0f, WireY, Side), new(Side, WireY, Side), new(Side, WireY, 0f)];

    private static QX_Slot Socket(string name, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = Layers.IgnorePointer };
        o.Transform.Position = at;
        var v = o.AddComponent<BoxCollider>();
        v.IsTrigger = true;
        v.Center = new Vector3(0f, 1.5f, 0f);
        v.Size = new Vector3(1f, 4f, 1f);
        var slot = o.AddComponent<QX_Slot>();
        var spark = new SceneObject("Spark", o.Transform).AddComponent<ParticleEffect>();
        // Keeps the spark still until something plays it; it then gives a single burst of five
        // particles.
        spark.PlayOnAwake = false;
        spark.Loop = false;
        spark.BurstCount = 5;
        spark.MaxParticles = 5;
        slot.onSlotFX = spark;
        return slot;
    }

    /// <summary>
    /// With onSelf the path is added to that object, and name and parent are not used. The junction
    /// needs this so that its path sits beside its trigger volume and animator.
    /// </summary>
    private static QX_ElectricPath MakeWire(Transform parent, string name, Vector3[] points, QX_ElectricPath.ElectricPathType type, SceneObject? onSelf = null)
    {
        var wire = onSelf ?? new SceneObject(name, parent);
        var path = wire.AddComponent<QX_ElectricPath>();
        path.type = type;
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject("Waypoint" + i, wire.Transform);
            // Set as a world position after parenting, so the points mean the same under a parent
            // away from the origin, such as the junction at (3, 0, 3).
            w.Transform.Position = points[i];
            path.waypoints.Add(w.Transform);
        }
        path.objectTemplate = PulseTemplate();
        return path;
    }

    /// <summary>The pulse colour of each power level, 1 to 10: the small board uses the game's own pulse.</summary>
    public static readonly Color[] LevelColors =
    [
        Color.FromHex("#7ED957"), Color.FromHex("#2EC4B6"), Color.FromHex("#3FA9F5"), Color.FromHex("#4361EE"),
        Color.FromHex("#8E44DD"), Color.FromHex("#D17DFF"), Color.FromHex("#F15BB5"), Color.FromHex("#EF233C"),
        Color.FromHex("#FF8C42"), Color.FromHex("#FFD60A"),
    ];

    private static SceneObject PulseTemplate() => CircuitBoard.PulseTemplate();

    private static QX_Zone Zone(string name, int cost)
    {
        var o = new SceneObject(name);
        var zone = o.AddComponent<QX_Zone>();
        zone.cost = cost;
        zone.lockedPanel = new SceneObject("Locked", o.Transform);
        zone.unlockedPanel = new SceneObject("Unlocked", o.Transform);
        // The price and the button background sit on the locked panel, so hiding that panel hides
        // them too.
        zone.priceTxt = zone.lockedPanel.AddComponent<TextMesh>();
        zone.unlockBtnBg = zone.lockedPanel.AddComponent<SpriteRenderer>();
        // Green and grey differ clearly, so a test can tell from the background which state the
        // zone is showing.
        zone.canUnlockClr = new Color(0f, 1f, 0f);
        zone.lockClr = new Color(0.5f, 0.5f, 0.5f);
        return zone;
    }

    private static QX_BuyButton Button(Canvas canvas, QX_PartType type, int cost, float x)
    {
        // At 260 wide, buttons placed at −300, 0 and 300 leave gaps of 40 and do not overlap. No
        // click handler is passed; QX_BuyButton gets the button itself instead.
        var b = UI.Button(canvas.Transform, "Buy" + type, "", UILayout.Bottom(x, 120f, 260f, 160f), Color.White, null);
        var buy = b.Owner.AddComponent<QX_BuyButton>();
        buy.type = type;
        buy.button = b;
        buy.cost = cost;
        buy.costTxt = UI.Text(b.Transform, "Cost", "", UILayout.Fill(), 48f, Color.Black);
        return buy;
    }
}
