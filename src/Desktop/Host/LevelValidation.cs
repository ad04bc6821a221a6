using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Desktop.Host;

/// <summary>
/// <c>--validate-levels</c>: every shipped level of every level set is played by the autoplayer, each run a
/// runtime of its own (a fresh data folder and save record, the same seed) on one of several threads.
/// Each level is played twice: steered by the autoplayer, and straight ahead with the finger held still in
/// the middle (the screens are tapped through in both). The outcome is read from the game itself: the
/// runner's strength and status, and the counts of "Game.GetReward" and "Game.ChangeGameStatus".
/// Prints a table and exits 0 only when the autoplayer won every level and, past the first
/// <see cref="LessonLevels"/> levels of a set, running straight ahead won none.
/// </summary>
public static class LevelValidation
{
    public static readonly string[] LevelSets = { "1", "2", "3" };
    /// <summary>The first levels of a set, which may be won without steering (they teach the doors).</summary>
    public const int LessonLevels = 3;

    /// <summary>Seconds of play after the first touch before a run that has not ended counts as stuck.</summary>
    public const float PlayLimit = 150f;
    /// <summary>Seconds without forward progress on the lane after which a run counts as stuck.</summary>
    public const float StallLimit = 12f;
    /// <summary>Seconds the screens get after the outcome to lead on to the next level or a replay.</summary>
    public const float OnwardLimit = 20f;

    public sealed class RunResult
    {
        public string Result { get; set; } = "stuck";
        public int Hp { get; set; }
        public float Seconds { get; set; }
        public float Z { get; set; }
        public bool Onward { get; set; }
        public int Errors { get; set; }
        public string? Note { get; set; }
        /// <summary>The finale fight that decided the run (its template name), or null.</summary>
        public string? Finale { get; set; }
        /// <summary>What that finale sent as its outcome (0 lost, a score, 1 for a chest), or null.</summary>
        public int? FinaleResult { get; set; }
    }

    /// <summary>The finale column: what ends the level, by the level template's finale.</summary>
    public static string FinaleLabel(string? template) => template switch
    {
        null or "" => "none",
        "End" => "chest run",
        Quorvel.Game.Finales.FinaleTemplates.BossFight => "boss fight",
        Quorvel.Game.Finales.FinaleTemplates.SpecialBoss => "special duel",
        _ when template.Contains("Team", StringComparison.OrdinalIgnoreCase) => "team fight",
        _ when template.Contains("Chaos", StringComparison.OrdinalIgnoreCase) => "chaos fight",
        _ => template,
    };

    /// <summary>How a finale's outcome reads in the table: "lost", the boss fight's multiplier, "chest" for a reward.</summary>
    public static string OutcomeLabel(RunResult r) => r.FinaleResult switch
    {
        null => r.Finale == null ? "-" : r.Result == "win" ? "won" : "none",
        0 => "lost",
        int v when r.Finale == Quorvel.Game.Finales.FinaleTemplates.BossFight => "x" + GameUIController.BossMultiplier(v).ToString("0.0", CultureInfo.InvariantCulture),
        int v when r.Finale == Quorvel.Game.Finales.FinaleTemplates.SpecialBoss => "chest",
        int v => v.ToString(CultureInfo.InvariantCulture),
    };

    public static int Run(Options o, string[] args)
    {
        // The runs share one heap from many threads: with the workstation collector every collection stops them
        // all on one thread, with the server collector each thread's share is collected in parallel. The collector
        // is chosen when the process starts, so the check starts itself again with it, and without the profiling
        // stage of the just-in-time compiler (short runs pay for its instrumented code and never win it back:
        // the check took a third longer with it).
        if (!System.Runtime.GCSettings.IsServerGC && Environment.GetEnvironmentVariable(ServerGcVariable) == null)
        {
            var (exe, lead) = SelfCommand();
            var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
            foreach (var a in lead) psi.ArgumentList.Add(a);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_gcServer"] = "1";
            psi.Environment["DOTNET_TieredPGO"] = "0";
            psi.Environment[ServerGcVariable] = "1";
            try
            {
                using var p = Process.Start(psi);
                if (p != null) { p.WaitForExit(); return p.ExitCode; }
            }
            catch (System.ComponentModel.Win32Exception) { }
            // It could not be started again: the check runs here with the collector it has.
        }
        return RunAll(o);
    }

    /// <summary>Set in the environment of the check's second start, so that it does not start itself again.</summary>
    const string ServerGcVariable = "QUORVEL_VALIDATE_SERVER_GC";

    // ---- one run ----

