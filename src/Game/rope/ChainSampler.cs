using System;
using System.Collections.Generic;
using System.Numerics;

namespace Game.Rope;

/// <summary>
/// Samples a chain of bezier segments at fractions of its approximate length. The segments'
/// positions and lengths are read once when it is made (nothing moves while a tube is built),
/// so each sample costs a curve evaluation instead of a measurement of the whole chain; the
/// numbers are the same as measuring afresh. Samples taken with rising fractions walk on from
/// the last segment found. One sampler at a time per thread: it works in scratch arrays kept
/// per thread (plain buffers, no game state), so sampling allocates nothing once they have grown.
/// </summary>
internal struct ChainSampler : IDisposable
{
    [ThreadStatic] private static Vector3[]? sharedPoints;
    [ThreadStatic] private static float[]? sharedLengths, sharedBounds;

    private readonly int count;
    private readonly float total;
    private Vector3[]? points;
    private float[]? lengths;
    // bounds[i] is the fraction where segment i starts (summed in chain order); bounds[count] is the whole sum.
    private float[]? bounds;
    private int from;
    private float lastT;

    public ChainSampler(List<BezierCurve> curves)
    {
        count = curves.Count;
        points = Grow(ref sharedPoints, count * 4);
        lengths = Grow(ref sharedLengths, count);
        bounds = Grow(ref sharedBounds, count + 1);
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            curves[i].Positions(out points[4 * i], out points[4 * i + 1], out points[4 * i + 2], out points[4 * i + 3]);
            lengths[i] = BezierCurve.Length(points[4 * i], points[4 * i + 1], points[4 * i + 2], points[4 * i + 3], MeshUtilities.LengthSamples);
            sum += lengths[i];
        }
        total = sum;
        float a = 0f;
        bounds[0] = 0f;
        for (int i = 0; i < count; i++)
        {
            // A chain of no length has no fractions to share out.
            a += total > 0f ? lengths[i] / total : 0f;
            bounds[i + 1] = a;
        }
        from = 0;
        lastT = float.NegativeInfinity;
    }

    /// <summary>The first segment's start.</summary>
    public readonly Vector3 Start => points![0];

    /// <summary>The last segment's end.</summary>
    public readonly Vector3 End => points![4 * count - 1];

    /// <summary>
    /// The point and tangent at <paramref name="t"/>: t = 1 is the last segment's end; otherwise the first
    /// segment whose share of the chain holds t (a boundary takes the earlier one at u = 1), else segment 0.
    /// </summary>
    public void Sample(float t, out Vector3 position, out Vector3 tangent)
    {
        var p = points!;
        if (t == 1f)
        {
            int last = 4 * (count - 1);
            position = BezierCurve.Point(p[last], p[last + 1], p[last + 2], p[last + 3], 1f);
            tangent = BezierCurve.Tangent(p[last], p[last + 1], p[last + 2], p[last + 3], 1f);
            return;
        }
        // A segment found for a smaller t ended strictly before it (else an earlier one would have
        // taken it), so the segments before it cannot hold a larger t either.
        if (t < lastT) from = 0;
        lastT = t;
        int taken = -1;
        var b = bounds!;
        for (int i = from; i < count; i++)
        {
            if (b[i] <= t && t <= b[i + 1])
            {
                taken = i;
                break;
            }
        }
        float a;
        if (taken >= 0)
        {
            a = b[taken];
            from = taken;
        }
        else
        {
            taken = 0;
            a = b[count];
        }
        float length = lengths![taken];
        // A zero-length segment met exactly is sampled at its start instead of dividing by zero.
        float u = length > 0f ? total * (t - a) / length : 0f;
        int k = 4 * taken;
        position = BezierCurve.Point(p[k], p[k + 1], p[k + 2], p[k + 3], u);
        tangent = BezierCurve.Tangent(p[k], p[k + 1], p[k + 2], p[k + 3], u);
    }

    public void Dispose()
    {
        points = null;
        lengths = null;
        bounds = null;
    }

    internal static T[] Grow<T>(ref T[]? buffer, int length)
    {
        if (buffer is null || buffer.Length < length) buffer = new T[Math.Max(length, 2 * (buffer?.Length ?? 8))];
        return buffer;
    }
}
