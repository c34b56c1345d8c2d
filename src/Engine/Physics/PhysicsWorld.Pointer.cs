using System.Collections.Generic;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Layers a pointer press can land on.</summary>
    private const int PointerLayers = ~(1 << Layers.IgnorePointer);

    private SceneObject? pressed;
    private readonly List<Behaviour> pointerReceivers = new();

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
                SendPointer(pressed, down: true);
            }
        }
        // The release goes to the pressed object wherever it happens, even over a widget.
        if (input.PointerUp && pressed is not null)
        {
            var o = pressed;
            pressed = null;
            if (o.IsAlive()) SendPointer(o, down: false);
        }
    }

    private void SendPointer(SceneObject o, bool down)
    {
        pointerReceivers.Clear();
        CollectBehaviours(o, pointerReceivers);
        for (int i = 0; i < pointerReceivers.Count; i++)
        {
            var b = pointerReceivers[i];
            if (!b.IsActiveAndEnabled) continue;
            if (down) world.Notify(b, static (b, _) => b.OnPointerDown(), (object?)null);
            else world.Notify(b, static (b, _) => b.OnPointerUp(), (object?)null);
        }
        pointerReceivers.Clear();
    }
}
