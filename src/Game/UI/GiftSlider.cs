using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// Where the current level stands in its group of five: five stages with the passed and current
/// marks, the levels' numbers, and a gift on the levels that bring one (level-reward table).
/// </summary>
public sealed class GiftSlider : Behaviour
{
    /// <summary>Five stages; children 0 the current mark, 1 the passed mark, 2 the stage's dot, 3 the gift icon.</summary>
    public List<SceneObject> GiftProgress = new();
    public List<Text> GiftLevelTxts = new();
    /// <summary>Passed, current and coming levels' number colours.</summary>
    public Color color0 = new(206 / 255f, 79 / 255f, 13 / 255f), color1 = new(206 / 255f, 79 / 255f, 13 / 255f), color2 = new(108 / 255f, 108 / 255f, 108 / 255f);

    bool refreshed;

    protected override void OnEnable()
    {
        if (refreshed) return;
        refreshed = true;
        UpdateGiftSlider();
    }

    /// <summary>The place of level <paramref name="level"/> in its group of five (0-4).</summary>
    public static int PlaceInGroup(int level) => ((level - 1) % 5 + 5) % 5;

    public void UpdateGiftSlider()
    {
        int L = Math.Max(1, GameDataManager.Instance.LevelIndex);
        int c = PlaceInGroup(L);
        var rewards = GameData.InstanceOrNull?.LevelRewardDatas;
        for (int i = 0; i < 5; i++)
        {
            int level = L - c + i;
            if (i < GiftProgress.Count && GiftProgress[i] != null)
            {
                var t = GiftProgress[i].Transform;
                SetChild(t, 0, i == c);
                SetChild(t, 1, i < c);
                int row = level - 1;
                SetChild(t, 3, rewards != null && row >= 0 && row < rewards.Count && rewards[row].reward == 1);
            }
            if (i < GiftLevelTxts.Count && GiftLevelTxts[i] != null)
            {
                GiftLevelTxts[i].Value = level.ToString(CultureInfo.InvariantCulture);
                GiftLevelTxts[i].Color = i < c ? color0 : i == c ? color1 : color2;
            }
        }
    }

    static void SetChild(Transform t, int index, bool on)
    {
        if (index < t.ChildCount) t.GetChild(index).SceneObject.SetActive(on);
    }

    /// <summary>The widget: five dots on a line, with the level numbers under them.</summary>
    public static GiftSlider Build(Transform parent, Vector2 anchor, Vector2 pos, float width = 760)
    {
        var root = UiFactory.Node("GiftSlider", parent);
        UiFactory.RectOf(root).Place(anchor, pos, new Vector2(width, 190));
        var line = UiFactory.Pill("Line", root.Transform, Color.Hex(0x1E2A44, 0.55f), new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(width - 120, 18));
        line.OutlineColor = Color.Hex(0xFFFFFF, 0.7f);
        line.OutlineWidth = 3;
        var slider = new GiftSlider();
        float step = (width - 140) / 4;
        for (int i = 0; i < 5; i++)
        {
            var stageImg = UiFactory.Icon("Stage" + i, root.Transform, "circle", new Vector2(0.5f, 0f), new Vector2((i - 2) * step, 70), 64, slider.color2);
            stageImg.OutlineColor = Color.White;
            stageImg.OutlineWidth = 5;
            var stage = stageImg.SceneObject;
            // children: 0 the current mark, 1 the passed mark, 2 a spacer, 3 the gift
            var current = UiFactory.Icon("Current", stage.Transform, "circle", new Vector2(0.5f, 0.5f), Vector2.Zero, 88, slider.color1);
            current.OutlineColor = Color.White;
            current.OutlineWidth = 7;
            current.Shadow = true;
            UiFactory.Icon("Star", current.Transform, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, 52);
            var passed = UiFactory.Icon("Passed", stage.Transform, "circle", new Vector2(0.5f, 0.5f), Vector2.Zero, 70, UiFactory.Green);
            passed.OutlineColor = Color.White;
            passed.OutlineWidth = 5;
            UiFactory.Icon("Check", passed.Transform, "check", new Vector2(0.5f, 0.5f), Vector2.Zero, 46);
            UiFactory.Node("Spacer", stage.Transform);
            var gift = UiFactory.Icon("Gift", stage.Transform, "chest", new Vector2(0.5f, 0.5f), new Vector2(0, -72), 72);
            gift.Shadow = true;
            slider.GiftProgress.Add(stage);
            var num = UiFactory.Label("Level" + i, root.Transform, "", 44, new Vector2(0.5f, 0f), new Vector2((i - 2) * step, 150), new Vector2(120, 60));
            num.Outline = Color.White;
            num.OutlineWidth = 5;
            num.Shadow = false;
            slider.GiftLevelTxts.Add(num);
        }
        return root.Attach(slider);
    }
}
