using System;
using System.Numerics;

namespace Engine;

/// <summary>Where an on-screen joystick's ring sits.</summary>
public enum JoystickMode
{
    /// <summary>The ring jumps to where the finger lands inside the joystick's area.</summary>
    Floating,
    /// <summary>The ring stays at its place; a press anywhere in the area drives it.</summary>
    Fixed,
}

/// <summary>
/// An on-screen joystick in the screen UI. Its object is the touch area (a graphic that takes
/// presses); <see cref="Ring"/> is a child of it and <see cref="Knob"/> a child of the ring.
/// A press in the area holds the joystick until its release; the knob follows the pointer
/// within the ring, and <see cref="Horizontal"/> and <see cref="Vertical"/> are the knob's
/// offset over the ring's radius: each in −1..1, the pair no longer than 1, and both 0 while
/// that length is below <see cref="DeadZone"/>. While no finger holds it, the first gamepad's
/// left stick drives it (when <see cref="UseGamepad"/>). Values are taken in the per-frame
/// step, so physics steps read the previous frame's.
/// </summary>
public sealed class Joystick : Behaviour
{
    public JoystickMode Mode = JoystickMode.Floating;
    /// <summary>Stick lengths below this read as zero (0..1).</summary>
    public float DeadZone = 0.1f;
    public bool UseGamepad = true;
    /// <summary>Floating mode: the ring and knob show only while the joystick is in use.</summary>
    public bool HideWhenIdle = true;
    public RectTransform? Ring;
    public RectTransform? Knob;

    private Vector2 value;
    private Vector2 restPosition;
    private bool held;
    private bool restKnown;

    public float Horizontal => value.X;
    public float Vertical => value.Y;
    /// <summary>(Horizontal, Vertical).</summary>
    public Vector2 Direction => value;
    /// <summary>A press on the joystick is held now.</summary>
    public bool IsHeld => held;

    /// <summary>
    /// A joystick with its area, ring and knob under <paramref name="parent"/> (a canvas or a
    /// panel). <paramref name="ringSize"/> is the ring's diameter in canvas units; the ring rests
    /// at the area's centre.
    /// </summary>
    public static Joystick Create(Transform parent, string name, UILayout area, float ringSize, JoystickMode mode = JoystickMode.Floating)
    {
        // The area is invisible but takes presses, so the world under it never sees them.
        var areaImage = UI.Image(parent, name, area, Color.Clear);
        var ring = UI.Image(areaImage.Transform, "Ring", UILayout.Center(0f, 0f, ringSize, ringSize), new Color(1f, 1f, 1f, 0.85f), JoystickArt.Ring);
        ring.RaycastTarget = false;
        float knobSize = ringSize * 0.45f;
        var knob = UI.Image(ring.Transform, "Knob", UILayout.Center(0f, 0f, knobSize, knobSize), new Color(1f, 1f, 1f, 0.9f), cornerRadius: knobSize * 0.5f);
        knob.RaycastTarget = false;
        var stick = areaImage.Owner.AddComponent<Joystick>();
        stick.Mode = mode;
        stick.Ring = ring.Owner.GetComponent<RectTransform>();
        stick.Knob = knob.Owner.GetComponent<RectTransform>();
        stick.Refresh();
        return stick;
    }

    public override void OnCreate() => TakeRest();

    public override void OnStart()
    {
        TakeRest();
        Refresh();
    }

    public override void OnPointerDown()
    {
        TakeRest();
        held = true;
        if (Mode == JoystickMode.Floating && Ring is not null) Ring.ScreenPosition = World.Input.PointerPosition;
        Refresh();
    }

    public override void OnPointerUp()
    {
        held = false;
        Refresh();
    }

    public override void OnUpdate() => Refresh();

    public override void OnDisable()
    {
        held = false;
        value = Vector2.Zero;
    }

    // The ring's place in the layout, where a floating ring goes back to.
    private void TakeRest()
    {
        if (restKnown || Ring is null) return;
        restPosition = Ring.AnchoredPosition;
        restKnown = true;
    }

    /// <summary>Reads the pointer (or the gamepad) and places the knob.</summary>
    private void Refresh()
    {
        var raw = held ? PointerOffset() : UseGamepad ? World.Input.GamepadStick : Vector2.Zero;
        float length = raw.Length();
        if (!float.IsFinite(length)) { raw = Vector2.Zero; length = 0f; }
        if (length > 1f) raw /= length;
        value = length < DeadZone ? Vector2.Zero : raw;
        bool active = held || value != Vector2.Zero;

        if (Ring is null) return;
        if (!held && Mode == JoystickMode.Floating && restKnown) Ring.AnchoredPosition = restPosition;
        if (Knob is not null) Knob.AnchoredPosition = active ? raw * (Ring.SizeDelta.X * 0.5f) : Vector2.Zero;
        bool show = active || Mode == JoystickMode.Fixed || !HideWhenIdle;
        SetShown(Ring, show);
        if (Knob is not null) SetShown(Knob, show);
    }

    /// <summary>The pointer's offset from the ring's centre over the ring's radius in pixels.</summary>
    private Vector2 PointerOffset()
    {
        if (Ring is null) return Vector2.Zero;
        var rect = Ring.GetScreenRect();
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        if (!(radius > 0f)) return Vector2.Zero;
        return (World.Input.PointerPosition - rect.Center) / radius;
    }

    private static void SetShown(RectTransform r, bool shown)
    {
        var g = r.Owner.GetComponent<UIGraphic>();
        if (g is not null) g.Enabled = shown;
    }
}
