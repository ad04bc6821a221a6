using System.Numerics;
using EColor = Quorvel.Engine.Rendering.Color;

namespace Quorvel.Desktop.Render;

/// <summary>Conversions between the engine's colours and raylib's.</summary>
static class Rl
{
    static byte B(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public static Raylib_cs.Color ToRl(EColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));

    public static Raylib_cs.Color ToRl(EColor c, float alphaScale) => new(B(c.R), B(c.G), B(c.B), B(c.A * alphaScale));

    /// <summary>Colour with its components multiplied by its alpha (for premultiplied blending).</summary>
    public static Raylib_cs.Color Premultiplied(EColor c, float alphaScale = 1f)
    {
        float a = Math.Clamp(c.A * alphaScale, 0f, 1f);
        return new(B(c.R * a), B(c.G * a), B(c.B * a), B(a));
    }

    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
}
