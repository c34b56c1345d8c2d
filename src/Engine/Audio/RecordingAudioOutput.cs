/*
 * Turns each call into an event stamped with the world's frame count instead of making sound. Play
 * maps a new handle to the clip's name; Stop and SetVoice look the name up there for their own
 * events, and record nothing when the handle is not in the map.
 */
using System.Collections.Generic;

namespace Engine;

/// <summary>The headless output: silent, and remembers what was played (tests read <see cref="Events"/>).</summary>
public sealed class RecordingAudioOutput(World world) : IAudioOutput
{
    private readonly List<AudioEvent> events = new();
    private readonly Dictionary<int, string> clips = new();
    private int nextVoice;

    /// <summary>Keeps at most this many events (the oldest half goes first).</summary>
    public int KeepEvents = 10_000;
    public IReadOnlyList<AudioEvent> Events => events;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        int v = ++nextVoice;
        clips[v] = clip.Name;
        Record(new AudioEvent(world.Time.FrameCount, AudioEventKind.Play, v, clip.Name, volume, pitch, loop));
        return v;
    }

    public void Stop(int voice)
    {
        // Taking the entry out while reading it means a second Stop on the same voice records
        // nothing.
        if (!clips.Remove(voice, out var name)) return;
        Record(new AudioEvent(world.Time.FrameCount, AudioEventKind.Stop, voice, name, 0f, 0f, false));
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!clips.TryGetValue(voice, out var name)) return;
        Record(new AudioEvent(world.Time.FrameCount, AudioEventKind.Change, voice, name, volume, pitch, false));
    }

    /// <summary>Names of the clips started, in order.</summary>
    public List<string> PlayedClips()
    {
        var list = new List<string>();
        foreach (var e in events) if (e.Kind == AudioEventKind.Play) list.Add(e.Clip);
        return list;
    }

    /// <summary>
    /// Empties only the log; handles and their names stay, so a later Stop of an earlier voice is
    /// still recorded.
    /// </summary>
    public void Clear() => events.Clear();

    private void Record(AudioEvent e)
    {
        // At 10,000 events the oldest 5,000 go in one move, so the list is not shifted on every
        // call.
        if (events.Count >= KeepEvents) events.RemoveRange(0, KeepEvents / 2);
        events.Add(e);
    }
}
