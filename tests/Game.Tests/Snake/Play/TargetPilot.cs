using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Snake;

namespace Game.Tests.Snake.Play;

/// <summary>Adversarial pilots: each picks what a careless or hostile player would steer into.</summary>
public enum Aim
{
    /// <summary>The nearest car ahead it cannot eat (else any car).</summary>
    RedCars,
    /// <summary>The nearest wall or block ahead, else the lane's edge.</summary>
    Walls,
    /// <summary>Away from every car, so it reaches the end row at its starting size.</summary>
    ArriveSmall,
}

public sealed class TargetPilot(Aim aim) : RunnerPilot
{
    // Steers past what the aim leaves alone.
    private readonly RunnerAutoPilot careful = new();
    private readonly HashSet<Component> bouncedOff = new();
    private long steerClearUntil;

    public override float Choose(World world, VZ_SnakeController snake)
    {
        var head = snake.headPoint.Transform.Position;
        float road = snake.xRoadOffset, lane = snake.xClampPos;
        switch (aim)
        {
            case Aim.RedCars:
                {
                    float? red = Nearest(world.Components<VZ_Car>(), head, c => c.eatIndex > snake.growIndex, out _);
                    return red ?? Nearest(world.Components<VZ_Car>(), head, _ => true, out _) ?? road;
                }
            case Aim.Walls:
                {
                    // Into each wall and block once: a wall bounces the snake back, and a pilot that
                    // kept pushing would bounce for ever, so one it bounced off is left alone.
                    // After a bounce it steers clear for a while, as what it aims at next may lie behind the wall.
                    float? wall = Nearest(world.Components<WallTrigger>(), head, w => !bouncedOff.Contains(w), out var hit);
                    long frame = world.Time.FrameCount;
                    if (snake.speed < 0f)
                    {
                        if (hit is not null) bouncedOff.Add(hit);
                        steerClearUntil = frame + 180;
                    }
                    if (frame < steerClearUntil) return careful.Choose(world, snake);
                    float? block = Nearest(world.Components<VZ_Obstacle>(), head, b => !b.isLevelEnd, out _);
                    return wall ?? block ?? careful.Choose(world, snake);
                }
            default:
                {
                    // The free spot across the lane farthest from every car close ahead.
                    float best = road, bestGap = -1f;
                    for (float x = road - lane; x <= road + lane + 1e-3f; x += 0.5f)
                    {
                        if (!careful.Clear(world, snake, x)) continue;
                        float gap = float.MaxValue;
                        foreach (var c in world.Components<VZ_Car>())
                        {
                            if (!c.Alive) continue;
                            var p = c.Transform.Position;
                            if (p.Z - head.Z is > -2f and < 25f) gap = MathF.Min(gap, MathF.Abs(p.X - x));
                        }
                        if (gap > bestGap) { bestGap = gap; best = x; }
                    }
                    return bestGap < 0f ? careful.Choose(world, snake) : best;
                }
        }
    }

    private static float? Nearest<T>(IReadOnlyList<T> things, Vector3 head, Func<T, bool> wanted, out T? found) where T : Component
    {
        float? x = null;
        found = null;
        float nearest = float.MaxValue;
        for (int i = 0; i < things.Count; i++)
        {
            var t = things[i];
            if (!t.Alive || !wanted(t)) continue;
            var p = t.Transform.Position;
            float dz = p.Z - head.Z;
            if (dz < -1f || dz > 40f || dz >= nearest) continue;
            nearest = dz;
            x = p.X;
            found = t;
        }
        return x;
    }
}
