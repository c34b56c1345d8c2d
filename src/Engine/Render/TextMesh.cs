namespace Engine;

/// <summary>
/// World-space text, drawn as a screen label projected from its object's position. Font size
/// is in reference-canvas pixels (1080 × 1920), scaled with the window like the screen UI and
/// by the object's scale.
/// </summary>
public sealed class TextMesh : Component, IColorTarget
{
    public bool Enabled = true;
    public string Text = "";
    public Color Color = Color.White;
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public bool IsVisible => Enabled && Alive && Owner.ActiveInHierarchy && Text.Length > 0;

    Color IColorTarget.Color { get => Color; set => Color = value; }
}
