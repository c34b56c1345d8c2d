using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Something attached to a scene object. Plain components (colliders, renderers, data)
/// only hold state; <see cref="Behaviour"/> adds the frame callbacks.
/// </summary>
public abstract class Component
{
    internal SceneObject? owner;
    internal bool destroyed;
    internal bool created;
    internal long creationIndex;
    internal bool registeredController;

    /// <summary>Unique number of this component (copies get their own).</summary>
    public int InstanceId { get; private set; } = Ids.Next();

    /// <summary>The object this component sits on. Throws once the component is destroyed.</summary>
    public SceneObject Owner => destroyed || owner is null
        ? throw new DestroyedObjectException(GetType().Name)
        : owner;

    public Transform Transform => Owner.Transform;
    public string Name => Owner.Name;
    public string Tag => Owner.Tag;
    public bool CompareTag(string tag) => Owner.Tag == tag;

    /// <summary>True until the component or its object has been removed.</summary>
    public bool Alive => !destroyed && owner is not null;

    public World World => owner?.World ?? World.Current;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => Owner.TryGetComponent(out component);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => Owner.GetComponentsInChildren(results, includeInactive);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => World.DestroyLater(this);
    /// <summary>Removes this component now.</summary>
    public void DestroyNow() => World.DestroyComponentNow(this);

    /// <summary>
    /// Called on the copy after a template copy is made, with the map from source to copy.
    /// Override to deep-copy state the generic copier does not know about.
    /// </summary>
    protected internal virtual void OnCopied(Component source, CopyMap map) { }

    internal Component ShallowClone()
    {
        var c = (Component)MemberwiseClone();
        c.owner = null;
        c.destroyed = false;
        c.created = false;
        c.InstanceId = Ids.Next();
        c.ResetEngineState();
        return c;
    }

    private protected virtual void ResetEngineState() { }

    /// <summary>Called by the engine when the component is attached to a live object (once).</summary>
    private protected virtual void EngineCreate() { }
    private protected virtual void EngineDestroy() { }
    /// <summary>Called when the object's active-in-hierarchy state changes (after creation).</summary>
    private protected virtual void EngineActiveChanged(bool active) { }
    internal void RunEngineCreate() => EngineCreate();
    internal void RunEngineActiveChanged(bool active) => EngineActiveChanged(active);
    internal void RunEngineDestroy() => EngineDestroy();

    public override string ToString() => owner is null ? $"{GetType().Name} (gone)" : $"{owner.Name} ({GetType().Name})";
}

/// <summary>Thrown when code reaches through a reference to an object that has been destroyed.</summary>
public sealed class DestroyedObjectException(string what)
    : InvalidOperationException($"The {what} has been destroyed; test it with IsAlive() before use.");

public static class AliveExtensions
{
    /// <summary>The one test for references that may outlive their object: false for null and for destroyed.</summary>
    public static bool IsAlive(this SceneObject? o) => o is not null && !o.destroyed;
    public static bool IsAlive(this Component? c) => c is not null && c.Alive;
    public static bool IsAlive(this Transform? t) => t is not null && !t.Object.destroyed;
}

internal static class Ids
{
    private static int next;
    public static int Next() => System.Threading.Interlocked.Increment(ref next);
}
