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
        // The chooser offers the shipped sets; Loading shows it only in test builds.
        var sets = MapManager.ShippedSets(Runtime.Current!);
        if (sets.Count == 0) sets.Add("1");
        var dd = UiFactory.Button("dropdown", canvas.Transform, "Level set 1", UiFactory.Purple, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(420, 100), 44);
        var dropdown = dd.SceneObject.AddComponent<Dropdown>();
        dropdown.Options.AddRange(sets.Select(n => "Level set " + n));
        dropdown.Label = dd.SceneObject.GetComponentInChildren<Text>();
        int current = sets.IndexOf(MapManager.LevelSet());
        dropdown.Value = current < 0 ? 0 : current;
        if (dropdown.Label != null) dropdown.Label.Value = dropdown.Options[dropdown.Value];
        // The button takes the click (it is the object's first click handler): it turns the chooser on.
        dd.OnClick.AddListener(() => dropdown.OnPointerClick(new PointerEvent()));
        canvas.AddComponent<UIScreen>();
        var loading = canvas.AddComponent<Loading>();
        loading.loadingSlider = slider;
        loading.dropdown = dropdown;
        loading.Sets = sets;
        loading.ShowChooser();
        return canvas;
    }
}
