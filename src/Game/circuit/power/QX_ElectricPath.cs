using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>
/// A wire of the board: a closed loop of waypoints along which pulses travel. An emitter path
/// belongs to a battery socket and keeps a number of pulses circling while a battery feeds it,
/// with speed and count set by the battery's level. A junction path copies each passing pulse
/// of its allowed source paths once around its branch loop. A click on the floor boosts every
/// running path for half a second.
/// </summary>
public sealed class QX_ElectricPath : Behaviour
{
    public enum ElectricPathType { Emitter = 0, Junction = 1 }

    public const string JunctionBobState = "QX_Junction_Bob";
    public const float BoostDuration = 0.5f;

    public ElectricPathType type = ElectricPathType.Emitter;
    public List<Transform> waypoints = new();
    public float speed = 1f;
    public SceneObject? objectTemplate;
    public int numberOfObjects = 5;
    public List<SceneObject> objects = new();
    public List<SceneObject> junctionObjects = new();
    private Routine? _ObjectSpawner;
    private Routine? _MoveObjects;
    private bool hasStarted;
    private float speedBackup;
    private Routine? speedBoost;
    private float currentMultiplier = 1f;
    public float globalSpawnInterval = 2f;
    public float travelTimePerShot;
    private int powerLevel = 1;
    // Junction Options
    private QX_ElectricPath? sourcePath;
    public List<QX_ElectricPath> allowedPaths = new();
    private bool canSpawnAtJunction;
    public Animator? junctionAnim;

    /// <summary>The path is active (a battery feeds it).</summary>
    public bool HasStarted => hasStarted;
    /// <summary>Level of the battery that feeds the path.</summary>
    public int PowerLevel => powerLevel;
    /// <summary>Rate at which the spawn timer runs (2 from the first click boost on).</summary>
    public float CurrentMultiplier => currentMultiplier;
    /// <summary>A click boost is running.</summary>
    public bool IsBoosting => speedBoost is { IsRunning: true };
    public bool CanSpawnAtJunction => canSpawnAtJunction;

    public override void OnStart()
    {
        objects = new List<SceneObject>();
        speedBackup = speed;
    }

    public override void OnUpdate()
    {
        var input = World.Input;
        // A press taken by a screen widget (a shop button) is not a click on the board.
        if (hasStarted && input.PointerDown && !input.PointerConsumed) TestFloorClick(input.PointerPosition);
        if (type == ElectricPathType.Junction && sourcePath.IsAlive() && speed != sourcePath!.speed) speed = sourcePath.speed;
    }

