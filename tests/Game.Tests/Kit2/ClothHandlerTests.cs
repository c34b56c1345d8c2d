/*
 * Checks which cloth vertices ClothHandler pins, loosens or restores, and which cloth settings it
 * changes. Handler builds a scene with a mesh of chosen heights, a box collider and a cloth, then
 * each test runs one operation and reads the max distances back through Distances, where 0 means
 * pinned. The routines spread their work over frames, so their tests step the host and check the
 * state between waits. The host and cloth fields are filled by Handler, which must be called
 * before either is used.
 */
using System;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Kit;
using Xunit;

namespace Game.Tests.Kit2;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the fields do not
/// carry over from one case to the next.
/// </summary>
public sealed class ClothHandlerTests : IDisposable
{
    private const float Start = 0.3f; // every vertex's max distance before the handler acts
    private HeadlessHost? host;
    private Cloth cloth = null!;

    public void Dispose() => host?.Dispose();

    /// <summary>A cloth of loose vertices (no triangles, no gravity, so they stay put) at the given heights, over a box collider.</summary>
    private ClothHandler Handler(float[] heights, Vector3 colliderSize, Func<int, float>? start = null)
    {
        // The start distances are written before the ClothHandler is added, because the handler
        // records the pinning it finds when it is enabled, and ResetCoefficients goes back to that
        // record.
        ClothHandler handler = null!;
        host = HeadlessHost.WithScene(_ =>
        {
            var o = new SceneObject("Cloth");
            var mesh = new Mesh("Strip");
            mesh.SetVertices(heights.Select((y, i) => new Vector3(i * 0.1f, y, 0f)).ToArray());
            o.AddComponent<MeshFilter>().Mesh = mesh;
            o.AddComponent<BoxCollider>().Size = colliderSize;
            cloth = o.AddComponent<Cloth>();
            cloth.UseGravity = false;
            var k = cloth.Coefficients;
            // Start applies when no start function is passed. A function that returns 0 still
            // counts, since 0 is not null, so a vertex can begin pinned.
            for (int i = 0; i < k.Length; i++) k[i].MaxDistance = start?.Invoke(i) ?? Start;
            cloth.Coefficients = k;
            handler = o.AddComponent<ClothHandler>();
        });
        return handler;
    }

    private float[] Distances() => cloth.Coefficients.Select(c => c.MaxDistance).ToArray();

    [Fact]
    public void ApplyCut_pins_the_vertices_strictly_between_minus_one_and_one_and_leaves_the_others()
    {
        var h = Handler([-1.5f, -1f, -0.999f, 0f, 0.999f, 1f, 2f], Vector3.One);
        // These settings differ from what ApplyCut should leave behind, so the last assert proves
        // that it wrote them.
        cloth.BendingStiffness = 0.7f;
        cloth.WorldVelocityScale = cloth.WorldAccelerationScale = 0.2f;
        h.ApplyCut();
        Assert.Equal([Start, Start, 0f, 0f, 0f, Start, Start], Distances());
        Assert.Equal((0f, 1f, 1f), (cloth.BendingStiffness, cloth.WorldAccelerationScale, cloth.WorldVelocityScale));
    }

    [Fact]
    public void ApplyFabric_pins_from_half_the_colliders_half_height_up_and_sets_a_breeze()
    {
        // Collider 4 high: half-height 2, so vertices at 1 and above are pinned.
        var h = Handler([-2f, 0.5f, 0.999f, 1f, 1.8f], new Vector3(1, 4, 1));
        h.ApplyFabric();
        Assert.Equal([Start, Start, Start, 0f, 0f], Distances());
        Assert.Equal((1f, 0.5f, 0.5f), (cloth.BendingStiffness, cloth.WorldAccelerationScale, cloth.WorldVelocityScale));
        Assert.Equal(new Vector3(0, 0, 10), cloth.RandomAcceleration);
    }

    public static TheoryData<string> Operations => new() { "cut", "fabric", "stiffen", "top" };

    [Theory]
    [MemberData(nameof(Operations))]
    public void ResetCoefficients_restores_the_pinning_found_at_enable_but_not_the_settings(string operation)
    {
        // Every other vertex pinned at the start.
        var h = Handler([0f, 0.5f, 1f, 1.5f, 2f, 2.5f], new Vector3(1, 2, 1), i => i % 2 == 0 ? 0f : Start);
        // Must be read before the operation runs, as it is the state that the reset is measured
        // against.
        var initial = Distances();
        switch (operation)
        {
            case "cut": h.ApplyCut(); break;
            case "fabric": h.ApplyFabric(); break;
            // The routine waits after vertex 0 and does the other five in the next frame, so two
            // frames are enough to finish it.
            case "stiffen": h.StartRoutine(h.StiffenFabric()); host!.Step(2); break;
            case "top": h.StartRoutine(h.StiffenTopFabric()); host!.Step(2); break;
        }
        // Guards the test itself: if the operation changed no vertex, the comparison after the
        // reset would prove nothing.
        Assert.NotEqual(initial, Distances());
        // Taken after the operation, so the last assert shows that the reset leaves the changed
        // settings in place.
        var settings = (cloth.BendingStiffness, cloth.StretchingStiffness, cloth.WorldVelocityScale, cloth.WorldAccelerationScale, cloth.RandomAcceleration);
        h.ResetCoefficients();
        Assert.Equal(initial, Distances());
        Assert.Equal(settings, (cloth.BendingStiffness, cloth.StretchingStiffness, cloth.WorldVelocityScale, cloth.WorldAccelerationScale, cloth.RandomAcceleration));
    }

