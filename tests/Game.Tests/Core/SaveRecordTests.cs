/*
 * Tests the contents of the player record, when it is saved, and the helpers that read and change
 * it. The record is JSON text under the "PlayInfo" settings key, created or loaded when
 * PlayerData.Instance is first used, so tests that need a particular record store it before that.
 * Checks compare the live PlayerData with the stored text, which shows whether a change was saved
 * or exists in memory alone. Unlocking buildings also needs the game tables loaded first.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

public class SaveRecordTests
{
    [Fact]
    public void AFreshInstallWritesTheDefaultRecord()
    {
        using var f = new GameFixture();
        // The value is discarded because reading Instance is what creates and saves the default
        // record.
        _ = PlayerData.Instance;
        var stored = JsonNode.Parse(f.Settings.GetString("PlayInfo"))!.AsObject();
        Assert.Equal(50, (int)stored["gold"]!);
        Assert.Equal(40, (int)stored["diamond"]!);
        Assert.Equal((1, 1), ((int)stored["hpSkillLv"]!, (int)stored["goldLv"]!));
        Assert.All(new[] { "music", "sound", "vibration", "AutoRun" }, k => Assert.Equal(1, (int)stored[k]!));
        Assert.Equal("Build_AB=1", (string)stored["ABkv"]!);
        Assert.Equal(Enumerable.Repeat(0L, 15), stored["buildOutputTimes"]!.AsArray().Select(n => (long)n!));
        Assert.Equal(1, GameDataManager.Instance.LevelIndex);
        // keys in declaration order
        Assert.Equal("shopItems", stored.First().Key);
        Assert.Equal("ABState", stored.Last().Key);
    }

    [Fact]
    public void GoldSendsItsEventBeforeTheRecordIsWritten()
    {
        using var f = new GameFixture();
        var pd = PlayerData.Instance;
        int seenGold = -1; string? storedAtSend = null;
        // The handler reads both sides at the moment of sending: pd.Gold is already 75 while the
        // stored record still says 50. Handlers therefore see the new value but cannot rely on it
        // being saved.
        EventManager.Instance.Register(MessageSystemEvents.UI.UpdateGold, _ => { seenGold = pd.Gold; storedAtSend = f.Settings.GetString("PlayInfo"); });
        pd.Gold = 75;
        Assert.Equal(75, seenGold);
        Assert.Contains("\"gold\":50", storedAtSend);
        Assert.Contains("\"gold\":75", f.Settings.GetString("PlayInfo"));
    }

    /// <summary>
    /// An existing key is replaced where it stands, a new one is appended after "&amp;", and empty
    /// text gets no leading "&amp;".
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", "b", "5", "a=1&b=5")]
    [InlineData("a=1&b=2", "c", "3", "a=1&b=2&c=3")]
    [InlineData("", "a", "1", "a=1")]
    [InlineData("Build_AB=1", "Build_AB", "2", "Build_AB=2")]
    public void SettingAKeyInKeyValueText(string text, string key, string value, string expected) =>
        Assert.Equal(expected, KvText.addKv(text, key, value));

    [Fact]
    public void ReadingAMissingKeyRecordsTheFallbackWithoutSaving()
    {
        using var f = new GameFixture();
        var pd = PlayerData.Instance;
        // Assigning the field directly bypasses saving, so "Other=4" can serve as a marker: it
        // would appear in settings if the read below saved the record.
        pd.playInfo.ABkv = "Other=4";
        Assert.Equal("1", pd.GetABValue("Build_AB", "1"));
        Assert.Equal("Other=4&Build_AB=1", pd.playInfo.ABkv);
        Assert.DoesNotContain("Other=4", f.Settings.GetString("PlayInfo"));
        Assert.Equal(0, pd.GetShopUse(3, 0));
        // Reading use count 3 has recorded its fallback as "3=0", so AddShopUse then starts from 0
        // and gives 12.
        Assert.Equal("3=0", pd.playInfo.shopUsed);
        pd.AddShopUse(3, 12);
        Assert.Equal(12, pd.GetShopUse(3, 0));
    }

    [Fact]
    public void AnOlderRecordGetsDefaultsForMissingFields()
    {
        using var f = new GameFixture();
        f.Settings.SetString("PlayInfo", "{\"gold\":999,\"shopItems\":[3],\"buildOutputTimes\":[1,2]}");
        var pd = PlayerData.Instance;
        Assert.Equal(999, pd.Gold);
        Assert.Equal(40, pd.Diamond);
        Assert.Equal(new[] { 3 }, pd.ShopItems);
        // The stored list has two entries and is extended to 15, so code that indexes it by
        // building id stays within range.
        Assert.Equal(15, pd.BuildOutputTimes.Count);
        Assert.Equal("Build_AB=1", pd.playInfo.ABkv);
    }

    /// <summary>
    /// Unparsable text and an array root lose the whole record, while the third case loses its one
    /// field. The outcome is the same here, because that field falls back to 50 as well.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"gold\":\"lots\"}")]
    public void ADamagedRecordIsKeptAsideAndANewOneStarts(string text)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        using var rt = new Runtime();
        var settings = new JsonFileSettings(Path.Combine(dir, "settings.json"), rt.Log);
        settings.SetString("PlayInfo", text);
        rt.Settings = settings;
        var pd = PlayerData.Instance;
        Assert.Equal(50, pd.Gold);
        Assert.Equal(1, rt.Log.Errors);
        var aside = Directory.GetFiles(dir, "PlayInfo.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(text, File.ReadAllText(aside[0]));
        // A new settings instance finds the default gold, so the replacement record was already
        // saved during the load.
        Assert.Contains("\"gold\":50", new JsonFileSettings(Path.Combine(dir, "settings.json")).GetString("PlayInfo"));
    }

    [Fact]
    public void TheFirstBuildingStartsFullAndUnlockingTwiceDoesNothing()
    {
        using var f = new GameFixture();
        GameData.LoadTables(f.Rt.Content);
        var pd = PlayerData.Instance;
        // The counter must be attached before the first unlock. It returns a function, so the
        // total is read later, after both calls.
        var unlocks = f.Count(MessageSystemEvents.Build.UnlockBuild);
        var b0 = GameData.Instance.BuildDatas.Find(b => b.id == 0)!;
        long now = Time.UnixSeconds;
        pd.UnLockBuild(0);
        // The start time is moved back by output times maxnum, enough for the full maxnum to have
        // built up. With an output of 10 and a maxnum of 6, for example, it would lie 60 seconds
        // in the past.
        Assert.Equal(now - (long)b0.output * b0.maxnum, pd.BuildOutputTimes[0]);
        pd.UnLockBuild(0);
        Assert.Equal(1, unlocks());
        pd.UnLockBuild(1);
        // Building 1 gets no such head start and begins counting from the moment of the unlock.
        Assert.Equal(now, pd.BuildOutputTimes[1]);
        Assert.Equal(new[] { 0, 1 }, pd.UnlockBuilds);
    }
}
