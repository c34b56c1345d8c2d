using System;
using System.Numerics;
using Engine;
using Game.Rope;

namespace Game.Tests.Rope;

/// <summary>A scene with one rope object (filter, renderer, marker, rope) at the origin, physics off unless asked.</summary>
public sealed class RopeFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public RopeParent Rope = null!;

    public RopeFixture(Action<RopeParent>? configure = null, Action? extra = null)
    {
        Host = HeadlessHost.WithScene(_ =>
        {
            var o = new SceneObject("Rope");
            o.AddComponent<MeshFilter>();
            o.AddComponent<MeshRenderer>();
            o.AddComponent<ShowSphereInEditor>();
            Rope = o.AddComponent<RopeParent>();
            Rope.physics = false;
            configure?.Invoke(Rope);
            extra?.Invoke();
        });
    }

    public World World => Host.World;

    /// <summary>Adds <paramref name="points"/> points, then runs one frame so they start.</summary>
    public RopeFixture WithPoints(int points)
    {
        for (int i = 0; i < points; i++) Rope.AddSplinePoint();
        Host.Step();
        return this;
    }

    public Vector3 Pos(int point) => Rope.splinePoints[point].Position;

    public void Dispose() => Host.Dispose();
}

/// <summary>Free-standing transforms for bezier segments.</summary>
public static class Curves
{
    public static BezierCurve Segment(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var o = new SceneObject("Segment");
        return new BezierCurve(At(p0), At(p3), At(p1), At(p2)).AddTo(o);
    }

    /// <summary>A straight segment whose handles sit at a fifth and four fifths of the way.</summary>
    public static BezierCurve Straight(Vector3 from, Vector3 to) =>
        Segment(from, Vector3.Lerp(from, to, 0.2f), Vector3.Lerp(from, to, 0.8f), to);

    public static Transform At(Vector3 p)
    {
        var o = new SceneObject("P");
        o.Transform.Position = p;
        return o.Transform;
    }

    private static BezierCurve AddTo(this BezierCurve c, SceneObject o)
    {
        o.AddComponent(c);
        return c;
    }
}
