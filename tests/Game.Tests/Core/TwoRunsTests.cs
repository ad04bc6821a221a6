
/*
 * Checks that two game runtimes in one process stay apart, first taking turns on one thread and
 * then playing at once on two. The static accessors such as PlayerData.Instance,
 * MapManager.Instance and Quit.QuitApplication answer for the current run, so each block of
 * assertions first calls MakeCurrent for the run it is about. PlayAndSample turns one seeded level
 * into a list of texts, and the threaded test compares these lists to show that a parallel run
 * plays exactly like a solitary one.
 */
namespace Quorvel.Tests;

/// <summary>Every run owns its bus, save record, level and host hooks: two runs in one process never see each other.</summary>
public class TwoRunsTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which ends the run.
    /// </summary>
    static GameFixture Started(int level, int seed = 1)
    {
        var f = new GameFixture(seed);
        GameLaunch.Start(f.Rt, level);
        return f;
    }

    [Fact]
    public void Two_runs_on_one_thread_keep_their_own_level_data_bus_and_hooks()
    {
        using var a = Started(3);
        using var b = Started(5);
        bool aQuit = false, bQuit = false;
        a.Rt.MakeCurrent();
        Quit.QuitApplication = () => aQuit = true;
        b.Rt.MakeCurrent();
        Quit.QuitApplication = () => bQuit = true;
        // Each run gets 180 / 60 = 3 seconds of game time, in alternate frames, so state shared by
        // the two would get mixed up here.
        for (int i = 0; i < 180; i++) { a.Rt.Tick(1f / 60f); b.Rt.Tick(1f / 60f); }

        a.Rt.MakeCurrent();
        Assert.Equal(GameScenes.Game, a.Rt.Scenes.ActiveScene);
        Assert.Equal(3, GameDataManager.Instance.LevelIndex);
        var mapA = MapManager.Instance!;
        // Counting begins before b sends GetReward and is read after it, so 0 means the event did
        // not reach a's bus.
        var sendsA = a.Count(MessageSystemEvents.Game.GetReward);
        PlayerData.Instance.Gold = 77;
        Quit.QuitApplication!();

        b.Rt.MakeCurrent();
        Assert.Equal(GameScenes.Game, b.Rt.Scenes.ActiveScene);
        Assert.Equal(5, GameDataManager.Instance.LevelIndex);
        Assert.NotSame(mapA, MapManager.Instance);
        Assert.NotEqual(77, PlayerData.Instance.Gold);
        EventManager.Instance.Notify(MessageSystemEvents.Game.GetReward);
        Assert.Equal(0, sendsA());
        Assert.True(aQuit);
        Assert.False(bQuit);
        Assert.DoesNotContain("\"gold\":77", b.Settings.GetString(PlayerData.Key, ""));

        // The first run ends; the second plays on untouched.
        a.Dispose();
        b.Rt.RunSeconds(1f);
        Assert.Same(b.Rt, Runtime.Current);
        Assert.Equal(5, GameDataManager.Instance.LevelIndex);
        Assert.Equal(0, b.Rt.Log.Errors);
    }

    /// <summary>Where the runner is and how big its crowd is, every half second of a started level.</summary>
    static List<string> PlayAndSample(int seed)
    {
        using var f = Started(2, seed);
        f.Rt.RunSeconds(2.5f);
        Assert.True(f.Rt.UI.Tap("StartImg"));
        var samples = new List<string>();
        for (int i = 0; i < 12; i++)
        {
            f.Rt.RunSeconds(0.5f);
            var p = RunInfo.Player?.Invoke();
            samples.Add(p == null ? "none" : $"{p.z:0.###} {p.hp} {p.followers} {p.status}");
        }
        Assert.Equal(0, f.Rt.Log.Errors);
        Assert.NotEqual(samples[0], samples[^1]); // the runner got somewhere
        return samples;
    }

    [Fact]
    public void Two_runs_on_two_threads_at_once_play_as_each_would_alone()
    {
        var alone = PlayAndSample(7);
        // Leaves this thread with no current run, so the last assertion can tell that the workers
        // did not set one here.
        Runtime.ClearCurrent();
        var results = new List<string>[2];
        // Holds both threads until the other has arrived, so the two plays really overlap.
        var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes its own slot, and the results are read only after both joins.
            results[i] = PlayAndSample(7);
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.Equal(alone, results[0]);
        Assert.Equal(alone, results[1]);
        Assert.Null(Runtime.Current);
    }
}
