using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Every frame sets the main texture offset of its renderer's material to this frame's duration
/// times (<see cref="scrollX"/>, <see cref="scrollY"/>). The offset is that product alone and does
/// not add up from frame to frame, so at a steady frame rate the texture holds a small fixed shift.
/// </summary>
public sealed class TextureOffsetter : Behaviour
{
    public float scrollX, scrollY;

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        GetComponent<Renderer>()!.Material.MainTextureOffset = new Vector2(dt * scrollX, dt * scrollY);
    }
}
