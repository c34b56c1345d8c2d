using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// The world shapes of every live collider, taken at one moment, for many overlap queries in a
/// row (a rope's capsules, every point, every frame). A query against the snapshot gives what
/// <see cref="PhysicsWorld.OverlapCapsule"/> gives for colliders where they stood when it was
/// taken; colliders that are gone or hidden since are skipped. Keep one per user and refresh it
/// with <see cref="Refresh"/>; nothing is allocated once it has grown to the scene's size.
/// </summary>
public sealed class ColliderSnapshot
{
    private Collider[] colliders = new Collider[16];
    private WorldShape[] shapes = new WorldShape[16];
    private int count;
    private long frame = -1;
    private int steps = -1;
    private int slots = -1;

    /// <summary>Colliders in the snapshot.</summary>
    public int Count => count;

    /// <summary>Takes the snapshot again unless it was taken in this frame, after the same fixed
    /// steps, with no collider registered since.</summary>
    public void Refresh(World world)
    {
        var physics = world.Physics;
        if (frame == world.Time.FrameCount && steps == physics.StepCount && slots == physics.ColliderSlots) return;
        Take(world);
    }

    /// <summary>Takes the snapshot now.</summary>
    public void Take(World world)
    {
        var physics = world.Physics;
        frame = world.Time.FrameCount;
        steps = physics.StepCount;
        slots = physics.ColliderSlots;
        count = 0;
        for (int i = 0; i < slots; i++)
        {
            var c = physics.ColliderAt(i);
            if (c is null || !c.IsLive) continue;
            if (count == colliders.Length)
            {
                Array.Resize(ref colliders, count * 2);
                Array.Resize(ref shapes, count * 2);
            }
            colliders[count] = c;
            shapes[count] = c.CurrentShape();
            count++;
        }
    }

    /// <summary>Colliders on <paramref name="layerMask"/> overlapping the capsule around
    /// <paramref name="point0"/>..<paramref name="point1"/>, in registration order, into
    /// <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, List<Collider> results,
        int layerMask = Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        if (layerMask == 0) return 0;
        var query = WorldShape.Round(point0, point1, radius);
        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref shapes[i];
            if (!query.BoundsOverlap(s, Geometry.Touch)) continue;
            var c = colliders[i];
            if (!c.IsLive || (!includeTriggers && c.IsTrigger) || (layerMask & (1 << c.Layer)) == 0) continue;
            if (Geometry.Overlap(query, s)) results.Add(c);
        }
        return results.Count;
    }
}
