using Engine;

namespace Game.Frame;

/// <summary>Removes its object a fixed time after it starts (praise texts, one-shot effects).</summary>
public sealed class RemoveAfter : Behaviour
{
    public float seconds = 1f;

    public override void OnStart() => Owner.Destroy(seconds);
}
