namespace Engine;

/// <summary>Something with a tint colour that animations may fade (sprites, texts, images).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
