using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Quorvel.Desktop.Render;

/// <summary>
/// Render textures reused by size: a released texture waits in a bucket (sizes rounded up) for
/// the next drawing that fits, so cached drawings come and go without new GPU allocations.
/// </summary>
sealed class RenderTexturePool
{
    readonly Dictionary<(int, int), Stack<RenderTexture2D>> free = new();
    int count;
    long freePixels;
    const int MaxFree = 64;
    /// <summary>
    /// What waiting textures may hold in all (a quarter of a 1080 × 1920 window): a screen's worth of cached
    /// drawings left behind by a closed panel would otherwise stay in memory for nothing.
    /// </summary>
    public const long MaxFreePixels = 512 * 1024;
    /// <summary>Textures larger than this are given back at once: the odd big drawing is seldom followed by one of the same bucket.</summary>
    public const long MaxPooledPixels = 64 * 1024;

    public static (int w, int h) Bucket(int w, int h) => ((w + 31) / 32 * 32, (h + 15) / 16 * 16);

    /// <summary>Render textures alive now, and their pixels (what they hold in memory).</summary>
    public static int Live { get; private set; }
    public static long LivePixels { get; private set; }

    public RenderTexture2D Take(int bw, int bh)
    {
        if (free.TryGetValue((bw, bh), out var st) && st.Count > 0) { count--; freePixels -= (long)bw * bh; return st.Pop(); }
        Live++; LivePixels += (long)bw * bh;
        var rt = ColourOnly(bw, bh);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        return rt;
    }

    /// <summary>
    /// A render texture with a colour attachment and no depth buffer: drawings of the interface need no depth,
    /// and a depth buffer would double what each cached drawing holds in memory.
    /// </summary>
    static unsafe RenderTexture2D ColourOnly(int w, int h)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(w, h);
        }
        return new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    public void Give(RenderTexture2D rt, int bw, int bh)
    {
        long px = (long)bw * bh;
        if (count >= MaxFree || px > MaxPooledPixels || freePixels + px > MaxFreePixels) { Unload(rt, bw, bh); return; }
        if (!free.TryGetValue((bw, bh), out var st)) free[(bw, bh)] = st = new Stack<RenderTexture2D>();
        st.Push(rt);
        count++;
        freePixels += px;
    }

    static void Unload(RenderTexture2D rt, int bw, int bh)
    {
        Raylib.UnloadRenderTexture(rt);
        Live--; LivePixels -= (long)bw * bh;
    }

    public void Clear()
    {
        foreach (var (size, st) in free) while (st.Count > 0) Unload(st.Pop(), size.Item1, size.Item2);
        free.Clear();
        count = 0;
        freePixels = 0;
    }
}

/// <summary>
/// How many new drawings may be rendered into textures in one frame. A screen that opens brings dozens of
/// new texts and boxes; rendering them all at once is a stutter on a software renderer (each texture switch
/// waits for the rasteriser), so past the budget a drawing is drawn directly and cached in a later frame.
/// </summary>
static class Budget
{
    public const int RendersPerFrame = 8;
    public static int Spent;
    /// <summary>Frames drawn so far (cached drawings tell a size that holds still from one that keeps moving by it).</summary>
    public static long Frame;
    public static void NewFrame() { Spent = 0; Frame++; }
}

/// <summary>
/// Drawings (outlined texts, icons, buttons) rendered once into render textures and drawn as one
/// quad each afterwards. On a software renderer every triangle and every copy of a letter costs,
/// and an interface redraws the same things every frame. Textures hold premultiplied colour:
/// draw the quads with premultiplied blending. A drawing whose size keeps changing (a popping
/// panel) is rendered at the step of a ladder of sizes at or above it and scaled, so an animation does
/// not render a texture every frame; once its size holds still it is rendered exactly. Drawings not used
/// for a moment give their textures back, so what a big window's interface holds stays near what one screen shows.
/// </summary>
sealed class TextureCache<TKey> where TKey : notnull
{
    public sealed class Entry
    {
        public RenderTexture2D Rt;
        public int W, H, BucketW, BucketH;
        /// <summary>Margin around the drawing's box inside the texture, in texture pixels.</summary>
        public float Pad;
        /// <summary>The drawing's own width (a text block's width) at the rendered size.</summary>
        public float ContentW;
        public long LastUsed;
    }

