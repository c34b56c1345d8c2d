using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Game.Circuit;

/// <summary>
/// One electric pulse on a wire loop. It knows the path that feeds it and the battery socket
/// that emitted it, carries its speed and transformer boost, shows its power level by colour
/// and size, and lives for one lap unless a lamp consumes it or its path stops.
/// </summary>
public sealed class QX_ElectricShot : Behaviour
{
    private static readonly Color BoostedColor = new(0f, 0f, 0f, 1f);

    public SceneObject mesh = null!;
    public QX_Slot? emittedSlot;
    public QX_ElectricPath? electricPath;
    public QX_ElectricPath? instantiatedPath;
    public BoxCollider? col;
    public bool hasLooped;
    public float speed;
    public float ampVal = 1f;
    public float travelTime;
    public bool isBoosted;
    private float speedBeforeBoost;
    private int arrowLevel = 1;
    public Color[] shotColors = [];
    // Pulses are reused: the path whose template made this one takes it back when it is done.
    private QX_ElectricPath? home;
    private int generation;

    /// <summary>Counts reuses, so whatever moved an earlier life of this pulse lets go of it.</summary>
    public int Generation => generation;
    /// <summary>The pulse is out on a wire (not waiting to be reused, not destroyed).</summary>
    public bool IsLive => Alive && Owner.ActiveSelf;

    /// <summary>Fresh state for a new life on <paramref name="maker"/>'s wire.</summary>
    internal void Begin(QX_ElectricPath maker)
    {
        home = maker;
        generation++;
        emittedSlot = null;
        electricPath = null;
        instantiatedPath = null;
        hasLooped = false;
        speed = 0f;
        ampVal = 1f;
        travelTime = 0f;
        isBoosted = false;
        speedBeforeBoost = 0f;
        arrowLevel = 1;
        if (mesh.IsAlive() && !mesh.ActiveSelf) mesh.SetActive(true);
    }

    /// <summary>Takes the pulse off the board: back to its maker for reuse, or destroyed when there is none.</summary>
    public void Release()
    {
        if (!IsLive) return;
        generation++;
        if (home.IsAlive()) home!.Recycle(Owner);
        else Owner.Destroy();
    }

    private SpriteRenderer? Sprite => mesh.IsAlive() ? mesh.GetComponentInChildren<SpriteRenderer>(includeInactive: true) : null;

    /// <summary>Hidden inside any socket except its own battery's before it has been marked there.</summary>
    public void ToggleMesh(bool isActive, QX_Slot? slot)
    {
        if (slot is not null && slot == emittedSlot && !hasLooped) return;
        if (mesh.IsAlive()) mesh.SetActive(isActive);
    }

    /// <summary>In its own socket the first call only marks the pulse; otherwise it is taken off its path and destroyed.</summary>
    public void Remove(QX_Slot? _slot)
    {
        var log = World.Log;
        if (_slot == emittedSlot)
        {
            log.Info("Same Slot");
            if (!hasLooped)
            {
                log.Info("Just looped");
                hasLooped = true;
                return;
            }
        }
        else log.Info("Different Slot");
        if (!electricPath.IsAlive()) return;
        if (electricPath!.objects.Remove(Owner))
        {
            log.Info("Shot returned and destroyed");
            Release();
        }
        else if (electricPath.junctionObjects.Remove(Owner))
        {
            log.Info("Shot returned and destroyed at junction");
            Release();
        }
    }

    public void UpdateSpeed(float _speed) => speed = _speed;

    public void BoostSpeed(float _ampVal)
    {
        if (ampVal != _ampVal)
        {
            speedBeforeBoost = speed;
            speed *= _ampVal;
            ampVal = _ampVal;
        }
        isBoosted = true;
        var sprite = Sprite;
        if (sprite is not null) sprite.Color = BoostedColor;
    }

    public void RemoveBoost()
    {
        speed = speedBeforeBoost;
        ampVal = 1f;
        var sprite = Sprite;
        if (sprite is not null) sprite.Color = shotColors[arrowLevel - 1];
        isBoosted = false;
    }

    public void SetShotColor(int level)
    {
        arrowLevel = level;
        var sprite = Sprite;
        if (sprite is not null) sprite.Color = isBoosted ? BoostedColor : shotColors[level - 1];
        float s = CircuitTuning.PulseScale.At(level);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Shot") || other.Owner == Owner) return;
        if (electricPath.IsAlive() && electricPath!.type == QX_ElectricPath.ElectricPathType.Junction) Remove(emittedSlot);
        World.Log.Info("Same type object removed");
    }

    public IEnumerator<Wait> _EnableCollider()
    {
        yield return Wait.Seconds(1f);
        if (col.IsAlive()) col!.Enabled = true;
    }
}
