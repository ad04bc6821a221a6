using System.Collections.Concurrent;
using System.Numerics;

namespace Quorvel.Engine.Rendering;

/// <summary>
/// Low-poly meshes made in code. Triangles are wound counter-clockwise seen from outside
/// (cross(b - a, c - a) points out of the surface). Round shapes stand on the y axis, extruded
/// shapes face along z. The <c>Unit*</c> meshes and <see cref="Symbol"/> are shared instances:
/// thousands of renderers can point at one of them, and the host uploads it once.
/// </summary>
public static class MeshFactory
{
    // ---- shared instances ----

    static readonly ConcurrentDictionary<string, Mesh> cache = new();

    /// <summary>A mesh built once per key and shared afterwards (game code caches its own shapes here too).</summary>
    public static Mesh Cached(string key, Func<Mesh> build) => cache.GetOrAdd(key, _ => build());

    /// <summary>The shared meshes built so far (safe to read while other threads add to them).</summary>
    public static IEnumerable<Mesh> CachedMeshes => cache.Values;

    // Vertex counts matter more than anything on a software renderer: every instance runs every vertex.

    /// <summary>1 × 1 × 1 box centred on the origin (24 vertices).</summary>
    public static Mesh UnitCube => Cached("cube", () => Box(Vector3.One, name: "cube"));
    /// <summary>1 × 1 × 1 box with softly bevelled edges (96 vertices).</summary>
    public static Mesh RoundedCube => Cached("rounded-cube", () => Box(Vector3.One, 0.12f, 1, "rounded-cube"));
    /// <summary>Sphere of diameter 1, smooth-shaded (42 vertices; crowds).</summary>
    public static Mesh UnitSphere => Cached("sphere", () => IcoSphere(0.5f, 1, name: "sphere"));
    /// <summary>Sphere of diameter 1 with a round outline (162 vertices; single large props).</summary>
    public static Mesh SmoothSphere => Cached("smooth-sphere", () => IcoSphere(0.5f, 2, name: "smooth-sphere"));
    /// <summary>Sphere of diameter 1 with 80 flat faces (rocks, low-poly props).</summary>
    public static Mesh LowSphere => Cached("low-sphere", () => IcoSphere(0.5f, 1, flat: true, name: "low-sphere"));
    /// <summary>Capsule 2 tall and 1 wide, standing on the y axis, centred (66 vertices).</summary>
    public static Mesh UnitCapsule => Cached("capsule", () => Capsule(0.5f, 2f, 10, 2, name: "capsule"));
    /// <summary>Cylinder 1 tall and 1 wide on the y axis, centred (12 sides).</summary>
    public static Mesh UnitCylinder => Cached("cylinder", () => Cylinder(0.5f, 1f, 12, name: "cylinder"));
    /// <summary>Cone 1 tall and 1 wide, apex up, centred (12 sides).</summary>
    public static Mesh UnitCone => Cached("cone", () => Cone(0.5f, 1f, 12, name: "cone"));
    /// <summary>1 × 1 quad in the xy plane facing −z (towards a camera that looks along +z).</summary>
    public static Mesh UnitQuad => Cached("quad", () => Quad(1, 1, name: "quad"));
    /// <summary>1 × 1 quad in the xz plane facing up.</summary>
    public static Mesh UnitPlane => Cached("plane", () => Plane(1, 1, name: "plane"));
    /// <summary>A flat disc of diameter 1 in the xz plane facing up (16 sides).</summary>
    public static Mesh UnitDisc => Cached("disc", () => Disc(0.5f, 16, soft: false, name: "disc"));
    /// <summary>
    /// A blob shadow: a disc of diameter 1 facing up whose vertex alpha fades from the centre to the rim.
    /// Give it a dark, slightly transparent, unlit material and lay it just above the ground.
    /// </summary>
    public static Mesh ShadowDisc => Cached("shadow-disc", () => Disc(0.5f, 16, soft: true, name: "shadow-disc"));
    /// <summary>A coin standing in the xy plane, facing along z: diameter 1, 0.15 thick, with a raised rim (130 vertices).</summary>
    public static Mesh Coin => Cached("coin", () => BuildCoin());
    /// <summary>A cut gem, 1 wide and 1 tall, on the y axis.</summary>
    public static Mesh UnitGem => Cached("gem", () => Gem(0.5f, 1f, 8, "gem"));

