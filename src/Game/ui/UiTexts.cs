/// <summary>
/// Captions of the game's own screens that the language table does not carry (titles, hints,
/// badges), in English and Russian. The table's texts (<see cref="GameData.CurrLanguageData"/>) come first
/// wherever the table has the word.
/// </summary>
public static class UiTexts
{
    public const string TapToStart = "tap", Swipe = "swipe", Strength = "strength", GoldSkill = "goldskill", NotEnoughGold = "nogold",
        ComingSoon = "soon", Close = "close", Max = "max", Level = "level", Free = "free", Islands = "islands", Power = "power",
        Paused = "paused", Victory = "victory", Defeat = "defeat", Next = "next", Retry = "retry", NewItem = "newitem", Collect = "collect";

    static readonly Dictionary<string, (string en, string ru)> texts = new()
    {
        [TapToStart] = ("TAP TO START", "НАЖМИ, ЧТОБЫ НАЧАТЬ"),
        [Swipe] = ("Swipe to steer", "Веди пальцем, чтобы рулить"),
        [Strength] = ("Strength", "Сила"),
        [GoldSkill] = ("Gold", "Золото"),
        [NotEnoughGold] = ("Not enough gold!", "Не хватает золота!"),
        [ComingSoon] = ("Coming soon", "Скоро"),
        [Close] = ("Close", "Закрыть"),
        [Max] = ("MAX", "МАКС"),
        [Level] = ("LEVEL", "УРОВЕНЬ"),
        [Free] = ("FREE", "ДАРОМ"),
        [Islands] = ("Islands", "Острова"),
        [Power] = ("POWER", "МОЩЬ"),
        [Paused] = ("Paused", "Пауза"),
        [Victory] = ("Victory!", "Победа!"),
        [Defeat] = ("Defeat", "Поражение"),
        [Next] = ("Next Level", "Следующий уровень"),
        [Retry] = ("Try Again", "Ещё раз"),
        [NewItem] = ("New item!", "Новый предмет!"),
        [Collect] = ("Collect", "Забрать"),
    };

    /// <summary>True when the interface speaks Russian (the tables pick the language at start).</summary>
    public static bool Russian => GameData.InstanceOrNull?.crrLanguage == EnumLanguage.Russian;

    /// <summary>Index of the current language (0 English, 1 Russian), as the per-language images are ordered.</summary>
    public static int LanguageIndex => Russian ? 1 : 0;

    public static string Get(string key) =>
        texts.TryGetValue(key, out var t) ? (Russian ? t.ru : t.en) : key;

    /// <summary>A text of the language table, or <paramref name="fallback"/> before the tables are loaded.</summary>
    public static string Table(Func<LanguageData, string> pick, string fallback)
    {
        var gd = GameData.InstanceOrNull;
        if (gd == null || gd.languageDatas.Count == 0) return fallback;
        var s = pick(GameData.CurrLanguageData);
        return string.IsNullOrEmpty(s) ? fallback : s;
    }
}
