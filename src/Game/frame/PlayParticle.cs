/*
 * Starts a routine per call that waits out the delay, then plays the effect if it is still alive.
 */
using System.Collections.Generic;
using Engine;

namespace Game.Frame;

/// <summary>Plays a particle effect after a delay.</summary>
public sealed class PlayParticle : Behaviour
{
    public ParticleEffect? ps;

    public void Play(float delay) => StartRoutine(PlayPs(delay));

    private IEnumerator<Wait> PlayPs(float delay)
    {
        yield return Wait.Seconds(delay);
        if (ps.IsAlive()) ps!.Play();
    }
}
