/*
 * Creates one persistent scene object on first use and hands out its RemoteConfig component; a
 * static flag and a log-only Init stand beside it.
 */
using Quorvel.Engine;

/// <summary>The remote test-group value. (Placeholder until the remote configuration lands: never arrives.)</summary>
public sealed class RemoteConfig : Behaviour
{
    static RemoteConfig? instance;
    public static RemoteConfig Instance
    {
        get
        {
            // A destroyed holder is replaced, so a cached reference can go stale.
            if (instance != null && !instance.IsDestroyed) return instance;
            var o = new SceneObject("RemoteConfig");
            SceneObject.DontDestroyOnLoad(o);
            instance = o.AddComponent<RemoteConfig>();
            return instance;
        }
    }

    public static bool RemoteConfigsUpdated { get; set; }

    public static void Init() => Tovanek.Log.i("RemoteConfig:Init");
}
