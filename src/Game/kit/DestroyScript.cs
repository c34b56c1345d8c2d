using Engine;

namespace Game.Kit;

/// <summary>Lets a scene (an animation event, a button) remove this object after a delay.</summary>
public sealed class DestroyScript : Behaviour
{
    /// <summary>Destroys this object after <paramref name="timer"/> seconds of game time.</summary>
    public void Destroy(float timer) => Owner.Destroy(timer);
}
