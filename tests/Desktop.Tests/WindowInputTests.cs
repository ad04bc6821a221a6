/*
 * Plays the game through real X input and then proves that the recording reproduces the run. The
 * test writes the Driver script, starts it under xvfb-run with the game's command line as its
 * arguments, and counts the recorded input lines. It then feeds the recording to a headless run
 * with the same seed, duration and clock, and compares the two reports key by key.
 */
namespace Quorvel.Tests;

/// <summary>
/// The real window under a virtual X server, driven by xdotool as a player's hands: quick clicks and key
/// taps (press and release a few milliseconds apart, often within one frame) all reach the game, the first
/// click on the start image starts the level, and the recording of the run replays headless to the same report.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowInputTests
{
    /// <summary>
    /// Waits up to 20 s for the window (200 tries of 0.1 s) and up to 120 s for the log line before
    /// it sends input; without a window it exits with 3. The closing wait makes the game's exit
    /// code the script's own, which the test checks.
    /// </summary>
    const string Driver = """
        #!/usr/bin/env bash
        # Runs the game in the background and plays on its window with xdotool.
        "$@" &
        game=$!
        w=""
        for i in $(seq 1 200); do w=$(xdotool search --name Quorvel 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done
        [ -n "$w" ] || { echo "no window" >&2; kill $game; exit 3; }
        # The level's scene is up and the loading screen over it has closed (a loaded machine may take a while).
        for i in $(seq 1 1200); do grep -q "loading screen closed" "LOG" 2>/dev/null && break; sleep 0.1; done
        sleep 0.5
        xdotool mousemove --window "$w" 270 700
        for i in $(seq 1 10); do xdotool click 1; sleep 0.25; done
        for i in $(seq 1 10); do xdotool key q; sleep 0.2; done
        xdotool keydown Left; sleep 0.4; xdotool keyup Left
        xdotool keydown d; sleep 0.6; xdotool keyup d
        wait $game
        """;

    [Fact]
    public void QuickClicksAndKeysAllArriveAndTheRecordingReplaysTheRun()
    {
        Assert.True(OnPath("xvfb-run") && OnPath("xdotool"), "needs xvfb-run and xdotool (apt-get install xvfb xdotool)");
        var d = GameProcess.NewDataDir();
        var driver = Path.Combine(d, "drive.sh");
        var record = Path.Combine(d, "rec.txt");
        var report = Path.Combine(d, "r.json");
        var data = Path.Combine(d, "window-data");
        // Carriage returns are removed because bash would take them as part of the commands. LOG
        // becomes the path of the log in this run's data folder.
        File.WriteAllText(driver, Driver.Replace("\r", "").Replace("LOG", Path.Combine(data, "quorvel.log")));
        // The -a option lets xvfb-run pick a free display number. The 240 s limit has to cover the
        // script's waits as well as the 25 s of play.
        var r = GameProcess.Run(new[] { "--data-dir", data, "--seconds", "25", "--seed", "5", "--record", record, "--report", report },
            timeoutSeconds: 240, wrapper: "xvfb-run", wrapperArgs: new[] { "-a", "-s", "-screen 0 1280x1024x24", "bash", driver });
        Assert.True(r.ExitCode == 0, r.StdErr);

        // Splitting at spaces puts the verb at index 1 and the button or key at index 2; lines
        // starting with # are the recording's head.
        var lines = File.ReadAllLines(record).Where(l => !l.StartsWith('#')).Select(l => l.Split(' ')).ToList();
        int Count(string verb, string? arg = null) => lines.Count(l => l[1] == verb && (arg == null || l[2] == arg));
        Assert.Equal(10, Count("down"));
        Assert.Equal(10, Count("up"));
        Assert.Equal(10, Count("keydown", "Q"));
        Assert.Equal(10, Count("keyup", "Q"));
        // A key held for 0.4 s must give one press and one release, with no repeats between them.
        Assert.Equal((1, 1), (Count("keydown", "Left"), Count("keyup", "Left")));
        var window = GameProcess.ReadReport(report);
        var player = window["player"]!.AsObject();
        Assert.True((bool)player["acceptInput"]!, "the first click on the start image did not start the level");
        Assert.True((double)player["position"]![2]! > 20, "the runner did not run");

        // The recording's head says how to replay it: seed, size and the moment the game's clock started.
        var head = File.ReadLines(record).First(l => l.StartsWith("# replay:"));
        var clock = System.Text.RegularExpressions.Regex.Match(head, @"--clock (\d+)").Groups[1].Value;
        Assert.Contains("--seed 5", head);
        var replayReport = Path.Combine(d, "replay.json");
        // The replay gets a data folder of its own, so nothing the window run saved can change its
        // start.
        var replay = GameProcess.Run(new[] { "--headless", "--data-dir", Path.Combine(d, "replay-data"), "--seconds", "25", "--seed", "5",
            "--clock", clock, "--input", record, "--report", replayReport });
        Assert.True(replay.ExitCode == 0, replay.StdErr);
        var headless = GameProcess.ReadReport(replayReport);
        // Values are compared as JSON text, so number format and property order count too. A key
        // missing from both reports compares equal.
        foreach (var key in new[] { "scene", "levelIndex", "frames", "player", "levelGold", "playInfo", "trackRecords", "events", "openScreens", "finale" })
            Assert.True(window[key]?.ToJsonString() == headless[key]?.ToJsonString(), $"{key}: window {window[key]?.ToJsonString()} != replay {headless[key]?.ToJsonString()}");
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, tool)));
}
