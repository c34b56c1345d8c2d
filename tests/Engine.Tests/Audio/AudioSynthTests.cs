/*
 * Checks the samples AudioSynth produces, with no host or world involved: clip length, pitch,
 * loudness and how clips combine. Pitch is measured by counting the places where the wave rises
 * through zero, which a sine does once a cycle.
 */
using System;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioSynthTests
{
    [Fact]
    public void A_tone_has_its_length_frequency_and_a_click_free_envelope()
    {
        var c = AudioSynth.Tone("A", 441, 0.5f, Wave.Sine, Envelope.Blip, volume: 0.5f);
        Assert.Equal(22050, c.SampleCount); // half a second at 44,100 samples a second
        Assert.Equal(0.5f, c.Length, 4);
        var s = c.Samples;
        Assert.Equal(0f, s[0], 3);
        Assert.Equal(0f, s[^1], 2);
        float peak = 0f;
        int crossings = 0;
        for (int i = 1; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (s[i - 1] < 0f && s[i] >= 0f) crossings++;
        }
        Assert.InRange(peak, 0.45f, 0.5f);
        // 441 Hz for 0.5 s is 220.5 cycles; the range allows for a crossing lost or gained at the
        // ends.
        Assert.InRange(crossings, 219, 221); // 441 Hz for half a second
    }

    [Fact]
    public void A_sweep_rises_in_pitch()
    {
        var c = AudioSynth.Sweep("Up", 200, 800, 1f, Wave.Sine, new Envelope(0, 0, 1, 0));
        int Crossings(int from, int to)
        {
            int n = 0;
            var s = c.Samples;
            for (int i = from + 1; i < to; i++) if (s[i - 1] < 0f && s[i] >= 0f) n++;
            return n;
        }
        int q = c.SampleCount / 4;
        // If the rise is linear, the first quarter averages 275 Hz and the last 725 Hz, a ratio of
        // about 2.6, so 2.5 is a close bound.
        Assert.True(Crossings(3 * q, 4 * q) > 2.5 * Crossings(0, q));
    }

    [Fact]
    public void Sequences_mixes_chords_and_noise_combine_as_described()
    {
        var a = AudioSynth.Tone("a", 500, 0.1f);
        var b = AudioSynth.Noise("b", 0.2f);
        Assert.Equal(4410, a.SampleCount);
        Assert.Equal(8820, b.SampleCount);
        Assert.Equal(4410 + 8820, AudioSynth.Sequence("ab", a, b).SampleCount);
        var mix = AudioSynth.Mix("m", a, b);
        Assert.Equal(8820, mix.SampleCount); // as long as the longer clip
        // Sample 100 lies inside both clips, so the mix must be their plain sum, not an average.
        Assert.Equal(a.Samples[100] + b.Samples[100], mix.Samples[100], 5);
        // Noise of equal length repeats sample for sample, whatever its name.
        Assert.Equal(b.Samples.ToArray(), AudioSynth.Noise("again", 0.2f).Samples.ToArray());

        var chord = AudioSynth.Chord("c", [261.6f, 329.6f, 392f], 0.3f);
        foreach (var v in chord.Samples) Assert.InRange(v, -0.5f, 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioSynth.Tone("zero", 440, 0f));
    }
}
