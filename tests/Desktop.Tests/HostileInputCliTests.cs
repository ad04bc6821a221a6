/*
 * Runs the game with extreme script values and checks what it leaves behind. The first test
 * expects a normal exit with a parsable trace, a finite position and short log lines; the second
 * expects the script to be refused before the run starts.
 */
using System.Text.Json;

namespace Quorvel.Tests;

/// <summary>Input scripts a hostile tester writes: far-off pointer positions, endless times, huge names.</summary>
public class HostileInputCliTests
{
    [Fact]
    public void FarOffDragsAndAHugeTapNameLeaveTheRunTheTraceAndTheLogSound()
    {
        var d = GameProcess.NewDataDir();
        // The drag from -3e38 to 3e38 spans 6e38, beyond the float maximum of about 3.4e38, so a
        // plain float subtraction gives infinity.
        var script = GameProcess.Script(d, string.Join("\n",
            "1 tap " + new string('A', 100_000),
            "4 drag -3e38 700 3e38 700 1",
            "6 drag 3e38 -3e38 -3e38 3e38 0.5",
            "7.5 down 270 700",
            "8 move -3e38 3e38",
            "8.5 up 270 700"));
        var report = Path.Combine(d, "r.json");
        var trace = Path.Combine(d, "t.jsonl");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "10", "--data-dir", d, "--input", script, "--report", report, "--trace", trace });
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.StdErr}");
        var lines = File.ReadAllLines(trace);
        Assert.NotEmpty(lines);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            // JSON has no NaN or infinity, so a coordinate must be a number or null.
            foreach (var k in new[] { "x", "y", "z" })
                Assert.True(doc.RootElement.GetProperty(k).ValueKind is JsonValueKind.Number or JsonValueKind.Null, line);
        }
        // Nulls alone would satisfy the loop, so at least one line must carry a real x.
        Assert.Contains(lines, l => l.Contains("\"x\":", StringComparison.Ordinal) && !l.Contains("\"x\":null", StringComparison.Ordinal));
        var position = GameProcess.ReadReport(report)["player"]!["position"]!.AsArray().Select(n => (double)n!).ToList();
        Assert.All(position, v => Assert.True(double.IsFinite(v) && Math.Abs(v) < 1e4, $"position {string.Join(",", position)}"));
        Assert.All(File.ReadAllLines(Path.Combine(d, "quorvel.log")), l => Assert.True(l.Length < 3000, $"a log line of {l.Length} characters"));
        Assert.True(r.StdErr.Length < 10_000, $"standard error took {r.StdErr.Length} characters");
    }

    [Theory]
    [InlineData("1e12 key N")]
    [InlineData("1 drag 0 0 10 10 1e12")]
    public void AScriptTimeBeyondADayIsRefusedWithItsLine(string line)
    {
        var d = GameProcess.NewDataDir();
        var script = GameProcess.Script(d, "0.5 key N\n" + line + "\n");
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", d, "--input", script }, timeoutSeconds: 60);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(":2: ", r.StdErr);
        // No settings file shows that the game stopped before saving anything.
        Assert.False(File.Exists(Path.Combine(d, "settings.json")));
    }
}
