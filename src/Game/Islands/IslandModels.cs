using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The low-poly meshes of the island scene, made once: fifteen buildings (each its own design), the
/// building site that stands on a plot before it is built, the warship, the harbour, the home island
/// and the islands to conquer. Each model is one vertex-coloured mesh, so it draws in one call.
/// </summary>
public static class IslandModels
{
    /// <summary>Collects coloured parts; positions are the bottom centre of each part.</summary>
    sealed class Kit
    {
        public readonly List<MeshFactory.MeshPart> Parts = new();

        static Matrix4x4 At(Vector3 scale, float yawDeg, Vector3 pos) =>
            Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yawDeg * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(pos);

        public Kit Box(float w, float h, float d, float x, float y, float z, uint rgb, float yaw = 0)
        { Parts.Add(new(MeshFactory.UnitCube, At(new Vector3(w, h, d), yaw, new Vector3(x, y + h / 2, z)), Color.Hex(rgb))); return this; }

        public Kit Cyl(float r, float h, float x, float y, float z, uint rgb, float top = -1, int seg = 10)
        {
            var m = MeshFactory.Cached($"icyl-{seg}-{(top < 0 ? 1 : top / r):0.###}", () => MeshFactory.Cylinder(0.5f, 1f, seg, "icyl", top < 0 ? -1 : 0.5f * top / r));
            Parts.Add(new(m, At(new Vector3(r * 2, h, r * 2), 0, new Vector3(x, y + h / 2, z)), Color.Hex(rgb)));
            return this;
        }

        public Kit Cone(float r, float h, float x, float y, float z, uint rgb, int seg = 10, float yaw = 0)
        {
            var m = MeshFactory.Cached($"icone-{seg}", () => MeshFactory.Cone(0.5f, 1f, seg, "icone"));
            Parts.Add(new(m, At(new Vector3(r * 2, h, r * 2), yaw, new Vector3(x, y + h / 2, z)), Color.Hex(rgb)));
            return this;
        }

        /// <summary>A gable roof <paramref name="w"/> wide (across the ridge) and <paramref name="d"/> long, ridge along z before turning.</summary>
        public Kit Roof(float w, float h, float d, float x, float y, float z, uint rgb, float yaw = 0)
        {
            var m = MeshFactory.Cached("iroof", () => MeshFactory.Extrude(new[] { (IReadOnlyList<Vector2>)new[] { new Vector2(-0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 1) } }, 1f, "iroof"));
            Parts.Add(new(m, At(new Vector3(w, h, d), yaw, new Vector3(x, y, z)), Color.Hex(rgb)));
            return this;
        }

        public Kit Ball(float r, float x, float y, float z, uint rgb)
        { Parts.Add(new(MeshFactory.LowSphere, At(new Vector3(r * 2), 0, new Vector3(x, y + r, z)), Color.Hex(rgb))); return this; }

        /// <summary>A part of any mesh, scaled, turned about y and placed.</summary>
        public Kit Any(Mesh m, Vector3 scale, Vector3 pos, uint rgb, float yaw = 0, float pitch = 0, float roll = 0)
        {
            var mat = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(roll * MathUtil.Deg2Rad) * Matrix4x4.CreateRotationX(pitch * MathUtil.Deg2Rad)
                      * Matrix4x4.CreateRotationY(yaw * MathUtil.Deg2Rad) * Matrix4x4.CreateTranslation(pos);
            Parts.Add(new(m, mat, Color.Hex(rgb)));
            return this;
        }

        public Mesh Build(string name) => MeshFactory.Combine(Parts, name);
    }

    // a shared palette
    const uint Wall = 0xF4E6C8, WallWarm = 0xF2D7A6, Wood = 0xA0673A, WoodDark = 0x6E4526, Stone = 0xB9B4AC, StoneDark = 0x8E8881;
    const uint RoofRed = 0xD9534F, RoofBlue = 0x3E7CC9, RoofGreen = 0x4FA35B, RoofPurple = 0x8E5CC2, RoofOrange = 0xE98A3B, Slate = 0x56627A;
    const uint Gold = 0xF2C94C, White = 0xFFFFFF, Flag = 0x2F80ED, Leaf = 0x4CAF50, Hay = 0xE8C35A, Glass = 0x9ED8F0;

