using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop.Host;

/// <summary>The real window: raylib, mouse as touch, keys, drawing and screenshots.</summary>
public static class WindowHost
{
    /// <summary>Draws a frame of the runtime.</summary>

    public static int Run(Options o, InputScript? script)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new Host.StartException("no display to open the window on (DISPLAY is not set); use --headless, or run under a display");
        NativeHeap.Configure();
        LevelRehearsal.Run(o);
        // The rehearsal's level is garbage now: collect it before the window's own is built, so the two never
        // sit in memory together, and give the pages back.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        RaylibLog.Capture();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.Width, o.Height, AppInfo.DisplayName);
        if (!Raylib.IsWindowReady())
            throw new Host.StartException($"the window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'; use --headless, or check the display");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(0); // we pace frames ourselves, so the report measures work without the wait
        using var app = new GameApp(o, script);
        RaylibLog.Route(app.Runtime.Log);
        Quorvel.Game.Flow.Warmup.Start();
        var drawer = new FullDrawer { SceneWidth = o.SceneWidth };
        drawer.Load(app.Runtime);
        var audio = new Audio.RaylibAudio(app.Runtime.Log);
        app.Runtime.Audio = audio;
        app.Runtime.UrlOpener = new Host.DesktopUrlOpener(app.Runtime.Log);
        var sw = new Stopwatch();
        bool shot = false;
        var trims = new NativeHeap.Schedule();
        bool running = true;
        var recorder = o.RecordFile != null ? new InputRecorder(app.Runtime, o.RecordFile, o) : null;
        // A script or the autoplayer plays alone, so a replay is not disturbed by the mouse at rest.
        using var devices = new WindowInput(app.Runtime.Input, recorder, feedsGame: script == null && !o.Autoplay, app.Runtime.Log);
        // Recording and replaying take fixed frames, as a headless run does, so both runs see the same steps.
        bool fixedFrames = recorder != null || script != null;
        try
        {
            while (running && !Raylib.WindowShouldClose())
            {
                sw.Restart();
                var rt = app.Runtime;
                devices.Poll();
                if (devices.FullscreenRequests > 0)
                {
                    devices.FullscreenRequests = 0;
                    Raylib.ToggleBorderlessWindowed();
                    devices.Read();
                }
                // Real frame time, held to a sane range so a stall does not fling the simulation.
                float dt = Math.Clamp(Raylib.GetFrameTime(), 1f / 240f, 1f / 20f);
                if (fixedFrames || rt.Time.FrameCount == 0) dt = WindowFrames.FixedStep;
                running = app.Frame(dt);
                (audio as IFrameUpdated)?.Update();
                devices.Poll();
                Raylib.BeginDrawing();
                drawer.Draw(rt);
                if (!shot && o.ScreenshotFile != null && rt.Time.RealTimeSinceStartup >= o.ScreenshotAt)
                {
                    shot = true;
                    Screenshot(o.ScreenshotFile, rt);
                    if (o.Seconds == null && o.Frames == null) running = false;
                }
                devices.Poll();
                Raylib.EndDrawing(); // presents, then fetches the window's events
                devices.Read();
                double workMs = sw.Elapsed.TotalMilliseconds;
                app.RecordFrameMs(workMs);
                double frameMs = 1000.0 / Math.Max(1, rt.Time.TargetFrameRate);
                // in the frame's spare time: the heap's free pages go back to the system
                trims.TrimIfDue(rt.Time.FrameCount, rt.Scenes.LoadCount, frameMs - sw.Elapsed.TotalMilliseconds);
                Pace(sw, frameMs, devices);
            }
            bool recorded = recorder?.Write() ?? true;
            if (!app.WriteReport() || !recorded) return 1;
        }
        finally
        {
            drawer.Unload();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Waits out the rest of the frame, reading the devices about every millisecond so no press is lost.</summary>
    static void Pace(Stopwatch sw, double frameMs, WindowInput devices)
    {
        while (true)
        {
            devices.Poll();
            double left = frameMs - sw.Elapsed.TotalMilliseconds;
            if (left <= 0) return;
            if (left > 1.5) Thread.Sleep(1);
            else Thread.SpinWait(50);
        }
    }

    /// <summary>Reads the frame being drawn (before it is presented) and saves it as a PNG.</summary>
    static void Screenshot(string path, Runtime rt)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        rt.Log.Info(ok ? $"screenshot saved to {full}" : $"screenshot to {full} failed");
    }
}

public interface IFrameDrawer
{
    void Load(Runtime rt);
    void Draw(Runtime rt);
    void Unload();
}

public interface IFrameUpdated { void Update(); }
