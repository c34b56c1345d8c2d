using System.Numerics;

namespace Engine;

/// <summary>A contact point in the velocity solve. <see cref="B"/> is null against static or kinematic colliders.</summary>
internal struct SolverContact
{
    public RigidBody A;
    public RigidBody? B;
    public Vector3 Normal;
    public Vector3 RA, RB;
    public float NormalMass;
    public float TargetSpeed;
    public float Friction;
    public float NormalImpulse;
    public Vector3 FrictionImpulse;
}
