using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Game.Data;

/// <summary>The store a build is made for.</summary>
public enum eChannel { Google = 0, IOS = 1, TapTap = 2 }

/// <summary>
/// Build settings of this build, read from the text asset "VersionStyle" on first use and kept.
/// Which build it is (number, store, test build, package identifier) is chosen per build in that asset.
/// </summary>
public sealed class VersionStyle
{
    public int build;
    public string JobName = AppInfo.DisplayName;
    public string provisionDis = "", provisionDev = "";
    public bool isLoadAB;
    public eChannel Channel = eChannel.Google;
    /// <summary>A test build: the loading screen offers the level-set chooser.</summary>
    public bool IsGM;
    [JsonInclude, JsonPropertyName("bundleIdentifier")] public string bundleId = "";

    [JsonIgnore] public string version => AppInfo.Version;
    [JsonIgnore] public string FullVersion => AppInfo.Version + "." + build;
    [JsonIgnore] public string productName => AppInfo.DisplayName;
    [JsonIgnore] public string bundleIdentifier => bundleId;
    [JsonIgnore] public bool isTestLoadAB => true;

    /// <summary>Build settings are fixed at build time; nothing is written back.</summary>
    public void Save() { }

    public const string AssetName = "VersionStyle";
    static readonly RunLocal<VersionStyle?> loadedSlot = new();
    static VersionStyle? loaded { get => loadedSlot.Value!; set => loadedSlot.Value = value; }
    static readonly RunLocal<bool> triedSlot = new();
    static bool tried { get => triedSlot.Value!; set => triedSlot.Value = value; }

    /// <summary>The build settings, or null when the asset is missing or unreadable.</summary>
    public static VersionStyle? Instance
    {
        get
        {
            if (tried) return loaded;
            var rt = Runtime.Current;
            if (rt == null) return null;
            tried = true;
            loaded = SettingsAsset.Load<VersionStyle>(rt, AssetName);
            return loaded;
        }
        set { loaded = value; tried = true; }
    }

    /// <summary>Test support: read the asset again on next use.</summary>
}

/// <summary>Reads a settings text asset (JSON) into a class; missing or broken assets give null with a log line.</summary>
public static class SettingsAsset
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    public static T? Load<T>(Runtime rt, string name) where T : class
    {
        var text = rt.Content.LoadText(name);
        if (text == null) { rt.Log.Warn($"settings asset '{name}' is missing"); return null; }
        return Parse<T>(rt, name, text);
    }

    public static T? Parse<T>(Runtime rt, string name, string text) where T : class
    {
        try { return JsonSerializer.Deserialize<T>(text, Options); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            rt.Log.Error($"settings asset '{name}' does not parse: {e.Message}");
            return null;
        }
    }
}
