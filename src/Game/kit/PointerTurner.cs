using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// The turning step shared by the drag-to-turn behaviours: while turning, the pointer's
/// movement since the last frame turns the object about its own up axis, 0.4 degrees a
/// pixel, right and up both turning it the negative way.
/// </summary>
public abstract class PointerTurner : Behaviour
{
    private protected float _sensitivity;
    private protected Vector3 _mouseReference;
    private protected Vector3 _mouseOffset;
    private protected Vector3 _rotation;
    private protected bool _isRotating;

    /// <summary>A turn is under way.</summary>
    public bool IsRotating => _isRotating;

    public override void OnStart()
    {
        _sensitivity = 0.4f;
        _rotation = Vector3.Zero;
    }

    private protected void TurnStep()
    {
        if (!_isRotating) return;
        var pointer = PointerScreen;
        _mouseOffset = pointer - _mouseReference;
        _rotation.Y = -(_mouseOffset.X + _mouseOffset.Y) * _sensitivity;
        Transform.Rotate(_rotation);
        _mouseReference = pointer;
    }

    private protected void BeginTurn()
    {
        _isRotating = true;
        _mouseReference = PointerScreen;
    }

    private Vector3 PointerScreen
    {
        get
        {
            var p = World.Input.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }
}
