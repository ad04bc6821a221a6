using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Quorvel.Game.Services;

/// <summary>
/// Fill and timings of the local ad network, in seconds of real time. Defaults come from the code,
/// then the content asset "AdNetwork", then "ads.json" in the data folder; "--ads none" makes the
/// network never fill.
/// </summary>
public sealed class AdNetworkSettings
{
    /// <summary>Chance that a load fills (0 never, 1 always).</summary>
    public float fill = 1f;
    /// <summary>This many loads of each kind fail before the fill chance applies.</summary>
    public int failFirstLoads;
    public float startSeconds = 0.3f;
    public float interstitialLoadSeconds = 1.0f, rewardedLoadSeconds = 1.5f, bannerLoadSeconds = 2.0f;
    /// <summary>How long an interstitial runs before it can be closed.</summary>
    public float interstitialSeconds = 3f;
    /// <summary>How long a rewarded video runs before its reward is earned.</summary>
    public float rewardedSeconds = 5f;
    /// <summary>Seconds after its countdown an overlay closes by itself (so a run without a person never stays
    /// behind an ad); below 0 it waits for its close button.</summary>
    public float autoCloseSeconds = 2f;
    /// <summary>Every show fails to display (a fault of the ad network).</summary>
    public bool displayFails;

    public const string AssetName = "AdNetwork";
    public const string FileName = "ads.json";

    public AdNetworkSettings Clone() => (AdNetworkSettings)MemberwiseClone();

    /// <summary>The settings of this run.</summary>
    public static AdNetworkSettings Load()
    {
        var s = new AdNetworkSettings();
        var rt = Runtime.Current;
        var asset = rt?.Content.LoadText(AssetName);
        if (asset != null) s.Apply(asset, "content asset " + AssetName);
        var dir = GameLaunch.DataDir;
        if (!string.IsNullOrEmpty(dir))
        {
            var path = Path.Combine(dir, FileName);
            if (File.Exists(path))
            {
                try { s.Apply(File.ReadAllText(path), FileName); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GameLog.e($"{FileName} could not be read: {e.Message}"); }
            }
        }
        if (GameLaunch.Ads == "none") s.fill = 0;
        return s;
    }

    /// <summary>Takes the members present in a JSON text; a text that does not parse changes nothing (logged).</summary>
    public void Apply(string json, string source)
    {
        AdNetworkSettings? read;
        try { read = JsonSerializer.Deserialize<AdNetworkSettings>(json, SettingsAsset.Options); }
        catch (JsonException e) { GameLog.e($"ad network settings in {source} do not parse ({e.Message}); they are ignored"); return; }
        if (read == null) return;
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(fill): fill = Math.Clamp(read.fill, 0, 1); break;
                case nameof(failFirstLoads): failFirstLoads = Math.Max(0, read.failFirstLoads); break;
                case nameof(startSeconds): startSeconds = NonNegative(read.startSeconds); break;
                case nameof(interstitialLoadSeconds): interstitialLoadSeconds = NonNegative(read.interstitialLoadSeconds); break;
                case nameof(rewardedLoadSeconds): rewardedLoadSeconds = NonNegative(read.rewardedLoadSeconds); break;
                case nameof(bannerLoadSeconds): bannerLoadSeconds = NonNegative(read.bannerLoadSeconds); break;
                case nameof(interstitialSeconds): interstitialSeconds = NonNegative(read.interstitialSeconds); break;
                case nameof(rewardedSeconds): rewardedSeconds = NonNegative(read.rewardedSeconds); break;
                case nameof(autoCloseSeconds): autoCloseSeconds = read.autoCloseSeconds; break;
                case nameof(displayFails): displayFails = read.displayFails; break;
            }
        }
    }

    static float NonNegative(float v) => float.IsFinite(v) && v > 0 ? v : 0;
}

public enum AdKind { Interstitial, Rewarded, Banner }

/// <summary>
/// The desktop's stand-in of the outside ad mediation service: ads load after a set time and may fail
/// to fill; interstitials and rewarded videos show as a full-screen overlay with a countdown and a
/// close button; the banner is a bar at the bottom. It talks to the game only through its notifications.
/// </summary>
public sealed class LocalAdNetwork : Behaviour
{
    public const string Receiver = "ads";
    /// <summary>The error code of a load that did not fill.</summary>
    public const int NoFillError = 204;

