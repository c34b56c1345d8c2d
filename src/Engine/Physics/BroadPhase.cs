using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Finds the pairs of colliders whose widened bounds overlap. It sweeps along the axis on which
/// the colliders' centres spread most, so a road along z costs what the same road along x does,
/// and the work follows the near pairs, not all pairs.
/// <para>
/// A collider without a rigid body whose shape, trigger flag and generation are those of the step
/// before is still. Two still colliders are never tested: their answer is the last step's, and
/// the world renews the trigger pairs among them.
/// </para>
/// <para>
/// The pairs come out as a sweep along x has always given them, since the contacts are solved
/// and new trigger pairs are reported in that order: a list kept sorted on the bounds' low x
/// (insertion sort, so equal keys keep their earlier order; newcomers join at the end in
/// registration order) ranks the colliders, a pair is the lower rank first, and pairs are sorted
/// by the two ranks.
/// </para>
/// <para>
/// Everything is kept by registration slot, so each collider is read once a step; the world
/// renumbers the slots when it squeezes out removed colliders. Allocates only when the count grows.
/// </para>
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>Bounds are widened by this much so a small push-out after the sweep is not missed.</summary>
    public const float Margin = 0.01f;
    private const float M2 = 2f * Margin;

    /// <summary>Steps between checks of the sweep axis while the same colliders take part.</summary>
    private const int AxisCheckSteps = 64;

    /// <summary>Another axis takes over only when its spread is this much larger, so near ties do not flip.</summary>
    private const double AxisSwitchRatio = 1.5;

    /// <summary>What is known of the collider in one registration slot.</summary>
    private struct Slot
    {
        // The collider seen here at the last step, and what it was then.
        public Collider? Who;
        public int Generation;
        public bool Trigger, Bodyless;
        // This step: live, its bounds (empty when they hold a NaN), its place in the x list,
        // and the step it was last found still.
        public bool Live, Empty;
        public Vector3 Min, Max;
        public int Rank, StillAt;
    }

    /// <summary>A slot in one of the two sorted lists, with the ends of its bounds along the list's axis; sorted on the low end.</summary>
    private struct Entry
    {
        public int Slot;
        public float Key, Hi;
    }

    /// <summary>Bounds, their ends along the sweep axis and the x rank of a collider, laid out for the scans.</summary>
    private struct Box
    {
        public Vector3 Min, Max;
        public float Lo, Hi;
        public int Rank;
    }

    private Slot[] slots = new Slot[64];
    private int syncs;

    // Both lists hold the same slots; the sweep list is left alone while the x list serves.
    private Entry[] byX = new Entry[64], sweep = new Entry[64];
    private int count;
    private bool sweepStale = true;
    private int[] added = new int[64];
    private Box[] moving = new Box[64], still = new Box[64];
    // Room for a busy road's pairs from the start, so a new high in play does not grow them.
    private long[] found = new long[1024];
    private float[] sortKeys = new float[64];
    private int[] bucketStart = new int[65];
    private long[] bucketed = new long[1024];
    private int foundCount;
    private long tests;

    private int axis;
    private bool membersChanged, anyEmpty, ranked;
    private int stepsSinceAxisCheck;

    /// <summary>Bounds tests made so far (for tests: still pairs never add to it).</summary>
    internal long Tests => tests;

    /// <summary>The axis swept along: 0 x, 1 y, 2 z.</summary>
    internal int Axis => axis;

    /// <summary>Sweeps along this axis instead of choosing one, when 0 to 2 (for tests).</summary>
    internal int ForcedAxis { get; set; } = -1;

    /// <summary>Still this step: no rigid body, and nothing it is tested on changed since the last step.</summary>
    internal bool IsStill(Collider c)
    {
        int s = c.slot;
        return s >= 0 && s < slots.Length && slots[s].StillAt == syncs;
    }

    /// <summary>The world squeezed removed colliders out of its slots: <paramref name="map"/> gives each old slot's new one, or -1.</summary>
    public void Renumber(ReadOnlySpan<int> map)
    {
        int used = 0;
        for (int s = 0; s < map.Length; s++)
        {
            int t = map[s];
            bool known = s < slots.Length;
            if (t < 0)
            {
                if (known && slots[s].Who is { } gone) gone.inSweep = false;
                continue;
            }
            used = t + 1;
            // Slots only move down, so each is read before it is overwritten.
            if (known) slots[t] = slots[s];
            else if (t < slots.Length) slots[t].Who = null;
        }
        for (int s = used; s < slots.Length; s++) slots[s].Who = null;

        int w = Renumber(byX, map);
        if (!sweepStale) Renumber(sweep, map);
        if (w != count) membersChanged = true;
        count = w;
        ranked = false;
    }

    private int Renumber(Entry[] list, ReadOnlySpan<int> map)
    {
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            int t = map[list[i].Slot];
            if (t < 0) continue;
            list[w] = list[i];
            list[w++].Slot = t;
        }
        return w;
    }

    /// <summary>Reads each collider once: drops those not live, adds live ones that are new, re-sorts and marks the still ones.</summary>
    public void Sync(List<Collider?> colliders)
    {
        var list = CollectionsMarshal.AsSpan(colliders);
        if (slots.Length < list.Length) Grow(list.Length);
        syncs++;
        int addedCount = 0, dropped = 0;
        anyEmpty = false;
        for (int s = 0; s < list.Length; s++)
        {
            var c = list[s];
            ref var r = ref slots[s];
            if (c is null || !c.live)
            {
                r.Live = false;
                if (c is not null && c.inSweep)
                {
                    c.inSweep = false;
                    dropped++;
                }
                r.Who = c;
                continue;
            }
            bool noBody = c.body is null;
            if (r.Who == c && c.inSweep && noBody && r.Bodyless && !c.shapeMoved && r.Generation == c.generation && r.Trigger == c.IsTrigger)
                r.StillAt = syncs;
            r.Who = c;
            r.Live = true;
            r.Bodyless = noBody;
            r.Generation = c.generation;
            r.Trigger = c.IsTrigger;
            r.Min = c.shape.Min;
            r.Max = c.shape.Max;
            // Bounds with a NaN overlap nothing: left out of the sweep.
            r.Empty = HasNaN(r.Min) || HasNaN(r.Max);
            anyEmpty |= r.Empty;
            if (!c.inSweep)
            {
                c.inSweep = true;
                added[addedCount++] = s;
            }
        }

        if (dropped > 0)
        {
            int w = 0;
            for (int i = 0; i < count; i++)
                if (slots[byX[i].Slot].Live) byX[w++] = byX[i];
            if (!sweepStale)
            {
                int ws = 0;
                for (int i = 0; i < count; i++)
                    if (slots[sweep[i].Slot].Live) sweep[ws++] = sweep[i];
            }
            count = w;
        }
        if (dropped > 0 || addedCount > 0) membersChanged = true;
        for (int i = 0; i < addedCount; i++)
        {
            byX[count].Slot = added[i];
            if (!sweepStale) sweep[count].Slot = added[i];
            count++;
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly var r = ref slots[byX[i].Slot];
            byX[i].Key = r.Min.X;
            byX[i].Hi = r.Max.X;
        }
        // Ranks change only where the order or the members did.
        if (InsertionSort(byX) || dropped > 0 || addedCount > 0 || !ranked)
        {
            for (int i = 0; i < count; i++) slots[byX[i].Slot].Rank = i;
            ranked = true;
        }

        int wasAxis = axis;
        ChooseAxis();
        if (axis != wasAxis) sweepStale = true;
        // Along x the x list is the sweep list, unless a NaN has broken its order.
        if (axis == 0 && !anyEmpty) sweepStale = true;
        else SortSweep();
    }

    private void Grow(int n)
    {
        n = Math.Max(n, slots.Length * 2);
        Array.Resize(ref slots, n);
        Array.Resize(ref byX, n);
        Array.Resize(ref sweep, n);
        Array.Resize(ref added, n);
        Array.Resize(ref moving, n);
        Array.Resize(ref still, n);
        Array.Resize(ref sortKeys, n);
        Array.Resize(ref bucketStart, n + 1);
    }

    /// <summary>Sorts on the keys, equal keys keeping their order; true if anything moved.</summary>
    private bool InsertionSort(Entry[] list)
    {
        bool moved = false;
        for (int i = 1; i < count; i++)
        {
            if (!(list[i - 1].Key > list[i].Key)) continue;
            var e = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Key > e.Key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = e;
            moved = true;
        }
        return moved;
    }

    /// <summary>Sorts the sweep list on the bounds' low ends along the sweep axis, from the x list when out of date.</summary>
    private void SortSweep()
    {
        if (sweepStale) Array.Copy(byX, sweep, count);
        for (int i = 0; i < count; i++)
        {
            ref readonly var r = ref slots[sweep[i].Slot];
            sweep[i].Key = r.Empty ? float.PositiveInfinity : Along(r.Min);
            sweep[i].Hi = Along(r.Max);
        }
        if (!sweepStale)
        {
            InsertionSort(sweep);
            return;
        }
        // A new axis scrambles the order, where insertion sort takes quadratic time. Float keys
        // with their items sort without a comparer object.
        for (int i = 0; i < count; i++) sortKeys[i] = sweep[i].Key;
        sortKeys.AsSpan(0, count).Sort(sweep.AsSpan(0, count));
        sweepStale = false;
    }

    /// <summary>Every pair whose widened bounds overlap, but for pairs of two still colliders, in the order of a sweep along x.</summary>
    public void FindPairs(List<ColliderPair> pairs)
    {
        var order = sweepStale ? byX : sweep;
        int movingCount = 0, stillCount = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var e = ref order[i];
            ref readonly var r = ref slots[e.Slot];
            if (r.Empty) continue;
            var b = new Box { Min = r.Min, Max = r.Max, Lo = e.Key, Hi = e.Hi, Rank = r.Rank };
            if (r.StillAt == syncs) still[stillCount++] = b;
            else moving[movingCount++] = b;
        }

        foundCount = 0;
        if (order == byX) ScanInRankOrder(movingCount, stillCount);
        else Scan(movingCount, stillCount);

        var keys = SortFound();
        for (int i = 0; i < keys.Length; i++)
        {
            long k = keys[i];
            pairs.Add(new ColliderPair(slots[byX[(int)(k >> 32)].Slot].Who!, slots[byX[(int)(uint)k].Slot].Who!));
        }
    }

    /// <summary>Moving with moving, then moving with still.</summary>
    private void Scan(int movingCount, int stillCount)
    {
        // Moving with moving.
        for (int i = 0; i < movingCount; i++)
        {
            ref readonly var a = ref moving[i];
            for (int j = i + 1; j < movingCount && moving[j].Lo - M2 <= a.Hi; j++) Test(a, moving[j]);
        }
        // Moving with still: both lists run in order of their low ends, and whichever comes first
        // meets those of the other list that start within its reach.
        int im = 0, ist = 0;
        while (im < movingCount && ist < stillCount)
        {
            if (moving[im].Lo <= still[ist].Lo)
            {
                ref readonly var a = ref moving[im++];
                for (int j = ist; j < stillCount && still[j].Lo - M2 <= a.Hi; j++) Test(a, still[j]);
            }
            else
            {
                ref readonly var a = ref still[ist++];
                for (int j = im; j < movingCount && moving[j].Lo - M2 <= a.Hi; j++) Test(a, moving[j]);
            }
        }
    }

    /// <summary>
    /// Along x both lists are in x order already, so walking them together in that order, each
    /// collider with those after it that it reaches (moving ones with both lists, still ones with
    /// the moving list), meets the pairs in the order they are reported.
    /// </summary>
    private void ScanInRankOrder(int movingCount, int stillCount)
    {
        int im = 0, ist = 0;
        while (im < movingCount || ist < stillCount)
        {
            if (ist == stillCount || (im < movingCount && moving[im].Rank < still[ist].Rank))
            {
                ref readonly var a = ref moving[im++];
                int j = im, k = ist;
                bool inM = true, inS = true;
                while (true)
                {
                    inM = inM && j < movingCount && moving[j].Lo - M2 <= a.Hi;
                    inS = inS && k < stillCount && still[k].Lo - M2 <= a.Hi;
                    if (inM && (!inS || moving[j].Rank < still[k].Rank)) Test(a, moving[j++]);
                    else if (inS) Test(a, still[k++]);
                    else break;
                }
            }
            else
            {
                ref readonly var a = ref still[ist++];
                for (int j = im; j < movingCount && moving[j].Lo - M2 <= a.Hi; j++) Test(a, moving[j]);
            }
        }
    }

    /// <summary>
    /// The pairs found, sorted by the lower rank, then the higher. Many pairs are bucketed by the
    /// lower rank (each collider has only a few partners, put in order within its bucket), which
    /// is linear where a comparison sort is not.
    /// </summary>
    private ReadOnlySpan<long> SortFound()
    {
        var keys = found.AsSpan(0, foundCount);
        if (Sorted(keys)) return keys;
        if (foundCount < 32 || foundCount * 8 < count)
        {
            keys.Sort();
            return keys;
        }
        if (bucketed.Length < found.Length) bucketed = new long[found.Length];
        var start = bucketStart.AsSpan(0, count + 1);
        start.Clear();
        for (int i = 0; i < keys.Length; i++) start[(int)(keys[i] >> 32) + 1]++;
        for (int i = 1; i < start.Length; i++) start[i] += start[i - 1];
        for (int i = 0; i < keys.Length; i++) bucketed[start[(int)(keys[i] >> 32)]++] = keys[i];
        // In order of the lower rank now, so the insertion sort moves keys only within their bucket.
        var sorted = bucketed.AsSpan(0, foundCount);
        for (int i = 1; i < sorted.Length; i++)
        {
            long k = sorted[i];
            int j = i - 1;
            while (j >= 0 && sorted[j] > k)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }
            sorted[j + 1] = k;
        }
        return sorted;
    }

    private static bool Sorted(ReadOnlySpan<long> keys)
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i - 1] > keys[i]) return false;
        return true;
    }

    private float Along(Vector3 v) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Keeps the pair if a sweep along x would have: the bounds overlap, and the later one in x
    /// order starts within the earlier one's reach on x (written as that sweep writes it).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Test(in Box p, in Box q)
    {
        tests++;
        // The bounds test of all three axes at once, lane by lane as the scalar one reads
        // (the unused fourth lane is zero in both, so it passes).
        var m = Vector128.Create(M2);
        var pMin = p.Min.AsVector128();
        var pMax = p.Max.AsVector128();
        var qMin = q.Min.AsVector128();
        var qMax = q.Max.AsVector128();
        var ok = Vector128.LessThanOrEqual(pMin - m, qMax) & Vector128.LessThanOrEqual(qMin - m, pMax);
        if (!Vector128.EqualsAll(ok.AsInt32(), Vector128<int>.AllBitsSet)) return;
        ref readonly var a = ref p.Rank < q.Rank ? ref p : ref q;
        ref readonly var b = ref p.Rank < q.Rank ? ref q : ref p;
        if (b.Min.X > a.Max.X + M2) return;
        if (foundCount == found.Length) Array.Resize(ref found, foundCount * 2);
        found[foundCount++] = ((long)a.Rank << 32) | (uint)b.Rank;
    }

    /// <summary>The axis of largest spread of the centres, looked at again when colliders came or went, or now and then.</summary>
    private void ChooseAxis()
    {
        if (ForcedAxis is >= 0 and <= 2)
        {
            axis = ForcedAxis;
            return;
        }
        if (!membersChanged && ++stepsSinceAxisCheck < AxisCheckSteps) return;
        membersChanged = false;
        stepsSinceAxisCheck = 0;
        var spread = Spread();
        int best = spread.X >= spread.Y ? (spread.X >= spread.Z ? 0 : 2) : (spread.Y >= spread.Z ? 1 : 2);
        if (spread[best] > AxisSwitchRatio * spread[axis]) axis = best;
    }

    /// <summary>Variance of the bounds' centres along each axis; bounds that are not finite are left out.</summary>
    private Vector3 Spread()
    {
        double n = 0, sx = 0, sy = 0, sz = 0, qx = 0, qy = 0, qz = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var r = ref slots[byX[i].Slot];
            var c = (r.Min + r.Max) * 0.5f;
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z)) continue;
            n++;
            sx += c.X; sy += c.Y; sz += c.Z;
            qx += (double)c.X * c.X; qy += (double)c.Y * c.Y; qz += (double)c.Z * c.Z;
        }
        if (n == 0) return Vector3.Zero;
        return new Vector3((float)(qx / n - sx / n * (sx / n)), (float)(qy / n - sy / n * (sy / n)), (float)(qz / n - sz / n * (sz / n)));
    }

    private static bool HasNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);
}
