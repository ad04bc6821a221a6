using System.Numerics;
using Raylib_cs;
using EColor = Quorvel.Engine.Rendering.Color;

namespace Quorvel.Desktop.Render;

/// <summary>
/// 2D filled shapes as raw triangles with per-vertex colours (gradients for free), under a
/// movable frame (turned interface elements, tilted icons). A shadow pass paints the same
/// shapes in one flat colour, shifted. Colours go out premultiplied by alpha: draw with
/// premultiplied blending and culling off.
/// </summary>
sealed class Painter
{
    /// <summary>An affine frame: p' = origin + x * p.X + y * p.Y.</summary>
    public readonly record struct Frame(Vector2 Origin, Vector2 X, Vector2 Y)
    {
        public static readonly Frame Identity = new(Vector2.Zero, Vector2.UnitX, Vector2.UnitY);
        public Vector2 Apply(Vector2 p) => Origin + X * p.X + Y * p.Y;
    }

    Frame frame = Frame.Identity;
    bool shadow;
    Raylib_cs.Color shadowColor, shadowClear;
    Vector2 shadowOffset;
    float alpha = 1f;
    readonly List<Vector2> scratch = new(128);

    public Frame Current => frame;

    /// <summary>Places drawing at <paramref name="origin"/> turned by <paramref name="degrees"/> (counter-clockwise on screen); returns the previous frame.</summary>
    public Frame Push(Vector2 origin, float degrees = 0f, float scale = 1f)
    {
        var old = frame;
        float a = -degrees * MathF.PI / 180f; // y points down on screen
        var x = new Vector2(MathF.Cos(a), MathF.Sin(a)) * scale;
        var y = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * scale;
        frame = new Frame(old.Apply(origin), old.X * x.X + old.Y * x.Y, old.X * y.X + old.Y * y.Y);
        return old;
    }

    public void Pop(Frame old) => frame = old;

    public void BeginShadow(Vector2 offset, EColor c)
    {
        shadow = true; shadowOffset = offset; shadowColor = Rl.Premultiplied(c, alpha);
        shadowClear = default;
    }

    public void EndShadow() => shadow = false;
    public bool InShadow => shadow;

    /// <summary>Multiplies every colour's alpha (fading elements).</summary>
    public float Alpha { get => alpha; set => alpha = value; }

    Vector2 T(Vector2 p)
    {
        var q = frame.Apply(p);
        return shadow ? q + shadowOffset : q;
    }

    void V(Vector2 p, Raylib_cs.Color c)
    {
        if (shadow) c = c.A == 0 ? shadowClear : shadowColor;
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var q = T(p);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    Raylib_cs.Color C(EColor c) => Rl.Premultiplied(c, alpha);

    // Everything goes out as quads (raylib draws them indexed: four vertices for two triangles).
    // The white texture is bound first: after text, raylib's current quad batch samples the font atlas.
    static void BeginQuads()
    {
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, EColor ca, EColor cb, EColor cc)
    {
        BeginQuads();
        var k = C(cc);
        V(a, C(ca)); V(b, C(cb)); V(c, k); V(c, k);
        Rlgl.End();
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, EColor col) => Triangle(a, b, c, col, col, col);

    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, EColor col)
    {
        var k = C(col);
        BeginQuads();
        V(a, k); V(b, k); V(c, k); V(d, k);
        Rlgl.End();
    }

    public void Rect(float x, float y, float w, float h, EColor col)
    {
        scratch.Clear();
        scratch.Add(new(x, y)); scratch.Add(new(x + w, y)); scratch.Add(new(x + w, y + h)); scratch.Add(new(x, y + h));
        Fan(scratch, new Vector2(x + w / 2, y + h / 2), col);
    }