    static readonly Mesh?[] built = new Mesh?[15];
    static Mesh? site, warship, pier, sea, tag;

    /// <summary>The built look of building <paramref name="id"/> (0-14), about 2.4 units across, standing on y 0.</summary>
    public static Mesh Building(int id)
    {
        id = Math.Clamp(id, 0, 14);
        return built[id] ??= MakeBuilding(id);
    }

    static Mesh MakeBuilding(int id)
    {
        var k = new Kit();
        switch (id)
        {
            case 0: // barracks: a long hall, a gable roof, a flag and a weapon rack
                k.Box(2.2f, 0.9f, 1.3f, 0, 0, 0, Wall).Roof(1.5f, 0.7f, 2.4f, 0, 0.9f, 0, RoofRed, 90)
                 .Box(0.4f, 0.6f, 0.05f, 0, 0, -0.66f, WoodDark).Cyl(0.03f, 1.4f, 0.95f, 0.9f, 0.4f, WoodDark).Box(0.5f, 0.3f, 0.03f, 1.2f, 2.0f, 0.4f, Flag)
                 .Box(0.9f, 0.06f, 0.1f, -0.6f, 0.55f, -0.8f, Wood).Cyl(0.03f, 0.7f, -0.9f, 0, -0.8f, Wood).Cyl(0.03f, 0.7f, -0.3f, 0, -0.8f, Wood);
                break;
            case 1: // farmhouse: a cottage, a pyramid roof, hay bales and a fence
                k.Box(1.3f, 0.8f, 1.2f, -0.3f, 0, 0.1f, WallWarm).Cone(1.05f, 0.8f, -0.3f, 0.8f, 0.1f, RoofOrange, 4, 45)
                 .Box(0.35f, 0.55f, 0.05f, -0.3f, 0, -0.5f, WoodDark).Cyl(0.28f, 0.35f, 0.75f, 0, -0.55f, Hay, -1, 8).Cyl(0.28f, 0.35f, 0.8f, 0, 0.1f, Hay, -1, 8)
                 .Box(2.2f, 0.08f, 0.05f, 0, 0.3f, -0.95f, Wood).Box(0.06f, 0.4f, 0.06f, -1f, 0, -0.95f, Wood).Box(0.06f, 0.4f, 0.06f, 1f, 0, -0.95f, Wood);
                break;
            case 2: // lumber mill: a wooden shed, a saw wheel and a pile of logs
                k.Box(1.5f, 0.85f, 1.2f, -0.25f, 0, 0.1f, Wood).Roof(1.4f, 0.5f, 1.7f, -0.25f, 0.85f, 0.1f, WoodDark, 90)
                 .Any(MeshFactory.UnitCylinder, new Vector3(0.9f, 0.08f, 0.9f), new Vector3(0.75f, 0.6f, -0.2f), Stone, 0, 0, 90)
                 .Any(MeshFactory.UnitCylinder, new Vector3(0.22f, 1.2f, 0.22f), new Vector3(0.1f, 0.11f, -0.75f), 0xC98B55, 0, 0, 90)
                 .Any(MeshFactory.UnitCylinder, new Vector3(0.22f, 1.2f, 0.22f), new Vector3(0.1f, 0.11f, -0.98f), 0xC98B55, 0, 0, 90)
                 .Any(MeshFactory.UnitCylinder, new Vector3(0.22f, 1.2f, 0.22f), new Vector3(0.1f, 0.3f, -0.86f), 0xB07A48, 0, 0, 90);
                break;
            case 3: // windmill: a tapering tower, a cap and four sails
                k.Cyl(0.6f, 1.6f, 0, 0, 0.2f, Wall, 0.42f, 8).Cone(0.55f, 0.55f, 0, 1.6f, 0.2f, RoofRed, 8)
                 .Box(0.3f, 0.45f, 0.05f, 0, 0, -0.38f, WoodDark);
                for (int i = 0; i < 4; i++)
                    k.Any(MeshFactory.UnitCube, new Vector3(0.22f, 1.1f, 0.04f), new Vector3(0, 1.5f, -0.45f) + Vector3.Transform(new Vector3(0, 0.55f, 0), Matrix4x4.CreateRotationZ(i * MathF.PI / 2 + 0.3f)), White, 0, 0, i * 90 + 17);
                k.Ball(0.09f, 0, 1.41f, -0.47f, WoodDark);
                break;
            case 4: // quarry: cut stone blocks, a pit and a wooden crane
                k.Box(2.0f, 0.15f, 1.8f, 0, 0, 0, StoneDark).Box(0.6f, 0.45f, 0.5f, -0.5f, 0.15f, 0.3f, Stone).Box(0.5f, 0.4f, 0.5f, 0.2f, 0.15f, 0.45f, 0xCFCAC2)
                 .Box(0.5f, 0.35f, 0.45f, -0.4f, 0.6f, 0.3f, 0xCFCAC2).Box(0.45f, 0.3f, 0.4f, 0.55f, 0.15f, -0.4f, Stone)
                 .Box(0.1f, 1.6f, 0.1f, 0.7f, 0.15f, 0.5f, Wood).Box(1.1f, 0.08f, 0.08f, 0.3f, 1.7f, 0.5f, Wood, 0).Cyl(0.015f, 0.6f, -0.2f, 1.1f, 0.5f, 0x333333).Box(0.2f, 0.15f, 0.2f, -0.2f, 0.95f, 0.5f, Stone);
                break;
            case 5: // blacksmith: a stone forge, a chimney, an anvil and a glowing hearth
                k.Box(1.5f, 0.8f, 1.2f, 0, 0, 0.15f, Stone).Roof(1.4f, 0.5f, 1.7f, 0, 0.8f, 0.15f, Slate, 90).Box(0.35f, 1.0f, 0.35f, 0.5f, 0.8f, 0.45f, StoneDark)
                 .Box(0.6f, 0.35f, 0.35f, -0.45f, 0, -0.65f, 0xE8542A).Box(0.3f, 0.25f, 0.2f, 0.45f, 0, -0.75f, 0x3B3F4A).Box(0.45f, 0.1f, 0.22f, 0.45f, 0.25f, -0.75f, 0x3B3F4A)
                 .Box(0.4f, 0.55f, 0.05f, 0.1f, 0, -0.46f, WoodDark);
                break;
            case 6: // archery range: a small hut and two round targets on stands
                k.Box(0.9f, 0.7f, 0.8f, -0.6f, 0, 0.4f, WallWarm).Roof(1.0f, 0.45f, 1.1f, -0.6f, 0.7f, 0.4f, RoofGreen, 90);
                foreach (var x in new[] { 0.35f, 0.95f })
                {
                    k.Box(0.06f, 0.6f, 0.06f, x, 0, -0.2f, WoodDark)
                     .Any(MeshFactory.UnitCylinder, new Vector3(0.6f, 0.06f, 0.6f), new Vector3(x, 0.75f, -0.25f), White, 0, 90, 0)
                     .Any(MeshFactory.UnitCylinder, new Vector3(0.4f, 0.07f, 0.4f), new Vector3(x, 0.75f, -0.25f), RoofRed, 0, 90, 0)
                     .Any(MeshFactory.UnitCylinder, new Vector3(0.16f, 0.08f, 0.16f), new Vector3(x, 0.75f, -0.25f), Gold, 0, 90, 0);
                }
                break;
            case 7: // stable: a long low barn, a paddock fence and a water trough
                k.Box(2.1f, 0.7f, 1.0f, 0, 0, 0.35f, 0xC0392B).Roof(1.2f, 0.55f, 2.2f, 0, 0.7f, 0.35f, WoodDark, 90)
                 .Box(0.4f, 0.5f, 0.05f, -0.5f, 0, -0.16f, White).Box(0.4f, 0.5f, 0.05f, 0.5f, 0, -0.16f, White)
                 .Box(2.2f, 0.07f, 0.05f, 0, 0.3f, -0.9f, Wood).Box(2.2f, 0.07f, 0.05f, 0, 0.15f, -0.9f, Wood).Box(0.6f, 0.2f, 0.25f, 0.6f, 0, -0.55f, Wood);
                break;
            case 8: // watchtower: four legs, a platform, a hut and a pointed roof
                foreach (var (x, z) in new[] { (-0.45f, -0.45f), (0.45f, -0.45f), (-0.45f, 0.45f), (0.45f, 0.45f) })
                    k.Box(0.12f, 1.5f, 0.12f, x, 0, z, Wood);
                k.Box(1.3f, 0.1f, 1.3f, 0, 1.5f, 0, WoodDark).Box(0.9f, 0.55f, 0.9f, 0, 1.6f, 0, WallWarm).Cone(0.85f, 0.75f, 0, 2.15f, 0, RoofBlue, 4, 45)
                 .Box(0.1f, 0.35f, 0.1f, 0, 2.9f, 0, WoodDark).Box(0.35f, 0.2f, 0.02f, 0.2f, 3.05f, 0, Flag);
                break;
            case 9: // market: three stalls with striped awnings and crates of goods
                for (int i = 0; i < 3; i++)
                {
                    float x = -0.75f + i * 0.75f;
                    uint awn = i == 0 ? RoofRed : i == 1 ? RoofBlue : RoofGreen;
                    k.Box(0.6f, 0.4f, 0.5f, x, 0, 0.1f, Wood).Box(0.05f, 0.9f, 0.05f, x - 0.27f, 0, -0.12f, WoodDark).Box(0.05f, 0.9f, 0.05f, x + 0.27f, 0, -0.12f, WoodDark)
                     .Roof(0.7f, 0.25f, 0.7f, x, 0.9f, 0.05f, awn, 90).Ball(0.08f, x - 0.1f, 0.4f, 0, i == 1 ? 0xF2994Au : 0xEB5757u).Ball(0.08f, x + 0.1f, 0.4f, 0.05f, Leaf);
                }
                k.Box(0.3f, 0.3f, 0.3f, 0.9f, 0, -0.7f, Wood).Box(0.25f, 0.25f, 0.25f, -0.9f, 0, -0.7f, Wood);
                break;
            case 10: // tavern: two storeys, a timber-framed upper floor, barrels and a hanging sign
                k.Box(1.6f, 0.7f, 1.3f, 0, 0, 0.1f, Stone).Box(1.7f, 0.7f, 1.4f, 0, 0.7f, 0.1f, Wall).Roof(1.6f, 0.65f, 1.9f, 0, 1.4f, 0.1f, RoofPurple, 90)
                 .Box(0.08f, 0.7f, 1.42f, -0.4f, 0.7f, 0.1f, WoodDark).Box(0.08f, 0.7f, 1.42f, 0.4f, 0.7f, 0.1f, WoodDark)
                 .Box(0.4f, 0.5f, 0.05f, 0, 0, -0.56f, WoodDark).Box(0.5f, 0.3f, 0.04f, 0.6f, 1.1f, -0.75f, Gold).Box(0.5f, 0.04f, 0.04f, 0.6f, 1.45f, -0.62f, WoodDark)
                 .Cyl(0.17f, 0.4f, -0.85f, 0, -0.75f, Wood, -1, 8).Cyl(0.17f, 0.4f, -0.5f, 0, -0.8f, Wood, -1, 8);
                break;
            case 11: // lighthouse: a striped tower, a gallery and a glowing lamp
                k.Cyl(0.7f, 0.3f, 0, 0, 0, Stone, -1, 10);
                for (int i = 0; i < 5; i++)
                {
                    float r0 = 0.5f - i * 0.05f, r1 = r0 - 0.05f;
                    k.Cyl(r0, 0.5f, 0, 0.3f + i * 0.5f, 0, i % 2 == 0 ? White : RoofRed, r1, 10);
                }
                k.Cyl(0.42f, 0.08f, 0, 2.8f, 0, WoodDark, -1, 10).Cyl(0.24f, 0.4f, 0, 2.88f, 0, 0xFFE680, -1, 8).Cone(0.3f, 0.35f, 0, 3.28f, 0, RoofRed, 8);
                break;
            case 12: // shipyard: a slipway, a boat hull on the stocks and a little crane
                k.Box(2.2f, 0.12f, 1.6f, 0, 0, 0, Wood).Box(0.12f, 0.5f, 0.12f, -0.8f, 0.12f, 0.1f, WoodDark).Box(0.12f, 0.5f, 0.12f, 0.8f, 0.12f, 0.1f, WoodDark)
                 .Any(Hull, new Vector3(1.0f, 0.55f, 0.45f), new Vector3(0, 0.62f, 0.1f), 0xB5773F, 90)
                 .Box(0.1f, 1.5f, 0.1f, -0.95f, 0.12f, -0.6f, WoodDark).Box(0.9f, 0.08f, 0.08f, -0.55f, 1.55f, -0.6f, WoodDark)
                 .Box(0.5f, 0.3f, 0.4f, 0.8f, 0.12f, -0.55f, Wood);
                break;
            case 13: // fortress: four walls with battlements, corner towers and a gate
                k.Box(1.8f, 0.6f, 0.25f, 0, 0, -0.85f, Stone).Box(1.8f, 0.6f, 0.25f, 0, 0, 0.85f, Stone).Box(0.25f, 0.6f, 1.8f, -0.85f, 0, 0, Stone).Box(0.25f, 0.6f, 1.8f, 0.85f, 0, 0, Stone)
                 .Box(0.45f, 0.4f, 0.05f, 0, 0, -0.99f, WoodDark).Box(1.0f, 0.9f, 1.0f, 0, 0, 0.1f, StoneDark);
                foreach (var (x, z) in new[] { (-0.9f, -0.9f), (0.9f, -0.9f), (-0.9f, 0.9f), (0.9f, 0.9f) })
                    k.Cyl(0.3f, 1.0f, x, 0, z, Stone, -1, 8).Cone(0.36f, 0.45f, x, 1.0f, z, Slate, 8);
                for (int i = -3; i <= 3; i += 2) k.Box(0.15f, 0.15f, 0.27f, i * 0.2f, 0.6f, -0.85f, Stone);
                k.Box(0.05f, 0.4f, 0.05f, 0, 0.9f, 0.1f, WoodDark).Box(0.3f, 0.18f, 0.02f, 0.15f, 1.15f, 0.1f, RoofRed);
                break;
            default: // grand castle: a tall keep, four towers with blue spires, gold flags
                k.Box(2.1f, 0.8f, 2.1f, 0, 0, 0, Stone).Box(1.1f, 1.6f, 1.1f, 0, 0.8f, 0.1f, 0xD6D1C8).Cone(0.85f, 0.9f, 0, 2.4f, 0.1f, RoofBlue, 4, 45)
                 .Box(0.5f, 0.6f, 0.05f, 0, 0, -1.06f, WoodDark).Box(0.2f, 0.3f, 0.03f, 0, 1.5f, -0.46f, Glass);
                foreach (var (x, z) in new[] { (-0.95f, -0.95f), (0.95f, -0.95f), (-0.95f, 0.95f), (0.95f, 0.95f) })
                    k.Cyl(0.3f, 1.5f, x, 0, z, 0xD6D1C8, -1, 8).Cone(0.36f, 0.7f, x, 1.5f, z, RoofBlue, 8).Box(0.03f, 0.3f, 0.03f, x, 2.2f, z, WoodDark).Box(0.2f, 0.12f, 0.02f, x + 0.1f, 2.36f, z, Gold);
                k.Box(0.04f, 0.5f, 0.04f, 0, 3.3f, 0.1f, WoodDark).Box(0.4f, 0.25f, 0.02f, 0.2f, 3.55f, 0.1f, Gold);
                break;
        }
        return k.Build("building-" + id);
    }

