using System;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Engine.Raylib;

/// <summary>
/// Screen rectangles through the UI shader: rounded corners and edges anti-aliased by a distance
/// field, optionally textured. Text glyphs go through the same shader (as plain quads), so a
/// whole canvas is one batch apart from texture changes.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private readonly Shader shader;

    public UiPainter()
    {
        shader = ShaderLoader.Load("screen UI", ShaderSources.Ui(false), ShaderSources.Ui(true));
    }

    public void Begin()
    {
        using (NativeTime.Measure()) BeginShaderMode(shader);
    }

    public void End()
    {
        using (NativeTime.Measure()) EndShaderMode();
    }

    /// <summary>
    /// A rectangle in raylib pixels (top-left origin). The quad reaches one pixel past the
    /// box so the fading edge is not cut off; engine textures are stored bottom row first,
    /// so v runs from 1 at the top to 0 at the bottom.
    /// </summary>
    public void Rect(Rectangle r, float radius, RlColor color, RlTexture texture)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.A == 0) return;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(hw, hh));
        const float pad = 1f;
        float du = pad / r.Width, dv = pad / r.Height;
        float x0 = r.X - pad, y0 = r.Y - pad, x1 = r.X + r.Width + pad, y1 = r.Y + r.Height + pad;

        using var native = NativeTime.Measure();
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(hw, hh, radius);
        Rlgl.TexCoord2f(-du, 1f + dv); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(-du, -dv); Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(1f + du, -dv); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(1f + du, 1f + dv); Rlgl.Vertex2f(x1, y0);
        Rlgl.Normal3f(0f, 0f, 1f);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Dispose() => UnloadShader(shader);
}
