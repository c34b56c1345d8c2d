/*
 * Holds input events ordered by frame, feeds them into InputState as frames are sampled, and
 * converts them to and from replay text. Events enter through Add, either from the builder methods
 * or from Parse, and Sample delivers those that are due by moving an index through the list.
 * Format writes text that Parse can read back, provided its events are in ascending frame order.
 * Frames are expected to be sampled in rising order, since a delivered event is not replayed.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>One recorded or scripted input event.</summary>
public readonly record struct InputEvent(long Frame, InputEventKind Kind, Vector2 Position, Key Key = Key.None);

public enum InputEventKind { Down, Move, Up, Key, Quit }

/// <summary>
/// Input from a list of events by frame: tests script it, replays load it from text.
/// Text form, one event a line, '#' starts a comment:
/// <c>frame down x y</c>, <c>frame move x y</c>, <c>frame up x y</c>, <c>frame key Name</c>, <c>frame quit</c>.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> events = new();
    /// <summary>
    /// Index of the first event not yet delivered; it only moves forward.
    /// </summary>
    private int next;
    private bool sorted = true;

    public bool QuitRequested { get; private set; }
    public IReadOnlyList<InputEvent> Events => events;

    public ScriptedInput Add(InputEvent e)
    {
        // Comparing with the last event is enough to notice disorder: adding frame 3 after frame 5
        // clears the flag, while an equal frame leaves it set.
        if (events.Count > 0 && e.Frame < events[^1].Frame) sorted = false;
        events.Add(e);
        return this;
    }

    public ScriptedInput Down(long frame, float x, float y) => Add(new(frame, InputEventKind.Down, new(x, y)));
    public ScriptedInput Move(long frame, float x, float y) => Add(new(frame, InputEventKind.Move, new(x, y)));
    public ScriptedInput Up(long frame, float x, float y) => Add(new(frame, InputEventKind.Up, new(x, y)));
    public ScriptedInput Key(long frame, Key key) => Add(new(frame, InputEventKind.Key, default, key));
    public ScriptedInput Quit(long frame) => Add(new(frame, InputEventKind.Quit, default));

    /// <summary>Press at <paramref name="from"/>, move in a straight line over <paramref name="frames"/> frames, release.</summary>
    public ScriptedInput Drag(long frame, Vector2 from, Vector2 to, int frames)
    {
        // The gesture covers frames + 2 frames. With frame 10 and frames 2, the press is at 10,
        // the moves at 11 (halfway) and 12 (at the end point), and the release at 13. With frames
        // 0 the loop is skipped, so nothing divides by zero.
        Down(frame, from.X, from.Y);
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            Move(frame + i, p.X, p.Y);
        }
        return Up(frame + frames + 1, to.X, to.Y);
    }

    public void Sample(long frame, InputState state)
    {
        // The delivery loop stops at the first event of a later frame, so it needs ascending
        // order. Sorting here rather than in Add means a batch of unordered additions costs one
        // sort.
        if (!sorted)
        {
            var ordered = new List<InputEvent>(events);
            ordered.Sort(static (a, b) => a.Frame.CompareTo(b.Frame));
            events.Clear();
            events.AddRange(ordered);
            sorted = true;
        }
        // Using <= delivers events from skipped frames late instead of losing them: with events at
        // 3 and 5, a first call for frame 5 applies both, in that order.
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e.Kind)
            {
                case InputEventKind.Down: state.PressPointer(e.Position); break;
                case InputEventKind.Move: state.SetPointer(e.Position); break;
                case InputEventKind.Up: state.ReleasePointer(e.Position); break;
                // A tap sets down, held and up together, and InputState drops the held flag at the
                // next frame boundary, so key events need no matching release.
                case InputEventKind.Key: state.TapKey(e.Key); break;
                // Stays true once set; other events due on the same frame are still applied.
                case InputEventKind.Quit: QuitRequested = true; break;
            }
        }
    }

    // ---- text form -------------------------------------------------------------------

    /// <summary>Parses the replay text. Throws <see cref="FormatException"/> naming the line.</summary>
    public static ScriptedInput Parse(string text, string sourceName = "replay")
    {
        var input = new ScriptedInput();
        using var reader = new StringReader(text);
        string? line;
        int lineNo = 0;
        long lastFrame = 0;
        while ((line = reader.ReadLine()) is not null)
        {
            // Counted before blank and comment lines are skipped, so error messages match the line
            // in the text.
            lineNo++;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            // Always throws, but the compiler does not infer that from a call, so the branches
            // below still need a break for x, y and key to count as assigned.
            string Fail(string why) => throw new FormatException($"{sourceName}:{lineNo}: {why}");
            // NumberStyles.None admits digits only, so "-1" and "+5" are rejected and a frame is
            // never negative.
            if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
                Fail($"expected a frame number, found '{parts[0]}'");
            if (frame > int.MaxValue) Fail($"frame {parts[0]} is above the last frame a run can reach ({int.MaxValue})");
            // Equal frames are allowed, which lets several events share one; parsed lists are thus
            // already in order.
            if (frame < lastFrame) Fail($"frame {frame} comes before frame {lastFrame}");
            lastFrame = frame;
            if (parts.Length < 2) Fail("missing event name");
            switch (parts[1])
            {
                case "down":
                case "move":
                case "up":
                    if (parts.Length != 4 || !TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y))
                    {
                        Fail($"'{parts[1]}' needs two numbers: x y");
                        break;
                    }
                    var kind = parts[1] == "down" ? InputEventKind.Down : parts[1] == "move" ? InputEventKind.Move : InputEventKind.Up;
                    input.Add(new InputEvent(frame, kind, new Vector2(x, y)));
                    break;
                case "key":
                    // Enum parsing also takes numbers ("5" would be a letter key) and lists ("A,B"); only names count.
                    if (parts.Length != 3 || !IsKeyName(parts[2]) || !Enum.TryParse(parts[2], false, out Key key)
                        || key == Engine.Key.None || !Enum.IsDefined(key))
                    {
                        Fail($"unknown key '{(parts.Length > 2 ? parts[2] : "")}'");
                        break;
                    }
                    input.Key(frame, key);
                    break;
                case "quit":
                    if (parts.Length != 2) Fail("'quit' takes no arguments");
                    input.Quit(frame);
                    break;
                default:
                    Fail($"unknown event '{parts[1]}'");
                    break;
            }
        }
        return input;
    }

    /// <summary>
    /// Expects a non-empty string, which holds because the split drops empty parts.
    /// </summary>
    private static bool IsKeyName(string s)
    {
        if (!char.IsAsciiLetter(s[0])) return false;
        foreach (char c in s)
            if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>
    /// The finite check is needed because float parsing also accepts "NaN" and "Infinity".
    /// </summary>
    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>
    /// Events are written in the order given, and Parse rejects a frame lower than the one before
    /// it. The heading starts with '#', so Parse skips it.
    /// </summary>
    public static string Format(IEnumerable<InputEvent> events)
    {
        var sb = new StringBuilder("# frame event [x y | key]\n");
        foreach (var e in events)
        {
            sb.Append(e.Frame.ToString(CultureInfo.InvariantCulture)).Append(' ');
            switch (e.Kind)
            {
                case InputEventKind.Down: sb.Append("down "); AppendXY(sb, e.Position); break;
                case InputEventKind.Move: sb.Append("move "); AppendXY(sb, e.Position); break;
                case InputEventKind.Up: sb.Append("up "); AppendXY(sb, e.Position); break;
                case InputEventKind.Key: sb.Append("key ").Append(e.Key); break;
                case InputEventKind.Quit: sb.Append("quit"); break;
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// "R" writes digits that parse back to the same float, and the invariant culture keeps the
    /// decimal separator a point, as TryFloat expects.
    /// </summary>
    private static void AppendXY(StringBuilder sb, Vector2 p) =>
        sb.Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ').Append(p.Y.ToString("R", CultureInfo.InvariantCulture));
}
