using Engine;

namespace Game.Frame;

/// <summary>Plays a preset haptic on request, whatever the vibration switch says.</summary>
public sealed class TriggerHaptic : Behaviour
{
    public void triggerHaptic(int type) => World.Haptics.PlayPreset((HapticPreset)type);
}
