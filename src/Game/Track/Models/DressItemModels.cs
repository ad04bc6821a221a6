/*
 * Turns a dress kind and a shopid into meshes and scene objects by listing coloured primitives.
 * For hats, gloves, shoes and cloaks an iterator yields the parts chosen by the id, and Combined
 * joins them under a name that holds the id. Effects go another way: BuildEffect reads a row of
 * the Effects table, sets small single meshes on a ring and hands them to a DressOrbit. BuildPiece
 * gives one worn piece, BuildDisplay arranges the same meshes for show, and Register enters a
 * display builder per item under its PathOf path. Meshes are shared by name, so a name has to
 * differ wherever shape or colour does.
 */
using System.Numerics;
using static Quorvel.Game.Track.ModelKit;
using MP = Quorvel.Engine.Rendering.MeshFactory.MeshPart;

namespace Quorvel.Game.Track.Models;

/// <summary>
/// The dress items of the shop, made in code: 12 hats, 10 effects, 12 pairs of gloves, 12 cloaks and
/// 12 pairs of shoes, indexed by the item's <c>shopid</c> within its type. Every item is one combined,
/// vertex-coloured mesh per piece (shared by all copies), drawn with <see cref="TrackLook.VertexColor"/>.
/// Pieces are authored around their attachment point: a hat around the head's centre (head radius 0.5),
/// a cloak hanging from the shoulders' middle, a glove around the hand, a shoe on the sole of the foot,
/// an effect around the feet.
/// </summary>
public static class DressItemModels
{
    /// <summary>
    /// Register goes by these counts, while the looks come from the tables and switches below, so
    /// both have to grow together. With GlovesCount at 13 and no new row, glove 12 would be clamped
    /// to the colours of row 11 and, having no case of its own, would lack that glove's gem.
    /// </summary>
    public const int HatCount = 12, EffectCount = 10, GlovesCount = 12, CloakCount = 12, ShoeCount = 12;

    /// <summary>
    /// Shoe is served by the default arm. A further kind added to DressEnum would land there too
    /// and be registered with ShoeCount entries until it gets an arm of its own.
    /// </summary>
    public static int CountOf(DressEnum type) => type switch
    {
        DressEnum.Hat => HatCount,
        DressEnum.Effect => EffectCount,
        DressEnum.Gloves => GlovesCount,
        DressEnum.Cloak => CloakCount,
        _ => ShoeCount,
    };

    /// <summary>The template path of an item's model, as the shop table writes it ("Dress/Hat/3").</summary>
    public static string PathOf(DressEnum type, int shopid) => "Dress/" + type + "/" + shopid.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static Color C(uint rgb) => Color.Hex(rgb);
    /// <summary>
    /// The scale is per axis and the angles are in degrees; leaving them out gives the zero vector,
    /// so the part stays unturned.
    /// </summary>
    static MP P(Mesh m, Vector3 pos, Vector3 scale, Color c, Vector3 euler = default) => Piece(m, pos, scale, c, euler);
    /// <summary>
    /// Same as P but with one factor for all three axes, for round bits and gems that must keep
    /// their proportions.
    /// </summary>
    static MP Pu(Mesh m, Vector3 pos, float scale, Color c, Vector3 euler = default) => Piece(m, pos, new Vector3(scale), c, euler);

    static Mesh Sph => MeshFactory.UnitSphere;
    static Mesh Low => MeshFactory.LowSphere;
    static Mesh Cyl => MeshFactory.UnitCylinder;
    static Mesh Cone => MeshFactory.UnitCone;
    static Mesh Cube => MeshFactory.UnitCube;
    static Mesh RCube => MeshFactory.RoundedCube;
    static Mesh Gem => MeshFactory.UnitGem;
    /// <summary>
    /// Each read goes through the cache by key, so the builder is needed only for the first one.
    /// The key has to be unique to this shape and these numbers, or another mesh would be handed
    /// out in its place.
    /// </summary>
    static Mesh Tor => MeshFactory.Cached("dress-torus", () => MeshFactory.Torus(0.5f, 0.1f, 18, 6, "dress-torus"));
    static Mesh Star => MeshFactory.Symbol('*');
    static Mesh Flare => MeshFactory.Cached("dress-flare", () => MeshFactory.Cylinder(0.5f, 1f, 12, "dress-flare", 0.38f));
    static Mesh LeafMesh => MeshFactory.Cached("dress-leaf", () => MeshFactory.Extrude(new[] { LeafOutline() }, 0.05f, "dress-leaf"));
    static Mesh Bolt => MeshFactory.Cached("dress-bolt", () => MeshFactory.Extrude(new[] { BoltOutline() }, 0.08f, "dress-bolt"));
    static Mesh Tri => MeshFactory.Cached("dress-tricorn", () => MeshFactory.Extrude(new[] { MeshFactory.Outline.Rotate(TriangleOutline(), 0) }, 0.06f, "dress-tricorn"));
    /// <summary>
    /// The length is part of the key because the panels differ in it; with a fixed key the first
    /// length built would serve every cloak. Cloaks of equal length, such as 2 and 5 at 1.35, share
    /// one panel, since colour is added later by P. The invariant culture keeps the key the same
    /// whatever the decimal sign of the machine.
    /// </summary>
    static Mesh CapePanel(float length) => MeshFactory.Cached("dress-cape-" + length.ToString(System.Globalization.CultureInfo.InvariantCulture),
        () => MeshFactory.Extrude(new[] { Trapezoid(0.85f, 1.2f, length) }, 0.05f, "dress-cape"));
    /// <summary>
    /// Only one side is outlined, from x = 0 out to x = -1.1; the other wing is this mesh with a
    /// negative x scale.
    /// </summary>
    static Mesh Wing => MeshFactory.Cached("dress-wing", () => MeshFactory.Extrude(new[] { WingOutline() }, 0.05f, "dress-wing"));

