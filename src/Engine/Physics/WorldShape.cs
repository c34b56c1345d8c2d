/*
 * Holds a collider's volume in world space and answers nearest-point, ray and bounds queries on
 * it. Box and Round build a shape from a matrix or a segment; both also fill the axis-aligned
 * bounds, which must be rebuilt if the other fields change. Kind then picks the maths: boxes work
 * in their own axes through ToLocal and FromLocal, round shapes measure from the segment.
 * BoundsOverlap and RayHitsBounds read only the bounds, so they are cheap but can accept a pair or
 * ray that misses the volume itself.
 */
using System;
using System.Numerics;

namespace Engine;

internal enum ShapeKind : byte { Box, Round }

/// <summary>
/// A collider's volume in world space: an oriented box, or a segment with a radius (a sphere
/// when both ends meet, else a capsule), plus its axis-aligned bounds.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    /// <summary>
    /// Segment ends, equal for a sphere. A box sets both to its centre and leaves Radius at zero.
    /// </summary>
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 Min, Max;

    public static WorldShape Box(in Matrix4x4 m, Vector3 center, Vector3 size)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = Vector3.Transform(center, m) };
        Basis(m, out s.AxisX, out s.AxisY, out s.AxisZ, out var scale);
        // Both factors are non-negative, so Half is too; the clamp in ClosestPoint and the slabs
        // in RaycastBox rely on that.
        s.Half = Vector3.Abs(size) * 0.5f * scale;
        s.P0 = s.P1 = s.Center;
        // Projects the three half edges onto the world axes. A unit cube turned 45 degrees about Z
        // reaches 0.5 * 0.707 * 2 = 0.707 along X and Y, and 0.5 along Z.
        var e = Vector3.Abs(s.AxisX) * s.Half.X + Vector3.Abs(s.AxisY) * s.Half.Y + Vector3.Abs(s.AxisZ) * s.Half.Z;
        s.Min = s.Center - e;
        s.Max = s.Center + e;
        return s;
    }

    /// <summary>The same volume exactly (the bounds follow from the rest).</summary>
    public readonly bool SameAs(in WorldShape o) =>
        Kind == o.Kind && Center == o.Center && AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ
        && Half == o.Half && P0 == o.P0 && P1 == o.P1 && Radius == o.Radius;

    public static WorldShape Round(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var s = new WorldShape
        {
            Kind = ShapeKind.Round,
            Center = (p0 + p1) * 0.5f,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            P0 = p0,
            P1 = p1,
            Radius = radius,
        };
        var r = new Vector3(radius);
        // A sphere swept along the segment reaches one radius past the box around its two ends.
        s.Min = Vector3.Min(p0, p1) - r;
        s.Max = Vector3.Max(p0, p1) + r;
        return s;
    }

    /// <summary>Orthonormal axes of a local-to-world matrix and the scale along each (shear is dropped).</summary>
    public static void Basis(in Matrix4x4 m, out Vector3 x, out Vector3 y, out Vector3 z, out Vector3 scale)
    {
        // System.Numerics transforms row vectors, so the rows of the matrix are the images of the
        // local axes.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        // Lengths are taken before the axes are straightened and are never negative; a mirrored
        // axis shows its flip in its direction instead.
        scale = new Vector3(rx.Length(), ry.Length(), rz.Length());
        x = scale.X > 1e-12f ? rx / scale.X : Vector3.UnitX;
        // Gram-Schmidt: x keeps its direction, y loses its part along x, then z its parts along
        // both. The order matters, as each step needs the earlier axes at unit length.
        y = ry - Vector3.Dot(ry, x) * x;
        float ly = y.Length();
        y = ly > 1e-12f ? y / ly : Perpendicular(x);
        z = rz - Vector3.Dot(rz, x) * x - Vector3.Dot(rz, y) * y;
        float lz = z.Length();
        // A flat (zero-scale) axis still needs a direction for the box's faces.
        z = lz > 1e-12f ? z / lz : Vector3.Cross(x, y);
    }

    /// <summary>
    /// Crossing with a nearly parallel vector would give almost zero length, so a v close to the Y
    /// axis is crossed with X instead.
    /// </summary>
    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));

    /// <summary>
    /// Dot products undo the rotation only because the axes are orthonormal. Scale is not undone:
    /// results stay in world units, comparable with Half.
    /// </summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 LocalDirection(Vector3 d) =>
        new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromLocal(Vector3 l) => Center + AxisX * l.X + AxisY * l.Y + AxisZ * l.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>The point of the volume nearest to <paramref name="p"/>; p itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Box)
            return FromLocal(Vector3.Clamp(ToLocal(p), -Half, Half));
        var q = Geometry.ClosestOnSegment(p, P0, P1, out _);
        var d = p - q;
        float len2 = d.LengthSquared();
        // Returning here also keeps the division below away from zero, since len2 is then above
        // Radius squared.
        if (len2 <= Radius * Radius) return p;
        return q + d * (Radius / MathF.Sqrt(len2));
    }

    /// <summary>Ray entry into the volume; a ray that starts inside does not hit it.</summary>
    public readonly bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return Kind == ShapeKind.Box
            ? RaycastBox(origin, dir, maxDistance, out distance, out normal)
            : RaycastRound(origin, dir, maxDistance, out distance, out normal);
    }

    private readonly bool RaycastBox(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var lo = ToLocal(origin);
        var ld = LocalDirection(dir);
        // Slab method: the ray is in the box from its latest entry to its earliest exit over the
        // three axes.
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        bool inside = true;
        for (int i = 0; i < 3; i++)
        {
            float o = lo[i], d = ld[i], h = Half[i];
            if (MathF.Abs(o) > h) inside = false;
            // Parallel to this pair of faces: the ray is between them for its whole length or not
            // at all, and dividing by d would be useless.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            // With h = 1, o = -3 and d = 1, t1 is 2 and t2 is 4, and the normal points to the
            // negative side. With o = 3 and d = -1 they come out as 4 and 2, so they swap and the
            // sign turns positive.
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > enter) { enter = t1; axis = i; sign = s; }
            if (t2 < exit) exit = t2;
            if (enter > exit) return false;
        }
        // A start exactly on a face counts as inside, so it gives no hit even though enter may be
        // 0.
        if (inside || axis < 0 || enter < 0f || enter > maxDistance) return false;
        distance = enter;
        normal = Axis(axis) * sign;
        return true;
    }

    private readonly bool RaycastRound(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r2 = Radius * Radius;
        if (Vector3.DistanceSquared(origin, Geometry.ClosestOnSegment(origin, P0, P1, out _)) <= r2) return false;
        float best = float.PositiveInfinity;
        var ba = P1 - P0;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            // Side of the cylinder between the two end caps.
            var oa = origin - P0;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(dir, oa), oaoa = oa.LengthSquared();
            // Assumes dir has unit length. This is baba times the squared sine of the angle
            // between ray and segment; near zero the ray runs along the side and only the end
            // spheres can be hit.
            float a = baba - bard * bard;
            if (a > 1e-9f * baba)
            {
                float b = baba * rdoa - baoa * bard;
                float c = baba * oaoa - baoa * baoa - r2 * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    // The smaller root is the entry. For ends (0,0,0) and (0,2,0), radius 0.5,
                    // origin (-3,1,0) and dir +X: a = 4, b = -12, c = 35, h = 4, so t = 2.5.
                    float t = (-b - MathF.Sqrt(h)) / a;
                    // Position along the segment, scaled by its squared length; outside 0 to baba
                    // the infinite cylinder was hit beyond an end.
                    float y = baoa + t * bard;
                    if (t >= 0f && y >= 0f && y <= baba) best = t;
                }
            }
            best = MathF.Min(best, SphereEntry(origin, dir, P1, r2));
        }
        // For a sphere the block above is skipped and this is the only test.
        best = MathF.Min(best, SphereEntry(origin, dir, P0, r2));
        if (!(best <= maxDistance)) return false;
        distance = best;
        var p = origin + dir * best;
        normal = MathX.Normalize(p - Geometry.ClosestOnSegment(p, P0, P1, out _));
        return true;
    }

    /// <summary>
    /// Distance to the near side of a sphere along a unit dir. Infinity stands for a miss or an
    /// entry behind the origin, so callers can take the minimum directly.
    /// </summary>
    private static float SphereEntry(Vector3 origin, Vector3 dir, Vector3 center, float r2)
    {
        var oc = origin - center;
        float b = Vector3.Dot(oc, dir);
        float h = b * b - (oc.LengthSquared() - r2);
        if (h < 0f) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(h);
        return t >= 0f ? t : float.PositiveInfinity;
    }

    /// <summary>
    /// The margin is applied once per axis, so boxes with a gap up to margin still overlap, and
    /// touching boxes do at margin 0.
    /// </summary>
    public readonly bool BoundsOverlap(in WorldShape o, float margin) =>
        Min.X - margin <= o.Max.X && o.Min.X - margin <= Max.X &&
        Min.Y - margin <= o.Max.Y && o.Min.Y - margin <= Max.Y &&
        Min.Z - margin <= o.Max.Z && o.Min.Z - margin <= Max.Z;

    /// <summary>Slab test of a ray against the bounds, up to <paramref name="maxDistance"/>.</summary>
    public readonly bool RayHitsBounds(Vector3 origin, Vector3 invDir, float maxDistance)
    {
        // Starting at 0 clips away what lies behind the origin, so a ray that begins inside the
        // bounds passes, unlike in Raycast.
        float t0 = 0f, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], inv = invDir[i];
            // An infinite inverse means no movement on this axis; multiplying it by a zero
            // difference would give NaN.
            if (float.IsInfinity(inv))
            {
                if (o < Min[i] || o > Max[i]) return false;
                continue;
            }
            float a = (Min[i] - o) * inv, b = (Max[i] - o) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        return true;
    }
}
