using System;
using System.Numerics;
using Engine;

namespace Game.Lab;

/// <summary>Pieces the kit's lab scenes share beside <see cref="LabStage"/>: boxes, labels, hint and read-out lines, circle sprites.</summary>
internal static class KitLabStage
{
    public static readonly Color Ink = Color.FromHex("#F2F4FF");
    public static readonly Color Muted = Color.FromHex("#9AA6D6");
    public static readonly Color Coral = Color.FromHex("#FF7A59");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Gold = Color.FromHex("#FFC94A");
    public static readonly Color Violet = Color.FromHex("#9B7BFF");
    public static readonly Color Slate = Color.FromHex("#3A4777");

    private static readonly Lazy<Texture2D> disc = new(() => Circle("Disc", 0f));
    private static readonly Lazy<Texture2D> ring = new(() => Circle("Ring", 0.8f));

    /// <summary>A filled white circle, transparent outside.</summary>
    public static Texture2D Disc => disc.Value;
    /// <summary>A white rim round a faint disc.</summary>
    public static Texture2D Ring => ring.Value;

    public static SceneObject Box(string name, Vector3 position, Vector3 scale, Color color, Transform? parent = null) =>
        LabStage.Shape(name, Primitives.Cube, position, scale, color, parent);

    /// <summary>A world label <paramref name="offset"/> from its object, moving with it but not turning with it.</summary>
    public static TextMesh Label(Transform of, string text, Vector3 offset, float fontSize = 34f)
    {
        var o = new SceneObject(of.Object.Name + " label");
        o.Transform.Position = of.Position + offset;
        var t = o.AddComponent<TextMesh>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = Ink;
        var follow = o.AddComponent<KitLabLabelFollow>();
        follow.target = of;
        follow.offset = offset;
        return t;
    }

    /// <summary>A screen canvas with a hint under the lab's scene title.</summary>
    public static Canvas Hint(string hint)
    {
        var canvas = UI.Canvas("Kit Lab UI", 5);
        UI.Text(canvas.Transform, "Hint", hint, UILayout.Top(0f, -150f, 1000f, 70f), 38f, Muted);
        return canvas;
    }

    /// <summary>A read-out line near the bottom of the screen, above the lab's key hint.</summary>
    public static UIText Readout(Canvas canvas, string name) =>
        UI.Text(canvas.Transform, name, "", UILayout.Bottom(0f, 150f, 1000f, 70f), 42f, Gold);

    private static Texture2D Circle(string name, float rimFrom)
    {
        const int size = 96;
        var t = new Texture2D(size, size, name);
        float edge = 2f / size;
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) / size * 2f - 1f;
                float y = (py + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(x * x + y * y);
                float inside = MathX.Clamp01((1f - r) / edge);
                float rim = rimFrom <= 0f ? 1f : 0.25f + 0.75f * MathX.Clamp01((r - rimFrom) / edge);
                t.SetPixel(px, py, new Color(1f, 1f, 1f, inside * rim));
            }
        t.Apply();
        return t;
    }
}
