/*
 * Dragging runs from press to release, with isDragged as the gate. OnPointerDown stores the
 * object's depth and its offset from the pointer's world point, and Follow needs both. While the
 * drag lasts, OnUpdate moves the transform, or OnFixedStep moves the body when rb is set; both go
 * through Follow and then ClampPositions. OnUpdate also gathers the hold time and latest pointer
 * position in either mode, and OnPointerUp judges the flick from them.
 */
using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>
/// Drags an object with the pointer in a plane at the object's depth from the camera, keeping
/// the grabbed point under the pointer. Moves the transform every frame, or the rigid body in
/// physics steps when one is given. A short, fast drag counts as a flick.
/// </summary>
public sealed class GrabObjectToMove : Behaviour
{
    public bool xAxis = true;
    public bool yAxis;
    public bool zAxis = true;
    public float sensitivity = 1f;
    public bool isDragged;
    public Transform? target;
    public RigidBody? rb;
    public Vector3 mOffset;
    public float mZCoord;
    public bool clampXPos;
    public bool clampYPos;
    public bool clampZPos;
    public float clampXMin;
    public float clampYMin;
    public float clampZMin;
    public float clampXMax;
    public float clampYMax;
    public float clampZMax;
    public bool scaleColliderOnDrag;
    public Vector3 initialColliderScale;
    public BoxCollider? col;
    public Vector3 onDragColliderScale;
    public float flickHoldThreshold = 0.2f;
    public float flickdistanceThreshold = 150f;
    public GrabFlickEvent? onFlick = new();
    public Vector3 mouseStartPos;
    public Vector3 mouseCurPos;
    public Vector3 objectStartPos;
    public float touchDuration;

    // A press can arrive before the first frame of a part made this frame.
    private Transform Target => target ??= Transform;

    /// <summary>
    /// Leaves out sensitivity and depth, so the flick distance is measured in plain screen units.
    /// </summary>
    private Vector3 PointerScreen
    {
        get
        {
            var p = World.Input.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public override void OnStart()
    {
        target ??= Transform;
        if (scaleColliderOnDrag)
        {
            col = GetComponent<BoxCollider>();
            if (col is not null) initialColliderScale = col.Size;
        }
    }

    public Vector3 GetMouseAsWorldPoint()
    {
        var p = World.Input.PointerPosition;
        return Camera.Main!.ScreenToWorldPoint(new Vector3(p.X * sensitivity, p.Y * sensitivity, mZCoord));
    }

    public override void OnPointerDown()
    {
        var t = Target;
        mZCoord = Camera.Main!.WorldToScreenPoint(t.Position).Z;
        // Needs mZCoord from the line above, so that both points share one depth. With the object
        // at x 3 and the pointer at x 2.5 the offset is 0.5; a pointer moved to 4 then puts the
        // object at 4.5, without a jump at the grab.
        mOffset = t.Position - GetMouseAsWorldPoint();
        mouseStartPos = PointerScreen;
        objectStartPos = t.Position;
        isDragged = true;
        if (scaleColliderOnDrag && col is not null) col.Size = onDragColliderScale;
        if (rb is not null) rb.IsKinematic = false;
    }

    public override void OnUpdate()
    {
        if (!isDragged) return;
        if (rb is null)
        {
            Target.Position = Follow(Target.Position);
            ClampPositions();
        }
        // Counted here for body drags too, since the flick test needs it in both modes.
        touchDuration += World.Time.DeltaTime;
        mouseCurPos = PointerScreen;
    }

    public override void OnFixedStep()
    {
        if (!isDragged || rb is null) return;
        rb.Position = Follow(rb.Position);
        ClampPositions();
    }

    /// <summary>The followed axes take the pointer's world point plus the grab offset.</summary>
    private Vector3 Follow(Vector3 p)
    {
        // An axis that is switched off keeps the value passed in.
        var m = GetMouseAsWorldPoint();
        if (xAxis) p.X = m.X + mOffset.X;
        if (yAxis) p.Y = m.Y + mOffset.Y;
        if (zAxis) p.Z = m.Z + mOffset.Z;
        return p;
    }

    public void ClampPositions()
    {
        var t = Target;
        var p = t.Position;
        if (clampXPos) p.X = MathX.Clamp(p.X, clampXMin, clampXMax);
        if (clampYPos) p.Y = MathX.Clamp(p.Y, clampYMin, clampYMax);
        if (clampZPos) p.Z = MathX.Clamp(p.Z, clampZMin, clampZMax);
        if (clampXPos || clampYPos || clampZPos) t.Position = p;
    }

    public override void OnPointerUp()
    {
        isDragged = false;
        // Must run before the resets below. With the default thresholds, a 0.1 s drag from (100,
        // 200) to (220, 360) covers 200 and is a flick; held for 0.3 s it is not.
        if (touchDuration <= flickHoldThreshold && Vector3.Distance(mouseStartPos, mouseCurPos) >= flickdistanceThreshold)
            onFlick?.Invoke(objectStartPos);
        // The press does not clear this, so without the reset hold times would add up across
        // drags.
        touchDuration = 0f;
        mouseStartPos = Vector3.Zero;
        mouseCurPos = Vector3.Zero;
        if (scaleColliderOnDrag && col is not null) col.Size = initialColliderScale;
        if (rb is not null) rb.IsKinematic = true;
    }
}
