using System;
using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// Stopwatch ticks spent inside raylib's drawing and presenting calls on this thread (draws,
/// batch flushes, uploads, uniforms, the swap), so a frame's own CPU (scene walk, sorting,
/// batching, layout) can be told apart from the work it hands to raylib. A measured stretch
/// costs two clock reads, so runs of calls are measured together, not one by one.
/// </summary>
internal static class NativeTime
{
    [ThreadStatic] private static long ticks;

    /// <summary>Ticks so far; a frame's share is the difference across it.</summary>
    public static long Ticks => ticks;

    /// <summary>Adds the time until the scope is disposed: <c>using (NativeTime.Measure()) DrawMesh(...);</c></summary>
    public static Scope Measure() => new(Stopwatch.GetTimestamp());

    public readonly ref struct Scope(long start)
    {
        public void Dispose() => ticks += Stopwatch.GetTimestamp() - start;
    }
}
