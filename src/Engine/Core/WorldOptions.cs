namespace Engine;

/// <summary>How a world is set up.</summary>
public sealed class WorldOptions
{
    /// <summary>Persistent data folder (settings, saves, player.log); null keeps everything in memory.</summary>
    public string? DataFolder { get; init; }
    public int Seed { get; init; } = 1;
    /// <summary>Rethrow exceptions from game code instead of logging them (tests want the stack).</summary>
    public bool RethrowExceptions { get; init; }
    public bool LogToStderr { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>The development keys work (the executable's --dev; tests that press them).</summary>
    public bool DevKeys { get; init; }
}
