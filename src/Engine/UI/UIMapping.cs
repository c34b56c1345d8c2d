using System.Numerics;

namespace Engine;

/// <summary>Canvas units to window pixels: pixel = Offset + Scale × point (per axis).</summary>
public readonly record struct UIMapping(Vector2 Offset, Vector2 Scale)
{
    public Vector2 Map(Vector2 p) => Offset + Scale * p;
    public Vector2 Unmap(Vector2 pixel) => (pixel - Offset) / Scale;

    /// <summary>This mapping after a scale by <paramref name="s"/> about <paramref name="pivot"/> (local units).</summary>
    public UIMapping ScaledAbout(Vector2 pivot, Vector2 s) => new(Offset + Scale * pivot * (Vector2.One - s), Scale * s);
}
