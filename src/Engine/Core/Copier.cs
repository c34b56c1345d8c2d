using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Objects that make their own copy when a template tree is copied (events, for instance).</summary>
public interface ICopyWithTree
{
    object CopyWithTree(CopyMap map);
}

/// <summary>Source-to-copy map of one template copy.</summary>
public sealed class CopyMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of a source object, transform or component; the source itself when it is outside the tree.</summary>
    public T Remap<T>(T source) where T : class =>
        source is not null && map.TryGetValue(source, out var c) ? (T)c : source!;

    public bool Contains(object source) => map.ContainsKey(source);

    /// <summary>A listener bound to something inside the tree is rebound to its copy.</summary>
    public TDelegate RemapDelegate<TDelegate>(TDelegate d) where TDelegate : Delegate
    {
        if (d.Target is null || !map.TryGetValue(d.Target, out var target)) return d;
        return (TDelegate)Delegate.CreateDelegate(d.GetType(), target, d.Method);
    }
}

/// <summary>
/// Copies object trees. Components are cloned field by field; references into the source tree
/// are remapped to the copy; lists, arrays and dictionaries are copied (never shared with the
/// template); other references (meshes, materials, strings) are shared.
/// </summary>
public static class Copier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly object cacheLock = new();

    public static SceneObject Copy(SceneObject source, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        source.ThrowIfDestroyed();
        var map = new CopyMap();
        var clones = new List<(Component src, Component copy)>();
        var root = CloneTree(source, map, clones);

        foreach (var (_, copy) in clones) RemapFields(copy, map);
        foreach (var (src, copy) in clones) copy.OnCopied(src, map);

        // The copy keeps the source's local pose unless a world pose is given.
        var world = parent?.Object.World ?? World.Current;
        Scene target = parent?.Object.scene ?? world.Scenes.BuildTarget;
        if (parent is not null)
        {
            if (parent.Object.scene is null) throw new InvalidOperationException("Copies go into a scene; the parent is a template.");
            root.Transform.SetParentDetached(parent);
        }
        else target.roots.Add(root);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        world.AttachTree(root, target, addRoot: false);
        return root;
    }

    private static SceneObject CloneTree(SceneObject src, CopyMap map, List<(Component, Component)> clones)
    {
        var o = SceneObject.CreateDetached(src.Name);
        o.Tag = src.Tag;
        o.Layer = src.Layer;
        if (!src.ActiveSelf) o.SetActiveSelfSilently(false);
        o.Transform.CopyLocalFrom(src.Transform);
        map.map[src] = o;
        map.map[src.Transform] = o.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var copy = c.ShallowClone();
            copy.owner = o;
            o.components.Add(copy);
            map.map[c] = copy;
            clones.Add((c, copy));
        }
        foreach (var child in src.Transform.children)
        {
            if (child.Object.destroyed) continue;
            var cc = CloneTree(child.Object, map, clones);
            cc.Transform.SetParentDetached(o.Transform);
        }
        return o;
    }

    /// <summary>Remaps the reference fields of a copied component, or of a helper it owns (a restartable routine).</summary>
    internal static void RemapFields(object copy, CopyMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v is null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    private static object? RemapValue(object v, CopyMap map)
    {
        switch (v)
        {
            case SceneObject or Transform or Component:
                return map.map.TryGetValue(v, out var c) ? c : v;
            case string:
                return v;
            case Delegate d:
                return map.RemapDelegate(d);
            case ICopyWithTree copyable:
                return copyable.CopyWithTree(map);
            case Array a:
                {
                    var copy = (Array)a.Clone();
                    if (!a.GetType().GetElementType()!.IsValueType)
                        for (int i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
                    return copy;
                }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                    foreach (var e in list) copy.Add(e is null ? null : RemapValue(e, map));
                    return copy;
                }
            case IDictionary dict when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(Dictionary<,>):
                {
                    var copy = (IDictionary)Activator.CreateInstance(v.GetType())!;
                    foreach (DictionaryEntry e in dict) copy[RemapValue(e.Key, map)!] = e.Value is null ? null : RemapValue(e.Value, map);
                    return copy;
                }
            default:
                if (v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(HashSet<>))
                {
                    var copy = Activator.CreateInstance(v.GetType())!;
                    var add = v.GetType().GetMethod("Add")!;
                    foreach (var e in (IEnumerable)v) add.Invoke(copy, [e is null ? null : RemapValue(e, map)]);
                    return copy;
                }
                return v;
        }
    }

    /// <summary>Instance fields declared by game-side classes (the engine's own base fields are reset by the clone).</summary>
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (cacheLock)
        {
            if (fieldCache.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var type = t; type is not null && type != typeof(Behaviour) && type != typeof(Component) && type != typeof(RestartableRoutine); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var ft = f.FieldType;
                    if (ft.IsValueType) continue;
                    list.Add(f);
                }
            }
            var arr = list.ToArray();
            fieldCache[t] = arr;
            return arr;
        }
    }
}
