using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Sort and sweep along x: a collider is tested only against those whose x extents reach its
/// own, so the cost grows with the colliders and their near pairs, not with all pairs. The
/// order is kept between steps, so the insertion sort mostly finds it already sorted (the pair
/// order, and with it the report order, follows it). Allocates only when the count grows.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Bounds are widened by this much so a small push-out after the sweep is not missed.</summary>
    public const float Margin = 0.01f;

    private Collider[] order = new Collider[64];
    private int count;

    /// <summary>Drops colliders that are gone or not live, adds live ones that are new, and re-sorts.</summary>
    public void Sync(List<Collider?> colliders)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var c = order[i];
            if (c.live) order[w++] = c;
            else c.inSweep = false;
        }
        Array.Clear(order, w, count - w);
        count = w;

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c is null || !c.live || c.inSweep) continue;
            if (count == order.Length) Array.Resize(ref order, count * 2);
            order[count++] = c;
            c.inSweep = true;
        }

        for (int i = 1; i < count; i++)
        {
            var c = order[i];
            float key = c.shape.Min.X;
            int j = i - 1;
            while (j >= 0 && order[j].shape.Min.X > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = c;
        }
    }

    /// <summary>Every pair whose widened bounds overlap, in sweep order.</summary>
    public void FindPairs(List<ColliderPair> pairs)
    {
        const float m2 = 2f * Margin;
        for (int i = 0; i < count; i++)
        {
            var a = order[i];
            float maxX = a.shape.Max.X + m2;
            for (int j = i + 1; j < count; j++)
            {
                var b = order[j];
                if (b.shape.Min.X > maxX) break;
                if (a.shape.BoundsOverlap(b.shape, m2)) pairs.Add(new ColliderPair(a, b));
            }
        }
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++) order[i].inSweep = false;
        Array.Clear(order, 0, count);
        count = 0;
    }
}
