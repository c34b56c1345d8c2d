using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Root of a screen UI tree, laid out on a reference canvas (1080 × 1920 portrait) scaled to
/// the window. The scale is uniform and fits the reference inside the window:
/// <code>scale = min(windowWidth / 1080, windowHeight / 1920)</code>
/// and the canvas is then the whole window, (windowWidth / scale) × (windowHeight / scale)
/// units: at the reference aspect exactly 1080 × 1920; a wider window gives a wider canvas,
/// a taller one a taller canvas. Widgets anchored to an edge follow that edge; sizes keep
/// their proportions. While enabled, the canvas takes part in the world's pointer handling
/// (see <see cref="CanvasSystem"/>).
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1080f, 1920f);

    private int sortOrder;
    private readonly List<UIGraphic> graphics = new();

    /// <summary>Reference size in canvas units.</summary>
    public Vector2 ReferenceSize = DefaultReference;

    /// <summary>Canvases draw in ascending order; the higher one is on top and gets presses first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (IsActiveAndEnabled) World.Canvases.Resort();
        }
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var s = World.Screen;
            return ScaleFor(s.Width, s.Height, ReferenceSize);
        }
    }

    /// <summary>Canvas size in canvas units (the whole window).</summary>
    public Vector2 Size
    {
        get
        {
            var s = World.Screen;
            return new Vector2(s.Width, s.Height) / Scale;
        }
    }

    /// <summary>The visible graphics in draw order (back to front) after <see cref="Layout"/>.</summary>
    public IReadOnlyList<UIGraphic> Graphics => graphics;

    public static float ScaleFor(float windowWidth, float windowHeight, Vector2 reference) =>
        MathF.Min(windowWidth / reference.X, windowHeight / reference.Y);

    /// <summary>Resolves every rectangle under the canvas to window pixels and lists the graphics
    /// in draw order (parents before children, children in order). Allocates nothing once warm.</summary>
    public void Layout()
    {
        graphics.Clear();
        var root = RootNode();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i].Object, root);
    }

    internal UINode RootNode()
    {
        var s = World.Screen;
        return UILayoutMath.Root(s.Width, s.Height, Scale);
    }

    private void LayoutTree(SceneObject o, in UINode parent)
    {
        if (!o.ActiveSelf || o.GetComponent<Canvas>() is not null) return;
        var rect = o.GetComponent<RectTransform>();
        var node = UILayoutMath.Child(parent, rect, o.Transform.LocalScale);
        var screen = node.Screen;
        if (rect is not null) rect.ScreenRect = screen;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UIGraphic g || !g.Alive) continue;
            g.ScreenRect = screen;
            g.PixelScale = node.PixelScale;
            if (g.Enabled) graphics.Add(g);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i].Object, node);
    }

    /// <summary>The topmost graphic under a window point that takes presses, after a fresh layout.</summary>
    public UIGraphic? HitTest(Vector2 point)
    {
        Layout();
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (g.RaycastTarget && g.ScreenRect.Contains(point)) return g;
        }
        return null;
    }

    public override void OnEnable() => World.Canvases.Add(this);
    public override void OnDisable() => World.Canvases.Remove(this);
    public override void OnLateUpdate() => World.Canvases.TrackHold(this);
}
