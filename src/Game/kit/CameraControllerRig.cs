using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Camera rig: after all per-frame work it smooth-damps toward the centre of its active targets
/// plus its offsets (x across, y up, z back along −z), then zooms the camera's vertical field of
/// view so the targets fit. Switched off (Enabled = false) it does nothing. The snake writes
/// <see cref="playerStartCamOffsetY"/> and <see cref="playerStartCamOffsetZ"/>.
/// </summary>
public sealed class CameraControllerRig : KitBehaviour
{
    private const string CameraReference = "camera (on it or below it)";

    public float dampTime = 0.2f;
    public float screenEdgeBuffer = 4f;
    public float minZoomSize = 6.5f;
    public List<SceneObject> targets = new();
    private Camera? m_Camera;
    private float zoomSpeed;
    private Vector3 moveVelocity;
    private Vector3 desiredPosition;
#pragma warning disable CS0414 // stored with the scene; no step reads them
    private float camWidth;
    private float camZoomLevel = 1f;
    public float playerStartCamOffsetX;
    public float playerStartCamOffsetY;
    public float playerStartCamOffsetZ;
    private float playerExplodeCamOffsetY = 0f;
    private float playerExplodeCamOffsetZ = 0f;
    private float camZoomExplodeDuration = 5f;
    private float camZoomTimer = 0f;
    private bool isCamExplodeZooming = false;
#pragma warning restore CS0414
    private Vector3 moveToPosition;
    public bool moveX = true;

    /// <summary>The zoomed camera.</summary>
    public Camera? Camera => m_Camera;
    public Vector3 DesiredPosition => desiredPosition;

    public override void OnCreate()
    {
        m_Camera = GetComponentInChildren<Camera>(includeInactive: true);
        camWidth = World.Screen.Width;
    }

    public override void OnLateUpdate()
    {
        Move();
        Zoom();
    }

    private void Move()
    {
        FindDesiredPosition();
        moveToPosition = desiredPosition;
        var current = Transform.Position;
        if (!moveX) moveToPosition.X = current.X;
        Transform.Position = MathX.SmoothDamp(current, moveToPosition, ref moveVelocity, dampTime, World.Time.DeltaTime);
    }

    private void Zoom()
    {
        if (!Has(m_Camera, CameraReference)) return;
        float required = FindRequiredSize();
        m_Camera.FieldOfView = MathX.SmoothDamp(m_Camera.FieldOfView, required + 60f, ref zoomSpeed, dampTime, World.Time.DeltaTime);
    }

    private void FindDesiredPosition()
    {
        var centre = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.IsAlive() || !t.ActiveSelf) continue;
            centre += t.Transform.Position;
            n++;
        }
        if (n > 0) centre /= n;
        desiredPosition = centre + new Vector3(playerStartCamOffsetX, playerStartCamOffsetY, -playerStartCamOffsetZ);
    }

    /// <summary>Half-height the view needs to hold every active target around the desired position, with the margin.</summary>
    public float FindRequiredSize()
    {
        var toLocal = Transform.WorldToLocal;
        var d = Vector3.Transform(desiredPosition, toLocal);
        float aspect = m_Camera.IsAlive() ? m_Camera!.Aspect : 1f;
        float size = 0f;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.IsAlive() || !t.ActiveSelf) continue;
            var l = Vector3.Transform(t.Transform.Position, toLocal);
            size = MathF.Max(size, MathF.Abs(l.Y - d.Y));
            size = MathF.Max(size, MathF.Abs(l.X - d.X) / aspect);
        }
        return MathF.Max(size + screenEdgeBuffer, minZoomSize);
    }

    /// <summary>
    /// Puts the rig where it would settle at once: at the targets' centre plus the offsets, then
    /// the height and back offsets once more, with the zoom snapped to the required size. The
    /// camera's aspect stays as the window gives it.
    /// </summary>
    public void SetStartPositionAndSize()
    {
        FindDesiredPosition();
        Transform.Position = desiredPosition;
        float required = FindRequiredSize();
        if (Has(m_Camera, CameraReference)) m_Camera.FieldOfView = required + 60f;
        zoomSpeed = 0f;
        moveVelocity = Vector3.Zero;
        Transform.Position += new Vector3(0f, playerStartCamOffsetY, -playerStartCamOffsetZ);
    }
}
