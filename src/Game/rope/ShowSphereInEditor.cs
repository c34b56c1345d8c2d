using Engine;

namespace Game.Rope;

/// <summary>Display data for a debug marker (a sphere of <see cref="size"/> in <see cref="color"/>); no behaviour of its own.</summary>
public sealed class ShowSphereInEditor : Behaviour
{
    public float size;
    public Color color = Color.White;
}
