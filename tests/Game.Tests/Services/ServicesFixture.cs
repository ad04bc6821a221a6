
namespace Quorvel.Tests.Services;

/// <summary>
/// A fresh launch per test: singletons reset, a runtime over a store that can outlive it (for restarts),
/// a fixed start time, and a quick local ad network.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    protected static readonly DateTime Start = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    protected MemorySettings Store = new();
    protected Runtime Rt;

    protected ServicesFixture()
    {
        Rt = NewRuntime();
        DeviceInfo.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    Runtime NewRuntime() => new(new RuntimeOptions { Seed = 1, Settings = Store, StartUtc = Start });

    /// <summary>Ends this launch and starts the next one on the same stored settings (and the same machine).</summary>
    protected void Relaunch()
    {
        bool signIn = GamesServices.SignInAvailable;
        var reach = DeviceInfo.ReachabilityOverride;
        Rt.Dispose();
        Rt = NewRuntime();
        GamesServices.SignInAvailable = signIn;
        DeviceInfo.ReachabilityOverride = reach;
    }

    /// <summary>Ads that start at once, load in half a second, and close only when asked.</summary>
    protected static AdNetworkSettings QuickAds(Action<AdNetworkSettings>? change = null)
    {
        var s = new AdNetworkSettings
        {
            startSeconds = 0, interstitialLoadSeconds = 0.5f, rewardedLoadSeconds = 0.5f, bannerLoadSeconds = 0.5f,
            interstitialSeconds = 1f, rewardedSeconds = 1f, autoCloseSeconds = -1f,
        };
        change?.Invoke(s);
        return s;
    }

    protected SDKManager Boot(AdNetworkSettings? ads = null) => SdkInit.BuildBootObjects(Rt, ads ?? QuickAds());

    protected LocalAdNetwork Network => SDKManager.Instance!.mediationController!.network!;

    protected static int Count(string receiver, string name) => ServiceRecorder.Find(receiver, name).Count();

    /// <summary>Names of the design events the analytics service got, in order.</summary>
    protected static List<string> DesignEvents() =>
        ServiceRecorder.Entries.Where(e => e.Receiver == AnalyticsService.Receiver && e.Kind == "design").Select(e => e.Name).ToList();

    protected static ServiceRecorder.Entry Custom(string name) => ServiceRecorder.Find(PublisherNativeLibrary.Receiver, name).Single();

    public virtual void Dispose()
    {
        Rt.Dispose();
    }
}
