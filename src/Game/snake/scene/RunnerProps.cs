/*
 * Builds the runner road's cars, blocks, end zone and treasure from level entries.
 * RunnerScene.Build first makes the burst templates, then passes them in with the materials. The
 * prop builders ask the road for a point and rotation at a distance, put a trigger volume on the
 * root object, hang the visible parts below it and fill in the gameplay component they return.
 * EndZone goes through Block for its row and collects the results in a controller. The static
 * materials are shared between props, so changing one at run time shows on every prop that uses
 * it.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Frame;
using Game.Kit;

namespace Game.Snake;

/// <summary>Builds what stands on a runner road: cars, blocks, the end zone with its tiles, and the treasure.</summary>
public static class RunnerProps
{
    /// <summary>
    /// Length and width size both the trigger volume and the body model and also place the wheels,
    /// so a change here keeps hit area and looks in step.
    /// </summary>
    public const float CarLength = 2.2f;
    public const float CarWidth = 1.5f;
    public const float BlockHeight = 1.4f;
    public const float BlockDepth = 1.2f;

    // One body colour per size class, cycling.
    private static readonly Color[] CarColors =
    [
        Color.FromHex("#4FC3F7"), Color.FromHex("#FFD54F"), Color.FromHex("#BA68C8"), Color.FromHex("#FF8A65"),
        Color.FromHex("#81C784"), Color.FromHex("#F06292"), Color.FromHex("#90A4AE"),
    ];

    /// <summary>A short burst that outlives nothing: it removes itself.</summary>
    public static SceneObject Burst(string name, Color color, int count, float speed)
    {
        // Made as a template: one coin burst serves all cars and one block burst serves all
        // blocks.
        var t = SceneObject.CreateTemplate(name);
        var fx = t.AddComponent<ParticleEffect>();
        fx.Loop = false;
        // With a zero rate and no loop, the particles come from the single burst of count, and
        // MaxParticles is set to the same number so the burst fits whole.
        fx.Rate = 0f;
        fx.BurstCount = count;
        fx.StartSpeed = speed;
        fx.Lifetime = 0.7f;
        fx.StartSize = 0.25f;
        fx.Gravity = 1.5f;
        fx.StartColor = color;
        fx.MaxParticles = count;
        // Must stay longer than the 0.7 s particle lifetime, or the object would vanish with
        // particles still showing.
        t.AddComponent<RemoveAfter>().seconds = 1.2f;
        return t;
    }

    public static VZ_Car Car(RoadPath road, CarEntry entry, SceneObject coinFX, Dictionary<int, Material> materials)
    {
        // Only Y and Z come from this point. The entry's x is a world X, not an offset from the
        // road's centre: where the centre lies at X = 3, an x of 0 stands 3 units off it.
        var p = road.PointAtDistance(entry.distance);
        var rot = road.RotationAtDistance(entry.distance);
        Transform? parent = null;
        ZigZagMotion? weave = null;
        if (entry.weave is not null)
        {
            // A weaving car hangs under a parent that carries the motion, so the zigzag moves the
            // parent and the car rides along. The speed goes to both the motion and the car
            // component.
            var w = new SceneObject("Weaver");
            w.Transform.Position = new Vector3(entry.x, p.Y, p.Z);
            w.Transform.Rotation = rot;
            weave = w.AddComponent<ZigZagMotion>();
            weave.enableZigZag = true;
            weave.amplitude = entry.weave.amplitude;
            weave.frequency = entry.weave.frequency;
            weave.speed = entry.speed;
            parent = w.Transform;
        }
        var o = new SceneObject("Car", parent);
        o.Transform.Position = new Vector3(entry.x, p.Y, p.Z);
        // A car without a weaver is turned half round to face back down the road; a weaving one
        // keeps the road's own rotation.
        o.Transform.Rotation = parent is null ? rot * MathX.Euler(0f, 180f, 0f) : rot;
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.6f, 0f);
        volume.Size = new Vector3(CarWidth, 1.2f, CarLength);

        // The caller's dictionary keeps one material per eatIndex, so cars of the same index share
        // paint. Colours wrap after seven: index 8 gives (8 - 1) % 7 = 0, the colour of index 1,
        // though in its own material. The index must be at least 1, as 0 would look up element -1
        // and throw.
        if (!materials.TryGetValue(entry.eatIndex, out var paint))
            materials[entry.eatIndex] = paint = new Material("Car" + entry.eatIndex) { Color = CarColors[(entry.eatIndex - 1) % CarColors.Length] };
        var model = new SceneObject("Model", o.Transform) { Layer = Layers.IgnorePointer };
        var body = Piece(model.Transform, "Body", new Vector3(0f, 0.45f, 0f), new Vector3(CarWidth, 0.55f, CarLength), paint);
        Piece(model.Transform, "Cabin", new Vector3(0f, 0.9f, -0.1f), new Vector3(CarWidth * 0.8f, 0.45f, CarLength * 0.5f), Glass);
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the side and i < 2 picks the end: wheel 0 sits at x -0.75, z
            // -0.704 and wheel 3 at x 0.75, z 0.704.
            var wheel = Piece(model.Transform, "Wheel" + i, new Vector3((i % 2 == 0 ? -1 : 1) * CarWidth * 0.5f, 0.22f, (i < 2 ? -1 : 1) * CarLength * 0.32f),
                new Vector3(0.44f, 0.14f, 0.44f), Tyre, Primitives.Cylinder);
            // The thin 0.14 side lies along local Y; a quarter turn about Z lays it across the
            // car.
            wheel.Transform.LocalRotation = MathX.Euler(0f, 0f, 90f);
        }
        var label = new SceneObject("Number", o.Transform) { Layer = Layers.IgnorePointer };
        label.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 56f;
        text.Color = Color.FromHex("#3DDC84");
        label.AddComponent<LabelRange>();

        var car = o.AddComponent<VZ_Car>();
        car.eatIndex = entry.eatIndex;
        car.speed = entry.speed;
        car.movementStartDistance = entry.movementStartDistance;
        car.hitPointText = text;
        car.coinFX = coinFX;
        // Only the body's renderer is handed over, so the cabin and wheels are out of reach
        // through this field.
        car.mesh = body.GetComponent<MeshRenderer>();
        return car;
    }

    private static readonly Material Glass = new("CarGlass") { Color = Color.FromHex("#2B3A55") };
    private static readonly Material Tyre = new("Tyre") { Color = Color.FromHex("#202020") };
    private static readonly Material ChestWood = new("ChestWood") { Color = Color.FromHex("#A0522D") };
    private static readonly Material Gold = new("Gold") { Color = Color.FromHex("#FFC83D") };

    /// <summary>
    /// Adds no collider, so hits depend on the root's volume alone. A null mesh means a cube.
    /// </summary>
    private static SceneObject Piece(Transform parent, string name, Vector3 at, Vector3 size, Material mat, Mesh? mesh = null)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.IgnorePointer };
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshFilter>().Mesh = mesh ?? Primitives.Cube;
        o.AddComponent<MeshRenderer>().SharedMaterial = mat;
        return o;
    }

    /// <summary>A block on the road; end blocks stand on a multiplier tile the length of their spacing.</summary>
    public static VZ_Obstacle Block(RoadPath road, float distance, float x, float width, int hp, float multiplier, SceneObject blockFX, Material paint, float tileLength = 0f)
    {
        var p = road.PointAtDistance(distance);
        var o = new SceneObject("Block");
        // The origin is the block's centre, 0.7 above the road, so child heights count from there:
        // the label at 1.3 ends up about 2 above the road.
        o.Transform.Position = new Vector3(x, p.Y + BlockHeight * 0.5f, p.Z);
        o.Transform.Rotation = road.RotationAtDistance(distance);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(width, BlockHeight, BlockDepth);
        Piece(o.Transform, "Model", Vector3.Zero, new Vector3(width, BlockHeight, BlockDepth), paint);
        var label = new SceneObject("Hp", o.Transform) { Layer = Layers.IgnorePointer };
        label.Transform.LocalPosition = new Vector3(0f, BlockHeight * 0.5f + 0.6f, 0f);
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 60f;
        text.Color = Color.White;
        label.AddComponent<LabelRange>();
        var block = o.AddComponent<VZ_Obstacle>();
        block.hp = hp;
        block.hpTxt = text;
        block.blockFX = blockFX;
        block.multiplier = multiplier;
        // A positive tile length is what makes an end block; with the default 0, isLevelEnd,
        // multTile and multTxt are left untouched.
        if (tileLength > 0f)
        {
            block.isLevelEnd = true;
            // Spans the full lane width just above the road. The 0.92 leaves a gap between
            // neighbours: a spacing of 5 gives a tile of 4.6.
            var tile = Piece(o.Transform, "Tile", new Vector3(0f, -BlockHeight * 0.5f + 0.03f, 0f), new Vector3(2f * RunnerLevelFile.RoadHalfWidth, 0.04f, tileLength * 0.92f), TileMat);
            block.multTile = tile;
            var multLabel = new SceneObject("Mult", tile.Transform.Parent) { Layer = Layers.IgnorePointer };
            multLabel.Transform.LocalPosition = new Vector3(RunnerLevelFile.RoadHalfWidth - 1.2f, -BlockHeight * 0.5f + 0.6f, -tileLength * 0.3f);
            // Placed under the block first, then moved under the tile with its world pose kept,
            // because the tile's flat, stretched scale would distort an offset set there directly.
            // As a child it still goes wherever the tile goes.
            multLabel.Transform.SetParent(tile.Transform, keepWorld: true);
            var mult = multLabel.AddComponent<TextMesh>();
            mult.FontSize = 54f;
            mult.Color = FrameBuilder.Ink;
            multLabel.AddComponent<LabelRange>();
            block.multTxt = mult;
        }
        return block;
    }

    private static readonly Material TileMat = new("EndTile") { Color = Color.White };

    public static VZ_End_ObstacleController EndZone(RoadPath road, EndZoneEntry z, SceneObject blockFX, Material paint)
    {
        var o = new SceneObject("EndZone");
        var controller = o.AddComponent<VZ_End_ObstacleController>();
        controller.endTileStartClr = Color.FromHex(z.tileStartColor);
        controller.endTileEndClr = Color.FromHex(z.tileEndColor);
        for (int i = 0; i < z.blocks; i++)
        {
            // Block i stands i spacings past the zone's start: distance 300 with spacing 6 puts
            // block 2 at 312.
            float d = z.distance + i * z.spacing;
            // Block expects a world X, so the road's centre is looked up anew at each distance to
            // follow bends.
            float cx = road.PointAtDistance(d).X;
            // z.hp needs at least z.blocks entries, or this throws. The spacing doubles as tile
            // length, so it must be positive for the blocks to become end blocks.
            var b = Block(road, d, cx, 2f * RunnerLevelFile.RoadHalfWidth, z.hp[i], 1f, blockFX, paint, z.spacing);
            b.lastBlock = i == z.LastBlockIndex;
            // Added in loop order, from the zone's start onward. The blocks are not children of
            // the controller's object; it holds them through this list.
            controller.endObstacles.Add(b);
        }
        return controller;
    }

    public static VZ_End_Treasure Treasure(RoadPath road, TreasureEntry t)
    {
        var p = road.PointAtDistance(t.distance);
        var o = new SceneObject("Treasure");
        // Takes the whole road point, so the treasure stands on the centre line with its origin at
        // road height.
        o.Transform.Position = p;
        o.Transform.Rotation = road.RotationAtDistance(t.distance);
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(0f, 0.8f, 0f);
        volume.Size = new Vector3(3f, 1.6f, 2f);
        var chest = new SceneObject("Chest", o.Transform) { Layer = Layers.IgnorePointer };
        Piece(chest.Transform, "Box", new Vector3(0f, 0.5f, 0f), new Vector3(2.2f, 1f, 1.4f), ChestWood);
        Piece(chest.Transform, "Lid", new Vector3(0f, 1.15f, 0f), new Vector3(2.3f, 0.3f, 1.5f), Gold);
        Piece(chest.Transform, "Lock", new Vector3(0f, 0.85f, -0.72f), new Vector3(0.3f, 0.35f, 0.08f), Gold);
        // Both effects hang beside the chest rather than inside it, so hiding the chest does not
        // hide them.
        var fx = Effect(o.Transform, "Sparkle", Color.FromHex("#FFE066"), 60, 5f);
        var confetti = Effect(o.Transform, "Confetti", Color.FromHex("#FF6FB5"), 120, 9f);
        var treasure = o.AddComponent<VZ_End_Treasure>();
        treasure.chest = chest;
        treasure.fx = fx;
        treasure.confetti = confetti;
        return treasure;
    }

    private static SceneObject Effect(Transform parent, string name, Color color, int count, float speed)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.IgnorePointer };
        o.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        var fx = o.AddComponent<ParticleEffect>();
        fx.Loop = false;
        fx.Rate = 0f;
        fx.BurstCount = count;
        fx.StartSpeed = speed;
        fx.Lifetime = 1.4f;
        fx.Gravity = 2f;
        fx.StartColor = color;
        fx.MaxParticles = count;
        // Starts inactive and has to be activated to show. Unlike Burst, it is no template and
        // carries no RemoveAfter.
        o.SetActive(false);
        return o;
    }
}