    [Fact]
    public void ResetCoefficients_uses_the_pinning_of_the_last_enable()
    {
        var h = Handler([0f, 0.5f, 2f], Vector3.One);
        // Pins vertices 0 and 1, at heights 0 and 0.5, and leaves vertex 2 at height 2 loose.
        h.ApplyCut();
        h.Enabled = false;
        h.Enabled = true; // takes the cut pinning as its starting point
        var k = cloth.Coefficients;
        // Pinned by hand after the enable, so the reset must loosen it again while the two cut
        // vertices stay pinned.
        k[2].MaxDistance = 0f;
        cloth.Coefficients = k;
        h.ResetCoefficients();
        Assert.Equal([0f, 0f, Start], Distances());
    }

    [Fact]
    public void StiffenFabric_on_31_vertices_pins_in_three_batches_of_1_15_and_15()
    {
        var h = Handler(Enumerable.Repeat(0f, 31).ToArray(), Vector3.One);
        // StartRoutine runs the routine up to its first wait at once. The waits come after
        // vertices 0, 15 and 30, which gives 1, then 16, then 31 pinned.
        var r = h.StartRoutine(h.StiffenFabric());
        // Counts the unbroken run of pinned vertices from index 0, so it also fails if they are
        // not pinned in order.
        int Pinned() => Distances().TakeWhile(d => d == 0f).Count();
        Assert.Equal(1, Pinned());
        host!.Step();
        Assert.Equal(16, Pinned());
        host.Step();
        Assert.Equal(31, Pinned());
        Assert.True(r.IsRunning); // it still waits after vertex 30
        host.Step();
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void StiffenTopFabric_pins_the_top_two_percent_and_loosens_everything_below_even_pinned_vertices()
    {
        // Collider 2 high: the line is at 1.96.
        var h = Handler([0f, 1.96f, 1.97f, -3f, 2.5f], new Vector3(1, 2, 1), i => i == 0 || i == 3 ? 0f : Start);
        var r = h.StartRoutine(h.StiffenTopFabric());
        // Vertex 0 is loosened without waiting; no multiple of 15 is pinned later, so it all runs at once.
        Assert.False(r.IsRunning);
        // The line is exclusive: the vertex at exactly 1.96 is loosened. Loosened vertices get 1,
        // not Start, and vertices 0 and 3 lose the pin they began with.
        Assert.Equal([1f, 1f, 0f, 1f, 0f], Distances());
        Assert.Equal((1f, 0f, 0.5f, 1f), (cloth.StretchingStiffness, cloth.BendingStiffness, cloth.WorldVelocityScale, cloth.WorldAccelerationScale));
        Assert.Equal(new Vector3(20, 20, 20), cloth.RandomAcceleration);
    }

    [Fact]
    public void StiffenBottomFabric_pins_and_logs_the_vertices_below_one_and_waits_only_on_those()
    {
        // Vertex 0 and 15 are low (each waits), 30 is high (no wait).
        var heights = Enumerable.Range(0, 32).Select(i => i == 30 || i == 31 ? 1f : i % 2 == 0 ? 0.5f : 3f).ToArray();
        // An odd index would be high at 3; made low here so that vertex 15 is pinned and causes
        // the second wait.
        heights[15] = -2f;
        var h = Handler(heights, Vector3.One);
        var r = h.StartRoutine(h.StiffenBottomFabric());
        Assert.Equal(0f, Distances()[0]);
        // Vertex 2 is low as well but still untouched, which shows that the routine stopped after
        // vertex 0.
        Assert.Equal(Start, Distances()[2]);
        host!.Step();
        Assert.Equal(0f, Distances()[15]);
        Assert.Equal(Start, Distances()[16]);
        host.Step();
        Assert.False(r.IsRunning);
        var expected = heights.Select(y => y < 1f ? 0f : Start).ToArray();
        Assert.Equal(expected, Distances());
        // Keeps the info lines that begin with a bracket, which are the logged vertex positions,
        // and drops other log output.
        var lines = host.World.Log.Lines.Where(l => l.Level == LogLevel.Info && l.Text.StartsWith('(')).Select(l => l.Text).ToList();
        Assert.Equal(heights.Count(y => y < 1f), lines.Count);
        Assert.Equal("(0.00, 0.50, 0.00)", lines[0]);
        Assert.Equal("(1.50, -2.00, 0.00)", lines[8]); // after the eight low even vertices 0 to 14
    }
}
