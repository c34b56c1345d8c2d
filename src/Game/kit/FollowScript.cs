using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Follows another object on the chosen world axes, each with its offset, smoothed with
/// <see cref="dampening"/> as the smoothing time, after all per-frame updates. Axes left off
/// keep the object's own motion. Without a set target it follows the first child of the
/// object tagged <see cref="objTag"/>.
/// </summary>
public sealed class FollowScript : KitBehaviour
{
    public bool XAxis;
    public bool YAxis;
    public bool ZAxis;
    public SceneObject? FollowingObject;
    public string objTag = "Iron";
    public float XOffset;
    public float YOffset;
    public float ZOffset;
    public float XClamp;
    public float dampening;
    private Vector3 velocity;

    public override void OnStart()
    {
        if (FollowingObject is not null) return;
        var tagged = World.FindWithTag(objTag);
        if (tagged is not null && tagged.Transform.ChildCount > 0) FollowingObject = tagged.Transform.GetChild(0).Object;
    }

    public override void OnLateUpdate()
    {
        if (!Has(FollowingObject, "target (FollowingObject, or a child of the object tagged objTag)")) return;
        var target = FollowingObject.Transform.Position;
        var p = Transform.Position;
        float dt = World.Time.DeltaTime;
        // Each axis is a full smoothing step of the whole position; all share one velocity.
        if (XAxis) p = MathX.SmoothDamp(p, new Vector3(target.X + XOffset, p.Y, p.Z), ref velocity, dampening, dt);
        if (YAxis) p = MathX.SmoothDamp(p, new Vector3(p.X, target.Y + YOffset, p.Z), ref velocity, dampening, dt);
        if (ZAxis) p = MathX.SmoothDamp(p, new Vector3(p.X, p.Y, target.Z + ZOffset), ref velocity, dampening, dt);
        if (XAxis || YAxis || ZAxis) Transform.Position = p;
    }
}
