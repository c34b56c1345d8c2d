using System.Numerics;

namespace Engine;

/// <summary>A textured rectangle drawn as a billboard facing the camera, centred on its object.</summary>
public sealed class SpriteRenderer : Component, IColorTarget
{
    public bool Enabled = true;
    /// <summary>The picture; null draws a plain rectangle of <see cref="Color"/>.</summary>
    public Texture2D? Sprite;
    public Color Color = Color.White;
    /// <summary>World units, multiplied by the object's scale.</summary>
    public Vector2 Size = Vector2.One;
    /// <summary>Higher draws later among sprites at the same depth.</summary>
    public int SortingOrder;

    public bool IsVisible => Enabled && Alive && Owner.ActiveInHierarchy;

    Color IColorTarget.Color { get => Color; set => Color = value; }
}
