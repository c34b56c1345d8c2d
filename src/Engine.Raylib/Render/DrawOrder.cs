using System;

namespace Engine.Raylib;

/// <summary>Sort orders of the mesh pass: opaque by queue then material (fewer state changes),
/// transparent by queue then back to front. Delegates, not comparers: sorting with a
/// comparer object makes a new delegate every call.</summary>
internal static class DrawOrder
{
    public static readonly Comparison<DrawKey> Opaque = static (a, b) =>
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        if (a.BatchKey != b.BatchKey) return a.BatchKey.CompareTo(b.BatchKey);
        if (a.Material != b.Material) return a.Material.CompareTo(b.Material);
        return a.Depth.CompareTo(b.Depth);
    };

    public static readonly Comparison<DrawItem> Transparent = static (a, b) =>
        a.Queue != b.Queue ? a.Queue.CompareTo(b.Queue) : b.Depth.CompareTo(a.Depth);
}
