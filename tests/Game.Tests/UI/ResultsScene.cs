
namespace Quorvel.Tests.UI;

/// <summary>
/// The game scene's interface with the screens that close a level (result, chests, keys, reward),
/// optionally over the local ad network: quick ads that load in half a second, pay after one
/// second and close only when the test closes them.
/// </summary>
public sealed class ResultsScene : IDisposable
{
    public readonly UiScene S;
    public ResultScreens.Parts P = null!;
    public SDKManager? Sdk;

    public ResultsScene(bool ads = false, int level = 2, Action<PlayerData>? save = null, bool veteran = true, float fill = 1f, bool russian = false)
    {
        S = new UiScene(level, pd =>
        {
            DeviceInfo.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            // A player who has had the free first video: later ones need a loaded ad.
            if (veteran) pd.WatchVideo = 1;
            save?.Invoke(pd);
        }, build: false);
        if (russian) GameData.Instance.SetLanguage(EnumLanguage.Russian);
        if (ads)
        {
            Sdk = SdkInit.BuildBootObjects(S.Rt, new AdNetworkSettings
            {
                startSeconds = 0, interstitialLoadSeconds = 0.5f, rewardedLoadSeconds = 0.5f, bannerLoadSeconds = 0.5f,
                interstitialSeconds = 1f, rewardedSeconds = 1f, autoCloseSeconds = -1f, fill = fill,
            });
        }
        S.Build();
        P = ResultScreens.Build(S.Rt);
        S.Rt.RunFrames(1);
        if (ads) S.Rt.RunSeconds(0.6f); // the first rewarded video is loaded
    }

    public Runtime Rt => S.Rt;
    public GameResultUI Result => S.Result;
    public OpenChestUI Chests => P.Chests;
    public LevelRewardUI Reward => S.Ui.LevelRewardUI!;
    public PlayerData Pd => PlayerData.Instance;
    public LocalAdNetwork Network => Sdk!.mediationController!.network!;

    /// <summary>Taps an element by name (false when none is active).</summary>
    public bool Tap(string name) => Rt.UI.Tap(name);

    /// <summary>A level that ended: level gold gathered, then the finale's result (or a lane outcome) routed by the controller.</summary>
    public void Finish(int gold, int bossScore)
    {
        S.StartRun();
        if (gold > 0) S.Send(MessageSystemEvents.Game.UpdateGoldCount, gold);
        S.Send(MessageSystemEvents.Game.BossFightResult, bossScore);
        Rt.RunFrames(1);
    }

    /// <summary>Lets the showing rewarded video run to its reward, then closes it.</summary>
    public void WatchVideo()
    {
        Rt.RunSeconds(1.1f);
        Network.Close();
        Rt.RunFrames(1);
    }

    /// <summary>Closes the showing rewarded video before its reward.</summary>
    public void CloseVideoEarly()
    {
        Rt.RunSeconds(0.3f);
        Network.Close();
        Rt.RunFrames(1);
    }

    public void Dispose()
    {
        S.Dispose();
    }
}
