using System;
using System.Numerics;
using Engine;
using Game.Frame;
using Game.Kit;
using Game.Rope;

namespace Game.Snake;

/// <summary>
/// Builds a runner level from its data: the frame with the start panel, the camera (the rig
/// following the head, or the road-following camera), the sun, the road tagged "Path" with its
/// surface and floor, the snake (head with eyes, rope body, tail, hit counter) and the walls.
/// </summary>
public static class RunnerScene
{
    /// <summary>Layer of the road's floor, which the body's points rest on.</summary>
    public const int RoadLayer = 8;
    public const float CameraPitch = 28f;
    public const float FieldOfView = 66.5f;
    /// <summary>Rope points of the body at the start (the size then adds and removes them).</summary>
    public const int StartBodyPoints = 6;
    /// <summary>How far beyond the lane the finger at the screen's edge aims, so the edge is easy to reach.</summary>
    public const float SteerReach = 1.5f;
    private const float FloorPiece = 4f;

    /// <summary>Objects of a built runner scene, for tests and the game's own builders.</summary>
    public sealed record Built(GameFrame Frame, RoadPath Road, VZ_SnakeController Snake, Camera Camera, CameraControllerRig? Rig, CameraFollowPath? FollowPath, VZ_UpgradesManager Upgrades);

    public static Built Build(Scene scene, RunnerLevel level)
    {
        // The frame first: its controllers exist before the snake and everything after it.
        var frame = FrameBuilder.Build(new FrameOptions { Title = "SNAKE RUN", ShowStartPanel = true, ConfettiPosition = new Vector3(0f, 2f, 0f), HelpLines = RunnerComforts.HelpLines });
        var art = new SnakeArt();
        var road = BuildRoad(level, art);
        // The snake before anything that reaches it when enabled, the upgrades after the snake they apply to.
        var snake = BuildSnake(level, road, art);
        var upgrades = UpgradePanel.Build(frame);
        var (cam, rig, follow) = BuildCamera(level, road, snake);
        snake.sensitivity = Sensitivity(cam, snake.xClampPos);
        foreach (var w in level.walls) BuildWall(road, w, art);

        var coins = RunnerProps.Burst("CoinFX", Color.FromHex("#FFC83D"), 24, 4f);
        var blockFX = RunnerProps.Burst("BlockFX", Color.White, 40, 6f);
        var paints = new System.Collections.Generic.Dictionary<int, Material>();
        foreach (var c in level.cars) RunnerProps.Car(road, c, coins, paints);
        foreach (var b in level.blocks) RunnerProps.Block(road, b.distance, b.x, b.width, b.hp, b.multiplier, blockFX, art.BlockMat);
        if (level.endZone is not null) RunnerProps.EndZone(road, level.endZone, blockFX, art.EndBlockMat);
        if (level.treasure is not null) RunnerProps.Treasure(road, level.treasure);
        var built = new Built(frame, road, snake, cam, rig, follow, upgrades);
        RunnerComforts.Build(built);
        return built;
    }

