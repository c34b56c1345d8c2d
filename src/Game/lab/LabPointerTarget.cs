using System;
using System.Numerics;
using Engine;

namespace Game.Lab;

/// <summary>
/// Sits where the pointer's ray meets the horizontal plane at its own height while the pointer is
/// held or moving; after <see cref="idleSeconds"/> without either it circles its start, so the
/// scene moves on its own.
/// </summary>
public sealed class LabPointerTarget : Behaviour
{
    public float circleRadius = 3f;
    public float circleSpeed = 0.8f;
    public float idleSeconds = 2f;
    private Vector3 centre;
    private float idle = float.PositiveInfinity;
    private float angle;

    public override void OnStart() => centre = Transform.Position;

    public override void OnUpdate()
    {
        var input = World.Input;
        // The first frame's pointer motion is the window opening, not the player.
        if (World.Time.FrameCount > 1 && (input.PointerHeld || input.PointerDelta != Vector2.Zero)) idle = 0f;
        else idle += Time.DeltaTime;
        var camera = Camera.Main;
        if (idle < idleSeconds && camera is not null)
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
