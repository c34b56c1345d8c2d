/*
 * Passes haptic requests to World.Haptics while the manager's canVibrate flag is on. Taps, presets
 * and patterns go straight through, whereas a continuous buzz is a routine with state.
 * PlayContinuous starts it, OnUpdate feeds the library while isContinuousPlaying is set, and
 * StopContinuous ends it early or when its time is up. OnCreate must find the manager first, since
 * the flag is read from it.
 */
using System.Collections.Generic;
using Engine;

namespace Game.Frame;

/// <summary>Touch feedback through the haptics library, only while vibration is switched on.</summary>
public sealed class Zem_HapticManager : Behaviour
{
    /// <summary>The running world's Zem_HapticManager.</summary>
    public static Zem_HapticManager Instance => World.Current.Controllers.Get<Zem_HapticManager>();

    public GameManager manager = null!;
    public float intensity;
    public float sharpness;
    public bool isContinuousPlaying;
    public Routine? continuousPlaying;
    public string stampAHAP = "";
    public string starsAHAP = "";
    public string moneyAHAP = "";
    public string splashAHAP = "";

    private IHaptics Library => World.Haptics;
    private bool On => manager.canVibrate;

    public override void OnCreate()
    {
        World.Controllers.Register(this);
        manager = GetComponentInParent<GameManager>()!;
    }

    public override void OnUpdate()
    {
        // The two fields are sent again on each update, so changing them during a buzz changes its
        // feel.
        if (isContinuousPlaying && On) Library.UpdateContinuous(intensity, sharpness);
    }

    public void PlayTransient(float _intensity, float _sharpness)
    {
        if (On) Library.PlayTransient(_intensity, _sharpness);
    }

    public void ButtonPress()
    {
        if (!On) return;
        // Ends a running buzz first so that the tap can be felt on its own.
        StopContinuous();
        Library.PlayTransient(0.7f, 1f);
    }

    public void PlayPreset(int type)
    {
        if (On) Library.PlayPreset((HapticPreset)type);
    }

    public void PlayPreset(HapticPreset type) => PlayPreset((int)type);

    public void PlayStamp() => PlayPattern(stampAHAP);
    public void PlayStars() => PlayPattern(starsAHAP);
    public void PlayMoneyShower() => PlayPattern(moneyAHAP);
    public void PlaySplash() => PlayPattern(splashAHAP);

    private void PlayPattern(string ahap)
    {
        if (On) Library.PlayPattern(ahap);
    }

    /// <summary>A buzz for <paramref name="_duration"/> seconds; <paramref name="reset"/> is ignored.</summary>
    public void PlayContinuous(float _intensity, float _sharpness, float _duration, bool reset)
    {
        // With vibration on, this also cancels the earlier buzz's timer, which would otherwise
        // stop the new one too soon.
        if (isContinuousPlaying) StopContinuous();
        continuousPlaying = StartRoutine(_PlayContinuous(_intensity, _sharpness, _duration));
    }

    private IEnumerator<Wait> _PlayContinuous(float _intensity, float _sharpness, float _duration)
    {
        if (!On) yield break;
        isContinuousPlaying = true;
        Library.PlayContinuous(_intensity, _sharpness, _duration, this);
        // Stored so that OnUpdate goes on with the strength the buzz began with.
        intensity = _intensity;
        sharpness = _sharpness;
        yield return Wait.Seconds(_duration);
        StopContinuous();
    }

    /// <summary>Does nothing while vibration is off, so a buzz cut off by the switch stays marked as running.</summary>
    public void StopContinuous()
    {
        if (!isContinuousPlaying || !On) return;
        StopRoutine(continuousPlaying);
        Library.StopAllPatterns();
        continuousPlaying = null;
        isContinuousPlaying = false;
    }

    /// <summary>
    /// Callers must expect null, which means that vibration is off and nothing was started.
    /// </summary>
    public Routine? PlayIncrementer() => On ? StartRoutine(_PlayIncrementer()) : null;

    private IEnumerator<Wait> _PlayIncrementer()
    {
        if (!On) yield break;
        if (isContinuousPlaying) StopContinuous();
        float t = 0f;
        while (t < 1f)
        {
            t += World.Time.DeltaTime;
            // Sends one tap per frame for a second. The second value climbs from 0 to 0.5, so
            // halfway through it is 0.25.
            Library.PlayTransientPattern(0.5f, 0.5f * MathX.Clamp01(t));
            yield return Wait.NextFrame;
        }
        Library.PlayTransientPattern(1f, 0f);
    }
}
