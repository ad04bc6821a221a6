using System.Numerics;

namespace Quorvel.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum KeyCode
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    /// <summary>Window pixels, origin at the top left, y downwards.</summary>
    public Vector2 Position;
    public Vector2 DeltaPosition;
}

/// <summary>
/// Input of one frame: the mouse as a single touch, and keys. Hosts feed pointer and key events
/// (the window from its devices, the headless host from an input script); BeginFrame
/// turns them into this frame's state. A press and a release fed for the same frame are spread over
/// two frames, so a tap is always seen as down, then up. A key press holds for one frame.
/// </summary>
public sealed class InputState
{
    readonly Queue<(bool down, Vector2 pos)> pointerEvents = new();
    readonly Queue<KeyCode> keyEvents = new();
    readonly HashSet<KeyCode> keysDown = new(), keysHeld = new(), keysUp = new();
    Vector2 lastPos, pos;
    bool held, wasHeld;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public Vector2 MousePosition => pos;
    public Vector2 MouseDelta => pos - lastPos;
    public bool MouseHeld => held;
    public bool MouseDown => held && !wasHeld;
    public bool MouseUp => !held && wasHeld;
    public long Frame { get; private set; }

    public void FeedPointer(bool down, float x, float y) => pointerEvents.Enqueue((down, OnScreen(x, y)));
    public void FeedPointerMove(float x, float y) => pointerEvents.Enqueue((held || PendingHeld(), OnScreen(x, y)));

    /// <summary>
    /// A pointer position held near the window: a mouse dragged past the edge reads a little outside it (up
    /// to one window size beyond each edge), never a far-off number; a coordinate that is not a number keeps the last one.
    /// </summary>
    Vector2 OnScreen(float x, float y)
    {
        var last = pointerEvents.Count > 0 ? pointerEvents.Last().pos : pos;
        float w = Math.Max(1, ScreenWidth), h = Math.Max(1, ScreenHeight);
        return new Vector2(float.IsNaN(x) ? last.X : Math.Clamp(x, -w, 2 * w), float.IsNaN(y) ? last.Y : Math.Clamp(y, -h, 2 * h));
    }
    public void FeedKey(KeyCode key) => keyEvents.Enqueue(key);
    /// <summary>Mouse-wheel notches (positive away from the user); they add up until the next frame.</summary>
    public void FeedWheel(float notches) => wheelPending += notches;
    /// <summary>Wheel notches of this frame (the desktop's pinch: one notch is one pinch frame).</summary>
    public float WheelDelta { get; private set; }
    float wheelPending;

    bool PendingHeld()
    {
        bool h = held;
        foreach (var e in pointerEvents) h = e.down;
        return h;
    }

    internal void BeginFrame(long frame)
    {
        Frame = frame;
        wasHeld = held;
        lastPos = pos;
        keysUp.Clear();
        foreach (var k in keysDown) { keysHeld.Remove(k); keysUp.Add(k); }
        keysDown.Clear();
        WheelDelta = wheelPending;
        wheelPending = 0;
        // Take pointer events until the held state would change twice in one frame.
        bool changed = false;
        while (pointerEvents.Count > 0)
        {
            var (down, p) = pointerEvents.Peek();
            if (down != held)
            {
                if (changed) break;
                changed = true;
                if (down) lastPos = p; // a new touch starts where it lands
            }
            pointerEvents.Dequeue();
            held = down;
            pos = p;
        }
        while (keyEvents.Count > 0)
        {
            var k = keyEvents.Dequeue();
            keysDown.Add(k);
            keysHeld.Add(k);
        }
    }


    public bool GetKeyDown(KeyCode k) => keysDown.Contains(k);
    public bool GetKey(KeyCode k) => keysHeld.Contains(k);
    public bool GetKeyUp(KeyCode k) => keysUp.Contains(k);

    public int TouchCount => held || MouseUp ? 1 : 0;

    public Touch GetTouch(int index)
    {
        var phase = MouseDown ? TouchPhase.Began : MouseUp ? TouchPhase.Ended : (pos != lastPos ? TouchPhase.Moved : TouchPhase.Stationary);
        return new Touch { FingerId = 0, Phase = phase, Position = pos, DeltaPosition = pos - lastPos };
    }

    public static bool TryParseKey(string name, out KeyCode key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) return Enum.TryParse("Alpha" + name, out key);
        if (string.Equals(name, "Esc", StringComparison.OrdinalIgnoreCase)) { key = KeyCode.Escape; return true; }
        if (string.Equals(name, "Back", StringComparison.OrdinalIgnoreCase)) { key = KeyCode.Escape; return true; }
        return Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key);
    }
}

/// <summary>Static access to the running runtime's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current!.Input;
    public static Vector2 MousePosition => S.MousePosition;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.MouseDown;
    public static bool GetMouseButton(int button) => button == 0 && S.MouseHeld;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.MouseUp;
    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int i) => S.GetTouch(i);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;
}