    // ---- hats (around the head's centre, head radius 0.5) ----

    public static Mesh HatMesh(int id) => Combined("dress-hat-" + id, () => HatParts(id));

    /// <summary>
    /// Ids 0 to 10 have a case each, and any other id, negative ones included, ends in the default
    /// arm and gives the halo. No clamp is needed here, unlike in the table-driven kinds.
    /// </summary>
    static IEnumerable<MP> HatParts(int id)
    {
        switch (id)
        {
            case 0: // blue cap
                // The head is 1 across, so a shell 1.06 wide clears it by 0.03 on each side. A
                // narrower shell would let the head show through.
                yield return P(Sph, new(0, 0.2f, 0), new(1.06f, 0.78f, 1.06f), C(0x2F7BEA));
                yield return P(Cyl, new(0, 0.2f, 0.42f), new(0.8f, 0.05f, 0.6f), C(0x1F5BBA));
                yield return Pu(Sph, new(0, 0.6f, 0), 0.12f, C(0xFFFFFF));
                break;
            case 1: // straw hat
                yield return P(Cyl, new(0, 0.32f, 0), new(1.7f, 0.05f, 1.7f), C(0xE8C66A));
                yield return P(Flare, new(0, 0.5f, 0), new(0.9f, 0.34f, 0.9f), C(0xE3BD5A));
                // The band is 0.03 wider than the crown it wraps, so it stands outside instead of
                // being buried in it. The cowboy hat and the top hat rely on the same small excess
                // (0.9 over 0.86, 0.84 over 0.82).
                yield return P(Cyl, new(0, 0.4f, 0), new(0.93f, 0.09f, 0.93f), C(0xD0383A));
                break;
            case 2: // beanie
                yield return P(Sph, new(0, 0.22f, 0), new(1.06f, 0.86f, 1.06f), C(0xE85D4A));
                yield return P(Tor, new(0, 0.2f, 0), new(1.08f, 0.9f, 1.08f), C(0xC9433A));
                yield return Pu(Sph, new(0, 0.7f, 0), 0.24f, C(0xFFFFFF));
                break;
            case 3: // cowboy hat
                yield return P(Cyl, new(0, 0.33f, 0), new(1.75f, 0.05f, 1.45f), C(0x9A6232));
                yield return P(Flare, new(0, 0.56f, 0), new(0.86f, 0.46f, 0.86f), C(0x8C5428));
                yield return P(Cyl, new(0, 0.39f, 0), new(0.9f, 0.08f, 0.9f), C(0x3B2A1E));
                yield return P(Cube, new(0, 0.8f, 0), new(0.12f, 0.06f, 0.6f), C(0x7A4420));
                break;
            case 4: // top hat
                yield return P(Cyl, new(0, 0.3f, 0), new(1.3f, 0.05f, 1.3f), C(0x22252B));
                yield return P(Cyl, new(0, 0.68f, 0), new(0.82f, 0.76f, 0.82f), C(0x22252B));
                yield return P(Cyl, new(0, 0.4f, 0), new(0.84f, 0.12f, 0.84f), C(0xD0383A));
                break;
            case 5: // horned helmet
                yield return P(Sph, new(0, 0.16f, 0), new(1.1f, 0.9f, 1.1f), C(0xAEB8C2));
                yield return P(Tor, new(0, 0.12f, 0), new(1.1f, 0.8f, 1.1f), C(0x8A6A3A));
                // The two horns have opposite x and opposite z angles, which makes them mirror
                // images about the middle of the head.
                yield return P(Cone, new(-0.55f, 0.45f, 0), new(0.2f, 0.6f, 0.2f), C(0xF4EAD2), new(0, 0, 40));
                yield return P(Cone, new(0.55f, 0.45f, 0), new(0.2f, 0.6f, 0.2f), C(0xF4EAD2), new(0, 0, -40));
                break;
            case 6: // crown
                yield return P(Cyl, new(0, 0.42f, 0), new(0.86f, 0.24f, 0.86f), C(0xF2B632));
                for (int i = 0; i < 5; i++)
                {
                    // Dividing by 5f keeps the fraction, so the spikes stand 72 degrees apart; i =
                    // 0 gives angle 0 and lands at the front, (0, 0.64, 0.38).
                    float a = i / 5f * MathF.PI * 2;
                    var at = new Vector3(MathF.Sin(a) * 0.38f, 0.64f, MathF.Cos(a) * 0.38f);
                    yield return P(Cone, at, new(0.16f, 0.26f, 0.16f), C(0xF2B632));
                    // The gems use the spike's direction but sit 12% further out (0.38 × 1.12 ≈
                    // 0.43) and lower, on the band. Colours alternate by parity; as five is odd,
                    // the neighbours 4 and 0 are both red.
                    yield return Pu(Gem, new Vector3(at.X * 1.12f, 0.42f, at.Z * 1.12f), 0.12f, i % 2 == 0 ? C(0xE8334A) : C(0x3D7BF4));
                }
                break;
            case 7: // wizard hat
                yield return P(Cyl, new(0, 0.3f, 0), new(1.45f, 0.05f, 1.45f), C(0x5B34B8));
                yield return P(Cone, new(0, 0.85f, -0.05f), new(0.9f, 1.15f, 0.9f), C(0x6A3FC8), new(-8, 0, 0));
                yield return Pu(Star, new(0, 0.7f, 0.4f), 0.3f, C(0xFFD84A));
                break;
            case 8: // knight helm
                yield return P(Cyl, new(0, 0.05f, 0), new(1.12f, 0.85f, 1.12f), C(0xB8C4CF));
                yield return P(Sph, new(0, 0.46f, 0), new(1.12f, 0.6f, 1.12f), C(0xB8C4CF));
                // The slit reaches from z = 0.52 to 0.58 while the helm's front is at 0.56, so it
                // stands 0.02 proud. Widening the helm without moving the slits forward would
                // swallow them.
                yield return P(Cube, new(0, 0.08f, 0.55f), new(0.7f, 0.08f, 0.06f), C(0x22252B));
                yield return P(Cube, new(0, -0.08f, 0.55f), new(0.08f, 0.3f, 0.06f), C(0x22252B));
                yield return P(Sph, new(0, 0.78f, -0.1f), new(0.16f, 0.3f, 0.5f), C(0xD0383A));
                break;
            case 9: // warlord helm
                yield return P(Sph, new(0, 0.16f, 0), new(1.12f, 0.95f, 1.12f), C(0x3B4350));
                yield return P(Tor, new(0, 0.1f, 0), new(1.12f, 0.8f, 1.12f), C(0xF2B632));
                yield return P(Cube, new(0, 0.62f, -0.05f), new(0.08f, 0.3f, 0.95f), C(0xD0383A));
                // The step of 2 skips the middle, so i is only -1 and 1: x = -0.42 with angle 30,
                // and x = 0.42 with angle -30.
                for (int i = -1; i <= 1; i += 2)
                    yield return P(Cone, new(i * 0.42f, 0.5f, 0.05f), new(0.14f, 0.4f, 0.14f), C(0xDDE3EA), new(0, 0, -i * 30));
                break;
            case 10: // tricorn
                yield return P(Sph, new(0, 0.26f, 0), new(0.95f, 0.7f, 0.95f), C(0x22325E));
                // The outline is drawn upright in x and y, so a quarter turn about x lays it flat
                // as a brim. The scale enlarges the outline only and leaves the z factor, its
                // thickness, at 1.
                yield return P(Tri, new(0, 0.36f, 0), new(1.5f, 1.5f, 1f), C(0x22325E), new(90, 0, 0));
                yield return P(Tor, new(0, 0.36f, 0), new(1.2f, 0.4f, 1.2f), C(0xF2B632));
                break;
            default: // golden halo
                yield return P(Tor, new(0, 0.8f, 0), new(0.8f, 0.6f, 0.8f), C(0xFFD84A));
                yield return Pu(Gem, new(0, 0.8f, 0.4f), 0.1f, C(0xFFFFFF));
                break;
        }
    }

