using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The pictures of the dress items, drawn from flat outlined shapes in the interface's style: every item
/// of a type has its own picture, in the colours of the piece the runner wears. The picture is built as
/// children of the icon image (named "Glyph"), replacing an earlier one.
/// </summary>
public static class ShopIcons
{
    static Color C(uint rgb) => Color.Hex(rgb);

    /// <summary>The main colour of each item by type and shop id (the colours of its model).</summary>
    static readonly uint[][] mainColors =
    {
        new uint[] { 0x2F7BEA, 0xE8C66A, 0xE85D4A, 0x9A6232, 0x22252B, 0xAEB8C2, 0xF2B632, 0x6A3FC8, 0xB8C4CF, 0x3B4350, 0x22325E, 0xFFD84A },
        new uint[] { 0xD8CBB0, 0xFFE14A, 0x9FE8F7, 0x4CAF50, 0xCFE8FF, 0xE53935, 0xFF6A1F, 0x9FE8F7, 0x8E4FE0, 0x4A2A7A },
        new uint[] { 0xF2F2F2, 0xE53935, 0x8A5A33, 0x3B2A1E, 0xAEB8C2, 0x3B4350, 0x9FE8F7, 0xFF6A1F, 0x8E4FE0, 0x6FE3F2, 0x2E9E4A, 0xF2B632 },
        new uint[] { 0x3A6FD8, 0xD0383A, 0xD0383A, 0x3E7D4A, 0xFFFFFF, 0x6A2C9E, 0x1B2348, 0xFF6A1F, 0xCFF4FF, 0x4A2A7A, 0x2E9E4A, 0xF2B632 },
        new uint[] { 0xFFFFFF, 0x7CE84A, 0x8A5A33, 0xAEB8C2, 0xE53935, 0xF06CB4, 0xB8C4CF, 0xFF6A1F, 0xFFFFFF, 0xF4F8FF, 0xFFD84A, 0xF2B632 },
    };

    /// <summary>The second colour of gloves, cloaks and shoes (cuff, trim, sole).</summary>
    static readonly uint[][] trimColors =
    {
        Array.Empty<uint>(), Array.Empty<uint>(),
        new uint[] { 0x2F7BEA, 0xFFFFFF, 0x5E3A1E, 0xAEB8C2, 0x6E7A86, 0x22252B, 0xFFFFFF, 0xFFC62E, 0xFFD84A, 0xDDFBFF, 0x1C6B30, 0xFFE89A },
        new uint[] { 0x2452A8, 0x9A1E22, 0xFFD84A, 0x2A5632, 0x19C3A6, 0xFFFFFF, 0xFFFFFF, 0xFFD84A, 0xFFFFFF, 0xFFD84A, 0x1C6B30, 0xFFF0B0 },
        new uint[] { 0x2F7BEA, 0xFFFFFF, 0x3B2A1E, 0x3B4350, 0x22252B, 0xFFFFFF, 0x6E7A86, 0x5E1E0A, 0x9FE8F7, 0xDDE8F5, 0x8E4FE0, 0xB07A10 },
    };

    static uint Pick(uint[][] table, int type, int id)
    {
        if (type < 0 || type >= table.Length || table[type].Length == 0) return 0x2F80ED;
        var row = table[type];
        return row[((id % row.Length) + row.Length) % row.Length];
    }

    /// <summary>The item's own colour (its tile takes a light shade of it).</summary>
    public static Color ColorOf(ShopData item)
    {
        var c = C(Pick(mainColors, item.type, item.shopid));
        // near-white items read on a white tile through a cool grey-blue
        return c.R + c.G + c.B > 2.6f ? Color.Hex(0x8FA6C8) : c;
    }

