using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Sort and sweep along x: a collider is tested only against those whose x extents overlap
/// its own, so the cost grows with the colliders and their near pairs, not with all pairs.
/// The order is kept between steps, so the insertion sort mostly finds it already sorted
/// (the pair order, and with it the report order, follows it). Allocates only when the
/// collider count grows.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Bounds are widened by this much so a small push-out after the sweep is not missed.</summary>
    public const float Margin = 0.01f;

    private Collider[] order = new Collider[64];
    // The bounds of order[i], kept beside it so the sweep reads two arrays, not the colliders.
    private Vector3[] mins = new Vector3[64], maxs = new Vector3[64];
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
            if (count == order.Length)
            {
                Array.Resize(ref order, count * 2);
                Array.Resize(ref mins, count * 2);
                Array.Resize(ref maxs, count * 2);
            }
            order[count++] = c;
            c.inSweep = true;
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly var s = ref order[i].shape;
            mins[i] = s.Min;
            maxs[i] = s.Max;
        }

        for (int i = 1; i < count; i++)
        {
            var c = order[i];
            Vector3 min = mins[i], max = maxs[i];
            float key = min.X;
            int j = i - 1;
            while (j >= 0 && mins[j].X > key)
            {
                order[j + 1] = order[j];
                mins[j + 1] = mins[j];
                maxs[j + 1] = maxs[j];
                j--;
            }
            order[j + 1] = c;
            mins[j + 1] = min;
            maxs[j + 1] = max;
        }
    }

    /// <summary>Every pair whose widened bounds overlap, in sweep order.</summary>
    public void FindPairs(List<ColliderPair> pairs)
    {
        const float m2 = 2f * Margin;
        for (int i = 0; i < count; i++)
        {
            Vector3 aMin = mins[i], aMax = maxs[i];
            float maxX = aMax.X + m2;
            for (int j = i + 1; j < count; j++)
            {
                Vector3 bMin = mins[j];
                if (bMin.X > maxX) break;
                Vector3 bMax = maxs[j];
                // The same test as WorldShape.BoundsOverlap, on the copies.
                if (aMin.Y - m2 <= bMax.Y && bMin.Y - m2 <= aMax.Y &&
                    aMin.Z - m2 <= bMax.Z && bMin.Z - m2 <= aMax.Z &&
                    aMin.X - m2 <= bMax.X && bMin.X - m2 <= aMax.X)
                    pairs.Add(new ColliderPair(order[i], order[j]));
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
