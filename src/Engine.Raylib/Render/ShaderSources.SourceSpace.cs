namespace Engine.Raylib;

/// <summary>The mesh shaders the backend knows; each material's <see cref="Material.Shader"/> picks one.</summary>
internal enum MeshShader { Lit, SnakeBody, SourceSpace }

internal static partial class ShaderSources
{
    // "SourceSpace": the pattern lies in another object's local space, handed over as the four
    // "_SourceObjectMatrixRow" vectors (the rows of its world-to-local matrix). Inside that
    // object's −1..1 box the main texture is laid across its local x and z, under a grid of
    // lines every half unit; outside it the surface keeps a plain light grey in its colour.
    // The pattern is one macro line, since GLSL 100 has no line continuation.
    private static readonly string SourceSpaceDefines = "#define SOURCE_SPACE\n#define SOURCE_PATTERN " + string.Join(" ",
        "vec3 l = fragLocal;",
        "float inside = step(max(abs(l.x), max(abs(l.y), abs(l.z))), 1.0);",
        "vec4 pattern = TEX(texture0, (l.xz * 0.5 + 0.5) * texST.xy + texST.zw);",
        "vec2 g = abs(fract(l.xz * 2.0) - 0.5);",
        "float lines = 1.0 - smoothstep(0.02, 0.06, 0.5 - max(g.x, g.y));",
        "vec3 inner = mix(pattern.rgb, vec3(0.08, 0.09, 0.14), lines * 0.7);",
        "vec4 base = vec4(mix(vec3(0.85), inner, inside), 1.0) * colDiffuse;") + "\n";
}
