using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Engine.Services;

/// <summary>The persistent key-value store of ints, floats and strings.</summary>
public interface IStoredSettings
{
    bool HasKey(string key);
    int GetInt(string key, int fallback = 0);
    float GetFloat(string key, float fallback = 0f);
    string GetString(string key, string fallback = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
}

/// <summary>In-memory store for tests.</summary>
public class MemorySettings : IStoredSettings
{
    protected readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) && v is int i ? i : fallback;
    public float GetFloat(string key, float fallback = 0f) => values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => fallback } : fallback;
    public string GetString(string key, string fallback = "") => values.TryGetValue(key, out var v) && v is string s ? s : fallback;
    public void SetInt(string key, int value) { values[key] = value; Changed(); }
    public void SetFloat(string key, float value) { values[key] = value; Changed(); }
    public void SetString(string key, string value) { values[key] = value ?? ""; Changed(); }
    public void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public IReadOnlyDictionary<string, object> Values => values;
    protected virtual void Changed() { }
}

/// <summary>
/// The store as one JSON file, written through on every change: write a temporary file, flush it
/// to disk, then rename it over the old one, so a crash never leaves half a file. A file that does
/// not parse is kept aside as "name.corrupt-TIME" with an error in the log, and the store starts empty.
/// </summary>
public sealed class JsonFileSettings : MemorySettings
{
    readonly string path;
    readonly EngineLog? log;
    public string FilePath => path;
    public int Writes { get; private set; }

    public JsonFileSettings(string path, EngineLog? log = null)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try { text = File.ReadAllText(path); }
        catch (IOException e) { log?.Error($"stored settings '{path}' could not be read: {e.Message}"); return; }
        try
        {
            var node = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("not a JSON object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonObject entry || !entry.TryGetPropertyValue("t", out var t) || !entry.TryGetPropertyValue("v", out var val) || t == null || val == null)
                    throw new JsonException($"entry '{k}' is not a typed value");
                values[k] = t.GetValue<string>() switch
                {
                    "i" => val.GetValue<int>(),
                    "f" => val.GetValue<float>(),
                    "s" => (object)val.GetValue<string>(),
                    var other => throw new JsonException($"entry '{k}' has unknown type '{other}'"),
                };
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            values.Clear();
            var aside = SetAside(path);
            log?.Error($"stored settings '{path}' did not parse ({e.Message}); kept as '{aside}', using defaults");
        }
    }

    /// <summary>Moves a damaged file out of the way and returns its new name.</summary>
    public static string SetAside(string file)
    {
        var aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        File.Move(file, aside, overwrite: true);
        return aside;
    }

    protected override void Changed() => Flush();

    public void Flush()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values)
        {
            obj[k] = v switch
            {
                int i => new JsonObject { ["t"] = "i", ["v"] = i },
                float f => new JsonObject { ["t"] = "f", ["v"] = f },
                _ => new JsonObject { ["t"] = "s", ["v"] = (string)v },
            };
        }
        AtomicFile.WriteAllText(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        Writes++;
    }
}

public static class AtomicFile
{
    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over the target.</summary>
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(text);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
