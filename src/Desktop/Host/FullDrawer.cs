
namespace Quorvel.Desktop.Host;

/// <summary>The game's drawing: the lit 3D scene with its labels, then every interface canvas over it.</summary>
public sealed class FullDrawer : IFrameDrawer
{
    FontManager? fonts;
    SceneRenderer? scene;
    UiRenderer? ui;

    /// <summary>
    /// The scene width asked for on the command line (null or 0: the window's). On this machine's software
    /// renderer a narrower scene did not pay: stretching it and copying its depth cost more than the pixels
    /// it saved (1080 x 1920: p99 18 ms at full size, 51 ms at 540 wide), so the window's width is the default.
    /// </summary>
    public int? SceneWidth;

    public void Load(Runtime rt)
    {
        fonts = new FontManager();
        fonts.Load();
        rt.Log.Info(fonts.IsSystemFont ? $"font: {fonts.FontPath}" : "font: built-in (no system font found)");
        var renderer = GlInfo.Renderer();
        rt.Log.Info($"renderer: {(renderer.Length > 0 ? renderer : "unknown")}{(GlInfo.IsSoftware(renderer) ? " (software)" : "")}");
        scene = new SceneRenderer(fonts);
        ui = new UiRenderer(fonts);
    }

    public void Draw(Runtime rt)
    {
        Budget.NewFrame();
        if (rt.Scenes.ActiveScene == "Boot") scene!.Preload(4.0);
        scene!.SceneWidth = SceneWidth ?? 0;
        scene.Covered = ui!.Prepare(rt);
        scene.DrawOffscreen(rt);
        scene.Draw(rt);
        ui!.Draw(rt);
    }

    public void Unload()
    {
        long heap = GC.GetGCMemoryInfo().HeapSizeBytes;
        var (rss, peak) = NativeHeap.Resident();
        Console.Error.WriteLine($"memory: resident {rss >> 20} MB (peak {peak >> 20} MB), managed heap {heap >> 20} MB, {RenderTexturePool.Live} render textures of {RenderTexturePool.LivePixels * 4 >> 20} MB");
        scene?.Dispose();
        fonts?.Dispose();
    }
}
