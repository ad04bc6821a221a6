/*
 * Drives one ad network for interstitials, rewarded videos and a banner, and passes its events on
 * to listeners. Initialize starts the network, whose answer runs a set-up per ad kind; each set-up
 * subscribes to the shared network events, filters them by kind and requests a first load. For the
 * two full-screen kinds, a failed load schedules another after a growing delay, and a closed or
 * undisplayable ad leads straight to the next load. Update refreshes the load timers and swaps the
 * game's own banner for the network's once its countdown has run out.
 */
using System.Collections;
using System.Globalization;

namespace Quorvel.Game.Services;

/// <summary>
/// The thin wrapper over the ad mediation service: start-up, loading with its retry schedule, show
/// requests, the banner, and the notifications the facade listens to.
/// </summary>
public sealed class AdMediationController : Behaviour
{
    // settings (filled from the services' settings asset when the boot scene is built)
    public string SdkKey = "";
    public string InterstitialAdUnitId = "", RewardedAdUnitId = "", BannerAdUnitId = "";
    /// <summary>Open the service's mediation debugger after start.</summary>
    public bool Test;
    public LocalAdNetwork? network;
    /// <summary>The game's own banner placeholder, hidden when the service's banner shows.</summary>
    public SceneObject? selfBannerBtn;

    // state
    public bool isInitialize, MaxBannerReady, isBannerShowing;
    /// <summary>
    /// Seconds left before the network's banner may replace the placeholder; Update counts it down
    /// once the network has started.
    /// </summary>
    public float SelfBannerShowTime = 120f;
    public int interstitialRetryAttempt, rewardedRetryAttempt;
    public float interstitialLoadTime, rewardedLoadTime, bannerLoadTime;
    /// <summary>
    /// One-way latches: set once and not cleared here, they keep each set-up, the start request and
    /// the automatic banner swap from happening twice.
    /// </summary>
    bool interstitialSetUp, rewardedSetUp, bannerSetUp, selfBannerDone, startRequested;
    double interstitialRequestedAt, rewardedRequestedAt, bannerRequestedAt;
    /// <summary>
    /// Handles of the pending retries, kept so that a new failure can replace the waiting one.
    /// </summary>
    Routine? interstitialRetry, rewardedRetry;

    // notifications (the boot scene connects them to the facade's handlers)
    public event Action? InterstitialClicked, InterstitialClosed;
    /// <summary>
    /// RewardedClosed and RewardEarned are raised separately, so a closed video does not by itself
    /// mean that a reward was earned.
    /// </summary>
    public event Action? RewardedLoaded, RewardedFailedToLoad, RewardedFailedToDisplay, RewardedOpening, RewardedClicked, RewardedClosed, RewardEarned;

    /// <summary>The delay before the next load after <paramref name="attempts"/> failures in a row: 2, 4, 8, 16, 16, ... s.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2, Math.Min(4, Math.Max(1, attempts)));

    /// <summary>
    /// Needs the set-up flag as well as the network's answer, and checks for a null network, which
    /// is what lets ShowInterstitial use it without another check.
    /// </summary>
    public bool IsInterstitialReady => isInitialize && interstitialSetUp && network != null && network.IsReady(AdKind.Interstitial, InterstitialAdUnitId);
    public bool IsRewardedReady => isInitialize && rewardedSetUp && network != null && network.IsReady(AdKind.Rewarded, RewardedAdUnitId);

    public void Initialize()
    {
        // The latch is separate from isInitialize because the network may answer later; a second
        // call in between would subscribe twice. A null network leaves it unset, so a later call
        // can still start.
        if (startRequested || network == null) return;
        startRequested = true;
        // Subscribes before starting, so an answer raised during the call itself is not missed.
        network.Initialized += OnSdkInitialized;
        network.InitializeSdk(SdkKey);
    }

    void OnSdkInitialized()
    {
        // Must come before the set-ups: InitializeRewardedAds returns at once while this is false.
        isInitialize = true;
        InitializeInterstitialAds();
        // With another WatchVideo value, rewarded videos stay off until InitializeRewardedAds is
        // called from elsewhere.
        if (PlayerData.Instance.WatchVideo == 1) InitializeRewardedAds();
        InitializeBannerAds();
        if (Test) GameLog.i("ad network: mediation debugger opened");
    }

    // ---- set-up ----

