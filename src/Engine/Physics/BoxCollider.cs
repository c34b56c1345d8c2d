using System.Numerics;

namespace Engine;

/// <summary>A box in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld) => WorldShape.Box(localToWorld, Center, Size);

    private protected override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(Center, 0f);
        b = new Vector4(Size, 0f);
    }
}