    readonly RenderTexturePool pool;
    readonly Dictionary<TKey, Entry> entries = new();
    /// <summary>An element's last size and shape (height over width), and the frames they last changed.</summary>
    sealed class SizeTrack { public float Size, Shape; public long Changed, ShapeChanged; }
    // weak, so destroyed interface objects are not kept alive
    ConditionalWeakTable<object, SizeTrack> lastSize = new();
    /// <summary>Frames a size must hold still before it is rendered exactly: a number that creeps (a label coming nearer, a filling bar) stays on the ladder.</summary>
    public const int SettleFrames = 20;
    /// <summary>An entry not drawn for this long gives its texture back.</summary>
    public const long ExpireMs = 400;
    const long SweepMs = 100;
    readonly List<TKey> expired = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    long lastSweep;
    public const int MaxTexture = 2048;
    const int MaxEntries = 400;

    public TextureCache(RenderTexturePool pool) { this.pool = pool; }

    public int Count => entries.Count;
    public int Renders { get; private set; }
    public long Now => clock.ElapsedMilliseconds;

    /// <summary>
    /// The size to render at for <paramref name="owner"/>: the size itself when it is new or has held still for
    /// <see cref="SettleFrames"/> frames (scale 1), else the ladder step at or above it (and the scale, at most 1, to draw it at).
    /// <paramref name="shape"/> (height over width) tells a drawing that stretches one way only (a panel unfolding): the
    /// third value is false until its shape has held still as long, and such a drawing is not worth a texture a frame.
    /// </summary>
    public (float renderSize, float scale, bool shapeSettled) SizeFor(object owner, float size, float ladder, float shape = 1f)
    {
        float exact = MathF.Round(size * 4) / 4;
        float sh = MathF.Round(shape * 256) / 256;
        bool stable = true, settled = true;
        long frame = Budget.Frame;
        if (lastSize.TryGetValue(owner, out var prev))
        {
            if (MathF.Abs(prev.Size - exact) >= 0.01f) { prev.Size = exact; prev.Changed = frame; }
            if (prev.Shape != sh) { prev.Shape = sh; prev.ShapeChanged = frame; }
            stable = prev.Changed == long.MinValue || frame - prev.Changed >= SettleFrames;
            settled = prev.ShapeChanged == long.MinValue || frame - prev.ShapeChanged >= SettleFrames;
        }
        else lastSize.Add(owner, new SizeTrack { Size = exact, Shape = sh, Changed = long.MinValue, ShapeChanged = long.MinValue });
        if (stable) return (exact, 1f, settled);
        float rs = MathF.Pow(ladder, MathF.Ceiling(MathF.Log(MathF.Max(1e-3f, size)) / MathF.Log(ladder) - 1e-4f));
        return (rs, size / rs, settled);
    }

    public Entry? Find(in TKey key)
    {
        Sweep();
        if (!entries.TryGetValue(key, out var e)) return null;
        e.LastUsed = Now;
        return e;
    }

    /// <summary>Starts rendering a new entry of <paramref name="w"/> × <paramref name="h"/> texture pixels; the caller draws, then calls <see cref="End"/>. Null when too large.</summary>
    public Entry? Begin(in TKey key, int w, int h, float pad, float contentW)
    {
        if (w <= 0 || h <= 0 || w > MaxTexture || h > MaxTexture) return null;
        if (Budget.Spent >= Budget.RendersPerFrame) return null; // drawn as it is this frame, cached in a later one
        Budget.Spent++;
        if (entries.Count >= MaxEntries) EvictOldest();
        var (bw, bh) = RenderTexturePool.Bucket(w, h);
        var rt = pool.Take(bw, bh);
        var e = new Entry { Rt = rt, W = w, H = h, BucketW = bw, BucketH = bh, Pad = pad, ContentW = contentW, LastUsed = Now };
        entries[key] = e;
        Raylib.BeginTextureMode(rt);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableBackfaceCulling();
        Renders++;
        return e;
    }

