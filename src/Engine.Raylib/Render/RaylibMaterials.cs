using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>raylib materials whose maps are ours to edit and free (the shader and textures are not).</summary>
internal static unsafe class RaylibMaterials
{
    public static Raylib_cs.Material Create(Shader shader, Raylib_cs.Color color)
    {
        var m = LoadMaterialDefault();
        m.Shader = shader;
        m.Maps[0].Color = color;
        return m;
    }

    public static void SetColor(ref Raylib_cs.Material m, Raylib_cs.Color color) => m.Maps[0].Color = color;

    public static void SetTexture(ref Raylib_cs.Material m, Raylib_cs.Texture2D texture) => m.Maps[0].Texture = texture;

    public static void Free(Raylib_cs.Material m) => MemFree(m.Maps);
}
