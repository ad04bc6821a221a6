/*
 * Starts the built game, waits for it to end and hands back its exit code and output; the other
 * helpers make the temporary directories and scripts a run reads and parse the report it writes.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>Runs the built game (quorvel.dll beside the tests) as a separate process.</summary>
public static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "quorvel.dll");

    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    public static Result Run(IEnumerable<string> args, int timeoutSeconds = 120, string? wrapper = null, IEnumerable<string>? wrapperArgs = null)
    {
        var psi = new ProcessStartInfo(wrapper ?? "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (wrapperArgs != null) foreach (var a in wrapperArgs) psi.ArgumentList.Add(a);
        // A wrapper gets its own arguments first and then the whole dotnet command, so it must
        // launch what follows them.
        if (wrapper != null) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the game runs; otherwise a full one would block it and the
        // wait would time out.
        var outTask = p.StandardOutput.ReadToEndAsync();
        var errTask = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under a wrapper the game is a grandchild, so the whole tree must go.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {timeoutSeconds} s: {string.Join(' ', args)}");
        }
        return new Result(p.ExitCode, outTask.Result, errTask.Result);
    }

    public static string NewDataDir() => Directory.CreateTempSubdirectory("quorvel-test-").FullName;

    public static JsonObject ReadReport(string path) => JsonNode.Parse(File.ReadAllText(path))!.AsObject();

    public static string Script(string dir, string text)
    {
        var p = Path.Combine(dir, "script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(p, text);
        return p;
    }
}
