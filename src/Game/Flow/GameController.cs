using System.Collections;

namespace Quorvel.Game.Flow;

/// <summary>The level cycle of the "Game" scene: next level, replay, previous level (keys N and P).</summary>
public sealed class GameController : MessageSystemBehaviour
{
    public const string GameScene = "Game";
    public bool IsWatchVideo;

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        Time.FixedDeltaTime = 1f / Time.TargetFrameRate;
        RegisterEvent(MessageSystemEvents.Game.Replay, Replay);
        RegisterEvent(MessageSystemEvents.Game.NextLevel, NextLevel);
        RegisterEvent(MessageSystemEvents.Game.WatchVideo, WatchVideo);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.P)) PreLevel(null);
        else if (Input.GetKeyDown(KeyCode.N)) NextLevel(null);
    }

    bool leaving;

    public void NextLevel(EventMessage? msg)
    {
        if (leaving) return; // one transition per scene: a second request while the reload is pending is dropped
        leaving = true;
        bool watched = IsWatchVideo;
        PlayerData.Instance.RealLevelIndex = 0;
        GameDataManager.Instance.LevelIndex = GameDataManager.Instance.LevelIndex + 1;
        GameLog.i("NextLevel " + GameDataManager.Instance.LevelIndex);
        if (watched) { RefreshScene(); return; }
        SDKManager.Instance?.ShowInterstitial("GameResult");
        StartCoroutine(CoroutineHelper.CoroutineDelay(0.2f, RefreshScene));
    }

    public void Replay(EventMessage? msg)
    {
        if (leaving) return;
        leaving = true;
        RefreshScene();
    }

    public void WatchVideo(EventMessage? msg) => IsWatchVideo = true;

    /// <summary>One level back; level 1 stays level 1 (the index never goes below 1).</summary>
    public void PreLevel(EventMessage? msg)
    {
        if (leaving) return;
        leaving = true;
        var gdm = GameDataManager.Instance;
        gdm.LevelIndex = Math.Max(1, gdm.LevelIndex - 1);
        RefreshScene();
    }

    public void RefreshScene() => Scenes.LoadScene(GameScene);
}
