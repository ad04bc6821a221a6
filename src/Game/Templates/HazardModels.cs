using System.Numerics;
using static Quorvel.Engine.Rendering.MeshFactory;

namespace Quorvel.Game.Templates;

/// <summary>
/// Looks of the lane's hazards and enemies: shared materials and meshes made once (multi-part props are
/// combined into one mesh with vertex colours, so each draws in one batch), and small building helpers.
/// </summary>
public static class HazardModels
{
    // ---- materials (shared instances: every prop of a kind draws in one batch) ----
    /// <summary>White: the colours of combined meshes are in their vertices.</summary>
    public static readonly Material VertexColoured = new(Color.White, "hazard-vertex");
    public static readonly Material HazardStripes = new(Color.Hex(0xFFC107), "hazard-stripes") { Texture = "hazard" };
    public static readonly Material DarkMetal = new(Color.Hex(0x3B4252), "hazard-dark-metal");
    public static readonly Material Steel = new(Color.Hex(0xC5CED8), "hazard-steel");
    public static readonly Material Wood = new(Color.Hex(0xB9793A), "hazard-wood");
    public static readonly Material Crate = new(Color.Hex(0xD8964A), "hazard-crate");
    public static readonly Material IronCube = new(Color.Hex(0x6C7A89), "hazard-iron");
    public static readonly Material Dust = new(Color.Hex(0xE6DCC8, 0.9f), "hazard-dust") { Unlit = true };
    public static readonly Material Stone = new(Color.Hex(0x7E93B3), "hazard-stone");
    public static readonly Material Brick = new(Color.Hex(0xF4A23C), "hazard-brick");
    public static readonly Material WallGate = new(Color.Hex(0xFF3B3B, 0.38f), "enemy-wall") { Unlit = true };
    public static readonly Material WallPost = new(Color.Hex(0xD7263D), "enemy-wall-post") { Emission = Color.Hex(0x300408) };
    public static readonly Material EnemyZone = new(Color.Hex(0xE53935, 0.3f), "enemy-zone") { Unlit = true };
    public static readonly Material CountPlate = new(Color.Hex(0xD7263D), "enemy-count-plate");
    public static readonly Material BigRing = new(Color.Hex(0xB71C1C, 0.55f), "enemy-big-ring") { Unlit = true };
    public static readonly Material EnemyPieces = new(Color.Hex(0xD7263D), "enemy-pieces") { Unlit = true };

    /// <summary>Background colours of enemy blocks by element: red, wind teal, thunder violet, fire orange, ice cyan.</summary>
    public static readonly Color[] BlockColors =
    {
        Color.Hex(0xD7263D), Color.Hex(0x0F8F7A), Color.Hex(0x6A2C9E), Color.Hex(0xD9480F), Color.Hex(0x3D9CCB),
    };

    // ---- meshes ----

    static Matrix4x4 At(Vector3 p, Vector3? scale = null, Quaternion? rot = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rot ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(p);

    /// <summary>A circular saw blade turning about its x axis: disc, sixteen teeth and a red hub.</summary>
    public static Mesh SawBlade => Cached("hazard-saw-blade", () =>
    {
        var parts = new List<MeshPart>();
        var toX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        parts.Add(new(Cylinder(1.05f, 0.1f, 28), At(Vector3.Zero, null, toX), Color.Hex(0xDDE3EA)));
        parts.Add(new(Cylinder(0.78f, 0.13f, 28), At(Vector3.Zero, null, toX), Color.Hex(0xB8C2CE)));
        parts.Add(new(Cylinder(0.26f, 0.22f, 12), At(Vector3.Zero, null, toX), Color.Hex(0xE03131)));
        for (int i = 0; i < 16; i++)
        {
            float a = i / 16f * MathF.PI * 2;
            var dir = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            // A tooth: a flat wedge leaning forward in the spin direction.
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a + 0.35f);
            parts.Add(new(Cone(0.17f, 0.36f, 4), At(dir * 1.1f, new Vector3(0.35f, 1, 1), rot), Color.Hex(0xAEB8C4)));
        }
        return Combine(parts, "hazard-saw-blade");
    });

    /// <summary>The round plate under a flat saw.</summary>
    public static Mesh SawPlate => Cached("hazard-saw-plate", () => Combine(new MeshPart[]
    {
        new(Cylinder(1.5f, 0.1f, 28), At(new Vector3(0, 0.05f, 0)), Color.Hex(0x3B4252)),
        new(Cylinder(0.22f, 0.3f, 10), At(new Vector3(0, 0.2f, 0)), Color.Hex(0x59636F)),
    }, "hazard-saw-plate"));

