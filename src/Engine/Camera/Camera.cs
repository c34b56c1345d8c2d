using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Perspective camera looking along its object's +Z, with a vertical field of view and the
/// aspect of the screen. Screen space is pixels with the origin at the bottom left, y up; a
/// screen point's z is its depth along the camera's forward axis. The object's scale is ignored.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (used within 0.001..179).</summary>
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
            return w is null ? null : FindMain(w);
        }
    }

    internal static Camera? FindMain(World w)
    {
        var cams = w.Components<Camera>();
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c.owner is { ActiveInHierarchy: true, Tag: "MainCamera" }) return c;
        }
        return null;
    }

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            var s = World.Screen;
            return s.Height == 0 ? 1f : s.Width / (float)s.Height;
        }
    }

    private float TanHalf => MathF.Tan(Math.Clamp(FieldOfView, 1e-3f, 179f) * 0.5f * MathX.Deg2Rad);

    /// <summary>World point to (x, y, depth): pixels, and distance in front of the camera along its forward axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = ToView(world);
        var s = World.Screen;
        float depth = local.Z;
        // On the camera plane the projection is undefined; keep the side so x and y stay finite.
        if (MathF.Abs(depth) < 1e-6f) depth = depth < 0f ? -1e-6f : 1e-6f;
        float th = TanHalf;
        float ndcX = local.X / (depth * th * Aspect);
        float ndcY = local.Y / (depth * th);
        return new Vector3((ndcX * 0.5f + 0.5f) * s.Width, (ndcY * 0.5f + 0.5f) * s.Height, local.Z);
    }

    /// <summary>Screen point (x, y in pixels, z = depth along forward) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        return Transform.Position + Transform.TransformDirection(dir * screen.Z); // dir.z = 1, so the depth is exact
    }

    /// <summary>Ray from the near plane through a screen point, direction normalised.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var dir = ViewDirection(screen.X, screen.Y);
        var origin = Transform.Position + Transform.TransformDirection(dir * NearClip);
        return new Ray(origin, Transform.TransformDirection(dir));
    }

    /// <summary>As <see cref="ScreenPointToRay(Vector2)"/>; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>World point in the camera's frame: x right, y up, z forward.</summary>
    public Vector3 ToView(Vector3 world) => Transform.InverseTransformDirection(world - Transform.Position);

    /// <summary>Direction in the camera's frame through a screen point, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(float x, float y)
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
