namespace Quorvel.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>The platform log: plain text lines to the sinks the host sets (file, standard error, memory).</summary>
public sealed class EngineLog
{
    readonly List<ILogSink> sinks;
    public int Errors { get; private set; }
    public int Warnings { get; private set; }
    /// <summary>The last lines, kept for tests and the report.</summary>
    public readonly List<string> Recent = new();
    public int RecentCapacity { get; set; } = 2000;

    public EngineLog(IEnumerable<ILogSink> sinks) { this.sinks = sinks.ToList(); }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) { Warnings++; Write(LogLevel.Warning, text); }
    public void Error(string text) { Errors++; Write(LogLevel.Error, text); }

    /// <summary>The longest line the log keeps; longer ones (a huge name from outside) are cut.</summary>
    public const int MaxLineLength = 2000;

    void Write(LogLevel level, string text)
    {
        if (text.Length > MaxLineLength) text = text[..MaxLineLength] + $"... (cut: {text.Length} characters)";
        if (Recent.Count >= RecentCapacity) Recent.RemoveRange(0, RecentCapacity / 4);
        Recent.Add(text);
        foreach (var s in sinks)
        {
            try { s.Write(level, text); } catch { /* a broken sink must not break the game */ }
        }
    }

    public bool Contains(string fragment) => Recent.Any(l => l.Contains(fragment, StringComparison.Ordinal));
}

public sealed class TextWriterSink : ILogSink
{
    readonly TextWriter writer;
    readonly LogLevel min;
    public TextWriterSink(TextWriter writer, LogLevel min = LogLevel.Info) { this.writer = writer; this.min = min; }
    public void Write(LogLevel level, string line)
    {
        if (level < min) return;
        writer.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} [{level.ToString().ToUpperInvariant()[0]}] {line}");
        writer.Flush();
    }
}
