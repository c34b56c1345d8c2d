using System;

namespace Engine;

/// <summary>
/// The world's sound: the output in use (silent and recording until a backend sets its own),
/// master volume, and the device state. A backend that finds no device calls
/// <see cref="ReportNoDevice"/>: one warning is logged and sound stays silent.
/// </summary>
public sealed class AudioSystem
{
    private readonly World world;
    private IAudioOutput output;
    private float masterVolume = 1f;

    internal AudioSystem(World world)
    {
        this.world = world;
        Recording = new RecordingAudioOutput(world);
        output = Recording;
    }

    /// <summary>The headless output, kept for tests even after a backend installs its own.</summary>
    public RecordingAudioOutput Recording { get; }

    public IAudioOutput Output
    {
        get => output;
        set => output = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>False once the backend reported that no audio device could be opened.</summary>
    public bool DeviceAvailable { get; private set; } = true;

    /// <summary>Multiplies every source's volume (0..1).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = MathX.Clamp01(value);
    }

    /// <summary>No device: logs one warning (only the first time) and falls back to the silent output.</summary>
    public void ReportNoDevice(string reason)
    {
        if (!DeviceAvailable) return;
        DeviceAvailable = false;
        output = Recording;
        world.Log.Warning($"No audio device ({reason}); sound is off.");
    }
}
