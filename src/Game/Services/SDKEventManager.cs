using System.Globalization;

namespace Quorvel.Game.Services;

/// <summary>
/// The catalogue of analytics reports the game makes. Custom events go through <see cref="ZentrikSDK"/>
/// (and so to the poster); design events go to attribution, the social network and the analytics service.
/// Reports never change the game's flow.
/// </summary>
public static class SDKEventManager
{
    sealed class RunState
    {
        public readonly List<int> LogTime = new();
        public readonly GameDictionary<string, string> EventData = new();
    }

    static readonly PerRun<RunState> run = new();

    /// <summary>Shared fields of a report, cleared and refilled by each report call.</summary>
    public static GameDictionary<string, string> EventData => run.Value.EventData;

    /// <summary>The play-time marks already reported in this run.</summary>
    public static List<int> LogTime => run.Value.LogTime;

    static readonly int[] PlayTimeMarks = { 500, 600, 750, 900 };
    static string S(int v) => v.ToString(CultureInfo.InvariantCulture);
    static string S(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Fields every custom event carries after its own, in this order.</summary>
    public static List<KeyValuePair<string, string>> CommonFields()
    {
        var list = new List<KeyValuePair<string, string>>(9)
        {
            new("datetime", SDKStyle.TimeStr),
            new("channel", KestivSDK.channel),
            new("eqpt", DeviceInfo.DeviceModel),
            new("platform", KestivSDK.Platform),
            new("ver", DeviceInfo.AppVersion),
        };
        switch (DeviceInfo.Reachability)
        {
            case NetworkReachability.ReachableViaLocalAreaNetwork: list.Add(new("net", "wifi")); break;
            case NetworkReachability.ReachableViaCarrierDataNetwork: list.Add(new("net", "4g")); break;
        }
        list.Add(new("advertising_id", SDKManager.ADID));
        list.Add(new("userid", DeviceInfo.DeviceId));
        string ab = Runtime.Current == null ? RemoteConfig.ABTestValueDefault : PlayerData.Instance.GetABValue(RemoteConfig.ABTestKeyDefault, RemoteConfig.ABTestValueDefault);
        list.Add(new("abversion", RemoteConfig.ABTestKeyDefault + ab));
        return list;
    }

    /// <summary>The bucket of a loading time in seconds.</summary>
    public static string getTimeStr(float t)
    {
        if (t <= 0) return "0";
        if (t <= 4) return "0-4";
        if (t <= 9) return "5-9";
        if (t <= 14) return "10-14";
        if (t <= 19) return "15-19";
        if (t <= 29) return "20-29";
        if (t <= 39) return "30-39";
        if (t <= 49) return "40-49";
        return "50";
    }

    // ---- design events ----

    /// <summary>A design event to attribution (when started), the social network (when ready) and the analytics service.</summary>
    public static void SendEvent(string name)
    {
        if (Runtime.Current == null) return;
        var sdk = SDKManager.Instance;
        sdk?.attributionObject?.LogAttributionEvent(name);
        sdk?.socialSdk?.LogAppEvent(name);
        AnalyticsService.Instance?.AddDesignEvent(name);
    }

    public static void LoginEvent() => SendEvent("GAME_LOGIN");

    /// <summary>Reports the marks 500, 600, 750 and 900 s of real play time, each once per run.</summary>
    public static void PlayGameTime(float t)
    {
        int s = (int)MathF.Floor(t);
        if (Array.IndexOf(PlayTimeMarks, s) < 0 || LogTime.Contains(s)) return;
        LogTime.Add(s);
        SendEvent("PT" + S(s));
    }

    /// <summary>A level scene started: reported for levels 4, 8 and 12 only.</summary>
    public static void EnterGame(int level)
    {
        if (level is 4 or 8 or 12) SendEvent("ENTER_LEVEL_" + S(level));
    }

    public static void InterstitialLoadedTime(float t) => SendEvent("INTERSTITIAL_LOADEDTIME" + getTimeStr(t));
    public static void RewardVideoLoadedTime(float t) => SendEvent("REWARDVIDEO_LOADEDTIME" + getTimeStr(t));
    public static void InterstitialShow(bool ready) => SendEvent("Interstitial_Show_" + (ready ? "True" : "False"));
    public static void LevelVideo(bool result) => SendEvent("LeveL_VIDEO_REWARD_" + (result ? "True" : "False"));
    public static void ShowRewardVideoTime(int count) => SendEvent("ShowRewardVideoTime_" + S(count));
    public static void ShowInterTime(int count) => SendEvent("Inter_" + S(count));

    // ---- progression events of the analytics service ----

    public static void ProgressionStart(int level)
    {
        if (SDKManager.Instance is { AnalyticsSdkEnable: false }) return;
        AnalyticsService.Instance?.AddProgressionEvent("start", S(level));
    }

    public static void ProgressionComplete(int level)
    {
        if (SDKManager.Instance is { AnalyticsSdkEnable: false }) return;
        AnalyticsService.Instance?.AddProgressionEvent("complete", S(level));
    }

    // ---- custom events ----

    static void Send(string name) => ZentrikSDK.setCustomEvent(name, EventData);

    static int LevelIndex => GameDataManager.Instance.LevelIndex;
    static int Gold => PlayerData.Instance.Gold;

    /// <summary>The player's first touch in a level.</summary>
    public static void ZentrikLevelStartEvent(int level)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["level_index"] = S(level);
        Send("start_level");
        ProgressionStart(level);
    }

