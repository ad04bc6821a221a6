
namespace Quorvel.Tests.Map;

/// <summary>Stand-ins for track elements, named like the game's classes (the map builder finds behaviours by class name).</summary>
public static class Fakes
{
    public enum DoorOperation { Add = 0, Subtract = 1, Multiply = 2, Divide = 3 }

    [FieldPrefix("Props")]
    public sealed class ArithmeticDoor : Behaviour
    {
        public DoorOperation Type;
        public int Number;
        public int GorupID = 99;
    }

    public sealed class ElementDoor : Behaviour
    {
        public DressElementEnum DressElement;
        public int DoorGorupID = 99;
    }

    public sealed class Obstacle : Behaviour
    {
        public int HP;
    }

    public sealed class Coins : Behaviour
    {
        public int Count { get; set; }
    }
}

/// <summary>
/// A fresh runtime for one map test, with every process-wide object reset, a content folder of its own
/// (unless the shipped content is wanted) and stand-in element templates.
/// </summary>
public sealed class MapFixture : IDisposable
{
    public readonly Runtime Rt;
    public readonly string ContentDir;
    readonly bool ownContent;

    public MapFixture(int seed = 1, bool shippedContent = false)
    {
        ownContent = !shippedContent;
        ContentDir = ownContent ? Path.Combine(Path.GetTempPath(), "quorvel-map-" + Guid.NewGuid().ToString("N")) : "";
        if (ownContent) Directory.CreateDirectory(ContentDir);
        Rt = new Runtime(new RuntimeOptions { Seed = seed, Settings = new MemorySettings(), ContentRoot = ownContent ? ContentDir : null });
        GameLayers.Define();
    }

    /// <summary>The stand-in templates: "Props", "ElementDoor-Fire", "Obstacle", "Diamond-2", "Diamond-3", plus the real floor and end.</summary>
    public MapFixture WithFakeElements()
    {
        MapTemplates.Register(Rt.Templates);
        Rt.Templates.Register("Props", () => Make("Props", o => o.AddComponent<Fakes.ArithmeticDoor>()));
        Rt.Templates.Register("ElementDoor-Fire", () => Make("ElementDoor-Fire", o =>
        {
            var door = new SceneObject("Door", o.Transform);
            door.AddComponent<Fakes.ElementDoor>().DressElement = DressElementEnum.Fire;
        }));
        Rt.Templates.Register("Obstacle", () => Make("Obstacle", o => o.AddComponent<Fakes.Obstacle>()));
        Rt.Templates.Register("Diamond-2", () => Make("Diamond-2", o => o.AddComponent<Fakes.Coins>().Count = 2));
        Rt.Templates.Register("Diamond-3", () => Make("Diamond-3", o => o.AddComponent<Fakes.Coins>().Count = 3));
        return this;
    }

    static SceneObject Make(string name, Action<SceneObject> fill)
    {
        var o = new SceneObject(name);
        fill(o);
        return o;
    }

    public void Write(string relativePath, string text)
    {
        var full = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public int LevelIndex
    {
        get => GameDataManager.Instance.LevelIndex;
        set => GameDataManager.Instance.LevelIndex = value;
    }

    /// <summary>A map builder with every registered template as element template, enabled (so it builds the level at once).</summary>
    public MapManager Build(EnumBuildMap type, Action<MapManager>? setup = null)
    {
        var obj = new SceneObject("MapManager");
        obj.SetActive(false);
        var map = obj.AddComponent<MapManager>();
        map.BuildType = type;
        map.ElementTemplates.AddRange(Rt.Templates.Paths.Where(p => !GameLevelScene.IsLevelTemplatePath(p)));
        setup?.Invoke(map);
        obj.SetActive(true);
        return map;
    }

    /// <summary>The objects directly under the built level root, in order.</summary>
    public static List<SceneObject> Placed(MapManager map) =>
        map.LevelRoot!.Transform.Children.Select(c => c.SceneObject).ToList();

    public bool Logged(string fragment) => Rt.Log.Contains(fragment);

    public void Dispose()
    {
        Rt.Dispose();
        if (ownContent)
        {
            try { Directory.Delete(ContentDir, true); } catch (IOException) { }
        }
    }
}
