using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The group of five from the props' side: each stage is a plain level or, for the levels listed in
/// <see cref="GameData.PropPreviewLevels"/>, a level that brings a new prop with its picture
/// ("LevelProp/" and the level number). The current level carries a mark.
/// </summary>
public sealed class LevelPreview : Behaviour
{
    public List<SceneObject> NormalLevels = new(), PropLevels = new(), NormalLevelMarks = new(), PropLevelMarks = new();
    public List<Image> PropLevelIcons = new();

    bool refreshed;

    protected override void OnEnable()
    {
        if (refreshed) return;
        refreshed = true;
        UpdateGiftSlider();
    }

    public void UpdateGiftSlider()
    {
        int L = Math.Max(1, GameDataManager.Instance.LevelIndex);
        int c = GiftSlider.PlaceInGroup(L);
        var props = GameData.InstanceOrNull?.PropPreviewLevels;
        for (int i = 0; i < 5; i++)
        {
            int a = L - c + i;
            bool current = a == L;
            Set(NormalLevelMarks, i, current);
            Set(PropLevelMarks, i, current);
            bool prop = props != null && props.Contains(a);
            Set(PropLevels, i, prop);
            Set(NormalLevels, i, !prop);
            if (prop && i < PropLevelIcons.Count && PropLevelIcons[i] != null)
                PropLevelIcons[i].Sprite = "LevelProp/" + a.ToString(CultureInfo.InvariantCulture);
        }
    }

    static void Set(List<SceneObject> list, int i, bool on)
    {
        if (i < list.Count) list[i]?.SetActive(on);
    }

    /// <summary>The widget: five tiles, a prop tile (a star on gold) where a level brings a new prop.</summary>
    public static LevelPreview Build(Transform parent, Vector2 anchor, Vector2 pos, float width = 760)
    {
        var root = UiFactory.Node("LevelPreview", parent);
        UiFactory.RectOf(root).Place(anchor, pos, new Vector2(width, 150));
        var w = new LevelPreview();
        float step = (width - 120) / 4;
        for (int i = 0; i < 5; i++)
        {
            var p = new Vector2((i - 2) * step, 0);
            var mid = new Vector2(0.5f, 0.5f);
            var normal = UiFactory.Pill("Normal" + i, root.Transform, UiFactory.Blue, mid, p, new Vector2(100, 100));
            normal.OutlineColor = Color.White;
            normal.OutlineWidth = 5;
            var nMark = UiFactory.Icon("Mark", normal.Transform, "circle", mid, Vector2.Zero, 44, Color.White);
            var prop = UiFactory.Pill("Prop" + i, root.Transform, UiFactory.Gold, mid, p, new Vector2(120, 120));
            prop.OutlineColor = Color.White;
            prop.OutlineWidth = 6;
            prop.Shadow = true;
            var icon = UiFactory.Icon("Icon", prop.Transform, "star", mid, Vector2.Zero, 80);
            var pMark = UiFactory.Icon("Mark", prop.Transform, "arrow", new Vector2(0.5f, 1f), new Vector2(0, 34), 50, Color.White);
            w.NormalLevels.Add(normal.SceneObject);
            w.NormalLevelMarks.Add(nMark.SceneObject);
            w.PropLevels.Add(prop.SceneObject);
            w.PropLevelMarks.Add(pMark.SceneObject);
            w.PropLevelIcons.Add(icon);
        }
        return root.Attach(w);
    }
}
