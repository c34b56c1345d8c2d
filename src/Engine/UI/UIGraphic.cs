using System.Numerics;

namespace Engine;

/// <summary>Base of drawn screen widgets: colour, a tint set by buttons, and whether it takes presses.</summary>
public abstract class UIGraphic : Component, IColorTarget
{
    public bool Enabled = true;
    public Color Color = Color.White;
    /// <summary>Takes pointer presses (and blocks them from what lies below and from the world).</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplier set by a button for its pressed and disabled looks.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw: <see cref="Color"/> × <see cref="Tint"/>.</summary>
    public Color DisplayColor => Color * Tint;

    /// <summary>Window-pixel rectangle from the last layout of its canvas.</summary>
    public ScreenRect ScreenRect { get; internal set; }
    /// <summary>Window pixels per canvas unit here (canvas scale times any UI scaling), from the last layout.</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;

    Color IColorTarget.Color { get => Color; set => Color = value; }
}
