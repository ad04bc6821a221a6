
namespace Quorvel.Game.Services;

/// <summary>
/// The desktop's stand-in of the outside attribution service: one instance per API key, parameters
/// the game opts in to, named events. Everything it receives goes to <see cref="ServiceRecorder"/>.
/// </summary>
public sealed class LocalAttribution
{
    public const string Receiver = "attribution";
    public string ApiKey { get; }
    public bool Connected { get; private set; }
    public readonly List<string> OptIns = new();

    LocalAttribution(string apiKey) { ApiKey = apiKey; }

    /// <summary>The service for a key; null (logged) for an empty key.</summary>
    public static LocalAttribution? GetInstance(string apiKey)
    {
        if (string.IsNullOrWhiteSpace(apiKey))
        {
            GameLog.e("attribution: no API key in the settings; the service is not started");
            return null;
        }
        return new LocalAttribution(apiKey);
    }

    public void OptInParameter(string name) => OptIns.Add(name);

    public void Connect()
    {
        Connected = true;
        ServiceRecorder.Record(Receiver, "init", "Connect", new[] { new KeyValuePair<string, string>("optIns", string.Join(",", OptIns)) });
    }

    public void LogEvent(string name)
    {
        if (!Connected) return;
        ServiceRecorder.Record(Receiver, "event", name);
    }
}

/// <summary>The desktop's stand-in of the social network SDK: start-up and named app events.</summary>
public sealed class SocialSdk
{
    public const string Receiver = "social";
    public bool IsInitialized { get; private set; }
    public bool IsReady => IsInitialized;

    public void Init()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        ServiceRecorder.Record(Receiver, "init", "Init");
    }

    /// <summary>An app event of that name without parameters; dropped while the SDK is not ready.</summary>
    public void LogAppEvent(string name)
    {
        if (!IsReady) return;
        ServiceRecorder.Record(Receiver, "appEvent", name);
    }
}

/// <summary>The desktop's stand-in of push messaging: a registration token and (never, on the desktop) messages.</summary>
public sealed class PushMessaging
{
    public const string Receiver = "push";
    public event Action<string>? TokenReceived;
    /// <summary>A message arrived: the sender.</summary>
    public event Action<string>? MessageReceived;
    string? token;

    /// <summary>Asks for the current token; the answer comes through <paramref name="completed"/> and <see cref="TokenReceived"/>.</summary>
    public void RequestToken(Action<string> completed)
    {
        bool fresh = token == null;
        token ??= MakeToken();
        ServiceRecorder.Record(Receiver, "token", "TokenRequest");
        if (fresh) TokenReceived?.Invoke(token);
        completed(token);
    }

    /// <summary>Delivers a message as if one came in (tests; the desktop gets none).</summary>
    public void Deliver(string from) => MessageReceived?.Invoke(from);

    /// <summary>A token of this device (derived from its id, so runs are repeatable).</summary>
    static string MakeToken()
    {
        var bytes = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("push|" + DeviceInfo.DeviceId));
        return "qv:" + Convert.ToBase64String(bytes).Replace('+', '-').Replace('/', '_').TrimEnd('=');
    }
}

/// <summary>The desktop's stand-in of the games-services SDK: sign-in, one leaderboard and its screen.</summary>
public sealed class GamesServices
{
    public const string Receiver = "games";
    /// <summary>Whether sign-in succeeds (tests switch it off).</summary>
    static readonly RunLocal<bool> SignInAvailableSlot = RunLocal<bool>.WithDefault(true);
    public static bool SignInAvailable { get => SignInAvailableSlot.Value!; set => SignInAvailableSlot.Value = value; }
    public bool Activated { get; private set; }
    public bool SignedIn { get; private set; }

    public void Activate()
    {
        Activated = true;
        ServiceRecorder.Record(Receiver, "init", "Activate");
    }

    public void Authenticate(Action<bool, string> done)
    {
        SignedIn = Activated && SignInAvailable;
        ServiceRecorder.Record(Receiver, "signIn", SignedIn ? "Success" : "Failure");
        done(SignedIn, SignedIn ? "" : Activated ? "sign-in is not available on this device" : "not activated");
    }

    public void ReportScore(long value, string leaderboardId, Action<bool> done)
    {
        bool ok = SignedIn && !string.IsNullOrEmpty(leaderboardId);
        if (ok) ServiceRecorder.Record(Receiver, "score", "ReportScore", new[] { new KeyValuePair<string, string>("leaderboard", leaderboardId), new("score", value.ToString(System.Globalization.CultureInfo.InvariantCulture)) });
        done(ok);
    }

    public void ShowLeaderboardUI(string leaderboardId) =>
        ServiceRecorder.Record(Receiver, "ui", "ShowLeaderboard", new[] { new KeyValuePair<string, string>("leaderboard", leaderboardId) });
}

/// <summary>
/// The desktop's stand-in of the publisher's native analytics library that <see cref="ZentrikSDK"/>
/// reaches through the bridge to native code.
/// </summary>
public sealed class PublisherNativeLibrary
{
    public const string Receiver = "publisher";
    public bool Initialized { get; private set; }
    public bool DebugMode { get; private set; }
    public bool SyncSend { get; private set; }
    public string AppId { get; private set; } = "";

    public void SetDebugMode(bool on) => DebugMode = on;
    public void SetSyncSend(bool on) => SyncSend = on;

    public void Init(object activity, string appId, string version, string fullVersion)
    {
        Initialized = true;
        AppId = appId;
        ServiceRecorder.Record(Receiver, "init", "init", new[] { P("appId", appId), P("version", version), P("fullVersion", fullVersion) });
    }

    public void OnLogin(object activity, string deviceId, string channel)
    {
        if (!Initialized) return;
        ServiceRecorder.Record(Receiver, "login", "onLogin", new[] { P("userid", deviceId), P("channel", channel) });
    }

    public void SetCustomEvent(object activity, string name, string deviceId, IEnumerable<KeyValuePair<string, string>> map)
    {
        if (!Initialized) return;
        ServiceRecorder.Record(Receiver, "custom", name, map);
    }

    public void OnPause(object activity) { if (Initialized) ServiceRecorder.Record(Receiver, "lifecycle", "onPause"); }
    public void OnResume(object activity) { if (Initialized) ServiceRecorder.Record(Receiver, "lifecycle", "onResume"); }

    static KeyValuePair<string, string> P(string k, string v) => new(k, v);
}

/// <summary>The native helper that answers the advertising id, one frame after the request (as a platform call would).</summary>
public static class AdvertisingIdHelper
{
    public static void Request(Behaviour owner, Action<string> callback)
    {
        owner.StartCoroutine(Answer(callback));
    }

    static System.Collections.IEnumerator Answer(Action<string> callback)
    {
        yield return null;
        callback(DeviceInfo.AdvertisingId);
    }
}
