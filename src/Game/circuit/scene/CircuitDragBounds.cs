using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>
/// Keeps dragged parts within the part of the board on screen: the limits widen with each
/// unlocked zone, for the part templates and every part already made.
/// </summary>
public sealed class CircuitDragBounds : Behaviour
{
    /// <summary>Per number of unlocked zones (1, 2, 3, …): min x, max x, min z, max z; set from the board file.</summary>
    public Vector4[] bounds = [];
    public SceneObject[] templates = [];

    public override void OnStart()
    {
        QX_CircuitManager.Instance.OnZoneUpdated.AddListener(this, Apply);
        Apply();
    }

    public void Apply()
    {
        if (bounds.Length == 0) return;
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
