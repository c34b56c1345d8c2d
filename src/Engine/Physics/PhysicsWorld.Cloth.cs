using System.Collections.Generic;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Cloth> cloths = new();

    internal void Register(Cloth c)
    {
        if (c.registered) return;
        c.registered = true;
        cloths.Add(c);
    }

    internal void Unregister(Cloth c)
    {
        if (!c.registered) return;
        c.registered = false;
        cloths.Remove(c);
    }

    /// <summary>Cloth moves after the bodies, so pinned vertices follow their objects' new places.</summary>
    private void StepCloths(float dt)
    {
        for (int i = 0; i < cloths.Count; i++) cloths[i].Step(dt, Gravity, world.Random);
    }
}
