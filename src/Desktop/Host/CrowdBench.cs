using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quorvel.Desktop.Host;

/// <summary>
/// <c>--bench</c>: plays the crowd stress lanes headless, each in a process of its own with the autoplayer,
/// and prints what a frame costs there: frame work, update and body engine, followers at most and the update
/// each live follower adds, the frames that stuttered and the worst frame.
/// </summary>
public static class CrowdBench
{
    /// <summary>A lane: its name, its level data (one level), how long it is played.</summary>
    public sealed record Lane(string Name, string LevelData, double Seconds);

    public static IReadOnlyList<Lane> Lanes { get; } = new[]
    {
        // fifty doors of +30 one unit apart: bursts of thirty followers back to back
        new Lane("doors50", Doors(50, 30, 1), 14),
        // a door of +30 every three units: some sixty followers live at once
        new Lane("crowd", Doors(40, 30, 3), 16),
        // ordinary spacing: one burst at a time
        new Lane("spaced", Doors(12, 20, 14), 20),
    };

    static string Doors(int count, int gain, int spacing)
    {
        var level = new JsonObject { ["LevelId"] = "1", ["Part-1"] = "Space,0,6" };
        for (int i = 0; i < count; i++)
            level[$"Part-{i + 2}"] = string.Create(CultureInfo.InvariantCulture, $"Add-{gain},0,{spacing}");
        level[$"Part-{count + 2}"] = "Space,0,20";
        level[$"Part-{count + 3}"] = "End";
        return new JsonObject { ["excel"] = new JsonArray(level) }.ToJsonString();
    }

    public static int Run(Options o)
    {
        var dir = Directory.CreateTempSubdirectory("quorvel-bench-").FullName;
        Console.Out.WriteLine("lane       frames  frame med/p99/max ms   update med/p99 ms  physics mean/max ms  followers peak  update/follower us  update at 100+ ms  hitches  worst frame");
        int failures = 0;
        foreach (var lane in Lanes)
        {
            var data = Path.Combine(dir, lane.Name + ".json");
            File.WriteAllText(data, lane.LevelData);
            var report = Path.Combine(dir, lane.Name + ".report.json");
            var (exe, lead) = LevelValidation.SelfCommand();
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in lead) psi.ArgumentList.Add(a);
            foreach (var a in new[]
            {
                "--headless", "--autoplay", "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), "--level-data", data,
                "--seconds", lane.Seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(dir, lane.Name), "--report", report,
            }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !File.Exists(report))
            {
                failures++;
                Console.Out.WriteLine($"{lane.Name,-10} failed (exit {p.ExitCode}): {err.Result.Split('\n').LastOrDefault(l => l.Length > 0)}");
                continue;
            }
            var perf = JsonNode.Parse(File.ReadAllText(report))!["perf"]!;
            string F(JsonNode? n, string fmt = "0.00") => ((double?)n ?? 0).ToString(fmt, CultureInfo.InvariantCulture);
            var fm = perf["frameMs"]!; var um = perf["updateMs"]!; var ph = perf["physicsMs"]!; var fo = perf["followers"]!; var wf = perf["worstFrame"];
            var frames = JsonNode.Parse(File.ReadAllText(report))!["frames"]!.ToString();
            Console.Out.WriteLine(string.Join("  ", new[]
            {
                lane.Name.PadRight(9), frames.PadLeft(6),
                $"{F(fm["median"])}/{F(fm["p99"])}/{F(fm["max"])}".PadRight(20),
                $"{F(um["median"])}/{F(um["p99"])}".PadRight(17),
                $"{F(ph["mean"], "0.000")}/{F(ph["max"])}".PadRight(19),
                ((int?)fo["peak"] ?? 0).ToString(CultureInfo.InvariantCulture).PadLeft(14),
                F((double?)fo["updateMsEach"] * 1000.0, "0.0").PadLeft(18),
                (fo["updateMsAt100"] == null ? "-" : F(fo["updateMsAt100"], "0.000")).PadLeft(17),
                ((int?)perf["hitches"] ?? 0).ToString(CultureInfo.InvariantCulture).PadLeft(7),
                wf == null ? "-" : $"{F(wf["ms"], "0.0")} ms at frame {wf["frame"]} ({wf["scene"]})",
            }));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        return failures == 0 ? 0 : 1;
    }
}
