
/*
 * Tests SDKManager and its companions against a local ad network, from loading an ad to the events
 * and counters that follow its closing. A test sets what the boot depends on, such as Veteran, the
 * channel or the ad settings, then calls Boot, runs time forward, shows an ad and closes it
 * through the UI. Results are read from the network's history, the recorded service calls, the
 * sent game events and the stored player data. Waits of 0.6 s outlast a load, and waits of 1.1 s
 * outlast an ad's countdown.
 */
namespace Quorvel.Tests.Services;

public sealed class AdFacadeTests : ServicesFixture
{
    /// <summary>A player who has had the free reward already, so rewarded videos load from the start.</summary>
    void Veteran() => PlayerData.Instance.WatchVideo = 1;

    /// <summary>
    /// Counts ads that the network recorded as displayed, so a request that was refused or answered
    /// without an ad does not show up here.
    /// </summary>
    int Displayed(AdKind kind) => ServiceRecorder.Find(LocalAdNetwork.Receiver, "Displayed").Count(e => e.Get("kind") == kind.ToString());

    /// <summary>Shows a loaded interstitial and closes it once its countdown allows.</summary>
    void WatchInterstitial(SDKManager sdk)
    {
        // The order matters: without the first wait no ad is loaded, and without the second the
        // close button cannot be tapped. The last frame runs after the closing, before the caller
        // asks for the next ad.
        Rt.RunSeconds(0.6f);
        Assert.True(sdk.ShowInterstitial("GameResult"));
        Rt.RunSeconds(1.1f);
        Assert.True(Rt.UI.Tap("AdCloseBtn"));
        Rt.RunFrames(1);
    }

    [Fact]
    public void Two_interstitial_requests_in_one_frame_show_one_ad()
    {
        var sdk = Boot();
        Rt.RunSeconds(0.6f);
        Assert.True(sdk.InterstitialAdLoad);
        Assert.True(sdk.ShowInterstitial("GameResult"));
        // No frame runs between the two calls, so the refusal must rest on what the first call has
        // already set. Waiting for the next frame to mark the ad as showing would let both
        // through.
        Assert.False(sdk.ShowInterstitial("GameResult"));
        Assert.True(Rt.Log.Contains("InterstitialReady == true"));
        Rt.RunFrames(2);
        Assert.Equal(1, Displayed(AdKind.Interstitial));
        Assert.Equal(AdKind.Interstitial, Network.Showing);
        Assert.Contains("InterstitialAd", UIScreen.OpenScreens(Rt));
        Assert.Equal(new[] { "Interstitial_Show_True" }, DesignEvents().Where(n => n.StartsWith("Interstitial_Show_", StringComparison.Ordinal)));

        // the close button comes with the end of the countdown; closing reports the ad
        Assert.False(Rt.UI.Tap("AdCloseBtn"));
        Rt.RunSeconds(1.1f);
        Assert.True(Rt.UI.Tap("AdCloseBtn"));
        Assert.Equal(1, sdk.InterstitialShowTimes);
        var ad = Custom("click_to_ad");
        // The first five keys and their order are fixed. Further fields may follow them, which is
        // why only five are taken.
        Assert.Equal(new[] { "ad_result", "ad_position", "ad_type", "ad_start_time", "ad_stop_time" }, ad.Data.Take(5).Select(kv => kv.Key));
        Assert.Equal(new[] { "1", "GameResult", "Interstitial" }, new[] { ad.Get("ad_result"), ad.Get("ad_position"), ad.Get("ad_type") });
        // The times are whole seconds: an ad that was open for a little over one second has a stop
        // time of start + 1.
        Assert.Equal((long.Parse(ad.Get("ad_start_time")!) + 1).ToString(), ad.Get("ad_stop_time"));
        // a new one loads at once
        Rt.RunSeconds(0.6f);
        Assert.True(sdk.InterstitialAdLoad);
    }

