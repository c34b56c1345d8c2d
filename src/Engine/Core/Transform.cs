/*
 * Keeps the parent-child tree of scene objects and turns each node's local pose into a world
 * matrix and rotation on demand. Only local values are stored by the setters: world setters first
 * convert through the parent, and MarkDirty then flags the node and its subtree. World getters go
 * through Refresh, which brings the ancestors up to date before it caches this node's result.
 * SetParent also keeps the scene's root list, scene membership and active state in step with the
 * tree, while SetParentDetached changes links alone. Anything that reaches Refresh or MarkDirty
 * throws once the object is destroyed.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent.
/// Left-handed, Y up, +Z forward. Matrices are System.Numerics row-vector matrices
/// (a point p maps to <c>Vector3.Transform(p, m)</c>).
/// </summary>
public sealed class Transform
{
    public readonly SceneObject Object;
    // Most objects never get a child: they share one empty list until their first.
    private static readonly List<Transform> NoChildren = new(0);
    /// <summary>
    /// May be the list shared by childless transforms, so children must be added through AddChild;
    /// adding here directly would make the child appear under all of them.
    /// </summary>
    internal List<Transform> children = NoChildren;
    private Transform? parent;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // World cache. Invariant: a dirty transform has only dirty descendants.
    private bool dirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;

    internal Transform(SceneObject o) => Object = o;

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// Linear search among the siblings; a root reports 0 whatever its place in the scene's root
    /// list.
    /// </summary>
    public int SiblingIndex => parent is null ? 0 : parent.children.IndexOf(this);
    public Transform Root => parent is null ? this : parent.Root;

    // ---- hierarchy -------------------------------------------------------------------

    /// <summary>Re-parents. With <paramref name="keepWorld"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        Object.ThrowIfDestroyed();
        if (newParent == parent) return;
        // The walk starts at the new parent itself and runs before anything changes, so a refused
        // call leaves the tree intact. A cycle would make upward walks such as Root endless.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Must be read while the old parent is still linked, because a dirty transform computes
        // its world pose through the current parent.
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldScene = Object.scene;
        if (parent is not null) parent.children.Remove(this);
        else oldScene?.roots.Remove(Object);

        parent = newParent;
        newParent?.AddChild(this);

        // Detaching keeps the object in its current scene as a root. Only a new parent can move
        // the tree to another scene, or out of one when that parent belongs to a template.
        var newScene = newParent is not null ? newParent.Object.scene : oldScene;
        if (newParent is null && newScene is not null) newScene.roots.Add(Object);
        if (newScene != oldScene) World.MoveTree(Object, newScene);

        if (keepWorld)
        {
            // The setters convert through the parent field, so the new link must already be in
            // place. Scale is divided per axis: a world scale of 6 under a parent scale of 2
            // becomes 3 locally.
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed on both paths, since the parent changed and localScale was written past its
        // setter. It also restores the cache invariant when a clean transform lands under a dirty
        // parent.
        MarkDirty();
        // Activity depends on the parent link and the scene, so this waits until both are settled.
        Object.RefreshActive();
    }

    /// <summary>Links a detached (template or fresh copy) child without any scene work.</summary>
    internal void SetParentDetached(Transform newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        newParent.AddChild(this);
        MarkDirty();
    }

    private void AddChild(Transform child)
    {
        // The first child replaces the shared empty list with one of this transform's own.
        if (children == NoChildren) children = new List<Transform>();
        children.Add(child);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world value is kept instead of turning
    /// infinite or NaN: Div(3, 0) gives 3.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    public Transform? Find(string childName)
    {
        // Searches direct children only and returns the first exact match in sibling order.
        foreach (var c in children) if (c.Object.Name == childName) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t is not null; t = t.parent) if (t == other) return true;
        return false;
    }

    // ---- local -----------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalizing keeps rounding errors from repeated products from building up and distorting
        // the matrix.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees (Z, then X, then Y), read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    // ---- world -----------------------------------------------------------------------

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to recover
        // the local part.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>World scale ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    public Matrix4x4 LocalToWorld { get { Refresh(); return localToWorld; } }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Inverted anew on each read; when converting many points under one pose, fetch the
            // matrix once.
            Matrix4x4.Invert(LocalToWorld, out var inv);
            return inv;
        }
    }

    /// <summary>World-to-local ignoring scale (a camera's view transform).</summary>
    public Matrix4x4 WorldToLocalRigid()
    {
        // Rebuilt from rotation and position because localToWorld also carries scale.
        var m = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        Matrix4x4.Invert(m, out var inv);
        return inv;
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathX.FromToRotation(Vector3.UnitY, value);
    }
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathX.FromToRotation(Vector3.UnitX, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    // ---- operations ------------------------------------------------------------------

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Closer than 1e-6 units (1e-12 squared) there is no usable direction, so the rotation
        // stays as it was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Moves by <paramref name="delta"/> in world space (or local axes with <paramref name="self"/>).</summary>
    public void Translate(Vector3 delta, bool self = false) =>
        Position += self ? Vector3.Transform(delta, Rotation) : delta;

    /// <summary>Rotates by Euler degrees about local axes (or world axes).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        // The right-hand factor of a quaternion product acts first: q on the left turns about
        // world axes, q on the right about local ones.
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathX.AngleAxis(degrees, axis);
        // Swings the offset from the point, then turns the object by the same angle. Half a turn
        // about Y through the origin takes (1,0,0) to (-1,0,0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>Direction: rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>Vector: rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    // ---- cache -----------------------------------------------------------------------

    private void MarkDirty()
    {
        if (Object.destroyed) throw new DestroyedObjectException($"object '{Object.Name}'");
        // Descendants of a dirty node are dirty already, so repeated writes between two reads walk
        // the subtree once.
        if (dirty) return;
        dirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (Object.destroyed) throw new DestroyedObjectException($"object '{Object.Name}'");
        if (!dirty) return;
        // With row vectors the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, up to the root. A child at local x
            // 1, under an unrotated parent at x 5 with scale 2, lands at 1 * 2 + 5 = 7.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        dirty = false;
    }

    internal void CopyLocalFrom(Transform t)
    {
        // Writes the fields directly so that the subtree is marked once, not three times.
        localPosition = t.localPosition;
        localRotation = t.localRotation;
        localScale = t.localScale;
        MarkDirty();
    }
}
