
/*
 * Tests the table lookups of GameData, and how they combine with the player's save record, on tiny
 * tables written to a temporary folder. The constructor makes a runtime pointed at that folder and
 * writes the JSON files, then each test calls Load to read them. Lookups that depend on ownership
 * or skill level read PlayerData.Instance, so tests change that record first and then ask
 * GameData. The settings object outlives a single runtime, which lets a test play a second start
 * of the game on the same save.
 */
namespace Quorvel.Tests.Data;

/// <summary>The lookups of <see cref="GameData"/> on small tables written for each case.</summary>
public sealed class GameDataTests : IDisposable
{
    /// <summary>
    /// Counts the changes to the settings, so a test can tell a start that saves nothing from one
    /// that saves the same text again.
    /// </summary>
    sealed class CountingSettings : MemorySettings
    {
        public int Writes;
        protected override void Changed() => Writes++;
    }

    /// <summary>
    /// The random part gives each test instance its own folder, so tests running side by side do
    /// not overwrite each other's tables.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-gamedata-" + Guid.NewGuid().ToString("N"));
    readonly CountingSettings settings = new();
    readonly Runtime rt;

    // Hat 7 and 3 and Gloves 7, 3, 5 in this file order; item 9 is a cloak; 4 is reward-only.
    const string Shop = """
    [
      {"id": 7, "shopid": 1, "name": "b", "icon": "i", "model": "m", "type": 0, "give": 0, "sale": 1},
      {"id": 30, "shopid": 2, "name": "g7", "icon": "i", "model": "m", "type": 2, "give": 0, "sale": 1},
      {"id": 3, "shopid": 0, "name": "a", "icon": "i", "model": "m", "type": 0, "give": 1, "sale": 1},
      {"id": 10, "shopid": 0, "name": "g3", "icon": "i", "model": "m", "type": 2, "give": 1, "sale": 1},
      {"id": 20, "shopid": 1, "name": "g5", "icon": "i", "model": "m", "type": 2, "give": 1, "sale": 1},
      {"id": 9, "shopid": 0, "name": "c", "icon": "i", "model": "m", "type": 3, "give": 0, "sale": 1},
      {"id": 4, "shopid": 2, "name": "d", "icon": "i", "model": "m", "type": 0, "give": 0, "sale": 0}
    ]
    """;

    /// <summary>
    /// Values differ in each row, so a value alone tells which row was found. The last row costs 0,
    /// and section 2 exists here but not in the gold table.
    /// </summary>
    const string Skills = """
    [
      {"id": 1, "lv": 1, "section": 1, "cost": 10, "value": 0},
      {"id": 2, "lv": 2, "section": 1, "cost": 20, "value": 2},
      {"id": 3, "lv": 3, "section": 2, "cost": 30, "value": 5},
      {"id": 4, "lv": 4, "section": 2, "cost": 0, "value": 9}
    ]
    """;

    const string Gold = """
    [
      {"id": 1, "lv": 1, "section": 1, "cost": 5, "value": 100},
      {"id": 2, "lv": 2, "section": 1, "cost": 0, "value": 150}
    ]
    """;

    /// <summary>
    /// Level 1 mixes gold with hats 7 and 4, so it can always pay out; level 2 holds only cloak 9,
    /// so it runs empty once that is owned.
    /// </summary>
    const string Chests = """
    [
      {"id": 1, "type": "gold", "value": 100, "level": 1},
      {"id": 2, "type": "shop", "value": 7, "level": 1},
      {"id": 3, "type": "shop", "value": 4, "level": 1},
      {"id": 4, "type": "shop", "value": 9, "level": 2}
    ]
    """;

    const string Languages = """
    [
      {"id": 0, "level": "Lv."},
      {"id": 1, "level": "Ур."}
    ]
    """;

