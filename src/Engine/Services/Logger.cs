using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => $"[{Level}] {Text}";
}

/// <summary>
/// The world's log: lines go to stderr (unless quiet), to "player.log" in the data folder
/// when one is set, and to <see cref="Lines"/> so tests can read them. Each line is encoded
/// once into a reused buffer that feeds both outputs. At start the previous session's log is
/// kept as "player-prev.log"; past <see cref="InfoCapBytes"/> the file (and the echo) takes
/// only warnings and errors, and one line says so.
/// </summary>
public sealed class Logger : IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";
    public const long DefaultInfoCapBytes = 5L * 1024 * 1024;

    private readonly List<LogLine> lines = new();
    private readonly Encoder encoder = new UTF8Encoding(false).GetEncoder();
    private byte[] pending = new byte[16 * 1024];
    private int pendingCount;
    private FileStream? file;
    private Stream? echo;
    private long written;
    private bool capReached;

    /// <summary>Write to stderr too (the executable does; tests usually don't).</summary>
    public bool EchoToStderr { get; set; }
    /// <summary>Keep at most this many lines in memory.</summary>
    public int KeepLines { get; set; } = 10_000;
    /// <summary>Bytes of log after which info lines are left out (warnings and errors still go in).</summary>
    public long InfoCapBytes { get; set; } = DefaultInfoCapBytes;
    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        if (lines.Count >= KeepLines) lines.RemoveRange(0, KeepLines / 2);
        lines.Add(line);
        if (!EchoToStderr && file is null) return;
        if (level == LogLevel.Info && written >= InfoCapBytes)
        {
            if (capReached) return;
            capReached = true;
            Emit(LogLevel.Warning, $"{FileName} has reached {InfoCapBytes / (1024 * 1024)} MB: info lines are left out from here on; warnings and errors still go in");
            return;
        }
        Emit(level, text);
    }

    // Encodes "[Level] text\n" into the pending bytes: the echo gets the line at once, the file
    // at the frame's flush (warnings and errors at once, which matter if the run dies).
    private void Emit(LogLevel level, string text)
    {
        var prefix = Prefix(level);
        int most = Encoding.UTF8.GetMaxByteCount(prefix.Length + text.Length + 1);
        if (pendingCount + most > pending.Length)
        {
            FlushPending();
            if (pendingCount + most > pending.Length) Array.Resize(ref pending, Math.Max(pending.Length * 2, pendingCount + most));
        }
        int start = pendingCount;
        Append(prefix);
        Append(text);
        Append("\n");
        int count = pendingCount - start;
        written += count;
        if (EchoToStderr)
        {
            try
            {
                echo ??= Console.OpenStandardError();
                echo.Write(pending, start, count);
            }
            catch (IOException) { EchoToStderr = false; }
        }
        if (file is null) pendingCount = 0;
        else if (level != LogLevel.Info || pendingCount > pending.Length / 2) Flush();
    }

    private void Append(string s) =>
        pendingCount += encoder.GetBytes(s.AsSpan(), pending.AsSpan(pendingCount), flush: true);

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[Info] ",
    };

    /// <summary>Pushes buffered lines to "player.log" (the world calls it at every frame end).</summary>
    public void Flush()
    {
        if (file is null)
        {
            pendingCount = 0;
            return;
        }
        FlushPending();
        try { file?.Flush(); }
        catch (IOException) { CloseFile(); }
    }

    private void FlushPending()
    {
        if (file is null) pendingCount = 0;
        if (pendingCount == 0 || file is null) return;
        try { file.Write(pending, 0, pendingCount); }
        catch (IOException) { CloseFile(); }
        pendingCount = 0;
    }

    private void CloseFile()
    {
        try { file?.Dispose(); } catch (IOException) { /* the disk is gone; nothing more to do */ }
        file = null;
    }

    /// <summary>Starts "player.log" in the given folder; the one of the previous session becomes "player-prev.log".</summary>
    internal void OpenFile(string folder)
    {
        try
        {
            Flush();
            CloseFile();
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            written = 0;
            capReached = false;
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
        Flush();
        CloseFile();
    }
}

/// <summary>Shortcuts to the current world's log.</summary>
public static class Log
{
    public static void Info(string text) => World.Current.Log.Info(text);
    public static void Warning(string text) => World.Current.Log.Warning(text);
    public static void Error(string text) => World.Current.Log.Error(text);
}
