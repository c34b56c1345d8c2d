using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// A cylinder with round ends along a local axis. <see cref="Height"/> is end to end, caps
/// included; a height below twice the radius gives a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public Axis Direction = Axis.Y;

    internal override WorldShape BuildShape(in Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(Center, localToWorld);
        WorldShape.Basis(localToWorld, out var x, out var y, out var z, out var scale);
        int d = (int)Direction;
        var dir = d == 0 ? x : d == 1 ? y : z;
        float along = scale[d];
        float across = d == 0 ? MathF.Max(scale.Y, scale.Z) : d == 1 ? MathF.Max(scale.X, scale.Z) : MathF.Max(scale.X, scale.Y);
        float r = MathF.Abs(Radius) * across;
        float half = MathF.Max(MathF.Abs(Height) * along * 0.5f - r, 0f);
        return WorldShape.Round(c - dir * half, c + dir * half, r);
    }

    private protected override void ShapeInputs(out Vector4 a, out Vector4 b)
    {
        a = new Vector4(Center, Radius);
        b = new Vector4(Height, (float)Direction, 0f, 0f);
    }
}
