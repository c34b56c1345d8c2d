using System.Numerics;

namespace Engine;

/// <summary>Sun-like light shining along its object's forward axis.</summary>
public sealed class DirectionalLight : Component
{
    public bool Enabled = true;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Light added everywhere, regardless of direction.</summary>
    public Color Ambient = new(0.35f, 0.35f, 0.4f);

    /// <summary>Unit direction the light travels in (world space).</summary>
    public Vector3 Direction => Transform.Forward;
}
