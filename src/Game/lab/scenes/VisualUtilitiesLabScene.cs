using System;
using System.Numerics;
using Engine;
using Game.Kit;

namespace Game.Lab;

/// <summary>
/// Visual utilities: the camera fades the platform hiding a circling player; a brush rod copies
/// the lower canvas's picture pixel by pixel onto the blank upper one; a spinning projector lays a
/// grid on the floor in its own local space; sprites turn to face the camera (one with its texture
/// shifted by the offsetter); balls take random colours; pressing shows the pointer marker.
/// </summary>
public static class VisualUtilitiesLabScene
{
    private static readonly Vector3 CanvasCentre = new(-1.9f, 0f, -0.6f);
    private const float CanvasHalf = 1.1f, UpperCanvasHeight = 2.4f;
    private static readonly Vector3 OrbitCentre = new(2f, 0.4f, 2.4f); // seen from the camera through (1.4, 2.6, −1.2)

    public static void Build(Scene scene)
    {
        var cam = LabStage.Camera(new Vector3(0f, 8f, -10f), new Vector3(0f, 0.8f, 1.6f));
        cam.Owner.AddComponent<FadeObstructingObjects>();
        LabStage.Sun();
        KitLabStage.Hint("platforms fade, brush copies; press to mark");

        BuildProjectedFloor();
        BuildFading();
        BuildCanvases();
        BuildSprites();
        BuildRandomBalls();
        BuildCursor();
    }

    /// <summary>The floor draws a grid in the local space of a spinning block beside the canvases.</summary>
    private static void BuildProjectedFloor()
    {
        var projector = KitLabScenery.Shape("Projector", Primitives.Cube, new Vector3(-0.3f, 0.7f, 3.3f), new Vector3(1.4f, 1.4f, 1.4f),
            new Material("Projector") { Color = KitLabStage.Violet });
        var spin = projector.Owner.AddComponent<ObjectRotatorScript>();
        spin.turnRate = 0.6f;
        var floor = KitLabScenery.Shape("Floor", Primitives.Plane, new Vector3(0f, 0f, 1.5f), new Vector3(0.9f, 1f, 1.1f),
            new Material("Projected floor", "SourceSpace")
            {
                Color = Color.FromHex("#6272B0"),
                MainTexture = KitLabScenery.Paint("Checker", 8, (u, v) => (((int)(u * 8) + (int)(v * 8)) & 1) == 0 ? KitLabStage.Gold : KitLabStage.Coral),
            });
        floor.SharedMaterial!.MainTexture!.Filter = TextureFilter.Point;
        floor.Owner.AddComponent<UpdateMatrix>().sourceObject = projector;
    }

    /// <summary>A player circling under a platform that hides it from the camera half of the way round.</summary>
    private static void BuildFading()
    {
        var centre = new SceneObject("Orbit centre");
        centre.Transform.Position = OrbitCentre;
        var player = KitLabScenery.Shape("Player", Primitives.Sphere, OrbitCentre + new Vector3(1.1f, 0f, 0f), new Vector3(0.6f),
            new Material("Player") { Color = KitLabStage.Teal }).Owner;
        player.Tag = "Player";
        player.AddComponent<SphereCollider>().Radius = 0.5f;
        player.AddComponent<RigidBody>().IsKinematic = true; // moved by its orbit, never falling
        var orbit = player.AddComponent<RotateAroundPoint>();
        orbit.point = centre.Transform;
        orbit.turnRate = 1.5f;
        // On the line from the camera to the orbit's centre, so it hides the player for part of the way round.
        var glass = new Material("Platform", "Lit") { Color = Color.FromHex("#A9B8FF"), Transparent = true };
        var platform = KitLabScenery.Block("Platform", new Vector3(1.4f, 2.6f, -1.2f), new Vector3(2.2f, 0.25f, 1.4f), glass);
        platform.Tag = "Platform";
    }

