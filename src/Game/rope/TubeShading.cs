using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Game.Rope;

/// <summary>
/// Smooth normals and texture tangents of a tube laid out as <see cref="MeshUtilities"/> lays it
/// out, read off its rings: per vertex, the sums the general mesh pass makes over that vertex's
/// triangles, gathered from the strips either side of its ring, several vertices at a time.
/// </summary>
/// <remarks>
/// They are not the rings' radial directions: tapers, uneven ring spacing, bends and the ring
/// frame's twist from ring to ring all tilt the faces, and a tip vertex has only the facet leading
/// up to it. A side triangle's texture direction along u is its ring edge over the edge's u step,
/// and across the rings its ring-to-ring edge over the v step, so no triangle needs a division. The
/// seam quad steps u back by (V - 1)/V, which pulls the tangents at k = 0 and V - 1 back a little
/// (along the normal, which is then taken out); the start cap has no texture area and adds no
/// tangents. The bitangent only gives the tangent's w, its side, so on the inner rings the two
/// strips' v steps, equal but for rounding, are left out of it. The sums are grouped differently
/// from the general pass's, so the results match it up to rounding, not bit for bit.
/// </remarks>
internal static class TubeShading
{
    private const MethodImplOptions Inline = MethodImplOptions.AggressiveInlining;
    [ThreadStatic] private static float[]? scratch;

    public static void Shade(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector2> uv, int n, int v, Span<Vector3> normals, Span<Vector4> tangents)
    {
        var w = new Work(n, v);
        w.Lay(p, uv);
        w.Quads();
        // Each ring pass writes past its ring; the next one writes over that.
        w.StartRing(p[n * v + 1]);
        w.InnerRings();
        w.EndRing(p[n * v], uv);
        w.Copy(normals, tangents);
        w.Centres(normals, tangents, n * v);
    }

