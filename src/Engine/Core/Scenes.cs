namespace Quorvel.Engine.Core;

/// <summary>
/// Scenes by name. A scene is a builder that makes its objects; loading one (at the end of the
/// frame it was asked in) destroys every object that is not persistent, then runs the builder.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime rt;
    readonly Dictionary<string, Action<Runtime>> builders = new();
    string? pending;

    internal SceneManager(Runtime rt) { this.rt = rt; }

    public string ActiveScene { get; private set; } = "";
    public int LoadCount { get; private set; }
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Runtime> build) => builders[name] = build;
    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a load; it takes effect at the end of the current frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) { rt.Log.Error($"no scene named '{name}'"); return; }
        pending = name;
    }

    public bool IsLoadPending => pending != null;

    /// <summary>Loads a scene at once (hosts use it for the first scene).</summary>
    public void LoadNow(string name)
    {
        pending = name;
        ApplyPendingLoad();
    }

    internal void ApplyPendingLoad()
    {
        if (pending == null) return;
        var name = pending; pending = null;
        foreach (var o in rt.RootObjects().ToList())
            if (!o.IsPersistent) rt.DestroyNow(o);
        rt.Tweens.KillAll(persistentToo: false);
        rt.SceneGeneration++;
        ActiveScene = name;
        LoadCount++;
        builders[name](rt);
        SceneLoaded?.Invoke(name);
    }
}

public static class Scenes
{
    public static void LoadScene(string name) => Runtime.Current!.Scenes.LoadScene(name);
    public static string ActiveScene => Runtime.Current!.Scenes.ActiveScene;
}

/// <summary>Named object factories ("Props", "Level1/12" ...). Instantiating runs the factory.</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Func<SceneObject>> factories = new(StringComparer.Ordinal);

    public void Register(string path, Func<SceneObject> factory) => factories[path] = factory;
    public bool Has(string path) => factories.ContainsKey(path);
    public IEnumerable<string> Paths => factories.Keys;

    /// <summary>Builds a new object from the template, or null (logged by the caller) if there is none.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        if (!factories.TryGetValue(path, out var f)) return null;
        var o = f();
        o.TemplatePath = path;
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }
}

/// <summary>Text assets (tables, level data and level templates) under the content folder.</summary>
public sealed class ContentStore
{
    public string Root { get; }
    public ContentStore(string root) { Root = root; }

    public static string DefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("QUORVEL_CONTENT");
        if (!string.IsNullOrEmpty(env)) return env;
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>Full path of an asset named by path without extension ("Data/LevelData_Data"); null if none.</summary>
    public string? Locate(string path)
    {
        if (path.Contains("..")) return null;
        foreach (var ext in new[] { "", ".json", ".txt" })
        {
            var full = Path.Combine(Root, path + ext);
            if (File.Exists(full)) return full;
        }
        return null;
    }

    public string? LoadText(string path)
    {
        var f = Locate(path);
        return f == null ? null : File.ReadAllText(f);
    }

    public bool Exists(string path) => Locate(path) != null;
}