    /// <summary>Draws the picture of <paramref name="item"/> on <paramref name="icon"/> (a square image).</summary>
    public static void Show(Image icon, ShopData item)
    {
        icon.Sprite = "";
        icon.Color = Color.Clear;
        icon.OutlineColor = null;
        icon.RaycastTarget = false;
        var old = icon.Transform.Find("Glyph");
        if (old != null) { old.SceneObject.SetActive(false); SceneObject.Destroy(old.SceneObject); }
        var glyph = UiFactory.Node("Glyph", icon.Transform);
        UiFactory.RectOf(glyph).Stretch();
        var g = new Painter(glyph.Transform, icon.Rect.SizeDelta.X);
        var main = C(Pick(mainColors, item.type, item.shopid));
        var trim = C(Pick(trimColors, item.type, item.shopid));
        switch ((DressEnum)item.type)
        {
            case DressEnum.Hat: Hat(g, item.shopid, main); break;
            case DressEnum.Effect: Effect(g, item.shopid, main); break;
            case DressEnum.Gloves: Glove(g, item.shopid, main, trim); break;
            case DressEnum.Cloak: Cloak(g, item.shopid, main, trim); break;
            default: Shoe(g, item.shopid, main, trim); break;
        }
    }

    /// <summary>Places outlined shapes on the glyph; positions and sizes in parts of the icon's side, centre 0.</summary>
    sealed class Painter
    {
        readonly Transform parent;
        readonly float side;
        int n;
        public Painter(Transform parent, float side) { this.parent = parent; this.side = side; }

        public Image Put(string sprite, float x, float y, float w, float h, Color c, float turn = 0, float radius = -1, float outline = 4)
        {
            var img = UiFactory.Image("P" + n++, parent, c, new Vector2(0.5f, 0.5f), new Vector2(x, y) * side, new Vector2(w, h) * side, sprite);
            img.RaycastTarget = false;
            img.CornerRadius = radius < 0 ? MathF.Min(w, h) * side / 2 : radius * side;
            img.OutlineColor = outline > 0 ? c.Scale(0.55f) : null;
            img.OutlineWidth = outline;
            if (turn != 0) img.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
            return img;
        }

        public Image Box(float x, float y, float w, float h, Color c, float radius = -1, float turn = 0) => Put("", x, y, w, h, c, turn, radius);
        public Image Dot(float x, float y, float d, Color c) => Put("circle", x, y, d, d, c);
        public Image Oval(float x, float y, float w, float h, Color c, float turn = 0) => Put("oval", x, y, w, h, c, turn);
        public Image Dome(float x, float y, float w, float h, Color c) => Put("dome", x, y, w, h, c);
        public Image Tri(float x, float y, float w, float h, Color c, float turn = 0) => Put("tri", x, y, w, h, c, turn);
        public Image Star(float x, float y, float d, Color tint) { var i = Put("star", x, y, d, d, tint, outline: 0); return i; }
        public Image Gem(float x, float y, float d, Color tint) => Put("gem", x, y, d, d, tint, outline: 0);
        public Image Ring(float x, float y, float w, float h, Color c) => Put("ring", x, y, w, h, c, outline: 0);

        /// <summary>A zigzag bolt from three turned bars.</summary>
        public void Bolt(float x, float y, float size, Color c)
        {
            Box(x + 0.04f * size, y - 0.22f * size, 0.12f * size, 0.36f * size, c, 0.02f * size, 25);
            Box(x, y, 0.3f * size, 0.1f * size, c, 0.02f * size, -20);
            Box(x - 0.04f * size, y + 0.22f * size, 0.12f * size, 0.36f * size, c, 0.02f * size, 25);
        }

        /// <summary>A flame: an orange tongue with a yellow heart.</summary>
        public void Flame(float x, float y, float size)
        {
            Tri(x, y, 0.5f * size, size, C(0xFF6A1F));
            Tri(x, y + 0.15f * size, 0.28f * size, 0.6f * size, C(0xFFD84A));
        }
    }

    // ---- hats ----

