using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Perspective camera looking along its object's +Z. Screen space is pixels with the origin at
/// the bottom left, y up; a screen point's z is its depth along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color Background = new(0.19f, 0.3f, 0.47f);

    /// <summary>The camera on the first active object tagged "MainCamera".</summary>
    public static Camera? Main
    {
        get
        {
            var w = World.CurrentOrNull;
            if (w is null) return null;
            foreach (var c in w.Components<Camera>())
                if (c.Owner.ActiveInHierarchy && c.Owner.Tag == "MainCamera") return c;
            return null;
        }
    }

    public float Aspect
    {
        get
        {
            var s = World.Screen;
            return s.Height == 0 ? 1f : s.Width / (float)s.Height;
        }
    }

    private float TanHalf => MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>World point to (x, y, depth) in screen pixels.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformDirection(world - Transform.Position);
        var s = World.Screen;
        float depth = local.Z;
        if (MathF.Abs(depth) < 1e-6f) depth = 1e-6f;
        float th = TanHalf;
        float ndcX = local.X / (depth * th * Aspect);
        float ndcY = local.Y / (depth * th);
        return new Vector3((ndcX * 0.5f + 0.5f) * s.Width, (ndcY * 0.5f + 0.5f) * s.Height, local.Z);
    }

    /// <summary>Screen point (x, y in pixels, z = depth along forward) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = LocalRayDirection(screen.X, screen.Y);
        var local = dir * screen.Z; // dir has z = 1, so depth is exact
        return Transform.Position + Transform.TransformDirection(local);
    }

    /// <summary>Ray from the camera through a screen point, direction normalised.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = LocalRayDirection(screen.X, screen.Y);
        var origin = Transform.Position + Transform.TransformDirection(dir * NearClip);
        return new Ray(origin, Vector3.Normalize(Transform.TransformDirection(dir)));
    }

    private Vector3 LocalRayDirection(float x, float y)
    {
        var s = World.Screen;
        float ndcX = x / s.Width * 2f - 1f;
        float ndcY = y / s.Height * 2f - 1f;
        float th = TanHalf;
        return new Vector3(ndcX * th * Aspect, ndcY * th, 1f);
    }

    /// <summary>Left-handed view matrix (world to camera, row-vector form).</summary>
    public Matrix4x4 ViewMatrix => Transform.WorldToLocalRigid();
}

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
