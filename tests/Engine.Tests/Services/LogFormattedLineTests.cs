/*
 * Checks log lines that come as characters or as a prefix plus a number: they must read back from
 * memory and from player.log like lines given as one string. The tests mix these forms in one log,
 * so lines of different kinds sit next to each other while the log is searched, trimmed by
 * KeepLines, cleared and used again. The last test holds the number form to no allocation at all
 * once it has run for a while.
 */
using System;
using System.Globalization;
using System.IO;
using System.Linq;
using Engine.Tests.Core;
using Xunit;

namespace Engine.Tests.Services;

public sealed class LogFormattedLineTests
{
    [Fact]
    public void Lines_given_as_characters_or_a_number_read_back_and_reach_the_file_word_for_word()
    {
        using var dir = new TempDir();
        using (var w = new World(new WorldOptions { DataFolder = dir.Path }))
        {
            w.Log.Info("Sum of times - ", 1.25f, CultureInfo.InvariantCulture);
            w.Log.Info("Remove Shot");
            w.Log.Info("Sum of reciprocals - ".AsSpan());
            w.Log.Info("Data Entries: ", 30, CultureInfo.InvariantCulture);
            w.Log.Info(new string('p', 300), 0.1f, CultureInfo.InvariantCulture); // longer than the format buffer
            Assert.Equal(["Sum of times - 1.25", "Remove Shot", "Sum of reciprocals - ", "Data Entries: 30", new string('p', 300) + "0.1"],
                w.Log.Lines.Select(l => l.Text).ToArray());
            Assert.Equal(2, w.Log.Count("Sum of"));
            // The search text runs across the join of prefix and number, so it has to be matched
            // against the whole line, not against the two parts.
            Assert.True(w.Log.Contains("times - 1.2", LogLevel.Info));
            // The word is there, but in an Info line, so asking for Warning finds nothing.
            Assert.False(w.Log.Contains("times", LogLevel.Warning));
        }
        Assert.Equal(["[Info] Sum of times - 1.25", "[Info] Remove Shot", "[Info] Sum of reciprocals - ", "[Info] Data Entries: 30", "[Info] " + new string('p', 300) + "0.1"],
            File.ReadAllLines(dir.File("player.log")));
    }

    [Fact]
    public void Dropping_the_oldest_half_keeps_the_later_lines_of_both_kinds_intact()
    {
        using var w = new World(new WorldOptions());
        w.Log.KeepLines = 10;
        for (int i = 0; i < 25; i++)
        {
            if (i % 3 == 0) w.Log.Info("string " + i.ToString(CultureInfo.InvariantCulture));
            else w.Log.Info("number ", i, CultureInfo.InvariantCulture);
        }
        // Room for 10: at the 11th, 16th and 21st line the oldest 5 go, so lines 15 to 24 stay.
        string[] expected = Enumerable.Range(15, 10).Select(i => (i % 3 == 0 ? "string " : "number ") + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(expected, w.Log.Lines.Select(l => l.Text).ToArray());
        Assert.Equal(1, w.Log.Count("number 22"));
        Assert.Equal(0, w.Log.Count("number 14"));
        w.Log.Clear();
        Assert.Empty(w.Log.Lines);
        // After a clear, a number line must read back with nothing left over from the old text.
        w.Log.Info("after ", 7, CultureInfo.InvariantCulture);
        Assert.Equal("after 7", Assert.Single(w.Log.Lines).Text);
    }

    [Fact]
    public void A_number_line_every_frame_to_the_file_and_the_echo_allocates_nothing()
    {
        using var dir = new TempDir();
        using var w = new World(new WorldOptions { DataFolder = dir.Path });
        w.Log.EchoToStderr = true;
        w.Log.KeepLines = 100;
        void Frame(int i)
        {
            w.Log.Info("Sum of times - ", i * 0.37f, CultureInfo.InvariantCulture);
            w.Log.Flush();
        }
        // 300 rounds pass KeepLines several times over, and the counted rounds format the same 300
        // numbers again, so no line is longer than one already seen.
        for (int i = 0; i < 300; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
