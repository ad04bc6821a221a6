/*
 * Reads and writes single values in the current runtime's stored settings. Getters without a
 * fallback look it up in Defaults and pass it to the getter that takes one. LevelIndex builds on
 * these: its first read repairs a bad stored number, and its setter clamps what it writes.
 */
namespace Quorvel.Game.Data;

/// <summary>Typed access to single stored-settings keys with a table of defaults. Holds the level index.</summary>
public sealed class GameDataManager
{
    static readonly RunLocal<GameDataManager> instance = new(() => new GameDataManager());
    public static GameDataManager Instance => instance.Get();

    public static class DataKey
    {
        public const string NextLevel = "GameDataManager.NextLevel";
        public const string DiamondCount = "GameDataManager.DiamondCount";
        public const string FirstTouch = "GameDataManager.FirstTouch";
        public static readonly Dictionary<string, object> Defaults = new()
        {
            [NextLevel] = 1,
            [DiamondCount] = 0,
            [FirstTouch] = 0,
        };
    }

    /// <summary>
    /// A copy, so changes here leave the shared DataKey table alone.
    /// </summary>
    public Dictionary<string, object> Defaults { get; private set; } = new(DataKey.Defaults);

    static IStoredSettings Store => Runtime.Current!.Settings;

    /// <summary>
    /// Replaces the whole table; keys left out fall back to "", 0 or false.
    /// </summary>
    public void Init(Dictionary<string, object> defaults) => Defaults = new Dictionary<string, object>(defaults);

    public void SetStringValue(string key, string value) => Store.SetString(key, value);
    public void SetIntValue(string key, int value) => Store.SetInt(key, value);
    public void SetBoolValue(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    public string GetStringValue(string key, string fallback) => Store.GetString(key, fallback);
    public int GetIntValue(string key, int fallback) => Store.GetInt(key, fallback);
    /// <summary>
    /// Booleans are stored as integers, and only exactly 1 reads as true.
    /// </summary>
    public bool GetBoolValue(string key, bool fallback) => Store.HasKey(key) ? Store.GetInt(key) == 1 : fallback;

    public string GetStringValue(string key) => GetStringValue(key, Defaults.TryGetValue(key, out var d) && d is string s ? s : "");
    public int GetIntValue(string key) => GetIntValue(key, Defaults.TryGetValue(key, out var d) && d is int i ? i : 0);
    /// <summary>
    /// The table may give a boolean default as true or as 1.
    /// </summary>
    public bool GetBoolValue(string key) => GetBoolValue(key, Defaults.TryGetValue(key, out var d) && (d is true || d is 1));

    /// <summary>The number of the level to play, from 1.</summary>
    public int LevelIndex
    {
        get
        {
            if (!levelChecked) RepairLevelIndex();
            return GetIntValue(DataKey.NextLevel);
        }
        set => SetIntValue(DataKey.NextLevel, Math.Clamp(value, 1, PlayInfo.MaxLevelIndex));
    }

    bool levelChecked;

    /// <summary>A stored level number out of range, or stored as a fraction, becomes the nearest sound one (with a warning).</summary>
    void RepairLevelIndex()
    {
        // Set before the early return, so the check runs once per manager even when there is
        // nothing to repair.
        levelChecked = true;
        if (Runtime.Current is not { } rt || Store is not MemorySettings m || !m.Values.TryGetValue(DataKey.NextLevel, out var raw)) return;
        // A float 3.6 becomes 4; a value neither int nor float becomes 1.
        double stored = raw switch { int i => i, float f => Math.Round((double)f), _ => 1 };
        int sound = (int)Math.Clamp(stored, 1, PlayInfo.MaxLevelIndex);
        // An int already in range is left untouched, without warning or write.
        if (raw is int same && same == sound) return;
        rt.Log.Warn($"the stored level number ({raw}) is not a sound level; level {sound} is used");
        m.SetInt(DataKey.NextLevel, sound);
    }
}
