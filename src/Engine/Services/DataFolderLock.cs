using System;
using System.IO;
using System.Text;

namespace Engine;

/// <summary>
/// One game per data folder: an exclusive lock on "game.lock" held while the game runs. The lock
/// is the system's (an advisory file lock), so it goes with the process however it ends and a
/// killed game never blocks the next start. A folder that cannot be written cannot be locked
/// either; nothing is saved there, so the game runs without the lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "game.lock";
    // What .NET reports when another process holds the file's lock: the sharing violation on
    // Windows, the C library's "would block" (EWOULDBLOCK: 11 on Linux, 35 on macOS) elsewhere.
    private const int SharingViolation = unchecked((int)0x80070020);
    private static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;

    private FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>True while this process holds the lock (false for a folder that could not be locked).</summary>
    public bool Held => stream is not null;

    /// <summary>The lock, or null when another running copy holds it.</summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.SetLength(0);
                fs.Write(pid, 0, pid.Length);
                fs.Flush();
            }
            catch (IOException) { /* the pid is only a help for people; the lock is what counts */ }
            return new DataFolderLock(fs);
        }
        catch (IOException e) when (e.HResult == SharingViolation || e.HResult == WouldBlock)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null);
        }
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}
