using System;
using System.Collections.Generic;

namespace Game.Circuit;

/// <summary>The circuit save file's root: every part on the board, the money and the unlocked zones.</summary>
[Serializable]
public sealed class QX_SceneData
{
    public List<QX_PartData> partData = new();
    public int income;
    public int unlockedZones;
}
