
/*
 * Checks how JsonFileSettings stores typed values in a JSON file and how it copes with damaged,
 * unreadable or unwritable paths. Each test works in its own temporary directory, builds a
 * settings object over a path there and changes values through the setters, which save without a
 * separate call. A second instance on the same path then shows what reached the disk rather than
 * what is held in memory. An EngineLog with no sinks serves as a counter, so tests can assert how
 * many errors a problem raised.
 */
namespace Quorvel.Tests;

public class SettingsTests
{
    [Fact]
    public void ValuesSurviveAReloadWithTheirTypes()
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "settings.json");
        var s = new JsonFileSettings(path);
        // The string holds quotes and a backslash, so it comes back intact only if writing and
        // reading agree on JSON escaping.
        s.SetInt("i", 5); s.SetFloat("f", 1.5f); s.SetString("s", "a \"quoted\" \\ text");
        var again = new JsonFileSettings(path);
        Assert.Equal(5, again.GetInt("i"));
        Assert.Equal(1.5f, again.GetFloat("f"));
        Assert.Equal("a \"quoted\" \\ text", again.GetString("s"));
        Assert.Equal(7, again.GetInt("missing", 7));
        // Saving goes through a temporary file beside the target, and none may remain once the
        // setters have returned.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// The four texts fail at different depths: unparsable JSON, a root that is an array, an entry
    /// that is a bare number, and an entry with an unknown type tag. Each must give one error, no
    /// key "k" and one copy with the same text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\": 5}")]
    [InlineData("{\"k\": {\"t\": \"q\", \"v\": 1}}")]
    public void ADamagedFileIsKeptAsideAndDefaultsAreUsed(string content)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "settings.json");
        File.WriteAllText(path, content);
        var log = new EngineLog(Array.Empty<ILogSink>());
        var s = new JsonFileSettings(path, log);
        Assert.False(s.HasKey("k"));
        Assert.Equal(1, log.Errors);
        var aside = Directory.GetFiles(dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // Setting a value after the damage must produce a readable file at the usual path, so
        // keeping the old text aside does not block later saves.
        s.SetInt("k", 1);
        Assert.Equal(1, new JsonFileSettings(path).GetInt("k"));
    }
}

public class SettingsDamageTests
{
    /// <summary>
    /// With null content the path stays absent, which gives the test a first start without a
    /// settings file.
    /// </summary>
    static (string dir, string path) NewFile(string? content = null)
    {
        var dir = Directory.CreateTempSubdirectory().FullName;
        var path = Path.Combine(dir, "settings.json");
        if (content != null) File.WriteAllText(path, content);
        return (dir, path);
    }

    /// <summary>
    /// A fragment without outer braces, so each case can put a second entry beside it. Its value 7
    /// is what must survive.
    /// </summary>
    const string Good = "\"good\": {\"t\": \"i\", \"v\": 7}";

    // One unusable entry beside a sound one: only the bad one goes, the file is copied aside whole.
    [Theory]
    [InlineData("{" + Good + ", \"good\": {\"t\": \"i\", \"v\": 8}}", "good")]
    [InlineData("{" + Good + ", \"bad\": {\"t\": \"f\", \"v\": 1e39}}", "bad")]
    [InlineData("{" + Good + ", \"bad\": {\"t\": \"f\", \"v\": -1e39}}", "bad")]
    [InlineData("{" + Good + ", \"bad\": {\"t\": \"i\", \"v\": \"12\"}}", "bad")]
    [InlineData("{" + Good + ", \"bad\": {\"t\": \"i\", \"v\": 3.5}}", "bad")]
    [InlineData("{" + Good + ", \"bad\": {\"t\": \"i\", \"v\": 1e10}}", "bad")]
    [InlineData("{" + Good + ", \"bad\": {\"t\": \"s\", \"v\": 5}}", "bad")]
    [InlineData("{" + Good + ", \"bad\": {\"t\": 1, \"v\": 5}}", "bad")]
    [InlineData("{" + Good + ", \"bad\": [1]}", "bad")]
    public void AnUnusableEntryIsDroppedAloneAndTheFileKeptAside(string content, string badKey)
    {
        // Cases cover a duplicate key, floats beyond the range of about ±3.4e38, an int given as
        // text, as 3.5 or as 1e10 (above 2147483647), a string given as a number, a type tag that
        // is not text, and an entry that is an array.
        var (dir, path) = NewFile(content);
        var log = new EngineLog(Array.Empty<ILogSink>());
        var s = new JsonFileSettings(path, log);
        Assert.Equal(7, s.GetInt("good"));
        // In the duplicate case the first value, 7, wins and the later 8 is dropped, so the key
        // still exists and this check does not apply.
        if (badKey != "good") Assert.False(s.HasKey(badKey));
        Assert.Equal(1, log.Errors);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"))));
        s.SetInt("more", 1);
        // The save above rewrote the file without the bad entry. Loading it with the same log must
        // therefore leave the error count at 1.
        var again = new JsonFileSettings(path, log);
        Assert.Equal((7, 1), (again.GetInt("good"), again.GetInt("more")));
        Assert.Equal(1, log.Errors);
    }

