using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// The board's scene controller. It restores the saved board when the scene starts, saves the
/// board and the player's progress on pause, focus loss and quit (and after merges and zone
/// unlocks), owns the four events that tie the board together, and frames the view for the
/// number of unlocked zones by moving the camera and the storage grid.
/// </summary>
public sealed class QX_CircuitManager : Behaviour
{
    public const string SaveFileName = "QX_PartData.json";
    public const float CameraMoveSeconds = 1f;
    public const float CameraRoutineSeconds = 2f;
    /// <summary>Frame times summed in single precision drift; a timer this close to its end has ended.</summary>
    public const float TimeTolerance = 1e-5f;

    /// <summary>The running world's QX_CircuitManager.</summary>
    public static QX_CircuitManager Instance => World.Current.Controllers.Get<QX_CircuitManager>();

    public QX_Zone[] zones = [];
    public GameEvent OnSlotUpdated = new();
    public int zonesUnlocked = 1;
    public GameEvent OnScreenUpdated = new();
    public GameEvent OnZoneUpdated = new();
    public GameEvent OnBoosted = new();
    // Camera Options
    private Vector3 camInitPosition;
    private Vector3 camInitEuler;
    private Camera? cam;
    // Grid Options
    private SceneObject? gridObject;
    private Vector3 gridInitPosition;
    private Vector3 gridInitScale;
    // Save/Load Options
    public SceneObject[] parts = [];
    public List<QX_Slot> slots = new();
    private Routine? lerpCamera;

    /// <summary>Framings by unlocked zones: camera position and angles, grid position and uniform scale.</summary>
    public static readonly (Vector3 Camera, Vector3 Euler, Vector3 Grid, float Scale) TwoZoneFraming =
        (new Vector3(-1f, 28.5f, -6.75f), new Vector3(80f, 0f, 0f), new Vector3(-1f, -1.25f, -9.5f), 1.2f);
    public static readonly (Vector3 Camera, Vector3 Euler, Vector3 Grid, float Scale) ThreeZoneFraming =
        (new Vector3(-5f, 39.5f, -8.7f), new Vector3(80f, 0f, 0f), new Vector3(-5f, -2.1f, -11.7f), 1.85f);

    public Vector3 CamInitPosition => camInitPosition;
    public Vector3 CamInitEuler => camInitEuler;
    public Vector3 GridInitPosition => gridInitPosition;
    public Vector3 GridInitScale => gridInitScale;
    /// <summary>The most recently started camera move, while it runs.</summary>
    public bool IsFraming => lerpCamera is { IsRunning: true };

    /// <summary>Needs the grid controller to exist already.</summary>
    public override void OnCreate()
    {
        World.Controllers.Register(this);
        cam = Camera.Main;
        if (cam is not null)
        {
            camInitPosition = cam.Transform.Position;
            camInitEuler = cam.Transform.EulerAngles;
        }
        gridObject = QX_GridController.Instance.Owner;
        gridInitPosition = gridObject.Transform.Position;
        gridInitScale = gridObject.Transform.LocalScale;
    }

    public override void OnStart() => CheckSaveData();

