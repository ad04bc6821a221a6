/*
 * Validates the content tables delivered with the game, first as raw JSON and then as loaded
 * records. The constructor loads all of them through GameData.LoadTables, so a table that can't be
 * read fails each test before its own checks begin. One theory compares the keys and value types
 * of each row with the fields of its record class. The other tests check rules that tie rows
 * together, such as ids equal to positions, rising prices, full shop pages and rewards that name
 * existing items.
 */
using System.Reflection;
using System.Text.Json;

namespace Quorvel.Tests.Data;

/// <summary>
/// Loads every table the game ships and checks its records, so a broken content file fails here
/// and not on a player's device.
/// </summary>
public sealed class ShippedTablesTests : IDisposable
{
    readonly Runtime rt;
    readonly GameData gd;

    public ShippedTablesTests()
    {
        // No content root is given, so the runtime uses its default one; the next line checks that
        // the folder exists, to fail with a clear message before loading.
        rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Assert.True(Directory.Exists(rt.Content.Root), $"shipped content not found at {rt.Content.Root}");
        gd = GameData.LoadTables(rt.Content);
    }

    public void Dispose()
    {
        rt.Dispose();
    }

    /// <summary>
    /// Paths are relative to the content root and carry no extension. Both skill tables share one
    /// record type. A new table gets the field check only once it is listed here.
    /// </summary>
    public static TheoryData<string, Type> Tables => new()
    {
        { "Data/ShopData", typeof(ShopData) },
        { "Data/HpSkillData", typeof(Skilldata) },
        { "Data/GoldSkillData", typeof(Skilldata) },
        { "Data/LevelRewardData", typeof(LevelRewardData) },
        { "Data/ChestRewardData", typeof(ChestRewardData) },
        { "Data/BuildData", typeof(BuildData) },
        { "Data/IslandsData", typeof(IslandsData) },
        { "Data/LanguageData", typeof(LanguageData) },
    };

