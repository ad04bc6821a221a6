using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The result screen at the end of a level. After a win it pays the level gold times the finale's
/// multiplier (no-thanks, offered after 2 s) or, for a watched video, that times the multiplier bar's
/// zone; after a loss it keeps the gathered gold and replays, or offers a revive by video when
/// nothing was gathered. Leaving goes on to the chest screen when three keys are held.
/// </summary>
public sealed class GameResultUI : MessageSystemBehaviour
{
    /// <summary>The layouts by result: 0 lost, 1 won.</summary>
    public List<SceneObject> ResultObj = new();
    public Text? RewardTxt, FailRewardTxt, BtnRewardTxt;
    public SceneObject? FailRewardObj;
    public Button? NoThanksBtn, ContinueBtn;
    public AdBtn? ReviveBtn, DoubleBtn;
    /// <summary>The finale multiplier badge.</summary>
    public SceneObject? LevelDoubleObj;
    public Text? LevelDoubleTxt;
    public Text? ReviveTxt, NextLevelTxt, ContinueTxt;
    /// <summary>Title of each layout, one per language (index = language).</summary>
    public List<SceneObject> WinImgs = new(), FailImgs = new();
    public Lottery? lottery;
    /// <summary>The card of each layout (by result), popped in when the screen opens (optional).</summary>
    public List<SceneObject> Cards = new();
    /// <summary>The revive hint, shown instead of the kept gold when nothing was gathered (optional).</summary>
    public SceneObject? ReviveHintObj;
    /// <summary>Placement of the revive video (a setting of the revive button).</summary>
    public string RevivePlacement = "Revive";
    public float NoThanksDelay = 2f;

    // run-time
    public int GameResult;
    public int RewardGold;
    /// <summary>The finale multiplier rounded to one decimal.</summary>
    public float LevelDouble = 1f;
    /// <summary>A double-gold video has been asked for: the other exits are locked.</summary>
    public bool clickAd;

    /// <summary>True once this opening has paid or left (a second exit does nothing).</summary>
    public bool HasLeft { get; private set; }
    public bool IsOpen => SceneObject.ActiveInHierarchy && !HasLeft;

    decimal levelDouble = 1m;
    readonly RewardVideoRequest doubleVideo = new("DoubleGold");
    RewardVideoRequest reviveVideo = new("Revive");
    Routine? noThanksRoutine, videoRoutine;
    long shownBtnReward = long.MinValue;

    protected override void Awake()
    {
        reviveVideo = new RewardVideoRequest(RevivePlacement);
        if (ReviveBtn != null)
        {
            ReviveBtn.CallBack = null; // the screen asks for the video itself, under its lock
            GameUI.AddBtnListener(ReviveBtn.GetComponent<Button>(), ClickRevive);
        }
        if (DoubleBtn != null)
        {
            DoubleBtn.CallBack = null;
            DoubleBtn.GetComponent<Button>()?.OnClick.AddListener(GetDoubleGold);
        }
        GameUI.AddBtnListener(NoThanksBtn, Nothanks);
        GameUI.AddBtnListener(ContinueBtn, Nothanks);
        RegisterEvent(MessageSystemEvents.AD.RewardADClose, RewardADClose);
        SetLanguage();
    }

    void SetLanguage()
    {
        int lang = UiTexts.LanguageIndex;
        ShowOnly(WinImgs, lang);
        ShowOnly(FailImgs, lang);
        if (ReviveTxt != null) ReviveTxt.Value = UiTexts.Table(l => l.revive, "Revive");
        if (ContinueTxt != null) ContinueTxt.Value = UiTexts.Table(l => l.continuestr, "Continue");
    }

    static void ShowOnly(List<SceneObject> list, int index)
    {
        for (int i = 0; i < list.Count; i++) list[i]?.SetActive(i == index);
    }

