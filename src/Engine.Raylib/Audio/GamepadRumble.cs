using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Haptics on the first connected gamepad's motors. Without a gamepad nothing happens (the
/// haptics library still records every call). raylib's desktop window layer may not support
/// vibration; it then only notes that in its log, which is kept quiet here.
/// </summary>
public sealed class GamepadRumble : IRumbleSink
{
    private const int MaxGamepads = 4;

    public void Rumble(float lowMotor, float highMotor, float seconds) => Send(lowMotor, highMotor, seconds);

    public void Stop() => Send(0f, 0f, 0f);

    private static void Send(float low, float high, float seconds)
    {
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (!IsGamepadAvailable(i)) continue;
            SetTraceLogLevel(TraceLogLevel.Error);
            SetGamepadVibration(i, MathX.Clamp01(low), MathX.Clamp01(high), seconds);
            SetTraceLogLevel(WindowHost.NativeLogLevel);
            return;
        }
    }
}
