using System.Numerics;

namespace Engine;

/// <summary>One resolved UI node: its local rectangle (canvas units) and how it maps to pixels.</summary>
internal readonly record struct UINode(Vector2 Min, Vector2 Size, Vector2 Pivot, UIMapping Mapping, UIMapping ParentMapping)
{
    /// <summary>The rectangle in window pixels.</summary>
    public ScreenRect Screen
    {
        get
        {
            var a = Mapping.Map(Min);
            var b = Mapping.Map(Min + Size);
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            return new ScreenRect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public Vector2 PixelScale => Mapping.Scale;
}

/// <summary>The layout rules shared by the canvas pass and on-demand queries.</summary>
internal static class UILayoutMath
{
    /// <summary>The root node of a canvas: the whole window, <paramref name="scale"/> pixels per unit.</summary>
    public static UINode Root(float windowWidth, float windowHeight, float scale)
    {
        var map = new UIMapping(Vector2.Zero, new Vector2(scale));
        return new UINode(Vector2.Zero, new Vector2(windowWidth / scale, windowHeight / scale), Vector2.Zero, map, map);
    }

    /// <summary>A child node inside <paramref name="parent"/>; a null rect fills the parent.</summary>
    public static UINode Child(in UINode parent, RectTransform? r, Vector3 localScale)
    {
        Vector2 aMin, aMax, pivot, pos, delta;
        if (r is null) { aMin = Vector2.Zero; aMax = Vector2.One; pivot = new(0.5f); pos = Vector2.Zero; delta = Vector2.Zero; }
        else { aMin = r.AnchorMin; aMax = r.AnchorMax; pivot = r.Pivot; pos = r.AnchoredPosition; delta = r.SizeDelta; }
        var a = parent.Min + aMin * parent.Size;
        var b = parent.Min + aMax * parent.Size;
        var size = b - a + delta;
        var pivotPoint = a + (b - a) * pivot + pos;
        var min = pivotPoint - size * pivot;
        var s = new Vector2(localScale.X, localScale.Y);
        var mapping = s == Vector2.One ? parent.Mapping : parent.Mapping.ScaledAbout(pivotPoint, s);
        return new UINode(min, size, pivotPoint, mapping, parent.Mapping);
    }

    /// <summary>Resolves an object by walking up to its canvas (a window-filling default canvas when there is none).</summary>
    public static UINode Resolve(SceneObject o)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas is not null) return canvas.RootNode();
        var parent = o.Transform.Parent;
        UINode p;
        if (parent is null)
        {
            var screen = o.World.Screen;
            p = Root(screen.Width, screen.Height, Canvas.ScaleFor(screen.Width, screen.Height, Canvas.DefaultReference));
        }
        else p = Resolve(parent.Object);
        return Child(p, o.GetComponent<RectTransform>(), o.Transform.LocalScale);
    }
}