    /// <summary>A convex quadrilateral with smooth edges.</summary>
    public void SmoothQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, EColor col)
    {
        scratch.Clear();
        scratch.Add(a); scratch.Add(b); scratch.Add(c); scratch.Add(d);
        Fan(scratch, (a + b + c + d) / 4, col);
    }

    /// <summary>
    /// A polygon that every point of sees <paramref name="center"/> (convex shapes, stars, gears), coloured by height,
    /// with a one-pixel fading fringe outside its edge so it looks smooth without multisampling.
    /// </summary>
    public void Fan(IReadOnlyList<Vector2> pts, Vector2 center, EColor top, EColor bottom, float y0, float y1)
    {
        int n = pts.Count;
        if (n < 3) return;
        float span = MathF.Max(1e-4f, y1 - y0);
        Raylib_cs.Color At(Vector2 p) => C(EColor.Lerp(top, bottom, (p.Y - y0) / span));
        var cc = At(center);
        BeginQuads();
        for (int i = 0; i < n; i += 2)
        {
            // two fan triangles per quad: (c, a, b) and (c, b, d)
            var a = pts[i]; var b = pts[(i + 1) % n]; var d = i + 2 <= n ? pts[(i + 2) % n] : b;
            V(center, cc); V(a, At(a)); V(b, At(b)); V(d, At(d));
        }
        Rlgl.End();
        Fringe(pts, top, bottom, y0, span, shadow ? ShadowSoftness : 1f);
    }

    /// <summary>How far a shadow's edge fades out, in pixels.</summary>
    public float ShadowSoftness { get; set; } = 3f;

    /// <summary>An outward band along a closed outline whose colour fades to nothing over <paramref name="px"/> pixels.</summary>
    void Fringe(IReadOnlyList<Vector2> pts, EColor top, EColor bottom, float y0, float span, float px)
    {
        int n = pts.Count;
        if (n < 3 || px <= 0) return;
        float area = 0;
        for (int i = 0; i < n; i++) { var a = pts[i]; var b = pts[(i + 1) % n]; area += a.X * b.Y - a.Y * b.X; }
        float sign = area >= 0 ? 1 : -1;
        float width = px / ScaleOfFrame();
        if (fringe.Length < n) fringe = new Vector2[Math.Max(n, fringe.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n]; var cur = pts[i]; var next = pts[(i + 1) % n];
            var e0 = cur - prev; var e1 = next - cur;
            var n0 = e0.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(e0.Y, -e0.X)) : Vector2.Zero;
            var n1 = e1.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(e1.Y, -e1.X)) : Vector2.Zero;
            var m = n0 + n1;
            if (m.LengthSquared() < 1e-8f) m = n0.LengthSquared() > 0 ? n0 : n1;
            else
            {
                m = Vector2.Normalize(m);
                float cos = Vector2.Dot(m, n1);
                m /= MathF.Max(0.35f, cos); // keep the band's width at sharp corners, within reason
            }
            fringe[i] = cur + m * (sign * width);
        }
        BeginQuads();
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ca = C(EColor.Lerp(top, bottom, (pts[i].Y - y0) / span)); var cb = C(EColor.Lerp(top, bottom, (pts[j].Y - y0) / span));
            Raylib_cs.Color fa = default, fb = default; // premultiplied: transparent is all zero
            V(pts[i], ca); V(fringe[i], fa); V(fringe[j], fb); V(pts[j], cb);
        }
        Rlgl.End();
    }

    Vector2[] fringe = new Vector2[128];

    public void Fan(IReadOnlyList<Vector2> pts, Vector2 center, EColor col) => Fan(pts, center, col, col, 0, 1);

    /// <summary>Segments for an arc of radius <paramref name="r"/> pixels: the fringe hides the facets, so few are needed.</summary>
    static int Segments(float r, float sweepDeg = 360) =>
        Math.Clamp((int)(MathF.Sqrt(MathF.Max(1, r)) * 3.4f * sweepDeg / 360f), 3, 56);

    public void Circle(Vector2 c, float r, EColor col) => Ellipse(c, r, r, col, col);

    public void Circle(Vector2 c, float r, EColor top, EColor bottom) => Ellipse(c, r, r, top, bottom);

    public void Ellipse(Vector2 c, float rx, float ry, EColor top, EColor bottom)
    {
        if (rx <= 0 || ry <= 0) return;
        int n = Segments(MathF.Max(rx, ry) * ScaleOfFrame());
        scratch.Clear();
        for (int i = 0; i < n; i++)
        {
            float a = i * 2 * MathF.PI / n;
            scratch.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        Fan(scratch, c, top, bottom, c.Y - ry, c.Y + ry);
    }

    float ScaleOfFrame() => MathF.Max(0.1f, frame.X.Length());

    /// <summary>A pie slice from <paramref name="startDeg"/> sweeping clockwise on screen.</summary>
    public void Sector(Vector2 c, float r, float startDeg, float sweepDeg, EColor col)
    {
        if (r <= 0 || sweepDeg <= 0) return;
        if (sweepDeg >= 359.99f) { Circle(c, r, col); return; }
        int n = Segments(r * ScaleOfFrame(), sweepDeg);
        scratch.Clear();
        scratch.Add(c);
        for (int i = 0; i <= n; i++)
        {
            float a = (startDeg + sweepDeg * i / n) * MathF.PI / 180;
            scratch.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        Fan(scratch, c, col);
    }

    /// <summary>A band between two radii, optionally only part of the way round (clockwise on screen).</summary>
    public void Ring(Vector2 c, float inner, float outer, EColor col, float startDeg = 0, float sweepDeg = 360)
    {
        if (outer <= 0 || sweepDeg <= 0) return;
        sweepDeg = MathF.Min(sweepDeg, 360);
        inner = MathF.Max(0, inner);
        int n = Segments(outer * ScaleOfFrame(), sweepDeg);
        var k = C(col);
        float f = (shadow ? ShadowSoftness : 1f) / ScaleOfFrame();
        Raylib_cs.Color z = default;
        BeginQuads();
        for (int i = 0; i < n; i++)
        {
            float a0 = (startDeg + sweepDeg * i / n) * MathF.PI / 180, a1 = (startDeg + sweepDeg * (i + 1) / n) * MathF.PI / 180;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)); var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            V(c + d0 * inner, k); V(c + d0 * outer, k); V(c + d1 * outer, k); V(c + d1 * inner, k);
            // fading bands outside the outer edge and inside the inner one
            V(c + d0 * outer, k); V(c + d0 * (outer + f), z); V(c + d1 * (outer + f), z); V(c + d1 * outer, k);
            if (inner > f) { V(c + d0 * (inner - f), z); V(c + d0 * inner, k); V(c + d1 * inner, k); V(c + d1 * (inner - f), z); }
        }
        Rlgl.End();
    }

    /// <summary>A rounded rectangle with its own radius per corner (top-left, top-right, bottom-right, bottom-left), coloured top to bottom.</summary>
    public void RoundRect(float x, float y, float w, float h, Vector4 radii, EColor top, EColor bottom)
    {
        if (w <= 0 || h <= 0) return;
        float lim = MathF.Min(w, h) / 2;
        float tl = Math.Clamp(radii.X, 0, lim), tr = Math.Clamp(radii.Y, 0, lim), br = Math.Clamp(radii.Z, 0, lim), bl = Math.Clamp(radii.W, 0, lim);
        scratch.Clear();
        Corner(x + w - tr, y + tr, tr, -90);   // top right
        Corner(x + w - br, y + h - br, br, 0); // bottom right
        Corner(x + bl, y + h - bl, bl, 90);    // bottom left
        Corner(x + tl, y + tl, tl, 180);       // top left
        Fan(scratch, new Vector2(x + w / 2, y + h / 2), top, bottom, y, y + h);
    }

    public void RoundRect(float x, float y, float w, float h, float r, EColor top, EColor bottom) =>
        RoundRect(x, y, w, h, new Vector4(r), top, bottom);

    public void RoundRect(float x, float y, float w, float h, float r, EColor col) => RoundRect(x, y, w, h, new Vector4(r), col, col);

    void Corner(float cx, float cy, float r, float startDeg)
    {
        if (r <= 0.01f) { scratch.Add(new Vector2(cx, cy)); return; }
        int n = Math.Clamp(Segments(r * ScaleOfFrame(), 90), 2, 10);
        for (int i = 0; i <= n; i++)
        {
            float a = (startDeg + 90f * i / n) * MathF.PI / 180;
            scratch.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
        }
    }

    /// <summary>A thick line with round ends.</summary>
    public void Line(Vector2 a, Vector2 b, float thick, EColor col, bool roundCaps = true)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) { if (roundCaps) Circle(a, thick / 2, col); return; }
        var n = new Vector2(-d.Y, d.X) / len * (thick / 2);
        SmoothQuad(a + n, b + n, b - n, a - n, col);
        if (roundCaps) { Circle(a, thick / 2, col); Circle(b, thick / 2, col); }
    }

    public void Polyline(ReadOnlySpan<Vector2> pts, float thick, EColor col)
    {
        for (int i = 0; i + 1 < pts.Length; i++) Line(pts[i], pts[i + 1], thick, col, true);
    }

    /// <summary>A pie of a rectangle from the top, clockwise (radial fills of boxes).</summary>
    public void RectPie(float x, float y, float w, float h, float amount, EColor col)
    {
        amount = Math.Clamp(amount, 0, 1);
        if (amount <= 0) return;
        if (amount >= 1) { Rect(x, y, w, h, col); return; }
        var c = new Vector2(x + w / 2, y + h / 2);
        float hw = w / 2, hh = h / 2;
        int n = Math.Max(4, (int)(64 * amount));
        scratch.Clear();
        for (int i = 0; i <= n; i++)
        {
            float a = (-90f + 360f * amount * i / n) * MathF.PI / 180;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            scratch.Add(c + d * t);
        }
        var k = C(col);
        BeginQuads();
        for (int i = 0; i + 1 < scratch.Count; i++) { V(c, k); V(scratch[i], k); V(scratch[i + 1], k); V(scratch[i + 1], k); }
        Rlgl.End();
    }
}
