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
/// <see cref="QX_SceneData"/>, reads one back, and turns a read file into a load plan (which
/// entries go to which socket or to the grid, the money and the zones, every out-of-range value
/// brought into range and logged). It knows no scene: the circuit manager gathers the board and
/// applies the plan. The file keeps three backups; a file that is not a board (unreadable, not
/// JSON, no "partData" list or no "income", a folder) is kept as ".bad" and the newest good
/// backup is used. A stored board is never written over before <see cref="Read"/> has looked at it.
/// </summary>
public sealed class CircuitSaveFile
{
    public const string FileName = "QX_PartData.json";
    public const string SkippedSuffix = "skipped";

    private readonly DataFolder? folder;
    private readonly SavedFile? file;
    private readonly Logger log;
    private string? loadedText;
    private int? lastWritten;

    /// <summary>A world without a data folder has no save file: nothing is read and saving only warns.</summary>
    public CircuitSaveFile(DataFolder? folder, Logger log)
    {
        this.folder = folder;
        this.log = log;
        if (folder is not null) file = new SavedFile(folder, FileName, Problem);
    }

    /// <summary>The file's full path, or its bare name without a data folder.</summary>
    public string PathText => folder is null ? FileName : folder.PathOf(FileName);

    /// <summary>There is a folder to save in.</summary>
    public bool CanSave => file is not null;

    /// <summary>Something to load: the file (good or not) or one of its backups.</summary>
    public bool Exists => file is not null && (folder!.Taken(FileName) || HasBackups);

    private bool HasBackups
    {
        get
        {
            for (int n = 1; n <= SavedFile.BackupCount; n++)
                if (folder!.Taken(DataFolder.BackupName(FileName, n))) return true;
            return false;
        }
    }

    /// <summary>
    /// Writes the board, keeping the replaced file as a backup; a failed write keeps the last save
    /// and is logged once per reason. With <paramref name="onlyIfChanged"/> a board identical to the
    /// last one written is not written again; <paramref name="force"/> ignores the retry wait (the quit).
    /// </summary>
    public bool Write(QX_SceneData data, bool onlyIfChanged = false, bool force = false)
    {
        int board = Signature(data);
        if (onlyIfChanged && board == lastWritten) return true;
        // Without a folder nothing is serialized: the periodic save then costs no garbage.
        var text = file is null ? null : Json.Serialize(data);
        log.Info("Data Entries: ", data.partData.Count, CultureInfo.InvariantCulture);
        if (file is null)
        {
            log.Warning("No data folder: the board is not saved");
            return false;
        }
        switch (file.Save(text!, force))
        {
            case SaveOutcome.Saved:
                lastWritten = board;
                log.Info("Data saved");
                return true;
            case SaveOutcome.Failed:
                log.Error(file.HasPrevious ? "The board was not saved; the previous save is kept" : "The board was not saved; no previous save");
                return false;
            case SaveOutcome.NotLoaded:
                log.Warning("The board was not saved: the stored one has not been read yet");
                return false;
            default:
                return false;
        }
    }

    /// <summary>
    /// The stored board, or none when there is nothing usable. The save file itself falls back on
    /// its backups; another file of the folder is read as it is and set aside when it is not a board.
    /// </summary>
    public QX_SceneData? Read(string fileName = FileName)
    {
        if (folder is null) return null;
        string? text;
        if (fileName == FileName)
        {
            text = file!.Load();
            if (text is null && file.FoundBad)
                log.Error($"{fileName} set aside as {fileName}.bad; starting a fresh board");
        }
        else
        {
            text = folder.Read(fileName);
            if (text is not null && Problem(text) is { } problem)
            {
                log.Error($"{fileName} is not a readable board ({problem})");
                folder.SetAside(fileName);
                log.Error($"{fileName} set aside as {fileName}.bad; starting a fresh board");
                text = null;
            }
        }
        loadedText = text;
        return text is null ? null : Parse(text);
    }

    /// <summary>Keeps the file as it was loaded as "name.skipped", before a save drops the entries the load skipped.</summary>
    public void KeepSkipped()
    {
        if (file is not null && loadedText is not null) file.KeepCopy(SkippedSuffix, loadedText);
    }

    /// <summary>Deletes the file and its backups.</summary>
    public void Delete()
    {
        file?.Delete();
        lastWritten = null;
    }

    // What a load restores: positions and run-time ids do not count (a bobbing part is no change).
    private static int Signature(QX_SceneData data)
    {
        var h = new HashCode();
        h.Add(data.income);
        h.Add(data.unlockedZones);
        foreach (var e in data.partData)
        {
            h.Add(e.partTypeIndex);
            h.Add(e.partLevel);
            h.Add(e.slotted);
            h.Add(e.slotIndex);
        }
        return h.ToHashCode();
    }

    /// <summary>Null when the text is a board, else what is wrong with it.</summary>
    public static string? Problem(string text)
    {
        try
        {
            Parse(text);
            return null;
        }
        catch (JsonException e)
        {
            return "not a readable board: " + e.Message;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    // A board is a JSON object with a "partData" list and the money; "{}", a null list or a board
    // without "income" would load as an empty board or as no money, and the next save would write
    // that over the player's progress.
    private static QX_SceneData Parse(string text)
    {
        using (var doc = JsonDocument.Parse(text))
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a board: not a JSON object");
            if (!root.TryGetProperty("partData", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("not a board: no \"partData\" list");
            if (!root.TryGetProperty("income", out var income) || income.ValueKind != JsonValueKind.Number)
                throw new FormatException("not a board: no \"income\" number");
        }
        var data = Json.Deserialize<QX_SceneData>(text) ?? throw new FormatException("not a board");
        data.partData ??= new List<QX_PartData>();
        return data;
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
