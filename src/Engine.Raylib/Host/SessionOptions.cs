using System;

namespace Engine.Raylib;

/// <summary>How one world runs in the window.</summary>
public sealed class SessionOptions
{
    /// <summary>Where input comes from; null is the live mouse, touch and keyboard.</summary>
    public IInputSource? Input { get; init; }
    /// <summary>Every frame lasts exactly <see cref="FixedFrameSeconds"/> (replays) instead of the measured time.</summary>
    public bool FixedFrameTime { get; init; }
    public float FixedFrameSeconds { get; init; } = 1f / 60f;
    /// <summary>The run stops once the window has drawn this many frames in total (across worlds).</summary>
    public long? FrameLimit { get; init; }
    /// <summary>Saved as PNG from the run's last frame: the frame limit, a quit request or the window closing
    /// (not when Escape or <see cref="Done"/> hand over to another world).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Escape (live or replayed) ends the session.</summary>
    public bool EscapeEnds { get; init; }
    /// <summary>Checked after each frame; true ends the session (a title screen choice).</summary>
    public Func<bool>? Done { get; init; }
    /// <summary>Checked before each frame; true ends the run as closing the window does (a quit signal).</summary>
    public Func<bool>? StopRequested { get; init; }
    /// <summary>Where F12 screenshots go when the world has no data folder.</summary>
    public string? ScreenshotFolder { get; init; }
}
