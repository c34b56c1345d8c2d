using Engine;

namespace Game.Circuit;

/// <summary>Turns a press on this object's collider into an event.</summary>
public sealed class OnClickEvent : Behaviour
{
    public GameEvent OnClick = new(nameof(OnClick));

    public override void OnPointerDown()
    {
        OnClick.Invoke();
        World.Log.Info("Onclick Invoked");
    }
}
