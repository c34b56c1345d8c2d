using System;

namespace Engine;

/// <summary>
/// Builders for screen UI so scene code stays short:
/// <code>
/// var canvas = UI.Canvas();
/// var hud = UI.Panel(canvas.Transform, "HUD", UILayout.Fill());
/// var money = UI.Text(hud.Transform, "Money", "0", UILayout.Top(0, -80, 600, 120), fontSize: 60);
/// var next = UI.Button(hud.Transform, "Next", "NEXT", UILayout.Bottom(0, 200, 500, 160), Color.Green, OnNext);
/// </code>
/// Every object gets the UI layer and a <see cref="RectTransform"/>.
/// </summary>
public static class UI
{
    /// <summary>A new root canvas object (or one under <paramref name="parent"/>).</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Ui };
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty layout box (show and hide it with SetActive); with a colour it gets a background image.</summary>
    public static SceneObject Panel(Transform parent, string name, UILayout layout, Color? background = null, float cornerRadius = 0f)
    {
        var o = Node(parent, name, layout);
        if (background is { } c)
        {
            var img = o.AddComponent<UIImage>();
            img.Color = c;
            img.CornerRadius = cornerRadius;
        }
        return o;
    }

    public static UIImage Image(Transform parent, string name, UILayout layout, Color color, Texture2D? texture = null, float cornerRadius = 0f)
    {
        var img = Node(parent, name, layout).AddComponent<UIImage>();
        img.Color = color;
        img.Texture = texture;
        img.CornerRadius = cornerRadius;
        return img;
    }

    public static UIText Text(Transform parent, string name, string text, UILayout layout, float fontSize = 48f,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Node(parent, name, layout).AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? Color.White;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A button: a rounded image with a centred label child named "Label".</summary>
    public static UIButton Button(Transform parent, string name, string label, UILayout layout, Color color,
        Action? onClick = null, float fontSize = 56f, Color? labelColor = null, float cornerRadius = 24f)
    {
        var o = Node(parent, name, layout);
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        var b = o.AddComponent<UIButton>();
        if (onClick is not null) b.OnClick.AddListener(onClick);
        if (label.Length > 0) Text(o.Transform, "Label", label, UILayout.Fill(8f), fontSize, labelColor);
        return b;
    }

    private static SceneObject Node(Transform parent, string name, UILayout layout)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Ui };
        o.AddComponent<RectTransform>().Apply(layout);
        return o;
    }
}