    public GameDataTests()
    {
        // The folder does not exist yet at this point; the tables are read only when Load is
        // called, after the writes below.
        rt = new Runtime(new RuntimeOptions { Seed = 1, Settings = settings, ContentRoot = dir });
        Write("ShopData", Shop);
        Write("HpSkillData", Skills);
        Write("GoldSkillData", Gold);
        Write("LevelRewardData", """[{"id": 0, "reward": 0}, {"id": 1, "reward": 1}]""");
        Write("ChestRewardData", Chests);
        Write("BuildData", """[{"id": 0, "buildid": 0, "buildname": "x", "maxnum": 10, "unlockprice": 5, "output": 60, "fightsoldier": 4}]""");
        Write("IslandsData", """[{"id": 0, "soldiernum": 3, "reward": 20}]""");
        Write("LanguageData", Languages);
    }

    public void Dispose()
    {
        // The runtime goes first so that it is finished with the folder before it is deleted. A
        // folder that still can't be removed does not fail the test.
        rt.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    void Write(string table, string json)
    {
        Directory.CreateDirectory(Path.Combine(dir, "Data"));
        File.WriteAllText(Path.Combine(dir, "Data", table + ".json"), json);
    }

    /// <summary>
    /// Reads the files afresh on each call, so a test can alter a table beforehand or load twice to
    /// act out a restart.
    /// </summary>
    GameData Load() => GameData.LoadTables(rt.Content);

    static List<int> Ids(IEnumerable<ShopData> items) => items.Select(s => s.id).ToList();

    /// <summary>
    /// Gives the items through the same call that also puts them on, so this changes what the
    /// player wears as well as what is owned.
    /// </summary>
    void Own(params int[] ids)
    {
        foreach (var id in ids) PlayerData.Instance.GetAndUseShop(id);
    }

    [Fact]
    public void Shop_lists_follow_first_appearance_of_types_and_sort_items_by_id()
    {
        var gd = Load();
        // Type 0 comes first through item 7, type 2 through item 30 and type 3 through item 9;
        // with no item of type 1, that number is left out.
        Assert.Equal(new[] { 0, 2, 3 }, gd.ShopTypes);
        Assert.Equal(new[] { 3, 4, 7 }, Ids(gd.GetShopDatas(0)));
        // The argument is a position in ShopTypes, not a type: position 1 is type 2, the gloves.
        // Positions 3 and -1 lie outside the list and give an empty result.
        Assert.Equal(new[] { 10, 20, 30 }, Ids(gd.GetShopDatas(1)));
        Assert.Empty(gd.GetShopDatas(3));
        Assert.Empty(gd.GetShopDatas(-1));
        // The table keeps file order; lookups by id find the record or nothing.
        Assert.Equal(7, gd.ShopDatas[0].id);
        Assert.Equal("g5", gd.GetShopData(20)!.name);
        Assert.Null(gd.GetShopData(99));
        // A caller changing its copy does not reorder the shop.
        gd.GetShopDatas(0).Reverse();
        Assert.Equal(new[] { 3, 4, 7 }, Ids(gd.GetShopDatas(0)));
    }

    [Fact]
    public void First_start_gives_and_wears_free_items_and_a_second_start_writes_nothing()
    {
        var gd = Load();
        gd.InitShopData();
        var pd = PlayerData.Instance;
        // These are the items with give set to 1.
        Assert.Equal(new[] { 3, 10, 20 }, pd.ShopItems.Order());
        Assert.Equal(3, pd.GetShopUse(0, -1));
        Assert.Equal(20, pd.GetShopUse(2, -1)); // of two free gloves the later in the file is worn
        var stored = settings.GetString(PlayerData.Key);

        // Next start of the game: the save record is read back and the tables are loaded again.
        using var next = new Runtime(new RuntimeOptions { Seed = 1, Settings = settings, ContentRoot = dir });
        var writesBefore = settings.Writes;
        _ = PlayerData.Instance;                 // loading the record writes it once
        var writesAfterLoad = settings.Writes;
        var again = Load();
        // The free items are already in the record that was read back, so this call has nothing to
        // give or save.
        again.InitShopData();
        Assert.Equal(writesAfterLoad, settings.Writes);
        Assert.True(writesAfterLoad - writesBefore <= 1);
        Assert.Equal(stored, settings.GetString(PlayerData.Key));
    }

    [Fact]
    public void A_free_item_the_player_took_off_is_not_put_back_on()
    {
        var gd = Load();
        gd.InitShopData();
        Own(7);                                  // the player now wears hat 7
        // Hat 3 is free and already owned, so a second start must not put it on in place of hat 7.
        Load().InitShopData();
        Assert.Equal(7, PlayerData.Instance.GetShopUse(0, -1));
    }

    [Fact]
    public void Random_items_skip_owned_ones_and_cloaks_and_the_road_takes_sale_items_only()
    {
        var gd = Load();
        gd.InitShopData();                       // owns 3, 10, 20
        // With three candidates, 200 draws make it practically certain that each turns up, and the
        // fixed seed makes the outcome repeatable.
        var all = Enumerable.Range(0, 200).Select(_ => gd.GetAllRandomList()).ToHashSet();
        Assert.Equal(new[] { 4, 7, 30 }, all.Order());
        // Hat 4 drops out here because its sale flag is 0.
        var sale = Enumerable.Range(0, 200).Select(_ => gd.GetSaleRandomList()).ToHashSet();
        Assert.Equal(new[] { 7, 30 }, sale.Order());

        Own(7, 30);
        // No unowned sale item is left, which is reported as -1; reward-only hat 4 can still come
        // from the wider draw.
        Assert.Equal(-1, gd.GetSaleRandomList());
        Assert.Equal(4, gd.GetAllRandomList());
        Own(4);
        Assert.Equal(-1, gd.GetAllRandomList()); // only the cloak is left, and cloaks are never offered
    }

    [Fact]
    public void Chest_draws_drop_owned_items_and_keep_gold()
    {
        var gd = Load();
        // The numbers are ids of chest records, not of shop items: 1 is the gold, 2 stands for hat
        // 7 and 3 for hat 4.
        Assert.Equal(new[] { 1, 2, 3 }, Enumerable.Range(0, 200).Select(_ => gd.GetChestRewardId(1)).ToHashSet().Order());
        Own(7);
        Assert.Equal(new[] { 1, 3 }, Enumerable.Range(0, 200).Select(_ => gd.GetChestRewardId(1)).ToHashSet().Order());
        Own(4);
        // Both hats are owned now, so the gold record is the only one left to draw.
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(1, gd.GetChestRewardId(1)));

        // Chests can give a cloak, unlike the random draws: record 4 stands for cloak 9.
        Assert.Equal(4, gd.GetChestRewardId(2));
        Own(9);
        Assert.Equal(-1, gd.GetChestRewardId(2));
        // No record has level 3, and that gives the same -1 as a level whose items are all owned.
        Assert.Equal(-1, gd.GetChestRewardId(3));
        Assert.Equal(100, gd.GetChestReward(1)!.value);
        Assert.Null(gd.GetChestReward(5));
    }

