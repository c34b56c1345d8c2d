using System;
using System.Runtime.CompilerServices;

namespace Engine.Raylib;

/// <summary>Sort orders of the mesh pass: opaque by queue then material (fewer state changes),
/// transparent by queue then back to front. Delegates, not comparers: List.Sort with a
/// comparer object makes a new delegate every call.</summary>
internal static class DrawOrder
{
    public static readonly Comparison<DrawItem> Opaque = static (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.BatchKey != b.BatchKey) return a.BatchKey.CompareTo(b.BatchKey);
        int ma = RuntimeHelpers.GetHashCode(a.Material), mb = RuntimeHelpers.GetHashCode(b.Material);
        if (ma != mb) return ma.CompareTo(mb);
        return a.Depth.CompareTo(b.Depth);
    };

    public static readonly Comparison<DrawItem> Transparent = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Depth.CompareTo(a.Depth);
}
