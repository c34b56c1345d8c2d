using System;

namespace Engine.Raylib;

/// <summary>Everything the window keeps on the GPU across worlds: mesh and texture caches,
/// shaders, the font and the particle dot. Made once the GL context exists.</summary>
internal sealed class GpuResources : IDisposable
{
    public readonly MeshCache Meshes = new();
    public readonly TextureCache Textures = new();
    public readonly MeshProgram Lit = new(MeshShader.Lit);
    public readonly MeshProgram Snake = new(MeshShader.SnakeBody);
    public readonly MeshProgram SourceSpace = new(MeshShader.SourceSpace);
    /// <summary>Lit copies of one mesh in one draw; null where instancing is unavailable.</summary>
    public readonly MeshProgram? LitInstanced = MeshProgram.Instanced();
    public readonly UiPainter Ui = new();
    public readonly TextDrawer Text = new(FontAtlas.LoadEmbedded());
    /// <summary>A soft round dot (white, alpha falling off to the rim) for particles.</summary>
    public readonly Texture2D Dot = MakeDot(64);
    public Raylib_cs.Material Material;

    public GpuResources() => Material = RaylibMaterials.Create(Lit.Shader, Raylib_cs.Color.White);

    public void Sweep(long frame)
    {
        Meshes.Sweep(frame);
        Textures.Sweep(frame);
    }

    private static Texture2D MakeDot(int size)
    {
        var t = new Texture2D(size, size, "Particle");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathX.Clamp01((1f - r) * 3f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    public void Dispose()
    {
        Meshes.Dispose();
        Textures.Dispose();
        Lit.Unload();
        Snake.Unload();
        SourceSpace.Unload();
        LitInstanced?.Unload();
        Ui.Dispose();
        Text.Dispose();
        RaylibMaterials.Free(Material);
    }
}
