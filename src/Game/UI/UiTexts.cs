namespace Quorvel.Game.UI;

/// <summary>
/// Captions of the game's own screens that the language table does not carry (titles, hints,
/// badges), in English and Russian. The table's texts (<see cref="GameData.CurrLanguageData"/>) come first
/// wherever the table has the word.
/// </summary>
public static class UiTexts
{
    public const string TapToStart = "tap", Swipe = "swipe", Strength = "strength", GoldSkill = "goldskill", NotEnoughGold = "nogold",
        ComingSoon = "soon", Close = "close", Max = "max", Level = "level", Free = "free", Islands = "islands", Power = "power",
        Paused = "paused", Victory = "victory", Defeat = "defeat", Next = "next", Retry = "retry", NewItem = "newitem", Collect = "collect",
        ReviewTitle = "reviewtitle", ReviewText = "reviewtext", Rate = "rate", Later = "later", ReviewThanks = "reviewthanks",
        Ready = "ready", Fight = "fight", ChooseIsland = "chooseisland";
    /// <summary>The start screen's hints for a player who has not used the mouse.</summary>
    public const string TapToStartKeys = "tapkeys", SwipeKeys = "swipekeys";
    /// <summary>Captions of the two gold counters: the saved gold (start screen) and this level's (in the level).</summary>
    public const string SavedGold = "savedgold", LevelGold = "levelgold";

    static readonly Dictionary<string, (string en, string ru)> texts = new()
    {
        [TapToStart] = ("TAP TO START", "НАЖМИ, ЧТОБЫ НАЧАТЬ"),
        [Swipe] = ("Swipe to steer", "Веди пальцем, чтобы рулить"),
        [SavedGold] = ("your gold", "твоё золото"),
        [LevelGold] = ("this level", "за уровень"),
        [TapToStartKeys] = ("CLICK OR PRESS SPACE", "КЛИКНИ ИЛИ НАЖМИ ПРОБЕЛ"),
        [SwipeKeys] = ("Drag, Left/Right or A/D to steer", "Мышь, стрелки или A/D: рулить"),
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
        [ReviewTitle] = ("Enjoying {0}?", "Нравится {0}?"),
        [ReviewText] = ("A rating helps us a lot!", "Твоя оценка нам очень поможет!"),
        [Rate] = ("RATE", "ОЦЕНИТЬ"),
        [Later] = ("LATER", "ПОЗЖЕ"),
        [ReviewThanks] = ("Thank you! We will do better.", "Спасибо! Мы станем лучше."),
        [Ready] = ("Get ready!", "Приготовься!"),
        [Fight] = ("FIGHT!", "В БОЙ!"),
        [ChooseIsland] = ("Choose an island to attack", "Выбери остров для атаки"),
    };

    /// <summary>The dress items' names in Russian, by their name in the shop table.</summary>
    static readonly Dictionary<string, string> itemNamesRu = new()
    {
        ["Blue Cap"] = "Синяя кепка", ["Straw Hat"] = "Соломенная шляпа", ["Beanie"] = "Вязаная шапка",
        ["Cowboy Hat"] = "Ковбойская шляпа", ["Top Hat"] = "Цилиндр", ["Horned Helmet"] = "Рогатый шлем",
        ["Crown"] = "Корона", ["Wizard Hat"] = "Шляпа волшебника", ["Knight Helm"] = "Рыцарский шлем",
        ["Warlord Helm"] = "Шлем полководца", ["Tricorn"] = "Треуголка", ["Golden Halo"] = "Золотой нимб",
        ["Dust Trail"] = "Пыльный след", ["Spark Trail"] = "Искристый след", ["Bubble Trail"] = "Пузырьковый след",
        ["Leaf Swirl"] = "Вихрь листьев", ["Star Dust"] = "Звёздная пыль", ["Rainbow Trail"] = "Радужный след",
        ["Flame Aura"] = "Огненная аура", ["Frost Aura"] = "Ледяная аура", ["Storm Aura"] = "Грозовая аура",
        ["Shadow Aura"] = "Теневая аура",
        ["Training Gloves"] = "Тренировочные перчатки", ["Boxing Gloves"] = "Боксёрские перчатки",
        ["Leather Gauntlets"] = "Кожаные краги", ["Spiked Bracers"] = "Шипастые наручи", ["Iron Fists"] = "Железные кулаки",
        ["Claw Gloves"] = "Перчатки-когти", ["Frost Gauntlets"] = "Ледяные краги", ["Flame Fists"] = "Огненные кулаки",
        ["Thunder Knuckles"] = "Громовые кастеты", ["Crystal Gloves"] = "Хрустальные перчатки", ["Dragon Claws"] = "Драконьи когти",
        ["Golden Gauntlets"] = "Золотые краги",
        ["Short Cape"] = "Короткая накидка", ["Red Cape"] = "Красный плащ", ["Hero Cape"] = "Плащ героя",
        ["Hooded Cloak"] = "Плащ с капюшоном", ["Feather Cloak"] = "Плащ из перьев", ["Royal Mantle"] = "Королевская мантия",
        ["Night Cloak"] = "Ночной плащ", ["Phoenix Cape"] = "Плащ феникса", ["Ice Veil"] = "Ледяная вуаль",
        ["Storm Mantle"] = "Грозовая мантия", ["Dragon Wings"] = "Крылья дракона", ["Golden Cape"] = "Золотой плащ",
        ["Sneakers"] = "Кеды", ["Running Shoes"] = "Беговые кроссовки", ["Hiking Boots"] = "Походные ботинки",
        ["Rocket Boots"] = "Реактивные ботинки", ["Spring Shoes"] = "Ботинки-пружины", ["Roller Skates"] = "Роликовые коньки",
        ["Knight Greaves"] = "Рыцарские поножи", ["Flame Boots"] = "Огненные сапоги", ["Ice Skates"] = "Коньки",
        ["Cloud Walkers"] = "Облачные ботинки", ["Lightning Boots"] = "Ботинки-молнии", ["Golden Boots"] = "Золотые сапоги",
    };

    /// <summary>A dress item's name in the interface's language (the shop table writes it in English).</summary>
    public static string ItemName(ShopData item) =>
        Russian && itemNamesRu.TryGetValue(item.name, out var ru) ? ru : item.name;

    /// <summary>True when the interface speaks Russian (the tables pick the language at start).</summary>
    public static bool Russian => GameData.InstanceOrNull?.currLanguage == EnumLanguage.Russian;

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
