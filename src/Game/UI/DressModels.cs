/*
 * Builds the 3D counterpart of a dress item's icon. Build makes a scene object with a renderer and
 * takes its mesh from MeshFor, which runs Make only when the cache has no mesh for that type and
 * shopid. Make collects primitives, each with a transform and a colour, and combines them into one
 * mesh. The colours live in the mesh, which is why one white material can serve all the models.
 */
using System.Numerics;
using static Quorvel.Engine.Rendering.MeshFactory;

namespace Quorvel.Game.UI;

/// <summary>
/// Low-poly 3D models of the dress items for the reward stage, made in code: one vertex-coloured
/// mesh per item (cached), drawn with one shared white material. Used when no template is
/// registered under the item's model path.
/// </summary>
public static class DressModels
{
    static Material? material;
    /// <summary>
    /// Created on first use and shared from then on, so changing its colour would tint every dress
    /// model at once.
    /// </summary>
    public static Material SharedMaterial => material ??= new Material(Color.White, "dress-preview");

    public static SceneObject Build(ShopData item, Transform? parent = null)
    {
        var o = new SceneObject("Dress_" + item.id.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshFor(item);
        r.Material = SharedMaterial;
        return o;
    }

    /// <summary>
    /// The key must name everything that shapes the mesh. The type and shopid are enough because
    /// the colour is itself derived from shopid; a new input to Make has to join the key, or items
    /// would get each other's cached mesh.
    /// </summary>
    public static Mesh MeshFor(ShopData item) =>
        Cached("dress-preview-" + item.type + "-" + item.shopid, () => Make((DressEnum)item.type, item.shopid, DressIcon.ColorOf(item)));

    static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);
    /// <summary>
    /// Scales first and moves second, so the offset itself is not scaled; the reverse order would
    /// shift flattened parts.
    /// </summary>
    static Matrix4x4 Sized(Vector3 s, float x, float y, float z) => Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(x, y, z);

    static Mesh Make(DressEnum type, int variant, Color c)
    {
        var light = Color.Lerp(c, Color.White, 0.55f);
        var dark = c.Scale(0.7f);
        var gold = Color.Hex(0xF2C94C);
        var parts = new List<MeshPart>();
        void Add(Mesh m, Matrix4x4 t, Color col) => parts.Add(new MeshPart(m, t, col));
        switch (type)
        {
            case DressEnum.Hat:
                Add(Cylinder(0.62f, 0.06f, 16), At(0, -0.2f, 0), dark);
                // The remainder, kept non-negative, picks one of four hat shapes. As the palette's
                // 12 colours are a multiple of 4, shape and colour repeat together: shopid 2 and
                // 14 both give the tall hat in the same green.
                switch (((variant % 4) + 4) % 4)
                {
                    case 0:
                        Add(Cylinder(0.38f, 0.4f, 14, topRadius: 0.33f), At(0, 0.03f, 0), c);
                        Add(Cylinder(0.39f, 0.09f, 14), At(0, -0.12f, 0), light);
                        // The dome is centred on the top of the crown, 0.03 + 0.4 / 2 = 0.23.
                        Add(IcoSphere(0.33f, 1), Sized(new Vector3(1, 0.45f, 1), 0, 0.23f, 0), c);
                        break;
                    case 1:
                        Add(IcoSphere(0.42f, 1), Sized(new Vector3(1, 0.85f, 1), 0, -0.08f, 0), c);
                        Add(Cylinder(0.43f, 0.1f, 14), At(0, -0.13f, 0), light);
                        break;
                    case 2:
                        Add(Cylinder(0.33f, 0.72f, 14), At(0, 0.16f, 0), c);
                        Add(Cylinder(0.34f, 0.12f, 14), At(0, -0.08f, 0), light);
                        break;
                    default:
                        Add(Cone(0.42f, 0.95f, 14), At(0, 0.28f, 0), c);
                        Add(IcoSphere(0.09f, 1), At(0, 0.76f, 0), gold);
                        break;
                }
                break;
            case DressEnum.Effect:
                Add(Torus(0.46f, 0.07f, 24, 8), Matrix4x4.CreateRotationX(MathF.PI / 2.6f), c);
                Add(IcoSphere(0.2f, 1, flat: true), At(0, 0, 0), light);
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI * 2 / 3;
                    // Three gems stand 120 degrees apart at the ring's radius of 0.46; the doubled
                    // angle staggers their heights to 0, about -0.19 and about 0.19.
                    Add(Gem(0.1f, 0.26f, 6), At(MathF.Cos(a) * 0.46f, 0.22f * MathF.Sin(a * 2), MathF.Sin(a) * 0.46f), i == 0 ? gold : light);
                }
                break;
            case DressEnum.Gloves:
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = side * 0.3f;
                    Add(Box(new Vector3(0.34f, 0.36f, 0.16f), 0.06f), At(x, 0, 0), c);
                    Add(Box(new Vector3(0.34f, 0.2f, 0.15f), 0.06f), At(x, 0.26f, 0), c);
                    // Rotating before moving tilts the thumb about its own centre, and side
                    // mirrors both the tilt and the offset.
                    Add(Capsule(0.06f, 0.24f, 8, 2), Matrix4x4.CreateRotationZ(side * 0.7f) * At(x + side * 0.2f, 0.05f, 0), c);
                    Add(Cylinder(0.2f, 0.14f, 12), Sized(new Vector3(1, 1, 0.55f), x, -0.25f, 0), light);
                }
                break;
            case DressEnum.Cloak:
                {
                    // The outline widens from 0.52 at the shoulders to 1.04 at the hem, where
                    // alternating heights make a wavy edge.
                    var outline = new List<Vector2> { new(-0.26f, 0.5f), new(0.26f, 0.5f), new(0.52f, -0.55f), new(0.2f, -0.48f), new(0, -0.58f), new(-0.2f, -0.48f), new(-0.52f, -0.55f) };
                    Add(Extrude(new[] { outline }, 0.08f), Matrix4x4.Identity, c);
                    Add(Cylinder(0.3f, 0.1f, 14), Sized(new Vector3(1, 1, 0.5f), 0, 0.5f, 0), dark);
                    // The clasp reaches z -0.18, beyond the flattened collar's 0.15, so it is not
                    // buried in it.
                    Add(IcoSphere(0.08f, 1), At(0, 0.5f, -0.1f), gold);
                    break;
                }
            case DressEnum.Shoe:
            // Unknown types are built as shoes, so the combined mesh always has parts, whereas
            // DressIcon draws no glyph for them.
            default:
                for (int side = -1; side <= 1; side += 2)
                {
                    float x = side * 0.22f;
                    Add(Box(new Vector3(0.3f, 0.08f, 0.64f), 0.03f), At(x, -0.2f, 0.02f), Color.White);
                    Add(Box(new Vector3(0.28f, 0.3f, 0.36f), 0.09f), At(x, 0.0f, -0.12f), c);
                    Add(IcoSphere(0.15f, 1), Sized(new Vector3(0.95f, 0.75f, 1.3f), x, -0.08f, 0.18f), c);
                    Add(Box(new Vector3(0.29f, 0.05f, 0.12f), 0.02f), At(x, 0.1f, -0.05f), light);
                }
                break;
        }
        return Combine(parts, "dress-preview");
    }
}
