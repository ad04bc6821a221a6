using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quorvel.Game.Data;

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

    /// <summary>Fields this build does not know (written by a newer one); kept and written back as they came.</summary>
    [JsonExtensionData]
    public Dictionary<string, JsonElement>? Unknown { get; set; }

    /// <summary>The highest level number a record may hold; beyond it a stored index is damage, not progress.</summary>
    public const int MaxLevelIndex = 100_000;

    static readonly JsonSerializerOptions options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
    };

    public string ToJson() => JsonSerializer.Serialize(this, options);

    /// <summary>
    /// Reads a stored record; fields it lacks keep their defaults, fields it does not know are kept.
    /// A field whose value does not fit is dropped alone (its reason goes to <paramref name="dropped"/>),
    /// a number where a whole number belongs is rounded, and counters out of their range are brought to
    /// the nearest sound value (noted in <paramref name="repaired"/>).
    /// Throws JsonException on text that is not a record at all.
    /// </summary>
    public static PlayInfo FromJson(string json, List<string>? dropped = null, List<string>? repaired = null)
    {
        PlayInfo p;
        try { p = JsonSerializer.Deserialize<PlayInfo>(json, options) ?? throw new JsonException("the record is null"); }
        catch (JsonException)
        {
            p = FieldByField(json, dropped ?? new List<string>());
        }
        // Lists written as null by a damaged writer get their defaults back.
        p.shopItems ??= new();
        p.buyProducts ??= new();
        p.unlockBuilds ??= new();
        p.buildOutputTimes ??= new();
        p.shopUsed ??= "";
        p.ABkv ??= "Build_AB=1";
        p.ABState ??= AppInfo.Version + "=0";
        p.Repair(repaired);
        return p;
    }

    /// <summary>Reads each field on its own, so one damaged field costs only itself.</summary>
    static PlayInfo FieldByField(string json, List<string> dropped)
    {
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the record is not a JSON object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<string>();
        foreach (var prop in doc.RootElement.EnumerateObject())
        {
            if (!seen.Add(prop.Name)) { dropped.Add($"field '{Clip(prop.Name)}' appears twice; the first is kept"); continue; }
            var one = "{" + JsonSerializer.Serialize(prop.Name) + ":" + prop.Value.GetRawText() + "}";
            if (Fits(one)) { kept.Add(one[1..^1]); continue; }
            // A number where a whole number belongs: the nearest whole number.
            if (prop.Value.ValueKind == JsonValueKind.Number && prop.Value.TryGetDouble(out var d) && double.IsFinite(d))
            {
                var whole = Math.Round(Math.Clamp(d, int.MinValue, int.MaxValue)).ToString(CultureInfo.InvariantCulture);
                var rounded = "{" + JsonSerializer.Serialize(prop.Name) + ":" + whole + "}";
                if (Fits(rounded))
                {
                    kept.Add(rounded[1..^1]);
                    dropped.Add($"field '{Clip(prop.Name)}' = {Clip(prop.Value.GetRawText())} is not a whole number; {whole} is used");
                    continue;
                }
            }
            dropped.Add($"field '{Clip(prop.Name)}' = {Clip(prop.Value.GetRawText())} does not fit; dropped");
        }
        return JsonSerializer.Deserialize<PlayInfo>("{" + string.Join(",", kept) + "}", options) ?? new PlayInfo();
    }

    static bool Fits(string oneField)
    {
        try { JsonSerializer.Deserialize<PlayInfo>(oneField, options); return true; }
        catch (JsonException) { return false; }
    }

    static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "...";

    /// <summary>Brings the general counters into their sound ranges; each change is noted.</summary>
    public void Repair(List<string>? repaired)
    {
        int Fix(string name, int value, int min, int max)
        {
            int sound = Math.Clamp(value, min, max);
            if (sound != value) repaired?.Add($"'{name}' was {value}; {sound} is used");
            return sound;
        }
        gold = Fix(nameof(gold), gold, 0, int.MaxValue);
        diamond = Fix(nameof(diamond), diamond, 0, int.MaxValue);
        levelIndex = Fix(nameof(levelIndex), levelIndex, 0, MaxLevelIndex);
        RealLevelIndex = Fix(nameof(RealLevelIndex), RealLevelIndex, 0, MaxLevelIndex);
        hpSkillLv = Fix(nameof(hpSkillLv), hpSkillLv, 1, MaxLevelIndex);
        goldLv = Fix(nameof(goldLv), goldLv, 1, MaxLevelIndex);
        ChestKey = Fix(nameof(ChestKey), ChestKey, 0, int.MaxValue);
        levelRewardProgressValue = Fix(nameof(levelRewardProgressValue), levelRewardProgressValue, 0, int.MaxValue);
    }

    /// <summary>A counter after adding <paramref name="amount"/>: never past the int range, never below zero.</summary>
    public static int AddClamped(int counter, long amount) => (int)Math.Clamp(counter + amount, 0, int.MaxValue);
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
