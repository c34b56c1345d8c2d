using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The engine's haptics library: every call is recorded in <see cref="Calls"/> and, when a
/// <see cref="Rumble"/> sink is set (a connected gamepad), turned into motor rumble. Low motor
/// carries intensity × (1 - sharpness), high motor intensity × sharpness, so sharp haptics
/// feel like a buzz and dull ones like a thump.
/// </summary>
public sealed class RecordingHaptics : IHaptics
{
    private const float TransientSeconds = 0.05f;
    private readonly World world;
    private readonly List<HapticCall> calls = new();
    private double continuousEnd = -1;

    internal RecordingHaptics(World world) => this.world = world;

    /// <summary>Where rumble goes; null records only.</summary>
    public IRumbleSink? Rumble { get; set; }
    public IReadOnlyList<HapticCall> Calls => calls;
    /// <summary>Keeps at most this many calls (the oldest half goes first).</summary>
    public int KeepCalls = 10_000;
    /// <summary>A continuous pattern started and not yet over or stopped.</summary>
    public bool ContinuousActive => continuousEnd > Now;

    public void Clear() => calls.Clear();

    /// <summary>Recorded calls of one kind.</summary>
    public List<HapticCall> CallsOf(HapticCallKind kind)
    {
        var list = new List<HapticCall>();
        foreach (var c in calls) if (c.Kind == kind) list.Add(c);
        return list;
    }

    public void PlayPreset(HapticPreset preset)
    {
        if ((int)preset < 0 || (int)preset > (int)HapticPreset.None)
        {
            world.Log.Warning($"Unknown haptic preset {(int)preset}.");
            return;
        }
        Record(new HapticCall(Frame, HapticCallKind.Preset, preset));
        var (low, high, seconds) = PresetRumble(preset);
        if (seconds > 0f) Rumble?.Rumble(low, high, seconds);
    }

    public void PlayTransient(float intensity, float sharpness)
    {
        Record(new HapticCall(Frame, HapticCallKind.Transient, Intensity: intensity, Sharpness: sharpness));
        Send(intensity, sharpness, TransientSeconds);
    }

    public void PlayPattern(string ahap)
    {
        ArgumentNullException.ThrowIfNull(ahap);
        Record(new HapticCall(Frame, HapticCallKind.Pattern, Pattern: ahap));
        if (!AhapSummary.TryParse(ahap, out var s))
        {
            world.Log.Warning("Haptic pattern is not valid AHAP text; nothing played.");
            return;
        }
        if (s.Duration > 0f) Send(s.Intensity, s.Sharpness, s.Duration);
    }

    public void PlayContinuous(float intensity, float sharpness, float duration, object? owner = null)
    {
        Record(new HapticCall(Frame, HapticCallKind.Continuous, Intensity: intensity, Sharpness: sharpness, Duration: duration, Owner: owner));
        continuousEnd = Now + Math.Max(0f, duration);
        Send(intensity, sharpness, duration);
    }

    public void UpdateContinuous(float intensity, float sharpness)
    {
        Record(new HapticCall(Frame, HapticCallKind.UpdateContinuous, Intensity: intensity, Sharpness: sharpness));
        float left = (float)(continuousEnd - Now);
        if (left > 0f) Send(intensity, sharpness, left);
    }

    public void StopAllPatterns()
    {
        Record(new HapticCall(Frame, HapticCallKind.StopAll));
        continuousEnd = -1;
        Rumble?.Stop();
    }

    public void PlayTransientPattern(float intensity, float sharpness)
    {
        Record(new HapticCall(Frame, HapticCallKind.TransientPattern, Intensity: intensity, Sharpness: sharpness));
        Send(intensity, sharpness, TransientSeconds);
    }

    /// <summary>Motor strengths and length of each preset.</summary>
    public static (float low, float high, float seconds) PresetRumble(HapticPreset p) => p switch
    {
        HapticPreset.Selection => (0f, 0.3f, 0.02f),
        HapticPreset.Success => (0.35f, 0.6f, 0.15f),
        HapticPreset.Warning => (0.55f, 0.5f, 0.2f),
        HapticPreset.Failure => (0.8f, 0.6f, 0.3f),
        HapticPreset.LightImpact => (0.2f, 0.3f, 0.04f),
        HapticPreset.MediumImpact => (0.45f, 0.5f, 0.06f),
        HapticPreset.HeavyImpact => (0.8f, 0.6f, 0.09f),
        HapticPreset.RigidImpact => (0.3f, 0.9f, 0.04f),
        HapticPreset.SoftImpact => (0.5f, 0.1f, 0.08f),
        _ => (0f, 0f, 0f),
    };

    private void Send(float intensity, float sharpness, float seconds)
    {
        if (Rumble is null || seconds <= 0f) return;
        float i = MathX.Clamp01(intensity), s = MathX.Clamp01(sharpness);
        Rumble.Rumble(i * (1f - s), i * s, seconds);
    }

    private long Frame => world.Time.FrameCount;
    private double Now => world.Time.RealTimeExact;

    private void Record(HapticCall c)
    {
        if (calls.Count >= KeepCalls) calls.RemoveRange(0, KeepCalls / 2);
        calls.Add(c);
    }
}
