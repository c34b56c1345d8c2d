using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Whole numbers under text keys, kept across runs in "settings.json" of the data folder.
/// Changes are written atomically by the end of the frame that made them.
/// A corrupt file is set aside as "settings.json.bad" and play goes on with defaults.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly List<string> order = new();
    private readonly DataFolder? folder;
    private readonly Logger log;

    public bool Dirty { get; private set; }

    internal SettingsStore(DataFolder? folder, Logger log)
    {
        this.folder = folder;
        this.log = log;
        Load();
    }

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

    /// <summary>Writes now if anything changed. Returns false when the write failed (the old file stays).</summary>
    public bool Save()
    {
        if (!Dirty) return true;
        if (folder is null) { Dirty = false; return true; }
        var buffer = new System.IO.MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var k in order) w.WriteNumber(k, values[k]);
            w.WriteEndObject();
        }
        var ok = folder.Write(FileName, System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        if (ok) Dirty = false;
        return ok;
    }

    private void Load()
    {
        if (folder is null) return;
        var text = folder.Read(FileName);
        if (text is null) return;
        try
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
            foreach (var (k, v) in loaded)
            {
                if (!values.ContainsKey(k)) order.Add(k);
                values[k] = v;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            log.Error($"{FileName} is corrupt ({e.Message}); set aside as {FileName}.bad, using defaults.");
            folder.SetAside(FileName);
            values.Clear();
            order.Clear();
        }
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
