/*
 * Forwards static calls to the physics of whichever world is current, so game code needs no world
 * reference. Each call goes through W and keeps nothing here. The overloads differ in how they
 * take a ray or return results: list forms fill a list the caller owns, while array forms fill a
 * temporary list and copy it.
 */
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>Shortcuts to the current world's physics.</summary>
public static class Physics
{
    /// <summary>Every layer but <see cref="Layers.IgnorePointer"/>: what queries see unless told otherwise.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnorePointer);
    public const int AllLayers = Layers.AllMask;

    /// <summary>
    /// Looked up on each access rather than cached, so a change of World.Current takes effect at
    /// the next call. There is no null check, so a current world has to exist first.
    /// </summary>
    private static PhysicsWorld W => World.Current.Physics;

    /// <summary>
    /// Reads and writes the current world's own value; setting it does not carry over to a world
    /// made current later.
    /// </summary>
    public static Vector3 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        W.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Packs origin and direction into a Ray and runs the same world query as the overload above.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        W.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Every hit, nearest first, as a new array. Use the list form in per-frame code.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        // Allocates a list and then an array on each call, which is the cost the list form avoids
        // by reusing the caller's list.
        var list = new List<RaycastHit>();
        W.RaycastAll(ray, list, maxDistance, layerMask, includeTriggers);
        return list.ToArray();
    }

    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        W.RaycastAll(ray, results, maxDistance, layerMask, includeTriggers);

    /// <summary>Colliders overlapping a capsule, as a new array. Use the list form in per-frame code.</summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        W.OverlapCapsule(point0, point1, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        W.OverlapCapsule(point0, point1, radius, results, layerMask, includeTriggers);

    /// <summary>
    /// A capsule whose two ends coincide is a sphere, so the centre is passed twice and both
    /// queries share one path with the same filters.
    /// </summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        W.OverlapCapsule(center, center, radius, results, layerMask, includeTriggers);
}
