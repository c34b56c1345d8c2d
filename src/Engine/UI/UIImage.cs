namespace Engine;

/// <summary>A filled rectangle, optionally textured and with rounded corners.</summary>
public sealed class UIImage : UIGraphic
{
    /// <summary>Stretched over the rectangle and multiplied by the colour; null fills with the colour.</summary>
    public Texture2D? Texture;
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius;
}
