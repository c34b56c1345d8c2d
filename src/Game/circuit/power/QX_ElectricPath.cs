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
    // Pulses done with their lap wait here to be reused, so a running board makes no new objects.
    private readonly Stack<SceneObject> idlePulses = new();

    /// <summary>One pulse this path moves along its loop: how far it is, and which life of the pulse.</summary>
    private struct Mover
    {
        public QX_ElectricShot shot;
        public int life;
        public float distance;
        public long movedFrame;
    }

    // Every pulse on this loop is moved here once a frame (no routine per pulse, so spawning allocates nothing).
    private readonly List<Mover> movers = new();

    /// <summary>The path is active (a battery feeds it).</summary>
    public bool HasStarted => hasStarted;
    /// <summary>Level of the battery that feeds the path.</summary>
    public int PowerLevel => powerLevel;
    /// <summary>Rate at which the spawn timer runs (2 from the first click boost on).</summary>
    public float CurrentMultiplier => currentMultiplier;
    /// <summary>A click boost is running.</summary>
    public bool IsBoosting => speedBoost is { IsRunning: true };

    public override void OnStart()
    {
        // A path its socket started before this first frame keeps the pulses it already made.
        if (!hasStarted) objects = new List<SceneObject>();
        speedBackup = speed;
    }

    public override void OnUpdate()
    {
        var input = World.Input;
        // A press taken by a screen widget (a shop button) is not a click on the board.
        if (hasStarted && input.PointerDown && !input.PointerConsumed) TestFloorClick(input.PointerPosition);
        if (type == ElectricPathType.Junction && sourcePath.IsAlive() && speed != sourcePath!.speed) speed = sourcePath.speed;
        MoveObjects();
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
        speed = speedBackup = CircuitTuning.WireSpeedAt(value);
        numberOfObjects = CircuitTuning.WirePulsesAt(value);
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
        StopRoutine(_ObjectSpawner);
        _ObjectSpawner = null;
        for (int i = 0; i < objects.Count; i++) Release(objects[i]);
        objects.Clear();
        for (int i = 0; i < junctionObjects.Count; i++) Release(junctionObjects[i]);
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
                while (t + CircuitTuning.TimeTolerance < spawnInterval)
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
        var shot = TakePulse();
        var obj = shot.Owner;
        objects.Add(obj);
        var slot = GetComponentInParent<QX_Slot>();
        if (slot is not null) shot.emittedSlot = slot;
        shot.electricPath = this;
        shot.UpdateSpeed(speed);
        shot.travelTime = GetTotalDistance() / speed / (numberOfObjects + junctionObjects.Count);
        shot.SetShotColor(powerLevel);
        MoveObject(shot, 0f);
        if (slot is not null && slot.slottedPart.IsAlive()) slot.slottedPart!.BatteryBob();
        if (!World.Settings.HasKey(TutorialKeys.Boost)) QX_TutorialController.Instance.onBoostTutStarted.Invoke(true);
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
        var shot = TakePulse();
        var copy = shot.Owner;
        sourcePath.junctionObjects.Add(copy);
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
        MoveObject(shot, 0f);
        if (junctionAnim.IsAlive()) junctionAnim!.Play(JunctionBobState);
    }

    /// <summary>A pulse at the first waypoint with no rotation: a waiting one reused, else a new copy of the template.</summary>
    private QX_ElectricShot TakePulse()
    {
        var at = waypoints[0].Position;
        while (idlePulses.Count > 0)
        {
            var o = idlePulses.Pop();
            if (!o.IsAlive()) continue;
            o.Transform.SetPositionAndRotation(at, Quaternion.Identity);
            var reused = o.GetComponent<QX_ElectricShot>()!;
            reused.Begin(this);
            o.SetActive(true);
            return reused;
        }
        var shot = objectTemplate!.Instantiate(at, Quaternion.Identity).GetComponent<QX_ElectricShot>()!;
        shot.Begin(this);
        return shot;
    }

    /// <summary>Takes back a pulse this path made, hidden until it is needed again.</summary>
    public void Recycle(SceneObject pulse)
    {
        pulse.SetActive(false);
        idlePulses.Push(pulse);
    }

    private static void Release(SceneObject pulse)
    {
        if (!pulse.IsAlive()) return;
        var shot = pulse.GetComponent<QX_ElectricShot>();
        if (shot is not null) shot.Release();
        else pulse.Destroy();
    }

    /// <summary>
    /// Starts moving a pulse around this path's loop at the pulse's own speed, from
    /// <paramref name="initialDistance"/>; it takes its first step at once and one a frame after,
    /// until it is gone.
    /// </summary>
    private void MoveObject(QX_ElectricShot shot, float initialDistance)
    {
        var m = new Mover { shot = shot, life = shot.Generation, distance = initialDistance, movedFrame = -1 };
        Step(ref m, GetTotalDistance());
        movers.Add(m);
    }

    private void MoveObjects()
    {
        if (movers.Count == 0) return;
        // The loop's length from the waypoints' places this frame.
        float total = GetTotalDistance();
        int w = 0;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            if (!Step(ref m, total)) continue;
            movers[w++] = m;
        }
        movers.RemoveRange(w, movers.Count - w);
    }

    /// <summary>One frame's step of one pulse; false once the pulse is gone (its lap done or its path stopped).</summary>
    private bool Step(ref Mover m, float total)
    {
        var shot = m.shot;
        if (!shot.IsLive || shot.Generation != m.life) return false;
        long frame = World.Time.FrameCount;
        if (m.movedFrame == frame) return true;
        m.movedFrame = frame;
        m.distance += shot.speed * World.Time.DeltaTime;
        // A loop without length has nowhere to go (and would never wrap).
        if (total > 0f)
            while (m.distance > total) m.distance -= total;
        var t = shot.Transform;
        var p = GetPositionAtDistance(m.distance);
        var d = p - t.Position;
        if (d.LengthSquared() >= 1e-10f) t.Rotation = MathX.LookRotation(d, Vector3.UnitY);
        t.Position = p;
        return true;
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
        if (!World.Settings.HasKey(TutorialKeys.Boost)) QX_TutorialController.Instance.onBoostTutEnded.Invoke(false);
    }

    private IEnumerator<Wait> _Boost()
    {
        float t = 0f;
        currentMultiplier = 2f;
        speed *= 2f;
        UpdateObjectSpeed();
        while (t + CircuitTuning.TimeTolerance < BoostDuration)
        {
            t += World.Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        speed = speedBackup;
        UpdateObjectSpeed();
    }

    public void ToggleJunctionSpawn() => canSpawnAtJunction = !canSpawnAtJunction;
}