    public AdNetworkSettings Settings = new();
    public bool IsStarted { get; private set; }

    public event Action? Initialized;
    public event Action<AdKind>? Loaded;
    public event Action<AdKind, int>? LoadFailed;
    public event Action<AdKind>? Displayed;
    public event Action<AdKind>? DisplayFailed;
    public event Action<AdKind>? Clicked;
    public event Action<AdKind>? Hidden;
    public event Action? RewardEarned;

    /// <summary>Every load request and result (kind, real time, what): tests read the retry timing from it.</summary>
    public readonly List<(AdKind kind, double time, string what)> History = new();

    sealed class Slot
    {
        public string unitId = "";
        public bool loading, ready;
        public double loadDoneAt;
        public int loads;
    }

    readonly Dictionary<AdKind, Slot> slots = new() { [AdKind.Interstitial] = new(), [AdKind.Rewarded] = new(), [AdKind.Banner] = new() };
    Random fillRandom = new(1);
    double startAt = double.NaN;

    // overlay
    SceneObject? interstitialPanel, rewardedPanel, bannerBar;
    Text? interstitialCountdown, rewardedCountdown;
    Button? interstitialClose, rewardedClose;
    AdKind? showing;
    double showStartedAt;
    bool rewardGiven, bannerWanted;

    static readonly AdKind[] Kinds = { AdKind.Interstitial, AdKind.Rewarded, AdKind.Banner };
    public AdKind? Showing => showing;
    public bool BannerVisible => bannerBar != null && bannerBar.ActiveSelf;

    /// <summary>Makes the network with its overlay canvas, kept across scene loads.</summary>
    public static LocalAdNetwork Create(AdNetworkSettings settings)
    {
        var canvas = UiFactory.Canvas("AdCanvas", 1000);
        SceneObject.DontDestroyOnLoad(canvas);
        var net = canvas.AddComponent<LocalAdNetwork>();
        net.Settings = settings;
        net.fillRandom = new Random(canvas.Runtime.Random.Seed * 7919 + 17);
        net.BuildOverlay(canvas);
        return net;
    }

    // ---- the service's calls ----

    public void InitializeSdk(string sdkKey)
    {
        if (!double.IsNaN(startAt) || IsStarted) return;
        if (string.IsNullOrWhiteSpace(sdkKey)) { GameLog.e("ad network: no SDK key in the settings; the service does not start"); return; }
        startAt = Runtime.Time.RealTimeD + Settings.startSeconds;
        ServiceRecorder.Record(Receiver, "init", "InitializeSdk");
    }

    public void Load(AdKind kind, string unitId)
    {
        if (!IsStarted) return;
        var s = slots[kind];
        if (s.loading) return;
        s.unitId = unitId;
        s.ready = false;
        s.loading = true;
        s.loadDoneAt = Runtime.Time.RealTimeD + LoadSeconds(kind);
        History.Add((kind, Runtime.Time.RealTimeD, "load"));
    }

    public bool IsReady(AdKind kind, string unitId) => IsStarted && slots[kind].ready && slots[kind].unitId == unitId && showing != kind;

    public void Show(AdKind kind, string unitId)
    {
        if (kind == AdKind.Banner) { ShowBanner(unitId); return; }
        if (!IsReady(kind, unitId) || showing != null) return;
        slots[kind].ready = false;
        if (Settings.displayFails)
        {
            ServiceRecorder.Record(Receiver, "show", "DisplayFailed", new[] { new KeyValuePair<string, string>("kind", kind.ToString()) });
            DisplayFailed?.Invoke(kind);
            return;
        }
        showing = kind;
        showStartedAt = Runtime.Time.RealTimeD;
        rewardGiven = false;
        ServiceRecorder.Record(Receiver, "show", "Displayed", new[] { new KeyValuePair<string, string>("kind", kind.ToString()) });
        if (kind == AdKind.Interstitial) { interstitialPanel!.SetActive(true); interstitialClose!.SceneObject.SetActive(false); }
        else { rewardedPanel!.SetActive(true); rewardedClose!.SceneObject.SetActive(true); }
        UpdateCountdown();
        Displayed?.Invoke(kind);
    }

