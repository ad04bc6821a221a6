/*
 * Builds the game scene's whole interface in one pass and returns the controller that runs it.
 * Build makes the layers under one canvas in drawing order, since a later sibling covers an
 * earlier one: start screen, saved gold, in-level display, pop-ups, gold tip, flying coins. Small
 * helpers make the repeated pieces, and BuildGameUI makes the in-level display with its own GameUI
 * component. References are gathered in locals and handed to GameUIController at the end, so a new
 * part that the controller must reach has to be built before that step. The class itself keeps
 * nothing but anchor constants.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The interface of the game scene: the start screen (level, gold, skills, shop, islands, the
/// start image), the in-level display, the pop-up screens, the gold tip and the coins' layer,
/// with the controller over them. Objects carry the names the game's parts address them by.
/// </summary>
public static class GameScreen
{
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards: 0 is the top edge, 1 the
    /// bottom. An offset from a bottom anchor is therefore negative to move up into view, as in
    /// (-232, -250) for the health card.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f), Bottom = new(0.5f, 1f), Centre = new(0.5f, 0.5f);
    static readonly Vector2 TopLeft = new(0f, 0f), TopRight = new(1f, 0f), BottomLeft = new(0f, 1f), BottomRight = new(1f, 1f);

    /// <summary>
    /// Must run to its end before the interface is used, because the links between the screens and
    /// the controller are made after the parts exist. Moving a block changes what covers what, not
    /// just the reading order.
    /// </summary>
    public static GameUIController Build(Runtime rt)
    {
        ToastCanvas.Ensure();

        // Read once per build. The title starts with this number and the two progress badges with
        // it and the next one; the title label goes to the controller, while no reference to the
        // badge labels is kept.
        int level = GameDataManager.Instance.LevelIndex;
        var canvas = UiFactory.Canvas("UICanvas", 10);
        var root = canvas.Transform;

        // ---- start screen ----
        var hall = Stretch("HallObj", root);
        hall.AddComponent<UIScreen>();
        hall.AddComponent<BackQuits>();
        // The width of 0 given here does not matter: StretchWide replaces anchors, pivot, size and
        // position.
        var topMask = UiFactory.Image("TopMask", hall.Transform, Color.Hex(0x0B1530, 0.35f), Top, Vector2.Zero, new Vector2(0, 420));
        StretchWide(topMask, 0f, 420, top: true);
        // Same colour at alpha 0, so the band fades out downwards from 0.35 instead of ending in a
        // hard edge. The bottom mask runs the other way, from 0 to 0.55.
        topMask.GradientBottom = Color.Hex(0x0B1530, 0f);
        // Decoration must not catch a press meant for the start image or a button.
        topMask.RaycastTarget = false;
        // Both masks start hidden and go to the controller as SceneMasks.
        topMask.SceneObject.SetActive(false);
        var bottomMask = UiFactory.Image("BottomMask", hall.Transform, Color.Hex(0x0B1530, 0f), Bottom, Vector2.Zero, new Vector2(0, 760));
        StretchWide(bottomMask, 0f, 760, top: false);
        bottomMask.GradientBottom = Color.Hex(0x0B1530, 0.55f);
        bottomMask.RaycastTarget = false;
        bottomMask.SceneObject.SetActive(false);

        var startObj = Stretch("StartImg", hall.Transform);
        var startImg = startObj.AddComponent<Image>();
        // The clear image draws nothing but gives the start object a full-screen area for the
        // listener. It is made before the buttons, so they lie above it; built after them, it
        // would cover them.
        startImg.Color = Color.Clear;
        startImg.CornerRadius = 0;
        var startListener = EventListener.AddEventListener(startObj);
        // The words sit on a dark band so they read over the first doors of the lane.
        var tapBand = UiFactory.Pill("TapBand", startObj.Transform, Color.Hex(0x0B1530, 0.42f), Centre, new Vector2(0, -330), new Vector2(900, 130));
        tapBand.SceneObject.AddComponent<UiBob>().scalePulse = 0.04f;
        // With no travel the band stays in place and just pulses in size. GetComponent returns the
        // UiBob added on the line before.
        tapBand.SceneObject.GetComponent<UiBob>()!.amplitude = Vector2.Zero;
        tapBand.SceneObject.GetComponent<UiBob>()!.period = 1.2f;
        var tap = UiFactory.Label("TapTxt", tapBand.Transform, UiTexts.Get(UiTexts.TapToStart), 80, Centre, Vector2.Zero, new Vector2(860, 120));
        tap.Outline = UiFactory.BlueDark;
        tap.OutlineWidth = 7;
        InputHint.On(tap, UiTexts.TapToStart, UiTexts.TapToStartKeys);
        var swipe = UiFactory.Node("SwipeHint", startObj.Transform);
        UiFactory.RectOf(swipe).Place(Centre, new Vector2(0, 345), new Vector2(520, 150));
        var track = UiFactory.Pill("Track", swipe.Transform, Color.Hex(0x1E2A44, 0.35f), Centre, new Vector2(0, -10), new Vector2(440, 22));
        track.OutlineColor = Color.Hex(0xFFFFFF, 0.8f);
        track.OutlineWidth = 3;
        var hand = UiFactory.Icon("Hand", swipe.Transform, "hand", Centre, new Vector2(0, 30), 130);
        hand.Shadow = true;
        var handBob = hand.SceneObject.AddComponent<UiBob>();
        // Movement on x alone, so the hand slides along the track like a swipe.
        handBob.amplitude = new Vector2(170, 0);
        handBob.period = 1.6f;
        // narrow enough to keep clear of the shop button at the left (longer words shrink)
        var swipeTxt = UiFactory.Label("SwipeTxt", startObj.Transform, UiTexts.Get(UiTexts.Swipe), 42, Centre, new Vector2(0, 418), new Vector2(520, 60), UiFactory.Cream);
        swipeTxt.Outline = UiFactory.BlueDark;
        InputHint.On(swipeTxt, UiTexts.Swipe, UiTexts.SwipeKeys);

        // "LEVEL 12" on one line in the top row, between the gear and the gold, so the first doors of
        // the lane (just below it on a tall window) stay in sight.
        var words = new List<SceneObject>();
        // Both words take the same place and are left active here. The list order, English then
        // Russian, matches the language order of the result screen's titles, so a new language
        // must go at the same index in both.
        foreach (var (name, word) in new[] { ("LevelWordEn", "LEVEL"), ("LevelWordRu", "УРОВЕНЬ") })
        {
            var w = UiFactory.Label(name, hall.Transform, word, 50, Top, new Vector2(-105, 112), new Vector2(300, 70), UiFactory.Cream);
            // Right-aligned against a left-aligned number, so word and digits meet whatever their
            // lengths. With boxes centred on their positions, the word ends at -105 + 150 = 45 and
            // the number starts at 115 - 60 = 55, a gap of 10.
            w.Align = TextAlign.Right;
            w.Outline = UiFactory.BlueDark;
            words.Add(w.SceneObject);
        }
        var levelTitle = UiFactory.Label("LevelTitle", hall.Transform, level.ToString(CultureInfo.InvariantCulture), 84, Top, new Vector2(115, 108), new Vector2(120, 96));
        levelTitle.Align = TextAlign.Left;
        levelTitle.Outline = UiFactory.BlueDark;
        levelTitle.OutlineWidth = 7;

        var settingBtn = UiFactory.RoundButton("SettingBtn", hall.Transform, "gear", UiFactory.Blue, TopLeft, new Vector2(100, 130), 130);

        // Holds the shop button and the skill cards, so they can be hidden together. The build
        // button has its own layer directly under the hall and is not affected.
        var lockUI = Stretch("LockUI", hall.Transform);
        var otherBtns = Stretch("OtherBtns", lockUI.Transform);
        var (shopBtn, shopTips) = SideButton("ShopBtn", "ShopTips", otherBtns.Transform, "star", UiFactory.Purple, BottomLeft, new Vector2(130, -620), "Shop");
        var hpSkill = SkillBtn.Build(otherBtns.Transform, SkillEnum.Hp, Bottom, new Vector2(-232, -250), lockUI.Transform);
        var goldSkill = SkillBtn.Build(otherBtns.Transform, SkillEnum.Gold, Bottom, new Vector2(232, -250));
        // The guide draws over both cards.
        hpSkill.GuideTouch?.Transform.SetAsLastSibling();
        // An ad banner at the foot of the screen pushes the cards up (and a little smaller).
        lockUI.Attach(new BannerRoom { Cards = { UiFactory.RectOf(hpSkill.SceneObject), UiFactory.RectOf(goldSkill.SceneObject) } });

        // Placed between the layers on purpose: it dims what was built before it, the skill cards
        // and shop included, while the build button and the pointing hand come later and stay
        // bright.
        var guideBg = UiFactory.FullScreen("BuildGuideImgBg", hall.Transform, Color.Hex(0x0B1530, 0.6f));
        var buildBtns = Stretch("BuildBtns", hall.Transform);
        var (buildBtn, buildTips) = SideButton("BuildBtn", "BuildTips", buildBtns.Transform, "gem", UiFactory.Teal, BottomRight, new Vector2(-130, -620), "Build");
        var guideHand = UiFactory.Icon("BuildGuideImg", hall.Transform, "hand", BottomRight, new Vector2(-150, -430), 150);
        guideHand.Shadow = true;
        guideHand.SceneObject.AddComponent<UiBob>().amplitude = new Vector2(0, 24);

        // ---- saved gold ----
        var (goldObj, diamondCount) = UiFactory.CoinCounter("GoldObj", root, TopRight, new Vector2(-190, 130), "DiamondCount");
        CounterCaption(goldObj, UiTexts.SavedGold);

        // ---- in-level display ----
        var gameUI = BuildGameUI(root, level, out var settingToggleParts);

        // ---- pop-up screens ----
        var result = GameResultUI.Build(root);
        var reward = LevelRewardUI.Build(root);
        var shop = ShopPanel.Build(root);
        var settings = SettingUI.Build(root);
        // Set here because the settings screen is built after the in-level display, too late for
        // BuildGameUI to fill it in.
        gameUI.SettingUI = settings;
        // Closing the settings switches the pause toggle back on, so the switch does not stay in
        // its off state with the screen gone. The toggle is looked up when the callback runs, not
        // now.
        settings.CloseCallBack = () => { if (gameUI.GameStateToggle != null) gameUI.GameStateToggle.IsOn = true; };

        // ---- the gold tip ----
        var tips = UiFactory.Pill("Tips", root, UiFactory.Red, Centre, new Vector2(0, -260), new Vector2(760, 130));
        tips.Shadow = true;
        tips.OutlineColor = Color.White;
        tips.OutlineWidth = 6;
        UiFactory.Icon("Coin", tips.Transform, "coin", new Vector2(0f, 0.5f), new Vector2(70, 0), 96);
        UiFactory.Label("TipsTxt", tips.Transform, UiTexts.Get(UiTexts.NotEnoughGold), 58, Centre, new Vector2(40, 0), new Vector2(600, 110)).Outline = UiFactory.RedDark;
        tips.SceneObject.AddComponent<Tips>();

        // ---- flying coins ----
        var flyRoot = Stretch("FlyRoot", root);
        // The one entry of flyList. Its layer is the last one made under the root, so coins fly
        // over the pop-ups and the tip too.
        var coin = UiFactory.Icon("Coin", flyRoot.Transform, "coin", TopLeft, Vector2.Zero, 92);
        coin.Shadow = true;
        var fx = canvas.Attach(new ResEffect { moveSpeed = 1800f, generateTime = 0.6f, explosionRadius = 20f });

        // The initializer fills the fields before Attach is called, so code that runs on attaching
        // already finds its references. Assigning a field afterwards would lose that.
        var controller = canvas.Attach(new GameUIController
        {
            BuildGuideImgBg = guideBg.SceneObject,
            BuildGuideImg = guideHand.SceneObject,
            LevelTitle = levelTitle,
            DiamondCount = diamondCount,
            BuildBtn = buildBtn,
            ShopBtn = shopBtn,
            SettingBtn = settingBtn,
            GoldObj = goldObj,
            HallObj = hall,
            GameResultUI = result,
            LevelRewardUI = reward,
            ShopUI = shop,
            GameUI = gameUI,
            SettingUI = settings,
            LockUI = lockUI,
            SceneMasks = new List<SceneObject> { topMask.SceneObject, bottomMask.SceneObject },
            OtherBtns = otherBtns,
            BuildBtns = buildBtns,
            BuildTips = buildTips,
            ShopTips = shopTips,
            resEffect = fx,
            flyRoot = flyRoot,
            flyList = new List<SceneObject> { coin.SceneObject },
            levelTileImgs = words,
            StartImg = startListener,
        });
        // Hidden only after its component and the controller are attached. The hall is left
        // active, so the start screen is what this method leaves showing.
        gameUI.SceneObject.SetActive(false);
        return controller;
    }

    /// <summary>
    /// Builds the in-level display and returns its component with the references it needs. The
    /// display is left active; Build hides it at the end.
    /// </summary>
    static GameUI BuildGameUI(Transform root, int level, out Image toggleFlash)
    {
        var display = Stretch("GameUI", root);
        display.AddComponent<UIScreen>();

        var toggleImg = UiFactory.Image("GameStateToggle", display.Transform, UiFactory.Blue, TopLeft, new Vector2(100, 130), new Vector2(120, 120), "circle");
        toggleImg.Shadow = true;
        toggleImg.OutlineColor = UiFactory.BlueDark;
        toggleImg.OutlineWidth = 6;
        toggleFlash = UiFactory.Icon("Flash", toggleImg.Transform, "circle", Centre, Vector2.Zero, 120, new Color(1, 1, 1, 0));
        var pauseMarks = new List<SceneObject>();
        // Two bars 20 wide, centred at -16 and 16, leave a gap of 12 between them. They are
        // collected so that they can be swapped with the play mark.
        foreach (var x in new[] { -16f, 16f })
        {
            var bar = UiFactory.Image("PauseBar", toggleImg.Transform, Color.White, Centre, new Vector2(x, 0), new Vector2(20, 54));
            bar.CornerRadius = 8;
            bar.RaycastTarget = false;
            pauseMarks.Add(bar.SceneObject);
        }
        // While paused the switch shows a play mark: a press goes on.
        var playMark = UiFactory.Icon("PlayMark", toggleImg.Transform, "tri", Centre, new Vector2(5, 0), 60, Color.White);
        playMark.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        playMark.RaycastTarget = false;
        playMark.SceneObject.SetActive(false);
        var toggle = toggleImg.SceneObject.AddComponent<Toggle>();

        // The inset is the rim left around the fill: its height is 56 - 2 × 9 = 38, its corner
        // radius 19 and its full width 360 - 18 = 342, which GameUI receives as
        // LevelProgressWidth.
        const float barWidth = 360, barHeight = 56, inset = 9;
        var progress = UiFactory.Node("LevelProgress", display.Transform);
        UiFactory.RectOf(progress).Place(Top, new Vector2(0, 130), new Vector2(barWidth, barHeight));
        var trackImg = UiFactory.Image("Track", progress.Transform, Color.Hex(0x1E2A44, 0.7f), Centre, Vector2.Zero, new Vector2(barWidth, barHeight));
        trackImg.CornerRadius = barHeight / 2;
        trackImg.OutlineColor = Color.White;
        trackImg.OutlineWidth = 5;
        trackImg.RaycastTarget = false;
        var fill = UiFactory.Image("LevelProgressImg", progress.Transform, UiFactory.Green, new Vector2(0f, 0.5f), new Vector2(inset, 0), new Vector2(0, barHeight - 2 * inset));
        // Pivot on the left edge, so widening the fill from 0 extends it to the right instead of
        // from its middle.
        fill.Rect.Pivot = new Vector2(0f, 0.5f);
        fill.CornerRadius = (barHeight - 2 * inset) / 2;
        fill.Gloss = true;
        fill.GradientBottom = UiFactory.GreenDark;
        fill.RaycastTarget = false;
        // Centred 24 outside each end of the bar and 96 across, so each badge overlaps the bar's
        // end by 48 - 24 = 24.
        LevelBadge("LevelNow", progress.Transform, new Vector2(0f, 0.5f), new Vector2(-24, 0), level, UiFactory.Blue);
        LevelBadge("LevelNext", progress.Transform, new Vector2(1f, 0.5f), new Vector2(24, 0), level + 1, UiFactory.GreyDark);

        var power = UiFactory.Node("PowerBar", display.Transform);
        UiFactory.RectOf(power).Place(Top, new Vector2(0, 222), new Vector2(340, 48));
        var powerTrack = UiFactory.Pill("Track", power.Transform, Color.Hex(0x1E2A44, 0.6f), Centre, Vector2.Zero, new Vector2(340, 48));
        powerTrack.OutlineColor = Color.Hex(0xFFFFFF, 0.8f);
        powerTrack.OutlineWidth = 4;
        var powerImg = UiFactory.Pill("PowerImg", power.Transform, UiFactory.Orange, Centre, Vector2.Zero, new Vector2(324, 32));
        // Unlike the level bar, this one keeps its full size of 324 × 32 and is revealed from the
        // side through FillAmount, which starts empty.
        powerImg.Fill = FillMethod.Horizontal;
        powerImg.FillAmount = 0f;
        powerImg.Gloss = true;
        powerImg.GradientBottom = UiFactory.Red;
        var powerTxt = UiFactory.Label("PowerTxt", power.Transform, UiTexts.Get(UiTexts.Power), 30, Centre, Vector2.Zero, new Vector2(300, 40));
        powerTxt.OutlineWidth = 3;

        // Sits in the same corner as the saved gold, at the same height, so the two counters would
        // overlap if shown together. The captions tell them apart.
        var (goldObj, goldTxt) = UiFactory.CoinCounter("LevelGoldObj", display.Transform, TopRight, new Vector2(-150, 130), "GameGoldTxt", 240);
        CounterCaption(goldObj, UiTexts.LevelGold);

        return display.Attach(new GameUI
        {
            GameStateToggle = toggle,
            GameGoldTxt = goldTxt,
            GoldObj = goldObj,
            LevelProgressImg = fill,
            LevelProgressWidth = barWidth - 2 * inset,
            PowerImg = powerImg,
            PauseMarks = pauseMarks,
            PlayMark = playMark.SceneObject,
        });
    }

    /// <summary>A small caption under a coin counter that says whose gold it counts (the saved gold, this level's).</summary>
    static void CounterCaption(SceneObject counter, string key)
    {
        // Anchored to the counter's bottom edge and moved 26 down, so the caption hangs below the
        // counter and follows it wherever it is placed.
        var c = UiFactory.Label("Caption", counter.Transform, UiTexts.Get(key), 30, new Vector2(0.5f, 1f), new Vector2(20, 26), new Vector2(300, 40), UiFactory.Cream);
        c.Outline = UiFactory.BlueDark;
        c.OutlineWidth = 3;
        c.RaycastTarget = false;
    }

    static void LevelBadge(string name, Transform parent, Vector2 anchor, Vector2 pos, int number, Color color)
    {
        var b = UiFactory.Icon(name, parent, "circle", anchor, pos, 96, color);
        b.OutlineColor = Color.White;
        b.OutlineWidth = 6;
        b.Shadow = true;
        // The outline is the badge's own colour at half strength, so a new badge colour needs no
        // outline of its own.
        UiFactory.Label("Number", b.Transform, number.ToString(CultureInfo.InvariantCulture), 50, Centre, Vector2.Zero, new Vector2(84, 70)).Outline = color.Scale(0.5f);
    }

    /// <summary>A tall rounded button beside the start screen: an icon, a caption and a hint badge.</summary>
    static (Button btn, SceneObject tips) SideButton(string name, string tipsName, Transform parent, string sprite, Color color, Vector2 anchor, Vector2 pos, string caption)
    {
        var b = UiFactory.Button(name, parent, "", color, anchor, pos, new Vector2(200, 220));
        b.SceneObject.GetComponent<Image>()!.CornerRadius = 44;
        var icon = UiFactory.Icon("Icon", b.Transform, sprite, Centre, new Vector2(0, -26), 120);
        icon.Shadow = true;
        // The caption has its own label 70 below the centre, leaving the middle to the icon, which
        // is raised by 26. The outline is derived from the button's colour.
        var t = UiFactory.Label("Text", b.Transform, caption, 44, Centre, new Vector2(0, 70), new Vector2(184, 60));
        t.Outline = color.Scale(0.45f);
        var tips = UiFactory.Badge(tipsName, b.Transform, "!", TopRight, new Vector2(-10, 10));
        // The badge starts hidden and is returned beside the button, so the controller can show it
        // without searching for it.
        tips.SceneObject.SetActive(false);
        return (b, tips.SceneObject);
    }

    /// <summary>
    /// Makes an empty layer that fills its parent; used for groups that are shown, hidden or
    /// ordered as a whole.
    /// </summary>
    static SceneObject Stretch(string name, Transform parent)
    {
        var o = UiFactory.Node(name, parent);
        UiFactory.RectOf(o).Stretch();
        return o;
    }

    /// <summary>A band across the whole width, at the top or the bottom of its parent.</summary>
    static void StretchWide(Image img, float margin, float height, bool top)
    {
        var r = img.Rect;
        // Both anchors share one y and span x from 0 to 1, so the height is fixed while the width
        // follows the parent.
        r.AnchorMin = new Vector2(0, top ? 0 : 1);
        r.AnchorMax = new Vector2(1, top ? 0 : 1);
        r.Pivot = new Vector2(0.5f, top ? 0 : 1);
        // On a stretched axis the size is added to the parent's width: a margin of 20 in a parent
        // 1080 wide gives 1080 - 40 = 1040. A margin of 0 spans it fully.
        r.SizeDelta = new Vector2(-2 * margin, height);
        // Zero is flush with the edge only because pivot and anchors lie on that same edge.
        r.AnchoredPosition = Vector2.Zero;
        img.CornerRadius = 0;
    }
}
