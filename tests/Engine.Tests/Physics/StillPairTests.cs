using System.Collections.Generic;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

/// <summary>
/// Two colliders without rigid bodies that did not change since the last step are never tested
/// again: their trigger pairs go on staying, and any change to one of them brings its pairs back
/// to the tests.
/// </summary>
public class StillPairTests
{
    /// <summary>Five trigger boxes of size 2 piled up at x = 0, 0.1, .. 0.4; t0 records.</summary>
    private static HeadlessHost Pile(List<string> log, out BoxCollider[] boxes)
    {
        var made = new BoxCollider[5];
        var host = Host(_ =>
        {
            for (int i = 0; i < 5; i++) made[i] = Box(Object("t" + i, new Vector3(0.1f * i, 0f, 0f)), new Vector3(2f, 2f, 2f), trigger: true);
            Record(made[0].Owner, log);
        });
        boxes = made;
        return host;
    }

    private static long TestsIn(HeadlessHost host)
    {
        long before = host.World.Physics.Broad.Tests;
        host.Step();
        return host.World.Physics.Broad.Tests - before;
    }

    [Fact]
    public void A_still_pile_of_triggers_keeps_staying_without_a_test()
    {
        var log = new List<string>();
        using var host = Pile(log, out _);
        Assert.Equal(10, TestsIn(host)); // all new: every pair of the five
        Assert.Equal(["t0 enter t1", "t0 enter t2", "t0 enter t3", "t0 enter t4"], log);
        for (int i = 0; i < 5; i++)
        {
            log.Clear();
            Assert.Equal(0, TestsIn(host));
            Assert.Equal(["t0 stay t1", "t0 stay t2", "t0 stay t3", "t0 stay t4"], log);
        }
        Assert.Equal(10, host.World.Physics.TriggerPairCount);
    }

    // The change is made to t4; it is tested against the four others in that step only,
    // or in every step from then on when it has a rigid body.
    [Theory]
    [InlineData("moved", "t0 stay t4", 0)]
    [InlineData("resized", "t0 stay t4", 0)]
    [InlineData("turned solid", "t0 stay t4", 0)]
    [InlineData("switched off and on", "t0 enter t4", 0)]
    [InlineData("hidden and shown", "t0 enter t4", 0)]
    [InlineData("given a rigid body", "t0 stay t4", 4)]
    public void A_change_to_a_still_collider_brings_its_pairs_back_to_the_tests(string change, string report, int testsAfter)
    {
        var log = new List<string>();
        using var host = Pile(log, out var boxes);
        host.Step(3);
        var t4 = boxes[4];
        switch (change)
        {
            case "moved": t4.Owner.Transform.Position = new Vector3(0.45f, 0f, 0f); break;
            case "resized": t4.Size = new Vector3(2.5f, 2f, 2f); break;
            case "turned solid": t4.IsTrigger = false; break;
            case "switched off and on": t4.Enabled = false; t4.Enabled = true; break;
            case "hidden and shown": t4.Owner.SetActive(false); t4.Owner.SetActive(true); break;
            case "given a rigid body": t4.Owner.AddComponent<RigidBody>().IsKinematic = true; break;
        }
        log.Clear();
        Assert.Equal(4, TestsIn(host));
        Assert.Equal(["t0 stay t1", "t0 stay t2", "t0 stay t3", report], log);
        log.Clear();
        Assert.Equal(testsAfter, TestsIn(host));
        Assert.Equal(["t0 stay t1", "t0 stay t2", "t0 stay t3", "t0 stay t4"], log);
    }

    [Fact]
    public void A_still_collider_moved_out_of_the_pile_exits_and_stays_out()
    {
        var log = new List<string>();
        using var host = Pile(log, out var boxes);
        host.Step(3);
        boxes[4].Owner.Transform.Position = new Vector3(10f, 0f, 0f);
        log.Clear();
        host.Step();
        Assert.Equal(["t0 stay t1", "t0 stay t2", "t0 stay t3", "t0 exit t4"], log);
        log.Clear();
        host.Step();
        Assert.Equal(["t0 stay t1", "t0 stay t2", "t0 stay t3"], log);
        Assert.Equal(6, host.World.Physics.TriggerPairCount);
    }

    // Two overlapping boxes at rest that never formed a trigger pair; the change makes them one.
    [Theory]
    [InlineData("solid turned trigger")]
    [InlineData("rigid body removed")] // colliders moving with one body never pair
    public void Still_colliders_that_start_to_count_as_a_pair_enter_it(string change)
    {
        var log = new List<string>();
        BoxCollider a = null!;
        RigidBody? body = null;
        using var host = Host(_ =>
        {
            var parent = Object("parent", Vector3.Zero);
            if (change == "rigid body removed")
            {
                body = parent.AddComponent<RigidBody>();
                body.IsKinematic = true;
            }
            a = Box(Object("a", Vector3.Zero, parent.Transform), Vector3.One, trigger: change != "solid turned trigger");
            Box(Object("b", new Vector3(0.5f, 0f, 0f), parent.Transform), Vector3.One);
            Record(a.Owner, log);
        });
        host.Step(3);
        Assert.Empty(log);
        if (body is not null) body.DestroyNow();
        else a.IsTrigger = true;
        host.Step();
        Assert.Equal(["a enter b"], log);
    }
}
