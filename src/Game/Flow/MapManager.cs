using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Flow;

/// <summary>How the game scene builds its level: laid out from the level data, or one authored level template.</summary>
public enum EnumBuildMap { Data = 0, Template = 1 }

/// <summary>
/// The map builder of the game scene: turns the level index into the lane under a root "Level",
/// picks sky, fog and surroundings, and offers the element materials to the runner and the enemies.
/// Its settings are filled in by the scene before it is enabled.
/// </summary>
public sealed class MapManager : MessageSystemBehaviour
{
    static readonly RunLocal<MapManager?> instanceSlot = new();
    public static MapManager? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    public const float GroundWidth = 8f;

    /// <summary>Elements of the level data are laid out from these templates, each found by its name.</summary>
    public sealed class Map
    {
        public List<Element> Elements = new();
    }

    public sealed class Element
    {
        public string Name = "";
        /// <summary>Lane length the element takes up, along z.</summary>
        public float Length;
        /// <summary>Sideways position; 0 is the middle of the lane.</summary>
        public float PositionX;
        /// <summary>Where the element was authored ("level 3, Part-5"), for the log.</summary>
        public string Source = "";
    }

    // ---- scene settings ----

    /// <summary>Template paths of the track elements; found by name (a later one of the same name wins).</summary>
    public List<string> ElementTemplates = new();
    /// <summary>Template placed at the end of a lane laid out from data (finish and finale).</summary>
    public string EndRef = MapTemplates.End;
    /// <summary>Names of the shape textures of shaped enemy blocks.</summary>
    public List<string> EnemyShapes = new();
    public EnumBuildMap BuildType = EnumBuildMap.Template;
    public List<SceneObject> SkyBgs = new();
    /// <summary>Fog colour by sky number − 1.</summary>
    public List<Color> FogColor = new();
    public List<SceneObject> GameEnvs = new();
    /// <summary>Authored level templates per level set.</summary>
    public int TotalMapCount = 100;
    /// <summary>Look of player-side bodies by <see cref="DressElementEnum"/>.</summary>
    public List<Material> PlayerElementMaterials = new();
    /// <summary>Look of enemy-side bodies by <see cref="DressElementEnum"/>.</summary>
    public List<Material> EnemyElementMaterials = new();
    /// <summary>The player's body by level stage (0 to 9).</summary>
    public List<Material> PlayerLevelMaterials = new();

    // ---- state ----

    public Map? CurrentMap;
    public readonly Dictionary<string, string> NameToElementTemplates = new(StringComparer.Ordinal);
    Dictionary<string, string>? nameToTextures;
    /// <summary>The root "Level" of the level built last.</summary>
    public SceneObject? LevelRoot { get; private set; }
    /// <summary>The finish placed at the end of a lane from data.</summary>
    public SceneObject? EndObject { get; private set; }
    /// <summary>Length of the lane laid out from data (where the end template stands).</summary>
    public float LaneLength { get; private set; }
    /// <summary>The level template path built last (Template mode).</summary>
    public string? BuiltTemplatePath { get; private set; }
    /// <summary>The sky number applied last.</summary>
    public int SkyNumber { get; private set; }
    bool initialised;

    static readonly string[] PropsTypeNames = { "Add", "Subtract", "Multiply", "Divide" };

    protected override void Awake()
    {
        Instance = this;
        NameToElementTemplates.Clear();
        foreach (var path in ElementTemplates)
        {
            if (string.IsNullOrEmpty(path)) continue;
            NameToElementTemplates[TemplateName(path)] = path;
        }
        RegisterEvent(MessageSystemEvents.Game.BuildMap, BuildMap);
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        InitLevel();
        if (GameDataManager.Instance.LevelIndex == 3) SDKManager.Instance?.ShowReview();
        if (GameEnvs.Count > 0)
        {
            foreach (var env in GameEnvs) env?.SetActive(false);
            GameEnvs[Rand.Range(0, GameEnvs.Count)]?.SetActive(true);
        }
    }

