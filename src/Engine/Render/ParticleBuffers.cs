using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The particle arrays of removed effects, kept by length for the next effect of that size:
/// short bursts copied from one template come and go all game long.
/// </summary>
internal sealed class ParticleBuffers
{
    private readonly Dictionary<int, Stack<Particle[]>> free = new();

    /// <summary>An array of <paramref name="length"/> particles; a reused one holds old values past any count.</summary>
    public Particle[] Rent(int length)
    {
        if (length == 0) return [];
        return free.TryGetValue(length, out var stack) && stack.Count > 0 ? stack.Pop() : new Particle[length];
    }

    public void Return(Particle[] particles)
    {
        if (particles.Length == 0) return;
        if (!free.TryGetValue(particles.Length, out var stack)) free[particles.Length] = stack = new Stack<Particle[]>();
        stack.Push(particles);
    }
}