    /// <summary>
    /// The two levels differ in the later cases, so mixing up the skills would show: HP level 3
    /// reads value 5 while gold level 2 reads 150.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 100)]
    [InlineData(3, 2, 5, 150)]
    [InlineData(4, 2, 9, 150)]
    public void Skill_rows_follow_the_saved_levels(int hpLv, int goldLv, int hpValue, int goldValue)
    {
        var gd = Load();
        PlayerData.Instance.HpSkillLv = hpLv;
        PlayerData.Instance.GoldSkillLv = goldLv;
        Assert.Equal(hpValue, gd.GetSkilldata(SkillEnum.Hp)!.value);
        Assert.Equal(goldValue, gd.GetSkilldata(SkillEnum.Gold)!.value);
    }

    [Fact]
    public void Skill_sections_and_levels_past_the_table()
    {
        var gd = Load();
        Assert.Equal(new[] { 1, 2 }, gd.GetSomeSectionDatas(1, SkillEnum.Hp));
        Assert.Equal(new[] { 3, 4 }, gd.GetSomeSectionDatas(2, SkillEnum.Hp));
        Assert.Equal(new[] { 1, 2 }, gd.GetSomeSectionDatas(1, SkillEnum.Gold));
        Assert.Empty(gd.GetSomeSectionDatas(2, SkillEnum.Gold));
        // One past the four rows of the table, which must give null and not the last row.
        PlayerData.Instance.HpSkillLv = 5;
        Assert.Null(gd.GetSkilldata(SkillEnum.Hp));
    }

