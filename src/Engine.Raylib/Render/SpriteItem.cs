using System;

namespace Engine.Raylib;

/// <summary>A sprite of this frame with its depth, for back-to-front order.</summary>
internal struct SpriteItem
{
    public SpriteRenderer Sprite;
    public float Depth;

    public static readonly Comparison<SpriteItem> BackToFront = static (a, b) =>
    {
        int d = b.Depth.CompareTo(a.Depth);
        return d != 0 ? d : a.Sprite.SortingOrder.CompareTo(b.Sprite.SortingOrder);
    };
}
