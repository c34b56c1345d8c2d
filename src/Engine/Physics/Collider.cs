using System.Numerics;

namespace Engine;

/// <summary>
/// Base of the collider shapes. A trigger reports overlaps and never pushes; a solid collider
/// stops rigid bodies. Tag and layer are the object's.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;

    // Physics bookkeeping, reset on copies.
    internal int slot = -1;
    internal int generation;
    internal bool live;
    internal bool inSweep;
    internal WorldShape shape;
    /// <summary>The shape differs from the one of the step before (or may: set whenever unsure).</summary>
    internal bool shapeMoved = true;
    internal RigidBody? body;
    // What the current shape was built from: an unchanged collider keeps its shape unbuilt.
    private bool shapeBuilt;
    private Matrix4x4 builtPose;
    private Vector4 builtA, builtB;

    /// <summary>Overlaps are reported instead of pushing bodies apart. May change at run time.</summary>
    public bool IsTrigger;

    /// <summary>A disabled collider is left out of everything; its overlaps end without an exit report.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            generation++;
        }
    }

    public int Layer => Owner.Layer;

    /// <summary>The rigid body this collider moves with: the nearest one on its object or above it.</summary>
    public RigidBody? AttachedRigidBody => PhysicsWorld.FindBody(Owner);

    /// <summary>World-space axis-aligned bounds of the volume.</summary>
    public Bounds Bounds
    {
        get
        {
            var s = CurrentShape();
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of the volume nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => CurrentShape().ClosestPoint(point);

    /// <summary>Casts a ray against this collider only. A ray starting inside does not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (CurrentShape().Raycast(ray.Origin, ray.Direction, maxDistance, out float t, out var n))
        {
            hit = new RaycastHit(this, ray.GetPoint(t), n, t);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The volume in world space for a local-to-world matrix.</summary>
    internal abstract WorldShape BuildShape(in Matrix4x4 localToWorld);

    internal WorldShape CurrentShape() => BuildShape(Owner.Transform.LocalToWorld);

    /// <summary>The collider's own fields that its shape is built from, packed for comparison.</summary>
    private protected abstract void ShapeInputs(out Vector4 a, out Vector4 b);

    /// <summary>
    /// Brings <see cref="shape"/> up to date for this step, building it only when the pose or
    /// the shape's fields differ from those it was last built from; sets <see cref="shapeMoved"/>.
    /// </summary>
    internal void RefreshShape()
    {
        var pose = Owner.Transform.LocalToWorld;
        ShapeInputs(out var a, out var b);
        if (shapeBuilt && pose == builtPose && a == builtA && b == builtB)
        {
            shapeMoved = false;
            return;
        }
        var next = BuildShape(pose);
        shapeMoved = !next.SameAs(shape);
        shape = next;
        shapeBuilt = true;
        builtPose = pose;
        builtA = a;
        builtB = b;
    }

    /// <summary>Rebuilds the shape now (the body was moved within the step).</summary>
    internal void RebuildShape()
    {
        shape = CurrentShape();
        shapeMoved = true;
        shapeBuilt = false;
    }

    /// <summary>Enabled, alive and on an active object.</summary>
    internal bool IsLive => slot >= 0 && enabled && owner is not null && owner.ActiveInHierarchy;

    private protected override void EngineCreate() => World.Physics.Register(this);
    private protected override void EngineDestroy() => World.Physics.Unregister(this);
    // Hiding an object ends its overlaps silently, even when it is shown again before the next step.
    private protected override void EngineActiveChanged(bool active)
    {
        if (!active) generation++;
    }

    private protected override void ResetEngineState()
    {
        slot = -1;
        generation = 0;
        live = false;
        inSweep = false;
        shape = default;
        shapeMoved = true;
        shapeBuilt = false;
        body = null;
    }
}
