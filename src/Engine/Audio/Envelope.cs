namespace Engine;

/// <summary>
/// Loudness over a note: rise to full in <see cref="Attack"/> seconds, fall to
/// <see cref="Sustain"/> over <see cref="Decay"/>, hold, and fade out over the last
/// <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short click-free blip.</summary>
    public static readonly Envelope Blip = new(0.005f, 0.04f, 0.6f, 0.03f);
    /// <summary>Plucked: instant attack, long decay to silence.</summary>
    public static readonly Envelope Pluck = new(0.002f, 0.25f, 0f, 0.02f);
    /// <summary>Held note with soft edges.</summary>
    public static readonly Envelope Pad = new(0.05f, 0.1f, 0.8f, 0.15f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note of <paramref name="length"/> seconds.</summary>
    public float Gain(float t, float length)
    {
        float g;
        if (Attack > 0f && t < Attack) g = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) g = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else g = Sustain;
        float toEnd = length - t;
        if (Release > 0f && toEnd < Release) g *= MathX.Clamp01(toEnd / Release);
        return g;
    }
}
