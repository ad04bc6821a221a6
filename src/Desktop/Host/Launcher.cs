/*
 * Turns the command line into one run of the program and its exit code. Run parses the options and
 * any input script, then tries the modes in a fixed order; the first that applies returns, so a
 * render demo wins over level making, and that over validation. Only the bench, headless and
 * window runs pass the start checks and take the data folder lock here. Bad options, scripts,
 * level files and failed starts give 2.
 */
using System.Diagnostics;

namespace Quorvel.Desktop.Host;

public static class Launcher
{
    public static int Run(string[] args)
    {
        Options o;
        InputScript? script = null;
        try
        {
            o = Options.Parse(args);
            if (o.Help) { Console.Out.WriteLine(Options.Usage); return 0; }
        }
        catch (UsageException e)
        {
            // The usage helps with a wrong option, not with a wrong line of a script.
            Console.Error.WriteLine("quorvel: " + e.Message);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        try
        {
            if (o.InputFile != null) script = InputScript.Parse(File.ReadAllText(o.InputFile), o.InputFile);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine("quorvel: " + e.Message);
            return 2;
        }
        if (o.RenderDemo != null)
        {
            // Found by name at run time, so this compiles without the demo type; a missing type or
            // public Run method gives null.
            var demo = Type.GetType("Quorvel.Desktop.Render.RenderDemo")?.GetMethod("Run");
            if (demo == null) { Console.Error.WriteLine("quorvel: no render demo in this build"); return 1; }
            demo.Invoke(null, new object[] { o.RenderDemo, 240 });
            return 0;
        }
        // Check answers null for a usable file, so the pattern matches only when there is a
        // problem to print.
        if (o.LevelFile != null && Quorvel.Game.Flow.LevelFile.Check(o.LevelFile) is { } problem)
        {
            Console.Error.WriteLine($"quorvel: level file '{o.LevelFile}' {problem}");
            return 2;
        }
        // The level maker writes into the content folder it is given; it needs no data folder.
        if (o.MakeLevels != null) return LevelMaker.Run(o.MakeLevels, o.CheckLevels, Console.Out);
        Quorvel.Game.Services.DeviceInfo.AskReachabilityAhead();
        try
        {
            // Returns before the lock below because each validation job checks and locks a data
            // folder of its own. The raw args go along since validation may start this program
            // again with them.
            if (o.ValidateLevels)
            {
                if (o.ReportFile != null) Host.StartChecks.CheckOutputFile("--report", o.ReportFile, o.ResolveDataDir());
                return LevelValidation.Run(o, args);
            }
            Host.StartChecks.Check(o);
            Host.DataFolderLock.Acquire(o.ResolveDataDir());
        if (o.Bench) return CrowdBench.Run(o);
            return o.Headless ? RunHeadless(o, script) : WindowHost.Run(o, script);
        }
        catch (Host.StartException e)
        {
            Console.Error.WriteLine("quorvel: " + e.Message);
            return 2;
        }
    }

    /// <summary>Fixed 1/60 s frames as fast as the machine runs; no window, no audio device.</summary>
    public static int RunHeadless(Options o, InputScript? script)
    {
        using var app = new GameApp(o, script);
        var sw = new Stopwatch();
        // Game time advances by this step whatever a frame costs: 600 frames are 10 game seconds.
        // The stopwatch only measures.
        const float dt = 1f / 60f;
        bool running = true;
        while (running)
        {
            sw.Restart();
            running = app.Frame(dt);
            app.RecordFrameMs(sw.Elapsed.TotalMilliseconds);
        }
        return app.WriteReport() ? 0 : 1;
    }
}