    public void ShowBanner(string unitId)
    {
        bannerWanted = true;
        slots[AdKind.Banner].unitId = unitId;
        if (bannerBar != null) bannerBar.SetActive(slots[AdKind.Banner].ready);
    }

    public void HideBanner()
    {
        bannerWanted = false;
        bannerBar?.SetActive(false);
    }

    /// <summary>Presses the overlay's close button (its click and tests call this).</summary>
    public void Close()
    {
        if (showing == null) return;
        var kind = showing.Value;
        if (kind == AdKind.Interstitial && !CanClose) return;
        showing = null;
        interstitialPanel!.SetActive(false);
        rewardedPanel!.SetActive(false);
        ServiceRecorder.Record(Receiver, "show", "Hidden", new[] { new KeyValuePair<string, string>("kind", kind.ToString()),
            new KeyValuePair<string, string>("rewarded", kind == AdKind.Rewarded && rewardGiven ? "true" : "false") });
        Hidden?.Invoke(kind);
    }

    /// <summary>Whether the close button of the showing overlay can be used.</summary>
    public bool CanClose => showing == AdKind.Rewarded || (showing == AdKind.Interstitial && Elapsed >= Settings.interstitialSeconds);

    double Elapsed => Runtime.Time.RealTimeD - showStartedAt;

    void ClickAd()
    {
        if (showing == null) return;
        ServiceRecorder.Record(Receiver, "show", "Clicked", new[] { new KeyValuePair<string, string>("kind", showing.Value.ToString()) });
        Clicked?.Invoke(showing.Value);
    }

    float LoadSeconds(AdKind kind) => kind switch
    {
        AdKind.Interstitial => Settings.interstitialLoadSeconds,
        AdKind.Rewarded => Settings.rewardedLoadSeconds,
        _ => Settings.bannerLoadSeconds,
    };

    // ---- the frame ----

    protected override void Update()
    {
        double now = Runtime.Time.RealTimeD;
        if (!IsStarted && !double.IsNaN(startAt) && now >= startAt - 1e-9)
        {
            IsStarted = true;
            ServiceRecorder.Record(Receiver, "init", "Started");
            Initialized?.Invoke();
        }
        foreach (var kind in Kinds)
        {
            var s = slots[kind];
            if (!s.loading || now < s.loadDoneAt - 1e-9) continue;
            s.loading = false;
            s.loads++;
            bool fills = s.loads > Settings.failFirstLoads && Settings.fill > 0 && (Settings.fill >= 1 || fillRandom.NextDouble() < Settings.fill);
            History.Add((kind, now, fills ? "loaded" : "failed"));
            if (fills)
            {
                s.ready = true;
                if (kind == AdKind.Banner && bannerWanted) bannerBar?.SetActive(true);
                Loaded?.Invoke(kind);
            }
            else LoadFailed?.Invoke(kind, NoFillError);
        }
        if (showing != null) UpdateCountdown();
    }

    void UpdateCountdown()
    {
        double t = Elapsed;
        if (showing == AdKind.Interstitial)
        {
            double left = Settings.interstitialSeconds - t;
            interstitialCountdown!.Value = left > 0 ? Countdown("Ad closes in ", left) : "You can close the ad";
            if (left <= 0 && !interstitialClose!.SceneObject.ActiveSelf) interstitialClose.SceneObject.SetActive(true);
            AutoCloseCheck(-left);
        }
        else if (showing == AdKind.Rewarded)
        {
            double left = Settings.rewardedSeconds - t;
            if (left <= 0 && !rewardGiven)
            {
                rewardGiven = true;
                ServiceRecorder.Record(Receiver, "show", "RewardEarned");
                RewardEarned?.Invoke();
                if (showing != AdKind.Rewarded) return;
            }
            rewardedCountdown!.Value = left > 0 ? Countdown("Reward in ", left) : "Reward earned!";
            AutoCloseCheck(-left);
        }
    }

    string? countdownLead, countdownText;
    double countdownSeconds = double.NaN;

