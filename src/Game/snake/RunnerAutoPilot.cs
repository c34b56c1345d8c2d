using System;
using System.Numerics;
using Engine;

namespace Game.Snake;

/// <summary>
/// The game's scripted player (the --autoplay demo, the play tests and the level benchmark):
/// it steers toward the nearest car ahead it can eat, away from cars bigger than the snake,
/// from blocks (breaking one only costs size) and from walls, and otherwise to the road's centre.
/// </summary>
public sealed class RunnerAutoPilot(IInputSource? inner = null) : RunnerPilot(inner)
{
    /// <summary>How far ahead (world z) the pilot looks.</summary>
    public float LookAhead = 34f;
    /// <summary>Clearance kept from the side of anything it avoids.</summary>
    public float Clearance = 1.3f;

    /// <summary>The lane x the snake should head for now.</summary>
    public override float Choose(World world, VZ_SnakeController snake)
    {
        var head = snake.headPoint.Transform.Position;
        float road = snake.xRoadOffset, lane = snake.xClampPos;
        int size = snake.growIndex;
        float want = road, nearest = float.MaxValue;
        var cars = world.Components<VZ_Car>();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.Alive || c.eatIndex > size) continue;
            float dz = c.Transform.Position.Z - head.Z;
            if (dz < 0.5f || dz > LookAhead || dz >= nearest) continue;
            nearest = dz;
            want = c.Transform.Position.X;
        }
        want = MathX.Clamp(want, road - lane, road + lane);
        if (Clear(world, snake, want)) return want;
        // The closest free spot across the lane.
        float best = want, bestGap = float.MaxValue;
        for (float x = road - lane; x <= road + lane + 1e-3f; x += 0.25f)
        {
            if (!Clear(world, snake, x)) continue;
            float gap = MathF.Abs(x - want);
            if (gap < bestGap) { bestGap = gap; best = x; }
        }
        return best;
    }

    /// <summary>Whether lane x is free, just ahead, of everything the pilot steers round.</summary>
    public bool Clear(World world, VZ_SnakeController snake, float x)
    {
        var head = snake.headPoint.Transform.Position;
        float radius = 0.5f * snake.headMesh.Transform.LocalScale.X + Clearance;
        int size = snake.growIndex;
        var cars = world.Components<VZ_Car>();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (!c.Alive || c.eatIndex <= size) continue;
            if (Blocks(c.Transform.Position, RunnerProps.CarWidth * 0.5f, head, x, radius)) return false;
        }
        var blocks = world.Components<VZ_Obstacle>();
        for (int i = 0; i < blocks.Count; i++)
        {
            var b = blocks[i];
            if (!b.Alive || b.isLevelEnd) continue;
            var box = b.GetComponent<BoxCollider>();
            if (Blocks(b.Transform.Position, box is null ? 1.25f : box.Size.X * 0.5f, head, x, radius)) return false;
        }
        var walls = world.Components<WallTrigger>();
        for (int i = 0; i < walls.Count; i++)
        {
            var w = walls[i];
            if (!w.Alive) continue;
            var box = w.GetComponent<BoxCollider>();
            if (Blocks(w.Transform.Position, box is null ? 1.5f : box.Size.X * 0.5f, head, x, radius)) return false;
        }
        return true;
    }

    private bool Blocks(Vector3 thing, float halfWidth, Vector3 head, float x, float radius)
    {
        float dz = thing.Z - head.Z;
        return dz > -1.5f && dz < LookAhead * 0.7f && MathF.Abs(thing.X - x) < halfWidth + radius;
    }
}
