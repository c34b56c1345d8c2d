/*
 * Builds the title scene in code: camera, sun, a turning decoration and a canvas with three
 * buttons. Scene wraps Build in a SceneDefinition, which WindowApp puts in a world of its own. A
 * click only passes a build name to choose; WindowApp keeps the first name it gets and ends the
 * title session, so nothing here switches worlds. TitleSpin moves the decoration.
 */
using System;
using System.Numerics;
using Engine;
using Game;

namespace CircuitSnake;

/// <summary>
/// The title screen: a small lit board with a snake on it turning above two big buttons, one
/// per game, and a smaller one for the lab. A button calls <c>choose</c> with the build's name;
/// the window app then swaps worlds.
/// </summary>
internal static class TitleScreen
{
    public static readonly Color Background = Color.FromHex("#131A30");
    /// <summary>
    /// CircuitColor also lights tiles on the board and RunnerColor paints the snake's head, so
    /// changing either recolours a button and the decoration.
    /// </summary>
    public static readonly Color CircuitColor = Color.FromHex("#22B5A0");
    public static readonly Color RunnerColor = Color.FromHex("#F28A1E");
    public static readonly Color LabColor = Color.FromHex("#5B6CC9");
    private static readonly Color Muted = Color.FromHex("#9AA6C8");

    /// <param name="message">Shown under the buttons when set (another copy holds the game's folder).</param>
    public static SceneDefinition Scene(Action<string> choose, string? message = null) => new("Title", _ => Build(choose, message));

    private static void Build(Action<string> choose, string? message)
    {
        Time.TargetFrameRate = 60;
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 6, -9);
        // The view tilts 39.5 degrees down, while the board's centre lies about 31 degrees below
        // the camera (5.4 down, 9 ahead). The board therefore sits above mid-screen and leaves
        // room for the buttons.
        cam.Transform.Rotation = MathX.Euler(39.5f, 0, 0);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = Background;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(55, -35, 0);
        var light = sun.AddComponent<DirectionalLight>();
        light.Ambient = new Color(0.38f, 0.4f, 0.5f);

        Decoration(new Vector3(0, 0.6f, 0));

        var canvas = UI.Canvas("Title UI");
        var root = canvas.Transform;
        UI.Text(root, "Title", "CircuitSnake", UILayout.Top(0, -170, 1000, 170), 124, Color.White);
        UI.Text(root, "Subtitle", "two little games", UILayout.Top(0, -330, 1000, 80), 54, Muted);
        // Game buttons are 270 high with centres 340 apart, which leaves a gap of 70. Keep that in
        // mind when changing a height or a y.
        GameButton(root, "Circuit", "CIRCUIT", "idle merge board", CircuitColor, -110, () => choose(GameBuilds.Circuit));
        GameButton(root, "Runner", "SNAKE RUN", "level runner", RunnerColor, -450, () => choose(GameBuilds.Runner));
        var lab = UI.Button(root, "Lab", "", UILayout.Center(0, -720, 840, 140), LabColor, () => choose(GameBuilds.Lab), cornerRadius: 44);
        UI.Text(lab.Transform, "Label", "lab", UILayout.Center(0, 0, 800, 110), 68, Color.White);
        UI.Text(root, "Hint", "Esc in a game comes back here", UILayout.Bottom(0, 90, 1000, 70), 40, Muted);
        if (message is not null)
            UI.Text(root, "Message", Game.Frame.NoticeBanner.Wrap(message), UILayout.Bottom(0, 210, 1000, 150), 40, Color.FromHex("#FF5A5F"));
    }

    private static void GameButton(Transform parent, string name, string label, string caption, Color color, float y, Action onClick)
    {
        // The button's own text stays empty because two texts of different sizes go on it as
        // children. The label spans 94 to -26 and the caption -31 to -101, so they do not overlap.
        var b = UI.Button(parent, name, "", UILayout.Center(0, y, 840, 270), color, onClick, cornerRadius: 56);
        UI.Text(b.Transform, "Label", label, UILayout.Center(0, 34, 800, 120), 92, Color.White);
        UI.Text(b.Transform, "Caption", caption, UILayout.Center(0, -66, 800, 70), 44, new Color(1, 1, 1, 0.85f));
    }

    // A dark board with lit tiles and a snake of spheres winding across it.
    private static void Decoration(Vector3 at)
    {
        var group = new SceneObject("Decoration");
        // Set before TitleSpin starts, because its OnStart stores this position as the rest point
        // and every update writes the position from it.
        group.Transform.Position = at;
        group.Transform.LocalScale = new Vector3(0.8f);
        group.AddComponent<TitleSpin>();

        Block(group.Transform, "Board", new Vector3(0, -0.25f, 0), new Vector3(4.2f, 0.3f, 3.2f), Color.FromHex("#26305A"));
        var tile = Color.FromHex("#3A4A8A");
        for (int x = 0; x < 4; x++)
            for (int z = 0; z < 3; z++)
            {
                // Lights four of the twelve tiles: x 0 and 3 in row z = 0, x 1 in row 1 and x 2 in
                // row 2.
                bool lit = (x + z * 2) % 3 == 0;
                Block(group.Transform, "Tile", new Vector3(-1.5f + x, -0.05f, -1f + z), new Vector3(0.82f, 0.12f, 0.82f),
                    lit ? CircuitColor : tile);
            }

        var body = Color.FromHex("#7BD23A");
        for (int i = 0; i < 9; i++)
        {
            // Runs from 0 to 1 over the nine balls, so x goes from -1.7 to 1.7 while z follows one
            // full sine wave. Ball 2 has s = 0.25, which puts it at x -0.85, z 0.8.
            float s = i / 8f;
            var p = new Vector3(-1.7f + 3.4f * s, 0.35f, MathF.Sin(s * MathF.PI * 2f) * 0.8f);
            // The last ball is the head. Body balls grow slightly towards it, from 0.46 at i = 0
            // to 0.495 at i = 7.
            float size = i == 8 ? 0.62f : 0.46f + 0.04f * s;
            Ball(group.Transform, i == 8 ? "Head" : "Body", p, size, i == 8 ? RunnerColor : body);
        }
    }

    private static void Block(Transform parent, string name, Vector3 pos, Vector3 size, Color color) =>
        Shape(parent, name, Primitives.Cube, pos, size, color);

    private static void Ball(Transform parent, string name, Vector3 pos, float size, Color color) =>
        Shape(parent, name, Primitives.Sphere, pos, new Vector3(size), color);

    /// <summary>
    /// Position and size are local to the parent, so the group's 0.8 scale and its turning apply to
    /// every shape. Each call makes its own Material, so a colour belongs to one object even though
    /// the mesh is shared.
    /// </summary>
    private static void Shape(Transform parent, string name, Mesh mesh, Vector3 pos, Vector3 size, Color color)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = color };
    }
}