    /// <summary>The building site: a staked-out foundation, scaffold poles and a pile of planks.</summary>
    public static Mesh Site => site ??= new Kit()
        .Box(1.7f, 0.12f, 1.5f, 0, 0, 0, 0xD9C6A0)
        .Box(0.08f, 0.9f, 0.08f, -0.8f, 0, -0.7f, Wood).Box(0.08f, 0.9f, 0.08f, 0.8f, 0, -0.7f, Wood).Box(0.08f, 0.9f, 0.08f, -0.8f, 0, 0.7f, Wood).Box(0.08f, 0.9f, 0.08f, 0.8f, 0, 0.7f, Wood)
        .Box(1.7f, 0.06f, 0.06f, 0, 0.85f, -0.7f, Wood).Box(1.7f, 0.06f, 0.06f, 0, 0.85f, 0.7f, Wood)
        .Box(0.7f, 0.1f, 0.25f, 0.3f, 0.12f, -0.1f, 0xC98B55, 15).Box(0.7f, 0.1f, 0.25f, 0.32f, 0.22f, -0.08f, 0xB07A48, 5)
        .Box(0.3f, 0.3f, 0.3f, -0.4f, 0.12f, 0.3f, Wood).Box(0.25f, 0.25f, 0.25f, -0.45f, 0.42f, 0.3f, 0xC98B55, 20)
        .Cone(0.1f, 0.4f, -0.8f, 0.9f, -0.7f, 0xF2994A, 6)
        .Build("building-site");

