namespace Quorvel.Desktop.Host;

/// <summary>
/// Before the window opens, a run of its own plays the boot and builds the first level once, in memory and
/// silently: the code paths of a level's building are compiled and the shared meshes made, so the window's
/// real first level does not pay for them in one long frame. The rehearsal keeps its settings in memory,
/// has no data folder (it writes nothing) and no log, and is gone before the real run starts.
/// </summary>
public static class LevelRehearsal
{
    /// <summary>Game seconds the rehearsal plays at most (the boot waits about two for its remote values).</summary>
    const float MaxSeconds = 3.5f;

    public static void Run(Options o)
    {
        var previous = Runtime.Current;
        try
        {
            using var rt = new Runtime(new RuntimeOptions { Seed = o.Seed, Settings = new MemorySettings() });
            GameLaunch.Start(rt, o.Level, new LaunchOptions
            {
                DataDir = "",
                LevelDataFile = o.LevelData == null ? null : Path.GetFullPath(o.LevelData),
                LevelFile = o.LevelFile == null ? null : Path.GetFullPath(o.LevelFile),
                RemoteAb = o.RemoteAb,
                Ads = "none",
            });
            const float dt = 1f / 60f;
            int frames = (int)(MaxSeconds / dt), inGame = 0;
            for (int i = 0; i < frames && inGame < 10; i++)
            {
                rt.Tick(dt);
                if (rt.Scenes.ActiveScene == GameScenes.Game) inGame++;
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A rehearsal that fails costs the real run nothing but the warm start; the real run reports its own faults.
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
