using System;
using System.Numerics;
using Engine;

namespace CircuitSnake;

/// <summary>Turns its object slowly about Y and lets it float up and down (title decoration).</summary>
internal sealed class TitleSpin : Behaviour
{
    public float DegreesPerSecond = 18f;
    public float BobHeight = 0.12f;
    private Vector3 rest;

    public override void OnStart() => rest = Transform.LocalPosition;

    public override void OnUpdate()
    {
        float t = World.Time.GameTime;
        Transform.LocalRotation = MathX.Euler(0f, t * DegreesPerSecond, 0f);
        Transform.LocalPosition = rest + new Vector3(0, MathF.Sin(t * 1.6f) * BobHeight, 0);
    }
}