    /// <summary>The boat hull: a lathed, flattened spindle (long axis along x before scaling).</summary>
    static Mesh Hull => MeshFactory.Cached("ihull", () =>
    {
        var half = MeshFactory.Lathe(new MeshFactory.LathePoint[] { new(0f, -0.5f), new(0.35f, -0.35f), new(0.5f, -0.05f), new(0.5f, 0.5f, true), new(0f, 0.5f) }, 12, "ihull-l");
        return MeshFactory.Transformed(half, Matrix4x4.CreateScale(1f, 1f, 1f), "ihull");
    });

    /// <summary>The warship: a long hull, a deck, a cabin, two masts with sails and a red pennant; the bow points along +z.</summary>
    public static Mesh Warship => warship ??= new Kit()
        .Any(MeshFactory.Cached("ship-hull", () => MeshFactory.Box(Vector3.One, 0.2f, 2, "ship-hull")), new Vector3(1.7f, 0.7f, 4.6f), new Vector3(0, 0.15f, 0), 0x7A4A2A)
        .Cone(0.85f, 1.2f, 0, -0.2f, 2.3f, 0x7A4A2A, 4, 45).Any(MeshFactory.UnitCube, new Vector3(1.55f, 0.1f, 4.4f), new Vector3(0, 0.52f, 0), 0xC98B55)
        .Box(1.78f, 0.12f, 4.7f, 0, -0.15f, 0, 0xF4F1EA).Box(1.0f, 0.6f, 1.0f, 0, 0.55f, -1.5f, 0xF4E6C8).Roof(1.2f, 0.4f, 1.1f, 0, 1.15f, -1.5f, 0x2F80ED, 90)
        .Cyl(0.07f, 3.2f, 0, 0.55f, 0.9f, WoodDark, -1, 6).Cyl(0.06f, 2.4f, 0, 0.55f, -0.4f, WoodDark, -1, 6)
        .Box(1.5f, 1.4f, 0.06f, 0, 1.6f, 0.95f, White).Box(1.1f, 1.0f, 0.06f, 0, 1.4f, -0.35f, White)
        .Box(0.06f, 0.25f, 0.5f, 0, 3.5f, 1.1f, 0xEB5757).Box(0.9f, 0.35f, 0.07f, 0, 2.0f, 0.99f, 0x2F80ED)
        .Any(MeshFactory.UnitCylinder, new Vector3(0.16f, 0.25f, 0.16f), new Vector3(0.88f, 0.45f, 0.6f), 0x3B3F4A, 0, 0, 90)
        .Any(MeshFactory.UnitCylinder, new Vector3(0.16f, 0.25f, 0.16f), new Vector3(-0.88f, 0.45f, 0.6f), 0x3B3F4A, 0, 0, 90)
        .Any(MeshFactory.UnitCylinder, new Vector3(0.16f, 0.25f, 0.16f), new Vector3(0.88f, 0.45f, -0.4f), 0x3B3F4A, 0, 0, 90)
        .Any(MeshFactory.UnitCylinder, new Vector3(0.16f, 0.25f, 0.16f), new Vector3(-0.88f, 0.45f, -0.4f), 0x3B3F4A, 0, 0, 90)
        .Build("warship");

