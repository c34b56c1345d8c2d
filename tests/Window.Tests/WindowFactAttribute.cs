using System;
using Engine.Raylib;
using Xunit;

namespace Window.Tests;

/// <summary>Whether this run has a display, asked once.</summary>
internal static class Display
{
    private static readonly Lazy<string?> missing = new(() => DisplayProbe.Available(out string why) ? null : $"needs a display: {why}");

    /// <summary>Null when a window can open, else why not.</summary>
    public static string? Missing => missing.Value;
}

/// <summary>A test that needs a display; skipped (not failed) where none can be opened.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = Display.Missing;
}

/// <summary>A table test that needs a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = Display.Missing;
}
