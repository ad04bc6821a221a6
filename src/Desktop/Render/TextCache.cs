using System.Numerics;
using Raylib_cs;
using EColor = Quorvel.Engine.Rendering.Color;

namespace Quorvel.Desktop.Render;

/// <summary>
/// Outlined, shadowed texts drawn through <see cref="TextureCache{TKey}"/>: an outline is a dozen
/// copies of every letter, so each text is rendered once and then drawn as one quad.
/// </summary>
public sealed class TextCache
{
    readonly record struct Key(string Text, float Size, int Outline, uint Fill, uint OutlineColor, bool Shadow, byte Align);

    readonly TextureCache<Key> cache;

    /// <summary>
    /// The ladder of sizes a text or image is rendered at while its size keeps changing (a popping panel, a label
    /// coming nearer): a quarter of an octave, rounded up, so the texture is drawn shrunk by at most a sixth (which
    /// bilinear filtering shows cleanly) and a pop from nothing to full size renders a handful of textures, not dozens.
    /// </summary>
    public const float SizeStep = 1.1892071f;

    /// <summary>
    /// The largest letter height a text is rendered at; larger texts (a door's number filling the view) are drawn
    /// from that texture scaled up. The letters come from a 96-pixel atlas, so past twice that size a bigger texture
    /// holds no more detail, only more memory (a number across a big window is megabytes).
    /// </summary>
    public const float MaxRenderSize = 2 * FontManager.LargeSize;

    internal TextCache(RenderTexturePool pool) { cache = new TextureCache<Key>(pool); }

    public int Count => cache.Count;
    /// <summary>Textures rendered since start (caching checks, and the curious).</summary>
    public int Renders => cache.Renders;

    static uint Pack(EColor c) => ((uint)(Math.Clamp(c.R, 0, 1) * 255) << 24) | ((uint)(Math.Clamp(c.G, 0, 1) * 255) << 16)
        | ((uint)(Math.Clamp(c.B, 0, 1) * 255) << 8) | (uint)(Math.Clamp(c.A, 0, 1) * 255);

    /// <summary>
    /// Draws a block of lines for <paramref name="owner"/> (the element showing it), whose box (<paramref name="topLeft"/>,
    /// <paramref name="blockWidth"/>) places them by <paramref name="align"/>; turned by <paramref name="angle"/> degrees
    /// (counter-clockwise) about <paramref name="pivot"/> and squeezed sideways by <paramref name="squeeze"/> about it.
    /// Call with premultiplied blending on. A <paramref name="depth"/> of 0 to 1 tests the quad against the depth buffer at that value.
    /// Returns false when the text is too large to cache (the caller draws it directly).
    /// </summary>
    public bool Draw(object owner, FontManager f, string text, string[] lines, float size, float align, EColor color, EColor? outline, float outlinePx,
        bool shadow, Vector2 topLeft, float blockWidth, float angle, Vector2 pivot, float squeeze = 1f, float depth = -1f)
    {
        if (size < 1f || color.A <= 0.003f) return true;
        var (rs, scale) = cache.SizeFor(owner, size, SizeStep);
        if (rs > MaxRenderSize) { scale *= rs / MaxRenderSize; rs = MaxRenderSize; }
        float ro = outline.HasValue ? outlinePx / scale : 0;
        var key = new Key(text, rs, (int)MathF.Round(ro * 4), Pack(color.WithAlpha(1)), outline.HasValue ? Pack(outline.Value) : 0, shadow, (byte)(align * 2));
        var e = cache.Find(key) ?? Render(f, key, lines, rs, align, color, outline, ro, shadow);
        if (e == null) return false;
        var tl = new Vector2(topLeft.X + (blockWidth - e.ContentW * scale) * align - e.Pad * scale, topLeft.Y - e.Pad * scale);
        if (depth >= 0f) TextureCache<Key>.DrawAtDepth(e, tl, scale, angle, pivot, squeeze, color.A, depth);
        else TextureCache<Key>.Draw(e, tl, scale, angle, pivot, squeeze, color.A);
        return true;
    }

    TextureCache<Key>.Entry? Render(FontManager f, in Key key, string[] lines, float size, float align, EColor color, EColor? outline, float outlinePx, bool shadow)
    {
        float bw = TextDraw.BlockWidth(f, lines, size), bh = TextDraw.BlockHeight(lines, size);
        float pad = MathF.Ceiling(outlinePx + (shadow ? TextDraw.ShadowOffset(size) : 0) + 2);
        var e = cache.Begin(key, (int)MathF.Ceiling(bw + 2 * pad), (int)MathF.Ceiling(bh + 2 * pad), pad, bw);
        if (e == null) return null;
        // Letters are drawn straight-alpha over a clear texture; blending the alpha channel with
        // (one, one minus source alpha) leaves premultiplied colour and the right coverage.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        TextDraw.Block(f, lines, new Vector2(pad, pad), bw, size, align, color.WithAlpha(1), outline, outlinePx, shadow);
        TextureCache<Key>.End();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        return e;
    }

    public void Clear() => cache.Clear();
}
