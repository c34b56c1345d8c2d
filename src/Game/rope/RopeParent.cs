using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Rope;

/// <summary>
/// A rope: child points joined by bezier segments with two handles each, drawn as a tube.
/// Every frame it aims the handles along the points' facing (outside rigid mode), rebuilds the
/// tube into the same mesh, and optionally solves the chain by forward-and-backward reaching.
/// Needs a mesh filter and a mesh renderer on its object (and a mesh collider for
/// <see cref="generateMesh"/>). The points move themselves (<see cref="SplinePointConstraint"/>).
/// </summary>
public sealed class RopeParent : Behaviour
{
    public const string ControlSpheresName = "Control Spheres";
    public const string BezierCurvesName = "Bezier Curves";
    public const string DeleteErrorText = "Error deleting gameObjects";
    /// <summary>How far a new segment's handles start from its points.</summary>
    public const float NewHandleDistance = 0.2f;
    public static readonly Color PointColor = new(1f, 0f, 0f, 1f);
    public const float MarkerSize = 0.1f;
    /// <summary>The rope's own marker is this share of its radius.</summary>
    public const float RopeMarkerShare = 0.9f;
    // Points the lists hold before they grow: a full-size snake eats without regrowing them.
    private const int ListRoom = 32;

    public DisplayCategory displayCategory = DisplayCategory.Rigid;
    public SceneObject? controlSphereParent;
    public SceneObject? bezierCurveParent;
    public List<Transform> splinePoints = new(ListRoom);
    public bool rigid;
    public bool FABRIK;
    public bool physics = true;
    public int numSegments = 25;
    public int numVerticesPerSegment = 10;
    public float radius = 0.3f;
    public float smoothness = 0.5f;
    public bool generateMesh;
    public bool updateMesh = true;
    public bool calculatePositions = true;
    public Material? material;
    public bool freezePosition;
    public bool freezeRotation;
    public Vector3 pointGravity = new(0f, 9.82f, 0f);
    public float airDensity = 0.1f;
    public float dampening = 1f;
    public bool sceneDistances;
    public float distanceBetweenPoints = 1f;
    public bool restrict;
    public float rigidFactor;
    public float textureTilingX = 1f;
    public float textureTilingY = 3f;
    public int FABRIK_maxIterations = 1000;
    public float FABRIK_minAcceptableDistance = 0.1f;
    public float FABRIK_lengthBetweenNeigbours = 1f;
    public List<BezierCurve> bezierCurves = new(ListRoom);
    public List<DraggableSphere> controlSpheres = new(2 * ListRoom);
    public List<SceneObject> slask = new();
    public List<SplinePointConstraint> splinePointConstraints = new(ListRoom);
    public Transform? lastPoint;
    /// <summary>
    /// Removed points wait hidden, with their segment and handles, for the next
    /// <see cref="AddSplinePoint"/> instead of being destroyed (see <see cref="ReservePoints"/>).
    /// </summary>
    public bool reusePoints;

    // Hidden points and segments (each with its two handles), the one for the next index last.
    private readonly List<SplinePointConstraint> sparePoints = new();
    private readonly List<BezierCurve> spareSegments = new();

    // The one mesh every rebuild writes into.
    private Mesh? tubeMesh;

    // The colliders as they stand for this frame's point steps, shared by all of the rope's points.
    private readonly ColliderSnapshot colliders = new();

    /// <summary>Colliders found by one point's capsule query; the points step one at a time and share it.</summary>
    internal readonly List<Collider> capsuleHits = new(8);

    /// <summary>The colliders the points test their capsules against, taken once per frame (and again after a fixed step or a new collider).</summary>
    public ColliderSnapshot Colliders
    {
        get
        {
            colliders.Refresh(World);
            return colliders;
        }
    }

    /// <summary>The tube mesh rebuilt last (null before the first rebuild).</summary>
    public Mesh? TubeMesh => tubeMesh;

