using System;
using System.Numerics;
using Engine;
using Game.Rope;

namespace Bench;

/// <summary>
/// A 100-point rope with point physics, pinned at both ends and sagging onto 20 static colliders
/// (boxes and balls) below it, its 100-ring tube rebuilt every frame; one frame of 0.02 s (one
/// fixed step) per measurement.
/// </summary>
public sealed class RopeBench : IBenchmark
{
    private const int Points = 100, Colliders = 20;
    private HeadlessHost host = null!;
    private RopeParent rope = null!;

    public string Name => "rope";
    public int WarmupFrames => 3000;
    public int MeasuredFrames => 10_000;

    public void Setup()
    {
        host = HeadlessHost.WithScene(_ =>
        {
            // Tall posts across the rope's line and balls on its way down: the rope always meets some.
            for (int i = 0; i < Colliders; i++)
            {
                var o = new SceneObject("Post " + i);
                float z = -2.5f - i * 4.7f;
                if (i % 3 == 2)
                {
                    o.Transform.Position = new Vector3(0f, -6f - (i % 4) * 5f, z);
                    o.AddComponent<SphereCollider>().Radius = 2f;
                }
                else
                {
                    o.Transform.Position = new Vector3(i % 2 == 0 ? -0.6f : 0.6f, -50f, z);
                    o.AddComponent<BoxCollider>().Size = new Vector3(1f, 100f, 1f);
                }
            }
            var r = new SceneObject("Rope");
            r.Transform.Position = Vector3.Zero;
            r.AddComponent<MeshFilter>();
            r.AddComponent<MeshRenderer>();
            r.AddComponent<ShowSphereInEditor>();
            rope = r.AddComponent<RopeParent>();
            rope.numSegments = Points;
            rope.material = new Material("Rope");
            for (int i = 0; i < Points; i++) rope.AddSplinePoint();
            rope.splinePointConstraints[0].freezePosition = true;
            rope.splinePointConstraints[^1].freezePosition = true;
            foreach (var c in rope.splinePointConstraints) c.collisionLayerMask = 1 << Layers.Default;
        });
        host.FrameSeconds = 0.02f;
        host.Step();
    }

    public void Frame() => host.Step();

    public string Extra() =>
        FormattableString.Invariant($" points={rope.splinePoints.Count} vertices={rope.TubeMesh!.VertexCount} middle={rope.splinePoints[Points / 2].Position.Y:0.0} touching={Touching()}");

    public void Teardown() => host.Dispose();

    // Points whose capsule to the next point meets a collider (the rope lies on the posts).
    private int Touching()
    {
        var hits = new System.Collections.Generic.List<Collider>();
        int n = 0;
        for (int i = 0; i + 1 < Points; i++)
            if (rope.Colliders.OverlapCapsule(rope.splinePoints[i].Position, rope.splinePoints[i + 1].Position, rope.radius + 0.1f, hits, 1 << Layers.Default) > 0) n++;
        return n;
    }
}