    static void Hat(Painter g, int id, Color c)
    {
        var white = C(0xFFFFFF);
        switch (id)
        {
            case 0: // cap: a dome with a peak to the side and a button
                g.Box(0.17f, 0.12f, 0.4f, 0.1f, c.Scale(0.75f));
                g.Dome(-0.03f, -0.02f, 0.6f, 0.42f, c);
                g.Dot(-0.03f, -0.25f, 0.1f, white);
                break;
            case 1: // straw hat: a wide brim, a low crown, a red band
                g.Oval(0, 0.12f, 0.86f, 0.2f, c);
                g.Box(0, -0.04f, 0.44f, 0.3f, c.Scale(0.95f), 0.12f);
                g.Box(0, 0.04f, 0.45f, 0.09f, C(0xD0383A), 0.02f);
                break;
            case 2: // beanie: a round cap with a cuff and a pompom
                g.Dome(0, -0.02f, 0.58f, 0.5f, c);
                g.Box(0, 0.2f, 0.64f, 0.14f, c.Scale(0.8f), 0.05f);
                g.Dot(0, -0.32f, 0.18f, white);
                break;
            case 3: // cowboy hat: a brim turned up at both ends and a dented crown
                g.Box(-0.36f, 0.06f, 0.2f, 0.08f, c, 0.04f, -35);
                g.Box(0.36f, 0.06f, 0.2f, 0.08f, c, 0.04f, 35);
                g.Box(0, 0.12f, 0.62f, 0.09f, c);
                g.Box(0, -0.08f, 0.4f, 0.34f, c.Scale(0.9f), 0.12f);
                g.Box(0, 0.03f, 0.41f, 0.07f, C(0x3B2A1E), 0.02f);
                g.Box(0, -0.22f, 0.1f, 0.06f, c.Scale(0.7f), 0.03f);
                break;
            case 4: // top hat
                g.Oval(0, 0.24f, 0.7f, 0.14f, c);
                g.Box(0, -0.06f, 0.42f, 0.56f, c, 0.06f);
                g.Box(0, 0.13f, 0.43f, 0.1f, C(0xD0383A), 0.02f);
                break;
            case 5: // horned helmet
                g.Tri(-0.3f, -0.18f, 0.14f, 0.34f, C(0xF4EAD2), -35);
                g.Tri(0.3f, -0.18f, 0.14f, 0.34f, C(0xF4EAD2), 35);
                g.Dome(0, 0.02f, 0.6f, 0.5f, c);
                g.Box(0, 0.2f, 0.64f, 0.12f, C(0x8A6A3A), 0.04f);
                break;
            case 6: // crown: a gold band with three points and gems
                foreach (var x in new[] { -0.22f, 0f, 0.22f }) g.Tri(x, -0.1f, 0.2f, 0.3f, c);
                g.Box(0, 0.1f, 0.62f, 0.24f, c, 0.04f);
                g.Dot(-0.18f, 0.1f, 0.1f, C(0xE8334A));
                g.Dot(0, 0.1f, 0.1f, C(0x3D7BF4));
                g.Dot(0.18f, 0.1f, 0.1f, C(0xE8334A));
                break;
            case 7: // wizard hat: a tall bent cone, a brim and a star
                g.Tri(0.02f, -0.1f, 0.46f, 0.62f, c, 8);
                g.Oval(0, 0.24f, 0.78f, 0.14f, c.Scale(0.85f));
                g.Star(-0.02f, 0.02f, 0.24f, Color.White);
                break;
            case 8: // knight helm: a tall helm with a visor slit and a red plume
                g.Oval(0.02f, -0.34f, 0.16f, 0.22f, C(0xD0383A), 20);
                g.Box(0, 0.02f, 0.5f, 0.58f, c, 0.2f);
                g.Box(0, -0.02f, 0.38f, 0.06f, C(0x22252B), 0.02f);
                g.Box(0, 0.12f, 0.06f, 0.2f, C(0x22252B), 0.02f);
                break;
            case 9: // warlord helm: a dark dome, a gold band, a red crest and white spikes
                g.Tri(-0.3f, -0.1f, 0.1f, 0.26f, C(0xDDE3EA), -45);
                g.Tri(0.3f, -0.1f, 0.1f, 0.26f, C(0xDDE3EA), 45);
                g.Box(0, -0.26f, 0.1f, 0.26f, C(0xD0383A), 0.05f);
                g.Dome(0, 0.04f, 0.58f, 0.48f, c);
                g.Box(0, 0.22f, 0.62f, 0.1f, C(0xF2B632), 0.04f);
                break;
            case 10: // tricorn: three corners turned up, gold trim
                g.Dome(0, -0.02f, 0.46f, 0.34f, c);
                g.Tri(-0.27f, 0.04f, 0.3f, 0.3f, c.Scale(0.9f), -30);
                g.Tri(0.27f, 0.04f, 0.3f, 0.3f, c.Scale(0.9f), 30);
                g.Box(0, 0.14f, 0.72f, 0.1f, C(0xF2B632), 0.04f);
                break;
            default: // golden halo
                g.Ring(0, 0.02f, 0.7f, 0.7f, c);
                g.Gem(0, 0.02f, 0.22f, Color.White);
                g.Star(0.26f, -0.24f, 0.14f, Color.White);
                break;
        }
    }

