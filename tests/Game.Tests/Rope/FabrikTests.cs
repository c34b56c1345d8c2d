using System.Numerics;
using Game.Rope;
using Xunit;

namespace Game.Tests.Rope;

public class FabrikTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Three started points at (0,0,0), (0,0,-1), (0,0,-2) on a rigid rope, solver called by hand.</summary>
    private static RopeFixture Chain() => new RopeFixture(r => r.rigid = true).WithPoints(3);

    [Fact]
    public void The_worst_point_is_pinned_and_the_chain_is_walked_out_from_it()
    {
        using var f = Chain();
        var rope = f.Rope;
        var c = rope.splinePointConstraints;
        c[0].targetPosition = new Vector3(0, 5, 0);
        c[1].targetPosition = new Vector3(3, 0, -1);
        c[2].freezePosition = true;
        rope.FABRIK_CalculatePositions();
        AssertNear(Vector3.Zero, c[0].targetPosition);
        AssertNear(new Vector3(0.948683f, 0, -0.316228f), c[1].targetPosition);
        AssertNear(new Vector3(0.457809f, 0, -1.187459f), c[2].targetPosition);

        rope.FABRIK_UpdatePositions();
        AssertNear(Vector3.Zero, f.Pos(0));
        AssertNear(new Vector3(0.948683f, 0, -0.316228f), f.Pos(1));
        // Frozen points keep their place; only their targets moved.
        Assert.Equal(new Vector3(0, 0, -2), f.Pos(2));
    }

    [Fact]
    public void Walking_backwards_from_a_worst_point_at_the_end()
    {
        using var f = Chain();
        var rope = f.Rope;
        rope.FABRIK_lengthBetweenNeigbours = 2f;
        var c = rope.splinePointConstraints;
        c[2].targetPosition = new Vector3(0, 0, -5);
        rope.FABRIK_CalculatePositions();
        AssertNear(new Vector3(0, 0, -2), c[2].targetPosition);
        AssertNear(Vector3.Zero, c[1].targetPosition);
        // Point 0's target met its parent's: it stays on it.
        AssertNear(Vector3.Zero, c[0].targetPosition);
    }

    [Theory]
    [InlineData(1000, 0f)]   // every point on its target
    [InlineData(0, 3f)]      // no repetitions
    [InlineData(1000, 0.1f)] // an error at the tolerance is accepted
    public void No_pass_runs(int iterations, float error)
    {
        using var f = Chain();
        var rope = f.Rope;
        rope.FABRIK_maxIterations = iterations;
        // Two units apart, so a pass would pull the targets together.
        rope.FABRIK_lengthBetweenNeigbours = 0.5f;
        var c = rope.splinePointConstraints;
        c[1].targetPosition = new Vector3(error, 0, -1);
        rope.FABRIK_CalculatePositions();
        Assert.Equal(Vector3.Zero, c[0].targetPosition);
        Assert.Equal(new Vector3(error, 0, -1), c[1].targetPosition);
        Assert.Equal(new Vector3(0, 0, -2), c[2].targetPosition);

        // The update still puts every point on its target.
        rope.FABRIK_UpdatePositions();
        Assert.Equal(new Vector3(error, 0, -1), f.Pos(1));
    }

    [Fact]
    public void The_solver_runs_every_frame_when_asked()
    {
        using var f = new RopeFixture(r => { r.FABRIK = true; r.FABRIK_maxIterations = 3; }).WithPoints(3);
        var rope = f.Rope;
        rope.splinePointConstraints[0].targetPosition = new Vector3(0, 2, 0);
        rope.splinePoints[2].Position = new Vector3(0, 0, -5);
        f.Host.Step();
        // Point 2 has the greatest error (3 from its target); the others are walked back from it towards their targets.
        AssertNear(new Vector3(0, 0, -5), f.Pos(2));
        AssertNear(new Vector3(0, 0, -4), f.Pos(1));
        AssertNear(new Vector3(0, 0.447214f, -3.105573f), f.Pos(0));
    }

    [Fact]
    public void CalculateNewPos_keeps_the_distance_and_stays_put_without_a_direction()
    {
        var parent = new Vector3(1, 2, 3);
        Assert.Equal(parent, RopeParent.CalculateNewPos(parent, parent, 4f));
        AssertNear(new Vector3(1, 2, 7), RopeParent.CalculateNewPos(parent, new Vector3(1, 2, 20), 4f));
    }
}
