namespace Engine;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public bool CastShadows = true;

    /// <summary>The mesh to draw (from the object's filter), or null.</summary>
    public Mesh? Mesh => Owner.GetComponent<MeshFilter>()?.Mesh;
}