    /// <summary>A wooden crate of side 1.6 standing on y 0: boards, a darker frame and a cross brace.</summary>
    public static Mesh CrateMesh => Cached("hazard-crate", () =>
    {
        var parts = new List<MeshPart>();
        var board = Color.Hex(0xD8964A); var frame = Color.Hex(0x8B5A2B);
        parts.Add(new(Box(new Vector3(1.5f), 0.04f, 1), At(new Vector3(0, 0.8f, 0)), board));
        // Edges of the frame.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                parts.Add(new(UnitCube, At(new Vector3(sx * 0.74f, 0.8f, sz * 0.74f), new Vector3(0.16f, 1.62f, 0.16f)), frame));
        for (int sy = -1; sy <= 1; sy += 2)
        {
            float y = 0.8f + sy * 0.74f;
            parts.Add(new(UnitCube, At(new Vector3(0, y, -0.74f), new Vector3(1.62f, 0.16f, 0.16f)), frame));
            parts.Add(new(UnitCube, At(new Vector3(0, y, 0.74f), new Vector3(1.62f, 0.16f, 0.16f)), frame));
            parts.Add(new(UnitCube, At(new Vector3(-0.74f, y, 0), new Vector3(0.16f, 0.16f, 1.62f)), frame));
            parts.Add(new(UnitCube, At(new Vector3(0.74f, y, 0), new Vector3(0.16f, 0.16f, 1.62f)), frame));
        }
        // A diagonal brace on the faces the runner and the sides see.
        var diag = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        parts.Add(new(UnitCube, At(new Vector3(0, 0.8f, -0.77f), new Vector3(2.0f, 0.14f, 0.06f), diag), frame));
        var diagSide = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
        parts.Add(new(UnitCube, At(new Vector3(-0.77f, 0.8f, 0), new Vector3(0.06f, 0.14f, 2.0f), diagSide), frame));
        parts.Add(new(UnitCube, At(new Vector3(0.77f, 0.8f, 0), new Vector3(0.06f, 0.14f, 2.0f), diagSide), frame));
        return Combine(parts, "hazard-crate");
    });

    /// <summary>An iron block that never breaks: riveted steel with warning bands.</summary>
    public static Mesh IronMesh => Cached("hazard-iron", () =>
    {
        var parts = new List<MeshPart>
        {
            new(Box(new Vector3(1.6f), 0.1f, 2), At(new Vector3(0, 0.8f, 0)), Color.Hex(0x6C7A89)),
            new(UnitCube, At(new Vector3(0, 0.35f, 0), new Vector3(1.64f, 0.22f, 1.64f)), Color.Hex(0xFFC107)),
            new(UnitCube, At(new Vector3(0, 1.25f, 0), new Vector3(1.64f, 0.22f, 1.64f)), Color.Hex(0xFFC107)),
        };
        for (int i = 0; i < 4; i++)
        {
            float x = -0.55f + i * 0.366f;
            parts.Add(new(UnitSphere, At(new Vector3(x, 0.8f, -0.81f), new Vector3(0.12f)), Color.Hex(0x434C56)));
        }
        return Combine(parts, "hazard-iron");
    });

    /// <summary>What a smashed crate leaves: a few boards lying on the lane.</summary>
    public static Mesh CrateRubble => Cached("hazard-crate-rubble", () =>
    {
        var parts = new List<MeshPart>();
        var rng = new Random(5);
        for (int i = 0; i < 6; i++)
        {
            float a = (float)rng.NextDouble() * MathF.PI;
            var p = new Vector3((float)rng.NextDouble() * 1.6f - 0.8f, 0.05f + i * 0.02f, (float)rng.NextDouble() * 1.6f - 0.8f);
            parts.Add(new(UnitCube, At(p, new Vector3(1.2f, 0.08f, 0.26f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a)), i % 2 == 0 ? Color.Hex(0xD8964A) : Color.Hex(0x8B5A2B)));
        }
        return Combine(parts, "hazard-crate-rubble");
    });

    /// <summary>A crate chunk: a rough little board block.</summary>
    public static Mesh CrateChunk => Cached("hazard-crate-chunk", () => Combine(new MeshPart[]
    {
        new(Box(new Vector3(1f, 0.45f, 0.8f), 0.06f, 1), Matrix4x4.Identity, Color.Hex(0xD8964A)),
        new(UnitCube, At(new Vector3(0, 0, 0.42f), new Vector3(1.02f, 0.18f, 0.1f)), Color.Hex(0x8B5A2B)),
    }, "hazard-crate-chunk"));

