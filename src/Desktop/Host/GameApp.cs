using System.Text.Json.Nodes;

namespace Quorvel.Desktop.Host;

/// <summary>
/// One run of the game: the runtime, its stored settings and log in the data folder, the input
/// script and the report. The window host and the headless host both drive <see cref="Frame"/>,
/// so they run the same game code; only where time comes from and what is drawn differ.
/// </summary>
public sealed class GameApp : IDisposable
{
    public readonly Options Options;
    public readonly Runtime Runtime;
    public readonly string DataDir;
    readonly StreamWriter logWriter;
    readonly InputScriptPlayer? script;
    readonly double scriptEnd;
    readonly Host.TimingHistogram frameMs = new(), updateMs = new();
    /// <summary>Frame work while a finale fight runs (the report's perf.finaleFrameMs).</summary>
    public readonly Host.TimingHistogram FinaleFrameMs = new();
    public bool QuitRequested { get; private set; }
    public JsonFileSettings Settings { get; }

    public GameApp(Options options, InputScript? inputScript)
    {
        Options = options;
        DataDir = options.ResolveDataDir();
        Host.DataFolderLock.Acquire(DataDir);
        logWriter = new StreamWriter(new FileStream(Path.Combine(DataDir, "quorvel.log"), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        var ro = new RuntimeOptions { Seed = options.Seed };
        if (options.Clock is long clock) ro.StartUtc = DateTime.UnixEpoch.AddSeconds(clock);
        ro.LogSinks.Add(new TextWriterSink(logWriter));
        if (options.LogToConsole) ro.LogSinks.Add(new TextWriterSink(Console.Error, options.Headless ? LogLevel.Warning : LogLevel.Info));
        Runtime = new Runtime(ro);
        Settings = new JsonFileSettings(Path.Combine(DataDir, "settings.json"), Runtime.Log);
        Runtime.Settings = Settings;
        Runtime.Input.ScreenWidth = options.Width;
        Runtime.Input.ScreenHeight = options.Height;
        Runtime.Log.Info($"Quorvel {AppInfo.Version} starting; data in {DataDir}; seed {options.Seed}");
        if (inputScript != null)
        {
            script = new InputScriptPlayer(inputScript);
            scriptEnd = inputScript.Commands.Count == 0 ? 0
                : inputScript.Commands.Max(c => c.Time + (c is InputScript.Drag d ? d.Seconds : 0));
        }

        var launch = new LaunchOptions
        {
            DataDir = DataDir,
            LevelDataFile = options.LevelData == null ? null : Path.GetFullPath(options.LevelData),
            LevelFile = options.LevelFile == null ? null : Path.GetFullPath(options.LevelFile),
            RemoteAb = options.RemoteAb,
            AnalyticsEndpoint = options.AnalyticsEndpoint,
            Ads = options.Ads,
            Autoplay = options.Autoplay,
            Quit = () => QuitRequested = true,
        };
        if (options.TraceFile != null)
        {
            trace = new StreamWriter(options.TraceFile, false) { AutoFlush = false };
            Runtime.AfterFixedStep += WriteTrace;
        }
        GameLaunch.Start(Runtime, options.Level, launch);
    }

    public void RequestQuit() => QuitRequested = true;

    readonly StreamWriter? trace;
    readonly System.Text.StringBuilder traceLine = new(160);

    /// <summary>One JSON line per physics step: t, scene, hp, x, y, z, status, followers, timeScale.</summary>
    void WriteTrace()
    {
        var rt = Runtime;
        var p = RunInfo.Player?.Invoke();
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var sb = traceLine.Clear();
        sb.Append("{\"t\":").Append(rt.Time.FixedTime.ToString("0.####", inv));
        sb.Append(",\"scene\":\"").Append(rt.Scenes.ActiveScene).Append('"');
        if (p == null) sb.Append(",\"hp\":null,\"x\":null,\"y\":null,\"z\":null,\"status\":null,\"followers\":0");
        else
        {
            sb.Append(",\"hp\":").Append(p.hp);
            sb.Append(",\"x\":").Append(Number(p.x));
            sb.Append(",\"y\":").Append(Number(p.y));
            sb.Append(",\"z\":").Append(Number(p.z));
            sb.Append(",\"status\":\"").Append(p.status).Append('"');
            sb.Append(",\"followers\":").Append(p.followers);
        }
        sb.Append(",\"timeScale\":").Append(Number(rt.Time.TimeScale)).Append('}');
        try { trace!.WriteLine(sb); }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e)) { TraceFailed(e); }
    }

