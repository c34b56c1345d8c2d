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
    /// <summary>In a landscape window the world gets a centred portrait column (see <see cref="Letterbox"/>).</summary>
    public bool Letterbox { get; init; }
    /// <summary>Folder of the store that keeps the window's size and position between runs; null keeps nothing.</summary>
    public string? PlacementFolder { get; init; }
    /// <summary>Open at the stored size and position instead of <see cref="Width"/> × <see cref="Height"/>.</summary>
    public bool RestorePlacement { get; init; }
}