    /// <summary>A spiked ball of radius 1 about its centre.</summary>
    public static Mesh SpikedBall => Cached("hazard-spiked-ball", () =>
    {
        var parts = new List<MeshPart> { new(IcoSphere(1f, 1, flat: true), Matrix4x4.Identity, Color.Hex(0x4A4E69)) };
        // Spikes along the directions of an icosahedron's corners.
        float t = (1 + MathF.Sqrt(5)) / 2;
        var dirs = new Vector3[]
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        foreach (var d0 in dirs)
        {
            var d = Vector3.Normalize(d0);
            var rot = RotationFromTo(Vector3.UnitY, d);
            parts.Add(new(Cone(0.28f, 0.7f, 6), At(d * 1.15f, null, rot), Color.Hex(0xDDE3EA)));
        }
        return Combine(parts, "hazard-spiked-ball");
    });

    /// <summary>The hammer's head: a barrel along z with steel bands and caps.</summary>
    public static Mesh HammerHeadMesh => Cached("hazard-hammer-head", () =>
    {
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        return Combine(new MeshPart[]
        {
            new(Cylinder(0.75f, 2.0f, 18), At(Vector3.Zero, null, alongZ), Color.Hex(0xE8590C)),
            new(Cylinder(0.8f, 0.22f, 18), At(new Vector3(0, 0, 0.7f), null, alongZ), Color.Hex(0xC5CED8)),
            new(Cylinder(0.8f, 0.22f, 18), At(new Vector3(0, 0, -0.7f), null, alongZ), Color.Hex(0xC5CED8)),
            new(Cylinder(0.62f, 0.12f, 18), At(new Vector3(0, 0, 1.04f), null, alongZ), Color.Hex(0x3B4252)),
            new(Cylinder(0.62f, 0.12f, 18), At(new Vector3(0, 0, -1.04f), null, alongZ), Color.Hex(0x3B4252)),
        }, "hazard-hammer-head");
    });