    /// <summary>
    /// Only "ru" in either case picks Russian; other codes, even the related "uk", fall back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("ru", EnumLanguage.Russian, "Ур.")]
    [InlineData("RU", EnumLanguage.Russian, "Ур.")]
    [InlineData("en", EnumLanguage.English, "Lv.")]
    [InlineData("de", EnumLanguage.English, "Lv.")]
    [InlineData("uk", EnumLanguage.English, "Lv.")]
    public void Device_language_picks_the_language_record(string device, EnumLanguage expected, string levelText)
    {
        var gd = Load();
        // Has to be set before the check below, which reads it.
        GameData.SystemLanguageOverride = device;
        gd.CheckAndSetUserLanguage();
        Assert.Equal(expected, gd.currLanguage);
        Assert.Equal(levelText, GameData.CurrLanguageData.level);
        Assert.True(rt.Log.Contains("语言---" + device.ToLowerInvariant()));
    }

    [Fact]
    public void Stored_language_setting_stands_in_for_the_device_and_SetLanguage_switches()
    {
        var gd = Load();
        // This test sets no device override, so the stored value decides.
        settings.SetString(GameData.LanguageSettingKey, "ru");
        gd.CheckAndSetUserLanguage();
        Assert.Equal(EnumLanguage.Russian, gd.currLanguage);
        gd.SetLanguage(EnumLanguage.English);
        Assert.Equal("Lv.", GameData.CurrLanguageData.level);
    }

    /// <summary>
    /// In turn: no file, an object where a list is expected, a text in a number field, and JSON
    /// that breaks off.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"id\": 1}")]
    [InlineData("[{\"id\": \"one\"}]")]
    [InlineData("[{\"id\": 1,]")]
    public void A_missing_or_broken_table_stops_the_start_with_its_path_in_the_log(string? json)
    {
        var file = Path.Combine(dir, "Data", "IslandsData.json");
        if (json == null) File.Delete(file); else File.WriteAllText(file, json);
        var e = Assert.Throws<InvalidDataException>(() => Load());
        Assert.Contains("Data/IslandsData", e.Message);
        Assert.True(rt.Log.Errors > 0 && rt.Log.Contains("Data/IslandsData"));
        // A failed load must not leave a half-filled instance behind for others to find.
        Assert.Null(GameData.InstanceOrNull);
    }

    [Fact]
    public void On_the_boot_object_it_loads_gives_free_items_picks_the_language_and_persists()
    {
        // Set before the scene loads, because the language is picked while the boot object starts.
        GameData.SystemLanguageOverride = "ru";
        rt.Scenes.Register("Boot", r => new SceneObject("GameData").AddComponent<GameData>());
        // This scene makes no GameData of its own, so an instance found after the switch can only
        // be the one from the boot scene.
        rt.Scenes.Register("Game", r => new SceneObject("Level"));
        rt.Scenes.LoadNow("Boot");
        rt.RunFrames(1);
        var gd = GameData.Instance;
        Assert.Equal(7, gd.ShopDatas.Count);
        Assert.Equal(new[] { 3, 10, 20 }, PlayerData.Instance.ShopItems.Order());
        Assert.Equal(EnumLanguage.Russian, gd.currLanguage);
        rt.Scenes.LoadScene("Game");
        rt.RunFrames(2);
        Assert.Same(gd, GameData.Instance);
        Assert.False(gd.IsDestroyed);
        Assert.True(gd.SceneObject.IsPersistent);
    }

    [Fact]
    public void A_shop_item_keeps_its_sprite_once_loaded()
    {
        var gd = Load();
        var item = gd.GetShopData(7)!;
        int loads = 0;
        // Counts the loads, so the second read of sprite below has to come from the value kept by
        // the item.
        ShopData.SpriteLoader = icon => { loads++; return "sprite:" + icon; };
        Assert.Equal("sprite:i", item.sprite);
        Assert.Equal("sprite:i", item.sprite);
        Assert.Equal(1, loads);
    }
}
