using Engine;

namespace Game.Frame;

/// <summary>A button for an unlockable item; the items themselves are not in the games yet.</summary>
public sealed class UnlockableButton : Behaviour
{
    public enum UnlockableType { SprayColor = 0, Sticker = 1 }

    public UnlockableType type;

    public void PlayRV() { }
}
