using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>
/// The world's log: lines go to stderr (unless quiet), to "player.log" in the data folder
/// when one is set, and to <see cref="Lines"/> so tests can read them.
/// </summary>
public sealed class Logger : IDisposable
{
    private readonly List<LogLine> lines = new();
    private TextWriter? file;

    /// <summary>Write to stderr too (the executable does; tests usually don't).</summary>
    public bool EchoToStderr { get; set; }
    /// <summary>Keep at most this many lines in memory.</summary>
    public int KeepLines { get; set; } = 10_000;
    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (lines.Count >= KeepLines) lines.RemoveRange(0, KeepLines / 2);
        lines.Add(line);
        if (EchoToStderr) Console.Error.WriteLine(line.ToString());
        if (file is not null)
        {
            try
            {
                // Written in pieces so busy diagnostics do not allocate; flushed once a frame
                // (and at once for warnings and errors, which matter if the run dies).
                file.Write(Prefix(level));
                file.WriteLine(text);
                if (level != LogLevel.Info) file.Flush();
            }
            catch (IOException) { file = null; }
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[Info] ",
    };

    /// <summary>Pushes buffered lines to "player.log" (the world calls it at every frame end).</summary>
    public void Flush()
    {
        try { file?.Flush(); }
        catch (IOException) { file = null; }
    }

    /// <summary>Starts (or restarts) "player.log" in the given folder.</summary>
    internal void OpenFile(string folder)
    {
        try
        {
            file?.Dispose();
            Directory.CreateDirectory(folder);
            file = new StreamWriter(Path.Combine(folder, "player.log"), append: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Write(LogLevel.Warning, $"player.log not writable: {e.Message}");
        }
    }

    public bool Contains(string fragment, LogLevel? level = null) => Count(fragment, level) > 0;

    public int Count(string fragment, LogLevel? level = null)
    {
        int n = 0;
        foreach (var l in lines)
            if ((level is null || l.Level == level) && l.Text.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear() => lines.Clear();

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}

/// <summary>Shortcuts to the current world's log.</summary>
public static class Log
{
    public static void Info(string text) => World.Current.Log.Info(text);
    public static void Warning(string text) => World.Current.Log.Warning(text);
    public static void Error(string text) => World.Current.Log.Error(text);
}