    void InitializeInterstitialAds()
    {
        // The handlers below are lambdas with no kept reference, so they cannot be removed; a
        // second pass would double each load and notification.
        if (interstitialSetUp || network == null) return;
        interstitialSetUp = true;
        network.Loaded += k => { if (k == AdKind.Interstitial) OnInterstitialLoaded(); };
        network.LoadFailed += (k, code) => { if (k == AdKind.Interstitial) OnInterstitialLoadFailed(code); };
        // A failed display is treated as a close, so listeners waiting for InterstitialClosed
        // still hear from it and the next ad is requested.
        network.DisplayFailed += k => { if (k == AdKind.Interstitial) OnInterstitialHidden(); };
        network.Clicked += k => { if (k == AdKind.Interstitial) InterstitialClicked?.Invoke(); };
        network.Hidden += k => { if (k == AdKind.Interstitial) OnInterstitialHidden(); };
        LoadInterstitial();
    }

    /// <summary>Starts the rewarded videos (once the service has started; before that, its start does it).</summary>
    public void InitializeRewardedAds()
    {
        if (rewardedSetUp || !isInitialize || network == null) return;
        rewardedSetUp = true;
        network.Loaded += k => { if (k == AdKind.Rewarded) OnRewardedLoaded(); };
        network.LoadFailed += (k, code) => { if (k == AdKind.Rewarded) OnRewardedLoadFailed(code); };
        network.Displayed += k => { if (k == AdKind.Rewarded) RewardedOpening?.Invoke(); };
        // Listeners are told before the next load begins, here and when the video is hidden.
        network.DisplayFailed += k => { if (k == AdKind.Rewarded) { RewardedFailedToDisplay?.Invoke(); LoadRewardedAd(); } };
        network.Clicked += k => { if (k == AdKind.Rewarded) RewardedClicked?.Invoke(); };
        network.Hidden += k => { if (k == AdKind.Rewarded) { RewardedClosed?.Invoke(); LoadRewardedAd(); } };
        // This event carries no ad kind, so there is nothing to filter.
        network.RewardEarned += () => RewardEarned?.Invoke();
        LoadRewardedAd();
    }

    void InitializeBannerAds()
    {
        if (bannerSetUp || network == null) return;
        bannerSetUp = true;
        network.Loaded += k => { if (k == AdKind.Banner) OnBannerLoaded(); };
        network.LoadFailed += (k, code) => { if (k == AdKind.Banner) OnBannerLoadFailed(code); };
        bannerLoadTime = 0;
        bannerRequestedAt = Runtime.Time.RealTimeD;
        network.Load(AdKind.Banner, BannerAdUnitId);
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (!isInitialize) return;
        // Unscaled time keeps the countdown running while the game's time scale is zero.
        SelfBannerShowTime -= Time.UnscaledDeltaTime;
        UpdateLoadTimes();
        // Both conditions must hold: a banner ready after 30 s waits for the 120 s, one ready
        // after 150 s shows then. The latch keeps a later HideBanner from being undone on the next
        // frame.
        if (!selfBannerDone && SelfBannerShowTime <= 0 && MaxBannerReady)
        {
            selfBannerDone = true;
            ShowBanner();
        }
    }