    /// <summary>
    /// With WatchVideo still 0, the first request is granted without an ad: the callback gets true
    /// at once, WatchVideo becomes 1, nothing is displayed and no WatchVideo event is sent.
    /// Rewarded loading begins only after that, so the network's history holds no rewarded entry
    /// before the tap although a full second has passed.
    /// </summary>
    [Fact]
    public void The_first_rewarded_request_is_free_and_starts_rewarded_loading()
    {
        var sdk = Boot();
        var btn = AdBtn.Create("ReviveBtn", UiFactory.Canvas("TestCanvas", 0).Transform, "REVIVE", "Revive", UiFactory.Green,
            new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(500, 150));
        var results = new List<bool>();
        btn.CallBack = results.Add;
        Rt.RunSeconds(1);
        // The button is usable with no video loaded because the free reward needs none.
        Assert.True(btn.GetComponent<Button>()!.Interactable);
        Assert.True(btn.AdIcon!.ActiveSelf);
        Assert.DoesNotContain(Network.History, h => h.kind == AdKind.Rewarded);

        Assert.True(Rt.UI.Tap("ReviveBtn"));
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, PlayerData.Instance.WatchVideo);
        Assert.Equal(0, Displayed(AdKind.Rewarded));
        // An event that was not sent has no entry in the counts, so the default of 0 is read.
        Assert.Equal(0, EventManager.Instance.SendCounts.GetValueOrDefault(MessageSystemEvents.Game.WatchVideo));

