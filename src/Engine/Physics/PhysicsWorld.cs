using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Physics of one world. Each fixed step: integrate rigid bodies, push them out of solid
/// colliders, then detect trigger overlaps and report enter, stay and exit. Also ray casts,
/// overlap queries and pointer presses on colliders.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;
    // Registration order; destroyed entries are nulled and squeezed out at the next step.
    private readonly List<Collider?> colliders = new();
    private readonly List<RigidBody?> bodies = new();
    private int colliderHoles, bodyHoles;
    private readonly BroadPhase broadPhase = new();
    private readonly List<ColliderPair> candidates = new();
    // Old collider slot to new, while squeezing out removed colliders.
    private int[] slotMap = [];
    private int stepIndex;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Scene gravity, (0, -9.81, 0) unless set.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount => stepIndex;

    internal BroadPhase Broad => broadPhase;

    /// <summary>The last step's pairs of overlapping bounds, in the order they were handled.</summary>
    internal IReadOnlyList<ColliderPair> Candidates => candidates;

    // ---- registration ---------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.slot >= 0) return;
        c.slot = colliders.Count;
        c.generation++;
        colliders.Add(c);
        // Grown with the list, so squeezing out removed colliders later allocates nothing.
        if (slotMap.Length < colliders.Capacity) slotMap = new int[colliders.Capacity];
    }

    internal void Unregister(Collider c)
    {
        if (c.slot < 0) return;
        colliders[c.slot] = null;
        colliderHoles++;
        c.slot = -1;
        c.generation++;
        c.live = false;
        c.body = null;
    }

    internal void Register(RigidBody b)
    {
        if (b.slot >= 0) return;
        b.slot = bodies.Count;
        bodies.Add(b);
    }

    internal void Unregister(RigidBody b)
    {
        if (b.slot < 0) return;
        bodies[b.slot] = null;
        bodyHoles++;
        b.slot = -1;
    }

    private void Compact()
    {
        if (colliderHoles > 0)
        {
            int w = 0;
            for (int i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                slotMap[i] = c is null ? -1 : w;
                if (c is null) continue;
                c.slot = w;
                colliders[w++] = c;
            }
            broadPhase.Renumber(slotMap.AsSpan(0, colliders.Count));
            colliders.RemoveRange(w, colliders.Count - w);
            colliderHoles = 0;
        }
        if (bodyHoles > 0)
        {
            int w = 0;
            for (int i = 0; i < bodies.Count; i++)
            {
                var b = bodies[i];
                if (b is null) continue;
                b.slot = w;
                bodies[w++] = b;
            }
            bodies.RemoveRange(w, bodies.Count - w);
            bodyHoles = 0;
        }
    }

    /// <summary>The nearest live rigid body on <paramref name="o"/> or its ancestors.</summary>
    internal static RigidBody? FindBody(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && !rb.destroyed) return rb;
        }
        return null;
    }

    // ---- the step -------------------------------------------------------------------

    /// <summary>One fixed step: integrate bodies, then detect overlaps and report them.</summary>
    internal void Step()
    {
        stepIndex++;
        float dt = world.Time.FixedStep;
        Compact();
        RefreshColliders();
        Integrate(dt);
        SolveJoints(dt);
        BuildShapes();
        broadPhase.Sync(colliders);
        candidates.Clear();
        broadPhase.FindPairs(candidates);
        SolveContacts(dt);
        StepCloths(dt);
        DetectTriggers();
        ReportTriggers();
    }

    /// <summary>Live flags and body links. A collider that stopped being live loses its pairs silently.</summary>
    private void RefreshColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            bool live = c.IsLive;
            if (c.live && !live) c.generation++;
            c.live = live;
            c.body = live ? FindBody(c.owner!) : null;
        }
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i]!;
            if (!b.IsDynamic)
            {
                b.force = b.acceleration = b.torque = b.angularAcceleration = Vector3.Zero;
                continue;
            }
            PrepareBody(b);
            var v = b.Velocity;
            if (b.UseGravity) v += g * dt;
            v += (b.force * b.invMass + b.acceleration) * dt;
            if (b.Drag > 0f) v /= 1f + b.Drag * dt;
            var w = b.AngularVelocity;
            w += (b.torque * b.invInertia + b.angularAcceleration) * dt;
            if (b.AngularDrag > 0f) w /= 1f + b.AngularDrag * dt;
            v *= b.linearMask;
            w *= b.angularMask;
            b.Velocity = v;
            b.AngularVelocity = w;
            b.force = b.acceleration = b.torque = b.angularAcceleration = Vector3.Zero;

            var t = b.owner!.Transform;
            if (v != Vector3.Zero) t.Position += v * dt;
            float speed = w.Length();
            if (speed > 1e-9f)
                t.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / speed, speed * dt) * t.Rotation);
        }
    }

    private void PrepareBody(RigidBody b)
    {
        b.invMass = 1f / b.SafeMass;
        b.invInertia = 1f / MathF.Max(b.EffectiveInertia, 1e-9f);
        var c = b.Constraints;
        b.linearMask = new Vector3(
            (c & RigidBodyConstraints.FreezePositionX) != 0 ? 0f : 1f,
            (c & RigidBodyConstraints.FreezePositionY) != 0 ? 0f : 1f,
            (c & RigidBodyConstraints.FreezePositionZ) != 0 ? 0f : 1f);
        b.angularMask = new Vector3(
            (c & RigidBodyConstraints.FreezeRotationX) != 0 ? 0f : 1f,
            (c & RigidBodyConstraints.FreezeRotationY) != 0 ? 0f : 1f,
            (c & RigidBodyConstraints.FreezeRotationZ) != 0 ? 0f : 1f);
        b.push = Vector3.Zero;
        b.pushed = false;
        b.touching = false;
    }

    /// <summary>World shapes of live colliders, and each body's bounds for its inertia.</summary>
    private void BuildShapes()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i]!;
            if (!c.live) continue;
            c.RefreshShape();
            var b = c.body;
            if (b is null) continue;
            if (b.boundsStep != stepIndex)
            {
                b.boundsStep = stepIndex;
                b.boundsMin = c.shape.Min;
                b.boundsMax = c.shape.Max;
            }
            else
            {
                b.boundsMin = Vector3.Min(b.boundsMin, c.shape.Min);
                b.boundsMax = Vector3.Max(b.boundsMax, c.shape.Max);
            }
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i]!;
            if (b.boundsStep == stepIndex) b.autoInertia = BlockInertia(b.SafeMass, (b.boundsMax - b.boundsMin) * 0.5f);
        }
    }

    /// <summary>Inertia of a uniform block with half sizes <paramref name="e"/>, averaged over its three axes.</summary>
    private static float BlockInertia(float mass, Vector3 e) => MathF.Max(mass * 2f / 9f * e.LengthSquared(), mass * 1e-4f);

    /// <summary>Inertia taken from the colliders that move with <paramref name="b"/>, measured now if no step has yet.</summary>
    internal float AutoInertia(RigidBody b)
    {
        if (b.autoInertia > 0f) return b.autoInertia;
        bool any = false;
        Vector3 min = default, max = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null || !c.IsLive || FindBody(c.owner!) != b) continue;
            var s = c.CurrentShape();
            min = any ? Vector3.Min(min, s.Min) : s.Min;
            max = any ? Vector3.Max(max, s.Max) : s.Max;
            any = true;
        }
        // Without colliders, a unit cube.
        var e = any ? (max - min) * 0.5f : new Vector3(0.5f);
        return BlockInertia(b.SafeMass, e);
    }
}
