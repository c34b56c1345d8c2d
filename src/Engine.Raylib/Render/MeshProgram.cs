/*
 * Compiles one mesh shader, looks up its uniform locations once, and pairs each location with the
 * value last sent through it. Callers push state through SetLight, SetTime and SetMaterial, which
 * end in the Set overloads; these drop a value that is unchanged or has no location. One class
 * therefore serves shader variants with different uniforms. The remembered values belong to this
 * instance, so a uniform written to the shader by another route would leave them out of step.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>One compiled mesh shader and the locations of its own uniforms. Uniforms are only
/// sent when their value changes, since each send switches the GL program.</summary>
internal sealed unsafe class MeshProgram
{
    public readonly Shader Shader;
    private readonly int texST, tiling, panner, bulge, time, tint, lightDir, lightColor, ambient, unlit, twoSided;
    private readonly int[] sourceRows = new int[4];
    /// <summary>
    /// NaN equals nothing, itself included, so the first value sent to each uniform always counts
    /// as a change, even zero.
    /// </summary>
    private readonly Vector4[] lastSourceRows = [new(float.NaN), new(float.NaN), new(float.NaN), new(float.NaN)];
    private Vector4 lastTexST = new(float.NaN), lastTiling = new(float.NaN), lastTint = new(float.NaN);
    private float lastPanner = float.NaN, lastBulge = float.NaN, lastTime = float.NaN, lastUnlit = float.NaN, lastTwoSided = float.NaN;
    private Vector3 lastLightDir = new(float.NaN), lastLightColor = new(float.NaN), lastAmbient = new(float.NaN);

    /// <summary>
    /// Passes the GLSL 330 pair and then the 100 pair; ShaderLoader.Load throws when neither gives
    /// a usable shader.
    /// </summary>
    public MeshProgram(MeshShader kind)
        : this(ShaderLoader.Load(kind.ToString(), ShaderSources.Mesh(kind, false), ShaderSources.Mesh(kind, true)))
    {
    }

    private MeshProgram(Shader shader)
    {
        Shader = shader;
        // A name that is not an active uniform in this variant yields -1, which the Set methods
        // skip.
        texST = GetShaderLocation(Shader, "texST");
        tiling = GetShaderLocation(Shader, "tiling");
        panner = GetShaderLocation(Shader, "panner");
        bulge = GetShaderLocation(Shader, "bulge");
        time = GetShaderLocation(Shader, "time");
        tint = GetShaderLocation(Shader, "tint");
        lightDir = GetShaderLocation(Shader, "lightDir");
        lightColor = GetShaderLocation(Shader, "lightColor");
        ambient = GetShaderLocation(Shader, "ambient");
        unlit = GetShaderLocation(Shader, "unlit");
        twoSided = GetShaderLocation(Shader, "twoSided");
        for (int i = 0; i < 4; i++) sourceRows[i] = GetShaderLocation(Shader, "sourceRow" + i);
    }

    /// <summary>The lit program for instanced draws, or null where GLSL 330 is missing.</summary>
    public static MeshProgram? Instanced()
    {
        if (ShaderLoader.TryLoad(ShaderSources.MeshInstanced()) is not { } shader) return null;
        // raylib feeds the per-instance matrices to the attribute at the model-matrix slot.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(shader, "instanceTransform");
        // Locs is a pointer, so the slot written above is also seen through the struct copy stored
        // here.
        return new MeshProgram(shader);
    }

    /// <summary>
    /// The shader takes the dot product of the normal and the negated direction without normalising
    /// it, so the vector's length scales the sunlight.
    /// </summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambientColor)
    {
        Set(lightDir, direction, ref lastLightDir);
        Set(lightColor, color, ref lastLightColor);
        Set(ambient, ambientColor, ref lastAmbient);
    }

    public void SetTime(float seconds) => Set(time, seconds, ref lastTime);

    public void SetMaterial(Material m, bool isUnlit)
    {
        // Scale goes in xy and offset in zw, matching the shader's uv * xy + zw.
        var st = new Vector4(m.MainTextureScale, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        Set(texST, st, ref lastTexST);
        Set(unlit, isUnlit ? 1f : 0f, ref lastUnlit);
        Set(twoSided, m.TwoSided ? 1f : 0f, ref lastTwoSided);
        // Only the source-space variant has these rows; testing the first spares other shaders
        // four material lookups.
        if (sourceRows[0] >= 0)
            for (int i = 0; i < 4; i++) Set(sourceRows[i], m.GetVector(SourceRowNames[i]), ref lastSourceRows[i]);
        // Everything below is used by the snake variant alone, so a missing tiling location ends
        // the work for the others.
        if (tiling < 0) return;
        var t = m.HasVector("_Tiling") ? m.GetVector("_Tiling") : new Vector4(1, 1, 0, 0);
        // Zero on both axes would collapse the skin to one texel, so (0, 0) becomes (1, 1), while
        // (0, 3) is kept.
        if (t.X == 0 && t.Y == 0) t = new Vector4(1, 1, 0, 0);
        Set(tiling, t, ref lastTiling);
        Set(panner, m.GetFloat("_Panner"), ref lastPanner);
        Set(bulge, m.GetFloat("_Bulge_Power"), ref lastBulge);
        var c = m.HasColor("_Tint") ? m.GetColor("_Tint") : Color.White;
        Set(tint, new Vector4(c.R, c.G, c.B, c.A), ref lastTint);
    }

    private static readonly string[] SourceRowNames =
        ["_SourceObjectMatrixRow0", "_SourceObjectMatrixRow1", "_SourceObjectMatrixRow2", "_SourceObjectMatrixRow3"];

    private void Set(int loc, float v, ref float last)
    {
        // Setting 2 twice sends once: 2 differs from NaN, then equals the remembered 2.
        if (loc < 0 || v == last) return;
        last = v;
        using (NativeTime.Measure()) SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v, ref Vector3 last)
    {
        if (loc < 0 || v == last) return;
        last = v;
        using (NativeTime.Measure()) SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    private void Set(int loc, Vector4 v, ref Vector4 last)
    {
        if (loc < 0 || v == last) return;
        last = v;
        using (NativeTime.Measure()) SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec4);
    }

    public void Unload() => UnloadShader(Shader);
}
