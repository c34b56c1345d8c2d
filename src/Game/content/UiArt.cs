using System;
using Engine;

namespace Game.Content;

/// <summary>Small textures drawn by code for the HUD: a coin and a star.</summary>
public static class UiArt
{
    private static readonly Lazy<Texture2D> coin = new(() => Draw(96, "Coin", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f) return Color.Clear;
        var rim = new Color(0.86f, 0.55f, 0.08f);
        var face = new Color(1f, 0.78f, 0.18f);
        var shine = new Color(1f, 0.93f, 0.55f);
        if (r > 0.82f) return rim;
        if (MathF.Abs(x) < 0.12f && MathF.Abs(y) < 0.45f) return rim; // the stamp on the face
        return y > 0.35f && x < -0.1f ? shine : face;
    }));

    private static readonly Lazy<Texture2D> star = new(() => Draw(128, "Star", (x, y) =>
        InStar(x, y) ? Color.White : Color.Clear));

    /// <summary>A gold coin, transparent outside.</summary>
    public static Texture2D Coin => coin.Value;
    /// <summary>A white five-pointed star (tint it with the image colour).</summary>
    public static Texture2D Star => star.Value;

    private static bool InStar(float x, float y)
    {
        // Polar test against a five-pointed star outline, one point straight up.
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 1f) return false;
        float a = MathF.Atan2(x, y);
        float sector = MathF.PI * 2f / 5f;
        float k = MathF.Abs(((a % sector) + sector) % sector - sector / 2f) / (sector / 2f);
        float inner = 0.45f;
        float edge = inner + (1f - inner) * k;
        return r <= edge * 0.98f;
    }

    private static Texture2D Draw(int size, string name, Func<float, float, Color> shade)
    {
        var t = new Texture2D(size, size, name);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                // Four samples a pixel for smooth edges.
                Color sum = default;
                for (int s = 0; s < 4; s++)
                {
                    float x = (px + 0.25f + 0.5f * (s & 1)) / size * 2f - 1f;
                    float y = (py + 0.25f + 0.5f * (s >> 1)) / size * 2f - 1f;
                    var c = shade(x, y);
                    sum = new Color(sum.R + c.R * c.A, sum.G + c.G * c.A, sum.B + c.B * c.A, sum.A + c.A);
                }
                var o = sum.A > 0 ? new Color(sum.R / sum.A, sum.G / sum.A, sum.B / sum.A, sum.A / 4f) : Color.Clear;
                t.SetPixel(px, py, o);
            }
        t.Apply();
        return t;
    }
}
