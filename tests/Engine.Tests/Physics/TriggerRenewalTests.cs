using System;
using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>
/// Pairs at rest are renewed without testing the overlap again; any change to either shape,
/// whether through the collider's own fields or a parent's pose, must still end the pair.
/// </summary>
public class TriggerRenewalTests
{
    // A long trigger bar along x (4 × 0.4 × 0.4) under a holder, and a ball of radius 0.3 resting on it at x = 1.5.
    [Theory]
    [InlineData("bar size")]
    [InlineData("bar centre")]
    [InlineData("ball radius")]
    [InlineData("holder moved")]
    [InlineData("holder turned")]
    [InlineData("holder scaled")]
    public void A_pair_at_rest_keeps_staying_until_a_shape_changes(string change)
    {
        var log = new List<string>();
        SceneObject holder = null!;
        BoxCollider bar = null!;
        SphereCollider ball = null!;
        using var host = Host(_ =>
        {
            holder = Object("holder", Vector3.Zero);
            var barObject = Object("bar", Vector3.Zero, holder.Transform);
            bar = Box(barObject, new Vector3(4f, 0.4f, 0.4f), trigger: true);
            Record(barObject, log);
            var ballObject = Object("ball", new Vector3(1.5f, 0f, 0f));
            ball = Sphere(ballObject, 0.3f);
        });
        host.Step();
        Assert.Equal(["bar enter ball"], log);
        for (int i = 0; i < 5; i++)
        {
            log.Clear();
            host.Step();
            Assert.Equal(["bar stay ball"], log);
        }
        switch (change)
        {
            case "bar size": bar.Size = new Vector3(2f, 0.4f, 0.4f); break;        // ends at x = 1, the ball's edge at 1.2
            case "bar centre": bar.Center = new Vector3(-2f, 0f, 0f); break;       // spans -4 .. 0
            case "ball radius": bar.Size = new Vector3(2.8f, 0.4f, 0.4f); ball.Radius = 0.05f; break; // bar to 1.4, ball from 1.45
            case "holder moved": holder.Transform.Position = new Vector3(0f, 1f, 0f); break;
            case "holder turned": holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f); break;
            case "holder scaled": holder.Transform.LocalScale = new Vector3(0.5f, 1f, 1f); break; // spans -1 .. 1
        }
        log.Clear();
        host.Step();
        Assert.Equal(["bar exit ball"], log);
        log.Clear();
        host.Step();
        Assert.Empty(log);
        Assert.Equal(0, host.World.Physics.TriggerPairCount);
    }

    // A capsule trigger along x (height 4, radius 0.2) and a mesh trigger (bounds 4 × 0.4 × 0.4), each with a ball at x = 1.5.
    [Theory]
    [InlineData("capsule height")]
    [InlineData("capsule direction")]
    [InlineData("capsule radius")]
    [InlineData("mesh bounds")]
    public void Capsule_and_mesh_fields_changed_at_rest_end_the_pair(string change)
    {
        var log = new List<string>();
        CapsuleCollider capsule = null!;
        MeshCollider mesh = null!;
        bool onMesh = change.StartsWith("mesh");
        using var host = Host(_ =>
        {
            var shape = Object("shape", Vector3.Zero);
            if (onMesh)
            {
                mesh = shape.AddComponent<MeshCollider>();
                mesh.MeshBounds = new Bounds(Vector3.Zero, new Vector3(4f, 0.4f, 0.4f));
                mesh.IsTrigger = true;
            }
            else
            {
                capsule = shape.AddComponent<CapsuleCollider>();
                capsule.Direction = Axis.X;
                capsule.Height = 4f;
                capsule.Radius = 0.2f;
                capsule.IsTrigger = true;
            }
            Record(shape, log);
            Sphere(Object("ball", new Vector3(1.5f, 0.35f, 0f)), 0.3f);
        });
        host.Step(4);
        log.Clear();
        host.Step();
        Assert.Equal(["shape stay ball"], log);
        switch (change)
        {
            case "capsule height": capsule.Height = 2f; break;      // ends at x = 1
            case "capsule direction": capsule.Direction = Axis.Z; break;
            case "capsule radius": capsule.Radius = 0.01f; break;   // the ball, 0.35 up, is 0.05 above it
            case "mesh bounds": mesh.MeshBounds = new Bounds(Vector3.Zero, new Vector3(2f, 0.4f, 0.4f)); break;
        }
        log.Clear();
        host.Step();
        Assert.Equal(["shape exit ball"], log);
    }

    [Fact]
    public void A_collider_switched_off_and_on_at_rest_enters_afresh()
    {
        var log = new List<string>();
        SphereCollider ball = null!;
        using var host = Host(_ =>
        {
            var zone = Object("zone", Vector3.Zero);
            Box(zone, new Vector3(2f, 2f, 2f), trigger: true);
            Record(zone, log);
            ball = Sphere(Object("ball", Vector3.Zero), 0.5f);
        });
        host.Step(3);
        log.Clear();
        ball.Enabled = false;
        host.Step();
        Assert.Empty(log); // a collider switched off loses its pairs without reports
        Assert.Equal(0, host.World.Physics.TriggerPairCount);
        log.Clear();
        ball.Enabled = true;
        host.Step(2);
        Assert.Equal(["zone enter ball", "zone stay ball"], log);
    }
}
