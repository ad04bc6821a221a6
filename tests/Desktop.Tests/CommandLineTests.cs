/*
 * Covers the command line, the input script and the keyboard and stick controls. Option parsing
 * and the hitch counter are partly called in process; the rest starts the built game and reads its
 * exit code, output, report or step trace. Refused starts must exit with 2 before the data folder
 * is created, which is why those tests name a folder that does not exist yet. Where two runs
 * belong together, the data folder is what carries the state from one to the next.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

public class CommandLineTests
{
    [Fact]
    public void AHeadlessRunOnAnEmptyFolderEndsInGameWithTheDefaultRecord()
    {
        var d = GameProcess.NewDataDir();
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--data-dir", d, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Equal("Game", (string)j["scene"]!);
        Assert.Equal(1, (int)j["levelIndex"]!);
        // Five seconds at 60 frames a second give 300 frames, whatever the real speed of the
        // machine.
        Assert.Equal(300, (int)j["frames"]!);
        var pi = j["playInfo"]!.AsObject();
        Assert.Equal(50, (int)pi["gold"]!);
        Assert.Equal(40, (int)pi["diamond"]!);
        Assert.Contains("Build_AB=1", (string)pi["ABkv"]!);
        Assert.Equal(15, pi["buildOutputTimes"]!.AsArray().Count(n => (long)n! == 0));
        // Only the presence of these sections is checked, so renaming one in the report fails here
        // by name.
        foreach (var key in new[] { "player", "levelGold", "trackRecords", "events", "openScreens", "log", "perf" })
            Assert.True(j.ContainsKey(key), key);
        Assert.Equal(0, (int)j["log"]!["errors"]!);
        Assert.True(File.Exists(Path.Combine(d, "quorvel.log")));
        Assert.True((int)j["perf"]!["hitches"]! >= 0);
        // The first frame is left out of the hitch count, so the worst frame lies between 2 and
        // the last one, 300.
        Assert.InRange((long)j["perf"]!["worstFrame"]!["frame"]!, 2, 300);
    }

    [Fact]
    public void HitchesCountFramesOverTwoFrameTimesAfterTheFirstAndKeepTheWorst()
    {
        var h = new Quorvel.Desktop.Host.HitchLog();
        h.Record(400, 1, "Boot"); // the first frame builds the game and is left out
        h.Record(10, 2, "Boot");
        h.Record(34, 3, "Game");
        h.Record(90, 4, "Game");
        h.Record(33, 5, "Game");
        // Two frame times at 60 a second are about 33.3 ms: 34 and 90 count, 10 and 33 do not, and
        // the 400 of the first frame is ignored, also as the worst.
        Assert.Equal(2, h.Count);
        Assert.Equal((4L, 90.0, "Game"), (h.WorstFrame, h.WorstMs, h.WorstScene));
    }

    [Fact]
    public void KeyNRaisesTheStoredLevelAndTheNextRunStartsThere()
    {
        var d = GameProcess.NewDataDir();
        // The key comes at 3.0 s of a 4 s run, late enough for the scene to be up and early enough
        // for the new level to be stored.
        var script = GameProcess.Script(d, "# next level once the game scene is up\n3.0 key N\n");
        var report = Path.Combine(d, "r1.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "4", "--data-dir", d, "--input", script, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        Assert.Equal(2, (int)GameProcess.ReadReport(report)["levelIndex"]!);
        var report2 = Path.Combine(d, "r2.json");
        // This run gets neither a script nor --level, so level 2 can only come from the data
        // folder. The separate report name keeps the first run's report from being read by
        // mistake.
        GameProcess.Run(new[] { "--headless", "--seconds", "3", "--data-dir", d, "--report", report2 });
        var j = GameProcess.ReadReport(report2);
        Assert.Equal(2, (int)j["levelIndex"]!);
        Assert.Equal("Game", (string)j["scene"]!);
    }

    [Fact]
    public void KeyPAtLevelOneKeepsLevelOne()
    {
        var d = GameProcess.NewDataDir();
        var script = GameProcess.Script(d, "3 key P\n");
        var report = Path.Combine(d, "r.json");
        // --level 1 fixes the starting point, so the result shows that level 1 is the floor for
        // this key.
        GameProcess.Run(new[] { "--headless", "--seconds", "4", "--data-dir", d, "--input", script, "--report", report, "--level", "1" });
        Assert.Equal(1, (int)GameProcess.ReadReport(report)["levelIndex"]!);
    }

    /// <summary>
    /// Each case packs its arguments into one string with | between them. A bare --seconds is
    /// followed by the --headless added in the test, so that case also shows that another option is
    /// not taken as the missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--seconds|abc", "--seconds")]
    [InlineData("--seconds", "needs a value")]
    [InlineData("--level|0", "--level")]
    [InlineData("--ads|sometimes", "normal or none")]
    [InlineData("--width|-5", "--width")]
    [InlineData("--analytics-endpoint|file:///etc/passwd", "http or https")]
    [InlineData("--input|/no/such/file", "no file")]
    [InlineData("--check", "--check goes with --make-levels")]
    [InlineData("--screenshot-at|2", "--screenshot-at needs --screenshot FILE")]
    [InlineData("--screenshot|s.png|--seconds|2|--screenshot-at|5", "--screenshot-at 5 is after the run's end (--seconds 2)")]
    [InlineData("--screenshot|s.png|--frames|60|--screenshot-at|3", "--screenshot-at 3 is after the run's end (60 frames are 1 s)")]
    [InlineData("--record|r.txt", "--record records a window's input")]
    public void BadOptionsExitWithTwoAndWriteNothing(string args, string message)
    {
        // The folder is named but not created; if it exists afterwards, the game touched the disk
        // before it had accepted all the options.
        var d = Path.Combine(GameProcess.NewDataDir(), "never");
        var r = GameProcess.Run(args.Split('|').Concat(new[] { "--headless", "--data-dir", d }));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.StdErr);
        Assert.Contains("Usage:", r.StdErr);
        Assert.False(Directory.Exists(d));
    }

    [Theory]
    [InlineData("1.0 tap\n", 1, "tap takes 1 argument")]
    [InlineData("# fine\n\n0.5 down 1 2\nabc up 1 2\n", 4, "'abc' is not a time")]
    [InlineData("0 jump 1 2\n", 1, "unknown verb 'jump'")]
    [InlineData("0 key Banana\n", 1, "unknown key")]
    [InlineData("0 drag 1 2 3 4\n", 1, "drag takes 5 arguments")]
    [InlineData("0 move 1 x\n", 1, "'x' is not a number")]
    [InlineData("0 event Game.BossFightResult 3\n1 event Game.NoSuchThing\n", 2, "'Game.NoSuchThing' is no event of the game")]
    [InlineData("0 focus yes\n", 1, "focus takes 1 (the window has it) or 0")]
    [InlineData("0 stick 2 0\n", 1, "a stick position lies in -1..1")]
    public void MalformedScriptLinesNameTheirLine(string script, int line, string message)
    {
        var tmp = GameProcess.NewDataDir();
        // The script lies beside the data folder, not in it, so writing it does not create the
        // folder whose absence is checked at the end.
        var s = GameProcess.Script(tmp, script);
        var d = Path.Combine(tmp, "never");
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", d, "--input", s });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains($":{line}: {message}", r.StdErr);
        Assert.DoesNotContain("Usage:", r.StdErr); // the usage is for a wrong option, not a wrong line
        Assert.False(Directory.Exists(d));
    }
}

public class SceneWidthTests
{
    [Fact]
    public void SceneWidthIsAnOption()
    {
        Assert.Equal(720, Quorvel.Desktop.Host.Options.Parse(new[] { "--scene-width", "720" }).SceneWidth);
        // Null tells an option that was not given from any width the user chose.
        Assert.Null(Quorvel.Desktop.Host.Options.Parse(Array.Empty<string>()).SceneWidth);
        Assert.Throws<Quorvel.Desktop.Host.UsageException>(() => Quorvel.Desktop.Host.Options.Parse(new[] { "--scene-width", "-5" }));
    }

    /// <summary>
    /// Help that was asked for goes to standard output with exit 0, unlike the usage after a wrong
    /// option, which goes to standard error with exit 2.
    /// </summary>
    [Fact]
    public void HelpPrintsTheUsageEndingInANewlineAndExitsZero()
    {
        var r = GameProcess.Run(new[] { "--help" });
        Assert.Equal(0, r.ExitCode);
        Assert.StartsWith("Usage:", r.StdOut);
        Assert.EndsWith("\n", r.StdOut);
        Assert.Contains("--record FILE", r.StdOut);
    }
}

public class KeyboardPlayTests
{
    /// <summary>
    /// The script gives each control its own stretch of time: Left is held from 6.0 to 7.5, the
    /// stick from 8.0 to 9.5, and the focus is away from 10.0 to 11.0. Positions are sampled only
    /// before 10.0, while the trace's clock still agrees with the script's; after the pause it is a
    /// second behind.
    /// </summary>
    [Fact]
    public void SpaceStartsTheKeysAndTheStickSteerWithinTheLaneAndLosingTheFocusPauses()
    {
        var d = GameProcess.NewDataDir();
        var script = GameProcess.Script(d, """
            5.0 key Space
            6.0 keydown Left
            7.5 keyup Left
            8.0 stick 1 0
            9.5 stick 0 0
            10.0 focus 0
            11.0 focus 1
            """);
        var trace = Path.Combine(d, "t.jsonl");
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "12", "--data-dir", d, "--input", script, "--trace", trace, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        // The trace holds one JSON object a line; those without an x carry no runner position and
        // are skipped.
        var steps = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!.AsObject()).Where(s => s["x"] != null).ToList();
        // Takes the last step at or before t, so the sample time need not fall exactly on a step.
        double X(double t) => (double)steps.Last(s => (double)s["t"]! <= t)["x"]!;
        double Z(double t) => (double)steps.Last(s => (double)s["t"]! <= t)["z"]!;
        // Just before Space at 5.0 the runner must still stand at the start; 0.9 s after it, it
        // must be more than 5 units along.
        Assert.Equal(0, Z(4.9), 3);
        Assert.True(Z(5.9) > 5, "Space did not start the run");
        Assert.True(X(6.5) < -2, "Left did not steer");
        Assert.InRange(X(7.4), -4.3, -3.9); // held against the lane's edge, as a drag is
        Assert.InRange(X(9.4), 3.9, 4.3);  // the stick pushed right crosses to the other edge
        // A second without the focus is a second the game stands still: one second fewer of steps.
        Assert.InRange((double)steps[^1]["t"]!, 10.9, 11.1);
        Assert.Contains("focus lost: the game pauses", File.ReadAllText(Path.Combine(d, "quorvel.log")));
    }
}
