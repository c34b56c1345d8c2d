using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Threading;

namespace Engine;

/// <summary>
/// The persistent data folder of a build: whole-file text read, atomic write, exists, delete,
/// numbered backups and set-aside bad files. File names are plain names inside the folder;
/// anything that would leave it is refused. Only regular files are read: whatever else stands at
/// a name (a FIFO, a device, a socket, a folder) is refused without being opened, like a damaged
/// file. Files that must survive anything go through <see cref="SavedFile"/>, which builds on the
/// operations here. When this process holds the folder's <see cref="DataFolderLock"/>, every
/// write checks it first.
/// </summary>
public sealed class DataFolder
{
    /// <summary>Bad files kept per name: "name.bad" (newest), then "name.bad.1" … "name.bad.4".</summary>
    public const int BadFilesKept = 5;
    /// <summary>A file larger than this is not read (no save of this game comes near it).</summary>
    public const long MaxReadBytes = 16 * 1024 * 1024;
    /// <summary>Limits of a folder that can hold the game's data: its full path, its depth, one name in it.</summary>
    public const int MaxPathChars = 1024, MaxFolderDepth = 64, MaxNameBytes = 255;

    // The C library's codes that .NET passes on as the HResult of its IOException.
    private const int DiskFull = 28, ReadOnlyDisk = 30;
    private static int tempCounter;
    private readonly Logger log;
    private readonly Func<double> clock;
    private bool unwritableNoticed;

    private readonly Dictionary<string, string> failing = new(StringComparer.Ordinal);

    public DataFolder(string path, Logger log, Notices? notices = null, Func<double>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Notices = notices ?? new Notices();
        this.clock = clock ?? (() => Environment.TickCount64 / 1000.0);
    }

    public string Path { get; }
    /// <summary>Where messages for the player go (a restored backup, a folder that cannot be written).</summary>
    public Notices Notices { get; }
    /// <summary>Seconds on the world's clock; retry intervals are measured on it.</summary>
    public double Now => clock();
    internal Logger Log => log;

