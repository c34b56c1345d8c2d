using System;
using System.Numerics;

namespace Game.Circuit;

/// <summary>A rotation as the save file writes it: an object with "x", "y", "z" and "w".</summary>
[Serializable]
public struct SavedQuaternion
{
    public float x;
    public float y;
    public float z;
    public float w;

    public SavedQuaternion(Quaternion q)
    {
        x = q.X;
        y = q.Y;
        z = q.Z;
        w = q.W;
    }
}
