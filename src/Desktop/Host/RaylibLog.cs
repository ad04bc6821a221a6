using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quorvel.Desktop.Host;

/// <summary>
/// raylib's own log lines go to the game's log (its file and standard error) at their level, marked
/// "raylib:", instead of to standard output. raylib's informational chatter stays below its threshold.
/// </summary>
public static unsafe class RaylibLog
{
    static EngineLog? target;
    static readonly List<(TraceLogLevel level, string line)> early = new();
    static readonly object gate = new();

    /// <summary>Takes raylib's warnings and errors from now on; they wait until <see cref="Route"/> names the log.</summary>
    public static void Capture()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnLine);
    }

    /// <summary>Sends the lines so far, and all later ones, to <paramref name="log"/>.</summary>
    public static void Route(EngineLog log)
    {
        List<(TraceLogLevel, string)> waiting;
        lock (gate)
        {
            target = log;
            waiting = new(early);
            early.Clear();
        }
        foreach (var (level, line) in waiting) Write(log, level, line);
    }

    /// <summary>raylib warnings that the game reports itself, in its own words: kept, but as information.</summary>
    static readonly string[] toldByTheGame = { "raylib: AUDIO: Failed to initialize playback device" };

    static void Write(EngineLog log, TraceLogLevel level, string line)
    {
        if (level == TraceLogLevel.Warning && toldByTheGame.Any(t => line.StartsWith(t, StringComparison.Ordinal))) level = TraceLogLevel.Info;
        switch (level)
        {
            case TraceLogLevel.Error: case TraceLogLevel.Fatal: log.Error(line); break;
            case TraceLogLevel.Warning: log.Warn(line); break;
            default: log.Info(line); break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnLine(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var line = "raylib: " + Logging.GetLogMessage((IntPtr)text, (IntPtr)args).TrimEnd();
            EngineLog? log;
            lock (gate)
            {
                log = target;
                if (log == null) { early.Add(((TraceLogLevel)level, line)); return; }
            }
            Write(log, (TraceLogLevel)level, line);
        }
        catch
        {
            // Nothing may escape into native code.
        }
    }
}
