/*
 * Measures the cost of rebuilding one tube mesh from a fixed chain of bezier curves. Setup must
 * run first, because it opens the host and fills the curve list that Frame reads. Each Frame call
 * then shifts one shared point and writes the tube into the same Mesh, whose counts Extra reports.
 * Teardown disposes the host.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Rope;

namespace Bench;

/// <summary>A 25-ring, 10-vertex tube rebuilt in place over a wavy chain of 24 bezier segments, one point moving.</summary>
public sealed class TubeBench : IBenchmark
{
    private const int Segments = 24;
    private HeadlessHost host = null!;
    private readonly List<BezierCurve> curves = new();
    private readonly Mesh mesh = new("Tube");
    private Transform moving = null!;
    private int frame;

    public string Name => "tube";
    // Long enough (in time, not only calls) for the JIT to finish tiering up the rebuild.
    public int WarmupFrames => 30_000;
    public int MeasuredFrames => 10_000;

    public void Setup()
    {
        host = HeadlessHost.WithScene(_ => { });
        var points = new Transform[Segments + 1];
        for (int i = 0; i <= Segments; i++) points[i] = At(new Vector3(MathF.Sin(i * 0.5f) * 2f, 0.3f * i, -i));
        for (int i = 0; i < Segments; i++)
        {
            var a = points[i].Position;
            var b = points[i + 1].Position;
            var o = new SceneObject("Segment " + i);
            var c = o.AddComponent<BezierCurve>();
            c.startPoint = points[i];
            c.endPoint = points[i + 1];
            c.startTangent = At(Vector3.Lerp(a, b, 0.3f) + Vector3.UnitX * 0.2f);
            c.endTangent = At(Vector3.Lerp(a, b, 0.7f) - Vector3.UnitX * 0.2f);
            curves.Add(c);
        }
        // Point 12 of 0..24 ends segment 11 and starts segment 12, so moving it changes two
        // curves, while their tangent points stay put.
        moving = points[Segments / 2];
    }

    public void Frame()
    {
        // The low bit alternates: call 0 adds 0.01, call 1 takes it off again, so the point swings
        // between two places and does not drift over thousands of frames.
        moving.Position += new Vector3((frame++ & 1) == 0 ? 0.01f : -0.01f, 0f, 0f);
        MeshUtilities.CreateTubeMesh(curves, Vector3.Zero, 25, 10, 0.3f, mesh);
    }

    public string Extra() => FormattableString.Invariant($" vertices={mesh.VertexCount} indices={mesh.Triangles.Length}");

    public void Teardown() => host.Dispose();

    private static Transform At(Vector3 p)
    {
        var o = new SceneObject("P");
        o.Transform.Position = p;
        return o.Transform;
    }
}
