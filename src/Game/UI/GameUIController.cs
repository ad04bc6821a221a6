using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The interface of the game scene around the level: the start screen with its buttons, the
/// switch to the in-level display at the first touch, and the routing of every outcome (win or
/// fail on the lane, a finale's score, a chest) to the result or reward screen, where a finale's
/// score becomes the gold multiplier.
/// </summary>
public sealed class GameUIController : MessageSystemBehaviour
{
    // ---- scene settings ----
    public SceneObject? BuildGuideImgBg, BuildGuideImg;
    public Text? LevelTitle;
    /// <summary>Shows the saved gold.</summary>
    public Text? DiamondCount;
    public Button? BuildBtn, ShopBtn, SettingBtn;
    /// <summary>The saved-gold counter group (where flying coins land).</summary>
    public SceneObject? GoldObj;
    /// <summary>The start-screen group.</summary>
    public SceneObject? HallObj;
    public GameResultUI? GameResultUI;
    public LevelRewardUI? LevelRewardUI;
    public ShopPanel? ShopUI;
    public GameUI? GameUI;
    public SettingUI? SettingUI;
    /// <summary>Start-screen group offered from level 2 on (the skill buttons and the shop).</summary>
    public SceneObject? LockUI;
    public List<SceneObject> SceneMasks = new();
    public SceneObject? OtherBtns, BuildBtns;
    public SceneObject? BuildTips, ShopTips;
    public ResEffect? resEffect;
    /// <summary>Parent of the flying coins and their default start.</summary>
    public SceneObject? flyRoot;
    public List<SceneObject> flyList = new();
    /// <summary>The "level" title, one per language.</summary>
    public List<SceneObject> levelTileImgs = new();
    /// <summary>The start image's pointer listener (the runner takes the first touch from it).</summary>
    public EventListener? StartImg;

    // ---- run-time state ----
    /// <summary>Seconds played in this level (from the start of the run).</summary>
    public float OnLevelTime;
    public readonly GameDictionary<string, string> EventData = new();
    /// <summary>Shop item of a road reward picked up in this level, −1 for none.</summary>
    public int RoadRewardId = -1;
    public float checkTipsTime = 5f;
    /// <summary>The level's prop records, each followed by ",".</summary>
    public string TriggerPropIds = "";
    /// <summary>1 when the level just played counts as won, 0 when lost; kept across reloads for the result screen.</summary>
    static readonly RunLocal<int> LevelGameResultSlot = new();
    public static int LevelGameResult { get => LevelGameResultSlot.Value!; set => LevelGameResultSlot.Value = value; }

    /// <summary>Interstitials this controller asked for (the 15-second rule).</summary>
    public int InterstitialRequests { get; private set; }
    /// <summary>The multiplier handed to the result screen last.</summary>
    public float LastMultiplier { get; private set; } = 1f;
    public bool Started { get; private set; }

    public const float InterstitialAfterSeconds = 15f;
    public const int ShopHintGold = 1000;
    public const int FlyCoins = 20;

