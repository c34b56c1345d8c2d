using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Snake;

/// <summary>
/// A runner camera that drives itself along the road at the snake's normal speed once the start
/// panel closes, over the road's centre line at its starting height and back offset, turning
/// with the road's yaw; it ignores the snake's bounces, speed-up and death.
/// </summary>
public sealed class CameraFollowPath : Behaviour
{
    public RoadPath roadPath = null!;
    public float speed = 10f;
    public float initSpeed;
    public float distanceTravelled;
    public Vector3 pathPosition;
    public Vector3 pathEuler;
    public Vector3 posOffset;
    public Vector3 eulerOffset;

    public override void OnCreate() => roadPath = World.FindWithTag("Path")!.GetComponent<RoadPath>()!;

    public override void OnStart()
    {
        initSpeed = VZ_SnakeController.Instance.speed;
        speed = 0f;
        posOffset = Transform.Position;
        eulerOffset = Transform.EulerAngles;
        UIController.Instance.onStartScreenDisabled.AddListener(this, StartMoving);
    }

    public void StartMoving() => speed = initSpeed;

    public override void OnUpdate()
    {
        distanceTravelled += speed * World.Time.DeltaTime;
        var p = roadPath.PointAtDistance(distanceTravelled);
        pathPosition = new Vector3(p.X, p.Y + posOffset.Y, p.Z + posOffset.Z);
        Transform.Position = pathPosition;
        float yaw = MathX.ToEuler(roadPath.RotationAtDistance(distanceTravelled)).Y;
        pathEuler = new Vector3(eulerOffset.X, yaw, Transform.EulerAngles.Z);
        Transform.Rotation = MathX.Euler(pathEuler);
    }
}
