using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A small procedural animation: tracks evaluated over <see cref="Duration"/> seconds, once
/// or looping. The factories make the common ones; <c>With</c> adds tracks.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimTrack> tracks = new();

    public AnimationClip(string name, float duration, bool loop = false)
    {
        if (!(duration > 0f)) throw new ArgumentOutOfRangeException(nameof(duration), $"Clip '{name}' needs a positive duration.");
        Name = name;
        Duration = duration;
        Loop = loop;
    }

    public string Name { get; }
    public float Duration { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimTrack> Tracks => tracks;

    public AnimationClip With(AnimTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip With(AnimProperty property, AnimCurve curve, Vector3 from, Vector3 to) =>
        With(new AnimTrack(property, curve, from, to));

    /// <summary>Scale swings between 1 - amount and 1 + amount once per duration, looping.</summary>
    public static AnimationClip ScaleBob(string name, float duration = 1f, float amount = 0.1f, bool loop = true) =>
        new AnimationClip(name, duration, loop).With(AnimProperty.Scale, AnimCurve.Sine, Vector3.One, new Vector3(1f + amount));

    /// <summary>Alpha from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static AnimationClip Fade(string name, float duration, float from = 1f, float to = 0f) =>
        new AnimationClip(name, duration).With(AnimProperty.Alpha, AnimCurve.Linear, new Vector3(from), new Vector3(to));

    /// <summary>Moves by <paramref name="offset"/> from the rest position, easing out.</summary>
    public static AnimationClip Slide(string name, float duration, Vector3 offset) =>
        new AnimationClip(name, duration).With(AnimProperty.Offset, AnimCurve.EaseOut, Vector3.Zero, offset);

    /// <summary>Grows from nothing to full size with a slight overshoot.</summary>
    public static AnimationClip Pop(string name, float duration = 0.35f) =>
        new AnimationClip(name, duration).With(AnimProperty.Scale, AnimCurve.Overshoot, Vector3.Zero, Vector3.One);

    /// <summary>Shrinks from full size to nothing.</summary>
    public static AnimationClip Shrink(string name, float duration = 0.3f) =>
        new AnimationClip(name, duration).With(AnimProperty.Scale, AnimCurve.EaseIn, Vector3.One, Vector3.Zero);

    public override string ToString() => $"{Name} ({Duration}s{(Loop ? ", loop" : "")})";
}
