namespace Engine;

/// <summary>Seeded random numbers of one world (the command line's --seed).</summary>
public sealed class Rng
{
    private System.Random random;

    public Rng(int seed) { Seed = seed; random = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; random = new System.Random(seed); }

    /// <summary>Whole number in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Float in [0, 1].</summary>
    public float Value => (float)random.NextDouble();

    public bool Chance(float p) => random.NextDouble() < p;
}