    // ---- gloves (around the hand) ----

    public static Mesh GloveMesh(int id) => Combined("dress-glove-" + id, () => GloveParts(id));

    /// <summary>
    /// One row per shopid, in order. Size drives the palm, the cuff and the place of most extras,
    /// so a change here moves them together.
    /// </summary>
    static readonly (uint main, uint cuff, float size)[] gloves =
    {
        (0xF2F2F2, 0x2F7BEA, 0.34f), (0xE53935, 0xFFFFFF, 0.44f), (0x8A5A33, 0x5E3A1E, 0.34f), (0x3B2A1E, 0xAEB8C2, 0.34f),
        (0xAEB8C2, 0x6E7A86, 0.36f), (0x3B4350, 0x22252B, 0.34f), (0x9FE8F7, 0xFFFFFF, 0.35f), (0xFF6A1F, 0xFFC62E, 0.35f),
        (0x8E4FE0, 0xFFD84A, 0.35f), (0x6FE3F2, 0xDDFBFF, 0.34f), (0x2E9E4A, 0x1C6B30, 0.36f), (0xF2B632, 0xFFE89A, 0.36f),
    };

    static IEnumerable<MP> GloveParts(int id)
    {
        // Clamping keeps an id outside the table from throwing: -1 reads row 0 and 15 reads row
        // 11. The choices below still use the raw id, so such a glove gets the row's colours
        // without the extras of that id.
        var (main, cuff, size) = gloves[Math.Clamp(id, 0, gloves.Length - 1)];
        yield return P(id == 4 ? RCube : Sph, Vector3.Zero, new Vector3(size, size * 0.9f, size), C(main));
        // The cuff is centred 0.55 of the size above the hand and is half the size tall, so it
        // overlaps the top of the palm. At size 0.34 it runs from about 0.10 to 0.27, while the
        // palm ends at 0.15.
        yield return P(id == 2 ? Flare : Cyl, new(0, size * 0.55f, 0), new(size * 0.8f, size * 0.5f, size * 0.8f), C(cuff));
        switch (id)
        {
            case 3: // spiked
                for (int i = 0; i < 3; i++)
                {
                    float a = i / 3f * MathF.PI * 2;
                    // Each spike is placed on a ring and leans by 80 degrees, shared between x and
                    // z by the same cosine and sine that place it, so it points away from the
                    // wrist. For i = 0 the place is (0, 0.55 × size, 0.15) and the lean is 80
                    // about x alone.
                    yield return P(Cone, new(MathF.Sin(a) * 0.15f, size * 0.55f, MathF.Cos(a) * 0.15f), new(0.07f, 0.14f, 0.07f), C(0xDDE3EA),
                        new(MathF.Cos(a) * 80, 0, -MathF.Sin(a) * 80));
                }
                break;
            case 5: // claws
            case 10:
                for (int i = -1; i <= 1; i++)
                    yield return P(Cone, new(i * 0.08f, -size * 0.5f, size * 0.25f), new(0.06f, 0.2f, 0.06f), C(0xF4EAD2), new(150, 0, 0));
                break;
            case 6: // frost gem
            case 9:
                // The u suffixes matter: a choice between plain literals that depends on id would
                // be an int, which does not convert implicitly to the uint that C takes.
                yield return Pu(Gem, new(0, 0.02f, size * 0.48f), 0.13f, C(id == 6 ? 0xFFFFFFu : 0xB8F4FFu), new(90, 0, 0));
                break;
            case 7: // flames
                yield return P(Cone, new(0, size * 0.95f, 0), new(0.14f, 0.22f, 0.14f), C(0xFFD84A));
                break;
            case 8: // knuckle bar
                yield return P(RCube, new(0, -0.02f, size * 0.45f), new(size * 0.9f, 0.08f, 0.08f), C(0xFFD84A));
                break;
            case 11:
                yield return Pu(Gem, new(0, 0.02f, size * 0.5f), 0.12f, C(0xE8334A), new(90, 0, 0));
                break;
        }
    }

