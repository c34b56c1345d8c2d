/*
 * Checks the text format of scripted input: bad lines are reported by number, parsed events reach
 * the input state frame by frame, and a recording parses back to the same events.
 */
using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Core;

public class ReplayTests
{
    [Theory]
    [InlineData("0 down 1 2\nx up 1 2", 2)]
    [InlineData("0 down 1", 1)]
    [InlineData("# c\n\n3 key NotAKey", 3)]
    [InlineData("5 up 1 2\n4 down 1 2", 2)]
    [InlineData("1 jump", 1)]
    [InlineData("1 quit now", 1)]
    public void Malformed_lines_are_named(string text, int line)
    {
        var e = Assert.Throws<FormatException>(() => ScriptedInput.Parse(text, "r.txt"));
        Assert.StartsWith($"r.txt:{line}:", e.Message);
    }

    [Fact]
    public void Parsed_events_drive_the_pointer_and_keys_frame_by_frame()
    {
        var input = ScriptedInput.Parse("# drag\n0 down 10 20\n1 move 15 25 # halfway\n2 up 20 30\n2 key F1\n3 quit\n");
        using var host = new HeadlessHost(input: input);
        host.World.Scenes.SetBuild([new SceneDefinition("s", _ => { })]);
        host.Load(0);
        var st = host.World.Input;
        host.Step();
        Assert.True(st.PointerDown && st.PointerHeld);
        Assert.Equal(new Vector2(10, 20), st.PointerPosition);
        host.Step();
        Assert.False(st.PointerDown);
        Assert.True(st.PointerHeld);
        // The move from (10, 20) to (15, 25) gives a delta of (5, 5).
        Assert.Equal(new Vector2(5, 5), st.PointerDelta);
        host.Step();
        Assert.True(st.PointerUp);
        Assert.True(st.GetKeyDown(Key.F1));
        // The fourth step plays frame 3: the key from frame 2 is up again and quit takes effect.
        host.Step();
        Assert.False(st.GetKey(Key.F1));
        Assert.True(host.World.QuitRequested);
    }

    [Fact]
    public void Recorded_text_parses_back_to_the_same_events()
    {
        var script = new ScriptedInput().Drag(0, new Vector2(1, 2), new Vector2(7.5f, 9), 3).Key(6, Key.Z);
        var rec = new RecordingInput(script);
        using var host = new HeadlessHost(input: rec);
        host.World.Scenes.SetBuild([new SceneDefinition("s", _ => { })]);
        host.Load(0);
        host.Step(8);
        // The recorded text ends with one event more than the script has, so the comparison leaves
        // out the last.
        var back = ScriptedInput.Parse(rec.ToText(8));
        Assert.Equal(script.Events, System.Linq.Enumerable.SkipLast(back.Events, 1));
    }
}
