/*
 * Tests how a stored player record with unknown, wrongly typed or out-of-range fields is repaired
 * on load, and how counters are limited while the game runs. StartWith or the test itself puts the
 * raw text into settings before PlayerData.Instance or GameDataManager.Instance is first used,
 * because that first use loads and repairs it. Results are then read from the properties, from the
 * stored JSON, from the log counts and from any copy kept aside in the settings directory.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

public class SaveRecordRepairTests
{
    /// <summary>
    /// The record is written before the settings are attached to the runtime, so the game finds it
    /// as if an earlier run had saved it. The log is the runtime's own, which lets tests count what
    /// the repair reported.
    /// </summary>
    static (Runtime rt, string dir) StartWith(string record, Action<JsonFileSettings>? more = null)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var rt = new Runtime();
        var settings = new JsonFileSettings(Path.Combine(dir, "settings.json"), rt.Log);
        settings.SetString("PlayInfo", record);
        more?.Invoke(settings);
        rt.Settings = settings;
        return (rt, dir);
    }

    [Fact]
    public void FieldsOfANewerBuildSurviveTheFirstSave()
    {
        var (rt, dir) = StartWith("{\"gold\":120,\"petName\":\"Rex\",\"futureList\":[1,{\"a\":2}]}");
        using var run = rt;
        using var _ = rt;
        var pd = PlayerData.Instance;
        // Setting gold saves the whole record, which must write back the fields this build does
        // not know, including nested ones, and not just those it does.
        pd.Gold = 130;
        var stored = JsonNode.Parse(new JsonFileSettings(Path.Combine(dir, "settings.json")).GetString("PlayInfo"))!.AsObject();
        Assert.Equal(130, (int)stored["gold"]!);
        Assert.Equal("Rex", (string)stored["petName"]!);
        Assert.Equal("[1,{\"a\":2}]", stored["futureList"]!.ToJsonString());
        Assert.Equal(0, rt.Log.Errors);
    }

    // A field that does not fit costs only itself; the record is kept aside whole once.
    [Theory]
    [InlineData("{\"gold\":\"lots\",\"diamond\":77}", 50, 77)]
    [InlineData("{\"gold\":900,\"diamond\":[1],\"shopItems\":\"x\"}", 900, 40)]
    [InlineData("{\"gold\":900,\"gold\":5,\"diamond\":77,\"levelIndex\":{}}", 900, 77)]
    public void AWronglyTypedFieldIsDroppedAlone(string record, int gold, int diamond)
    {
        // A dropped field falls back to its default, 50 for gold and 40 for diamond. In the third
        // record the first gold, 900, wins over the later 5.
        var (rt, dir) = StartWith(record);
        using var run = rt;
        using var _ = rt;
        var pd = PlayerData.Instance;
        Assert.Equal((gold, diamond), (pd.Gold, pd.Diamond));
        // A record can contain several bad fields, so the number of errors may vary, but a single
        // copy is kept.
        Assert.True(rt.Log.Errors >= 1);
        Assert.Equal(record, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "PlayInfo.corrupt-*"))));
    }

    // Stored counters out of their range become the nearest sound value, with a warning.
    [Theory]
    [InlineData("{\"gold\":-5}", "gold", 0)]
    [InlineData("{\"diamond\":-2147483648}", "diamond", 0)]
    [InlineData("{\"gold\":3000000000}", "gold", int.MaxValue)]
    [InlineData("{\"levelIndex\":-3}", "levelIndex", 0)]
    [InlineData("{\"levelIndex\":1000000000}", "levelIndex", PlayInfo.MaxLevelIndex)]
    [InlineData("{\"levelIndex\":4.6}", "levelIndex", 5)]
    [InlineData("{\"RealLevelIndex\":-1}", "RealLevelIndex", 0)]
    [InlineData("{\"hpSkillLv\":0}", "hpSkillLv", 1)]
    [InlineData("{\"ChestKey\":-4}", "ChestKey", 0)]
    public void AStoredCounterOutOfRangeIsRepaired(string record, string field, int expected)
    {
        var (rt, _) = StartWith(record);
        using var run = rt;
        using var __ = rt;
        // Reading Instance triggers the load and repair. The stored text below must be read after
        // it, or it would still be the unrepaired record.
        var pd = PlayerData.Instance;
        var stored = JsonNode.Parse(rt.Settings.GetString("PlayInfo"))!.AsObject();
        // The limits differ by field: most counters stop at 0 but hpSkillLv stops at 1, and
        // 3000000000 becomes the largest int. A fraction is rounded, so 4.6 gives 5.
        Assert.Equal(expected, (int)stored[field]!);
        Assert.True(rt.Log.Warnings + rt.Log.Errors >= 1);
        Assert.NotNull(pd);
    }

    [Theory]
    [InlineData("{\"t\":\"i\",\"v\":-7}", 1)]
    [InlineData("{\"t\":\"i\",\"v\":1000000000}", PlayInfo.MaxLevelIndex)]
    [InlineData("{\"t\":\"f\",\"v\":6.4}", 6)]
    public void AStoredLevelNumberOutOfRangeIsRepaired(string entry, int expected)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        // The file is written by hand so that the entry can carry a float tag, as in the 6.4 case
        // that rounds to 6. This level number has its own settings key outside the player record,
        // and its lowest value is 1.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"GameDataManager.NextLevel\":" + entry + "}");
        using var rt = new Runtime();
        rt.Settings = new JsonFileSettings(Path.Combine(dir, "settings.json"), rt.Log);
        Assert.Equal(expected, GameDataManager.Instance.LevelIndex);
        Assert.Equal(1, rt.Log.Warnings);
        // A fresh instance reads the repaired number, so it was saved and not just corrected in
        // memory.
        Assert.Equal(expected, new JsonFileSettings(Path.Combine(dir, "settings.json")).GetInt("GameDataManager.NextLevel"));
    }

    [Fact]
    public void GoldAndDiamondsStopAtTheIntLimitAndNeverGoBelowZero()
    {
        using var f = new GameFixture();
        var pd = PlayerData.Instance;
        pd.Gold = int.MaxValue - 10;
        // Plain int addition would pass the limit by 90 and wrap to a negative number; the sum
        // must stop at int.MaxValue.
        pd.AddGold(100);
        Assert.Equal(int.MaxValue, pd.Gold);
        pd.Gold = 5;
        // 5 - 20 gives -15, which the setter raises to 0.
        pd.Gold -= 20;
        Assert.Equal(0, pd.Gold);
        pd.Diamond = int.MaxValue;
        pd.AddDiamond(1);
        Assert.Equal(int.MaxValue, pd.Diamond);
        pd.Diamond = -1;
        Assert.Equal(0, pd.Diamond);
        GameDataManager.Instance.LevelIndex = 0;
        Assert.Equal(1, GameDataManager.Instance.LevelIndex);
    }
}
