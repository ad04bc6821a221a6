
namespace Quorvel.Game.Flow;

/// <summary>How a run was started and what the host lends it; the host fills one and hands it to <see cref="GameLaunch.Start"/>.</summary>
public sealed class LaunchOptions
{
    /// <summary>Folder of stored settings, log and event files.</summary>
    public string DataDir = "";
    /// <summary>Level-data text to build levels from in Data mode, or null for the shipped level templates.</summary>
    public string? LevelDataFile;
    /// <summary>A level template file built as every level in place of the shipped ones, or null.</summary>
    public string? LevelFile;
    /// <summary>The value the remote configuration delivers for "Build_AB", or null for none.</summary>
    public string? RemoteAb;
    /// <summary>Seconds after start at which the remote values arrive.</summary>
    public float RemoteDelay = 0.5f;
    public string? AnalyticsEndpoint;
    /// <summary>"normal" or "none": whether the local ad network ever has an ad.</summary>
    public string Ads = "normal";
    public bool Autoplay;
    /// <summary>What quitting does (closing the window, ending a headless run); nothing when absent.</summary>
    public Action? Quit;
}

/// <summary>The start options of the current run (<see cref="LaunchOptions"/>), read where the game needs them.</summary>
public static class GameLaunch
{
    static readonly RunLocal<LaunchOptions> options = new(() => new LaunchOptions());

    /// <summary>The current run's options (defaults until the host hands its own in).</summary>
    public static LaunchOptions Options => options.Get();

    public static string DataDir { get => Options.DataDir; set => Options.DataDir = value; }
    public static string? LevelDataFile { get => Options.LevelDataFile; set => Options.LevelDataFile = value; }
    public static string? LevelFile { get => Options.LevelFile; set => Options.LevelFile = value; }
    public static string? RemoteAb { get => Options.RemoteAb; set => Options.RemoteAb = value; }
    public static float RemoteDelay { get => Options.RemoteDelay; set => Options.RemoteDelay = value; }
    public static string? AnalyticsEndpoint { get => Options.AnalyticsEndpoint; set => Options.AnalyticsEndpoint = value; }
    public static string Ads { get => Options.Ads; set => Options.Ads = value; }
    public static bool Autoplay { get => Options.Autoplay; set => Options.Autoplay = value; }

    /// <summary>
    /// Called by the host once the runtime exists: takes the run's options (and with them the host's quit hook), registers scenes and loads the boot scene.
    /// </summary>
    public static void Start(Runtime rt, int? level, LaunchOptions? launch = null)
    {
        rt.MakeCurrent();
        if (launch != null) options.Value = launch;
        if (Options.Quit != null) Quit.QuitApplication = Options.Quit;
        GameScenes.Register(rt);
        RunInfo.Hook(rt);
        if (level.HasValue) GameDataManager.Instance.LevelIndex = level.Value;
        rt.Scenes.LoadNow(GameScenes.Boot);
    }
}
