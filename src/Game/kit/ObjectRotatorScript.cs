using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Spins its object by <see cref="turnRate"/> degrees every physics step (whatever the step's
/// length) about the axis <see cref="dir"/> through the centre of the bounds of the first
/// collider on the object or below it; without a collider, about its own position.
/// </summary>
public sealed class ObjectRotatorScript : Behaviour
{
    public float turnRate = 1f;
    public Vector3 dir = Vector3.UnitY;
    private Collider? pivot;

    public override void OnStart() => pivot = GetComponentInChildren<Collider>();

    public override void OnFixedStep()
    {
        var centre = pivot.IsAlive() ? pivot!.Bounds.Center : Transform.Position;
        Transform.RotateAround(centre, dir, turnRate);
    }
}
