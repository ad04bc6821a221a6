using System.Globalization;

namespace Quorvel.Game.Data;

/// <summary>
/// Settings of the outside services for this game, read from the text asset "SDKStyle" on first use:
/// the publisher's app id and the keys, ad unit ids, leaderboard id and endpoint of the services.
/// None of them is built into the code.
/// </summary>
public sealed class SDKStyle
{
    /// <summary>The publisher's app id of this game.</summary>
    public string ZentrikId = "";
    /// <summary>Name of the game on the publisher's analytics endpoint.</summary>
    public string PosterGameName = "";
    /// <summary>The publisher's analytics endpoint (empty: no reports are posted unless the command line names one).</summary>
    public string AnalyticsEndpoint = "";
    public string MediationSdkKey = "";
    public string InterstitialAdUnitId = "", RewardedAdUnitId = "", BannerAdUnitId = "";
    public string AttributionApiKey = "";
    public string LeaderboardId = "";
    /// <summary>The game's page in the app store (the rating dialog's five stars open it); only an http(s) address is opened.</summary>
    public string StorePageUrl = "";
    /// <summary>Where the in-app review flow leads on a platform without one (the desktop); only an http(s) address is opened.</summary>
    public string ReviewUrl = "";

    /// <summary>Whole seconds since 1970-01-01 UTC, the fraction cut off.</summary>
    public static long Timestamp => (long)Math.Floor((Now - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>The current UTC time as "yyyy-MM-dd HH:mm:ss".</summary>
    public static string TimeStr => Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    static DateTime Now => Runtime.Current?.Time.UtcNow ?? DateTime.UtcNow;

    public const string AssetName = "SDKStyle";
    static readonly RunLocal<SDKStyle?> loadedSlot = new();
    static SDKStyle? loaded { get => loadedSlot.Value!; set => loadedSlot.Value = value; }
    static readonly RunLocal<bool> triedSlot = new();
    static bool tried { get => triedSlot.Value!; set => triedSlot.Value = value; }

    public static SDKStyle? Instance
    {
        get
        {
            if (tried) return loaded;
            var rt = Runtime.Current;
            if (rt == null) return null;
            tried = true;
            loaded = SettingsAsset.Load<SDKStyle>(rt, AssetName);
            return loaded;
        }
        set { loaded = value; tried = true; }
    }

}
