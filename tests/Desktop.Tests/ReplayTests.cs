using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>
/// Exact replays: the same seed, input and data give byte-identical traces and reports (perf figures aside),
/// over a whole shipped level with doors, a crowd of followers and enemy blocks, from an input script and
/// from the autoplayer. Several runs go at once so that they also meet different thread timings.
/// </summary>
public sealed class ReplayTests
{
    const string Zigzag = """
        # steer left and right through a whole level: doors, traps, followers and fights
        2.0 drag 270 700 180 700 1.5
        5.0 drag 270 700 380 700 2
        9.0 drag 300 700 200 700 3
        14.0 drag 250 700 330 700 2
        19.0 drag 300 700 230 700 3
        """;

    public static TheoryData<string, int> Runs => new()
    {
        { "script", 6 },
        { "autoplay", 3 },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RunsWithOneSeedAndOneInputGiveOneTraceAndOneReport(string input, int runs)
    {
        var dirs = Enumerable.Range(0, runs).Select(_ => GameProcess.NewDataDir()).ToArray();
        var results = dirs.AsParallel().WithDegreeOfParallelism(runs).Select(d =>
        {
            // The game's UTC clock is part of the data (save timestamps): one start moment for all runs.
            var args = new List<string> { "--headless", "--seconds", "40", "--seed", "7", "--level", "6", "--clock", "1798200000", "--data-dir", d,
                "--trace", Path.Combine(d, "t.jsonl"), "--report", Path.Combine(d, "r.json") };
            if (input == "autoplay") args.Add("--autoplay");
            else { args.Add("--input"); args.Add(GameProcess.Script(d, Zigzag)); }
            return GameProcess.Run(args, timeoutSeconds: 300);
        }).ToArray();
        foreach (var r in results) Assert.True(r.ExitCode == 0, r.StdErr);

        var traces = dirs.Select(d => File.ReadAllText(Path.Combine(d, "t.jsonl"))).ToArray();
        var reports = dirs.Select(d => WithoutPerf(Path.Combine(d, "r.json"))).ToArray();
        for (int i = 1; i < runs; i++)
        {
            Assert.True(traces[0] == traces[i], $"run {i + 1}'s trace differs from the first from line {FirstDifference(traces[0], traces[i])}");
            Assert.Equal(reports[0], reports[i]);
        }

        // The runs played the level: the runner went far down the lane with a crowd and followers on the way.
        var steps = traces[0].Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        foreach (var key in new[] { "t", "scene", "hp", "x", "y", "z", "status", "followers", "timeScale" }) Assert.True(steps[0].ContainsKey(key), key);
        var inLevel = steps.Where(s => s["z"] != null).ToList();
        Assert.True(inLevel.Max(s => (double)s["z"]!) > 200, "the runner never got far down the lane");
        Assert.True(inLevel.Max(s => (int)s["followers"]!) > 0, "no followers ran");
        Assert.True(inLevel.Max(s => (int)s["hp"]!) > 5, "the crowd never grew");
    }

    static string WithoutPerf(string report)
    {
        var j = GameProcess.ReadReport(report);
        j.Remove("perf");
        return j.ToJsonString();
    }

    static int FirstDifference(string a, string b)
    {
        var la = a.Split('\n'); var lb = b.Split('\n');
        for (int i = 0; i < Math.Min(la.Length, lb.Length); i++) if (la[i] != lb[i]) return i + 1;
        return Math.Min(la.Length, lb.Length) + 1;
    }
}
