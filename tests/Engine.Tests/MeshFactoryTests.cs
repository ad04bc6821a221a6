/*
 * Checks generated meshes by their geometry rather than against stored data. AllShapes feeds one
 * theory that tests indices, normals, bounds and winding, while SignedVolume compares closed
 * solids with their textbook volumes and also shows whether Combine kept its parts facing
 * outwards. The remaining tests cover bevel clamping, the 16-bit index limit and the sharing of
 * ready-made meshes. No Runtime is needed, as the meshes are plain data.
 */
using System.Numerics;

namespace Quorvel.Tests;

public class MeshFactoryTests
{
    /// <summary>
    /// Each row pairs a name with a mesh; the name serves to tell failing shapes apart. A new shape
    /// added here gets all the checks of the theory below.
    /// </summary>
    public static IEnumerable<object[]> AllShapes()
    {
        yield return new object[] { "box", MeshFactory.Box(new Vector3(2, 1, 3)) };
        yield return new object[] { "rounded box", MeshFactory.Box(new Vector3(2, 1, 3), 0.3f, 3) };
        yield return new object[] { "chamfered box", MeshFactory.Box(new Vector3(1, 1, 1), 0.2f, 1) };
        yield return new object[] { "ico sphere", MeshFactory.IcoSphere(0.5f, 2) };
        yield return new object[] { "flat sphere", MeshFactory.IcoSphere(0.5f, 1, flat: true) };
        yield return new object[] { "uv sphere", MeshFactory.UVSphere(0.5f, 12, 8) };
        yield return new object[] { "capsule", MeshFactory.Capsule(0.5f, 2f) };
        yield return new object[] { "cylinder", MeshFactory.Cylinder(0.5f, 1f) };
        yield return new object[] { "frustum", MeshFactory.Cylinder(0.5f, 1f, topRadius: 0.2f) };
        yield return new object[] { "cone", MeshFactory.Cone(0.5f, 1f) };
        yield return new object[] { "torus", MeshFactory.Torus(0.5f, 0.15f) };
        yield return new object[] { "ring", MeshFactory.Ring(0.5f, 0.3f, 0.1f) };
        yield return new object[] { "gem", MeshFactory.UnitGem };
        yield return new object[] { "coin", MeshFactory.Coin };
        yield return new object[] { "plus", MeshFactory.Symbol('+') };
        yield return new object[] { "times", MeshFactory.Symbol('X') };
        yield return new object[] { "minus", MeshFactory.Symbol('-') };
        yield return new object[] { "divide", MeshFactory.Symbol('÷') };
        yield return new object[] { "arrow", MeshFactory.Symbol('>') };
        yield return new object[] { "star", MeshFactory.Symbol('*') };
        yield return new object[] { "quad", MeshFactory.UnitQuad };
        yield return new object[] { "plane", MeshFactory.UnitPlane };
        yield return new object[] { "shadow disc", MeshFactory.ShadowDisc };
        // Lathe points are radius and height, listed from top to bottom. Both ends have radius 0,
        // so the surface closes on the axis.
        yield return new object[] { "lathe", MeshFactory.Lathe(new MeshFactory.LathePoint[] { new(0, 1), new(0.4f, 0.6f, Sharp: true), new(0.3f, -0.5f), new(0, -0.5f) }, 10) };
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Every_shape_is_well_formed_and_faces_outwards(string what, Mesh m)
    {
        Assert.True(m.Indices.Length > 0 && m.Indices.Length % 3 == 0, what);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        // An index equal to the vertex count would already be out of reach, hence the minus one.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        // Bounds are the tight box around the vertices.
        var min = m.Vertices.Aggregate(Vector3.Min);
        var max = m.Vertices.Aggregate(Vector3.Max);
        Assert.True(Vector3.Distance(min, m.BoundsMin) < 1e-5f && Vector3.Distance(max, m.BoundsMax) < 1e-5f, what);
        // Winding agrees with the vertex normals, so back-face culling keeps the visible side.
        int tris = 0, agreeing = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Indices[t], m.Indices[t + 1], m.Indices[t + 2]);
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // A triangle squeezed to no area has no direction to compare, so it counts neither as
            // a triangle nor as agreeing.
            if (face.LengthSquared() < 1e-12f) continue; // pole triangles of lattices
            tris++;
            // Summing the three corner normals gives a fair outward direction on smooth shapes,
            // where each normal leans away from the face. A dot product of zero or less means the
            // winding is reversed.
            if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) > 0) agreeing++;
        }
        Assert.Equal(tris, agreeing);
        // Colours are optional, but when present there must be one for each vertex.
        if (m.Colors != null) Assert.Equal(m.Vertices.Length, m.Colors.Length);
        // The lower bound also rejects a mesh made up solely of triangles without area, for which
        // the winding check above would pass as 0 equals 0.
        Assert.InRange(tris, 1, 700); // low-poly: crowds draw thousands of these
    }

    /// <summary>
    /// Adds up the tetrahedra that each triangle forms with the origin, counted negative where the
    /// triangle faces it. For a closed mesh the parts outside cancel, wherever the origin lies. A
    /// centred unit cube gives six pyramids of 1 * 0.5 / 3, together 1; reversed winding gives -1.
    /// </summary>
    static float SignedVolume(Mesh m)
    {
        float v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
            v += Vector3.Dot(m.Vertices[m.Indices[t]], Vector3.Cross(m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]])) / 6f;
        return v;
    }

    // Faceted shapes come out a little smaller than the round solids they stand for; an inside-out
    // or open mesh misses by far more (or comes out negative).
    [Theory]
    [InlineData("box", 6f, 0.001f)]
    [InlineData("rounded box", 5.5726f, 0.02f)]    // core + slabs + quarter cylinders + corner spheres
    [InlineData("sphere", 0.5236f, 0.05f)]          // 4/3 pi r^3, r = 0.5
    [InlineData("capsule", 1.3090f, 0.10f)]         // pi r^2 (h - 2r) + 4/3 pi r^3
    [InlineData("cylinder", 0.7854f, 0.03f)]        // pi r^2 h
    [InlineData("cone", 0.2618f, 0.04f)]            // pi r^2 h / 3
    [InlineData("torus", 0.2221f, 0.10f)]           // 2 pi^2 R r^2
    [InlineData("plus", 0.1128f, 0.001f)]           // concave outline: (2 * 1 * 0.34 - 0.34^2) * 0.2
    [InlineData("lathe", 0.4712f, 0.06f)]           // a cylinder of the lathe: pi r^2 h, r = 0.5, h = 0.6
    public void Closed_shapes_enclose_their_volume(string what, float expected, float tolerance)
    {
        // The names must match those in the data rows: one not listed here falls through to the
        // plus symbol and would be measured as that.
        var m = what switch
        {
            "box" => MeshFactory.Box(new Vector3(2, 1, 3)),
            "rounded box" => MeshFactory.Box(new Vector3(2, 1, 3), 0.3f, 3),
            "sphere" => MeshFactory.IcoSphere(0.5f, 2),
            "capsule" => MeshFactory.Capsule(0.5f, 2f),
            "cylinder" => MeshFactory.Cylinder(0.5f, 1f, 24),
            "cone" => MeshFactory.Cone(0.5f, 1f, 24),
            "torus" => MeshFactory.Torus(0.5f, 0.15f, 24, 10),
            "lathe" => MeshFactory.Lathe(new MeshFactory.LathePoint[] { new(0, 0.3f), new(0.5f, 0.3f, Sharp: true), new(0.5f, -0.3f, Sharp: true), new(0, -0.3f) }, 24),
            _ => MeshFactory.Symbol('+'),
        };
        float v = SignedVolume(m);
        // The tolerance is a share of the expected volume, plus a little for rounding. A cylinder
        // with 24 sides has about 0.7765 instead of 0.7854, short by 0.009 where 0.024 is allowed.
        Assert.True(MathF.Abs(v - expected) <= expected * tolerance + 1e-4f, $"{what}: volume {v}, expected {expected}");
    }

    [Fact]
    public void Box_with_bevel_keeps_its_outer_size()
    {
        var m = MeshFactory.Box(new Vector3(2, 0.5f, 4), bevel: 5f); // the bevel is clamped to the thinnest half
        // The box is centred on the origin, so its bounds are plus and minus half of each size,
        // whatever the bevel.
        Assert.Equal(new Vector3(-1, -0.25f, -2), m.BoundsMin, new Vec3Comparer());
        Assert.Equal(new Vector3(1, 0.25f, 2), m.BoundsMax, new Vec3Comparer());
    }

    [Fact]
    public void Combine_places_parts_and_keeps_them_facing_out_under_scale_and_mirroring()
    {
        // The first part is stretched and lifted; the second is mirrored by a negative x scale,
        // which turns its winding inside out unless Combine reverses it.
        var cube = MeshFactory.UnitCube;
        var m = MeshFactory.Combine(new[]
        {
            new MeshFactory.MeshPart(cube, Matrix4x4.CreateScale(4, 1, 1) * Matrix4x4.CreateTranslation(0, 2, 0), Color.Red),
            new MeshFactory.MeshPart(cube, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateRotationY(0.7f)),
        });
        Assert.Equal(cube.Vertices.Length * 2, m.Vertices.Length);
        // The stretched cube reaches 4 / 2 = 2 on x, beyond the turned one, which gets to about
        // 0.7.
        Assert.Equal(2f, m.BoundsMax.X, 3);
        Assert.Equal(2.5f, m.BoundsMax.Y, 3);
        Assert.NotNull(m.Colors);
        Assert.Equal(Color.Red, m.Colors![0]);
        // The second part was given no colour; since the first has one, the gap must be filled,
        // and white is the filler.
        Assert.Equal(Color.White, m.Colors[^1]);
        // Stretched volume 4 plus mirrored volume 1. Had the mirrored part kept its inverted
        // winding, it would count as -1 and the sum would be 3.
        Assert.Equal(4f + 1f, SignedVolume(m), 3);
        // Uneven scaling changes the length of normals, so they have to be brought back to length
        // 1 afterwards.
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    [Fact]
    public void Combine_refuses_more_vertices_than_16_bit_indices_reach()
    {
        var sphere = MeshFactory.IcoSphere(0.5f, 3);
        // The division rounds down and the extra part lifts the total above 70000, past the 65536
        // vertices that 16 bits can number. With 642 vertices in a sphere, for example, it makes
        // 110 parts and 70620 vertices.
        var parts = Enumerable.Range(0, 70000 / sphere.Vertices.Length + 1).Select(i => new MeshFactory.MeshPart(sphere, Matrix4x4.Identity));
        Assert.Throws<InvalidOperationException>(() => MeshFactory.Combine(parts));
    }

    [Fact]
    public void Shared_meshes_are_built_once()
    {
        Assert.Same(MeshFactory.UnitCube, MeshFactory.UnitCube);
        // Both cases of the letter must lead to the same stored mesh, not to two equal ones.
        Assert.Same(MeshFactory.Symbol('x'), MeshFactory.Symbol('X'));
        Assert.NotEqual(MeshFactory.UnitCube.Id, MeshFactory.UnitSphere.Id);
        // An unknown character is refused with exactly this exception type instead of yielding an
        // empty mesh.
        Assert.Throws<ArgumentException>(() => MeshFactory.Symbol('?'));
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal items must share a hash, so
        /// one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
