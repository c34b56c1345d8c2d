/*
 * Runs a table of broken set-ups through one shared script of frames, pointer input and key
 * presses. The theory looks a case up by name, lets its Build delegate make the behaviour under
 * the stage object, notes the pose, and calls Poke between two runs of frames and Check after the
 * last. It then demands exactly one warning in the world's log. The helpers at the top make the
 * parts the cases share, complete except for the piece under test. A new entry in the table
 * becomes a new test through CaseNames, with no other change. The last test covers copying a
 * behaviour that has already warned.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Kit;
using Game.Rope;
using Xunit;

namespace Game.Tests.Kit;

/// <summary>
/// Every kit behaviour with a reference it needs missing or gone: the frames go on (the host
/// rethrows), its object is left alone, and one warning names the behaviour, its object and what
/// it lacks.
/// </summary>
public class MissingReferenceTests
{
    /// <summary>
    /// <paramref name="Warning"/> is how the one warning starts (type, object path, what is missing);
    /// <paramref name="Build"/> makes the behaviour inside the scene builder; <paramref name="Poke"/>
    /// runs halfway through the frames (calls a scene would make, a destroy); <paramref name="Check"/>
    /// runs at the end. <paramref name="Still"/>: the behaviour's object keeps its pose.
    /// </summary>
    private sealed record Case(
        string Warning, Func<SceneObject, Behaviour> Build,
        bool Camera = true, bool Still = true,
        Action<Behaviour, HeadlessHost>? Poke = null, Action<Behaviour, HeadlessHost>? Check = null);

    /// <summary>Every case's object sits under this one, so the warning must give the path, not the name.</summary>
    private const string Stage = "Stage";

    /// <summary>
    /// Makes a child of the stage with a position and rotation that are both away from the
    /// defaults, so a behaviour that wrongly resets its object to the origin or to no rotation
    /// fails the pose check. Cases that need exact geometry pass their own position, but the
    /// rotation is still the tilted one.
    /// </summary>
    private static SceneObject On(SceneObject stage, string name, Vector3? at = null)
    {
        var o = new SceneObject(name, stage.Transform);
        o.Transform.Position = at ?? new Vector3(1f, 2f, 3f);
        o.Transform.Rotation = MathX.Euler(10f, 20f, 30f);
        return o;
    }

    /// <summary>
    /// Builds a textured quad whose material bears the object's name. With no texture given, the
    /// material's main texture is null.
    /// </summary>
    private static MeshRenderer Renderer(SceneObject stage, string name, Vector3 at, Texture2D? texture = null)
    {
        var o = On(stage, name, at);
        o.AddComponent<MeshFilter>().Mesh = Primitives.Quad;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { MainTexture = texture };
        return r;
    }

    /// <summary>
    /// A rope part kept as a template. It carries the rope tag, so parts spawned from it can be
    /// found by tag, and the joint is optional because one case needs a part that lacks only that.
    /// </summary>
    private static SceneObject LinkTemplate(bool joint)
    {
        var part = SceneObject.CreateTemplate("Link");
        part.Tag = SpawnRope.RopeTag;
        part.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.2f, 0.1f);
        part.AddComponent<RigidBody>();
        if (joint) part.AddComponent<CharacterJoint>();
        return part;
    }

    /// <summary>A cloth of four loose vertices (no triangles, no gravity) at max distance 0.3.</summary>
    private static Cloth LooseCloth(SceneObject o)
    {
        var mesh = new Mesh("Strip");
        mesh.SetVertices([new Vector3(0f, -1f, 0f), new Vector3(0.1f, 0f, 0f), new Vector3(0.2f, 1f, 0f), new Vector3(0.3f, 2f, 0f)]);
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var cloth = o.AddComponent<Cloth>();
        cloth.UseGravity = false;
        var k = cloth.Coefficients;
        for (int i = 0; i < k.Length; i++) k[i].MaxDistance = 0.3f;
        // The edited array is assigned back to the cloth, so the 0.3 limits do not depend on the
        // getter handing out a live array.
        cloth.Coefficients = k;
        return cloth;
    }

    /// <summary>
    /// Makes the direct calls first and then starts the three stiffening routines. The routines can
    /// go on during the 20 frames that the theory steps after Poke, so a failure later in a routine
    /// would surface too.
    /// </summary>
    private static void EveryClothCall(Behaviour b)
    {
        var h = (ClothHandler)b;
        h.ApplyCut();
        h.ApplyFabric();
        h.ResetCoefficients();
        h.StartRoutine(h.StiffenFabric());
        h.StartRoutine(h.StiffenBottomFabric());
        h.StartRoutine(h.StiffenTopFabric());
    }

    /// <summary>Camera at (0, 10, −10) looking at a player at the origin through a platform at (0, 3, −3).</summary>
    private static FadeObstructingObjects FadeScene(SceneObject stage, bool playerBody, bool platformRenderer)
    {
        var player = On(stage, "Player", Vector3.Zero);
        player.Tag = "Player";
        player.AddComponent<SphereCollider>().Radius = 0.5f;
        // Kinematic, so that gravity does not pull the player off the line of sight during the
        // run.
        if (playerBody) player.AddComponent<RigidBody>().IsKinematic = true;
        var platform = platformRenderer ? Renderer(stage, "Platform", new Vector3(0f, 3f, -3f)).Owner : On(stage, "Platform", new Vector3(0f, 3f, -3f));
        // Undoes the tilt that On gives. The sight line from (0, 10, −10) to the origin then
        // enters the box's top at (0, 3.5, −3.5) and leaves its underside at (0, 2.5, −2.5), well
        // inside the 4 by 4 face.
        platform.Transform.Rotation = Quaternion.Identity;
        platform.Tag = "Platform";
        platform.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
        return On(stage, "Camera", new Vector3(0f, 10f, -10f)).AddComponent<FadeObstructingObjects>();
    }

    /// <summary>
    /// Reads the renderer's Material, not its SharedMaterial. An alpha of 1 means the platform has
    /// not been faded.
    /// </summary>
    private static float PlatformAlpha(HeadlessHost host) =>
        host.World.FindByName("Platform")!.GetComponent<MeshRenderer>()!.Material.Color.A;

    private static Waypoints Loop(SceneObject stage, bool template)
    {
        var loop = On(stage, "Loop").AddComponent<Waypoints>();
        loop.numberOfObjects = 2;
        loop.speed = 100f; // both walkers out within a few frames
        if (template) loop.objectTemplate = SceneObject.CreateTemplate("Walker");
        // Three corners of a triangle in the plane y = 0, added in the order A, B, C. That order
        // matters to the case that destroys index 1, which is B.
        foreach (var (name, p) in new[] { ("A", new Vector3(-2f, 0f, -2f)), ("B", new Vector3(2f, 0f, -2f)), ("C", new Vector3(0f, 0f, 2f)) })
            loop.waypoints.Add(On(stage, name, p).Transform);
        return loop;
    }

    /// <summary>Two walkers under way when waypoint B goes: from then on they hold where they are.</summary>
    private static Case LoopLosingAWaypoint()
    {
        // Poke fills this and Check reads it, so the two delegates share it through their closure.
        Vector3[] held = [];
        return new("Waypoints on 'Stage/Loop' has no waypoint", s => Loop(s, template: true),
            Poke: (b, host) =>
            {
                var loop = (Waypoints)b;
                // Both walkers must be out before the waypoint goes, or the case would only show
                // that an empty list stays empty.
                Assert.Equal(2, loop.Objects.Count);
                loop.waypoints[1].Object.Destroy();
                host.Step(); // gone at the end of this frame
                // Taken one frame after the destroy, when the waypoint is really gone. The theory
                // steps 20 more frames before Check compares these positions, and they must match
                // exactly.
                held = loop.Objects.Select(o => o.Transform.Position).ToArray();
            },
            Check: (b, _) => Assert.Equal(held, ((Waypoints)b).Objects.Select(o => o.Transform.Position).ToArray()));
    }

    /// <summary>
    /// Keyed by the name the test runner shows. The entries hold only delegates, so no scene object
    /// exists until the theory runs a case inside its own host. Each entry should lack just one
    /// thing: a second gap could add another warning and break the single-warning check.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["AddForce without a rigid body, V pressed"] = new("AddForce on 'Stage/Crate' has no rigid body",
            s => On(s, "Crate").AddComponent<AddForce>()),
        ["CameraControllerRig without a camera"] = new("CameraControllerRig on 'Stage/Rig' has no camera",
            s => On(s, "Rig", Vector3.Zero).AddComponent<CameraControllerRig>()),
        ["ClothHandler without a cloth, every call made"] = new("ClothHandler on 'Stage/Flag' has no cloth",
            s => On(s, "Flag").AddComponent<ClothHandler>(), Poke: (b, _) => EveryClothCall(b)),
        ["ClothHandler with a cloth but no collider, the collider's calls made"] = new("ClothHandler on 'Stage/Curtain' has no collider",
            s =>
            {
                var o = On(s, "Curtain");
                // The cloth goes on before the handler and no collider is added, so the collider
                // is the one thing the handler lacks. Check then expects all four vertices to keep
                // their 0.3 limit.
                LooseCloth(o);
                return o.AddComponent<ClothHandler>();
            },
            Poke: (b, _) =>
            {
                var h = (ClothHandler)b;
                h.ApplyFabric();
                h.StartRoutine(h.StiffenTopFabric());
            },
            Check: (b, _) => Assert.All(b.GetComponent<Cloth>()!.Coefficients, c => Assert.Equal(0.3f, c.MaxDistance))),
        ["CursorScript without an image"] = new("CursorScript on 'Canvas/Cursor' has no image",
            _ => UI.Panel(UI.Canvas().Transform, "Cursor", UILayout.Center(0f, 0f, 40f, 40f)).AddComponent<CursorScript>()),
        ["DragMouseToMove without a main camera"] = new("DragMouseToMove on 'Stage/Drag' has no main camera",
            s => On(s, "Drag").AddComponent<DragMouseToMove>(), Camera: false),
        ["FadeObstructingObjects without a Player object"] = new("FadeObstructingObjects on 'Stage/Camera' has no player",
            s => On(s, "Camera").AddComponent<FadeObstructingObjects>()),
        ["FadeObstructingObjects with a player without a rigid body behind a platform"] = new(
            "FadeObstructingObjects on 'Stage/Camera' has no rigid body on the player",
            s => FadeScene(s, playerBody: false, platformRenderer: true),
            Check: (_, host) => Assert.Equal(1f, PlatformAlpha(host))),
        ["FadeObstructingObjects with a platform without a mesh renderer in the way"] = new(
            "FadeObstructingObjects on 'Stage/Camera' has no mesh renderer on a platform",
            s => FadeScene(s, playerBody: true, platformRenderer: false)),
        ["FollowScript without a target"] = new("FollowScript on 'Stage/Follower' has no target",
            s =>
            {
                var f = On(s, "Follower").AddComponent<FollowScript>();
                // All three axes are switched on, so a follower that moved without a target would
                // show it on any of them.
                f.XAxis = f.YAxis = f.ZAxis = true;
                return f;
            }),
        ["FollowScript whose target is destroyed"] = new("FollowScript on 'Stage/Follower' has no target",
            s =>
            {
                var f = On(s, "Follower").AddComponent<FollowScript>();
                // The leader stands at x = 5 and the follower at x = 1. The follower really moves
                // before the target is destroyed, which is why this case turns Still off and
                // checks for x = 5.
                f.FollowingObject = On(s, "Leader", new Vector3(5f, 0f, 0f));
                f.XAxis = true;
                return f;
            },
            Still: false,
            Poke: (b, _) => ((FollowScript)b).FollowingObject!.Destroy(),
            Check: (b, _) => Assert.Equal(5f, b.Transform.Position.X, 3)), // it had caught up (no smoothing) before the target went
        ["JoystickMovement without a joystick, pointer held"] = new("JoystickMovement on 'Stage/Character' has no joystick",
            s => On(s, "Character").AddComponent<JoystickMovement>()),
        ["JoystickMovement2D without a player, pointer held"] = new("JoystickMovement2D on 'Stage/Stick' has no player",
            s => On(s, "Stick").AddComponent<JoystickMovement2D>()),
        ["JoystickMovement2D showing its circles without them"] = new("JoystickMovement2D on 'Stage/Stick' has no circle",
            s =>
            {
                var j = On(s, "Stick").AddComponent<JoystickMovement2D>();
                // The player is supplied so that the run gets past that need and the circles are
                // what is missing.
                j.player = On(s, "Pawn").Transform;
                j.enableVisual = true;
                return j;
            }),
        ["LookAtScript without a target"] = new("LookAtScript on 'Stage/Looker' has no target",
            s => On(s, "Looker").AddComponent<LookAtScript>()),
        ["ObjectToMousePosition without a main camera, pointer held"] = new("ObjectToMousePosition on 'Stage/Ball' has no main camera",
            s => On(s, "Ball").AddComponent<ObjectToMousePosition>(), Camera: false),
        ["Ragdoll without a root, switched on and off"] = new("Ragdoll on 'Stage/Ragdoll' has no root",
            s => On(s, "Ragdoll").AddComponent<Ragdoll>(),
            Poke: (b, _) =>
            {
                ((Ragdoll)b).ActivateRagdoll();
                ((Ragdoll)b).DeactivateRagdoll();
            }),
        ["RandomColor without a renderer"] = new("RandomColor on 'Stage/Ball' has no renderer",
            s =>
            {
                var r = On(s, "Ball").AddComponent<RandomColor>();
                // One colour is given so that an empty palette cannot be the reason nothing is
                // painted.
                r.colors = [Color.White];
                return r;
            }),
        ["RotateAroundPoint without a point"] = new("RotateAroundPoint on 'Stage/Moon' has no point",
            s => On(s, "Moon").AddComponent<RotateAroundPoint>()),
        ["SlowDownTrigger without a time manager, a target entering"] = new("SlowDownTrigger on 'Stage/Gate' has no time manager",
            s =>
            {
                var gate = On(s, "Gate", Vector3.Zero);
                var volume = gate.AddComponent<BoxCollider>();
                volume.IsTrigger = true;
                volume.Size = new Vector3(2f, 2f, 2f);
                // The ball sits at the gate's own position, so a sphere of radius 0.5 overlaps the
                // 2-unit trigger box from the start and no movement is needed to enter it. The
                // time scale must still be 1 at the end.
                var ball = On(s, "Target ball", Vector3.Zero);
                ball.Tag = "Target";
                ball.AddComponent<SphereCollider>().Radius = 0.5f;
                ball.AddComponent<RigidBody>().IsKinematic = true;
                return gate.AddComponent<SlowDownTrigger>();
            },
            Check: (_, host) => Assert.Equal(1f, host.World.Time.TimeScale)),
        ["SpawnRope without a part template"] = new("SpawnRope on 'Stage/Spawner' has no part template",
            s =>
            {
                var r = On(s, "Spawner").AddComponent<SpawnRope>();
                r.parentObject = On(s, "Parts");
                // The flag asks for a rope from the start and Poke calls Spawn() again halfway
                // through, yet both attempts together may leave only one warning.
                r.spawn = true;
                return r;
            },
            Poke: (b, _) => ((SpawnRope)b).Spawn(),
            Check: (_, host) => Assert.Equal(0, host.World.FindByName("Parts")!.Transform.ChildCount)),
        ["SpawnRope without a parent"] = new("SpawnRope on 'Stage/Spawner' has no parent",
            s =>
            {
                var r = On(s, "Spawner").AddComponent<SpawnRope>();
                r.partTemplate = LinkTemplate(joint: true);
                r.spawn = true;
                return r;
            },
            Poke: (b, _) => ((SpawnRope)b).Spawn(),
            Check: (_, host) =>
            {
                var parts = new List<SceneObject>();
                // With no parent to look under, parts are searched for by tag across the world.
                // The template has the same tag, so the empty result also relies on templates
                // staying out of this search.
                host.World.FindAllWithTag(SpawnRope.RopeTag, parts);
                Assert.Empty(parts);
            }),
        ["SpawnRope with a part template without a joint"] = new("SpawnRope on 'Stage/Spawner' has no character joint on its part template",
            s =>
            {
                var r = On(s, "Spawner").AddComponent<SpawnRope>();
                // Check wants no children at all, so even the first part, which needs no joint,
                // must not be left behind as half a rope.
                r.partTemplate = LinkTemplate(joint: false);
                r.parentObject = On(s, "Parts");
                r.spawn = true; // 1 / 0.21: four parts, three of them jointed
                return r;
            },
            Check: (_, host) => Assert.Equal(0, host.World.FindByName("Parts")!.Transform.ChildCount)),
        ["SpriteBillboard without a main camera"] = new("SpriteBillboard on 'Stage/Sprite' has no main camera",
            s => On(s, "Sprite").AddComponent<SpriteBillboard>(), Camera: false),
        ["TextureCopy without a source"] = new("TextureCopy on 'Stage/Brush' has no source renderer",
            s =>
            {
                // The texture's name serves as its mark: Check finds "Blank" on the destination
                // only if nothing replaced it.
                var blank = new Texture2D(4, 4, "Blank");
                var t = On(s, "Brush").AddComponent<TextureCopy>();
                t.destinationObject = Renderer(s, "Canvas", Vector3.Zero, blank);
                return t;
            },
            Check: (b, host) =>
            {
                Assert.Equal("Blank", ((TextureCopy)b).destinationObject!.SharedMaterial!.MainTexture!.Name);
                Assert.DoesNotContain(host.World.Log.Lines, l => l.Level == LogLevel.Error);
            }),
        ["TextureCopy whose destination is destroyed"] = new("TextureCopy on 'Stage/Brush' has no destination renderer",
            s =>
            {
                var t = On(s, "Brush").AddComponent<TextureCopy>();
                // Source and destination are both complete here, so the first 13 frames run
                // without a gap. The warning can come only after Poke destroys the destination's
                // object.
                t.sourceObject = Renderer(s, "Image", Vector3.Zero, new Texture2D(4, 4, "Image"));
                t.destinationObject = Renderer(s, "Canvas", Vector3.Zero, new Texture2D(4, 4, "Blank"));
                return t;
            },
            Poke: (b, _) => ((TextureCopy)b).destinationObject!.Owner.Destroy()),
        ["TextureOffsetter without a renderer"] = new("TextureOffsetter on 'Stage/Belt' has no renderer",
            s =>
            {
                var t = On(s, "Belt").AddComponent<TextureOffsetter>();
                // A scroll speed other than zero gives the behaviour something to do each frame,
                // so the missing renderer matters.
                t.scrollX = 6f;
                return t;
            }),
        ["UpdateMatrix without a source"] = new("UpdateMatrix on 'Stage/Floor' has no source renderer",
            s => Renderer(s, "Floor", Vector3.Zero).Owner.AddComponent<UpdateMatrix>(),
            Check: (b, _) => Assert.Empty(b.GetComponent<MeshRenderer>()!.Material.Vectors)),
        ["UpdateMatrix without a renderer of its own"] = new("UpdateMatrix on 'Stage/Floor' has no renderer",
            s =>
            {
                var u = On(s, "Floor").AddComponent<UpdateMatrix>();
                u.sourceObject = Renderer(s, "Projector", Vector3.One);
                return u;
            }),
        ["Waypoints without a template"] = new("Waypoints on 'Stage/Loop' has no object template",
            s => Loop(s, template: false),
            Check: (b, _) => Assert.Empty(((Waypoints)b).Objects)),
        ["Waypoints with a waypoint destroyed on the way"] = LoopLosingAWaypoint(),
        ["SplinePointConstraint without a rope"] = new("SplinePointConstraint on 'Stage/Point' has no rope",
            s =>
            {
                var c = On(s, "Point").AddComponent<SplinePointConstraint>();
                c.physics = true; // would fall under its gravity
                // The run lasts 33 frames, or 0.66 s, so this speed alone would carry the point
                // about 2 units along x and fail the pose check.
                c.velocity = new Vector3(3f, 0f, 0f);
                return c;
            }),
        ["Follow without a target"] = new("Follow on 'Stage/Follower' has no target",
            s => On(s, "Follower").AddComponent<Follow>()),
        ["MomentumPhysics without a rigid body"] = new("MomentumPhysics on 'Stage/Ball' has no rigid body",
            s =>
            {
                var m = On(s, "Ball").AddComponent<MomentumPhysics>();
                m.momentum = new Vector3(4f, 0f, 0f);
                // Keeping half would shrink the momentum if the step ran in part, so Check's exact
                // (4, 0, 0) shows that the whole step was skipped.
                m.keepPercentage = 0.5f;
                return m;
            },
            Check: (b, _) => Assert.Equal(new Vector3(4f, 0f, 0f), ((MomentumPhysics)b).momentum)),
    };

    /// <summary>
    /// Hands out names instead of cases, because a public method cannot expose the private Case
    /// type. The theory uses the name to look the case up again.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var names = new TheoryData<string>();
        foreach (var name in Cases.Keys) names.Add(name);
        return names;
    }

    /// <summary>
    /// KitFixture.Host puts a main camera in every scene, so cases that need none build the world
    /// directly. They repeat the rethrow option and the 0.02 s frame, which keeps both routes
    /// failing on exceptions and running at the same pace.
    /// </summary>
    private static HeadlessHost Host(bool camera, Action build)
    {
        if (camera) return KitFixture.Host(KitFixture.LookingDown, build);
        var host = HeadlessHost.WithScene(_ => build(), new WorldOptions { RethrowExceptions = true });
        host.FrameSeconds = 0.02f;
        return host;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_missing_reference_skips_the_step_and_warns_once_naming_the_behaviour_and_its_object(string name)
    {
        var c = Cases[name];
        Behaviour b = null!;
        using var host = Host(c.Camera, () => b = c.Build(new SceneObject(Stage)));
        // Read before the first frame, so a change made as early as the behaviour's start counts
        // as a move too.
        var pose = (b.Transform.Position, b.Transform.Rotation);

        host.Step(2);
        // Press, hold and drag the pointer; V goes down twice (a second press must not warn again).
        host.PointerDown(270f, 480f);
        host.PressKey(Key.V);
        host.Step();
        host.PointerMove(330f, 560f);
        host.Step(10);
        // Comes after 13 frames, with 20 still to go, so a behaviour has time both to work
        // normally first and to react to what Poke did.
        c.Poke?.Invoke(b, host);
        host.PressKey(Key.V);
        host.Step(10);
        host.PointerUp(330f, 560f);
        host.Step(10);

        if (c.Still)
        {
            // Exact comparison, with no tolerance: an object left alone must not drift even by
            // rounding.
            Assert.Equal(pose.Position, b.Transform.Position);
            Assert.Equal(pose.Rotation, b.Transform.Rotation);
        }
        c.Check?.Invoke(b, host);
        // Single fails for no warning as well as for two, so it covers both silence and repetition
        // over the whole run.
        var warning = Assert.Single(host.World.Log.Lines, l => l.Level == LogLevel.Warning);
        // Only the beginning is compared, which leaves the rest of the message free to change.
        Assert.StartsWith(c.Warning, warning.Text);
    }

    [Fact]
    public void A_copy_of_a_behaviour_that_has_warned_warns_once_for_itself()
    {
        FollowScript follower = null!;
        using var host = KitFixture.Host(KitFixture.LookingDown, () => follower = On(new SceneObject(Stage), "Follower").AddComponent<FollowScript>());
        host.Step(3);
        var copy = follower.Owner.Instantiate();
        // Renamed before any further frame runs, so the copy's warning carries the new name. Its
        // path has no 'Stage/' in front because the copy is not under the stage object.
        copy.Name = "Second follower";
        host.Step(3);
        var warnings = host.World.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        // Two in total proves both halves: the original did not warn again in the later frames,
        // and the copy did not inherit the state of having warned, which would have left the count
        // at one.
        Assert.Equal(2, warnings.Length);
        Assert.StartsWith("FollowScript on 'Stage/Follower' has no target", warnings[0]);
        Assert.StartsWith("FollowScript on 'Second follower' has no target", warnings[1]);
    }
}
