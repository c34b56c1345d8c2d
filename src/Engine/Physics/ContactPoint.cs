using System.Numerics;

namespace Engine;

/// <summary>One point where two solid shapes touch; the normal points from the second shape to the first.</summary>
internal struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
}
