using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>A level of doors from a level-data file, played by an input script through the built game.</summary>
public class LaneCliTests
{
    const string Level = """
    {"excel":[{"LevelId":"1",
      "Part-1":"Space,0,10",
      "Part-2":"Add-10,-2,0", "Part-3":"Subtract-5,2,0", "Part-4":"Space,0,14",
      "Part-5":"Multiply-3,-2,0", "Part-6":"Add-2,2,0", "Part-7":"Space,0,14",
      "Part-8":"Add-100,0,0", "Part-9":"Space,0,14",
      "Part-10":"End"}]}
    """;

    [Fact]
    public void DoorsAddAndMultiplyFollowersAreCappedAndTheChestRunEndsInAReward()
    {
        var d = GameProcess.NewDataDir();
        var data = Path.Combine(d, "level.json");
        File.WriteAllText(data, Level);
        // Tap the start image, then hold on the lane and drag to the left lane; later far right (clamped).
        var script = GameProcess.Script(d, """
            3.2 tap StartImg
            3.3 drag 270 700 160 700 0.4
            8.0 drag 270 700 900 700 0.6
            """);
        var report = Path.Combine(d, "r.json");
        var trace = Path.Combine(d, "t.jsonl");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "40", "--data-dir", d, "--level-data", data, "--input", script, "--report", report, "--trace", trace });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        var records = j["trackRecords"]!.AsArray().Select(n => (string)n!).ToList();
        // strength_kind_change: the left doors of the first two pairs, then the middle door
        Assert.Equal(new[] { "1_26_+10", "11_26_x3", "33_26_+100" }, records.Take(3));
        Assert.Contains(records, x => x.EndsWith("_2_0")); // reached the finish
        Assert.Equal(1, (int?)j["events"]!["Game.GetReward"] ?? 0);
        Assert.Equal(0, (int)j["log"]!["errors"]!);

        var steps = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!.AsObject()).Where(s => s["hp"] != null).ToList();
        Assert.NotEmpty(steps);
        Assert.All(steps, s => Assert.InRange((double)s["x"]!, -4.0, 4.0));
        Assert.All(steps, s => Assert.True((double)s["y"]! >= -0.01));
        Assert.InRange(steps.Max(s => (int)s["followers"]!), 25, 30); // the +100 door shows at most 30
        Assert.Equal(0, (int)steps[^1]["followers"]!); // all merged back
        Assert.Equal(133, steps.Max(s => (int)s["hp"]!));
    }
}

public class AutoplayCliTests
{
    [Fact]
    public void TheAutoplayerPlaysTenLevelsInARowThroughEveryScreen()
    {
        var d = GameProcess.NewDataDir();
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", "600", "--data-dir", d, "--report", report }, timeoutSeconds: 300);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.True((int)j["levelIndex"]! >= 11, $"reached only level {(int)j["levelIndex"]!}");
        Assert.Equal(0, (int)j["log"]!["errors"]!);
    }
}
