/*
 * Draws each named interface sprite as flat shapes stacked from back to front on a Painter, so the
 * order of the calls inside a method decides what covers what. Draw is the entry by name: it
 * reduces the box to a square side for most icons and hands over to one method per sprite, which
 * places its parts as fractions of that side, with y growing downwards. Small helpers mix colours
 * and build the point lists for stars, gears and grown outlines. Nothing is remembered between
 * calls, but the two sprites that rotate the painter must restore it before they return.
 */
using System.Numerics;
using EColor = Quorvel.Engine.Rendering.Color;

namespace Quorvel.Desktop.Render;

/// <summary>
/// The named interface sprites, drawn in code into a square of side <c>s</c> centred on the
/// painter's origin. Icons with a colour of their own (coin, gem, key, star, lock, chest, check,
/// cross, gear) multiply it by the image's colour, so a white image shows them as they are and a
/// grey one dims them; plain shapes (circle, ring, arrow, hand, bar) take the image's colour.
/// </summary>
static class UiSprites
{
    /// <summary>
    /// Hand, Soldier and Swords draw their lines in this colour with only the alpha of the tint,
    /// while circle, tri, dome and oval use the outline colour passed to Draw.
    /// </summary>
    public static readonly EColor Outline = new(0.13f, 0.13f, 0.24f);
    static readonly EColor White = EColor.White;

