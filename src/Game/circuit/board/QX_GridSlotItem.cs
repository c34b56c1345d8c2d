namespace Game.Circuit;

/// <summary>The grid's record of one part and the index of the cell it lies in.</summary>
public sealed class QX_GridSlotItem
{
    public QX_Part part;
    public int gridIndex;

    public QX_GridSlotItem(QX_Part part, int gridIndex)
    {
        this.part = part;
        this.gridIndex = gridIndex;
    }
}
