using System;
using System.Collections.Generic;
using Engine;
using Game.Content;
using Game.Frame;
using static Game.Circuit.QX_Part;

namespace Game.Circuit;

/// <summary>
/// A circuit socket. It docks a part released inside its volume, takes on the part's role
/// (a battery or transformer emits, a lamp consumes), keeps its rate bookkeeping, reacts to the
/// pulses crossing it and hands its <see cref="canEmit"/> flag to the sockets downstream.
/// </summary>
public sealed class QX_Slot : Behaviour
{
    public enum QX_SlotStatus { Unused = 0, Emitting = 1, Consuming = 2 }

    // Input Options
    public QX_PartType slottedType = QX_PartType.Battery;
    public QX_SlotStatus slotStatus = QX_SlotStatus.Unused;
    public bool canSlot;
    public bool slotted;
    public QX_Part? partInRange;
    public QX_Part? slottedPart;
    // Input Options
    public float totalInputRate;
    public float slottedInputRate;
    public float receivedInputRate;
    // Emitting Options
    public int outputRate;
    public bool canEmit;
    public float incomeRate;
    // Consuming Options
    public int consumptionRate;
    // Transformer Options
    public float amplificationRate = 1f;
    // Connection Options
    public QX_Slot[] connectedSlots = [];
    public QX_ElectricPath? electricPath;
    // Junction Options
    public SceneObject[] connectedJunctions = [];
    // FX Options
    public ParticleEffect? onSlotFX;

    public override void OnStart()
    {
        QX_CircuitManager.Instance.OnSlotUpdated.AddListener(this, UpdateSlot);
        QX_CircuitManager.Instance.OnBoosted.AddListener(this, SparkSlotFX);
    }

    /// <summary>Docking check: a part docks in the frame it is let go inside the volume.</summary>
    public override void OnUpdate()
    {
        if (!canSlot || !partInRange.IsAlive()) return;
        if ((partInRange!.movement.IsAlive() && partInRange.movement!.isDragged) || slotted) return;
        slottedPart = partInRange;
        slotted = true;
        if (onSlotFX.IsAlive()) onSlotFX!.Play();
        Zem_HapticManager.Instance.PlayPreset(HapticPreset.LightImpact);
        UIController.Instance.audioManager?.PlayEffect(SoundLibrary.All.Dock, 0.8f);
        UpdateSlot();
    }

    /// <summary>Used by the save loader: the part is taken now and the socket updates a second later.</summary>
    public void SlotPart(QX_Part _part)
    {
        slotted = true;
        slottedPart = _part;
        Invoke(UpdateSlot, 1f);
    }

    /// <summary>Recomputes the socket's role and rates from the docked part.</summary>
    public void UpdateSlot()
    {
        var part = slottedPart;
        if (part is null)
        {
            // canSlot stays: an update from upstream must not forget a part held over the empty socket.
            slotStatus = QX_SlotStatus.Unused;
            slotted = false;
            ResetSlot();
            return;
        }
        slottedType = part.type;
        switch (part.type)
        {
            case QX_PartType.Transformer:
                slotStatus = QX_SlotStatus.Emitting;
                amplificationRate = CircuitTuning.TransformerAmplification.At(part.partLevel, part.maxLevel);
                outputRate = (int)(receivedInputRate * amplificationRate);
                break;
            case QX_PartType.Lamp:
                slotStatus = QX_SlotStatus.Consuming;
                consumptionRate = part.partValue;
                part.SetIllumination(canEmit);
                part.SetLampOrientation(true);
                break;
            case QX_PartType.Battery:
                slotStatus = QX_SlotStatus.Emitting;
                outputRate = part.partValue;
                if (electricPath.IsAlive()) electricPath!.UpdateElectricity(part.partLevel);
                UpdateSlottedInput(outputRate);
                if (!World.Settings.HasKey(TutorialKeys.Drag)) QX_TutorialController.Instance.onDragTutEnded.Invoke(false);
                break;
        }
        part.DockToSlot(Transform, true);
        part.isUsed = true;
        UpdateConnections();
        canSlot = false;
        IncomeRateCalculator.Instance.AddSlot(part);
    }

    /// <summary>Hands this socket's flag to every downstream socket, depth first.</summary>
    public void UpdateConnections()
    {
        for (int i = 0; i < connectedSlots.Length; i++) connectedSlots[i].UpdateReceivedInput(canEmit);
    }

    public void UpdateSlottedInput(int rate)
    {
        totalInputRate = receivedInputRate + rate;
        slottedInputRate = rate;
        UpdateConnections();
    }

