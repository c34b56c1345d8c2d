/*
 * Turns a local centre and radius into a world-space round shape whose segment ends coincide, and
 * packs the same two fields as shape inputs.
 */
using System;
using System.Numerics;

namespace Engine;

/// <summary>A ball; a non-uniform scale takes its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(Center, localToWorld);
        WorldShape.Basis(localToWorld, out _, out _, out _, out var scale);
        // Abs keeps a negative radius usable: -0.5 under scale (1, 3, 2) gives 1.5.
        float r = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        return WorldShape.Round(c, c, r);
    }

    private protected override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(Center, Radius);
        b = default;
    }
}
