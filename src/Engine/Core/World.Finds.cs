using System.Collections.Generic;

namespace Engine;

// Finding components and objects in the loaded scenes.
public sealed partial class World
{
    /// <summary>Live components of a type (and its subtypes) in creation order; the list is kept up to date.</summary>
    public IReadOnlyList<T> Components<T>() where T : class
    {
        if (typeLists.TryGetValue(typeof(T), out var l)) return ((TypeList<T>)l).Items;
        var list = new TypeList<T>();
        for (int i = 0; i < allBehaviours.Count; i++)
            if (allBehaviours[i] is { destroyed: false } b) list.TryAdd(b);
        if (!typeof(Behaviour).IsAssignableFrom(typeof(T)))
        {
            var found = new List<Component>();
            foreach (var o in LoadedObjects())
                foreach (var c in o.components)
                    if (c.created && !c.destroyed && c is not Behaviour) found.Add(c);
            found.Sort(static (a, b) => a.creationIndex.CompareTo(b.creationIndex));
            foreach (var c in found) list.TryAdd(c);
        }
        typeLists[typeof(T)] = list;
        return list.Items;
    }

    /// <summary>
    /// The first component of a type on an active object of the loaded scenes, including ones
    /// not yet alive (so creation code can find its neighbours regardless of creation order).
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FirstOfType<T>(Scenes.Active.roots, includeInactive) ?? FirstOfType<T>(Scenes.Persistent.roots, includeInactive);

    // The same walk as the list of loaded objects, parents first, stopping at the first match
    // without gathering the objects (game code looks up managers this way when it plays a sound).
    private static T? FirstOfType<T>(List<SceneObject> objects, bool includeInactive) where T : class
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var found = FirstOfType<T>(objects[i], includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static T? FirstOfType<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.destroyed) return null;
        if (includeInactive || o.ActiveInHierarchy)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].destroyed) return t;
        }
        var children = o.Transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FirstOfType<T>(children[i].Object, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var o in LoadedObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
            {
                if (c is not T t || c.destroyed) continue;
                results.Add(t);
            }
        }
    }

    /// <summary>Every object of the active scene and of the kept ones, parents first.</summary>
    private List<SceneObject> LoadedObjects()
    {
        var objs = new List<SceneObject>();
        Scenes.Active.CollectObjects(objs);
        Scenes.Persistent.CollectObjects(objs);
        return objs;
    }

    public SceneObject? FindWithTag(string tag)
    {
        return Scenes.Active.Find(o => o.Tag == tag && o.ActiveInHierarchy)
            ?? Scenes.Persistent.Find(o => o.Tag == tag && o.ActiveInHierarchy);
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var o in LoadedObjects()) if (o.Tag == tag && o.ActiveInHierarchy) results.Add(o);
    }

    public SceneObject? FindByName(string name) =>
        Scenes.Active.Find(o => o.Name == name) ?? Scenes.Persistent.Find(o => o.Name == name);

    private abstract class TypeList
    {
        public abstract void TryAdd(Component c);
        public abstract void Remove(Component c);
    }

    private sealed class TypeList<T> : TypeList where T : class
    {
        public readonly List<T> Items = new();
        public override void TryAdd(Component c) { if (c is T t) Items.Add(t); }
        public override void Remove(Component c) { if (c is T t) Items.Remove(t); }
    }
}
