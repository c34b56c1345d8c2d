using System;

namespace Engine;

/// <summary>The joystick's ring picture, drawn once by code: a bright rim round a faint disc.</summary>
internal static class JoystickArt
{
    private const int Size = 128;

    private static readonly Lazy<Texture2D> ring = new(DrawRing);

    public static Texture2D Ring => ring.Value;

    private static Texture2D DrawRing()
    {
        var t = new Texture2D(Size, Size, "JoystickRing");
        for (int py = 0; py < Size; py++)
            for (int px = 0; px < Size; px++)
            {
                float x = (px + 0.5f) / Size * 2f - 1f;
                float y = (py + 0.5f) / Size * 2f - 1f;
                float r = MathF.Sqrt(x * x + y * y);
                // One pixel of soft edge on each border of the rim.
                float px1 = 2f / Size;
                float outer = MathX.Clamp01((1f - r) / px1);
                float rim = MathX.Clamp01((r - 0.86f) / px1);
                float alpha = outer * (0.25f + 0.75f * rim);
                t.SetPixel(px, py, new Color(1f, 1f, 1f, alpha));
            }
        t.Apply();
        return t;
    }
}