    // ---- shoes (on the sole of the foot, toe along +z) ----

    public static Mesh ShoeMesh(int id) => Combined("dress-shoe-" + id, () => ShoeParts(id));

    /// <summary>
    /// One row per shopid, in order. The height is that of the upper alone; the boots are the rows
    /// around 0.34 to 0.4.
    /// </summary>
    static readonly (uint upper, uint sole, float height)[] shoes =
    {
        (0xFFFFFF, 0x2F7BEA, 0.18f), (0x7CE84A, 0xFFFFFF, 0.18f), (0x8A5A33, 0x3B2A1E, 0.34f), (0xAEB8C2, 0x3B4350, 0.26f),
        (0xE53935, 0x22252B, 0.2f), (0xF06CB4, 0xFFFFFF, 0.34f), (0xB8C4CF, 0x6E7A86, 0.4f), (0xFF6A1F, 0x5E1E0A, 0.24f),
        (0xFFFFFF, 0x9FE8F7, 0.34f), (0xF4F8FF, 0xDDE8F5, 0.16f), (0xFFD84A, 0x8E4FE0, 0.24f), (0xF2B632, 0xB07A10, 0.28f),
    };

    static IEnumerable<MP> ShoeParts(int id)
    {
        var (upper, sole, h) = shoes[Math.Clamp(id, 0, shoes.Length - 1)];
        // Handled before the shared body, because this pair has neither a boxy upper nor a flat
        // sole; the sole colour tints one of the puffs instead.
        if (id == 9)
        {
            // cloud walkers: a puff of round clouds
            yield return P(Sph, new(0, 0.1f, 0.05f), new(0.36f, 0.24f, 0.5f), C(upper));
            yield return Pu(Sph, new(-0.12f, 0.08f, -0.12f), 0.22f, C(sole));
            yield return Pu(Sph, new(0.12f, 0.08f, 0.16f), 0.24f, C(upper));
            yield break;
        }
        // Adding half the height to 0.04 keeps the bottom edge at 0.04 whatever the height: 0.18
        // gives 0.04 to 0.22. The sole's top is at 0.065, so the two overlap and no gap shows
        // between them.
        yield return P(RCube, new(0, h * 0.5f + 0.04f, 0.04f), new(0.3f, h, 0.46f), C(upper));
        yield return P(RCube, new(0, 0.03f, 0.06f), new(0.34f, 0.07f, 0.54f), C(sole));
        switch (id)
        {
            case 0:
            case 1:
                // The upper's side is at x = 0.15 and the stripe spans 0.145 to 0.165, so it is
                // anchored in the shoe and still shows.
                yield return P(Cube, new(0.155f, 0.1f, 0.04f), new(0.02f, 0.06f, 0.3f), C(sole));
                yield return P(Cube, new(-0.155f, 0.1f, 0.04f), new(0.02f, 0.06f, 0.3f), C(sole));
                break;
            case 3: // rocket
                // The toe points along +z, so the negative z puts the nozzle behind the heel; the
                // quarter turn lays the cylinder along the foot. The flame that follows is turned
                // the other way so that its tip points backwards.
                yield return P(Cyl, new(0, 0.16f, -0.24f), new(0.16f, 0.14f, 0.16f), C(0x3B4350), new(90, 0, 0));
                yield return P(Cone, new(0, 0.16f, -0.36f), new(0.12f, 0.2f, 0.12f), C(0xFF8A1F), new(-90, 0, 0));
                break;
            case 4: // spring
                // The coils hang at y = -0.04, -0.10 and -0.16, below the sole's origin, so
                // whoever places this shoe has to allow for the extra depth.
                for (int i = 0; i < 3; i++) yield return P(Tor, new(0, -0.04f - i * 0.06f, 0.04f), new(0.22f, 0.3f, 0.22f), C(0xAEB8C2));
                break;
            case 5: // skates
                foreach (var z in new[] { -0.15f, -0.05f, 0.07f, 0.17f })
                    yield return P(Cyl, new(0, -0.04f, z), new(0.09f, 0.18f, 0.09f), C(0xFFD84A), new(0, 0, 90));
                break;
            case 6: // knee plate
                yield return P(RCube, new(0, h + 0.06f, 0.12f), new(0.26f, 0.14f, 0.1f), C(0xDDE3EA));
                break;
            case 7: // flames
                yield return P(Cone, new(0, h + 0.1f, -0.08f), new(0.14f, 0.2f, 0.14f), C(0xFFD84A));
                yield return P(Cone, new(0, h * 0.6f, 0.3f), new(0.1f, 0.12f, 0.1f), C(0xFFD84A), new(70, 0, 0));
                break;
            case 8: // blade
                yield return P(Cube, new(0, -0.05f, 0.06f), new(0.03f, 0.08f, 0.6f), C(0xDDE3EA));
                break;
            case 10: // bolt
                // The outline faces along z, so it is turned a quarter about y to face sideways.
                // Its thickness of 0.08 around x = 0.16 leaves 0.05 standing out of the upper.
                yield return P(Bolt, new(0.16f, h * 0.55f, 0.04f), new(0.3f, 0.3f, 1f), C(sole), new(0, 90, 0));
                yield return P(Bolt, new(-0.16f, h * 0.55f, 0.04f), new(0.3f, 0.3f, 1f), C(sole), new(0, 90, 0));
                break;
            case 11:
                yield return Pu(Gem, new(0, h * 0.5f + 0.04f, 0.28f), 0.1f, C(0xE8334A), new(90, 0, 0));
                break;
        }
    }

