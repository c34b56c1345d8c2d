/*
 * Tests several small physics and lifetime components, plus one angle conversion, against a
 * running headless world. Most cases build a scene in the host's callback, trigger a component,
 * step the world and compare positions, velocities or which objects are still alive.
 * EulerToNegative needs no world and is called directly, so the host field may stay null until
 * Dispose. Frames run at 60 per second, and the frame counts in the tests rest on that.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit2;

public sealed class PhysicsUtilityTests : IDisposable
{
    private HeadlessHost? host;

    public void Dispose() => host?.Dispose();

    /// <summary>
    /// Makes a box-shaped rigid body; a null parent puts it at the top of the scene.
    /// </summary>
    private static RigidBody Limb(string name, Transform? parent, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        return o.AddComponent<RigidBody>();
    }

    [Fact]
    public void A_ragdoll_starts_animated_and_falls_apart_onto_the_floor_when_switched_on()
    {
        Ragdoll ragdoll = null!;
        var limbs = new List<RigidBody>();
        host = HeadlessHost.WithScene(_ =>
        {
            new SceneObject("Floor").AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20); // top at 0.5
            // Limbs side by side under a root without a body, so no body carries another.
            var root = new SceneObject("Ragdoll").Transform;
            // The centres are 0.6 apart, at 3, 3.6 and 4.2, so a point 0.3 below one limb lies
            // midway to the next one down.
            var hips = Limb("Hips", root, new Vector3(0, 3, 0), new Vector3(0.6f, 0.4f, 0.3f));
            var chest = Limb("Chest", root, new Vector3(0, 3.6f, 0), new Vector3(0.6f, 0.6f, 0.3f));
            var head = Limb("Head", root, new Vector3(0, 4.2f, 0), new Vector3(0.35f, 0.35f, 0.35f));
            limbs.AddRange([hips, chest, head]);
            // Each pair joins a limb to the one below it; the hips are the base and get no joint
            // of their own.
            foreach (var (limb, below) in new[] { (chest, hips), (head, chest) })
            {
                var j = limb.Owner.AddComponent<CharacterJoint>();
                j.Anchor = new Vector3(0, -0.3f, 0);
                j.Axis = Vector3.UnitY; // twist along the spine
                j.SwingAxis = Vector3.UnitX;
                j.ConnectedBody = below;
            }
            // The switch sits on an object outside the ragdoll and reaches the limbs through root.
            ragdoll = new SceneObject("RagdollSwitch").AddComponent<Ragdoll>();
            ragdoll.root = root.Object;
        });
        // A second under gravity would drop free bodies, so hips still at exactly 3 show that the
        // limbs are held.
        host.StepSeconds(1f);
        Assert.All(limbs, b => Assert.True(b.IsKinematic));
        Assert.All(limbs, b => Assert.True(b.GetComponent<Collider>()!.IsTrigger));
        Assert.Equal(3f, limbs[0].Position.Y);

        ragdoll.ActivateRagdoll();
        Assert.All(limbs, b => Assert.False(b.IsKinematic || b.GetComponent<Collider>()!.IsTrigger));
        host.StepSeconds(3f);
        Assert.All(limbs, b => Assert.InRange(b.Position.Y, 0.5f, 1.6f)); // lying on the floor, not through it
        // Compares the chest's joint point with one 0.3 above the hips. The latter is measured
        // straight up in the world and does not turn with the hips, so it can be off by up to 0.6
        // even with the joint intact; hence the wide limit of 1.
        Assert.True(Vector3.Distance(limbs[1].Transform.TransformPoint(new Vector3(0, -0.3f, 0)), limbs[0].Position + new Vector3(0, 0.3f, 0)) < 1f);

        ragdoll.DeactivateRagdoll();
        // Holds the whole position, so the last assert catches drift along any axis after the
        // limbs are frozen again.
        var y = limbs[2].Position;
        host.StepSeconds(1f);
        Assert.Equal(y, limbs[2].Position);
    }

    [Fact]
    public void AddForce_gives_the_body_its_impulse_when_V_goes_down()
    {
        RigidBody rb = null!;
        host = HeadlessHost.WithScene(_ =>
        {
            rb = Limb("Crate", null, Vector3.Zero, Vector3.One);
            // Without gravity, the velocity comes from the impulse alone and can be compared
            // exactly.
            rb.UseGravity = false;
            rb.Mass = 2f;
            rb.Owner.AddComponent<AddForce>().force = new Vector3(4, 0, -6);
        });
        host.Step(3);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        host.PressKey(Key.V);
        host.Step();
        Assert.Equal(new Vector3(2, 0, -3), rb.Velocity); // impulse / mass
        // Five more frames add nothing: the impulse is given once for the press, not again in each
        // frame.
        host.Step(5);
        Assert.Equal(new Vector3(2, 0, -3), rb.Velocity);
    }

    [Fact]
    public void DestroyScript_removes_its_object_after_the_given_seconds_of_game_time()
    {
        DestroyScript d = null!;
        host = HeadlessHost.WithScene(_ => d = new SceneObject("Spark").AddComponent<DestroyScript>());
        host.World.Time.TimeScale = 0.5f;
        d.Destroy(0.5f); // a second of unscaled time at half speed
        // Kept so that the object can still be asked whether it is alive after its removal.
        var o = d.Owner;
        // 0.5 s of game time at half speed is 60 frames. After 57 frames 0.475 s have passed and
        // the object must exist; after 61 it is about 0.508 s and it must be gone.
        host.Step(57);
        Assert.True(o.IsAlive());
        host.Step(4);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void A_DontDestroy_object_survives_later_scene_loads_and_the_rest_goes()
    {
        // The position in this list is the index passed to Load and LoadScene: 0 for First, 1 for
        // Second.
        var build = new List<SceneDefinition>
        {
            new("First", _ =>
            {
                new SceneObject("Music").AddComponent<DontDestroy>();
                new SceneObject("Level1Stuff");
            }),
            new("Second", _ => new SceneObject("Level2Stuff")),
        };
        host = new HeadlessHost(build);
        host.Load(0);
        // Fetched before any other load, so that the later checks compare against this very object
        // and not one of the same name.
        var music = host.World.FindByName("Music")!;
        host.World.Scenes.LoadScene(1);
        host.Step();
        host.World.Scenes.LoadScene(0);
        host.Step();
        Assert.True(music.IsAlive());
        // Two objects are called Music by now, and the lookup by name must give the kept one.
        Assert.Same(music, host.World.FindByName("Music"));
        Assert.NotNull(host.World.FindByName("Level1Stuff"));
        Assert.Null(host.World.FindByName("Level2Stuff"));
        // The fresh first scene brings its own Music object: the kept one stays besides it.
        var all = new List<DontDestroy>();
        host.World.FindObjectsOfType(all);
        Assert.Equal(2, all.Count);
    }

    /// <summary>
    /// Angles above 180 lose a full turn, as 270 - 360 = -90. 180 itself stays, and so do angles
    /// that are already negative.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(180.5f, -179.5f)]
    [InlineData(270f, -90f)]
    [InlineData(359f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(-45f, -45f)]
    public void EulerToNegative_turns_angles_above_180_into_negative_ones(float angle, float expected)
    {
        Assert.Equal(expected, EulerToNegative.Convert(angle), 4);
    }
}
