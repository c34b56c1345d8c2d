using System;

namespace Engine;

/// <summary>
/// Plays clips. The playing state is kept here and advanced by real (unscaled) time × pitch,
/// so a headless run sees a sound end when its clip would. <see cref="PlayOneShot"/> layers
/// extra sounds (up to <see cref="MaxOneShots"/> at once) without touching the main clip.
/// Disabling the source or its object stops everything.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public const int MaxOneShots = 8;

    private float volume = 1f;
    private AudioClip? playingClip;
    private int voice;
    private bool playing;
    private bool playingLoop;
    private float position;
    private float sentVolume, sentPitch;
    private readonly int[] shotVoices = new int[MaxOneShots];
    private readonly float[] shotLeft = new float[MaxOneShots];
    private int shots;

    public AudioClip? Clip;
    public float Pitch = 1f;
    /// <summary>Read when <see cref="Play"/> starts the clip.</summary>
    public bool Loop;
    public bool Mute;
    /// <summary>Plays <see cref="Clip"/> when the source is enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = MathX.Clamp01(value);
    }

    /// <summary>The main clip or a one-shot is sounding.</summary>
    public bool IsPlaying => playing || shots > 0;
    /// <summary>Seconds into the main clip.</summary>
    public float Time => position;

    private AudioSystem Audio => World.Audio;
    private float EffectiveVolume => Mute ? 0f : volume * Audio.MasterVolume;

    public override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    public override void OnDisable() => Stop();

    /// <summary>Plays <see cref="Clip"/> from the start (restarting it if it was playing). No clip: nothing happens.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null) return;
        playingClip = Clip;
        sentVolume = EffectiveVolume;
        sentPitch = Pitch;
        voice = Audio.Output.Play(Clip, sentVolume, Pitch, Loop);
        playing = true;
        playingLoop = Loop;
        position = 0f;
    }

    /// <summary>Plays a clip over whatever is playing; ignored when all one-shot slots are busy.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (shots >= MaxOneShots) return;
        float p = MathF.Abs(Pitch);
        if (p < 1e-4f) return;
        shotVoices[shots] = Audio.Output.Play(clip, EffectiveVolume * MathX.Clamp01(volumeScale), Pitch, false);
        shotLeft[shots] = clip.Length / p;
        shots++;
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        for (int i = 0; i < shots; i++) Audio.Output.Stop(shotVoices[i]);
        shots = 0;
    }

    public override void OnUpdate() => Advance(World.Time.UnscaledDeltaTime);

    private void Advance(float dt)
    {
        for (int i = 0; i < shots;)
        {
            shotLeft[i] -= dt;
            if (shotLeft[i] <= 1e-6f)
            {
                Audio.Output.Stop(shotVoices[i]);
                shots--;
                shotVoices[i] = shotVoices[shots];
                shotLeft[i] = shotLeft[shots];
                continue;
            }
            i++;
        }
        if (!playing) return;
        var clip = playingClip!;
        position += dt * MathF.Abs(Pitch);
        if (position >= clip.Length - 1e-6f)
        {
            if (!playingLoop) { StopMain(); return; }
            position = clip.Length > 0f ? position % clip.Length : 0f;
        }
        float v = EffectiveVolume;
        if (v != sentVolume || Pitch != sentPitch)
        {
            sentVolume = v;
            sentPitch = Pitch;
            Audio.Output.SetVoice(voice, v, Pitch);
        }
    }

    private void StopMain()
    {
        if (!playing) return;
        playing = false;
        position = 0f;
        playingClip = null;
        Audio.Output.Stop(voice);
    }

    // A copy does not inherit its source's voices.
    protected internal override void OnCopied(Component source, CopyMap map)
    {
        playing = false;
        playingClip = null;
        shots = 0;
    }
}
