using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Rope;

/// <summary>
/// The motion of one rope point, after all per-frame updates: holds a frozen rotation, takes a
/// mass-spring step (gravity, quadratic drag, springs to its neighbours, an optional straightening
/// pull, pushes out of colliders and momentum from moving bodies) and can pin the point on a
/// follow target. Its <see cref="targetPosition"/> is the goal the rope's FABRIK solver moves.
/// Without its rope it does nothing.
/// </summary>
public sealed class SplinePointConstraint : KitBehaviour
{
    /// <summary>Move limit in units per second; the stored velocity keeps its full length.</summary>
    public const float MaxSpeed = 100f;
    /// <summary>Cap of the spring, push and straightening factors.</summary>
    public const float ForceCap = 100f;
    /// <summary>Added to the rope's radius for the collision capsules.</summary>
    public const float CollisionMargin = 0.1f;
    /// <summary>Share of the inward velocity a body with a rigid body takes away.</summary>
    public const float BodyBounce = 0.3f;

    private const string RopeReference = "rope (ropeParent)";

    public RopeParent? ropeParent;
    public bool freezePosition;
    public bool freezeRotation;
    public Vector3 gravity = new(0f, 9.82f, 0f);
    public Vector3 velocity;
    public Vector3 targetPosition;
    public List<SplinePointConstraint> neighbours = new();
    public List<float> neighbourMaxDistances = new();
    public int collisionLayerMask;
    public bool physics;
    public Transform? followTarget;
    public bool follow;
    private Vector3 offset;
    public Quaternion staticRotation = Quaternion.Identity;

    public override void OnStart()
    {
        targetPosition = Transform.Position;
        staticRotation = Transform.Rotation;
        if (followTarget is not null) offset = Vector3.Zero;
        if (!Has(ropeParent, RopeReference)) return;
        var rope = ropeParent;
        if (!rope.physics) return;
        for (int i = 0; i < neighbours.Count && i < neighbourMaxDistances.Count; i++)
        {
            var other = neighbours[i];
            neighbourMaxDistances[i] = rope.sceneDistances && other.IsAlive()
                ? Vector3.Distance(Transform.Position, other.Transform.Position)
                : rope.distanceBetweenPoints;
        }
    }

    public override void OnLateUpdate()
    {
        if (!Has(ropeParent, RopeReference)) return;
        var rope = ropeParent;
        if (freezeRotation) Transform.Rotation = staticRotation;
        if (freezePosition)
        {
            if (rope.physics) targetPosition = Transform.Position;
        }
        else if (rope.physics || physics)
        {
            PhysicsStep(rope, World.Time.FixedStep);
        }
        if (follow && Has(followTarget, "follow target (followTarget)")) Transform.Position = followTarget.Position + offset;
    }

    /// <summary>One step of the point's mass-spring model over <paramref name="dt"/> seconds.</summary>
    public void PhysicsStep(RopeParent rope, float dt)
    {
        var v = velocity;
        // Drag and gravity.
        float s = v.Length();
        v += (MathX.Normalize(v) * (-rope.airDensity * s * s) - gravity) * dt;

        // Springs, damping and pushes to the neighbours; links to removed points are skipped.
        int count = Math.Min(neighbours.Count, neighbourMaxDistances.Count);
        for (int i = 0; i < count; i++)
        {
            var other = neighbours[i];
            if (!other.IsAlive()) continue;
            var p = Transform.Position;
            var q = other.Transform.Position;
            float m = neighbourMaxDistances[i];
            float l = Vector3.Distance(p, q);
            var n = MathX.Normalize(q - p);
            // A zero rest distance stretches without limit rather than dividing zero by zero.
            float ratio = m > 0f ? l / m : l > 0f ? float.PositiveInfinity : 0f;
            ratio *= ratio;
            float spring = Math.Clamp(ratio * ratio, 0f, ForceCap) * gravity.Y;
            float damping = rope.dampening * Vector3.Dot(n, v);
            float push = Math.Clamp(1f / (l - m), 0f, ForceCap);
            var force = n * (spring - damping - push);
            if (rope.restrict)
            {
                var forward = other.Transform.Forward;
                if (Vector3.Distance(p, q + forward) > l)
                {
                    targetPosition = (other.targetPosition - m * forward) * rope.rigidFactor + p * (1f - rope.rigidFactor);
                    var toTarget = targetPosition - p;
                    float k = MathF.Min((toTarget.Length() + 1f) * (toTarget.Length() + 1f), ForceCap);
                    force += MathX.Normalize(toTarget) * rope.rigidFactor * gravity.Y * k;
                }
            }
            v += force * dt;
        }

        // Collisions along the capsule to each neighbour, against the rope's snapshot of the colliders.
        float radius = rope.radius + CollisionMargin;
        var colliders = collisionLayerMask != 0 ? rope.Colliders : null;
        var hits = rope.capsuleHits;
        for (int i = 0; colliders is not null && i < neighbours.Count; i++)
        {
            var other = neighbours[i];
            if (!other.IsAlive()) continue;
            var p = Transform.Position;
            colliders.OverlapCapsule(p, other.Transform.Position, radius, hits, collisionLayerMask);
            for (int h = 0; h < hits.Count; h++)
            {
                var c = hits[h];
                if (c.Owner == Owner) continue;
                var away = MathX.Normalize(p - c.ClosestPoint(p));
                float w = Vector3.Dot(away, v);
                if (w < 0f) v += away * -w * (c.Owner.GetComponent<RigidBody>() is not null ? BodyBounce : 1f);
                var body = c.Owner.GetComponent<MomentumPhysics>();
                if (body is not null) v += body.momentum * 0.5f * dt;
            }
        }
        hits.Clear();

        // Move, at most MaxSpeed units per second.
        float speed = v.Length();
        Transform.Position += MathX.Normalize(v) * MathF.Min(speed, MaxSpeed) * dt;
        velocity = v;
    }
}