    /// <summary>Fills and opens the screen with the level gold and the finale multiplier (1 when there is none).</summary>
    public void SetResult(int gold, float goldDouble)
    {
        levelDouble = RoundMultiplier(goldDouble);
        LevelDouble = (float)levelDouble;
        if (LevelDoubleObj != null)
        {
            bool badge = levelDouble > 1m;
            LevelDoubleObj.SetActive(badge);
            if (badge && LevelDoubleTxt != null) LevelDoubleTxt.Value = "x" + goldDouble.ToString(CultureInfo.InvariantCulture);
        }
        clickAd = false;
        HasLeft = false;
        doubleVideo.Cancel();
        reviveVideo.Cancel();
        GameResult = GameUIController.LevelGameResult == 1 ? 1 : 0;
        RewardGold = gold;
        if (RewardTxt != null) RewardTxt.Value = "+" + gold.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < ResultObj.Count; i++) ResultObj[i]?.SetActive(i == GameResult);

        SceneObject.SetActive(true);
        if (NoThanksBtn != null)
        {
            NoThanksBtn.SceneObject.SetActive(false);
            if (noThanksRoutine != null) StopCoroutine(noThanksRoutine);
            bool offer = GameResult == 1 || gold <= 0;
            noThanksRoutine = StartCoroutine(CoroutineHelper.CoroutineDelay(NoThanksDelay, () =>
            {
                if (offer && !HasLeft) NoThanksBtn.SceneObject.SetActive(true);
            }));
        }
        if (lottery != null)
        {
            if (GameResult == 1) lottery.Play(); else lottery.Stop();
        }
        bool gathered = gold > 0;
        FailRewardObj?.SetActive(gathered);
        ReviveHintObj?.SetActive(!gathered);
        if (gathered && FailRewardTxt != null) FailRewardTxt.Value = gold.ToString(CultureInfo.InvariantCulture);
        ContinueBtn?.SceneObject.SetActive(gathered);
        ReviveBtn?.SceneObject.SetActive(!gathered);
        if (NextLevelTxt != null)
            NextLevelTxt.Value = gathered ? UiTexts.Table(l => l.nextlevel, "Next Level") : UiTexts.Table(l => l.nt, "No, thanks");
        shownBtnReward = long.MinValue;
        RefreshVideoReward();
        if (GameResult < Cards.Count && Cards[GameResult] != null) UIEffect.Open(Cards[GameResult]);
        SoundManager.Play(GameResult == 1 ? "Win" : "Fail", 1f);
    }

    /// <summary>The multiplier as paid: one decimal, ties to the even digit (1.25 pays 1.2, 1.35 pays 1.4).</summary>
    public static decimal RoundMultiplier(float m)
    {
        if (!float.IsFinite(m) || m < 0f) return 1m;
        return Math.Round((decimal)m, 1, MidpointRounding.ToEven);
    }

    /// <summary>ceil(multiplier × gold × bar zone), computed exactly so 1.1 × 10 pays 11.</summary>
    public static long Payout(decimal multiplier, int gold, int zone) => (long)Math.Ceiling(multiplier * gold * zone);

    /// <summary>What the double-gold video would pay at the pointer's current zone.</summary>
    public long VideoReward => Payout(levelDouble, RewardGold, lottery?.DoubleValue ?? 1);

    /// <summary>What the no-thanks button pays after a win.</summary>
    public long PlainReward => Payout(levelDouble, RewardGold, 1);

    protected override void Update() => RefreshVideoReward();

    void RefreshVideoReward()
    {
        if (BtnRewardTxt == null) return;
        long v = VideoReward;
        if (v == shownBtnReward) return;
        shownBtnReward = v;
        BtnRewardTxt.Value = v.ToString(CultureInfo.InvariantCulture);
    }

    public void Close()
    {
        if (noThanksRoutine != null) { StopCoroutine(noThanksRoutine); noThanksRoutine = null; }
        SceneObject.SetActive(false);
    }

    // ---- double gold ----

    /// <summary>The double-gold button: freezes the bar and asks for a video half a second later.</summary>
    public void GetDoubleGold()
    {
        if (clickAd || HasLeft || !SceneObject.ActiveInHierarchy || reviveVideo.Pending) return;
        clickAd = true;
        SoundManager.Play("ButtonClick", 1f);
        lottery?.Stop();
        videoRoutine = StartCoroutine(CoroutineHelper.CoroutineDelay(0.5f, () =>
        {
            videoRoutine = null;
            if (HasLeft || !clickAd) return;
            if (!doubleVideo.Request(DoubleGoldResult)) return;
        }));
    }

    void DoubleGoldResult(bool watched)
    {
        if (HasLeft) return;
        if (!watched)
        {
            clickAd = false;
            if (GameResult == 1) lottery?.Play();
            return;
        }
        long gain = VideoReward;
        HasLeft = true;
        Pay(gain, "DoubleGold");
        NotifyEvent(MessageSystemEvents.Game.NextLevel);
    }

    void RewardADClose(EventMessage? msg)
    {
        doubleVideo.Closed();
        reviveVideo.Closed();
        if (!clickAd) return;
        if (videoRoutine != null) { StopCoroutine(videoRoutine); videoRoutine = null; }
        clickAd = false;
        if (!HasLeft && GameResult == 1 && SceneObject.ActiveInHierarchy) lottery?.Play();
    }

    // ---- no thanks, continue ----

    /// <summary>The no-thanks and continue buttons: pays what the layout offers and leaves.</summary>
    public void Nothanks()
    {
        if (clickAd || HasLeft || reviveVideo.Pending || !SceneObject.ActiveInHierarchy) return;
        HasLeft = true;
        if (GameResult == 1) Pay(PlainReward, "DoubleGold");
        else if (RewardGold > 0) Pay(RewardGold, "Level_Reward");
        NextLevel();
        Close();
    }

    static void Pay(long gain, string source)
    {
        if (gain <= 0) return;
        int g = (int)Math.Min(gain, int.MaxValue);
        SDKEventManager.ZentrikCoinChangeEvent(g, source);
        var pd = PlayerData.Instance;
        pd.AddGold(g);
    }

    /// <summary>
    /// Leaves the level: the chest screen first when three keys are held, else the next level (won)
    /// or a replay (lost). When the chest screen has nothing to offer it spends the keys and stays
    /// shut; the level flow then goes on from here instead of leaving the player on an empty screen.
    /// </summary>
    public void NextLevel()
    {
        if (PlayerData.Instance.ChestKey >= 3)
        {
            NotifyEvent(MessageSystemEvents.UI.OpenChest);
            if (OpenChestUI.IsShowing) return;
        }
        NotifyEvent(GameResult == 1 ? MessageSystemEvents.Game.NextLevel : MessageSystemEvents.Game.Replay);
    }

    // ---- revive ----

    void ClickRevive()
    {
        if (clickAd || HasLeft || !SceneObject.ActiveInHierarchy) return;
        reviveVideo.Request(Revive);
    }

    /// <summary>The revive video's result: watched, the run goes on where it failed.</summary>
    public void Revive(bool watched)
    {
        if (!watched || HasLeft) return;
        HasLeft = true;
        NotifyEvent(MessageSystemEvents.Game.Revive);
        Close();
    }

    // ---- the look ----

    /// <summary>Builds the screen under <paramref name="parent"/> (a canvas), hidden.</summary>
    public static GameResultUI Build(Transform parent)
    {
        var root = UiFactory.Node("GameResultUI", parent);
        UiFactory.RectOf(root).Stretch();
        root.AddComponent<UIScreen>();
        var shade = UiFactory.FullScreen("Shade", root.Transform, Color.Hex(0x0B1530, 0.84f));
        shade.GradientBottom = Color.Hex(0x1B2A55, 0.92f);
        var top = new Vector2(0.5f, 0f);
        var ui = new GameResultUI();

        // ---- lost ----
        var fail = UiFactory.Node("FailLayout", root.Transform);
        UiFactory.RectOf(fail).Stretch();
        ui.FailImgs = Titles("FailTitle", fail.Transform, l => l.fail, "Defeat", Color.Hex(0xFF6B6B), Color.Hex(0x5A1010));
        var failIcon = UiFactory.Icon("FailIcon", fail.Transform, "circle", top, new Vector2(0, 250), 150, UiFactory.Red);
        failIcon.OutlineColor = Color.White;
        failIcon.OutlineWidth = 8;
        failIcon.Shadow = true;
        UiFactory.Icon("Cross", failIcon.Transform, "cross", new Vector2(0.5f, 0.5f), Vector2.Zero, 90);
        var failCard = Card("FailCard", fail.Transform, new Vector2(880, 460), 900, UiFactory.Red);
        var kept = UiFactory.Node("FailRewardobj", failCard.Transform);
        UiFactory.RectOf(kept).Stretch();
        UiFactory.InkLabel("KeptCaption", kept.Transform, ResultTexts.Get(ResultTexts.GoldCollected), 58, top, new Vector2(0, 120), new Vector2(780, 80), UiFactory.GreyDark);
        var keptCoin = UiFactory.Icon("Coin", kept.Transform, "coin", top, new Vector2(-150, 280), 170);
        keptCoin.Shadow = true;
        var keptTxt = GoldNumber("FailRewardTxt", kept.Transform, top, new Vector2(90, 280), 150);
        var hint = UiFactory.Node("ReviveHint", failCard.Transform);
        UiFactory.RectOf(hint).Stretch();
        var adTile = UiFactory.Image("AdTile", hint.Transform, UiFactory.Gold, top, new Vector2(0, 130), new Vector2(170, 120));
        adTile.CornerRadius = 30;
        adTile.Shadow = true;
        adTile.OutlineColor = Color.Hex(0xB7791F);
        adTile.RaycastTarget = false;
        UiFactory.InkLabel("AdTileText", adTile.Transform, "AD", 64, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 100));
        UiFactory.InkLabel("ReviveHintTxt", hint.Transform, ResultTexts.Get(ResultTexts.ReviveHint), 56, top, new Vector2(0, 320), new Vector2(800, 180));
        var cont = UiFactory.Button("ContinueBtn", fail.Transform, UiTexts.Table(l => l.continuestr, "Continue"), UiFactory.Blue, top, new Vector2(0, 1320), new Vector2(700, 180), 76);
        var revive = AdBtn.Create("ReviveBtn", fail.Transform, UiTexts.Table(l => l.revive, "Revive"), "Revive", UiFactory.Green, top, new Vector2(0, 1320), new Vector2(700, 180), 76);
        ClearCaption(revive);
        Pulse(revive.SceneObject);

        // ---- won ----
        var win = UiFactory.Node("WinLayout", root.Transform);
        UiFactory.RectOf(win).Stretch();
        ui.WinImgs = Titles("WinTitle", win.Transform, l => l.win, "Victory!", UiFactory.Gold, Color.Hex(0x7A4A00));
        var stars = UiFactory.Node("Stars", win.Transform);
        UiFactory.RectOf(stars).Place(top, new Vector2(0, 250), new Vector2(600, 200));
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 170 : 120;
            var star = UiFactory.Icon("Star" + i, stars.Transform, "star", new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 170, i == 1 ? -20 : 20), size);
            star.Shadow = true;
        }
        var winCard = Card("WinCard", win.Transform, new Vector2(900, 640), 920, UiFactory.Orange);
        var gain = UiFactory.Node("Reward", winCard.Transform);
        UiFactory.RectOf(gain).Place(top, new Vector2(0, 130), new Vector2(700, 170));
        var coin = UiFactory.Icon("Coin", gain.Transform, "coin", new Vector2(0.5f, 0.5f), new Vector2(-190, 0), 160);
        coin.Shadow = true;
        var reward = GoldNumber("RewardTxt", gain.Transform, new Vector2(0.5f, 0.5f), new Vector2(70, 0), 150);
        var badge = UiFactory.Pill("LevelDoubleObj", winCard.Transform, UiFactory.Purple, new Vector2(1f, 0f), new Vector2(-40, 20), new Vector2(230, 110));
        badge.OutlineColor = Color.White;
        badge.OutlineWidth = 6;
        badge.Shadow = true;
        var badgeTxt = UiFactory.Label("LevelDoubleTxt", badge.Transform, "x1", 70, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 96));
        badgeTxt.Outline = Color.Hex(0x3A1470);
        var lottery = BuildLottery(winCard.Transform, new Vector2(0, 360));
        UiFactory.InkLabel("LotteryHint", winCard.Transform, ResultTexts.Get(ResultTexts.StopForMore), 46, top, new Vector2(0, 545), new Vector2(820, 70), UiFactory.GreyDark);
        var dbl = AdBtn.Create("DoubleBtn", win.Transform, "0", "DoubleGold", UiFactory.Green, top, new Vector2(0, 1370), new Vector2(740, 190), 92);
        var dblTxt = CaptionOf(dbl.SceneObject);
        ClearCaption(dbl, iconOnTheRight: true);
        var dblCoin = UiFactory.Icon("Coin", dbl.Transform, "coin", new Vector2(1f, 0.5f), new Vector2(-95, 0), 110);
        dblCoin.Shadow = true;
        Pulse(dbl.SceneObject);

        // ---- shared ----
        var no = UiFactory.Button("NoThanksBtn", root.Transform, UiTexts.Table(l => l.nextlevel, "Next Level"), Color.Hex(0x1E2A44, 0.55f), top, new Vector2(0, 1610), new Vector2(640, 120), 56);
        no.SceneObject.GetComponent<Image>()!.OutlineColor = Color.Hex(0xFFFFFF, 0.6f);

        ui.ResultObj = new List<SceneObject> { fail, win };
        ui.Cards = new List<SceneObject> { failCard.SceneObject, winCard.SceneObject };
        ui.RewardTxt = reward;
        ui.FailRewardTxt = keptTxt;
        ui.FailRewardObj = kept;
        ui.ReviveHintObj = hint;
        ui.BtnRewardTxt = dblTxt;
        ui.NoThanksBtn = no;
        ui.ContinueBtn = cont;
        ui.ReviveBtn = revive;
        ui.DoubleBtn = dbl;
        ui.LevelDoubleObj = badge.SceneObject;
        ui.LevelDoubleTxt = badgeTxt;
        ui.ReviveTxt = CaptionOf(revive.SceneObject);
        ui.ContinueTxt = CaptionOf(cont.SceneObject);
        ui.NextLevelTxt = CaptionOf(no.SceneObject);
        ui.lottery = lottery;
        root.Attach(ui);
        root.SetActive(false);
        return ui;
    }

    static Text? CaptionOf(SceneObject button) => button.Transform.Find("Text")?.SceneObject.GetComponent<Text>();

    /// <summary>Keeps a video button's caption clear of its video icon on the left (and of an icon on the right).</summary>
    public static void ClearCaption(AdBtn button, bool iconOnTheRight = false)
    {
        var t = CaptionOf(button.SceneObject);
        var rect = button.SceneObject.GetComponent<RectTransform>();
        if (t == null || rect == null) return;
        var size = rect.SizeDelta;
        float left = size.Y * 0.95f, right = iconOnTheRight ? size.Y * 0.95f : 30f;
        var r = t.Rect;
        r.SizeDelta = new Vector2(size.X - left - right, r.SizeDelta.Y);
        r.AnchoredPosition = new Vector2((left - right) / 2, r.AnchoredPosition.Y);
    }

    /// <summary>One big title per language (English, Russian), from the language table.</summary>
    static List<SceneObject> Titles(string name, Transform parent, Func<LanguageData, string> pick, string fallback, Color color, Color outline)
    {
        var list = new List<SceneObject>();
        string[] langs = { "en", "ru" };
        for (int i = 0; i < langs.Length; i++)
        {
            var t = UiFactory.Label(name + "_" + langs[i], parent, ResultTexts.TableIn(i, pick, fallback), 150, new Vector2(0.5f, 0f), new Vector2(0, 470), new Vector2(1000, 190), color);
            t.Outline = outline;
            t.OutlineWidth = 12;
            list.Add(t.SceneObject);
        }
        return list;
    }

    static Image Card(string name, Transform parent, Vector2 size, float y, Color rim)
    {
        var card = UiFactory.Image(name, parent, UiFactory.Panel, new Vector2(0.5f, 0f), new Vector2(0, y), size);
        card.CornerRadius = 56;
        card.Shadow = true;
        card.OutlineColor = rim.Scale(0.75f);
        card.OutlineWidth = 8;
        var fx = card.SceneObject.AddComponent<UIEffect>();
        fx.Showtime = 0.45f;
        return card;
    }

    static Text GoldNumber(string name, Transform parent, Vector2 anchor, Vector2 pos, float size)
    {
        var t = UiFactory.Label(name, parent, "0", size, anchor, pos, new Vector2(420, size * 1.15f), UiFactory.Gold);
        t.Outline = Color.Hex(0x7A4A00);
        t.OutlineWidth = 10;
        return t;
    }

    static void Pulse(SceneObject button)
    {
        var bob = button.AddComponent<UiBob>();
        bob.amplitude = Vector2.Zero;
        bob.scalePulse = 0.05f;
        bob.period = 1.1f;
    }

    /// <summary>The multiplier bar: five zones x2 x3 x5 x3 x2 and a needle that sweeps over them.</summary>
    static Lottery BuildLottery(Transform card, Vector2 pos)
    {
        const float zoneW = 164, barH = 124;
        int[] doubles = { 2, 3, 5, 3, 2 };
        Color[] colors = { UiFactory.Blue, UiFactory.Green, UiFactory.Orange, UiFactory.Green, UiFactory.Blue };
        float width = zoneW * doubles.Length;
        var bar = UiFactory.Pill("Lottery", card, Color.Hex(0x1E2A44), new Vector2(0.5f, 0f), pos, new Vector2(width + 24, barH + 24));
        bar.OutlineColor = Color.White;
        bar.OutlineWidth = 6;
        bar.Shadow = true;
        var lottery = bar.SceneObject.AddComponent<Lottery>();
        float left = -width / 2;
        for (int i = 0; i < doubles.Length; i++)
        {
            float x0 = left + i * zoneW;
            var zone = UiFactory.Image("Zone" + i, bar.Transform, colors[i], new Vector2(0.5f, 0.5f), new Vector2(x0 + zoneW / 2, 0), new Vector2(zoneW - 8, barH));
            zone.CornerRadius = i == 0 || i == doubles.Length - 1 ? barH / 2 : 18;
            zone.Gloss = true;
            zone.RaycastTarget = false;
            var label = UiFactory.Label("Label", zone.Transform, "x" + doubles[i].ToString(CultureInfo.InvariantCulture), 64, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(zoneW - 16, barH - 10));
            label.Outline = colors[i].Scale(0.45f);
            lottery.ZoneImages.Add(zone);
            lottery.RangeV2.Add(new Vector2(x0, i == doubles.Length - 1 ? x0 + zoneW + 1 : x0 + zoneW));
            lottery.Doubles.Add(doubles[i]);
        }
        var needle = UiFactory.Pill("Needle", bar.Transform, Color.White, new Vector2(0.5f, 0.5f), new Vector2(left, 0), new Vector2(26, barH + 80));
        needle.OutlineColor = UiFactory.Ink;
        needle.OutlineWidth = 6;
        needle.Shadow = true;
        var knob = UiFactory.Icon("Knob", needle.Transform, "circle", new Vector2(0.5f, 0f), new Vector2(0, -6), 56, UiFactory.Red);
        knob.OutlineColor = Color.White;
        knob.OutlineWidth = 6;
        lottery.target = needle;
        lottery.StartPos = new Vector2(left, 0);
        lottery.EndPos = new Vector2(-left, 0);
        return lottery;
    }
}
