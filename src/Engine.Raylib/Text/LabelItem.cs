using System;
using System.Numerics;

namespace Engine.Raylib;

/// <summary>A world label of this frame: where it lands on screen (raylib pixels) and its depth.</summary>
internal struct LabelItem
{
    public TextMesh Text;
    public Vector2 Point;
    public float Depth;

    public static readonly Comparison<LabelItem> BackToFront = static (a, b) => b.Depth.CompareTo(a.Depth);
}
