using System;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Weaving mover: drives its object forward along its own facing at <see cref="speed"/> and,
/// with <see cref="enableZigZag"/>, swings it in world x about the x it had when the swing was
/// last off, turning its first child toward the motion. Cars below one read and write its speed.
/// </summary>
public sealed class ZigZagMotion : Behaviour
{
    public float speed = 2f;
    public float amplitude = 2f;
    public float frequency = 2f;
    public float rotationSpeed = 10f;
    public float jumpForce = 2f;
    private Transform? childTransform;
    private float initialPositionX;
#pragma warning disable CS0414 // kept for a jump that no step makes
    private bool isJumping = false;
#pragma warning restore CS0414
    public bool enableZigZag;

    public float InitialPositionX => initialPositionX;

    public override void OnStart()
    {
        initialPositionX = Transform.Position.X;
        if (Transform.ChildCount > 0) childTransform = Transform.GetChild(0);
    }

    public override void OnUpdate()
    {
        float dt = World.Time.DeltaTime;
        var p = Transform.Position;
        var f = Transform.Forward;
        float y = p.Y + f.Y * speed * dt;
        float z = p.Z + f.Z * speed * dt;
        float x;
        if (enableZigZag)
        {
            x = initialPositionX + amplitude * MathF.Sin(World.Time.GameTime * frequency);
            if (childTransform.IsAlive())
            {
                var d = MathX.Normalize(new Vector3(x, y, z) - p);
                if (d != Vector3.Zero)
                    childTransform!.Rotation = RotateTowards(childTransform.Rotation, MathX.LookRotation(d, Vector3.UnitY), rotationSpeed * dt);
            }
        }
        else
        {
            initialPositionX = p.X;
            isJumping = false;
            x = p.X + f.X * speed * dt;
        }
        Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>Turns toward <paramref name="target"/> by at most <paramref name="allowed"/> degrees.</summary>
    public static Quaternion RotateTowards(Quaternion current, Quaternion target, float allowed)
    {
        float m = MathF.Min(MathF.Abs(Quaternion.Dot(current, target)), 1f);
        if (m > 0.999999f) return target;
        float a = 2f * MathF.Acos(m) * MathX.Rad2Deg;
        return Quaternion.Slerp(current, target, MathF.Min(1f, allowed / a));
    }
}
