using System.Numerics;
using Raylib_cs;
using EColor = Quorvel.Engine.Rendering.Color;
using EImage = Quorvel.Engine.UI.Image;

namespace Quorvel.Desktop.Render;

/// <summary>
/// Draws every canvas over the scene: the 1080 × 1920 reference scaled to the window. Images are
/// rounded boxes (shadow, outline, gloss, gradient, fills) or named sprites drawn in code; texts are
/// bold, outlined and shadowed, shrunk to fit when asked. Call between BeginDrawing and EndDrawing,
/// after the scene.
/// </summary>
public sealed class UiRenderer
{
    readonly FontManager? fonts;
    readonly Painter painter = new();

    /// <summary>Graphics drawn in the last frame.</summary>
    public int LastGraphics { get; private set; }

    public UiRenderer(FontManager? fonts = null) { this.fonts = fonts; }

    List<Graphic>? frameList;
    EImage? cover;

    /// <summary>
    /// Takes this frame's interface list (call before the scene is drawn, then <see cref="Draw"/>); true when an opaque
    /// plain image covers the whole window (a loading screen), so nothing of the scene would show.
    /// </summary>
    public bool Prepare(Runtime rt)
    {
        var (w, h) = SceneRenderer.WindowSize(rt);
        float k = Canvas.ScaleFor(w, h);
        frameList = rt.UI.DrawList();
        cover = null;
        foreach (var g in frameList)
            if (g is EImage img && Covers(img, k, w, h)) { cover = img; break; }
        return cover != null;
    }

    /// <summary>An unturned, unscaled, opaque plain box over the whole window.</summary>
    static bool Covers(EImage img, float k, int w, int h)
    {
        if (!string.IsNullOrEmpty(img.Sprite) || img.Color.A < 0.999f || img.GradientBottom is { A: < 0.999f }) return false;
        // everything it draws must be opaque: no soft shadow, no gloss, no see-through outline
        if (img.Shadow || img.Gloss || img.OutlineColor is { A: < 0.999f }) return false;
        if (img.Fill != FillMethod.None && img.FillAmount < 0.999f) return false;
        var rect = img.SceneObject.GetComponent<RectTransform>();
        if (rect == null || MathF.Abs(RollDegrees(img.Transform)) > 0.01f || MathF.Abs(ScaleOf(img.Transform) - 1) > 0.001f) return false;
        var (pos, size) = rect.CanvasRect;
        return pos.X * k <= 0 && pos.Y * k <= 0 && (pos.X + size.X) * k >= w && (pos.Y + size.Y) * k >= h;
    }

    public void Draw(Runtime rt)
    {
        var (w, h) = SceneRenderer.WindowSize(rt);
        float k = Canvas.ScaleFor(w, h);
        var list = frameList ?? rt.UI.DrawList();
        frameList = null;
        LastGraphics = 0;
        if (list.Count == 0) return;
        var f = TextDraw.Fonts(fonts);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        try
        {
            foreach (var g in list)
            {
                var rect = g.SceneObject.GetComponent<RectTransform>();
                if (rect == null) continue;
                var (pos, size) = rect.CanvasRect;
                if (!(size.X > 0 && size.Y > 0) || !float.IsFinite(pos.X + pos.Y + size.X + size.Y)) continue; // also skips NaN from broken layouts
                var r = new RectF(pos.X * k, pos.Y * k, size.X * k, size.Y * k);
                if (r.X > w || r.Y > h || r.X + r.W < 0 || r.Y + r.H < 0) continue;
                float angle = RollDegrees(g.Transform);
                var pivot = new Vector2(r.X + r.W * rect.Pivot.X, r.Y + r.H * rect.Pivot.Y);
                // letters, outlines and corners shrink with a popping panel as its rectangle does
                float ks = k * ScaleOf(g.Transform);
                switch (g)
                {
                    case EImage img: DrawImage(f, img, r, ks, angle, pivot); break;
                    case Text t: DrawText(f, t, r, ks, angle, pivot); break;
                    case RawImage raw: DrawRaw(raw, r); break;
                    default: continue;
                }
                LastGraphics++;
            }
        }
        finally
        {
            Raylib.EndBlendMode();
            Rlgl.EnableBackfaceCulling();
        }
    }

    readonly record struct RectF(float X, float Y, float W, float H);

