/*
 * Serialises a world to indented JSON by walking the objects of its active and persistent scenes.
 * Write opens the document and hands each object to WriteObject, which writes the transform values
 * and then goes through the components. For a component, MembersOf picks the reflected members by
 * declared type, Read fetches each value and WriteValue chooses the JSON form by runtime type. A
 * new kind of value therefore needs an entry in both IsValue and WriteValue. The member cache is
 * the one piece of state kept between dumps. Property getters run during a dump, so component code
 * executes here.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Snapshot of every scene object as JSON: build index, frame, time, and per object its id,
/// name, path, tag, active flag, world position, local scale and rotation (Euler degrees),
/// screen position and each component's public fields and readable properties that are
/// numbers, bools, strings, enums, vectors or colours (vectors, quaternions and colours as
/// arrays). Fields that reference objects are written as the referenced object's id; members
/// marked <see cref="NotInDumpAttribute"/> are left out, and a property that throws is written
/// as null.
/// </summary>
public static class StateDump
{
    /// <summary>
    /// Keyed by the component's concrete type and also used as the lock object in MembersOf.
    /// Entries are never removed, so each type is reflected over once.
    /// </summary>
    private static readonly Dictionary<Type, Member[]> members = new();

    /// <summary>
    /// One of Field and Property is set, never both: Read tests Field first and relies on Property
    /// being present when Field is null.
    /// </summary>
    private sealed class Member(string name, FieldInfo? field, PropertyInfo? property)
    {
        public readonly string Name = name;
        public readonly FieldInfo? Field = field;
        public readonly PropertyInfo? Property = property;
    }

    public static string Write(World world)
    {
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposing flushes the
        // JSON it still holds into the stream.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("buildIndex", world.Scenes.ActiveBuildIndex);
            w.WriteNumber("frame", world.Time.FrameCount);
            // Six decimals keep single frames apart: one frame of 1/60 s is written as 0.016667.
            w.WriteNumber("time", Math.Round(world.Time.GameTimeExact, 6));
            w.WriteStartArray("objects");
            var objs = new List<SceneObject>();
            world.Scenes.Active.CollectObjects(objs);
            world.Scenes.Persistent.CollectObjects(objs);
            // Looked up once, so each object in the dump is projected through the same camera;
            // without one, "screen" is null.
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
        var t = o.Transform;
        var p = t.Position;
        WriteVector(w, "position", p.X, p.Y, p.Z);
        var s = t.LocalScale;
        WriteVector(w, "scale", s.X, s.Y, s.Z);
        var r = t.LocalEulerAngles;
        WriteVector(w, "rotation", r.X, r.Y, r.Z);
        if (mainCamera is not null) { var sp = mainCamera.WorldToScreenPoint(p); WriteVector(w, "screen", sp.X, sp.Y, sp.Z); }
        else w.WriteNull("screen");
        w.WriteStartArray("components");
        foreach (var c in o.components)
        {
            // Components already marked destroyed can still sit in the list; they get no entry.
            if (c.destroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteStartObject("fields");
            // Written by hand because MembersOf skips properties declared on Behaviour and
            // reserves the name "enabled".
            if (c is Behaviour b) w.WriteBoolean("enabled", b.Enabled);
            foreach (var m in MembersOf(c.GetType())) WriteValue(w, m.Name, Read(m, c));
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>A getter that throws (a half-built or torn-down component) is written as null rather than ending the dump.</summary>
    private static object? Read(Member m, Component c)
    {
        if (m.Field is not null) return m.Field.GetValue(c);
        // Reflection wraps whatever the getter throws in TargetInvocationException, so this
        // catches failures inside the getter and lets other reflection errors through.
        try { return m.Property!.GetValue(c); }
        catch (TargetInvocationException) { return null; }
    }

    private static void WriteVector(Utf8JsonWriter w, string name, float x, float y, float z)
    {
        w.WriteStartArray(name);
        w.WriteNumberValue(Finite(x));
        w.WriteNumberValue(Finite(y));
        w.WriteNumberValue(Finite(z));
        w.WriteEndArray();
    }

    private static void WriteArray(Utf8JsonWriter w, string name, ReadOnlySpan<float> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(Finite(v));
        w.WriteEndArray();
    }

    /// <summary>
    /// JSON has no NaN or infinity and the writer throws on them, so they become 0. Rounding to
    /// four places also hides float widening: 0.1f as a double is about 0.1000000015 and comes out
    /// as 0.1.
    /// </summary>
    private static double Finite(float v) => float.IsFinite(v) ? Math.Round(v, 4) : 0;

    private static void WriteValue(Utf8JsonWriter w, string name, object? v)
    {
        // Values arrive boxed. A nullable with a value boxes as its underlying type and an empty
        // one as null, so nullables need no cases of their own.
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case bool b: w.WriteBoolean(name, b); break;
            case string s: w.WriteString(name, s); break;
            case char ch: w.WriteString(name, ch.ToString()); break;
            case Enum e: w.WriteString(name, e.ToString()); break;
            case float f: w.WriteNumber(name, Finite(f)); break;
            // Doubles keep their full precision, unlike floats, but non-finite ones also become 0.
            case double d: w.WriteNumber(name, double.IsFinite(d) ? d : 0); break;
            case decimal m: w.WriteNumber(name, m); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case ulong ul: w.WriteNumber(name, ul); break;
            // Each of these types fits in a long, uint included; ulong does not, hence its own
            // case above.
            case short or byte or sbyte or ushort or uint: w.WriteNumber(name, Convert.ToInt64(v)); break;
            case Vector2 v2: WriteArray(w, name, [v2.X, v2.Y]); break;
            case Vector3 v3: WriteArray(w, name, [v3.X, v3.Y, v3.Z]); break;
            case Vector4 v4: WriteArray(w, name, [v4.X, v4.Y, v4.Z, v4.W]); break;
            case Quaternion q: WriteArray(w, name, [q.X, q.Y, q.Z, q.W]); break;
            case Color c: WriteArray(w, name, [c.R, c.G, c.B, c.A]); break;
            case SceneObject o: w.WriteNumber(name, o.InstanceId); break;
            case Transform t: w.WriteNumber(name, t.Object.InstanceId); break;
            // A component is identified by its owner's id, so two components on one object give
            // the same number; one without an owner gives null.
            case Component c: if (c.owner is { } owner) w.WriteNumber(name, owner.InstanceId); else w.WriteNull(name); break;
            default: w.WriteNull(name); break;
        }
    }

    /// <summary>Numbers, bools, strings and enums (or nullable ones), vectors, quaternions and colours.</summary>
    private static bool IsValue(Type t)
    {
        // Unwraps a nullable first, so float? is judged as float.
        t = Nullable.GetUnderlyingType(t) ?? t;
        return t.IsEnum || t == typeof(string) || t == typeof(bool) || t == typeof(char)
            || t == typeof(float) || t == typeof(double) || t == typeof(decimal)
            || t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(sbyte)
            || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(byte)
            || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4)
            || t == typeof(Quaternion) || t == typeof(Color);
    }

    /// <summary>
    /// Classes derived from Component pass, but SceneObject and Transform must be the exact
    /// declared type. Arrays and lists of references do not pass.
    /// </summary>
    private static bool IsReference(Type t) =>
        typeof(Component).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Transform);

    private static Member[] MembersOf(Type t)
    {
        // Held during the reflection as well, so concurrent dumps cannot corrupt the dictionary;
        // member values are read later, outside the lock.
        lock (members)
        {
            if (members.TryGetValue(t, out var m)) return m;
            var list = new List<Member>();
            // A name is written once: "enabled" of a behaviour comes first, then a member that
            // hides a base one wins over it.
            var names = new HashSet<string>();
            if (typeof(Behaviour).IsAssignableFrom(t)) names.Add("enabled");
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (Attribute.IsDefined(f, typeof(NotInDumpAttribute))) continue;
                // The type test comes before names.Add, so a field of an unsupported type does not
                // use up its name.
                if ((IsValue(f.FieldType) || IsReference(f.FieldType)) && names.Add(f.Name)) list.Add(new Member(f.Name, f, null));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                // The base classes' own properties are plumbing (owner, transform, world, name, tag, enabled).
                if (p.DeclaringType == typeof(Component) || p.DeclaringType == typeof(Behaviour)) continue;
                // Read passes no index arguments, so indexers cannot be read. The getter needs its
                // own check because a property with a public setter and a private getter is also
                // returned by GetProperties.
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                // Attribute.IsDefined follows overridden properties, so a mark on a base property
                // also covers its overrides.
                if (Attribute.IsDefined(p, typeof(NotInDumpAttribute), inherit: true)) continue;
                // Only value types of interest are taken from properties; object references are
                // dumped from fields alone.
                if (IsValue(p.PropertyType) && names.Add(p.Name)) list.Add(new Member(p.Name, null, p));
            }
            m = list.ToArray();
            members[t] = m;
            return m;
        }
    }
}