    /// <summary>The load timers: real seconds since each kind's last load request.</summary>
    void UpdateLoadTimes()
    {
        // Subtracts in double and narrows only the difference, which keeps precision in long
        // sessions. A kind not yet requested has a request time of 0, so its timer shows the clock
        // itself.
        double now = Runtime.Time.RealTimeD;
        interstitialLoadTime = (float)(now - interstitialRequestedAt);
        rewardedLoadTime = (float)(now - rewardedRequestedAt);
        bannerLoadTime = (float)(now - bannerRequestedAt);
    }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        if (network == null) return;
        GameLog.i("LoadInterstitial Loading...");
        interstitialLoadTime = 0;
        // Stamped before the request, so a result raised within Load is still measured from the
        // right moment.
        interstitialRequestedAt = Runtime.Time.RealTimeD;
        network.Load(AdKind.Interstitial, InterstitialAdUnitId);
    }

    void OnInterstitialLoaded()
    {
        // Results arrive between frames, so the timer is refreshed before it is reported.
        UpdateLoadTimes();
        SDKEventManager.ZentrikAdLoadingTime("Interstitial", interstitialLoadTime, true);
        SDKEventManager.InterstitialLoadedTime(interstitialLoadTime);
        // The next failure starts again at the shortest delay.
        interstitialRetryAttempt = 0;
    }

    void OnInterstitialLoadFailed(int code)
    {
        UpdateLoadTimes();
        SDKEventManager.ZentrikAdLoadingTime("Interstitial", interstitialLoadTime, false);
        // Counted before the delay is worked out: the first failure waits 2 s, the third 8 s, the
        // fourth and later ones 16 s.
        interstitialRetryAttempt++;
        float delay = RetryDelay(interstitialRetryAttempt);
        GameLog.i("LoadInterstitial Failed, error code " + code.ToString(CultureInfo.InvariantCulture) + "; next load in " + delay.ToString(CultureInfo.InvariantCulture) + " s");
        // Drops the earlier pending retry, so a burst of failures leaves one load waiting.
        StopCoroutine(interstitialRetry);
        interstitialRetry = StartCoroutine(After(delay, LoadInterstitial));
    }

    void OnInterstitialHidden()
    {
        InterstitialClosed?.Invoke();
        LoadInterstitial();
    }

    public void ShowInterstitial()
    {
        // When no ad is ready this only logs; InterstitialClosed is not raised, so a caller must
        // not wait for it.
        if (IsInterstitialReady)
        {
            GameLog.i("LoadInterstitial Showing...");
            network!.Show(AdKind.Interstitial, InterstitialAdUnitId);
        }
        else GameLog.i("LoadInterstitial Ad not ready...");
    }

    // ---- rewarded ----

    public void LoadRewardedAd()
    {
        if (network == null) return;
        GameLog.i("RewardedAd Loading...");
        rewardedLoadTime = 0;
        rewardedRequestedAt = Runtime.Time.RealTimeD;
        network.Load(AdKind.Rewarded, RewardedAdUnitId);
    }

    void OnRewardedLoaded()
    {
        UpdateLoadTimes();
        SDKEventManager.ZentrikAdLoadingTime("RewardVideoAd", rewardedLoadTime, true);
        SDKEventManager.RewardVideoLoadedTime(rewardedLoadTime);
        rewardedRetryAttempt = 0;
        // Raised last, when the load time and retry count are already up to date for listeners.
        RewardedLoaded?.Invoke();
    }

    void OnRewardedLoadFailed(int code)
    {
        UpdateLoadTimes();
        SDKEventManager.ZentrikAdLoadingTime("RewardVideoAd", rewardedLoadTime, false);
        rewardedRetryAttempt++;
        float delay = RetryDelay(rewardedRetryAttempt);
        GameLog.i("RewardedAd Failed, error code " + code.ToString(CultureInfo.InvariantCulture) + "; next load in " + delay.ToString(CultureInfo.InvariantCulture) + " s");
        StopCoroutine(rewardedRetry);
        rewardedRetry = StartCoroutine(After(delay, LoadRewardedAd));
        // The retry is already scheduled when listeners hear of the failure.
        RewardedFailedToLoad?.Invoke();
    }

    public void ShowRewardedAd()
    {
        // As with interstitials, a request without a ready video raises no event.
        if (IsRewardedReady)
        {
            GameLog.i("RewardedAd Showing...");
            network!.Show(AdKind.Rewarded, RewardedAdUnitId);
        }
        else GameLog.i("RewardedAd Ad not ready...");
    }

    // ---- banner ----

    void OnBannerLoaded()
    {
        UpdateLoadTimes();
        SDKEventManager.ZentrikAdLoadingTime("Banner", bannerLoadTime, true);
        // Only marks the banner as available; Update or an outside ShowBanner call puts it on
        // screen.
        MaxBannerReady = true;
    }

    void OnBannerLoadFailed(int code)
    {
        UpdateLoadTimes();
        SDKEventManager.ZentrikAdLoadingTime("Banner", bannerLoadTime, false);
        GameLog.i("Banner Failed, error code " + code.ToString(CultureInfo.InvariantCulture));
        // Lets a later ShowBanner call get past its guard and ask the network again.
        isBannerShowing = false;
    }

    public void ShowBanner()
    {
        if (isBannerShowing || network == null) return;
        // The placeholder goes first, and HideBanner does not bring it back.
        selfBannerBtn?.SetActive(false);
        network.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
    }

    public void HideBanner()
    {
        isBannerShowing = false;
        network?.HideBanner();
    }

    static IEnumerator After(float seconds, Action action)
    {
        // Waits in real time, so retries go on while the game is paused through its time scale.
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }
}
