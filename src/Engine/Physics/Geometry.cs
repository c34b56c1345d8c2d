using System;
using System.Numerics;

namespace Engine;

/// <summary>Distance and overlap tests between world shapes. Touching counts as overlapping.</summary>
internal static class Geometry
{
    /// <summary>Slack that lets exactly touching faces count as overlapping despite rounding.</summary>
    public const float Touch = 1e-5f;

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        t = l2 > 1e-20f ? MathX.Clamp01(Vector3.Dot(p - a, ab) / l2) : 0f;
        return a + ab * t;
    }

    /// <summary>Closest points of two segments; returns their squared distance.</summary>
    public static float SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-20f;
        if (a <= eps && e <= eps) { s = 0f; t = 0f; }
        else if (a <= eps) { s = 0f; t = MathX.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0f; s = MathX.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-20f ? MathX.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = MathX.Clamp01(-c / a); }
                else if (t > 1f) { t = 1f; s = MathX.Clamp01((b - c) / a); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Closest points of a segment and a box; returns their squared distance (0 when the segment
    /// passes through the box, with both points in the middle of the part inside).
    /// </summary>
    public static float SegmentBox(Vector3 a, Vector3 b, in WorldShape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToLocal(a);
        var lb = box.ToLocal(b);
        var h = box.Half;
        if (ClipToBox(la, lb, h, out float t0, out float t1))
        {
            onSegment = onBox = Vector3.Lerp(a, b, (t0 + t1) * 0.5f);
            return 0f;
        }
        float t;
        if (Vector3.DistanceSquared(la, lb) < 1e-20f) t = 0f;
        else
        {
            // Distance to a box along a line is convex: a golden-section search finds its minimum.
            const float g = 0.618034f;
            float lo = 0f, hi = 1f;
            float x1 = hi - g, x2 = lo + g;
            float f1 = BoxDistSq(la, lb, h, x1), f2 = BoxDistSq(la, lb, h, x2);
            for (int i = 0; i < 32; i++)
            {
                if (f1 < f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxDistSq(la, lb, h, x1); }
                else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxDistSq(la, lb, h, x2); }
            }
            t = (lo + hi) * 0.5f;
            if (BoxDistSq(la, lb, h, 0f) <= BoxDistSq(la, lb, h, t)) t = 0f;
            if (BoxDistSq(la, lb, h, 1f) < BoxDistSq(la, lb, h, t)) t = 1f;
        }
        var l = Vector3.Lerp(la, lb, t);
        var c = Vector3.Clamp(l, -h, h);
        onSegment = Vector3.Lerp(a, b, t);
        onBox = box.FromLocal(c);
        return Vector3.DistanceSquared(l, c);
    }

    private static float BoxDistSq(Vector3 la, Vector3 lb, Vector3 h, float t)
    {
        var l = Vector3.Lerp(la, lb, t);
        return Vector3.DistanceSquared(l, Vector3.Clamp(l, -h, h));
    }

    /// <summary>Clips the local segment a..b to the box [-h, h]; false when it misses.</summary>
    private static bool ClipToBox(Vector3 a, Vector3 b, Vector3 h, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (MathF.Abs(o) > hi) return false;
                continue;
            }
            float u = (-hi - o) / di, v = (hi - o) / di;
            if (u > v) (u, v) = (v, u);
            if (u > t0) t0 = u;
            if (v < t1) t1 = v;
            if (t0 > t1) return false;
        }
        return true;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes. When they overlap, <paramref name="normal"/>
    /// is the axis of least overlap pointing from <paramref name="b"/> towards <paramref name="a"/>.
    /// </summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        var sep = new Separation(a, b);
        if (!sep.Test(a.AxisX, false) || !sep.Test(a.AxisY, false) || !sep.Test(a.AxisZ, false) ||
            !sep.Test(b.AxisX, false) || !sep.Test(b.AxisY, false) || !sep.Test(b.AxisZ, false))
        {
            normal = default;
            depth = 0f;
            return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(a.Axis(i), b.Axis(j));
                float len2 = l.LengthSquared();
                if (len2 < 1e-8f) continue; // parallel edges: the face axes cover them
                if (!sep.Test(l / MathF.Sqrt(len2), true)) { normal = default; depth = 0f; return false; }
            }
        normal = sep.Normal;
        depth = MathF.Max(sep.Depth, 0f);
        return true;
    }

    private struct Separation(in WorldShape a, in WorldShape b)
    {
        private readonly Vector3 aX = a.AxisX, aY = a.AxisY, aZ = a.AxisZ, aH = a.Half;
        private readonly Vector3 bX = b.AxisX, bY = b.AxisY, bZ = b.AxisZ, bH = b.Half;
        private readonly Vector3 offset = b.Center - a.Center;
        public float Depth = float.PositiveInfinity;
        public Vector3 Normal = Vector3.UnitY;

        public bool Test(Vector3 l, bool edge)
        {
            float ra = aH.X * MathF.Abs(Vector3.Dot(aX, l)) + aH.Y * MathF.Abs(Vector3.Dot(aY, l)) + aH.Z * MathF.Abs(Vector3.Dot(aZ, l));
            float rb = bH.X * MathF.Abs(Vector3.Dot(bX, l)) + bH.Y * MathF.Abs(Vector3.Dot(bY, l)) + bH.Z * MathF.Abs(Vector3.Dot(bZ, l));
            float dist = Vector3.Dot(offset, l);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < -Touch) return false;
            // Prefer face axes unless an edge axis is clearly shallower: face contacts are steadier.
            if (edge ? overlap * 1.05f + 1e-4f < Depth : overlap < Depth)
            {
                Depth = overlap;
                Normal = dist > 0f ? -l : l;
            }
            return true;
        }
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Round && b.Kind == ShapeKind.Round)
        {
            float r = a.Radius + b.Radius + Touch;
            return SegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
        }
        if (a.Kind == ShapeKind.Round)
        {
            float r = a.Radius + Touch;
            return SegmentBox(a.P0, a.P1, b, out _, out _) <= r * r;
        }
        if (b.Kind == ShapeKind.Round)
        {
            float r = b.Radius + Touch;
            return SegmentBox(b.P0, b.P1, a, out _, out _) <= r * r;
        }
        return BoxBox(a, b, out _, out _);
    }
}
