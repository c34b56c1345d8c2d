using System;

namespace Engine;

/// <summary>Clock of one world. Game time advances by the scaled frame duration.</summary>
public sealed class TimeState
{
    private float timeScale = 1f;
    private float fixedStep = 0.02f;

    /// <summary>Scaled duration of this frame (the fixed step while fixed-step work runs).</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Scaled seconds since the world started (at the start of this frame).</summary>
    public float GameTime => (float)GameTimeExact;
    public double GameTimeExact { get; internal set; }
    public float RealTime => (float)RealTimeExact;
    public double RealTimeExact { get; internal set; }
    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }
    /// <summary>True while fixed-step work runs.</summary>
    public bool InFixedStep { get; internal set; }
    /// <summary>Scaled game time at the current fixed step.</summary>
    public double FixedTimeExact { get; internal set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Scaled seconds per physics step (0.02 by default).</summary>
    public float FixedStep
    {
        get => fixedStep;
        set => fixedStep = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    /// <summary>Frames per second the window host aims for; headless runs ignore it. -1 means no cap.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>At most this much scaled time is simulated in one frame, so a stall cannot spiral.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}

/// <summary>Shortcuts to the current world's clock.</summary>
public static class Time
{
    private static TimeState S => World.Current.Time;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float GameTime => S.GameTime;
    public static float RealTime => S.RealTime;
    public static long FrameCount => S.FrameCount;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static float FixedStep { get => S.FixedStep; set => S.FixedStep = value; }
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
