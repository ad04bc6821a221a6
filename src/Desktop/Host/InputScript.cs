/*
 * Turns a script of timed text commands into typed records and plays them into the runtime's
 * input. Parsing checks the whole text up front, down to the type of each event value, and leaves
 * the commands sorted by time. The player walks that same list with an index that only moves
 * forward, so it needs frame times that never go back. Each call to it first feeds the commands
 * that have come due, then moves on the drags still running, which outlive the command that began
 * them.
 */
using System.Globalization;

namespace Quorvel.Desktop.Host;

/// <summary>
/// An input script: one command a line, "TIME VERB ARGS", TIME in seconds of unscaled time since
/// start; "#" starts a comment. Verbs: down X Y, move X Y, up X Y, drag X1 Y1 X2 Y2 SECONDS,
/// tap NAME, key K (press and release), keydown K, keyup K, stick X Y (the gamepad's left stick),
/// wheel N (mouse-wheel notches), focus 1|0 (the window got or lost the focus), size W H (the window's size in pixels),
/// event NAME [VALUE] (sends a game event, e.g. a finale's result, with its value).
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Line is the one-based line in the script; it breaks ties between equal times and is named
    /// when a tap finds nothing.
    /// </summary>
    public abstract record Command(double Time, int Line);
    public sealed record Pointer(double Time, int Line, string Verb, float X, float Y) : Command(Time, Line);
    public sealed record Drag(double Time, int Line, float X1, float Y1, float X2, float Y2, float Seconds) : Command(Time, Line);
    public sealed record Tap(double Time, int Line, string Name) : Command(Time, Line);
    /// <summary>A key press and release (<c>key</c>), or only the press (<c>keydown</c>) or the release (<c>keyup</c>).</summary>
    public sealed record Key(double Time, int Line, KeyCode Code, bool? Down = null) : Command(Time, Line);
    public sealed record Stick(double Time, int Line, float X, float Y) : Command(Time, Line);
    public sealed record Wheel(double Time, int Line, float Notches) : Command(Time, Line);
    public sealed record Focus(double Time, int Line, bool Focused) : Command(Time, Line);
    public sealed record Size(double Time, int Line, int Width, int Height) : Command(Time, Line);
    /// <summary>
    /// Value is null when the line gave none; otherwise it is a boxed value whose type
    /// ScriptEvents.TryParseValue chose from the event's name.
    /// </summary>
    public sealed record Event(double Time, int Line, string Name, object? Value) : Command(Time, Line);

    /// <summary>
    /// In time order once Parse returns. The player reads this very list and stops at the first
    /// command not yet due, so one added out of order would be fed late.
    /// </summary>
    public readonly List<Command> Commands = new();

    /// <summary>The latest time a script command may have (and the longest drag): a day of play.</summary>
    public const double MaxTime = 86_400;

    /// <summary>
    /// Throws a UsageException at the first bad line, so a script is taken whole or not at all. The
    /// source only labels messages. Text with nothing but blanks and comments gives an empty
    /// script.
    /// </summary>
    public static InputScript Parse(string text, string source = "script")
    {
        var s = new InputScript();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            // The comment is cut before the line is split, so no argument can hold a "#": "5 tap
            // A#1" taps A.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits at any white space, which also drops the carriage return of
            // a Windows line end.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            int ln = n + 1;
            UsageException Bad(string why) => new($"{source}:{ln}: {why}");
            // The parser accepts the words NaN and Infinity, and NaN passes every comparison as
            // false, so both need tests of their own.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || double.IsNaN(t) || double.IsInfinity(t))
                throw Bad($"'{Clip(parts[0])}' is not a time in seconds");
            if (t > MaxTime) throw Bad($"the time {Clip(parts[0])} is beyond {MaxTime} s (a day)");
            if (parts.Length < 2) throw Bad("a verb must follow the time");
            var verb = parts[1];
            // The index counts the whole line: 0 is the time, 1 the verb, so the first argument is
            // 2.
            float Num(int i)
            {
                if (i >= parts.Length) throw Bad($"{verb} needs more numbers");
                if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || float.IsNaN(f) || float.IsInfinity(f))
                    throw Bad($"'{Clip(parts[i])}' is not a number");
                return f;
            }
            void Count(int expected)
            {
                // The 2 stands for the time and the verb: "1 drag 5 5 9" has five parts and is
                // reported as 3 arguments where 5 are needed.
                if (parts.Length != expected + 2) throw Bad($"{verb} takes {expected} argument{(expected == 1 ? "" : "s")}, got {parts.Length - 2}");
            }
            switch (verb)
            {
                case "down": case "move": case "up":
                    Count(2); s.Commands.Add(new Pointer(t, ln, verb, Num(2), Num(3))); break;
                case "drag":
                    {
                        Count(5);
                        float secs = Num(6);
                        // Zero is allowed; the player then presses and releases within a single
                        // call.
                        if (secs < 0) throw Bad("a drag cannot take negative time");
                        if (secs > MaxTime) throw Bad($"a drag cannot take longer than {MaxTime} s");
                        s.Commands.Add(new Drag(t, ln, Num(2), Num(3), Num(4), Num(5), secs));
                        break;
                    }
                case "tap":
                    Count(1); s.Commands.Add(new Tap(t, ln, parts[2])); break;
                case "key": case "keydown": case "keyup":
                    Count(1);
                    if (!InputState.TryParseKey(parts[2], out var key)) throw Bad($"unknown key '{Clip(parts[2])}'");
                    // Null means press and release, true only the press, false only the release.
                    s.Commands.Add(new Key(t, ln, key, verb == "key" ? null : verb == "keydown"));
                    break;
                case "stick":
                    {
                        Count(2);
                        float x = Num(2), y = Num(3);
                        if (MathF.Abs(x) > 1 || MathF.Abs(y) > 1) throw Bad("a stick position lies in -1..1");
                        s.Commands.Add(new Stick(t, ln, x, y));
                        break;
                    }
                case "wheel":
                    Count(1); s.Commands.Add(new Wheel(t, ln, Num(2))); break;
                case "focus":
                    Count(1);
                    if (parts[2] != "0" && parts[2] != "1") throw Bad($"focus takes 1 (the window has it) or 0, got '{Clip(parts[2])}'");
                    s.Commands.Add(new Focus(t, ln, parts[2] == "1"));
                    break;
                case "size":
                    {
                        Count(2);
                        float w = Num(2), h = Num(3);
                        // With the range and whole-number tests passed, the casts to int below
                        // lose nothing; 1080.5 is refused because its floor is 1080.
                        if (w < 1 || h < 1 || w > 16384 || h > 16384 || w != MathF.Floor(w) || h != MathF.Floor(h)) throw Bad("a window size is two whole numbers of pixels");
                        s.Commands.Add(new Size(t, ln, (int)w, (int)h));
                        break;
                    }
                case "event":
                    {
                        // Three parts are an event without a value, four one with it. A value
                        // cannot contain spaces, so a point is written 1,2,3.
                        if (parts.Length is < 3 or > 4) throw Bad($"event takes a name and an optional value, got {parts.Length - 2} arguments");
                        var name = parts[2];
                        if (!ScriptEvents.IsEventName(name)) throw Bad($"'{Clip(name)}' is not an event name (Group.Name)");
                        if (!ScriptEvents.IsKnown(name)) throw Bad($"'{Clip(name)}' is no event of the game (e.g. {MessageSystemEvents.Game.BossFightResult})");
                        object? value = null;
                        if (parts.Length == 4 && !ScriptEvents.TryParseValue(name, parts[3], out value)) throw Bad($"'{Clip(parts[3])}' is not a value for {name}");
                        s.Commands.Add(new Event(t, ln, name, value));
                        break;
                    }
                default: throw Bad($"unknown verb '{Clip(verb)}'");
            }
        }
        // List.Sort does not keep equal items in order, so the line number decides: a down and an
        // up at the same time still play in the order written.
        s.Commands.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
        return s;
    }

    /// <summary>Script text for a message: long enough to recognise, never a whole huge line.</summary>
    public static string Clip(string text) => text.Length <= 80 ? text : text[..80] + $"... ({text.Length} characters)";
}

