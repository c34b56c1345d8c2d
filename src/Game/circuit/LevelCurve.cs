using Engine;

namespace Game.Circuit;

/// <summary>
/// A value that rises (or falls) evenly with a part's level: <see cref="Start"/> at level 1,
/// <see cref="End"/> at the top level, clamped outside. The top level is
/// <see cref="TopLevel"/> when it is set, else the part's own maximum level.
/// </summary>
public sealed record LevelCurve(float Start, float End, int TopLevel = LevelCurve.PartMaxLevel)
{
    /// <summary>The curve reaches its end at the part's own maximum level.</summary>
    public const int PartMaxLevel = 0;

    /// <summary>How far along the curve a level is, 0..1 (0 when the top level is 1).</summary>
    public float Fraction(int level, int maxLevel = PartMaxLevel)
    {
        int top = TopLevel != PartMaxLevel ? TopLevel : maxLevel;
        return top == 1 ? 0f : MathX.Clamp01((level - 1) / (float)(top - 1));
    }

    /// <summary>The curve's value at a level.</summary>
    public float At(int level, int maxLevel = PartMaxLevel) => Start + (End - Start) * Fraction(level, maxLevel);

    /// <summary>The curve's value at a level with both ends scaled (a rate given at level 1).</summary>
    public float At(int level, int maxLevel, float scale) =>
        Start * scale + (End * scale - Start * scale) * Fraction(level, maxLevel);
}
