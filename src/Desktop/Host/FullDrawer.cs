
namespace Quorvel.Desktop.Host;

/// <summary>The game's drawing: the lit 3D scene with its labels, then every interface canvas over it.</summary>
public sealed class FullDrawer : IFrameDrawer
{
    FontManager? fonts;
    SceneRenderer? scene;
    UiRenderer? ui;

    /// <summary>The scene width asked for on the command line (0: the window's; null: chosen for the renderer).</summary>
    public int? SceneWidth;
    bool software;

    /// <summary>Pixels a software renderer fills in time for 60 frames a second: a 540 × 960 window.</summary>
    public const int SoftwareScenePixels = 540 * 960;

    public void Load(Runtime rt)
    {
        fonts = new FontManager();
        fonts.Load();
        rt.Log.Info(fonts.IsSystemFont ? $"font: {fonts.FontPath}" : "font: built-in (no system font found)");
        var renderer = GlInfo.Renderer();
        software = GlInfo.IsSoftware(renderer);
        rt.Log.Info($"renderer: {(renderer.Length > 0 ? renderer : "unknown")}{(software ? " (software: the 3D scene is drawn at most " + SoftwareScenePixels + " pixels)" : "")}");
        scene = new SceneRenderer(fonts);
        ui = new UiRenderer(fonts);
    }

    public void Draw(Runtime rt)
    {
        Budget.NewFrame();
        if (rt.Scenes.ActiveScene == "Boot") scene!.Preload(4.0);
        var (w, h) = SceneRenderer.WindowSize(rt);
        scene!.SceneWidth = SceneWidth ?? AutoSceneWidth(software, w, h);
        scene.DrawOffscreen(rt);
        scene.Draw(rt);
        ui!.Draw(rt);
    }

    /// <summary>The window's width on a hardware renderer; on a software one, a width whose scene fills about a 540 × 960 window.</summary>
    public static int AutoSceneWidth(bool software, int w, int h)
    {
        long pixels = (long)w * h;
        if (!software || pixels <= SoftwareScenePixels * 13L / 10) return 0;
        return Math.Max(1, (int)MathF.Round(w * MathF.Sqrt(SoftwareScenePixels / (float)pixels)));
    }

    public void Unload()
    {
        long heap = GC.GetGCMemoryInfo().HeapSizeBytes;
        long rss = Environment.WorkingSet;
        Console.Error.WriteLine($"memory: resident {rss >> 20} MB, managed heap {heap >> 20} MB, {RenderTexturePool.Live} render textures of {RenderTexturePool.LivePixels * 4 >> 20} MB");
        scene?.Dispose();
        fonts?.Dispose();
    }
}
