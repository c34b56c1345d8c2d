using System;
using Engine;

namespace Game.Circuit;

/// <summary>
/// One part of a saved board. Only the level, the type and the socket are read back; the pose
/// and the references are written for inspection and mean nothing in a later run.
/// </summary>
[Serializable]
public sealed class QX_PartData
{
    public SavedVector3 position;
    public SavedQuaternion rotation;
    public SavedVector3 scale;
    public Transform? parent;
    public QX_Part? partComponent;
    public int partLevel;
    public int partTypeIndex;
    public bool slotted;
    public int slotIndex;
}
