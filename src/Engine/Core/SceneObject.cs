using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, a transform and components.
/// Objects with no scene are templates: nothing on them runs until they are copied into a scene.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal bool destroyed;
    internal bool destroyQueued;
    internal bool dying;
    internal Scene? scene;
    internal World? world;
    /// <summary>Callbacks that at least one live behaviour here overrides (reports skip objects nobody hears on).</summary>
    internal Callbacks listens;
    private bool activeSelf = true;
    private bool activeInHierarchy;

    public string Name;
    public string Tag = "Untagged";
    /// <summary>Layer number 0..31; see <see cref="Layers"/>.</summary>
    public int Layer;
    public readonly int InstanceId;
    public readonly Transform Transform;

    /// <summary>
    /// Creates an object. With a parent it joins the parent's scene (or template tree);
    /// without one it joins the scene being built, else the active scene.
    /// </summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        InstanceId = Ids.Next();
        Transform = new Transform(this);
        if (parent is not null)
        {
            parent.Object.ThrowIfDestroyed();
            Transform.SetParent(parent, false);
            return;
        }
        var w = World.CurrentOrNull;
        if (w is not null) w.Attach(this, w.Scenes.BuildTarget);
    }

    private SceneObject(string name, bool _)
    {
        Name = name;
        InstanceId = Ids.Next();
        Transform = new Transform(this);
    }

    /// <summary>Makes a template root: a detached object tree that never runs by itself.
    /// Children created with this object as parent belong to the template too.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, true);

    internal static SceneObject CreateDetached(string name) => new(name, true);

    public Scene? Scene => scene;
    public World World => world ?? World.Current;
    public bool IsTemplate => scene is null;
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public IReadOnlyList<Component> Components => components;
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object and its subtree (enable/disable notifications follow).</summary>
    public void SetActive(bool active)
    {
        ThrowIfDestroyed();
        if (activeSelf == active) return;
        activeSelf = active;
        RefreshActive();
    }

    internal void SetActiveSelfSilently(bool active) => activeSelf = active;

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool should = activeSelf && scene is not null && !destroyed && (parent is null || parent.Object.activeInHierarchy);
        if (should == activeInHierarchy)
        {
            if (!should) return;
        }
        else
        {
            activeInHierarchy = should;
            world?.OnObjectActiveChanged(this, should);
        }
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].Object.RefreshActive();
    }

    // ---- components ------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component configured before it comes alive (its OnCreate sees the values).</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        return (T)AddComponent(c);
    }

    /// <summary>Attaches a component instance (used by the copier and by builders that configure first).</summary>
    public Component AddComponent(Component c)
    {
        ThrowIfDestroyed();
        if (c.owner is not null) throw new InvalidOperationException("Component already attached.");
        c.owner = this;
        components.Add(c);
        world?.OnComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) results.Add(t);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>This object first, then its descendants depth first. Inactive ones are skipped unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene is not null) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        foreach (var child in Transform.children)
        {
            var found = child.Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && scene is not null) return;
        GetComponents(results);
        foreach (var child in Transform.children) child.Object.GetComponentsInChildren(results, includeInactive);
    }

    // ---- life ------------------------------------------------------------------------

    /// <summary>Destroys the object and its subtree at the end of this frame.</summary>
    public void Destroy() => World.DestroyLater(this);
    /// <summary>Destroys the object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(float delay) => World.DestroyAfter(this, delay);
    /// <summary>Destroys the object and its subtree now.</summary>
    public void DestroyNow()
    {
        if (destroyed) return;
        if (world is null) { MarkTemplateDestroyed(); return; }
        world.DestroyObjectNow(this);
    }

    private void MarkTemplateDestroyed()
    {
        destroyed = true;
        foreach (var c in components) c.destroyed = true;
        foreach (var child in Transform.children) child.Object.MarkTemplateDestroyed();
    }

    /// <summary>Keeps the object (a root) alive across scene loads.</summary>
    public void KeepAcrossScenes() => World.Scenes.KeepAcrossScenes(this);

    /// <summary>Makes a copy of this object tree; see <see cref="Copier"/>.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Copier.Copy(this, parent, null, null);
    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Copier.Copy(this, parent, position, rotation);

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name}.");

    internal void SetSceneState(Scene? s, World? w)
    {
        scene = s;
        world = w;
    }

    internal void SetDestroyed()
    {
        destroyed = true;
        activeInHierarchy = false;
    }

    internal void ThrowIfDestroyed()
    {
        if (destroyed) throw new DestroyedObjectException($"object '{Name}'");
    }

    /// <summary>Names from the root joined by "/".</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.Object.Path + "/" + Name;
        }
    }

    public override string ToString() => destroyed ? $"{Name} (gone)" : Name;
}

/// <summary>Layer numbers the engine gives a meaning to.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFx = 1;
    /// <summary>Colliders on this layer never receive pointer presses (large trigger volumes).</summary>
    public const int IgnorePointer = 2;
    public const int Ui = 5;
    public const int AllMask = ~0;
    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }
}