    /// <summary>The element's turn about the screen's normal (counter-clockwise positive), including its interface parents'.</summary>
    static float RollDegrees(Quorvel.Engine.Core.Transform t)
    {
        float z = 0;
        for (var x = t; x != null && x.SceneObject.GetComponent<RectTransform>() != null; x = x.Parent)
        {
            var q = x.LocalRotation;
            if (q.Z == 0 && q.X == 0 && q.Y == 0) continue;
            z += MathF.Atan2(2 * (q.W * q.Z + q.X * q.Y), 1 - 2 * (q.Y * q.Y + q.Z * q.Z)) * MathUtil.Rad2Deg;
        }
        return z;
    }

    /// <summary>The element's scale with its interface parents' (the x scale stands for both axes, as in its rectangle).</summary>
    static float ScaleOf(Quorvel.Engine.Core.Transform t)
    {
        float s = 1;
        for (var x = t; x != null && x.SceneObject.GetComponent<RectTransform>() != null; x = x.Parent) s *= x.LocalScale.X;
        return float.IsFinite(s) ? MathF.Abs(s) : 1f;
    }

    // ---- live pictures ----

    /// <summary>A camera's picture over the rectangle, tinted by the graphic's colour (its alpha fades it). Nothing before the picture is drawn once.</summary>
    static void DrawRaw(RawImage raw, RectF r)
    {
        if (raw.Texture?.GpuHandle is not RenderTexture2D target || raw.Color.A <= 0.003f) return;
        var tex = target.Texture;
        var c = raw.Color;
        // premultiplied: the texture's own colours already carry their alpha
        var tint = new Raylib_cs.Color((byte)(c.R * c.A * 255), (byte)(c.G * c.A * 255), (byte)(c.B * c.A * 255), (byte)(c.A * 255));
        // a texture the frame buffer drew is upside down
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(r.X, r.Y, r.W, r.H), Vector2.Zero, 0, tint);
    }

    // ---- images ----

    void DrawImage(FontManager f, EImage img, RectF r, float k, float angle, Vector2 pivot)
    {
        var col = img.Color;
        bool hasOutline = img.OutlineColor.HasValue && img.OutlineWidth > 0;
        if (col.A <= 0.003f && !(hasOutline && img.OutlineColor!.Value.A > 0.003f)) return;
        string sprite = img.Sprite ?? "";
        // A box at a hundredth of opacity (a panel's click catcher) changes no pixel a player could see, and over a
        // big window it would cost a full-screen blend.
        if (col.A < 0.015f && !hasOutline && !img.Shadow && sprite.Length == 0) return;
        if (ReferenceEquals(img, cover))
        {
            // opaque over everything: drawn without blending, so the renderer never reads the pixels beneath
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            var old = painter.Push(pivot, angle);
            DrawShape(img, col, new RectF(r.X - pivot.X, r.Y - pivot.Y, r.W, r.H), k, true, sprite, 1f);
            painter.Pop(old);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            return;
        }
        bool boxLike = sprite.Length == 0 || sprite == "bar" || !UiSprites.IsKnown(sprite);
        float fill = img.Fill == FillMethod.None ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.Fill != FillMethod.None && fill <= 0f) return;
        bool partial = img.Fill != FillMethod.None && fill < 0.999f;
        // Sprites filled along an axis are clipped on screen; a box shrinks instead, and a radial fill is drawn as a pie.
        bool scissor = !boxLike && partial && (img.Fill == FillMethod.Horizontal || img.Fill == FillMethod.Vertical);
        if (scissor)
        {
            var fr = FilledRect(r, img.Fill, fill);
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginScissorMode((int)MathF.Floor(fr.X), (int)MathF.Floor(fr.Y), (int)MathF.Ceiling(fr.W), (int)MathF.Ceiling(fr.H));
        }
        bool cacheable = !partial || scissor;
        if (!cacheable || !DrawCached(f, img, r, k, angle, pivot, boxLike, sprite))
        {
            // Draw in a frame centred on the element's pivot, turned with it.
            var old = painter.Push(pivot, angle);
            DrawShape(img, img.Color, new RectF(r.X - pivot.X, r.Y - pivot.Y, r.W, r.H), k, boxLike, sprite, scissor ? 1f : fill);
            painter.Pop(old);
        }
        if (scissor)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Draws an image's shape (shadow first) into <paramref name="lr"/>, in the painter's current frame.</summary>
    void DrawShape(EImage img, EColor col, RectF lr, float k, bool boxLike, string sprite, float fill)
    {
        var p = painter;
        if (boxLike)
        {
            var fr = FilledRect(lr, fill < 0.999f ? img.Fill : FillMethod.None, fill);
            if (img.Shadow) { BeginShadow(k, lr.H, col.A); Box(img, col, fr, lr, k, sprite == "bar", true, fill); p.EndShadow(); }
            Box(img, col, fr, lr, k, sprite == "bar", false, fill);
            return;
        }
        var inner = p.Push(new Vector2(lr.X + lr.W / 2, lr.Y + lr.H / 2));
        float radial = img.Fill == FillMethod.Radial ? fill : 1f;
        float ow = img.OutlineColor.HasValue && img.OutlineWidth > 0 ? img.OutlineWidth * k : 0;
        if (img.Shadow)
        {
            BeginShadow(k, MathF.Min(lr.W, lr.H), col.A);
            UiSprites.Draw(p, sprite, lr.W, lr.H, col, img.OutlineColor, ow, radial);
            p.EndShadow();
        }
        UiSprites.Draw(p, sprite, lr.W, lr.H, col, img.OutlineColor, ow, radial);
        p.Pop(inner);
    }

    readonly record struct ImageKey(string Sprite, float W, float H, float K, EColor Color, EColor Outline, float OutlineWidth,
        bool Shadow, float Radius, bool Gloss, EColor Bottom);

    TextureCache<ImageKey>? images;
    /// <summary>Boxes larger than this (in texture pixels) are rendered narrow and stretched.</summary>
    const float StretchAbovePixels = 64 * 1024;
    FontManager? imagesOwner;

    /// <summary>Drawn cached textures of images (each image then costs one quad).</summary>
    public int CachedImages => images?.Count ?? 0;

    /// <summary>Draws an image from its cached texture, rendering it first if needed; false when it is too large.</summary>
    bool DrawCached(FontManager f, EImage img, RectF r, float k, float angle, Vector2 pivot, bool boxLike, string sprite)
    {
        if (images == null || imagesOwner != f)
        {
            images = new TextureCache<ImageKey>(f.Pool);
            imagesOwner = f;
            var cache = images;
            f.ImagesCleared += () => cache.Clear();
        }
        var (_, scale, shapeSettled) = images.SizeFor(img, MathF.Max(r.W, r.H), TextCache.SizeStep, r.H / MathF.Max(r.W, 1e-3f));
        // A plain box that is resizing (a filling bar) is a few triangles: draw it as it is rather than
        // render a texture for each of its sizes; so is anything stretching one way (a scaled texture would
        // distort its corners).
        if (!shapeSettled || scale != 1f && boxLike && !img.Shadow) return false;
        float w = MathF.Round(r.W / scale * 4) / 4, h = MathF.Round(r.H / scale * 4) / 4;
        float ks = k / scale;
        // A wide box is the same all along its middle: it is rendered only as wide as its height (and its corners)
        // need, and its middle column stretched, so a big panel or button holds a texture of its ends, not of itself.
        float radius = sprite == "bar" ? h / 2 : MathF.Max(0, img.CornerRadius) * ks;
        float narrow = MathF.Ceiling(MathF.Max(h, 2 * radius + 16));
        bool stretched = boxLike && w > h && narrow + 16 < w && w * h > StretchAbovePixels;
        float rw = stretched ? narrow : w;
        // Alpha in 32 steps: a fading element renders a handful of textures, the rest is the quad's own alpha.
        var col = img.Color;
        float qa = MathF.Max(1f / 32, MathF.Round(col.A * 32) / 32);
        float fade = col.A / qa;
        var key = new ImageKey(sprite, rw, h, MathF.Round(ks * 1000) / 1000, col.WithAlpha(qa),
            img.OutlineColor ?? EColor.Clear, img.OutlineColor.HasValue ? img.OutlineWidth : 0, img.Shadow,
            boxLike ? img.CornerRadius : 0, boxLike && img.Gloss, boxLike ? img.GradientBottom ?? col : EColor.Clear);
        var e = images.Find(key);
        if (e == null)
        {
            // room for the shadow, the soft edges, and sprites that reach a little past their box (the hand's outline)
            float pad = MathF.Ceiling((img.Shadow ? MathF.Max(2f, 10f * ks) + painter.ShadowSoftness : 0) + 3 + 0.06f * MathF.Max(rw, h));
            e = images.Begin(key, (int)MathF.Ceiling(rw + 2 * pad), (int)MathF.Ceiling(h + 2 * pad), pad, rw);
            if (e == null) return false;
            var frame = painter.Push(new Vector2(pad, pad)); // the painter is at the top level here: no turn, no scale
            DrawShape(img, col.WithAlpha(qa), new RectF(0, 0, rw, h), ks, boxLike, sprite, 1f);
            painter.Pop(frame);
            TextureCache<ImageKey>.End();
        }
        var topLeft = new Vector2(r.X - e.Pad * scale, r.Y - e.Pad * scale);
        if (stretched) TextureCache<ImageKey>.DrawStretched(e, topLeft, scale, angle, pivot, fade, w);
        else TextureCache<ImageKey>.Draw(e, topLeft, scale, angle, pivot, 1f, fade);
        return true;
    }

    void BeginShadow(float k, float height, float alpha)
    {
        float off = MathF.Max(2f, MathF.Min(10f * k, height * 0.09f));
        painter.BeginShadow(new Vector2(0, off), new EColor(0.05f, 0.07f, 0.2f, 0.3f * alpha));
    }

    static RectF FilledRect(RectF r, FillMethod m, float fill) => m switch
    {
        FillMethod.Horizontal => r with { W = r.W * fill },
        FillMethod.Vertical => new RectF(r.X, r.Y + r.H * (1 - fill), r.W, r.H * fill),
        _ => r,
    };

    void Box(EImage img, EColor col, RectF fr, RectF full, float k, bool pill, bool shadowPass, float fill)
    {
        var p = painter;
        float radius = pill ? MathF.Min(full.W, full.H) / 2 : MathF.Max(0, img.CornerRadius) * k;
        radius = MathF.Min(radius, MathF.Min(fr.W, fr.H) / 2);
        var top = col;
        var bottom = img.GradientBottom is { } gb ? gb.WithAlpha(gb.A * col.A) : col;
        bool radial = img.Fill == FillMethod.Radial && fill < 0.999f;
        if (radial)
        {
            p.RectPie(fr.X, fr.Y, fr.W, fr.H, fill, col);
            return;
        }
        float ow = img.OutlineColor.HasValue ? MathF.Max(0, img.OutlineWidth * k) : 0;
        if (ow > 0)
        {
            var oc = img.OutlineColor!.Value;
            p.RoundRect(fr.X, fr.Y, fr.W, fr.H, radius, oc.WithAlpha(oc.A * MathF.Max(col.A, oc.A > 0 ? 1 : 0)));
            if (shadowPass) return;
            fr = new RectF(fr.X + ow, fr.Y + ow, fr.W - 2 * ow, fr.H - 2 * ow);
            radius = MathF.Max(0, radius - ow);
            if (fr.W <= 0 || fr.H <= 0) return;
        }
        if (col.A <= 0.003f) return;
        p.RoundRect(fr.X, fr.Y, fr.W, fr.H, radius, top, bottom);
        if (shadowPass || !img.Gloss) return;
        // gloss: a lighter band over the upper part
        float inset = MathF.Max(2f, MathF.Min(fr.W, fr.H) * 0.06f);
        float gh = (fr.H - inset) * 0.46f;
        if (gh > 2 && fr.W > 2 * inset)
            p.RoundRect(fr.X + inset, fr.Y + inset * 0.7f, fr.W - 2 * inset, gh,
                new Vector4(MathF.Max(0, radius - inset), MathF.Max(0, radius - inset), radius * 0.3f, radius * 0.3f),
                new EColor(1, 1, 1, 0.38f * col.A), new EColor(1, 1, 1, 0.1f * col.A));
    }

    // ---- texts ----

    static void DrawText(FontManager f, Text t, RectF r, float k, float angle, Vector2 pivot)
    {
        var value = t.Value;
        if (string.IsNullOrEmpty(value) || t.Color.A <= 0.003f) return;
        var lines = TextDraw.Lines(value);
        float size = MathF.Max(1, t.FontSize * k);
        if (!float.IsFinite(size)) return;
        float outline = t.Outline.HasValue ? MathF.Max(0, t.OutlineWidth * k) : 0;
        if (t.BestFit)
        {
            float bw = TextDraw.BlockWidth(f, lines, size) + 2 * outline;
            if (bw > r.W && bw > 0) size *= r.W / bw;
            float bh = TextDraw.BlockHeight(lines, size);
            if (bh > r.H * 1.15f && bh > 0) size *= r.H * 1.15f / bh;
            size = MathF.Max(size, 4f);
        }
        outline = MathF.Min(outline, size * 0.14f);
        float blockH = TextDraw.BlockHeight(lines, size);
        float align = t.Align switch { TextAlign.Left => 0f, TextAlign.Right => 1f, _ => 0.5f };
        // Letters sit a little high in their line box; nudge the block so capitals look centred.
        float va = Math.Clamp(t.VerticalAlign, 0, 1);
        float y = r.Y + (r.H - blockH) * va + size * 0.04f;
        float x = r.X + (align == 0 ? outline : align == 1 ? -outline : 0);
        TextDraw.Cached(t, f, value, lines, new Vector2(x, y), r.W, size, align, t.Color, t.Outline, outline, t.Shadow, angle, pivot);
    }
}
