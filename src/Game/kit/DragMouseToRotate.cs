using Engine;

namespace Game.Kit;

/// <summary>
/// Turns its object about its own up axis while the pointer is dragged anywhere on the
/// screen (see <see cref="PointerTurner"/>). The press frame does not turn it.
/// </summary>
public sealed class DragMouseToRotate : PointerTurner
{
    public override void OnUpdate()
    {
        TurnStep();
        var input = World.Input;
        if (input.PointerDown) BeginTurn();
        else if (input.PointerUp) _isRotating = false;
    }
}
