using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using Engine;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// The board's scene controller. It restores the saved board when the scene starts, saves the
/// board and the player's progress on pause, focus loss and quit (and after merges and zone
/// unlocks), and owns the four events that tie the board together. The file itself is
/// <see cref="CircuitSaveFile"/>'s; the view is framed for the unlocked zones by the
/// <see cref="CircuitFraming"/> beside it. While anything changed, the board is also saved
/// every <see cref="PeriodicSaveSeconds"/> of play, so a crash or a kill loses little.
/// </summary>
public sealed class QX_CircuitManager : Behaviour
{
    public const float PeriodicSaveSeconds = 30f;

    /// <summary>The running world's QX_CircuitManager.</summary>
    public static QX_CircuitManager Instance => World.Current.Controllers.Get<QX_CircuitManager>();

    public QX_Zone[] zones = [];
    public GameEvent OnSlotUpdated = new(nameof(OnSlotUpdated));
    public int zonesUnlocked = 1;
    public GameEvent OnScreenUpdated = new(nameof(OnScreenUpdated));
    public GameEvent OnZoneUpdated = new(nameof(OnZoneUpdated));
    public GameEvent OnBoosted = new(nameof(OnBoosted));
    // Save/Load Options
    public SceneObject[] parts = [];
    public List<QX_Slot> slots = new();
    private CircuitFraming framing = null!;
    private CircuitSaveFile saveFile = null!;
    private float sinceSave;
    private bool boardRead;
    private readonly QX_SceneData gathered = new();
    private readonly List<QX_PartData> gatheredEntries = new();

    /// <summary>The most recently started camera move, while it runs.</summary>
    public bool IsFraming => framing.IsFraming;

    /// <summary>Needs the grid controller to exist already (the framing records where it starts).</summary>
    public override void OnCreate()
    {
        World.Controllers.Register(this);
        saveFile = new CircuitSaveFile(World.Files, World.Log);
        framing = GetComponent<CircuitFraming>() ?? Owner.AddComponent<CircuitFraming>();
    }

    public override void OnStart() => CheckSaveData();