    /// <summary>A picture on the floor, a blank canvas above it, and a brush rod between them going round.</summary>
    private static void BuildCanvases()
    {
        var picture = KitLabScenery.Paint("Picture", 32, (u, v) =>
        {
            float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
            return ((int)(r * 10f) & 1) == 0 ? KitLabStage.Coral : (u > v ? KitLabStage.Teal : KitLabStage.Gold);
        });
        picture.Filter = TextureFilter.Point;
        var blank = KitLabScenery.Paint("Blank", 32, (_, _) => Color.White);
        blank.Filter = TextureFilter.Point;
        var source = Canvas("Picture", CanvasCentre + new Vector3(0f, 0.02f, 0f), picture);
        var destination = Canvas("Painting", CanvasCentre + new Vector3(0f, UpperCanvasHeight, 0f), blank);

        var pivot = new SceneObject("Brush pivot");
        pivot.Transform.Position = CanvasCentre + new Vector3(0f, UpperCanvasHeight / 2f, 0f);
        var brush = KitLabScenery.Shape("Brush", Primitives.Cylinder, pivot.Transform.Position + new Vector3(0.7f, 0f, 0f),
            new Vector3(0.06f, UpperCanvasHeight / 2f, 0.06f), new Material("Brush") { Color = KitLabStage.Ink }).Owner;
        var copy = brush.AddComponent<TextureCopy>();
        copy.sourceObject = source;
        copy.destinationObject = destination;
        var orbit = brush.AddComponent<RotateAroundPoint>();
        orbit.point = pivot.Transform;
        orbit.turnRate = 2.2f;
    }

    /// <summary>A flat canvas whose local x and y (−1..1) span the texture, lying in the world's x and z.</summary>
    private static MeshRenderer Canvas(string name, Vector3 at, Texture2D texture)
    {
        var r = KitLabScenery.Shape(name, ClothMesh.Grid(2f, 2f, 1, 1, null, name), at, new Vector3(CanvasHalf), new Material(name) { MainTexture = texture, TwoSided = true });
        r.Transform.Rotation = MathX.Euler(90f, 0f, 0f);
        return r;
    }

    private static void BuildSprites()
    {
        var star = KitLabScenery.Paint("Star", 64, (u, v) =>
        {
            float x = u - 0.5f, y = v - 0.5f;
            float a = MathF.Atan2(y, x), r = MathF.Sqrt(x * x + y * y);
            float edge = 0.28f + 0.14f * MathF.Cos(a * 5f);
            return r < edge ? Color.White : Color.Clear;
        });
        Color[] tints = [KitLabStage.Gold, KitLabStage.Coral, KitLabStage.Teal];
        for (int i = 0; i < tints.Length; i++)
        {
            var sprite = KitLabScenery.Shape($"Sprite {i}", Primitives.Quad, new Vector3(0.4f + i * 1.1f, 1.4f + 0.3f * i, 5.6f), new Vector3(1.1f),
                new Material($"Sprite {i}", "Unlit") { Color = tints[i], MainTexture = star, TwoSided = true, Transparent = true });
            sprite.Owner.AddComponent<SpriteBillboard>();
            if (i == 1) sprite.Owner.AddComponent<TextureOffsetter>().scrollX = 15f; // a quarter-texture shift at 60 frames a second
        }
    }

    private static void BuildRandomBalls()
    {
        Color[] palette = [KitLabStage.Coral, KitLabStage.Teal, KitLabStage.Gold, KitLabStage.Violet, Color.FromHex("#7BD389")];
        for (int i = 0; i < 6; i++)
        {
            var ball = KitLabScenery.Shape($"Ball {i}", Primitives.Sphere, new Vector3(-3.6f + i * 0.45f, 0.2f, 5.4f), new Vector3(0.4f),
                new Material("Ball") { Color = Color.Gray });
            ball.Owner.AddComponent<RandomColor>().colors = palette;
        }
    }

    private static void BuildCursor()
    {
        var canvas = UI.Canvas("Cursor canvas", 20);
        var marker = UI.Image(canvas.Transform, "Cursor", UILayout.Center(0f, 0f, 120f, 120f), KitLabStage.Gold, KitLabStage.Ring);
        marker.RaycastTarget = false;
        marker.Owner.AddComponent<CursorScript>();
    }
}
