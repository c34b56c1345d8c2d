using Engine;

namespace Game.Frame;

/// <summary>Raises <see cref="onClick"/> when the pointer goes down on this object's screen image.</summary>
public sealed class OnImageClick : Behaviour
{
    public GameEvent onClick = new(nameof(onClick));

    public override void OnPointerDown() => onClick.Invoke();
}
