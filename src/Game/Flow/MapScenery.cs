/*
 * Builds the scenery beside the lane and the skies above it as inactive scene objects, leaving the
 * caller to switch on the ones it wants. BuildEnvs and BuildSkies make the objects, while
 * ChunkMesh and CloudMesh supply their geometry through MeshFactory's cache. A cache miss runs
 * BuildChunk or BuildClouds, which scatter props with a generator of their own and merge them into
 * one mesh. Seeds come from the kind, chunk or sky number alone, so the layout repeats from run to
 * run. WarmMeshes fills the same cache keys beforehand and must run before the builders to save
 * them the work.
 */
using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>
/// The world around the lane, made in code: the sky objects (one per sky number, with clouds) and the
/// surroundings (water, grass or a sandy lagoon either side, with trees, rocks and islands). The props of
/// a surrounding are merged into a few vertex-coloured meshes per stretch of lane, built once and shared.
/// </summary>
public static class MapScenery
{
    /// <summary>The surroundings cover the lane from here ...</summary>
    public const float StartZ = -80f;
    /// <summary>... to here (longer than any authored lane plus its finale).</summary>
    public const float EndZ = 680f;
    /// <summary>
    /// Mesh indices are ushort, so one mesh can address at most 65536 vertices; longer chunks or
    /// denser props use up that room.
    /// </summary>
    const float ChunkLength = 120f;

    /// <summary>
    /// White, because the props' colours are baked into the merged meshes; one material therefore
    /// serves the chunks of all three surroundings.
    /// </summary>
    static readonly Material Vertex = new(Color.White, "scenery");
    static readonly Material WaterMat = new(Color.Hex(0x35AEE6), "water");
    static readonly Material LagoonMat = new(Color.Hex(0x2FD0D0), "lagoon");
    static readonly Material GrassMat = new(Color.Hex(0x74C655), "grass");
    static readonly Material CloudMat = new(Color.White, "cloud") { Emission = new Color(0.12f, 0.12f, 0.12f) };

    /// <summary>
    /// The position in this array is the kind number that BuildChunk switches on, and the name is
    /// part of the mesh cache key. Reordering it means changing the switch and the calls in
    /// BuildEnvs as well.
    /// </summary>
    public static readonly string[] EnvNames = { "Env_Water", "Env_Grass", "Env_Lagoon" };

    /// <summary>
    /// Builds the shared meshes of every surrounding and sky ahead of the first level (it touches no scene,
    /// so the loading screen can run it off the main thread).
    /// </summary>
    public static void WarmMeshes()
    {
        float length = EndZ - StartZ;
        // Rounds up so that the end is covered: 760 / 120 gives 7 chunks, the last running from
        // 640 to 760, which is 80 past EndZ. Env repeats this sum, and the two must agree or some
        // chunks are left to be built with the scene.
        int chunks = (int)MathF.Ceiling(length / ChunkLength);
        for (int kind = 0; kind < EnvNames.Length; kind++)
            for (int c = 0; c < chunks; c++) ChunkMesh(EnvNames[kind], kind, c);
        for (int i = 0; i < MapLooks.Skies.Length; i++) CloudMesh(i);
    }

    static Mesh ChunkMesh(string name, int kind, int c)
    {
        float z0 = StartZ + c * ChunkLength;
        // The key holds only name and chunk number, so a changed length or seed is not noticed
        // once a mesh is cached. The seed differs by kind and chunk, which keeps neighbouring
        // stretches from looking alike.
        return MeshFactory.Cached($"scenery-{name}-{c}", () => BuildChunk(kind, z0, ChunkLength, 7919 * (kind + 1) + c * 104729));
    }

    /// <summary>
    /// The sky's cloud colour is baked into the mesh, hence one mesh per sky number even where two
    /// skies share a tint.
    /// </summary>
    static Mesh CloudMesh(int i) => MeshFactory.Cached("scenery-clouds-" + i, () => BuildClouds(1000 + i * 31, MapLooks.Skies[i].Cloud));

    /// <summary>The surroundings, all inactive (the map builder switches one on).</summary>
    public static List<SceneObject> BuildEnvs()
    {
        var list = new List<SceneObject>
        {
            Env(EnvNames[0], WaterMat, -1.4f, 0),
            Env(EnvNames[1], GrassMat, -0.35f, 1),
            Env(EnvNames[2], LagoonMat, -1.4f, 2),
        };
        return list;
    }

