using System;
using System.Numerics;
using Engine;

namespace Game.Snake;

/// <summary>
/// Steering without a finger: A/D or the arrow keys slide a virtual finger across the screen,
/// and a gamepad's left stick puts it at the matching place (full left is the screen's left
/// edge). The snake then steers to it exactly as to a finger, so the sensitivity and the lane
/// clamp are the finger's own. A real finger wins while it is down.
/// </summary>
public sealed class SnakeKeySteering : Behaviour
{
    public VZ_SnakeController snake = null!;
    /// <summary>Screen widths per second the keys move the virtual finger.</summary>
    public float keySpeed = 1.5f;
    /// <summary>Stick deflection below this is no steering.</summary>
    public float deadZone = 0.15f;
    /// <summary>The virtual finger's screen x, in pixels.</summary>
    public float fingerX = float.NaN;

    public override void OnUpdate()
    {
        var input = World.Input;
        float width = World.Screen.Width;
        if (float.IsNaN(fingerX)) fingerX = width * 0.5f;
        if (input.PointerHeld)
        {
            fingerX = input.PointerPosition.X;
            return;
        }
        if (!snake.IsMoving) return;
        float dt = World.Time.DeltaTime;
        float stick = input.GamepadStick.X;
        int dir = (input.GetKey(Key.D) || input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.A) || input.GetKey(Key.Left) ? 1 : 0);
        if (MathF.Abs(stick) >= deadZone) fingerX = width * 0.5f * (1f + stick);
        else if (dir != 0) fingerX = Math.Clamp(fingerX + dir * keySpeed * width * dt, 0f, width);
        else return;
        snake.Steer(snake.headPoint.Transform, new Vector2(fingerX, World.Screen.Height * 0.5f), dt);
    }
}
