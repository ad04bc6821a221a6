/*
 * Loads, checks and changes the player's progress and settings for the current run. The first use
 * of Instance runs Load, which parses the stored text, sets a damaged copy aside and writes the
 * usable record back. Each property reads a field of playInfo and, when set, changes it and saves;
 * gold and diamonds also send an event for the interface. Methods that touch several fields change
 * them directly and save once. The key=value lookups and AddABState change the record in memory
 * alone, so what they add is stored by the next Save.
 */
using System.Text.Json;

namespace Quorvel.Game.Data;

/// <summary>
/// The one save record of the player, kept in memory and written whole under "PlayInfo" after
/// every change through its setters.
/// </summary>
public sealed partial class PlayerData
{
    public const string Key = "PlayInfo";
    static readonly RunLocal<PlayerData> instance = new(Load);
    /// <summary>The current run's save record, read from its stored settings on first use.</summary>
    public static PlayerData Instance => instance.Get();
    /// <summary>
    /// Asks the slot directly instead of through Get, so the question itself does not run Load.
    /// </summary>
    public static bool IsLoaded => instance.HasValue;

    public PlayInfo playInfo = new();

    /// <summary>
    /// Needs a current Runtime. Missing or empty text is a first start: the defaults stay, nothing
    /// is logged, and they are written at the end.
    /// </summary>
    static PlayerData Load()
    {
        var rt = Runtime.Current!;
        var pd = new PlayerData();
        var text = rt.Settings.GetString(Key, "");
        if (!string.IsNullOrEmpty(text))
        {
            var dropped = new List<string>();
            var repaired = new List<string>();
            try
            {
                pd.playInfo = PlayInfo.FromJson(text, dropped, repaired);
                // FromJson has already brought the general counters into range; the island repair
                // works on that result and its notes join the same list.
                repaired.AddRange(Quorvel.Game.Islands.IslandSave.Repair(pd.playInfo));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
            {
                var aside = KeepAside(rt, text);
                rt.Log.Error($"the save record did not parse ({e.Message}); kept as '{aside}', starting with a new record");
                pd.playInfo = new PlayInfo();
                // These notes describe the record just given up; left in place, they would cause a
                // second copy and misleading log lines below.
                dropped.Clear();
                repaired.Clear();
            }
            if (dropped.Count > 0)
            {
                // The copy must be made before the Save below, which overwrites the stored text
                // without the dropped values.
                var aside = KeepAside(rt, text);
                foreach (var d in dropped) rt.Log.Error($"the save record: {d}; the whole record is kept as '{aside}'");
            }
            foreach (var r in repaired) rt.Log.Warn($"the save record: {r}");
        }
        instance.Value = pd;
        // Writing back at once stores the repaired values, so the next launch does not repeat the
        // same repairs and warnings.
        pd.Save();
        return pd;
    }

    /// <summary>Writes a damaged record beside the stored settings so nothing is lost.</summary>
    static string KeepAside(Runtime rt, string text)
    {
        // The result is used in log messages only: a path, or a bracketed note when there is no
        // settings file or the write fails. A failed copy does not stop loading.
        if (rt.Settings is not JsonFileSettings f) return "(memory)";
        var dir = Path.GetDirectoryName(Path.GetFullPath(f.FilePath))!;
        var path = Path.Combine(dir, $"PlayInfo.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}");
        try { AtomicFile.WriteAllText(path, text); } catch (Exception e) when (AtomicFile.IsWriteFailure(e)) { return "(not written)"; }
        return path;
    }

    public void Save() => Runtime.Current!.Settings.SetString(Key, playInfo.ToJson());

    static void Notify(string name) => EventManager.Instance.Notify(name, null);

    /// <summary>
    /// The getter hands out the live list. Adding to it in place saves nothing; assign the list or
    /// call Save afterwards.
    /// </summary>
    public List<int> ShopItems { get => playInfo.shopItems; set { playInfo.shopItems = value; Save(); } }
    /// <summary>
    /// The same range as in PlayInfo.Repair, so a value set here is not changed at the next load.
    /// </summary>
    public int LevelIndex { get => playInfo.levelIndex; set { playInfo.levelIndex = Math.Clamp(value, 0, PlayInfo.MaxLevelIndex); Save(); } }
    /// <summary>Gold is never below zero; add to it with <see cref="AddGold"/>, which stops at the int limit instead of wrapping.</summary>
    public int Gold { get => playInfo.gold; set { playInfo.gold = Math.Max(0, value); Notify(MessageSystemEvents.UI.UpdateGold); Save(); } }
    /// <summary>
    /// Going through the Gold setter gives the event and the save. With 50 gold, adding -80 leaves
    /// 0; near the top the sum stops at 2147483647.
    /// </summary>
    public void AddGold(long amount) => Gold = PlayInfo.AddClamped(playInfo.gold, amount);
    public List<int> BuyProducts { get => playInfo.buyProducts; set { playInfo.buyProducts = value; Save(); } }
    public int LevelRewardProgressValue { get => playInfo.levelRewardProgressValue; set { playInfo.levelRewardProgressValue = Math.Max(0, value); Save(); } }
    public int AutoRunSet { get => playInfo.AutoRun; set { playInfo.AutoRun = value; Save(); } }
    public int VibrationSet { get => playInfo.vibration; set { playInfo.vibration = value; Save(); } }
    public int MusicSet { get => playInfo.music; set { playInfo.music = value; Save(); } }
    public int SoundSet { get => playInfo.sound; set { playInfo.sound = value; Save(); } }
    public int WatchVideo { get => playInfo.WatchVideo; set { playInfo.WatchVideo = value; Save(); } }
    public int RealLevelIndex { get => playInfo.RealLevelIndex; set { playInfo.RealLevelIndex = Math.Clamp(value, 0, PlayInfo.MaxLevelIndex); Save(); } }
    public int HpSkillLv { get => playInfo.hpSkillLv; set { playInfo.hpSkillLv = Math.Clamp(value, 1, PlayInfo.MaxLevelIndex); Save(); } }
    public int GoldSkillLv { get => playInfo.goldLv; set { playInfo.goldLv = Math.Clamp(value, 1, PlayInfo.MaxLevelIndex); Save(); } }
    public int ShowReview { get => playInfo.showReview; set { playInfo.showReview = value; Save(); } }
    public int ChestKey { get => playInfo.ChestKey; set { playInfo.ChestKey = Math.Max(0, value); Save(); } }
    public int SkillGuide { get => playInfo.SkillGuide; set { playInfo.SkillGuide = value; Save(); } }
    public int BuildGuideStep { get => playInfo.BuildGuideStep; set { playInfo.BuildGuideStep = value; Save(); } }
    public int IslandFightCount { get => playInfo.IslandFightCount; set { playInfo.IslandFightCount = value; Save(); } }
    public int IslandFightIndex { get => playInfo.IslandFightIndex; set { playInfo.IslandFightIndex = value; Save(); } }
    public List<int> UnlockBuilds { get => playInfo.unlockBuilds; set { playInfo.unlockBuilds = value; Save(); } }
    public List<long> BuildOutputTimes { get => playInfo.buildOutputTimes; set { playInfo.buildOutputTimes = value; Save(); } }
    public int WarShipPeopleNums { get => playInfo.WarShipPeopleNums; set { playInfo.WarShipPeopleNums = value; Save(); } }
    public int Diamond { get => playInfo.diamond; set { playInfo.diamond = Math.Max(0, value); Notify(MessageSystemEvents.UI.UpdateDiamond); Save(); } }
    public void AddDiamond(long amount) => Diamond = PlayInfo.AddClamped(playInfo.diamond, amount);

    /// <summary>
    /// Holds one worn item per type: with "1=5&amp;2=7", type 1 and id 9 give "1=9&amp;2=7".
    /// </summary>
    public void AddShopUse(int type, int id)
    {
        playInfo.shopUsed = KvText.addKv(playInfo.shopUsed, type.ToString(), id.ToString());
        Save();
    }

    /// <summary>
    /// A type without an entry gets the fallback appended to shopUsed, unsaved. An entry that is
    /// not a number also returns the fallback, but stays as it is.
    /// </summary>
    public int GetShopUse(int type, int fallback)
    {
        var v = KvText.getValue(ref playInfo.shopUsed, type.ToString(), fallback.ToString());
        return int.TryParse(v, out var id) ? id : fallback;
    }

    /// <summary>Owns and wears a shop item in one step.</summary>
    public void GetAndUseShop(int ShopDataId)
    {
        var item = GameData.Instance.GetShopData(ShopDataId);
        if (item == null) { GameLog.e($"no shop item with id {ShopDataId}"); return; }
        if (!playInfo.shopItems.Contains(item.id)) playInfo.shopItems.Add(item.id);
        // Its Save also stores the item added to the owned list just above.
        AddShopUse(item.type, item.id);
    }

    /// <summary>
    /// Buys a shop item: the price leaves the gold and the item is owned and worn, all in one save, so the
    /// purchase is either wholly stored or not at all. Sends "UI.UpdateGold".
    /// </summary>
    public void BuyShopItem(int ShopDataId, int price)
    {
        var item = GameData.Instance.GetShopData(ShopDataId);
        if (item == null) { GameLog.e($"no shop item with id {ShopDataId}"); return; }
        playInfo.gold -= price;
        if (!playInfo.shopItems.Contains(item.id)) playInfo.shopItems.Add(item.id);
        playInfo.shopUsed = KvText.addKv(playInfo.shopUsed, item.type.ToString(), item.id.ToString());
        // The fields are changed directly up to here because the Gold setter saves by itself,
        // which would store the payment before the item.
        Save();
        Notify(MessageSystemEvents.UI.UpdateGold);
    }

    /// <summary>Unlocks a building; the first one starts full, later ones start empty.</summary>
    public void UnLockBuild(int BuildId)
    {
        // A repeated unlock must not restart the building's output time.
        if (playInfo.unlockBuilds.Contains(BuildId)) return;
        playInfo.unlockBuilds.Add(BuildId);
        long now = Time.UnixSeconds;
        // An id without a slot in the list (15 by default, ids 0 to 14) is still unlocked, but
        // gets no time.
        if (BuildId >= 0 && BuildId < playInfo.buildOutputTimes.Count)
        {
            // The id was added above, so a count of 1 means this is the first building.
            if (playInfo.unlockBuilds.Count == 1)
            {
                var data = GameData.Instance.BuildDatas.Find(b => b.id == BuildId);
                // The start time is moved back by a full store: output 60 and maxnum 10 give 600
                // seconds ago. The cast keeps the product from overflowing int; without table data
                // the building starts empty.
                long full = data == null ? 0 : (long)data.output * data.maxnum;
                playInfo.buildOutputTimes[BuildId] = now - full;
            }
            else playInfo.buildOutputTimes[BuildId] = now;
        }
        Notify(MessageSystemEvents.Build.UnlockBuild);
        Save();
    }

    /// <summary>
    /// Key and value are joined unescaped, so neither may contain "&amp;" or "=".
    /// </summary>
    public void AddABkv(string k, string v)
    {
        playInfo.ABkv = KvText.addKv(playInfo.ABkv, k, v);
        Save();
    }

    public string GetABValue(string k, string fallback) => KvText.getValue(ref playInfo.ABkv, k, fallback);

    /// <summary>
    /// Does not save: RemoteConfig calls AddABkv right after it, and that one write stores the mark
    /// and the value together.
    /// </summary>
    public void AddABState(string version, string state) => playInfo.ABState = KvText.addKv(playInfo.ABState, version, state);

    public string GetABState(string version, string fallback) => KvText.getValue(ref playInfo.ABState, version, fallback);
}
