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
    /// <summary>Stores a float; infinity and NaN cannot be stored (JSON has no such numbers) and are refused.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { Refused(key, value); return; }
        values[key] = value;
        Changed();
    }
    public void SetString(string key, string value) { values[key] = value ?? ""; Changed(); }
    public void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public IReadOnlyDictionary<string, object> Values => values;
    protected virtual void Changed() { }
    protected virtual void Refused(string key, float value) { }
}

/// <summary>
/// The store as one JSON file, written through on every change: write a temporary file, flush it
/// to disk, then rename it over the old one, so a crash never leaves half a file.
/// Nothing the player had is lost to a bad file: a file that does not parse is kept aside as
/// "name.corrupt-TIME" and the store starts empty; an entry that cannot be used (wrong type, a number
/// out of range, a second entry of one key) is dropped alone, and the whole file is copied aside first.
/// A file that cannot be read is moved aside before anything is written; where even that fails, or the
/// path is not a regular file, the run does not save at all (<see cref="SavingDisabled"/>).
/// A save that fails (a full disk) is logged, the old file stays, and the next change saves again.
/// </summary>
public sealed class JsonFileSettings : MemorySettings
{
    /// <summary>A settings file beyond this size is not a save of this game; it is kept aside unread.</summary>
    public const long MaxFileBytes = 64L << 20;

    readonly string path;
    readonly EngineLog? log;
    public string FilePath => path;
    public int Writes { get; private set; }
    /// <summary>Saves that failed (and were logged); the values stay in memory and are written at the next change.</summary>
    public int FailedWrites { get; private set; }
    /// <summary>True when this run must not write the file (it could not be read and could not be moved aside).</summary>
    public bool SavingDisabled { get; private set; }
    /// <summary>True while the values in memory are newer than the file.</summary>
    public bool Unsaved { get; private set; }
    int failStreak;

    public JsonFileSettings(string path, EngineLog? log = null)
    {
        this.path = path;
        this.log = log;
        AtomicFile.CleanStale(path, log);
        Load();
    }

