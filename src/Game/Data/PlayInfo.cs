using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>The player's save record, stored as JSON under "PlayInfo". Field order is the order of the stored keys.</summary>
public sealed class PlayInfo
{
    public List<int> shopItems = new();
    public string shopUsed = "";
    public int levelIndex;
    public int gold = 50;
    public List<int> buyProducts = new();
    public int levelRewardProgressValue;
    public int AutoRun = 1;
    public int vibration = 1;
    public int music = 1;
    public int sound = 1;
    public int WatchVideo;
    public int RealLevelIndex;
    public int hpSkillLv = 1;
    public int goldLv = 1;
    public int showReview;
    public string ABkv = "Build_AB=1";
    public int ChestKey;
    public int SkillGuide;
    public int BuildGuideStep;
    public int IslandFightCount;
    public int IslandFightIndex;
    public List<int> unlockBuilds = new();
    public List<long> buildOutputTimes = Enumerable.Repeat(0L, 15).ToList();
    public int WarShipPeopleNums;
    public int diamond = 40;
    public string ABState = AppInfo.Version + "=0";

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>Reads a stored record; fields it lacks keep their defaults. Throws JsonException on text that is not a record.</summary>
    public static PlayInfo FromJson(string json)
    {
        var p = JsonSerializer.Deserialize<PlayInfo>(json, options) ?? throw new JsonException("the record is null");
        // Lists written as null by a damaged writer get their defaults back.
        p.shopItems ??= new();
        p.buyProducts ??= new();
        p.unlockBuilds ??= new();
        p.buildOutputTimes ??= new();
        while (p.buildOutputTimes.Count < 15) p.buildOutputTimes.Add(0);
        p.shopUsed ??= "";
        p.ABkv ??= "Build_AB=1";
        p.ABState ??= AppInfo.Version + "=0";
        return p;
    }
}

/// <summary>Facts about this build of the application.</summary>
public static class AppInfo
{
    public const string Version = "0.1";
    public const string DisplayName = "Quorvel";
}

/// <summary>Texts of entries key=value joined by "&amp;", in order of first insertion.</summary>
public static class KvText
{
    public static string addKv(string text, string key, string value)
    {
        var entries = text.Split('&');
        bool found = false;
        for (int i = 0; i < entries.Length; i++)
        {
            int eq = entries[i].IndexOf('=');
            var k = eq < 0 ? entries[i] : entries[i][..eq];
            if (k == key) { entries[i] = key + "=" + value; found = true; }
        }
        if (found) return string.Join("&", entries);
        return text.Length == 0 ? key + "=" + value : text + "&" + key + "=" + value;
    }

    /// <summary>The value of the first entry with that key; a missing key is appended with the fallback (in <paramref name="text"/>).</summary>
    public static string getValue(ref string text, string key, string fallback)
    {
        foreach (var entry in text.Split('&'))
        {
            var parts = entry.Split('=');
            if (parts[0] == key) return parts.Length > 1 ? parts[1] : "";
        }
        text = addKv(text, key, fallback);
        return fallback;
    }
}
