using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Quorvel.Desktop.Render;

/// <summary>
/// The bold interface font: a system TrueType font found through fontconfig, loaded with the
/// Latin and Cyrillic ranges into a large atlas (and a small one for small text, which stays
/// crisp), with raylib's built-in font as the fallback. Call <see cref="Load"/> after the window opens.
/// </summary>
public sealed class FontManager : IDisposable
{
    /// <summary>The last loaded manager (3D labels use it when no manager was handed over).</summary>
    public static FontManager? Current { get; private set; }

    public const int LargeSize = 96, SmallSize = 40;
    /// <summary>Texts drawn below this many pixels use the small atlas.</summary>
    public const float SmallBelow = 34f;

    Font large, small;
    bool loaded, system;
    readonly Dictionary<string, byte[]> utf8 = new();
    readonly Dictionary<int, float> advanceLarge = new(), advanceSmall = new();
    float fallbackAdvanceLarge, fallbackAdvanceSmall;

    public bool IsLoaded => loaded;
    readonly RenderTexturePool pool = new();
    TextCache? cache;
    /// <summary>Rendered outlined texts (textures that belong to this font).</summary>
    public TextCache Cache => cache ??= new TextCache(pool);
    internal RenderTexturePool Pool => pool;
    /// <summary>True when a system font was found and loaded (false: raylib's built-in font).</summary>
    public bool IsSystemFont => system;
    public string? FontPath { get; private set; }

    /// <summary>Finds the bold font through fontconfig; null when fontconfig is missing or finds nothing usable.</summary>
    public static string? FindSystemFont(string pattern = "DejaVu Sans:bold")
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch { } return null; }
            if (p.ExitCode != 0 || output.Length == 0) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            if (ext != ".ttf" && ext != ".otf") return null;
            return File.Exists(output) ? output : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this machine
        }
    }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 0x400; c <= 0x45F; c++) list.Add(c); // Cyrillic letters (the rarer signs past them overflow the glyph size)
        foreach (int c in "×÷−–—•·…«»©°€₽№\u00A0") list.Add(c);
        return list.ToArray();
    }

    public void Load()
    {
        if (loaded) return;
        FontPath = FindSystemFont();
        system = false;
        if (FontPath != null)
        {
            var cps = Codepoints();
            large = Raylib.LoadFontEx(FontPath, LargeSize, cps, cps.Length);
            small = Raylib.LoadFontEx(FontPath, SmallSize, cps, cps.Length);
            system = Raylib.IsFontValid(large) && Raylib.IsFontValid(small) && large.GlyphCount > 100;
            if (!system)
            {
                if (Raylib.IsFontValid(large)) Raylib.UnloadFont(large);
                if (Raylib.IsFontValid(small)) Raylib.UnloadFont(small);
            }
        }
        if (!system)
        {
            large = small = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureFilter(small.Texture, TextureFilter.Bilinear);
            FreeGlyphImages(large);
            FreeGlyphImages(small);
        }
        BuildAdvances(large, advanceLarge, out fallbackAdvanceLarge);
        BuildAdvances(small, advanceSmall, out fallbackAdvanceSmall);
        loaded = true;
        Current = this;
    }

    /// <summary>
    /// Frees the loader's picture of every glyph: letters are drawn from the atlas texture, so the pictures
    /// are a second copy of the font in memory (more than a megabyte at the large size).
    /// </summary>
    static unsafe void FreeGlyphImages(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            ref var img = ref f.Glyphs[i].Image;
            if (img.Data == null) continue;
            Raylib.MemFree(img.Data); // unloading the font later frees nothing twice: it skips the null
            img.Data = null;
        }
    }

    static unsafe void BuildAdvances(Font f, Dictionary<int, float> table, out float fallback)
    {
        table.Clear();
        fallback = f.BaseSize * 0.5f;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            float adv = g.AdvanceX != 0 ? g.AdvanceX : f.Recs[i].Width + g.OffsetX;
            table[g.Value] = adv;
            if (g.Value == '?') fallback = adv;
        }
    }

    public void Unload()
    {
        if (!loaded) return;
        cache?.Clear();
        ImagesCleared?.Invoke();
        pool.Clear();
        if (system)
        {
            Raylib.UnloadFont(large);
            Raylib.UnloadFont(small);
        }
        loaded = false;
        system = false;
        utf8.Clear();
        if (Current == this) Current = null;
    }

    public void Dispose() => Unload();

    /// <summary>Called when the font's textures go (the interface's cached drawings share its texture pool).</summary>
    internal event Action? ImagesCleared;

    bool UseSmall(float size) => system && size < SmallBelow;

    /// <summary>Space between letters in pixels at a size (the built-in font needs some).</summary>
    public float Spacing(float size) => system ? 0f : size / 10f;

    /// <summary>Width in pixels of one line at a letter height.</summary>
    public float MeasureWidth(string line, float size)
    {
        if (line.Length == 0) return 0;
        bool s = UseSmall(size);
        var table = s ? advanceSmall : advanceLarge;
        float fb = s ? fallbackAdvanceSmall : fallbackAdvanceLarge;
        int baseSize = Math.Max(1, (s ? small : large).BaseSize);
        float wsum = 0; int n = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length) { cp = char.ConvertToUtf32(line[i], line[i + 1]); i++; }
            wsum += table.TryGetValue(cp, out var a) ? a : fb;
            n++;
        }
        return wsum * size / baseSize + Spacing(size) * (n - 1);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="pos"/>.</summary>
    public unsafe void DrawLine(string line, Vector2 pos, float size, Raylib_cs.Color color)
    {
        if (line.Length == 0) return;
        if (!loaded) Load();
        var bytes = Utf8(line);
        fixed (byte* p = bytes)
            Raylib.DrawTextEx(UseSmall(size) ? small : large, (sbyte*)p, pos, size, Spacing(size), color);
    }

    byte[] Utf8(string s)
    {
        if (utf8.TryGetValue(s, out var b)) return b;
        if (utf8.Count > 4096) utf8.Clear();
        int n = Encoding.UTF8.GetByteCount(s);
        b = new byte[n + 1];
        Encoding.UTF8.GetBytes(s, 0, s.Length, b, 0);
        utf8[s] = b;
        return b;
    }
}
