using System.Collections.Generic;
using Engine;

namespace Game.Circuit;

/// <summary>
/// The six-cell storage grid: creates parts from the three templates in the first free cell and
/// keeps one record per part lying in the grid, from which the occupancy table is rebuilt.
/// </summary>
public sealed class QX_GridController : Behaviour
{
    /// <summary>The running world's QX_GridController.</summary>
    public static QX_GridController Instance => World.Current.Controllers.Get<QX_GridController>();

    public SceneObject batteryObject = null!;
    public SceneObject lampObject = null!;
    public SceneObject transformerObject = null!;
    public Transform[] gridSlots = [];
    public List<QX_GridSlotItem> addedParts = new();
    public const int maxSlots = 6;
    public int usedSlots;
    public bool[] slotOccupied = new bool[maxSlots];

    public override void OnCreate() => World.Controllers.Register(this);

    public override void OnStart()
    {
        // Every start of the board offers a battery; a saved board replaces it when loaded.
        AddPart(QX_Part.QX_PartType.Battery, 1, false);
    }

    public override void OnUpdate()
    {
        if (!World.DevKeys) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Z)) AddPart(QX_Part.QX_PartType.Battery, 1, false);
        if (input.GetKeyDown(Key.X)) AddPart(QX_Part.QX_PartType.Lamp, 1, false);
    }

    /// <summary>A new part of <paramref name="type"/> at <paramref name="customLevel"/> in the first free cell, or null when the grid is full.</summary>
    public SceneObject? AddPart(QX_Part.QX_PartType type, int customLevel, bool overrideColliderTimer)
    {
        if (usedSlots > maxSlots - 1) return null;
        int cell = 0;
        for (int i = 0; i < maxSlots; i++)
        {
            if (slotOccupied[i]) continue;
            cell = i;
            break;
        }
        var template = type switch
        {
            QX_Part.QX_PartType.Transformer => transformerObject,
            QX_Part.QX_PartType.Lamp => lampObject,
            _ => batteryObject,
        };
        var obj = template.Instantiate(gridSlots[cell]);
        var part = obj.GetComponent<QX_Part>()!;
        if (customLevel > 1) part.SetCustomUpgradeLevel(customLevel);
        part.attachedGridSlot = gridSlots[cell].Object.GetComponent<QX_GridSlot>();
        addedParts.Add(new QX_GridSlotItem(part, cell));
        usedSlots++;
        ResetOccupancy();
        return obj;
    }

    /// <summary>Records that <paramref name="part"/> now lies in the cell <paramref name="newSlot"/>.</summary>
    public void DockPart(QX_Part part, Transform newSlot)
    {
        int index = FindGridSlot(newSlot);
        var item = FindItem(part);
        if (item is not null) item.gridIndex = index;
        else
        {
            addedParts.Add(new QX_GridSlotItem(part, index));
            usedSlots++;
        }
        part.attachedGridSlot = newSlot.Object.GetComponent<QX_GridSlot>();
        ResetOccupancy();
    }

    public void RemoveSlot(QX_Part part)
    {
        var item = FindItem(part);
        if (item is null) return;
        addedParts.Remove(item);
        usedSlots--;
        ResetOccupancy();
    }

    /// <summary>The merged part takes its partner's cell; the partner is forgotten and destroyed.</summary>
    public void OnMergeParts(QX_Part selectedPart, QX_Part DroppedOnToPart)
    {
        var item = FindItem(selectedPart);
        var partnerItem = FindItem(DroppedOnToPart);
        if (item is null)
        {
            item = new QX_GridSlotItem(selectedPart, 0);
            addedParts.Add(item);
            usedSlots++;
        }
        var cell = DroppedOnToPart.attachedGridSlot!;
        item.gridIndex = partnerItem?.gridIndex ?? FindGridSlot(cell.Transform);
        cell.slottedPart = selectedPart;
        selectedPart.attachedGridSlot = cell;
        selectedPart.Transform.SetParent(cell.Transform, true);
        // As in every other docking: a part from a socket keeps its size in a scaled grid.
        selectedPart.Transform.LocalScale = System.Numerics.Vector3.One;
        if (partnerItem is not null)
        {
            addedParts.Remove(partnerItem);
            usedSlots--;
        }
        DroppedOnToPart.Leave();
        ResetOccupancy();
    }

    public QX_GridSlotItem? FindItem(QX_Part part)
    {
        foreach (var item in addedParts)
            if (item.part == part) return item;
        return null;
    }

    /// <summary>Index of a cell transform, or 0 when it is not a cell.</summary>
    public int FindGridSlot(Transform slot)
    {
        for (int i = 0; i < gridSlots.Length; i++)
            if (gridSlots[i] == slot) return i;
        return 0;
    }

    public void ResetOccupancy()
    {
        for (int i = 0; i < slotOccupied.Length; i++) slotOccupied[i] = false;
        foreach (var item in addedParts)
            if (item.gridIndex >= 0 && item.gridIndex < slotOccupied.Length) slotOccupied[item.gridIndex] = true;
    }
}