    /// <summary>The platform's per-user application data folder for a build.</summary>
    public static string DefaultFor(string build)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root))
            root = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return System.IO.Path.Combine(root, "CircuitSnake", build);
    }

    /// <summary>Full path of a file in the folder. Throws for names with folders or "..".</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrWhiteSpace(fileName) || fileName != System.IO.Path.GetFileName(fileName) || fileName is "." or ".."
            || fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"Not a plain file name: '{fileName}'", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    /// <summary>True when something (a file or a folder) sits at the name.</summary>
    public bool Taken(string fileName)
    {
        var p = PathOf(fileName);
        return File.Exists(p) || Directory.Exists(p);
    }

    /// <summary>The file's text, or null when it is missing or cannot be read (logged).</summary>
    public string? Read(string fileName)
    {
        var text = TryRead(fileName, out string? problem);
        if (problem is not null) log.Error($"Could not read {fileName}: {problem}");
        return text;
    }

    /// <summary>
    /// The file's text; null with no problem when nothing is there, null with a problem when
    /// something is there that cannot be read as text (a folder, an I/O error, too large).
    /// </summary>
    public string? TryRead(string fileName, out string? problem)
    {
        var p = PathOf(fileName);
        problem = null;
        try
        {
            switch (KindOf(p))
            {
                case EntryKind.None:
                    return null;
                case EntryKind.Folder:
                    problem = "it is a folder";
                    return null;
                default:
                    return ReadBounded(p, MaxReadBytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = Describe(e, p);
            return null;
        }
    }

    /// <summary>
    /// A text file's whole content as UTF-8 (or UTF-16 with its byte-order mark), reading at most
    /// <paramref name="maxChars"/> even when the file's length lies. Only a regular file (or a
    /// link to one) is opened: opening a FIFO waits for a writer that may never come, and a
    /// device reads forever. Throws <see cref="IOException"/> for anything else at the path, a
    /// larger file or one that is not valid text.
    /// </summary>
    public static string ReadBounded(string path, long maxChars)
    {
        var kind = KindOf(path);
        if (kind is not (EntryKind.File or EntryKind.None or EntryKind.Unknown)) throw new IOException(NotRegular(kind));
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(fs, new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
        var sb = new StringBuilder();
        var chunk = new char[16 * 1024];
        try
        {
            int n;
            while ((n = reader.Read(chunk, 0, chunk.Length)) > 0)
            {
                sb.Append(chunk, 0, n);
                if (sb.Length > maxChars) throw new IOException($"it is larger than {maxChars / (1024 * 1024)} MB");
            }
        }
        catch (DecoderFallbackException)
        {
            throw new IOException("it is not valid UTF-8 text");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes the whole file atomically: a temporary file is written and flushed, then renamed
    /// over the old one. On failure the old file stays as it was and false is returned (logged).
    /// </summary>
    public bool Write(string fileName, string text)
    {
        if (TryWrite(fileName, text, null, out string? reason)) return true;
        log.Error($"Could not write {fileName}: {reason}");
        return false;
    }

    /// <summary>
    /// The atomic write without logging. With <paramref name="isGood"/>, the file being replaced
    /// is kept as "name.1" (the older backups moving down to "name.3") when it passes the check;
    /// the backups move only once the new text is on disk, and a file that fails the check never
    /// replaces a backup. The temporary file's name is unique per write, so two writers never
    /// share one; the folder itself is flushed after the rename.
    /// </summary>
    public bool TryWrite(string fileName, string text, Func<string, string?>? isGood, out string? reason) =>
        TryWrite(fileName, text, isGood, null, out reason);

    /// <summary>
    /// <see cref="TryWrite(string, string, Func{string, string?}?, out string?)"/>; a file being
    /// replaced whose size and time match <paramref name="knownGood"/> (the one this program last
    /// wrote or checked) counts as good without being read again.
    /// </summary>
    public bool TryWrite(string fileName, string text, Func<string, string?>? isGood, FileStamp? knownGood, out string? reason)
    {
        var p = PathOf(fileName);
        var tmp = string.Concat(p, ".", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "-",
            Interlocked.Increment(ref tempCounter).ToString(System.Globalization.CultureInfo.InvariantCulture), ".tmp");
        if (!FolderStillOurs(out string? lost))
        {
            reason = lost;
            failing[fileName] = lost!;
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (isGood is not null) RotateBackups(fileName, isGood, knownGood);
            File.Move(tmp, p, overwrite: true);
            FolderSync.Flush(Path);
            reason = null;
            failing.Remove(fileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = Describe(e, tmp, p);
            failing[fileName] = reason;
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { /* leave it */ }
            return false;
        }
    }

    /// <summary>
    /// Files whose latest write failed, with the reason: what is not on disk right now. A later
    /// good write of the same file takes it off the list, so at exit this says what was lost.
    /// </summary>
    public IReadOnlyDictionary<string, string> Unsaved => failing;

    /// <summary>Size and last write time of a file, or null when it is not a file.</summary>
    public FileStamp? StampOf(string fileName)
    {
        var info = new FileInfo(PathOf(fileName));
        try
        {
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (IOException) { return null; }
    }

    /// <summary>Name of the n-th backup: "name.1" is the newest.</summary>
    public static string BackupName(string fileName, int n) =>
        string.Concat(fileName, ".", n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void RotateBackups(string fileName, Func<string, string?> isGood, FileStamp? knownGood)
    {
        if (knownGood is null || StampOf(fileName) != knownGood)
        {
            var current = TryRead(fileName, out string? problem);
            if (current is null || problem is not null || isGood(current) is not null) return;
        }
        try
        {
            for (int n = SavedFile.BackupCount - 1; n >= 1; n--)
            {
                var from = PathOf(BackupName(fileName, n));
                if (File.Exists(from)) File.Move(from, PathOf(BackupName(fileName, n + 1)), overwrite: true);
            }
            File.Move(PathOf(fileName), PathOf(BackupName(fileName, 1)), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The new file still goes in; only the history is short this time.
            log.Warning($"Could not keep a backup of {fileName}: {Describe(e, PathOf(fileName))}");
        }
    }

    public bool Delete(string fileName)
    {
        var p = PathOf(fileName);
        try
        {
            if (File.Exists(p)) File.Delete(p);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not delete {fileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Moves an unusable file (or a folder standing where a file should be) aside as "name.bad";
    /// earlier bad files move on to "name.bad.1" … "name.bad.4", the oldest beyond five going.
    /// A backup goes into the bad files of the name it backs up (<paramref name="series"/>).
    /// Returns the name it was kept as, or null when it could not be moved (logged).
    /// </summary>
    public string? SetAside(string fileName, string? series = null)
    {
        var p = PathOf(fileName);
        series ??= fileName;
        var bad = BadName(series, 0);
        try
        {
            if (!File.Exists(p) && !Directory.Exists(p)) return null;
            RemoveEntry(PathOf(BadName(series, BadFilesKept - 1)));
            for (int n = BadFilesKept - 2; n >= 0; n--)
                MoveEntry(PathOf(BadName(series, n)), PathOf(BadName(series, n + 1)));
            MoveEntry(p, PathOf(bad));
            FolderSync.Flush(Path);
            return bad;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not set {fileName} aside: {Describe(e, p)}");
            return null;
        }
    }

    /// <summary>"name.bad" for 0, "name.bad.n" for the older ones.</summary>
    public static string BadName(string fileName, int n) =>
        n == 0 ? fileName + ".bad" : string.Concat(fileName, ".bad.", n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>Removes temporary files an interrupted write left behind for this name.</summary>
    public void RemoveLeftoverTemps(string fileName)
    {
        PathOf(fileName);
        try
        {
            if (!Directory.Exists(Path)) return;
            foreach (var f in Directory.EnumerateFiles(Path, fileName + ".*.tmp"))
                File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* harmless; tried next start */ }
    }

    /// <summary>Posts the unwritable-folder notice the first time in this folder's life.</summary>
    internal void NoticeUnwritable(string reason)
    {
        if (unwritableNoticed) return;
        unwritableNoticed = true;
        Notices.Post($"Progress cannot be saved in {ShortPath(Path)}: {reason}. Play goes on; it is kept while the game runs.");
    }

    // The lock this process holds on the folder follows it: a folder deleted and made again is
    // locked again before anything is written there, and once another copy has it nothing is.
    private bool FolderStillOurs(out string? lost)
    {
        lost = null;
        if (DataFolderLock.HeldOn(Path) is not { } held) return true;
        if (!held.Confirm(out lost, out bool retaken)) return false;
        if (retaken)
        {
            // The log's file went with the old folder.
            log.OpenFile(Path);
            log.Warning($"The data folder {ShortPath(Path)} was gone: it is made again and locked");
        }
        return true;
    }

    /// <summary>What stands at the path (with <paramref name="followLinks"/>, what a link leads to), without opening it.</summary>
    public static EntryKind KindOf(string path, bool followLinks = true)
    {
        if (EntryStat.TryGet(path, followLinks, out var status)) return status.Kind;
        // What .NET can tell: a FIFO or a device passes for a file here.
        try
        {
            if (!followLinks && new FileInfo(path).LinkTarget is not null) return EntryKind.Link;
            if (Directory.Exists(path)) return EntryKind.Folder;
            return File.Exists(path) ? EntryKind.File : EntryKind.None;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return EntryKind.Unknown;
        }
    }

    /// <summary>"a FIFO", "a folder" …: the kind as a line names it.</summary>
    public static string KindText(EntryKind kind) => kind switch
    {
        EntryKind.None => "nothing",
        EntryKind.File => "a file",
        EntryKind.Folder => "a folder",
        EntryKind.Link => "a symbolic link",
        EntryKind.Pipe => "a FIFO",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        _ => "something that cannot be looked at",
    };

    /// <summary>Why something that is not a regular file is not read.</summary>
    public static string NotRegular(EntryKind kind) => kind == EntryKind.Unknown ? "it is not a regular file" : $"it is {KindText(kind)}, not a regular file";

    /// <summary>
    /// Null when the folder can hold the game's data, else why not ("is a file, not a folder",
    /// "is too long (…)"). A missing folder is made, and a file is written in it and removed.
    /// </summary>
    public static string? Unusable(string path)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "is not a folder path";
        }
        if (full.Length > MaxPathChars) return $"is too long ({full.Length} characters; at most {MaxPathChars})";
        var names = full.Split(System.IO.Path.DirectorySeparatorChar, System.IO.Path.AltDirectorySeparatorChar);
        int depth = 0;
        foreach (var name in names)
        {
            if (name.Length == 0) continue;
            depth++;
            if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"has a name longer than {MaxNameBytes} bytes in it";
        }
        if (depth > MaxFolderDepth) return $"is too deep ({depth} folders; at most {MaxFolderDepth})";
        var kind = KindOf(full);
        if (kind is not (EntryKind.None or EntryKind.Folder or EntryKind.Unknown)) return $"is {KindText(kind)}, not a folder";
        // The nearest thing on the way that exists says why a missing folder cannot be made.
        for (var up = System.IO.Path.GetDirectoryName(full); kind == EntryKind.None && up is not null; up = System.IO.Path.GetDirectoryName(up))
        {
            var above = KindOf(up);
            if (above == EntryKind.None) continue;
            if (above is not (EntryKind.Folder or EntryKind.Unknown)) return $"cannot be made: '{ShortPath(System.IO.Path.GetFileName(up))}' on the way is {KindText(above)}";
            break;
        }
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be made: " + Reason(e, full, null, ShortPath(full));
        }
        var probe = System.IO.Path.Combine(full, string.Concat(".probe-", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "-",
            Interlocked.Increment(ref tempCounter).ToString(System.Globalization.CultureInfo.InvariantCulture), ".tmp"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "cannot be written: " + Reason(e, probe, full, ShortPath(full));
        }
        return null;
    }

    /// <summary>
    /// The path as a line shows it: a long one keeps its first and last <paramref name="keep"/>
    /// characters with "…" between, so a message stays one readable line.
    /// </summary>
    public static string ShortPath(string path, int keep = 40)
    {
        if (path.Length <= 2 * keep + 1) return path;
        int head = char.IsHighSurrogate(path[keep - 1]) ? keep - 1 : keep;
        int tail = char.IsLowSurrogate(path[^keep]) ? keep - 1 : keep;
        return string.Concat(path.AsSpan(0, head), "…", path.AsSpan(path.Length - tail));
    }

    private static void MoveEntry(string from, string to)
    {
        if (Directory.Exists(from))
        {
            RemoveEntry(to);
            Directory.Move(from, to);
        }
        else if (File.Exists(from))
        {
            if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
            File.Move(from, to, overwrite: true);
        }
    }

    private static void RemoveEntry(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        else if (File.Exists(path)) File.Delete(path);
    }

    private string Describe(Exception e, string path, string? other = null) => Reason(e, path, other, ShortPath(Path));

    // A plain reason for the common causes; otherwise the platform's message with the paths (the
    // temporary file's is unique per write) taken out, so that one cause always reads the same.
    private static string Reason(Exception e, string path, string? other, string shown)
    {
        switch (e)
        {
            case DirectoryNotFoundException: return "the folder cannot be reached";
            case UnauthorizedAccessException: return "writing there is not allowed";
            case IOException when e.HResult == DiskFull: return "the disk is full";
            case IOException when e.HResult == ReadOnlyDisk: return "the disk is read-only";
        }
        var m = e.Message.Replace(" '" + path + "'", "", StringComparison.Ordinal).Replace(path, shown, StringComparison.Ordinal);
        if (other is not null) m = m.Replace(" '" + other + "'", "", StringComparison.Ordinal).Replace(other, shown, StringComparison.Ordinal);
        return m.TrimEnd('.', ' ', ':');
    }
}

/// <summary>What stands at a name in the file system.</summary>
public enum EntryKind
{
    /// <summary>Nothing (or a link that leads nowhere).</summary>
    None,
    File,
    Folder,
    Link,
    /// <summary>A FIFO (named pipe): opening it to read waits for a writer.</summary>
    Pipe,
    Device,
    Socket,
    /// <summary>Something that could not be asked about (no permission to look).</summary>
    Unknown,
}

/// <summary>A file's size and last write time: enough to tell it was not changed since.</summary>
public readonly record struct FileStamp(long Length, DateTime Time);
