using System.Numerics;
using Engine;

namespace Game.Snake;

/// <summary>
/// What a runner scene binds to its snake: the hit counter floats above the head (it lives in
/// its own hierarchy, which death hides), the tail piece follows the body's last point, the
/// body's first point stays pinned to the rope's object while the others rest on the road (held
/// above its surface by the road path, which is far cheaper than collision queries per point),
/// and the steering smoothing follows the size.
/// </summary>
public sealed class SnakeSceneLinks : Behaviour
{
    public VZ_SnakeController snake = null!;
    /// <summary>Root of the counter's own hierarchy.</summary>
    public Transform counter = null!;
    /// <summary>Height of the counter above the head, per unit of head scale.</summary>
    public float counterHeight = 1.6f;
    /// <summary>Lowest height of a body point's centre above the road, per unit of body radius.</summary>
    public float restHeight = 1f;

    public override void OnStart() => snake.OnHPUpdate.AddListener(snake.UpdateSensitivity);

    public override void OnLateUpdate()
    {
        var rope = snake.rope;
        if (rope.IsAlive())
        {
            var road = snake.roadPath;
            var points = rope.splinePointConstraints;
            float lift = rope.radius * restHeight;
            for (int i = 0; i < points.Count; i++)
            {
                var c = points[i];
                if (!c.IsAlive()) continue;
                if (i == 0) { c.freezePosition = true; continue; }
                var t = c.Transform;
                var p = t.Position;
                float d = road.ClosestDistanceNear(p, snake.distanceTravelled - i * rope.distanceBetweenPoints);
                float floor = road.PointAtDistance(d).Y + lift;
                if (p.Y >= floor) continue;
                t.Position = new Vector3(p.X, floor, p.Z);
                if (c.velocity.Y < 0f) c.velocity.Y = 0f;
            }
            snake.UpdateTail();
        }
        if (counter.IsAlive() && snake.headPoint.IsAlive())
        {
            float scale = snake.headMesh.IsAlive() ? snake.headMesh.Transform.LocalScale.Y : 1f;
            counter.Position = snake.headPoint.Transform.Position + new Vector3(0f, counterHeight * scale + 0.4f, 0f);
        }
    }
}
