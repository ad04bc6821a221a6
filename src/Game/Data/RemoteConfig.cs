using System.Collections;
using System.Globalization;

namespace Quorvel.Game.Data;

/// <summary>
/// The remote test-group value "Build_AB". It starts at "1" and is taken from the analytics service's
/// remote configuration once per application version; a later version takes a new value once more.
/// </summary>
public sealed class RemoteConfig : Behaviour
{
    public const string TAG = "RemoteConfig:";
    public const string ABTestKeyDefault = "Build_AB";
    public const string ABTestValueDefault = "1";

    static readonly RunLocal<RemoteConfig?> instanceSlot = new();
    static RemoteConfig? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }

    /// <summary>The behaviour, made on first use on a persistent object "RemoteConfig".</summary>
    public static RemoteConfig Instance
    {
        get
        {
            if (instance != null && !instance.IsDestroyed && ReferenceEquals(instance.Runtime, Runtime.Current)) return instance;
            var o = new SceneObject("RemoteConfig");
            SceneObject.DontDestroyOnLoad(o);
            instance = o.AddComponent<RemoteConfig>();
            return instance;
        }
    }

    sealed class RunState { public bool updated; }
    static readonly PerRun<RunState> run = new();

    /// <summary>A remote value has been taken during this run (false at every launch).</summary>
    public static bool RemoteConfigsUpdated
    {
        get => run.Value.updated;
        set => run.Value.updated = value;
    }

    AnalyticsService? service;

    /// <summary>Starts the waiting routine and listens for the remote values (called once by <see cref="Main"/>).</summary>
    public static void Init()
    {
        GameLog.i(TAG + "Init");
        if (Runtime.Current == null) return;
        var rc = Instance;
        rc.StopAllCoroutines();
        rc.StartCoroutine(rc.Waiting());
        var s = AnalyticsService.Instance!;
        if (rc.service != null) rc.service.RemoteConfigsUpdated -= rc.OnRemoteConfigsUpdated;
        rc.service = s;
        s.RemoteConfigsUpdated += rc.OnRemoteConfigsUpdated;
        if (s.IsRemoteConfigsReady()) rc.OnRemoteConfigsUpdated();
    }

    IEnumerator Waiting()
    {
        float seconds = 0;
        while (!RemoteConfigsUpdated)
        {
            yield return null;
            seconds += Time.DeltaTime;
        }
        GameLog.i(TAG + "Used Time " + seconds.ToString(CultureInfo.InvariantCulture));
    }

    public void OnRemoteConfigsUpdated()
    {
        var pd = PlayerData.Instance;
        string version = DeviceInfo.AppVersion;
        if (pd.GetABState(version, "0") == "1" || RemoteConfigsUpdated) return;
        GameLog.i(TAG + "OnRemoteConfigsUpdated");
        var s = service ?? AnalyticsService.Instance;
        if (s == null || !s.IsRemoteConfigsReady()) return;
        string value = s.GetRemoteConfigsValue(ABTestKeyDefault, ABTestValueDefault);
        GameLog.i(TAG + ABTestKeyDefault + " " + value);
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int ab))
        {
            // Not a group number: the stored group stays as it is.
            Runtime.Log.Warn(MapManager.NoSuchSet(value));
            return;
        }
        // The taken-mark goes into the record before the value, so the one write below stores both:
        // a value must never be on disk without its mark, or a restart would take another one.
        bool first = pd.GetABState(version, "0") == "0";
        if (first) pd.AddABState(version, "1");
        pd.AddABkv(ABTestKeyDefault, value);
        GameLog.i("RemoteConfigs Set AB===" + ab.ToString(CultureInfo.InvariantCulture));
        RemoteConfigsUpdated = true;
        if (first) SDKEventManager.FirstGetABValue(ab);
    }

    protected override void OnDestroy()
    {
        if (service != null) service.RemoteConfigsUpdated -= OnRemoteConfigsUpdated;
    }
}
