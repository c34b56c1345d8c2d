namespace Game.Rope;

/// <summary>Stored with a rope; the rope's own switches pick its behaviour.</summary>
public enum DisplayCategory
{
    Rigid = 0,
    FABRIK = 1,
    Physic = 2,
}
