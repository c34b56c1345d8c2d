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

/// <summary>What the opaque order compares, with the item's place in the gathered list.</summary>
internal struct DrawKey
{
    public int Queue;
    public int BatchKey;
    /// <summary>The material's identity hash, so items of one material instance stay together.</summary>
    public int Material;
    public float Depth;
    public int Item;
}
