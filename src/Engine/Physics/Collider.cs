namespace Engine;

/// <summary>Base of the collider shapes.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public bool Enabled = true;
}
