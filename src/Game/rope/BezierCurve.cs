using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>
/// One cubic bezier segment of a rope: two end points and two handles, read at their current
/// world positions on every call. The rope sets the four references right after adding it.
/// </summary>
public sealed class BezierCurve : Behaviour
{
    public Transform? startPoint;
    public Transform? endPoint;
    public Transform? startTangent;
    public Transform? endTangent;

    public BezierCurve() { }

    public BezierCurve(Transform startPoint, Transform endPoint, Transform startTangent, Transform endTangent)
    {
        this.startPoint = startPoint;
        this.endPoint = endPoint;
        this.startTangent = startTangent;
        this.endTangent = endTangent;
    }

    // Where this segment's handles report a move (the rope binds them).
    internal void TakeStartTangent(Transform moved)
    {
        if (Alive) startTangent = moved;
    }

    internal void TakeEndTangent(Transform moved)
    {
        if (Alive) endTangent = moved;
    }

    /// <summary>The curve point at <paramref name="t"/> (not clamped).</summary>
    public Vector3 GetPoint(float t)
    {
        Positions(out var p0, out var p1, out var p2, out var p3);
        return Point(p0, p1, p2, p3, t);
    }

    /// <summary>The unit direction of the curve at <paramref name="t"/>; zero where the derivative vanishes.</summary>
    public Vector3 GetTangent(float t)
    {
        Positions(out var p0, out var p1, out var p2, out var p3);
        return Tangent(p0, p1, p2, p3, t);
    }

    /// <summary>A unit vector across the tangent (the tangent crossed with (1, 1, 1)); logs both.</summary>
    public Vector3 GetNormal(float t)
    {
        var d = GetTangent(t);
        Log.Info(Text(MathX.Normalize(d)));
        var n = MathX.Normalize(new Vector3(d.Y - d.Z, d.Z - d.X, d.X - d.Y));
        Log.Info(Text(n));
        return n;
    }

    /// <summary>The length along <paramref name="numSamples"/> chords; 0 for no samples.</summary>
    public float GetApproximationOfLength(int numSamples)
    {
        Positions(out var p0, out var p1, out var p2, out var p3);
        return Length(p0, p1, p2, p3, numSamples);
    }

    internal void Positions(out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3)
    {
        p0 = startPoint!.Position;
        p1 = startTangent!.Position;
        p2 = endTangent!.Position;
        p3 = endPoint!.Position;
    }

    internal static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    internal static Vector3 Tangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        var d = -3f * u * u * p0 + (3f * u * u - 6f * t * u) * p1 + (6f * t * u - 3f * t * t) * p2 + 3f * t * t * p3;
        return MathX.Normalize(d);
    }

    internal static float Length(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, int numSamples)
    {
        float length = 0f;
        var previous = Point(p0, p1, p2, p3, 0f);
        for (int i = 1; i <= numSamples; i++)
        {
            var p = Point(p0, p1, p2, p3, 1f / numSamples * i);
            length += Vector3.Distance(p, previous);
            previous = p;
        }
        return length;
    }

    private static string Text(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:0.00000}, {v.Y:0.00000}, {v.Z:0.00000})");
}