    /// <summary>Sensitivity that puts the finger at the screen's edge a little beyond the lane's edge.</summary>
    public static float Sensitivity(Camera cam, float lane)
    {
        float halfNear = cam.NearClip * MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad) * cam.Aspect;
        return halfNear > 0f ? (lane + SteerReach) / halfNear : 1f;
    }

    // ---- road -------------------------------------------------------------------------

    private static RoadPath BuildRoad(RunnerLevel level, SnakeArt art)
    {
        var o = new SceneObject("Road") { Tag = "Path" };
        var road = o.AddComponent<RoadPath>();
        road.SetControlPoints(level.RoadPoints());

        var surface = new SceneObject("Surface", o.Transform) { Layer = Layers.IgnorePointer };
        surface.AddComponent<MeshFilter>().Mesh = RoadMesh.Build(road, art.RoadStyle);
        surface.AddComponent<MeshRenderer>().SharedMaterial = art.Road;

        // Solid floor pieces under the surface: the body rests on them, a dead head lands on them.
        var floor = new SceneObject("Floor", o.Transform);
        float width = 2f * (art.RoadStyle.HalfWidth + art.RoadStyle.CurbWidth);
        int pieces = Math.Max(1, (int)MathF.Ceiling(road.Length / FloorPiece));
        for (int i = 0; i < pieces; i++)
        {
            float d = MathF.Min((i + 0.5f) * FloorPiece, road.Length - 0.01f);
            var rot = road.RotationAtDistance(d);
            var piece = new SceneObject("Floor" + i, floor.Transform) { Layer = RoadLayer };
            piece.Transform.Position = road.PointAtDistance(d) - MathX.Rotate(rot, Vector3.UnitY) * 0.5f;
            piece.Transform.Rotation = rot;
            piece.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, FloorPiece + 0.4f);
        }

        // Grass under the whole road.
        var b = surface.GetComponent<MeshFilter>()!.Mesh!.Bounds;
        var ground = new SceneObject("Ground") { Layer = Layers.IgnorePointer };
        ground.Transform.Position = new Vector3(b.Center.X, b.Min.Y - 0.05f, b.Center.Z);
        ground.Transform.LocalScale = new Vector3((b.Size.X + 120f) / 10f, 1f, (b.Size.Z + 160f) / 10f);
        ground.AddComponent<MeshFilter>().Mesh = Primitives.Plane;
        ground.AddComponent<MeshRenderer>().SharedMaterial = art.GroundMat;
        return road;
    }

    // ---- snake ------------------------------------------------------------------------

    private static VZ_SnakeController BuildSnake(RunnerLevel level, RoadPath road, SnakeArt art)
    {
        var root = new SceneObject("Snake");
        var snake = root.AddComponent<VZ_SnakeController>();
        snake.speed = level.speed;
        var start = road.PointAtDistance(level.startDistance) + new Vector3(0f, snake.snakeYOffset, 0f);

        var head = new SceneObject("Head", root.Transform) { Tag = "Player" };
        head.Transform.Position = start;
        head.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = head.AddComponent<RigidBody>();
        body.Constraints = RigidBodyConstraints.FreezeAll;
        body.Mass = 1f;
        snake.headPoint = head;
        snake.headMesh = HeadModel(head.Transform, art);
        snake.snakeHeadMat = art.Head;
        snake.snakeBodyMat = art.Body;

        var ropeObj = new SceneObject("Body", root.Transform) { Layer = Layers.IgnorePointer };
        ropeObj.Transform.Position = start;
        ropeObj.AddComponent<MeshFilter>();
        ropeObj.AddComponent<MeshRenderer>().SharedMaterial = art.Body;
        ropeObj.AddComponent<ShowSphereInEditor>();
        var rope = ropeObj.AddComponent<RopeParent>();
        rope.material = art.Body;
        rope.radius = snake.minGirth;
        rope.numSegments = 40;
        rope.numVerticesPerSegment = 12;
        rope.smoothness = 0.4f;
        // The scene drags the points along (SnakeSceneLinks); the rope only shapes and draws them.
        rope.freezePosition = true;
        rope.physics = false;
        for (int i = 0; i < StartBodyPoints; i++) rope.AddSplinePoint();
        snake.rope = rope;

        var tail = new SceneObject("Tail", root.Transform) { Layer = Layers.IgnorePointer };
        tail.Transform.Position = start - new Vector3(0f, 0f, StartBodyPoints);
        tail.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.7f);
        tail.AddComponent<MeshFilter>().Mesh = Primitives.Sphere;
        tail.AddComponent<MeshRenderer>().SharedMaterial = art.Tail;
        snake.tailObject = tail;

        // The counter has a hierarchy of its own: death hides it without hiding the head.
        var counter = new SceneObject("HitCounter");
        counter.Transform.Position = start + new Vector3(0f, 2f, 0f);
        var text = counter.AddComponent<TextMesh>();
        text.FontSize = 64f;
        // Warm yellow reads on the asphalt and on the white lane marks alike.
        text.Color = FrameBuilder.Accent;
        snake.hitCounterTxt = text;

        var links = root.AddComponent<SnakeSceneLinks>();
        links.snake = snake;
        links.counter = counter.Transform;
        return snake;
    }

    /// <summary>A round head, a little flattened, with two eyes looking ahead.</summary>
    private static SceneObject HeadModel(Transform head, SnakeArt art)
    {
        var model = new SceneObject("HeadModel", head) { Layer = Layers.IgnorePointer };
        var skull = new SceneObject("Skull", model.Transform) { Layer = Layers.IgnorePointer };
        skull.Transform.LocalScale = new Vector3(1f, 0.8f, 1.15f);
        skull.AddComponent<MeshFilter>().Mesh = Primitives.Sphere;
        skull.AddComponent<MeshRenderer>().SharedMaterial = art.Head;
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = new SceneObject(side < 0 ? "EyeL" : "EyeR", model.Transform) { Layer = Layers.IgnorePointer };
            eye.Transform.LocalPosition = new Vector3(0.24f * side, 0.26f, 0.32f);
            eye.Transform.LocalScale = new Vector3(0.3f);
            eye.AddComponent<MeshFilter>().Mesh = Primitives.Sphere;
            eye.AddComponent<MeshRenderer>().SharedMaterial = art.EyeWhite;
            var pupil = new SceneObject("Pupil", eye.Transform) { Layer = Layers.IgnorePointer };
            pupil.Transform.LocalPosition = new Vector3(0f, 0.05f, 0.32f);
            pupil.Transform.LocalScale = new Vector3(0.55f);
            pupil.AddComponent<MeshFilter>().Mesh = Primitives.Sphere;
            pupil.AddComponent<MeshRenderer>().SharedMaterial = art.Pupil;
        }
        return model;
    }

    // ---- camera -----------------------------------------------------------------------

    private static (Camera, CameraControllerRig?, CameraFollowPath?) BuildCamera(RunnerLevel level, RoadPath road, VZ_SnakeController snake)
    {
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var start = snake.headPoint.Transform.Position;
        o.Transform.Position = start + new Vector3(0f, snake.initCamYOffset, -snake.initCamZOffset);
        o.Transform.Rotation = MathX.Euler(CameraPitch, 0f, 0f);
        var cam = o.AddComponent<Camera>();
        cam.FieldOfView = FieldOfView;
        cam.FarClip = 400f;
        cam.Background = SnakeArt.Sky;

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 1.05f;
        light.Ambient = new Color(0.45f, 0.47f, 0.55f);

        if (level.camera == RunnerLevel.PathCamera)
        {
            // The road-following camera takes its start place as its offsets from the road's start.
            var roadStart = road.PointAtDistance(0f);
            o.Transform.Position = new Vector3(0f, roadStart.Y + snake.initCamYOffset, roadStart.Z - snake.initCamZOffset);
            return (cam, null, o.AddComponent<CameraFollowPath>());
        }
        var rig = o.AddComponent<CameraControllerRig>();
        rig.targets.Add(snake.headPoint);
        rig.playerStartCamOffsetY = snake.initCamYOffset;
        rig.playerStartCamOffsetZ = snake.initCamZOffset;
        return (cam, rig, null);
    }

    // ---- walls ------------------------------------------------------------------------

    public static SceneObject BuildWall(RoadPath road, WallEntry w, SnakeArt art)
    {
        var p = road.PointAtDistance(w.distance);
        var rot = road.RotationAtDistance(w.distance);
        var o = new SceneObject("Wall");
        o.Transform.Position = new Vector3(w.x, p.Y + w.height * 0.5f, p.Z);
        o.Transform.Rotation = rot;
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(w.width, w.height, w.depth);
        o.AddComponent<WallTrigger>();
        var model = new SceneObject("Model", o.Transform) { Layer = Layers.IgnorePointer };
        model.Transform.LocalScale = new Vector3(w.width, w.height, w.depth);
        model.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        model.AddComponent<MeshRenderer>().SharedMaterial = art.WallMat;
        return o;
    }
}
