using System;
using Engine;

namespace Game.Circuit;

/// <summary>
/// World labels are drawn at a fixed pixel size times their object's scale. The grid grows as
/// the view widens so that it keeps its size on screen; its labels are held at their start
/// size. The board shrinks on screen with each zone, and so do its labels.
/// </summary>
public sealed class CircuitLabelSizer : Behaviour
{
    /// <summary>Scale of board labels by number of unlocked zones (1, 2, 3).</summary>
    public float[] boardScale = [1f, 0.82f, 0.66f];
    /// <summary>Labels that sit on the board (zone signs).</summary>
    public TextMesh[] boardTexts = [];
    /// <summary>Labels that move with the grid (the bin's).</summary>
    public TextMesh[] gridTexts = [];

    public override void OnLateUpdate()
    {
        int z = Math.Clamp(QX_CircuitManager.Instance.zonesUnlocked, 1, boardScale.Length);
        float board = boardScale[z - 1];
        var parts = World.Components<QX_Part>();
        for (int i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (!p.Alive) continue;
            // A part that last rested in a socket belongs to the board; one from the grid to the grid.
            float target = p.attachedCircuitSlot.IsAlive() ? board : 1f;
            Fit(p.levelTxt, target);
            Fit(p.incomeFXTxt, target);
        }
        for (int i = 0; i < boardTexts.Length; i++) Fit(boardTexts[i], board);
        for (int i = 0; i < gridTexts.Length; i++) Fit(gridTexts[i], 1f);
    }

    private static void Fit(TextMesh? text, float target)
    {
        if (!text.IsAlive()) return;
        var t = text!.Transform;
        float parent = t.Parent is null ? 1f : MathF.Abs(t.Parent.LossyScale.Y);
        if (parent < 1e-4f) return;
        float want = target / parent;
        if (MathF.Abs(t.LocalScale.Y - want) > 1e-4f) t.LocalScale = new System.Numerics.Vector3(want);
    }
}
