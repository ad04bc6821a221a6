
namespace Quorvel.Game.Services;

/// <summary>
/// The in-house event poster: every custom event goes as one JSON object to the publisher's analytics
/// endpoint. The body is {"game":…,"name":…,"data":{event fields, then the common fields}}.
/// </summary>
public sealed class KestivSDK : Behaviour
{
    public const string DefaultGameName = "quill_marsh";
    public const string JsonFormat = "\"{0}\":\"{1}\"";

    static readonly RunLocal<KestivSDK?> instanceSlot = new();
    static KestivSDK? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }
    public static KestivSDK? Instance => instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Runtime, Runtime.Current) ? instance : null;

    public bool isInit;
    /// <summary>The game's name on the endpoint.</summary>
    public string GameName = DefaultGameName;
    bool endpointWarned;

    /// <summary>Seconds since 1970-01-01 UTC, rounded to the nearest second.</summary>
    public static long TimeStamp => (long)Math.Round(((Runtime.Current?.Time.UtcNow ?? DateTime.UtcNow) - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>The store channel of this build: the desktop build reports itself as "PC".</summary>
    public static string channel => "PC";
    public static string Platform => "PC";

    protected override void Awake()
    {
        instance = this;
        isInit = true;
        SceneObject.DontDestroyOnLoad(SceneObject);
        var name = SDKStyle.Instance?.PosterGameName;
        if (!string.IsNullOrEmpty(name)) GameName = name;
    }

    /// <summary>The endpoint: the command line's over the settings asset's; null when none is set or it is not an http(s) address.</summary>
    public string? Endpoint
    {
        get
        {
            var url = !string.IsNullOrEmpty(GameLaunch.AnalyticsEndpoint) ? GameLaunch.AnalyticsEndpoint : SDKStyle.Instance?.AnalyticsEndpoint;
            if (string.IsNullOrEmpty(url)) return null;
            if (Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)) return url;
            if (!endpointWarned)
            {
                endpointWarned = true;
                GameLog.e("KestivSDK: the analytics endpoint in the settings is not an http(s) address; no reports are posted");
            }
            return null;
        }
    }

    /// <summary>The request body of one custom event.</summary>
    public static string BuildBody(string gameName, string name, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        var inner = new GameDictionary<string, string>();
        if (fields != null) foreach (var (k, v) in fields) inner[k] = v;
        foreach (var (k, v) in SDKEventManager.CommonFields()) inner[k] = v;
        var outer = new GameDictionary<string, string>
        {
            ["game"] = gameName,
            ["name"] = name,
            ["data"] = inner.ToJson(JsonFormat),
        };
        return outer.ToJson(JsonFormat);
    }

    public static void PostCustomEvent(string name, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        var k = Instance;
        if (k == null || !k.isInit) return;
        var body = BuildBody(k.GameName, name, fields);
        var url = k.Endpoint;
        if (url != null) HttpTool.Instance?.Post(url, body, null);
        GameLog.i("KestivSDK setCustomEvent");
    }
}
