/*
 * Keeps a log of reports addressed to outside services, in memory and as lines of JSON on disk.
 * Record stamps a report with the runtime's real time, has ToLine render it, adds it to the state
 * held through PerRun, then appends the same line to the file. Entries and Find read only the
 * memory side, so they work without a data folder.
 */
using System.Globalization;
using System.Text;

namespace Quorvel.Game.Services;

/// <summary>
/// What the stand-ins of the outside services (analytics, attribution, social network, the publisher's
/// native library, ads, push messaging, games services) receive: one JSON line per report in
/// "events.jsonl" in the data folder, and the same entries in memory for tests and tools.
/// </summary>
public static class ServiceRecorder
{
    public const string FileName = "events.jsonl";
    /// <summary>Entries kept in memory per run; the oldest are dropped beyond this.</summary>
    public const int MemoryCapacity = 20000;

    public sealed record Entry(double Time, string Receiver, string Kind, string Name, IReadOnlyList<KeyValuePair<string, string>> Data, string Line)
    {
        /// <summary>
        /// Scans in order, so the first of duplicate keys wins; null means the key is absent.
        /// </summary>
        public string? Get(string key)
        {
            foreach (var (k, v) in Data) if (k == key) return v;
            return null;
        }
    }

    sealed class State
    {
        public readonly List<Entry> Entries = new();
        public bool WriteFailed;
    }

    static readonly PerRun<State> state = new();
    static readonly UTF8Encoding Utf8NoBom = new(false);

    public static IReadOnlyList<Entry> Entries => state.Value.Entries;

    /// <summary>
    /// Evaluated lazily over the live list: calling Record while looping over the result makes the
    /// loop throw, so copy it first.
    /// </summary>
    public static IEnumerable<Entry> Find(string receiver, string? name = null) =>
        state.Value.Entries.Where(e => e.Receiver == receiver && (name == null || e.Name == name));

    public static void Record(string receiver, string kind, string name, IEnumerable<KeyValuePair<string, string>>? data = null)
    {
        var rt = Runtime.Current;
        double t = rt?.Time.RealTimeD ?? 0;
        var fields = data == null ? new List<KeyValuePair<string, string>>() : data.ToList();
        var line = ToLine(t, receiver, kind, name, fields);
        var s = state.Value;
        // Drops a quarter at once so that the list isn't shifted on every add: at 20000 entries
        // the oldest 5000 go, leaving 15001 after the add.
        if (s.Entries.Count >= MemoryCapacity) s.Entries.RemoveRange(0, MemoryCapacity / 4);
        s.Entries.Add(new Entry(t, receiver, kind, name, fields, line));
        var dir = GameLaunch.DataDir;
        if (string.IsNullOrEmpty(dir)) return;
        try { File.AppendAllText(Path.Combine(dir, FileName), line + "\n", Utf8NoBom); }
        catch (Exception e) when (AtomicFile.IsWriteFailure(e))
        {
            // Only the first failure is logged per state; later reports still try the file.
            if (s.WriteFailed) return;
            s.WriteFailed = true;
            GameLog.e($"service reports could not be written to {FileName}: {e.Message}");
        }
    }

    static string ToLine(double t, string receiver, string kind, string name, List<KeyValuePair<string, string>> data)
    {
        static string Q(string s) => "\"" + GameDictionary<string, string>.Escape(s) + "\"";
        var sb = new StringBuilder(128);
        // The invariant culture keeps the decimal point a dot, as JSON needs: 12.34567 becomes
        // 12.346, and 5 stays 5.
        sb.Append("{\"t\":").Append(Math.Round(t, 3).ToString("0.###", CultureInfo.InvariantCulture));
        sb.Append(",\"receiver\":").Append(Q(receiver));
        sb.Append(",\"kind\":").Append(Q(kind));
        sb.Append(",\"name\":").Append(Q(name));
        sb.Append(",\"data\":{");
        for (int i = 0; i < data.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(Q(data[i].Key)).Append(':').Append(Q(data[i].Value));
        }
        return sb.Append("}}").ToString();
    }
}