    bool setUp;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.ChangeGameStatus, ChangeGameStatus);
        RegisterEvent(MessageSystemEvents.Game.BossFightResult, BossFightResult);
        RegisterEvent(MessageSystemEvents.Game.ChaosFightResult, ChaosFightResult);
        RegisterEvent(MessageSystemEvents.Game.GameStart, StartGame);
        RegisterEvent(MessageSystemEvents.Game.GetReward, GetReward);
        RegisterEvent(MessageSystemEvents.Game.Revive, Revive);
        RegisterEvent(MessageSystemEvents.Game.TriggerProp, onTriggerProp);
        RegisterEvent(MessageSystemEvents.Game.GetRoadReward, UpdateRoadRewardID);
        RegisterEvent(MessageSystemEvents.UI.UpdateGold, UpdateGoldCount);
        RegisterEvent(MessageSystemEvents.Game.SendLevelResultEvent, SendLevelEvent);
        RegisterEvent(MessageSystemEvents.UI.PlayGoldEff, PlayGoldEff);
        RegisterEvent(MessageSystemEvents.UI.ShowGoldObj, ShowGoldObj);
        GameUI.AddBtnListener(BuildBtn, OpenBuild);
        GameUI.AddBtnListener(ShopBtn, OpenShop);
        GameUI.AddBtnListener(SettingBtn, OpenSetting);
    }

    protected override void OnEnable()
    {
        if (setUp) return;
        setUp = true;
        SetUpStartScreen();
    }

    /// <summary>The start screen as the level index and the save record have it.</summary>
    void SetUpStartScreen()
    {
        var pd = PlayerData.Instance;
        int level = GameDataManager.Instance.LevelIndex;
        LockUI?.SetActive(level > 1);
        if (DiamondCount != null) DiamondCount.Value = pd.Gold.ToString(CultureInfo.InvariantCulture);
        if (LevelTitle != null) LevelTitle.Value = level.ToString(CultureInfo.InvariantCulture);
        SDKEventManager.EnterGame(level);

        OtherBtns?.SetActive(true);
        BuildBtns?.SetActive(false);
        bool guide = false;
        if (level >= 7)
        {
            BuildBtns?.SetActive(true);
            if (pd.BuildGuideStep == 0) { OtherBtns?.SetActive(false); guide = true; }
        }
        BuildGuideImgBg?.SetActive(guide);
        BuildGuideImg?.SetActive(guide);

        if (SceneMasks.Count > 1) SceneMasks[1]?.SetActive(true);
        resEffect?.Init(flyRoot, flyList);

        SetChildText(BuildBtn, UiTexts.Table(l => l.build, "Build"));
        SetChildText(ShopBtn, UiTexts.Table(l => l.shop, "Shop"));
        for (int i = 0; i < levelTileImgs.Count; i++) levelTileImgs[i]?.SetActive(i == UiTexts.LanguageIndex);
    }

    static void SetChildText(Button? b, string text)
    {
        var t = b?.SceneObject.GetComponentInChildren<Text>(true);
        if (t != null) t.Value = text;
    }

    protected override void Start()
    {
        // A level without a runner still starts on the first touch; with a runner, the runner takes it.
        if (StartImg != null) StartImg.onPointDown += FirstTouchWithoutRunner;
    }

    void FirstTouchWithoutRunner()
    {
        if (StartImg?.onPointDown == null || StartImg.onPointDown.GetInvocationList().Length > 1) return;
        if (RunInfo.Player?.Invoke() != null || Started) return;
        NotifyEvent(MessageSystemEvents.UI.OnFirstTouchDown);
        NotifyEvent(MessageSystemEvents.Game.GameStart);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        OnLevelTime += dt;
        checkTipsTime += dt;
        if (checkTipsTime > 5f)
        {
            checkTipsTime = 0f;
            CheckTips();
        }
    }

    /// <summary>The shop hint (enough gold for the shop) and the island hint (a building has soldiers waiting).</summary>
    public void CheckTips()
    {
        var pd = PlayerData.Instance;
        ShopTips?.SetActive(pd.Gold >= ShopHintGold);
        if (BuildTips == null) return;
        BuildTips.SetActive(false);
        var builds = GameData.InstanceOrNull?.BuildDatas;
        var times = pd.BuildOutputTimes;
        long now = Time.UnixSeconds;
        for (int i = 0; i < times.Count; i++)
        {
            if (times[i] == 0) break;
            if (builds == null || i >= builds.Count) break;
            long wait = (long)MathF.Ceiling(builds[i].maxnum * 0.33f) * builds[i].output;
            if (now - times[i] > wait)
            {
                BuildTips.SetActive(true);
                break;
            }
        }
    }

    // ---- the level's flow ----

    public void StartGame(EventMessage? msg)
    {
        if (Started) return; // one start per level: a repeated start must not add the gold bonus again
        Started = true;
        GoldObj?.SetActive(false);
        HallObj?.SetActive(false);
        GameUI?.Show();
        OnLevelTime = 0f;
    }

    void RequestInterstitial()
    {
        if (OnLevelTime <= InterstitialAfterSeconds) return;
        InterstitialRequests++;
        SDKManager.Instance?.ShowInterstitial("GameResult");
    }

    int LevelGold => GameUI?.GoldCount ?? 0;

    public void ChangeGameStatus(EventMessage? msg)
    {
        var status = msg?.param switch { GameStatus s => s, int i => (GameStatus)i, _ => GameStatus.Playing };
        RequestInterstitial();
        GameUI?.Close();
        switch (status)
        {
            case GameStatus.Fail:
                LevelGameResult = 0;
                OpenResult(0, 1f);
                break;
            case GameStatus.Win:
                LevelGameResult = 1;
                if (RoadRewardId >= 0)
                {
                    GameUI?.SaveLevelGold();
                    LevelRewardUI?.Show(RoadRewardId);
                }
                else OpenResult(LevelGold, 1f);
                break;
        }
    }

    void OpenResult(int gold, float multiplier)
    {
        LastMultiplier = multiplier;
        GameResultUI?.SetResult(gold, multiplier);
    }

    /// <summary>The boss fight's score v: 3, 6, 9 ... hits give ×1.0, ×1.1, ×1.2 ...; 0 is a lost fight.</summary>
    public static float BossMultiplier(int v) => (10 + (v - 1) / 3) / 10f;

    public void BossFightResult(EventMessage? msg) => FinaleResult(msg, chaos: false);

    public void ChaosFightResult(EventMessage? msg) => FinaleResult(msg, chaos: true);

    void FinaleResult(EventMessage? msg, bool chaos)
    {
        int v = msg?.param is int i ? i : 0;
        RequestInterstitial();
        if (v > 0)
        {
            LevelGameResult = 1;
            OpenResult(LevelGold, chaos ? v : BossMultiplier(v));
            SendLevelEvent(1);
        }
        else if (v == 0)
        {
            LevelGameResult = 0;
            OpenResult(LevelGold, 1f);
            SendLevelEvent(0);
        }
    }

    public void GetReward(EventMessage? msg)
    {
        var call = msg?.param as Action;
        // The lane is over: its bars and the pause switch give way to the reward screen, as they do to the result screen.
        GameUI?.Close();
        LevelRewardUI?.Show(call);
        LevelGameResult = 1;
    }

    public void Revive(EventMessage? msg) => GameUI?.Show();

    public void onTriggerProp(EventMessage? msg)
    {
        var record = msg?.param as string;
        if (record == null) return;
        TriggerPropIds += record + ",";
    }

    public void UpdateRoadRewardID(EventMessage? msg)
    {
        if (msg?.param is int id) RoadRewardId = id;
    }

    public void UpdateGoldCount(EventMessage? msg)
    {
        if (DiamondCount != null) DiamondCount.Value = PlayerData.Instance.Gold.ToString(CultureInfo.InvariantCulture);
        if (GoldObj != null && GoldObj.ActiveInHierarchy) Tweens.PunchScale(GoldObj.Transform, 0.1f, 0.18f).SetUpdate(true);
    }

    public void SendLevelEvent(EventMessage? msg) => SendLevelEvent(msg?.param is int r ? r : 0);

    /// <summary>The level's analytics record ("enter_level"); a won level also reports its completion.</summary>
    public void SendLevelEvent(int r)
    {
        int level = GameDataManager.Instance.LevelIndex;
        EventData.Clear();
        EventData["level_index"] = level.ToString(CultureInfo.InvariantCulture);
        EventData["level_duration"] = ((int)MathF.Floor(OnLevelTime)).ToString(CultureInfo.InvariantCulture);
        EventData["level_result"] = r.ToString(CultureInfo.InvariantCulture);
        EventData["restart"] = "0";
        EventData["final_count"] = r == 1 ? "10" : "0";
        EventData["Props"] = TriggerPropIds;
        ZentrikSDK.setCustomEvent("enter_level", EventData);
        if (r == 1) SDKEventManager.ProgressionComplete(level);
    }

    /// <summary>
    /// Coins fly to the saved-gold counter; the reward is added when the last one lands, then the
    /// sender's action runs. A <see cref="GoldEffCallBack"/>'s origin is a canvas point
    /// (see <see cref="CanvasPointOf"/>). Cut short (the scene goes away), the reward is still added once.
    /// </summary>
    public void PlayGoldEff(EventMessage? msg)
    {
        Vector3 start = flyRoot != null ? CanvasPointOf(flyRoot) : Vector3.Zero;
        int reward = 0;
        Action? call = null;
        if (msg?.param is GoldEffCallBack cb)
        {
            start = cb.originV3;
            reward = cb.Gold;
            call = cb.callBack;
        }
        var target = GoldObj != null ? CanvasPointOf(GoldObj) : start;
        bool paid = false;
        var fx = resEffect;
        void Finish(int arrived, int count)
        {
            if (arrived != count || paid) return;
            paid = true;
            PlayerData.Instance.AddGold(reward);
            if (fx == null || !fx.IsFinishingEarly) call?.Invoke();
        }
        if (fx == null) { Finish(FlyCoins, FlyCoins); return; }
        SoundManager.Play("Coin", 0.6f);
        fx.Play(0, start, target, FlyCoins, Finish);
    }

    public void ShowGoldObj(EventMessage? msg) => GoldObj?.SetActive(true);

    /// <summary>The centre of an interface object as a canvas point (the start and target of coin flights).</summary>
    public static Vector3 CanvasPointOf(SceneObject o)
    {
        var r = o.GetComponent<RectTransform>();
        if (r == null) return o.Transform.Position;
        var c = r.Center;
        return new Vector3(c.X, c.Y, 0);
    }

    // ---- start-screen buttons ----

    public void OpenBuild()
    {
        var pd = PlayerData.Instance;
        if (pd.BuildGuideStep == 0) pd.BuildGuideStep = 1;
        Scenes.LoadScene(GameScenes.Build);
        SDKEventManager.ZentrikButtonEvent("BuildBtn");
    }

    public void OpenShop()
    {
        ShopUI?.Show();
        SDKEventManager.ZentrikButtonEvent("Shop");
    }

    public void OpenSetting()
    {
        SettingUI?.Show();
        SDKEventManager.ZentrikButtonEvent("Setting");
    }
}
