namespace Engine.Raylib;

/// <summary>A mesh on the GPU and the versions of the engine mesh it was built from.</summary>
internal sealed class GpuMesh
{
    public Raylib_cs.Mesh Mesh;
    public int Version;
    public int LayoutVersion;
    /// <summary>Drawn as a plain triangle list (raylib indices are 16-bit, so big meshes are expanded).</summary>
    public bool Expanded;
    public long LastUsedFrame;
}