    // A copied rope builds its own tube rather than writing into its source's, and its handles
    // report to its own segments (their callbacks were bound to the source's).
    protected override void OnCopied(Component source, CopyMap map)
    {
        tubeMesh = null;
        foreach (var handle in controlSpheres)
            if (handle is not null) handle.onDragEnd = null;
        foreach (var segment in bezierCurves)
        {
            foreach (var handle in controlSpheres)
            {
                if (handle is null) continue;
                if (handle.Transform == segment.startTangent) Bind(handle, segment, true);
                else if (handle.Transform == segment.endTangent) Bind(handle, segment, false);
            }
        }
    }

    // ---- building ---------------------------------------------------------------------

    /// <summary>Appends a point at the end of the chain; from the second point on also a segment with its two handles.</summary>
    public void AddSplinePoint()
    {
        if (!controlSphereParent.IsAlive()) controlSphereParent = Holder(ControlSpheresName);
        if (!bezierCurveParent.IsAlive()) bezierCurveParent = Holder(BezierCurvesName);
        bezierCurves ??= new List<BezierCurve>();

        int n = splinePoints.Count;
        var c = TakeSparePoint(n) ?? NewPoint(n);
        var p = c.Transform;
        splinePointConstraints.Add(c);
        c.freezePosition = freezePosition;
        c.freezeRotation = freezeRotation;
        c.ropeParent = this;
        c.gravity = pointGravity;

        BezierCurve? segment = null;
        if (n > 0)
        {
            var q = splinePoints[n - 1];
            var d = q.Object.GetComponent<SplinePointConstraint>();
            p.LocalPosition = q.LocalPosition - Vector3.UnitY;
            var a = MathX.MoveTowards(q.Position, p.Position, NewHandleDistance);
            var b = MathX.MoveTowards(p.Position, q.Position, NewHandleDistance);
            segment = TakeSpareSegment(q, p, a, b);
            if (segment is null)
            {
                string handleName = Number(controlSpheres.Count);
                var s1 = Handle(handleName, a);
                var s2 = Handle(handleName, b);
                segment = CreateNewBeizerCurve(q, p, s1.Transform, s2.Transform);
                Link(d, c, segment);
                CreateControlSphere(q, s1, segment, true);
                CreateControlSphere(p, s2, segment, false);
            }
            else
            {
                Link(d, c, segment);
            }
        }

        splinePoints.Add(p);
        lastPoint = p;
        var local = p.LocalPosition;
        p.LocalPosition = new Vector3(local.X, splinePoints[0].LocalPosition.Y, 1 - splinePoints.Count);
        if (!p.Object.ActiveSelf || segment is { Owner.ActiveSelf: false }) Show(c, segment);
    }

    /// <summary>
    /// Makes <paramref name="count"/> points (with their segments and handles) ahead of need and
    /// hides them, and from now on keeps removed points (<see cref="reusePoints"/>): a rope that
    /// grows and shrinks while it plays then adds points without making any.
    /// </summary>
    public void ReservePoints(int count)
    {
        reusePoints = true;
        for (int i = 0; i < count; i++) AddSplinePoint();
        for (int i = 0; i < count; i++) RemoveLastPoint();
    }

    /// <summary>Points and segments waiting hidden for reuse.</summary>
    public int SparePoints => sparePoints.Count;

    private static void Link(SplinePointConstraint? previous, SplinePointConstraint c, BezierCurve segment)
    {
        float length = segment.GetApproximationOfLength(MeshUtilities.LengthSamples);
        if (previous is null) return;
        previous.neighbours.Add(c);
        previous.neighbourMaxDistances.Add(length);
        c.neighbours.Add(previous);
        c.neighbourMaxDistances.Add(length);
    }

    private SplinePointConstraint NewPoint(int n)
    {
        var point = new SceneObject(Number(n), Transform);
        point.Transform.Position = Transform.Position;
        var marker = point.AddComponent<ShowSphereInEditor>();
        marker.color = PointColor;
        marker.size = MarkerSize;
        return point.AddComponent<SplinePointConstraint>();
    }

