/*
 * Plays clips as numbered voices, each bound to one slot of its clip. Play finds or makes a slot,
 * starts the sound and stores the voice under a new handle, which Stop and SetVoice later look up.
 * The voices table and each clip's Owners list mirror each other: a live voice's slot holds its
 * handle and a free slot holds 0, so both must change together. Update has to run regularly,
 * because it restarts loops and releases the slots of sounds that ended by themselves.
 */
using System;
using System.Collections.Generic;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlWave = Raylib_cs.Wave;

namespace Engine.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip is uploaded once; every voice is an alias of
/// it (shared samples), so one clip can play several times at once. raylib sounds do not loop
/// by themselves, so <see cref="Update"/> restarts looping voices that ran out.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 12;
    /// <summary>
    /// Keyed by instance, so two clip objects with equal content are uploaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private int nextHandle;
    private bool disposed;

    /// <summary>
    /// Aliases and Owners are parallel lists indexed by slot. Slot 0 is Base itself, so a clip's
    /// first voice needs no alias.
    /// </summary>
    private sealed class ClipVoices
    {
        public Sound Base;
        public readonly List<Sound> Aliases = new();
        public readonly List<int> Owners = new();
        public int NextSteal;
    }

    private readonly record struct Voice(ClipVoices Clip, int Slot, bool Loop);

    private RaylibAudioOutput() { }

    /// <summary>Opens the device; null (with the reason) when there is none.</summary>
    public static RaylibAudioOutput? TryOpen(out string reason)
    {
        InitAudioDevice();
        if (!IsAudioDeviceReady())
        {
            reason = "the audio device could not be started";
            return null;
        }
        reason = "";
        return new RaylibAudioOutput();
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Handles start at 1, which leaves 0 to mean an unowned slot. A disposed output or an
        // empty clip still yields a handle, but no voice is stored, so Stop and SetVoice ignore
        // it.
        int handle = ++nextHandle;
        if (disposed || clip.SampleCount == 0) return handle;
        var cv = Clip(clip);
        int slot = FreeSlot(cv);
        // Only a stolen slot still has an owner here. Dropping that handle keeps a late Stop or
        // SetVoice for the old voice from reaching the new sound.
        if (cv.Owners[slot] != 0) voices.Remove(cv.Owners[slot]);
        cv.Owners[slot] = handle;
        var s = cv.Aliases[slot];
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // The sign is dropped and the result floored: -0.5 plays at 0.5, and 0 plays at 0.05.
        SetSoundPitch(s, MathF.Max(0.05f, MathF.Abs(pitch)));
        PlaySound(s);
        voices[handle] = new Voice(cv, slot, loop);
        return handle;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        StopSound(v.Clip.Aliases[v.Slot]);
        v.Clip.Owners[v.Slot] = 0;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        var s = v.Clip.Aliases[v.Slot];
        SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        SetSoundPitch(s, MathF.Max(0.05f, MathF.Abs(pitch)));
    }

    /// <summary>Once a frame: restarts looping voices and forgets finished ones.</summary>
    public void Update()
    {
        foreach (var (handle, v) in voices)
        {
            var s = v.Clip.Aliases[v.Slot];
            if (IsSoundPlaying(s)) continue;
            if (v.Loop) PlaySound(s);
            else finished.Add(handle);
        }
        foreach (int h in finished)
        {
            if (voices.Remove(h, out var v)) v.Clip.Owners[v.Slot] = 0;
        }
        finished.Clear();
    }

    /// <summary>Silences everything (a world ends).</summary>
    public void StopAll()
    {
        foreach (var v in voices.Values)
        {
            StopSound(v.Clip.Aliases[v.Slot]);
            v.Clip.Owners[v.Slot] = 0;
        }
        voices.Clear();
    }

    private ClipVoices Clip(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var cv)) return cv;
        var pcm = clip.ToPcm16();
        cv = new ClipVoices();
        fixed (short* p = pcm)
        {
            var wave = new RlWave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            cv.Base = LoadSoundFromWave(wave);
        }
        cv.Aliases.Add(cv.Base);
        cv.Owners.Add(0);
        clips.Add(clip, cv);
        return cv;
    }

    private static int FreeSlot(ClipVoices cv)
    {
        // A slot must be unowned and silent. One whose sound has ended still counts as taken until
        // Update clears its owner.
        for (int i = 0; i < cv.Aliases.Count; i++)
            if (cv.Owners[i] == 0 && !IsSoundPlaying(cv.Aliases[i])) return i;
        if (cv.Aliases.Count < MaxVoicesPerClip)
        {
            cv.Aliases.Add(LoadSoundAlias(cv.Base));
            cv.Owners.Add(0);
            return cv.Aliases.Count - 1;
        }
        // All busy: the oldest-started slot in turn gives way.
        int steal = cv.NextSteal;
        // Steals rotate by slot index: with 12 slots, 11 is followed by 0.
        cv.NextSteal = (steal + 1) % cv.Aliases.Count;
        StopSound(cv.Aliases[steal]);
        return steal;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        StopAll();
        foreach (var cv in clips.Values)
        {
            // Starts at 1 because slot 0 is Base, which UnloadSound frees. Aliases go first since
            // they share its samples.
            for (int i = 1; i < cv.Aliases.Count; i++) UnloadSoundAlias(cv.Aliases[i]);
            UnloadSound(cv.Base);
        }
        clips.Clear();
        CloseAudioDevice();
    }
}