    // ---- effects: the bits that circle the feet, over a soft disc ----

    static void Effect(Painter g, int id, Color c)
    {
        g.Oval(0, 0.26f, 0.7f, 0.14f, c.Scale(0.85f).WithAlpha(0.55f));
        switch (id)
        {
            case 0: // dust: puffs
                g.Dot(-0.18f, 0.1f, 0.26f, c);
                g.Dot(0.16f, 0.06f, 0.32f, c);
                g.Dot(0, -0.14f, 0.24f, C(0xEFE6D2));
                break;
            case 1: // sparks
                g.Star(-0.16f, -0.1f, 0.3f, Color.White);
                g.Star(0.18f, 0.04f, 0.22f, Color.White);
                g.Star(-0.02f, 0.18f, 0.16f, Color.White);
                break;
            case 2: // bubbles
                g.Put("circle", -0.14f, 0.04f, 0.3f, 0.3f, c.WithAlpha(0.8f));
                g.Put("circle", 0.16f, -0.12f, 0.22f, 0.22f, c.WithAlpha(0.8f));
                g.Dot(-0.19f, -0.02f, 0.07f, Color.White);
                g.Dot(0.13f, -0.16f, 0.05f, Color.White);
                g.Put("circle", 0.14f, 0.16f, 0.14f, 0.14f, c.WithAlpha(0.8f));
                break;
            case 3: // leaves
                g.Box(-0.14f, -0.02f, 0.16f, 0.34f, c, 0.08f, -35);
                g.Box(0.16f, -0.1f, 0.14f, 0.3f, C(0x8BD35A), 0.07f, 40);
                g.Box(0.04f, 0.16f, 0.12f, 0.26f, c.Scale(0.85f), 0.06f, 80);
                break;
            case 4: // star dust: many small stars
                foreach (var (x, y, d) in new[] { (-0.2f, -0.18f, 0.14f), (0.06f, -0.24f, 0.1f), (0.22f, -0.04f, 0.16f), (-0.06f, 0.04f, 0.12f), (-0.22f, 0.14f, 0.1f), (0.12f, 0.16f, 0.12f) })
                    g.Star(x, y, d, C(0xCFE8FF));
                break;
            case 5: // rainbow: coloured bits in an arc
                {
                    var cols = new uint[] { 0xE53935, 0xFF9F1C, 0xFFE14A, 0x4CAF50, 0x2F7BEA, 0x8E4FE0 };
                    for (int i = 0; i < cols.Length; i++)
                    {
                        float a = MathF.PI * (i / 5f);
                        g.Box(-MathF.Cos(a) * 0.3f, 0.1f - MathF.Sin(a) * 0.3f, 0.12f, 0.12f, C(cols[i]), 0.03f, i * 15);
                    }
                    break;
                }
            case 6: // flame aura
                g.Flame(-0.18f, 0.02f, 0.4f);
                g.Flame(0.18f, 0.02f, 0.4f);
                g.Flame(0, -0.08f, 0.56f);
                break;
            case 7: // frost aura: ice crystals
                g.Gem(-0.16f, -0.02f, 0.26f, C(0xDDFBFF));
                g.Gem(0.16f, -0.08f, 0.3f, C(0xDDFBFF));
                g.Gem(0.02f, 0.16f, 0.18f, Color.White);
                break;
            case 8: // storm aura: violet crystals and a bolt
                g.Gem(-0.2f, 0.08f, 0.2f, C(0xC9A2FF));
                g.Gem(0.2f, 0.08f, 0.2f, C(0xC9A2FF));
                g.Bolt(0, -0.06f, 0.8f, C(0xFFE14A));
                break;
            default: // shadow aura: dark orbs
                g.Dot(-0.18f, 0.02f, 0.24f, c);
                g.Dot(0.18f, -0.06f, 0.28f, C(0x2A1440));
                g.Dot(0, -0.22f, 0.18f, c.Scale(1.3f));
                g.Dot(-0.22f, -0.05f, 0.06f, C(0xC9A2FF));
                break;
        }
    }