/// <summary>Feeds an input script into the runtime's input, frame by frame, by unscaled time.</summary>
public sealed class InputScriptPlayer
{
    readonly List<InputScript.Command> commands;
    /// <summary>
    /// Index of the first command not yet fed.
    /// </summary>
    int next;
    readonly List<(InputScript.Drag d, bool started)> drags = new();
    /// <summary>
    /// Taps that found no element. The run goes on after one, since which elements are active is
    /// known only while playing.
    /// </summary>
    public readonly List<string> Problems = new();

    public InputScriptPlayer(InputScript script) { commands = script.Commands; }

    /// <summary>
    /// Stays false after the last command is fed until the last drag has been released.
    /// </summary>
    public bool Done => next >= commands.Count && drags.Count == 0;

    /// <summary>Called before each frame with the real time the frame reaches.</summary>
    public void Feed(Runtime rt, double now)
    {
        var input = rt.Input;
        // Feeds everything due by the end of this frame, so a long frame may take several commands
        // at once. The small tolerance keeps rounding in the summed time from pushing a command to
        // the next frame.
        while (next < commands.Count && commands[next].Time <= now + 1e-9)
        {
            var c = commands[next++];
            switch (c)
            {
                case InputScript.Pointer p:
                    if (p.Verb == "down") input.FeedPointer(true, p.X, p.Y);
                    else if (p.Verb == "up") input.FeedPointer(false, p.X, p.Y);
                    else input.FeedPointerMove(p.X, p.Y);
                    break;
                case InputScript.Drag d:
                    // Only the press happens here. The loop below runs in the same call and
                    // already moves the pointer by the share of the drag that has passed.
                    input.FeedPointer(true, d.X1, d.Y1);
                    drags.Add((d, true));
                    break;
                case InputScript.Tap t:
                    if (!rt.UI.Tap(t.Name))
                    {
                        var msg = $"input script line {t.Line}: no active interface element named '{InputScript.Clip(t.Name)}'";
                        Problems.Add(msg);
                        rt.Log.Warn(msg);
                    }
                    break;
                case InputScript.Key k:
                    if (k.Down == null) input.FeedKey(k.Code);
                    else if (k.Down.Value) input.FeedKeyDown(k.Code);
                    else input.FeedKeyUp(k.Code);
                    break;
                case InputScript.Stick st:
                    input.FeedStick(st.X, st.Y);
                    break;
                case InputScript.Wheel wh:
                    input.FeedWheel(wh.Notches);
                    break;
                case InputScript.Focus f:
                    input.FeedFocus(f.Focused);
                    break;
                case InputScript.Size z:
                    input.ScreenWidth = z.Width;
                    input.ScreenHeight = z.Height;
                    break;
                case InputScript.Event e:
                    // An event without a value is sent with a null message, not with a message
                    // that holds null.
                    EventManager.Instance.Notify(e.Name, e.Value == null ? null : new EventMessage(e.Value));
                    break;
            }
        }
        // Runs backwards so that removing a finished drag does not shift those still to be
        // visited.
        for (int i = drags.Count - 1; i >= 0; i--)
        {
            var d = drags[i].d;
            // The share of the way covered: a drag of 0.5 s begun at 2.0 is at 0.2 when now is
            // 2.1, so X from 100 to 300 gives 140. Zero seconds counts as finished, which avoids
            // dividing by zero.
            double k = d.Seconds <= 0 ? 1 : Math.Clamp((now - d.Time) / d.Seconds, 0, 1);
            // In double: the distance between two far-apart floats does not fit a float.
            float x = (float)(d.X1 + ((double)d.X2 - d.X1) * k), y = (float)(d.Y1 + ((double)d.Y2 - d.Y1) * k);
            if (k >= 1)
            {
                // The pointer is brought to the end point while still pressed and only then
                // released there.
                input.FeedPointer(true, x, y);
                input.FeedPointer(false, x, y);
                drags.RemoveAt(i);
            }
            else input.FeedPointerMove(x, y);
        }
    }
}

