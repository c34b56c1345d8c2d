using System;
using System.Numerics;
using Engine;

namespace Game.Lab;

/// <summary>
/// Sits where the pointer's ray meets the horizontal plane at its own height. Until the pointer
/// is first moved or pressed it circles its start, so the scene moves on its own.
/// </summary>
public sealed class LabPointerTarget : Behaviour
{
    public float circleRadius = 3f;
    public float circleSpeed = 0.8f;
    private Vector3 centre;
    private bool touched;
    private float angle;

    public override void OnStart() => centre = Transform.Position;

    public override void OnUpdate()
    {
        var input = World.Input;
        touched |= input.PointerHeld || input.PointerDelta != Vector2.Zero;
        var camera = Camera.Main;
        if (touched && camera is not null)
        {
            var ray = camera.ScreenPointToRay(input.PointerPosition);
            if (MathF.Abs(ray.Direction.Y) < 1e-5f) return;
            float t = (centre.Y - ray.Origin.Y) / ray.Direction.Y;
            if (t > 0f) Transform.Position = ray.Origin + ray.Direction * t;
            return;
        }
        angle += circleSpeed * Time.DeltaTime;
        Transform.Position = centre + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * circleRadius;
    }
}
