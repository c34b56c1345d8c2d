using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Every frame sets the main texture offset of its renderer's material to this frame's duration
/// times (<see cref="scrollX"/>, <see cref="scrollY"/>). The offset is that product alone and does
/// not add up from frame to frame, so at a steady frame rate the texture holds a small fixed shift.
/// </summary>
public sealed class TextureOffsetter : KitBehaviour
{
    public float scrollX, scrollY;

    public override void OnUpdate()
    {
        var r = GetComponent<Renderer>();
        if (!Has(r, "renderer")) return;
        float dt = Time.DeltaTime;
        r.Material.MainTextureOffset = new Vector2(dt * scrollX, dt * scrollY);
    }
}
