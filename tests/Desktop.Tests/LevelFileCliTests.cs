/*
 * Plays the built game with a level file written by the test and judges the run by its exit code,
 * error output and JSON report. One test lets the autoplayer run a short lane with a single door;
 * the others hand over input that must be refused with exit code 2. The folder for each run comes
 * from GameProcess.NewDataDir.
 */
namespace Quorvel.Tests;

/// <summary><c>--level-file</c>: one level template file played as the current level.</summary>
public class LevelFileCliTests
{
    [Fact]
    public void ALevelFileIsPlayedInPlaceOfTheShippedLevel()
    {
        var d = GameProcess.NewDataDir();
        var file = Path.Combine(d, "short.json");
        File.WriteAllText(file, """
            { "elements": [
              {"template": "Floor", "position": [0, -1, 30], "scale": [8, 2, 60]},
              {"template": "Props", "position": [0, 0, 14], "fields": {"Type": "Add", "Number": 40, "GorupID": 1}}
            ], "finale": {"template": "End", "position": [0, 0, 60]} }
            """);
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "30", "--data-dir", Path.Combine(d, "data"), "--level-file", file, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        // The runner meets the door with strength 1, so the first record reads strength 1, kind
        // 26, change +40.
        Assert.Equal("1_26_+40", (string)j["trackRecords"]![0]!);
        // The indexer gives null for an absent key too, so ContainsKey is what proves the report
        // holds the key with a null value.
        Assert.True(j.ContainsKey("finale"));
        Assert.Null(j["finale"]); // a chest run is no finale fight
        Assert.Equal(0, (int)j["log"]!["errors"]!);
    }

    /// <summary>
    /// The first text lacks its closing brackets and fails as JSON; the other two parse, then fail
    /// on a template name and on an array given for a number.
    /// </summary>
    [Theory]
    [InlineData("""{"elements": [{"template": "Props"}""", "is not a level template")]
    [InlineData("""{"elements": [{"template": "Nope"}]}""", "element 1 names an unknown template 'Nope'")]
    [InlineData("""{"elements": [{"template": "Props", "fields": {"Number": [1]}}]}""", "does not fit field 'Number'")]
    public void ABadLevelFileEndsWithItsNameAndProblemBeforeAnythingIsWritten(string text, string problem)
    {
        var d = GameProcess.NewDataDir();
        var file = Path.Combine(d, "bad.json");
        File.WriteAllText(file, text);
        // The test does not create this subfolder, so finding it afterwards would mean the game
        // had begun to write.
        var data = Path.Combine(d, "data");
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", data, "--level-file", file, "--report", report });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(file, r.StdErr);
        Assert.Contains(problem, r.StdErr);
        Assert.False(Directory.Exists(data));
        Assert.False(File.Exists(report));
    }

    [Fact]
    public void LevelFileAndLevelDataTogetherAreRefused()
    {
        var d = GameProcess.NewDataDir();
        var file = Path.Combine(d, "a.json");
        File.WriteAllText(file, "{\"elements\": []}");
        // Both options name the same existing file, so a missing path cannot be the reason for the
        // refusal.
        var r = GameProcess.Run(new[] { "--headless", "--level-file", file, "--level-data", file });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("cannot be used together", r.StdErr);
    }
}
