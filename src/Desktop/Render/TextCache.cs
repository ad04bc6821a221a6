using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using EColor = Quorvel.Engine.Color;

namespace Quorvel.Desktop;

/// <summary>
/// Outlined, shadowed texts rendered once into small render textures and then drawn as one quad
/// each (an outline is a dozen copies of every letter; on a software renderer that adds up fast).
/// The textures hold premultiplied colour, so the interface draws with premultiplied blending.
/// A text whose size keeps changing (a popping panel) is rendered at the nearest of a ladder of
/// sizes and scaled, so an animation does not render a new texture every frame.
/// </summary>
public sealed class TextCache : IDisposable
{
    readonly record struct Key(string Text, float Size, int Outline, uint Fill, uint OutlineColor, bool Shadow, byte Align);

    sealed class Entry
    {
        public RenderTexture2D Rt;
        public int W, H, BucketW, BucketH;
        public float Pad, BlockW;
        public long LastUsed;
    }

    readonly Dictionary<Key, Entry> entries = new();
    readonly Dictionary<(int, int), Stack<RenderTexture2D>> pool = new();
    readonly Dictionary<object, float> lastSize = new(ReferenceEqualityComparer.Instance);
    readonly List<Key> expired = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    long lastSweep;
    int pooled;
    const int MaxPooled = 64, MaxEntries = 400, MaxTexture = 2048;
    /// <summary>Size steps for texts whose size keeps changing: fine for the interface, coarse for 3D labels that grow as they come nearer.</summary>
    public const float UiStep = 1.03f, LabelStep = 1.1f;

    public int Count => entries.Count;
    /// <summary>Textures rendered since start (tests of caching, and the curious).</summary>
    public int Renders { get; private set; }

    static uint Pack(EColor c) => ((uint)(Math.Clamp(c.R, 0, 1) * 255) << 24) | ((uint)(Math.Clamp(c.G, 0, 1) * 255) << 16)
        | ((uint)(Math.Clamp(c.B, 0, 1) * 255) << 8) | (uint)(Math.Clamp(c.A, 0, 1) * 255);

