namespace Engine;

/// <summary>Screen text in its rectangle. Font size is in canvas units. Does not take presses unless asked.</summary>
public sealed class UIText : UIGraphic
{
    public string Text = "";
    public float FontSize = 48f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    public UIText() => RaycastTarget = false;
}
