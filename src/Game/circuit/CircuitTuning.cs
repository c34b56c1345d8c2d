namespace Game.Circuit;

/// <summary>
/// The circuit game's shared numbers: every level curve that parts, sockets, wires, pulses and
/// the income display derive from a part's level, each written once. Curves with a fixed top
/// level reach their end at level 10 whatever a part's own maximum level is.
/// </summary>
public static class CircuitTuning
{
    /// <summary>Frame times summed in single precision drift; a timer this close to its end has ended.</summary>
    public const float TimeTolerance = 1e-5f;

    /// <summary>Top level of the fixed ten-level curves.</summary>
    public const int TenLevels = 10;

    /// <summary>A lamp's income per payout, as a factor of its base rate: 1 at level 1, 2.5 at its top level.</summary>
    public static readonly LevelCurve LampIncome = new(1f, 2.5f);

    /// <summary>Seconds a dark lamp still counts as earning: 5 at level 1 down to 1 at level 10.</summary>
    public static readonly LevelCurve LampGrace = new(5f, 1f, TenLevels);

    /// <summary>A transformer socket's pulse boost: 1.2 at level 1, 2.0 at the part's top level.</summary>
    public static readonly LevelCurve TransformerAmplification = new(1.2f, 2f);

    /// <summary>Pulse speed on a battery's wire, in units a second: 2 at level 1, 8 at level 10.</summary>
    public static readonly LevelCurve WireSpeed = new(2f, 8f, TenLevels);

    /// <summary>Pulses a battery keeps on its wire (whole number, truncated): 2 at level 1, 6 at level 10.</summary>
    public static readonly LevelCurve WirePulses = new(2f, 6f, TenLevels);

    /// <summary>A pulse's size by power level: 1 at level 1, 1.5 at level 10.</summary>
    public static readonly LevelCurve PulseScale = new(1f, 1.5f, TenLevels);

    /// <summary>An active transformer's bonus to the displayed income rate: 0.2 at level 1, 1.0 from level 5.</summary>
    public static readonly LevelCurve TransformerIncomeBonus = new(0.2f, 1f, 5);

    /// <summary>Income per payout of a lamp with base rate <paramref name="baseRate"/> (truncated toward zero).</summary>
    public static int LampIncomePerPayout(int baseRate, int level, int maxLevel) =>
        (int)LampIncome.At(level, maxLevel, baseRate);

    public static float LampGraceSeconds(int level) => LampGrace.At(level);

    public static float WireSpeedAt(int powerLevel) => WireSpeed.At(powerLevel);

    public static int WirePulsesAt(int powerLevel) => (int)WirePulses.At(powerLevel);
}
