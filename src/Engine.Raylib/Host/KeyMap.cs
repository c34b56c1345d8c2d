/*
 * Holds the two lookup tables that RaylibInput walks on each sample to turn raylib key and button
 * states into engine key presses and releases. A key missing from both tables never reaches the
 * world through that path.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Engine keys and the raylib keys (and first gamepad's buttons) they come from.</summary>
internal static class KeyMap
{
    public static readonly (Key key, KeyboardKey raylib)[] All = Build();

    /// <summary>
    /// No engine key may appear both here and in All: RaylibInput releases a key whose own source
    /// is up, so one table would cancel the other's hold.
    /// </summary>
    public static readonly (Key key, GamepadButton raylib)[] Pad =
    [
        (Key.GamepadSouth, GamepadButton.RightFaceDown),
        (Key.GamepadEast, GamepadButton.RightFaceRight),
        (Key.GamepadLeftShoulder, GamepadButton.LeftTrigger1),
        (Key.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (Key.GamepadLeftTrigger, GamepadButton.LeftTrigger2),
        (Key.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (Key.GamepadStart, GamepadButton.MiddleRight),
    ];

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new System.Collections.Generic.List<(Key, KeyboardKey)>();
        // The three loops rely on both enums numbering these runs consecutively, so i = 2 pairs C
        // with C. Any raylib key added must have a value below 512, because RaylibInput indexes
        // its tapped array with it.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        return list.ToArray();
    }
}
