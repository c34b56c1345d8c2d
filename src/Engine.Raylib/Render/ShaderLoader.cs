using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Compiles a shader pair, falling back to the GLSL 100 form when 330 does not compile.</summary>
internal static class ShaderLoader
{
    public static Shader Load(string name, (string vs, string fs) glsl330, (string vs, string fs) glsl100)
    {
        var s = LoadShaderFromMemory(glsl330.vs, glsl330.fs);
        if (IsUsable(s)) return s;
        s = LoadShaderFromMemory(glsl100.vs, glsl100.fs);
        if (IsUsable(s)) return s;
        throw new System.InvalidOperationException($"The {name} shader did not compile on this GPU.");
    }

    /// <summary>Compiles one pair, or gives null (the caller then goes without the feature).</summary>
    public static Shader? TryLoad((string vs, string fs) glsl)
    {
        var s = LoadShaderFromMemory(glsl.vs, glsl.fs);
        return IsUsable(s) ? s : null;
    }

    // raylib hands back its default shader when compiling fails.
    private static bool IsUsable(Shader s) => s.Id != 0 && s.Id != Rlgl.GetShaderIdDefault();
}
