using System;
using System.IO;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Threading.Tasks;
using Xunit;

namespace Engine.Tests.Services;

/// <summary>
/// Things that are not regular files, made at a name: FIFOs, sockets, links to them and to a
/// device, folders. And a guard that fails a test that blocks instead of hanging the run.
/// </summary>
internal static class SpecialFiles
{
    private static readonly Lazy<string?> fifoMissing = new(() =>
    {
        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cs-fifo-probe-" + Guid.NewGuid().ToString("N"));
        try
        {
            return MakeFifo(probe) ? null : "mkfifo is not available here";
        }
        finally
        {
            File.Delete(probe);
        }
    });

    /// <summary>Null where FIFOs can be made, else why not.</summary>
    public static string? FifoMissing => fifoMissing.Value;

    public static bool MakeFifo(string path)
    {
        try
        {
            return MkFifo(path, Convert.ToUInt32("644", 8)) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>Kinds a test table names, each made by <see cref="Make"/>.</summary>
    public const string Fifo = "FIFO", LinkToFifo = "link to a FIFO", Socket = "socket", LinkToDevice = "link to /dev/zero", Folder = "folder";

    /// <summary>What a line calls the kind.</summary>
    public static string Said(string kind) => kind switch
    {
        Fifo or LinkToFifo => "a FIFO",
        Socket => "a socket",
        LinkToDevice => "a device",
        Folder => "a folder",
        _ => throw new ArgumentException(kind),
    };

    /// <summary>Makes the thing; a socket stays bound until the returned object is disposed.</summary>
    public static IDisposable? Make(string kind, string path)
    {
        switch (kind)
        {
            case Fifo:
                Assert.True(MakeFifo(path));
                return null;
            case LinkToFifo:
                Assert.True(MakeFifo(path + ".target"));
                File.CreateSymbolicLink(path, path + ".target");
                return null;
            case Socket:
                var s = new System.Net.Sockets.Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                s.Bind(new UnixDomainSocketEndPoint(path));
                return s;
            case LinkToDevice:
                File.CreateSymbolicLink(path, "/dev/zero");
                return null;
            case Folder:
                Directory.CreateDirectory(path);
                return null;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Runs the work on a thread of its own and fails if it is not done within the time: a read
    /// stuck opening a FIFO fails the test instead of hanging it.
    /// </summary>
    public static void Within(double seconds, Action work)
    {
        var task = Task.Factory.StartNew(work, TaskCreationOptions.LongRunning);
        Assert.True(((IAsyncResult)task).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(seconds)), $"still blocked after {seconds} s");
        task.GetAwaiter().GetResult(); // the work's own failure, as it was thrown
    }
}

/// <summary>A test that makes FIFOs; skipped where none can be made.</summary>
public sealed class FifoFactAttribute : FactAttribute
{
    public FifoFactAttribute() => Skip = SpecialFiles.FifoMissing;
}

/// <summary>A table test that makes FIFOs; skipped where none can be made.</summary>
public sealed class FifoTheoryAttribute : TheoryAttribute
{
    public FifoTheoryAttribute() => Skip = SpecialFiles.FifoMissing;
}
