using System.Numerics;
using Raylib_cs;

namespace Quorvel.Desktop.Host;

/// <summary>
/// Reads the window's devices each time the host polls (many times a frame: before the simulation, after
/// drawing and all through the wait for the next frame) and feeds every press and release, in order, into
/// the game's input and the recording. raylib keeps only the latest state of a mouse button or key, so a
/// press and release that both arrive between two reads would be lost; reading often keeps most apart, keys
/// pressed and released within one read are still caught from raylib's queue of pressed keys, and the mouse
/// button's edges come from the X server's raw events (<see cref="X11Buttons"/>) where it has them.
/// </summary>
public sealed class WindowInput : IDisposable
{
    readonly InputState input;
    readonly InputRecorder? recorder;
    readonly bool feedsGame;
    readonly bool[] keyDown;
    readonly X11Buttons? buttons;
    readonly List<bool> edges = new();
    bool mouseDown, padSouth, focused, everFocused;
    Vector2 mousePos = new(float.NaN, float.NaN), stick;
    int width, height;

    /// <summary>F11 presses not yet handled by the host (it toggles full screen).</summary>
    public int FullscreenRequests;
    /// <summary>Reads so far (for the log: how often the host polled).</summary>
    public long Reads { get; private set; }

    static readonly (KeyboardKey rl, KeyCode key)[] keyMap = BuildKeyMap();

    static (KeyboardKey, KeyCode)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Enter), (KeyboardKey.KpEnter, KeyCode.Enter),
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Left, KeyCode.Left), (KeyboardKey.Right, KeyCode.Right), (KeyboardKey.Up, KeyCode.Up), (KeyboardKey.Down, KeyCode.Down),
        };
        for (int i = 0; i < 26; i++) list.Add(((KeyboardKey)((int)KeyboardKey.A + i), (KeyCode)((int)KeyCode.A + i)));
        for (int i = 0; i < 10; i++) list.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (KeyCode)((int)KeyCode.Alpha0 + i)));
        for (int i = 0; i < 12; i++) list.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (KeyCode)((int)KeyCode.F1 + i)));
        return list.ToArray();
    }

    /// <param name="feedsGame">False while an input script or the autoplayer plays: the devices then only toggle full screen.</param>
    public WindowInput(InputState input, InputRecorder? recorder, bool feedsGame, EngineLog log)
    {
        buttons = feedsGame ? X11Buttons.TryOpen(log) : null;
        this.input = input;
        this.recorder = recorder;
        this.feedsGame = feedsGame;
        keyDown = new bool[keyMap.Length];
    }

    public void Dispose() => buttons?.Dispose();

    /// <summary>Fetches the window's pending events, then reads the devices.</summary>
    public void Poll()
    {
        Raylib.PollInputEvents();
        Read();
    }

    /// <summary>Reads the devices after raylib fetched the window's events (it does so at the end of each frame).</summary>
    public void Read()
    {
        Reads++;
        ReadSize();
        ReadFocus();
        ReadMouse();
        ReadKeys();
        ReadPad();
    }

    void ReadSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == width && h == height) return;
        width = w; height = h;
        input.ScreenWidth = w;
        input.ScreenHeight = h;
        recorder?.Size(w, h);
    }

    void ReadFocus()
    {
        bool f = Raylib.IsWindowFocused();
        if (f == focused) return;
        focused = f;
        // A window that never had the focus (a display without a window manager) is not a game in the background.
        if (f && !everFocused) { everFocused = true; return; }
        if (!feedsGame) return;
        input.FeedFocus(f);
        recorder?.Focus(f);
    }

    void ReadMouse()
    {
        if (!feedsGame) return;
        var m = Raylib.GetMousePosition();
        if (buttons != null)
        {
            // Each raw edge in order; presses count only over the window, releases always (a drag may end outside).
            edges.Clear();
            buttons.Drain(edges);
            bool over = Raylib.IsCursorOnScreen();
            foreach (var down in edges)
                if (down != mouseDown && (over || !down)) Pointer(down, m);
        }
        else
        {
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            if (down != mouseDown) Pointer(down, m);
        }
        // Only what the mouse itself does is fed, so nothing is undone by a mouse at rest.
        if (m != mousePos) Pointer(mouseDown, m);
        float wheel = Raylib.GetMouseWheelMove(); // notches since raylib last fetched events
        if (wheel != 0)
        {
            input.FeedWheel(wheel);
            recorder?.Wheel(wheel);
        }
    }

    void Pointer(bool down, System.Numerics.Vector2 m)
    {
        input.FeedPointer(down, m.X, m.Y);
        recorder?.Pointer(down == mouseDown ? "move" : down ? "down" : "up", m.X, m.Y);
        mouseDown = down;
        mousePos = m;
    }

    void ReadKeys()
    {
        // Presses in the order they came, also those already released again.
        for (int rl = Raylib.GetKeyPressed(); rl != 0; rl = Raylib.GetKeyPressed())
        {
            int i = IndexOf((KeyboardKey)rl);
            if (i < 0) continue;
            if (keyDown[i]) Key(i, false); // released and pressed again between two reads
            Key(i, true);
        }
        for (int i = 0; i < keyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(keyMap[i].rl);
            if (down != keyDown[i]) Key(i, down);
        }
    }

    void Key(int i, bool down)
    {
        keyDown[i] = down;
        var key = keyMap[i].key;
        if (down && key == KeyCode.F11) FullscreenRequests++;
        if (!feedsGame) return;
        // Two raylib keys may share one of ours (both Enter keys): the game sees each change of ours once.
        if (down) input.FeedKeyDown(key); else input.FeedKeyUp(key);
        recorder?.Key(key, down);
    }

    static int IndexOf(KeyboardKey rl)
    {
        for (int i = 0; i < keyMap.Length; i++) if (keyMap[i].rl == rl) return i;
        return -1;
    }

    void ReadPad()
    {
        if (!feedsGame) return;
        bool available = Raylib.IsGamepadAvailable(0);
        var s = available ? new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : Vector2.Zero;
        // Small wobbles of a stick at rest are not input.
        s = new Vector2(MathF.Round(s.X * 100) / 100, MathF.Round(s.Y * 100) / 100);
        if (s != stick)
        {
            stick = s;
            input.FeedStick(s.X, s.Y);
            recorder?.Stick(s.X, s.Y);
        }
        bool south = available && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        if (south != padSouth)
        {
            padSouth = south;
            if (south) input.FeedKeyDown(KeyCode.PadSouth); else input.FeedKeyUp(KeyCode.PadSouth);
            recorder?.Key(KeyCode.PadSouth, south);
        }
    }
}
