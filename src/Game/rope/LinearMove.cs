using System;
using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>Swings out along <see cref="moveVector"/> and back to its start, once every π / <see cref="speed"/> seconds, never to the other side.</summary>
public sealed class LinearMove : Behaviour
{
    private float time;
    public float speed = 1f;
    public Vector3 moveVector;
    private Vector3 originalPosition;

    public override void OnStart()
    {
        Time.TimeScale = 1f;
        time = 0f;
        originalPosition = Transform.Position;
    }

    public override void OnUpdate()
    {
        time += Time.DeltaTime * speed;
        Transform.Position = originalPosition + moveVector * MathF.Abs(MathF.Sin(time));
    }
}
