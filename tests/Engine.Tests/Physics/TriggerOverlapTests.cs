using System;
using System.Numerics;
using Xunit;

namespace Engine.Tests.Physics;

public class TriggerOverlapTests
{
    private static WorldShape UnitBox(float x, float y = 0f, float z = 0f) =>
        WorldShape.Box(Matrix4x4.CreateTranslation(x, y, z), Vector3.Zero, Vector3.One);

    // Unit boxes (half size 0.5) side by side: they touch at a gap of 0, and the overlap test
    // allows 1e-5 of slack.
    [Theory]
    [InlineData(1f, 0f, 0f, true)]          // faces touching
    [InlineData(1.000005f, 0f, 0f, true)]   // apart by less than the slack
    [InlineData(1.0001f, 0f, 0f, false)]    // apart by more
    [InlineData(0.9f, 0.9f, 0.9f, true)]    // corners overlapping
    [InlineData(0.9f, 1.2f, 0f, false)]     // overlapping on x, apart on y
    [InlineData(0f, 0f, -1.5f, false)]
    public void World_aligned_boxes(float x, float y, float z, bool overlap)
    {
        Assert.Equal(overlap, PhysicsWorld.TriggerOverlap(UnitBox(0f), UnitBox(x, y, z)));
        Assert.Equal(overlap, Geometry.Overlap(UnitBox(0f), UnitBox(x, y, z)));
    }

    /// <summary>A box whose axes are the world axes in some order and direction, scaled.</summary>
    private static WorldShape AlignedBox(Random rng, bool snap)
    {
        var axes = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ };
        for (int i = 2; i > 0; i--)
        {
            int j = rng.Next(i + 1);
            (axes[i], axes[j]) = (axes[j], axes[i]);
        }
        for (int i = 0; i < 3; i++) if (rng.Next(2) == 0) axes[i] = -axes[i];
        float Scale() => snap ? 0.25f * rng.Next(1, 9) : 0.1f + 2f * (float)rng.NextDouble();
        float Pos() => snap ? 0.125f * rng.Next(-16, 17) : -2f + 4f * (float)rng.NextDouble();
        var sx = axes[0] * Scale();
        var sy = axes[1] * Scale();
        var sz = axes[2] * Scale();
        var m = new Matrix4x4(
            sx.X, sx.Y, sx.Z, 0f,
            sy.X, sy.Y, sy.Z, 0f,
            sz.X, sz.Y, sz.Z, 0f,
            Pos(), Pos(), Pos(), 1f);
        return WorldShape.Box(m, new Vector3(Pos(), Pos(), Pos()) * 0.25f, new Vector3(Scale(), Scale(), Scale()));
    }

    [Theory]
    [InlineData(true)]   // on a grid, so many pairs touch exactly
    [InlineData(false)]
    public void The_short_test_gives_the_separating_axis_answer(bool snap)
    {
        var rng = new Random(snap ? 11 : 12);
        int overlapping = 0;
        const int n = 20000;
        for (int i = 0; i < n; i++)
        {
            var a = AlignedBox(rng, snap);
            var b = AlignedBox(rng, snap);
            bool expected = Geometry.Overlap(a, b);
            Assert.Equal(expected, PhysicsWorld.TriggerOverlap(a, b));
            if (expected) overlapping++;
        }
        Assert.InRange(overlapping, n / 10, n - n / 10); // both answers well represented
    }

    [Fact]
    public void A_turned_box_takes_the_full_test()
    {
        // Turned 45° about y, the box reaches 0.707 along x: a unit box at x 1.2 meets it only
        // if the turned one is tested as turned (its bounds alone would reach 1.207).
        var turned = WorldShape.Box(Matrix4x4.CreateRotationY(MathF.PI / 4f), Vector3.Zero, Vector3.One);
        Assert.True(PhysicsWorld.TriggerOverlap(turned, UnitBox(1.2f)));
        Assert.False(PhysicsWorld.TriggerOverlap(turned, UnitBox(1.25f)));
        Assert.False(PhysicsWorld.TriggerOverlap(turned, UnitBox(1.1f, 0f, 1.1f)));
    }
}
