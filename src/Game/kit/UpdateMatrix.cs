using System.Numerics;
using Engine;

namespace Game.Kit;

/// <summary>
/// Every frame hands this object's own material the inverse of the source renderer's
/// local-to-world matrix as "_SourceObjectMatrixRow0".."3" (row i as its four columns), so a
/// "SourceSpace" shader can lay a pattern in the source object's local space.
/// </summary>
public sealed class UpdateMatrix : KitBehaviour
{
    public static readonly string[] RowNames =
        ["_SourceObjectMatrixRow0", "_SourceObjectMatrixRow1", "_SourceObjectMatrixRow2", "_SourceObjectMatrixRow3"];

    public Renderer? sourceObject;
    private Material? material;

    public override void OnStart()
    {
        var r = GetComponent<Renderer>();
        if (Has(r, "renderer")) material = r.Material;
    }

    public override void OnUpdate()
    {
        // Without a renderer of its own the warning came at the start.
        if (material is null || !Has(sourceObject, "source renderer (sourceObject)")) return;
        if (!Matrix4x4.Invert(sourceObject.Transform.LocalToWorld, out var m)) return;
        var mat = material;
        mat.SetVector(RowNames[0], new Vector4(m.M11, m.M12, m.M13, m.M14));
        mat.SetVector(RowNames[1], new Vector4(m.M21, m.M22, m.M23, m.M24));
        mat.SetVector(RowNames[2], new Vector4(m.M31, m.M32, m.M33, m.M34));
        mat.SetVector(RowNames[3], new Vector4(m.M41, m.M42, m.M43, m.M44));
    }
}
