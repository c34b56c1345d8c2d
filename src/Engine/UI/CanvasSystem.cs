using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// The world's screen UI input: the enabled canvases in draw order and the press on a widget.
/// It is the world's pointer handler for screen widgets, so it runs before colliders see a press:
/// <list type="bullet">
/// <item>A press on a graphic that takes presses is consumed; the topmost graphic wins
/// (higher canvas, then later in draw order). Behaviours on that graphic's object get
/// <see cref="Behaviour.OnPointerDown"/>; the nearest <see cref="UIButton"/> on it or above it
/// becomes pressed (when interactable).</item>
/// <item>The release after such a press is consumed too; it clicks the button when the topmost
/// button under the release point is the pressed one and it is still interactable and shown.
/// The pressed object's behaviours get <see cref="Behaviour.OnPointerUp"/>.</item>
/// <item>A press anywhere else is left to the world.</item>
/// </list>
/// </summary>
public sealed class CanvasSystem : IPointerHandler
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private SceneObject? pressedObject;
    private UIButton? pressedButton;
    private Canvas? pressedCanvas;
    private bool pressActive;

    internal CanvasSystem(World world)
    {
        this.world = world;
        world.AddPointerHandler(this);
    }

    /// <summary>Enabled canvases, back to front.</summary>
    public IReadOnlyList<Canvas> InDrawOrder => canvases;

    /// <summary>The button held down now, if any.</summary>
    public UIButton? PressedButton => pressActive && pressedButton.IsAlive() ? pressedButton : null;

    /// <summary>The topmost graphic that takes presses under a window point, across canvases.</summary>
    public UIGraphic? HitTest(Vector2 point) => HitTest(point, out _);

    /// <summary>True when a press at this point would be taken by screen UI.</summary>
    public bool IsOverWidget(Vector2 point) => HitTest(point) is not null;

    /// <summary>Lays out every canvas (the renderer calls this before drawing).</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].Layout();
    }

    bool IPointerHandler.HandlePointer(InputState input)
    {
        bool consumed = false;
        if (input.PointerDown) consumed = Press(input.PointerPosition);
        if (input.PointerUp && pressActive)
        {
            Release(input.PointerPosition);
            consumed = true;
        }
        return consumed;
    }

    private bool Press(Vector2 point)
    {
        var hit = HitTest(point, out var canvas);
        if (hit is null) return false;
        pressActive = true;
        pressedObject = hit.Owner;
        pressedCanvas = canvas;
        pressedButton = ButtonAbove(hit.Owner);
        if (pressedButton is { Interactable: false }) pressedButton = null;
        if (pressedButton is not null) pressedButton.IsPressed = true;
        world.SendPointer(pressedObject, down: true);
        return true;
    }

    private void Release(Vector2 point)
    {
        var button = pressedButton;
        var obj = pressedObject;
        pressActive = false;
        pressedButton = null;
        pressedObject = null;
        pressedCanvas = null;
        if (button.IsAlive())
        {
            button!.IsPressed = false;
            var hit = HitTest(point, out _);
            bool click = hit is not null && ButtonAbove(hit.Owner) == button
                && button.Interactable && button.Owner.ActiveInHierarchy;
            if (click)
            {
                try { button.OnClick.Invoke(); }
                catch (Exception e) { world.ReportException(e, button); }
            }
        }
        if (obj.IsAlive()) world.SendPointer(obj!, down: false);
    }

    /// <summary>Keeps a held button's pressed look in step with the pointer being over it.</summary>
    internal void TrackHold(Canvas canvas)
    {
        if (!pressActive || canvas != pressedCanvas || !pressedButton.IsAlive()) return;
        var b = pressedButton!;
        if (!b.Interactable || !b.Owner.ActiveInHierarchy) { b.IsPressed = false; return; }
        var rect = UILayoutMath.Resolve(b.Owner).Screen;
        b.IsPressed = world.Input.PointerHeld && rect.Contains(world.Input.PointerPosition);
    }

    private UIGraphic? HitTest(Vector2 point, out Canvas? canvas)
    {
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var g = canvases[i].HitTest(point);
            if (g is not null) { canvas = canvases[i]; return g; }
        }
        canvas = null;
        return null;
    }

    private static UIButton? ButtonAbove(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var b = t.Object.GetComponent<UIButton>();
            if (b is not null) return b;
            if (t.Object.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    internal void Add(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        Resort();
    }

    internal void Remove(Canvas c) => canvases.Remove(c);

    // Stable: among equal sort orders the canvas enabled later stays on top.
    internal void Resort()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }
}
