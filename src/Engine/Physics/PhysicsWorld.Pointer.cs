namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Layers a pointer press can land on.</summary>
    private const int PointerLayers = ~(1 << Layers.IgnorePointer);

    private SceneObject? pressed;

    /// <summary>The object that got the current press, until its release.</summary>
    public SceneObject? PressedObject => pressed.IsAlive() ? pressed : null;

    /// <summary>Frame phase 3: pointer presses and releases on colliders.</summary>
    internal void DispatchPointer()
    {
        var input = world.Input;
        if (input.PointerDown && !input.PointerConsumed)
        {
            pressed = null;
            var cam = Camera.FindMain(world);
            if (cam is not null && Raycast(cam.ScreenPointToRay(input.PointerPosition), out var hit, float.PositiveInfinity, PointerLayers, true))
            {
                pressed = hit.Collider.Owner;
                world.SendPointer(pressed, down: true);
            }
        }
        // The release goes to the pressed object wherever it happens, even over a widget.
        if (input.PointerUp && pressed is not null)
        {
            var o = pressed;
            pressed = null;
            if (o.IsAlive()) world.SendPointer(o, down: false);
        }
    }
}
