using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Rope;

/// <summary>Keeps the position and Euler-angle offsets to <see cref="target"/> measured on its first frame (the offset does not turn with the target).</summary>
public sealed class Follow : KitBehaviour
{
    public Transform? target;
    private Vector3 offsetPos;
    private Vector3 offsetRot;
    private bool measured;

    public override void OnStart() => Measure();

    // A target given after the first frame is measured when it first shows up.
    private bool Measure()
    {
        if (!Has(target, "target")) return false;
        if (measured) return true;
        offsetPos = Transform.Position - target.Position;
        offsetRot = Transform.EulerAngles - target.EulerAngles;
        measured = true;
        return true;
    }

    public override void OnUpdate()
    {
        if (!Measure()) return;
        Transform.Position = target!.Position + offsetPos;
        Transform.EulerAngles = target.EulerAngles + offsetRot;
    }
}