    /// <summary>Plays the level of <paramref name="o"/> headless with the autoplayer until it is won, lost or stuck.</summary>
    public static RunResult PlayOne(Options o, bool straight)
    {
        o.Headless = true;
        o.Autoplay = true;
        o.Seconds = null;
        o.Frames = null;
        o.ReportFile = null;
        o.LogToConsole = false; // its warnings and errors are in its log and counted in the table
        using var app = new GameApp(o, null);
        var rt = app.Runtime;
        Autoplayer.Steer = !straight;
        IslandAutoplayer.Visits = false; // a level's check plays the level alone
        // A finale fight reports its score: 0 is a lost fight, anything above a won one.
        int? finale = null;
        void Finale(EventMessage? m) { if (m?.param is int v) finale = v; }
        EventManager.Instance.Register(MessageSystemEvents.Game.BossFightResult, Finale);
        EventManager.Instance.Register(MessageSystemEvents.Game.ChaosFightResult, Finale);
        var result = new RunResult();
        double started = -1, outcomeAt = -1, lastProgressAt = 0;
        float bestZ = float.MinValue;
        int next0 = 0;
        const float dt = 1f / 60f;
        while (true)
        {
            app.Frame(dt);
            double now = rt.Time.RealTimeSinceStartup;
            var counts = EventManager.Instance.SendCounts;
            var p = RunInfo.Player?.Invoke();
            if (outcomeAt < 0)
            {
                if (started < 0 && Count(counts, MessageSystemEvents.Game.GameStart) > 0) { started = now; lastProgressAt = now; }
                if (started < 0)
                {
                    if (now > 15) { result.Note = "the level never started"; outcomeAt = now; break; }
                    continue;
                }
                bool decided = Count(counts, MessageSystemEvents.Game.ChangeGameStatus) > 0;
                bool won = Count(counts, MessageSystemEvents.Game.GetReward) > 0 || (decided && p?.status == "Win") || finale > 0;
                bool lost = (decided && p?.status == "Fail") || finale == 0;
                if (p != null)
                {
                    // Running on, or being worn down (knocked back into a saw again and again), is not being stuck.
                    if (p.z > bestZ + 0.5f || p.hp != result.Hp) lastProgressAt = now;
                    if (p.z > bestZ + 0.5f) bestZ = p.z;
                    result.Hp = p.hp;
                    result.Z = p.z;
                    // Standing still while the finale plays out is progress too.
                    if (!p.acceptInput) lastProgressAt = now;
                }
                if (won || lost)
                {
                    var fin = Quorvel.Game.Finales.FinaleInfo.Current;
                    result.Finale = fin?.Kind;
                    result.FinaleResult = fin?.Result;
                    result.Result = won ? "win" : "fail";
                    outcomeAt = now;
                    result.Seconds = (float)(now - started);
                    next0 = Count(counts, MessageSystemEvents.Game.NextLevel) + Count(counts, MessageSystemEvents.Game.Replay);
                    continue;
                }
                if (now - started > PlayLimit || now - lastProgressAt > StallLimit)
                {
                    result.Result = "stuck";
                    result.Seconds = (float)(now - started);
                    result.Note = now - started > PlayLimit ? "no outcome in time" : "no progress on the lane";
                    break;
                }
            }
            else
            {
                int next = Count(counts, MessageSystemEvents.Game.NextLevel) + Count(counts, MessageSystemEvents.Game.Replay);
                if (next > next0) { result.Onward = true; break; }
                if (now - outcomeAt > OnwardLimit) break;
            }
        }
        result.Errors = rt.Log.Errors;
        return result;
    }

    static int Count(Dictionary<string, int> counts, string name) => counts.TryGetValue(name, out var n) ? n : 0;

    // ---- all levels (the parent process) ----

    sealed record Job(string Set, int Level, bool Straight);