    // ---- gloves: one glove, fingers up ----

    static void Glove(Painter g, int id, Color c, Color cuff)
    {
        float w = id == 1 ? 0.46f : 0.38f; // boxing gloves are fat
        if (id == 2) g.Box(0, 0.26f, 0.44f, 0.2f, cuff, 0.05f); // a flared gauntlet
        else g.Box(0, 0.25f, w * 0.9f, 0.14f, cuff, 0.04f);
        if (id == 4) g.Box(0, -0.02f, w, 0.42f, c, 0.06f); // iron: square
        else g.Box(0, -0.02f, w, 0.44f, c, id == 1 ? 0.2f : 0.14f);
        g.Box(-w / 2 - 0.02f, 0.04f, 0.14f, 0.24f, c, 0.07f, -25); // thumb
        if (id != 1 && id != 4)
            for (int i = 0; i < 3; i++) g.Box(-0.1f + i * 0.1f + 0.03f, -0.15f, 0.02f, 0.14f, c.Scale(0.75f), 0.01f);
        switch (id)
        {
            case 3: // spikes on the cuff
                foreach (var x in new[] { -0.12f, 0f, 0.12f }) g.Tri(x, 0.12f, 0.08f, 0.12f, C(0xDDE3EA));
                break;
            case 5: // claws
            case 10:
                foreach (var x in new[] { -0.12f, 0f, 0.12f }) g.Tri(x, -0.3f, 0.07f, 0.18f, C(0xF4EAD2));
                break;
            case 6: // frost gem
                g.Gem(0.02f, 0f, 0.2f, Color.White);
                break;
            case 7: // flames
                g.Flame(0.14f, 0.06f, 0.28f);
                break;
            case 8: // knuckle bar
                g.Box(0.02f, -0.16f, 0.42f, 0.08f, C(0xFFD84A), 0.03f);
                g.Bolt(0.02f, 0.04f, 0.4f, C(0xFFD84A));
                break;
            case 9: // crystal
                g.Gem(0.02f, 0f, 0.22f, C(0xB8F4FF));
                break;
            case 11:
                g.Gem(0.02f, 0f, 0.18f, C(0xFF8A9A));
                break;
            case 0: // training: a stripe
                g.Box(0.02f, 0.08f, w * 0.9f, 0.05f, cuff, 0.02f);
                break;
        }
    }

    // ---- cloaks: hanging from a collar ----

    static void Cloak(Painter g, int id, Color c, Color trim)
    {
        if (id == 10)
        {
            // dragon wings
            g.Tri(-0.2f, 0f, 0.36f, 0.6f, c, -30);
            g.Tri(0.2f, 0f, 0.36f, 0.6f, c, 30);
            g.Dot(0, -0.12f, 0.16f, trim);
            return;
        }
        float len = id == 0 ? 0.42f : 0.62f;
        float top = -0.24f;
        g.Box(0, top + len / 2, 0.5f, len, c, 0.1f);
        g.Box(0, top + len / 2, 0.06f, len * 0.9f, c.Scale(0.85f), 0.03f); // the fold
        switch (id)
        {
            case 2: g.Star(0, top + len * 0.55f, 0.26f, Color.White); break; // hero
            case 3: g.Dome(0, top - 0.06f, 0.36f, 0.22f, c.Scale(0.9f)); break; // hood
            case 4: // feathers
                for (int i = 0; i < 6; i++) g.Oval(-0.14f + (i % 3) * 0.14f, top + 0.2f + (i / 3) * 0.2f, 0.1f, 0.16f, trim);
                break;
            case 5: // royal: a fur collar with black dots
                g.Box(0, top + 0.02f, 0.58f, 0.12f, Color.White, 0.06f);
                foreach (var x in new[] { -0.16f, 0.04f, 0.2f }) g.Dot(x, top + 0.02f, 0.04f, C(0x22252B));
                break;
            case 6: // night: stars
                foreach (var (x, y) in new[] { (-0.12f, 0f), (0.12f, 0.12f), (-0.04f, 0.24f) }) g.Star(x, y, 0.14f, Color.White);
                break;
            case 7: // phoenix: a fiery hem
                g.Box(0, top + len - 0.08f, 0.5f, 0.16f, trim, 0.06f);
                g.Flame(0, top + len - 0.22f, 0.3f);
                break;
            case 8: g.Gem(0, top + len * 0.5f, 0.22f, Color.White); break; // ice veil
            case 9: g.Bolt(0, top + len * 0.5f, 0.7f, trim); break; // storm
            case 11: g.Gem(0, top + 0.02f, 0.14f, C(0xFF8A9A)); break; // golden
        }
        if (id != 5)
        {
            g.Box(0, top, 0.4f, 0.08f, trim, 0.04f); // collar
            g.Dot(0, top, 0.1f, id == 11 ? C(0xE8334A) : C(0xF2C94C)); // clasp
        }
    }

