namespace Quorvel.Game.UI;

/// <summary>
/// Captions of the result, chest and reward screens that the language table does not carry, in
/// English and Russian. The table's own words (win, fail, revive, nt, open ...) come from
/// <see cref="UiTexts.Table"/>.
/// </summary>
public static class ResultTexts
{
    public const string StopForMore = "stopformore", GoldCollected = "goldcollected", ReviveHint = "revivehint",
        BestPrize = "bestprize", MoreKeys = "morekeys", NewItem = "newitem", LevelComplete = "levelcomplete",
        Keys = "keys", AllLevels = "alllevels", RateUs = "rateus", Replay = "replay", Owned = "owned";

    static readonly Dictionary<string, (string en, string ru)> texts = new()
    {
        [StopForMore] = ("Stop the needle for more gold!", "Останови стрелку — получи больше!"),
        [GoldCollected] = ("Gold collected", "Собрано золота"),
        [ReviveHint] = ("Watch a video to revive\nand keep running!", "Посмотри видео, чтобы\nвоскреснуть и бежать дальше!"),
        [BestPrize] = ("Best prize", "Главный приз"),
        [MoreKeys] = ("+3 keys", "+3 ключа"),
        [NewItem] = ("New item!", "Новый предмет!"),
        [LevelComplete] = ("Level complete!", "Уровень пройден!"),
        [Keys] = ("Keys", "Ключи"),
        [AllLevels] = ("You finished every level!", "Все уровни пройдены!"),
        [RateUs] = ("Rate us", "Оценить"),
        [Replay] = ("Play again", "Сыграть ещё"),
        [Owned] = ("Owned", "Уже есть"),
    };

    public static string Get(string key) =>
        texts.TryGetValue(key, out var t) ? (UiTexts.Russian ? t.ru : t.en) : key;

    /// <summary>A word of the language table in the given language (0 English, 1 Russian), or <paramref name="fallback"/>.</summary>
    public static string TableIn(int language, Func<LanguageData, string> pick, string fallback)
    {
        var gd = GameData.InstanceOrNull;
        if (gd == null || language < 0 || language >= gd.languageDatas.Count) return fallback;
        var s = pick(gd.languageDatas[language]);
        return string.IsNullOrEmpty(s) ? fallback : s;
    }
}
