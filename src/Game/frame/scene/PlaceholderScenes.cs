using System.Numerics;
using Engine;

namespace Game.Frame;

/// <summary>The loader scene of both builds, and a stand-in level until a game's own scenes exist.</summary>
public static class PlaceholderScenes
{
    /// <summary>Build index 0: the frame with a level loader; it forwards to the last scene played.</summary>
    public static void Loader(Scene scene, string title)
    {
        Stage(new Color(0.11f, 0.14f, 0.25f));
        var frame = FrameBuilder.Build(new FrameOptions { Title = title, IsLoader = true, ShowStartPanel = false });
        frame.Ui.hudPanel!.SetActive(false);
        UI.Text(frame.Canvas.Transform, "Loading", "LOADING…", UILayout.Center(0, 0, 800, 140), 72, FrameBuilder.Muted);
    }

    /// <summary>A level with the frame and a lit floor, so the HUD and panels can be tried.</summary>
    public static void Level(Scene scene, string title, bool showStartPanel)
    {
        Stage(new Color(0.36f, 0.55f, 0.85f));
        var floor = new SceneObject("Floor") { Tag = "Floor" };
        floor.Transform.LocalScale = new Vector3(8, 1, 12);
        floor.AddComponent<MeshFilter>().Mesh = Primitives.Plane;
        var mr = floor.AddComponent<MeshRenderer>();
        mr.SharedMaterial = new Material("Floor") { Color = Color.FromHex("#2E3A66") };
        var block = new SceneObject("Block");
        block.Transform.Position = new Vector3(0, 0.75f, 2);
        block.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        block.Transform.Rotation = MathX.Euler(0, 35, 0);
        block.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        block.AddComponent<MeshRenderer>().SharedMaterial = new Material("Block") { Color = FrameBuilder.Accent };
        FrameBuilder.Build(new FrameOptions { Title = title, ShowStartPanel = showStartPanel });
    }

    /// <summary>Camera looking down the board and a sun.</summary>
    public static Camera Stage(Color background)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 9, -9);
        cam.Transform.Rotation = MathX.Euler(45, 0, 0);
        var c = cam.AddComponent<Camera>();
        c.FieldOfView = 55f;
        c.Background = background;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
        return c;
    }
}
