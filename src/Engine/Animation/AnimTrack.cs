using System;
using System.Numerics;

namespace Engine;

/// <summary>What a track drives, relative to the object's rest pose.</summary>
public enum AnimProperty
{
    /// <summary>Local scale multiplier.</summary>
    Scale,
    /// <summary>Alpha multiplier (x) of every colour target on the object and below it.</summary>
    Alpha,
    /// <summary>Offset added to the local position (the anchored position for screen UI).</summary>
    Offset,
}

/// <summary>How a track moves from <see cref="AnimTrack.From"/> to <see cref="AnimTrack.To"/> over normalised time.</summary>
public enum AnimCurve
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
    /// <summary>From, to To at a quarter, back, to the mirror of To at three quarters, back: a bob.</summary>
    Sine,
    /// <summary>Ease out with an overshoot past To (an appearing pop).</summary>
    Overshoot,
}

/// <summary>One animated property of a clip.</summary>
public sealed class AnimTrack(AnimProperty property, AnimCurve curve, Vector3 from, Vector3 to)
{
    public readonly AnimProperty Property = property;
    public readonly AnimCurve Curve = curve;
    public readonly Vector3 From = from;
    public readonly Vector3 To = to;

    /// <summary>The value at normalised time <paramref name="t"/> (0..1).</summary>
    public Vector3 Evaluate(float t) => From + (To - From) * Shape(Curve, MathX.Clamp01(t));

    public static float Shape(AnimCurve curve, float t) => curve switch
    {
        AnimCurve.Linear => t,
        AnimCurve.EaseIn => t * t,
        AnimCurve.EaseOut => 1f - (1f - t) * (1f - t),
        AnimCurve.EaseInOut => t * t * (3f - 2f * t),
        AnimCurve.Sine => MathF.Sin(t * MathF.Tau),
        AnimCurve.Overshoot => 1f + 2.70158f * MathF.Pow(t - 1f, 3) + 1.70158f * MathF.Pow(t - 1f, 2),
        _ => t,
    };
}
