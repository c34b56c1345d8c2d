namespace Engine;

/// <summary>The haptics library. Intensity and sharpness are 0..1.</summary>
public interface IHaptics
{
    /// <summary>A preset by type (no fallback to a plain vibration).</summary>
    void PlayPreset(HapticPreset preset);
    void PlayTransient(float intensity, float sharpness);
    /// <summary>A pattern given as AHAP text (JSON).</summary>
    void PlayPattern(string ahap);
    /// <summary>A continuous buzz for <paramref name="duration"/> seconds; <paramref name="owner"/> is the component that runs it.</summary>
    void PlayContinuous(float intensity, float sharpness, float duration, object? owner = null);
    /// <summary>Live change of the running continuous pattern.</summary>
    void UpdateContinuous(float intensity, float sharpness);
    void StopAllPatterns();
    /// <summary>A single transient event played as a pattern (used for streams of ticks).</summary>
    void PlayTransientPattern(float intensity, float sharpness);
}