    // A hidden point starts where a new one would, with a new one's settings; it is shown once placed.
    private SplinePointConstraint? TakeSparePoint(int n)
    {
        while (sparePoints.Count > 0)
        {
            var c = sparePoints[^1];
            sparePoints.RemoveAt(sparePoints.Count - 1);
            if (!c.IsAlive()) continue;
            Rename(c.Owner, n);
            var p = c.Transform;
            p.LocalPosition = Vector3.Zero;
            p.LocalRotation = Quaternion.Identity;
            p.LocalScale = Vector3.One;
            c.velocity = Vector3.Zero;
            c.collisionLayerMask = 0;
            c.physics = false;
            c.follow = false;
            c.followTarget = null;
            c.neighbours.Clear();
            c.neighbourMaxDistances.Clear();
            return c;
        }
        return null;
    }

    // A hidden segment joins q to p with its own two handles, placed as new ones would be.
    private BezierCurve? TakeSpareSegment(Transform q, Transform p, Vector3 a, Vector3 b)
    {
        while (spareSegments.Count > 0)
        {
            var segment = spareSegments[^1];
            spareSegments.RemoveAt(spareSegments.Count - 1);
            var s1 = segment.IsAlive() ? segment.startTangent?.Object.GetComponent<DraggableSphere>() : null;
            var s2 = segment.IsAlive() ? segment.endTangent?.Object.GetComponent<DraggableSphere>() : null;
            if (s1 is null || s2 is null || !s1.IsAlive() || !s2.IsAlive()) continue;
            Rename(segment.Owner, bezierCurves.Count);
            Rename(s1.Owner, controlSpheres.Count);
            Rename(s2.Owner, controlSpheres.Count);
            segment.startPoint = q;
            segment.endPoint = p;
            s1.Transform.Position = a;
            s2.Transform.Position = b;
            s1.parent = q;
            s2.parent = p;
            bezierCurves.Add(segment);
            controlSpheres.Add(s1);
            controlSpheres.Add(s2);
            return segment;
        }
        return null;
    }

    private void Show(SplinePointConstraint c, BezierCurve? segment)
    {
        // A point used before has had its start: it takes now what its start would have set.
        var p = c.Transform;
        c.targetPosition = p.Position;
        c.staticRotation = p.Rotation;
        if (physics)
        {
            for (int i = 0; i < c.neighbours.Count && i < c.neighbourMaxDistances.Count; i++)
            {
                var other = c.neighbours[i];
                c.neighbourMaxDistances[i] = sceneDistances && other.IsAlive()
                    ? Vector3.Distance(p.Position, other.Transform.Position)
                    : distanceBetweenPoints;
            }
        }
        c.Owner.SetActive(true);
        if (segment is null) return;
        segment.Owner.SetActive(true);
        segment.startTangent!.Object.SetActive(true);
        segment.endTangent!.Object.SetActive(true);
    }

    // Numbers are the list indexes, so a hidden part taken back at its old index keeps its name.
    private static void Rename(SceneObject o, int n)
    {
        if (!int.TryParse(o.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int had) || had != n) o.Name = Number(n);
    }

    /// <summary>Makes and registers a segment under the "Bezier Curves" holder.</summary>
    public BezierCurve CreateNewBeizerCurve(Transform startPoint, Transform endPoint, Transform startTangent, Transform endTangent)
    {
        var o = new SceneObject(Number(bezierCurves.Count), bezierCurveParent?.Transform);
        // A fresh object sits at the world origin; it keeps that placement under its holder.
        o.Transform.Position = Vector3.Zero;
        o.Transform.Rotation = Quaternion.Identity;
        var curve = o.AddComponent<BezierCurve>();
        curve.startPoint = startPoint;
        curve.startTangent = startTangent;
        curve.endPoint = endPoint;
        curve.endTangent = endTangent;
        bezierCurves.Add(curve);
        return curve;
    }

    /// <summary>Turns <paramref name="controlSphere"/> into the start or end handle of <paramref name="bezierCurve"/>.</summary>
    public void CreateControlSphere(Transform parent, SceneObject controlSphere, BezierCurve bezierCurve, bool start)
    {
        var handle = controlSphere.AddComponent<DraggableSphere>();
        handle.ropeParent = this;
        if (controlSphereParent is not null) controlSphere.Transform.SetParent(controlSphereParent.Transform, keepWorld: true);
        handle.parent = parent;
        Bind(handle, bezierCurve, start);
        controlSpheres.Add(handle);
    }

