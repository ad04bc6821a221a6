/*
 * Runs the game as a child process and checks what it leaves behind: the JSON report named by
 * --report and the event lines in data/events.jsonl. RunGame starts the process and waits for it;
 * Report and FirstValueLines then read the files, so they may be called only after a run has
 * ended. xUnit creates a new instance per test, which gives each test its own temp folder, and
 * Dispose deletes it.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Quorvel.Tests;

/// <summary>The built game, run headless: the remote test-group value and the service reports it leaves in the data folder.</summary>
public sealed class ServicesCliTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("quorvel-cli-services-").FullName;

    public void Dispose()
    {
        // A folder that is still in use raises IOException, which is swallowed so that cleanup
        // does not fail a passed test; other exceptions still surface.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Runs the game from the test output folder (it holds quorvel.dll and content/); bounded to two minutes.</summary>
    static (int code, string stderr) RunGame(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quorvel.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs. A child that fills an unread pipe blocks on
        // its next write and would run into the timeout.
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // Kill(true) also ends processes the game started, so none outlives the test.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not end within two minutes"); }
        p.WaitForExit();
        _ = output.Result;
        return (p.ExitCode, err.Result);
    }

    JsonElement Report(string file) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, file))).RootElement;

    /// <summary>
    /// Parses each line as its own JSON document and counts the events of that name. The count must
    /// be 1 after the first launch and still 1 after the second.
    /// </summary>
    int FirstValueLines() => File.ReadAllLines(Path.Combine(dir, "data", "events.jsonl"))
        .Count(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString() == "FirstGetABValue");

    [Fact]
    public void The_remote_value_is_taken_once_per_version_across_launches()
    {
        var data = Path.Combine(dir, "data");
        var (code, err) = RunGame("--headless", "--seconds", "5", "--data-dir", data, "--remote-ab", "2", "--report", Path.Combine(dir, "r1.json"));
        Assert.True(code == 0, err);
        var play = Report("r1.json").GetProperty("playInfo");
        Assert.Contains("Build_AB=2", play.GetProperty("ABkv").GetString());
        Assert.Contains("0.1=1", play.GetProperty("ABState").GetString());
        Assert.Equal(1, FirstValueLines());
        Assert.Equal("Game", Report("r1.json").GetProperty("scene").GetString());

        // the same version again, with another remote value: the first one stays
        (code, err) = RunGame("--headless", "--seconds", "3", "--data-dir", data, "--remote-ab", "3", "--report", Path.Combine(dir, "r2.json"));
        Assert.True(code == 0, err);
        Assert.Contains("Build_AB=2", Report("r2.json").GetProperty("playInfo").GetProperty("ABkv").GetString());
        Assert.Equal(1, FirstValueLines());
    }

    [Fact]
    public void With_ads_switched_off_every_load_fails_and_the_run_goes_on()
    {
        var data = Path.Combine(dir, "data");
        var (code, err) = RunGame("--headless", "--seconds", "4", "--data-dir", data, "--ads", "none", "--report", Path.Combine(dir, "r.json"));
        Assert.True(code == 0, err);
        var loads = File.ReadAllLines(Path.Combine(data, "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() == "ad_loading_time").ToList();
        // Assert.All passes on an empty list, so the loads must first be shown to exist.
        Assert.NotEmpty(loads);
        Assert.All(loads, e => Assert.Equal("0", e.GetProperty("data").GetProperty("loading_result").GetString()));
        Assert.Equal("Game", Report("r.json").GetProperty("scene").GetString());
    }
}
