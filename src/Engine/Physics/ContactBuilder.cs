/*
 * Turns two overlapping world shapes into contact points and one separating move. Build picks a
 * routine by shape kind. The round routines probe a few centre points through RoundPoint or
 * BoxPoint, which append a contact and keep the deepest push; BoxBox takes one axis and depth from
 * Geometry and gathers corners along it. The count, best depth and push travel by ref through
 * these helpers, so nothing is stored between calls.
 */
using System;
using System.Numerics;

namespace Engine;

/// <summary>
/// Contact points between two solid shapes, for pushing a body out and for the velocity solve.
/// Normals point from <c>b</c> towards <c>a</c>; <c>push</c> is the single move of <c>a</c> that separates them.
/// </summary>
internal static class ContactBuilder
{
    /// <summary>
    /// Enough for the largest case, two boxes with eight corners each; the round routines add at
    /// most three points.
    /// </summary>
    public const int MaxPoints = 16;
    /// <summary>Box corners this close outside the other box still count, so resting boxes keep all four.</summary>
    private const float CornerSlack = 5e-3f;

    /// <summary>
    /// Returns how many points were written. Shapes that only touch, within Geometry.Touch, can
    /// give points with a zero push, so a caller must not read a zero push as no contact.
    /// </summary>
    public static int Build(in WorldShape a, in WorldShape b, Span<ContactPoint> points, out Vector3 push)
    {
        push = Vector3.Zero;
        if (a.Kind == ShapeKind.Round)
            return b.Kind == ShapeKind.Round ? RoundRound(a, b, points, out push) : RoundBox(a, b, points, out push, 1f);
        // The shapes are passed swapped, so the normal would point from a to b; the sign of -1
        // turns it back.
        if (b.Kind == ShapeKind.Round) return RoundBox(b, a, points, out push, -1f);
        return BoxBox(a, b, points, out push);
    }

    private static int RoundRound(in WorldShape a, in WorldShape b, Span<ContactPoint> points, out Vector3 push)
    {
        int n = 0;
        float best = 0f;
        push = Vector3.Zero;
        Geometry.SegmentSegment(a.P0, a.P1, b.P0, b.P1, out var ca, out _);
        RoundPoint(a, b, ca, points, ref n, ref best, ref push);
        if (a.P0 != a.P1)
        {
            // The ends of a capsule lying along another give it a second support.
            if (Vector3.DistanceSquared(ca, a.P0) > 1e-6f) RoundPoint(a, b, a.P0, points, ref n, ref best, ref push);
            // The squared limit means an end within 0.001 of a point already used is skipped, so
            // one support is not counted twice.
            if (Vector3.DistanceSquared(ca, a.P1) > 1e-6f) RoundPoint(a, b, a.P1, points, ref n, ref best, ref push);
        }
        return n;
    }

    private static void RoundPoint(in WorldShape a, in WorldShape b, Vector3 q, Span<ContactPoint> points, ref int n, ref float best, ref Vector3 push)
    {
        // Treats q as the centre of a sphere of a's radius. With radii 0.5 and 0.5 and centres 0.9
        // apart, reach is 1, depth 0.1, and the push is 0.1 along the normal.
        var c = Geometry.ClosestOnSegment(q, b.P0, b.P1, out _);
        var d = q - c;
        float dist = d.Length();
        float reach = a.Radius + b.Radius;
        if (dist > reach + Geometry.Touch) return;
        // Coinciding centres give no direction, so up stands in and the normal stays unit length
        // instead of NaN.
        var normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        Add(points, ref n, q - normal * a.Radius, normal);
        float depth = reach - dist;
        if (depth > best) { best = depth; push = normal * depth; }
    }

    /// <summary>Round <paramref name="r"/> against box <paramref name="box"/>; <paramref name="sign"/> −1 flips the normals when the box is the first shape.</summary>
    private static int RoundBox(in WorldShape r, in WorldShape box, Span<ContactPoint> points, out Vector3 push, float sign)
    {
        int n = 0;
        float best = 0f;
        push = Vector3.Zero;
        if (r.P0 == r.P1) BoxPoint(r, box, r.P0, sign, points, ref n, ref best, ref push);
        else
        {
            // When the segment passes through the box, s is the middle of the part inside, so
            // BoxPoint takes its inside branch.
            Geometry.SegmentBox(r.P0, r.P1, box, out var s, out _);
            BoxPoint(r, box, s, sign, points, ref n, ref best, ref push);
            if (Vector3.DistanceSquared(s, r.P0) > 1e-6f) BoxPoint(r, box, r.P0, sign, points, ref n, ref best, ref push);
            if (Vector3.DistanceSquared(s, r.P1) > 1e-6f) BoxPoint(r, box, r.P1, sign, points, ref n, ref best, ref push);
        }
        return n;
    }

