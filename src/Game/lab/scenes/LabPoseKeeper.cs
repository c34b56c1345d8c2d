using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Lab;

/// <summary>Lab helper: remembers where every object below it stood on its first frame and puts them back on <see cref="Restore"/>.</summary>
public sealed class LabPoseKeeper : Behaviour
{
    private readonly List<(Transform t, Vector3 position, Quaternion rotation)> poses = new();

    public override void OnStart()
    {
        foreach (var child in Transform.Children) poses.Add((child, child.Position, child.Rotation));
    }

    public void Restore()
    {
        foreach (var (t, position, rotation) in poses)
        {
            t.SetPositionAndRotation(position, rotation);
            if (t.Object.GetComponent<RigidBody>() is { } rb) rb.Velocity = rb.AngularVelocity = Vector3.Zero;
        }
    }
}
