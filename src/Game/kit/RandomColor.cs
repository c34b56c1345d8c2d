using Engine;

namespace Game.Kit;

/// <summary>On its first frame gives its object's material ("_BaseColor") one of <see cref="colors"/>, picked uniformly.
/// With no colours it keeps its colour and logs a warning.</summary>
public sealed class RandomColor : KitBehaviour
{
    public Color[] colors = [];

    public override void OnStart()
    {
        if (colors is null || colors.Length == 0)
        {
            Log.Warning($"RandomColor on '{Owner.Path}' has no colours to pick from; its colour stays.");
            return;
        }
        var r = GetComponent<Renderer>();
        if (!Has(r, "renderer")) return;
        int index = World.Random.Range(0, colors.Length);
        r.Material.SetColor(Material.BaseColor, colors[index]);
    }
}
