using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Whole numbers under text keys, kept across runs in "settings.json" of the data folder.
/// Changes are written atomically by the end of the frame that made them, keeping backups.
/// A corrupt file is set aside as "settings.json.bad" and the newest good backup is used, or the
/// defaults when there is none. While the folder cannot be written, writes wait 10 s between tries.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly SavedFile? file;

    public bool Dirty { get; private set; }

    internal SettingsStore(DataFolder? folder)
    {
        if (folder is null) return;
        file = new SavedFile(folder, FileName, Problem);
        Load();
    }

    /// <summary>The file with its backups, when there is a data folder.</summary>
    public SavedFile? File => file;

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old))
        {
            if (old == value) return;
        }
        else order.Add(key);
        values[key] = value;
        Dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (!values.Remove(key)) return;
        order.Remove(key);
        Dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        order.Clear();
        Dirty = true;
    }

    public IReadOnlyList<string> Keys => order;

    /// <summary>
    /// Writes now if anything changed. Returns false when the write failed or waits for its
    /// retry time (the old file stays); <paramref name="force"/> tries at once (the quit).
    /// </summary>
    public bool Save(bool force = false)
    {
        if (!Dirty) return true;
        if (file is null) { Dirty = false; return true; }
        if (!force && file.WaitingToRetry) return false; // nothing built while the folder keeps failing
        var buffer = new System.IO.MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in order) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
        }
        bool ok = file.Save(System.Text.Encoding.UTF8.GetString(buffer.ToArray()), force) == SaveOutcome.Saved;
        if (ok) Dirty = false;
        return ok;
    }

    private void Load()
    {
        var text = file!.Load();
        if (text is null) return;
        foreach (var (k, v) in Parse(text))
        {
            if (!values.ContainsKey(k)) order.Add(k);
            values[k] = v;
        }
    }

    /// <summary>Null when the text is a JSON object of whole numbers, else what is wrong with it.</summary>
    public static string? Problem(string text)
    {
        try
        {
            Parse(text);
            return null;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return e.Message;
        }
    }

    private static List<(string, int)> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
        var loaded = new List<(string, int)>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                throw new FormatException($"'{p.Name}' is not a whole number");
            loaded.Add((p.Name, v));
        }
        return loaded;
    }
}

/// <summary>Shortcuts to the current world's settings store.</summary>
public static class Settings
{
    private static SettingsStore S => World.Current.Settings;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static bool Save() => S.Save();
}