    public static void End()
    {
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Draws an entry whose texture's top-left lands at <paramref name="topLeft"/>, scaled, turned by
    /// <paramref name="angle"/> degrees counter-clockwise about <paramref name="pivot"/> and squeezed
    /// sideways about it; <paramref name="alpha"/> fades it. Premultiplied blending must be on.
    /// </summary>
    public static void Draw(Entry e, Vector2 topLeft, float scale, float angle, Vector2 pivot, float squeeze, float alpha)
    {
        float w = e.W * scale, h = e.H * scale;
        bool plain = MathF.Abs(angle) < 0.01f && MathF.Abs(squeeze - 1) < 0.001f && MathF.Abs(scale - 1) < 0.001f;
        if (plain) topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        topLeft.X = pivot.X + (topLeft.X - pivot.X) * squeeze;
        w *= squeeze;
        byte a = (byte)(Math.Clamp(alpha, 0, 1) * 255);
        var tint = new Raylib_cs.Color(a, a, a, a);
        // render textures are stored bottom-up: the drawing's rows sit at the top of the bucket, flipped
        var src = new Rectangle(0, e.BucketH - e.H, e.W, -e.H);
        if (plain || MathF.Abs(angle) < 0.01f)
            Raylib.DrawTexturePro(e.Rt.Texture, src, new Rectangle(topLeft.X, topLeft.Y, w, h), Vector2.Zero, 0, tint);
        else
            Raylib.DrawTexturePro(e.Rt.Texture, src, new Rectangle(pivot.X, pivot.Y, w, h), pivot - topLeft, -angle, tint);
    }

    /// <summary>
    /// Draws an entry of a box rendered narrow (<see cref="Entry.ContentW"/> wide) stretched to <paramref name="boxW"/>
    /// texture pixels: both ends as they are, the middle column (which is the same all along a box's middle) spread
    /// between them. Otherwise as <see cref="Draw"/> (no squeeze).
    /// </summary>
    public static void DrawStretched(Entry e, Vector2 topLeft, float scale, float angle, Vector2 pivot, float alpha, float boxW)
    {
        bool plain = MathF.Abs(angle) < 0.01f && MathF.Abs(scale - 1) < 0.001f;
        if (plain) topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        byte a = (byte)(Math.Clamp(alpha, 0, 1) * 255);
        var tint = new Raylib_cs.Color(a, a, a, a);
        float cut = MathF.Round(e.Pad + e.ContentW / 2);           // texture column at the narrow box's middle
        float x0 = topLeft.X, x1 = x0 + cut * scale;                // the left end on screen
        float x2 = x0 + (boxW - e.ContentW) * scale + cut * scale;  // where the right end starts
        if (plain) x2 = MathF.Round(x2);
        float h = e.H * scale, srcY = e.BucketH - e.H;
        Piece(new Rectangle(0, srcY, cut, -e.H), x0, x1 - x0);
        Piece(new Rectangle(cut - 0.5f, srcY, 1, -e.H), x1, x2 - x1);
        Piece(new Rectangle(cut, srcY, e.W - cut, -e.H), x2, (e.W - cut) * scale);

        void Piece(Rectangle src, float x, float w)
        {
            if (w <= 0) return;
            if (MathF.Abs(angle) < 0.01f)
                Raylib.DrawTexturePro(e.Rt.Texture, src, new Rectangle(x, topLeft.Y, w, h), Vector2.Zero, 0, tint);
            else
                Raylib.DrawTexturePro(e.Rt.Texture, src, new Rectangle(pivot.X, pivot.Y, w, h), pivot - new Vector2(x, topLeft.Y), -angle, tint);
        }
    }

    /// <summary>
    /// <see cref="Draw"/> with the depth test on, at depth-buffer value <paramref name="depth"/> (0 near, 1 far): the
    /// quad shows only where the scene drawn before lies farther. Flat drawing puts vertices at z = -1 (raylib's
    /// interface projection maps that to depth 1, and moves every later shape a hair nearer until the batch goes
    /// out), so the batch is sent first and the quad shifted along z to its depth.
    /// </summary>
    public static void DrawAtDepth(Entry e, Vector2 topLeft, float scale, float angle, Vector2 pivot, float squeeze, float alpha, float depth)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.PushMatrix();
        Rlgl.Translatef(0, 0, 1f - Math.Clamp(depth, 0f, 1f));
        Draw(e, topLeft, scale, angle, pivot, squeeze, alpha);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.DisableDepthTest();
    }

    void Sweep()
    {
        long now = Now;
        if (now - lastSweep < SweepMs) return;
        lastSweep = now;
        expired.Clear();
        foreach (var (k, e) in entries) if (now - e.LastUsed > ExpireMs) expired.Add(k);
        foreach (var k in expired) { var e = entries[k]; pool.Give(e.Rt, e.BucketW, e.BucketH); entries.Remove(k); }
    }

    void EvictOldest()
    {
        TKey? oldest = default; long t = long.MaxValue; bool any = false;
        foreach (var (k, e) in entries) if (e.LastUsed < t) { t = e.LastUsed; oldest = k; any = true; }
        if (!any) return;
        var o = entries[oldest!];
        pool.Give(o.Rt, o.BucketW, o.BucketH);
        entries.Remove(oldest!);
    }

    public void Clear()
    {
        foreach (var e in entries.Values) pool.Give(e.Rt, e.BucketW, e.BucketH);
        entries.Clear();
        lastSize = new ConditionalWeakTable<object, SizeTrack>();
    }
}