    // ---- cloaks (hanging down from the middle of the shoulders, behind the back: −z) ----

    public static Mesh CloakMesh(int id) => Combined("dress-cloak-" + id, () => CloakParts(id));

    static readonly (uint main, uint trim, float length)[] cloaks =
    {
        (0x3A6FD8, 0x2452A8, 0.8f), (0xD0383A, 0x9A1E22, 1.3f), (0xD0383A, 0xFFD84A, 1.35f), (0x3E7D4A, 0x2A5632, 1.3f),
        (0xFFFFFF, 0x19C3A6, 1.2f), (0x6A2C9E, 0xFFFFFF, 1.35f), (0x1B2348, 0xFFFFFF, 1.35f), (0xFF6A1F, 0xFFD84A, 1.3f),
        (0xCFF4FF, 0xFFFFFF, 1.25f), (0x4A2A7A, 0xFFD84A, 1.3f), (0x2E9E4A, 0x1C6B30, 1.1f), (0xF2B632, 0xFFF0B0, 1.35f),
    };

    static IEnumerable<MP> CloakParts(int id)
    {
        // The length is needed by the panel and by the hem of cloak 7. As with the gloves, only
        // the row is clamped; the extras below go by the raw id.
        var (main, trim, length) = cloaks[Math.Clamp(id, 0, cloaks.Length - 1)];
        if (id == 10)
        {
            // dragon wings
            yield return P(Wing, new(-0.15f, -0.1f, -0.1f), new(1f, 1f, 1f), C(main), new(0, 20, 0));
            // The same wing mirrored by a negative x scale, with the yaw negated to match, so a
            // change to WingOutline alters both sides alike.
            yield return P(Wing, new(0.15f, -0.1f, -0.1f), new(-1f, 1f, 1f), C(main), new(0, -20, 0));
            yield return Pu(Sph, new(0, 0, -0.1f), 0.22f, C(trim));
            yield break;
        }
        // The panel is centred on its own origin, so moving it down by half its length brings the
        // top edge to the shoulders at y = 0, before the slight tilt about its middle.
        yield return P(CapePanel(length), new(0, -length / 2, -0.06f), Vector3.One, C(main), new(-8, 0, 0));
        yield return P(Tor, new(0, 0.02f, 0.12f), new(0.9f, 0.6f, 0.6f), C(trim));
        switch (id)
        {
            case 2:
                // Decorations on the back need a z further from 0 than the panel's -0.06, as -z
                // faces away from the wearer; nearer in, the cloth would cover them.
                yield return Pu(Star, new(0, -0.55f, -0.12f), 0.45f, C(trim));
                yield return Pu(Sph, new(0.32f, 0.02f, 0.32f), 0.12f, C(0xFFD84A));
                break;
            case 3:
                yield return P(Sph, new(0, 0.4f, -0.2f), new(0.7f, 0.6f, 0.5f), C(main));
                break;
            case 4:
                for (int i = 0; i < 6; i++)
                    yield return P(Sph, new((i % 3 - 1) * 0.3f, -0.3f - i / 3 * 0.45f, -0.13f), new(0.26f, 0.4f, 0.05f), C(trim));
                break;
            case 5:
                yield return P(Tor, new(0, 0.04f, 0.1f), new(1.0f, 1.6f, 0.75f), C(trim));
                yield return Pu(Sph, new(-0.25f, 0.05f, 0.42f), 0.06f, C(0x22252B));
                yield return Pu(Sph, new(0.25f, 0.05f, 0.42f), 0.06f, C(0x22252B));
                break;
            case 6:
                foreach (var (x, y) in new[] { (-0.3f, -0.4f), (0.25f, -0.7f), (-0.1f, -1.0f), (0.3f, -0.25f) })
                    yield return Pu(Star, new(x, y, -0.12f), 0.14f, C(trim));
                break;
            case 7:
                // A shorter panel coloured as a hem, just behind the cloak. At length 1.3 it is
                // 0.455 long and centred at -1.079, so it ends at about -1.307, level with the
                // cloak's own end.
                yield return P(CapePanel(length * 0.35f), new(0, -length + length * 0.17f, -0.13f), new(1.02f, 1f, 1f), C(trim), new(-8, 0, 0));
                break;
            case 9:
                yield return P(Bolt, new(0, -0.6f, -0.13f), new(0.8f, 0.8f, 1f), C(trim));
                break;
            case 11:
                yield return Pu(Gem, new(0, 0.02f, 0.36f), 0.14f, C(0xE8334A), new(90, 0, 0));
                break;
        }
    }

