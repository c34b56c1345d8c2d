using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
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
/// only warnings and errors, and one line says so. A line given as characters (or as a
/// prefix and a number) is kept in a reused character buffer; its string is made only if
/// someone reads it from <see cref="Lines"/>, so a line formatted every second costs nothing.
/// A warning or error whose text was written lately is counted instead of written again;
/// "first line ... repeated N times" goes out at most once every <see cref="RepeatReportSeconds"/>
/// per text (checked when it comes again and at each flush), when its text is forgotten, and
/// at the end of the session. <see cref="Lines"/> keeps every line.
/// </summary>
public sealed class Logger : IDisposable
{
    public const string FileName = "player.log";
    public const string PreviousFileName = "player-prev.log";
    public const long DefaultInfoCapBytes = 5L * 1024 * 1024;
    public const double RepeatReportSeconds = 60;

    // Kept lines: a given string, or characters in `kept` (Start, Length) until first read.
    private struct Entry
    {
        public LogLevel Level;
        public string? Text;
        public int Start, Length;
    }

    private readonly List<Entry> entries = new(LongSessionLines);
    private readonly KeptLines view;
    private char[] kept = new char[512];
    private int keptCount;
    private char[] formatted = new char[128];
    private readonly Encoder encoder = new UTF8Encoding(false).GetEncoder();
    private byte[] pending = new byte[16 * 1024];
    private int pendingCount;
    private FileStream? file;
    private Stream? echo;
    private long written;
    private bool capReached;

    // Warnings and errors written lately, for counting repeats. A text given as a string is
    // held by reference; one given as characters is copied into the slot's own buffer.
    private struct Repeat
    {
        public LogLevel Level;
        public int Hash;
        public string? Text;
        public char[]? Chars;
        public int Length;
        public int Count;       // repeats since the text or its last report went out
        public double Reported; // clock when the text or its last report went out
        public long Seen;       // for forgetting the least recently seen
    }

    private const int RememberedTexts = 64;
    private const int RepeatHeadChars = 120;
    private const string Repeated = " ... repeated ";
    private readonly Repeat[] repeats = new Repeat[RememberedTexts];
    private int repeatsUsed;
    private int repeatsCounting;
    private long repeatSeen;
    private readonly char[] repeatLine = new char[RepeatHeadChars + 40];

    /// <summary>Write to stderr too (the executable does; tests usually don't).</summary>
    public bool EchoToStderr { get; set; }
    /// <summary>Keep at most this many lines in memory.</summary>
    public int KeepLines { get; set; } = 10_000;
    /// <summary>Bytes of log after which info lines are left out (warnings and errors still go in).</summary>
    public long InfoCapBytes { get; set; } = DefaultInfoCapBytes;
    public IReadOnlyList<LogLine> Lines => view;
    /// <summary>Seconds on a steady clock, for spacing the repeat reports; real time unless a test drives it.</summary>
    public Func<double> Clock { get; set; } = RealSeconds;

    private static double RealSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public Logger() => view = new KeptLines(this);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An info line made of characters (a reused buffer, say): no string is made for it.</summary>
    public void Info(ReadOnlySpan<char> text) => Write(LogLevel.Info, text);

    /// <summary>The info line prefix + value (as value.ToString(provider) writes it), without making a string.</summary>
    public void Info<T>(string prefix, T value, IFormatProvider? provider) where T : ISpanFormattable
    {
        int n;
        while (!prefix.AsSpan().TryCopyTo(formatted) || !value.TryFormat(formatted.AsSpan(prefix.Length), out n, default, provider))
            formatted = new char[formatted.Length * 2];
        Write(LogLevel.Info, formatted.AsSpan(0, prefix.Length + n));
    }

    public void Write(LogLevel level, string text)
    {
        text ??= "";
        MakeRoom();
        entries.Add(new Entry { Level = level, Text = text });
        Output(level, text, text);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> text)
    {
        MakeRoom();
        if (keptCount + text.Length > kept.Length) Array.Resize(ref kept, Math.Max(Math.Max(kept.Length * 2, LongSessionChars), keptCount + text.Length));
        entries.Add(new Entry { Level = level, Start = keptCount, Length = text.Length });
        text.CopyTo(kept.AsSpan(keptCount));
        keptCount += text.Length;
        Output(level, text);
    }

    // The kept lines take their full room once a session is clearly a long one, so a game that
    // logs steadily stops allocating early instead of when the list next doubles.
    private const int LongSessionLines = 1024;
    private const int LongSessionChars = 16 * 1024;

    private void MakeRoom()
    {
        if (entries.Count >= KeepLines) Drop(KeepLines / 2);
        else if (entries.Count == entries.Capacity && entries.Count >= LongSessionLines) entries.Capacity = Math.Max(KeepLines, entries.Count * 2);
    }

    // Drops the oldest lines and moves the characters of the kept ones to the buffer's start.
    private void Drop(int count)
    {
        entries.RemoveRange(0, count);
        var span = CollectionsMarshal.AsSpan(entries);
        int from = -1;
        for (int i = 0; i < span.Length && from < 0; i++)
            if (span[i].Text is null) from = span[i].Start;
        if (from < 0)
        {
            keptCount = 0;
            return;
        }
        Array.Copy(kept, from, kept, 0, keptCount - from);
        keptCount -= from;
        for (int i = 0; i < span.Length; i++)
            if (span[i].Text is null) span[i].Start -= from;
    }

    private ReadOnlySpan<char> TextOf(in Entry e) => e.Text is { } t ? t.AsSpan() : kept.AsSpan(e.Start, e.Length);

