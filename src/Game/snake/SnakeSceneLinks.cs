using System.Numerics;
using Engine;

namespace Game.Snake;

/// <summary>
/// What a runner scene binds to its snake: the hit counter floats above the head (it lives in
/// its own hierarchy, which death hides), the tail piece follows the body's last point, the
/// body's first point stays pinned to the rope's object while the others rest on the road's
/// floor, and the steering smoothing follows the size.
/// </summary>
public sealed class SnakeSceneLinks : Behaviour
{
    public VZ_SnakeController snake = null!;
    /// <summary>Root of the counter's own hierarchy.</summary>
    public Transform counter = null!;
    /// <summary>Height of the counter above the head, per unit of head scale.</summary>
    public float counterHeight = 1.6f;
    /// <summary>Layers the body's points rest on.</summary>
    public int groundMask;

    public override void OnStart() => snake.OnHPUpdate.AddListener(snake.UpdateSensitivity);

    public override void OnLateUpdate()
    {
        var rope = snake.rope;
        if (rope.IsAlive())
        {
            var points = rope.splinePointConstraints;
            for (int i = 0; i < points.Count; i++)
            {
                var c = points[i];
                if (!c.IsAlive()) continue;
                if (i == 0) c.freezePosition = true;
                if (c.collisionLayerMask == 0) c.collisionLayerMask = groundMask;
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