    /// <summary>A level's result: "enter_level", and a progression complete for a won level.</summary>
    public static void ZentrikLevelEndEvent(int level, int durationSeconds, int result, string props)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["level_index"] = S(level);
        EventData["level_duration"] = S(durationSeconds);
        EventData["level_result"] = S(result);
        EventData["restart"] = "0";
        EventData["final_count"] = result == 1 ? "10" : "0";
        EventData["Props"] = props;
        Send("enter_level");
        if (result == 1) ProgressionComplete(level);
    }

    /// <summary>A button of the level ("Play", "BuildBtn", "Shop", "Setting"); the first one of an installation also sends "level_first_action".</summary>
    public static void ZentrikButtonEvent(string type)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["button_type"] = type;
        Send("click_button");
        var gdm = GameDataManager.Instance;
        if (gdm.GetIntValue(GameDataManager.DataKey.FirstTouch) == 0)
        {
            EventData.Clear();
            EventData["level_index"] = "1";
            EventData["action"] = "TouchPlayBtn";
            Send("level_first_action");
            gdm.SetIntValue(GameDataManager.DataKey.FirstTouch, 1);
        }
    }

    /// <summary>Gold gained from <paramref name="source"/>; reported before the gold is added.</summary>
    public static void ZentrikCoinChangeEvent(int gaincoin, string source)
    {
        if (Runtime.Current == null) return;
        int initial = Gold;
        EventData.Clear();
        EventData["source"] = source;
        EventData["level_index"] = S(LevelIndex);
        EventData["gaincoin"] = S(gaincoin);
        EventData["initialcoin"] = S(initial);
        EventData["finalcoin"] = S((long)initial + gaincoin);
        Send("product_coins");
    }

    /// <summary>A skill raised: type 0 is the strength skill ("role"), any other the gold skill; a video raise pays 0 gold.</summary>
    public static void ZentrikSkillEvent(int type, int level, int gold)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["level_index"] = S(LevelIndex);
        EventData["growth_level"] = S(level);
        EventData["growth_type"] = type == 0 ? "role" : "gold";
        EventData["is_ads"] = gold == 0 ? "1" : "0";
        EventData["used_coins"] = S(gold);
        Send("growth_system");
    }

    /// <summary>Gold spent at <paramref name="destination"/> ("Shop" or "SkillUp_" and the skill); reported before the gold is taken.</summary>
    public static void ZentrikCostCoins(string destination, int usecoin)
    {
        if (Runtime.Current == null) return;
        int initial = Gold;
        EventData.Clear();
        EventData["destination"] = destination;
        EventData["usecoin"] = S(usecoin);
        EventData["initialcoin"] = S(initial);
        EventData["finalcoin"] = S((long)initial - usecoin);
        Send("cost_coins");
    }

    public static void ZentrikBuyProduct(int productId, int productType, int usedcoin)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["product_id"] = S(productId);
        EventData["product_type"] = S(productType);
        EventData["usedcoin"] = S(usedcoin);
        EventData["amount"] = "1";
        Send("buy_product");
    }

    /// <summary>A building unlocked; <paramref name="pos"/> is where the unlock started ("Btn" or "AdBtn").</summary>
    public static void ZentrikBuild(int BuildId, bool ad, string pos)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["building_id"] = S(BuildId);
        EventData["position"] = pos;
        EventData["is_ads"] = ad ? "1" : "0";
        Send("building_builded");
    }

    public static void DiamondCost(int value, string destination)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["destination"] = destination;
        EventData["usediamond"] = S(value);
        Send("cost_diamonds");
    }

    /// <summary>Diamonds from an island battle: <paramref name="source"/> "IslandFight" or "IslandFight_Ad".</summary>
    public static void ProductDiamond(int value, string source)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["source"] = source;
        EventData["gaindiamond"] = S(value);
        Send("product_diamonds");
    }

    public static void ZentrikAttackIsland(int islandId, int army, int full, int result)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["island_id"] = S(islandId);
        EventData["army_count"] = S(army);
        EventData["full_count"] = S(full);
        EventData["result"] = S(result);
        Send("attack_island");
    }

    /// <summary>The ad report of an interstitial closed or a rewarded video ended.</summary>
    public static void ZentrikADSEvent(IEnumerable<KeyValuePair<string, string>> adData) => ZentrikSDK.setCustomEvent("click_to_ad", adData);

    /// <summary>An ad loaded (result true) or failed to load; <paramref name="adType"/> "Interstitial", "RewardVideoAd" or "Banner".</summary>
    public static void ZentrikAdLoadingTime(string adType, float seconds, bool loaded)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["ad_type"] = adType;
        EventData["loading_time"] = S((long)MathF.Floor(MathF.Max(0, seconds)));
        EventData["loading_result"] = loaded ? "1" : "0";
        Send("ad_loading_time");
    }

    /// <summary>The cross-promotion link button.</summary>
    public static void ZentrikClickOwnAd()
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        Send("click_own_ad");
    }

    /// <summary>The first remote test-group value taken for this application version.</summary>
    public static void FirstGetABValue(int value)
    {
        if (Runtime.Current == null) return;
        EventData.Clear();
        EventData["ABValue"] = S(value);
        EventData["Gold"] = S(Gold);
        EventData["LevelIndex"] = S(LevelIndex);
        Send("FirstGetABValue");
    }
}
