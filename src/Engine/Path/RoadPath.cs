using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A road shaped by control points (world space) with a smooth curve through all of them:
/// one cubic bezier segment per pair of neighbours, handles set from the neighbours on either
/// side. The curve is sampled once, at <see cref="SampleSpacing"/> units of arc length, when the
/// points are set; every query then works on those samples and allocates nothing.
/// Distances wrap: past the end is the start again, and a negative distance counts back from
/// the end, so anything thrown back at the start stays on the road.
/// </summary>
public sealed class RoadPath : Component
{
    private const int StepsPerSegment = 48;
    private const float MinPointGap = 1e-3f;

    /// <summary>Arc length between neighbouring samples, in units.</summary>
    public float SampleSpacing { get; private set; } = 0.25f;
    /// <summary>A local search from a hint is trusted when it lands within this distance of the point.</summary>
    public float HintAcceptDistance = 12f;
    /// <summary>Samples searched on either side of a hint before the whole road is searched.</summary>
    public int HintWindow = 64;

    private Vector3[] controlPoints = [];
    private Vector3[] samples = [];
    private Vector3[] tangents = [];
    private float length;
    private int lastIndex;

    public IReadOnlyList<Vector3> ControlPoints => controlPoints;
    public float Length => length;
    public int SampleCount => samples.Length;
    public bool IsBuilt => samples.Length >= 2;
    /// <summary>The road's name in messages: its object's name.</summary>
    public string RoadName => Alive ? Owner.Name : "road";

    /// <summary>
    /// Shapes the road and samples it. Refuses fewer than two points, neighbours that coincide
    /// and points that are not finite, with a message that names the road.
    /// </summary>
    public void SetControlPoints(ReadOnlySpan<Vector3> points, float sampleSpacing = 0.25f)
    {
        string name = RoadName;
        var problem = Validate(points, sampleSpacing);
        if (problem is not null) throw new ArgumentException($"Road \"{name}\": {problem}");
        controlPoints = points.ToArray();
        SampleSpacing = sampleSpacing;
        Sample();
        lastIndex = 0;
    }

    /// <summary>Why these points cannot make a road, or null when they can.</summary>
    public static string? Validate(ReadOnlySpan<Vector3> points, float sampleSpacing = 0.25f)
    {
        if (!(sampleSpacing > 0f) || float.IsInfinity(sampleSpacing))
            return $"sample spacing must be above 0, got {F(sampleSpacing)}.";
        if (points.Length < 2) return $"needs at least 2 control points, got {points.Length}.";
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                return $"control point {i} is not a finite position.";
            if (i > 0 && Vector3.Distance(points[i - 1], p) < MinPointGap)
                return $"control points {i - 1} and {i} coincide at ({F(p.X)}, {F(p.Y)}, {F(p.Z)}).";
        }
        return null;
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // ---- queries ---------------------------------------------------------------------

    /// <summary>A distance brought into 0..<see cref="Length"/> by the loop rule.</summary>
    public float Wrap(float distance)
    {
        EnsureBuilt();
        if (!float.IsFinite(distance)) return 0f;
        if (distance >= 0f && distance < length) return distance;
        float d = distance % length;
        if (d < 0f) d += length;
        return d >= length ? 0f : d;
    }

    /// <summary>The road's centre at a distance along it (loop rule).</summary>
    public Vector3 PointAtDistance(float distance)
    {
        Locate(distance, out int i, out float f);
        return Vector3.Lerp(samples[i], samples[i + 1], f);
    }

    /// <summary>The road's direction of travel at a distance (unit length).</summary>
    public Vector3 DirectionAtDistance(float distance)
    {
        Locate(distance, out int i, out float f);
        var d = MathX.Normalize(Vector3.Lerp(tangents[i], tangents[i + 1], f));
        return d == Vector3.Zero ? tangents[i] : d;
    }

    /// <summary>Rotation whose forward is the road's direction at a distance, world up as the up hint (pitch and yaw, no roll).</summary>
    public Quaternion RotationAtDistance(float distance) => MathX.LookRotation(DirectionAtDistance(distance), Vector3.UnitY);

    /// <summary>Closest distance along the road to a point, searching the whole road.</summary>
    public float ClosestDistance(Vector3 point)
    {
        EnsureBuilt();
        int best = WholeSearch(point);
        lastIndex = best;
        return Refine(point, best);
    }

    /// <summary>
    /// Closest distance along the road to a point, searched near <paramref name="hintDistance"/>
    /// first; when the nearest sample there is not close enough (or sits at the window's edge),
    /// the whole road is searched.
    /// </summary>
    public float ClosestDistance(Vector3 point, float hintDistance)
    {
        EnsureBuilt();
        int best = LocalSearch(point, hintDistance, HintWindow, out bool trusted);
        if (!trusted) best = WholeSearch(point);
        lastIndex = best;
        return Refine(point, best);
    }

    /// <summary>
    /// Closest distance searched only within <paramref name="window"/> samples of the hint, for
    /// points known to lie near it (a chain that follows the road); never searches the whole road.
    /// </summary>
    public float ClosestDistanceNear(Vector3 point, float hintDistance, int window = 16)
    {
        EnsureBuilt();
        return Refine(point, LocalSearch(point, hintDistance, window, out _));
    }

