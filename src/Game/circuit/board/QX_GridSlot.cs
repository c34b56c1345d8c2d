using Engine;

namespace Game.Circuit;

/// <summary>
/// A storage cell: takes a part released inside its volume while the cell is empty. A part
/// destroyed in the cell (discarded, cleared) leaves no exit report, so a cell whose part is
/// gone counts as empty.
/// </summary>
public sealed class QX_GridSlot : Behaviour
{
    public bool isUsed;
    public QX_Part? partInRange;
    public QX_Part? slottedPart;
    public bool canSlot;
    public bool slotted;

    private bool HoldsPart => slotted && slottedPart.IsAlive();

    public override void OnTriggerEnter(Collider other)
    {
        var part = other.GetComponent<QX_Part>();
        if (part is null || part == slottedPart) return;
        canSlot = true;
        partInRange = part;
    }

    public override void OnTriggerExit(Collider other)
    {
        var part = other.GetComponent<QX_Part>();
        if (part is null) return;
        if (!HoldsPart) canSlot = false;
        if (part == slottedPart)
        {
            slottedPart = null;
            UpdateSlot();
        }
        partInRange = null;
    }

    public override void OnUpdate()
    {
        // A part in range, too, may have been destroyed without leaving the volume.
        if (!canSlot || !partInRange.IsAlive() || HoldsPart) return;
        if (partInRange!.movement.IsAlive() && partInRange.movement!.isDragged) return;
        slotted = true;
        slottedPart = partInRange;
        UpdateSlot();
    }

    public void UpdateSlot()
    {
        if (slottedPart is null)
        {
            isUsed = false;
            slotted = false;
        }
        else
        {
            isUsed = true;
            slottedPart.DockToSlot(Transform, false);
            partInRange = null;
        }
        canSlot = false;
    }

    public void ReplaceAttachedItem(QX_Part newPart)
    {
        slottedPart = newPart;
        UpdateSlot();
    }
}
