using System.Globalization;
using System.Text;

namespace Quorvel.Desktop.Host;

/// <summary>
/// Writes every input a windowed run received as an input script: each line carries the time of the frame
/// that took it in (half a frame before that frame's end, so a replay feeds it to the same frame). The window
/// runs fixed frames while it records, so <c>--input FILE --seed N</c> replays the run exactly.
/// Moves of the mouse within one frame collapse into the last; the file is written when the run ends.
/// </summary>
public sealed class InputRecorder
{
    readonly Runtime rt;
    readonly string path;
    readonly StringBuilder text = new();
    readonly List<string> frameLines = new();
    double frameStamp = -1;
    int lines;

    public InputRecorder(Runtime rt, string path, Options o)
    {
        this.rt = rt;
        this.path = path;
        var inv = CultureInfo.InvariantCulture;
        text.Append("# input recorded by Quorvel ").Append(AppInfo.Version).Append(" at ")
            .Append(rt.Time.StartUtc.ToString("yyyy-MM-dd HH:mm:ss", inv)).Append(" UTC\n");
        text.Append("# replay: ./quorvel --input ").Append(Path.GetFileName(path)).Append(" --seed ").Append(o.Seed.ToString(inv))
            .Append(" --width ").Append(o.Width.ToString(inv)).Append(" --height ").Append(o.Height.ToString(inv));
        if (o.Level != null) text.Append(" --level ").Append(o.Level.Value.ToString(inv));
        // The game's clock started on a whole second: the replay starts it there too.
        text.Append(" --clock ").Append(((long)(rt.Time.StartUtc - DateTime.UnixEpoch).TotalSeconds).ToString(inv));
        text.Append(" (with a copy of the data folder as it was at the start)\n");
    }

    /// <summary>Lines written so far.</summary>
    public int Lines => lines + frameLines.Count;

    public void Pointer(string verb, float x, float y)
    {
        string line = Stamp() + " " + verb + " " + Num(x) + " " + Num(y);
        if (verb == "move" && frameLines.Count > 0 && frameLines[^1].Contains(" move ", StringComparison.Ordinal))
            frameLines[^1] = line;
        else frameLines.Add(line);
    }

    public void Key(KeyCode key, bool down) => frameLines.Add(Stamp() + (down ? " keydown " : " keyup ") + InputState.KeyName(key));
    public void Stick(float x, float y) => frameLines.Add(Stamp() + " stick " + Num(x) + " " + Num(y));
    public void Wheel(float notches) => frameLines.Add(Stamp() + " wheel " + Num(notches));
    public void Focus(bool focused) => frameLines.Add(Stamp() + " focus " + (focused ? "1" : "0"));
    public void Size(int w, int h) => frameLines.Add(Stamp() + " size " + w.ToString(CultureInfo.InvariantCulture) + " " + h.ToString(CultureInfo.InvariantCulture));

    /// <summary>The frame that takes in what comes next: lines of the last frame go to the text.</summary>
    string Stamp()
    {
        double stamp = rt.Time.RealTimeD + WindowFrames.FixedStep / 2;
        if (stamp != frameStamp)
        {
            Commit();
            frameStamp = stamp;
        }
        return stamp.ToString("0.0000", CultureInfo.InvariantCulture);
    }

    void Commit()
    {
        foreach (var l in frameLines) text.Append(l).Append('\n');
        lines += frameLines.Count;
        frameLines.Clear();
    }

    /// <summary>The shortest text that reads back as the same float, so a replay feeds exactly what the game got.</summary>
    static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the script (atomically); returns false and logs when it cannot.</summary>
    public bool Write()
    {
        Commit();
        try
        {
            AtomicFile.WriteAllText(path, text.ToString());
            rt.Log.Info($"input recorded to {Path.GetFullPath(path)} ({lines} lines)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rt.Log.Error($"the input recording {path} could not be written: {e.Message}");
            return false;
        }
    }
}

/// <summary>The window's frame timing while it records or replays: fixed steps, as a headless run takes.</summary>
public static class WindowFrames
{
    public const float FixedStep = 1f / 60f;
}
