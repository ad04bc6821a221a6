using System.Collections;

namespace Quorvel.Game.Services;

/// <summary>
/// The publisher's analytics client: a bridge to the publisher's native library. Every custom event
/// also goes to the in-house poster (<see cref="KestivSDK"/>); the native library gets it once started.
/// </summary>
public sealed class ZentrikSDK : Behaviour
{
    static readonly RunLocal<ZentrikSDK?> instSlot = new();
    static ZentrikSDK? inst { get => instSlot.Value!; set => instSlot.Value = value; }

    /// <summary>The client, made on first use on a persistent object "ZentrikSDK"; null without a runtime.</summary>
    public static ZentrikSDK? Inst
    {
        get
        {
            var rt = Runtime.Current;
            if (rt == null) return null;
            if (inst != null && !inst.IsDestroyed && ReferenceEquals(inst.Runtime, rt)) return inst;
            var o = new SceneObject("ZentrikSDK");
            SceneObject.DontDestroyOnLoad(o);
            inst = o.AddComponent<ZentrikSDK>();
            return inst;
        }
    }

    /// <summary>Fields of the client's own reports.</summary>
    public readonly Dictionary<string, string> dic = new(StringComparer.Ordinal);
    public bool isInit;
    /// <summary>Handles to the native library, its advertising-id helper and the current activity.</summary>
    public PublisherNativeLibrary? native;
    public object activity = "QuorvelActivity";

    /// <summary>Starts the client (the ad facade calls it at start).</summary>
    public static void Init() => Inst?.InitClient();

    void InitClient()
    {
        if (isInit) return;
        isInit = true;
        GameLog.i("ZentrikSDK Init");
        native = new PublisherNativeLibrary();
        native.SetDebugMode(true);
        var version = VersionStyle.Instance;
        native.Init(activity, SDKStyle.Instance?.ZentrikId ?? "", AppInfo.Version, version?.FullVersion ?? AppInfo.Version + ".0");
        native.SetSyncSend(true);
        GameLog.i("ZentrikSDK Init ok");
        AdvertisingIdHelper.Request(this, AAIDCallBack);
        StartCoroutine(LoginLater());
    }

    void AAIDCallBack(string id)
    {
        SDKManager.ADID = id.Replace("-", "");
        GameLog.i("ZentrikSDK advertising id " + DeviceInfo.Mask(SDKManager.ADID));
    }

    IEnumerator LoginLater()
    {
        yield return new WaitForSecondsRealtime(1f);
        onLogin();
    }

    public void onLogin()
    {
        native?.OnLogin(activity, DeviceInfo.DeviceId, KestivSDK.channel);
        dic.Clear();
        dic["level_index"] = GameDataManager.Instance.LevelIndex.ToString();
        dic["coins"] = PlayerData.Instance.Gold.ToString();
        setCustomEvent("login", dic);
    }

    /// <summary>Sends a custom event: to the poster always, and to the native library (with the common fields) once started.</summary>
    public static void setCustomEvent(string name, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        if (Runtime.Current == null) return;
        var snapshot = fields?.ToList() ?? new List<KeyValuePair<string, string>>();
        KestivSDK.PostCustomEvent(name, snapshot);
        var z = Inst;
        if (z == null || !z.isInit || z.native == null) return;
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in snapshot) map[k] = v;
        foreach (var (k, v) in SDKEventManager.CommonFields()) map[k] = v;
        z.native.SetCustomEvent(z.activity, name, DeviceInfo.DeviceId, map);
    }

    /// <summary>The application went to the background or came back.</summary>
    public override void OnApplicationPause(bool paused)
    {
        if (!isInit || native == null) return;
        if (paused) native.OnPause(activity); else native.OnResume(activity);
    }
}
