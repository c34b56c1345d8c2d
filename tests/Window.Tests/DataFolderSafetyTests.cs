/*
 * Starts the game executable as a child process on data folders, locks and input paths that it
 * must refuse or that change under it, and judges it by exit code, stderr and what is left on
 * disk. Short refusals go through Executable.Run with a time limit, so a child that blocks fails
 * the test instead of hanging it. The two tests that delete the folder keep a long headless run
 * alive and wait for a file or text from it before each next step. Tests use differently named
 * folders from Executable.TempDir, which empties what an earlier run left.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using Engine;
using Xunit;

namespace Window.Tests;

/// <summary>
/// The executable and its data folder: a --data-dir that cannot serve is refused before play,
/// inputs that are not regular files are refused without blocking, the lock is never opened
/// through a link or a FIFO, and it follows a folder deleted while the game runs.
/// </summary>
public sealed class DataFolderSafetyTests
{
    /// <summary>
    /// The tests put a save here before the start, so its presence proves nothing; they wait for
    /// this name plus ".1" as the sign that the running game has saved.
    /// </summary>
    private const string Save = "QX_PartData.json";

    /// <summary>
    /// Dropping empty entries removes the piece after the final newline, so "a\n" gives one entry
    /// and Assert.Single counts real lines.
    /// </summary>
    private static string[] Errors(Executable.Result r) => r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    // "FILE" is a regular file made in the test's folder first.
    public static TheoryData<string, bool, string> BadDataDirs => new()
    {
        { new string('n', 5000), true, "is too long (" },
        { string.Join('/', Enumerable.Repeat("d", 3000)), true, "is too long (" },
        { string.Join('/', Enumerable.Repeat("d", 100)), true, "is too deep (" },
        { "FILE", true, "is a file, not a folder" },
        { "FILE/data", true, "cannot be made: 'FILE' on the way is a file" },
        // The window build is refused before it opens a window (here it could not open one anyway).
        { new string('n', 5000), false, "is too long (" },
        { "FILE", false, "is a file, not a folder" },
    };

    /// <summary>
    /// The relative part is joined to the test's folder. 3000 parts named "d" make 5999 characters
    /// and meet the length limit; 100 parts make only 199 and meet the depth limit instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDataDirs))]
    public void A_data_dir_that_cannot_serve_is_refused_with_one_short_line_and_exit_2(string relative, bool headless, string reason)
    {
        var dir = Executable.TempDir("bad-data-dir");
        // Both the obstacle for the FILE cases and the evidence: its text must survive the refused
        // run.
        File.WriteAllText(Path.Combine(dir, "FILE"), "keep");
        string[] args = headless
            ? ["--game", "circuit", "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, relative)]
            : ["--game", "circuit", "--frames", "5", "--data-dir", Path.Combine(dir, relative)];
        var r = Executable.Run(args, withoutDisplay: true, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(Errors(r));
        Assert.StartsWith("CircuitSnake: --data-dir: '", line);
        Assert.Contains(reason, line);
        // The long cases pass a path of over 5000 characters, so this bound holds only if the
        // message shortens it.
        Assert.True(line.Length < 200, $"{line.Length} characters");
        Assert.Equal("keep", File.ReadAllText(Path.Combine(dir, "FILE")));
        // FILE must be the sole entry: a refused run leaves no folder, log or lock behind.
        Assert.Equal([Path.Combine(dir, "FILE")], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void Inputs_and_outputs_that_are_not_regular_files_are_refused_at_once()
    {
        var dir = Executable.TempDir("not-regular-inputs");
        var fifo = Path.Combine(dir, "in.fifo");
        // C# has no octal literals, so the mode is parsed from text: 644 in base 8 is 420, read
        // and write for the owner and read for the rest.
        Assert.True(MkFifo(fifo, Convert.ToUInt32("644", 8)) == 0, "mkfifo failed");
        (string[] args, string message)[] cases =
        [
            (["--game", "circuit", "--headless", "--replay", fifo], $"CircuitSnake: bad replay {DataFolder.ShortPath(fifo)}: it is a FIFO, not a regular file"),
            (["--game", "circuit", "--headless", "--replay", "/dev/zero"], "CircuitSnake: bad replay /dev/zero: it is a device, not a regular file"),
            (["--level", fifo, "--headless", "--frames", "5"], "CircuitSnake: in.fifo: cannot be read: it is a FIFO, not a regular file"),
            (["--game", "circuit", "--headless", "--frames", "5", "--record", fifo], $"CircuitSnake: --record: '{DataFolder.ShortPath(fifo)}' is a FIFO, not a regular file"),
        ];
        foreach (var (args, message) in cases)
        {
            // Nothing opens the other end of the FIFO, so a plain blocking open would wait for
            // ever and show up here as a TimeoutException after 30 seconds.
            var r = Executable.Run([.. args, "--data-dir", Path.Combine(dir, "data")], withoutDisplay: true, timeoutSeconds: 30);
            Assert.Equal(2, r.ExitCode);
            // The whole of stderr is compared, so an extra line fails too. Expected paths go
            // through DataFolder.ShortPath to match however the game shortens them.
            Assert.Equal(message, r.StdErr.Trim());
        }
    }

    [Fact]
    public void A_lock_that_is_a_FIFO_or_a_link_is_refused_with_exit_2_and_nothing_is_written_through_it()
    {
        var dir = Executable.TempDir("odd-lock");
        var fifoData = Path.Combine(dir, "fifo");
        Directory.CreateDirectory(fifoData);
        Assert.True(MkFifo(Path.Combine(fifoData, "game.lock"), Convert.ToUInt32("644", 8)) == 0, "mkfifo failed");
        var linkData = Path.Combine(dir, "link");
        Directory.CreateDirectory(linkData);
        var precious = Path.Combine(dir, "precious.txt");
        File.WriteAllText(precious, "the player's notes\n");
        // The link leads out of the data folder to a file with known text, so opening the lock for
        // writing through it could be seen in that text at the end.
        File.CreateSymbolicLink(Path.Combine(linkData, "game.lock"), precious);

        foreach (var (data, kind) in new[] { (fifoData, "a FIFO"), (linkData, "a symbolic link") })
        {
            var r = Executable.Run(["--game", "circuit", "--headless", "--frames", "5", "--data-dir", data], withoutDisplay: true, timeoutSeconds: 30);
            Assert.Equal(2, r.ExitCode);
            Assert.Equal($"CircuitSnake: cannot take the lock in {DataFolder.ShortPath(data)}: game.lock is not a plain file ({kind})", r.StdErr.Trim());
            // The save is written nowhere in this test, so finding it would mean that play went on
            // without the lock.
            Assert.False(File.Exists(Path.Combine(data, Save)), "the game ran");
        }
        Assert.Equal("the player's notes\n", File.ReadAllText(precious));
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_locked_again_and_a_second_copy_is_refused()
    {
        var dir = Executable.TempDir("deleted-folder");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Save), Boards.Earning);
        // The frame count is far more than the test can wait for, so the run ends only by a signal
        // or a kill. Disposing a Process does not stop it, which is why the finally block has to.
        using var first = Executable.Start(["--game", "circuit", "--headless", "--frames", "2000000000", "--data-dir", data]);
        try
        {
            // The folder may be deleted only after the first save; earlier, the first copy might
            // not have started, and the test would prove nothing about a folder lost during play.
            Assert.True(Executable.WaitFor(() => File.Exists(Path.Combine(data, Save + ".1")), 60), "the first copy never saved");
            DeleteWhileWritten(data);
            // Its next save makes the folder again, the lock first.
            Assert.True(Executable.WaitFor(() => File.Exists(Path.Combine(data, Save)), 60), "the folder was not made again");
            var second = Executable.Run(["--game", "circuit", "--headless", "--frames", "5", "--data-dir", data], withoutDisplay: true);
            Assert.Equal(2, second.ExitCode);
            Assert.Equal($"CircuitSnake: another copy of the game is using {DataFolder.ShortPath(data)}", second.StdErr.Trim());
            // Polled, because the log line may come later than the save. Shared gives null while
            // the file cannot be read, and "== true" turns that into "not yet".
            Assert.True(Executable.WaitFor(() => Shared(Path.Combine(data, "player.log"))?.Contains("was gone: it is made again and locked") == true, 30),
                "the log did not follow the folder");
            Executable.Signal(first, "INT");
            Assert.True(first.WaitForExit(30_000), "the first copy did not end after SIGINT");
            Assert.Equal(0, first.ExitCode);
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
    }

    [Fact]
    public void A_data_folder_another_copy_took_after_it_was_deleted_is_left_to_it_and_the_run_ends_unsaved()
    {
        var dir = Executable.TempDir("taken-folder");
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, Save), Boards.Earning);
        // Filled by the process's reader callbacks while the test reads it, so both sides lock on
        // this object; read it through Text.
        var stderr = new StringBuilder();
        using var first = StartCollecting(["--game", "circuit", "--headless", "--frames", "2000000000", "--data-dir", data], stderr);
        try
        {
            Assert.True(Executable.WaitFor(() => File.Exists(Path.Combine(data, Save + ".1")), 60), "the first copy never saved");
            // Gone, and in its place a folder another copy holds (its lock taken the way a copy takes it).
            DeleteWhileWritten(data);
            Directory.CreateDirectory(data);
            // CreateNew throws if the running game has already made the lock again, so the test
            // cannot go on with a folder it does not own. The stream must stay open until the
            // first copy has ended, or that copy could take the lock and save.
            using (new FileStream(Path.Combine(data, "game.lock"), FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None))
            {
                File.WriteAllText(Path.Combine(data, Save), "the other copy's");
                Assert.True(Executable.WaitFor(() => Text(stderr).Contains("another copy of the game is using it"), 60), "the first copy did not notice");
                Assert.Equal("the other copy's", File.ReadAllText(Path.Combine(data, Save)));
                Executable.Signal(first, "INT");
                Assert.True(first.WaitForExit(30_000), "the first copy did not end after SIGINT");
            }
            // Its progress is not saved, and it says so.
            Assert.Equal(1, first.ExitCode);
            Assert.Contains($"CircuitSnake: {Save} was not saved: another copy of the game is using it", Text(stderr));
            Assert.Equal("the other copy's", File.ReadAllText(Path.Combine(data, Save)));
            // The files stay after the stream is closed, and there must be no log or ".1" file
            // from the first copy. The default string order goes by culture and puts "game.lock"
            // before the capital Q; an ordinal order would reverse the two.
            Assert.Equal(["game.lock", Save], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order());
        }
        finally
        {
            if (!first.HasExited) first.Kill();
        }
    }

    // The game started with its stderr collected line by line (Executable.Start leaves it to the console).
    private static Process StartCollecting(string[] args, StringBuilder stderr)
    {
        // Reuses the dotnet host running the tests when there is one; under another host, or with
        // no known path, "dotnet" is looked up on the PATH.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CircuitSnake.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        var proc = Process.Start(psi)!;
        proc.ErrorDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not an empty line.
            if (e.Data is null) return;
            lock (stderr) stderr.Append(e.Data).Append('\n');
        };
        // Stdout is redirected, so it must be drained even though it is thrown away: a full pipe
        // would block the game.
        proc.OutputDataReceived += (_, _) => { };
        proc.BeginErrorReadLine();
        proc.BeginOutputReadLine();
        return proc;
    }

    /// <summary>
    /// Takes the lock that the stderr callback holds while appending, since a StringBuilder cannot
    /// be read during a write.
    /// </summary>
    private static string Text(StringBuilder collected)
    {
        lock (collected) return collected.ToString();
    }

    /// <summary>
    /// Opens with sharing for writes and deletes so that reading does not get in the way of the
    /// game's own use of the file. A missing file or folder is also an IOException and gives null.
    /// </summary>
    private static string? Shared(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var r = new StreamReader(fs);
            return r.ReadToEnd();
        }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Returns 0 on success and -1 on failure; callers must check it, as a failed call throws
    /// nothing.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    // The running game may write a file between the delete's listing and its removal of the
    // folder ("Directory not empty"); a player's delete would simply be tried again.
    private static void DeleteWhileWritten(string folder)
    {
        // Failures of attempts 0 to 49 are retried after 10 ms, about half a second in all, and
        // only while the folder still exists; the next failure reaches the test.
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
                return;
            }
            catch (IOException) when (attempt < 50 && Directory.Exists(folder))
            {
                Thread.Sleep(10);
            }
        }
    }
}
