using System;
using System.Numerics;
using Engine;

namespace Game.Lab;

/// <summary>What the lab scenes for cloth, joints, visual utilities and slow motion share beside <see cref="LabStage"/>:
/// solid blocks, a strip of buttons above the lab's key hint, and painted textures.</summary>
internal static class KitLabScenery
{
    public const float ButtonWidth = 330f, ButtonHeight = 110f, ButtonGap = 22f;
    /// <summary>The lowest row of buttons sits this far up, clear of the lab's key hint.</summary>
    public const float ControlsBottom = 140f;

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

    /// <summary>Buttons in rows of three from <see cref="ControlsBottom"/> up, in the order given; returns the height they take.</summary>
    public static float Controls(Canvas canvas, params (string label, Action onClick)[] buttons)
    {
        const int perRow = 3;
        int rows = (buttons.Length + perRow - 1) / perRow;
        for (int i = 0; i < buttons.Length; i++)
        {
            int row = i / perRow, col = i % perRow;
            int inRow = Math.Min(perRow, buttons.Length - row * perRow);
            float x = (col - (inRow - 1) / 2f) * (ButtonWidth + ButtonGap);
            float y = ControlsBottom + (rows - 1 - row) * (ButtonHeight + ButtonGap);
            UI.Button(canvas.Transform, buttons[i].label, buttons[i].label, UILayout.Bottom(x, y, ButtonWidth, ButtonHeight),
                LabStage.ButtonColor, buttons[i].onClick, 40f, Color.White);
        }
        return rows * (ButtonHeight + ButtonGap);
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