    private static void BoxPoint(in WorldShape r, in WorldShape box, Vector3 q, float sign, Span<ContactPoint> points, ref int n, ref float best, ref Vector3 push)
    {
        var l = box.ToLocal(q);
        var h = box.Half;
        Vector3 normal, at;
        float depth;
        if (MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z)
        {
            // Centre inside the box: leave through the nearest face.
            int axis = 0;
            float pen = h.X - MathF.Abs(l.X);
            // For half sizes of 1 and l = (0.2, 0.9, 0) the distances are 0.8, 0.1 and 1, so Y
            // wins; a radius of 0.5 then makes the depth 0.6.
            for (int i = 1; i < 3; i++)
            {
                float p = h[i] - MathF.Abs(l[i]);
                if (p < pen) { pen = p; axis = i; }
            }
            normal = box.Axis(axis) * (l[axis] >= 0f ? 1f : -1f);
            at = q + normal * pen;
            depth = r.Radius + pen;
        }
        else
        {
            var c = box.FromLocal(Vector3.Clamp(l, -h, h));
            var d = q - c;
            float dist = d.Length();
            if (dist > r.Radius + Geometry.Touch) return;
            normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
            at = c;
            depth = r.Radius - dist;
        }
        // Flipped before both uses, so the contact normal and the push cannot disagree.
        normal *= sign;
        Add(points, ref n, at, normal);
        if (depth > best) { best = depth; push = normal * depth; }
    }

    private static int BoxBox(in WorldShape a, in WorldShape b, Span<ContactPoint> points, out Vector3 push)
    {
        push = Vector3.Zero;
        if (!Geometry.BoxBox(a, b, out var normal, out float depth)) return 0;
        push = normal * depth;
        int n = 0;
        Corners(a, b, normal, points, ref n);
        // The normal stays the same though the boxes swap, since it must still point from b to a.
        Corners(b, a, normal, points, ref n);
        if (n == 0)
        {
            // Edge against edge: one point between the two deepest features.
            var pa = Support(a, -normal);
            // The corner of b reaching furthest towards a; the one above is a's corner reaching
            // furthest towards b.
            var pb = Support(b, normal);
            Add(points, ref n, (pa + pb) * 0.5f, normal);
        }
        return n;
    }

    private static void Corners(in WorldShape of, in WorldShape inside, Vector3 normal, Span<ContactPoint> points, ref int n)
    {
        var h = inside.Half + new Vector3(CornerSlack);
        for (int i = 0; i < 8; i++)
        {
            // Bits of i choose the sides: i = 5 gives +X, -Y, +Z.
            var corner = of.Center
                + of.AxisX * ((i & 1) == 0 ? -of.Half.X : of.Half.X)
                + of.AxisY * ((i & 2) == 0 ? -of.Half.Y : of.Half.Y)
                + of.AxisZ * ((i & 4) == 0 ? -of.Half.Z : of.Half.Z);
            var l = inside.ToLocal(corner);
            if (MathF.Abs(l.X) <= h.X && MathF.Abs(l.Y) <= h.Y && MathF.Abs(l.Z) <= h.Z)
                Add(points, ref n, corner, normal);
        }
    }

    private static Vector3 Support(in WorldShape box, Vector3 dir) =>
        box.Center
        + box.AxisX * (Vector3.Dot(box.AxisX, dir) >= 0f ? box.Half.X : -box.Half.X)
        + box.AxisY * (Vector3.Dot(box.AxisY, dir) >= 0f ? box.Half.Y : -box.Half.Y)
        + box.AxisZ * (Vector3.Dot(box.AxisZ, dir) >= 0f ? box.Half.Z : -box.Half.Z);

    private static void Add(Span<ContactPoint> points, ref int n, Vector3 at, Vector3 normal)
    {
        // Points beyond the span's length are dropped without an error, and n never passes that
        // length.
        if (n >= points.Length) return;
        points[n++] = new ContactPoint { Point = at, Normal = normal };
    }
}
