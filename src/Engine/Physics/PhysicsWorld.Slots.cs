namespace Engine;

// Read access to the registration slots for snapshots of the colliders.
public sealed partial class PhysicsWorld
{
    /// <summary>Registration slots so far (some may be empty).</summary>
    internal int ColliderSlots => colliders.Count;

    internal Collider? ColliderAt(int slot) => colliders[slot];
}
