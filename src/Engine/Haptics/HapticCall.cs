namespace Engine;

public enum HapticCallKind { Preset, Transient, Pattern, Continuous, UpdateContinuous, StopAll, TransientPattern }

/// <summary>One recorded haptics call, with the frame it happened in.</summary>
public readonly record struct HapticCall(
    long Frame,
    HapticCallKind Kind,
    HapticPreset Preset = HapticPreset.None,
    float Intensity = 0f,
    float Sharpness = 0f,
    float Duration = 0f,
    string? Pattern = null,
    object? Owner = null);