        // from now on the button works only while a video is loaded
        Rt.RunFrames(1);
        Assert.False(btn.GetComponent<Button>()!.Interactable);
        Assert.True(btn.LoadIcon!.ActiveSelf);
        Assert.False(btn.AdIcon.ActiveSelf);
        Rt.RunSeconds(0.6f);
        Assert.True(sdk.RewardVideoLoad);
        Assert.True(btn.GetComponent<Button>()!.Interactable);
        Assert.True(btn.AdIcon.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_pays_and_the_second_fourth_and_sixth_are_reported()
    {
        // Without this the first of the six requests would be the free one, and the counts below
        // would come out one short.
        Veteran();
        var sdk = Boot();
        var results = new List<bool>();
        for (int i = 1; i <= 6; i++)
        {
            Rt.RunSeconds(0.6f);
            sdk.ShowRewardVideo(results.Add, "DoubleGold");
            Rt.RunSeconds(1.1f);
            // Checked before the close button is tapped: the reward is paid when the countdown
            // ends, and does not wait for the closing.
            Assert.Equal(i, results.Count);
            Assert.True(Rt.UI.Tap("AdCloseBtn"));
        }
        Assert.All(results, Assert.True);
        Assert.Equal(6, sdk.RewardVideoShowTimes);
        Assert.Equal(new[] { "ShowRewardVideoTime_2", "ShowRewardVideoTime_4", "ShowRewardVideoTime_6" },
            DesignEvents().Where(n => n.StartsWith("ShowRewardVideoTime_", StringComparison.Ordinal)));
        Assert.Equal(6, EventManager.Instance.SendCounts[MessageSystemEvents.Game.WatchVideo]);
        Assert.Equal(6, EventManager.Instance.SendCounts[MessageSystemEvents.AD.RewardADClose]);
        // The attribution service hears of the first reward just once, although six were paid.
        Assert.Equal(1, Count(LocalAttribution.Receiver, "AD_Reward_1"));
        var ad = ServiceRecorder.Find(PublisherNativeLibrary.Receiver, "click_to_ad").Last();
        Assert.Equal(new[] { "DoubleGold", "RewardVideo", "1" }, new[] { ad.Get("ad_position"), ad.Get("ad_type"), ad.Get("ad_result") });
        Assert.Contains("[ShowRewardVideo]\uFFFD\uFFFDDoubleGold", Rt.Log.Recent);
    }

    /// <summary>
    /// A rewarded video can be closed during its countdown, unlike the interstitial, whose button
    /// comes at the end. The callback is then not called at all, not even with false, so a caller
    /// must not wait for an answer. RewardADClose is the one sign that the ad has gone.
    /// </summary>
    [Fact]
    public void A_video_closed_early_earns_nothing_and_only_tells_of_its_closing()
    {
        Veteran();
        var sdk = Boot();
        var results = new List<bool>();
        Rt.RunSeconds(0.6f);
        sdk.ShowRewardVideo(results.Add, "Revive");
        Rt.RunSeconds(0.5f);
        Assert.Contains("RewardedAd", UIScreen.OpenScreens(Rt));
        Assert.True(Rt.UI.Tap("AdCloseBtn"));
        // Two seconds leave room for a late callback to show itself and for the next video to
        // load.
        Rt.RunSeconds(2);
        Assert.Empty(results);
        Assert.Equal(0, sdk.RewardVideoShowTimes);
        Assert.Equal(1, EventManager.Instance.SendCounts[MessageSystemEvents.AD.RewardADClose]);
        Assert.Equal(0, EventManager.Instance.SendCounts.GetValueOrDefault(MessageSystemEvents.Game.WatchVideo));
        Assert.DoesNotContain("RewardedAd", UIScreen.OpenScreens(Rt));
        Assert.True(sdk.RewardVideoLoad); // the next one has loaded
    }

    [Fact]
    public void A_video_that_fails_to_display_answers_false_and_loads_again()
    {
        Veteran();
        // The video loads normally and fails only when it is to be shown, so the request passes
        // the ready check first. The answer false comes within the call, without a frame in
        // between.
        var sdk = Boot(QuickAds(s => s.displayFails = true));
        var results = new List<bool>();
        Rt.RunSeconds(0.6f);
        sdk.ShowRewardVideo(results.Add, "Revive");
        Assert.Equal(new[] { false }, results);
        Assert.Contains("LeveL_VIDEO_REWARD_False", DesignEvents());
        Assert.Equal("0", Custom("click_to_ad").Get("ad_result"));
        Rt.RunSeconds(0.6f);
        // Two loads have finished: the one that failed to display and its replacement. Without the
        // second, a single failure would leave the player without videos.
        Assert.Equal(2, Network.History.Count(h => h.kind == AdKind.Rewarded && h.what == "loaded"));
    }

    [Fact]
    public void Without_fill_no_ad_is_ever_ready_and_callers_go_on()
    {
        Veteran();
        // Has to be set before the settings are loaded in the next statement. Only the fill is
        // taken from there, so the quick timings of the test stay in force.
        GameLaunch.Ads = "none";
        var sdk = Boot(QuickAds(s => s.fill = AdNetworkSettings.Load().fill));
        // Five seconds cover the first failed load and at least one retry, so the checks below do
        // not merely catch a load still on its way.
        Rt.RunSeconds(5);
        Assert.False(sdk.InterstitialAdLoad);
        Assert.False(sdk.RewardVideoLoad);
        Assert.False(sdk.ShowInterstitial("GameResult"));
        Assert.True(Rt.Log.Contains("InterstitialAdLoad == false"));
        var results = new List<bool>();
        // With nothing loaded the callback still gets false, and at once. A caller that waits for
        // an answer before moving on, such as a revive, therefore does not hang.
        sdk.ShowRewardVideo(results.Add, "Revive");
        Assert.Equal(new[] { false }, results);
        Assert.True(Rt.Log.Contains("[ShowRewardVideo] RewardAdReady == false"));
        Assert.Contains("LeveL_VIDEO_REWARD_False", DesignEvents());
        Assert.Contains(ServiceRecorder.Find(AnalyticsService.Receiver, "FailedShow"), e => e.Get("adType") == "RewardedVideo" && e.Get("reason") == "InternalError");
        Assert.All(ServiceRecorder.Find(PublisherNativeLibrary.Receiver, "ad_loading_time"), e => Assert.Equal("0", e.Get("loading_result")));
        Assert.Null(Network.Showing);
    }

    /// <summary>
    /// Each kind of ad keeps its own retry count: both show five failures and the same five waits.
    /// The wait runs from the failed entry to the next load entry, so the load time itself is not
    /// part of it.
    /// </summary>
    [Fact]
    public void Failed_loads_retry_after_2_4_8_16_16_seconds_and_a_success_resets_the_wait()
    {
        Veteran();
        // five failures, then ads fill
        Boot(QuickAds(s => s.failFirstLoads = 5));
        // Five rounds of half a second of loading plus the wait, then 0.6 s for the load that
        // succeeds, 49.1 s in all. A change to the delays has to be carried into this sum.
        Rt.RunSeconds(0.5f + 2 + 0.5f + 4 + 0.5f + 8 + 0.5f + 16 + 0.5f + 16 + 0.6f);
        foreach (var kind in new[] { AdKind.Interstitial, AdKind.Rewarded })
        {
            var h = Network.History.Where(x => x.kind == kind).ToList();
            var waits = new List<double>();
            // Times fall on frames, so they are rounded to a tenth. Only a failed entry directly
            // followed by a load is a wait.
            for (int i = 0; i + 1 < h.Count; i++)
                if (h[i].what == "failed" && h[i + 1].what == "load") waits.Add(Math.Round(h[i + 1].time - h[i].time, 1));
            Assert.Equal(new[] { 2.0, 4, 8, 16, 16 }, waits);
            Assert.Equal("loaded", h[^1].what);
        }
        var mediation = SDKManager.Instance!.mediationController!;
        // Back at 0 after the success, so a later failure would start again at 2 seconds and not
        // at 16.
        Assert.Equal(0, mediation.interstitialRetryAttempt);
        Assert.Equal(0, mediation.rewardedRetryAttempt);
        Assert.Equal(5, ServiceRecorder.Find(PublisherNativeLibrary.Receiver, "ad_loading_time").Count(e => e.Get("ad_type") == "Interstitial" && e.Get("loading_result") == "0"));
    }

    /// <summary>
    /// The 2 seconds count from the end of the one-second countdown, so the ad closes at about 3 s:
    /// still showing at 2.9, gone at 3.1. A rewarded video that closes this way has run its
    /// countdown and pays true.
    /// </summary>
    [Fact]
    public void An_ad_nobody_closes_closes_by_itself_after_its_countdown()
    {
        Veteran();
        var sdk = Boot(QuickAds(s => s.autoCloseSeconds = 2));
        var results = new List<bool>();
        Rt.RunSeconds(0.6f);
        Assert.True(sdk.ShowInterstitial("GameResult"));
        Rt.RunSeconds(2.9f);
        Assert.Equal(AdKind.Interstitial, Network.Showing);
        Rt.RunSeconds(0.2f);
        Assert.Null(Network.Showing);
        Assert.Equal(1, sdk.InterstitialShowTimes);
        Rt.RunSeconds(0.6f);
        sdk.ShowRewardVideo(results.Add, "Revive");
        Rt.RunSeconds(3.2f);
        Assert.Null(Network.Showing);
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, EventManager.Instance.SendCounts[MessageSystemEvents.AD.RewardADClose]);
    }

