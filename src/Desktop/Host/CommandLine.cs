/*
 * Turns the command-line arguments into one Options object, or throws a UsageException at the
 * first fault found. Parse walks the arguments once, and its local functions read and check an
 * option's value by moving the loop index they share with it. Rules that join two options are
 * tested only after the walk, so the order of options on the command line doesn't matter to them.
 * ResolveDataDir is a separate step on the finished object, which picks the storage folder from
 * the option, the environment or the user's home.
 */
using System.Globalization;

namespace Quorvel.Desktop.Host;

/// <summary>A fault in the command line or an input script: shown to the user, exit status 2.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>
/// Nullable fields stay null when their option is absent, so a reader can tell "not given" from a
/// given 0; the other fields start at their defaults. A value option given twice keeps the last
/// value, since each occurrence overwrites the field.
/// </summary>
public sealed class Options
{
    public bool Headless;
    public float? Seconds;
    public long? Frames;
    public string? DataDir;
    public int Seed = 1;
    public string? LevelData;
    public string? LevelFile;
    public string? InputFile;
    public bool Autoplay;
    public string? ReportFile;
    public string? TraceFile;
    public string? ScreenshotFile;
    public string? RecordFile;
    public float ScreenshotAt = 3f;
    public int Width = 540, Height = 960;
    /// <summary>The width the 3D scene is drawn at: 0 the window's, null chosen for the renderer.</summary>
    public int? SceneWidth;
    public string? RemoteAb;
    public int? Level;
    public string? AnalyticsEndpoint;
    public string Ads = "normal";
    public bool ValidateLevels;
    /// <summary>The content folder <c>--make-levels</c> writes into (or compares with, under <see cref="CheckLevels"/>).</summary>
    public string? MakeLevels;
    public bool CheckLevels;
    public bool Bench;
    public bool Help;
    public string? RenderDemo;
    /// <summary>The log also goes to standard error (not for the level check's runs, which share the process).</summary>
    public bool LogToConsole = true;
    /// <summary>Unix seconds at which the game's UTC clock starts (the machine's clock when absent).</summary>
    public long? Clock;

    /// <summary>
    /// Defaults quoted in this text are typed by hand and not taken from the field initializers, so
    /// a changed default, such as the 540x960 window, must be changed here too.
    /// </summary>
    public const string Usage = """
Usage: ./quorvel [options]
  --headless                 no window, no audio; fixed 1/60 s frames as fast as the machine runs
  --seconds S                quit after S seconds of unscaled time
  --frames N                 quit after N frames
  --data-dir DIR             stored settings, log and event files live here
                             (default: $XDG_DATA_HOME/quorvel or ~/.local/share/quorvel)
  --seed N                   seed of every random draw (default 1)
  --level-data FILE          build levels in Data mode from this level-data file
  --level-file FILE          play this level template file as the current level
  --input FILE               play an input script (TIME VERB ARGS per line)
  --autoplay                 a built-in player steers and taps through the screens
  --report FILE              write a JSON report when the run ends
  --trace FILE               one JSON line per physics step
  --screenshot FILE          save a PNG of the window (windowed runs) ...
  --screenshot-at S          ... at S seconds (default 3)
  --record FILE              write every input of a windowed run as an input script that replays it
  --width W --height H       window size in pixels (default 540x960)
  --scene-width PX           draw the 3D scene this many pixels wide and stretch it over the window
                             (default 0: the window's width)
  --bench                    play the crowd stress lanes headless and print what their frames cost
  --remote-ab V              the remote configuration delivers "Build_AB" = V
  --level N                  set the stored level index to N before the game starts
  --analytics-endpoint URL   the event poster's endpoint (none by default)
  --ads normal|none          the local ad network fills normally, or never
  --validate-levels          play every shipped level with the autoplayer and print a table
  --make-levels [DIR]        lay out the shipped levels and skies into the content folder DIR (default: content)
  --check                    with --make-levels: write nothing, compare the files in DIR with what would be made
  --clock UNIX_SECONDS       start the game's UTC clock at that moment (it runs on with the game)
  --help                     this text
""";

