using System;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The part of an AHAP pattern a rumble motor can show: how long it lasts and how strong and
/// sharp it is on average. Transient events count as 0.05 s.
/// </summary>
public readonly record struct AhapSummary(float Duration, float Intensity, float Sharpness)
{
    /// <summary>Reads "Pattern" → "Event" entries; false (with an empty summary) when the text is not AHAP.</summary>
    public static bool TryParse(string ahap, out AhapSummary summary)
    {
        summary = default;
        try
        {
            using var doc = JsonDocument.Parse(ahap);
            if (!doc.RootElement.TryGetProperty("Pattern", out var pattern) || pattern.ValueKind != JsonValueKind.Array) return false;
            float end = 0f, weighted = 0f, sharpSum = 0f, total = 0f;
            foreach (var entry in pattern.EnumerateArray())
            {
                if (!entry.TryGetProperty("Event", out var ev)) continue;
                float time = Number(ev, "Time", 0f);
                bool transient = ev.TryGetProperty("EventType", out var type) && type.GetString() == "HapticTransient";
                float length = transient ? 0.05f : Number(ev, "EventDuration", 0.05f);
                float intensity = 1f, sharpness = 0.5f;
                if (ev.TryGetProperty("EventParameters", out var ps) && ps.ValueKind == JsonValueKind.Array)
                {
                    foreach (var p in ps.EnumerateArray())
                    {
                        var id = p.TryGetProperty("ParameterID", out var pid) ? pid.GetString() : null;
                        float value = Number(p, "ParameterValue", 0f);
                        if (id == "HapticIntensity") intensity = value;
                        else if (id == "HapticSharpness") sharpness = value;
                    }
                }
                end = MathF.Max(end, time + length);
                weighted += intensity * length;
                sharpSum += sharpness * length;
                total += length;
            }
            summary = total > 0f ? new AhapSummary(end, MathX.Clamp01(weighted / total), MathX.Clamp01(sharpSum / total)) : default;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static float Number(JsonElement e, string name, float fallback) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;
}
