using System.Numerics;

namespace Engine;

/// <summary>
/// Layout of a screen UI object inside its parent's rectangle, in reference-canvas units.
/// <code>
/// anchorA = parentMin + AnchorMin × parentSize       anchorB = parentMin + AnchorMax × parentSize
/// size    = (anchorB - anchorA) + SizeDelta           (a fixed size when the anchors meet)
/// pivot   = anchorA + (anchorB - anchorA) × Pivot + AnchoredPosition
/// min     = pivot - size × Pivot
/// </code>
/// The object's <see cref="Transform.LocalScale"/> (x, y) scales it and its children about the
/// pivot; transform position and rotation are not used by screen UI. Objects under a canvas
/// without a RectTransform fill their parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f);
    public Vector2 AnchorMax = new(0.5f);
    public Vector2 Pivot = new(0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f);

    /// <summary>Window-pixel rectangle from the last <see cref="Canvas.Layout"/>.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    public void Apply(UILayout l)
    {
        AnchorMin = l.AnchorMin;
        AnchorMax = l.AnchorMax;
        Pivot = l.Pivot;
        AnchoredPosition = l.Position;
        SizeDelta = l.SizeDelta;
    }

    /// <summary>The window-pixel rectangle as the layout stands now (walks up to the canvas).</summary>
    public ScreenRect GetScreenRect() => UILayoutMath.Resolve(Owner).Screen;

    /// <summary>The pivot in window pixels. Setting it moves <see cref="AnchoredPosition"/>.</summary>
    [NotInDump] // resolves the layout from the canvas down on every read
    public Vector2 ScreenPosition
    {
        get
        {
            var n = UILayoutMath.Resolve(Owner);
            return n.ParentMapping.Map(n.Pivot);
        }
        set
        {
            var n = UILayoutMath.Resolve(Owner);
            // The pivot is fixed under the object's own scale, so the parent's mapping places it.
            var local = n.ParentMapping.Unmap(value);
            AnchoredPosition += local - n.Pivot;
        }
    }
}
