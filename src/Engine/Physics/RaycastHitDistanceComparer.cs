/*
 * Orders ray hits from nearest to farthest, for sorts that take a comparer.
 */
using System.Collections.Generic;

namespace Engine;

internal sealed class RaycastHitDistanceComparer : IComparer<RaycastHit>
{
    public static readonly RaycastHitDistanceComparer Instance = new();
    public int Compare(RaycastHit a, RaycastHit b) => a.Distance.CompareTo(b.Distance);
}