    // A handle left behind by a removed segment no longer reaches it.
    private static void Bind(DraggableSphere handle, BezierCurve bezierCurve, bool start) =>
        handle.onDragEnd = start ? bezierCurve.TakeStartTangent : bezierCurve.TakeEndTangent;

    /// <summary>A white debug marker at <paramref name="position"/>.</summary>
    public SceneObject ShowPosition(Vector3 position)
    {
        var o = new SceneObject("Hej");
        o.Transform.Position = position;
        var marker = o.AddComponent<ShowSphereInEditor>();
        marker.color = Color.White;
        marker.size = MarkerSize;
        return o;
    }

    // ---- removing ---------------------------------------------------------------------

    /// <summary>
    /// Removes the last entry of each list (point, handle, segment, constraint, extra object);
    /// the objects go at the end of the frame. The removed point's neighbours forget it. With
    /// <see cref="reusePoints"/> the point and its segment with both handles are hidden for the
    /// next <see cref="AddSplinePoint"/> instead (the extra object still goes).
    /// </summary>
    public void RemoveLastPoint()
    {
        if (reusePoints && HideLastPoint()) return;
        if (splinePoints.Count > 0)
        {
            var point = splinePoints[^1];
            splinePoints.RemoveAt(splinePoints.Count - 1);
            if (point.IsAlive())
            {
                Unlink(point.Object.GetComponent<SplinePointConstraint>());
                point.Object.Destroy();
            }
        }
        if (controlSpheres.Count > 0)
        {
            var handle = controlSpheres[^1];
            controlSpheres.RemoveAt(controlSpheres.Count - 1);
            if (handle.IsAlive()) handle.Owner.Destroy();
        }
        if (bezierCurves.Count > 0)
        {
            var segment = bezierCurves[^1];
            bezierCurves.RemoveAt(bezierCurves.Count - 1);
            if (segment.IsAlive()) segment.Owner.Destroy();
        }
        if (splinePointConstraints.Count > 0)
        {
            var c = splinePointConstraints[^1];
            splinePointConstraints.RemoveAt(splinePointConstraints.Count - 1);
            Unlink(c);
            if (c.IsAlive()) c.Destroy();
        }
        if (slask.Count > 0)
        {
            var extra = slask[^1];
            slask.RemoveAt(slask.Count - 1);
            if (extra.IsAlive()) extra.Destroy();
        }
        // With no point left there is no last point to name.
        lastPoint = splinePoints.Count > 0 ? splinePoints[^1] : null;
    }

    // The last point, its constraint, and the segment ending at it with its two handles, hidden
    // and kept; false (nothing changed) when they are not a whole, live set to keep.
    private bool HideLastPoint()
    {
        if (splinePoints.Count == 0 || splinePointConstraints.Count != splinePoints.Count) return false;
        var point = splinePoints[^1];
        var c = splinePointConstraints[^1];
        if (!point.IsAlive() || !c.IsAlive() || c.Transform != point) return false;
        BezierCurve? segment = null;
        if (splinePoints.Count > 1)
        {
            if (bezierCurves.Count != splinePoints.Count - 1 || controlSpheres.Count < 2) return false;
            segment = bezierCurves[^1];
            if (!segment.IsAlive() || segment.endPoint != point
                || controlSpheres[^2] is not { } s1 || !s1.IsAlive() || s1.Transform != segment.startTangent
                || controlSpheres[^1] is not { } s2 || !s2.IsAlive() || s2.Transform != segment.endTangent) return false;
            bezierCurves.RemoveAt(bezierCurves.Count - 1);
            controlSpheres.RemoveRange(controlSpheres.Count - 2, 2);
            s1.Owner.SetActive(false);
            s2.Owner.SetActive(false);
            segment.Owner.SetActive(false);
            spareSegments.Add(segment);
        }
        splinePoints.RemoveAt(splinePoints.Count - 1);
        splinePointConstraints.RemoveAt(splinePointConstraints.Count - 1);
        Unlink(c);
        point.Object.SetActive(false);
        sparePoints.Add(c);
        if (slask.Count > 0)
        {
            var extra = slask[^1];
            slask.RemoveAt(slask.Count - 1);
            if (extra.IsAlive()) extra.Destroy();
        }
        lastPoint = splinePoints.Count > 0 ? splinePoints[^1] : null;
        return true;
    }