    static int RunAll(Options o)
    {
        var watch = Stopwatch.StartNew();
        var content = new ContentStore(ContentStore.DefaultRoot());
        var jobs = new List<Job>();
        foreach (var set in LevelSets)
        {
            int count = LevelTemplateLoader.CountLevels(content, set);
            for (int level = 1; level <= count; level++)
            {
                jobs.Add(new Job(set, level, false));
                jobs.Add(new Job(set, level, true));
            }
        }
        if (jobs.Count == 0)
        {
            Console.Error.WriteLine($"quorvel: no level templates under {content.Root}");
            return 1;
        }
        var scratch = Directory.CreateTempSubdirectory("quorvel-validate-").FullName;
        var results = new ConcurrentDictionary<Job, RunResult>();
        int workers = Math.Clamp(Environment.ProcessorCount, 1, 16);
        try
        {
            // The code's shared, never-changing parts (templates' makers, the autoplayer's fight drivers) are
            // registered once here, in their own order, before the runs share them.
            using (var warm = new Runtime(new RuntimeOptions { Seed = o.Seed, Settings = new MemorySettings() })) GameTemplates.RegisterAll(warm);
            Runtime.ClearCurrent();
            // Each run is a runtime of its own on a worker thread, handed out one at a time, the longest first
            // (steered runs of the later levels; a straight run ends at its first loss) so that none is left
            // running alone at the end.
            var order = jobs.OrderBy(j => j.Straight).ThenByDescending(j => j.Level).ToList();
            Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(order, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
                new ParallelOptions { MaxDegreeOfParallelism = workers }, job =>
            {
                var dir = Path.Combine(scratch, $"{job.Set}-{job.Level}-{(job.Straight ? "straight" : "steer")}");
                results[job] = PlayJob(o, job, dir);
            });
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var inv = CultureInfo.InvariantCulture;
        var outp = Console.Out;
        outp.WriteLine("set  level  finale        outcome  result  strength  seconds  screens | straight  strength  screens");
        int won = 0, total = 0;
        var straightWins = new List<string>();
        var levels = new JsonArray();
        foreach (var set in LevelSets)
        {
            int count = LevelTemplateLoader.CountLevels(content, set);
            for (int level = 1; level <= count; level++)
            {
                var a = results[new Job(set, level, false)];
                var s = results[new Job(set, level, true)];
                total++;
                if (a.Result == "win") won++;
                if (level > LessonLevels && s.Result == "win") straightWins.Add($"{set}/{level}");
                string finale = FinaleLabel(LevelTemplateLoader.Load(content, MapManager.LevelPath(set, level))?.Finale?.Template);
                outp.WriteLine(string.Format(inv, "{0,-4} {1,5}  {2,-13} {3,-7}  {4,-6} {5,9} {6,8:0.0}  {7,-7} | {8,-8} {9,9}  {10,-7}{11}",
                    set, level, finale, OutcomeLabel(a), a.Result, a.Hp, a.Seconds, a.Onward ? "onward" : "-", s.Result, s.Hp, s.Onward ? "onward" : "-",
                    a.Note != null ? "   (" + a.Note + ")" : ""));
                levels.Add(new JsonObject
                {
                    ["set"] = set, ["level"] = level, ["finale"] = finale, ["finaleResult"] = a.FinaleResult, ["finaleKind"] = a.Finale,
                    ["result"] = a.Result, ["hp"] = a.Hp, ["seconds"] = Math.Round(a.Seconds, 2), ["onward"] = a.Onward, ["errors"] = a.Errors, ["note"] = a.Note,
                    ["straight"] = new JsonObject { ["result"] = s.Result, ["hp"] = s.Hp, ["seconds"] = Math.Round(s.Seconds, 2), ["onward"] = s.Onward, ["note"] = s.Note },
                });
            }
        }
        bool allWon = won == total;
        outp.WriteLine(string.Format(inv, "{0} of {1} levels won by the autoplayer; {2:0.0} s in all ({3} runs, {4} at a time)",
            won, total, watch.Elapsed.TotalSeconds, jobs.Count, workers));
        outp.WriteLine(straightWins.Count == 0
            ? $"none past level {LessonLevels} is won running straight ahead"
            : $"won running straight ahead past level {LessonLevels}: {string.Join(", ", straightWins)}");
        if (o.ReportFile != null)
        {
            var report = new JsonObject { ["levels"] = levels, ["won"] = won, ["total"] = total, ["allWon"] = allWon, ["straightWins"] = new JsonArray(straightWins.Select(w => (JsonNode)w).ToArray()), ["seconds"] = Math.Round(watch.Elapsed.TotalSeconds, 2) };
            AtomicFile.WriteAllText(o.ReportFile, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        return allWon && straightWins.Count == 0 ? 0 : 1;
    }

    /// <summary>One run on this thread, with the options a run of its own on the command line would have.</summary>
    static RunResult PlayJob(Options o, Job job, string dataDir)
    {
        try
        {
            var run = Options.Parse(new[]
            {
                "--headless", "--seed", o.Seed.ToString(CultureInfo.InvariantCulture), "--level", job.Level.ToString(CultureInfo.InvariantCulture),
                "--remote-ab", job.Set, "--data-dir", dataDir, "--ads", o.Ads,
            });
            Host.StartChecks.Check(run);
            try { return PlayOne(run, job.Straight); }
            finally { Host.DataFolderLock.Release(run.ResolveDataDir()); }
        }
        catch (Exception e)
        {
            return new RunResult { Result = "error", Note = e.GetType().Name + ": " + e.Message };
        }
        finally { Runtime.ClearCurrent(); }
    }

    /// <summary>How to start this program again: the app host itself, or the .NET host with this program's file.</summary>
    internal static (string exe, string[] lead) SelfCommand()
    {
        var path = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(path);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (path, new[] { typeof(LevelValidation).Assembly.Location });
        return (path, Array.Empty<string>());
    }
}
