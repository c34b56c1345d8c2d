using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>
/// A handle of a rope segment. Once moved away from where it was first seen it reports itself
/// through <see cref="onDragEnd"/> every frame while its rope is rigid.
/// </summary>
public sealed class DraggableSphere : Behaviour
{
    /// <summary>Reports the handle that moved.</summary>
    public delegate void OnDragEnd(Transform position);

    // Below this squared distance the handle counts as not moved.
    private const float MovedSquared = 9.99999944e-11f;

    public RopeParent? ropeParent;
    public float radius = 0.05f;
    public Color color = Color.White;
    public Transform? parent;
    private Vector3 lastPosition;
    public OnDragEnd? onDragEnd;

    public override void OnStart() => lastPosition = Transform.Position;

    public override void OnUpdate()
    {
        // Either test alone stops it; the rope's switch is the cheaper one (outside rigid mode the
        // rope moves every handle each frame, so reading the position would cost a matrix rebuild).
        if (ropeParent is null || !ropeParent.rigid) return;
        if (Vector3.DistanceSquared(Transform.Position, lastPosition) < MovedSquared) return;
        onDragEnd?.Invoke(Transform);
    }
}
