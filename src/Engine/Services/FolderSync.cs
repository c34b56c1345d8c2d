using System;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Flushes a folder's entries to disk, so a rename survives a power cut. .NET opens no folder
/// handles, so on Linux and macOS this asks the C library directly; elsewhere it does nothing
/// (NTFS journals its renames).
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = Open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), ReadOnly);
            if (fd < 0) return;
            _ = FSync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the C library the rename is still atomic; only its durability waits for the system.
        }
    }

    // The path goes as NUL-terminated UTF-8 bytes, so nothing needs marshalling.
    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}

/// <summary>What stands at a path, and which file it is (device and inode).</summary>
internal readonly record struct EntryStatus(EntryKind Kind, ulong Device, ulong Inode);

/// <summary>
/// The type of a directory entry without opening it: .NET tells files from folders and links,
/// but not a FIFO or a device from a file, and opening a FIFO to find out blocks. On Linux this
/// asks statx, whose record has one layout on every architecture; elsewhere (or on a C library
/// without it) it answers false and the caller falls back on what .NET can tell.
/// </summary>
internal static class EntryStat
{
    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
    private const uint BasicStats = 0x7ff;
    private const int NoEntry = 2, NotFolder = 20, NoSystemCall = 38;
    private static bool unavailable = !OperatingSystem.IsLinux();

    public static bool TryGet(string path, bool followLinks, out EntryStatus status) =>
        TryGet(AtFdCwd, System.Text.Encoding.UTF8.GetBytes(path + "\0"), followLinks ? 0 : AtSymlinkNoFollow, out status);

    /// <summary>The file an open handle refers to (still there or not).</summary>
    public static bool TryGet(SafeHandle handle, out EntryStatus status)
    {
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return TryGet((int)handle.DangerousGetHandle(), [0], AtEmptyPath, out status);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    private static bool TryGet(int dirFd, byte[] path, int flags, out EntryStatus status)
    {
        status = default;
        if (unavailable) return false;
        var buffer = new byte[256];
        try
        {
            if (Statx(dirFd, path, flags, BasicStats, buffer) != 0)
            {
                int error = Marshal.GetLastPInvokeError();
                if (error == NoSystemCall)
                {
                    unavailable = true;
                    return false;
                }
                status = new EntryStatus(error is NoEntry or NotFolder ? EntryKind.None : EntryKind.Unknown, 0, 0);
                return true;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            return false;
        }
        // struct statx: stx_mode (u16) at 28, stx_ino (u64) at 32, stx_dev_major and _minor (u32) at 136 and 140.
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        var kind = mode switch
        {
            0x8000 => EntryKind.File,
            0x4000 => EntryKind.Folder,
            0xA000 => EntryKind.Link,
            0x1000 => EntryKind.Pipe,
            0x2000 or 0x6000 => EntryKind.Device,
            0xC000 => EntryKind.Socket,
            _ => EntryKind.Unknown,
        };
        ulong device = ((ulong)BitConverter.ToUInt32(buffer, 136) << 32) | BitConverter.ToUInt32(buffer, 140);
        status = new EntryStatus(kind, device, BitConverter.ToUInt64(buffer, 32));
        return true;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, byte[] path, int flags, uint mask, byte[] buffer);
}