    /// <summary>
    /// Draws a block of lines for <paramref name="owner"/> (the element showing it), whose box (<paramref name="topLeft"/>, <paramref name="blockWidth"/>) places them by
    /// <paramref name="align"/>; turned by <paramref name="angle"/> degrees (counter-clockwise) about <paramref name="pivot"/>
    /// and squeezed sideways by <paramref name="squeeze"/> about it. Call with premultiplied blending on.
    /// Returns false when the text is too large to cache (the caller draws it directly).
    /// </summary>
    public bool Draw(object owner, FontManager f, string text, string[] lines, float size, float align, EColor color, EColor? outline, float outlinePx,
        bool shadow, Vector2 topLeft, float blockWidth, float angle, Vector2 pivot, float squeeze = 1f, float ladder = UiStep)
    {
        if (size < 1f || color.A <= 0.003f) return true;
        long now = clock.ElapsedMilliseconds;
        Sweep(now);
        // A size seen for the first time or again (for the same caller) is rendered exactly; a changing one snaps to the ladder.
        float exact = MathF.Round(size * 4) / 4;
        bool stable = !lastSize.TryGetValue(owner, out var prev) || MathF.Abs(prev - exact) < 0.01f;
        if (lastSize.Count > 4096) lastSize.Clear();
        lastSize[owner] = exact;
        float rs = stable ? exact : MathF.Pow(ladder, MathF.Round(MathF.Log(size) / MathF.Log(ladder)));
        var scale = stable ? 1f : size / rs;
        float ro = outline.HasValue ? outlinePx / scale : 0;
        var key = new Key(text, rs, (int)MathF.Round(ro * 4), Pack(color.WithAlpha(1)), outline.HasValue ? Pack(outline.Value) : 0, shadow, (byte)(align * 2));
        if (!entries.TryGetValue(key, out var e)) e = Render(f, key, lines, rs, align, color, outline, ro, shadow);
        if (e == null) return false;
        e.LastUsed = now;

        var tl = new Vector2(topLeft.X + (blockWidth - e.BlockW * scale) * align - e.Pad * scale, topLeft.Y - e.Pad * scale);
        float w = e.W * scale, h = e.H * scale;
        bool plain = MathF.Abs(angle) < 0.01f && MathF.Abs(squeeze - 1) < 0.001f && MathF.Abs(scale - 1) < 0.001f;
        if (plain) tl = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y));
        tl.X = pivot.X + (tl.X - pivot.X) * squeeze;
        w *= squeeze;
        byte a = (byte)(Math.Clamp(color.A, 0, 1) * 255);
        var src = new Rectangle(0, e.BucketH - e.H, e.W, -e.H);
        if (plain)
            Raylib.DrawTexturePro(e.Rt.Texture, src, new Rectangle(tl.X, tl.Y, w, h), Vector2.Zero, 0, new Raylib_cs.Color(a, a, a, a));
        else
            Raylib.DrawTexturePro(e.Rt.Texture, src, new Rectangle(pivot.X, pivot.Y, w, h), pivot - tl, -angle, new Raylib_cs.Color(a, a, a, a));
        return true;
    }

    Entry? Render(FontManager f, Key key, string[] lines, float size, float align, EColor color, EColor? outline, float outlinePx, bool shadow)
    {
        float bw = TextDraw.BlockWidth(f, lines, size), bh = TextDraw.BlockHeight(lines, size);
        float pad = MathF.Ceiling(outlinePx + (shadow ? TextDraw.ShadowOffset(size) : 0) + 2);
        int w = (int)MathF.Ceiling(bw + 2 * pad), h = (int)MathF.Ceiling(bh + 2 * pad);
        if (w > MaxTexture || h > MaxTexture || w <= 0 || h <= 0) return null;
        if (entries.Count >= MaxEntries) EvictOldest();
        int bwk = (w + 31) / 32 * 32, bhk = (h + 15) / 16 * 16;
        var rt = Take(bwk, bhk);
        // Letters are drawn straight-alpha over a clear texture; blending the alpha channel with
        // (one, one minus source alpha) leaves premultiplied colour and the right coverage.
        Raylib.BeginTextureMode(rt);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        TextDraw.Block(f, lines, new Vector2(pad, pad), bw, size, align, color.WithAlpha(1), outline, outlinePx, shadow);
        Raylib.EndTextureMode();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Renders++;
        var e = new Entry { Rt = rt, W = w, H = h, BucketW = bwk, BucketH = bhk, Pad = pad, BlockW = bw };
        entries[key] = e;
        return e;
    }

    RenderTexture2D Take(int w, int h)
    {
        if (pool.TryGetValue((w, h), out var st) && st.Count > 0) { pooled--; return st.Pop(); }
        var rt = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    void Give(Entry e)
    {
        if (pooled >= MaxPooled) { Raylib.UnloadRenderTexture(e.Rt); return; }
        if (!pool.TryGetValue((e.BucketW, e.BucketH), out var st)) pool[(e.BucketW, e.BucketH)] = st = new Stack<RenderTexture2D>();
        st.Push(e.Rt);
        pooled++;
    }

    void Sweep(long now)
    {
        if (now - lastSweep < 500) return;
        lastSweep = now;
        expired.Clear();
        foreach (var (k, e) in entries) if (now - e.LastUsed > 1500) expired.Add(k);
        foreach (var k in expired) { Give(entries[k]); entries.Remove(k); }
    }

    void EvictOldest()
    {
        Key? oldest = null; long t = long.MaxValue;
        foreach (var (k, e) in entries) if (e.LastUsed < t) { t = e.LastUsed; oldest = k; }
        if (oldest is { } ok) { Give(entries[ok]); entries.Remove(ok); }
    }

    public void Clear()
    {
        foreach (var e in entries.Values) Raylib.UnloadRenderTexture(e.Rt);
        entries.Clear();
        foreach (var st in pool.Values) while (st.Count > 0) Raylib.UnloadRenderTexture(st.Pop());
        pool.Clear();
        pooled = 0;
        lastSize.Clear();
    }

    public void Dispose() => Clear();
}
