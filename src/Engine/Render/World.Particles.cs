namespace Engine;

public sealed partial class World
{
    /// <summary>Particle arrays handed on from removed effects to new ones.</summary>
    internal readonly ParticleBuffers ParticleBuffers = new();
}