    // ---- effects (bits that circle the feet) ----

    /// <summary>How an effect item looks: its bit mesh, colours, count, ring radius, height, turn speed and bit size.</summary>
    public readonly record struct EffectStyle(Func<Mesh> Bit, uint[] Colors, int Count, float Radius, float Height, float Speed, float Size, bool Rise, bool Puff = false);

    /// <summary>
    /// One row per shopid, in the parameter order of EffectStyle. Bit is a function so that filling
    /// this table builds no mesh. A bit takes its colour by its number, so with two colours an odd
    /// count such as 7 puts two bits of the same colour side by side.
    /// </summary>
    public static readonly EffectStyle[] Effects =
    {
        new(() => Low, new[] { 0xEFE6D2u, 0xD8CBB0u }, 6, 0.55f, 0.1f, 90, 0.24f, false, Puff: true), // dust trail: puffs that swell and vanish
        new(() => Star, new[] { 0xFFE14Au, 0xFFFFFFu }, 6, 0.6f, 0.4f, 140, 0.22f, true),          // spark trail
        new(() => Sph, new[] { 0x9FE8F7u, 0xDDFBFFu }, 7, 0.6f, 0.3f, 70, 0.18f, true),            // bubble trail
        new(() => LeafMesh, new[] { 0x4CAF50u, 0x8BD35Au }, 6, 0.65f, 0.6f, 110, 0.3f, true),      // leaf swirl
        new(() => Star, new[] { 0xFFFFFFu, 0xCFE8FFu }, 8, 0.7f, 0.9f, 60, 0.16f, false),          // star dust
        new(() => RCube, new[] { 0xE53935u, 0xFF9F1Cu, 0xFFE14Au, 0x4CAF50u, 0x2F7BEAu, 0x8E4FE0u }, 6, 0.62f, 0.3f, 120, 0.16f, false), // rainbow
        new(() => Cone, new[] { 0xFF6A1Fu, 0xFFD84Au }, 8, 0.55f, 0.05f, 160, 0.22f, true),       // flame aura
        new(() => Gem, new[] { 0x9FE8F7u, 0xFFFFFFu }, 6, 0.65f, 0.5f, 80, 0.2f, false),          // frost aura
        new(() => Gem, new[] { 0x8E4FE0u, 0xFFE14Au }, 6, 0.65f, 0.7f, 200, 0.2f, true),          // storm aura
        new(() => Sph, new[] { 0x2A1440u, 0x4A2A7Au }, 8, 0.6f, 0.2f, 50, 0.26f, true),           // shadow aura
    };