/// <summary>
/// Values of the events an input script may send, typed as the game's handlers read them: a
/// status name or number, a point "x,y,z", a fraction, a text, or a whole number otherwise.
/// </summary>
public static class ScriptEvents
{
    /// <summary>
    /// Checks the shape only: "A.B" passes, while "AB", ".B" and "A." fail because the first dot is
    /// missing, leading or last.
    /// </summary>
    public static bool IsEventName(string name)
    {
        int dot = name.IndexOf('.');
        if (dot <= 0 || dot == name.Length - 1) return false;
        foreach (var c in name) if (!(char.IsLetterOrDigit(c) || c == '.' || c == '_')) return false;
        return true;
    }

    /// <summary>
    /// Filled at the first lookup and kept, as constants cannot change during a run.
    /// </summary>
    static HashSet<string>? known;

    /// <summary>Whether the game has an event of that name (every name of <see cref="MessageSystemEvents"/>).</summary>
    public static bool IsKnown(string name)
    {
        // Collects the values of the public string constants in the nested types, so a constant
        // added there is accepted without a change here. The match is on the constant's value, not
        // its field name, and is case-sensitive.
        known ??= typeof(MessageSystemEvents).GetNestedTypes()
            .SelectMany(t => t.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToHashSet(StringComparer.Ordinal);
        return known.Contains(name);
    }

    /// <summary>
    /// On false the value is null. An event whose handler reads anything but an int needs its own
    /// case, or the default turns its text into one.
    /// </summary>
    public static bool TryParseValue(string name, string text, out object? value)
    {
        value = null;
        var inv = CultureInfo.InvariantCulture;
        switch (name)
        {
            case MessageSystemEvents.Game.ChangeGameStatus:
                // Enum.TryParse also accepts numbers that no status has, hence the IsDefined test.
                // Letter case is ignored.
                if (Enum.TryParse<GameStatus>(text, true, out var st) && Enum.IsDefined(st)) { value = st; return true; }
                return false;
            case MessageSystemEvents.Game.GetChestKey:
                {
                    var xyz = text.Split(',');
                    if (xyz.Length != 3) return false;
                    var v = new float[3];
                    for (int i = 0; i < 3; i++)
                        if (!float.TryParse(xyz[i], NumberStyles.Float, inv, out v[i]) || !float.IsFinite(v[i])) return false;
                    value = new System.Numerics.Vector3(v[0], v[1], v[2]);
                    return true;
                }
            case MessageSystemEvents.Game.UpdateLevelProgress:
            case MessageSystemEvents.Game.UpdatePlayerPower:
                // Boxed as a float even for whole numbers: "1" becomes 1f, not an int.
                if (float.TryParse(text, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
                return false;
            case MessageSystemEvents.Game.TriggerProp:
                value = text;
                return true;
            default:
                // Fractions and numbers outside the int range are refused.
                if (int.TryParse(text, NumberStyles.Integer, inv, out var n)) { value = n; return true; }
                return false;
        }
    }
}
