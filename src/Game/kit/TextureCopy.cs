using System;
using Engine;

namespace Game.Kit;

/// <summary>
/// A brush: every frame copies the source pixel under this object onto the destination pixel
/// under it, local x and y −1..1 of each object spanning its whole texture. On the first frame both
/// objects' "_BaseMap" textures are copied into editable textures of the same size; the
/// destination's copy then becomes its material's "_BaseMap". Positions beyond −1..1 read and
/// write the texture's edge pixel instead of a pixel outside it.
/// </summary>
public sealed class TextureCopy : KitBehaviour
{
    public Renderer? sourceObject, destinationObject;
    private Texture2D? sourceEditableTexture, destinationEditableTexture;

    public override void OnStart()
    {
        sourceEditableTexture = Editable(sourceObject);
        destinationEditableTexture = Editable(destinationObject);
    }

    public override void OnUpdate()
    {
        if (!Has(sourceObject, "source renderer (sourceObject)") || !Has(destinationObject, "destination renderer (destinationObject)")) return;
        if (sourceEditableTexture is null || destinationEditableTexture is null)
        {
            Log.Error("No texture found on one or both of the objects.");
            return;
        }
        var src = sourceEditableTexture;
        var dst = destinationEditableTexture;
        var p = sourceObject.Transform.InverseTransformPoint(Transform.Position);
        var q = destinationObject.Transform.InverseTransformPoint(Transform.Position);
        var colour = src.GetPixel(Pixel(p.X, src.Width), Pixel(p.Y, src.Height));
        dst.SetPixel(Pixel(q.X, dst.Width), Pixel(q.Y, dst.Height), colour);
        dst.Apply();
        destinationObject.Material.SetTexture(Material.BaseMap, dst);
    }

    /// <summary>The pixel column or row under local coordinate <paramref name="local"/>, kept on the texture.</summary>
    internal static int Pixel(float local, int size)
    {
        float f = MathF.Floor((local + 1f) * 0.5f * size);
        return f <= 0f || float.IsNaN(f) ? 0 : f >= size - 1 ? size - 1 : (int)f;
    }

    private static Texture2D? Editable(Renderer? r)
    {
        if (!r.IsAlive() || r!.Material.MainTexture is not { } texture) return null;
        var copy = new Texture2D(texture.Width, texture.Height, texture.Name + " (Editable)") { Filter = texture.Filter, Wrap = texture.Wrap };
        copy.CopyFrom(texture);
        copy.Apply();
        return copy;
    }
}