    /// <summary>Destroys every point, handle, segment, constraint and extra object at once and empties the mesh.</summary>
    public void RemoveAllPoints()
    {
        if (!DestroyAll())
            Log.Info(DeleteErrorText);
        DestroySpares();
        bezierCurves = new List<BezierCurve>(ListRoom);
        splinePoints = new List<Transform>(ListRoom);
        controlSpheres = new List<DraggableSphere>(2 * ListRoom);
        splinePointConstraints = new List<SplinePointConstraint>(ListRoom);
        slask = new List<SceneObject>();
        var filter = GetComponent<MeshFilter>();
        if (filter?.Mesh is { IsReadOnly: false } mesh) mesh.Clear();
        else if (filter is not null) filter.Mesh = null;
    }

    // Stops at the first entry that is already gone.
    private bool DestroyAll()
    {
        foreach (var p in splinePoints)
        {
            if (!p.IsAlive()) return false;
            p.Object.DestroyNow();
        }
        foreach (var h in controlSpheres)
        {
            if (!h.IsAlive()) return false;
            h.Owner.DestroyNow();
        }
        foreach (var b in bezierCurves)
        {
            if (!b.IsAlive()) return false;
            b.Owner.DestroyNow();
        }
        foreach (var c in splinePointConstraints)
            if (c.IsAlive()) c.DestroyNow();
        foreach (var o in slask)
        {
            if (!o.IsAlive()) return false;
            o.DestroyNow();
        }
        return true;
    }

    private void DestroySpares()
    {
        foreach (var c in sparePoints)
            if (c.IsAlive()) c.Owner.DestroyNow();
        foreach (var segment in spareSegments)
        {
            if (!segment.IsAlive()) continue;
            if (segment.startTangent.IsAlive()) segment.startTangent!.Object.DestroyNow();
            if (segment.endTangent.IsAlive()) segment.endTangent!.Object.DestroyNow();
            segment.Owner.DestroyNow();
        }
        sparePoints.Clear();
        spareSegments.Clear();
    }

    // Drops the links a removed point leaves in its neighbours' lists.
    private static void Unlink(SplinePointConstraint? removed)
    {
        if (removed is null) return;
        foreach (var other in removed.neighbours)
        {
            if (other is null) continue;
            int i = other.neighbours.IndexOf(removed);
            if (i < 0) continue;
            other.neighbours.RemoveAt(i);
            if (i < other.neighbourMaxDistances.Count) other.neighbourMaxDistances.RemoveAt(i);
        }
    }

    // ---- every frame ------------------------------------------------------------------

    public override void OnUpdate()
    {
        if (material is not null) material.MainTextureScale = new Vector2(textureTilingX, textureTilingY);
        var marker = GetComponent<ShowSphereInEditor>();
        if (marker is not null) marker.size = radius * RopeMarkerShare;

        if (!rigid)
        {
            AimHandles();
            if (bezierCurves.Count > 0)
            {
                var first = bezierCurves[0];
                var head = first.startPoint!;
                if (!RotationFrozen(head)) head.Rotation = MathX.LookRotation(head.Position - first.endPoint!.Position, Vector3.UnitY);
                RebuildMesh();
            }
        }
        else if (updateMesh)
        {
            RebuildMesh();
        }

        if (FABRIK)
        {
            FABRIK_CalculatePositions();
            FABRIK_UpdatePositions();
        }
    }

