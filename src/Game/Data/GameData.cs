using System.Globalization;
using System.Text.Json;

namespace Quorvel.Game.Data;

/// <summary>The two skills bought with gold on the start screen.</summary>
public enum SkillEnum { Hp = 0, Gold = 1 }

/// <summary>Dress slots, the shop item types.</summary>
public enum DressEnum { Hat = 0, Effect = 1, Gloves = 2, Cloak = 3, Shoe = 4 }

/// <summary>Interface languages; the value is the index into the language table.</summary>
public enum EnumLanguage { English = 0, Russian = 1 }

/// <summary>
/// The configuration tables and the interface texts. Lives on an object of the boot scene and
/// persists for the whole run: on creation it reads the eight tables, hands out the free dress
/// items and picks the language. The tables never change afterwards.
/// Tests and tools that need no scene use <see cref="LoadTables"/>.
/// </summary>
public class GameData : Behaviour
{
    static readonly RunLocal<GameData?> instanceSlot = new();
    static GameData? instance { get => instanceSlot.Value!; set => instanceSlot.Value = value; }

    /// <summary>The loaded tables. Set on creation of the boot scene's object (or by <see cref="LoadTables"/>).</summary>
    public static GameData Instance =>
        instance ?? throw new InvalidOperationException("GameData is not loaded yet: the boot scene creates it");

    /// <summary>The loaded tables, or null before the boot scene made them.</summary>
    public static GameData? InstanceOrNull => instance;


    // ---- settings of the boot scene's object ----

    /// <summary>Content paths (without extension) of the eight tables.</summary>
    public string ShopAsset = "Data/ShopData";
    public string LevelRewardAsset = "Data/LevelRewardData";
    public string HpSkillAsset = "Data/HpSkillData";
    public string GoldAsset = "Data/GoldSkillData";
    public string ChestRewardAsset = "Data/ChestRewardData";
    public string BuildAsset = "Data/BuildData";
    public string IslandsAsset = "Data/IslandsData";
    public string LanguageAsset = "Data/LanguageData";

    /// <summary>Sky number (from 1) of each authored level, index = level number − 1.</summary>
    public List<int> SkyData = new();
    /// <summary>Level numbers at which the level preview announces a new prop.</summary>
    public List<int> PropPreviewLevels = new();
    /// <summary>Levels per look stage.</summary>
    public int StageLv = 20;

    // ---- tables, in file order ----

    public List<ShopData> ShopDatas = new();
    /// <summary>The distinct item types in order of first appearance in the shop table.</summary>
    public List<int> ShopTypes = new();
    /// <summary>Items by type, each list sorted by id.</summary>
    public Dictionary<int, List<ShopData>> ShopDataDic = new();
    public List<Skilldata> HpSkills = new();
    public List<Skilldata> GoldSkills = new();
    public List<LevelRewardData> LevelRewardDatas = new();
    public List<ChestRewardData> ChestRewards = new();
    public List<BuildData> BuildDatas = new();
    public List<IslandsData> IslandsDatas = new();
    /// <summary>Entry 0 English, entry 1 Russian.</summary>
    public List<LanguageData> languageDatas = new();
    public EnumLanguage currLanguage = EnumLanguage.English;