    /// <summary>
    /// Multiplies channel by channel, alpha included: gold (1, 0.8, 0.2) under a half grey tint
    /// becomes (0.5, 0.4, 0.1). Multiplying by (1, 1, 1, alpha) fades a colour without changing its
    /// hue.
    /// </summary>
    static EColor Mul(EColor a, EColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// Moves each colour channel the fraction k of its way to 1 and keeps alpha: 0.2 with k = 0.15
    /// gives 0.2 + 0.8 * 0.15 = 0.32.
    /// </summary>
    static EColor Light(EColor c, float k) => new(c.R + (1 - c.R) * k, c.G + (1 - c.G) * k, c.B + (1 - c.B) * k, c.A);
    /// <summary>
    /// Scales the colour channels towards black and keeps alpha: 0.72 with k = 0.15 gives 0.612.
    /// </summary>
    static EColor Dark(EColor c, float k) => new(c.R * (1 - k), c.G * (1 - k), c.B * (1 - k), c.A);

    /// <summary>
    /// Matches exact, lower-case names. The list is separate from the switch in Draw, so a new
    /// sprite has to be added to both; a name added only here would be reported as known and draw
    /// nothing.
    /// </summary>
    public static bool IsKnown(string name) => name is "circle" or "coin" or "gem" or "key" or "star" or "lock" or "arrow"
        or "hand" or "check" or "cross" or "gear" or "chest" or "ring" or "soldier" or "swords" or "tri" or "dome" or "oval";

    /// <summary>Draws a sprite; <paramref name="w"/> × <paramref name="h"/> is its box, centred on the origin.</summary>
    public static void Draw(Painter p, string name, float w, float h, EColor tint, EColor? outline, float outlinePx, float radialFill)
    {
        // The shorter side keeps square icons inside the box: a 40 by 24 box gives a 24 icon.
        // Arrow, tri, dome and oval take both sides and stretch instead.
        float s = MathF.Min(w, h);
        // There is no default case, so an unknown name draws nothing and raises no error. The
        // outline arguments reach only circle, tri, dome and oval, and radialFill only circle and
        // ring; the other sprites ignore them.
        switch (name)
        {
            case "circle": Circle(p, s, tint, outline, outlinePx, radialFill); break;
            case "ring": RingShape(p, s, tint, radialFill); break;
            case "coin": Coin(p, s, tint); break;
            case "gem": Gem(p, s, tint); break;
            case "key": Key(p, s, tint); break;
            case "star": Star(p, s, tint); break;
            case "lock": Lock(p, s, tint); break;
            case "arrow": Arrow(p, w, h, tint); break;
            case "hand": Hand(p, s, tint); break;
            case "check": Check(p, s, tint); break;
            case "cross": Cross(p, s, tint); break;
            case "gear": Gear(p, s, tint); break;
            case "chest": Chest(p, s, tint); break;
            case "tri": Tri(p, w, h, tint, outline, outlinePx); break;
            case "dome": Dome(p, w, h, tint, outline, outlinePx); break;
            case "oval": Oval(p, w, h, tint, outline, outlinePx); break;
            case "soldier": Soldier(p, s, tint); break;
            case "swords": Swords(p, s, tint); break;
        }
    }

    /// <summary>
    /// The outline is taken out of the radius, so the whole disc keeps the diameter s: with s = 40
    /// and ow = 3 the outline disc has radius 20 and the fill 17. Tri, Dome and Oval put theirs
    /// outside the box instead.
    /// </summary>
    static void Circle(Painter p, float s, EColor tint, EColor? outline, float ow, float fill)
    {
        float r = s / 2;
        // Values this close to 1 take the full-disc path below. Under that, the sweep starts at
        // -90 degrees, the top, so a fill of 0.25 covers 90 degrees.
        if (fill < 0.999f)
        {
            // Both sectors share centre and angles, so the outline shows along the arc but not
            // along the two straight cuts.
            if (outline is { } oc) p.Sector(Vector2.Zero, r, -90, 360 * fill, Mul(oc, new EColor(1, 1, 1, tint.A)));
            p.Sector(Vector2.Zero, outline.HasValue ? r - ow : r, -90, 360 * fill, tint);
            return;
        }
        if (outline is { } o) { p.Circle(Vector2.Zero, r, Mul(o, new EColor(1, 1, 1, tint.A))); r -= ow; }
        p.Circle(Vector2.Zero, r, tint);
    }

    /// <summary>A triangle standing on the bottom of its box, apex at the top middle (cones, horns, spikes, flames).</summary>
    static void Tri(Painter p, float w, float h, EColor tint, EColor? outline, float ow)
    {
        // Negative y is up, which puts a at the apex.
        Vector2 a = new(0, -h / 2), b = new(w / 2, h / 2), c = new(-w / 2, h / 2);
        if (outline is { } o && ow > 0)
        {
            // the outline: the same triangle grown outwards by the outline's width
            var centre = new Vector2(0, h / 6);
            // The centre is the centroid, a third of the height above the base. Grow moves
            // corners, and edges follow by less: in an equilateral triangle by half, so the factor
            // 1.6 yields an edge about 0.8 of ow wide.
            p.Fan(Grow(new List<Vector2> { a, b, c }, centre, ow * 1.6f), centre, Mul(o, new EColor(1, 1, 1, tint.A)));
        }
        p.Triangle(a, b, c, tint);
    }

    /// <summary>The top half of an ellipse filling its box, flat side down (caps, helmets, domes).</summary>
    static void Dome(Painter p, float w, float h, EColor tint, EColor? outline, float ow)
    {
        var pts = new List<Vector2>(26);
        // Both ends are included, giving 25 points from the left base corner over the top (i = 12)
        // to the right base corner.
        for (int i = 0; i <= 24; i++)
        {
            float t = MathF.PI * i / 24;
            // The sine is scaled by the full h, not half of it, because the box holds only the
            // upper half of the ellipse.
            pts.Add(new Vector2(-MathF.Cos(t) * w / 2, h / 2 - MathF.Sin(t) * h));
        }
        // Lies inside the shape, above the flat side, so Grow also pushes the base corners
        // slightly down and the outline shows under the base.
        var centre = new Vector2(0, h / 4);
        if (outline is { } o && ow > 0) p.Fan(Grow(pts, centre, ow), centre, Mul(o, new EColor(1, 1, 1, tint.A)));
        p.Fan(pts, centre, tint);
    }

    /// <summary>An ellipse filling its box.</summary>
    static void Oval(Painter p, float w, float h, EColor tint, EColor? outline, float ow)
    {
        // The outline extends past the box: 40 by 20 with ow = 2 gives half axes of 22 and 12.
        if (outline is { } o && ow > 0) p.Ellipse(Vector2.Zero, w / 2 + ow, h / 2 + ow, Mul(o, new EColor(1, 1, 1, tint.A)), Mul(o, new EColor(1, 1, 1, tint.A)));
        p.Ellipse(Vector2.Zero, w / 2, h / 2, tint, tint);
    }

    static void RingShape(Painter p, float s, EColor tint, float fill)
    {
        float r = s / 2;
        // The band is 0.28 of the radius: s = 50 gives radii 18 and 25. The clamp keeps the sweep
        // within one turn for fills outside 0 to 1.
        p.Ring(Vector2.Zero, r * 0.72f, r, tint, -90, 360 * Math.Clamp(fill, 0, 1));
    }

    public static void Coin(Painter p, float s, EColor tint)
    {
        float r = s / 2;
        var rim = Mul(new EColor(0.86f, 0.5f, 0.06f), tint);
        var edge = Mul(new EColor(0.7f, 0.38f, 0.04f), tint);
        var faceTop = Mul(new EColor(1f, 0.9f, 0.32f), tint);
        var faceBottom = Mul(new EColor(1f, 0.72f, 0.12f), tint);
        var inner = Mul(new EColor(0.96f, 0.66f, 0.1f), tint);
        // Sits lower than the rim drawn over it: its bottom reaches 1.04r against 0.94r for the
        // rim, which leaves a visible 0.1r lip.
        p.Circle(new Vector2(0, r * 0.06f), r * 0.98f, edge);           // thickness below
        p.Circle(new Vector2(0, -r * 0.02f), r * 0.96f, rim);
        p.Circle(new Vector2(0, -r * 0.02f), r * 0.8f, faceTop, faceBottom);
        p.Ring(new Vector2(0, -r * 0.02f), r * 0.6f, r * 0.68f, inner);
        // a star stamped in the middle
        var star = StarPoints(0, -r * 0.02f, r * 0.36f, r * 0.16f);
        p.Fan(star, new Vector2(0, -r * 0.02f), inner);
        // shine
        p.Ring(new Vector2(0, -r * 0.02f), r * 0.66f, r * 0.74f, new EColor(1, 1, 1, 0.55f * tint.A), 195, 60);
        // Highlights are white with only the alpha of the tint, so they fade with the icon but are
        // not dimmed by a grey tint.
        p.Circle(new Vector2(-r * 0.42f, -r * 0.44f), r * 0.09f, new EColor(1, 1, 1, 0.8f * tint.A));
    }

    /// <summary>
    /// Returns points * 2 vertices in order around the centre, alternating between the two radii.
    /// </summary>
    static List<Vector2> StarPoints(float cx, float cy, float outer, float inner, int points = 5)
    {
        var l = new List<Vector2>(points * 2);
        for (int i = 0; i < points * 2; i++)
        {
            // Starts at the top and steps half a spike at a time: with 5 points, 36 degrees, so i
            // = 1 is an inner corner at -54 degrees.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            l.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
        return l;
    }

    public static void Gem(Painter p, float s, EColor tint)
    {
        float k = s;
        var baseC = Mul(new EColor(0.2f, 0.62f, 1f), tint);
        var crown = Mul(new EColor(0.55f, 0.88f, 1f), tint);
        var table = Mul(new EColor(0.78f, 0.96f, 1f), tint);
        var deep = Mul(new EColor(0.12f, 0.42f, 0.9f), tint);
        var edge = Mul(new EColor(0.08f, 0.22f, 0.55f), tint);
        Vector2 tl = new(-0.3f * k, -0.36f * k), tr = new(0.3f * k, -0.36f * k), r = new(0.5f * k, -0.1f * k), l = new(-0.5f * k, -0.1f * k), tip = new(0, 0.46f * k);
        // outline
        var outer = new List<Vector2> { tl, tr, r, tip, l };
        var c = new Vector2(0, -0.05f * k);
        // Must come before the fill, which covers all but the grown rim.
        p.Fan(Grow(outer, c, 0.045f * k), c, edge);
        p.Fan(outer, c, baseC);
        // crown band
        p.Quad(tl, tr, r, l, crown);
        // table
        Vector2 t0 = new(-0.15f * k, -0.36f * k), t1 = new(0.15f * k, -0.36f * k), t2 = new(0.22f * k, -0.1f * k), t3 = new(-0.22f * k, -0.1f * k);
        p.Quad(t0, t1, t2, t3, table);
        // pavilion facets
        p.Triangle(t3, t2, tip, baseC);
        // The right facet is darker and the left one lighter than the middle, which makes the
        // light seem to come from the left, where the sparkle is.
        p.Triangle(r, tip, t2, deep);
        p.Triangle(l, t3, tip, Light(baseC, 0.15f));
        // sparkle
        p.Triangle(new(-0.2f * k, -0.3f * k), new(-0.08f * k, -0.3f * k), new(-0.16f * k, -0.16f * k), new EColor(1, 1, 1, 0.85f * tint.A));
    }

    /// <summary>A convex outline pushed out from its centre by <paramref name="by"/>.</summary>
    static List<Vector2> Grow(List<Vector2> pts, Vector2 c, float by)
    {
        // A new list is filled because Gem and Dome still draw the ungrown points afterwards.
        var l = new List<Vector2>(pts.Count);
        foreach (var q in pts)
        {
            var d = q - c;
            float len = d.Length();
            // Each point moves along its line from c: (3, 4) around the origin has length 5 and
            // grows by 1 to (3.6, 4.8). A point practically on c has no direction and stays put,
            // which avoids a division by zero.
            l.Add(len < 1e-5f ? q : q + d / len * by);
        }
        return l;
    }

    public static void Key(Painter p, float s, EColor tint)
    {
        var gold = Mul(new EColor(1f, 0.8f, 0.2f), tint);
        var dark = Mul(new EColor(0.78f, 0.48f, 0.06f), tint);
        // Tilts the whole key, whose parts are laid out along the x axis. The returned value has
        // to go back to Pop, or later drawing would stay tilted.
        var old = p.Push(Vector2.Zero, 40);
        // The dark pass draws every part enlarged by g and slightly shifted, then the gold pass
        // covers it; finishing one part at a time would leave dark lines where parts meet.
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? dark : gold;
            float g = pass == 0 ? s * 0.04f : 0;
            var off = pass == 0 ? new Vector2(0, s * 0.02f) : Vector2.Zero;
            p.Ring(new Vector2(-0.24f * s, 0) + off, 0.09f * s - g, 0.22f * s + g, col);
            p.RoundRect(-0.06f * s - g + off.X, -0.06f * s - g + off.Y, 0.54f * s + 2 * g, 0.12f * s + 2 * g, 0.04f * s, col);
            // The top edge does not grow with g, since it is hidden in the shaft: the tooth starts
            // at 0.04s and the shaft reaches 0.06s.
            p.Rect(0.28f * s - g + off.X, 0.04f * s + off.Y, 0.08f * s + 2 * g, 0.14f * s + g, col);
            p.Rect(0.4f * s - g + off.X, 0.04f * s + off.Y, 0.07f * s + 2 * g, 0.1f * s + g, col);
        }
        p.Ring(new Vector2(-0.24f * s, 0), 0.13f * s, 0.17f * s, new EColor(1, 1, 1, 0.45f * tint.A), 200, 70);
        p.Pop(old);
    }

    public static void Star(Painter p, float s, EColor tint)
    {
        var edge = Mul(new EColor(0.92f, 0.5f, 0.05f), tint);
        var top = Mul(new EColor(1f, 0.93f, 0.35f), tint);
        var bottom = Mul(new EColor(1f, 0.7f, 0.1f), tint);
        float r = s / 2;
        // A five-pointed star reaches r upwards but only about 0.81r downwards, so its centre is
        // lowered a little to look balanced.
        var c = new Vector2(0, r * 0.06f);
        p.Fan(StarPoints(c.X, c.Y, r, r * 0.5f), c, edge);
        p.Fan(StarPoints(c.X, c.Y, r * 0.78f, r * 0.38f), c, top, bottom, c.Y - r * 0.78f, c.Y + r * 0.7f);
        p.Circle(new Vector2(-r * 0.16f, -r * 0.14f), r * 0.08f, new EColor(1, 1, 1, 0.7f * tint.A));
    }

    public static void Lock(Painter p, float s, EColor tint)
    {
        var steel = Mul(new EColor(0.72f, 0.76f, 0.84f), tint);
        var steelDark = Mul(new EColor(0.45f, 0.49f, 0.58f), tint);
        var gold = Mul(new EColor(1f, 0.78f, 0.18f), tint);
        var goldDark = Mul(new EColor(0.85f, 0.55f, 0.08f), tint);
        var hole = Mul(new EColor(0.3f, 0.18f, 0.05f), tint);
        // shackle
        float cy = -0.12f * s;
        // From 180 degrees over 180 more is the upper half ring. The two legs continue it down to
        // 0.02s, and the body, painted later from -0.04s, hides their ends.
        p.Ring(new Vector2(0, cy), 0.15f * s, 0.25f * s, steelDark, 180, 180);
        p.Rect(-0.25f * s, cy, 0.1f * s, 0.14f * s, steelDark);
        p.Rect(0.15f * s, cy, 0.1f * s, 0.14f * s, steelDark);
        p.Ring(new Vector2(0, cy), 0.17f * s, 0.23f * s, steel, 180, 180);
        // body
        p.RoundRect(-0.36f * s, -0.04f * s, 0.72f * s, 0.5f * s, 0.1f * s, goldDark);
        // Same top as the dark body but narrower and 0.06s shorter, so the dark gold shows at the
        // sides and as a lip below.
        p.RoundRect(-0.33f * s, -0.04f * s, 0.66f * s, 0.44f * s, 0.08f * s, gold, Light(gold, 0.0f));
        p.Rect(-0.3f * s, 0.0f, 0.6f * s, 0.05f * s, new EColor(1, 1, 1, 0.35f * tint.A));
        // keyhole
        p.Circle(new Vector2(0, 0.16f * s), 0.07f * s, hole);
        // The apex at 0.17s lies inside the round hole, so the two shapes join without a gap.
        p.Triangle(new(-0.05f * s, 0.3f * s), new(0.05f * s, 0.3f * s), new(0, 0.17f * s), hole);
    }

    public static void Arrow(Painter p, float w, float h, EColor tint)
    {
        // points right across the whole box
        float hw = w / 2, hh = h / 2;
        // The head length is limited by the height as well, so long arrows keep a compact head:
        // 100 by 20 gives a head of 18 and neck = 32, while 20 by 20 gives 9 and neck = 1.
        float neck = hw - MathF.Min(w * 0.45f, h * 0.9f), sh = hh * 0.36f;
        var pts = new List<Vector2> { new(-hw, -sh), new(neck, -sh), new(neck, -hh), new(hw, 0), new(neck, hh), new(neck, sh), new(-hw, sh) };
        // The outline is not convex, but every corner can be reached from the middle of the neck
        // without leaving the shape, so the fan must be centred there.
        p.Fan(pts, new Vector2(neck, 0), tint);
    }

    public static void Hand(Painter p, float s, EColor tint)
    {
        var fill = tint;
        var line = Outline.WithAlpha(tint.A);
        // All the enlarged line shapes come before any fill, so fingers, palm and thumb merge into
        // one silhouette with a line only around the outside.
        for (int pass = 0; pass < 2; pass++)
        {
            var col = pass == 0 ? line : fill;
            float g = pass == 0 ? 0.045f * s : 0;
            // index finger pointing up
            p.RoundRect(-0.14f * s - g, -0.5f * s - g, 0.18f * s + 2 * g, 0.62f * s + 2 * g, 0.09f * s + g, col);
            // other fingers folded
            p.RoundRect(0.02f * s - g, -0.12f * s - g, 0.16f * s + 2 * g, 0.26f * s + 2 * g, 0.08f * s + g, col);
            p.RoundRect(0.14f * s - g, -0.08f * s - g, 0.15f * s + 2 * g, 0.24f * s + 2 * g, 0.075f * s + g, col);
            // palm
            p.RoundRect(-0.2f * s - g, 0.0f * s - g, 0.48f * s + 2 * g, 0.44f * s + 2 * g, 0.14f * s + g, col);
            // thumb
            var old = p.Push(new Vector2(-0.2f * s, 0.12f * s), 35);
            p.RoundRect(-0.26f * s - g, -0.08f * s - g, 0.3f * s + 2 * g, 0.15f * s + 2 * g, 0.075f * s + g, col);
            // Restores the painter within each pass; otherwise the fill pass would start from the
            // thumb's rotation.
            p.Pop(old);
        }
    }

    /// <summary>A little soldier seen from the front: a helmeted head over a round body, tinted by the caller.</summary>
    public static void Soldier(Painter p, float s, EColor tint)
    {
        var line = Outline.WithAlpha(tint.A);
        var dark = Mul(new EColor(0.72f, 0.72f, 0.78f), tint);
        // Takes only the alpha of the tint, so the face keeps its colour whatever the body is
        // tinted.
        var skin = new EColor(1f, 0.84f, 0.66f, tint.A);
        p.RoundRect(-0.3f * s, 0.02f * s, 0.6f * s, 0.48f * s, 0.22f * s, line);
        p.RoundRect(-0.25f * s, 0.06f * s, 0.5f * s, 0.4f * s, 0.19f * s, tint, dark);
        p.Circle(new Vector2(0, -0.17f * s), 0.2f * s, line);
        p.Circle(new Vector2(0, -0.17f * s), 0.16f * s, skin);
        p.Sector(new Vector2(0, -0.2f * s), 0.19f * s, 180, 180, dark);
        // The brim spans -0.22s to -0.18s and so covers the flat edge of the helmet at -0.2s.
        p.Rect(-0.22f * s, -0.22f * s, 0.44f * s, 0.04f * s, line);
    }

    /// <summary>Two crossed swords: the sign of an attack.</summary>
    public static void Swords(Painter p, float s, EColor tint)
    {
        var blade = new EColor(0.92f, 0.94f, 1f, tint.A);
        var line = Outline.WithAlpha(tint.A);
        var grip = Mul(new EColor(0.55f, 0.33f, 0.15f), new EColor(1, 1, 1, tint.A));
        // Mirrors one sword in x. The second, with side = 1, runs from lower left to upper right
        // and lies over the first.
        for (int side = -1; side <= 1; side += 2)
        {
            var a = new Vector2(-0.36f * s * side, 0.36f * s);
            var b = new Vector2(0.3f * s * side, -0.3f * s);
            p.Line(a, b, 0.16f * s, line);
            p.Line(a, b, 0.09f * s, blade);
            var guardC = a + (b - a) * 0.2f;
            // Perpendicular to the blade: b - a is (0.66 * side, -0.66) * s, and its dot product
            // with (side, 1) is zero. Changing the ends a and b would need a new direction here.
            var n = new Vector2(side, 1) * 0.13f * s;
            // The guard is the only part that shows the tint's colour; blade and grip take just
            // its alpha.
            p.Line(guardC - n, guardC + n, 0.09f * s, tint);
            p.Line(a, a + (b - a) * 0.12f, 0.1f * s, grip);
        }
    }

    public static void Check(Painter p, float s, EColor tint)
    {
        var green = Mul(new EColor(0.3f, 0.86f, 0.36f), tint);
        var dark = Mul(new EColor(0.1f, 0.5f, 0.18f), tint);
        Span<Vector2> pts = stackalloc Vector2[] { new(-0.34f * s, 0.02f * s), new(-0.1f * s, 0.26f * s), new(0.36f * s, -0.26f * s) };
        // Same points under a wider stroke, leaving a dark border of (0.24 - 0.15) / 2 = 0.045s on
        // each side.
        p.Polyline(pts, 0.24f * s, dark);
        p.Polyline(pts, 0.15f * s, green);
    }

    public static void Cross(Painter p, float s, EColor tint)
    {
        var red = Mul(new EColor(0.98f, 0.32f, 0.32f), tint);
        var dark = Mul(new EColor(0.6f, 0.1f, 0.12f), tint);
        float a = 0.28f * s;
        p.Line(new(-a, -a), new(a, a), 0.24f * s, dark);
        p.Line(new(a, -a), new(-a, a), 0.24f * s, dark);
        // Both red strokes follow both dark ones, so no dark border cuts through the crossing.
        p.Line(new(-a, -a), new(a, a), 0.15f * s, red);
        p.Line(new(a, -a), new(-a, a), 0.15f * s, red);
    }

    public static void Gear(Painter p, float s, EColor tint)
    {
        var body = Mul(new EColor(0.86f, 0.89f, 0.95f), tint);
        var edge = Mul(new EColor(0.36f, 0.4f, 0.52f), tint);
        var hole = Mul(new EColor(0.46f, 0.5f, 0.62f), tint);
        p.Fan(GearPoints(s * 0.5f, s * 0.36f, 8), Vector2.Zero, edge);
        // The same tooth count lines these teeth up with the darker ones beneath, leaving an even
        // rim.
        p.Fan(GearPoints(s * 0.43f, s * 0.3f, 8), Vector2.Zero, body);
        // The hole is a painted disc, not an opening; the background does not show through.
        p.Circle(Vector2.Zero, s * 0.14f, hole);
    }

    static List<Vector2> GearPoints(float outer, float inner, int teeth)
    {
        var l = new List<Vector2>(teeth * 4);
        float step = 2 * MathF.PI / teeth;
        for (int i = 0; i < teeth; i++)
        {
            float a = i * step;
            // Tip, slope, root, slope: with 8 teeth a step is 45 degrees, the tip spans -8.1 to
            // 8.1, the root 14.4 to 30.6, and the next tip starts at 36.9. The angles must keep
            // rising so that the outline runs round once.
            float[] angles = { a - step * 0.18f, a + step * 0.18f, a + step * 0.32f, a + step * 0.68f };
            float[] radii = { outer, outer, inner, inner };
            for (int j = 0; j < 4; j++) l.Add(new Vector2(MathF.Cos(angles[j]) * radii[j], MathF.Sin(angles[j]) * radii[j]));
        }
        return l;
    }

    public static void Chest(Painter p, float s, EColor tint)
    {
        var wood = Mul(new EColor(0.72f, 0.4f, 0.16f), tint);
        var woodLight = Mul(new EColor(0.86f, 0.52f, 0.22f), tint);
        var edge = Mul(new EColor(0.35f, 0.17f, 0.06f), tint);
        var gold = Mul(new EColor(1f, 0.8f, 0.22f), tint);
        // The outline adds 0.04s on each side and so fills the box width exactly. Lid and body
        // leave a gap from -0.04s to -0.02s, which the gold trim painted later covers.
        float x0 = -0.46f * s, w = 0.92f * s;
        // outline
        p.RoundRect(x0 - 0.04f * s, -0.38f * s, w + 0.08f * s, 0.8f * s, new Vector4(0.24f * s, 0.24f * s, 0.06f * s, 0.06f * s), edge, edge);
        // lid
        p.RoundRect(x0, -0.34f * s, w, 0.3f * s, new Vector4(0.2f * s, 0.2f * s, 0, 0), woodLight, wood);
        // body
        p.RoundRect(x0, -0.02f * s, w, 0.4f * s, new Vector4(0, 0, 0.04f * s, 0.04f * s), wood, Dark(wood, 0.15f));
        // gold bands and trim
        p.Rect(x0, -0.06f * s, w, 0.07f * s, gold);
        // The upright bands run from the top of the lid to the bottom of the body, 0.38s, so they
        // tie both together.
        p.Rect(-0.33f * s, -0.34f * s, 0.09f * s, 0.72f * s, gold);
        p.Rect(0.24f * s, -0.34f * s, 0.09f * s, 0.72f * s, gold);
        // lock plate
        p.RoundRect(-0.09f * s, -0.1f * s, 0.18f * s, 0.2f * s, 0.04f * s, gold);
        p.Circle(new Vector2(0, -0.02f * s), 0.03f * s, edge);
        p.Rect(-0.3f * s, -0.3f * s, 0.5f * s, 0.04f * s, new EColor(1, 1, 1, 0.25f * tint.A));
    }
}
