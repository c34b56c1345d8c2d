using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Spins its object by <see cref="turnRate"/> degrees every frame about the axis
/// <see cref="dir"/> through <see cref="point"/>; the speed follows the frame rate.
/// </summary>
public sealed class RotateAroundPoint : KitBehaviour
{
    public float turnRate = 1f;
    public Vector3 dir = Vector3.UnitY;
    public Transform? point;

    public override void OnUpdate()
    {
        if (Has(point, "point")) Transform.RotateAround(point.Position, dir, turnRate);
    }
}
