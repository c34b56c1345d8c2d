/*
 * Runs the kit's movement components together in one small world and checks that positions and
 * rotations stay finite under extreme settings, cameras, window sizes and pointer paths. The
 * theory receives a name from CaseNames and looks up its Case; the host's setup callback then runs
 * Scene.Build followed by the case's Tweak. After that the test presses, drags and releases the
 * pointer while stepping frames, and finishes with the case's own Check if it has one. A new case
 * needs just an entry in Cases.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit;

/// <summary>Every kit mover in one scene, fed bad values and pointers: no NaN, no exception, no hung frame.</summary>
public class BadInputTests
{
    /// <summary>
    /// Keeps references to the movers so that a case can alter or inspect them. The swipe, spinner
    /// and moon have no field: they only have to run along with the rest.
    /// </summary>
    private sealed class Scene
    {
        public DragMouseToMove Drag = null!;
        public DragMouseToRotate Turn = null!;
        public RotateClickedObject Dial = null!;
        public ObjectToMousePosition UnderPointer = null!;
        public JoystickMovement Character = null!;
        public JoystickMovement2D DrawnStick = null!;
        public Waypoints Loop = null!;
        public FollowScript Follower = null!;
        public LookAtScript Looker = null!;

        /// <summary>
        /// Must run inside the host's setup callback; until then the fields are null.
        /// </summary>
        public void Build()
        {
            Drag = KitFixture.Object("Drag", Vector3.Zero).AddComponent<DragMouseToMove>();
            Drag.yAxis = true;
            // Without gravity the body does not fall during the hundreds of frames that follow, so
            // its motion comes from the drag.
            Drag.Owner.AddComponent<RigidBody>().UseGravity = false;
            Turn = KitFixture.Object("Turn", new Vector3(1f, 0f, 1f)).AddComponent<DragMouseToRotate>();
            var dial = KitFixture.Object("Dial", Vector3.Zero);
            dial.AddComponent<BoxCollider>().Size = new Vector3(4f, 1f, 4f);
            Dial = dial.AddComponent<RotateClickedObject>();
            UnderPointer = KitFixture.Object("UnderPointer", new Vector3(0f, 0f, 3f)).AddComponent<ObjectToMousePosition>();
            var canvas = UI.Canvas();
            Joystick.Create(canvas.Transform, "Joystick", UILayout.BottomStrip(600f), 300f);
            Character = KitFixture.Object("Character", Vector3.Zero).AddComponent<JoystickMovement>();
            DrawnStick = KitFixture.Object("DrawnStick", Vector3.Zero).AddComponent<JoystickMovement2D>();
            DrawnStick.player = KitFixture.Object("Player", Vector3.Zero).Transform;
            DrawnStick.enableVisual = true;
            DrawnStick.circle = KitFixture.Object("Knob", Vector3.Zero).Transform;
            DrawnStick.outerCircle = KitFixture.Object("Ring", Vector3.Zero).Transform;
            KitFixture.Object("Swipe", Vector3.Zero).AddComponent<FourAxisSwipe>();
            Loop = KitFixture.Object("Loop", Vector3.Zero).AddComponent<Waypoints>();
            Loop.objectTemplate = SceneObject.CreateTemplate("Walker");
            // The order matters: the copies start at the first corner, (-2, 0, -2), which the
            // "waypoint speed 0" case relies on.
            foreach (var p in new[] { new Vector3(-2f, 0f, -2f), new Vector3(2f, 0f, -2f), new Vector3(0f, 0f, 2f) })
                Loop.waypoints.Add(KitFixture.Object("Corner", p).Transform);
            Follower = KitFixture.Object("Follower", new Vector3(3f, 0f, 3f)).AddComponent<FollowScript>();
            // The follower, the looker and the moon all take the dragged object as their target,
            // so a bad position produced by the drag would spread to them and be caught there as
            // well.
            Follower.FollowingObject = Drag.Owner;
            Follower.XAxis = Follower.YAxis = Follower.ZAxis = true;
            Looker = KitFixture.Object("Looker", new Vector3(-3f, 0f, 3f)).AddComponent<LookAtScript>();
            Looker.m_Target = Drag.Transform;
            KitFixture.Object("Spinner", Vector3.Zero).AddComponent<ObjectRotatorScript>();
            KitFixture.Object("Moon", Vector3.One).AddComponent<RotateAroundPoint>().point = Drag.Transform;
        }
    }

    /// <summary>
    /// Pointer needs at least one point: the first is where the press happens and the last is where
    /// the release happens. Tweak runs on the built scene before its first frame, Check after the
    /// last one.
    /// </summary>
    private sealed record Case(KitFixture.Pose Camera, int Width, int Height, Vector2[] Pointer, Action<Scene> Tweak, Action<Scene>? Check = null);

    /// <summary>
    /// An ordinary drag well within the 540 by 960 window, for cases where the camera or a setting
    /// is the unusual part.
    /// </summary>
    private static readonly Vector2[] Inside = [new(270f, 480f), new(330f, 560f), new(200f, 300f)];

    /// <summary>
    /// The keys double as the test names, so they must be unique; a repeated key in this
    /// initializer would throw when the class is first used.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["pointer outside the window"] = new(KitFixture.LookingDown, 540, 960,
            [new(270f, 480f), new(-4000f, 9000f), new(1e6f, -1e6f), new(540f, -1f)], _ => { }),
        ["a one-pixel window, the smallest the screen holds"] = new(KitFixture.LookingDown, 1, 1,
            [new(0f, 0f), new(0.5f, 0.5f), new(300f, -20f)], _ => { }),
        ["camera looking straight down on objects on its own plane"] = new(
            new(new Vector3(0f, 0f, 0f), MathX.Euler(90f, 0f, 0f)), 540, 960, Inside, _ => { }),
        ["camera looking ahead from the objects' own plane"] = new(
            new(new Vector3(0f, 0f, 0f), Quaternion.Identity), 540, 960, Inside, _ => { }),
        ["sensitivity 0"] = new(KitFixture.LookingDown, 540, 960, Inside, s => s.Drag.sensitivity = 0f),
        ["smoothing times 0"] = new(KitFixture.LookingDown, 540, 960, Inside, s =>
        {
            // Zero is an edge value here because a smoothing time is a natural divisor.
            s.Drag.smoothTime = 0f;
            s.Follower.dampening = 0f;
            s.Character.turnRate = 0f;
        }),
        ["no copies"] = new(KitFixture.LookingDown, 540, 960, Inside, s => s.Loop.numberOfObjects = 0,
            s => Assert.Empty(s.Loop.Objects)),
        ["fewer than no copies"] = new(KitFixture.LookingDown, 540, 960, Inside, s => s.Loop.numberOfObjects = -3,
            s => Assert.Empty(s.Loop.Objects)),
        ["waypoint speed 0"] = new(KitFixture.LookingDown, 540, 960, Inside, s => s.Loop.speed = 0f, s =>
        {
            // Build leaves numberOfObjects alone, so five is the component's default. The copies
            // must still be created at speed 0, all resting on the first corner.
            Assert.Equal(5, s.Loop.Objects.Count);
            foreach (var copy in s.Loop.Objects) Assert.Equal(new Vector3(-2f, 0f, -2f), copy.Transform.Position);
        }),
        ["no waypoints"] = new(KitFixture.LookingDown, 540, 960, Inside, s => s.Loop.waypoints.Clear(),
            s => Assert.Empty(s.Loop.Objects)),
        ["drawn stick speed 0"] = new(KitFixture.LookingDown, 540, 960, Inside, s => s.DrawnStick.speed = 0f,
            s => Assert.Equal(Vector3.Zero, s.DrawnStick.player!.Position)),
    };

    /// <summary>
    /// Hands out names instead of the cases themselves, because Case is private and cannot appear
    /// in the signature of a public test method.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var names = new TheoryData<string>();
        foreach (var name in Cases.Keys) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Bad_values_and_pointers_give_finite_poses_and_the_frames_go_on(string name)
    {
        var c = Cases[name];
        // A mover caught in an endless loop would otherwise block the whole test run. The host is
        // created, stepped and disposed within the limit of 20 seconds.
        WaypointTests.WithinSeconds(20, () =>
        {
            var scene = new Scene();
            using var host = KitFixture.Host(c.Camera, () =>
            {
                scene.Build();
                // Applied before any frame runs, so values such as the number of copies are
                // already in place when the components start.
                c.Tweak(scene);
            }, screenWidth: c.Width, screenHeight: c.Height);
            // Gives the components one frame to start before the press arrives.
            host.Step();
            // Press, drag through every point (10 frames each), release, then let things run on.
            host.PointerDown(c.Pointer[0].X, c.Pointer[0].Y);
            host.Step();
            // Starts at 1 because point 0 was the press. Checking after each point shows which one
            // first broke a pose.
            for (int i = 1; i < c.Pointer.Length; i++)
            {
                host.PointerMove(c.Pointer[i].X, c.Pointer[i].Y);
                host.Step(10);
                KitFixture.AllFinite(host.World);
            }
            host.PointerUp(c.Pointer[^1].X, c.Pointer[^1].Y);
            // Motion left over from the drag has time to play out: a case with three points has
            // run 322 frames by the end.
            host.Step(300);
            KitFixture.AllFinite(host.World);
            // Comes last, so a check that something never moved covers the drag as well as the
            // frames after it.
            c.Check?.Invoke(scene);
        });
    }
}