    /// <summary>
    /// Every record has exactly the record's keys with JSON values of the field's type: a missing
    /// key would silently read as 0 or "", a misspelt one would be ignored.
    /// </summary>
    [Theory, MemberData(nameof(Tables))]
    public void Every_record_has_exactly_the_fields_of_its_type(string path, Type record)
    {
        var text = rt.Content.LoadText(path);
        Assert.NotNull(text);
        // Only public instance fields count as keys, so a property such as a computed value is not
        // expected in the JSON.
        var fields = record.GetFields(BindingFlags.Public | BindingFlags.Instance).ToDictionary(f => f.Name, f => f.FieldType);
        using var doc = JsonDocument.Parse(text!);
        Assert.Equal(JsonValueKind.Array, doc.RootElement.ValueKind);
        Assert.NotEqual(0, doc.RootElement.GetArrayLength());
        var ids = new HashSet<int>();
        int row = 0;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            var keys = e.EnumerateObject().Select(p => p.Name).ToHashSet();
            // Set equality fails on a missing key as well as on an extra one, and the message
            // prints both sorted lists for comparison.
            Assert.True(keys.SetEquals(fields.Keys),
                $"{path} row {row}: keys [{string.Join(",", keys.Order())}] differ from [{string.Join(",", fields.Keys.Order())}]");
            foreach (var p in e.EnumerateObject())
            {
                // A field that is not an int is taken to be a text, so a record with another field
                // type needs a branch of its own here. TryGetInt32 turns down fractions such as
                // 1.5 and numbers too large for an int.
                if (fields[p.Name] == typeof(int)) Assert.True(p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out _), $"{path} row {row}: {p.Name} is not a whole number");
                else Assert.True(p.Value.ValueKind == JsonValueKind.String, $"{path} row {row}: {p.Name} is not a text");
            }
            // Add returns false for an id seen in an earlier row of the same table.
            Assert.True(ids.Add(e.GetProperty("id").GetInt32()), $"{path} row {row}: id repeats");
            row++;
        }
    }

    [Fact]
    public void Shop_covers_every_slot_with_a_free_item_and_pages_of_six()
    {
        Assert.True(gd.ShopDatas.Count >= 30);
        // Compares both ways: each DressEnum value needs items, and no item may use a type outside
        // the enum.
        Assert.Equal(Enum.GetValues<DressEnum>().Select(d => (int)d).Order(), gd.ShopTypes.Order());
        foreach (var item in gd.ShopDatas)
        {
            Assert.True(item.give is 0 or 1 && item.sale is 0 or 1, $"item {item.id}: give and sale are 0 or 1");
            Assert.False(string.IsNullOrWhiteSpace(item.name) || string.IsNullOrWhiteSpace(item.icon) || string.IsNullOrWhiteSpace(item.model), $"item {item.id}: name, icon and model are set");
            Assert.True(item.id > 0, $"item {item.id}: ids start at 1 (0 is the 'nothing worn' fallback of the dress display)");
        }
        bool someRewardOnly = false;
        for (int i = 0; i < gd.ShopTypes.Count; i++)
        {
            // GetShopDatas takes the position i, while the type number is needed only for the
            // messages.
            var items = gd.GetShopDatas(i);
            int type = gd.ShopTypes[i];
            // The runner shows the model of a slot by shopid: every position once, none left out.
            Assert.Equal(Enumerable.Range(0, items.Count), items.Select(s => s.shopid).Order());
            // Every slot starts dressed, so the dress display never falls back to an id of no item.
            Assert.Contains(items, s => s.give == 1);
            // Pages are cut from the list sorted by item id: 14 items would make pages of 6, 6 and
            // 2. A short page is accepted only if it is reward-only.
            var pages = items.Chunk(6).ToList();
            for (int p = 0; p < pages.Count; p++)
            {
                var page = pages[p];
                // The first slot decides whether a page is sold; the road reward reads each item's flag.
                Assert.All(page, s => Assert.True(s.sale == page[0].sale, $"type {type} page {p}: item {s.id} differs in sale from the page"));
                if (page[0].sale == 1)
                {
                    Assert.Equal(6, page.Length);
                    // The unlock price list has six entries (0 to 5 bought); a free item keeps the count within it.
                    Assert.True(page.Count(s => s.give != 1) <= 5, $"type {type} page {p}: more than five items to buy");
                }
                else someRewardOnly = true;
                // A reward-only page can't be bought from, so a free item may stand only on a page
                // that is sold.
                Assert.True(page.All(s => s.give != 1) || page[0].sale == 1, $"type {type} page {p}: a free item on a reward-only page");
            }
        }
        Assert.True(someRewardOnly, "some page is reward-only");
    }

    [Theory]
    [InlineData(SkillEnum.Hp)]
    [InlineData(SkillEnum.Gold)]
    public void Skill_rows_are_numbered_by_level_in_sections_with_rising_costs(SkillEnum skill)
    {
        var rows = gd.GetSkills(skill);
        Assert.True(rows.Count >= 40);
        for (int i = 0; i < rows.Count; i++)
        {
            // The skill button reads row Level - 1 and compares ids with levels.
            Assert.Equal(i + 1, rows[i].id);
            Assert.Equal(i + 1, rows[i].lv);
            // The first row has no row before it to compare with, so it only has to open section
            // 1.
            if (i == 0) { Assert.Equal(1, rows[i].section); continue; }
            // A section either continues or moves on by one: 1, 1, 2 is fine, while 1, 3 or 2, 1
            // fails.
            Assert.InRange(rows[i].section - rows[i - 1].section, 0, 1);
            Assert.True(rows[i].value > rows[i - 1].value, $"{skill} lv {i + 1}: the value rises");
            // The last row is left out because its cost is 0, as checked below: no further level
            // is for sale.
            if (i < rows.Count - 1) Assert.True(rows[i].cost > rows[i - 1].cost, $"{skill} lv {i + 1}: the cost rises");
        }
        // Together with the rising costs above, this makes each cost but the last positive.
        Assert.True(rows[0].cost > 0);
        Assert.Equal(0, rows[^1].cost);
        Assert.All(rows.GroupBy(r => r.section), g => Assert.True(g.Count() >= 2, $"{skill} section {g.Key} has at least two levels"));
    }

    [Fact]
    public void Chest_rewards_name_shop_items_and_every_kind_can_always_give_gold()
    {
        Assert.NotEmpty(gd.ChestRewards);
        foreach (var c in gd.ChestRewards)
        {
            Assert.Contains(c.type, new[] { ChestRewardData.Gold, ChestRewardData.Shop });
            Assert.InRange(c.level, 1, 2);
            // The meaning of value depends on the type: the id of a shop item, or an amount of
            // gold.
            if (c.type == ChestRewardData.Shop) Assert.True(gd.GetShopData(c.value) != null, $"chest reward {c.id}: no shop item {c.value}");
            else Assert.True(c.value > 0, $"chest reward {c.id}: gold is positive");
        }
        // A draw skips owned shop items, so a level without gold could run empty and return -1.
        // The gold record rules that out.
        foreach (var level in new[] { 1, 2 })
        {
            Assert.Contains(gd.ChestRewards, c => c.level == level && c.type == ChestRewardData.Shop);
            Assert.Contains(gd.ChestRewards, c => c.level == level && c.type == ChestRewardData.Gold);
        }
        var shopIds = gd.ChestRewards.Where(c => c.type == ChestRewardData.Shop).Select(c => c.value).ToList();
        // No shop item may be named twice, not even once in each level.
        Assert.Equal(shopIds.Count, shopIds.Distinct().Count());
    }

    [Fact]
    public void Level_rewards_buildings_and_islands_are_indexed_by_position()
    {
        Assert.True(gd.LevelRewardDatas.Count >= 100);
        // The id must equal the position, counted from 0, and reward is a flag of 0 or 1.
        Assert.All(gd.LevelRewardDatas.Select((r, i) => (r, i)), x => { Assert.Equal(x.i, x.r.id); Assert.InRange(x.r.reward, 0, 1); });
        Assert.Contains(gd.LevelRewardDatas, r => r.reward == 1);

        Assert.Equal(15, gd.BuildDatas.Count);
        for (int i = 0; i < gd.BuildDatas.Count; i++)
        {
            var b = gd.BuildDatas[i];
            Assert.Equal(i, b.id);
            Assert.Equal(i, b.buildid);
            Assert.False(string.IsNullOrWhiteSpace(b.buildname));
            Assert.True(b.maxnum > 0 && b.output > 0 && b.fightsoldier > 0 && b.unlockprice > 0, $"building {i}: positive values");
            // Strictly dearer, so two buildings at the same price fail as well.
            if (i > 0) Assert.True(b.unlockprice > gd.BuildDatas[i - 1].unlockprice, $"building {i}: dearer than the one before");
        }
        // A new player holds 40 diamonds and is guided to buy the first building.
        Assert.True(gd.BuildDatas[0].unlockprice <= 40);

        Assert.True(gd.IslandsDatas.Count >= 10);
        for (int i = 0; i < gd.IslandsDatas.Count; i++)
        {
            var isl = gd.IslandsDatas[i];
            Assert.Equal(i, isl.id);
            Assert.True(isl.soldiernum > 0 && isl.reward > 0);
            // Soldiers and reward must both grow from one island to the next; an equal value in
            // either fails.
            if (i > 0) Assert.True(isl.soldiernum > gd.IslandsDatas[i - 1].soldiernum && isl.reward > gd.IslandsDatas[i - 1].reward);
        }
        // The first island can be taken with the warship of the first building alone.
        Assert.True(gd.IslandsDatas[0].soldiernum < gd.BuildDatas[0].fightsoldier);
        // The hardest island can be taken with every building bought.
        Assert.True(gd.IslandsDatas[^1].soldiernum < gd.BuildDatas.Sum(b => b.fightsoldier));
    }

    [Fact]
    public void Both_languages_fill_every_key_in_glyphs_the_font_has()
    {
        // The position in the list matters: English comes first with id 0, Russian second with id
        // 1.
        Assert.Equal(2, gd.languageDatas.Count);
        Assert.Equal(0, gd.languageDatas[0].id);
        Assert.Equal(1, gd.languageDatas[1].id);
        // Takes only the text fields, which leaves out the numeric id.
        var keys = typeof(LanguageData).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)).ToList();
        // Guards against keys added or dropped unnoticed: a change to the text fields of
        // LanguageData has to change this number too.
        Assert.Equal(30, keys.Count);
        foreach (var f in keys)
        {
            var en = (string)f.GetValue(gd.languageDatas[0])!;
            var ru = (string)f.GetValue(gd.languageDatas[1])!;
            Assert.False(string.IsNullOrWhiteSpace(en), $"English '{f.Name}' is empty");
            Assert.False(string.IsNullOrWhiteSpace(ru), $"Russian '{f.Name}' is empty");
            // Space to 126 are the printable ASCII characters, so a line break or tab inside a
            // text fails too.
            Assert.True(en.All(c => c >= ' ' && c < 127), $"English '{f.Name}' leaves ASCII: {en}");
            // The font loads ASCII and the Cyrillic block 0x400-0x4FF only.
            Assert.True(ru.All(c => (c >= ' ' && c < 127) || (c >= '\u0400' && c <= '\u04FF')), $"Russian '{f.Name}' has a glyph outside the font: {ru}");
            // One Cyrillic letter is enough: "Ур." passes, while an English "Lv." left in the
            // Russian record fails.
            Assert.True(ru.Any(c => c >= '\u0400' && c <= '\u04FF'), $"Russian '{f.Name}' is not translated: {ru}");
        }
    }
}
