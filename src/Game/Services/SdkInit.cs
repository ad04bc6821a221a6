using System.Numerics;

namespace Quorvel.Game.Services;

/// <summary>
/// The ad facade's anchor in the boot scene: when first enabled it keeps itself and the facade's object
/// across scene loads. <see cref="BuildBootObjects"/> makes the services' objects of the boot scene.
/// </summary>
public sealed class SdkInit : Behaviour
{
    static readonly RunLocal<SdkInit?> instanceSlot = new();
    public static SdkInit? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }
    bool kept;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        if (kept) return;
        kept = true;
        SceneObject.DontDestroyOnLoad(SceneObject);
        var sdk = SDKManager.Instance;
        if (sdk != null) SceneObject.DontDestroyOnLoad(sdk.SceneObject);
    }

    public void ShowBanner() => SDKManager.Instance?.ShowBanner();
    public void ShowInsert() { }
    public void ShowAd() { }
    public void OnRewardVideo() { }

    /// <summary>
    /// The boot scene's service objects: the HTTP client, the event poster, the local ad network with its
    /// overlay, and the facade with its mediation wrapper, attribution client and review prompt. Settings come
    /// from the "SDKStyle" asset; <paramref name="adSettings"/> replaces the ad network's (tests).
    /// </summary>
    public static SDKManager BuildBootObjects(Runtime rt, AdNetworkSettings? adSettings = null)
    {
        var existing = SDKManager.Instance;
        if (existing != null) return existing;
        var style = SDKStyle.Instance;

        new SceneObject("HttpTool").AddComponent<HttpTool>();
        new SceneObject("KestivSDK").AddComponent<KestivSDK>();
        var network = LocalAdNetwork.Create(adSettings ?? AdNetworkSettings.Load());

        var o = new SceneObject("SDKManager");
        o.SetActive(false);
        var mediation = o.AddComponent<AdMediationController>();
        mediation.SdkKey = style?.MediationSdkKey ?? "";
        mediation.InterstitialAdUnitId = style?.InterstitialAdUnitId ?? "";
        mediation.RewardedAdUnitId = style?.RewardedAdUnitId ?? "";
        mediation.BannerAdUnitId = style?.BannerAdUnitId ?? "";
        mediation.network = network;
        var attribution = o.AddComponent<AttributionClient>();
        attribution.apiKey = style?.AttributionApiKey ?? "";
        var sdk = o.AddComponent<SDKManager>();
        sdk.mediationController = mediation;
        sdk.attributionObject = attribution;
        sdk.socialSdk = new SocialSdk();
        sdk.style = style;
        sdk.review = ReviewUI.Build();

        mediation.InterstitialClicked += sdk.OnInterstitialClick;
        mediation.InterstitialClosed += sdk.OnInterstitialClose;
        mediation.RewardedLoaded += sdk.OnAdLoaded;
        mediation.RewardedFailedToLoad += sdk.OnAdFailedToLoad;
        mediation.RewardedFailedToDisplay += sdk.OnAdFailedToShow;
        mediation.RewardedOpening += sdk.OnAdOpening;
        mediation.RewardedClicked += sdk.OnAdClick;
        mediation.RewardedClosed += sdk.OnAdClosed;
        mediation.RewardEarned += sdk.OnUserEarnedReward;

        o.AddComponent<SdkInit>();
        o.SetActive(true);
        return sdk;
    }
}
