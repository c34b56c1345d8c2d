using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Input as sampled at the start of a frame. The primary pointer is the left mouse button
/// or the first touch; positions are window pixels with the origin at the bottom left, y up.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.GamepadStart + 1;
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];

    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer is down (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer was released this frame.</summary>
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Set when a screen widget took this frame's press, so the world does not see it.</summary>
    public bool PointerConsumed { get; set; }
    /// <summary>The first gamepad's left stick, each axis in −1..1 (x right, y up); zero without a gamepad.</summary>
    public Vector2 GamepadStick { get; private set; }

    public bool GetKeyDown(Key k) => down[(int)k];
    public bool GetKey(Key k) => held[(int)k];
    public bool GetKeyUp(Key k) => up[(int)k];

    /// <summary>Frame boundary: clears the edge flags. Sources then report what happened.</summary>
    internal void BeginFrame()
    {
        ReleaseTappedKeys();
        PointerDown = false;
        PointerUp = false;
        PointerConsumed = false;
        PointerDelta = Vector2.Zero;
        Array.Clear(down);
        Array.Clear(up);
    }

    // ---- written by input sources ----------------------------------------------------

    public void SetPointer(Vector2 position)
    {
        PointerDelta += position - PointerPosition;
        PointerPosition = position;
    }

    public void PressPointer(Vector2 position)
    {
        SetPointer(position);
        if (PointerHeld) return;
        PointerHeld = true;
        PointerDown = true;
    }

    public void ReleasePointer(Vector2 position)
    {
        SetPointer(position);
        if (!PointerHeld) return;
        PointerHeld = false;
        PointerUp = true;
    }

    public void SetGamepadStick(Vector2 stick) =>
        GamepadStick = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;

    public void PressKey(Key k)
    {
        if (!held[(int)k]) down[(int)k] = true;
        held[(int)k] = true;
    }

    public void ReleaseKey(Key k)
    {
        if (held[(int)k]) up[(int)k] = true;
        held[(int)k] = false;
    }

    /// <summary>Takes this frame's press of a key: later readers (and the host's own keys) no longer see it go down.</summary>
    public void ConsumeKeyDown(Key k) => down[(int)k] = false;

    /// <summary>A key that goes down and up within one frame (scripted taps).</summary>
    public void TapKey(Key k)
    {
        down[(int)k] = true;
        held[(int)k] = true;
        up[(int)k] = true;
    }

    private void ReleaseTappedKeys()
    {
        for (int i = 0; i < KeyCount; i++)
            if (up[i] && down[i]) held[i] = false;
    }
}

/// <summary>Fills the input state at the start of each frame.</summary>
public interface IInputSource
{
    /// <summary>Reports what happened before frame <paramref name="frame"/> (0-based).</summary>
    void Sample(long frame, InputState state);
    /// <summary>True when the source asks the run to end (a replay's "quit").</summary>
    bool QuitRequested => false;
}

/// <summary>Shortcuts to the current world's input.</summary>
public static class Input
{
    private static InputState S => World.Current.Input;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static Vector2 GamepadStick => S.GamepadStick;
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
}