    public static Options Parse(string[] args)
    {
        var o = new Options();
        // ScreenshotAt already holds 3 when the option is absent, so its value can't show whether
        // the user gave it; this flag can.
        bool screenshotAtGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the next argument and advances i past it, so the loop doesn't read the value
            // as an option; call it once per value. Anything starting with "--" counts as the next
            // option and not as a value, while a single dash passes: "--seed -5" gives "-5".
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"option {a} needs a value");
                return args[++i];
            }
            // The minimum is inclusive. NaN needs its own test because "f < min" is false for it,
            // and infinity would pass any minimum. The invariant culture keeps "2.5" meaning the
            // same on a machine whose decimal separator is a comma.
            float Float(float min)
            {
                var v = Value();
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || float.IsNaN(f) || float.IsInfinity(f) || f < min)
                    throw new UsageException($"option {a}: '{v}' is not a number of at least {min.ToString(CultureInfo.InvariantCulture)}");
                return f;
            }
            // Both bounds are inclusive. A number too large for a long fails in TryParse and gets
            // the same message as one out of range.
            long Long(long min, long max = long.MaxValue)
            {
                var v = Value();
                if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                    throw new UsageException($"option {a}: '{v}' is not a whole number from {min} to {max}");
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--seconds": o.Seconds = Float(0); break;
                case "--frames": o.Frames = Long(0); break;
                case "--data-dir": o.DataDir = Value(); break;
                // The bounds passed to Long are what make the cast to int lossless; the same holds
                // for the other casts below.
                case "--seed": o.Seed = (int)Long(int.MinValue, int.MaxValue); break;
                // The file must exist at parse time, so a mistyped path stops here and not when
                // the file is first read. Output paths such as --report get no such check.
                case "--level-data": o.LevelData = ExistingFile(a, Value()); break;
                case "--level-file": o.LevelFile = ExistingFile(a, Value()); break;
                case "--input": o.InputFile = ExistingFile(a, Value()); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--report": o.ReportFile = Value(); break;
                case "--trace": o.TraceFile = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--record": o.RecordFile = Value(); break;
                case "--screenshot-at": o.ScreenshotAt = Float(0); screenshotAtGiven = true; break;
                case "--width": o.Width = (int)Long(100, 8192); break;
                case "--height": o.Height = (int)Long(100, 8192); break;
                case "--scene-width": o.SceneWidth = (int)Long(0, 8192); break;
                case "--remote-ab": o.RemoteAb = Value(); break;
                case "--level": o.Level = (int)Long(1, int.MaxValue); break;
                case "--analytics-endpoint":
                    {
                        var v = Value();
                        if (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != "http" && u.Scheme != "https"))
                            throw new UsageException($"option {a}: '{v}' is not an http or https address");
                        o.AnalyticsEndpoint = v;
                        break;
                    }
                case "--ads":
                    {
                        var v = Value();
                        if (v != "normal" && v != "none") throw new UsageException($"option --ads: '{v}' must be normal or none");
                        o.Ads = v;
                        break;
                    }
                case "--validate-levels": o.ValidateLevels = true; break;
                case "--make-levels":
                    // The folder is optional, so this peeks without calling Value, which would
                    // throw. "--make-levels --check" yields "content" and leaves --check for the
                    // next round; "--make-levels out" takes "out" and skips it.
                    o.MakeLevels = i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : "content";
                    break;
                case "--check": o.CheckLevels = true; break;
                case "--clock": o.Clock = Long(0, 253402300799); break; // up to the last second of year 9999
                case "--bench": o.Bench = true; break;
                // Parsing goes on after this, so a fault elsewhere on the line still throws even
                // when help was asked for.
                case "--help": case "-h": o.Help = true; break;
                case "--render-demo": o.RenderDemo = Value(); break;
                // Stray words that no option consumed end up here as well.
                default: throw new UsageException($"unknown option '{a}'");
            }
        }
        if (o.CheckLevels && o.MakeLevels == null) throw new UsageException("--check goes with --make-levels");
        if (o.LevelFile != null && o.LevelData != null) throw new UsageException("--level-file and --level-data cannot be used together");
        if (screenshotAtGiven && o.ScreenshotFile == null) throw new UsageException("--screenshot-at needs --screenshot FILE");
        // The default moment counts too: "--screenshot a.png --seconds 2" is refused because 3 >
        // 2. A moment equal to the end is accepted.
        if (o.ScreenshotFile != null && o.Seconds is { } end && o.ScreenshotAt > end)
            throw new UsageException($"--screenshot-at {o.ScreenshotAt.ToString(CultureInfo.InvariantCulture)} is after the run's end (--seconds {end.ToString(CultureInfo.InvariantCulture)})");
        // Frames become seconds at 60 per second: 180 frames reach the default 3 s, 179 give about
        // 2.98 and are refused. The small slack absorbs float rounding: 0.1 stored as a float is
        // slightly above 6 / 60.0, so without it "--screenshot-at 0.1 --frames 6" would fail.
        if (o.ScreenshotFile != null && o.Frames is { } frames && o.ScreenshotAt > frames / 60.0 + 1e-6)
            throw new UsageException($"--screenshot-at {o.ScreenshotAt.ToString(CultureInfo.InvariantCulture)} is after the run's end ({frames} frames are {(frames / 60.0).ToString("0.##", CultureInfo.InvariantCulture)} s)");
        if (o.ScreenshotFile != null && o.Headless) throw new UsageException("--screenshot needs a window; leave out --headless");
        if (o.RecordFile != null && o.Headless) throw new UsageException("--record records a window's input; leave out --headless");
        return o;
    }

    /// <summary>
    /// Returns the path unchanged, so a relative one still depends on the working directory when it
    /// is opened later. A folder doesn't count as a file here.
    /// </summary>
    static string ExistingFile(string option, string path)
    {
        if (!File.Exists(path)) throw new UsageException($"option {option}: no file '{path}'");
        return path;
    }

    /// <summary>
    /// The first non-empty source wins: --data-dir, then XDG_DATA_HOME, then the home folder. The
    /// option's folder is used as it is, made absolute, while the other two get a "quorvel"
    /// subfolder. This only builds the path and doesn't create the folder.
    /// </summary>
    public string ResolveDataDir()
    {
        if (!string.IsNullOrEmpty(DataDir)) return Path.GetFullPath(DataDir);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "quorvel");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "quorvel");
    }
}
