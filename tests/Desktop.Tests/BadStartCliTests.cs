/*
 * Runs the built game as a separate process on prepared data folders and judges it from outside,
 * by exit code, standard error, report and the files left behind. A start ends in one of two ways
 * here: AssertStartScreen wants the start screen reached with exit 0, AssertOneLineExit2 wants a
 * refusal in a single line. Most runs go through GameProcess.Run and are judged after they end;
 * the shared-folder case starts its first copy by hand, because that copy must still be alive
 * while the second one tries the same folder.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>Starts of the built game on damaged files, bad paths, a full disk and a shared data folder.</summary>
public class BadStartCliTests
{
    /// <summary>
    /// Checks the exit code and standard error before opening the report, so a start that failed
    /// shows its own message rather than a missing report.
    /// </summary>
    static void AssertStartScreen(GameProcess.Result r, string report)
    {
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Unhandled exception", r.StdErr);
        var rep = GameProcess.ReadReport(report);
        Assert.Equal("Game", (string)rep["scene"]!);
        Assert.Contains("HallObj", rep["openScreens"]!.AsArray().Select(n => (string)n!));
    }

    static void AssertOneLineExit2(GameProcess.Result r, string fragment)
    {
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}: {r.StdErr}");
        // Empty entries are dropped so that the line's closing newline does not count as a second
        // line; a stack trace or a usage text would still push the count above one.
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, "more than one line: " + r.StdErr);
        Assert.StartsWith("quorvel: ", lines[0]);
        Assert.Contains(fragment, lines[0]);
    }

    // Each damaged settings file: the game reaches the start screen and the file is kept aside.
    [Theory]
    [InlineData("{\"GameDataManager.NextLevel\":{\"t\":\"i\",\"v\":2},\"GameDataManager.NextLevel\":{\"t\":\"i\",\"v\":3}}")]
    [InlineData("{\"GameDataManager.NextLevel\":{\"t\":\"i\",\"v\":2},\"big\":{\"t\":\"f\",\"v\":1e39}}")]
    [InlineData("{\"GameDataManager.NextLevel\":{\"t\":\"i\",\"v\":\"2\"}}")]
    [InlineData("{\"GameDataManager.NextLevel\":{\"t\":\"i\",\"v\":1000000000},\"PlayInfo\":{\"t\":\"s\",\"v\":\"{\\\"gold\\\":-7,\\\"levelIndex\\\":2.5}\"}}")]
    [InlineData("{\"PlayInfo\":{\"t\":\"s\",\"v\":\"{\\\"gold\\\":\\\"many\\\",\\\"diamond\\\":9}\"}}")]
    public void ADamagedSettingsFileStillReachesTheStartScreen(string content)
    {
        var d = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(d, "settings.json"), content);
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--data-dir", d, "--report", report });
        AssertStartScreen(r, report);
        // The second start runs on whatever the first one left in the folder, which must load as
        // well. It writes to the same report path, so the zero error count below is asked of this
        // second run only; the first may log the damage it found.
        var again = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--data-dir", d, "--report", report });
        AssertStartScreen(again, report);
        Assert.Equal(0, (int)GameProcess.ReadReport(report)["log"]!["errors"]!);
    }

    // A level too long for the physics (the game used to crash on it at every start) is left out with an error;
    // a level file that cannot play is refused with its problem.
    [Fact]
    public void ALevelThePhysicsCannotHoldNeverCostsAStart()
    {
        var d = GameProcess.NewDataDir();
        var data = Path.Combine(d, "levels.json");
        // Part-3 asks for a stretch of 1e15, the one value the physics cannot hold. The table lies
        // beside the data folder, not in it, and reaches the game only through --level-data.
        File.WriteAllText(data, """{"excel":[{"LevelId":"1","Part-1":"Space,0,12","Part-2":"Add-5,-2,0","Part-3":"Space,0,1e15","Part-4":"End"}]}""");
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "5", "--data-dir", Path.Combine(d, "data"), "--level-data", data, "--report", report });
        AssertStartScreen(r, report);
        var file = Path.Combine(d, "level.json");
        File.WriteAllText(file, """{"elements": [{"template": "Floor", "position": [0, -1, 30], "scale": [8, 2, 1e15]}], "finale": {"template": "End", "position": [0, 0, 60]}}""");
        // A level named with --level-file is the run's whole purpose, so it is refused instead of
        // left out, and the message must point at the scale field holding the 1e15.
        AssertOneLineExit2(GameProcess.Run(new[] { "--headless", "--seconds", "5", "--data-dir", Path.Combine(d, "data"), "--level-file", file }), "its scale");
    }

    // Things that are not a settings file where it belongs, and paths that cannot take the run's output:
    // one line, exit 2, and nothing written.
    [Theory]
    [InlineData("settings-folder", "not a settings file")]
    [InlineData("settings-fifo", "not a settings file")]
    [InlineData("settings-zero", "not a settings file")]
    [InlineData("report-folder", "is a folder")]
    [InlineData("report-missing-folder", "does not exist")]
    [InlineData("report-proc", "system file")]
    [InlineData("report-empty", "path is empty")]
    [InlineData("report-settings", "game's own")]
    [InlineData("trace-folder", "is a folder")]
    [InlineData("trace-same-as-report", "another option")]
    [InlineData("data-dir-empty", "path is empty")]
    [InlineData("data-dir-file", "not a folder")]
    [InlineData("windowed-without-display", "no display")]
    public void ABadPathEndsTheStartWithOneLine(string fault, string fragment)
    {
        var d = GameProcess.NewDataDir();
        var settings = Path.Combine(d, "settings.json");
        var args = new List<string> { "--headless", "--seconds", "2", "--data-dir", d };
        string? wrapper = null;
        var wrapperArgs = new List<string>();
        // Waits for the command to end, so the pipe exists before the folder is listed and the
        // game starts.
        void Make(string cmd, params string[] a)
        {
            using var p = Process.Start(cmd, a)!;
            p.WaitForExit();
        }
        // The cases edit args by position: index 0 is --headless and index 4 is the value of
        // --data-dir. Changing the order of the initial list breaks the cases that rely on it.
        switch (fault)
        {
            case "settings-folder": Directory.CreateDirectory(settings); break;
            // Opening a pipe that has no writer blocks the reader, so the game has to recognise it
            // without a plain read; a hang would run into the timeout below.
            case "settings-fifo": Make("mkfifo", settings); break;
            // Reading /dev/zero never reaches an end, so a loader that reads the whole file would
            // not return.
            case "settings-zero": File.CreateSymbolicLink(settings, "/dev/zero"); break;
            case "report-folder": args.AddRange(new[] { "--report", d }); break;
            case "report-missing-folder": args.AddRange(new[] { "--report", Path.Combine(d, "no", "r.json") }); break;
            case "report-proc": args.AddRange(new[] { "--report", "/proc/self/status" }); break;
            case "report-empty": args.AddRange(new[] { "--report", "" }); break;
            case "report-settings": File.WriteAllText(settings, "{}"); args.AddRange(new[] { "--report", settings }); break;
            case "trace-folder": args.AddRange(new[] { "--trace", d }); break;
            case "trace-same-as-report": args.AddRange(new[] { "--trace", Path.Combine(d, "x.json"), "--report", Path.Combine(d, "x.json") }); break;
            case "data-dir-empty": args[4] = ""; break;
            case "data-dir-file": File.WriteAllText(Path.Combine(d, "f"), "x"); args[4] = Path.Combine(d, "f"); break;
            // Dropping --headless makes the run ask for a window, and env -u removes both display
            // variables, so the case behaves the same on a machine that has a desktop.
            case "windowed-without-display": args.RemoveAt(0); wrapper = "env"; wrapperArgs.AddRange(new[] { "-u", "DISPLAY", "-u", "WAYLAND_DISPLAY" }); break;
        }
        // Listed after the fault is set up, so only entries the run itself adds or removes make a
        // difference.
        var before = Directory.GetFileSystemEntries(d).Order().ToList();
        // The list of names cannot show an overwritten file, so the case that aims the report at
        // the settings compares the content too.
        var settingsBefore = fault == "report-settings" ? File.ReadAllText(settings) : null;
        var r = GameProcess.Run(args, timeoutSeconds: 60, wrapper: wrapper, wrapperArgs: wrapperArgs);
        AssertOneLineExit2(r, fragment);
        // A .lock file is left out of the comparison, so the game may leave one behind without
        // failing the case.
        Assert.Equal(before, Directory.GetFileSystemEntries(d).Where(f => Path.GetFileName(f) != ".lock").Order().ToList());
        if (settingsBefore != null) Assert.Equal(settingsBefore, File.ReadAllText(settings));
    }

    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndLeavesTheSaveAlone()
    {
        var d = GameProcess.NewDataDir();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // The 100000 seconds only keep the first copy running for longer than the test needs; it
        // is killed in the finally block.
        foreach (var a in new[] { GameProcess.Dll, "--headless", "--seconds", "100000", "--data-dir", d }) psi.ArgumentList.Add(a);
        using var first = Process.Start(psi)!;
        try
        {
            var settings = Path.Combine(d, "settings.json");
            // The saved file is the sign that the first copy is up and using the folder. Starting
            // the second copy before that could let it get there first and turn the roles around.
            var sw = Stopwatch.StartNew();
            while (!File.Exists(settings) && sw.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(50);
            Assert.True(File.Exists(settings), "the first copy never saved");
            var saved = File.ReadAllText(settings);
            // Level 9 serves as a marker: if the second copy wrote to the save, the number would
            // show up there.
            var r = GameProcess.Run(new[] { "--headless", "--seconds", "2", "--data-dir", d, "--level", "9" });
            AssertOneLineExit2(r, "in use by another copy");
            Assert.False(first.HasExited);
            Assert.DoesNotContain("\"v\": 9", File.ReadAllText(settings));
            // The first copy is still running and may save again, so the texts are not compared
            // whole, only whether a stored level is present before and after.
            Assert.Equal(saved.Contains("NextLevel", StringComparison.Ordinal), File.ReadAllText(settings).Contains("NextLevel", StringComparison.Ordinal));
        }
        finally
        {
            // Kill gives the game no chance to tidy up, and the wait makes sure it is gone before
            // the next start, which must not be stopped by anything left in the folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // Once the first copy is gone the folder is free again.
        var report = Path.Combine(GameProcess.NewDataDir(), "r.json");
        AssertStartScreen(GameProcess.Run(new[] { "--headless", "--seconds", "5", "--data-dir", d, "--report", report }), report);
    }

    [Fact]
    public void ADiskThatIsFullDuringPlayCostsNeitherTheRunNorTheLastGoodSave()
    {
        var d = GameProcess.NewDataDir();
        var settings = Path.Combine(d, "settings.json");
        // A stored entry bigger than the file-size limit: every save of the settings fails, as on a full disk.
        var good = new JsonObject { ["GameDataManager.NextLevel"] = new JsonObject { ["t"] = "i", ["v"] = 1 }, ["pad"] = new JsonObject { ["t"] = "s", ["v"] = new string('x', 20000) } }.ToJsonString();
        // The padding alone is 20000 characters, more than the 16384 bytes the run may write to
        // one file, so a save that keeps this entry cannot complete.
        File.WriteAllText(settings, good);
        // The report has a folder of its own, but the size limit covers it as well: it has to stay
        // under 16 KB for this test to read it.
        var reportDir = GameProcess.NewDataDir();
        var report = Path.Combine(reportDir, "r.json");
        // The size limit (16 KB) ends writes with an error instead of the signal; the runtime's double-mapped code
        // memory would count against the limit, so it is switched off.
        var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "60", "--data-dir", d, "--report", report }, timeoutSeconds: 180,
            wrapper: "bash", wrapperArgs: new[] { "-c", "trap '' XFSZ; ulimit -f 16; export DOTNET_EnableWriteXorExecute=0; exec \"$@\"", "bash" });
        // In the wrapper, the last "bash" fills $0, so "$@" is exactly the game's command line. An
        // ignored signal stays ignored across exec, which is how the trap reaches the game.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        Assert.DoesNotContain("Unhandled exception", r.StdErr);
        // Equality of the whole text shows that a failed save neither cut the old file short nor
        // replaced it.
        Assert.Equal(good, File.ReadAllText(settings));
        var rep = GameProcess.ReadReport(report);
        // The level was played to its end and the screens led on to the next one.
        Assert.True((int?)rep["events"]!["Game.NextLevel"] >= 1, rep["events"]!.ToJsonString());
        Assert.Contains("saves again at the next change", r.StdErr);
    }
}
