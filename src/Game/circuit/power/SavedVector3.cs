using System;
using System.Numerics;

namespace Game.Circuit;

/// <summary>A vector as the save file writes it: an object with "x", "y" and "z".</summary>
[Serializable]
public struct SavedVector3
{
    public float x;
    public float y;
    public float z;

    public SavedVector3(Vector3 v)
    {
        x = v.X;
        y = v.Y;
        z = v.Z;
    }
}
