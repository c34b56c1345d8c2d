using System;

namespace Engine;

/// <summary>Size of the window (or the virtual screen of a headless run), in pixels.</summary>
public sealed class ScreenState
{
    public int Width { get; internal set; }
    public int Height { get; internal set; }
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
    }
}
