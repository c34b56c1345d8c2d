namespace Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "CircuitSnake";
    /// <summary>4× multisampling for smooth mesh edges (the UI is smoothed by its own shader).</summary>
    public bool Multisample { get; init; } = true;
    /// <summary>raylib's own log lines at info level instead of warnings only.</summary>
    public bool VerboseNativeLog { get; init; }
    /// <summary>Open an audio device (off for tools and benchmarks).</summary>
    public bool Audio { get; init; } = true;
}
