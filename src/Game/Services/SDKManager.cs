using System.Globalization;

namespace Quorvel.Game.Services;

/// <summary>
/// The ad facade: starts the outside services, keeps the show requests and their counters, reports
/// every ad step, hands a rewarded video's result to its caller, shows the review prompt once, and
/// reaches the games services. Lives in the boot scene and persists (see <see cref="SdkInit"/>).
/// </summary>
public sealed class SDKManager : Behaviour
{
    static readonly RunLocal<SDKManager?> instanceSlot = new();
    public static SDKManager? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }
    public static SDKManager? Instance => instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Runtime, Runtime.Current) ? instance : null;

    public const string AdNetworkName = "admob";
    public const string InterSixKey = "AD_Inter_6", RewardOneKey = "AD_Reward_1";

    // service switches
    public bool SDKEnable = true, SocialSdkEnable = true, MediationSdkEnable = true, ZentrikSdkEnable = true;
    public bool AttributionSdkEnable = true, AnalyticsSdkEnable = true, PushMsgEnable = true;

    // service wrappers
    public AdMediationController? mediationController;
    public AttributionClient? attributionObject;
    public SocialSdk? socialSdk;
    public PushMessaging? pushMessaging;
    public GamesServices? gamesServices;
    /// <summary>The review screen (shown once by <see cref="ShowReview"/>).</summary>
    public Quorvel.Game.UI.ReviewUI? review;
    public SDKStyle? style;

    public bool RewardVideoReady, InterstitialReady;
    public int RewardVideoShowTimes { get; private set; }
    public int InterstitialShowTimes { get; private set; }
    /// <summary>Fields of the ad report of the ad in progress.</summary>
    public readonly GameDictionary<string, string> eventData = new();
    public Action<bool>? rewardAction;
    public string currentRewardedVideoPlacement = "";
    public bool isGoogleLogin;
    bool started;

    static readonly RunLocal<string> aaidSlot = RunLocal<string>.WithDefault("");
    static string aaid { get => aaidSlot.Value!; set => aaidSlot.Value = value; }
    /// <summary>The device's advertising id without "-" (set by the analytics client's start-up).</summary>
    public static string AAID { get => aaid; set => aaid = value ?? ""; }
    public static string ADID { get => aaid; set => aaid = value ?? ""; }

    public static string DeviceID => DeviceInfo.DeviceId;
    public static string GetAdvertisingID() => aaid.Length > 0 ? aaid : DeviceInfo.AdvertisingId.Replace("-", "");

    static GameDataManager Store => GameDataManager.Instance;
    static AnalyticsService? Analytics => AnalyticsService.Instance;
    static string Now => SDKStyle.Timestamp.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        instance = this;
        aaid = "";
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        StartServices();
    }

    void StartServices()
    {
        RewardVideoShowTimes = 0;
        InterstitialShowTimes = 0;
        ZentrikSdkEnable = true;
        SDKEnable = true;
        if (SocialSdkEnable) (socialSdk ??= new SocialSdk()).Init();
        if (MediationSdkEnable && !DeviceInfo.IsSimplifiedChinese) mediationController?.Initialize();
        if (AttributionSdkEnable) attributionObject?.StartClient();
        if (AnalyticsSdkEnable) Analytics?.Initialize();
        if (ZentrikSdkEnable) ZentrikSDK.Init();
        if (PushMsgEnable) StartPush();
        SDKEventManager.LoginEvent();
    }

    void StartPush()
    {
        pushMessaging ??= new PushMessaging();
        pushMessaging.TokenReceived += token => GameLog.i("Received Registration Token: " + DeviceInfo.Mask(token));
        pushMessaging.MessageReceived += from => GameLog.i("Received a new message from: " + from);
        pushMessaging.RequestToken(_ => GameLog.i("Push token request completed"));
    }

    protected override void Update()
    {
        if (RewardVideoReady)
        {
            RewardVideoReady = false;
            mediationController?.ShowRewardedAd();
        }
        if (InterstitialReady)
        {
            InterstitialReady = false;
            mediationController?.ShowInterstitial();
        }
        SDKEventManager.PlayGameTime(Time.RealTimeSinceStartup);
    }

    // ---- readiness ----

    /// <summary>A rewarded video can be asked for: always before the first request of a player, then only while one is loaded.</summary>
    public bool RewardVideoLoad =>
        PlayerData.Instance.WatchVideo == 0 || (mediationController != null && mediationController.isInitialize && mediationController.IsRewardedReady);

    public bool InterstitialAdLoad => mediationController != null && mediationController.isInitialize && mediationController.IsInterstitialReady;

    public void AddEventData(string key, string value) => eventData[key] = value;

    // ---- interstitial ----

    /// <summary>Asks for an interstitial at placement <paramref name="type"/>; true if one was requested.</summary>
    public bool ShowInterstitial(string type)
    {
        GameLog.i("Call ShowInterstitial Function---" + (SDKEnable ? "True" : "False"));
        if (InterstitialReady)
        {
            GameLog.i("InterstitialReady == true");
            return false;
        }
        if (InterstitialAdLoad)
        {
            InterstitialReady = true;
            SDKEventManager.InterstitialShow(mediationController!.IsInterstitialReady);
            mediationController.ShowInterstitial();
            eventData.Clear();
            eventData["ad_result"] = "1";
            eventData["ad_position"] = type;
            eventData["ad_type"] = "Interstitial";
            eventData["ad_start_time"] = Now;
            Analytics?.AddAdEvent(AnalyticsAdAction.Request, AnalyticsAdType.Interstitial, AdNetworkName, ADID);
            return true;
        }
        GameLog.i("InterstitialAdLoad == false");
        Analytics?.AddAdEvent(AnalyticsAdAction.FailedShow, AnalyticsAdType.Interstitial, AdNetworkName, ADID, "InternalError");
        return false;
    }

    public void OnInterstitialClose()
    {
        InterstitialShowTimes++;
        int n = InterstitialShowTimes;
        if (n is 3 or 4 or 6 or 9 or 12) SDKEventManager.ShowInterTime(n);
        eventData["ad_stop_time"] = Now;
        SDKEventManager.ZentrikADSEvent(eventData);
        Analytics?.AddAdEvent(AnalyticsAdAction.Show, AnalyticsAdType.Interstitial, AdNetworkName, ADID);
        if (n == 6 && Store.GetIntValue(InterSixKey, 0) == 0)
        {
            Store.SetIntValue(InterSixKey, 1);
            attributionObject?.LogAttributionEvent(InterSixKey);
        }
    }

    public void OnInterstitialClick()
    {
        eventData["ad_isclick"] = "true";
        Analytics?.AddAdEvent(AnalyticsAdAction.Clicked, AnalyticsAdType.Interstitial, AdNetworkName, ADID);
    }

    // ---- rewarded video ----

    /// <summary>
    /// Asks for a rewarded video. <paramref name="action"/> gets true when the reward is earned and false when no
    /// video can be shown or it fails to display; a video closed before its reward calls nothing ("AD.RewardADClose" tells).
    /// The first request of a player is granted at once without an ad.
    /// </summary>
    public void ShowRewardVideo(Action<bool> action, string type)
    {
        if (RewardVideoReady) return;
        var pd = PlayerData.Instance;
        if (pd.WatchVideo == 0)
        {
            action(true);
            pd.WatchVideo = 1;
            mediationController?.InitializeRewardedAds();
            return;
        }
        if (RewardVideoLoad)
        {
            GameLog.i("[ShowRewardVideo]\uFFFD\uFFFD" + type);
            rewardAction = action;
            RewardVideoReady = true;
            mediationController!.ShowRewardedAd();
            eventData.Clear();
            eventData["ad_position"] = type;
            eventData["ad_type"] = "RewardVideo";
            eventData["ad_start_time"] = Now;
            Analytics?.AddAdEvent(AnalyticsAdAction.Show, AnalyticsAdType.RewardedVideo, AdNetworkName, ADID);
            return;
        }
        GameLog.i("[ShowRewardVideo] RewardAdReady == false");
        action(false);
        SDKEventManager.LevelVideo(false);
        Analytics?.AddAdEvent(AnalyticsAdAction.FailedShow, AnalyticsAdType.RewardedVideo, AdNetworkName, ADID, "InternalError");
    }

    public void RewardVideoResult(bool b)
    {
        if (b)
        {
            EventManager.Instance.Notify(MessageSystemEvents.Game.WatchVideo);
            RewardVideoShowTimes++;
            int n = RewardVideoShowTimes;
            if (n is 2 or 4 or 6) SDKEventManager.ShowRewardVideoTime(n);
            if (Store.GetIntValue(RewardOneKey, 0) == 0)
            {
                Store.SetIntValue(RewardOneKey, 1);
                attributionObject?.LogAttributionEvent(RewardOneKey);
            }
            Analytics?.AddAdEvent(AnalyticsAdAction.RewardReceived, AnalyticsAdType.RewardedVideo, AdNetworkName, ADID);
        }
        eventData["ad_result"] = b ? "1" : "0";
        eventData["ad_stop_time"] = Now;
        SDKEventManager.ZentrikADSEvent(eventData);
        SDKEventManager.LevelVideo(b);
        var a = rewardAction;
        rewardAction = null;
        a?.Invoke(b);
    }

    public void OnUserEarnedReward() => RewardVideoResult(true);
    public void OnAdFailedToShow() => RewardVideoResult(false);

    public void OnAdClosed()
    {
        if (currentRewardedVideoPlacement.Length > 0)
        {
            Analytics?.StopTimer(currentRewardedVideoPlacement);
            currentRewardedVideoPlacement = "";
        }
        rewardAction = null; // closed before the reward: the caller is told by the event below only
        GameLog.i("Reward AD Close");
        EventManager.Instance.Notify(MessageSystemEvents.AD.RewardADClose);
    }

    public void OnAdClick()
    {
        eventData["ad_isclick"] = "true";
        Analytics?.AddAdEvent(AnalyticsAdAction.Clicked, AnalyticsAdType.RewardedVideo, AdNetworkName, ADID);
    }

    public void OnAdLoaded() => Analytics?.AddAdEvent(AnalyticsAdAction.Loaded, AnalyticsAdType.RewardedVideo, AdNetworkName, ADID);

    /// <summary>A rewarded video opened: the analytics ad timer runs for its placement until it closes.</summary>
    public void OnAdOpening()
    {
        currentRewardedVideoPlacement = eventData.TryGetValue("ad_position", out var p) && p.Length > 0 ? p : "RewardVideo";
        Analytics?.StartTimer(currentRewardedVideoPlacement);
    }

    public void OnAdFailedToLoad() { }
    public void OnAdLeavingApplication() { }

    /// <summary>The application went to the background or came back: the running ad timer pauses or resumes.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (paused) PlayerData.Instance.Save(); // a game sent to the background may never come back
        if (currentRewardedVideoPlacement.Length > 0)
        {
            if (paused) Analytics?.PauseTimer(currentRewardedVideoPlacement);
            else Analytics?.ResumeTimer(currentRewardedVideoPlacement);
        }
    }

    // ---- banner ----

    public void ShowBanner() => mediationController?.ShowBanner();
    public void HideBanner() => mediationController?.HideBanner();

    // ---- review prompt ----

    /// <summary>Shows the review prompt once per installation, and only on a build for the Google store.</summary>
    public void ShowReview()
    {
        var pd = PlayerData.Instance;
        if (pd.ShowReview == 1 || VersionStyle.Instance?.Channel != eChannel.Google) return;
        review?.Show();
        pd.ShowReview = 1;
    }

    // ---- games services ----

    string LeaderboardId => (style ?? SDKStyle.Instance)?.LeaderboardId ?? "";

    public void LoginGoogle()
    {
        gamesServices ??= new GamesServices();
        gamesServices.Activate();
        gamesServices.Authenticate((ok, reason) =>
        {
            isGoogleLogin = ok;
            if (ok) GameLog.i("++++++++++++google login success++++++++++++");
            else GameLog.i("++++++++++++google login fail++++++++++++:" + reason);
        });
    }

    public void ReportScore(int v)
    {
        if (!isGoogleLogin || gamesServices == null) return;
        var id = LeaderboardId;
        gamesServices.ReportScore(v, id, ok => GameLog.i((ok ? "ReportScore success:" : "ReportScore fail:") + id));
    }

    public void ShowLeaderboardUI()
    {
        if (!isGoogleLogin || gamesServices == null) return;
        GameLog.i("[ShowLeaderboardUI]");
        gamesServices.ShowLeaderboardUI(LeaderboardId);
    }
}
