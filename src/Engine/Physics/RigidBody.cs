using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Moves its object under gravity, impulses and contacts at the fixed step. Colliders on the
/// object and below it (down to another rigid body) move with it. The body turns about its
/// object's origin and its inertia is that of a uniform block the size of its colliders' bounds
/// unless <see cref="Inertia"/> is set. Constraints are along and about world axes.
/// </summary>
public sealed class RigidBody : Component
{
    public float Mass = 1f;
    /// <summary>Linear damping per second.</summary>
    public float Drag;
    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    /// <summary>Moved only by its transform: no gravity, impulses or contact response; solid bodies bump into it as into a wall.</summary>
    public bool IsKinematic;
    public RigidBodyConstraints Constraints;
    /// <summary>Share of the approach speed kept when bouncing off a solid collider (0..1).</summary>
    public float Bounciness = 0.3f;
    /// <summary>Coulomb friction coefficient of its contacts.</summary>
    public float Friction = 0.5f;
    /// <summary>Moment of inertia; 0 or less takes it from the colliders' bounds.</summary>
    public float Inertia;
    /// <summary>World units per second.</summary>
    public Vector3 Velocity;
    /// <summary>Radians per second about world axes.</summary>
    public Vector3 AngularVelocity;

    // Physics bookkeeping, reset on copies.
    internal int slot = -1;
    internal Vector3 force, acceleration, torque, angularAcceleration;
    internal float autoInertia = -1f;
    internal Vector3 boundsMin, boundsMax;
    internal int boundsStep = -1;
    internal Vector3 push;
    internal bool pushed, touching;
    internal float invMass, invInertia;
    internal Vector3 linearMask, angularMask;

    /// <summary>World position of the body's object.</summary>
    [NotInDump] // the object's transform, in its dump entry already
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    [NotInDump] // the object's transform, in its dump entry already
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>The moment of inertia the solver uses.</summary>
    [NotInDump] // without a set inertia, a walk over every collider in the world
    public float EffectiveInertia => Inertia > 0f ? Inertia : World.Physics.AutoInertia(this);

    /// <summary>An impulse: an instant change of momentum. Kinematic bodies ignore it.</summary>
    public void AddForce(Vector3 impulse) => AddForce(impulse, ForceMode.Impulse);

    public void AddForce(Vector3 value, ForceMode mode)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: force += value; break;
            case ForceMode.Acceleration: acceleration += value; break;
            case ForceMode.Impulse: Velocity += value / SafeMass; break;
            case ForceMode.VelocityChange: Velocity += value; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    /// <summary>An angular impulse: an instant change of angular momentum about world axes.</summary>
    public void AddTorque(Vector3 impulse) => AddTorque(impulse, ForceMode.Impulse);

    public void AddTorque(Vector3 value, ForceMode mode)
    {
        if (IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torque += value; break;
            case ForceMode.Acceleration: angularAcceleration += value; break;
            case ForceMode.Impulse: AngularVelocity += value / EffectiveInertia; break;
            case ForceMode.VelocityChange: AngularVelocity += value; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode));
        }
    }

    internal float SafeMass => MathF.Max(Mass, 1e-6f);

    internal bool IsDynamic => slot >= 0 && !IsKinematic && owner is not null && owner.ActiveInHierarchy;

    private protected override void EngineCreate() => World.Physics.Register(this);
    private protected override void EngineDestroy() => World.Physics.Unregister(this);

    private protected override void ResetEngineState()
    {
        slot = -1;
        force = acceleration = torque = angularAcceleration = Vector3.Zero;
        autoInertia = -1f;
        boundsStep = -1;
        push = Vector3.Zero;
        pushed = touching = false;
    }
}
