
/*
 * Follows the game from launch through loading into play and between levels. Boot starts the game
 * on a fixture and InGame advances it past the loading delay. Tests then drive it with events or
 * key presses and let simulated time pass with RunFrames or RunSeconds. Results are read from the
 * active scene, the scene load count and the level numbers held by GameDataManager and PlayerData.
 */
namespace Quorvel.Tests;

public class LevelFlowTests
{
    /// <summary>
    /// The callback runs after the fixture exists but before GameLaunch.Start, so it can prepare
    /// state that the launch will read.
    /// </summary>
    static GameFixture Boot(Action<GameFixture>? before = null)
    {
        var f = new GameFixture();
        before?.Invoke(f);
        GameLaunch.Start(f.Rt, null);
        return f;
    }

    [Fact]
    public void AFirstLaunchWritesTheRecordAndLoadsGameWithinTwoSeconds()
    {
        using var f = Boot();
        Assert.True(f.Settings.HasKey("PlayInfo"));
        Assert.Equal("Boot", f.Rt.Scenes.ActiveScene);
        // The checks at 1.9 and 2.2 seconds bracket the two-second wait for remote values. After
        // the switch the slider is still between 0.6 and 0.8, and the loading screen needs up to
        // one more second to finish and hide itself.
        f.Rt.RunSeconds(1.9f);
        Assert.Equal("Boot", f.Rt.Scenes.ActiveScene);
        f.Rt.RunSeconds(0.3f);
        Assert.Equal("Game", f.Rt.Scenes.ActiveScene);
        var loading = SceneObject.FindObjectOfType<Loading>()!;
        Assert.False(loading.loadComplete);
        Assert.InRange(loading.loadingSlider!.Value, 0.6f, 0.8f);
        f.Rt.RunSeconds(1f);
        Assert.True(loading.loadComplete);
        Assert.False(loading.SceneObject.ActiveSelf);
        Assert.Equal(1, GameDataManager.Instance.LevelIndex);
    }

    [Fact]
    public void ARemoteValueAtHalfASecondLoadsGameOnTheNextFrame()
    {
        using var f = Boot();
        f.Rt.RunSeconds(0.5f);
        // This flag is static and outlives the fixture. The finally block clears it even when an
        // assertion fails, or later launches would skip their wait.
        RemoteConfig.RemoteConfigsUpdated = true;
        try
        {
            f.Rt.RunFrames(1); // the loading screen sees it and asks for the scene next frame
            f.Rt.RunFrames(1);
            Assert.Equal("Game", f.Rt.Scenes.ActiveScene);
        }
        finally { RemoteConfig.RemoteConfigsUpdated = false; }
    }

    static GameFixture InGame()
    {
        var f = Boot();
        // 2.2 seconds is just past the two-second loading delay, so tests begin in the Game scene
        // while the loading screen may still be showing.
        f.Rt.RunSeconds(2.2f);
        Assert.Equal("Game", f.Rt.Scenes.ActiveScene);
        return f;
    }

    [Fact]
    public void NextLevelRaisesTheIndexByOneAndReloadsAfterAFifthOfASecond()
    {
        using var f = InGame();
        int loads = f.Rt.Scenes.LoadCount;
        EventManager.Instance.Notify(MessageSystemEvents.Game.NextLevel);
        // The index becomes 2, not 3, because a second request in the same scene is ignored.
        EventManager.Instance.Notify(MessageSystemEvents.Game.NextLevel); // a second press of the same screen
        Assert.Equal(2, GameDataManager.Instance.LevelIndex);
        f.Rt.RunSeconds(0.1f);
        // No reload has happened after 0.1 seconds, and exactly one after 0.3, which brackets the
        // 0.2 second delay.
        Assert.Equal(loads, f.Rt.Scenes.LoadCount);
        f.Rt.RunSeconds(0.2f);
        Assert.Equal(loads + 1, f.Rt.Scenes.LoadCount);
        // The reloaded scene registers again, so a count of 1 shows that the old scene's handler
        // was removed.
        Assert.Equal(1, EventManager.Instance.HandlerCount(MessageSystemEvents.Game.NextLevel));
    }

    [Fact]
    public void AfterAWatchedVideoNextLevelReloadsAtOnce()
    {
        using var f = InGame();
        int loads = f.Rt.Scenes.LoadCount;
        EventManager.Instance.Notify(MessageSystemEvents.Game.WatchVideo);
        EventManager.Instance.Notify(MessageSystemEvents.Game.NextLevel);
        // A watched video removes the 0.2 second delay, so a single frame is enough for the
        // reload.
        f.Rt.RunFrames(1);
        Assert.Equal(loads + 1, f.Rt.Scenes.LoadCount);
        // the new scene starts without the watched flag
        Assert.False(SceneObject.FindObjectOfType<GameController>()!.IsWatchVideo);
    }

    [Fact]
    public void ReplayKeepsTheIndexAndPreviousStopsAtOne()
    {
        using var f = InGame();
        // 9 is a marker: Replay must leave it alone, while by the end of the move to level 2 it
        // has been set back to 0.
        PlayerData.Instance.RealLevelIndex = 9;
        EventManager.Instance.Notify(MessageSystemEvents.Game.Replay);
        f.Rt.RunFrames(1);
        Assert.Equal(1, GameDataManager.Instance.LevelIndex);
        Assert.Equal(9, PlayerData.Instance.RealLevelIndex);
        // P asks for the previous level and N for the next. At level 1, P has no lower level to go
        // to and the index stays 1.
        f.Rt.Input.FeedKey(KeyCode.P);
        f.Rt.RunFrames(2);
        Assert.Equal(1, GameDataManager.Instance.LevelIndex);
        f.Rt.Input.FeedKey(KeyCode.N);
        // Going forward has the reload delay, so this needs half a second where the other moves
        // need a frame or two.
        f.Rt.RunSeconds(0.5f);
        Assert.Equal(2, GameDataManager.Instance.LevelIndex);
        Assert.Equal(0, PlayerData.Instance.RealLevelIndex);
        f.Rt.Input.FeedKey(KeyCode.P);
        f.Rt.RunFrames(2);
        Assert.Equal(1, GameDataManager.Instance.LevelIndex);
    }
}