    /// <summary>
    /// Values out of range are pulled to the nearest limit: a fill of 7 becomes 1 and a load time
    /// of -3 becomes 0. A fill of 0 is valid and must not be taken for missing. Text that does not
    /// parse gives 1 for both and leaves a line in the log, so a broken file does not stop the
    /// game.
    /// </summary>
    [Theory]
    [InlineData("""{ "fill": 0, "interstitialLoadSeconds": 4 }""", 0f, 4f, false)]
    [InlineData("""{ "fill": 7, "interstitialLoadSeconds": -3 }""", 1f, 0f, false)]
    [InlineData("""{ not json""", 1f, 1f, true)]
    public void The_data_folder_file_sets_fill_and_timings(string json, float fill, float loadSeconds, bool logged)
    {
        // A fresh folder per row keeps the rows apart, and the finally block removes it even when
        // a check fails.
        var dir = Directory.CreateTempSubdirectory("quorvel-ads-").FullName;
        try
        {
            GameLaunch.DataDir = dir;
            File.WriteAllText(Path.Combine(dir, AdNetworkSettings.FileName), json);
            var s = AdNetworkSettings.Load();
            Assert.Equal(fill, s.fill);
            Assert.Equal(loadSeconds, s.interstitialLoadSeconds);
            Assert.Equal(logged, Rt.Log.Contains("ad network settings in ads.json do not parse"));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The delay is 2 to the power of the attempts, held at 16: attempt 4 reaches the limit
    /// exactly, and attempt 9 would otherwise wait 512 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 4f)]
    [InlineData(3, 8f)]
    [InlineData(4, 16f)]
    [InlineData(9, 16f)]
    public void Retry_delay_doubles_up_to_sixteen_seconds(int attempts, float seconds) =>
        Assert.Equal(seconds, AdMediationController.RetryDelay(attempts));

    [Fact]
    public void The_sixth_interstitial_is_told_to_attribution_once_per_device()
    {
        var sdk = Boot();
        for (int i = 0; i < 6; i++) WatchInterstitial(sdk);
        Assert.Equal(6, sdk.InterstitialShowTimes);
        // The third, fourth and sixth interstitials have design events of their own. The fifth
        // passes without one.
        Assert.Equal(new[] { "Inter_3", "Inter_4", "Inter_6" }, DesignEvents().Where(n => n.StartsWith("Inter_", StringComparison.Ordinal)));
        Assert.Equal(1, Count(LocalAttribution.Receiver, "AD_Inter_6"));
        // The stored key is what makes the report once per device: it outlives the relaunch, while
        // the count of shown ads begins again.
        Assert.Equal(1, Store.GetInt("AD_Inter_6"));

        // After the relaunch six more ads reach the same count in a new session, and the stored
        // key must keep the report from going out again. The manager is fetched anew because Boot
        // makes a new one.
        Relaunch();
        sdk = Boot();
        for (int i = 0; i < 6; i++) WatchInterstitial(sdk);
        Assert.Equal(0, Count(LocalAttribution.Receiver, "AD_Inter_6"));
    }

    /// <summary>
    /// Both conditions must hold: the channel is Google and ShowReview is still 0. When the prompt
    /// opens, ShowReview becomes 1 at once, before the player answers. On the other channels it
    /// stays as it was.
    /// </summary>
    [Theory]
    [InlineData(eChannel.Google, 0, true)]
    [InlineData(eChannel.Google, 1, false)]
    [InlineData(eChannel.IOS, 0, false)]
    [InlineData(eChannel.TapTap, 0, false)]
    public void The_review_prompt_shows_once_and_only_on_the_google_build(eChannel channel, int shownBefore, bool shows)
    {
        VersionStyle.Instance = new VersionStyle { Channel = channel };
        PlayerData.Instance.ShowReview = shownBefore;
        var sdk = Boot();
        sdk.ShowReview();
        Assert.Equal(shows, sdk.review!.IsOpen);
        Assert.Equal(shows ? 1 : shownBefore, PlayerData.Instance.ShowReview);
        if (!shows) return;
        Assert.True(Rt.UI.Tap("LaterBtn"));
        Rt.RunSeconds(0.5f);
        // The first prompt was put off, not accepted, and still counts as shown, so the second
        // request opens nothing.
        sdk.ShowReview();
        Rt.RunSeconds(0.5f);
        Assert.False(sdk.review.IsOpen);
    }

    [Fact]
    public void The_banner_shows_by_itself_after_two_minutes_and_hides_on_request()
    {
        var sdk = Boot();
        // Stops one second short of the two minutes. The next 1.1 s cross the mark, and the banner
        // comes without a call from the test.
        Rt.RunSeconds(119);
        Assert.False(Network.BannerVisible);
        Rt.RunSeconds(1.1f);
        Assert.True(Network.BannerVisible);
        Assert.True(sdk.mediationController!.isBannerShowing);
        sdk.HideBanner();
        // After hiding, a second passes to show that the timer does not bring the banner straight
        // back. A direct request through SdkInit then shows it within the call.
        Rt.RunSeconds(1);
        Assert.False(Network.BannerVisible);
        SdkInit.Instance!.ShowBanner();
        Assert.True(Network.BannerVisible);
    }

    [Fact]
    public void The_services_persist_across_scene_loads()
    {
        Rt.Scenes.Register("A", _ => { });
        Boot();
        // The new scene is empty, so whatever is found afterwards has survived the change. The
        // frame after it gives pending destruction time to happen before the checks.
        Rt.Scenes.LoadNow("A");
        Rt.RunFrames(1);
        Assert.NotNull(SDKManager.Instance);
        Assert.NotNull(HttpTool.Instance);
        Assert.NotNull(KestivSDK.Instance);
        Assert.False(Network.IsDestroyed);
    }

    [Fact]
    public void Games_services_sign_in_and_report_only_when_signed_in()
    {
        var sdk = Boot();
        sdk.ReportScore(10);
        // A score reported before signing in is dropped, not queued: after the sign-in exactly one
        // report exists, and it carries 42.
        Assert.Equal(0, Count(GamesServices.Receiver, "ReportScore"));
        sdk.LoginGoogle();
        Assert.True(sdk.isGoogleLogin);
        Assert.True(Rt.Log.Contains("++++++++++++google login success++++++++++++"));
        sdk.ReportScore(42);
        Assert.Equal("42", ServiceRecorder.Find(GamesServices.Receiver, "ReportScore").Single().Get("score"));
        Assert.True(Rt.Log.Contains("ReportScore success:QVLB0000000001"));

        // A failed sign-in clears the flag left by the earlier success, so isGoogleLogin tells the
        // outcome of the last attempt.
        GamesServices.SignInAvailable = false;
        sdk.LoginGoogle();
        Assert.False(sdk.isGoogleLogin);
        Assert.True(Rt.Log.Contains("++++++++++++google login fail++++++++++++:"));
    }

    [Fact]
    public void No_log_line_carries_an_identifier_in_full()
    {
        Boot();
        Rt.RunSeconds(2);
        // These two checks give the loop its meaning: the advertising id is known by now and the
        // line about the registration token has been written. Lines may name an identifier's kind
        // or show a part of it, but not the whole value.
        Assert.NotEqual("", SDKManager.ADID);
        Assert.True(Rt.Log.Contains("Received Registration Token: "));
        foreach (var line in Rt.Log.Recent)
        {
            Assert.DoesNotContain(SDKManager.ADID, line);
            Assert.DoesNotContain(DeviceInfo.DeviceId, line);
            Assert.DoesNotContain(DeviceInfo.AdvertisingId, line);
        }
    }
}
