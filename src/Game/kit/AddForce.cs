using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>A test push: when V goes down, <see cref="force"/> is given to the object's rigid body as an impulse.</summary>
public sealed class AddForce : KitBehaviour
{
    public Vector3 force;

    public override void OnUpdate()
    {
        if (!World.Input.GetKeyDown(Key.V)) return;
        var rb = GetComponent<RigidBody>();
        if (Has(rb, "rigid body")) rb.AddForce(force, ForceMode.Impulse);
    }
}
