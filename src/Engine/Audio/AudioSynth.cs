using System;

namespace Engine;

public enum Wave { Sine, Square, Triangle, Saw }

/// <summary>
/// Makes sound clips from short recipes at start-up, so the games need no sound files:
/// <code>
/// var coin  = AudioSynth.Sequence("Coin", AudioSynth.Tone("a", 988, 0.06f), AudioSynth.Tone("b", 1319, 0.12f));
/// var whoop = AudioSynth.Sweep("Whoop", 300, 900, 0.25f, Wave.Triangle);
/// var pop   = AudioSynth.Noise("Pop", 0.08f, Envelope.Pluck, lowPass: 0.3f);
/// </code>
/// Output is deterministic (noise comes from a fixed seed).
/// </summary>
public static class AudioSynth
{
    public const int SampleRate = 44100;

    /// <summary>One note.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Wave wave = Wave.Sine,
        Envelope? envelope = null, float volume = 0.5f) =>
        Sweep(name, frequency, frequency, seconds, wave, envelope, volume);

    /// <summary>A note whose pitch glides from <paramref name="from"/> to <paramref name="to"/> Hz (exponentially).</summary>
    public static AudioClip Sweep(string name, float from, float to, float seconds, Wave wave = Wave.Sine,
        Envelope? envelope = null, float volume = 0.5f)
    {
        var env = envelope ?? Envelope.Blip;
        var s = new float[Count(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float k = s.Length <= 1 ? 0f : i / (float)(s.Length - 1);
            double f = from * Math.Pow(to / from, k);
            phase += f / SampleRate;
            s[i] = Oscillator(wave, phase) * env.Gain(t, seconds) * volume;
        }
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>Several notes at once (each at <paramref name="volume"/> divided by the number of notes).</summary>
    public static AudioClip Chord(string name, float[] frequencies, float seconds, Wave wave = Wave.Sine,
        Envelope? envelope = null, float volume = 0.5f)
    {
        if (frequencies.Length == 0) throw new ArgumentException("A chord needs at least one note.", nameof(frequencies));
        var env = envelope ?? Envelope.Pad;
        var s = new float[Count(seconds)];
        float each = volume / frequencies.Length;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0f;
            foreach (var f in frequencies) sum += Oscillator(wave, (double)f * i / SampleRate);
            s[i] = sum * each * env.Gain(t, seconds);
        }
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>A noise burst. <paramref name="lowPass"/> in 0..1 smooths it (1 = raw hiss, small = dull thud).</summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float volume = 0.5f,
        float lowPass = 1f, uint seed = 12345)
    {
        var env = envelope ?? Envelope.Pluck;
        var s = new float[Count(seconds)];
        uint state = seed == 0 ? 1u : seed;
        float a = MathX.Clamp(lowPass, 0.001f, 1f);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            float white = state / (float)uint.MaxValue * 2f - 1f;
            y += a * (white - y);
            s[i] = y * env.Gain(i / (float)SampleRate, seconds) * volume;
        }
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>Clips one after another (all must share the sample rate).</summary>
    public static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        int n = 0;
        foreach (var p in parts) { CheckRate(p); n += p.SampleCount; }
        var s = new float[n];
        int at = 0;
        foreach (var p in parts) { p.Samples.CopyTo(s.AsSpan(at)); at += p.SampleCount; }
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>Clips played together, summed and clamped; as long as the longest.</summary>
    public static AudioClip Mix(string name, params AudioClip[] parts)
    {
        int n = 0;
        foreach (var p in parts) { CheckRate(p); n = Math.Max(n, p.SampleCount); }
        var s = new float[n];
        foreach (var p in parts)
        {
            var src = p.Samples;
            for (int i = 0; i < src.Length; i++) s[i] += src[i];
        }
        for (int i = 0; i < n; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, SampleRate, s);
    }

    /// <summary>Silence, for gaps in a sequence.</summary>
    public static AudioClip Silence(string name, float seconds) => new(name, SampleRate, new float[Count(seconds)]);

    private static int Count(float seconds)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "A sound needs a positive length.");
        return Math.Max(1, (int)MathF.Round(seconds * SampleRate));
    }

    private static void CheckRate(AudioClip c)
    {
        if (c.SampleRate != SampleRate) throw new ArgumentException($"Clip '{c.Name}' is at {c.SampleRate} Hz, not {SampleRate}.");
    }

    private static float Oscillator(Wave wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Wave.Sine => (float)Math.Sin(p * Math.Tau),
            Wave.Square => p < 0.5 ? 0.7f : -0.7f,
            Wave.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Wave.Saw => (float)(2 * p - 1) * 0.8f,
            _ => 0f,
        };
    }
}
