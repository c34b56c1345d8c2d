using System;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// While the pointer is held, puts its object under the pointer in the plane of its own
/// world z (taking the camera-to-object z distance as the depth); z itself never changes.
/// </summary>
public sealed class ObjectToMousePosition : KitBehaviour
{
    public override void OnUpdate()
    {
        var input = World.Input;
        if (!input.PointerHeld) return;
        var cam = Camera.Main;
        if (!Has(cam, "main camera")) return;
        var own = Transform.Position;
        float depth = MathF.Abs(own.Z - cam.Transform.Position.Z);
        var p = cam.ScreenToWorldPoint(new Vector3(input.PointerPosition.X, input.PointerPosition.Y, depth));
        Transform.Position = new Vector3(p.X, p.Y, own.Z);
    }
}
