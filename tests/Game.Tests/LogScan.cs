using Engine;

namespace Game.Tests;

/// <summary>
/// Reads a world's log line by line as it grows, for play tests that check every frame: the
/// first warning or error that plain play does not write.
/// </summary>
public sealed class LogScan(World world)
{
    private int scanned;

    /// <summary>
    /// The stored sound switch, written as a bare "0" or "1" at error level each time a game
    /// starts after the player has touched the switch: the only warning or error of plain play.
    /// </summary>
    public static bool Expected(LogLine line) => line.Level == LogLevel.Error && line.Text is "0" or "1";

    /// <summary>The first unexpected warning or error since the last call, as "logged Level: text", or null.</summary>
    public string? Next()
    {
        var lines = world.Log.Lines;
        // The log keeps its newest lines only; after it drops the oldest half, read it again.
        if (lines.Count < scanned) scanned = 0;
        string? found = null;
        for (int i = scanned; i < lines.Count && found is null; i++)
        {
            var line = lines[i];
            if (line.Level != LogLevel.Info && !Expected(line)) found = $"logged {line.Level}: {line.Text}";
        }
        scanned = lines.Count;
        return found;
    }
}
