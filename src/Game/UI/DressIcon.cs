/*
 * Draws a dress item's icon out of simple shapes. Show styles the given image as a pale tile,
 * removes the "Glyph" node of an earlier call and builds a new one, whose parts depend on the
 * item's type. ColorOf supplies the base colour, and DressModels uses it too, so an item's icon
 * and its 3D model match.
 */
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The picture of a dress item on the interface, drawn from shapes: a tile in the item's colour
/// with a hat, a glow, gloves, a cloak or shoes on it. The image keeps the item's sprite name.
/// </summary>
public static class DressIcon
{
    /// <summary>Colours of the dress items, picked by the item's place in its slot.</summary>
    public static readonly Color[] Palette =
    {
        Color.Hex(0x2F80ED), Color.Hex(0xEB5757), Color.Hex(0x27AE60), Color.Hex(0xF2C94C), Color.Hex(0x9B51E0),
        Color.Hex(0xF2994A), Color.Hex(0x2EC4B6), Color.Hex(0xFF7EB6), Color.Hex(0x56CCF2), Color.Hex(0x6B4F3A),
        Color.Hex(0x1E2A44), Color.Hex(0xB8C2D6),
    };

    /// <summary>
    /// The second modulo keeps negative ids in range: 14 gives index 2, and -1 gives -1 + 12 = 11.
    /// </summary>
    public static Color ColorOf(ShopData item) => Palette[((item.shopid % Palette.Length) + Palette.Length) % Palette.Length];

    /// <summary>Puts the picture of <paramref name="item"/> on <paramref name="icon"/> (replacing an earlier one).</summary>
    public static void Show(Image icon, ShopData item)
    {
        icon.Sprite = item.sprite;
        var c = ColorOf(item);
        // Mixes the colour 72% towards white, so that parts drawn in the full colour stand out
        // from the tile.
        icon.Color = Color.Lerp(c, Color.White, 0.72f);
        icon.CornerRadius = icon.Rect.SizeDelta.X * 0.2f;
        icon.OutlineColor = c.Scale(0.8f);
        icon.OutlineWidth = 5;
        var old = icon.Transform.Find("Glyph");
        // Hidden before being destroyed, so the old glyph cannot show together with the new one
        // even if the destruction takes effect later.
        if (old != null) { old.SceneObject.SetActive(false); SceneObject.Destroy(old.SceneObject); }
        var glyph = UiFactory.Node("Glyph", icon.Transform);
        UiFactory.RectOf(glyph).Stretch();
        // The icon's width is the unit for the whole glyph, so the image must have its final size
        // before Show is called; a later resize does not rescale the parts.
        float s = icon.Rect.SizeDelta.X;
        var mid = new Vector2(0.5f, 0.5f);
        // Positions, sizes and radii are fractions of the icon's width, and Y grows downward. A
        // negative radius rounds the ends fully: at width 100 the hat's brim is 76 by 10 with
        // radius 5.
        Image Part(string name, string sprite, Vector2 pos, Vector2 size, Color col, float radius = -1)
        {
            var img = UiFactory.Image(name, glyph.Transform, col, mid, pos * s, size * s, sprite);
            img.RaycastTarget = false;
            img.CornerRadius = radius < 0 ? MathF.Min(size.X, size.Y) * s / 2 : radius * s;
            img.OutlineColor = col.Scale(0.6f);
            img.OutlineWidth = 3;
            return img;
        }
        // A type without a case leaves the plain tile with an empty glyph.
        switch ((DressEnum)item.type)
        {
            case DressEnum.Hat:
                Part("Crown", "", new Vector2(0, -0.06f), new Vector2(0.46f, 0.36f), c, 0.14f);
                Part("Band", "", new Vector2(0, 0.06f), new Vector2(0.47f, 0.07f), Color.Lerp(c, Color.White, 0.6f), 0.02f);
                Part("Brim", "", new Vector2(0, 0.14f), new Vector2(0.76f, 0.1f), c.Scale(0.85f));
                break;
            case DressEnum.Effect:
                Part("Halo", "ring", Vector2.Zero, new Vector2(0.7f, 0.7f), c);
                Part("Spark", "star", Vector2.Zero, new Vector2(0.44f, 0.44f), Color.Lerp(c, Color.White, 0.35f));
                break;
            case DressEnum.Gloves:
                for (int i = -1; i <= 1; i += 2)
                {
                    Part("Palm" + i, "", new Vector2(i * 0.17f, -0.02f), new Vector2(0.26f, 0.3f), c, 0.1f);
                    Part("Thumb" + i, "", new Vector2(i * 0.31f, 0.0f), new Vector2(0.09f, 0.16f), c);
                    Part("Cuff" + i, "", new Vector2(i * 0.17f, 0.17f), new Vector2(0.28f, 0.09f), c.Scale(0.75f), 0.03f);
                }
                break;
            case DressEnum.Cloak:
                Part("Cape", "", new Vector2(0, 0.05f), new Vector2(0.56f, 0.5f), c, 0.12f);
                Part("Collar", "", new Vector2(0, -0.2f), new Vector2(0.38f, 0.1f), c.Scale(0.7f));
                Part("Clasp", "circle", new Vector2(0, -0.2f), new Vector2(0.1f, 0.1f), UiFactory.Gold);
                break;
            case DressEnum.Shoe:
                for (int i = -1; i <= 1; i += 2)
                {
                    // Only the 0.17 spacing is mirrored by i; the small shifts are not, so both
                    // shoes point the same way: the toes lie at -0.13 and 0.21.
                    Part("Upper" + i, "", new Vector2(i * 0.17f - 0.03f, -0.05f), new Vector2(0.2f, 0.24f), c, 0.08f);
                    Part("Toe" + i, "", new Vector2(i * 0.17f + 0.04f, 0.08f), new Vector2(0.3f, 0.12f), c);
                    Part("Sole" + i, "", new Vector2(i * 0.17f + 0.02f, 0.15f), new Vector2(0.32f, 0.05f), Color.White, 0.02f);
                }
                break;
        }
    }
}
