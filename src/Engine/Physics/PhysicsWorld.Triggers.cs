using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // Pairs in the order they first touched; the map finds them by collider ids.
    private readonly List<TriggerPair> pairs = new();
    private readonly Dictionary<long, TriggerPair> pairMap = new();
    private readonly Stack<TriggerPair> pairPool = new();
    private readonly List<TriggerEvent> events = new();
    private readonly List<Behaviour> receivers = new();

    /// <summary>Overlapping trigger pairs right now (for tests and tools).</summary>
    public int TriggerPairCount => pairs.Count;

    private void DetectTriggers()
    {
        RenewStillPairs();
        for (int i = 0; i < candidates.Count; i++)
        {
            var a = candidates[i].A;
            var b = candidates[i].B;
            if (!a.IsTrigger && !b.IsTrigger) continue;
            if (a.owner == b.owner || (a.body is not null && a.body == b.body)) continue;
            if (!a.shapeMoved && !b.shapeMoved && StillTouching(a, b)) continue;
            if (!TriggerOverlap(a.shape, b.shape)) continue;
            Touch(a, b);
        }
    }

    /// <summary>
    /// Pairs of two still colliders are not among the candidates: they touch now if they touched
    /// in the last step, as <see cref="StillTouching"/> would find. A pair of two still colliders
    /// that did not touch then does not now, so no pair begins here.
    /// </summary>
    private void RenewStillPairs()
    {
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Dead || p.TouchedStep != stepIndex - 1 || !broadPhase.IsStill(p.A) || !broadPhase.IsStill(p.B)) continue;
            if (p.GenerationA == p.A.generation && p.GenerationB == p.B.generation) p.TouchedStep = stepIndex;
        }
    }

    /// <summary>
    /// A pair that touched in the last step between two colliders whose shapes have not changed
    /// since still touches (the overlap depends on the shapes alone): renewed without the test.
    /// Most pairs of a board at rest are such, a socket and its docked part for instance.
    /// </summary>
    private bool StillTouching(Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (!pairMap.TryGetValue(key, out var p) || p.Dead || p.TouchedStep != stepIndex - 1
            || p.GenerationA != a.generation || p.GenerationB != b.generation) return false;
        p.TouchedStep = stepIndex;
        return true;
    }

    /// <summary>
    /// The answer of <see cref="Geometry.Overlap"/>, sooner for the common case of two boxes whose
    /// axes are exactly world axes: then every axis of the separating-axis test is a world axis
    /// (the edge axes are world axes again or vanish), so the three world-axis tests, written as
    /// that test writes them, decide.
    /// </summary>
    internal static bool TriggerOverlap(in WorldShape a, in WorldShape b)
    {
        if (a.Kind != ShapeKind.Box || b.Kind != ShapeKind.Box || !WorldHalf(a, out var ha) || !WorldHalf(b, out var hb))
            return Geometry.Overlap(a, b);
        var overlap = ha + hb - Vector3.Abs(b.Center - a.Center);
        return !(overlap.X < -Geometry.Touch) && !(overlap.Y < -Geometry.Touch) && !(overlap.Z < -Geometry.Touch);
    }

    /// <summary>The box's half sizes along the world axes, when each of its axes is exactly one of them.</summary>
    private static bool WorldHalf(in WorldShape s, out Vector3 half)
    {
        half = default;
        int seen = 0;
        return Place(s.AxisX, s.Half.X, ref half, ref seen)
            && Place(s.AxisY, s.Half.Y, ref half, ref seen)
            && Place(s.AxisZ, s.Half.Z, ref half, ref seen);
    }

    private static bool Place(Vector3 axis, float size, ref Vector3 half, ref int seen)
    {
        int k;
        if (MathF.Abs(axis.X) == 1f && axis.Y == 0f && axis.Z == 0f) k = 0;
        else if (axis.X == 0f && MathF.Abs(axis.Y) == 1f && axis.Z == 0f) k = 1;
        else if (axis.X == 0f && axis.Y == 0f && MathF.Abs(axis.Z) == 1f) k = 2;
        else return false;
        if ((seen & (1 << k)) != 0) return false;
        seen |= 1 << k;
        half[k] = size;
        return true;
    }

    private void Touch(Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        long key = ((long)a.InstanceId << 32) | (uint)b.InstanceId;
        if (pairMap.TryGetValue(key, out var p))
        {
            if (p.GenerationA == a.generation && p.GenerationB == b.generation)
            {
                p.TouchedStep = stepIndex;
                return;
            }
            p.Dead = true;
        }
        if (pairPool.Count == 0) GrowPairPool();
        p = pairPool.Pop();
        p.A = a;
        p.B = b;
        p.GenerationA = a.generation;
        p.GenerationB = b.generation;
        p.Key = key;
        p.TouchedStep = stepIndex;
        pairMap[key] = p;
        pairs.Add(p);
    }

    // Pair records come in batches that double the total, so a board whose touching pairs reach
    // a new high now and then stops allocating after a few batches.
    private int pairRecords;

    private void GrowPairPool()
    {
        int n = Math.Max(16, pairRecords);
        for (int i = 0; i < n; i++) pairPool.Push(new TriggerPair());
        pairRecords += n;
    }

    /// <summary>Turns this step's touches into enter, stay and exit reports, then delivers them.</summary>
    private void ReportTriggers()
    {
        events.Clear();
        int w = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.Dead) { Release(p, false); continue; }
            if (!p.Valid) { Release(p, true); continue; }
            if (p.TouchedStep == stepIndex)
            {
                events.Add(new TriggerEvent(p.A, p.GenerationA, p.B, p.GenerationB, p.Entered ? TriggerPhase.Stay : TriggerPhase.Enter));
                p.Entered = true;
                pairs[w++] = p;
                continue;
            }
            // Apart now. Two solids (a trigger turned solid) were never a trigger pair: no exit.
            if (p.A.IsTrigger || p.B.IsTrigger)
                events.Add(new TriggerEvent(p.A, p.GenerationA, p.B, p.GenerationB, TriggerPhase.Exit));
            Release(p, true);
        }
        pairs.RemoveRange(w, pairs.Count - w);

        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            Deliver(e.A, e.GenerationA, e.B, e.GenerationB, e.Phase);
            Deliver(e.B, e.GenerationB, e.A, e.GenerationA, e.Phase);
        }
        events.Clear();
    }

    private void Release(TriggerPair p, bool fromMap)
    {
        if (fromMap && pairMap.TryGetValue(p.Key, out var current) && current == p) pairMap.Remove(p.Key);
        p.Reset();
        pairPool.Push(p);
    }

    /// <summary>Still the same live collider as when the report was made (a callback may have removed it).</summary>
    private static bool Current(Collider c, int generation) =>
        c.slot >= 0 && c.generation == generation && c.Enabled && c.owner is not null && c.owner.ActiveInHierarchy;

    /// <summary>Reports to the listening behaviours of <paramref name="self"/>'s object and of its rigid body's object.</summary>
    private void Deliver(Collider self, int selfGen, Collider other, int otherGen, TriggerPhase phase)
    {
        if (!Current(self, selfGen) || !Current(other, otherGen)) return;
        var kind = phase switch
        {
            TriggerPhase.Enter => Callbacks.OnTriggerEnter,
            TriggerPhase.Stay => Callbacks.OnTriggerStay,
            _ => Callbacks.OnTriggerExit,
        };
        var o = self.owner!;
        var rb = self.body;
        var bodyOwner = rb is not null && rb.Alive && rb.owner != o ? rb.owner : null;
        if ((o.listens & kind) == 0 && (bodyOwner is null || (bodyOwner.listens & kind) == 0)) return;
        receivers.Clear();
        World.CollectListeners(o, kind, receivers);
        if (bodyOwner is not null) World.CollectListeners(bodyOwner, kind, receivers);
        for (int i = 0; i < receivers.Count; i++)
        {
            var b = receivers[i];
            if (!b.IsActiveAndEnabled) continue;
            if (!Current(self, selfGen) || !Current(other, otherGen)) break;
            world.SendTrigger(b, kind, other);
        }
        receivers.Clear();
    }
}
