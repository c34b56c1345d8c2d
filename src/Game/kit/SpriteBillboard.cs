using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>Every frame turns its object's forward direction toward the main camera, world up as the up hint.</summary>
public sealed class SpriteBillboard : Behaviour
{
    public override void OnUpdate()
    {
        if (Camera.Main is { } cam) Transform.LookAt(cam.Transform.Position, Vector3.UnitY);
    }
}
