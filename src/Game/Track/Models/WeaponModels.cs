/*
 * Builds hand weapons as a root object that shows the head, blade or bow arc, with the remaining
 * pieces as children. Build picks the mesh and fittings by kind, while BuildBow does the same for
 * the bow alone. The meshes come from MeshFactory.Cached under fixed keys, and their blades are
 * extruded from outlines made by the helpers at the end of the class. Those outlines already hold
 * the offset from the grip, so head and fittings line up with no offset on the root; moving one
 * means adjusting the other.
 */
using System.Numerics;

namespace Quorvel.Game.Track.Models;

/// <summary>
/// The weapons, made of shared meshes: axe, hammer, knife and sword (the weapon doors' four) and the
/// bow of archers. A weapon's root carries the renderer of its head or blade, which takes the runner's
/// element material; the grip and fittings are children with their own fixed materials. The grip is at
/// the local origin and the weapon points along +y.
/// </summary>
public static class WeaponModels
{
    public static Mesh AxeHead => MeshFactory.Cached("weapon-axe-head", () => MeshFactory.Extrude(new[] { AxeBlade() }, 0.09f, "axe-head"));
    /// <summary>
    /// The translation is baked into the mesh because the head sits on the root, which must stay at
    /// the grip. The head then spans y = 0.84 to 1.16, over the shaft's end at 0.975.
    /// </summary>
    public static Mesh HammerHead => MeshFactory.Cached("weapon-hammer-head", () =>
        MeshFactory.Transformed(MeshFactory.Box(new Vector3(0.56f, 0.32f, 0.32f), 0.06f, 2), Matrix4x4.CreateTranslation(0, 1.0f, 0), "hammer-head"));
    public static Mesh KnifeBlade => MeshFactory.Cached("weapon-knife-blade", () => MeshFactory.Extrude(new[] { Leaf(0.2f, 0.62f) }, 0.05f, "knife-blade"));
    public static Mesh SwordBlade => MeshFactory.Cached("weapon-sword-blade", () => MeshFactory.Extrude(new[] { Blade(0.18f, 1.15f) }, 0.06f, "sword-blade"));
    public static Mesh BowArc => MeshFactory.Cached("weapon-bow-arc", () => MeshFactory.Extrude(new[] { Arc(0.62f, 0.07f, 0.9f) }, 0.07f, "bow-arc"));

    /// <summary>Grip, guard and fittings of each weapon, in vertex colours.</summary>
    static Mesh Fittings(string key, Func<IEnumerable<MeshFactory.MeshPart>> parts) => ModelKit.Combined("weapon-fit-" + key, parts);

    /// <summary>
    /// Fixed colours of the fittings. They are stored in the combined mesh, so the parts built from
    /// it are given the TrackLook.VertexColor material.
    /// </summary>
    static readonly Color WoodC = Color.Hex(0x8A5A33), WrapC = Color.Hex(0x3B2A1E), SteelC = Color.Hex(0xB8C4CF), GoldC = Color.Hex(0xF2B632);

    /// <summary>Builds the weapon of a weapon door: 0 axe, 1 hammer, 2 knife, 3 sword.</summary>
    public static SceneObject Build(DoorWeaponEnum kind, Transform? parent, Material headMaterial)
    {
        var root = new SceneObject("Weapon" + kind, parent);
        // The renderer goes on the root itself, so code holding the weapon can reach the coloured
        // part without searching the children.
        var r = root.AddComponent<MeshRenderer>();
        r.Material = headMaterial;
        switch (kind)
        {
            case DoorWeaponEnum.Axe:
                r.Mesh = AxeHead;
                // The wrap is thicker than the shaft (0.13 against 0.1) and so covers it at the
                // grip. The key "axe" becomes "weapon-fit-axe"; each weapon needs its own.
                ModelKit.Part("Grip", root.Transform, Fittings("axe", () => new[]
                {
                    ModelKit.Piece(MeshFactory.UnitCylinder, new(0, 0.42f, 0), new(0.1f, 1.25f, 0.1f), WoodC),
                    ModelKit.Piece(MeshFactory.UnitCylinder, new(0, -0.05f, 0), new(0.13f, 0.25f, 0.13f), WrapC),
                    ModelKit.Piece(MeshFactory.UnitCylinder, new(0, 0.95f, 0), new(0.14f, 0.2f, 0.14f), SteelC),
                }), TrackLook.VertexColor, Vector3.Zero);
                break;
            case DoorWeaponEnum.Hammer:
                r.Mesh = HammerHead;
                ModelKit.Part("Grip", root.Transform, Fittings("hammer", () => new[]
                {
                    ModelKit.Piece(MeshFactory.UnitCylinder, new(0, 0.4f, 0), new(0.11f, 1.15f, 0.11f), WoodC),
                    ModelKit.Piece(MeshFactory.UnitCylinder, new(0, -0.05f, 0), new(0.14f, 0.28f, 0.14f), WrapC),
                    ModelKit.Piece(MeshFactory.UnitSphere, new(0, -0.22f, 0), new(0.16f), SteelC),
                }), TrackLook.VertexColor, Vector3.Zero);
                break;
            case DoorWeaponEnum.Knife:
                r.Mesh = KnifeBlade;
                // The guard spans y = 0.205 to 0.255 and hides the lower edge of the blade, which
                // starts at 0.25.
                ModelKit.Part("Grip", root.Transform, Fittings("knife", () => new[]
                {
                    ModelKit.Piece(MeshFactory.UnitCylinder, new(0, 0.05f, 0), new(0.1f, 0.32f, 0.1f), WrapC),
                    ModelKit.Piece(MeshFactory.UnitCube, new(0, 0.23f, 0), new(0.3f, 0.05f, 0.09f), GoldC),
                    ModelKit.Piece(MeshFactory.UnitSphere, new(0, -0.13f, 0), new(0.12f), GoldC),
                }), TrackLook.VertexColor, Vector3.Zero);
                break;
            // The sword, and also the result for a kind without a case above.
            default:
                r.Mesh = SwordBlade;
                // The guard reaches y = 0.255 and covers the blade's start at 0.24. The gem's
                // centre lies at z = -0.06, on the guard's face, so half of it stands out.
                ModelKit.Part("Grip", root.Transform, Fittings("sword", () => new[]
                {
                    ModelKit.Piece(MeshFactory.UnitCylinder, new(0, 0.02f, 0), new(0.1f, 0.36f, 0.1f), WrapC),
                    ModelKit.Piece(MeshFactory.RoundedCube, new(0, 0.22f, 0), new(0.46f, 0.07f, 0.12f), GoldC),
                    ModelKit.Piece(MeshFactory.UnitSphere, new(0, -0.18f, 0), new(0.13f), GoldC),
                    ModelKit.Piece(MeshFactory.UnitGem, new(0, 0.22f, -0.06f), new(0.09f), Color.Hex(0xE8334A), new(90, 0, 0)),
                }), TrackLook.VertexColor, Vector3.Zero);
                break;
        }
        return root;
    }

