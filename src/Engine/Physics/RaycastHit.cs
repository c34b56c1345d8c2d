using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider. <see cref="Collider"/> is null only in a default value.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;
    public Vector3 Point { get; } = point;
    /// <summary>Surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>Distance from the ray's origin.</summary>
    public float Distance { get; } = distance;

    public Transform Transform => Collider.Transform;
    public RigidBody? RigidBody => Collider.AttachedRigidBody;
}
