/*
 * Checks what the log writes to player.log through a whole World: the size limit, the move of the
 * last session's file, allocation and exact text. The tests make a World on a temporary folder,
 * log through w.Log and read player.log once that World is disposed, since info lines can wait in
 * a buffer until a flush or the close. A World must add no log lines of its own here, because
 * whole files are compared.
 */
using System.IO;
using System.Linq;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Services;

public sealed class LogFileTests
{
    [Fact]
    public void Past_five_megabytes_only_warnings_and_errors_go_in_and_one_line_says_so()
    {
        using var dir = new TempDir();
        var line = new string('x', 100);
        using (var w = new World(new WorldOptions { DataFolder = dir.Path }))
        {
            // 60,000 lines of 108 bytes: about 6.2 MB offered, a pulse log of a long fast run.
            for (int i = 0; i < 60_000; i++)
            {
                w.Log.Info(line);
                // At 108 bytes a line, 5 MiB (5,242,880 bytes) is full after about 48,545 lines,
                // so both late lines come when info lines are already left out.
                if (i == 55_000) w.Log.Error("late error");
                if (i == 56_000) w.Log.Warning("late warning");
            }
            w.Log.Flush();
        }
        var path = dir.File("player.log");
        long size = new FileInfo(path).Length;
        // The notice and the two late lines go in above the limit, so the size may pass 5 MiB a
        // little, here by at most 1,024 bytes.
        Assert.InRange(size, 5L * 1024 * 1024, 5L * 1024 * 1024 + 1024);
        var lines = File.ReadAllLines(path);
        Assert.Equal(1, lines.Count(l => l.Contains("info lines are left out")));
        Assert.Equal("[Warning] player.log has reached 5 MB: info lines are left out from here on; warnings and errors still go in",
            lines.Single(l => l.Contains("left out")));
        Assert.Contains("[Error] late error", lines);
        Assert.Contains("[Warning] late warning", lines);
        Assert.Equal("[Info] " + line, lines[0]);
        // The 3 taken off are the notice, the error and the warning; the rest must be whole info
        // lines, none cut off at the limit.
        Assert.Equal(lines.Length - 3, lines.Count(l => l == "[Info] " + line));
    }

    [Fact]
    public void The_previous_sessions_log_is_kept_as_player_prev_log()
    {
        using var dir = new TempDir();
        using (var first = new World(new WorldOptions { DataFolder = dir.Path }))
            first.Log.Info("first session");
        using (var second = new World(new WorldOptions { DataFolder = dir.Path }))
        {
            second.Log.Error("second session");
            Assert.Equal(["[Info] first session"], File.ReadAllLines(dir.File("player-prev.log")));
        }
        Assert.Equal(["[Error] second session"], File.ReadAllLines(dir.File("player.log")));
        // Opening a World moves the log even if nothing is logged afterwards, so the second
        // session's file takes the place of the first one's.
        using (new World(new WorldOptions { DataFolder = dir.Path })) { }
        Assert.Equal(["[Error] second session"], File.ReadAllLines(dir.File("player-prev.log")));
    }

    [Fact]
    public void A_steady_stream_of_lines_to_the_file_and_the_echo_allocates_nothing()
    {
        using var dir = new TempDir();
        using var w = new World(new WorldOptions { DataFolder = dir.Path });
        w.Log.EchoToStderr = true;
        w.Log.KeepLines = 100; // the in-memory list at its steady size
        // 200 rounds against 100 kept lines take the list through its trimming before the counting
        // starts. Info lines are not held back as repeats, so the same text is written every time.
        for (int i = 0; i < 200; i++) { w.Log.Info("Lamp emmitance stopped"); w.Log.Flush(); }
        long before = System.GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { w.Log.Info("Lamp emmitance stopped"); w.Log.Flush(); }
        Assert.Equal(0, System.GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Lines_keep_their_text_and_unicode_in_the_file()
    {
        using var dir = new TempDir();
        using (var w = new World(new WorldOptions { DataFolder = dir.Path }))
        {
            w.Log.Info("Data saved");
            w.Log.Warning("Zone unlocked index is 0 — ünïcödé");
            w.Log.Info(new string('y', 40_000)); // longer than the reused buffer
            w.Log.Info("Data Loaded");
        }
        Assert.Equal(["[Info] Data saved", "[Warning] Zone unlocked index is 0 — ünïcödé", "[Info] " + new string('y', 40_000), "[Info] Data Loaded"],
            File.ReadAllLines(dir.File("player.log")));
    }
}