    /// <summary>The name a template is found by: the last segment of its path.</summary>
    static string TemplateName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    public bool InitLevel()
    {
        int level = GameDataManager.Instance.LevelIndex;
        AnalysisHelper.OnLevelStart(level);
        if (BuildType == EnumBuildMap.Template)
        {
            BuildMap(level);
            return true;
        }
        var data = LevelDataManager.Instance;
        int count = data.LevelsCount();
        if (count == 0)
        {
            GameLog.e("no levels in the level data; building an empty lane");
            BuildMap(FallbackMap());
            return true;
        }
        int number = ((level - 1) % count + count) % count + 1;
        var map = data.GetLevelMap(number);
        if (map == null)
        {
            GameLog.e($"level {number} is not in the level data; building level 1 instead");
            map = data.GetLevelMap(1);
            if (map == null)
            {
                GameLog.e("level 1 is not in the level data either; building an empty lane");
                map = FallbackMap();
            }
        }
        BuildMap(map);
        return true;
    }

    /// <summary>"Game.BuildMap": a level number in Template mode, a map in Data mode.</summary>
    public void BuildMap(EventMessage? msg)
    {
        if (BuildType == EnumBuildMap.Template)
        {
            if (msg?.param is int index) BuildMap(index);
        }
        else if (msg?.param is Map map) BuildMap(map);
    }

    public static Map GetTestMap()
    {
        var map = new Map();
        map.Elements.Add(new Element { Name = "Space", Length = 24, Source = "test map" });
        return map;
    }

    static Map FallbackMap()
    {
        var map = GetTestMap();
        LevelDataManager.AddEnd(map, "fallback");
        return map;
    }

    public SceneObject NewLevelObject()
    {
        var level = new SceneObject("Level");
        level.Transform.Position = Vector3.Zero;
        LevelRoot = level;
        return level;
    }

    /// <summary>The shape texture of that name, or null.</summary>
    public string? NameToTexture(string name)
    {
        if (nameToTextures == null)
        {
            nameToTextures = new(StringComparer.Ordinal);
            foreach (var t in EnemyShapes) if (!string.IsNullOrEmpty(t)) nameToTextures[t] = t;
        }
        return nameToTextures.TryGetValue(name, out var tex) ? tex : null;
    }

    // ---- Template mode ----

    /// <summary>Content path of a level template: "Level/12" for level set "0", "Level1/12" for set "1".</summary>
    public static string LevelPath(string levelSet, int index) =>
        (levelSet == "0" ? "Level" : "Level" + levelSet) + "/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The level set stored from the remote configuration. A value that names no shipped set (or is not a
    /// plain name) plays set 1, with one warning a run.
    /// </summary>
    public static string LevelSet()
    {
        var set = PlayerData.Instance.GetABValue("Build_AB", "1");
        if (IsSafeSetName(set) && SetExists(set)) return set;
        if (warnedSets.Value.Add(set)) Runtime.Current?.Log.Warn(NoSuchSet(set));
        return "1";
    }

    static readonly PerRun<HashSet<string>> warnedSets = new();

    /// <summary>The warning for a test-group value that names no level set.</summary>
    public static string NoSuchSet(string value)
    {
        var shown = value.Length > 24 ? value[..24] + "…" : value;
        var sets = Runtime.Current == null ? new List<string>() : ShippedSets(Runtime.Current);
        return $"test group \"Build_AB\" = '{shown}' names no level set (there are {(sets.Count == 0 ? "none" : string.Join(", ", sets))}); playing level set 1";
    }

    static bool SetExists(string set)
    {
        var rt = Runtime.Current;
        if (rt == null) return true;
        var first = LevelPath(set, 1);
        return rt.Content.Exists(first) || rt.Templates.Has(first);
    }

    /// <summary>The level sets shipped in the content folder: "1", "2", "3" for Level1, Level2, Level3.</summary>
    public static List<string> ShippedSets(Runtime rt)
    {
        var sets = new List<string>();
        foreach (var path in LevelTemplateLoader.FindAll(rt.Content))
        {
            var folder = path[..path.IndexOf('/')];
            var set = folder == "Level" ? "0" : folder["Level".Length..];
            if (path.EndsWith("/1", StringComparison.Ordinal) && IsSafeSetName(set)) sets.Add(set);
        }
        return sets;
    }

    public static bool IsSafeSetName(string set)
    {
        if (string.IsNullOrEmpty(set) || set.Length > 16) return false;
        foreach (var c in set) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }

