using System.Numerics;

namespace Engine;

/// <summary>
/// Physics of one world: fixed-step integration, trigger reports, queries and pointer picking.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World world;

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Scene gravity, (0, -9.81, 0) unless set.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>One fixed step: integrate bodies, then detect overlaps and report them.</summary>
    internal void Step() { }

    /// <summary>Frame phase 3: pointer presses and releases on colliders.</summary>
    internal void DispatchPointer() { }
}
