using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>Keeps the position and Euler-angle offsets to <see cref="target"/> measured on its first frame (the offset does not turn with the target).</summary>
public sealed class Follow : Behaviour
{
    public Transform? target;
    private Vector3 offsetPos;
    private Vector3 offsetRot;

    public override void OnStart()
    {
        offsetPos = Transform.Position - target!.Position;
        offsetRot = Transform.EulerAngles - target.EulerAngles;
    }

    public override void OnUpdate()
    {
        Transform.Position = target!.Position + offsetPos;
        Transform.EulerAngles = target.EulerAngles + offsetRot;
    }
}
