using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop.Host;

/// <summary>The real window: raylib, mouse as touch, keys, drawing and screenshots.</summary>
public static class WindowHost
{
    /// <summary>Draws a frame of the runtime.</summary>

    static readonly (KeyboardKey rl, KeyCode key)[] keyMap = BuildKeyMap();

    static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Left, KeyCode.Left),
            (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        };
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (KeyCode)((int)KeyCode.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (KeyCode)((int)KeyCode.Alpha0 + i)));
        for (int i = 0; i < 12; i++) list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (KeyCode)((int)KeyCode.F1 + i)));
        return list.ToArray();
    }

    public static int Run(Options o, InputScript? script)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new Host.StartException("no display to open the window on (DISPLAY is not set); use --headless, or run under a display");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.Width, o.Height, AppInfo.DisplayName);
        if (!Raylib.IsWindowReady())
            throw new Host.StartException($"the window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'; use --headless, or check the display");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(0); // we pace frames ourselves, so the report measures work without the wait
        using var app = new GameApp(o, script);
        Quorvel.Game.Flow.Warmup.Start();
        var drawer = new FullDrawer { SceneWidth = o.SceneWidth };
        drawer.Load(app.Runtime);
        var audio = new Audio.RaylibAudio(app.Runtime.Log);
        app.Runtime.Audio = audio;
        app.Runtime.UrlOpener = new Host.DesktopUrlOpener(app.Runtime.Log);
        var sw = new Stopwatch();
        bool shot = false;
        bool mouseDown = false;
        var mousePos = new Vector2(float.NaN, float.NaN);
        bool running = true;
        try
        {
            while (running && !Raylib.WindowShouldClose())
            {
                sw.Restart();
                var rt = app.Runtime;
                rt.Input.ScreenWidth = Raylib.GetScreenWidth();
                rt.Input.ScreenHeight = Raylib.GetScreenHeight();
                if (!o.Autoplay)
                {
                    // Only what the mouse itself does is fed, so a script's touches are not undone by a mouse at rest.
                    var m = Raylib.GetMousePosition();
                    bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
                    if (down != mouseDown || m != mousePos) rt.Input.FeedPointer(down, m.X, m.Y);
                    mouseDown = down;
                    mousePos = m;
                    float wheel = Raylib.GetMouseWheelMove();
                    if (wheel != 0) rt.Input.FeedWheel(wheel);
                }
                foreach (var (rl, key) in keyMap) if (Raylib.IsKeyPressed(rl)) rt.Input.FeedKey(key);
                // Real frame time, held to a sane range so a stall does not fling the simulation.
                float dt = Math.Clamp(Raylib.GetFrameTime(), 1f / 240f, 1f / 20f);
                if (rt.Time.FrameCount == 0) dt = 1f / 60f;
                running = app.Frame(dt);
                (audio as IFrameUpdated)?.Update();
                Raylib.BeginDrawing();
                drawer.Draw(rt);
                if (!shot && o.ScreenshotFile != null && rt.Time.RealTimeSinceStartup >= o.ScreenshotAt)
                {
                    shot = true;
                    Screenshot(o.ScreenshotFile, rt);
                    if (o.Seconds == null && o.Frames == null) running = false;
                }
                Raylib.EndDrawing();
                double workMs = sw.Elapsed.TotalMilliseconds;
                app.RecordFrameMs(workMs);
                Pace(sw, 1000.0 / Math.Max(1, rt.Time.TargetFrameRate));
            }
            if (!app.WriteReport()) return 1;
        }
        finally
        {
            drawer.Unload();
            (audio as IDisposable)?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>Waits out the rest of the frame: sleep most of it, spin the last millisecond.</summary>
    static void Pace(Stopwatch sw, double frameMs)
    {
        double left = frameMs - sw.Elapsed.TotalMilliseconds;
        if (left > 1.5) Thread.Sleep((int)(left - 1));
        while (sw.Elapsed.TotalMilliseconds < frameMs) Thread.SpinWait(50);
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
