using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Drags its object (or its rigid body) in the camera's view plane at the depth it had when
/// the pointer went down, smoothing each followed axis toward the pointer plus the grab
/// offset. An axis is clamped only when its minimum or maximum is not 0. Changing
/// <see cref="sensitivity"/> mid-drag re-anchors the grab so the object does not jump; the
/// press frame never moves it, and the release stops the rigid body.
/// </summary>
public sealed class DragMouseToMove : KitBehaviour
{
    public bool xAxis = true;
    public bool yAxis;
    public bool zAxis = true;
    public float sensitivity = 1f;
    public float hasMinDragThreshold;
    public float minDragThreshold;
    public float xClampMin;
    public float yClampMin;
    public float zClampMin;
    public float xClampMax;
    public float yClampMax;
    public float zClampMax;
    public bool isDragged;
    public Vector3 initialPos;
    public float initialSensitivity;
    private float curSensitivity;
    public bool canLookAt;
    public bool canMove = true;
    private RigidBody? rb;
    private Vector3 mOffset;
    private float mZCoord;
    public Vector3 velo;
    public float smoothTime = 0.05f;

    public override void OnStart()
    {
        rb = GetComponent<RigidBody>();
        initialPos = Transform.Position;
        initialSensitivity = sensitivity;
        curSensitivity = sensitivity;
    }

    public override void OnUpdate()
    {
        var input = World.Input;
        if (sensitivity != curSensitivity) ResetPosition();
        else if (input.PointerDown)
        {
            Anchor();
            isDragged = true;
        }
        else if (input.PointerHeld && canMove) Follow();
        else if (input.PointerUp)
        {
            isDragged = false;
            if (rb is not null) rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Takes the grab afresh from where the object and the pointer are now.</summary>
    public void ResetPosition()
    {
        Anchor();
        curSensitivity = sensitivity;
    }

    private void Anchor()
    {
        var cam = Camera.Main;
        if (!Has(cam, "main camera")) return;
        var position = Transform.Position;
        mZCoord = cam.WorldToScreenPoint(position).Z;
        mOffset = position - PointerWorldPoint(cam);
    }

    private Vector3 PointerWorldPoint(Camera cam)
    {
        var p = World.Input.PointerPosition;
        return cam.ScreenToWorldPoint(new Vector3(p.X * sensitivity, p.Y * sensitivity, mZCoord));
    }

    private void Follow()
    {
        var cam = Camera.Main;
        if (!Has(cam, "main camera")) return;
        var target = PointerWorldPoint(cam) + mOffset;
        float dt = World.Time.DeltaTime;
        var p = rb is not null ? rb.Position : Transform.Position;
        // Each axis is a full smoothing step of the whole position; all share one velocity.
        if (xAxis) p = MathX.SmoothDamp(p, new Vector3(target.X, p.Y, p.Z), ref velo, smoothTime, dt);
        if (yAxis) p = MathX.SmoothDamp(p, new Vector3(p.X, target.Y, p.Z), ref velo, smoothTime, dt);
        if (zAxis) p = MathX.SmoothDamp(p, new Vector3(p.X, p.Y, target.Z), ref velo, smoothTime, dt);
        p.X = ClampAxis(p.X, xClampMin, xClampMax);
        p.Y = ClampAxis(p.Y, yClampMin, yClampMax);
        p.Z = ClampAxis(p.Z, zClampMin, zClampMax);
        if (rb is not null) rb.Position = p;
        else Transform.Position = p;
    }

    private static float ClampAxis(float v, float min, float max)
    {
        if (min == 0f && max == 0f) return v;
        return v < min ? min : v > max ? max : v;
    }
}
