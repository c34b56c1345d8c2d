using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>
/// Frames the board for the number of unlocked zones: moves and tilts the main camera and moves
/// and scales the storage grid over one second, holds the framing one more, then raises the
/// circuit manager's <see cref="QX_CircuitManager.OnScreenUpdated"/>. It sits beside the manager,
/// which adds it when the scene did not, and records the start framing when it is created
/// (the grid controller must exist by then).
/// </summary>
public sealed class CircuitFraming : Behaviour
{
    public const float CameraMoveSeconds = 1f;
    public const float CameraRoutineSeconds = 2f;

    /// <summary>Framings by unlocked zones: camera position and angles, grid position and uniform scale.</summary>
    public static readonly (Vector3 Camera, Vector3 Euler, Vector3 Grid, float Scale) TwoZone =
        (new Vector3(-1f, 28.5f, -6.75f), new Vector3(80f, 0f, 0f), new Vector3(-1f, -1.25f, -9.5f), 1.2f);
    public static readonly (Vector3 Camera, Vector3 Euler, Vector3 Grid, float Scale) ThreeZone =
        (new Vector3(-5f, 39.5f, -8.7f), new Vector3(80f, 0f, 0f), new Vector3(-5f, -2.1f, -11.7f), 1.85f);

    // Camera Options
    private Vector3 camInitPosition;
    private Vector3 camInitEuler;
    private Camera? cam;
    // Grid Options
    private SceneObject? gridObject;
    private Vector3 gridInitPosition;
    private Vector3 gridInitScale;
    private Routine? lerpCamera;

    /// <summary>The most recently started camera move, while it runs.</summary>
    public bool IsFraming => lerpCamera is { IsRunning: true };

    public override void OnCreate()
    {
        cam = Camera.Main;
        if (cam is not null)
        {
            camInitPosition = cam.Transform.Position;
            camInitEuler = cam.Transform.EulerAngles;
        }
        gridObject = QX_GridController.Instance.Owner;
        gridInitPosition = gridObject.Transform.Position;
        gridInitScale = gridObject.Transform.LocalScale;
    }

    /// <summary>Starts the move to the framing of <paramref name="zonesUnlocked"/>; one zone keeps the view.</summary>
    public void Frame(int zonesUnlocked)
    {
        if (zonesUnlocked <= 1) return;
        if (zonesUnlocked == 2)
        {
            var f = TwoZone;
            lerpCamera = StartRoutine(_LerpCamera(f.Camera, f.Euler, f.Grid, new Vector3(f.Scale)));
        }
        else if (zonesUnlocked == 3)
        {
            var f = ThreeZone;
            lerpCamera = StartRoutine(_LerpCamera(f.Camera, f.Euler, f.Grid, new Vector3(f.Scale)));
        }
        else lerpCamera = StartRoutine(_LerpCamera(camInitPosition, camInitEuler, gridInitPosition, gridInitScale));
    }

    /// <summary>Blends camera and grid to the new framing over one second, holds it one more, then reports.</summary>
    private IEnumerator<Wait> _LerpCamera(Vector3 camEndPos, Vector3 camEndEuler, Vector3 gridEndPos, Vector3 gridEndScale)
    {
        var camT = cam.IsAlive() ? cam!.Transform : null;
        var gridT = gridObject.IsAlive() ? gridObject!.Transform : null;
        var camStartPos = camT?.Position ?? camEndPos;
        var camStartEuler = camT?.EulerAngles ?? camEndEuler;
        var gridStartPos = gridT?.Position ?? gridEndPos;
        var gridStartScale = gridT?.LocalScale ?? gridEndScale;
        float t = 0f;
        while (t + CircuitTuning.TimeTolerance < CameraRoutineSeconds)
        {
            t += World.Time.DeltaTime;
            float f = MathX.Clamp01(t / CameraMoveSeconds);
            if (camT is not null && camT.IsAlive())
            {
                camT.Position = MathX.Lerp(camStartPos, camEndPos, f);
                camT.EulerAngles = MathX.Lerp(camStartEuler, camEndEuler, f);
            }
            if (gridT is not null && gridT.IsAlive())
            {
                gridT.Position = MathX.Lerp(gridStartPos, gridEndPos, f);
                gridT.LocalScale = MathX.Lerp(gridStartScale, gridEndScale, f);
            }
            yield return Wait.NextFrame;
        }
        var manager = GetComponent<QX_CircuitManager>();
        if (manager is not null) manager.OnScreenUpdated.Invoke();
    }
}