    /// <summary>The bit mesh of an effect item in one of its colours.</summary>
    public static Mesh EffectBitMesh(int id, int colorIndex)
    {
        // The id may lie outside the table, but colorIndex must not be negative, as the remainder
        // would then be negative too and fail as an index.
        var s = Effects[Math.Clamp(id, 0, Effects.Length - 1)];
        uint c = s.Colors[colorIndex % s.Colors.Length];
        // The reduced colour index goes into the key, so bits 0, 2 and 4 of a two-colour effect
        // share one mesh. The colour is baked into the mesh, which is why each colour needs its
        // own key.
        return MeshFactory.Cached($"dress-effect-{id}-{colorIndex % s.Colors.Length}", () => MeshFactory.Colored(s.Bit(), Color.Hex(c)));
    }

    // ---- objects ----

    /// <summary>A hat, cloak or effect piece as one object (worn: put it under the head, back or feet).</summary>
    public static SceneObject BuildPiece(DressEnum type, int shopid, Transform? parent)
    {
        // Gloves and shoes come out singly, so a pair takes two calls with two parents. Anything
        // that is not one of the four cases is built as an effect.
        switch (type)
        {
            case DressEnum.Hat: return Part("Hat" + shopid, ParentOrNew(parent), HatMesh(shopid), TrackLook.VertexColor, Vector3.Zero);
            case DressEnum.Cloak: return Part("Cloak" + shopid, ParentOrNew(parent), CloakMesh(shopid), TrackLook.VertexColor, Vector3.Zero);
            case DressEnum.Gloves: return Part("Glove" + shopid, ParentOrNew(parent), GloveMesh(shopid), TrackLook.VertexColor, Vector3.Zero);
            case DressEnum.Shoe: return Part("Shoe" + shopid, ParentOrNew(parent), ShoeMesh(shopid), TrackLook.VertexColor, Vector3.Zero);
            default: return BuildEffect(shopid, parent);
        }
    }

    /// <summary>
    /// Supplies a holder when there is no parent. BuildPiece still returns the part beneath it, not
    /// the holder, so a caller that wants to move or remove the whole has to go up to the part's
    /// parent.
    /// </summary>
    static Transform ParentOrNew(Transform? parent) => parent ?? new SceneObject("Dress").Transform;

    /// <summary>An effect item: a ring of bits that circles (and for some rises) around its object.</summary>
    public static SceneObject BuildEffect(int shopid, Transform? parent)
    {
        // Clamped once for both the style and the bit meshes, while the object's name keeps the
        // number that was asked for.
        int id = Math.Clamp(shopid, 0, Effects.Length - 1);
        var s = Effects[id];
        var root = new SceneObject("Effect" + shopid, parent);
        var orbit = root.AddComponent<DressOrbit>();
        orbit.Speed = s.Speed;
        orbit.Rise = s.Rise;
        orbit.Height = s.Height;
        orbit.Puff = s.Puff;
        orbit.Size = s.Size;
        var bits = new Transform[s.Count];
        for (int i = 0; i < s.Count; i++)
        {
            // Without the cast the whole-number division would give 0 for each i below Count and
            // pile the bits up in one place. In the dust trail, i = 1 of 6 is 60 degrees, or
            // (0.48, 0.1, 0.28) at radius 0.55.
            float a = i / (float)s.Count * MathF.PI * 2;
            var b = Part("Bit", root.Transform, EffectBitMesh(id, i), TrackLook.VertexColor,
                new Vector3(MathF.Sin(a) * s.Radius, s.Height, MathF.Cos(a) * s.Radius), new Vector3(s.Size));
            b.GetComponent<MeshRenderer>()!.CastShadow = false;
            bits[i] = b.Transform;
        }
        // Handed over after the loop, so the orbit gets an array with each slot filled.
        orbit.Bits = bits;
        return root;
    }

