using Engine;

namespace Game.Frame;

/// <summary>A float shared by every component that holds the same asset.</summary>
public sealed class FloatVariable : Asset
{
    public float Value;
}