    /// <summary>The countdown's text for the whole seconds left, made again only when they change.</summary>
    string Countdown(string lead, double left)
    {
        double seconds = Math.Ceiling(left);
        if (!ReferenceEquals(lead, countdownLead) || seconds != countdownSeconds || countdownText == null)
        {
            countdownLead = lead;
            countdownSeconds = seconds;
            countdownText = lead + seconds.ToString(CultureInfo.InvariantCulture);
        }
        return countdownText;
    }

    void AutoCloseCheck(double sinceCountdownEnd)
    {
        float auto = Settings.autoCloseSeconds;
        if (auto >= 0 && sinceCountdownEnd >= auto - 1e-9) Close();
    }

    // ---- the overlay ----

    void BuildOverlay(SceneObject canvas)
    {
        (interstitialPanel, interstitialCountdown, interstitialClose) = BuildPanel(canvas, "InterstitialAd", "SPONSORED", UiFactory.Orange, "CLOSE");
        (rewardedPanel, rewardedCountdown, rewardedClose) = BuildPanel(canvas, "RewardedAd", "REWARDED VIDEO", UiFactory.Purple, "CLOSE");

        var rt = Runtime.Current!;
        float scale = Canvas.ScaleFor(rt.Input.ScreenWidth, rt.Input.ScreenHeight);
        // The service's banner: bottom centre, black, 0.8 of the screen's width in device points, 50 points high.
        float widthPx = 0.8f * (rt.Input.ScreenWidth / ScreenDensity + 0.5f) * ScreenDensity;
        float heightPx = 50f * ScreenDensity;
        var bar = UiFactory.Image("AdBanner", canvas.Transform, Color.Black, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(widthPx / scale, heightPx / scale));
        bar.Rect.Pivot = new Vector2(0.5f, 1f);
        bar.CornerRadius = 0;
        UiFactory.Label("BannerText", bar.Transform, "AD  ·  " + AppInfo.DisplayName + " sponsor", 34, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(widthPx / scale - 20, heightPx / scale - 8));
        var bannerBtn = bar.SceneObject.AddComponent<Button>();
        bannerBtn.OnClick.AddListener(() => ServiceRecorder.Record(Receiver, "show", "Clicked", new[] { new KeyValuePair<string, string>("kind", "Banner") }));
        bar.SceneObject.AddComponent<UIScreen>();
        bar.SceneObject.AddComponent<Quorvel.Game.UI.BackIgnored>(); // the banner never takes the back key
        bannerBar = bar.SceneObject;
        bannerBar.SetActive(false);
    }

    /// <summary>Device points per pixel on the desktop.</summary>
    public const float ScreenDensity = 1f;

    (SceneObject panel, Text countdown, Button close) BuildPanel(SceneObject canvas, string name, string title, Color accent, string closeCaption)
    {
        var shade = UiFactory.FullScreen(name, canvas.Transform, Color.Hex(0x0B1020, 0.97f));
        var panel = shade.SceneObject;
        panel.AddComponent<UIScreen>();
        var card = UiFactory.Button("AdBody", panel.Transform, "", accent, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(900, 1100));
        card.OnClick.AddListener(ClickAd);
        var cardImg = card.SceneObject.GetComponent<Image>()!;
        cardImg.GradientBottom = accent.Scale(0.6f);
        UiFactory.Label("AdTitle", card.Transform, title, 84, new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(820, 130));
        UiFactory.Label("AdSponsor", card.Transform, AppInfo.DisplayName + " partner", 56, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 100), UiFactory.Gold);
        UiFactory.Label("AdHint", card.Transform, "tap to learn more", 44, new Vector2(0.5f, 0.82f), Vector2.Zero, new Vector2(820, 80));
        var countdown = UiFactory.Label("AdCountdown", panel.Transform, "", 60, new Vector2(0.5f, 0.86f), Vector2.Zero, new Vector2(900, 100));
        var close = UiFactory.Button("AdCloseBtn", panel.Transform, closeCaption, UiFactory.Red, new Vector2(0.84f, 0.06f), Vector2.Zero, new Vector2(260, 110), 48);
        close.OnClick.AddListener(Close);
        panel.SetActive(false);
        return (panel, countdown, close);
    }
}
