using System.Numerics;
using Engine;
using Game.Rope;

namespace Game.Snake;

/// <summary>
/// What a runner scene binds to its snake: the hit counter floats above the head (it lives in
/// its own hierarchy, which death hides), the tail piece follows the body's last point, the
/// steering smoothing follows the size, and the body trails the head like a dragged chain:
/// each point keeps the rope's spacing from the one before it and lies on the road (the road
/// path gives the height, far cheaper than collision queries per point). The rope's points are
/// frozen, so its own point physics, which drifts when the chain rests on a road, stays out.
/// </summary>
public sealed class SnakeSceneLinks : Behaviour
{
    public VZ_SnakeController snake = null!;
    /// <summary>Root of the counter's own hierarchy.</summary>
    public Transform counter = null!;
    /// <summary>Height of the counter above the head, per unit of head scale.</summary>
    public float counterHeight = 1.6f;
    /// <summary>Height of a body point's centre above the road, per unit of body radius.</summary>
    public float restHeight = 1f;

    public override void OnStart() => snake.OnHPUpdate.AddListener(this, snake.UpdateSensitivity);

    private void Trail(RopeParent rope, RoadPath road)
    {
        var points = rope.splinePoints;
        if (points.Count == 0 || !points[0].IsAlive()) return;
        float spacing = rope.distanceBetweenPoints, lift = rope.radius * restHeight;
        var prev = points[0].Position;
        float hint = snake.distanceTravelled;
        for (int i = 1; i < points.Count; i++)
        {
            var t = points[i];
            if (!t.IsAlive()) continue;
            var p = t.Position;
            var dir = MathX.Normalize(p - prev);
            if (dir == Vector3.Zero) dir = -Vector3.UnitZ;
            p = prev + dir * spacing;
            hint -= spacing;
            float d = road.ClosestDistanceNear(p, hint);
            hint = d;
            p.Y = road.PointAtDistance(d).Y + lift;
            t.Position = p;
            prev = p;
        }
    }

    public override void OnLateUpdate()
    {
        var rope = snake.rope;
        if (rope.IsAlive())
        {
            Trail(rope, snake.roadPath);
            snake.UpdateTail();
        }
        if (counter.IsAlive() && snake.headPoint.IsAlive())
        {
            float scale = snake.headMesh.IsAlive() ? snake.headMesh.Transform.LocalScale.Y : 1f;
            counter.Position = snake.headPoint.Transform.Position + new Vector3(0f, counterHeight * scale + 0.4f, 0f);
        }
    }
}
