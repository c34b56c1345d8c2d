using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>Camera companion that remembers where the camera started. The circuit manager moves the camera itself.</summary>
public sealed class QX_Camera : Behaviour
{
#pragma warning disable CS0414 // kept for inspection; the manager does the framing
    private int zonesUnlocked = 1;
#pragma warning restore CS0414
    private Vector3 initPosition;

    public override void OnCreate() => initPosition = Transform.Position;

    public void UpdateCamera() { }
}
