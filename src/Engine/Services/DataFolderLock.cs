using System;
using System.Collections.Generic;
using System.IO;
using System.Text;

namespace Engine;

/// <summary>How taking a data folder's lock went.</summary>
public enum LockOutcome
{
    /// <summary>This process holds it.</summary>
    Held,
    /// <summary>Another running copy holds it.</summary>
    InUse,
    /// <summary>Something other than a plain file (a link, a FIFO, a folder) sits at "game.lock": it is never opened.</summary>
    NotPlain,
    /// <summary>The folder cannot be written, so it cannot be locked either (nor saved to).</summary>
    Unwritable,
}

/// <summary>
/// One game per data folder: an exclusive lock on "game.lock" held while the game runs. The lock
/// is the system's (an advisory file lock), so it goes with the process however it ends and a
/// killed game never blocks the next start. A folder that cannot be written cannot be locked
/// either; nothing is saved there, so the game runs without the lock. Only a plain file is
/// opened as the lock, never a link (it would be truncated through it) or a FIFO.
/// The lock follows its folder: the <see cref="DataFolder"/> of the same path asks
/// <see cref="Confirm"/> before each write, so a folder deleted and made again is locked again
/// first, and a folder another copy has locked in the meantime is no longer written.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";
    /// <summary>Why nothing more is written once another copy has the folder.</summary>
    public const string LostReason = "another copy of the game is using it";
    // What .NET reports when another process holds the file's lock: the sharing violation on
    // Windows, the C library's "would block" (EWOULDBLOCK: 11 on Linux, 35 on macOS) elsewhere.
    private const int SharingViolation = unchecked((int)0x80070020);
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;

    // The folders this process means to hold, by full path: the data folder of one finds its lock here.
    private static readonly Dictionary<string, DataFolderLock> byFolder = new(StringComparer.Ordinal);

    private readonly string folder;
    private FileStream? stream;
    private bool disposed;

    private DataFolderLock(string folder, LockOutcome outcome, FileStream? stream, string? reason)
    {
        this.folder = folder;
        Outcome = outcome;
        this.stream = stream;
        Reason = reason;
    }

    /// <summary>How the lock went when taken (<see cref="Lost"/> tells what happened since).</summary>
    public LockOutcome Outcome { get; }
    /// <summary>True while this process holds the lock (false for a folder that could not be locked).</summary>
    public bool Held => stream is not null;
    /// <summary>Why the lock is not held, for <see cref="LockOutcome.NotPlain"/> and <see cref="LockOutcome.Unwritable"/>.</summary>
    public string? Reason { get; }
    /// <summary>The folder was made again and another copy locked it first: nothing more is written there.</summary>
    public bool Lost { get; private set; }

    /// <summary>Takes the lock of a folder, making the folder if it is missing.</summary>
    public static DataFolderLock Take(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var (outcome, stream, reason) = Open(full);
        var taken = new DataFolderLock(full, outcome, stream, reason);
        if (outcome is LockOutcome.Held or LockOutcome.Unwritable)
            lock (byFolder) byFolder[full] = taken;
        return taken;
    }

    /// <summary>The one-line refusal for <see cref="LockOutcome.NotPlain"/>.</summary>
    public string NotPlainMessage => $"cannot take the lock in {DataFolder.ShortPath(folder)}: {Reason}";

    /// <summary>The lock this process holds (or means to hold) on a folder.</summary>
    internal static DataFolderLock? HeldOn(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(folder);
        lock (byFolder) return byFolder.TryGetValue(full, out var l) ? l : null;
    }

    /// <summary>
    /// Before a write: true when the folder may be written. The lock file still at its place is
    /// ours; one gone (the folder deleted) or replaced is taken again (<paramref name="retaken"/>),
    /// making the folder; when another copy holds it now, the lock is lost for good.
    /// </summary>
    internal bool Confirm(out string? refusal, out bool retaken)
    {
        refusal = null;
        retaken = false;
        if (disposed) return true;
        if (Lost)
        {
            refusal = LostReason;
            return false;
        }
        if (stream is not null && StillAtItsPlace(stream)) return true;
        bool wasHeld = stream is not null;
        // Our own handle would stand in the way of taking the file at the path, if it is ours after all.
        stream?.Dispose();
        stream = null;
        var (outcome, taken, reason) = Open(folder);
        switch (outcome)
        {
            case LockOutcome.Held:
                stream = taken;
                retaken = wasHeld;
                return true;
            case LockOutcome.InUse:
                Lost = true;
                refusal = LostReason;
                return false;
            case LockOutcome.NotPlain:
                Lost = true;
                refusal = reason;
                return false;
            default:
                // Cannot be written now: the write itself fails and says why.
                return true;
        }
    }

    // Is the file at the lock's path the one we hold? A deleted folder takes our file with it;
    // where the system cannot be asked which file a handle is, a lock file still there counts.
    private bool StillAtItsPlace(FileStream held)
    {
        var path = Path.Combine(folder, FileName);
        if (EntryStat.TryGet(held.SafeFileHandle, out var ours) && EntryStat.TryGet(path, followLinks: false, out var there))
            return there.Kind == EntryKind.File && there.Device == ours.Device && there.Inode == ours.Inode;
        return File.Exists(path);
    }

    private static (LockOutcome, FileStream?, string?) Open(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // Looked at before opening: opening follows a link, and truncating through it would spoil what it points to.
            var kind = DataFolder.KindOf(path, followLinks: false);
            if (kind is not (EntryKind.None or EntryKind.File or EntryKind.Unknown))
                return (LockOutcome.NotPlain, null, $"{FileName} is not a plain file ({DataFolder.KindText(kind)})");
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.SetLength(0);
                fs.Write(pid, 0, pid.Length);
                fs.Flush();
            }
            catch (Exception e) when (e is IOException or NotSupportedException) { /* the pid is only a help for people; the lock is what counts */ }
            return (LockOutcome.Held, fs, null);
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.HResult == WouldBlock)
        {
            return (LockOutcome.InUse, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (LockOutcome.Unwritable, null, e is UnauthorizedAccessException ? "writing there is not allowed" : e.Message);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        lock (byFolder)
            if (byFolder.TryGetValue(folder, out var l) && l == this) byFolder.Remove(folder);
        stream?.Dispose();
        stream = null;
    }
}
