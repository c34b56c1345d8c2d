using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Rope;

/// <summary>
/// Keeps a decaying sum of its rigid body's velocity (at most 100 long), which a rope point
/// touching this object adds to itself. Needs a rigid body on its object.
/// </summary>
public sealed class MomentumPhysics : KitBehaviour
{
    private const float MaxMomentum = 100f;

    private RigidBody? rb;
    public Vector3 momentum;
    public float keepPercentage;

    public override void OnStart() => rb = GetComponent<RigidBody>();

    public override void OnUpdate()
    {
        if (!Has(rb, "rigid body")) return;
        momentum = (momentum + rb.Velocity) * keepPercentage;
        if (momentum.LengthSquared() > MaxMomentum * MaxMomentum) momentum = Vector3.Normalize(momentum) * MaxMomentum;
    }
}