    private void TestFloorClick(Vector2 pointer)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        if (World.Physics.Raycast(cam.ScreenPointToRay(pointer), out var hit) && hit.Transform.Object.CompareTag("Floor"))
            BoostOnClick();
    }

    // ---- power ------------------------------------------------------------------------------

    /// <summary>Restarts the path at the power level of the battery feeding it.</summary>
    public void UpdateElectricity(int value)
    {
        powerLevel = value;
        float t = MathX.Clamp01((value - 1) / 9f);
        speed = speedBackup = 2f + 6f * t;
        numberOfObjects = (int)(2f + 4f * t);
        ActivateElectricity();
        UpdateObjectSpeed();
    }

    public void ToggleElectricity(bool isActive)
    {
        if (isActive) ActivateElectricity();
        else DeactivateElectricity();
    }

    /// <summary>(Re)starts spawning; a running path is stopped first, so its pulses start afresh.</summary>
    public void ActivateElectricity()
    {
        if (hasStarted) DeactivateElectricity();
        hasStarted = true;
        _ObjectSpawner = StartRoutine(SpawnObjects());
    }

    /// <summary>Stops the path and destroys its pulses and the copies junctions made of them.</summary>
    public void DeactivateElectricity()
    {
        if (!hasStarted) return;
        hasStarted = false;
        speed = speedBackup;
        currentMultiplier = 1f;
        StopRoutine(_MoveObjects);
        StopRoutine(_ObjectSpawner);
        _ObjectSpawner = null;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive()) objects[i].Destroy();
        objects.Clear();
        for (int i = 0; i < junctionObjects.Count; i++)
            if (junctionObjects[i].IsAlive()) junctionObjects[i].Destroy();
        junctionObjects.Clear();
    }

    // ---- pulses -----------------------------------------------------------------------------

    /// <summary>Keeps <see cref="numberOfObjects"/> pulses on the loop, one spawn interval apart.</summary>
    private IEnumerator<Wait> SpawnObjects()
    {
        float spawnInterval = GetTotalDistance() / (speed * numberOfObjects);
        globalSpawnInterval = spawnInterval;
        float t = 0f;
        while (true)
        {
            if (objects.Count < numberOfObjects)
            {
                SpawnSingleObject();
                t = 0f;
                while (t + QX_CircuitManager.TimeTolerance < spawnInterval)
                {
                    t += World.Time.DeltaTime * currentMultiplier;
                    yield return Wait.NextFrame;
                }
            }
            else yield return Wait.NextFrame;
        }
    }

    /// <summary>A new pulse at the first waypoint, inside the battery's socket.</summary>
    public void SpawnSingleObject()
    {
        if (objectTemplate is null || waypoints.Count == 0) return;
        var obj = objectTemplate.Instantiate(waypoints[0].Position, Quaternion.Identity);
        objects.Add(obj);
        var shot = obj.GetComponent<QX_ElectricShot>()!;
        var slot = GetComponentInParent<QX_Slot>();
        if (slot is not null) shot.emittedSlot = slot;
        shot.electricPath = this;
        shot.UpdateSpeed(speed);
        shot.travelTime = GetTotalDistance() / speed / (numberOfObjects + junctionObjects.Count);
        shot.SetShotColor(powerLevel);
        _MoveObjects = StartRoutine(MoveObject(obj, 0f));
        if (slot is not null && slot.slottedPart.IsAlive()) slot.slottedPart!.BatteryBob();
        if (!World.Settings.HasKey("TutBoost")) QX_TutorialController.Instance.onBoostTutStarted.Invoke(true);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (type != ElectricPathType.Junction || !other.CompareTag("Shot")) return;
        var shot = other.GetComponent<QX_ElectricShot>();
        if (shot is null) return;
        if (shot.instantiatedPath == this) shot.Remove(shot.emittedSlot);
        else if (shot.electricPath is not null) SpawnJunctionObject(shot.electricPath, shot);
    }

    /// <summary>Sends a copy of a pulse of an allowed source path once around this branch; the copy belongs to the source.</summary>
    public void SpawnJunctionObject(QX_ElectricPath path, QX_ElectricShot sourceShot)
    {
        if (!allowedPaths.Contains(path) || objectTemplate is null || waypoints.Count == 0) return;
        sourcePath = path;
        var copy = objectTemplate.Instantiate(waypoints[0].Position, Quaternion.Identity);
        sourcePath.junctionObjects.Add(copy);
        var shot = copy.GetComponent<QX_ElectricShot>()!;
        var slot = sourcePath.GetComponentInParent<QX_Slot>();
        if (slot is not null) shot.emittedSlot = slot;
        shot.electricPath = sourcePath;
        shot.instantiatedPath = this;
        if (speed != sourcePath.speed) speed = sourcePath.speed;
        shot.UpdateSpeed(speed);
        shot.travelTime = GetTotalDistance() / speed / (numberOfObjects + junctionObjects.Count);
        powerLevel = sourcePath.powerLevel;
        shot.SetShotColor(powerLevel);
        if (sourceShot.isBoosted) shot.BoostSpeed(sourceShot.ampVal);
        _MoveObjects = StartRoutine(MoveObject(copy, 0f));
        if (junctionAnim.IsAlive()) junctionAnim!.Play(JunctionBobState);
    }

    /// <summary>Moves one pulse around this path's loop at the pulse's own speed until it is gone.</summary>
    private IEnumerator<Wait> MoveObject(SceneObject obj, float initialDistance)
    {
        float distance = initialDistance;
        var shot = obj.GetComponent<QX_ElectricShot>()!;
        var t = obj.Transform;
        while (obj.IsAlive())
        {
            distance += shot.speed * World.Time.DeltaTime;
            float total = GetTotalDistance();
            // A loop without length has nowhere to go (and would never wrap).
            if (total > 0f)
                while (distance > total) distance -= total;
            var p = GetPositionAtDistance(distance);
            var d = p - t.Position;
            if (d.LengthSquared() >= 1e-10f) t.Rotation = MathX.LookRotation(d, Vector3.UnitY);
            t.Position = p;
            yield return Wait.NextFrame;
        }
    }

    // ---- geometry ---------------------------------------------------------------------------

    /// <summary>Length of the closed loop, the closing segment included.</summary>
    public float GetTotalDistance()
    {
        float total = 0f;
        int n = waypoints.Count;
        for (int i = 0; i < n; i++)
            total += Vector3.Distance(waypoints[i].Position, waypoints[(i + 1) % n].Position);
        return total;
    }

    /// <summary>The point at <paramref name="distance"/> along the loop from the first waypoint.</summary>
    public Vector3 GetPositionAtDistance(float distance)
    {
        int n = waypoints.Count;
        if (n == 0) return Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var a = waypoints[i].Position;
            var b = waypoints[(i + 1) % n].Position;
            float seg = Vector3.Distance(a, b);
            if (distance <= seg) return Vector3.Lerp(a, b, seg > 0f ? MathX.Clamp01(distance / seg) : 0f);
            distance -= seg;
        }
        return waypoints[0].Position;
    }

    /// <summary>Hands the path's speed to every pulse and copy it feeds.</summary>
    public void UpdateObjectSpeed()
    {
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].IsAlive()) objects[i].GetComponent<QX_ElectricShot>()?.UpdateSpeed(speed);
        for (int i = 0; i < junctionObjects.Count; i++)
            if (junctionObjects[i].IsAlive()) junctionObjects[i].GetComponent<QX_ElectricShot>()?.UpdateSpeed(speed);
        travelTimePerShot = GetTotalDistance() / speed / numberOfObjects;
    }

    // ---- click boost ------------------------------------------------------------------------

    /// <summary>Doubles the speed for half a second; a click during a boost starts it afresh.</summary>
    public void BoostOnClick()
    {
        StopRoutine(speedBoost);
        currentMultiplier = 1f;
        speed = speedBackup;
        speedBoost = StartRoutine(_Boost());
        QX_CircuitManager.Instance.OnBoosted.Invoke();
        if (!World.Settings.HasKey("TutBoost")) QX_TutorialController.Instance.onBoostTutEnded.Invoke(false);
    }

    private IEnumerator<Wait> _Boost()
    {
        float t = 0f;
        currentMultiplier = 2f;
        speed *= 2f;
        UpdateObjectSpeed();
        while (t + QX_CircuitManager.TimeTolerance < BoostDuration)
        {
            t += World.Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        speed = speedBackup;
        UpdateObjectSpeed();
    }

    public void ToggleJunctionSpawn() => canSpawnAtJunction = !canSpawnAtJunction;
}
