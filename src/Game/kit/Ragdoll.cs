using System.Collections.Generic;
using Engine;

namespace Game.Kit;

/// <summary>
/// Switches a ragdoll between animated and physical. Off (from its first frame): every rigid body
/// in <see cref="root"/> and below is kinematic and every collider there a trigger. On: the reverse,
/// so the jointed parts fall under physics.
/// </summary>
public sealed class Ragdoll : KitBehaviour
{
    public SceneObject? root;
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> colliders = new();

    public override void OnStart() => DeactivateRagdoll();

    public void ActivateRagdoll() => Set(physical: true);

    public void DeactivateRagdoll() => Set(physical: false);

    private void Set(bool physical)
    {
        if (!Has(root, "root")) return;
        root.GetComponentsInChildren(bodies, includeInactive: true);
        root.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var b in bodies) b.IsKinematic = !physical;
        foreach (var c in colliders) c.IsTrigger = !physical;
        bodies.Clear();
        colliders.Clear();
    }
}
