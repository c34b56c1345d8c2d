using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// The board's save file "QX_PartData.json" in a data folder: writes a gathered
/// <see cref="QX_SceneData"/>, reads one back (an unreadable file is set aside and reads as none),
/// and turns a read file into a load plan (which entries go to which socket or to the grid, the
/// money and the zones, every out-of-range value brought into range and logged). It knows no
/// scene: the circuit manager gathers the board and applies the plan.
/// </summary>
public sealed class CircuitSaveFile
{
    public const string FileName = "QX_PartData.json";

    private readonly DataFolder? folder;
    private readonly Logger log;

    /// <summary>A world without a data folder has no save file: nothing is read and saving only warns.</summary>
    public CircuitSaveFile(DataFolder? folder, Logger log)
    {
        this.folder = folder;
        this.log = log;
    }

    /// <summary>The file's full path, or its bare name without a data folder.</summary>
    public string PathText => folder is null ? FileName : folder.PathOf(FileName);

    public bool Exists => folder is not null && folder.Exists(FileName);

    /// <summary>Writes the board, replacing the last save; a failed write keeps the last save.</summary>
    public bool Write(QX_SceneData data)
    {
        log.Info("Data Entries: " + data.partData.Count.ToString(CultureInfo.InvariantCulture));
        if (folder is null)
        {
            log.Warning("No data folder: the board is not saved");
            return false;
        }
        // The data folder writes a temporary file and renames it.
        if (folder.Write(FileName, Json.Serialize(data)))
        {
            log.Info("Data saved");
            return true;
        }
        log.Error("The board was not saved; the previous save is kept");
        return false;
    }

    /// <summary>
    /// The stored board, or none when there is no file or it cannot be used: a file that is not a
    /// board is set aside as "name.bad" so the next start begins a fresh board.
    /// </summary>
    public QX_SceneData? Read(string fileName = FileName)
    {
        if (folder is null) return null;
        var text = folder.Read(fileName);
        if (text is null) return null;
        QX_SceneData? data;
        try
        {
            data = Json.Deserialize<QX_SceneData>(text);
        }
        catch (JsonException e)
        {
            data = null;
            log.Error($"{fileName} is not a readable board ({e.Message})");
        }
        if (data is null)
        {
            folder.SetAside(fileName);
            log.Error($"{fileName} set aside as {fileName}.bad; starting a fresh board");
            return null;
        }
        data.partData ??= new List<QX_PartData>();
        return data;
    }

    public void Delete()
    {
        if (folder is not null && folder.Exists(FileName)) folder.Delete(FileName);
    }

    /// <summary>One part to restore: the file entry, and its socket index or -1 for the grid.</summary>
    public readonly record struct LoadStep(int Entry, int Socket);

    /// <summary>What a read file restores: the parts in load order, the money and the unlocked zones.</summary>
    public sealed record LoadPlan(List<LoadStep> Steps, int Money, int ZonesUnlocked);

    /// <summary>
    /// Slotted entries first: they pass through the grid and leave it again, so unslotted ones never
    /// run out of cells. Entries of unknown type or out-of-range level are skipped; a socket index
    /// outside the board, or a socket already taken, sends the part to the grid.
    /// </summary>
    public LoadPlan Plan(QX_SceneData data, int socketCount, int zoneCount, Func<QX_PartType, int> maxLevelOf,
        Predicate<int>? socketUsable = null)
    {
        var steps = new List<LoadStep>(data.partData.Count);
        var taken = new bool[socketCount];
        var toGrid = new List<int>();
        for (int i = 0; i < data.partData.Count; i++)
        {
            var entry = data.partData[i];
            if (entry is null || !IsValidEntry(entry, i, maxLevelOf)) continue;
            bool slotted = entry.slotted && entry.slotIndex >= 0 && entry.slotIndex < socketCount
                && (socketUsable is null || socketUsable(entry.slotIndex));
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
            steps.Add(new LoadStep(i, entry.slotIndex));
        }
        foreach (int i in toGrid) steps.Add(new LoadStep(i, -1));

        int money = GameController.ClampMoney(data.income);
        if (money != data.income) log.Warning($"Saved money {data.income} is out of range; set to {money}");
        int zones = Math.Clamp(data.unlockedZones, 1, zoneCount + 1);
        if (zones != data.unlockedZones)
            log.Warning($"Saved unlockedZones {data.unlockedZones} is out of range; set to {zones}");
        return new LoadPlan(steps, money, zones);
    }

    private bool IsValidEntry(QX_PartData entry, int index, Func<QX_PartType, int> maxLevelOf)
    {
        if (entry.partTypeIndex is < 0 or > (int)QX_PartType.Transformer)
        {
            log.Warning($"Save entry {index}: unknown partTypeIndex {entry.partTypeIndex}; skipped");
            return false;
        }
        int max = maxLevelOf((QX_PartType)entry.partTypeIndex);
        if (entry.partLevel < 1 || entry.partLevel > max)
        {
            log.Warning($"Save entry {index}: partLevel {entry.partLevel} is outside 1..{max}; skipped");
            return false;
        }
        return true;
    }
}
