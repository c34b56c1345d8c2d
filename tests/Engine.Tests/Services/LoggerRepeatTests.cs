/*
 * Checks how the logger holds back warnings and errors that repeat: a text goes to the file in
 * full once, further ones are only counted, and a line with the count follows when 60 seconds have
 * passed, when newer texts push this one out, or when the file is closed or replaced. FileLog
 * gives the tests a logger on a temporary folder and a clock taken from Now, so a test moves time
 * by setting that field before it logs or flushes. Read looks at the file in mid-session, while
 * Close ends the log first so that waiting counts are in it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Services;

public sealed class LoggerRepeatTests
{
    // A logger on a file of its own, with a clock the test moves.
    private sealed class FileLog : IDisposable
    {
        public readonly TempDir Dir = new();
        public readonly Logger Log = new();
        public double Now;

        public FileLog()
        {
            // The lambda reads the field at each call, so setting Now is all it takes to move the
            // log's time.
            Log.Clock = () => Now;
            Log.OpenFile(Dir.Path);
        }

        // Warnings and errors reach the file as they are written, so it can be read mid-session.
        public string[] Read(string name = Logger.FileName)
        {
            // The logger still has the file open for writing, so this reader must allow others to
            // write.
            using var stream = new FileStream(Dir.File(name), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var lines = new List<string>();
            while (reader.ReadLine() is { } line) lines.Add(line);
            return lines.ToArray();
        }

        public string[] Close()
        {
            // Disposing writes the counts still waiting, so the file is read after it. The using
            // in the test disposes the log once more, so a second Dispose must do no harm.
            Log.Dispose();
            return Read();
        }

        public void Dispose()
        {
            Log.Dispose();
            Dir.Dispose();
        }
    }

    private const string Trace = "NullReferenceException: Object reference not set to an instance of an object\n  at Lamp.OnUpdate()\n  at World.Dispatch()";
    /// <summary>
    /// Only the first line of an entry carries the level; the lines of the trace below it go in as
    /// they are.
    /// </summary>
    private static readonly string[] TraceLines = Trace.Split('\n').Select((l, i) => i == 0 ? "[Error] " + l : l).ToArray();

    [Fact]
    public void The_same_error_a_thousand_times_in_a_minute_is_written_once_and_counted_when_it_comes_after_the_minute()
    {
        using var f = new FileLog();
        for (int i = 0; i < 1000; i++)
        {
            f.Now = i * 0.0599; // the last one at 59.84 s
            f.Log.Error(Trace);
        }
        Assert.Equal(TraceLines, f.Read());

        // The text was written at 0 s, so at 61 s its minute is over. The report starts a new
        // minute, and the five at 62 to 66 s are only counted.
        f.Now = 61;
        f.Log.Error(Trace); // 999 counted so far and this one
        for (int i = 0; i < 5; i++)
        {
            f.Now = 62 + i;
            f.Log.Error(Trace);
        }
        Assert.Equal([.. TraceLines, "[Error] NullReferenceException: Object reference not set to an instance of an object ... repeated 1000 times"], f.Read());

        // The 5 since the report go out at the end of the session.
        Assert.Equal([.. TraceLines,
            "[Error] NullReferenceException: Object reference not set to an instance of an object ... repeated 1000 times",
            "[Error] NullReferenceException: Object reference not set to an instance of an object ... repeated 5 times"], f.Close());
        Assert.Equal(1006, f.Log.Count("NullReferenceException", LogLevel.Error)); // memory keeps them all
    }

    [Fact]
    public void Interleaved_texts_are_each_written_once_and_counted_apart_and_info_lines_are_not_counted()
    {
        using var f = new FileLog();
        for (int i = 0; i < 10; i++)
        {
            f.Log.Error("Board file unreadable");
            f.Log.Info("Data saved");
            f.Log.Error("Sound missing: hum");
            if (i < 3) f.Log.Warning("Board file unreadable"); // same text, another level: a line of its own
        }
        // With the ten from the loop this makes 11 info lines, all written: one between the first
        // errors and ten after the warning. The counts at the end stand in the order the texts
        // first came: the warning was last seen in the third round and still comes last.
        f.Log.Info("Data saved".AsSpan());
        Assert.Equal([
            "[Error] Board file unreadable",
            "[Info] Data saved",
            "[Error] Sound missing: hum",
            "[Warning] Board file unreadable",
            .. Enumerable.Repeat("[Info] Data saved", 10),
            "[Error] Board file unreadable ... repeated 9 times",
            "[Error] Sound missing: hum ... repeated 9 times",
            "[Warning] Board file unreadable ... repeated 2 times",
        ], f.Close());
    }

    [Fact]
    public void A_count_that_is_due_goes_out_at_the_flush_without_the_text_coming_again_and_only_once()
    {
        using var f = new FileLog();
        for (int i = 0; i < 3; i++) f.Log.Warning("Zone unlocked index is 0");
        f.Now = 59.9;
        f.Log.Flush();
        Assert.Equal(["[Warning] Zone unlocked index is 0"], f.Read());
        // Exactly 60 s is enough, where 59.9 s was too early. The report uses up the count, so the
        // flush at 500 s and the close have nothing to add.
        f.Now = 60;
        f.Log.Flush();
        string[] reported = ["[Warning] Zone unlocked index is 0", "[Warning] Zone unlocked index is 0 ... repeated 2 times"];
        Assert.Equal(reported, f.Read());
        f.Now = 500;
        f.Log.Flush();
        Assert.Equal(reported, f.Close());
    }

    /// <summary>
    /// A line break of either kind ends the name, so the carriage return must not stay in it, and
    /// an empty first line leaves just the count. The cut at 120 steps back to 119 where it would
    /// split a surrogate pair.
    /// </summary>
    [Fact]
    public void The_repeat_line_names_the_first_line_of_the_text_cut_to_120_characters()
    {
        string longLine = new string('a', 119) + "\U0001F50Ctail"; // the 120th character is half of a pair
        (string text, string expected, int repeats)[] cases =
        [
            ("Lamp threw\r\n  at Lamp.OnUpdate()", "Lamp threw ... repeated 1 time", 1),
            (new string('b', 200), new string('b', 120) + " ... repeated 12 times", 12),
            (longLine, new string('a', 119) + " ... repeated 3 times", 3),
            ("\nat nothing", " ... repeated 2 times", 2),
        ];
        foreach (var (text, expected, repeats) in cases)
        {
            using var f = new FileLog();
            // One more write than repeats: the first goes out in full and is not counted.
            for (int i = 0; i <= repeats; i++) f.Log.Error(text);
            Assert.Equal("[Error] " + expected, f.Close()[^1]);
        }
    }

    [Fact]
    public void Past_64_texts_the_least_recently_seen_is_forgotten_and_its_count_written_first()
    {
        using var f = new FileLog();
        var chars = "E0".ToCharArray();
        f.Log.Write(LogLevel.Error, chars); // given as characters: the log keeps its own copy
        // Had the log kept this array, it would now compare with EX, and the E0 that follows would
        // be written out in full instead of counted.
        chars[1] = 'X';
        f.Log.Error("E0");
        // E1 to E63 join E0 and fill the 64 places.
        for (int i = 1; i < 64; i++) f.Log.Error("E" + i);
        f.Log.Error("E1");  // E0 is now the least recently seen
        f.Log.Error("E64"); // forgets E0, which has one repeat to tell
        f.Log.Error("E0");  // new again; forgets E2, which has none
        f.Log.Error("E1");  // still remembered
        Assert.Equal([
            "[Error] E0",
            .. Enumerable.Range(1, 63).Select(i => "[Error] E" + i),
            "[Error] E0 ... repeated 1 time",
            "[Error] E64",
            "[Error] E0",
            "[Error] E1 ... repeated 2 times",
        ], f.Close());
    }

    [Fact]
    public void A_new_file_starts_with_the_text_in_full_and_the_old_one_gets_its_count()
    {
        using var f = new FileLog();
        for (int i = 0; i < 3; i++) f.Log.Error("Could not write settings.json");
        // Opening again in the same folder ends the first file: its 2 waiting repeats are written,
        // it becomes the previous log, and the known texts are forgotten.
        f.Log.OpenFile(f.Dir.Path);
        f.Log.Error("Could not write settings.json");
        Assert.Equal(["[Error] Could not write settings.json", "[Error] Could not write settings.json ... repeated 2 times"], f.Read(Logger.PreviousFileName));
        Assert.Equal(["[Error] Could not write settings.json"], f.Close());
    }

    [Fact]
    public void A_repeated_error_every_frame_to_the_file_and_the_echo_allocates_nothing()
    {
        using var f = new FileLog();
        f.Log.EchoToStderr = true;
        f.Log.KeepLines = 100;
        var chars = "Joint lost its body".ToCharArray();
        void Frame()
        {
            f.Now += 1; // a report every 60 frames, so that path is measured too
            f.Log.Error(Trace);
            f.Log.Write(LogLevel.Warning, chars);
            f.Log.Flush();
        }
        // 200 frames are 200 s, so the reports at 61, 121 and 181 s fall in the warm-up and those
        // at 241, 301 and 361 s in the counted part.
        for (int i = 0; i < 200; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 400 frames a second apart: each text at 1 s, reports at 61, 121 ... 361 s and one at the end.
        Assert.Equal(2 * 8, f.Close().Count(l => l.StartsWith("[Error] Null", StringComparison.Ordinal) || l.StartsWith("[Warning] Joint", StringComparison.Ordinal)));
    }
}
