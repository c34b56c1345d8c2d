using System;

namespace Engine;

/// <summary>
/// Screen text in its rectangle. Font size is in canvas units. Does not take presses unless
/// asked. Text set through <see cref="SetText"/> is copied into the label's own buffer, so a
/// display that changes every frame makes no string.
/// </summary>
public sealed class UIText : UIGraphic
{
    private readonly LabelText label = new();
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public UIText() => RaycastTarget = false;

    /// <summary>The text as a string (made on first read after a change).</summary>
    public string Text { get => label.Text; set => label.Text = value; }

    /// <summary>The characters and their version, for drawing without a string.</summary>
    public LabelText Label => label;

    /// <summary>Copies the characters in; an unchanged text leaves the label as it is.</summary>
    public void SetText(ReadOnlySpan<char> text) => label.Set(text);
}
