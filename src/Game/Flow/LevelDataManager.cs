/*
 * Turns JSON level text into maps of elements keyed by level id. Both lookups go through
 * EnsureLoaded, which gets the text from ReadSource and hands it to Read. Read builds each level
 * with ReadId, ParsePart and PartProblem, closes it with AddEnd and stores it. Faults have three
 * outcomes: an unplayable size or door drops one part, a bad lane length drops one level, and
 * malformed content stops the reading but keeps the levels already stored.
 */
using System.Globalization;
using System.Text.Json;

namespace Quorvel.Game.Flow;

/// <summary>
/// The levels of the level-data text, by level id. Read once, before the first lookup, from the file
/// given on the command line or from the shipped "Data/LevelData_Data"; stays in memory for the process.
/// </summary>
public sealed class LevelDataManager
{
    public const string DefaultAsset = "Data/LevelData_Data";
    /// <summary>Parts are numbered "Part-1" to "Part-98".</summary>
    public const int MaxParts = 98;
    /// <summary>
    /// Starts the first of the two log lines of a stopped reading, followed by the place and the
    /// message; ErrorContentPrefix starts the second, followed by the last part text taken up.
    /// </summary>
    public const string ErrorPrefix = "读取关卡出错：";
    public const string ErrorContentPrefix = "出错内容：";

    static readonly RunLocal<LevelDataManager> instance = new(() => new LevelDataManager());
    public static LevelDataManager Instance => instance.Get();

    public sealed class Level
    {
        public string LevelId = "";
        public MapManager.Map Map = new();
    }

    /// <summary>
    /// Keys are compared exactly, so "07" and "7" are two levels and only "7" answers to index 7.
    /// </summary>
    public readonly Dictionary<string, Level> LevelIdToLevelData = new(StringComparer.Ordinal);
    bool loaded;

    /// <summary>The map of the level whose id is the decimal text of <paramref name="levelIndex"/>, or null.</summary>
    public MapManager.Map? GetLevelMap(int levelIndex)
    {
        EnsureLoaded();
        return LevelIdToLevelData.TryGetValue(levelIndex.ToString(CultureInfo.InvariantCulture), out var level) ? level.Map : null;
    }

    /// <summary>
    /// Counts stored ids, including any that are not decimal numbers and so cannot be reached
    /// through GetLevelMap.
    /// </summary>
    public int LevelsCount()
    {
        EnsureLoaded();
        return LevelIdToLevelData.Count;
    }

    void EnsureLoaded()
    {
        if (loaded) return;
        // Set before the reading, so a missing or broken source is reported once and not tried
        // again at every lookup.
        loaded = true;
        var (text, source) = ReadSource();
        if (text != null) Read(text, source);
    }

