/*
 * Stores a window-pixel rectangle as its bottom-left corner plus a size; corners and centre are
 * worked out on each read, so they cannot disagree with the stored values.
 */
using System.Numerics;

namespace Engine;

/// <summary>A rectangle in window pixels (origin bottom-left, y up).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    /// <summary>Edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X <= X + Width && p.Y <= Y + Height;

    /// <summary>
    /// Keeps at most two decimals, so 12.346 prints as 12.35 and 12 as 12; the decimal separator
    /// follows the current culture.
    /// </summary>
    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
