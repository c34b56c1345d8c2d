using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>Keyboard mover: W and S go along its forward axis at 5 per second, A and D turn it at 180° per second.</summary>
public sealed class SnakeSteer : Behaviour
{
    public const float Speed = 5f;
    public const float TurnSpeed = 180f;

    public override void OnStart() => Time.TimeScale = 1f;

    public override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        if (Input.GetKey(Key.W)) t.Position += t.Forward * (Speed * dt);
        if (Input.GetKey(Key.A)) t.Rotate(new Vector3(0f, -TurnSpeed * dt, 0f));
        if (Input.GetKey(Key.S)) t.Position += t.Forward * (-Speed * dt);
        if (Input.GetKey(Key.D)) t.Rotate(new Vector3(0f, TurnSpeed * dt, 0f));
    }
}
