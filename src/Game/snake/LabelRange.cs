using System.Numerics;
using Engine;

namespace Game.Snake;

/// <summary>
/// Shows a world label only within <see cref="range"/> of the main camera: labels keep their
/// size on screen however far they are, so the numbers of a whole road would pile up at the
/// horizon.
/// </summary>
public sealed class LabelRange : Behaviour
{
    public float range = 70f;
    private TextMesh? label;

    public override void OnCreate() => label = GetComponent<TextMesh>();

    public override void OnLateUpdate()
    {
        var cam = Camera.Main;
        if (label is null || cam is null) return;
        label.Enabled = Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) <= range * range;
    }
}