    [Fact]
    public void AFloatThatIsNotFiniteIsRefusedAndTheFileStaysWritable()
    {
        var (_, path) = NewFile();
        var log = new EngineLog(Array.Empty<ILogSink>());
        var s = new JsonFileSettings(path, log);
        s.SetFloat("f", 2f);
        // JSON has no number for infinity or NaN. Both are refused with one error each, so "f"
        // keeps 2 and "g" is never created, and the later SetInt can still write the store.
        s.SetFloat("f", float.PositiveInfinity);
        s.SetFloat("g", float.NaN);
        Assert.Equal(2, log.Errors);
        s.SetInt("i", 1);
        var again = new JsonFileSettings(path);
        Assert.Equal((2f, false, 1), (again.GetFloat("f"), again.HasKey("g"), again.GetInt("i")));
    }

    [Fact]
    public void AFailedSaveIsLoggedKeepsTheLastGoodFileAndTheNextChangeSavesAgain()
    {
        var (dir, path) = NewFile();
        var log = new EngineLog(Array.Empty<ILogSink>());
        var s = new JsonFileSettings(path, log);
        s.SetInt("a", 1);
        var good = File.ReadAllText(path);
        // A folder where the temporary file must go makes every write fail, as a full disk does.
        var blocker = Path.Combine(dir, $".settings.json.{Environment.ProcessId}.tmp");
        // The name must match the temporary name the writer builds from the file name and its
        // process id, otherwise the writes would succeed.
        Directory.CreateDirectory(blocker);
        s.SetInt("a", 2);
        s.SetInt("b", 3);
        // Both failed saves are counted, but the log holds one error, so a continuing failure does
        // not repeat its message.
        Assert.Equal(2, s.FailedWrites);
        Assert.True(s.Unsaved);
        Assert.Equal(1, log.Errors);
        Assert.Equal(good, File.ReadAllText(path));
        Directory.Delete(blocker);
        // One successful save writes the whole store, so the earlier changes to "a" and "b" reach
        // the disk together with "c".
        s.SetInt("c", 4);
        Assert.False(s.Unsaved);
        var again = new JsonFileSettings(path);
        Assert.Equal((2, 3, 4), (again.GetInt("a"), again.GetInt("b"), again.GetInt("c")));
    }

    [Fact]
    public void AFileThatCannotBeReadIsMovedAsideBeforeAnythingIsWritten()
    {
        var (dir, path) = NewFile();
        // Reading this link fails with an I/O error (even for root).
        File.CreateSymbolicLink(path, "/proc/self/mem");
        var log = new EngineLog(Array.Empty<ILogSink>());
        var s = new JsonFileSettings(path, log);
        s.SetInt("a", 1);
        var aside = Assert.Single(Directory.GetFiles(dir, "settings.json.corrupt-*"));
        // The link itself was moved, not its target copied. The later write therefore creates a
        // new file at the path instead of going through the link.
        Assert.Equal("/proc/self/mem", new FileInfo(aside).LinkTarget);
        Assert.Equal(1, new JsonFileSettings(path).GetInt("a"));
    }

    /// <summary>
    /// Opening a fifo for reading can block until a writer appears, and /dev/zero never ends, so
    /// these paths must be recognised by kind rather than by trying to read them. mkfifo and the
    /// device path need a Unix system.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("device")]
    public void APathThatIsNotARegularFileIsLeftAloneAndTheRunDoesNotSave(string kind)
    {
        var (dir, path) = NewFile();
        if (kind == "folder") { Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); }
        else if (kind == "fifo")
        {
            using var mk = System.Diagnostics.Process.Start("mkfifo", path)!;
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        else File.CreateSymbolicLink(path, "/dev/zero");
        var log = new EngineLog(Array.Empty<ILogSink>());
        var s = new JsonFileSettings(path, log);
        Assert.True(s.SavingDisabled);
        s.SetInt("a", 1);
        // Values still work in memory while saving is disabled. Unsaved then stays true, and the
        // set adds no second error.
        Assert.Equal(1, s.GetInt("a"));
        Assert.True(s.Unsaved);
        Assert.Equal(1, log.Errors);
        if (kind == "folder") Assert.True(File.Exists(Path.Combine(path, "inside")));
        else if (kind == "device") Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
        Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
    }

    [Fact]
    public void TemporaryFilesOfDeadWritersAreRemovedAtStart()
    {
        var (dir, path) = NewFile("{" + Good + "}");
        // The number in the name is the writer's process id. This one is far above what Linux
        // hands out, so it counts as dead; process 1 is running, so its file must stay. A file
        // under this process's own id is also removed, and one for another settings name is left
        // alone.
        var dead = Path.Combine(dir, ".settings.json.2147483600.tmp");
        var mine = Path.Combine(dir, $".settings.json.{Environment.ProcessId}.tmp");
        var live = Path.Combine(dir, ".settings.json.1.tmp");
        var other = Path.Combine(dir, ".other.json.2147483600.tmp");
        foreach (var f in new[] { dead, mine, live, other }) File.WriteAllText(f, "partial");
        var s = new JsonFileSettings(path);
        Assert.Equal(7, s.GetInt("good"));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(live));
        Assert.True(File.Exists(other));
    }
}
