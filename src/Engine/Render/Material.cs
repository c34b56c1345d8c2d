using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// A shader name plus named parameters (colours, floats, vectors, textures). "_BaseColor" is
/// the main colour and "_BaseMap" the main texture; other names (the snake body's "_Tiling",
/// "_Bulge_Power", "_Panner", "_Tint") are just parameters the named shader reads.
/// <see cref="Version"/> is bumped by every change that alters a value.
/// </summary>
public sealed class Material
{
    public const string BaseColor = "_BaseColor";
    public const string BaseMap = "_BaseMap";
    /// <summary>Which faces are left out: 0 none (two-sided), 2 the back ones (the default).</summary>
    public const string Cull = "_Cull";
    /// <summary>Render queue from which materials draw as transparent (after opaque ones).</summary>
    public const int TransparentQueue = 3000;
    public const int OpaqueQueue = 2000;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private Vector2 mainTextureScale = Vector2.One;
    private Vector2 mainTextureOffset;
    private int renderQueue = OpaqueQueue;
    private string shader;

    public string Name;

    /// <summary>A material for a shader ("Lit" by default; the backend knows "Lit", "Unlit",
    /// "SnakeBody", "SourceSpace" and "Sprite"). Its "_BaseColor" starts white.</summary>
    public Material(string name = "Material", string shader = "Lit")
    {
        Name = name;
        this.shader = shader;
        colors[BaseColor] = Engine.Color.White;
    }

    /// <summary>A copy with its own parameters (textures stay shared).</summary>
    public Material(Material source)
    {
        Name = source.Name;
        shader = source.shader;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        renderQueue = source.renderQueue;
    }

    public int Version { get; private set; }

    public string Shader
    {
        get => shader;
        set { if (shader != value) { shader = value; Version++; } }
    }

    /// <summary>Draw order bucket; <see cref="TransparentQueue"/> and above blend after opaque geometry.</summary>
    public int RenderQueue
    {
        get => renderQueue;
        set { if (renderQueue != value) { renderQueue = value; Version++; } }
    }

    public bool Transparent
    {
        get => renderQueue >= TransparentQueue;
        set => RenderQueue = value ? Math.Max(renderQueue, TransparentQueue) : Math.Min(renderQueue, TransparentQueue - 1);
    }

    /// <summary>The "_BaseColor" parameter.</summary>
    public Color Color
    {
        get => GetColor(BaseColor);
        set => SetColor(BaseColor, value);
    }

    /// <summary>The "_BaseMap" texture.</summary>
    public Texture2D? MainTexture
    {
        get => GetTexture(BaseMap);
        set => SetTexture(BaseMap, value);
    }

    /// <summary>Main texture tiling (repeats across u and v).</summary>
    public Vector2 MainTextureScale
    {
        get => mainTextureScale;
        set { if (mainTextureScale != value) { mainTextureScale = value; Version++; } }
    }

    /// <summary>Drawn from both sides, each lit as its own face (the "_Cull" parameter at 0).</summary>
    public bool TwoSided
    {
        get => floats.TryGetValue(Cull, out var c) && c == 0f;
        set => SetFloat(Cull, value ? 0f : 2f);
    }

    public Vector2 MainTextureOffset
    {
        get => mainTextureOffset;
        set { if (mainTextureOffset != value) { mainTextureOffset = value; Version++; } }
    }

    /// <summary>True when any parameter of that name exists.</summary>
    public bool HasProperty(string name) =>
        colors.ContainsKey(name) || floats.ContainsKey(name) || vectors.ContainsKey(name) || textures.ContainsKey(name);

    public bool HasColor(string name) => colors.ContainsKey(name);
    public bool HasFloat(string name) => floats.ContainsKey(name);
    public bool HasVector(string name) => vectors.ContainsKey(name);
    public bool HasTexture(string name) => textures.ContainsKey(name);

    /// <summary>The colour, or clear black when it was never set.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : default;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : default;
    public Texture2D? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;

    public void SetColor(string name, Color value) { if (Put(colors, name, value)) Version++; }
    public void SetFloat(string name, float value) { if (Put(floats, name, value)) Version++; }
    public void SetVector(string name, Vector4 value) { if (Put(vectors, name, value)) Version++; }
    public void SetTexture(string name, Texture2D? value)
    {
        if (textures.TryGetValue(name, out var old) && ReferenceEquals(old, value)) return;
        textures[name] = value;
        Version++;
    }

    // For renderers: read every parameter without knowing the names in advance.
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;
    public IReadOnlyDictionary<string, Vector4> Vectors => vectors;
    public IReadOnlyDictionary<string, Texture2D?> Textures => textures;

    private static bool Put<T>(Dictionary<string, T> d, string name, T value) where T : IEquatable<T>
    {
        if (d.TryGetValue(name, out var old) && old.Equals(value)) return false;
        d[name] = value;
        return true;
    }

    public override string ToString() => $"{Name} ({shader})";
}
