using System.Numerics;

namespace Engine;

/// <summary>One live particle. Positions are in world space, or in the effect's local space
/// when <see cref="ParticleEffect.WorldSpace"/> is off.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Current colour (start colour, faded over the lifetime when asked).</summary>
    public Color Color;
    /// <summary>Current diameter in world units.</summary>
    public float Size;
    public float StartSize;
    public float Age;
    public float Lifetime;
}