    /// <summary>The harbour: a plank pier on posts with a small boat house and crates, reaching along -z from the beach.</summary>
    public static Mesh Pier => pier ??= BuildPier();

    static Mesh BuildPier()
    {
        var k = new Kit().Box(1.6f, 0.15f, 5.2f, 0, 0.25f, -2.6f, 0xB07A48);
        for (int i = 0; i < 5; i++)
        {
            k.Cyl(0.1f, 0.9f, -0.75f, -0.5f, -0.4f - i * 1.15f, WoodDark, -1, 6).Cyl(0.1f, 0.9f, 0.75f, -0.5f, -0.4f - i * 1.15f, WoodDark, -1, 6);
            k.Box(1.6f, 0.02f, 0.05f, 0, 0.4f, -0.2f - i * 1.15f, WoodDark);
        }
        k.Box(0.35f, 0.35f, 0.35f, 0.55f, 0.4f, -4.6f, Wood).Box(0.3f, 0.3f, 0.3f, 0.5f, 0.75f, -4.55f, 0xC98B55, 20)
         .Cyl(0.15f, 0.4f, -0.55f, 0.4f, -4.7f, Wood, -1, 8).Cyl(0.06f, 0.9f, 0.7f, 0.4f, -5.1f, WoodDark, -1, 6).Ball(0.14f, 0.7f, 1.3f, -5.1f, 0xFFE680);
        return k.Build("pier");
    }

