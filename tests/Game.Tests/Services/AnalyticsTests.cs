
namespace Quorvel.Tests.Services;

public sealed class AnalyticsTests : ServicesFixture
{
    [Theory]
    [InlineData(-3f, "0")]
    [InlineData(0f, "0")]
    [InlineData(0.1f, "0-4")]
    [InlineData(4f, "0-4")]
    [InlineData(4.5f, "5-9")]
    [InlineData(9f, "5-9")]
    [InlineData(9.01f, "10-14")]
    [InlineData(14f, "10-14")]
    [InlineData(19f, "15-19")]
    [InlineData(29f, "20-29")]
    [InlineData(39f, "30-39")]
    [InlineData(49f, "40-49")]
    [InlineData(49.5f, "50")]
    [InlineData(120f, "50")]
    public void Loading_times_fall_into_their_buckets(float seconds, string bucket) =>
        Assert.Equal(bucket, SDKEventManager.getTimeStr(seconds));

    [Fact]
    public void Each_play_time_mark_is_sent_once_per_run()
    {
        Boot();
        foreach (var t in new[] { 499.99f, 500f, 500f, 500.5f, 500.99f, 501f, 600.2f, 600.7f, 750f, 899.9f, 900f, 1000f })
        {
            SDKEventManager.PlayGameTime(t);
            Rt.RunFrames(1);
        }
        Assert.Equal(new[] { "PT500", "PT600", "PT750", "PT900" }, DesignEvents().Where(n => n.StartsWith("PT", StringComparison.Ordinal)));
        // to all three receivers
        Assert.Equal(1, Count(LocalAttribution.Receiver, "PT500"));
        Assert.Equal(1, Count(SocialSdk.Receiver, "PT500"));

        Relaunch();
        Boot();
        SDKEventManager.PlayGameTime(500);
        Assert.Equal(new[] { "PT500" }, DesignEvents().Where(n => n.StartsWith("PT", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "wifi")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "4g")]
    [InlineData(NetworkReachability.NotReachable, null)]
    public void Common_fields_follow_the_event_fields_in_order_and_net_is_absent_offline(NetworkReachability reach, string? net)
    {
        DeviceInfo.ReachabilityOverride = reach;
        PlayerData.Instance.AddABkv("Build_AB", "3");
        Boot();
        SDKManager.ADID = "ad0123";
        SDKEventManager.ZentrikClickOwnAd();
        var e = Custom("click_own_ad");
        var expected = new List<string> { "datetime", "channel", "eqpt", "platform", "ver" };
        if (net != null) expected.Add("net");
        expected.AddRange(new[] { "advertising_id", "userid", "abversion" });
        Assert.Equal(expected, e.Data.Select(kv => kv.Key));
        Assert.Equal(net, e.Get("net"));
        Assert.Equal("2026-01-02 03:04:05", e.Get("datetime"));
        Assert.Equal("ad0123", e.Get("advertising_id"));
        Assert.Equal(DeviceInfo.DeviceId, e.Get("userid"));
        Assert.Equal("Build_AB3", e.Get("abversion"));
    }

    [Fact]
    public void Gold_reports_carry_the_gold_before_and_after()
    {
        Boot();
        PlayerData.Instance.Gold = 1000;
        SDKEventManager.ZentrikCoinChangeEvent(150, "Chest");
        var e = Custom("product_coins");
        Assert.Equal(new[] { "source", "level_index", "gaincoin", "initialcoin", "finalcoin" }, e.Data.Take(5).Select(kv => kv.Key));
        Assert.Equal(new[] { "Chest", "1", "150", "1000", "1150" }, e.Data.Take(5).Select(kv => kv.Value));

        SDKEventManager.ZentrikCostCoins("SkillUp_1", 300);
        Assert.Equal(new[] { "SkillUp_1", "300", "1000", "700" }, Custom("cost_coins").Data.Take(4).Select(kv => kv.Value));
    }

    [Theory]
    [InlineData(0, 3, 0, "role", "1")]
    [InlineData(0, 3, 250, "role", "0")]
    [InlineData(1, 2, 500, "gold", "0")]
    [InlineData(5, 2, 0, "gold", "1")]
    public void Skill_reports_name_the_skill_and_whether_a_video_paid(int type, int level, int gold, string growthType, string isAds)
    {
        Boot();
        SDKEventManager.ZentrikSkillEvent(type, level, gold);
        var e = Custom("growth_system");
        Assert.Equal(new[] { "1", level.ToString(), growthType, isAds, gold.ToString() }, e.Data.Take(5).Select(kv => kv.Value));
    }

    [Fact]
    public void The_first_button_of_an_installation_also_sends_the_first_action()
    {
        Boot();
        SDKEventManager.ZentrikButtonEvent("Play");
        SDKEventManager.ZentrikButtonEvent("Shop");
        Assert.Equal(new[] { "Play", "Shop" }, ServiceRecorder.Find(PublisherNativeLibrary.Receiver, "click_button").Select(e => e.Get("button_type")));
        var first = Custom("level_first_action");
        Assert.Equal(new[] { "1", "TouchPlayBtn" }, new[] { first.Get("level_index"), first.Get("action") });
        Assert.Equal(1, Store.GetInt(GameDataManager.DataKey.FirstTouch));
    }

    [Fact]
    public void Level_reports_and_progression()
    {
        Boot();
        SDKEventManager.ZentrikLevelStartEvent(5);
        SDKEventManager.ZentrikLevelEndEvent(5, 23, 1, "12_1_+5,17_2_x2,");
        SDKEventManager.ZentrikLevelEndEvent(6, 9, 0, "");
        var won = ServiceRecorder.Find(PublisherNativeLibrary.Receiver, "enter_level").First();
        Assert.Equal(new[] { "5", "23", "1", "0", "10", "12_1_+5,17_2_x2," }, won.Data.Take(6).Select(kv => kv.Value));
        Assert.Equal("0", ServiceRecorder.Find(PublisherNativeLibrary.Receiver, "enter_level").Last().Get("final_count"));
        var progression = ServiceRecorder.Find(AnalyticsService.Receiver).Where(e => e.Kind == "progression").Select(e => e.Name + ":" + e.Get("progression"));
        Assert.Equal(new[] { "start:5", "complete:5" }, progression);
        foreach (var level in new[] { 3, 4, 8, 9, 12, 13 }) SDKEventManager.EnterGame(level);
        Assert.Equal(new[] { "ENTER_LEVEL_4", "ENTER_LEVEL_8", "ENTER_LEVEL_12" }, DesignEvents().Where(n => n.StartsWith("ENTER_LEVEL_", StringComparison.Ordinal)));
    }

    [Fact]
    public void Reports_before_the_client_starts_reach_the_poster_only_and_the_client_logs_in_a_second_after_start()
    {
        new SceneObject("KestivSDK").AddComponent<KestivSDK>();
        SDKEventManager.ZentrikClickOwnAd();
        Assert.Empty(ServiceRecorder.Find(PublisherNativeLibrary.Receiver));
        Assert.True(Rt.Log.Contains("KestivSDK setCustomEvent"));

        ZentrikSDK.Init();
        Assert.True(Rt.Log.Contains("ZentrikSDK Init ok"));
        Rt.RunSeconds(0.9f);
        Assert.Equal(0, Count(PublisherNativeLibrary.Receiver, "login"));
        Rt.RunSeconds(0.2f);
        var login = Custom("login");
        Assert.Equal(new[] { "1", "50" }, new[] { login.Get("level_index"), login.Get("coins") });
        Assert.Equal(DeviceInfo.AdvertisingId.Replace("-", ""), SDKManager.ADID);
        Assert.Equal("1207_31", ServiceRecorder.Find(PublisherNativeLibrary.Receiver, "init").Single().Get("appId"));
    }

    [Fact]
    public void Switched_off_services_receive_nothing()
    {
        var o = new SceneObject("Sdk");
        o.SetActive(false);
        var sdk = o.AddComponent<SDKManager>();
        sdk.SocialSdkEnable = sdk.AttributionSdkEnable = sdk.AnalyticsSdkEnable = sdk.PushMsgEnable = false;
        sdk.attributionObject = o.AddComponent<AttributionClient>();
        sdk.attributionObject.apiKey = "key";
        o.SetActive(true);
        SDKEventManager.SendEvent("Custom_Design");
        Assert.Empty(ServiceRecorder.Find(AnalyticsService.Receiver, "GAME_LOGIN"));
        Assert.Empty(ServiceRecorder.Find(LocalAttribution.Receiver));
        Assert.Empty(ServiceRecorder.Find(SocialSdk.Receiver));
        Assert.False(sdk.InterstitialAdLoad);
        Assert.False(sdk.ShowInterstitial("GameResult"));
    }

    [Theory]
    [InlineData(GameStatus.Win, "OnLevelFinish 7")]
    [InlineData(GameStatus.Fail, "OnLevelFail 7")]
    public void Level_ends_are_logged(GameStatus status, string line)
    {
        GameDataManager.Instance.LevelIndex = 7;
        AnalysisHelper.OnGameStart();
        AnalysisHelper.OnLevelStart(7);
        EventManager.Instance.Notify(MessageSystemEvents.Game.ChangeGameStatus, new EventMessage(status));
        Assert.True(Rt.Log.Contains("OnGameStart"));
        Assert.True(Rt.Log.Contains("OnLevelStart 7"));
        Assert.Contains(line, Rt.Log.Recent);
    }

    [Fact]
    public void Build_settings_come_from_the_shipped_assets()
    {
        var v = VersionStyle.Instance!;
        Assert.Equal("Quorvel", v.productName);
        Assert.Equal("0.1", v.version);
        Assert.Equal("0.1." + v.build, v.FullVersion);
        Assert.Equal(eChannel.Google, v.Channel);
        Assert.False(string.IsNullOrEmpty(v.bundleIdentifier));
        var s = SDKStyle.Instance!;
        Assert.Matches("^[0-9]+_[0-9]+$", s.ZentrikId);
        Assert.Equal(14, s.LeaderboardId.Length);
        Assert.All(new[] { s.MediationSdkKey, s.InterstitialAdUnitId, s.RewardedAdUnitId, s.BannerAdUnitId, s.AttributionApiKey }, t => Assert.NotEmpty(t));
        Assert.Equal(SDKStyle.Timestamp, Rt.Time.UnixSeconds);
    }
}