    private LogLine LineAt(int index)
    {
        var span = CollectionsMarshal.AsSpan(entries);
        ref var e = ref span[index];
        e.Text ??= new string(kept, e.Start, e.Length);
        return new LogLine(e.Level, e.Text);
    }

    // `source` is the string behind `text`, when there is one.
    private void Output(LogLevel level, ReadOnlySpan<char> text, string? source = null)
    {
        if (!EchoToStderr && file is null) return;
        if (level == LogLevel.Info && written >= InfoCapBytes)
        {
            if (capReached) return;
            capReached = true;
            Emit(LogLevel.Warning, $"{FileName} has reached {InfoCapBytes / (1024 * 1024)} MB: info lines are left out from here on; warnings and errors still go in");
            return;
        }
        if (level != LogLevel.Info && Counted(level, text, source)) return;
        Emit(level, text);
    }

    // True if the text was written lately and this time only counts (a report may go out
    // instead); otherwise it is remembered, forgetting the least recently seen text if need be.
    private bool Counted(LogLevel level, ReadOnlySpan<char> text, string? source)
    {
        int hash = string.GetHashCode(text);
        long seen = ++repeatSeen;
        int oldest = 0;
        for (int i = 0; i < repeatsUsed; i++)
        {
            ref var r = ref repeats[i];
            if (r.Level == level && r.Hash == hash && TextOf(r).SequenceEqual(text))
            {
                r.Seen = seen;
                if (r.Count++ == 0) repeatsCounting++;
                double now = Clock();
                if (now - r.Reported >= RepeatReportSeconds) Report(ref r, now);
                return true;
            }
            if (r.Seen < repeats[oldest].Seen) oldest = i;
        }
        int slot = repeatsUsed < repeats.Length ? repeatsUsed++ : oldest;
        ref var s = ref repeats[slot];
        if (s.Count > 0) Report(ref s, 0);
        s.Level = level;
        s.Hash = hash;
        s.Count = 0;
        s.Reported = Clock();
        s.Seen = seen;
        s.Length = text.Length;
        s.Text = source;
        if (source is null)
        {
            if (s.Chars is null || s.Chars.Length < text.Length) s.Chars = new char[Math.Max(text.Length, 64)];
            text.CopyTo(s.Chars);
        }
        return false;
    }

    private static ReadOnlySpan<char> TextOf(in Repeat r) => r.Text is { } t ? t.AsSpan() : r.Chars.AsSpan(0, r.Length);

    // Writes "[Level] first line of the text ... repeated N times" and starts the count afresh.
    private void Report(ref Repeat r, double now)
    {
        var head = TextOf(r);
        int cut = head.IndexOfAny('\r', '\n');
        if (cut >= 0) head = head[..cut];
        if (head.Length > RepeatHeadChars) head = head[..(char.IsHighSurrogate(head[RepeatHeadChars - 1]) ? RepeatHeadChars - 1 : RepeatHeadChars)];
        var line = repeatLine.AsSpan();
        head.CopyTo(line);
        int n = head.Length;
        Repeated.CopyTo(line[n..]);
        n += Repeated.Length;
        r.Count.TryFormat(line[n..], out int digits, default, CultureInfo.InvariantCulture);
        n += digits;
        var tail = r.Count == 1 ? " time" : " times";
        tail.AsSpan().CopyTo(line[n..]);
        n += tail.Length;
        r.Count = 0;
        r.Reported = now;
        repeatsCounting--;
        Emit(r.Level, line[..n]);
    }

    // Reports the counts that are due (or all of them, at the end of a session).
    private void ReportRepeats(bool all)
    {
        if (repeatsCounting == 0) return;
        double now = Clock();
        for (int i = 0; i < repeatsUsed; i++)
        {
            ref var r = ref repeats[i];
            if (r.Count > 0 && (all || now - r.Reported >= RepeatReportSeconds)) Report(ref r, now);
        }
    }

    // A new file starts with every text in full, so the table starts empty.
    private void ForgetRepeats()
    {
        for (int i = 0; i < repeatsUsed; i++) repeats[i].Text = null;
        repeatsUsed = 0;
        repeatsCounting = 0;
    }

    // Encodes "[Level] text\n" into the pending bytes: the echo gets the line at once, the file
    // at the frame's flush (warnings and errors at once, which matter if the run dies).
    private void Emit(LogLevel level, ReadOnlySpan<char> text)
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
        else if (level != LogLevel.Info || pendingCount > pending.Length / 2) FlushFile();
    }

    private void Append(ReadOnlySpan<char> s) =>
        pendingCount += encoder.GetBytes(s, pending.AsSpan(pendingCount), flush: true);

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[Warning] ",
        LogLevel.Error => "[Error] ",
        _ => "[Info] ",
    };

    /// <summary>Pushes buffered lines to "player.log" (the world calls it at every frame end), with any repeat counts that are due.</summary>
    public void Flush()
    {
        ReportRepeats(all: false);
        FlushFile();
    }

    private void FlushFile()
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
            ReportRepeats(all: true);
            ForgetRepeats();
            FlushFile();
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
        foreach (ref readonly var e in CollectionsMarshal.AsSpan(entries))
            if ((level is null || e.Level == level) && TextOf(e).Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Clear()
    {
        entries.Clear();
        keptCount = 0;
    }

    private sealed class KeptLines(Logger log) : IReadOnlyList<LogLine>
    {
        public int Count => log.entries.Count;
        public LogLine this[int index] => (uint)index < (uint)Count ? log.LineAt(index) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<LogLine> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return log.LineAt(i);
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    public void Dispose()
    {
        ReportRepeats(all: true);
        ForgetRepeats();
        FlushFile();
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