    static SceneObject Env(string name, Material groundMat, float groundY, int kind)
    {
        var root = new SceneObject(name);
        root.SetActive(false);
        float length = EndZ - StartZ;
        var ground = new SceneObject("Ground", root.Transform);
        // Halfway between the ends, at z 300, so that the plane scaled to 760 reaches from StartZ
        // to EndZ. The height is matched by the prop heights written out in BuildChunk; change
        // them together.
        ground.Transform.LocalPosition = new Vector3(0, groundY, (StartZ + EndZ) * 0.5f);
        ground.Transform.LocalScale = new Vector3(420, 1, length);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshFactory.UnitPlane;
        gr.Material = groundMat;
        gr.CastShadow = false;
        int chunks = (int)MathF.Ceiling(length / ChunkLength);
        for (int c = 0; c < chunks; c++)
        {
            var mesh = ChunkMesh(name, kind, c);
            // Stays at the root's origin, since BuildChunk already places its props at their final
            // z; an offset here would be added on top.
            var chunk = new SceneObject("Props" + c, root.Transform);
            var r = chunk.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = Vertex;
        }
        return root;
    }

    // ---- props ----

    static Matrix4x4 At(Vector3 pos, Vector3 scale, float yawDeg = 0) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDeg * MathF.PI / 180f) * Matrix4x4.CreateTranslation(pos);

    /// <summary>
    /// Read while a chunk is being built, so on a first build Cached is entered again from inside
    /// its own build callback. Any change to the cache's locking has to allow that.
    /// </summary>
    static Mesh Trunk => MeshFactory.Cached("scenery-trunk", () => MeshFactory.Cylinder(0.5f, 1f, 6, "trunk", 0.35f));
    static Mesh Pine => MeshFactory.Cached("scenery-pine", () => MeshFactory.Cone(0.5f, 1f, 7, "pine"));
    static Mesh Crown => MeshFactory.LowSphere;
    static Mesh Disc => MeshFactory.Cached("scenery-disc", () => MeshFactory.Cylinder(0.5f, 1f, 9, "disc", 0.42f));

    static Color Jitter(Random r, Color c, float amount = 0.08f)
    {
        // Maps 0..1 to a factor around 1: with the default amount, a draw of 0 gives 0.92 and a
        // draw of 0.5 leaves the colour as it is.
        float k = 1 + ((float)r.NextDouble() * 2 - 1) * amount;
        return c.Scale(k);
    }

    static float Side(Random r) => r.Next(2) == 0 ? -1f : 1f;
    static float Range(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    static void Tree(List<MeshFactory.MeshPart> parts, Random r, Vector3 at, float size)
    {
        var trunkColor = Jitter(r, Color.Hex(0x8A5A3B));
        parts.Add(new(Trunk, At(at + new Vector3(0, 0.6f * size, 0), new Vector3(0.45f, 1.2f, 0.45f) * size), trunkColor));
        // One tree in three gets a single round crown, the others two stacked cones. The branches
        // draw different amounts from the generator, so an edit here also moves everything placed
        // later in the chunk.
        if (r.Next(3) == 0)
        {
            var c = Jitter(r, Color.Hex(0x5DBB4A), 0.12f);
            parts.Add(new(Crown, At(at + new Vector3(0, 1.9f * size, 0), new Vector3(2.1f, 1.9f, 2.1f) * size, Range(r, 0, 360)), c));
        }
        else
        {
            var c = Jitter(r, Color.Hex(0x2E9E5B), 0.12f);
            parts.Add(new(Pine, At(at + new Vector3(0, 1.9f * size, 0), new Vector3(2.2f, 1.8f, 2.2f) * size, Range(r, 0, 360)), c));
            parts.Add(new(Pine, At(at + new Vector3(0, 2.9f * size, 0), new Vector3(1.6f, 1.5f, 1.6f) * size, Range(r, 0, 360)), c.Scale(1.08f)));
        }
    }

    static void Palm(List<MeshFactory.MeshPart> parts, Random r, Vector3 at, float size)
    {
        parts.Add(new(Trunk, At(at + new Vector3(0, 1.3f * size, 0), new Vector3(0.3f, 2.6f, 0.3f) * size), Jitter(r, Color.Hex(0xA0744C))));
        var leaf = Jitter(r, Color.Hex(0x3FBF5A), 0.1f);
        for (int i = 0; i < 5; i++)
        {
            // Five leaves 72 degrees apart, each off by up to 10, so neighbours stay at least 52
            // degrees apart.
            float yaw = i * 72 + Range(r, -10, 10);
            // The leftmost matrix applies first: shape the leaf, tilt its outer end down by about
            // 20 degrees, push it out from the trunk, turn it, then lift it to the trunk's top.
            // Turning before the push would shift all five leaves the same way instead of fanning
            // them out.
            var m = Matrix4x4.CreateScale(new Vector3(0.5f, 0.14f, 1.9f) * size) * Matrix4x4.CreateRotationX(0.35f)
                    * Matrix4x4.CreateTranslation(new Vector3(0, 0, 0.8f * size)) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f)
                    * Matrix4x4.CreateTranslation(at + new Vector3(0, 2.6f * size, 0));
            parts.Add(new(MeshFactory.UnitCube, m, leaf));
        }
    }

    static void Rock(List<MeshFactory.MeshPart> parts, Random r, Vector3 at, float size)
    {
        // Three separate draws give each rock its own proportions; the height is kept in s.Y
        // because the lift below depends on it.
        var s = new Vector3(Range(r, 1.1f, 1.8f), Range(r, 0.6f, 1.1f), Range(r, 1.0f, 1.6f)) * size;
        parts.Add(new(Crown, At(at + new Vector3(0, s.Y * 0.3f, 0), s, Range(r, 0, 360)), Jitter(r, Color.Hex(0x9AA3AD), 0.1f)));
    }

    static void Island(List<MeshFactory.MeshPart> parts, Random r, Vector3 at, float size)
    {
        parts.Add(new(Disc, At(at + new Vector3(0, 0.15f, 0), new Vector3(7f, 0.9f, 6f) * size), Jitter(r, Color.Hex(0xF2D797), 0.05f)));
        parts.Add(new(Disc, At(at + new Vector3(0, 0.7f, 0), new Vector3(4.6f, 0.5f, 4f) * size), Jitter(r, Color.Hex(0x7CCB54), 0.08f)));
        // The upper bound of Next is exclusive, so this gives 1 to 3 palms. Their offsets stay
        // within the grass disc's half-widths of 2.3 and 2 times the size.
        int palms = 1 + r.Next(3);
        for (int i = 0; i < palms; i++)
            Palm(parts, r, at + new Vector3(Range(r, -1.5f, 1.5f) * size, 0.9f, Range(r, -1.2f, 1.2f) * size), Range(r, 0.8f, 1.2f) * size);
        if (r.Next(2) == 0) Rock(parts, r, at + new Vector3(3.2f * size, 0.2f, -2f * size), 0.7f * size);
    }

    static Mesh BuildChunk(int kind, float z0, float length, int seed)
    {
        // A private generator, so building on the worker thread neither uses nor disturbs the
        // run's own random numbers.
        var r = new Random(seed);
        var parts = new List<MeshFactory.MeshPart>();
        float z1 = z0 + length;
        switch (kind)
        {
            case 0: // open water: foam along the lane, rocks near it, islands further out
                // Strips of 5.4 every 6 units leave gaps of 0.6. The chunk length is a multiple of
                // 6, so the rhythm carries on unbroken into the next chunk.
                for (float z = z0; z < z1; z += 6)
                    foreach (var side in new[] { -1f, 1f })
                        parts.Add(new(MeshFactory.UnitCube, At(new Vector3(side * 4.35f, -1.36f, z + 3), new Vector3(0.7f, 0.06f, 5.4f)), Color.Hex(0xD9F4FF)));
                for (float z = z0; z < z1; z += Range(r, 9, 16))
                    Rock(parts, r, new Vector3(Side(r) * Range(r, 6, 11), -1.5f, z), Range(r, 0.8f, 1.5f));
                // The random start keeps islands from lining up with the chunk borders. The
                // largest is 8.4 wide, so even at x 13 its sand ends 8.8 from the lane's centre.
                for (float z = z0 + Range(r, 0, 14); z < z1; z += Range(r, 16, 26))
                    Island(parts, r, new Vector3(Side(r) * Range(r, 13, 24), -1.45f, z), Range(r, 0.7f, 1.2f));
                break;
            case 1: // meadow: a row of trees either side, rocks and bushes between
                for (float z = z0; z < z1; z += Range(r, 4.5f, 7.5f))
                {
                    foreach (var side in new[] { -1f, 1f })
                    {
                        // The z shift can put a tree up to 1.5 outside its chunk, which does no
                        // harm to the row because the neighbouring chunk continues it.
                        Tree(parts, r, new Vector3(side * Range(r, 6.5f, 10f), -0.35f, z + Range(r, -1.5f, 1.5f)), Range(r, 0.9f, 1.4f));
                        if (r.Next(2) == 0) Tree(parts, r, new Vector3(side * Range(r, 11.5f, 20f), -0.35f, z + Range(r, -2, 2)), Range(r, 1.1f, 1.8f));
                    }
                }
                for (float z = z0; z < z1; z += Range(r, 8, 14))
                {
                    float x = Side(r) * Range(r, 5.2f, 6.2f);
                    if (r.Next(2) == 0) Rock(parts, r, new Vector3(x, -0.45f, z), Range(r, 0.4f, 0.8f));
                    else parts.Add(new(Crown, At(new Vector3(x, -0.2f, z), new Vector3(1.3f, 0.8f, 1.3f)), Jitter(r, Color.Hex(0x4FB34A), 0.1f)));
                }
                break;
            default: // lagoon: sand banks with palms along the lane, small islands beyond
                // Each bank spans the whole chunk, so successive ones meet end to end. It covers x
                // 5 to 11.4 with its top at -1.0, the height and range in which the palms below
                // are planted.
                foreach (var side in new[] { -1f, 1f })
                    parts.Add(new(MeshFactory.UnitCube, At(new Vector3(side * 8.2f, -1.25f, z0 + length * 0.5f), new Vector3(6.4f, 0.5f, length)), Color.Hex(0xF4DFA2)));
                for (float z = z0; z < z1; z += Range(r, 6, 10))
                    Palm(parts, r, new Vector3(Side(r) * Range(r, 6, 10.5f), -1.0f, z), Range(r, 0.9f, 1.3f));
                for (float z = z0 + Range(r, 0, 15); z < z1; z += Range(r, 18, 28))
                    Island(parts, r, new Vector3(Side(r) * Range(r, 15, 26), -1.45f, z), Range(r, 0.6f, 1.0f));
                break;
        }
        return MeshFactory.Combine(parts, "scenery");
    }

    // ---- skies ----

    /// <summary>One inactive sky object per sky number, each with its colours and a few clouds.</summary>
    public static List<SceneObject> BuildSkies()
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < MapLooks.Skies.Length; i++)
        {
            var s = MapLooks.Skies[i];
            // Object names count from 1 while looks and cloud meshes count from 0: "Sky1" uses
            // entry 0.
            var sky = new SceneObject("Sky" + (i + 1));
            sky.SetActive(false);
            var look = sky.AddComponent<SkyLook>();
            look.Top = s.Top; look.Bottom = s.Bottom; look.Sun = s.Sun; look.Ambient = s.Ambient; look.SunDirection = s.SunDirection;
            var clouds = new SceneObject("Clouds", sky.Transform);
            var r = clouds.AddComponent<MeshRenderer>();
            r.Mesh = CloudMesh(i);
            r.Material = CloudMat;
            r.CastShadow = false;
            list.Add(sky);
        }
        return list;
    }

    static Mesh BuildClouds(int seed, Color tint)
    {
        var r = new Random(seed);
        var parts = new List<MeshFactory.MeshPart>();
        // Steps of 30 to 55 over 760 units give about 14 to 26 clouds. They start at least 28 to
        // the side, which leaves the space above the lane open.
        for (float z = StartZ; z < EndZ; z += Range(r, 30, 55))
        {
            var c = new Vector3(Side(r) * Range(r, 28, 60), Range(r, 16, 26), z);
            int puffs = 3 + r.Next(3);
            for (int i = 0; i < puffs; i++)
            {
                float s = Range(r, 3.5f, 6.5f);
                var p = c + new Vector3(Range(r, -5, 5), Range(r, -0.8f, 1.2f), Range(r, -3, 3));
                parts.Add(new(MeshFactory.LowSphere, At(p, new Vector3(s * 1.3f, s * 0.75f, s)), tint));
            }
        }
        return MeshFactory.Combine(parts, "clouds");
    }
}