    /// <summary>Builds the level template of level <paramref name="index"/> (past the last one, a stored random pick).</summary>
    public void BuildMap(int index)
    {
        GameLog.i("BuildMap index " + index);
        if (index > TotalMapCount)
        {
            var pd = PlayerData.Instance;
            if (pd.RealLevelIndex != 0) index = pd.RealLevelIndex;
            else
            {
                index = Rand.Range(1, TotalMapCount);
                pd.RealLevelIndex = index;
            }
        }
        var set = LevelSet();
        GameLog.i("abLevel====" + set);
        var path = LevelPath(set, index);
        var rt = Runtime;
        var root = NewLevelObject();
        SceneObject? level;
        if (GameLaunch.LevelFile != null)
        {
            path = Quorvel.Game.Flow.LevelFile.PathName;
            level = Quorvel.Game.Flow.LevelFile.Build(rt, GameLaunch.LevelFile);
        }
        else level = LevelTemplateLoader.Instantiate(rt, path);
        if (level == null)
        {
            var first = LevelPath(set, 1);
            GameLog.e($"no level template '{path}' to build; building '{first}' instead");
            path = first;
            level = LevelTemplateLoader.Instantiate(rt, path);
            if (level == null && first != LevelPath("1", 1))
            {
                path = LevelPath("1", 1);
                GameLog.e($"no level template '{first}' to build either; building '{path}'");
                level = LevelTemplateLoader.Instantiate(rt, path);
            }
        }
        if (level == null)
        {
            GameLog.e("no level template to build; laying out an empty lane");
            SceneObject.Destroy(root);
            BuildMap(FallbackMap());
            return;
        }
        BuiltTemplatePath = path;
        level.Transform.SetParent(root.Transform, false);
        ApplySky(SkyOf(index));
    }

    /// <summary>Sky number of a level: the table's entry, or the skies in turn when the table has none.</summary>
    public int SkyOf(int index)
    {
        var table = GameData.InstanceOrNull?.SkyData;
        if (table != null && index >= 1 && index <= table.Count) return table[index - 1];
        int skies = Math.Max(1, Math.Max(SkyBgs.Count, FogColor.Count));
        return (Math.Max(index, 1) - 1) % skies + 1;
    }

    /// <summary>Fog colour and sky background of sky number <paramref name="s"/> (from 1).</summary>
    public void ApplySky(int s)
    {
        int count = Math.Max(SkyBgs.Count, FogColor.Count);
        if (count > 0 && (s < 1 || s > count))
        {
            Runtime.Log.Warn($"sky {s} does not exist; using sky 1");
            s = 1;
        }
        SkyNumber = s;
        if (s - 1 < FogColor.Count) Runtime.Scene3D.Lighting.FogColor = FogColor[s - 1];
        // Deactivate first, so the sky that is switched on is the last to set the lighting.
        for (int i = 0; i < SkyBgs.Count; i++) if (i != s - 1) SkyBgs[i]?.SetActive(false);
        if (s - 1 < SkyBgs.Count) SkyBgs[s - 1]?.SetActive(true);
    }

    // ---- Data mode ----

    /// <summary>Lays out <paramref name="map"/> along the lane, then the end template and the floor under it.</summary>
    public void BuildMap(Map map)
    {
        CurrentMap = map;
        var root = NewLevelObject();
        float z = 0;
        // Doors side by side (same z) are one choice; every other door is a choice of its own.
        var doorGroups = new Dictionary<float, int>();
        var elementDoorGroups = new Dictionary<float, int>();
        foreach (var e in map.Elements)
        {
            if (e.Name != "Space") Place(e, root, z, doorGroups, elementDoorGroups);
            z += e.Length;
        }
        LaneLength = z;
        var end = InstantiateTemplate(EndRef, root);
        if (end == null) GameLog.e($"no end template '{EndRef}'; the lane has no finish");
        else
        {
            var p = end.Transform.LocalPosition;
            end.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
            EndObject = end;
        }
        var floor = InstantiateTemplate(MapTemplates.Floor, root);
        if (floor == null) GameLog.e($"no template '{MapTemplates.Floor}'; the lane has no floor");
        else
        {
            floor.Transform.LocalScale = new Vector3(GroundWidth, 2, z);
            floor.Transform.LocalPosition = new Vector3(0, -1, z * 0.5f);
        }
    }

