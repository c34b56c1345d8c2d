using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Lab;

/// <summary>Helpers for lab scenes: camera, sun, floor and the overlay every lab scene gets.</summary>
public static class LabStage
{
    public static readonly Color Background = Color.FromHex("#1A2236");
    public static readonly Color FloorColor = Color.FromHex("#34406A");
    public static readonly Color ButtonColor = Color.FromHex("#5B6CC9");
    public static readonly Color Muted = Color.FromHex("#9AA6C8");

    /// <summary>The main camera at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView = 55f)
    {
        Time.TargetFrameRate = 60;
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fieldOfView;
        c.Background = Background;
        return c;
    }

    public static DirectionalLight Sun()
    {
        var o = new SceneObject("Sun");
        o.Transform.Rotation = MathX.Euler(50, -30, 0);
        var light = o.AddComponent<DirectionalLight>();
        light.Ambient = new Color(0.36f, 0.38f, 0.46f);
        return light;
    }

    /// <summary>A solid floor of <paramref name="size"/> whose top is at y = 0.</summary>
    public static SceneObject Floor(Vector2 size)
    {
        var o = new SceneObject("Floor") { Tag = "Floor" };
        o.Transform.Position = new Vector3(0, -0.25f, 0);
        o.Transform.LocalScale = new Vector3(size.X, 0.5f, size.Y);
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("Floor") { Color = FloorColor };
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A lit shape with its mesh and a material of one colour; under <paramref name="parent"/>, placed locally.</summary>
    public static SceneObject Shape(string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        if (parent is null) o.Transform.Position = position;
        else o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
        return o;
    }

    /// <summary>The scene's number and name on top, the keys below, the lab's controller and debug view.</summary>
    public static void Overlay(int index, string name)
    {
        var canvas = UI.Canvas("Lab Overlay", 10);
        var root = canvas.Transform;
        UI.Text(root, "Scene Name", index.ToString(CultureInfo.InvariantCulture) + "  " + name, UILayout.Top(0, -80, 1040, 100), 60, Color.White);
        UI.Text(root, "Hint", LabController.Hint, UILayout.Bottom(0, 60, 1040, 60), 36, Muted);
        var lab = new SceneObject("Lab");
        var controller = lab.AddComponent<LabController>();
        controller.debugView = lab.AddComponent<LabDebugView>();
    }
}