    /// <summary>
    /// The scratch: fields of floats, one row per coordinate. Ring j sits at 1 + j·s (s = V + 2) with
    /// its last vertex repeated before it and its first after it, so a vertex's neighbours round the
    /// ring are at ±1 and across the rings at ±s. Quad k (vertex k to k + 1 and on to the next ring)
    /// is kept at vertex k's place, and the seam quad at the place before the ring as well. Rows have
    /// slack after the last ring for whole vectors; every pass checks its reach once, so single
    /// reads and writes go unchecked. A pass takes the row length and the array's start into locals,
    /// and a field is addressed as its row's start plus the place.
    /// </summary>
    private readonly struct Work
    {
        private const int Pos = 0, Edge = 3, Across = 6, Face1 = 9, Face2 = 12, Quad = 15, Normal = 18, Tangent = 21,
            Fan = 24, FanAcross = 27, PerU = 30, FanU = 31, Side = 32, Rows = 33;
        private static int Lanes => Vector<float>.Count;

        private readonly float[] f;
        private readonly int n, v, s, row;

        public Work(int n, int v)
        {
            this.n = n;
            this.v = v;
            s = v + 2;
            row = 1 + (n + 1) * s + 3 * Lanes;
            f = ChainSampler.Grow(ref scratch, Rows * row);
        }

        // The rings, repeated ends and all; each place's 1 / (u step) of its quad; the end fan's u over that step.
        public void Lay(ReadOnlySpan<Vector3> p, ReadOnlySpan<Vector2> uv)
        {
            int n = this.n, v = this.v, s = this.s, r = row;
            ref float b = ref Start(n * s + 1);
            int perU = PerU * r, fanU = FanU * r, first = 2 + (n - 1) * s;
            for (int k = 0; k < v; k++) At(ref b, perU + 2 + k) = 1f / (uv[k + 1 < v ? k + 1 : 0].X - uv[k].X);
            At(ref b, perU + 1) = At(ref b, perU + 1 + v);
            At(ref b, perU + 2 + v) = 0f;
            for (int k = 0; k < v; k++) At(ref b, fanU + first + k) = uv[k].X * At(ref b, perU + 2 + k);
            At(ref b, fanU + first - 1) = At(ref b, fanU + first + v - 1);
            for (int j = 0; j < n; j++)
            {
                int at = 1 + j * s;
                if (j > 0) f.AsSpan(perU + 1, s).CopyTo(f.AsSpan(perU + at, s));
                var ring = p.Slice(j * v, v);
                Set(ref b, Pos * r + at, r, ring[v - 1]);
                for (int k = 0; k < ring.Length; k++) Set(ref b, Pos * r + at + 1 + k, r, ring[k]);
                Set(ref b, Pos * r + at + v + 1, r, ring[0]);
            }
        }

        // Every quad's edges and faces (past the last ring they are slack and never read).
        public void Quads()
        {
            int s = this.s, r = row, end = 1 + n * s + Lanes;
            ref float b = ref Start(end + s + 1);
            int pos = Pos * r, edge = Edge * r, across = Across * r, face1 = Face1 * r, face2 = Face2 * r, quad = Quad * r, perU = PerU * r;
            for (int i = 1; i < end; i += Lanes)
            {
                var a = Load(ref b, pos + i, r);
                var e = Load(ref b, pos + i + 1, r) - a;
                var diagonal = Load(ref b, pos + i + s + 1, r) - a;
                var up = Load(ref b, pos + i + s, r) - a;
                var f1 = V3.Cross(e, diagonal);
                var f2 = V3.Cross(diagonal, up);
                Store(ref b, edge + i, r, e * Load1(ref b, perU + i));
                Store(ref b, across + i, r, up);
                Store(ref b, face1 + i, r, f1);
                Store(ref b, face2 + i, r, f2);
                Store(ref b, quad + i, r, f1 + f2);
            }
        }

        // Ring 0 has strip 0 on one side and the start fan, triangle (k + 1, k, centre), on the other.
        // The fan of k is kept at vertex k's place, so vertex k finds its two there and just before.
        public void StartRing(Vector3 centre)
        {
            int v = this.v, s = this.s, r = row;
            ref float b = ref Start(1 + 2 * s);
            int pos = Pos * r, edge = Edge * r, across = Across * r, face1 = Face1 * r, face2 = Face2 * r, fan = Fan * r;
            var c = new V3(centre);
            for (int i = 1; i < 1 + s; i += Lanes)
            {
                var next = Load(ref b, pos + i + 1, r);
                Store(ref b, fan + i, r, V3.Cross(Load(ref b, pos + i, r) - next, c - next));
            }
            for (int i = 2; i < 2 + v; i += Lanes)
            {
                var sum = Load(ref b, face1 + i - 1, r) + Load(ref b, face1 + i, r) + Load(ref b, face2 + i, r) + Load(ref b, fan + i - 1, r) + Load(ref b, fan + i, r);
                var tan = Load(ref b, edge + i - 1, r) + Load(ref b, edge + i, r) + Load(ref b, edge + i + s, r);
                var bit = 2f * Load(ref b, across + i, r) + Load(ref b, across + i + 1, r);
                Finish(ref b, i, r, sum, tan, bit);
            }
        }

        // The inner rings: six triangles round each vertex, three from each strip.
        public void InnerRings()
        {
            int s = this.s, r = row, end = 1 + (n - 1) * s;
            ref float b = ref Start(end + s + 1);
            int edge = Edge * r, across = Across * r, face1 = Face1 * r, face2 = Face2 * r, quad = Quad * r;
            for (int i = 1 + s; i < end; i += Lanes)
            {
                var sum = Load(ref b, quad + i - s - 1, r) + Load(ref b, face2 + i - s, r) + Load(ref b, face1 + i - 1, r) + Load(ref b, quad + i, r);
                var tan = Load(ref b, edge + i - s - 1, r) + 2f * (Load(ref b, edge + i - 1, r) + Load(ref b, edge + i, r)) + Load(ref b, edge + i + s, r);
                var bit = Load(ref b, across + i - s - 1, r) + 2f * (Load(ref b, across + i - s, r) + Load(ref b, across + i, r)) + Load(ref b, across + i + 1, r);
                Finish(ref b, i, r, sum, tan, bit);
            }
        }

        // The last ring has strip N - 2 on one side and the end fan, triangle (k, k + 1, centre), on
        // the other; those triangles do have texture area (the ring is at v = 1, the centre at 0).
        // While the taper closes the last ring onto the centre the fan adds nothing; it is summed
        // anyway so the shading stays the general pass's if the taper changes.
        public void EndRing(Vector3 centre, ReadOnlySpan<Vector2> uv)
        {
            int n = this.n, v = this.v, s = this.s, r = row, first = 2 + (n - 1) * s;
            ref float b = ref Start(first + s);
            int pos = Pos * r, edge = Edge * r, across = Across * r, face1 = Face1 * r, face2 = Face2 * r, fan = Fan * r, fanAcross = FanAcross * r, fanU = FanU * r;
            var c = new V3(centre);
            for (int i = first - 1; i < first - 1 + s; i += Lanes)
            {
                var a = Load(ref b, pos + i, r);
                var e = Load(ref b, pos + i + 1, r) - a;
                var toCentre = c - a;
                Store(ref b, fan + i, r, V3.Cross(e, toCentre));
                Store(ref b, fanAcross + i, r, -(toCentre + e * Load1(ref b, fanU + i)));
            }
            var perV = new Vector<float>(1f / (uv[(n - 1) * v].Y - uv[(n - 2) * v].Y));
            for (int i = first; i < first + v; i += Lanes)
            {
                var sum = Load(ref b, face1 + i - s - 1, r) + Load(ref b, face2 + i - s - 1, r) + Load(ref b, face2 + i - s, r) + Load(ref b, fan + i, r) + Load(ref b, fan + i - 1, r);
                var tan = Load(ref b, edge + i - s - 1, r) + 2f * (Load(ref b, edge + i - 1, r) + Load(ref b, edge + i, r));
                var bit = (Load(ref b, across + i - s - 1, r) + 2f * Load(ref b, across + i - s, r)) * perV + Load(ref b, fanAcross + i, r) + Load(ref b, fanAcross + i - 1, r);
                Finish(ref b, i, r, sum, tan, bit);
            }
        }

        public void Copy(Span<Vector3> normals, Span<Vector4> tangents)
        {
            int n = this.n, v = this.v, s = this.s, r = row;
            ref float b = ref Start(1 + n * s);
            int normal = Normal * r, tangent = Tangent * r, side = Side * r;
            for (int j = 0; j < n; j++)
            {
                int at = 2 + j * s;
                var ringNormals = normals.Slice(j * v, v);
                var ringTangents = tangents.Slice(j * v, v);
                for (int k = 0; k < ringNormals.Length; k++)
                {
                    ringNormals[k] = Get(ref b, normal + at + k, r);
                    ringTangents[k] = new Vector4(Get(ref b, tangent + at + k, r), At(ref b, side + at + k));
                }
            }
        }

        // The caps' centres: the end's from its fan, listed from V - 2 down to 0 and then V - 1
        // (its triangles are (k, k + 1, centre), with texture area); the start's from its fan alone.
        public void Centres(Span<Vector3> normals, Span<Vector4> tangents, int end)
        {
            int v = this.v, r = row, first = 2 + (n - 1) * s;
            ref float b = ref Start(first + v);
            int edge = Edge * r, fan = Fan * r, fanAcross = FanAcross * r;
            Vector3 sum = Vector3.Zero, tan = Vector3.Zero, bit = Vector3.Zero;
            for (int k = v - 2; k >= -1; k--)
            {
                int i = first + (k >= 0 ? k : v - 1);
                sum += Get(ref b, fan + i, r);
                tan += Get(ref b, edge + i, r);
                bit += Get(ref b, fanAcross + i, r);
            }
            TubeShading.Finish(sum, tan, bit, out normals[end], out tangents[end]);
            sum = Vector3.Zero;
            for (int k = 0; k < v; k++) sum += Get(ref b, fan + 2 + k, r);
            TubeShading.Finish(sum, Vector3.Zero, Vector3.Zero, out normals[end + 1], out tangents[end + 1]);
        }

        // The array's start, once it is known that every place a pass reads or writes is below
        // its reach and that a row holds a whole vector past that.
        private ref float Start(int reach)
        {
            if (reach + Lanes > row || f.Length < Rows * row) Overrun();
            return ref MemoryMarshal.GetArrayDataReference(f);
        }

        // As the general pass ends: the normal, then the tangent made orthogonal to it, with the bitangent's side in w.
        [MethodImpl(Inline)]
        private static void Finish(ref float b, int i, int r, in V3 sum, in V3 tan, in V3 bit)
        {
            var normal = Normalize(sum);
            var tangent = Normalize(tan - normal * V3.Dot(normal, tan));
            var side = Vector.ConditionalSelect(Vector.LessThan(V3.Dot(V3.Cross(normal, tangent), bit), Vector<float>.Zero), -Vector<float>.One, Vector<float>.One);
            Store(ref b, Normal * r + i, r, normal);
            Store(ref b, Tangent * r + i, r, tangent);
            Store1(ref b, Side * r + i, side);
        }

        [MethodImpl(Inline)]
        private static ref float At(ref float b, int at) => ref Unsafe.Add(ref b, at);

        [MethodImpl(Inline)]
        private static Vector3 Get(ref float b, int at, int r) => new(At(ref b, at), At(ref b, at + r), At(ref b, at + 2 * r));

        [MethodImpl(Inline)]
        private static void Set(ref float b, int at, int r, Vector3 value)
        {
            At(ref b, at) = value.X;
            At(ref b, at + r) = value.Y;
            At(ref b, at + 2 * r) = value.Z;
        }

        [MethodImpl(Inline)]
        private static V3 Load(ref float b, int at, int r) => new(Load1(ref b, at), Load1(ref b, at + r), Load1(ref b, at + 2 * r));

        [MethodImpl(Inline)]
        private static void Store(ref float b, int at, int r, in V3 value)
        {
            Store1(ref b, at, value.X);
            Store1(ref b, at + r, value.Y);
            Store1(ref b, at + 2 * r, value.Z);
        }

        [MethodImpl(Inline)]
        private static Vector<float> Load1(ref float b, int at) => Vector.LoadUnsafe(ref b, (nuint)at);

        [MethodImpl(Inline)]
        private static void Store1(ref float b, int at, Vector<float> value) => value.StoreUnsafe(ref b, (nuint)at);
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Overrun() => throw new InvalidOperationException("Tube shading read past its scratch.");

    // As the general pass ends: the normal, then the tangent made orthogonal to it, with the bitangent's side in w.
    private static void Finish(Vector3 sum, Vector3 tan, Vector3 bit, out Vector3 normal, out Vector4 tangent)
    {
        normal = Engine.MathX.Normalize(sum);
        var t = Engine.MathX.Normalize(tan - normal * Vector3.Dot(normal, tan));
        tangent = new Vector4(t, Vector3.Dot(Vector3.Cross(normal, t), bit) < 0f ? -1f : 1f);
    }

    // As MathX.Normalize: zero below a length of 1e-5.
    [MethodImpl(Inline)]
    private static V3 Normalize(in V3 a)
    {
        var length = Vector.SquareRoot(V3.Dot(a, a));
        var scale = Vector.ConditionalSelect(Vector.GreaterThan(length, new Vector<float>(1e-5f)), Vector<float>.One / length, Vector<float>.Zero);
        return a * scale;
    }

    /// <summary>Three coordinates of several vectors at once.</summary>
    private readonly struct V3(Vector<float> x, Vector<float> y, Vector<float> z)
    {
        public readonly Vector<float> X = x, Y = y, Z = z;

        public V3(Vector3 a) : this(new Vector<float>(a.X), new Vector<float>(a.Y), new Vector<float>(a.Z)) { }

        [MethodImpl(Inline)]
        public static V3 operator +(in V3 a, in V3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        [MethodImpl(Inline)]
        public static V3 operator -(in V3 a) => new(-a.X, -a.Y, -a.Z);
        [MethodImpl(Inline)]
        public static V3 operator -(in V3 a, in V3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        [MethodImpl(Inline)]
        public static V3 operator *(in V3 a, Vector<float> k) => new(a.X * k, a.Y * k, a.Z * k);
        [MethodImpl(Inline)]
        public static V3 operator *(float k, in V3 a) => new(a.X * k, a.Y * k, a.Z * k);
        [MethodImpl(Inline)]
        public static V3 Cross(in V3 a, in V3 b) => new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);
        [MethodImpl(Inline)]
        public static Vector<float> Dot(in V3 a, in V3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;
    }
}