    /// <summary>A number for a JSON line: null where it is not finite (JSON has no NaN or infinity).</summary>
    static string Number(float v) => float.IsFinite(v) ? v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) : "null";

    void TraceFailed(Exception e)
    {
        Runtime.Log.Error($"the trace could not be written to '{Options.TraceFile}' ({e.Message}); it stops here");
        Runtime.AfterFixedStep -= WriteTrace;
    }

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds; returns false when the run should end.</summary>
    public bool Frame(float dt)
    {
        Runtime.MakeCurrent();
        script?.Feed(Runtime, Runtime.Time.RealTimeD + dt);
        Runtime.Tick(dt);
        updateMs.Add(Runtime.LastUpdateSeconds * 1000.0);
        Crowd.Record(Runtime.LastUpdateSeconds * 1000.0, Runtime.LastPhysicsSeconds * 1000.0, RunInfo.Player?.Invoke()?.followers ?? 0);
        if (Runtime.Time.FrameCount == SteadyFrom) steadyAllocated = GC.GetTotalAllocatedBytes(false);
        return !QuitRequested && !LimitReached();
    }

    /// <summary>The frame's whole work (the host measures it without the wait for the frame cap).</summary>
    public void RecordFrameMs(double ms)
    {
        frameMs.Add(ms);
        if (Quorvel.Game.Finales.FinaleInfo.Current != null) FinaleFrameMs.Add(ms);
        long frame = Runtime.Time.FrameCount;
        Hitches.Record(ms, frame, Runtime.Scenes.ActiveScene);
        if (ms > HitchLog.HitchMs && frame > 1)
            Runtime.Log.Info($"slow frame {frame}: {ms:0.0} ms (simulation {Runtime.LastUpdateSeconds * 1000:0.0} ms) in {Runtime.Scenes.ActiveScene}");
    }

    /// <summary>Garbage is counted from this frame on, once start-up and the first level are behind.</summary>
    public const long SteadyFrom = 600;
    long steadyAllocated = -1;

    /// <summary>Bytes allocated per frame since <see cref="SteadyFrom"/>; null for shorter runs.</summary>
    public double? AllocatedBytesPerFrame
    {
        get
        {
            long frames = Runtime.Time.FrameCount - SteadyFrom;
            return steadyAllocated < 0 || frames <= 0 ? null : (GC.GetTotalAllocatedBytes(false) - steadyAllocated) / (double)frames;
        }
    }

    /// <summary>The body engine's time and the followers' cost over the run.</summary>
    public readonly CrowdCost Crowd = new();

    /// <summary>Frames that stuttered, and the worst one.</summary>
    public readonly HitchLog Hitches = new();

    bool LimitReached()
    {
        var t = Runtime.Time;
        if (Options.Frames.HasValue && t.FrameCount >= Options.Frames.Value) return true;
        if (Options.Seconds.HasValue && t.RealTimeSinceStartup >= Options.Seconds.Value - 1e-6) return true;
        if (Options.Headless && !Options.Frames.HasValue && !Options.Seconds.HasValue)
        {
            // A headless run without a limit plays its script and two seconds more (30 s without a script).
            double end = script == null ? 30 : scriptEnd + 2;
            if (t.RealTimeSinceStartup >= end) return true;
        }
        return false;
    }


    public JsonObject BuildReport() => Report.Build(this, frameMs, updateMs);

    /// <summary>Writes the report; false (logged) when it could not be written.</summary>
    public bool WriteReport()
    {
        if (Options.ReportFile == null) return true;
        try
        {
            AtomicFile.WriteAllText(Options.ReportFile, BuildReport().ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            Runtime.Log.Error($"the report could not be written to '{Options.ReportFile}' ({e.Message})");
            return false;
        }
    }

    public void Dispose()
    {
        Runtime.Log.Info("Quorvel stopping");
        Runtime.Dispose();
        // A full disk makes the last flushes fail; what could not be written is lost, the run still ends cleanly.
        try { trace?.Dispose(); } catch (Exception e) when (AtomicFile.IsWriteFailure(e)) { }
        try { logWriter.Dispose(); } catch (Exception e) when (AtomicFile.IsWriteFailure(e)) { }
    }
}