    SceneObject? InstantiateTemplate(string name, SceneObject root)
    {
        var path = NameToElementTemplates.TryGetValue(name, out var p) ? p : name;
        return Runtime.Templates.Instantiate(path, root.Transform);
    }

    /// <summary>The template an element name is made from ("Add-5" → "Props", "Obstacle-3" → "Obstacle").</summary>
    public static string TemplateNameOf(string name)
    {
        string t = name;
        if (DoorOperationPrefix(name) != null) t = "Props";
        else if (name.StartsWith("Obstacle", StringComparison.Ordinal)) t = "Obstacle";
        if (t.StartsWith("EnemyBlock", StringComparison.Ordinal) || t.StartsWith("ShapeEnemyBlock", StringComparison.Ordinal)) t = "EnemyBlock";
        return t;
    }

    static string? DoorOperationPrefix(string name)
    {
        foreach (var n in PropsTypeNames) if (name.StartsWith(n, StringComparison.Ordinal)) return n;
        return null;
    }

    void Place(Element e, SceneObject root, float z, Dictionary<float, int> doorGroups, Dictionary<float, int> elementDoorGroups)
    {
        var templateName = TemplateNameOf(e.Name);
        if (!NameToElementTemplates.TryGetValue(templateName, out var path) || !Runtime.Templates.Has(path))
        {
            GameLog.e($"{e.Source}: no element template '{templateName}' for '{e.Name}'; element skipped");
            return;
        }
        var copy = Runtime.Templates.Instantiate(path, root.Transform)!;
        float at = z + e.Length * 0.5f;
        copy.Transform.LocalPosition = new Vector3(e.PositionX, 0, at);
        Configure(copy, e, at, doorGroups, elementDoorGroups);
    }

    void Configure(SceneObject copy, Element e, float at, Dictionary<float, int> doorGroups, Dictionary<float, int> elementDoorGroups)
    {
        // The argument is everything after the first '-' ("Add--5" has the argument "-5").
        int dash = e.Name.IndexOf('-');
        string? arg = dash >= 0 ? e.Name[(dash + 1)..] : null;
        var operation = DoorOperationPrefix(e.Name);
        if (operation != null)
        {
            Set(copy, e, nameof(ArithmeticDoor), nameof(ArithmeticDoor.Type), operation);
            if (ArgInt(e, arg, out var n)) Set(copy, e, nameof(ArithmeticDoor), nameof(ArithmeticDoor.Number), n);
            Set(copy, e, nameof(ArithmeticDoor), nameof(ArithmeticDoor.GorupID), GroupAt(doorGroups, at));
        }
        else if (e.Name.StartsWith("Obstacle", StringComparison.Ordinal))
        {
            if (ArgInt(e, arg, out var hp)) Set(copy, e, "Obstacle", "HP", hp);
        }
        else if (e.Name.StartsWith("EnemyBlock", StringComparison.Ordinal))
        {
            if (ArgInt(e, arg, out var count)) Set(copy, e, "EnemyBlock", "EnemyCount", count);
        }
        else if (e.Name.StartsWith("ShapeEnemyBlock", StringComparison.Ordinal))
        {
            var tex = arg == null ? null : NameToTexture(arg);
            if (tex == null) GameLog.e($"{e.Source}: '{e.Name}' names no known shape texture");
            else Set(copy, e, "EnemyBlock", "ShapeTexture", tex);
        }
        if (ElementFields.Has(copy, "ElementDoor"))
            Set(copy, e, "ElementDoor", "DoorGorupID", GroupAt(elementDoorGroups, at));
    }

    static int GroupAt(Dictionary<float, int> groups, float at)
    {
        if (!groups.TryGetValue(at, out var id))
        {
            id = groups.Count + 1;
            groups[at] = id;
        }
        return id;
    }

    static bool ArgInt(Element e, string? arg, out int value)
    {
        if (arg != null && int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        value = 0;
        GameLog.e($"{e.Source}: '{e.Name}' has no whole number after '-'; the template's value stays");
        return false;
    }

    static void Set(SceneObject copy, Element e, string behaviour, string member, object value)
    {
        if (!ElementFields.TrySet(copy, behaviour, member, value, out var error))
            GameLog.e($"{e.Source}: '{e.Name}': {error}");
    }
}