    /// <summary>
    /// An item as it lies on the road or sits in a display: the hat alone, the cloak hanging, a pair of
    /// gloves or shoes side by side, the effect circling. About one unit across, resting on the origin.
    /// </summary>
    public static SceneObject BuildDisplay(DressEnum type, int shopid, Transform? parent = null)
    {
        var root = new SceneObject(PathOf(type, shopid), parent);
        switch (type)
        {
            case DressEnum.Hat:
                Part("Hat", root.Transform, HatMesh(shopid), TrackLook.VertexColor, new Vector3(0, 0.2f, 0), new Vector3(1.2f));
                break;
            case DressEnum.Cloak:
                // Lifted to 1.5 because the cloak hangs down from its origin: the longest, 1.35,
                // still ends about 0.15 above the ground. The half turn brings the decorated back
                // round to +z.
                Part("Cloak", root.Transform, CloakMesh(shopid), TrackLook.VertexColor, new Vector3(0, 1.5f, 0), new Vector3(1f), new Vector3(0, 180, 0));
                break;
            case DressEnum.Gloves:
                // Left and right are the same mesh with opposite lean, not a mirrored pair, so a
                // detail on one side of the mesh would show on that same side of both.
                Part("GloveL", root.Transform, GloveMesh(shopid), TrackLook.VertexColor, new Vector3(-0.3f, 0.35f, 0), new Vector3(1.5f), new Vector3(0, 0, 20));
                Part("GloveR", root.Transform, GloveMesh(shopid), TrackLook.VertexColor, new Vector3(0.3f, 0.35f, 0), new Vector3(1.5f), new Vector3(0, 0, -20));
                break;
            case DressEnum.Shoe:
                Part("ShoeL", root.Transform, ShoeMesh(shopid), TrackLook.VertexColor, new Vector3(-0.28f, 0.05f, 0), new Vector3(1.6f), new Vector3(0, 12, 0));
                Part("ShoeR", root.Transform, ShoeMesh(shopid), TrackLook.VertexColor, new Vector3(0.28f, 0.05f, 0), new Vector3(1.6f), new Vector3(0, -12, 0));
                break;
            default:
                // The scale goes on the effect's own object, so it widens the ring and its bits
                // alike (0.55 becomes 0.66) and leaves the root at the scale its caller expects.
                BuildEffect(shopid, root.Transform).Transform.LocalScale = new Vector3(1.2f);
                break;
        }
        return root;
    }

    /// <summary>Registers "Dress/Type/n" for every item of every type: the road reward loads its model by the shop table's path.</summary>
    public static void Register(TemplateRegistry registry)
    {
        foreach (DressEnum type in Enum.GetValues<DressEnum>())
            for (int i = 0; i < CountOf(type); i++)
            {
                // A for loop has a single i for all rounds, so a builder that captured it would
                // later see the final count, and each path of a kind would make the same item. The
                // copy fixes the number for this entry.
                int id = i;
                var t = type;
                // The registry receives a builder, not a finished object, so an item is put
                // together when its builder is called. The path must be the one the shop table
                // holds, hence PathOf on both sides.
                registry.Register(PathOf(t, id), () => BuildDisplay(t, id));
            }
    }

    // ---- outlines ----

    static List<Vector2> LeafOutline() => new() { new(0, -0.5f), new(0.3f, -0.1f), new(0.22f, 0.3f), new(0, 0.5f), new(-0.22f, 0.3f), new(-0.3f, -0.1f) };

    /// <summary>
    /// Six points round a zigzag, counter-clockwise like the other outlines here. The shoes and
    /// cloak 9 share it, so a change shows on both.
    /// </summary>
    static List<Vector2> BoltOutline() => new()
    {
        new(0.1f, 0.5f), new(-0.25f, 0.02f), new(-0.02f, 0.02f), new(-0.12f, -0.5f), new(0.26f, 0.06f), new(0.03f, 0.06f),
    };

    static List<Vector2> TriangleOutline()
    {
        var l = new List<Vector2>();
        for (int i = 0; i < 3; i++)
        {
            // Starts at 90 degrees so that one corner points along +y; the others follow at 210
            // and 330.
            float a = MathF.PI / 2 + i * MathF.PI * 2 / 3;
            l.Add(new Vector2(MathF.Cos(a) * 0.62f, MathF.Sin(a) * 0.62f));
            // A point halfway between two corners, at radius 0.38. The middle of a straight side
            // would be at 0.31, half of 0.62, so the sides bulge outwards a little.
            float b = a + MathF.PI / 3;
            l.Add(new Vector2(MathF.Cos(b) * 0.38f, MathF.Sin(b) * 0.38f));
        }
        return l;
    }

    /// <summary>
    /// Centred on the origin, which is what lets CloakParts find the top edge at half the length.
    /// The bottom comes first and the corners run counter-clockwise.
    /// </summary>
    static List<Vector2> Trapezoid(float top, float bottom, float length) => new()
    {
        new(-bottom / 2, -length / 2), new(bottom / 2, -length / 2), new(top / 2, length / 2), new(-top / 2, length / 2),
    };

    /// <summary>
    /// The root of the wing is the edge at x = 0, from 0.1 down to -0.3; keeping it there makes the
    /// wing and its mirrored twin meet at the back.
    /// </summary>
    static List<Vector2> WingOutline() => new()
    {
        new(0, 0.1f), new(-0.5f, 0.45f), new(-1.1f, 0.5f), new(-0.95f, 0.1f), new(-1.0f, -0.3f), new(-0.7f, -0.15f),
        new(-0.55f, -0.5f), new(-0.3f, -0.2f), new(0, -0.3f),
    };
}
