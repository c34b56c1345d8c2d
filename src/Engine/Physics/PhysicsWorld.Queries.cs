using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Nearest collider hit by <paramref name="ray"/> within <paramref name="maxDistance"/> (unlimited
    /// by default) on the layers of <paramref name="layerMask"/>. Queries see colliders where their
    /// transforms are now; a ray that starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        var o = ray.Origin;
        var d = ray.Direction;
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return false;
        var inv = Vector3.One / d;
        float best = maxDistance;
        bool found = false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, includeTriggers)) continue;
            var s = c!.CurrentShape();
            if (!s.RayHitsBounds(o, inv, best)) continue;
            if (!s.Raycast(o, d, best, out float t, out var n)) continue;
            if (found && t >= best) continue;
            best = t;
            hit = new RaycastHit(c, o + d * t, n, t);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider the ray hits, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        var o = ray.Origin;
        var d = ray.Direction;
        if (d == Vector3.Zero || !(maxDistance >= 0f)) return 0;
        var inv = Vector3.One / d;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, includeTriggers)) continue;
            var s = c!.CurrentShape();
            if (!s.RayHitsBounds(o, inv, maxDistance)) continue;
            if (s.Raycast(o, d, maxDistance, out float t, out var n)) results.Add(new RaycastHit(c, o + d * t, n, t));
        }
        results.Sort(RaycastHitDistanceComparer.Instance);
        return results.Count;
    }

    /// <summary>
    /// Colliders overlapping the capsule around segment <paramref name="point0"/>..<paramref name="point1"/>
    /// with <paramref name="radius"/>, in registration order, into <paramref name="results"/> (cleared first).
    /// </summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        var query = WorldShape.Round(point0, point1, radius);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!Queryable(c, layerMask, includeTriggers)) continue;
            var s = c!.CurrentShape();
            if (!query.BoundsOverlap(s, Geometry.Touch)) continue;
            if (Geometry.Overlap(query, s)) results.Add(c);
        }
        return results.Count;
    }

    private static bool Queryable(Collider? c, int layerMask, bool includeTriggers) =>
        c is not null && c.IsLive && (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.owner!.Layer)) != 0;
}
