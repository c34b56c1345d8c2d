using System;
using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>
/// The one place where the engine's left-handed, row-vector world meets OpenGL's right-handed,
/// column-vector conventions. raylib reads a <see cref="Matrix4x4"/> field by field as its own
/// column-vector matrix, so every engine matrix goes through <see cref="ToGl"/>.
/// </summary>
internal static class GlMath
{
    /// <summary>An engine (row-vector) matrix as raylib expects it.</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>
    /// World to eye space. The camera looks along +Z in the left-handed world; OpenGL's eye
    /// looks along -Z, so Z is flipped here. The flip leaves x and y on screen untouched, so
    /// triangles keep their screen winding: the engine's front faces (clockwise) stay clockwise
    /// on screen, and the mesh pass culls counter-clockwise triangles instead of GL's default.
    /// </summary>
    public static Matrix4x4 View(Camera camera) => ToGl(camera.ViewMatrix * Matrix4x4.CreateScale(1f, 1f, -1f));

    /// <summary>OpenGL perspective projection (clip z in -1..1), already in raylib's layout.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1e-3f, 179f) * 0.5f * MathX.Deg2Rad);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    public static RlColor ToRl(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static byte Byte(float v) => (byte)(MathX.Clamp01(v) * 255f + 0.5f);
}
