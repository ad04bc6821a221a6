using System.Collections;
using System.Text.Json;

namespace Quorvel.Game.Services;

/// <summary>Ad kinds as the analytics service names them.</summary>
public enum AnalyticsAdType { Interstitial, RewardedVideo }

/// <summary>Ad steps the analytics service counts.</summary>
public enum AnalyticsAdAction { Request, Show, FailedShow, Clicked, RewardReceived, Loaded }

/// <summary>
/// The desktop's stand-in of the outside analytics service: design, progression and ad events and ad
/// timers (each recorded by <see cref="ServiceRecorder"/> once the service is started), and its remote
/// configuration. The remote values come from the command line (<see cref="GameLaunch.RemoteAb"/>) or from
/// "remote.json" in the data folder, and arrive <see cref="GameLaunch.RemoteDelay"/> seconds of real
/// time after the service is first used (the file's "delay" member overrides it). Without any value
/// nothing ever arrives.
/// </summary>
public sealed class AnalyticsService : Behaviour
{
    public const string Receiver = "analytics";
    public const string RemoteFileName = "remote.json";

    static readonly RunLocal<AnalyticsService?> instanceSlot = new();
    static AnalyticsService? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }

    /// <summary>The service, made on first use on a persistent object; null without a runtime.</summary>
    public static AnalyticsService? Instance
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            if (instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Runtime, rt)) return instance;
            var o = new SceneObject("AnalyticsService");
            SceneObject.DontDestroyOnLoad(o);
            instance = o.AddComponent<AnalyticsService>();
            return instance;
        }
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Raised once the remote values have arrived.</summary>
    public event Action? RemoteConfigsUpdated;

    Dictionary<string, string>? remoteValues;
    float remoteDelay;
    bool remoteReady;
    readonly Dictionary<string, bool> timers = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        (remoteValues, remoteDelay) = ReadRemoteSource();
        if (remoteValues != null) StartCoroutine(DeliverRemote());
    }

    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        ServiceRecorder.Record(Receiver, "init", "Initialize");
    }

    // ---- remote configuration ----

    public bool IsRemoteConfigsReady() => remoteReady;

    public string GetRemoteConfigsValue(string key, string fallback) =>
        remoteReady && remoteValues != null && remoteValues.TryGetValue(key, out var v) ? v : fallback;

    IEnumerator DeliverRemote()
    {
        double start = Runtime.Time.RealTimeD;
        yield return null; // subscribers of the boot frame are in place before anything arrives
        while (Runtime.Time.RealTimeD - start < remoteDelay - 1e-6) yield return null;
        remoteReady = true;
        ServiceRecorder.Record(Receiver, "remote", "RemoteConfigsUpdated", remoteValues);
        RemoteConfigsUpdated?.Invoke();
    }

    /// <summary>The remote values and their delay: the command line's "Build_AB" over the data folder's file.</summary>
    static (Dictionary<string, string>? values, float delay) ReadRemoteSource()
    {
        Dictionary<string, string>? values = null;
        float delay = GameLaunch.RemoteDelay;
        var dir = GameLaunch.DataDir;
        if (!string.IsNullOrEmpty(dir))
        {
            var path = Path.Combine(dir, RemoteFileName);
            if (File.Exists(path)) (values, delay) = ReadRemoteFile(path, delay);
        }
        if (GameLaunch.RemoteAb != null)
        {
            values ??= new Dictionary<string, string>(StringComparer.Ordinal);
            values[RemoteConfig.ABTestKeyDefault] = GameLaunch.RemoteAb;
        }
        if (!(delay >= 0) || float.IsInfinity(delay)) delay = 0;
        return (values, delay);
    }

    static (Dictionary<string, string>? values, float delay) ReadRemoteFile(string path, float delay)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Name == "delay")
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var d) && d >= 0) delay = d;
                    else GameLog.e($"{RemoteFileName}: \"delay\" must be a number of seconds, at least 0");
                    continue;
                }
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    _ => p.Value.GetRawText(),
                };
            }
            return (values.Count > 0 ? values : null, delay);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            GameLog.e($"{RemoteFileName} could not be read ({e.Message}); no remote values");
            return (null, delay);
        }
    }

    // ---- reports ----

    public void AddDesignEvent(string name)
    {
        if (!IsInitialized) return;
        ServiceRecorder.Record(Receiver, "design", name);
    }

    public void AddProgressionEvent(string status, string progression)
    {
        if (!IsInitialized) return;
        ServiceRecorder.Record(Receiver, "progression", status, new[] { Pair("progression", progression) });
    }

    public void AddAdEvent(AnalyticsAdAction action, AnalyticsAdType type, string network, string placement, string? reason = null)
    {
        if (!IsInitialized) return;
        var data = new List<KeyValuePair<string, string>> { Pair("adType", type.ToString()), Pair("network", network), Pair("placement", placement) };
        if (reason != null) data.Add(Pair("reason", reason));
        ServiceRecorder.Record(Receiver, "ad", action.ToString(), data);
    }

    public void StartTimer(string placement) => Timer("StartTimer", placement, true);
    public void PauseTimer(string placement) => Timer("PauseTimer", placement, false);
    public void ResumeTimer(string placement) => Timer("ResumeTimer", placement, true);
    public void StopTimer(string placement) { Timer("StopTimer", placement, false); timers.Remove(placement); }
    public bool IsTimerRunning(string placement) => timers.TryGetValue(placement, out var running) && running;

    void Timer(string what, string placement, bool running)
    {
        if (!IsInitialized) return;
        timers[placement] = running;
        ServiceRecorder.Record(Receiver, "adTimer", what, new[] { Pair("placement", placement) });
    }

    static KeyValuePair<string, string> Pair(string k, string v) => new(k, v);
}
