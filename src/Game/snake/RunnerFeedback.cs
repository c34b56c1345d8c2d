/*
 * Pairs one haptic with one sound for each event. Both managers are looked up in the current world
 * at every call, so nothing is held from one scene to the next, and a world lacking one of them
 * still gets the other's half.
 */
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>The runner's sounds and haptics, through the frame's managers (each gated by the player's switch).</summary>
public static class RunnerFeedback
{
    private static Zem_HapticManager? Haptics => World.Current.Controllers.Find<Zem_HapticManager>();
    private static Zem_AudioManager? Audio => World.Current.FindObjectOfType<Zem_AudioManager>();

    public static void Eat()
    {
        Haptics?.PlayPreset(HapticPreset.LightImpact);
        // Read once into a local, since each use of Audio searches the world again and the clip
        // must come from the manager that plays it.
        var a = Audio;
        a?.PlayEffect(a.counterCashClip, 0.5f);
    }

    public static void Hurt()
    {
        Haptics?.PlayPreset(HapticPreset.HeavyImpact);
        var a = Audio;
        a?.PlayEffect(a.dipOutClip, 0.6f);
    }

    public static void Break()
    {
        Haptics?.PlayPreset(HapticPreset.MediumImpact);
        var a = Audio;
        a?.PlayEffect(a.stampClip, 0.5f);
    }

    public static void Wall()
    {
        Haptics?.PlayPreset(HapticPreset.RigidImpact);
        var a = Audio;
        a?.PlayEffect(a.rippleClip, 0.4f);
    }

    public static void Death()
    {
        Haptics?.PlayPreset(HapticPreset.Failure);
        var a = Audio;
        a?.PlayEffect(a.splashClip, 0.6f);
    }

    public static void Treasure()
    {
        Haptics?.PlayMoneyShower();
        var a = Audio;
        a?.PlayEffect(a.confettiClip, 0.6f);
    }

    public static void Purchase()
    {
        Haptics?.PlayPreset(HapticPreset.Success);
        var a = Audio;
        // With no audio manager, the null-conditional call skips its arguments too, so soldClip is
        // not read from null.
        a?.PlayEffect(a.soldClip, 0.5f);
    }
}
