namespace Engine;

// Screen UI input, audio and haptics of a world, made on first use.
public sealed partial class World
{
    private CanvasSystem? canvases;
    private AudioSystem? audio;
    private RecordingHaptics? haptics;

    /// <summary>Screen UI: canvases in draw order and widget presses.</summary>
    public CanvasSystem Canvases => canvases ??= new CanvasSystem(this);

    /// <summary>Sound output and the state of the audio device.</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);

    /// <summary>The haptics library: records every call and forwards to a rumble sink when one is set.</summary>
    public RecordingHaptics Haptics => haptics ??= new RecordingHaptics(this);
}
