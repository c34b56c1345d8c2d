using System;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Live input from the window: the left mouse button or the first touch is the primary
/// pointer (y flipped to the engine's bottom-left origin), the first gamepad's left stick and
/// buttons, and the mapped keyboard keys.
/// raylib polls events at the end of each drawn frame; <see cref="Poll"/> takes that state once
/// per frame, including keys pressed and released between two polls, which raylib's own
/// pressed test misses.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int KeySlots = 512;
    private readonly bool[] tapped = new bool[KeySlots];
    private bool held;

    /// <summary>Bottom-left corner of the part of the window the world sees, in window pixels from the bottom left (a letterbox's bar).</summary>
    public Vector2 Origin { get; set; }

    /// <summary>Reads this frame's key presses; the window host calls it once a frame.</summary>
    public void Poll()
    {
        Array.Clear(tapped);
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if ((uint)k < KeySlots) tapped[k] = true;
    }

    /// <summary>The key went down since the last poll (even if it is already up again).</summary>
    public bool WentDown(KeyboardKey key) => tapped[(int)key] || IsKeyPressed(key);

    public void Sample(long frame, InputState state)
    {
        bool mouseHeld = IsMouseButtonDown(MouseButton.Left);
        bool pressed = IsMouseButtonPressed(MouseButton.Left);
        bool released = IsMouseButtonReleased(MouseButton.Left);
        bool touching = !mouseHeld && GetTouchPointCount() > 0;
        var raw = touching ? GetTouchPosition(0) : GetMousePosition();
        var p = new Vector2(raw.X - Origin.X, GetScreenHeight() - raw.Y - Origin.Y);
        bool nowHeld = mouseHeld || touching;

        // A click shorter than a frame still gives a press and a release.
        if (!held && (nowHeld || pressed)) state.PressPointer(p);
        else state.SetPointer(p);
        if ((held || pressed) && (!nowHeld || (released && !mouseHeld))) state.ReleasePointer(p);
        held = nowHeld;

        // raylib's stick y grows downward.
        state.SetGamepadStick(IsGamepadAvailable(0)
            ? new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);

        bool pad = IsGamepadAvailable(0);
        var buttons = KeyMap.Pad;
        for (int i = 0; i < buttons.Length; i++)
        {
            var (key, button) = buttons[i];
            bool down = pad && IsGamepadButtonDown(0, button);
            if (pad && IsGamepadButtonPressed(0, button)) state.PressKey(key);
            if (!down && state.GetKey(key)) state.ReleaseKey(key);
        }

        var keys = KeyMap.All;
        for (int i = 0; i < keys.Length; i++)
        {
            var (key, rk) = keys[i];
            bool down = IsKeyDown(rk);
            if (WentDown(rk)) state.PressKey(key);
            if (IsKeyReleased(rk) || (!down && state.GetKey(key))) state.ReleaseKey(key);
        }
    }
}
