using System.Numerics;

namespace Engine.Raylib;

/// <summary>One mesh draw of a frame, gathered before sorting.</summary>
internal struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    public Matrix4x4 Model;
    /// <summary>Distance along the camera's forward axis (for back-to-front order).</summary>
    public float Depth;
    public int Queue;
    /// <summary>Groups items that draw alike (same mesh, same look) next to each other.</summary>
    public int BatchKey;
}