    public override void OnUpdate()
    {
        sinceSave += World.Time.UnscaledDeltaTime;
        if (sinceSave + CircuitTuning.TimeTolerance >= PeriodicSaveSeconds && saveFile.CanSave)
        {
            sinceSave = 0f;
            SaveBoard(onlyIfChanged: true, force: false);
            GameController.Instance.SaveGameData();
        }
        if (!World.DevKeys) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.M)) SaveGame();
        if (input.GetKeyDown(Key.K)) CheckSaveData();
        if (input.GetKeyDown(Key.F5)) ClearData();
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused) SaveGame();
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) SaveGame();
    }

    /// <summary>The last save of the run tries at once, even while a failing folder waits for its retry.</summary>
    public override void OnApplicationQuit()
    {
        SaveBoard(onlyIfChanged: false, force: true);
        GameController.Instance.SaveGameData();
    }

    /// <summary>Writes the board file, then the player's progress.</summary>
    public void SaveGame()
    {
        SaveAllParts();
        GameController.Instance.SaveGameData();
    }

    /// <summary>
    /// Restores the board from the save file if there is one; the drag prompt is offered in every
    /// case. The board is saved only once this has run.
    /// </summary>
    public void CheckSaveData()
    {
        World.Log.Info(saveFile.PathText);
        if (saveFile.Exists && RetrieveParts(saveFile.PathText))
        {
            UnlockZonesAfterLoad();
            UpdateScreen();
        }
        boardRead = true;
        QX_TutorialController.Instance.onDragTutStarted.Invoke(true);
    }

    public void UpdateCircuit() => OnSlotUpdated.Invoke();

    /// <summary>One more zone bought: save, widen the view, reprice the shop.</summary>
    public void UpdateZone()
    {
        zonesUnlocked++;
        SaveGame();
        UpdateScreen();
        OnZoneUpdated.Invoke();
    }

    public void UnlockZonesAfterLoad()
    {
        for (int i = 0; i < zonesUnlocked - 1 && i < zones.Length; i++)
        {
            zones[i].UnlockZone();
            World.Log.Info("Zone unlocked index is " + i.ToString(CultureInfo.InvariantCulture));
        }
        OnZoneUpdated.Invoke();
    }

    /// <summary>Moves camera and grid to the framing of the current number of unlocked zones (none for one zone).</summary>
    public void UpdateScreen() => framing.Frame(zonesUnlocked);

    // ---- save file --------------------------------------------------------------------------

    /// <summary>Gathers every part on the board with the money and the zones and writes the save file.</summary>
    public void SaveAllParts() => SaveBoard(onlyIfChanged: false, force: false);

    private void SaveBoard(bool onlyIfChanged, bool force)
    {
        sinceSave = 0f;
        // Before the stored board is on the scene (a quit or a pause in the load window), what
        // would be gathered is the empty start-up board.
        if (!boardRead)
        {
            World.Log.Warning("The board was not saved: the stored one has not been loaded yet");
            return;
        }
        // The gathered board and its entries are reused from save to save (the file only reads them).
        var data = gathered;
        data.partData.Clear();
        var all = World.Components<QX_Part>();
        for (int i = 0; i < all.Count; i++)
        {
            var part = all[i];
            if (!IsOnBoard(part)) continue;
            var t = part.Transform;
            if (gatheredEntries.Count == data.partData.Count) gatheredEntries.Add(new QX_PartData());
            var entry = gatheredEntries[data.partData.Count];
            entry.position = new SavedVector3(t.Position);
            entry.rotation = new SavedQuaternion(t.Rotation);
            entry.scale = new SavedVector3(t.LocalScale);
            entry.parent = t.Parent;
            entry.partComponent = part;
            entry.partLevel = part.partLevel;
            entry.partTypeIndex = (int)part.type;
            entry.slotted = part.attachedCircuitSlot.IsAlive();
            entry.slotIndex = entry.slotted ? slots.IndexOf(part.attachedCircuitSlot!) : 0;
            data.partData.Add(entry);
        }
        data.income = GameController.Instance.currentMoney;
        data.unlockedZones = zonesUnlocked;
        saveFile.Write(data, onlyIfChanged, force);
    }

    /// <summary>A live part that is still on the board (a merged-away or removed one goes at the end of the frame).</summary>
    private static bool IsOnBoard(QX_Part part) => part.IsAlive() && !part.IsLeaving;

    /// <summary>
    /// Replaces the board by the one stored at <paramref name="path"/>. False when the file could not be
    /// used: an unreadable one is set aside and the board is left as it is.
    /// </summary>
    public bool RetrieveParts(string path)
    {
        var data = saveFile.Read(Path.GetFileName(path));
        if (data is null) return false;

        ClearBoard();
        World.Log.Info("Data Entries loaded: " + data.partData.Count.ToString(CultureInfo.InvariantCulture));
        var plan = saveFile.Plan(data, slots.Count, zones.Length, MaxLevelOf, i => slots[i].IsAlive());
        int skipped = data.partData.Count - plan.Steps.Count;
        foreach (var step in plan.Steps)
        {
            var entry = data.partData[step.Entry];
            var obj = QX_GridController.Instance.AddPart((QX_PartType)entry.partTypeIndex, entry.partLevel, false);
            if (obj is null)
            {
                World.Log.Warning($"Save entry {step.Entry}: the storage grid is full; the part is not restored");
                skipped++;
                continue;
            }
            if (step.Socket < 0) continue;
            var part = obj.GetComponent<QX_Part>()!;
            part.DockToSlot(slots[step.Socket].Transform, true);
            part.attachedCircuitSlot!.SlotPart(part);
            part.SetLampOrientation(true);
            part.Transform.LocalPosition = Vector3.Zero;
            part.Transform.LocalEulerAngles = Vector3.Zero;
        }
        // The next save drops what was skipped; the file as it was stays at hand.
        if (skipped > 0) saveFile.KeepSkipped();
        GameController.Instance.currentMoney = plan.Money;
        zonesUnlocked = plan.ZonesUnlocked;
        UIController.Instance.UpdateLevelStats();
        World.Log.Info("Data Loaded");
        return true;
    }

    private static int MaxLevelOf(QX_PartType type)
    {
        var grid = QX_GridController.Instance;
        var template = type switch
        {
            QX_PartType.Lamp => grid.lampObject,
            QX_PartType.Transformer => grid.transformerObject,
            _ => grid.batteryObject,
        };
        return template.GetComponent<QX_Part>()?.maxLevel ?? 10;
    }

    /// <summary>
    /// Removes every part before a load. Destroyed colliders leave their cells and sockets without
    /// an exit report, so the cells are emptied here and the battery wires stopped.
    /// </summary>
    private void ClearBoard()
    {
        var all = World.Components<QX_Part>();
        var removed = new List<QX_Part>(all.Count);
        for (int i = 0; i < all.Count; i++)
            if (IsOnBoard(all[i])) removed.Add(all[i]);
        foreach (var part in removed)
        {
            var cell = part.attachedGridSlot;
            part.RemovePart();
            if (cell.IsAlive() && cell!.slottedPart == part)
            {
                cell.slottedPart = null;
                cell.UpdateSlot();
            }
        }
        foreach (var slot in slots)
            if (slot.IsAlive() && slot.electricPath.IsAlive()) slot.electricPath!.ToggleElectricity(false);
    }

    /// <summary>Deletes the save file and every stored key; the board on screen stays until the next save.</summary>
    public void ClearData()
    {
        saveFile.Delete();
        World.Settings.DeleteAll();
        World.Log.Info("Data Cleared");
    }
}