    /// <summary>A sign symbol 1 unit across, extruded 0.2 deep along z: '+', 'X' (or 'x', '×'), '-', '÷', '>' (arrow), '*' (star), 'o' (disc).</summary>
    public static Mesh Symbol(char c) => c switch
    {
        '+' => Cached("sym+", () => Extrude(new[] { Outline.Plus(1f, 0.34f) }, 0.2f, "plus")),
        'X' or 'x' or '×' => Cached("symX", () => Extrude(new[] { Outline.Rotate(Outline.Plus(1.1f, 0.3f), MathF.PI / 4) }, 0.2f, "times")),
        '-' or '−' => Cached("sym-", () => Extrude(new[] { Outline.Rect(1f, 0.34f) }, 0.2f, "minus")),
        '÷' or '/' => Cached("sym/", () => Extrude(Outline.Divide(1f, 0.26f), 0.2f, "divide")),
        '>' => Cached("sym>", () => Extrude(new[] { Outline.Arrow(1f, 0.8f) }, 0.2f, "arrow")),
        '*' => Cached("sym*", () => Extrude(new[] { Outline.Star(5, 0.5f, 0.22f) }, 0.2f, "star")),
        'o' => Cached("symo", () => Extrude(new[] { Outline.Circle(0.5f, 20) }, 0.2f, "disc")),
        _ => throw new ArgumentException($"no symbol mesh for '{c}'", nameof(c)),
    };

    // ---- builder ----

