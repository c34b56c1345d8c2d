namespace Game.Kit;

/// <summary>
/// Turns its object about its own up axis while a press that landed on its collider is
/// dragged (see <see cref="PointerTurner"/>); presses elsewhere do nothing.
/// </summary>
public sealed class RotateClickedObject : PointerTurner
{
    public override void OnUpdate() => TurnStep();

    public override void OnPointerDown() => BeginTurn();

    public override void OnPointerUp() => _isRotating = false;
}
