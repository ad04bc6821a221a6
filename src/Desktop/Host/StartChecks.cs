
namespace Quorvel.Desktop.Host;

/// <summary>A run that cannot start as asked (a bad path, a data folder in use): one line to the user, exit status 2.</summary>
public sealed class StartException : Exception
{
    public StartException(string message) : base(message) { }
}

/// <summary>
/// What is checked before a run writes anything: every file the run will write, and the data folder.
/// Each fault is one clear line (a <see cref="StartException"/>), so a bad path never costs a run, a stack
/// trace, or a file of the player's.
/// </summary>
public static class StartChecks
{
    /// <summary>Files the game keeps in its data folder; no output of a run may replace them.</summary>
    public static readonly string[] DataFiles = { "settings.json", "quorvel.log", "events.jsonl", DataFolderLock.FileName };

    static readonly string[] SystemRoots = { "/proc", "/sys", "/dev" };

    /// <summary>Checks the data folder and the output files of <paramref name="o"/>; throws a <see cref="StartException"/> on the first fault.</summary>
    public static void Check(Options o)
    {
        if (o.DataDir != null && o.DataDir.Trim().Length == 0) throw new StartException("option --data-dir: the path is empty");
        var dataDir = o.ResolveDataDir();
        if (IsUnder(dataDir, SystemRoots)) throw new StartException($"option --data-dir: '{dataDir}' is a system folder, not a place for the game's files");
        var kind = FileKinds.Of(dataDir);
        if (kind != FileKind.Missing && kind != FileKind.Directory) throw new StartException($"data folder '{dataDir}' is not a folder");
        var settings = Path.Combine(dataDir, "settings.json");
        var settingsKind = FileKinds.Of(settings);
        if (settingsKind is FileKind.Directory or FileKind.Other)
            throw new StartException($"'{settings}' is {(settingsKind == FileKind.Directory ? "a folder" : "a pipe or a device")}, not a settings file; move it away and start again");
        var inputs = new[] { o.InputFile, o.LevelData, o.LevelFile }.Where(p => !string.IsNullOrEmpty(p)).Select(p => Path.GetFullPath(p!)).ToList();
        var outputs = new List<string>();
        void Output(string option, string? path)
        {
            if (path == null) return;
            var full = CheckOutputFile(option, path, dataDir);
            if (inputs.Contains(full, StringComparer.Ordinal)) throw new StartException($"option {option}: '{path}' is an input of this run and would be overwritten");
            if (outputs.Contains(full, StringComparer.Ordinal)) throw new StartException($"option {option}: '{path}' is already the file of another option");
            outputs.Add(full);
        }
        Output("--report", o.ReportFile);
        Output("--trace", o.TraceFile);
        Output("--screenshot", o.ScreenshotFile);
        Output("--record", o.RecordFile);
    }

    /// <summary>
    /// Checks one file a run will write: not empty, not a folder or a device, not a system file, not one of
    /// the game's own files, in a folder that exists and lets it be written. Returns its full path.
    /// </summary>
    public static string CheckOutputFile(string option, string path, string dataDir)
    {
        if (path.Trim().Length == 0) throw new StartException($"option {option}: the path is empty");
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new StartException($"option {option}: '{path}' is not a usable path");
        }
        var resolved = Resolve(full);
        if (IsUnder(resolved, SystemRoots)) throw new StartException($"option {option}: '{path}' is a system file, not a place for output");
        switch (FileKinds.Of(full))
        {
            case FileKind.Directory: throw new StartException($"option {option}: '{path}' is a folder");
            case FileKind.Other: throw new StartException($"option {option}: '{path}' is not a regular file");
        }
        var folder = Path.GetDirectoryName(full)!;
        if (FileKinds.Of(folder) != FileKind.Directory) throw new StartException($"option {option}: the folder '{folder}' does not exist");
        var dataFull = Resolve(Path.GetFullPath(dataDir));
        foreach (var own in DataFiles)
            if (string.Equals(resolved, Path.Combine(dataFull, own), StringComparison.Ordinal))
                throw new StartException($"option {option}: '{path}' is the game's own '{own}' and would be overwritten");
        ProbeWritable(option, path, full);
        return full;
    }

    /// <summary>Opens the file for writing without changing it (a new file is made and removed again).</summary>
    static void ProbeWritable(string option, string path, string full)
    {
        try
        {
            if (File.Exists(full))
            {
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StartException($"option {option}: '{path}' cannot be written ({e.Message})");
        }
    }

    static string Resolve(string full) => FileKinds.RealPath(full);

    static bool IsUnder(string path, string[] roots)
    {
        foreach (var r in roots)
            if (path == r || path.StartsWith(r + "/", StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>
/// The data folder held by one copy of the game: an exclusive lock on ".lock" in it for the whole run, so a
/// second copy on the same folder cannot replace the first one's save with its own. The lock ends with the process.
/// </summary>
public static class DataFolderLock
{
    public const string FileName = ".lock";
    static readonly Dictionary<string, FileStream> held = new(StringComparer.Ordinal);

    /// <summary>Creates the folder if needed and takes its lock (once per process); a <see cref="StartException"/> when it cannot.</summary>
    public static void Acquire(string dataDir)
    {
        lock (held)
        {
            if (held.ContainsKey(dataDir)) return;
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StartException($"data folder '{dataDir}' cannot be made ({e.Message})");
            }
            var path = Path.Combine(dataDir, FileName);
            FileStream fs;
            try { fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (UnauthorizedAccessException e) { throw new StartException($"data folder '{dataDir}' cannot be written ({e.Message})"); }
            catch (IOException e) when (Directory.Exists(dataDir) && File.Exists(path) && IsLockConflict(e))
            {
                throw new StartException($"data folder '{dataDir}' is in use by another copy of the game");
            }
            catch (IOException e) { throw new StartException($"data folder '{dataDir}' cannot be written ({e.Message})"); }
            held[dataDir] = fs;
        }
    }

    /// <summary>Lets go of the folder's lock (a run that ends while this process goes on, as the level check's do).</summary>
    public static void Release(string dataDir)
    {
        lock (held)
        {
            if (held.Remove(dataDir, out var fs)) fs.Dispose();
        }
    }

    /// <summary>Whether the open failed because another process holds the lock (not for want of room or rights).</summary>
    static bool IsLockConflict(IOException e) => e.HResult == 11 || e.HResult == 32 || e.Message.Contains("used by another process", StringComparison.OrdinalIgnoreCase);
}
