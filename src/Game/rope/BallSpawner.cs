using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>
/// Drops a ball (a sphere of twice the unit size with a rigid body and a <see cref="MomentumPhysics"/>
/// keeping <see cref="momentum"/>) within one unit of itself in x and z, at once and every second.
/// Balls are never removed.
/// </summary>
public sealed class BallSpawner : Behaviour
{
    public const float Interval = 1f;
    public const float Spread = 1f;
    public const float BallScale = 2f;

    public float momentum;
    /// <summary>Material of the balls (the renderer's default when unset).</summary>
    public Material? ballMaterial;

    public override void OnStart()
    {
        Time.TimeScale = 1f;
        InvokeRepeating(SpawnBall, 0f, Interval);
    }

    public void SpawnBall()
    {
        float x = World.Random.Range(-Spread, Spread);
        float z = World.Random.Range(-Spread, Spread);
        var ball = new SceneObject("Sphere");
        ball.AddComponent<MeshFilter>().Mesh = Primitives.Sphere;
        ball.AddComponent<MeshRenderer>().SharedMaterial = ballMaterial;
        ball.AddComponent<SphereCollider>();
        ball.Transform.LocalScale *= BallScale;
        ball.Transform.Position = Transform.Position + new Vector3(x, 0f, z);
        ball.AddComponent<RigidBody>();
        ball.AddComponent<MomentumPhysics>().keepPercentage = momentum;
    }
}
