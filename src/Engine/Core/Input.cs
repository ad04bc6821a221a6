using System.Numerics;

namespace Quorvel.Engine.Core;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public enum KeyCode
{
    None, Escape, Enter, Space, Backspace, Tab, Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>The gamepad's south face button.</summary>
    PadSouth,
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
/// Input of one frame: the mouse as a single touch, keys, the gamepad's left stick and the window's focus.
/// Hosts feed every press and release in order (the window from its devices, the headless host from an
/// input script); <see cref="BeginFrame"/> turns them into this frame's state. A press and a release fed
/// for the same frame are spread over two frames, so a quick tap is always seen as down, then up; the same
/// holds for each key.
/// </summary>
public sealed class InputState
{
    readonly Queue<(bool down, Vector2 pos)> pointerEvents = new();
    readonly Queue<(KeyCode key, bool down)> keyEvents = new();
    readonly HashSet<KeyCode> keysDown = new(), keysHeld = new(), keysUp = new(), changed = new();
    Vector2 lastPos, pos;
    bool held, wasHeld;
    Vector2 stick, pendingStick;
    bool? pendingFocus;

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public Vector2 MousePosition => pos;
    public Vector2 MouseDelta => pos - lastPos;
    public bool MouseHeld => held;
    public bool MouseDown => held && !wasHeld;
    public bool MouseUp => !held && wasHeld;
    public long Frame { get; private set; }
    /// <summary>The gamepad's left stick, each axis in [-1, 1], x to the right and y downwards.</summary>
    public Vector2 Stick => stick;
    /// <summary>Whether the window has the focus; a window that loses it pauses the game until it comes back.</summary>
    public bool Focused { get; private set; } = true;
    /// <summary>The focus changed at the start of this frame.</summary>
    public bool FocusChanged { get; private set; }
    /// <summary>A pointer was pressed since start (until then the hints name the keys).</summary>
    public bool MouseUsed { get; private set; }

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
    /// <summary>A key pressed and released.</summary>
    public void FeedKey(KeyCode key) { FeedKeyDown(key); FeedKeyUp(key); }
    public void FeedKeyDown(KeyCode key) => keyEvents.Enqueue((key, true));
    public void FeedKeyUp(KeyCode key) => keyEvents.Enqueue((key, false));
    public void FeedStick(float x, float y) => pendingStick = new Vector2(float.IsFinite(x) ? Math.Clamp(x, -1f, 1f) : 0, float.IsFinite(y) ? Math.Clamp(y, -1f, 1f) : 0);
    public void FeedFocus(bool focused) => pendingFocus = focused;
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
        keysDown.Clear();
        WheelDelta = Focused ? wheelPending : 0;
        wheelPending = 0;
        FocusChanged = pendingFocus is { } f && f != Focused;
        if (FocusChanged) Focused = pendingFocus!.Value;
        pendingFocus = null;
        if (FocusChanged && !Focused)
        {
            // Leaving the window lets go of everything: the touch ends and held keys come up.
            pointerEvents.Clear();
            keyEvents.Clear();
            held = false;
            foreach (var k in keysHeld) keysUp.Add(k);
            keysHeld.Clear();
            pendingStick = stick = Vector2.Zero;
            return;
        }
        if (!Focused)
        {
            // Nothing reaches a paused game.
            pointerEvents.Clear();
            keyEvents.Clear();
            pendingStick = Vector2.Zero;
            return;
        }
        // Take pointer events until the held state would change twice in one frame.
        bool pointerChanged = false;
        while (pointerEvents.Count > 0)
        {
            var (down, p) = pointerEvents.Peek();
            if (down != held)
            {
                if (pointerChanged) break;
                pointerChanged = true;
                if (down) { lastPos = p; MouseUsed = true; } // a new touch starts where it lands
            }
            pointerEvents.Dequeue();
            held = down;
            pos = p;
        }
        // Keys likewise: a key that changed this frame keeps its next change, and all after it, for the next.
        changed.Clear();
        while (keyEvents.Count > 0)
        {
            var (k, down) = keyEvents.Peek();
            if (down == keysHeld.Contains(k)) { keyEvents.Dequeue(); continue; } // no change: a repeat
            if (!changed.Add(k)) break;
            keyEvents.Dequeue();
            if (down) { keysHeld.Add(k); keysDown.Add(k); }
            else { keysHeld.Remove(k); keysUp.Add(k); }
        }
        stick = pendingStick;
    }

    public bool GetKeyDown(KeyCode k) => keysDown.Contains(k);
    public bool GetKey(KeyCode k) => keysHeld.Contains(k);
    public bool GetKeyUp(KeyCode k) => keysUp.Contains(k);

    /// <summary>The keys that act as a tap: Space, Enter and the gamepad's south button.</summary>
    public bool TapKeyDown => keysDown.Contains(KeyCode.Space) || keysDown.Contains(KeyCode.Enter) || keysDown.Contains(KeyCode.PadSouth);

    /// <summary>
    /// Steering from keys and the stick: -1 (full left) to 1 (full right). Left/A and Right/D count fully,
    /// the stick by how far it is pushed past a small dead zone.
    /// </summary>
    public float SteerAxis
    {
        get
        {
            float v = 0;
            if (keysHeld.Contains(KeyCode.Left) || keysHeld.Contains(KeyCode.A)) v -= 1;
            if (keysHeld.Contains(KeyCode.Right) || keysHeld.Contains(KeyCode.D)) v += 1;
            float sx = stick.X;
            if (MathF.Abs(sx) > StickDeadZone) v += (sx - MathF.CopySign(StickDeadZone, sx)) / (1 - StickDeadZone);
            return Math.Clamp(v, -1f, 1f);
        }
    }

    public const float StickDeadZone = 0.2f;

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
        return Enum.TryParse(name, ignoreCase: true, out key) && key != KeyCode.None && Enum.IsDefined(key) && !int.TryParse(name, out _);
    }

    /// <summary>The name a script writes for <paramref name="key"/> (digits as themselves).</summary>
    public static string KeyName(KeyCode key) => key is >= KeyCode.Alpha0 and <= KeyCode.Alpha9 ? ((int)(key - KeyCode.Alpha0)).ToString() : key.ToString();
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
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    /// <summary>Space, Enter or the gamepad's south button went down this frame: a tap without a pointer.</summary>
    public static bool TapKeyDown => S.TapKeyDown;
    /// <summary>Steering from Left/Right, A/D and the gamepad's left stick, -1 to 1.</summary>
    public static float SteerAxis => S.SteerAxis;
    /// <summary>A pointer was pressed since start (until then the hints name the keys).</summary>
    public static bool MouseUsed => S.MouseUsed;
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;
}