    /// <summary>
    /// A null text means the failure is already logged. A named file that cannot be read does not
    /// fall back to the shipped asset; the level list then stays empty.
    /// </summary>
    static (string? text, string source) ReadSource()
    {
        var file = GameLaunch.LevelDataFile;
        if (!string.IsNullOrEmpty(file))
        {
            try { return (File.ReadAllText(file), file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameLog.e($"level data '{file}' could not be read: {e.Message}");
                return (null, file);
            }
        }
        var rt = Runtime.Current;
        var text = rt?.Content.LoadText(DefaultAsset);
        if (text == null) GameLog.e($"no level data '{DefaultAsset}' under {rt?.Content.Root}");
        return (text, DefaultAsset);
    }

    /// <summary>
    /// Adds the levels of a level-data text. A part that cannot be read ends the reading with the two
    /// log lines; the levels read before it stay.
    /// </summary>
    public void Read(string text, string source = "level data")
    {
        // Text handed in directly also counts as loaded, so a later lookup does not read the
        // default source on top of it.
        loaded = true;
        string lastPart = "";
        string where = source;
        try
        {
            // The whole text is parsed before any level is added, so a JSON syntax error anywhere
            // in it adds none.
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("excel", out var excel)
                || excel.ValueKind != JsonValueKind.Array)
                throw new FormatException("the text has no \"excel\" list of levels");
            int ordinal = 0;
            bool ended = false;
            foreach (var item in excel.EnumerateArray())
            {
                ordinal++;
                where = $"{source}, level #{ordinal}";
                if (item.ValueKind != JsonValueKind.Object) throw new FormatException("a level is not an object");
                var level = new Level { LevelId = ReadId(item) };
                where = $"{source}, level {level.LevelId}";
                for (int k = 1; k <= MaxParts; k++)
                {
                    string partName = "Part-" + k.ToString(CultureInfo.InvariantCulture);
                    if (!item.TryGetProperty(partName, out var part) || part.ValueKind == JsonValueKind.Null)
                    {
                        // A list without its "End": the parts up to here are the level.
                        Runtime.Current?.Log.Warn($"{where}: no {partName} and no \"End\" before it; the level ends there");
                        break;
                    }
                    if (part.ValueKind != JsonValueKind.String)
                    {
                        // Keeps the raw JSON for the error log, since a part that is not a string
                        // has no text to show.
                        lastPart = part.GetRawText();
                        throw new FormatException($"{partName} is not a text");
                    }
                    lastPart = part.GetString()!;
                    if (lastPart == "End") { ended = true; break; }
                    var element = ParsePart(lastPart, $"level {level.LevelId}, {partName}", partName);
                    if (PartProblem(element) is { } problem)
                    {
                        Runtime.Current?.Log.Warn($"{where}: {partName} '{Clip(lastPart)}': {problem}; the part is left out");
                        // The part's length is lost with it, so it adds nothing to the lane total
                        // checked below.
                        continue;
                    }
                    level.Map.Elements.Add(element);
                }
                if (!ended && item.TryGetProperty("Part-" + (MaxParts + 1).ToString(CultureInfo.InvariantCulture), out _))
                    Runtime.Current?.Log.Warn($"{where}: a level has at most {MaxParts} parts; Part-{MaxParts + 1} and later are not read");
                // The flag is declared outside the loop; left set, it would silence the
                // too-many-parts warning for the next level.
                ended = false;
                // The tail must be in place before the sum, as its 32 units count towards the
                // limit: parts totalling 99,990 give 100,022 and the level is refused.
                AddEnd(level.Map, level.LevelId);
                float length = level.Map.Elements.Sum(e => e.Length);
                if (Quorvel.Game.Flow.LevelRules.LaneProblem(length) is { } laneProblem)
                {
                    GameLog.e($"{where}: the level is refused: {laneProblem}");
                    continue;
                }
                if (LevelIdToLevelData.ContainsKey(level.LevelId))
                    Runtime.Current?.Log.Warn($"{where}: a second level with the id '{Clip(level.LevelId)}'; it replaces the first");
                // Stored only once complete and accepted, so a level cut short by an exception is
                // absent, and a refused duplicate leaves the earlier one in place.
                LevelIdToLevelData[level.LevelId] = level;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            GameLog.e($"{ErrorPrefix}{where}: {e.Message}");
            GameLog.e(ErrorContentPrefix + lastPart);
        }
    }

    /// <summary>Why a part cannot be laid out (a size the lane cannot hold, a door that leaves no strength), or null.</summary>
    static string? PartProblem(MapManager.Element e)
    {
        if (Quorvel.Game.Flow.LevelRules.PartProblem(e.PositionX, e.Length) is { } size) return size;
        if (MapManager.TemplateNameOf(e.Name) != "Props") return null;
        // Splits at the first dash, so "Add--5" gives type Add and number -5, which DoorProblem
        // rejects. Names that do not split into a known operation and a whole number pass
        // unchecked.
        int dash = e.Name.IndexOf('-');
        if (dash < 0) return null;
        var typeName = e.Name[..dash];
        // Enum.TryParse also accepts bare digits, even for values the enum lacks; IsDefined
        // filters those out.
        if (!Enum.TryParse<DoorOperation>(typeName, ignoreCase: false, out var type) || !Enum.IsDefined(type)) return null;
        if (!int.TryParse(e.Name[(dash + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number)) return null;
        return Quorvel.Game.Flow.LevelRules.DoorProblem(type, number);
    }

    static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "...";

    /// <summary>
    /// A numeric id keeps its spelling in the JSON: 12 becomes "12", but 12.0 becomes "12.0", which
    /// no index matches.
    /// </summary>
    static string ReadId(JsonElement item)
    {
        if (!item.TryGetProperty("LevelId", out var id)) throw new FormatException("a level has no \"LevelId\"");
        return id.ValueKind switch
        {
            JsonValueKind.String => id.GetString()!.Trim(),
            JsonValueKind.Number => id.GetRawText(),
            _ => throw new FormatException("\"LevelId\" is neither a text nor a number"),
        };
    }

    /// <summary>
    /// Reads "name,x,length" with a dot as decimal mark and ignores further fields. Whatever it
    /// throws ends the whole reading, not just this part.
    /// </summary>
    static MapManager.Element ParsePart(string text, string source, string partName)
    {
        var fields = text.Split(',');
        if (fields.Length < 3) throw new FormatException($"{partName} has fewer than three fields");
        var name = fields[0].Trim();
        if (name.Length == 0) throw new FormatException($"{partName} has no element name");
        // TryParse accepts "NaN" and "Infinity". NaN must stop here because it would pass the
        // greater-than limits in LevelRules.
        if (!float.TryParse(fields[1].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x))
            throw new FormatException($"{partName}: the position '{fields[1]}' is not a number");
        if (!float.TryParse(fields[2].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var length) || !float.IsFinite(length))
            throw new FormatException($"{partName}: the length '{fields[2]}' is not a number");
        return new MapManager.Element { Name = name, PositionX = x, Length = length, Source = source };
    }

    /// <summary>The fixed tail of every level from data: five coin rows 4 apart, then 16 units before the end.</summary>
    public static void AddEnd(MapManager.Map map, string levelId = "")
    {
        // Rows have zero length and only the spaces advance the lane: 4 × 4 + 16 = 32 units. Each
        // call appends another tail, so call it once per map, after its parts.
        string source = $"level {levelId}, end";
        void Add(string name, float length) => map.Elements.Add(new MapManager.Element { Name = name, Length = length, Source = source });
        Add("Diamond-3", 0); Add("Space", 4);
        Add("Diamond-2", 0); Add("Space", 4);
        Add("Diamond-3", 0); Add("Space", 4);
        Add("Diamond-2", 0); Add("Space", 4);
        Add("Diamond-3", 0); Add("Space", 16);
    }
}
