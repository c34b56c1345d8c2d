using System.Numerics;

namespace Engine;

/// <summary>
/// A ball-and-socket joint with twist and swing limits between the rigid body on its object and
/// <see cref="ConnectedBody"/> (or a fixed point in the world when there is none). The anchor is a
/// point of this object; with <see cref="AutoConfigureConnectedAnchor"/> the connected anchor and
/// the rest pose are taken from the two bodies' placement when the connection is made, so the
/// joint holds them as they were. Twist turns about <see cref="Axis"/> (set it along the part, as
/// for a limb or a rope link); swing 1 about <see cref="SwingAxis"/> and swing 2 about the axis
/// normal to both (all in this object's frame, limits in degrees from the rest pose, the whole
/// turn from rest never past 170°). Jointed bodies do not collide unless
/// <see cref="EnableCollision"/> is set. Destroying the component removes the joint; a joint whose
/// connected body is destroyed is removed too.
/// </summary>
public sealed class CharacterJoint : Component
{
    private RigidBody? connectedBody;
    internal Quaternion restRotation = Quaternion.Identity;
    internal int slot = -1;
    internal RigidBody? body;
    internal bool dropped;

    /// <summary>Point of this object the joint holds, in its local space.</summary>
    public Vector3 Anchor;
    /// <summary>The matching point in the connected body's local space (a world point without one).</summary>
    public Vector3 ConnectedAnchor;
    public bool AutoConfigureConnectedAnchor = true;
    public Vector3 Axis = Vector3.UnitX;
    public Vector3 SwingAxis = Vector3.UnitY;
    public float LowTwistLimit = -20f;
    public float HighTwistLimit = 70f;
    public float Swing1Limit = 40f;
    public float Swing2Limit = 40f;
    public bool EnableCollision;

    /// <summary>The body this joint connects to; null holds this body to a point in the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            dropped = false;
            if (created && AutoConfigureConnectedAnchor) Configure();
        }
    }

    /// <summary>Takes the connected anchor and the rest pose from where the two bodies are now.</summary>
    public void Configure()
    {
        var t = Transform;
        var anchorWorld = t.TransformPoint(Anchor);
        if (connectedBody.IsAlive())
        {
            var ct = connectedBody!.Transform;
            ConnectedAnchor = ct.InverseTransformPoint(anchorWorld);
            restRotation = Quaternion.Normalize(Quaternion.Conjugate(ct.Rotation) * t.Rotation);
        }
        else
        {
            ConnectedAnchor = anchorWorld;
            restRotation = t.Rotation;
        }
    }

    private protected override void EngineCreate()
    {
        if (AutoConfigureConnectedAnchor) Configure();
        World.Physics.Register(this);
    }

    private protected override void EngineDestroy() => World.Physics.Unregister(this);

    private protected override void ResetEngineState()
    {
        slot = -1;
        body = null;
        dropped = false;
    }
}