    // ---- shoes: one shoe, toe to the right ----

    static void Shoe(Painter g, int id, Color c, Color sole)
    {
        if (id == 9)
        {
            // cloud walkers
            g.Dot(-0.14f, 0.06f, 0.26f, c);
            g.Dot(0.1f, 0.02f, 0.32f, c);
            g.Dot(0.26f, 0.1f, 0.2f, sole);
            g.Dot(-0.02f, 0.14f, 0.22f, sole);
            return;
        }
        bool tall = id is 2 or 5 or 6 or 8;
        float h = tall ? 0.46f : 0.3f;
        g.Box(-0.08f, 0.12f - h / 2, 0.3f, h, c, 0.08f); // the upper
        g.Box(0.08f, 0.06f, 0.4f, 0.18f, c, 0.09f); // the toe
        g.Box(0.02f, 0.17f, 0.56f, 0.07f, sole, 0.03f); // the sole
        switch (id)
        {
            case 0:
            case 1: // sneakers: a side stripe
                g.Box(0.02f, 0.04f, 0.24f, 0.05f, sole, 0.02f, -15);
                break;
            case 2: // laces
                foreach (var y in new[] { -0.2f, -0.1f, 0f }) g.Box(0f, y, 0.14f, 0.03f, C(0xF4EAD2), 0.01f);
                break;
            case 3: // rocket
                g.Box(-0.28f, -0.02f, 0.12f, 0.14f, C(0x3B4350), 0.03f);
                g.Tri(-0.42f, -0.02f, 0.16f, 0.2f, C(0xFF6A1F), 90); // the exhaust, pointing back
                g.Tri(-0.4f, -0.02f, 0.09f, 0.12f, C(0xFFD84A), 90);
                break;
            case 4: // spring
                foreach (var x in new[] { -0.1f, 0.12f }) g.Ring(x, 0.26f, 0.14f, 0.14f, C(0xAEB8C2));
                break;
            case 5: // roller skates
                foreach (var x in new[] { -0.16f, 0.02f, 0.2f }) g.Dot(x, 0.26f, 0.11f, C(0xFFD84A));
                break;
            case 6: // greaves: a knee plate
                g.Box(-0.08f, -0.16f, 0.34f, 0.12f, C(0xDDE3EA), 0.04f);
                break;
            case 7: // flames
                g.Flame(-0.12f, -0.22f, 0.3f);
                break;
            case 8: // ice skate blade
                g.Box(0.02f, 0.25f, 0.5f, 0.04f, C(0xDDE3EA), 0.02f);
                foreach (var x in new[] { -0.16f, 0.2f }) g.Box(x, 0.22f, 0.03f, 0.06f, C(0xDDE3EA), 0.01f);
                break;
            case 10: // bolt
                g.Bolt(-0.04f, -0.02f, 0.5f, sole);
                break;
            case 11: // golden: a gem
                g.Gem(0.1f, 0.02f, 0.14f, C(0xFF8A9A));
                break;
        }
    }
}
