/*
 * Runs one skill-upgrade card and also builds it. The saved level in PlayerData is the only source
 * of truth: UpdateData derives the toggles, texts, price face and VideoUpSkill from it, and
 * UpSkill then reads VideoUpSkill to choose between gold and a video. Both ways of paying end in
 * RaiseSavedLevel, normally through UpLevel, which refreshes the card and notifies the game. A
 * video's answer arrives by callback and is matched by request number, so a stale or repeated
 * answer pays nothing. Build must add the Button before attaching this component, because the
 * first OnEnable looks it up.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// One skill-upgrade button of the start screen (strength or gold): the current section of the
/// skill's levels as a row of toggles, the bonus and the price of the next step. A step is paid
/// with gold, or with a rewarded video for the last step of a section or when gold is short.
/// </summary>
public sealed class SkillBtn : MessageSystemBehaviour
{
    // ---- scene settings ----
    public SkillEnum skillEnum;
    public string title = "";
    public Text? TitleTxt, ValueTxt, UpCostTxt, sectionTxt;
    /// <summary>The pay-with-gold and pay-with-video faces.</summary>
    public SceneObject? GoldUp, VideoUp;
    /// <summary>Shown at the top level.</summary>
    public SceneObject? MaxImg;
    /// <summary>
    /// One toggle for each position within a section, not for each level of the skill. UpdateData
    /// hides the surplus when a section is shorter.
    /// </summary>
    public List<Toggle> LvToggleList = new();
    /// <summary>Tap catcher of the first-time guide.</summary>
    public SceneObject? GuideTouch;
    public UiBurst? upEffect;
    public float glintInterval = 1f;

    // ---- run-time state ----
    public float runtime;
    /// <summary>
    /// The levels of the section on display, in ascending order; position i belongs to toggle i.
    /// </summary>
    public List<int> ids = new();
    /// <summary>
    /// The toggle of the next step, which Update blinks. It is null at the top level or when no
    /// toggle matches.
    /// </summary>
    public Toggle? glintToggle;
    /// <summary>
    /// True when the next step is paid with a video. It is worked out afresh by UpdateData, so it
    /// is only as current as the last refresh.
    /// </summary>
    public bool VideoUpSkill;
    public readonly GameDictionary<string, string> EventData = new();

    /// <summary>A rewarded video asked for and not answered yet; the button takes no second request meanwhile.</summary>
    public bool clickAd;
    /// <summary>
    /// The number of the last request made, and of the one still awaiting an answer. Numbers start
    /// at 1, so 0 in pendingVideo means that none is waiting.
    /// </summary>
    int videoRequest, pendingVideo;
    /// <summary>
    /// Starts at -1, which no frame count equals, so the first press is accepted.
    /// </summary>
    long lastClickFrame = -1;
    bool enabledOnce;

    /// <summary>
    /// Asks GameData on each read and gives an empty list while there is none, so callers can count
    /// and index without a null check.
    /// </summary>
    public List<Skilldata> Skills => GameData.InstanceOrNull?.GetSkills(skillEnum) ?? new List<Skilldata>();
    public int Level => skillEnum == SkillEnum.Hp ? PlayerData.Instance.HpSkillLv : PlayerData.Instance.GoldSkillLv;
    /// <summary>The row of the current level (its cost is the next step's price).</summary>
    public Skilldata? data => Row(Level - 1);
    /// <summary>
    /// Levels count from 1 and rows from 0, so Row(Level) is the row after the current one. At the
    /// top it is clamped to the last row and equals data: with 20 rows and level 20, both give row
    /// 19.
    /// </summary>
    public Skilldata? NextData => Row(Level);
    public bool Max => Level >= Skills.Count;
    /// <summary>
    /// Zero at the top level, where there is no step left to buy.
    /// </summary>
    public int upCostGold => Max ? 0 : data?.cost ?? 0;

    Skilldata? Row(int i)
    {
        var s = Skills;
        // This has to come before the clamp, because Math.Clamp throws when the upper bound is -1.
        if (s.Count == 0) return null;
        return s[Math.Clamp(i, 0, s.Count - 1)];
    }

    string Number => ((int)skillEnum).ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        // Listeners are registered only the first time; without this guard each re-enabling would
        // add them again and one press or message would be handled several times. Later enablings
        // do not refresh the card either, so changes reach it through UpdateGold or a direct call
        // to UpdateData.
        if (enabledOnce) return;
        enabledOnce = true;
        if (GuideTouch != null) EventListener.AddEventListener(GuideTouch).onclick = GuideClick;
        RegisterEvent(MessageSystemEvents.UI.UpdateGold, UpdateData);
        RegisterEvent(MessageSystemEvents.AD.RewardADClose, RewardADClose);
        SceneObject.GetComponent<Button>()?.OnClick.AddListener(UpSkill);
        if (TitleTxt != null) TitleTxt.Value = title;
        UpdateData();
        ShowGuide();
    }

    public void UpdateData(EventMessage? msg) => UpdateData();

    /// <summary>
    /// Rebuilds the whole card from the saved level, so it may be called at any time and as often
    /// as needed. The order counts: the section is settled first, then the toggles are shown or
    /// hidden, and the choice of payment comes last because a shortage of gold overrides it.
    /// </summary>
    public void UpdateData()
    {
        var d = data;
        // Cleared before the early return, so Update cannot go on blinking a toggle of an earlier
        // state.
        glintToggle = null;
        VideoUpSkill = false;
        // Without skill rows there is nothing to sell, so none of the three faces is shown.
        if (d == null)
        {
            GoldUp?.SetActive(false);
            VideoUp?.SetActive(false);
            MaxImg?.SetActive(false);
            return;
        }
        bool max = Max;
        ids = GameData.Instance.GetSomeSectionDatas(d.section, skillEnum);
        for (int i = 0; i < ids.Count; i++)
        {
            // Levels up to the current one are lit and later ones are dark. If the section holds
            // levels 6 to 10 and the current level is 7, toggles 0 and 1 are on and toggle 2
            // blinks. At level 9 the next step is the section's last, so it costs a video.
            if (ids[i] > d.lv)
            {
                SetToggle(i, false);
                if (ids[i] == d.lv + 1)
                {
                    glintToggle = ToggleAt(i);
                    VideoUpSkill = i == ids.Count - 1;
                }
            }
            else SetToggle(i, true);
        }
        // The section is complete but the skill is not, so the card moves on to the next section.
        // If levels 1 to 5 are done and the next section is 6 to 10, all five toggles go dark and
        // the first one blinks. The opening step of a section is paid with gold unless gold is
        // short.
        if (ids.Count > 0 && ids[^1] <= d.lv && !max)
        {
            var next = NextData;
            ids = next == null ? new List<int>() : GameData.Instance.GetSomeSectionDatas(next.section, skillEnum);
            for (int i = 0; i < ids.Count; i++) SetToggle(i, false);
            VideoUpSkill = false;
            glintToggle = ToggleAt(0);
        }
        // Uses ids after the possible change of section, so the number of visible toggles fits the
        // section now on display.
        for (int i = 0; i < LvToggleList.Count; i++) LvToggleList[i].SceneObject.SetActive(i < ids.Count);

        if (sectionTxt != null) sectionTxt.Value = UiTexts.Table(l => l.level, "Lv.") + d.lv.ToString(CultureInfo.InvariantCulture);
        // The bonus the price buys (the first card would read "+0" with the bonus held); at the top, the bonus held.
        var shown = max ? d : NextData ?? d;
        if (ValueTxt != null) ValueTxt.Value = "+" + shown.value.ToString(CultureInfo.InvariantCulture);
        if (UpCostTxt != null) UpCostTxt.Value = d.cost.ToString(CultureInfo.InvariantCulture);
        MaxImg?.SetActive(max);
        // Gold short of the price turns an ordinary step into a video step. With 300 gold and a
        // price of 500 the video face appears, and the next UpdateGold message that finds 500 or
        // more brings the gold face back.
        if (max) glintToggle = null;
        else if (PlayerData.Instance.Gold < upCostGold) VideoUpSkill = true;
        // At the top level the badge takes the price's place.
        GoldUp?.SetActive(!max && !VideoUpSkill);
        // Together with MaxImg above, these conditions leave exactly one face showing: gold, video
        // or the top-level badge.
        VideoUp?.SetActive(!max && VideoUpSkill);
        // Restarts the blink, so the freshly set state stays for a full interval before the first
        // flip.
        runtime = 0f;
    }

    /// <summary>
    /// Gives null for an index outside the list, so a section with more levels than toggles is
    /// shown in part and does not throw.
    /// </summary>
    Toggle? ToggleAt(int i) => i >= 0 && i < LvToggleList.Count ? LvToggleList[i] : null;

    void SetToggle(int i, bool on)
    {
        var t = ToggleAt(i);
        if (t != null) t.IsOn = on;
    }

    protected override void Update()
    {
        runtime += Time.DeltaTime;
        if (runtime > glintInterval)
        {
            runtime = 0f;
            // The flip is only a picture. No level is read back from the toggles, and the next
            // UpdateData sets them again from the saved level.
            if (glintToggle != null) glintToggle.IsOn = !glintToggle.IsOn;
        }
    }

    /// <summary>The first-time guide points at the strength button, at level 2, until it is tapped once.</summary>
    public void ShowGuide()
    {
        // All three conditions must hold: the strength card, level index 2 and a guide not yet
        // marked as done. Since OnEnable calls this once, a later change of level index does not
        // bring up the hand by itself.
        if (skillEnum != SkillEnum.Hp) return;
        if (GameDataManager.Instance.LevelIndex != 2) return;
        if (PlayerData.Instance.SkillGuide == 1) return;
        GuideTouch?.SetActive(true);
    }

    /// <summary>
    /// Reached both from a tap on the guide and from each accepted press of the button. It marks
    /// the guide as done and hides it, but buys nothing. A card without a guide returns at once and
    /// leaves the saved mark alone.
    /// </summary>
    public void GuideClick()
    {
        if (GuideTouch == null) return;
        if (GuideTouch.ActiveSelf || PlayerData.Instance.SkillGuide != 1) PlayerData.Instance.SkillGuide = 1;
        GuideTouch.SetActive(false);
    }

    /// <summary>The button's click: pay with gold, or ask for a rewarded video.</summary>
    public void UpSkill()
    {
        // A second press in the same frame is the same press.
        long frame = Time.FrameCount;
        if (frame == lastClickFrame) return;
        lastClickFrame = frame;
        // Done before the checks below, so a press retires the guide even when no step can be
        // bought.
        GuideClick();
        // Nothing further down checks the ceiling again, so this is what keeps a finished skill
        // from being raised.
        if (Max || data == null) return;
        if (!VideoUpSkill)
        {
            var pd = PlayerData.Instance;
            int price = upCostGold;
            // UpdateData has normally switched to video when gold is short; this catches gold that
            // has dropped since the last refresh.
            if (pd.Gold < price)
            {
                NotifyEvent(MessageSystemEvents.UI.ShowTips);
                return;
            }
            // Balance and level are kept in locals because both change below, while the reports
            // must carry the values from before the step.
            int before = pd.Gold;
            int lv = data!.lv;
            EventData.Clear();
            EventData["destination"] = "SkillUp_" + Number;
            EventData["usecoin"] = price.ToString(CultureInfo.InvariantCulture);
            EventData["initialcoin"] = before.ToString(CultureInfo.InvariantCulture);
            EventData["finalcoin"] = (before - price).ToString(CultureInfo.InvariantCulture);
            ZentrikSDK.setCustomEvent("cost_coins", EventData);
            // Paid before UpLevel, so the refresh inside it compares the next price with the gold
            // that is left. With 1200 gold and a price of 500, the next step is judged against
            // 700.
            pd.Gold = before - price;
            SDKEventManager.ZentrikSkillEvent((int)skillEnum, lv, price);
            UpLevel();
            return;
        }
        if (clickAd) return;
        var sdk = SDKManager.Instance;
        if (sdk == null) return; // no ad service: nothing to watch, nothing changes
        // Set before the video is asked for, because the answer may come while ShowRewardVideo is
        // still running and must be able to clear it.
        clickAd = true;
        int request = ++videoRequest;
        pendingVideo = request;
        int lvBefore = data!.lv;
        // Kept in a local so that the check below can compare this very delegate with the one the
        // service holds. It carries its own request number and the level at the time of asking.
        Action<bool> answer = ok => OnVideoResult(request, lvBefore, ok);
        sdk.ShowRewardVideo(answer, "SkillUp_" + Number);
        // A request the facade did not take (another video is starting) never answers: it counts as not watched.
        if (pendingVideo == request && !ReferenceEquals(sdk.rewardAction, answer)) OnVideoResult(request, lvBefore, false);
    }

    /// <summary>The video's answer: each request pays at most once, and only when watched to the end.</summary>
    void OnVideoResult(int request, int lvBefore, bool ok)
    {
        // Only the request still pending is answered. Clearing pendingVideo next makes a second
        // call with the same number stop here, so one video cannot raise the skill twice.
        if (request != pendingVideo) return;
        pendingVideo = 0;
        clickAd = false;
        if (!ok) return;
        // Reported with a price of 0, which sets a video step apart from one paid with gold.
        SDKEventManager.ZentrikSkillEvent((int)skillEnum, lvBefore, 0);
        // The card may be gone when the video ends. The earned level is still saved, but the
        // effect, refresh and message are left out.
        if (IsDestroyed) { RaiseSavedLevel(); return; }
        UpLevel();
    }

    /// <summary>Any rewarded video closed: the button takes requests again (a reward still on its way is still paid).</summary>
    void RewardADClose(EventMessage? msg) => clickAd = false;

    /// <summary>
    /// The level is saved first because UpdateData reads it back, and listeners are told last so
    /// that they find the new level. It takes no payment and checks no ceiling; UpSkill does both
    /// before a step is granted.
    /// </summary>
    public void UpLevel()
    {
        upEffect?.Play();
        RaiseSavedLevel();
        UpdateData();
        NotifyEvent(MessageSystemEvents.Game.SkillUpdate, new EventMessage(skillEnum));
    }

    void RaiseSavedLevel()
    {
        // Adds one level without an upper limit, so callers must have checked Max beforehand.
        var pd = PlayerData.Instance;
        if (skillEnum == SkillEnum.Gold) pd.GoldSkillLv += 1;
        else pd.HpSkillLv += 1;
    }

    // ---- the card ----

    public const int TogglesPerSection = 5;

    /// <summary>
    /// Builds a skill card under <paramref name="parent"/>. The strength card also gets its guide
    /// (a hand pointing at it), placed under <paramref name="guideParent"/> so it draws over both cards.
    /// </summary>
    public static SkillBtn Build(Transform parent, SkillEnum skill, Vector2 anchor, Vector2 pos, Transform? guideParent = null)
    {
        // The skill decides the name, accent colour, icon and title, and whether there is a guide;
        // everything else is the same for both cards.
        bool hp = skill == SkillEnum.Hp;
        var accent = hp ? UiFactory.Blue : UiFactory.Orange;
        var size = new Vector2(420, 430);
        var btn = UiFactory.Image(hp ? "SkillHpBtn" : "SkillGoldBtn", parent, UiFactory.Panel, anchor, pos, size);
        btn.CornerRadius = 48;
        btn.Shadow = true;
        btn.OutlineColor = accent;
        btn.OutlineWidth = 8;
        btn.GradientBottom = Color.Hex(0xE4ECFA);
        // Must be there before the SkillBtn is attached, since OnEnable looks for it only once and
        // adds no click handler if it is missing.
        btn.SceneObject.AddComponent<Button>();
        var card = btn.Transform;
        var top = new Vector2(0.5f, 0f);

        var titleTxt = UiFactory.InkLabel("TitleTxt", card, "", 52, top, new Vector2(0, 58), new Vector2(300, 70));
        var section = UiFactory.Pill("Section", card, accent, new Vector2(1f, 0f), new Vector2(-38, 8), new Vector2(150, 64));
        section.OutlineColor = Color.White;
        section.OutlineWidth = 4;
        section.Shadow = true;
        var sectionTxt = UiFactory.Label("sectionTxt", section.Transform, "", 38, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(136, 56));
        sectionTxt.Outline = accent.Scale(0.5f);

        if (hp)
        {
            var icon = UiFactory.Node("SkillIcon", card);
            UiFactory.RectOf(icon).Place(top, new Vector2(-100, 150), new Vector2(120, 120));
            var body = UiFactory.Image("Body", icon.Transform, UiFactory.Blue, new Vector2(0.5f, 1f), new Vector2(0, -28), new Vector2(84, 64));
            body.CornerRadius = 30;
            body.OutlineColor = UiFactory.BlueDark;
            body.OutlineWidth = 5;
            var head = UiFactory.Icon("Head", icon.Transform, "circle", new Vector2(0.5f, 0f), new Vector2(0, 32), 58, UiFactory.Blue);
            head.OutlineColor = UiFactory.BlueDark;
            head.OutlineWidth = 5;
        }
        else
        {
            var coin = UiFactory.Icon("SkillIcon", card, "coin", top, new Vector2(-100, 150), 120);
            coin.Shadow = true;
        }
        var valueTxt = UiFactory.Label("ValueTxt", card, "+0", 86, top, new Vector2(70, 150), new Vector2(220, 110), UiFactory.Green);
        valueTxt.Outline = UiFactory.GreenDark;
        valueTxt.OutlineWidth = 6;

        var toggles = new List<Toggle>();
        for (int i = 0; i < TogglesPerSection; i++)
        {
            // Centres five pills at a step of 70: -140, -70, 0, 70 and 140. At a width of 58 they
            // leave gaps of 12.
            float x = (i - (TogglesPerSection - 1) / 2f) * 70f;
            var back = UiFactory.Pill("Lv" + (i + 1), card, UiFactory.Grey, top, new Vector2(x, 248), new Vector2(58, 28));
            var on = UiFactory.Pill("On", back.Transform, accent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58, 28));
            on.Gloss = true;
            on.OutlineColor = accent.Scale(0.7f);
            on.OutlineWidth = 3;
            on.SceneObject.SetActive(false);
            var toggle = back.SceneObject.AddComponent<Toggle>();
            // The toggles only display progress. A player's tap must not change them, while code
            // still sets IsOn.
            toggle.Interactable = false;
            // Declared inside the loop, so each listener holds the lit pill of its own toggle.
            var onObj = on.SceneObject;
            toggle.OnValueChanged.AddListener(v => onObj.SetActive(v));
            toggles.Add(toggle);
        }

        // The gold, video and top-level faces share this anchor, position and size, so they lie on
        // one another and UpdateData has to pick the one to show.
        var face = new Vector2(0.5f, 1f);
        var facePos = new Vector2(0, -80);
        var faceSize = new Vector2(350, 112);
        var goldUp = UiFactory.Pill("GoldUp", card, UiFactory.Green, face, facePos, faceSize);
        goldUp.Gloss = true;
        goldUp.Shadow = true;
        goldUp.OutlineColor = UiFactory.GreenDark;
        goldUp.OutlineWidth = 5;
        UiFactory.Icon("Coin", goldUp.Transform, "coin", new Vector2(0f, 0.5f), new Vector2(64, 0), 84);
        var costTxt = UiFactory.Label("UpCostTxt", goldUp.Transform, "0", 62, new Vector2(0.5f, 0.5f), new Vector2(36, 0), new Vector2(230, 96));
        costTxt.Outline = UiFactory.GreenDark;

        var videoUp = UiFactory.Pill("VideoUp", card, UiFactory.Purple, face, facePos, faceSize);
        videoUp.Gloss = true;
        videoUp.Shadow = true;
        videoUp.OutlineColor = UiFactory.Purple.Scale(0.6f);
        videoUp.OutlineWidth = 5;
        var screen = UiFactory.Image("VideoIcon", videoUp.Transform, Color.White, new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(86, 64));
        screen.CornerRadius = 14;
        screen.RaycastTarget = false;
        UiFactory.Icon("Play", screen.Transform, "arrow", new Vector2(0.5f, 0.5f), new Vector2(4, 0), 40, UiFactory.Purple);
        var free = UiFactory.Label("FreeTxt", videoUp.Transform, UiTexts.Get(UiTexts.Free), 54, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(220, 90));
        free.Outline = UiFactory.Purple.Scale(0.5f);

        var maxImg = UiFactory.Pill("MaxImg", card, UiFactory.GreyDark, face, facePos, faceSize);
        maxImg.OutlineColor = Color.White;
        maxImg.OutlineWidth = 5;
        UiFactory.Label("MaxTxt", maxImg.Transform, UiTexts.Get(UiTexts.Max), 64, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 96)).Outline = Color.Hex(0x2B3550);
        maxImg.SceneObject.SetActive(false);

        var burst = UiFactory.Icon("UpEffect", card, "star", new Vector2(0.5f, 0.5f), Vector2.Zero, 300, UiFactory.Gold.WithAlpha(0.9f));
        var upEffect = burst.SceneObject.AddComponent<UiBurst>();
        burst.SceneObject.SetActive(false);

        UiFactory.PassThrough(card);
        // Set after PassThrough, which was given this same card, so that the card's own image is a
        // press target whatever that call did to it.
        btn.RaycastTarget = true;

        // Stays null for the gold card; the null checks in OnEnable, ShowGuide and GuideClick then
        // skip the guide.
        SceneObject? guide = null;
        if (hp)
        {
            // The hand is placed with the card's own anchor and position, so guideParent has to
            // cover the same area as parent or the hand will miss the card.
            guide = UiFactory.Node("GuideTouch", guideParent ?? parent);
            // A hand on the card's price, pointing at it.
            UiFactory.RectOf(guide).Place(anchor, pos + new Vector2(120, 140), new Vector2(140, 140));
            var hand = UiFactory.Icon("Hand", guide.Transform, "hand", new Vector2(0.5f, 0.5f), Vector2.Zero, 140);
            hand.RaycastTarget = true;
            hand.Shadow = true;
            guide.AddComponent<UiBob>().amplitude = new Vector2(0, 16);
            guide.SetActive(false);
        }

        // The fields are filled before Attach, so the component already has its texts, toggles and
        // faces when OnEnable first runs and calls UpdateData.
        return btn.SceneObject.Attach(new SkillBtn
        {
            skillEnum = skill,
            title = UiTexts.Get(hp ? UiTexts.Strength : UiTexts.GoldSkill),
            TitleTxt = titleTxt,
            ValueTxt = valueTxt,
            UpCostTxt = costTxt,
            sectionTxt = sectionTxt,
            GoldUp = goldUp.SceneObject,
            VideoUp = videoUp.SceneObject,
            MaxImg = maxImg.SceneObject,
            LvToggleList = toggles,
            GuideTouch = guide,
            upEffect = upEffect,
        });
    }
}
