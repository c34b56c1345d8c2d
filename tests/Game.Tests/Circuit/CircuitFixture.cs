using System;
using System.Numerics;
using Engine;
using Game.Circuit;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Tests.Circuit;

/// <summary>The real circuit build, started from its loader with a data folder of its own, driven by scripted pointer input.</summary>
public sealed class CircuitFixture : GameFixture
{
    public CircuitFixture(Action<SettingsStore>? stored = null)
        : base("cs-circuit-", stored) => FirstStart();

    /// <summary>Launches the game: the loader forwards to the board, whose first frames settle the start-up part.</summary>
    protected override HeadlessHost Launch()
    {
        var host = new HeadlessHost(GameBuilds.CircuitBuild(), LaunchOptions);
        host.Load(0);
        return host;
    }

    protected override void AfterLaunch() => Settle();

    /// <summary>Steps until the board is the active scene and its start-up battery lies in cell 0.</summary>
    public void Settle()
    {
        if (!Host.StepUntil(() => World.Scenes.ActiveBuildIndex == 1 && QX_GridController.Instance?.addedParts.Count > 0
                && Cell(0).slotted, 30))
            throw new InvalidOperationException("The circuit board did not start.");
    }

    public QX_GridController Grid => QX_GridController.Instance;
    public QX_CircuitManager Manager => QX_CircuitManager.Instance;
    public QX_TutorialController Tutorial => QX_TutorialController.Instance;
    public GameController Gc => GameController.Instance;
    public QX_GridSlot Cell(int i) => Grid.gridSlots[i].Object.GetComponent<QX_GridSlot>()!;
    public QX_Slot BatterySocket => Manager.slots[0];
    public QX_Slot TransformerSocket => Manager.slots[1];
    public QX_Slot LampSocketA => Manager.slots[2];
    public QX_Slot LampSocketB => Manager.slots[3];

    /// <summary>A new part in the first free cell, once that cell has taken it.</summary>
    public QX_Part Add(QX_PartType type, int level = 1)
    {
        var part = Grid.AddPart(type, level, false)!.GetComponent<QX_Part>()!;
        Host.Step(2);
        return part;
    }

    /// <summary>
    /// Where the pointer must be for the held part to reach <paramref name="target"/> in x and z:
    /// on the drag plane (the grab depth) at the target minus the grab offset.
    /// </summary>
    public static Vector2 PointerFor(GrabObjectToMove grab, Vector3 target)
    {
        var cam = Camera.Main!.Transform;
        var f = cam.Forward;
        var c = cam.Position;
        float x = target.X - grab.mOffset.X, z = target.Z - grab.mOffset.Z;
        float y = c.Y + (grab.mZCoord - f.X * (x - c.X) - f.Z * (z - c.Z)) / f.Y;
        return Screen(new Vector3(x, y, z));
    }

    /// <summary>Presses on the part, moves it over <paramref name="frames"/> frames to above <paramref name="target"/>, and releases unless told not to.</summary>
    public void Drag(QX_Part part, Vector3 target, int frames = 10, bool release = true, Vector2 grabOffset = default)
    {
        var from = Screen(part.Transform.Position) + grabOffset;
        Host.PointerDown(from.X, from.Y);
        Host.Step();
        if (!part.movement!.isDragged) throw new InvalidOperationException($"The press at {from} did not grab {part.Name}.");
        var to = PointerFor(part.movement, target);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Host.PointerMove(p.X, p.Y);
            Host.Step();
        }
        if (release) Release(to);
    }

    public void Release(Vector2 at)
    {
        Host.PointerUp(at.X, at.Y);
        Host.Step();
    }

    public QX_Slot Socket(string name) => Manager.slots.Find(s => s.Name == name)
        ?? throw new InvalidOperationException($"No socket {name}.");

    public System.Collections.Generic.List<QX_BuyButton> Shop
    {
        get
        {
            var list = new System.Collections.Generic.List<QX_BuyButton>();
            World.FindObjectsOfType(list);
            return list;
        }
    }

    public QX_BuyButton Buy(QX_PartType type) => Shop.Find(b => b.type == type)!;

    /// <summary>Press and release on a world point, as a player's tap.</summary>
    public void TapWorld(Vector3 world)
    {
        var p = Screen(world);
        Host.Tap(p.X, p.Y);
    }

    /// <summary>The press target of a zone's unlock button.</summary>
    public Vector3 UnlockButton(int zone) => Manager.zones[zone].unlockBtnBg!.Transform.Position;
}
