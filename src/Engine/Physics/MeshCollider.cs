using System.Numerics;

namespace Engine;

/// <summary>
/// Collides as the box of its mesh's local bounds: enough for overlap, ray and closest-point
/// queries. Set <see cref="MeshBounds"/> from the mesh whenever the mesh changes.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Bounds of the mesh in the object's local space.</summary>
    public Bounds MeshBounds = new(Vector3.Zero, Vector3.One);

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) =>
        WorldShape.Box(localToWorld, MeshBounds.Center, MeshBounds.Size);

    private protected override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(MeshBounds.Center, 0f);
        b = new Vector4(MeshBounds.Size, 0f);
    }
}
