using System.Numerics;
using Raylib_cs;
using EColor = Quorvel.Engine.Rendering.Color;

namespace Quorvel.Desktop.Render;

/// <summary>Outlined, shadowed text blocks for the interface and the 3D labels.</summary>
static class TextDraw
{
    static FontManager? fallback;
    static readonly Vector2[] ring8 = Ring(8), ring12 = Ring(12);
    static readonly char[] newline = { '\n' };
    static readonly Dictionary<string, string[]> splitCache = new();

    static Vector2[] Ring(int n)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++) r[i] = new Vector2(MathF.Cos(i * 2 * MathF.PI / n), MathF.Sin(i * 2 * MathF.PI / n));
        return r;
    }

    /// <summary>The loaded font manager, or one loaded on first use.</summary>
    public static FontManager Fonts(FontManager? f)
    {
        if (f != null && f.IsLoaded) return f;
        if (FontManager.Current != null) return FontManager.Current;
        fallback ??= new FontManager();
        if (!fallback.IsLoaded) fallback.Load();
        return fallback;
    }

    public static string[] Lines(string text)
    {
        if (text.IndexOf('\n') < 0 && text.IndexOf('\r') < 0) return splitCache.TryGetValue(text, out var one) ? one : Cache(text, new[] { text });
        if (splitCache.TryGetValue(text, out var lines)) return lines;
        return Cache(text, text.Replace("\r\n", "\n").Replace('\r', '\n').Split(newline));
    }

    static string[] Cache(string key, string[] v)
    {
        if (splitCache.Count > 4096) splitCache.Clear();
        splitCache[key] = v;
        return v;
    }

    public const float LineHeight = 1.12f;

    public static float ShadowOffset(float size) => MathF.Max(1.5f, size * 0.07f);

    /// <summary>
    /// Draws a text block through the font's cache (one quad), with premultiplied blending on; falls back
    /// to drawing the letters directly when the text is too big to cache.
    /// </summary>
    public static void Cached(object owner, FontManager f, string text, string[] lines, Vector2 topLeft, float blockWidth, float size, float align,
        EColor color, EColor? outline, float outlinePx, bool shadow, float angle, Vector2 pivot, float squeeze = 1f,
        float depth = -1f)
    {
        if (f.Cache.Draw(owner, f, text, lines, size, align, color, outline, outlinePx, shadow, topLeft, blockWidth, angle, pivot, squeeze, depth)) return;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        bool turned = MathF.Abs(angle) > 0.01f || squeeze < 0.999f;
        if (turned)
        {
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, pivot.Y, 0);
            Rlgl.Rotatef(-angle, 0, 0, 1);
            Rlgl.Scalef(squeeze, 1, 1);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
        }
        Block(f, lines, topLeft, blockWidth, size, align, color, outline, outlinePx, shadow);
        if (turned) Rlgl.PopMatrix();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    /// <summary>
    /// Draws lines of text in a block whose top-left is <paramref name="topLeft"/> and width <paramref name="blockWidth"/>,
    /// each line placed by <paramref name="align"/> (0 left, 0.5 centre, 1 right).
    /// </summary>
    public static void Block(FontManager fonts, string[] lines, Vector2 topLeft, float blockWidth, float size, float align,
        EColor color, EColor? outline, float outlinePx, bool shadow)
    {
        if (size < 1f) return;
        float lh = size * LineHeight;
        if (shadow)
        {
            // Only the lower half of the outline shows below the text, so the shadow needs only those copies.
            var sc = new Raylib_cs.Color((byte)20, (byte)24, (byte)48, (byte)(Math.Clamp(color.A, 0, 1) * 95));
            var off = new Vector2(0, ShadowOffset(size));
            bool ring = outline.HasValue && outlinePx > 0.3f;
            for (int i = 0; i < lines.Length; i++)
            {
                var p = LinePos(fonts, lines[i], topLeft, blockWidth, size, align, i * lh) + off;
                if (!ring) { fonts.DrawLine(lines[i], p, size, sc); continue; }
                foreach (var d in ring8) if (d.Y > -0.01f) fonts.DrawLine(lines[i], p + d * outlinePx, size, sc);
            }
        }
        if (outline is { } oc && outlinePx > 0.3f)
        {
            var c = Rl.ToRl(oc.WithAlpha(oc.A * color.A));
            var ring = outlinePx <= 2.5f ? ring8 : ring12;
            for (int i = 0; i < lines.Length; i++)
            {
                var p = LinePos(fonts, lines[i], topLeft, blockWidth, size, align, i * lh);
                foreach (var d in ring) fonts.DrawLine(lines[i], p + d * outlinePx, size, c);
            }
        }
        var fc = Rl.ToRl(color);
        for (int i = 0; i < lines.Length; i++)
            fonts.DrawLine(lines[i], LinePos(fonts, lines[i], topLeft, blockWidth, size, align, i * lh), size, fc);
    }

    static Vector2 LinePos(FontManager f, string line, Vector2 topLeft, float blockWidth, float size, float align, float dy)
    {
        float lw = f.MeasureWidth(line, size);
        return new Vector2(topLeft.X + (blockWidth - lw) * align, topLeft.Y + dy);
    }

    public static float BlockWidth(FontManager f, string[] lines, float size)
    {
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, f.MeasureWidth(l, size));
        return w;
    }

    public static float BlockHeight(string[] lines, float size) => size * (1 + (lines.Length - 1) * LineHeight);

    /// <summary>
    /// A 3D label: centred on a screen point, squeezed sideways by <paramref name="squeeze"/> and turned by <paramref name="angle"/> degrees.
    /// With a <paramref name="depth"/> (0 to 1) it is depth-tested against the scene at that depth-buffer value. Premultiplied blending on.
    /// </summary>
    public static void Label(object owner, FontManager? fm, string text, Vector2 center, float size, float squeeze, float angle,
        EColor color, EColor outline, float outlinePx, float depth = -1f)
    {
        var f = Fonts(fm);
        var lines = Lines(text);
        float bw = BlockWidth(f, lines, size), bh = BlockHeight(lines, size);
        Cached(owner, f, text, lines, center - new Vector2(bw / 2, bh / 2), bw, size, 0.5f, color, outline, outlinePx, false, angle, center, squeeze, depth);
    }
}
