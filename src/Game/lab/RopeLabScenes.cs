using System.Numerics;
using Engine;
using Game.Rope;

namespace Game.Lab;

/// <summary>The lab's rope scenes.</summary>
public static class RopeLabScenes
{
    private static readonly Color RopeA = Color.FromHex("#F2B134");
    private static readonly Color RopeB = Color.FromHex("#D9572B");
    private static readonly Color BallColor = Color.FromHex("#5FD0E8");
    private static readonly Color Accent = Color.FromHex("#7BD23A");

    /// <summary>
    /// 20 points hanging from a pinned end under gravity; balls from a spawner above push it. The
    /// springs stretch under the weight below them (the top gap carries 19 points), so the rope
    /// hangs about 33 long; strong air drag lets it settle.
    /// </summary>
    public static void HangingRope(Scene scene)
    {
        LabStage.Camera(new Vector3(0, 20f, -44), new Vector3(0, 19f, 0));
        LabStage.Sun();
        var top = new Vector3(0, 36, 0);
        var rope = NewRope("Hanging Rope", top, 20, 1f);
        rope.radius = 0.6f;
        rope.airDensity = 1f;
        rope.textureTilingY = 10f;
        // Start it hanging straight down rather than sticking out sideways.
        for (int i = 0; i < rope.splinePoints.Count; i++) rope.splinePoints[i].LocalPosition = new Vector3(0, -i, 0);
        rope.splinePointConstraints[0].freezePosition = true;
        foreach (var c in rope.splinePointConstraints) c.collisionLayerMask = 1 << Layers.Default;
        LabStage.Shape("Hook", Primitives.Cube, top + new Vector3(0, 0.6f, 0), new Vector3(2.4f, 0.6f, 2.4f), Accent);

        var spawner = new SceneObject("Ball Spawner");
        spawner.Transform.Position = top + new Vector3(0.5f, 4f, 0.3f);
        var balls = spawner.AddComponent<BallSpawner>();
        balls.momentum = 0.5f;
        balls.ballMaterial = new Material("Ball") { Color = BallColor };
        spawner.AddComponent<LabBallSweeper>().floorY = -10f;
    }

    /// <summary>A rope solved by FABRIK whose head follows the pointer across the floor (it circles until the pointer moves).</summary>
    public static void FabrikRope(Scene scene)
    {
        LabStage.Camera(new Vector3(0, 15, -9), new Vector3(0, 0, 0.5f));
        LabStage.Sun();
        LabStage.Floor(new Vector2(14, 18));
        var target = new SceneObject("Pointer Target");
        target.Transform.Position = new Vector3(0, 0.4f, 0);
        target.AddComponent<LabPointerTarget>();
        LabStage.Shape("Target Marker", Primitives.Sphere, Vector3.Zero, new Vector3(0.5f), Accent).Transform.SetParent(target.Transform, false);

        var rope = NewRope("FABRIK Rope", new Vector3(0, 0.4f, 3), 20, 0.5f);
        Solve(rope, target.Transform);
    }

    /// <summary>A head steered with W A S D pulls a rope (solved by FABRIK) behind it across the floor.</summary>
    public static void SteeredRope(Scene scene)
    {
        LabStage.Camera(new Vector3(0, 16, -13), new Vector3(0, 0, -1.5f));
        LabStage.Sun();
        LabStage.Floor(new Vector2(20, 24));
        var head = LabStage.Shape("Snake Head", Primitives.Sphere, new Vector3(0, 0.45f, 2), new Vector3(0.9f), Accent);
        head.AddComponent<SnakeSteer>();

        var rope = NewRope("Steered Rope", new Vector3(0, 0.45f, 2), 16, 0.6f);
        Solve(rope, head.Transform);
    }

    /// <summary>A spinner, a swinging ball with a rope hanging from it, and a box that follows the ball.</summary>
    public static void Movers(Scene scene)
    {
        LabStage.Camera(new Vector3(0, 7, -14), new Vector3(0, 3, 0));
        LabStage.Sun();
        LabStage.Floor(new Vector2(14, 10));
        var spinner = LabStage.Shape("Spinner", Primitives.Cube, new Vector3(-3, 1, 2), new Vector3(1.5f, 1.5f, 1.5f), Color.FromHex("#E86A92"));
        spinner.AddComponent<Rotate>().speed = 90f;

        var swing = LabStage.Shape("Swing", Primitives.Sphere, new Vector3(-3, 5, 0), new Vector3(0.8f), Accent);
        swing.AddComponent<LinearMove>().moveVector = new Vector3(6, 0, 0);

        var follower = LabStage.Shape("Follower", Primitives.Cube, new Vector3(-3, 6.2f, 0), new Vector3(0.6f), BallColor);
        follower.AddComponent<Follow>().target = swing.Transform;
        follower.AddComponent<AngleTest>().target = spinner.Transform;

        // A rope under gravity dragged over the floor by the swinging ball.
        var rope = NewRope("Swing Rope", new Vector3(-3, 5, 0), 8, 1f);
        rope.radius = 0.25f;
        rope.airDensity = 1f;
        for (int i = 0; i < rope.splinePoints.Count; i++) rope.splinePoints[i].LocalPosition = new Vector3(0, -0.6f * i, 0);
        foreach (var c in rope.splinePointConstraints) c.collisionLayerMask = 1 << Layers.Default;
        var first = rope.splinePointConstraints[0];
        first.followTarget = swing.Transform;
        first.follow = true;
    }

    /// <summary>
    /// A rope object at <paramref name="at"/> with <paramref name="points"/> points <paramref name="spacing"/>
    /// apart at rest and a striped, lit tube. Its handles sit a third of the spacing out: at the full
    /// spacing a segment's handles would meet its far point and the curve would stop dead in its middle.
    /// </summary>
    public static RopeParent NewRope(string name, Vector3 at, int points, float spacing)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<MeshFilter>();
        o.AddComponent<MeshRenderer>();
        o.AddComponent<ShowSphereInEditor>();
        var rope = o.AddComponent<RopeParent>();
        rope.material = new Material(name) { MainTexture = StripeTexture() };
        rope.distanceBetweenPoints = spacing;
        rope.FABRIK_lengthBetweenNeigbours = spacing;
        rope.smoothness = spacing / 3f;
        for (int i = 0; i < points; i++) rope.AddSplinePoint();
        for (int i = 0; i < points; i++) rope.splinePoints[i].LocalPosition = new Vector3(0, 0, -spacing * i);
        return rope;
    }

    // The chain follows its head by FABRIK alone.
    private static void Solve(RopeParent rope, Transform head)
    {
        rope.physics = false;
        rope.FABRIK = true;
        var first = rope.splinePointConstraints[0];
        first.followTarget = head;
        first.follow = true;
    }

    // Bands along the tube and a darker strip across it, so both the tiling and the twist show.
    private static Texture2D StripeTexture()
    {
        var t = new Texture2D(8, 32, "Rope Stripes");
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = y < t.Height / 2 ? RopeA : RopeB;
                if (x == 0) c = Color.Lerp(c, Color.Black, 0.35f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
