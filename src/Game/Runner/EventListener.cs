
/*
 * Turns pointer events into callbacks: a press stamps its start time, Update compares the clock
 * with it while the pointer is held, and a click counts only if no long press fired.
 */
namespace Quorvel.Game.Runner;

/// <summary>Reports pointer down, up, click and long press on its interface element.</summary>
public sealed class EventListener : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Action? onclick, onPointDown, onPointUp, onLongPress;
    public float durationThreshold = 0.4f;
    public bool isPointerDown;
    public bool longPressTriggered;
    public float timePressStarted;

    /// <summary>The listener of <paramref name="obj"/>, added if it has none.</summary>
    public static EventListener AddEventListener(SceneObject obj) =>
        obj.GetComponent<EventListener>() ?? obj.AddComponent<EventListener>();

    public static void RemoveEventListener(SceneObject obj)
    {
        var l = obj.GetComponent<EventListener>();
        if (l != null) SceneObject.Destroy(l);
    }

    public void OnPointerDown(PointerEvent e)
    {
        timePressStarted = Time.GameTime;
        isPointerDown = true;
        // Cleared on the next press, not on release, so a click reported after the release still
        // sees it.
        longPressTriggered = false;
        onPointDown?.Invoke();
    }

    public void OnPointerUp(PointerEvent e)
    {
        onPointUp?.Invoke();
        isPointerDown = false;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!longPressTriggered) onclick?.Invoke();
    }

    protected override void Update()
    {
        // Without an onLongPress handler the flag stays false, so even a long hold can click. By
        // default, a press at 10.0 fires on the first frame past 10.4.
        if (onLongPress != null && isPointerDown && !longPressTriggered && Time.GameTime - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress();
        }
    }
}
