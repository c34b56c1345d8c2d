using System.Numerics;

namespace Engine;

/// <summary>
/// Layout values for a <see cref="RectTransform"/>, with factories for the usual placements.
/// Positions and sizes are in reference-canvas units (1080 × 1920 portrait).
/// </summary>
public readonly record struct UILayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 SizeDelta)
{
    /// <summary>Fills the parent, inset by <paramref name="margin"/> on every side.</summary>
    public static UILayout Fill(float margin = 0f) =>
        new(Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-2f * margin));

    /// <summary>A fixed-size box whose pivot sits on one anchor point of the parent, moved by (x, y).</summary>
    public static UILayout At(Vector2 anchor, float x, float y, float width, float height) =>
        new(anchor, anchor, anchor, new(x, y), new(width, height));

    public static UILayout Center(float x, float y, float width, float height) => At(new(0.5f, 0.5f), x, y, width, height);
    public static UILayout Top(float x, float y, float width, float height) => At(new(0.5f, 1f), x, y, width, height);
    public static UILayout Bottom(float x, float y, float width, float height) => At(new(0.5f, 0f), x, y, width, height);
    public static UILayout Left(float x, float y, float width, float height) => At(new(0f, 0.5f), x, y, width, height);
    public static UILayout Right(float x, float y, float width, float height) => At(new(1f, 0.5f), x, y, width, height);
    public static UILayout TopLeft(float x, float y, float width, float height) => At(new(0f, 1f), x, y, width, height);
    public static UILayout TopRight(float x, float y, float width, float height) => At(new(1f, 1f), x, y, width, height);
    public static UILayout BottomLeft(float x, float y, float width, float height) => At(new(0f, 0f), x, y, width, height);
    public static UILayout BottomRight(float x, float y, float width, float height) => At(new(1f, 0f), x, y, width, height);

    /// <summary>Full width, <paramref name="height"/> tall, along the top edge (moved down by a positive <paramref name="inset"/>).</summary>
    public static UILayout TopStrip(float height, float inset = 0f) =>
        new(new(0f, 1f), Vector2.One, new(0.5f, 1f), new(0f, -inset), new(0f, height));

    public static UILayout BottomStrip(float height, float inset = 0f) =>
        new(Vector2.Zero, new(1f, 0f), new(0.5f, 0f), new(0f, inset), new(0f, height));
}