    /// <summary>The red pointer that marks the newest open island: an arrow pointing down and a ring.</summary>
    public static Mesh Tag => tag ??= new Kit()
        .Cone(0.7f, 1.1f, 0, 0, 0, 0xEB5757, 4, 45).Any(MeshFactory.UnitCube, new Vector3(0.5f, 1.1f, 0.5f), new Vector3(0, 1.6f, 0), 0xEB5757)
        .Build("attack-tag");

    /// <summary>A sandy island top with a grass cap, <paramref name="rx"/> by <paramref name="rz"/> units, its beach at y 0.</summary>
    public static Mesh IslandBody(float rx, float rz, int seed, uint grass = 0x6FCF57)
    {
        var k = new Kit();
        var sand = MeshFactory.Cached("isl-sand", () => MeshFactory.Cylinder(0.5f, 1f, 24, "isl-sand", 0.47f));
        var top = MeshFactory.Cached("isl-top", () => MeshFactory.Cylinder(0.5f, 1f, 24, "isl-top", 0.49f));
        k.Any(sand, new Vector3(rx * 2, 1.2f, rz * 2), new Vector3(0, -0.55f, 0), 0xF2D49B);
        k.Any(top, new Vector3(rx * 1.7f, 0.35f, rz * 1.7f), new Vector3(0, 0.15f, 0), grass);
        var rnd = new Random(seed);
        int trees = (int)(rx * rz * 0.25f) + 2;
        for (int i = 0; i < trees; i++)
        {
            double a = rnd.NextDouble() * Math.PI * 2, r = 0.55 + rnd.NextDouble() * 0.3;
            float x = (float)(Math.Cos(a) * r * rx * 0.85), z = (float)(Math.Sin(a) * r * rz * 0.85);
            Tree(k, x, 0.3f, z, 0.7f + (float)rnd.NextDouble() * 0.5f, rnd.Next(2) == 0);
        }
        for (int i = 0; i < 3; i++)
        {
            double a = rnd.NextDouble() * Math.PI * 2;
            k.Any(MeshFactory.LowSphere, new Vector3(0.6f, 0.35f, 0.5f), new Vector3((float)Math.Cos(a) * rx * 0.95f, 0.05f, (float)Math.Sin(a) * rz * 0.95f), 0xA9A39A, (float)(a * 57));
        }
        return k.Build($"island-{seed}");
    }

