using System;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Where a portrait game sits in the window: the whole window while it is portrait, else a
/// centred 9:16 column the window's height, with black bars beside it. The world sees only the
/// column: its screen size, its pointer positions (from the column's bottom left) and its drawing.
/// </summary>
internal readonly record struct Letterbox(int X, int Y, int Width, int Height)
{
    /// <summary>Width over height of the column in a landscape window (the canvas's 1080 × 1920).</summary>
    public const float Aspect = 9f / 16f;

    public static Letterbox For(int windowWidth, int windowHeight, bool enabled)
    {
        if (!enabled || windowWidth <= windowHeight) return new Letterbox(0, 0, windowWidth, windowHeight);
        int w = Math.Clamp((int)MathF.Round(windowHeight * Aspect), 1, windowWidth);
        return new Letterbox((windowWidth - w) / 2, 0, w, windowHeight);
    }

    /// <summary>The column's bottom-left corner in window pixels counted from the window's bottom left (pointer positions start there).</summary>
    public System.Numerics.Vector2 PointerOrigin(int windowHeight) => new(X, windowHeight - Y - Height);

    public bool IsWholeWindow(int windowWidth, int windowHeight) => X == 0 && Y == 0 && Width == windowWidth && Height == windowHeight;

    /// <summary>Black bars, then drawing confined to the column with the column's own 2D space.</summary>
    public void Begin(int windowHeight)
    {
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DrawRenderBatchActive();
        // GL's window space starts at the bottom left.
        int glY = windowHeight - Y - Height;
        Rlgl.Viewport(X, glY, Width, Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(X, glY, Width, Height);
        Space(Width, Height);
    }

    /// <summary>Back to the whole window (the frame-time overlay and the next frame draw there).</summary>
    public static void End(int windowWidth, int windowHeight)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        Space(windowWidth, windowHeight);
    }

    private static void Space(int width, int height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