    /// <summary>Table records are plain public fields whose names are the JSON keys.</summary>
    public static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };

    protected override void Awake()
    {
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        InitData();
        InitShopData();
        CheckAndSetUserLanguage();
    }

    /// <summary>
    /// Reads the tables from <paramref name="store"/> into a new, unattached <see cref="GameData"/>
    /// and makes it the <see cref="Instance"/>. Builds the shop lists but gives no free items and
    /// leaves the language at English (call <see cref="GiveFreeItems"/> or
    /// <see cref="CheckAndSetUserLanguage"/> for those).
    /// </summary>
    public static GameData LoadTables(ContentStore store)
    {
        var gd = new GameData();
        gd.InitData(store);
        gd.BuildShopLists();
        instance = gd;
        return gd;
    }

    // ---- reading ----

    /// <summary>Reads every table, in the order strength skill, gold skill, level rewards, shop, chests, buildings, islands, languages.</summary>
    public void InitData(ContentStore? store = null)
    {
        store ??= Runtime.Current!.Content;
        HpSkills = ReadTable<Skilldata>(store, HpSkillAsset);
        GoldSkills = ReadTable<Skilldata>(store, GoldAsset);
        LevelRewardDatas = ReadTable<LevelRewardData>(store, LevelRewardAsset);
        ShopDatas = ReadTable<ShopData>(store, ShopAsset);
        ChestRewards = ReadTable<ChestRewardData>(store, ChestRewardAsset);
        BuildDatas = ReadTable<BuildData>(store, BuildAsset);
        IslandsDatas = ReadTable<IslandsData>(store, IslandsAsset);
        languageDatas = ReadTable<LanguageData>(store, LanguageAsset);
    }

    /// <summary>
    /// The tables ship with the game; a missing or malformed one is a broken build. It is logged
    /// with its path and stops the start rather than running on with an empty table.
    /// </summary>
    static List<T> ReadTable<T>(ContentStore store, string path) where T : class
    {
        var text = store.LoadText(path);
        if (text == null) throw Broken(path, $"no content file for '{path}' under {store.Root}", null);
        var list = new List<T>();
        try { ReadData(text, list); }
        catch (JsonException e) { throw Broken(path, $"table '{path}' is not a valid list of {typeof(T).Name}: {e.Message}", e); }
        return list;
    }

    static InvalidDataException Broken(string path, string message, Exception? inner)
    {
        Runtime.Current?.Log.Error(message);
        return new InvalidDataException(message, inner);
    }

    /// <summary>Parses <paramref name="text"/> as a JSON array and appends one record per element, in order.</summary>
    public static void ReadData<T>(string text, List<T> list) where T : class
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array)
            throw new JsonException($"expected a JSON array, found {doc.RootElement.ValueKind}");
        foreach (var element in doc.RootElement.EnumerateArray())
            list.Add(CreateFromJSON<T>(element.GetRawText()));
    }

    /// <summary>One record from its JSON object; fields are filled by key name.</summary>
    public static T CreateFromJSON<T>(string json) where T : class =>
        JsonSerializer.Deserialize<T>(json, JsonOptions) ?? throw new JsonException("null where a record was expected");

    // ---- shop ----

    /// <summary>Gives and wears every free item the player does not own yet, then builds the shop lists.</summary>
    public void InitShopData()
    {
        GiveFreeItems();
        BuildShopLists();
    }

    /// <summary>
    /// Every item with give = 1 that is not owned is given and worn, in file order (of several free
    /// items of one slot the later one ends up worn). Owned ones are left alone, so a second start
    /// writes nothing.
    /// </summary>
    public void GiveFreeItems()
    {
        var pd = PlayerData.Instance;
        foreach (var item in ShopDatas)
            if (item.give == 1 && !pd.ShopItems.Contains(item.id))
                pd.GetAndUseShop(item.id);
    }

    /// <summary>Fills <see cref="ShopTypes"/> (order of first appearance) and <see cref="ShopDataDic"/> (each list by id).</summary>
    public void BuildShopLists()
    {
        ShopTypes = new List<int>();
        ShopDataDic = new Dictionary<int, List<ShopData>>();
        foreach (var item in ShopDatas)
        {
            if (!ShopDataDic.TryGetValue(item.type, out var list))
            {
                ShopDataDic[item.type] = list = new List<ShopData>();
                ShopTypes.Add(item.type);
            }
            list.Add(item);
        }
        foreach (var list in ShopDataDic.Values) list.Sort((a, b) => a.id.CompareTo(b.id));
    }

    /// <summary>The items of the i-th shop type (<see cref="ShopTypes"/>[i]) sorted by id; empty for a position with no type.</summary>
    public List<ShopData> GetShopDatas(int i)
    {
        if (i < 0 || i >= ShopTypes.Count) return new List<ShopData>();
        return new List<ShopData>(ShopDataDic[ShopTypes[i]]);
    }

    /// <summary>The first item with that id, or null.</summary>
    public ShopData? GetShopData(int id) => ShopDatas.Find(s => s.id == id);

    /// <summary>A random item id among the items not owned whose type is not a cloak; −1 if there is none.</summary>
    public int GetAllRandomList() => RandomUnowned(saleOnly: false);

    /// <summary>As <see cref="GetAllRandomList"/>, among the items with sale = 1.</summary>
    public int GetSaleRandomList() => RandomUnowned(saleOnly: true);

    int RandomUnowned(bool saleOnly)
    {
        var owned = PlayerData.Instance.ShopItems;
        var ids = new List<int>();
        foreach (var item in ShopDatas)
            if (item.type != (int)DressEnum.Cloak && (!saleOnly || item.sale == 1) && !owned.Contains(item.id))
                ids.Add(item.id);
        return ids.Count == 0 ? -1 : ids[Rand.Range(0, ids.Count)];
    }

    // ---- chests ----

    /// <summary>The first chest reward with that id, or null.</summary>
    public ChestRewardData? GetChestReward(int id) => ChestRewards.Find(c => c.id == id);

    /// <summary>
    /// A random reward id of that chest level, leaving out item rewards whose item is owned;
    /// −1 if none is left. Gold rewards therefore stay available for ever.
    /// </summary>
    public int GetChestRewardId(int level)
    {
        var owned = PlayerData.Instance.ShopItems;
        var ids = new List<int>();
        foreach (var c in ChestRewards)
            if (c.level == level && (c.type != ChestRewardData.Shop || !owned.Contains(c.value)))
                ids.Add(c.id);
        return ids.Count == 0 ? -1 : ids[Rand.Range(0, ids.Count)];
    }

    // ---- skills ----

    /// <summary>The table of a skill.</summary>
    public List<Skilldata> GetSkills(SkillEnum skill) => skill == SkillEnum.Hp ? HpSkills : GoldSkills;

    /// <summary>The row of the player's current level of that skill (first match), or null.</summary>
    public Skilldata? GetSkilldata(SkillEnum skill)
    {
        var pd = PlayerData.Instance;
        var lv = skill == SkillEnum.Hp ? pd.HpSkillLv : pd.GoldSkillLv;
        return GetSkills(skill).Find(s => s.lv == lv);
    }

    /// <summary>The ids of all rows of that skill's table in the section, in file order.</summary>
    public List<int> GetSomeSectionDatas(int section, SkillEnum skill)
    {
        var ids = new List<int>();
        foreach (var s in GetSkills(skill))
            if (s.section == section) ids.Add(s.id);
        return ids;
    }

    // ---- language ----

    /// <summary>The texts of the current language.</summary>
    public static LanguageData CurrLanguageData
    {
        get
        {
            var gd = Instance;
            var i = (int)gd.currLanguage;
            return gd.languageDatas[i >= 0 && i < gd.languageDatas.Count ? i : 0];
        }
    }

    public void SetLanguage(EnumLanguage language) => currLanguage = language;

    /// <summary>
    /// Overrides the device language (a two-letter code such as "ru" or "en") when set; tests and
    /// tools use it. Without it, a non-empty stored setting <see cref="LanguageSettingKey"/> decides,
    /// and without that the system's interface culture.
    /// </summary>
    static readonly RunLocal<string?> systemLanguageOverrideSlot = new();
    public static string? SystemLanguageOverride { get => systemLanguageOverrideSlot.Value; set => systemLanguageOverrideSlot.Value = value; }

    /// <summary>Stored-settings key that can force the device language (a two-letter code), e.g. to try the Russian texts.</summary>
    public const string LanguageSettingKey = "GameData.SystemLanguage";

    /// <summary>The device language as a lower-case two-letter code.</summary>
    public static string SystemLanguage()
    {
        var code = SystemLanguageOverride;
        if (string.IsNullOrEmpty(code)) code = Runtime.Current?.Settings.GetString(LanguageSettingKey, "");
        if (string.IsNullOrEmpty(code)) code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return code.Trim().ToLowerInvariant();
    }

    /// <summary>A Russian device gets Russian, every other English.</summary>
    public void CheckAndSetUserLanguage()
    {
        var code = SystemLanguage();
        GameLog.i("语言---" + code);
        SetLanguage(code == "ru" ? EnumLanguage.Russian : EnumLanguage.English);
    }
}
