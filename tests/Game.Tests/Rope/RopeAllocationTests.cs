/*
 * Runs a 20-point rope with physics, a tube and five posts in its way, and checks that 300 frames
 * allocate no managed memory on this thread.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Rope;

public class RopeAllocationTests
{
    [Fact]
    public void A_rope_with_physics_collisions_and_its_tube_allocates_nothing_per_frame()
    {
        using var f = new RopeFixture(r => { r.physics = true; r.generateMesh = true; }, () =>
        {
            for (int i = 0; i < 5; i++)
            {
                var post = new SceneObject("Post");
                post.Transform.Position = new Vector3(0.3f, -20f, -2f - 3f * i);
                post.AddComponent<BoxCollider>().Size = new Vector3(1, 40, 1);
            }
        });
        var rope = f.Rope;
        rope.Owner.AddComponent<MeshCollider>();
        rope.material = new Material("Rope");
        for (int i = 0; i < 20; i++) rope.AddSplinePoint();
        rope.splinePointConstraints[0].freezePosition = true;
        foreach (var c in rope.splinePointConstraints) c.collisionLayerMask = 1 << Layers.Default;
        // Warm-up: buffers that are made once or grow on demand must exist before the count is
        // read.
        f.Host.Step(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the tube really was built; the count is the same for 2 points as for 20.
        Assert.Equal(252, rope.TubeMesh!.VertexCount);
    }
}