    // Each point but the first faces its predecessor; the handles lie along the facing.
    private void AimHandles()
    {
        // Handles under the holder are placed through its inverse, taken once instead of per handle.
        var holder = controlSphereParent.IsAlive() ? controlSphereParent!.Transform : null;
        var toHolder = holder?.WorldToLocal ?? Matrix4x4.Identity;
        for (int i = 0; i < bezierCurves.Count; i++)
        {
            var segment = bezierCurves[i];
            var start = segment.startPoint!;
            var end = segment.endPoint!;
            var s = start.Position;
            Place(segment.startTangent!, MathX.MoveTowards(s, s - start.Forward, smoothness), holder, toHolder);
            var e = end.Position;
            Place(segment.endTangent!, MathX.MoveTowards(e, e + end.Forward, smoothness), holder, toHolder);
            if (!RotationFrozen(end)) end.LookAt(start.Position, Vector3.UnitY);
        }
    }

    private static void Place(Transform handle, Vector3 world, Transform? holder, in Matrix4x4 toHolder)
    {
        if (holder is not null && handle.Parent == holder) handle.LocalPosition = Vector3.Transform(world, toHolder);
        else handle.Position = world;
    }

    private static bool RotationFrozen(Transform point) =>
        point.Object.GetComponent<SplinePointConstraint>() is { freezeRotation: true };

    /// <summary>Rebuilds the tube from the segments into the rope's mesh and hands it to the filter, renderer and collider.</summary>
    public void RebuildMesh()
    {
        tubeMesh ??= new Mesh("Rope Tube");
        MeshUtilities.CreateTubeMesh(bezierCurves, Transform.Position, numSegments, numVerticesPerSegment, radius, tubeMesh);
        var filter = GetComponent<MeshFilter>();
        if (filter is not null) filter.Mesh = tubeMesh;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.SharedMaterial = material;
        if (generateMesh && GetComponent<MeshCollider>() is { } collider)
        {
            var b = tubeMesh.Bounds;
            collider.MeshBounds = new Bounds(b.Center, b.Size);
        }
    }

    // ---- FABRIK -----------------------------------------------------------------------

    /// <summary>Moves the points' targets: the worst point is pinned where it is and the chain is walked out from it both ways.</summary>
    public void FABRIK_CalculatePositions()
    {
        int worst = -1;
        float worstError = -1f;
        for (int i = 0; i < splinePointConstraints.Count; i++)
        {
            var c = splinePointConstraints[i];
            float error = Vector3.Distance(c.Transform.Position, c.targetPosition);
            if (error > worstError)
            {
                worstError = error;
                worst = i;
            }
        }
        if (FABRIK_maxIterations < 1 || !(worstError > FABRIK_minAcceptableDistance)) return;
        var points = splinePointConstraints;
        for (int iteration = 0; iteration < FABRIK_maxIterations; iteration++)
        {
            points[worst].targetPosition = points[worst].Transform.Position;
            for (int i = worst + 1; i < points.Count; i++)
                points[i].targetPosition = CalculateNewPos(points[i - 1].targetPosition, points[i].targetPosition, FABRIK_lengthBetweenNeigbours);
            for (int i = worst - 1; i >= 0; i--)
                points[i].targetPosition = CalculateNewPos(points[i + 1].targetPosition, points[i].targetPosition, FABRIK_lengthBetweenNeigbours);
        }
    }

    /// <summary>Puts every point that is not frozen on its target.</summary>
    public void FABRIK_UpdatePositions()
    {
        foreach (var c in splinePointConstraints)
            if (!c.freezePosition) c.Transform.Position = c.targetPosition;
    }

    /// <summary>The point <paramref name="distance"/> from <paramref name="parentTarget"/> towards <paramref name="me"/> (<paramref name="parentTarget"/> itself when they meet).</summary>
    public static Vector3 CalculateNewPos(Vector3 parentTarget, Vector3 me, float distance) =>
        parentTarget + MathX.Normalize(me - parentTarget) * distance;

    // ---- helpers ----------------------------------------------------------------------

    private SceneObject Holder(string name)
    {
        var o = new SceneObject(name, Transform);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        return o;
    }

    private SceneObject Handle(string name, Vector3 position)
    {
        var o = new SceneObject(name, controlSphereParent?.Transform);
        o.Transform.Position = position;
        return o;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
