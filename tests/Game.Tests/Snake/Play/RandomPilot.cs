using System;
using Engine;
using Game.Snake;

namespace Game.Tests.Snake.Play;

/// <summary>
/// A seeded player who steers anywhere, past the lane's edges too, changes its mind at random
/// moments and now and then lifts its finger for a while.
/// </summary>
public sealed class RandomPilot(int seed) : RunnerPilot
{
    private readonly Random random = new(seed);
    private long changeAt, liftedUntil;
    private float target;

    protected override bool Steers(long frame)
    {
        if (frame < liftedUntil) return false;
        if (random.NextDouble() < 0.004) liftedUntil = frame + random.Next(5, 90);
        return true;
    }

    public override float Choose(World world, VZ_SnakeController snake)
    {
        long frame = world.Time.FrameCount;
        if (frame >= changeAt)
        {
            float reach = snake.xClampPos + 3f;
            target = snake.xRoadOffset + (float)(random.NextDouble() * 2 - 1) * reach;
            changeAt = frame + random.Next(6, 100);
        }
        return target;
    }
}