    public void UpdateReceivedInput(bool _canEmit)
    {
        canEmit = _canEmit;
        UpdateConnections();
        UpdateSlot();
    }

    public void ResetSlot()
    {
        outputRate = 0;
        consumptionRate = 0;
        amplificationRate = 1f;
        UpdateConnections();
    }

    public void SparkSlotFX()
    {
        if (!slotted || slottedPart is not { type: QX_PartType.Battery } || !onSlotFX.IsAlive()) return;
        onSlotFX!.Stop(clear: true);
        onSlotFX.Play();
    }

    public void UpdateJunctions(bool isActive)
    {
        foreach (var j in connectedJunctions)
            if (j.IsAlive() && j.ActiveSelf != isActive) j.SetActive(isActive);
    }

    /// <summary>
    /// Takes <paramref name="part"/> out if it is the docked one. A battery's wire stops with it:
    /// a battery destroyed in its socket must not leave the loop earning; a merge restarts it at once.
    /// </summary>
    public void RemoveAttachedItem(QX_Part part)
    {
        if (part != slottedPart) return;
        if (slottedType == QX_PartType.Battery)
        {
            UpdateSlottedInput(0);
            if (electricPath.IsAlive()) electricPath!.ToggleElectricity(false);
        }
        part.isUsed = false;
        IncomeRateCalculator.Instance.RemoveSlot(part);
        slottedPart = null;
        UpdateSlot();
    }

    /// <summary>A merge onto the docked part: the merged part takes its place without the socket staying empty.</summary>
    public void ReplaceAttachedItem(QX_Part oldPart, QX_Part newPart)
    {
        RemoveAttachedItem(oldPart);
        slottedPart = newPart;
        slotted = true;
        IncomeRateCalculator.Instance.AddSlot(newPart);
        UpdateSlot();
    }

    public override void OnTriggerEnter(Collider other)
    {
        var part = other.GetComponent<QX_Part>();
        if (part is not null && part != slottedPart)
        {
            canSlot = true;
            partInRange = part;
        }
        if (!other.CompareTag("Shot")) return;
        var shot = other.GetComponent<QX_ElectricShot>();
        if (shot is null) return;
        shot.ToggleMesh(false, this);
        if (slottedPart is { type: QX_PartType.Lamp })
        {
            if (shot.isBoosted) shot.RemoveBoost();
            else
            {
                shot.Remove(this);
                World.Log.Info("Remove Shot");
            }
        }
        if (shot.emittedSlot == this && slotted && slottedPart is { type: QX_PartType.Battery }) shot.Remove(this);
        if (slottedPart is null) return;
        switch (slottedPart.type)
        {
            case QX_PartType.Transformer:
                shot.BoostSpeed(amplificationRate);
                slottedPart.isTransformerActive = true;
                break;
            case QX_PartType.Lamp:
                canEmit = true;
                incomeRate = MathF.Round(slottedPart.CalculateIncomeRate() / shot.travelTime, 1, MidpointRounding.ToEven);
                UpdateSlot();
                break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        var part = other.GetComponent<QX_Part>();
        if (part is not null)
        {
            if (!slotted) canSlot = false;
            if (part == slottedPart)
            {
                switch (slottedType)
                {
                    case QX_PartType.Transformer:
                        part.isTransformerActive = false;
                        break;
                    case QX_PartType.Lamp:
                        part.SetLampOrientation(false);
                        canEmit = false;
                        break;
                    case QX_PartType.Battery:
                        UpdateSlottedInput(0);
                        if (electricPath.IsAlive()) electricPath!.ToggleElectricity(false);
                        break;
                }
                part.isUsed = false;
                IncomeRateCalculator.Instance.RemoveSlot(part);
                slottedPart = null;
                UpdateSlot();
            }
            partInRange = null;
        }
        if (!other.CompareTag("Shot")) return;
        var shot = other.GetComponent<QX_ElectricShot>();
        if (shot is null) return;
        shot.ToggleMesh(true, null);
        if (slottedPart is { type: QX_PartType.Lamp })
        {
            canEmit = false;
            UpdateSlot();
        }
    }

    /// <summary>Leaves a copy of the pulse riding on it, made at the end of the frame.</summary>
    public IEnumerator<Wait> _HitTransformer(QX_ElectricShot shot)
    {
        yield return Wait.EndOfFrame;
        if (shot.IsAlive()) shot.Owner.Instantiate(shot.Transform);
    }
}
