namespace Engine;

/// <summary>
/// Where sound goes. The engine keeps the playing state (sources advance by real time and end
/// by themselves); the output only makes the sound. Voice handles are the output's own.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts a clip; returns a handle for <see cref="Stop"/> and <see cref="SetVoice"/>.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    /// <summary>Stops a voice; unknown or finished handles are ignored.</summary>
    void Stop(int voice);
    /// <summary>Live volume and pitch change of a playing voice.</summary>
    void SetVoice(int voice, float volume, float pitch);
}
