using System;
using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// A simple scripted player for the runner, as an input source: it taps the start panel, then
/// holds its finger down and steers toward the nearest car ahead it can eat, away from cars
/// bigger than the snake, from blocks (breaking one only costs size) and from walls, and
/// otherwise to the road's centre. For play
/// tests of every level, the level benchmark and demos; it allocates nothing per frame.
/// </summary>
public sealed class RunnerAutoPilot : IInputSource
{
    /// <summary>How far ahead (world z) the pilot looks.</summary>
    public float LookAhead = 34f;
    /// <summary>Clearance kept from the side of anything it avoids.</summary>
    public float Clearance = 1.3f;
    private long tappedAt = -1;

    public bool QuitRequested => false;

    public void Sample(long frame, InputState state)
    {
        var world = World.CurrentOrNull;
        if (world is null) return;
        var ui = world.Controllers.Find<UIController>();
        var snake = world.Controllers.Find<VZ_SnakeController>();
        if (ui is null || snake is null || !snake.Alive) return;
        var centre = new Vector2(world.Screen.Width * 0.5f, world.Screen.Height * 0.5f);
        if (!snake.IsMoving)
        {
            // Tap the start panel: down one frame, up the next.
            if (ui.startPanel.IsAlive() && ui.startPanel!.ActiveSelf && !snake.isDead)
            {
                if (tappedAt < 0) { state.PressPointer(centre); tappedAt = frame; }
                else if (frame > tappedAt) { state.ReleasePointer(centre); tappedAt = -1; }
            }
            else if (state.PointerHeld) state.ReleasePointer(state.PointerPosition);
            return;
        }
        float target = Choose(world, snake);
        state.PressPointer(new Vector2(ScreenX(world, snake, target), centre.Y * 0.6f));
    }

    /// <summary>The lane x the snake should head for now.</summary>
    public float Choose(World world, VZ_SnakeController snake)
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

    private bool Clear(World world, VZ_SnakeController snake, float x)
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

    /// <summary>The screen x whose steering target is world x <paramref name="x"/> (the steering is linear across the screen).</summary>
    private static float ScreenX(World world, VZ_SnakeController snake, float x)
    {
        var cam = Camera.Main;
        if (cam is null) return world.Screen.Width * 0.5f;
        float w = world.Screen.Width;
        float left = cam.ScreenToWorldPoint(new Vector3(0f, 0f, cam.NearClip)).X;
        float right = cam.ScreenToWorldPoint(new Vector3(w, 0f, cam.NearClip)).X;
        float perPixel = (right - left) / w;
        if (MathF.Abs(perPixel) < 1e-9f) return w * 0.5f;
        float across = (x - snake.xRoadOffset) / snake.sensitivity;
        float camX = cam.Transform.Position.X;
        return (camX + across - left) / perPixel;
    }
}
