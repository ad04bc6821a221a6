using System.Numerics;
using Quorvel.Engine;
using Raylib_cs;
using EColor = Quorvel.Engine.Color;
using EImage = Quorvel.Engine.Image;

namespace Quorvel.Desktop;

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

    public void Draw(Runtime rt)
    {
        int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
        float k = Canvas.ScaleFor(w, h);
        var list = rt.UI.DrawList();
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
                if (size.X <= 0 || size.Y <= 0) continue;
                var r = new RectF(pos.X * k, pos.Y * k, size.X * k, size.Y * k);
                if (r.X > w || r.Y > h || r.X + r.W < 0 || r.Y + r.H < 0) continue;
                float angle = RollDegrees(g.Transform);
                var pivot = new Vector2(r.X + r.W * rect.Pivot.X, r.Y + r.H * rect.Pivot.Y);
                switch (g)
                {
                    case EImage img: DrawImage(img, r, k, angle, pivot); break;
                    case Text t: DrawText(f, t, r, k, angle, pivot); break;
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
    static float RollDegrees(Quorvel.Engine.Transform t)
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

    // ---- images ----

    void DrawImage(EImage img, RectF r, float k, float angle, Vector2 pivot)
    {
        var col = img.Color;
        bool hasOutline = img.OutlineColor.HasValue && img.OutlineWidth > 0;
        if (col.A <= 0.003f && !(hasOutline && img.OutlineColor!.Value.A > 0.003f)) return;
        var p = painter;
        // Draw in a frame centred on the element's pivot, turned with it.
        var old = p.Push(pivot, angle);
        var lr = new RectF(r.X - pivot.X, r.Y - pivot.Y, r.W, r.H);
        string sprite = img.Sprite ?? "";
        bool boxLike = sprite.Length == 0 || sprite == "bar" || !UiSprites.IsKnown(sprite);
        float fill = img.Fill == FillMethod.None ? 1f : Math.Clamp(img.FillAmount, 0f, 1f);
        if (img.Fill != FillMethod.None && fill <= 0f) { p.Pop(old); return; }
        if (boxLike)
        {
            var fr = FilledRect(lr, img.Fill, fill);
            if (img.Shadow) { BeginShadow(k, r.H, col.A); Box(img, fr, lr, k, sprite == "bar", true, fill); p.EndShadow(); }
            Box(img, fr, lr, k, sprite == "bar", false, fill);
        }
        else
        {
            bool scissor = (img.Fill == FillMethod.Horizontal || img.Fill == FillMethod.Vertical) && fill < 0.999f;
            if (scissor)
            {
                var fr = FilledRect(new RectF(r.X, r.Y, r.W, r.H), img.Fill, fill);
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginScissorMode((int)MathF.Floor(fr.X), (int)MathF.Floor(fr.Y), (int)MathF.Ceiling(fr.W), (int)MathF.Ceiling(fr.H));
            }
            var centre = new Vector2(lr.X + lr.W / 2, lr.Y + lr.H / 2);
            var inner = p.Push(centre);
            float radial = img.Fill == FillMethod.Radial ? fill : 1f;
            float ow = hasOutline ? img.OutlineWidth * k : 0;
            if (img.Shadow)
            {
                BeginShadow(k, MathF.Min(r.W, r.H), col.A);
                UiSprites.Draw(p, sprite, lr.W, lr.H, col, img.OutlineColor, ow, radial);
                p.EndShadow();
            }
            UiSprites.Draw(p, sprite, lr.W, lr.H, col, img.OutlineColor, ow, radial);
            p.Pop(inner);
            if (scissor)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.EndScissorMode();
            }
        }
        p.Pop(old);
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

    void Box(EImage img, RectF fr, RectF full, float k, bool pill, bool shadowPass, float fill)
    {
        var p = painter;
        var col = img.Color;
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