    /// <summary>A bow for archers (not a door weapon): arc in the weapon's colour and a string.</summary>
    public static SceneObject BuildBow(Transform? parent, Material arcMaterial)
    {
        var root = new SceneObject("WeaponBow", parent);
        var r = root.AddComponent<MeshRenderer>();
        // Only the arc takes the caller's material; grip and string keep theirs.
        r.Mesh = BowArc;
        r.Material = arcMaterial;
        ModelKit.Part("String", root.Transform, MeshFactory.UnitCylinder, TrackLook.VertexColor, new Vector3(-0.18f, 0, 0), new Vector3(0.02f, 1.2f, 0.02f));
        ModelKit.Part("Grip", root.Transform, Fittings("bow", () => new[]
        {
            ModelKit.Piece(MeshFactory.UnitCylinder, new(0.08f, 0, 0), new(0.12f, 0.26f, 0.12f), WrapC),
        }), TrackLook.VertexColor, Vector3.Zero);
        return root;
    }

    // ---- outlines (xy plane) ----

    static List<Vector2> AxeBlade()
    {
        // A crescent blade on the +x side of the grip's top, with a short spike on the back.
        var pts = new List<Vector2> { new(0.05f, 0.72f) };
        for (int i = 0; i <= 8; i++)
        {
            // Sweeps from -0.9 to 0.9 radians on an ellipse centred at (0.28, 0.95). Step 4 gives
            // angle 0 and the foremost point of the edge, (0.54, 0.95); the ends lie at about y =
            // 0.68 and 1.22.
            float a = -0.9f + 1.8f * i / 8f;
            pts.Add(new Vector2(0.28f + MathF.Cos(a) * 0.26f, 0.95f + MathF.Sin(a) * 0.34f));
        }
        // From the blade's upper end the outline returns to the shaft and goes round the back
        // spike, whose tip is at x = -0.22. The closing edge then leads to the first point.
        pts.Add(new Vector2(0.05f, 1.12f));
        pts.Add(new Vector2(-0.06f, 1.06f));
        pts.Add(new Vector2(-0.22f, 0.96f));
        pts.Add(new Vector2(-0.06f, 0.84f));
        return pts;
    }

    /// <summary>
    /// A blade that widens from its base up to 45% of its length and then narrows to the tip. For
    /// the knife (0.2 by 0.62) the half width is 0.08 at y = 0.25 and 0.1 at y = 0.529, with the
    /// tip at 0.87.
    /// </summary>
    static List<Vector2> Leaf(float width, float length)
    {
        float w = width / 2;
        return new()
        {
            new(-w * 0.8f, 0.25f), new(w * 0.8f, 0.25f), new(w, 0.25f + length * 0.45f),
            new(0, 0.25f + length), new(-w, 0.25f + length * 0.45f),
        };
    }

    /// <summary>
    /// Straight sides up to 86% of the length, then a point. For the sword (0.18 by 1.15) the sides
    /// end at y = 1.229 and the tip is at 1.39.
    /// </summary>
    static List<Vector2> Blade(float width, float length)
    {
        float w = width / 2;
        return new() { new(-w, 0.24f), new(w, 0.24f), new(w, 0.24f + length * 0.86f), new(0, 0.24f + length), new(-w, 0.24f + length * 0.86f) };
    }

    /// <summary>
    /// A curved band bulging towards +x. The radius is that of the inner edge, the thickness is
    /// added outwards, and the spread is the angle in radians to either side of +x, so 0.9 covers
    /// 1.8 in total.
    /// </summary>
    static List<Vector2> Arc(float radius, float thickness, float spread)
    {
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        const int n = 12;
        for (int i = 0; i <= n; i++)
        {
            float a = -spread + 2 * spread * i / n;
            // Taking off 0.7 of the radius moves the band back towards the origin: for the bow,
            // the middle of the inner edge lands at x = 0.62 - 0.434 = 0.186. Both edges need the
            // same shift, or the thickness would change.
            outer.Add(new Vector2(MathF.Cos(a) * (radius + thickness) - radius * 0.7f, MathF.Sin(a) * (radius + thickness)));
            inner.Add(new Vector2(MathF.Cos(a) * radius - radius * 0.7f, MathF.Sin(a) * radius));
        }
        // The outer edge ends at the upper tip, so the inner one has to run back down from there.
        // Joined unreversed, the outline would cross itself.
        inner.Reverse();
        outer.AddRange(inner);
        return outer;
    }
}
