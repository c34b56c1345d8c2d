using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>
/// Keeps dragged parts within the part of the board on screen: the limits widen with each
/// unlocked zone, for the part templates and every part already made.
/// </summary>
public sealed class CircuitDragBounds : Behaviour
{
    /// <summary>Per number of unlocked zones (1, 2, 3): min x, max x, min z, max z.</summary>
    public Vector4[] bounds =
    [
        new(-6.2f, 6.2f, -10.6f, 6.6f),
        new(-9.8f, 8.2f, -12.8f, 10.8f),
        new(-17.3f, 7.8f, -16.4f, 16.0f),
    ];
    public SceneObject[] templates = [];

    public override void OnStart()
    {
        QX_CircuitManager.Instance.OnZoneUpdated.AddListener(Apply);
        Apply();
    }

    public void Apply()
    {
        int z = System.Math.Clamp(QX_CircuitManager.Instance.zonesUnlocked, 1, bounds.Length);
        var b = bounds[z - 1];
        foreach (var t in templates) Set(t.GetComponent<GrabObjectToMove>(), b);
        var parts = World.Components<QX_Part>();
        // Parts made later copy the templates.
        for (int i = 0; i < parts.Count; i++) Set(parts[i].movement, b);
    }

    private static void Set(GrabObjectToMove? g, Vector4 b)
    {
        if (g is null) return;
        g.clampXPos = g.clampZPos = true;
        g.clampXMin = b.X;
        g.clampXMax = b.Y;
        g.clampZMin = b.Z;
        g.clampZMax = b.W;
    }
}
