using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>Every frame turns its object's forward direction toward the main camera, world up as the up hint.</summary>
public sealed class SpriteBillboard : KitBehaviour
{
    public override void OnUpdate()
    {
        var cam = Camera.Main;
        if (Has(cam, "main camera")) Transform.LookAt(cam.Transform.Position, Vector3.UnitY);
    }
}
