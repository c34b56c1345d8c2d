using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Simulates the mesh of its object's <see cref="MeshFilter"/> as cloth at the fixed step: one
/// particle per vertex, distance constraints along the triangle edges (stretching) and across
/// neighbouring triangles (bending), gravity, an external and a random acceleration. Each vertex
/// stays within its coefficient's <see cref="ClothSkinningCoefficient.MaxDistance"/> of its
/// animated position (the mesh's rest vertex carried by the object's transform); 0 pins it.
/// <para>The cloth draws its own copy of the mesh, rewritten every step; <see cref="Vertices"/>
/// and <see cref="GetVertex"/> report positions in the object's local space, like the mesh.
/// <see cref="Coefficients"/> reads a copy; a change takes effect when the whole array is written.</para>
/// </summary>
public sealed class Cloth : Component
{
    private const int Iterations = 8;

    public bool Enabled = true;
    /// <summary>0..1: how firmly the triangle edges keep their rest length.</summary>
    public float StretchingStiffness = 1f;
    /// <summary>0..1: how firmly the cloth resists folding between neighbouring triangles.</summary>
    public float BendingStiffness;
    /// <summary>Share of the object's movement the cloth lags behind: 0 carries it along rigidly, 1 leaves it in world space.</summary>
    public float WorldVelocityScale = 0.5f;
    /// <summary>Share of the object's change of velocity the cloth feels as inertia (1 all of it, 0 none).</summary>
    public float WorldAccelerationScale = 1f;
    /// <summary>Velocity lost per step, 0..1.</summary>
    public float Damping = 0.02f;
    public bool UseGravity = true;
    /// <summary>World acceleration added to every free vertex.</summary>
    public Vector3 ExternalAcceleration;
    /// <summary>Per axis, the largest random acceleration drawn for every free vertex at every step.</summary>
    public Vector3 RandomAcceleration;

    // The mesh the cloth was made from; copies start again from it.
    private Mesh? source;
    // Simulation state, rebuilt on copies.
    private Mesh? mesh;
    private Vector3[] rest = [];
    private Vector3[] position = [];
    private Vector3[] previous = [];
    private Vector3[] anchorPrevious = [];
    private Vector3[] anchorDelta = [];
    private ClothSkinningCoefficient[] coefficients = [];
    private int[] stretchPairs = [], bendPairs = [];
    private float[] stretchLength = [], bendLength = [];
    private bool settled;
    internal bool registered;

    /// <summary>Number of cloth vertices (one coefficient each).</summary>
    public int VertexCount
    {
        get
        {
            EnsureReady();
            return rest.Length;
        }
    }

    /// <summary>The skinning coefficients, one per vertex. Reading gives a copy; writing applies the whole array
    /// and refuses one of the wrong length.</summary>
    public ClothSkinningCoefficient[] Coefficients
    {
        get
        {
            EnsureReady();
            return (ClothSkinningCoefficient[])coefficients.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            EnsureReady();
            if (value.Length != coefficients.Length)
                throw new ArgumentException($"Cloth on '{OwnerName}' has {coefficients.Length} vertices; {value.Length} coefficients given.", nameof(value));
            value.CopyTo(coefficients, 0);
        }
    }

    /// <summary>Current vertex positions in the object's local space, as a new array.</summary>
    public Vector3[] Vertices
    {
        get
        {
            EnsureReady();
            return (Vector3[])(mesh?.Vertices.Clone() ?? Array.Empty<Vector3>());
        }
    }

    /// <summary>The current position of vertex <paramref name="index"/> in the object's local space.</summary>
    public Vector3 GetVertex(int index)
    {
        EnsureReady();
        return mesh!.Vertices[index];
    }

    private string OwnerName => owner?.Name ?? "?";

    // ---- set-up ---------------------------------------------------------------------------

    private void EnsureReady()
    {
        if (mesh is not null) return;
        var filter = Owner.GetComponent<MeshFilter>();
        source ??= filter?.Mesh;
        if (source is null || filter is null)
        {
            // No mesh yet: an empty cloth until one is given.
            source = null;
            return;
        }
        Build(source, filter);
    }

    private void Build(Mesh from, MeshFilter filter)
    {
        int n = from.VertexCount;
        rest = (Vector3[])from.Vertices.Clone();
        mesh = new Mesh(from.Name + " (Cloth)");
        mesh.SetVertices(rest);
        mesh.SetTriangles(from.Triangles);
        if (from.UV.Length == n) mesh.SetUVs(from.UV);
        mesh.RecalculateNormals();
        filter.Mesh = mesh;
        // Cloth is seen from both sides.
        if (Owner.GetComponent<MeshRenderer>() is { } renderer) renderer.Material.TwoSided = true;

        position = new Vector3[n];
        previous = new Vector3[n];
        anchorPrevious = new Vector3[n];
        anchorDelta = new Vector3[n];
        // Coefficients set on a template before it was copied carry over.
        if (coefficients.Length != n)
        {
            coefficients = new ClothSkinningCoefficient[n];
            Array.Fill(coefficients, ClothSkinningCoefficient.Free);
        }
        BuildConstraints(from.Triangles);
        settled = false;
    }