    /// <summary>A palm (a bent trunk and a crown of leaves) or a round broadleaf tree.</summary>
    static void Tree(Kit k, float x, float y, float z, float s, bool palm)
    {
        if (palm)
        {
            k.Cyl(0.08f * s, 1.4f * s, x, y, z, 0xA0673A, 0.06f * s, 6);
            for (int i = 0; i < 5; i++)
                k.Any(MeshFactory.UnitCube, new Vector3(0.18f * s, 0.05f * s, 0.9f * s), new Vector3(x, y + 1.4f * s, z) + Vector3.Transform(new Vector3(0, 0, 0.35f * s), Matrix4x4.CreateRotationY(i * 1.2566f)), 0x3FA34D, i * 72, 18);
        }
        else
        {
            k.Cyl(0.08f * s, 0.6f * s, x, y, z, 0x8A5A32, -1, 6).Ball(0.45f * s, x, y + 0.5f * s, z, 0x4CAF50).Ball(0.3f * s, x + 0.2f * s, y + 0.85f * s, z - 0.1f * s, 0x66BB6A);
        }
    }

    public static void AddTree(List<MeshFactory.MeshPart> parts, float x, float z, float s, bool palm)
    {
        var k = new Kit();
        Tree(k, x, 0.3f, z, s, palm);
        parts.AddRange(k.Parts);
    }

    /// <summary>The sea: a wide flat disc of radius 1.</summary>
    public static Mesh Sea => sea ??= MeshFactory.Disc(1f, 48, false, "sea");
}
