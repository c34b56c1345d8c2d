using System;
using System.Numerics;
using Engine;
using Game.Frame;

namespace Game.Lab;

/// <summary>Camera, sun, floor, solid pieces and the control strip shared by the kit's lab scenes.</summary>
internal static class KitLabScenery
{
    public const float ButtonWidth = 330f, ButtonHeight = 120f, ButtonGap = 24f;

    public static Camera Stage(Vector3 position, Vector3 euler, Color background, float fieldOfView = 55f)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = position;
        cam.Transform.Rotation = MathX.Euler(euler);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = fieldOfView;
        c.Background = background;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = new Color(0.45f, 0.46f, 0.52f);
        return c;
    }

    /// <summary>A solid box drawn with <paramref name="material"/>.</summary>
    public static SceneObject Block(string name, Vector3 position, Vector3 size, Material material, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A mesh without a collider.</summary>
    public static MeshRenderer Shape(string name, Mesh mesh, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>A title along the top of the screen and a canvas for the controls.</summary>
    public static Canvas Hud(string title, string hint)
    {
        var canvas = UI.Canvas("LabHud");
        UI.Text(canvas.Transform, "Title", title, UILayout.Top(0f, -70f, 1000f, 110f), 64f, FrameBuilder.Soft);
        UI.Text(canvas.Transform, "Hint", hint, UILayout.Top(0f, -160f, 1000f, 80f), 38f, FrameBuilder.Muted);
        return canvas;
    }

    /// <summary>Buttons in rows of three from the bottom of the screen up, in the order given.</summary>
    public static void Controls(Canvas canvas, params (string label, Action onClick)[] buttons)
    {
        const int perRow = 3;
        int rows = (buttons.Length + perRow - 1) / perRow;
        for (int i = 0; i < buttons.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, buttons.Length - row * perRow);
            float x = (col - (inRow - 1) / 2f) * (ButtonWidth + ButtonGap);
            float y = 60f + (rows - 1 - row) * (ButtonHeight + ButtonGap);
            UI.Button(canvas.Transform, buttons[i].label, buttons[i].label, UILayout.Bottom(x, y, ButtonWidth, ButtonHeight),
                FrameBuilder.Card, buttons[i].onClick, 40f, FrameBuilder.Soft);
        }
    }

    /// <summary>A square texture of <paramref name="size"/> pixels painted by <paramref name="paint"/> (u, v in 0..1).</summary>
    public static Texture2D Paint(string name, int size, Func<float, float, Color> paint)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel(x, y, paint((x + 0.5f) / size, (y + 0.5f) / size));
        t.Apply();
        return t;
    }
}
