using System;

namespace Engine;

/// <summary>
/// World-space text, drawn as a screen label projected from its object's position. Font size
/// is in reference-canvas pixels (1080 × 1920), scaled with the window like the screen UI and
/// by the object's scale. Like <see cref="UIText"/> it keeps its characters in its own buffer.
/// </summary>
public sealed class TextMesh : Component, IColorTarget
{
    private readonly LabelText label = new();
    public bool Enabled = true;
    public Color Color = Color.White;
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>The text as a string (made on first read after a change).</summary>
    public string Text { get => label.Text; set => label.Text = value; }

    /// <summary>The characters and their version, for drawing without a string.</summary>
    public LabelText Label => label;

    /// <summary>Copies the characters in; an unchanged text leaves the label as it is.</summary>
    public void SetText(ReadOnlySpan<char> text) => label.Set(text);

    public bool IsVisible => Enabled && Alive && Owner.ActiveInHierarchy && label.Length > 0;

    Color IColorTarget.Color { get => Color; set => Color = value; }
}