    /// <summary>Stretch pairs along every triangle edge; bend pairs join the far corners of two triangles sharing an edge.</summary>
    private void BuildConstraints(int[] tris)
    {
        var edges = new Dictionary<long, int>();
        var stretch = new List<int>();
        var bend = new List<int>();
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                int a = tris[t + e], b = tris[t + (e + 1) % 3], far = tris[t + (e + 2) % 3];
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (edges.TryGetValue(key, out int otherFar))
                {
                    if (otherFar >= 0 && otherFar != far)
                    {
                        bend.Add(otherFar);
                        bend.Add(far);
                    }
                    edges[key] = -1; // a third triangle on the edge adds nothing
                }
                else
                {
                    edges.Add(key, far);
                    stretch.Add(a);
                    stretch.Add(b);
                }
            }
        }
        stretchPairs = stretch.ToArray();
        bendPairs = bend.ToArray();
        stretchLength = new float[stretchPairs.Length / 2];
        bendLength = new float[bendPairs.Length / 2];
    }

    // ---- the step -------------------------------------------------------------------------

    internal void Step(float dt, Vector3 gravity, Rng random)
    {
        EnsureReady();
        if (mesh is null || !Enabled || !Owner.ActiveInHierarchy) return;
        var toWorld = Transform.LocalToWorld;
        int n = rest.Length;
        if (!settled)
        {
            Settle(toWorld);
            return;
        }

        float carry = 1f - MathX.Clamp01(WorldVelocityScale);
        float follow = (1f - MathX.Clamp01(WorldAccelerationScale)) * (1f - carry);
        float damping = 1f - MathX.Clamp01(Damping);
        var steady = (UseGravity ? gravity : Vector3.Zero) + ExternalAcceleration;
        bool randomised = RandomAcceleration != Vector3.Zero;
        float dt2 = dt * dt;
        for (int i = 0; i < n; i++)
        {
            var anchor = Vector3.Transform(rest[i], toWorld);
            var delta = anchor - anchorPrevious[i];
            var change = delta - anchorDelta[i];
            anchorPrevious[i] = anchor;
            anchorDelta[i] = delta;
            if (coefficients[i].MaxDistance <= 0f)
            {
                position[i] = previous[i] = anchor;
                continue;
            }
            // The carried share of the object's movement moves the vertex without changing its speed;
            // the followed share of its change of speed is added to the vertex's speed.
            var shift = delta * carry;
            var p = position[i] + shift;
            var v = (p - (previous[i] + shift - change * follow)) * damping;
            var a = steady;
            if (randomised)
                a += new Vector3(random.Range(-1f, 1f) * RandomAcceleration.X, random.Range(-1f, 1f) * RandomAcceleration.Y,
                    random.Range(-1f, 1f) * RandomAcceleration.Z);
            previous[i] = p;
            position[i] = p + v + a * dt2;
        }

        float ks = IterationShare(StretchingStiffness), kb = IterationShare(BendingStiffness);
        for (int it = 0; it < Iterations; it++)
        {
            if (ks > 0f) Relax(stretchPairs, stretchLength, ks);
            if (kb > 0f) Relax(bendPairs, bendLength, kb);
            KeepNearAnchors();
        }
        WriteMesh(toWorld);
    }

    /// <summary>First step: every vertex at its animated position, rest lengths measured in world units.</summary>
    private void Settle(in Matrix4x4 toWorld)
    {
        for (int i = 0; i < rest.Length; i++)
        {
            var anchor = Vector3.Transform(rest[i], toWorld);
            position[i] = previous[i] = anchorPrevious[i] = anchor;
            anchorDelta[i] = Vector3.Zero;
        }
        Measure(stretchPairs, stretchLength);
        Measure(bendPairs, bendLength);
        settled = true;
    }

    private void Measure(int[] pairs, float[] lengths)
    {
        for (int k = 0; k < lengths.Length; k++) lengths[k] = Vector3.Distance(position[pairs[2 * k]], position[pairs[2 * k + 1]]);
    }

    /// <summary>The per-iteration share that reaches <paramref name="stiffness"/> over all iterations.</summary>
    private static float IterationShare(float stiffness)
    {
        float k = MathX.Clamp01(stiffness);
        return k >= 1f ? 1f : 1f - MathF.Pow(1f - k, 1f / Iterations);
    }

    private void Relax(int[] pairs, float[] lengths, float share)
    {
        for (int k = 0; k < lengths.Length; k++)
        {
            int a = pairs[2 * k], b = pairs[2 * k + 1];
            float wa = coefficients[a].MaxDistance > 0f ? 1f : 0f, wb = coefficients[b].MaxDistance > 0f ? 1f : 0f;
            float w = wa + wb;
            if (w == 0f) continue;
            var d = position[b] - position[a];
            float len = d.Length();
            if (len < 1e-9f) continue;
            var fix = d * ((len - lengths[k]) / (len * w) * share);
            position[a] += fix * wa;
            position[b] -= fix * wb;
        }
    }

    private void KeepNearAnchors()
    {
        for (int i = 0; i < position.Length; i++)
        {
            float max = coefficients[i].MaxDistance;
            if (max <= 0f || max >= float.MaxValue) continue;
            var anchor = anchorPrevious[i];
            var d = position[i] - anchor;
            float len2 = d.LengthSquared();
            if (len2 > max * max) position[i] = anchor + d * (max / MathF.Sqrt(len2));
        }
    }

    private void WriteMesh(in Matrix4x4 toWorld)
    {
        if (!Matrix4x4.Invert(toWorld, out var toLocal)) return;
        var v = mesh!.Vertices;
        for (int i = 0; i < v.Length; i++) v[i] = Vector3.Transform(position[i], toLocal);
        mesh.MarkChanged();
        mesh.RecalculateNormals();
    }

    // ---- engine hooks ---------------------------------------------------------------------

    private protected override void EngineCreate() => World.Physics.Register(this);
    private protected override void EngineDestroy() => World.Physics.Unregister(this);

    private protected override void ResetEngineState()
    {
        mesh = null;
        rest = position = previous = anchorPrevious = anchorDelta = [];
        coefficients = (ClothSkinningCoefficient[])coefficients.Clone();
        stretchPairs = bendPairs = [];
        stretchLength = bendLength = [];
        settled = false;
        registered = false;
    }
}
