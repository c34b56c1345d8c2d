/*
 * Builds each pattern's AHAP JSON once, when the class is initialised: a public field passes its
 * taps, as time, intensity and sharpness, to one shared formatter and keeps the finished string.
 */
namespace Game.Content;

/// <summary>The four haptic patterns of the frame, as AHAP text.</summary>
public static class HapticPatterns
{
    private static string Transients(params (double time, double intensity, double sharpness)[] events)
    {
        var sb = new System.Text.StringBuilder("{\"Version\": 1.0, \"Pattern\": [");
        for (int i = 0; i < events.Length; i++)
        {
            var (t, a, s) = events[i];
            if (i > 0) sb.Append(", ");
            // Invariant formatting keeps the decimal point under any system culture; a comma, as
            // in 0,08, would break the JSON. Doubled braces come out as single ones.
            sb.Append(System.FormattableString.Invariant(
                $"{{\"Event\": {{\"Time\": {t}, \"EventType\": \"HapticTransient\", \"EventParameters\": [{{\"ParameterID\": \"HapticIntensity\", \"ParameterValue\": {a}}}, {{\"ParameterID\": \"HapticSharpness\", \"ParameterValue\": {s}}}]}}}}"));
        }
        return sb.Append("]}").ToString();
    }

    public static readonly string Stamp = Transients((0, 1, 0.3), (0.08, 0.5, 0.1));
    public static readonly string Stars = Transients((0, 0.6, 0.8), (0.2, 0.8, 0.8), (0.4, 1, 0.9));
    public static readonly string MoneyShower = Transients((0, 0.4, 1), (0.05, 0.5, 1), (0.1, 0.6, 1), (0.15, 0.7, 1), (0.2, 0.8, 1), (0.25, 1, 1));
    public static readonly string Splash = Transients((0, 0.9, 0.2), (0.1, 0.4, 0.1), (0.2, 0.2, 0.1));
}
