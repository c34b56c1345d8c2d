/*
 * Checks a simulated cloth sheet: pinning, distance limits, following its object, and how its
 * coefficients are read, written and copied. Most tests get their scene from Sheet, which pins the
 * top row and lets a test adjust the cloth before stepping; the flat-sheet test builds its own
 * because the object must be turned first. A vertex with MaxDistance 0 is pinned, and
 * float.MaxValue leaves it free. Vertices are in the object's local space, so tests that need
 * world positions pass them through TransformPoint.
 */
using System;
using System.Linq;
using System.Numerics;
using Xunit;
using static Engine.Tests.Physics.PhysicsFixture;

namespace Engine.Tests.Physics;

public class ClothTests
{
    /// <summary>
    /// Six by four cells make 7 × 5 = 35 vertices, which is also the length the coefficient array
    /// must have.
    /// </summary>
    private const int Cols = 6, Rows = 4;
    private const float Size = 2f;

    /// <summary>A 2 × 2 sheet of 6 × 4 cells hanging in the XY plane at (0, 5, 0), top row pinned.</summary>
    private static HeadlessHost Sheet(out Cloth cloth, Action<Cloth>? configure = null)
    {
        Cloth c = null!;
        var host = Host(_ =>
        {
            var o = Object("Sheet", new Vector3(0, 5, 0));
            o.AddComponent<MeshFilter>().Mesh = ClothMesh.Grid(Size, Size, Cols, Rows);
            o.AddComponent<MeshRenderer>();
            c = o.AddComponent<Cloth>();
            var k = c.Coefficients;
            // The top row is stored last: 4 × 7 = 28, so vertices 28 to 34 are pinned and 0 to 27
            // hang free.
            for (int i = 0; i < k.Length; i++) k[i].MaxDistance = i >= Rows * (Cols + 1) ? 0f : float.MaxValue;
            // Coefficients returns a copy, so the edits take effect only through this assignment.
            // configure runs after it and can therefore build on the pinning or override it.
            c.Coefficients = k;
            configure?.Invoke(c);
        });
        cloth = c;
        return host;
    }

    /// <summary>
    /// Vertices run along a row before moving up, and row 0 is the bottom: Index(3, 0) = 3 is the
    /// middle of the free edge, Index(0, 4) = 28 the top left corner.
    /// </summary>
    private static int Index(int col, int row) => row * (Cols + 1) + col;

