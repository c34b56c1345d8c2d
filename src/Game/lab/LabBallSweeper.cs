using Engine;
using Game.Rope;

namespace Game.Lab;

/// <summary>Destroys the spawner's balls once they have fallen below <see cref="floorY"/>, so a long run does not pile them up.</summary>
public sealed class LabBallSweeper : Behaviour
{
    public float floorY = -20f;

    public override void OnUpdate()
    {
        var balls = World.Components<MomentumPhysics>();
        for (int i = 0; i < balls.Count; i++)
        {
            var b = balls[i];
            if (b is not null && b.IsActiveAndEnabled && b.Transform.Position.Y < floorY) b.Owner.Destroy();
        }
    }
}
