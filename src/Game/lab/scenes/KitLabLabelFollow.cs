using System.Numerics;
using Engine;

namespace Game.Lab;

/// <summary>Keeps a lab label at a fixed world offset from the object it names.</summary>
public sealed class KitLabLabelFollow : Behaviour
{
    public Transform? target;
    public Vector3 offset;

    public override void OnLateUpdate()
    {
        if (target.IsAlive()) Transform.Position = target!.Position + offset;
    }
}
