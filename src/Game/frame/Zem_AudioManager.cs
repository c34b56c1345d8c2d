/*
 * Plays clips on two sources, so that an effect and a gameplay sound can overlap without cutting
 * each other off. The play methods first check the manager's canSFX flag, found through the
 * parents in OnCreate; the stop methods do not. PlayEffect and PlayGameplay stop what their own
 * source is playing, while PlayIfQuiet leaves a running sound alone.
 */
using Engine;

namespace Game.Frame;

/// <summary>Sound effects on two sources, only while sound is switched on. Stopping always works.</summary>
public sealed class Zem_AudioManager : Behaviour
{
    public GameManager manager = null!;
    public AudioSource effects = null!;
    public AudioSource gameplay = null!;
    public AudioClip? splashClip, rippleClip, dipOutClip, steamClip, steamPuffClip, canShakeClip, canSprayClip,
        stampClip, levelCompleteClip, starClip, starBurstClip, counterCashClip, counterPercentageClip, cheerClip,
        confettiClip, soldClip, customerClip;

    private bool On => manager.canSFX;

    public override void OnCreate() => manager = GetComponentInParent<GameManager>()!;

    public void PlayEffect(AudioClip? effect, float vol)
    {
        if (!On) return;
        if (effects.IsPlaying) effects.Stop();
        effects.Clip = effect;
        effects.Volume = vol;
        effects.Play();
    }

    public void PlayGameplay(AudioClip? effect, float vol, float pitch, bool canLoop)
    {
        if (!On) return;
        StopGameplay();
        gameplay.Clip = effect;
        gameplay.Volume = vol;
        gameplay.Pitch = pitch;
        gameplay.Loop = canLoop;
        gameplay.Play();
    }

    public void StopGameplay()
    {
        if (gameplay.IsPlaying) gameplay.Stop();
    }

    public void PlayRipple() => PlayIfQuiet(rippleClip, 0.3f);
    public void PlaySpray() => PlayIfQuiet(canSprayClip, 0.2f);

    private void PlayIfQuiet(AudioClip? clip, float volume)
    {
        // The IsPlaying test lets callers ask repeatedly without restarting the clip. Pitch and
        // loop are not set here, so they keep the values from the last PlayGameplay.
        if (!On || gameplay.IsPlaying) return;
        gameplay.Clip = clip;
        gameplay.Volume = volume;
        gameplay.Play();
    }

    public void StopEffect()
    {
        if (effects.IsPlaying) effects.Stop();
    }
}
