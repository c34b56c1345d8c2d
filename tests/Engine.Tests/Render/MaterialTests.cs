/*
 * Checks materials and textures as plain data, without drawing anything. Material and texture
 * edits are followed through a Version counter, which the tests read before and after a change.
 * Two tests cover ownership: a renderer starts on a shared material and gets a private one when
 * its Material property is read, and a copied template must not end up editing the template's own.
 */
using System.Numerics;
using Xunit;

namespace Engine.Tests.Render;

public class MaterialTests
{
    [Fact]
    public void Parameters_are_named_values_and_the_version_moves_only_on_change()
    {
        var m = new Material("Body", "SnakeBody");
        Assert.Equal(Color.White, m.Color);
        Assert.False(m.HasProperty("_Tiling"));
        // A missing vector reads as zero instead of throwing, so HasVector or HasProperty is
        // needed to tell it from a stored zero.
        Assert.Equal(Vector4.Zero, m.GetVector("_Tiling"));

        int v = m.Version;
        m.SetVector("_Tiling", new Vector4(1, 3, 0, 0));
        m.SetFloat("_Bulge_Power", 0.5f);
        m.SetColor("_Tint", Color.Red);
        // One bump for each of the three new values.
        Assert.Equal(v + 3, m.Version);
        Assert.True(m.HasVector("_Tiling") && m.HasFloat("_Bulge_Power") && m.HasColor("_Tint"));
        Assert.False(m.HasFloat("_Tiling"));
        Assert.Equal(new Vector4(1, 3, 0, 0), m.GetVector("_Tiling"));

        v = m.Version;
        m.SetFloat("_Bulge_Power", 0.5f);
        m.SetColor("_Tint", Color.Red);
        // A scale of one is already the default, so this too counts as no change.
        m.MainTextureScale = Vector2.One;
        Assert.Equal(v, m.Version);

        var tex = Texture2D.Solid(Color.Green);
        m.MainTexture = tex;
        // MainTexture is another way to reach the "_BaseMap" parameter, not a separate value.
        Assert.Same(tex, m.GetTexture("_BaseMap"));
        m.MainTextureScale = new Vector2(1, 4);
        // One bump for the texture and one for the scale.
        Assert.Equal(v + 2, m.Version);
    }

    [Fact]
    public void Transparent_flag_and_render_queue_agree()
    {
        var m = new Material();
        Assert.False(m.Transparent);
        m.Transparent = true;
        Assert.True(m.RenderQueue >= Material.TransparentQueue);
        // The flag follows the queue: 2500 lies below TransparentQueue, so the material becomes
        // opaque again.
        m.RenderQueue = 2500;
        Assert.False(m.Transparent);
    }

    [Fact]
    public void Each_renderer_gets_its_own_material_on_first_access()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var shared = new Material("Bulb") { Color = Color.Gray };
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // The first read makes the private copy and puts it in the renderer's slot, which is why
        // SharedMaterial returns it afterwards and b still sees the grey one.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.Color = Color.Yellow;
        Assert.Equal(Color.Gray, shared.Color);
        Assert.Equal(Color.Gray, b.SharedMaterial!.Color);
    }

    [Fact]
    public void A_copy_of_a_template_edits_its_own_material_not_the_template_one()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var template = SceneObject.CreateTemplate("Lamp");
        var r = template.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Unlit");
        // Reading Material here gives the template a private material before it is copied. The
        // copy must not take that one for its own.
        var templateOwn = r.Material;

        var copy = template.Instantiate().GetComponent<MeshRenderer>()!;
        copy.Material.Color = Color.Red;
        Assert.Equal(Color.White, templateOwn.Color);
        Assert.NotSame(templateOwn, copy.Material);
    }

    [Fact]
    public void Texture_pixels_round_trip_and_apply_bumps_the_version()
    {
        var t = new Texture2D(4, 2);
        t.SetPixel(3, 1, new Color(1, 0.5f, 0, 1));
        t.SetPixel(9, 9, Color.White); // ignored
        // Pixels holds four bytes a pixel, row by row: (3, 1) in a texture 4 wide is pixel 7, so
        // red is byte 28 and green byte 29. Green 0.5 becomes 127.5, stored as 128, which is why
        // it reads back as 128 / 255.
        Assert.Equal(255, t.Pixels[(1 * 4 + 3) * 4]);
        Assert.Equal(128, t.Pixels[(1 * 4 + 3) * 4 + 1]);
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), t.GetPixel(3, 1));
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), t.GetPixel(10, 10)); // outside reads the nearest edge pixel, (3, 1)
        int v = t.Version;
        t.Apply();
        Assert.Equal(v + 1, t.Version);
    }
}