    [Fact]
    public void Pinned_vertices_stay_put_while_free_ones_fall_and_the_edges_keep_their_length()
    {
        using var host = Sheet(out var cloth);
        var start = cloth.Vertices;
        host.Step(200);
        var now = cloth.Vertices;
        for (int c = 0; c <= Cols; c++) Near(start[Index(c, Rows)], now[Index(c, Rows)], 1e-5f);
        // Hanging straight down, the bottom row ends up near its start: the sheet was already vertical.
        float cell = Size / Rows;
        for (int c = 0; c < Cols; c++)
        {
            // Precision 1 compares values rounded to one decimal, so an edge of 0.333 may measure
            // about 0.25 to 0.35, and the 0.5 edge below about 0.45 to 0.55.
            Assert.Equal(Size / Cols, Vector3.Distance(now[Index(c, 0)], now[Index(c + 1, 0)]), 1);
            Assert.Equal(cell, Vector3.Distance(now[Index(c, 1)], now[Index(c, 0)]), 1);
        }
        Assert.True(now.All(v => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
    }

    [Fact]
    public void A_sheet_lying_flat_with_one_pinned_edge_swings_down_under_gravity()
    {
        Cloth cloth = null!;
        using var host = Host(_ =>
        {
            var o = Object("Flag", new Vector3(0, 5, 0));
            o.Transform.Rotation = MathX.Euler(90, 0, 0); // the sheet lies in XZ
            o.AddComponent<MeshFilter>().Mesh = ClothMesh.Grid(Size, Size, Cols, Rows);
            cloth = o.AddComponent<Cloth>();
            var k = cloth.Coefficients;
            for (int i = 0; i < k.Length; i++) k[i].MaxDistance = i >= Rows * (Cols + 1) ? 0f : float.MaxValue;
            cloth.Coefficients = k;
        });
        host.Step(150);
        var world = cloth.Owner.Transform.TransformPoint(cloth.GetVertex(Index(3, 0)));
        // The sheet starts level at y = 5 and its free edge lies 2 units from the pinned one, so
        // hanging straight down it would be at y = 3. Passing needs it below 3.5.
        Assert.True(world.Y < 5f - 1.5f, $"the free edge is at {world}");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void A_vertex_never_leaves_its_max_distance_of_the_animated_position(float max)
    {
        using var host = Sheet(out var cloth, c =>
        {
            var k = c.Coefficients;
            // Only free vertices get the new limit; without the test for 0 the pinned row would
            // come loose as well.
            for (int i = 0; i < k.Length; i++) if (k[i].MaxDistance > 0f) k[i].MaxDistance = max;
            c.Coefficients = k;
            c.RandomAcceleration = new Vector3(30, 30, 30);
        });
        // Taken before the first step. The object does not move in this test, so these positions
        // stay the centres from which the limit is measured.
        var rest = cloth.Vertices;
        for (int f = 0; f < 120; f++)
        {
            host.Step();
            var now = cloth.Vertices;
            for (int i = 0; i < now.Length; i++) Assert.True(Vector3.Distance(rest[i], now[i]) <= max + 1e-4f);
        }
    }

    [Fact]
    public void Pinned_vertices_move_with_the_object()
    {
        using var host = Sheet(out var cloth, c => c.WorldVelocityScale = 0f);
        host.Step(5);
        cloth.Owner.Transform.Position += new Vector3(3, 0, 0);
        host.Step();
        var o = cloth.Owner.Transform;
        // The top left corner is (-1, 1, 0) in the sheet, so with the object moved from (0, 5, 0)
        // to (3, 5, 0) it must be at (2, 6, 0) after a single step.
        Near(new Vector3(3 - Size / 2f, 5 + Size / 2f, 0), o.TransformPoint(cloth.GetVertex(Index(0, Rows))), 1e-4f);
    }

    /// <summary>
    /// With 35 vertices these lengths are 0, 1, 34 and 36: empty, far too short, and one off on
    /// either side.
    /// </summary>
    public static TheoryData<int> WrongLengths => new() { 0, 1, (Cols + 1) * (Rows + 1) - 1, (Cols + 1) * (Rows + 1) + 1 };

    [Theory]
    [MemberData(nameof(WrongLengths))]
    public void Coefficients_of_the_wrong_length_are_refused_and_the_old_ones_kept(int length)
    {
        using var host = Sheet(out var cloth);
        var before = cloth.Coefficients;
        var e = Assert.Throws<ArgumentException>(() => cloth.Coefficients = new ClothSkinningCoefficient[length]);
        Assert.Contains($"{before.Length} vertices; {length} coefficients", e.Message);
        Assert.Equal(before, cloth.Coefficients);
    }

    [Fact]
    public void Reading_the_coefficients_gives_a_copy_and_only_writing_them_back_changes_the_cloth()
    {
        using var host = Sheet(out var cloth);
        var k = cloth.Coefficients;
        k[0].MaxDistance = 0f;
        // Vertex 0 is a free bottom corner. The change to the copy must not show here; once k is
        // assigned below, the same vertex has to hold its place for 60 steps.
        Assert.NotEqual(0f, cloth.Coefficients[0].MaxDistance);
        var v0 = cloth.GetVertex(0);
        cloth.Coefficients = k;
        host.Step(60);
        Near(v0, cloth.GetVertex(0), 1e-5f);
        Assert.NotEqual(v0, cloth.GetVertex(1));
    }

    [Fact]
    public void A_copied_cloth_starts_from_the_rest_shape_with_the_template_coefficients()
    {
        using var host = Sheet(out var cloth);
        host.Step(60);
        var copy = cloth.Owner.Instantiate().GetComponent<Cloth>()!;
        Assert.Equal(cloth.Coefficients, copy.Coefficients);
        // The template has been simulated for 60 steps, so the rest shape comes from a fresh grid
        // built with the same arguments. The copy is read before it takes a step of its own.
        var rest = ClothMesh.Grid(Size, Size, Cols, Rows).Vertices;
        Near(rest[Index(3, 0)], copy.GetVertex(Index(3, 0)), 1e-5f);
        Assert.NotSame(cloth.Owner.GetComponent<MeshFilter>()!.Mesh, copy.Owner.GetComponent<MeshFilter>()!.Mesh);
    }
}
