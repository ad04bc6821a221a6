
namespace Quorvel.Game.Flow;

/// <summary>How this run was started (the host fills it from the command line before the boot scene loads).</summary>
public static class GameLaunch
{
    /// <summary>Folder of stored settings, log and event files.</summary>
    public static string DataDir = "";
    /// <summary>Level-data text to build levels from in Data mode, or null for the shipped level templates.</summary>
    public static string? LevelDataFile;
    /// <summary>A level template file built as every level in place of the shipped ones, or null.</summary>
    public static string? LevelFile;
    /// <summary>The value the remote configuration delivers for "Build_AB", or null for none.</summary>
    public static string? RemoteAb;
    /// <summary>Seconds after start at which the remote values arrive.</summary>
    public static float RemoteDelay = 0.5f;
    public static string? AnalyticsEndpoint;
    /// <summary>"normal" or "none": whether the local ad network ever has an ad.</summary>
    public static string Ads = "normal";
    public static bool Headless;
    public static bool Autoplay;

    /// <summary>Called by the host once the runtime exists: registers scenes and applies the start options.</summary>
    public static void Start(Runtime rt, int? level)
    {
        GameScenes.Register(rt);
        RunInfo.Hook(rt);
        if (level.HasValue) GameDataManager.Instance.LevelIndex = level.Value;
        rt.Scenes.LoadNow(GameScenes.Boot);
    }

    public static void ResetForTests()
    {
        DataDir = ""; LevelDataFile = null; LevelFile = null; RemoteAb = null; RemoteDelay = 0.5f; AnalyticsEndpoint = null; Ads = "normal"; Headless = false; Autoplay = false;
    }
}
