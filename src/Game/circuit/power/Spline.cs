using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>Uniform Catmull-Rom curves through waypoints, for smooth wires where straight segments look stiff.</summary>
public static class Spline
{
    /// <summary>The curve between <paramref name="p1"/> and <paramref name="p2"/> at <paramref name="t"/> in 0..1.</summary>
    public static Vector3 EvaluateSpline(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((-t3 + 2f * t2 - t) * p0 + (3f * t3 - 5f * t2 + 2f) * p1 + (-3f * t3 + 4f * t2 + t) * p2 + (t3 - t2) * p3);
    }

    /// <summary>
    /// The point at <paramref name="t"/> in [0, 1) along the curve through all waypoints. A loop
    /// wraps the neighbours around; an open curve repeats its end points.
    /// </summary>
    public static Vector3 GetSplinePosition(List<Transform> waypoints, float t, bool loop)
    {
        int c = waypoints.Count;
        if (c == 0) return Vector3.Zero;
        float s = c * t;
        int i = (int)MathF.Floor(s);
        int a, b, d, e;
        if (loop)
        {
            a = Wrap(i - 1, c);
            b = i;
            d = Wrap(i + 1, c);
            e = Wrap(i + 2, c);
        }
        else
        {
            a = Math.Max(i - 1, 0);
            b = i;
            d = Math.Min(i + 1, c - 1);
            e = Math.Min(i + 2, c - 1);
        }
        // The second point is the unwrapped index, so t must stay below 1; keep a stray t on the curve.
        b = Math.Clamp(b, 0, c - 1);
        return EvaluateSpline(waypoints[a].Position, waypoints[b].Position, waypoints[d].Position, waypoints[e].Position, s - i);
    }

    private static int Wrap(int i, int c) => ((i % c) + c) % c;
}