    /// <summary>Collects vertices and triangles; <see cref="ToMesh"/> computes the bounds.</summary>
    public sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> UVs = new();
        public readonly List<Color> Colors = new();
        public readonly List<int> Indices = new();
        public bool HasColors;
        public int VertexCount => Positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv = default)
        {
            Positions.Add(p); Normals.Add(n); UVs.Add(uv); Colors.Add(Color.White);
            return Positions.Count - 1;
        }

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
        {
            HasColors = true;
            Positions.Add(p); Normals.Add(n); UVs.Add(uv); Colors.Add(c);
            return Positions.Count - 1;
        }

        public void Triangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }
        /// <summary>a, b, c, d counter-clockwise seen from the front.</summary>
        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        /// <summary>A flat triangle with its own vertices and face normal.</summary>
        public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Cross(b - a, c - a);
            n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
            Triangle(Vertex(a, n), Vertex(b, n), Vertex(c, n));
        }

        public Mesh ToMesh(string name)
        {
            if (Positions.Count > ushort.MaxValue + 1)
                throw new InvalidOperationException($"mesh '{name}' has {Positions.Count} vertices; at most 65536 fit 16-bit indices");
            var verts = Positions.ToArray();
            ComputeBounds(verts, out var min, out var max);
            var idx = new ushort[Indices.Count];
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)Indices[i];
            return new Mesh
            {
                Name = name, Vertices = verts, Normals = Normals.ToArray(), UVs = UVs.ToArray(),
                Colors = HasColors ? Colors.ToArray() : null, Indices = idx, BoundsMin = min, BoundsMax = max,
            };
        }
    }

    static void ComputeBounds(Vector3[] v, out Vector3 min, out Vector3 max)
    {
        if (v.Length == 0) { min = max = Vector3.Zero; return; }
        min = max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
    }

    // ---- boxes and quads ----

    /// <summary>
    /// A box centred on the origin. With <paramref name="bevel"/> above 0 its edges are rounded with
    /// that radius in <paramref name="bevelSegments"/> steps (1 gives a chamfer).
    /// </summary>
    public static Mesh Box(Vector3 size, float bevel = 0f, int bevelSegments = 2, string name = "box")
    {
        var h = size / 2;
        float r = MathF.Max(0, MathF.Min(bevel, MathF.Min(h.X, MathF.Min(h.Y, h.Z))));
        int s = r > 0 ? Math.Max(1, bevelSegments) : 0;
        var inner = h - new Vector3(r);
        var b = new Builder();
        // Each face is a grid; points in the rounding band are pushed onto the rounded surface.
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                var gu = Grid(Comp(h, ua), Comp(inner, ua), s);
                var gv = Grid(Comp(h, va), Comp(inner, va), s);
                var faceN = Axis(axis) * sign;
                int start = b.VertexCount;
                for (int j = 0; j < gv.Length; j++)
                    for (int i = 0; i < gu.Length; i++)
                    {
                        var p = Axis(axis) * (sign * Comp(h, axis)) + Axis(ua) * gu[i] + Axis(va) * gv[j];
                        var pos = p; var n = faceN;
                        if (r > 0)
                        {
                            var c = Vector3.Clamp(p, -inner, inner);
                            var d = p - c;
                            n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : faceN;
                            pos = c + n * r;
                        }
                        var uv = new Vector2((gu[i] + Comp(h, ua)) / Comp(size, ua), (gv[j] + Comp(h, va)) / Comp(size, va));
                        b.Vertex(pos, n, uv);
                    }
                int w = gu.Length;
                for (int j = 0; j + 1 < gv.Length; j++)
                    for (int i = 0; i + 1 < w; i++)
                    {
                        int a0 = start + j * w + i, a1 = a0 + 1, a2 = a0 + w + 1, a3 = a0 + w;
                        // (ua, va, axis) is a right-handed frame, so u then v runs counter-clockwise on the + face.
                        if (sign > 0) b.Quad(a0, a1, a2, a3); else b.Quad(a0, a3, a2, a1);
                    }
            }
        return b.ToMesh(name);
    }

    static float[] Grid(float half, float inner, int s)
    {
        if (s == 0) return new[] { -half, half };
        float r = half - inner;
        var g = new float[2 * (s + 1)];
        for (int k = 0; k <= s; k++)
        {
            float phi = k / (float)s * MathF.PI / 2;
            g[k] = -inner - r * MathF.Cos(phi);
            g[g.Length - 1 - k] = inner + r * MathF.Cos(phi);
        }
        return g;
    }

    static float Comp(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
    static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>A quad in the xy plane facing −z.</summary>
    public static Mesh Quad(float width, float height, string name = "quad")
    {
        var b = new Builder();
        float x = width / 2, y = height / 2;
        var n = -Vector3.UnitZ;
        int a = b.Vertex(new(-x, -y, 0), n, new(0, 1)), c = b.Vertex(new(x, -y, 0), n, new(1, 1));
        int d = b.Vertex(new(x, y, 0), n, new(1, 0)), e = b.Vertex(new(-x, y, 0), n, new(0, 0));
        b.Quad(a, e, d, c);
        return b.ToMesh(name);
    }

    /// <summary>A quad in the xz plane facing +y.</summary>
    public static Mesh Plane(float width, float depth, string name = "plane")
    {
        var b = new Builder();
        float x = width / 2, z = depth / 2;
        var n = Vector3.UnitY;
        int a = b.Vertex(new(-x, 0, -z), n, new(0, 0)), c = b.Vertex(new(x, 0, -z), n, new(1, 0));
        int d = b.Vertex(new(x, 0, z), n, new(1, 1)), e = b.Vertex(new(-x, 0, z), n, new(0, 1));
        b.Quad(a, e, d, c);
        return b.ToMesh(name);
    }

    // ---- round shapes ----

    /// <summary>An icosphere: 20 faces × 4^<paramref name="subdivisions"/>. Flat gives faceted shading.</summary>
    public static Mesh IcoSphere(float radius = 0.5f, int subdivisions = 1, bool flat = false, string name = "sphere")
    {
        subdivisions = Math.Clamp(subdivisions, 0, 3);
        float t = (1 + MathF.Sqrt(5)) / 2;
        var verts = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < verts.Count; i++) verts[i] = Vector3.Normalize(verts[i]);
        var faces = new List<(int, int, int)>
        {
            (0, 11, 5), (0, 5, 1), (0, 1, 7), (0, 7, 10), (0, 10, 11),
            (1, 5, 9), (5, 11, 4), (11, 10, 2), (10, 7, 6), (7, 1, 8),
            (3, 9, 4), (3, 4, 2), (3, 2, 6), (3, 6, 8), (3, 8, 9),
            (4, 9, 5), (2, 4, 11), (6, 2, 10), (8, 6, 7), (9, 8, 1),
        };
        for (int s = 0; s < subdivisions; s++)
        {
            var mid = new Dictionary<long, int>();
            int Mid(int a, int b)
            {
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                if (mid.TryGetValue(key, out int m)) return m;
                verts.Add(Vector3.Normalize((verts[a] + verts[b]) / 2));
                return mid[key] = verts.Count - 1;
            }
            var next = new List<(int, int, int)>(faces.Count * 4);
            foreach (var (a, b, c) in faces)
            {
                int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
                next.Add((a, ab, ca)); next.Add((b, bc, ab)); next.Add((c, ca, bc)); next.Add((ab, bc, ca));
            }
            faces = next;
        }
        var bld = new Builder();
        if (flat)
        {
            foreach (var (a, b, c) in faces) bld.FlatTriangle(verts[a] * radius, verts[b] * radius, verts[c] * radius);
        }
        else
        {
            foreach (var v in verts) bld.Vertex(v * radius, v, SphereUV(v));
            foreach (var (a, b, c) in faces) bld.Triangle(a, b, c);
        }
        return bld.ToMesh(name);
    }

    static Vector2 SphereUV(Vector3 n) => new(0.5f + MathF.Atan2(n.X, n.Z) / (2 * MathF.PI), 0.5f - MathF.Asin(Math.Clamp(n.Y, -1, 1)) / MathF.PI);

    /// <summary>A latitude-longitude sphere (<paramref name="segments"/> around, <paramref name="rings"/> from pole to pole).</summary>
    public static Mesh UVSphere(float radius = 0.5f, int segments = 12, int rings = 8, string name = "uv-sphere")
    {
        segments = Math.Max(3, segments); rings = Math.Max(2, rings);
        var b = new Builder();
        for (int j = 0; j <= rings; j++)
        {
            float theta = j / (float)rings * MathF.PI;
            for (int i = 0; i <= segments; i++)
            {
                float phi = i / (float)segments * 2 * MathF.PI;
                var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                b.Vertex(n * radius, n, new Vector2(i / (float)segments, j / (float)rings));
            }
        }
        LatticeTriangles(b, 0, segments, rings);
        return b.ToMesh(name);
    }

    /// <summary>Triangles of a (segments+1) × (rows+1) lattice whose rows run downwards and columns around +y.</summary>
    static void LatticeTriangles(Builder b, int start, int segments, int rows)
    {
        int w = segments + 1;
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < segments; i++)
            {
                int a = start + j * w + i, c = a + w;
                // top-left, bottom-left, bottom-right, top-right: counter-clockwise seen from outside
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
    }

    /// <summary>A capsule on the y axis: <paramref name="height"/> from end to end, including the caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 12, int capRings = 3, string name = "capsule")
    {
        segments = Math.Max(3, segments); capRings = Math.Max(1, capRings);
        float half = MathF.Max(0, height / 2 - radius);
        var b = new Builder();
        int rows = 0;
        // Rings from the top pole down: the top cap, then the bottom cap (the cylinder is the band between them).
        for (int cap = 0; cap < 2; cap++)
            for (int j = 0; j <= capRings; j++)
            {
                float theta = (cap == 0 ? j : capRings + j) / (float)(2 * capRings) * MathF.PI;
                float y0 = cap == 0 ? half : -half;
                for (int i = 0; i <= segments; i++)
                {
                    float phi = i / (float)segments * 2 * MathF.PI;
                    var n = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                    var p = n * radius + new Vector3(0, y0, 0);
                    b.Vertex(p, n, new Vector2(i / (float)segments, 0.5f - p.Y / MathF.Max(1e-6f, height)));
                }
                rows++;
            }
        LatticeTriangles(b, 0, segments, rows - 1);
        return b.ToMesh(name);
    }

    /// <summary>A cylinder on the y axis with flat caps, centred. Bottom and top radii may differ (a frustum).</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 14, string name = "cylinder", float topRadius = -1)
    {
        segments = Math.Max(3, segments);
        float rt = topRadius < 0 ? radius : topRadius, rb = radius, h = height / 2;
        var b = new Builder();
        // side: smooth normals that lean with the slope
        float slope = (rb - rt) / MathF.Max(1e-6f, height);
        int start = b.VertexCount;
        for (int row = 0; row < 2; row++)
        {
            float y = row == 0 ? h : -h, r = row == 0 ? rt : rb;
            for (int i = 0; i <= segments; i++)
            {
                float phi = i / (float)segments * 2 * MathF.PI;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Vertex(dir * r + new Vector3(0, y, 0), n, new Vector2(i / (float)segments, row));
            }
        }
        LatticeTriangles(b, start, segments, 1);
        if (rt > 0) Disc(b, h, rt, segments, up: true);
        if (rb > 0) Disc(b, -h, rb, segments, up: false);
        return b.ToMesh(name);
    }

    static void Disc(Builder b, float y, float r, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float phi = i / (float)segments * 2 * MathF.PI;
            b.Vertex(new Vector3(MathF.Sin(phi) * r, y, MathF.Cos(phi) * r), n, new Vector2(0.5f + MathF.Sin(phi) / 2, 0.5f + MathF.Cos(phi) / 2));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = first + i, d = first + (i + 1) % segments;
            // (centre, phi, phi + step) faces +y
            if (up) b.Triangle(c, a, d); else b.Triangle(c, d, a);
        }
    }

    /// <summary>A cone on the y axis, apex up, centred, with a base disc.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 14, string name = "cone")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height / 2;
        float ny = radius / MathF.Max(1e-6f, height);
        for (int i = 0; i < segments; i++)
        {
            float p0 = i / (float)segments * 2 * MathF.PI, p1 = (i + 1) / (float)segments * 2 * MathF.PI, pm = (p0 + p1) / 2;
            var d0 = new Vector3(MathF.Sin(p0), 0, MathF.Cos(p0)); var d1 = new Vector3(MathF.Sin(p1), 0, MathF.Cos(p1));
            var dm = new Vector3(MathF.Sin(pm), 0, MathF.Cos(pm));
            int apex = b.Vertex(new Vector3(0, h, 0), Vector3.Normalize(dm + new Vector3(0, ny, 0)), new Vector2(0.5f, 0));
            int a = b.Vertex(d0 * radius + new Vector3(0, -h, 0), Vector3.Normalize(d0 + new Vector3(0, ny, 0)), new Vector2(i / (float)segments, 1));
            int c = b.Vertex(d1 * radius + new Vector3(0, -h, 0), Vector3.Normalize(d1 + new Vector3(0, ny, 0)), new Vector2((i + 1) / (float)segments, 1));
            b.Triangle(apex, a, c);
        }
        Disc(b, -h, radius, segments, up: false);
        return b.ToMesh(name);
    }

    /// <summary>A flat disc in the xz plane facing up; <paramref name="soft"/> fades its vertex alpha to 0 at the rim.</summary>
    public static Mesh Disc(float radius = 0.5f, int segments = 16, bool soft = false, string name = "disc")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        var n = Vector3.UnitY;
        var rim = soft ? new Color(1, 1, 1, 0) : Color.White;
        int c = soft ? b.Vertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f), Color.White) : b.Vertex(Vector3.Zero, n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float phi = i / (float)segments * 2 * MathF.PI;
            var p = new Vector3(MathF.Sin(phi) * radius, 0, MathF.Cos(phi) * radius);
            var uv = new Vector2(0.5f + MathF.Sin(phi) / 2, 0.5f + MathF.Cos(phi) / 2);
            if (soft) b.Vertex(p, n, uv, rim); else b.Vertex(p, n, uv);
        }
        for (int i = 0; i < segments; i++) b.Triangle(c, first + i, first + (i + 1) % segments);
        return b.ToMesh(name);
    }

    /// <summary>A torus lying in the xz plane around the y axis.</summary>
    public static Mesh Torus(float radius = 0.5f, float tube = 0.15f, int segments = 20, int sides = 8, string name = "torus")
    {
        segments = Math.Max(3, segments); sides = Math.Max(3, sides);
        var b = new Builder();
        for (int i = 0; i <= segments; i++)
        {
            float u = i / (float)segments * 2 * MathF.PI;
            var dir = new Vector3(MathF.Sin(u), 0, MathF.Cos(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = j / (float)sides * 2 * MathF.PI;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(dir * radius + n * tube, n, new Vector2(i / (float)segments, j / (float)sides));
            }
        }
        int w = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * w + j, c = a + w;
                b.Triangle(a, c, c + 1);
                b.Triangle(a, c + 1, a + 1);
            }
        return b.ToMesh(name);
    }

    /// <summary>A flat ring (washer) lying in the xz plane: <paramref name="outer"/> and <paramref name="inner"/> radii, <paramref name="thickness"/> along y.</summary>
    public static Mesh Ring(float outer = 0.5f, float inner = 0.35f, float thickness = 0.1f, int segments = 24, string name = "ring")
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = thickness / 2;
        for (int i = 0; i < segments; i++)
        {
            float p0 = i / (float)segments * 2 * MathF.PI, p1 = (i + 1) / (float)segments * 2 * MathF.PI;
            var d0 = new Vector3(MathF.Sin(p0), 0, MathF.Cos(p0)); var d1 = new Vector3(MathF.Sin(p1), 0, MathF.Cos(p1));
            Vector3 up = new(0, h, 0);
            // top and bottom faces
            QuadFlat(b, d0 * inner + up, d0 * outer + up, d1 * outer + up, d1 * inner + up, Vector3.UnitY);
            QuadFlat(b, d0 * outer - up, d0 * inner - up, d1 * inner - up, d1 * outer - up, -Vector3.UnitY);
            // outer and inner walls, smooth around
            int a = b.Vertex(d0 * outer - up, d0), c = b.Vertex(d1 * outer - up, d1), d = b.Vertex(d1 * outer + up, d1), e = b.Vertex(d0 * outer + up, d0);
            b.Quad(a, c, d, e);
            a = b.Vertex(d0 * inner + up, -d0); c = b.Vertex(d1 * inner + up, -d1); d = b.Vertex(d1 * inner - up, -d1); e = b.Vertex(d0 * inner - up, -d0);
            b.Quad(a, c, d, e);
        }
        return b.ToMesh(name);
    }

    /// <summary>Adds a quad with a given normal, flipping its winding if needed so it faces along the normal.</summary>
    static void QuadFlat(Builder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
    {
        if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) < 0) (p1, p3) = (p3, p1);
        b.Quad(b.Vertex(p0, n), b.Vertex(p1, n), b.Vertex(p2, n), b.Vertex(p3, n));
    }

    /// <summary>A cut gem on the y axis: a flat table on top, a crown, the girdle and a pointed pavilion; flat-shaded.</summary>
    public static Mesh Gem(float radius = 0.5f, float height = 1f, int sides = 8, string name = "gem")
    {
        sides = Math.Max(3, sides);
        var b = new Builder();
        float top = height * 0.5f, girdle = height * 0.18f, bottom = -height * 0.5f, table = radius * 0.55f;
        var tip = new Vector3(0, bottom, 0);
        var tc = new Vector3(0, top, 0);
        for (int i = 0; i < sides; i++)
        {
            float p0 = i / (float)sides * 2 * MathF.PI, p1 = (i + 1) / (float)sides * 2 * MathF.PI;
            var g0 = new Vector3(MathF.Sin(p0) * radius, girdle, MathF.Cos(p0) * radius);
            var g1 = new Vector3(MathF.Sin(p1) * radius, girdle, MathF.Cos(p1) * radius);
            var t0 = new Vector3(MathF.Sin(p0) * table, top, MathF.Cos(p0) * table);
            var t1 = new Vector3(MathF.Sin(p1) * table, top, MathF.Cos(p1) * table);
            b.FlatTriangle(tc, t0, t1);
            b.FlatTriangle(t0, g0, g1); b.FlatTriangle(t0, g1, t1);
            b.FlatTriangle(g0, tip, g1);
        }
        return b.ToMesh(name);
    }

    static Mesh BuildCoin()
    {
        // A lathe of the coin's cross-section: flat face, a raised rim, a crisp outer edge.
        var profile = new LathePoint[]
        {
            new(0f, 0.05f), new(0.33f, 0.05f), new(0.4f, 0.075f), new(0.5f, 0.06f, Sharp: true),
            new(0.5f, -0.06f, Sharp: true), new(0.4f, -0.075f), new(0.33f, -0.05f), new(0f, -0.05f),
        };
        return Transformed(Lathe(profile, 12, "coin"), Matrix4x4.CreateRotationX(MathF.PI / 2), "coin");
    }

    /// <summary>A point of a lathe profile: distance from the axis and height. A sharp point gets separate normals above and below it.</summary>
    public readonly record struct LathePoint(float Radius, float Y, bool Sharp = false);

    /// <summary>
    /// Turns a profile (from the top of the axis outwards and down to the bottom) about the y axis.
    /// Normals are smooth along the profile except at sharp points.
    /// </summary>
    public static Mesh Lathe(IReadOnlyList<LathePoint> profile, int segments = 12, string name = "lathe")
    {
        segments = Math.Max(3, segments);
        if (profile.Count < 2) throw new ArgumentException("a lathe needs at least two profile points", nameof(profile));
        // 2D normals of the profile's edges, pointing away from the axis side that is inside
        var edgeN = new Vector2[profile.Count - 1];
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var d = new Vector2(profile[i + 1].Radius - profile[i].Radius, profile[i + 1].Y - profile[i].Y);
            var n = new Vector2(-d.Y, d.X); // going outwards and down, the outside is on the left of (dr, dy) turned
            edgeN[i] = n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : Vector2.UnitY;
        }
        // rows: one per point, two at sharp points (one for the edge above, one for the edge below)
        var rows = new List<(LathePoint p, Vector2 n, float v)>();
        for (int i = 0; i < profile.Count; i++)
        {
            float v = i / (float)(profile.Count - 1);
            Vector2 above = i > 0 ? edgeN[i - 1] : edgeN[0], below = i < edgeN.Length ? edgeN[i] : edgeN[^1];
            if (profile[i].Sharp && i > 0 && i < profile.Count - 1)
            {
                rows.Add((profile[i], above, v));
                rows.Add((profile[i], below, v));
            }
            else
            {
                var n = above + below;
                rows.Add((profile[i], n.LengthSquared() > 1e-12f ? Vector2.Normalize(n) : below, v));
            }
        }
        var b = new Builder();
        foreach (var (p, n, v) in rows)
            for (int i = 0; i <= segments; i++)
            {
                float phi = i / (float)segments * 2 * MathF.PI;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                b.Vertex(dir * p.Radius + new Vector3(0, p.Y, 0), Vector3.Normalize(dir * n.X + new Vector3(0, n.Y, 0)), new Vector2(i / (float)segments, v));
            }
        // consecutive rows form bands, except the zero-height step between the two rows of a sharp point
        int w = segments + 1;
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            if (rows[r].p == rows[r + 1].p) continue;
            for (int i = 0; i < segments; i++)
            {
                int a = r * w + i, c = a + w;
                if (rows[r].p.Radius > 1e-6f || rows[r + 1].p.Radius > 1e-6f)
                {
                    if (rows[r].p.Radius > 1e-6f) b.Triangle(a, c + 1, a + 1);
                    if (rows[r + 1].p.Radius > 1e-6f) b.Triangle(a, c, c + 1);
                }
            }
        }
        return b.ToMesh(name);
    }

    // ---- extrusion ----

    /// <summary>
    /// Extrudes closed 2D outlines (in the xy plane, any winding, concave allowed, no holes) along z,
    /// centred: the front cap faces −z, the back cap +z, and the side walls are flat-shaded.
    /// Several outlines make one mesh (the bar and dots of '÷').
    /// </summary>
    public static Mesh Extrude(IReadOnlyList<IReadOnlyList<Vector2>> outlines, float depth = 0.2f, string name = "extrusion")
    {
        var b = new Builder();
        float h = depth / 2;
        foreach (var raw in outlines)
        {
            var poly = Outline.Clean(raw);
            if (poly.Count < 3) continue;
            if (Outline.SignedArea(poly) < 0) poly.Reverse();
            var tris = Triangulate(poly);
            Vector2 min = poly[0], max = poly[0];
            foreach (var p in poly) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            var span = Vector2.Max(max - min, new Vector2(1e-6f));
            // back cap (+z): counter-clockwise in xy faces +z
            int back = b.VertexCount;
            foreach (var p in poly) b.Vertex(new Vector3(p, h), Vector3.UnitZ, (p - min) / span);
            foreach (var (i, j, k) in tris) b.Triangle(back + i, back + j, back + k);
            int front = b.VertexCount;
            foreach (var p in poly) b.Vertex(new Vector3(p, -h), -Vector3.UnitZ, new Vector2(1 - (p.X - min.X) / span.X, (p.Y - min.Y) / span.Y));
            foreach (var (i, j, k) in tris) b.Triangle(front + i, front + k, front + j);
            for (int i = 0; i < poly.Count; i++)
            {
                var p0 = poly[i]; var p1 = poly[(i + 1) % poly.Count];
                var d = p1 - p0;
                if (d.LengthSquared() < 1e-12f) continue;
                var n = Vector3.Normalize(new Vector3(d.Y, -d.X, 0));
                int a = b.Vertex(new Vector3(p0, -h), n), c = b.Vertex(new Vector3(p1, -h), n);
                int e = b.Vertex(new Vector3(p1, h), n), f = b.Vertex(new Vector3(p0, h), n);
                b.Quad(a, c, e, f);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>Ear-clipping triangulation of a simple counter-clockwise polygon.</summary>
    public static List<(int, int, int)> Triangulate(IReadOnlyList<Vector2> poly)
    {
        var result = new List<(int, int, int)>(Math.Max(0, poly.Count - 2));
        var idx = new List<int>(poly.Count);
        for (int i = 0; i < poly.Count; i++) idx.Add(i);
        int guard = poly.Count * poly.Count + 10;
        while (idx.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ip = idx[(k + idx.Count - 1) % idx.Count], ic = idx[k], inx = idx[(k + 1) % idx.Count];
                Vector2 a = poly[ip], b = poly[ic], c = poly[inx];
                float cross = Cross(b - a, c - b);
                if (cross <= 1e-9f) continue; // reflex or straight corner
                bool inside = false;
                for (int m = 0; m < idx.Count && !inside; m++)
                {
                    int q = idx[m];
                    if (q == ip || q == ic || q == inx) continue;
                    inside = PointInTriangle(poly[q], a, b, c);
                }
                if (inside) continue;
                result.Add((ip, ic, inx));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Degenerate leftovers (collinear runs): drop the flattest corner and go on.
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3 && Cross(poly[idx[1]] - poly[idx[0]], poly[idx[2]] - poly[idx[1]]) > 1e-9f)
            result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        return d1 >= 0 && d2 >= 0 && d3 >= 0;
    }

    // ---- combining ----

    /// <summary>One piece of a combined mesh: the mesh, where it goes, and an optional colour for all its vertices.</summary>
    public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);

    /// <summary>Merges meshes into one (one draw call for a multi-part prop). Parts with a colour tint their vertices.</summary>
    public static Mesh Combine(IEnumerable<MeshPart> parts, string name = "combined")
    {
        var list = parts.ToList();
        bool colors = list.Any(p => p.Color.HasValue || p.Mesh.Colors != null);
        var b = new Builder { HasColors = colors };
        foreach (var part in list)
        {
            var m = part.Mesh;
            int start = b.VertexCount;
            Matrix4x4.Invert(part.Transform, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = part.Transform.GetDeterminant() < 0;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                var n = i < m.Normals.Length ? Vector3.TransformNormal(m.Normals[i], normalMatrix) : Vector3.UnitY;
                n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                var c = m.Colors != null && i < m.Colors.Length ? m.Colors[i] : Color.White;
                if (part.Color is { } tint) c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
                b.Positions.Add(Vector3.Transform(m.Vertices[i], part.Transform));
                b.Normals.Add(n);
                b.UVs.Add(m.UVs != null && i < m.UVs.Length ? m.UVs[i] : Vector2.Zero);
                b.Colors.Add(c);
            }
            for (int i = 0; i + 2 < m.Indices.Length; i += 3)
            {
                if (mirrored) b.Triangle(start + m.Indices[i], start + m.Indices[i + 2], start + m.Indices[i + 1]);
                else b.Triangle(start + m.Indices[i], start + m.Indices[i + 1], start + m.Indices[i + 2]);
            }
        }
        return b.ToMesh(name);
    }

    /// <summary>A copy of a mesh with every vertex coloured (to combine, or to tint one part of a shared material).</summary>
    public static Mesh Colored(Mesh mesh, Color color, string? name = null) =>
        Combine(new[] { new MeshPart(mesh, Matrix4x4.Identity, color) }, name ?? mesh.Name);

    /// <summary>A copy of a mesh moved, turned or scaled.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform, string? name = null) =>
        Combine(new[] { new MeshPart(mesh, transform) }, name ?? mesh.Name);

    /// <summary>2D outlines for <see cref="Extrude"/>: counter-clockwise point lists in the xy plane, centred.</summary>
    public static class Outline
    {
        public static List<Vector2> Rect(float w, float h) =>
            new() { new(-w / 2, -h / 2), new(w / 2, -h / 2), new(w / 2, h / 2), new(-w / 2, h / 2) };

        public static List<Vector2> Circle(float r, int segments = 16)
        {
            var l = new List<Vector2>(segments);
            for (int i = 0; i < segments; i++)
            {
                float a = i / (float)segments * 2 * MathF.PI;
                l.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            return l;
        }

        public static List<Vector2> RoundedRect(float w, float h, float r, int cornerSegments = 4)
        {
            r = MathF.Min(r, MathF.Min(w, h) / 2);
            var l = new List<Vector2>();
            var centres = new[] { new Vector2(w / 2 - r, -h / 2 + r), new Vector2(w / 2 - r, h / 2 - r), new Vector2(-w / 2 + r, h / 2 - r), new Vector2(-w / 2 + r, -h / 2 + r) };
            for (int c = 0; c < 4; c++)
                for (int i = 0; i <= cornerSegments; i++)
                {
                    float a = (-90 + c * 90 + i * 90f / cornerSegments) * MathUtil.Deg2Rad;
                    l.Add(centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }
            return l;
        }

        /// <summary>A plus sign <paramref name="size"/> across with bars <paramref name="bar"/> thick.</summary>
        public static List<Vector2> Plus(float size, float bar)
        {
            float s = size / 2, t = bar / 2;
            return new()
            {
                new(t, -s), new(t, -t), new(s, -t), new(s, t), new(t, t), new(t, s),
                new(-t, s), new(-t, t), new(-s, t), new(-s, -t), new(-t, -t), new(-t, -s),
            };
        }

        /// <summary>'÷': a bar and two dots.</summary>
        public static List<List<Vector2>> Divide(float size, float bar)
        {
            float dot = bar * 0.62f, off = size * 0.34f;
            return new()
            {
                Rect(size, bar),
                Translate(Circle(dot, 14), new Vector2(0, off)),
                Translate(Circle(dot, 14), new Vector2(0, -off)),
            };
        }

        /// <summary>An arrow pointing along +x: <paramref name="length"/> long, head <paramref name="width"/> wide.</summary>
        public static List<Vector2> Arrow(float length, float width)
        {
            float l = length / 2, hw = width / 2, sw = width * 0.22f, neck = l - length * 0.45f;
            return new() { new(-l, -sw), new(neck, -sw), new(neck, -hw), new(l, 0), new(neck, hw), new(neck, sw), new(-l, sw) };
        }

        /// <summary>A star with <paramref name="points"/> points, one pointing up.</summary>
        public static List<Vector2> Star(int points, float outer, float inner)
        {
            var l = new List<Vector2>(points * 2);
            for (int i = 0; i < points * 2; i++)
            {
                float a = MathF.PI / 2 + i * MathF.PI / points;
                float r = i % 2 == 0 ? outer : inner;
                l.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            }
            return l;
        }

        /// <summary>A gem's side view: a flat top, shoulders and a point at the bottom.</summary>
        public static List<Vector2> Gem(float width, float height)
        {
            float w = width / 2, h = height / 2;
            return new() { new(0, -h), new(w, h * 0.35f), new(w * 0.6f, h), new(-w * 0.6f, h), new(-w, h * 0.35f) };
        }

        public static List<Vector2> Rotate(List<Vector2> pts, float radians)
        {
            float c = MathF.Cos(radians), s = MathF.Sin(radians);
            return pts.Select(p => new Vector2(p.X * c - p.Y * s, p.X * s + p.Y * c)).ToList();
        }

        public static List<Vector2> Translate(List<Vector2> pts, Vector2 by) => pts.Select(p => p + by).ToList();

        public static List<Vector2> Scale(List<Vector2> pts, Vector2 by) => pts.Select(p => p * by).ToList();

        public static float SignedArea(IReadOnlyList<Vector2> p)
        {
            float a = 0;
            for (int i = 0; i < p.Count; i++) a += Cross(p[i], p[(i + 1) % p.Count]);
            return a / 2;
        }

        /// <summary>Drops repeated points and a closing point equal to the first.</summary>
        public static List<Vector2> Clean(IReadOnlyList<Vector2> pts)
        {
            var l = new List<Vector2>(pts.Count);
            foreach (var p in pts)
                if (l.Count == 0 || Vector2.DistanceSquared(l[^1], p) > 1e-12f) l.Add(p);
            while (l.Count > 1 && Vector2.DistanceSquared(l[0], l[^1]) <= 1e-12f) l.RemoveAt(l.Count - 1);
            return l;
        }
    }
}
