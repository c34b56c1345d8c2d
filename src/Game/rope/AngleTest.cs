using Engine;

namespace Game.Rope;

/// <summary>Holds a target for display; it has no effect.</summary>
public sealed class AngleTest : Behaviour
{
    public Transform? target;
}
