using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>A touch callback: the position in screen pixels, z = 0.</summary>
public delegate void TouchOperation(Vector3 position);
/// <summary>A two-finger zoom step: +0.5 when the fingers spread, −0.5 when they close.</summary>
public delegate void ZoomOperation(float step);

/// <summary>
/// Polls the touch screen (or the mouse) when its owner asks and reports down, move, up, click and
/// zoom to the callbacks the owner assigned. Does nothing until <see cref="EnableTouch"/>.
/// </summary>
public sealed class InputHelper
{
    public TouchOperation? OnTouchDown, OnTouchMove, OnTouchUp, OnClick;
    public ZoomOperation? OnZoom;
    public long TouchDownTime, TouchUpTime;
    public bool multiTouch;
    public bool FixMouseBegan;
    public Vector2 oldPosition1, oldPosition2;
    public TouchPhase preTouchPhase = TouchPhase.Began;
    public bool IsEnableTouch;

    /// <summary>A press whose release comes at most this many milliseconds later is a click.</summary>
    public const long ClickMilliseconds = 100;

    public void EnableTouch()
    {
        IsEnableTouch = true;
        FixMouseBegan = true;
    }

    /// <summary>Whole milliseconds since 1970-01-01 UTC.</summary>
    public static long GetTimestamp() => Time.UnixMilliseconds;

    public void TouchInput()
    {
        if (!IsEnableTouch) return;
        int count = Input.TouchCount;
        if (!multiTouch)
        {
            if (count == 0) return;
            HandleTouch(Input.GetTouch(0));
            return;
        }
        if (count == 1) HandleTouch(Input.GetTouch(0));
        if (count >= 2)
        {
            var t1 = Input.GetTouch(0);
            var t2 = Input.GetTouch(1);
            if (t1.Phase != TouchPhase.Moved && t2.Phase != TouchPhase.Moved) return;
            var p1 = t1.Position; var p2 = t2.Position;
            bool enlarge = Vector2.Distance(p1, p2) > Vector2.Distance(oldPosition1, oldPosition2);
            OnZoom?.Invoke(enlarge ? 0.5f : -0.5f);
            oldPosition1 = p1;
            oldPosition2 = p2;
        }
    }

    void HandleTouch(Touch touch)
    {
        var position = new Vector3(touch.Position.X, touch.Position.Y, 0);
        if (touch.Phase == TouchPhase.Began)
        {
            TouchDownTime = GetTimestamp();
            OnTouchDown?.Invoke(position);
        }
        if (touch.Phase == TouchPhase.Moved) OnTouchMove?.Invoke(position);
        if (touch.Phase == TouchPhase.Ended && preTouchPhase != TouchPhase.Ended) Up(position);
        // A finger at rest still reports a move every poll.
        if (touch.Phase == TouchPhase.Stationary && preTouchPhase != TouchPhase.Ended) OnTouchMove?.Invoke(position);
        preTouchPhase = touch.Phase;
    }

    void Up(Vector3 position)
    {
        TouchUpTime = GetTimestamp();
        OnTouchUp?.Invoke(position);
        if (TouchUpTime - TouchDownTime <= ClickMilliseconds) OnClick?.Invoke(position);
    }

    /// <summary>The same contract driven by the primary mouse button.</summary>
    public void MouseInput()
    {
        if (!IsEnableTouch) return;
        var mp = Input.MousePosition;
        var position = new Vector3(mp.X, mp.Y, 0);
        if (Input.GetMouseButton(0) && FixMouseBegan) OnTouchMove?.Invoke(position);
        if (Input.GetMouseButtonDown(0))
        {
            TouchDownTime = GetTimestamp();
            OnTouchDown?.Invoke(position);
            FixMouseBegan = true;
        }
        if (Input.GetMouseButtonUp(0) && FixMouseBegan)
        {
            Up(position);
            FixMouseBegan = false;
        }
    }
}
