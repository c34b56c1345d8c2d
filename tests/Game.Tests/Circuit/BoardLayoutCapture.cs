using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Numerics;
using System.Text;
using Engine;
using Game.Circuit;

namespace Game.Tests.Circuit;

/// <summary>
/// The circuit board as plain text, one line per object under "Board" (parts excluded): path, tag,
/// layer, active flag, place, turn and scale, and what its components hold that the game reads
/// (volumes, sprites, texts, sockets with their save index and wiring, wires with their points,
/// zones with their panels). Two boards with the same text play the same.
/// </summary>
public static class BoardLayoutCapture
{
    public static string Capture(QX_CircuitManager manager)
    {
        var board = manager.Transform.Parent!;
        var slots = manager.slots;
        var sb = new StringBuilder();
        sb.Append("slots ").AppendJoin(' ', slots.Select(s => s.Owner.Path)).Append('\n');
        sb.Append("zones ").AppendJoin(' ', manager.zones.Select(z => z.Owner.Path)).Append('\n');
        Walk(board, slots, sb);
        return sb.ToString();
    }

    private static void Walk(Transform t, List<QX_Slot> slots, StringBuilder sb)
    {
        var o = t.Object;
        if (o.GetComponent<QX_Part>() is not null || o.GetComponent<QX_ElectricShot>() is not null) return;
        sb.Append(o.Path).Append(" | ").Append(o.Tag).Append(" | ").Append(I(o.Layer)).Append(" | ").Append(o.ActiveSelf ? "on" : "off")
            .Append(" | p ").Append(V(t.Position)).Append(" r ").Append(V(t.LocalEulerAngles, 2)).Append(" s ").Append(V(t.LocalScale));
        foreach (var c in o.Components) sb.Append(" | ").Append(Describe(c, slots));
        sb.Append('\n');
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), slots, sb);
    }

    private static string Describe(Component c, List<QX_Slot> slots) => c switch
    {
        BoxCollider b => $"Box {V(b.Center)} {V(b.Size)} {(b.IsTrigger ? "trigger" : "solid")}",
        MeshFilter m => "Mesh " + (m.Mesh?.Name ?? "-"),
        MeshRenderer r => "Renderer " + (r.SharedMaterial?.Name ?? "-"),
        SpriteRenderer s => $"Sprite {V(s.Size)} {I(s.SortingOrder)} {C(s.Color)}",
        TextMesh x => $"Text '{x.Text}' {F(x.FontSize)} {C(x.Color)}",
        QX_Slot s => $"Slot #{I(slots.IndexOf(s))} to [{string.Join(",", s.connectedSlots.Select(d => I(slots.IndexOf(d))))}] wire {s.electricPath?.Owner.Path ?? "-"}"
            + $" fx {s.onSlotFX?.Owner.Path ?? "-"}",
        QX_ElectricPath p => $"Path {p.type} [{string.Join(" ", p.waypoints.Select(w => V(w.Position)))}] allowed [{string.Join(" ", p.allowedPaths.Select(a => a.Owner.Path))}]"
            + $" template {p.objectTemplate?.Name ?? "-"} anim {p.junctionAnim?.Owner.Path ?? "-"}",
        QX_Zone z => $"Zone {I(z.cost)} {C(z.canUnlockClr)} {C(z.lockClr)} locked {z.lockedPanel?.Path ?? "-"} unlocked {z.unlockedPanel?.Path ?? "-"}"
            + $" price {z.priceTxt?.Owner.Path ?? "-"} button {z.unlockBtnBg?.Owner.Path ?? "-"}",
        Animator a => "Animator " + string.Join(",", a.States.Select(s => s.Name)) + " " + (a.DefaultState ?? "-"),
        _ => c.GetType().Name,
    };

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string F(float v, int digits = 4)
    {
        double r = Math.Round(v, digits);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static string V(Vector3 v, int digits = 4) => $"({F(NormalAngle(v.X, digits), digits)},{F(NormalAngle(v.Y, digits), digits)},{F(NormalAngle(v.Z, digits), digits)})";

    // Angles read back near 360 are the same turn as near 0; only used with 2 digits (rotations).
    private static float NormalAngle(float v, int digits) => digits == 2 && MathF.Abs(v - 360f) < 0.01f ? 0f : v;

    private static string V(Vector2 v) => $"({F(v.X)},{F(v.Y)})";

    private static string C(Color c) => $"#{F(c.R, 3)}/{F(c.G, 3)}/{F(c.B, 3)}/{F(c.A, 3)}";
}
