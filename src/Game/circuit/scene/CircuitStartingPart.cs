using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>
/// Docks a part that the scene placed in a socket, the way a restored board docks its parts
/// (the socket takes it now and updates a second later), so a fresh board can earn at once.
/// </summary>
public sealed class CircuitStartingPart : Behaviour
{
    public QX_Slot slot = null!;
    public QX_Part part = null!;

    public override void OnCreate()
    {
        part.DockToSlot(slot.Transform, true);
        slot.SlotPart(part);
        part.SetLampOrientation(true);
        part.Transform.LocalPosition = Vector3.Zero;
        part.Transform.LocalEulerAngles = Vector3.Zero;
    }
}
