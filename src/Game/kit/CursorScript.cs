using Engine;

namespace Game.Kit;

/// <summary>
/// A pointer marker on a screen image: hidden at first; shown at the pointer when it goes down,
/// kept under it while held, hidden when it goes up.
/// </summary>
public sealed class CursorScript : KitBehaviour
{
    private UIImage? image;
    private RectTransform? rect;

    public override void OnStart()
    {
        image = GetComponent<UIImage>();
        rect = GetComponent<RectTransform>();
        if (Has(image, "image")) image.Enabled = false;
    }

    public override void OnUpdate()
    {
        if (!Has(image, "image") || !Has(rect, "rect transform")) return;
        var input = World.Input;
        if (input.PointerDown)
        {
            rect.ScreenPosition = input.PointerPosition;
            image.Enabled = true;
        }
        else if (input.PointerHeld) rect.ScreenPosition = input.PointerPosition;
        else if (input.PointerUp) image.Enabled = false;
    }
}
