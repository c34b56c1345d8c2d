using System.Collections.Generic;

namespace Engine;

/// <summary>
/// A pressable widget. A press and release both on the button (the release's topmost button
/// is the one pressed) raise <see cref="OnClick"/>. A button that is not interactable is tinted
/// grey, never clicks, and still blocks presses. Hit testing uses the graphics on the button's
/// object and below it (usually its <see cref="UIImage"/>).
/// </summary>
public sealed class UIButton : Component
{
    [System.ThreadStatic] private static List<UIGraphic>? scratch;
    private bool interactable = true;
    private bool pressed;

    public readonly GameEvent OnClick = new(nameof(OnClick));
    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.85f);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) pressed = false;
            ApplyTint();
        }
    }

    /// <summary>Held down with the pointer over it.</summary>
    public bool IsPressed
    {
        get => pressed;
        internal set
        {
            if (pressed == value) return;
            pressed = value;
            ApplyTint();
        }
    }

    /// <summary>The tint the button's graphics get now.</summary>
    public Color CurrentTint => !interactable ? DisabledTint : pressed ? PressedTint : NormalTint;

    /// <summary>Writes the current tint into every graphic of the button's subtree.</summary>
    public void ApplyTint()
    {
        if (!Alive) return;
        var list = scratch ??= new List<UIGraphic>();
        list.Clear();
        Owner.GetComponentsInChildren(list, includeInactive: true);
        var tint = CurrentTint;
        foreach (var g in list) g.Tint = tint;
        list.Clear();
    }

    private protected override void EngineCreate() => ApplyTint();
}