    public override void OnUpdate()
    {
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

    public override void OnApplicationQuit() => SaveGame();

    /// <summary>Writes the board file, then the player's progress.</summary>
    public void SaveGame()
    {
        SaveAllParts();
        GameController.Instance.SaveGameData();
    }

    /// <summary>Restores the board from the save file if there is one; the drag prompt is offered in every case.</summary>
    public void CheckSaveData()
    {
        var files = World.Files;
        World.Log.Info(files is null ? SaveFileName : files.PathOf(SaveFileName));
        if (files is not null && files.Exists(SaveFileName) && RetrieveParts(files.PathOf(SaveFileName)))
        {
            UnlockZonesAfterLoad();
            UpdateScreen();
        }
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

    // ---- framing ----------------------------------------------------------------------------

    /// <summary>Moves camera and grid to the framing of the current number of unlocked zones (none for one zone).</summary>
    public void UpdateScreen()
    {
        if (zonesUnlocked <= 1) return;
        if (zonesUnlocked == 2)
        {
            var f = TwoZoneFraming;
            lerpCamera = StartRoutine(_LerpCamera(f.Camera, f.Euler, f.Grid, new Vector3(f.Scale)));
        }
        else if (zonesUnlocked == 3)
        {
            var f = ThreeZoneFraming;
            lerpCamera = StartRoutine(_LerpCamera(f.Camera, f.Euler, f.Grid, new Vector3(f.Scale)));
        }
        else lerpCamera = StartRoutine(_LerpCamera(camInitPosition, camInitEuler, gridInitPosition, gridInitScale));
    }

    /// <summary>Blends camera and grid to the new framing over one second, holds it one more, then reports.</summary>
    private IEnumerator<Wait> _LerpCamera(Vector3 camEndPos, Vector3 camEndEuler, Vector3 gridEndPos, Vector3 gridEndScale)
    {
        var camT = cam.IsAlive() ? cam!.Transform : null;
        var gridT = gridObject.IsAlive() ? gridObject!.Transform : null;
        var camStartPos = camT?.Position ?? camEndPos;
        var camStartEuler = camT?.EulerAngles ?? camEndEuler;
        var gridStartPos = gridT?.Position ?? gridEndPos;
        var gridStartScale = gridT?.LocalScale ?? gridEndScale;
        float t = 0f;
        while (t + TimeTolerance < CameraRoutineSeconds)
        {
            t += World.Time.DeltaTime;
            float f = MathX.Clamp01(t / CameraMoveSeconds);
            if (camT is not null && camT.IsAlive())
            {
                camT.Position = MathX.Lerp(camStartPos, camEndPos, f);
                camT.EulerAngles = MathX.Lerp(camStartEuler, camEndEuler, f);
            }
            if (gridT is not null && gridT.IsAlive())
            {
                gridT.Position = MathX.Lerp(gridStartPos, gridEndPos, f);
                gridT.LocalScale = MathX.Lerp(gridStartScale, gridEndScale, f);
            }
            yield return Wait.NextFrame;
        }
        OnScreenUpdated.Invoke();
    }

    // ---- save file --------------------------------------------------------------------------

    /// <summary>Gathers every part on the board with the money and the zones and writes the save file.</summary>
    public void SaveAllParts()
    {
        var data = new QX_SceneData();
        var all = World.Components<QX_Part>();
        for (int i = 0; i < all.Count; i++)
        {
            var part = all[i];
            if (!IsOnBoard(part)) continue;
            var t = part.Transform;
            var entry = new QX_PartData
            {
                position = new SavedVector3(t.Position),
                rotation = new SavedQuaternion(t.Rotation),
                scale = new SavedVector3(t.LocalScale),
                parent = t.Parent,
                partComponent = part,
                partLevel = part.partLevel,
                partTypeIndex = (int)part.type,
            };
            if (part.attachedCircuitSlot.IsAlive())
            {
                entry.slotted = true;
                entry.slotIndex = slots.IndexOf(part.attachedCircuitSlot!);
            }
            data.partData.Add(entry);
        }
        data.income = GameController.Instance.currentMoney;
        data.unlockedZones = zonesUnlocked;
        var log = World.Log;
        log.Info("Data Entries: " + data.partData.Count.ToString(CultureInfo.InvariantCulture));
        var files = World.Files;
        if (files is null)
        {
            log.Warning("No data folder: the board is not saved");
            return;
        }
        // The data folder writes a temporary file and renames it, so a failed write keeps the last save.
        if (files.Write(SaveFileName, Json.Serialize(data))) log.Info("Data saved");
        else log.Error("The board was not saved; the previous save is kept");
    }

    /// <summary>A live part that is still on the board (a merged-away or removed one goes at the end of the frame).</summary>
    private static bool IsOnBoard(QX_Part part) => part.IsAlive() && !part.IsLeaving;

    /// <summary>
    /// Replaces the board by the one stored at <paramref name="path"/>. False when the file could not be
    /// used: an unreadable one is set aside and the board is left as it is.
    /// </summary>
    public bool RetrieveParts(string path)
    {
        var log = World.Log;
        var files = World.Files;
        var name = Path.GetFileName(path);
        if (files is null) return false;
        var text = files.Read(name);
        if (text is null) return false;
        QX_SceneData? data;
        try
        {
            data = Json.Deserialize<QX_SceneData>(text);
        }
        catch (JsonException e)
        {
            data = null;
            log.Error($"{name} is not a readable board ({e.Message})");
        }
        if (data is null)
        {
            files.SetAside(name);
            log.Error($"{name} set aside as {name}.bad; starting a fresh board");
            return false;
        }
        data.partData ??= new List<QX_PartData>();

        ClearBoard();
        log.Info("Data Entries loaded: " + data.partData.Count.ToString(CultureInfo.InvariantCulture));

        // Slotted entries first: they pass through the grid and leave it again, so unslotted ones never run out of cells.
        var taken = new bool[slots.Count];
        var toGrid = new List<int>();
        for (int i = 0; i < data.partData.Count; i++)
        {
            var entry = data.partData[i];
            if (entry is null || !IsValidEntry(entry, i)) continue;
            bool slotted = entry.slotted && entry.slotIndex >= 0 && entry.slotIndex < slots.Count && slots[entry.slotIndex].IsAlive();
            if (slotted && taken[entry.slotIndex])
            {
                log.Warning($"Save entry {i}: socket {entry.slotIndex} already holds a part; this one goes to the grid");
                slotted = false;
            }
            if (!slotted)
            {
                toGrid.Add(i);
                continue;
            }
            taken[entry.slotIndex] = true;
            var part = AddSavedPart(entry, i);
            if (part is null) continue;
            var slot = slots[entry.slotIndex];
            part.DockToSlot(slot.Transform, true);
            part.attachedCircuitSlot!.SlotPart(part);
            part.SetLampOrientation(true);
            part.Transform.LocalPosition = Vector3.Zero;
            part.Transform.LocalEulerAngles = Vector3.Zero;
        }
        foreach (int i in toGrid) AddSavedPart(data.partData[i], i);

        int money = GameController.ClampMoney(data.income);
        if (money != data.income) log.Warning($"Saved money {data.income} is out of range; set to {money}");
        GameController.Instance.currentMoney = money;
        int zonesCap = zones.Length + 1;
        zonesUnlocked = Math.Clamp(data.unlockedZones, 1, zonesCap);
        if (zonesUnlocked != data.unlockedZones)
            log.Warning($"Saved unlockedZones {data.unlockedZones} is out of range; set to {zonesUnlocked}");
        UIController.Instance.UpdateLevelStats();
        log.Info("Data Loaded");
        return true;
    }

    private QX_Part? AddSavedPart(QX_PartData entry, int index)
    {
        var obj = QX_GridController.Instance.AddPart((QX_PartType)entry.partTypeIndex, entry.partLevel, false);
        if (obj is null)
        {
            World.Log.Warning($"Save entry {index}: the storage grid is full; the part is not restored");
            return null;
        }
        return obj.GetComponent<QX_Part>();
    }

    private bool IsValidEntry(QX_PartData entry, int index)
    {
        var log = World.Log;
        if (entry.partTypeIndex is < 0 or > (int)QX_PartType.Transformer)
        {
            log.Warning($"Save entry {index}: unknown partTypeIndex {entry.partTypeIndex}; skipped");
            return false;
        }
        int max = MaxLevelOf((QX_PartType)entry.partTypeIndex);
        if (entry.partLevel < 1 || entry.partLevel > max)
        {
            log.Warning($"Save entry {index}: partLevel {entry.partLevel} is outside 1..{max}; skipped");
            return false;
        }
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
        var files = World.Files;
        if (files is not null && files.Exists(SaveFileName)) files.Delete(SaveFileName);
        World.Settings.DeleteAll();
        World.Log.Info("Data Cleared");
    }
}
