using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>The loading screen: title, a bar and (in test builds) the level-set chooser. Lives over the first scenes until full.</summary>
public static class LoadingScreen
{
    public static SceneObject Build()
    {
        var canvas = UiFactory.Canvas("LoadingCanvas", 100);
        SceneObject.DontDestroyOnLoad(canvas);
        var bg = UiFactory.FullScreen("LoadingBg", canvas.Transform, Color.Hex(0x2F80ED));
        bg.GradientBottom = Color.Hex(0x56CCF2);
        var title = UiFactory.Label("Title", canvas.Transform, AppInfo.DisplayName, 180, new Vector2(0.5f, 0.35f), Vector2.Zero, new Vector2(1000, 240));
        title.Outline = Color.Hex(0x1B4F9C);
        title.OutlineWidth = 10;
        UiFactory.Label("Tagline", canvas.Transform, "RUN  ·  GROW  ·  WIN", 56, new Vector2(0.5f, 0.35f), new Vector2(0, 170), new Vector2(900, 80), Color.Hex(0xFFF3C4));
        var slider = UiFactory.Bar("loadingSlider", canvas.Transform, UiFactory.Gold, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(760, 64));
        UiFactory.Label("LoadingText", canvas.Transform, "Loading...", 48, new Vector2(0.5f, 0.8f), new Vector2(0, 80), new Vector2(600, 70));
        var dd = UiFactory.Button("dropdown", canvas.Transform, "Level set 1", UiFactory.Purple, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(420, 100), 44);
        var dropdown = dd.SceneObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(new[] { "Level set 0", "Level set 1", "Level set 2", "Level set 3" });
        dropdown.Label = dd.SceneObject.GetComponentInChildren<Text>();
        if (int.TryParse(PlayerData.Instance.GetABValue("Build_AB", "1"), out var set) && set is >= 0 and <= 3)
        {
            dropdown.OnValueChanged.RemoveAllListeners();
            dropdown.Value = set;
        }
        canvas.AddComponent<UIScreen>();
        var loading = canvas.AddComponent<Loading>();
        loading.loadingSlider = slider;
        loading.dropdown = dropdown;
        return canvas;
    }
}