    private int LocalSearch(Vector3 point, float hintDistance, int window, out bool trusted)
    {
        int n = samples.Length;
        int hint = (int)(Wrap(hintDistance) / SampleSpacing);
        if (hint > n - 1) hint = n - 1;
        int lo = Math.Max(0, hint - window), hi = Math.Min(n - 1, hint + window);
        int best = hint;
        float bestSq = Vector3.DistanceSquared(point, samples[hint]);
        for (int i = lo; i <= hi; i++)
        {
            float sq = Vector3.DistanceSquared(point, samples[i]);
            if (sq < bestSq) { bestSq = sq; best = i; }
        }
        bool atEdge = (best == lo && lo > 0) || (best == hi && hi < n - 1);
        trusted = !atEdge && bestSq <= HintAcceptDistance * HintAcceptDistance;
        return best;
    }

    /// <summary>Closest distance using the previous answer as the hint.</summary>
    public float ClosestDistanceNearLast(Vector3 point) => ClosestDistance(point, lastIndex * SampleSpacing);

    private int WholeSearch(Vector3 point)
    {
        int best = 0;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < samples.Length; i++)
        {
            float sq = Vector3.DistanceSquared(point, samples[i]);
            if (sq < bestSq) { bestSq = sq; best = i; }
        }
        return best;
    }

    /// <summary>Projects the point on the two sample spans beside sample <paramref name="i"/>.</summary>
    private float Refine(Vector3 point, int i)
    {
        float bestD = i * SampleSpacing, bestSq = Vector3.DistanceSquared(point, samples[i]);
        if (i > 0) Project(point, i - 1, ref bestD, ref bestSq);
        if (i < samples.Length - 1) Project(point, i, ref bestD, ref bestSq);
        return MathF.Min(bestD, length);
    }

    private void Project(Vector3 point, int a, ref float bestD, ref float bestSq)
    {
        var p0 = samples[a];
        var span = samples[a + 1] - p0;
        float lenSq = span.LengthSquared();
        if (lenSq < 1e-12f) return;
        float t = MathX.Clamp01(Vector3.Dot(point - p0, span) / lenSq);
        float sq = Vector3.DistanceSquared(point, p0 + span * t);
        if (sq < bestSq) { bestSq = sq; bestD = (a + t) * SampleSpacing; }
    }

    private void Locate(float distance, out int index, out float fraction)
    {
        float d = Wrap(distance);
        float x = d / SampleSpacing;
        int i = (int)x;
        int last = samples.Length - 2;
        if (i > last) { index = last; fraction = 1f; return; }
        index = i;
        fraction = x - i;
    }

    private void EnsureBuilt()
    {
        if (samples.Length < 2) throw new InvalidOperationException($"Road \"{RoadName}\" has no control points yet.");
    }

    // ---- sampling --------------------------------------------------------------------

    private void Sample()
    {
        int segs = controlPoints.Length - 1;
        int dense = segs * StepsPerSegment + 1;
        var pts = new Vector3[dense];
        var cum = new float[dense];
        for (int s = 0; s < segs; s++)
        {
            Handles(s, out var p0, out var h0, out var h1, out var p1);
            for (int k = 0; k < StepsPerSegment; k++)
                pts[s * StepsPerSegment + k] = Bezier(p0, h0, h1, p1, k / (float)StepsPerSegment);
        }
        pts[dense - 1] = controlPoints[^1];
        for (int i = 1; i < dense; i++) cum[i] = cum[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        length = cum[dense - 1];

        // Uniform arc-length samples; the last one sits exactly at the end.
        int n = Math.Max(2, (int)MathF.Ceiling(length / SampleSpacing) + 1);
        SampleSpacing = length / (n - 1);
        samples = new Vector3[n];
        tangents = new Vector3[n];
        int j = 0;
        for (int k = 0; k < n; k++)
        {
            float s = k == n - 1 ? length : k * SampleSpacing;
            while (j < dense - 2 && cum[j + 1] < s) j++;
            float span = cum[j + 1] - cum[j];
            float f = span > 0f ? (s - cum[j]) / span : 0f;
            samples[k] = Vector3.Lerp(pts[j], pts[j + 1], MathX.Clamp01(f));
        }
        for (int k = 0; k < n; k++)
        {
            var d = samples[Math.Min(n - 1, k + 1)] - samples[Math.Max(0, k - 1)];
            tangents[k] = MathX.Normalize(d);
            if (tangents[k] == Vector3.Zero) tangents[k] = k > 0 ? tangents[k - 1] : Vector3.UnitZ;
        }
    }

    /// <summary>Segment s runs from point s to point s+1; its handles follow the neighbours (a third of the way, Catmull-Rom style).</summary>
    private void Handles(int s, out Vector3 p0, out Vector3 h0, out Vector3 h1, out Vector3 p1)
    {
        p0 = controlPoints[s];
        p1 = controlPoints[s + 1];
        var before = s > 0 ? controlPoints[s - 1] : p0 - (p1 - p0);
        var after = s + 2 < controlPoints.Length ? controlPoints[s + 2] : p1 + (p1 - p0);
        h0 = p0 + (p1 - before) / 6f;
        h1 = p1 - (after - p0) / 6f;
    }

    private static Vector3 Bezier(Vector3 p0, Vector3 h0, Vector3 h1, Vector3 p1, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * h0 + 3f * u * t * t * h1 + t * t * t * p1;
    }
}