    /// <summary>The hammer's housing at the lane's side.</summary>
    public static Mesh HammerBase => Cached("hazard-hammer-base", () => Combine(new MeshPart[]
    {
        new(Box(new Vector3(1.1f, 0.9f, 1.4f), 0.08f, 1), At(new Vector3(0, 0.45f, 0)), Color.Hex(0x3B4252)),
        new(Cylinder(0.34f, 1.5f, 14), At(new Vector3(0, 0.8f, 0), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)), Color.Hex(0xC5CED8)),
    }, "hazard-hammer-base"));

    /// <summary>The pendulum's gantry: two posts and a beam over the lane, 7 units high.</summary>
    public static Mesh Gantry => Cached("hazard-gantry", () => Combine(new MeshPart[]
    {
        new(Box(new Vector3(0.45f, 6.7f, 0.45f), 0.06f, 1), At(new Vector3(-4.7f, 3.35f, 0)), Color.Hex(0x4C566A)),
        new(Box(new Vector3(0.45f, 6.7f, 0.45f), 0.06f, 1), At(new Vector3(4.7f, 3.35f, 0)), Color.Hex(0x4C566A)),
        new(Box(new Vector3(9.8f, 0.32f, 0.4f), 0.05f, 1), At(new Vector3(0, 6.7f, 0)), Color.Hex(0x8FA0B8)),
        new(UnitCube, At(new Vector3(-4.7f, 0.15f, 0), new Vector3(1f, 0.3f, 1f)), Color.Hex(0xFFC107)),
        new(UnitCube, At(new Vector3(4.7f, 0.15f, 0), new Vector3(1f, 0.3f, 1f)), Color.Hex(0xFFC107)),
    }, "hazard-gantry"));

    /// <summary>The mace's post with its base plate.</summary>
    public static Mesh MacePost => Cached("hazard-mace-post", () => Combine(new MeshPart[]
    {
        new(Cylinder(0.9f, 0.2f, 18), At(new Vector3(0, 0.1f, 0)), Color.Hex(0xFFC107)),
        new(Cylinder(0.3f, 1.4f, 12), At(new Vector3(0, 0.8f, 0)), Color.Hex(0x3B4252)),
        new(Cylinder(0.42f, 0.3f, 12), At(new Vector3(0, 1.35f, 0)), Color.Hex(0xC5CED8)),
    }, "hazard-mace-post"));

    /// <summary>A numbered stone block, 2.4 wide, standing on y 0.</summary>
    public static Mesh StoneBlock => Cached("hazard-stone-block", () => Combine(new MeshPart[]
    {
        new(Box(new Vector3(2.4f, 1.4f, 1.4f), 0.14f, 2), At(new Vector3(0, 0.7f, 0)), Color.Hex(0x7E93B3)),
        new(UnitCube, At(new Vector3(0, 0.08f, 0), new Vector3(2.5f, 0.16f, 1.5f)), Color.Hex(0x4C5D78)),
    }, "hazard-stone-block"));

    /// <summary>A brick with a lighter face.</summary>
    public static Mesh BrickMesh => Cached("hazard-brick", () => Combine(new MeshPart[]
    {
        new(Box(new Vector3(0.96f, 0.7f, 0.6f), 0.05f, 1), Matrix4x4.Identity, Color.Hex(0xF4A23C)),
        new(UnitCube, At(new Vector3(0, 0, -0.3f), new Vector3(0.8f, 0.5f, 0.04f)), Color.Hex(0xFFD166)),
    }, "hazard-brick"));

    /// <summary>
    /// A block enemy's arm or leg: a square post the size of the figure's capsule. A block of a hundred draws
    /// five hundred limbs, and a software renderer pays for every triangle, so enemies wear the plainest ones.
    /// </summary>
    public static Mesh LowLimb => Cached("enemy-limb", () => Box(new Vector3(0.9f, 2f, 0.9f), name: "enemy-limb"));
    /// <summary>A block enemy's body: the figure's capsule with six sides.</summary>
    public static Mesh LowBody => Cached("enemy-body", () => Capsule(0.5f, 2f, 6, 1, "enemy-body"));
    /// <summary>A block enemy's head: a plain icosahedron.</summary>
    public static Mesh LowHead => Cached("enemy-head", () => IcoSphere(0.5f, 0, name: "enemy-head"));

    /// <summary>A mesh with nothing in it: a renderer holding it draws nothing and costs next to nothing.</summary>
    public static readonly Mesh Nothing = new() { Name = "nothing" };

    /// <summary>
    /// A block enemy seen from afar (about twenty pixels tall): the standing figure as three boxes, 36 triangles,
    /// feet at y 0, the figure's own size. Its colour comes from the element material; the legs are darker.
    /// </summary>
    public static Mesh FarFigure => Cached("enemy-far-figure", () => Combine(new MeshPart[]
    {
        new(Box(new Vector3(0.9f, 0.8f, 0.42f)), At(new Vector3(0, 1.2f, 0)), Color.White),
        new(Box(new Vector3(0.46f, 0.46f, 0.46f)), At(new Vector3(0, 1.84f, 0)), Color.Hex(0xF2E6E0)),
        new(Box(new Vector3(0.52f, 0.86f, 0.26f)), At(new Vector3(0, 0.43f, 0)), Color.Hex(0x3C3C48)),
    }, "enemy-far-figure"));

    /// <summary>Gives a figure the lighter limb and head meshes (same sizes, fewer triangles).</summary>
    public static void Lighten(HumanoidPoser poser)
    {
        foreach (var r in poser.Renderers)
        {
            if (r.Mesh == HumanoidModel.HeadMesh) r.Mesh = LowHead;
            else if (r.Mesh == HumanoidModel.LimbMesh) r.Mesh = r.SceneObject.Name == "Body" ? LowBody : LowLimb;
        }
    }

    public static Quaternion RotationFromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from); to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    // ---- building helpers ----

    public static SceneObject Node(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = Node(name, parent, localPosition);
        if (scale.HasValue) o.Transform.LocalScale = scale.Value;
        if (rotation.HasValue) o.Transform.LocalRotation = rotation.Value;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static TextLabel Label(string name, Transform parent, Vector3 localPosition, string text, float size, Color color, Color outline)
    {
        var o = Node(name, parent, localPosition);
        var l = o.AddComponent<TextLabel>();
        l.Text = text;
        l.Size = size;
        l.Color = color;
        l.Outline = outline;
        l.OutlineWidth = 0.12f;
        return l;
    }

    public static BurstEffect Burst(string name, Transform parent, Vector3 localPosition, Material mat, int count, float speed, float life,
        float size = 0.16f, float gravity = 9f, bool playOnEnable = false, Mesh? mesh = null)
    {
        var o = Node(name, parent, localPosition);
        var b = PieceBurst(mat, count, speed, life, size, gravity, playOnEnable, mesh, seed: name.Length * 13 + count);
        o.Attach(b);
        return b;
    }

    /// <summary>
    /// A burst of tumbling pieces (cubes unless a mesh is given) for hurts, coins, smoke and splinters: each piece
    /// flies out at half to full <paramref name="speed"/> in a random direction plus half of it straight up, starts
    /// a little out from the centre, does not turn, and shrinks to nothing. Its own seeded random numbers.
    /// </summary>
    public static BurstEffect PieceBurst(Material mat, int count, float speed, float life, float size, float gravity,
        bool playOnEnable, Mesh? mesh, int seed) => new()
        {
            Count = count, Lifetime = life, StartSize = size, EndSize = 0f, Gravity = gravity, PlayOnEnable = playOnEnable,
            // 0.75 x (1 +- 1/3) is the half-to-full range of speeds
            Speed = speed * 0.75f, SpeedJitter = 1f / 3f, UpSpeed = speed * 0.5f, Bias = Vector3.Zero,
            StartSpread = 0.2f, Spin = 0f, ParticleMesh = mesh ?? MeshFactory.UnitCube, Material = mat, Seed = seed,
        };
}
