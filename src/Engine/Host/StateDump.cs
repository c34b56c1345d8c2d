using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Snapshot of every scene object as JSON: build index, frame, time, and per object its id,
/// name, path, tag, active flag, world and screen position and each component's public
/// fields that are numbers, bools, strings or enums (references as the referenced object's id).
/// </summary>
public static class StateDump
{
    private static readonly Dictionary<Type, FieldInfo[]> fields = new();

    public static string Write(World world)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("buildIndex", world.Scenes.ActiveBuildIndex);
            w.WriteNumber("frame", world.Time.FrameCount);
            w.WriteNumber("time", Math.Round(world.Time.GameTimeExact, 6));
            w.WriteStartArray("objects");
            var objs = new List<SceneObject>();
            world.Scenes.Active.CollectObjects(objs);
            world.Scenes.Persistent.CollectObjects(objs);
            var cam = Camera.Main;
            foreach (var o in objs) WriteObject(w, cam, o);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter w, Camera? mainCamera, SceneObject o)
    {
        w.WriteStartObject();
        w.WriteNumber("id", o.InstanceId);
        w.WriteString("name", o.Name);
        w.WriteString("path", o.Path);
        w.WriteString("tag", o.Tag);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        var p = o.Transform.Position;
        WriteVector(w, "position", p.X, p.Y, p.Z);
        if (mainCamera is not null) { var sp = mainCamera.WorldToScreenPoint(p); WriteVector(w, "screen", sp.X, sp.Y, sp.Z); }
        else w.WriteNull("screen");
        w.WriteStartArray("components");
        foreach (var c in o.components)
        {
            if (c.destroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteStartObject("fields");
            if (c is Behaviour b) w.WriteBoolean("enabled", b.Enabled);
            foreach (var f in FieldsOf(c.GetType())) WriteField(w, f.Name, f.GetValue(c));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, float x, float y, float z)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Finite(x));
        w.WriteNumberValue(Finite(y));
        w.WriteNumberValue(Finite(z));
        w.WriteEndArray();
    }

    private static double Finite(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0;

    private static void WriteField(Utf8JsonWriter w, string name, object? v)
    {
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case string s: w.WriteString(name, s); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            case float f: w.WriteNumber(name, Finite(f)); break;
            case double d: w.WriteNumber(name, double.IsFinite(d) ? d : 0); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case short or byte or sbyte or ushort or uint: w.WriteNumber(name, Convert.ToInt64(v)); break;
            case SceneObject o: w.WriteNumber(name, o.InstanceId); break;
            case Transform t: w.WriteNumber(name, t.Object.InstanceId); break;
            case Component c: if (c.owner is { } owner) w.WriteNumber(name, owner.InstanceId); else w.WriteNull(name); break;
        }
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (fields)
        {
            if (fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var ft = fi.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string) || typeof(Component).IsAssignableFrom(ft)
                    || ft == typeof(SceneObject) || ft == typeof(Transform))
                    list.Add(fi);
            }
            f = list.ToArray();
            fields[t] = f;
            return f;
        }
    }
}
