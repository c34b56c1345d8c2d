/*
 * Wraps another input source and derives replay events from the state that source leaves behind
 * each frame. Sample must run once per frame, after the edge flags were cleared, and ToText
 * formats the collected list through ScriptedInput.
 */
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Passes another source through and writes down what it reported, for replay files.</summary>
public sealed class RecordingInput : IInputSource
{
    private readonly IInputSource inner;
    private readonly List<InputEvent> events = new();
    private Vector2 lastPosition;
    private static readonly Key[] allKeys = System.Enum.GetValues<Key>();

    public RecordingInput(IInputSource inner) => this.inner = inner;

    public IReadOnlyList<InputEvent> Events => events;
    public bool QuitRequested => inner.QuitRequested;

    public void Sample(long frame, InputState state)
    {
        inner.Sample(frame, state);
        var p = state.PointerPosition;
        // A press already carries its position, so a move is added only on later held frames;
        // movement with the pointer up is not recorded.
        if (state.PointerDown) events.Add(new(frame, InputEventKind.Down, p));
        else if (state.PointerHeld && p != lastPosition) events.Add(new(frame, InputEventKind.Move, p));
        if (state.PointerUp) events.Add(new(frame, InputEventKind.Up, p));
        lastPosition = p;
        foreach (var k in allKeys)
            if (k != Key.None && state.GetKeyDown(k)) events.Add(new(frame, InputEventKind.Key, default, k));
    }

    /// <summary>Adds the closing "quit" line at the frame the run ended.</summary>
    public string ToText(long endFrame)
    {
        // Works on a copy, so repeated calls do not pile up quit events.
        var all = new List<InputEvent>(events) { new(endFrame, InputEventKind.Quit, default) };
        return ScriptedInput.Format(all);
    }
}
