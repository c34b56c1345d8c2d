/*
 * Synthesises a fixed set of audio clips in memory and hands them out as one record. The first
 * read of All runs Make, which builds the whole set in one pass, so that read bears the full cost;
 * later reads return the same record. Simple sounds come from one synthesiser call, while richer
 * ones pass several parts to Sequence or Mix.
 */
using System;
using Engine;

namespace Game.Content;

/// <summary>
/// Every sound of the games, synthesised once at start-up from short recipes (no sound files).
/// Clips are immutable, so one set serves every scene and world.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// The default Lazy mode lets one thread run Make while others wait. An exception from Make is
    /// cached too, so every later read of All would throw it again.
    /// </summary>
    private static readonly Lazy<Clips> clips = new(Make);

    public static Clips All => clips.Value;

    /// <summary>
    /// A new sound needs a parameter here and a matching argument in Make, or the code does not
    /// compile.
    /// </summary>
    public sealed record Clips(
        AudioClip Splash, AudioClip Ripple, AudioClip DipOut, AudioClip Steam, AudioClip SteamPuff,
        AudioClip CanShake, AudioClip CanSpray, AudioClip Stamp, AudioClip LevelComplete, AudioClip Star,
        AudioClip StarBurst, AudioClip CounterCash, AudioClip CounterPercentage, AudioClip Cheer,
        AudioClip Confetti, AudioClip Sold, AudioClip Customer,
        AudioClip Button, AudioClip Merge, AudioClip Dock, AudioClip Buy, AudioClip Unlock, AudioClip Coin,
        AudioClip Hit, AudioClip Eat);

    private static Clips Make()
    {
        // The local function Notes captures pluck, so changing this preset alters LevelComplete,
        // CounterCash, Sold, Buy and Unlock as well as the recipes that name it directly.
        var pluck = Envelope.Pluck;
        var blip = Envelope.Blip;
        var pad = Envelope.Pad;
        // Makes one tone per value in f, all sharing step, wave and the pluck envelope, and passes
        // them to Sequence in the order given.
        AudioClip Notes(string name, float step, Wave wave, params float[] f)
        {
            var parts = new AudioClip[f.Length];
            // The index keeps part names distinct: "sold" with two values gives sold0 and sold1.
            for (int i = 0; i < f.Length; i++) parts[i] = AudioSynth.Tone($"{name}{i}", f[i], step, wave, pluck, 0.4f);
            return AudioSynth.Sequence(name, parts);
        }
        // Arguments are named because all the parameters have the same type: two swapped
        // positional clips would still compile and play the wrong sounds.
        return new Clips(
            Splash: AudioSynth.Noise("splash", 0.35f, new Envelope(0.005f, 0.3f, 0f, 0.05f), 0.5f, 0.35f),
            Ripple: AudioSynth.Sweep("ripple", 500f, 900f, 0.25f, Wave.Sine, blip, 0.35f),
            DipOut: AudioSynth.Sweep("dipOut", 700f, 250f, 0.2f, Wave.Sine, blip, 0.35f),
            Steam: AudioSynth.Noise("steam", 0.8f, pad, 0.25f, 0.8f),
            SteamPuff: AudioSynth.Noise("steamPuff", 0.2f, blip, 0.3f, 0.7f),
            CanShake: AudioSynth.Noise("canShake", 0.3f, new Envelope(0.01f, 0.05f, 0.5f, 0.1f), 0.3f, 0.5f, 7),
            CanSpray: AudioSynth.Noise("canSpray", 0.6f, pad, 0.25f, 0.9f, 9),
            Stamp: AudioSynth.Sweep("stamp", 160f, 60f, 0.18f, Wave.Triangle, pluck, 0.6f),
            LevelComplete: Notes("levelComplete", 0.12f, Wave.Triangle, 523f, 659f, 784f, 1047f),
            Star: AudioSynth.Tone("star", 1319f, 0.25f, Wave.Sine, pluck, 0.4f),
            StarBurst: AudioSynth.Mix("starBurst", AudioSynth.Chord("sbChord", [1047f, 1319f, 1568f], 0.4f, Wave.Sine, pluck, 0.35f),
                AudioSynth.Noise("sbNoise", 0.3f, pluck, 0.15f, 0.9f)),
            CounterCash: Notes("counterCash", 0.06f, Wave.Square, 1568f, 2093f),
            CounterPercentage: AudioSynth.Tone("counterPercentage", 880f, 0.05f, Wave.Square, blip, 0.2f),
            Cheer: AudioSynth.Mix("cheer", AudioSynth.Noise("cheerNoise", 1f, pad, 0.25f, 0.5f),
                AudioSynth.Chord("cheerChord", [392f, 494f, 587f], 1f, Wave.Triangle, pad, 0.2f)),
            Confetti: AudioSynth.Noise("confetti", 0.4f, pluck, 0.3f, 1f, 21),
            Sold: Notes("sold", 0.1f, Wave.Sine, 1319f, 1760f),
            Customer: AudioSynth.Tone("customer", 660f, 0.3f, Wave.Triangle, pluck, 0.3f),
            Button: AudioSynth.Tone("button", 880f, 0.06f, Wave.Triangle, blip, 0.3f),
            Merge: AudioSynth.Sequence("merge", AudioSynth.Sweep("mergeUp", 300f, 900f, 0.12f, Wave.Triangle, blip, 0.4f),
                AudioSynth.Chord("mergeChord", [784f, 988f, 1175f], 0.25f, Wave.Sine, pluck, 0.35f)),
            Dock: AudioSynth.Mix("dock", AudioSynth.Tone("dockThump", 120f, 0.12f, Wave.Triangle, pluck, 0.5f),
                AudioSynth.Noise("dockSpark", 0.12f, pluck, 0.25f, 1f, 33)),
            Buy: Notes("buy", 0.08f, Wave.Square, 988f, 1319f),
            Unlock: Notes("unlock", 0.1f, Wave.Triangle, 523f, 784f, 1047f, 1568f),
            Coin: AudioSynth.Tone("coin", 1760f, 0.08f, Wave.Square, blip, 0.18f),
            Hit: AudioSynth.Sweep("hit", 300f, 80f, 0.2f, Wave.Saw, pluck, 0.4f),
            Eat: AudioSynth.Sweep("eat", 400f, 800f, 0.1f, Wave.Square, blip, 0.3f));
    }
}
