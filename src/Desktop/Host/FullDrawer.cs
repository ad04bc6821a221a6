using Quorvel.Engine;

namespace Quorvel.Desktop;

/// <summary>The game's drawing: the lit 3D scene with its labels, then every interface canvas over it.</summary>
public sealed class FullDrawer : IFrameDrawer
{
    FontManager? fonts;
    SceneRenderer? scene;
    UiRenderer? ui;

    public void Load(Runtime rt)
    {
        fonts = new FontManager();
        fonts.Load();
        rt.Log.Info(fonts.IsSystemFont ? $"font: {fonts.FontPath}" : "font: built-in (no system font found)");
        scene = new SceneRenderer(fonts);
        ui = new UiRenderer(fonts);
    }

    public void Draw(Runtime rt)
    {
        scene!.DrawOffscreen(rt);
        scene.Draw(rt);
        ui!.Draw(rt);
    }

    public void Unload()
    {
        scene?.Dispose();
        fonts?.Dispose();
    }
}
