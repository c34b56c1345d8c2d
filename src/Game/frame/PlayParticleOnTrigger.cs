using Engine;

namespace Game.Frame;

/// <summary>Plays a particle effect when an object with the given tag enters this trigger volume.</summary>
public sealed class PlayParticleOnTrigger : Behaviour
{
    public string objectTag = "Player";
    public ParticleEffect? ps;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(objectTag) && ps.IsAlive()) ps!.Play();
    }
}