    void Load()
    {
        var kind = Services.FileKinds.Of(path);
        if (kind == Services.FileKind.Missing) return;
        if (kind != Services.FileKind.Regular)
        {
            DisableSaving($"stored settings '{path}' is not a regular file ({(kind == Services.FileKind.Directory ? "a folder" : "a pipe or device")})");
            return;
        }
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                MoveAside($"stored settings '{path}' is {length} bytes, too big to be a save");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MoveAside($"stored settings '{path}' could not be read ({e.Message})");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { doc.Dispose(); throw new JsonException("not a JSON object"); }
        }
        catch (JsonException e)
        {
            var aside = SetAside(path);
            log?.Error($"stored settings '{path}' did not parse ({e.Message}); kept as '{aside}', using defaults");
            return;
        }
        var problems = new List<string>();
        using (doc)
        {
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                if (values.ContainsKey(prop.Name)) { problems.Add($"entry '{Clip(prop.Name)}' appears twice; the first is kept"); continue; }
                var value = ReadEntry(prop.Value, out var why);
                if (value == null) problems.Add($"entry '{Clip(prop.Name)}' {why}; dropped");
                else values[prop.Name] = value;
            }
        }
        if (problems.Count == 0) return;
        string copy;
        try { copy = CopyAside(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy of the whole file, writing the sound entries back would lose the others.
            DisableSaving($"stored settings '{path}' has entries that cannot be used, and no copy could be kept ({e.Message})");
            return;
        }
        foreach (var p in problems) log?.Error($"stored settings '{path}': {p}; the whole file is kept as '{copy}'");
    }

    /// <summary>One stored entry {"t": type, "v": value}, or null with the reason.</summary>
    static object? ReadEntry(JsonElement entry, out string why)
    {
        why = "";
        if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("t", out var t) || !entry.TryGetProperty("v", out var v)
            || t.ValueKind != JsonValueKind.String)
        {
            why = "is not a typed value";
            return null;
        }
        switch (t.GetString())
        {
            case "i":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
                why = $"is not a whole number of the int range ({Clip(v.GetRawText())})";
                return null;
            case "f":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f)) return f;
                why = $"is not a number of the float range ({Clip(v.GetRawText())})";
                return null;
            case "s":
                if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
                why = "is not a text";
                return null;
            default:
                why = $"has unknown type '{Clip(t.GetString() ?? "")}'";
                return null;
        }
    }

    static string Clip(string s) => s.Length <= 80 ? s : s[..80] + "...";

    void MoveAside(string problem)
    {
        try
        {
            var aside = SetAside(path);
            log?.Error($"{problem}; kept as '{aside}', using defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DisableSaving($"{problem}, and it could not be moved aside ({e.Message})");
        }
    }

    void DisableSaving(string problem)
    {
        SavingDisabled = true;
        log?.Error($"{problem}; it is left as it is and this run does not save");
    }

    /// <summary>Moves a damaged file out of the way and returns its new name.</summary>
    public static string SetAside(string file)
    {
        var aside = AsideName(file);
        if (Directory.Exists(file)) Directory.Move(file, aside);
        else File.Move(file, aside, overwrite: false);
        return aside;
    }

    /// <summary>Copies a file whose entries were partly dropped, so the dropped ones can still be recovered.</summary>
    static string CopyAside(string file)
    {
        var aside = AsideName(file);
        File.Copy(file, aside, overwrite: false);
        return aside;
    }

    static string AsideName(string file)
    {
        var stamp = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        var aside = stamp;
        for (int n = 2; Path.Exists(aside); n++) aside = $"{stamp}-{n}";
        return aside;
    }

    protected override void Changed() => Flush();

    protected override void Refused(string key, float value) =>
        log?.Error($"stored settings: '{Clip(key)}' = {value} cannot be stored (not a finite number); the old value stays");

    /// <summary>Writes the values to the file; a failure is logged and left for the next change to mend.</summary>
    public bool Flush()
    {
        if (SavingDisabled) { Unsaved = true; return false; }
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
        try
        {
            AtomicFile.WriteAllText(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Unsaved = true;
            FailedWrites++;
            if (failStreak++ == 0)
                log?.Error($"stored settings could not be saved to '{path}' ({e.Message}); the game goes on and saves again at the next change");
            return false;
        }
        if (failStreak > 0) log?.Info($"stored settings saved again to '{path}' after {failStreak} failed saves");
        failStreak = 0;
        Unsaved = false;
        Writes++;
        return true;
    }
}

public static class AtomicFile
{
    /// <summary>Whether <paramref name="e"/> is a file that could not be written: no room, no rights, past the size limit.</summary>
    public static bool IsWriteFailure(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException;

    static string TempPrefix(string path) => $".{Path.GetFileName(path)}.";

    /// <summary>Writes a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over the target.
    /// On a failure the temporary file is removed and the target is left as it was.</summary>
    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $"{TempPrefix(path)}{Environment.ProcessId}.tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = System.Text.Encoding.UTF8.GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Removes temporary files of <paramref name="path"/> left by processes that died while writing
    /// (".name.PID.tmp" whose process is gone); a live writer's file is left alone.
    /// </summary>
    public static void CleanStale(string path, EngineLog? log = null)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return;
        var prefix = TempPrefix(path);
        try
        {
            foreach (var file in Directory.EnumerateFiles(dir, prefix + "*.tmp"))
            {
                var name = Path.GetFileName(file);
                var pidText = name[prefix.Length..^4];
                if (!int.TryParse(pidText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)) continue;
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                try
                {
                    File.Delete(file);
                    log?.Info($"removed '{name}', left behind by a run that ended while saving");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static bool IsRunning(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException) { return false; }
    }
}
