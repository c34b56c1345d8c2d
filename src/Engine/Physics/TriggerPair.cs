namespace Engine;

/// <summary>Two overlapping colliders, at least one a trigger. Pooled; <see cref="A"/> has the lower id.</summary>
internal sealed class TriggerPair
{
    public Collider A = null!, B = null!;
    public int GenerationA, GenerationB;
    public long Key;
    public int TouchedStep;
    public bool Entered;
    /// <summary>Replaced by a fresh pair of the same colliders (one was re-enabled): drop silently.</summary>
    public bool Dead;

    public bool Valid => A.slot >= 0 && B.slot >= 0 && A.live && B.live && A.generation == GenerationA && B.generation == GenerationB;

    public void Reset()
    {
        A = B = null!;
        Dead = Entered = false;
    }
}
