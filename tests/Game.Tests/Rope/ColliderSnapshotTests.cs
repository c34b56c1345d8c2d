/*
 * Compares ColliderSnapshot, a stored copy of the world's colliders, with the live physics world
 * by putting the same capsule queries to both. The snapshot is filled by Refresh and then queried
 * without it, so the test can destroy and hide objects in between and see them left out. A last
 * Refresh must pick up a collider added later.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Game.Tests.Rope;

public class ColliderSnapshotTests
{
    [Fact]
    public void A_snapshot_answers_capsule_queries_like_the_physics_world_and_skips_what_is_gone()
    {
        using var host = HeadlessHost.WithScene(_ => { });
        var world = host.World;
        var box = new SceneObject("Box");
        // The box's top is at y = 0.5. The capsules at y = 1 with radius 0.6 reach down to 0.4, so
        // they overlap it by just 0.1.
        box.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
        var ball = new SceneObject("Ball") { Layer = 3 };
        ball.Transform.Position = new Vector3(0, 0, -3);
        ball.AddComponent<SphereCollider>();
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(50, 0, 0);
        far.AddComponent<SphereCollider>();

        var snapshot = new ColliderSnapshot();
        snapshot.Refresh(world);
        Assert.Equal(3, snapshot.Count);
        var mine = new List<Collider>();
        var theirs = new List<Collider>();
        (Vector3, Vector3, int)[] queries =
        [
            (new Vector3(0, 1, 1), new Vector3(0, 1, -4), Physics.AllLayers),
            (new Vector3(0, 1, 1), new Vector3(0, 1, -4), 1 << 3),
            (new Vector3(0, 1, 1), new Vector3(0, 1, -4), 1 << Layers.Default),
            (new Vector3(10, 0, 0), new Vector3(20, 0, 0), Physics.AllLayers),
        ];
        // The masks select all layers, only the ball's layer, and only the default layer; the last
        // capsule ends at x = 20, well short of the far sphere, and hits nothing. Lists are
        // compared in order, so the snapshot must also report hits in the physics world's
        // sequence.
        foreach (var (a, b, mask) in queries)
        {
            snapshot.OverlapCapsule(a, b, 0.6f, mine, mask);
            world.Physics.OverlapCapsule(a, b, 0.6f, theirs, mask);
            Assert.Equal(theirs, mine);
        }
        Assert.Equal(2, snapshot.OverlapCapsule(queries[0].Item1, queries[0].Item2, 0.6f, mine, Physics.AllLayers));

        // Gone or hidden since the snapshot: skipped without being reached.
        ball.DestroyNow();
        // No Refresh follows, so the query itself has to notice that both earlier hits no longer
        // count.
        box.SetActive(false);
        Assert.Equal(0, snapshot.OverlapCapsule(queries[0].Item1, queries[0].Item2, 0.6f, mine, Physics.AllLayers));

        // A new collider makes the next refresh take the snapshot again.
        var late = new SceneObject("Late");
        late.Transform.Position = new Vector3(0, 1, -1);
        late.AddComponent<SphereCollider>();
        snapshot.Refresh(world);
        // The new sphere's centre lies on the capsule's axis. It is the only possible hit, with
        // the ball destroyed, the box hidden and the far sphere at x = 50.
        Assert.Equal([late.GetComponent<SphereCollider>()!], (IEnumerable<Collider>)Snap(snapshot, queries[0]));
    }

    private static List<Collider> Snap(ColliderSnapshot s, (Vector3 a, Vector3 b, int mask) q)
    {
        var r = new List<Collider>();
        s.OverlapCapsule(q.a, q.b, 0.6f, r, q.mask);
        return r;
    }
}
