using System.Numerics;

namespace Quorvel.Game.Core;

/// <summary>A handler of the bus: an owner and one of its methods. Delegate equality is exactly that identity.</summary>
public delegate void EventHandlerAction(EventMessage? msg);

/// <summary>The one value an event carries (boxed), which may be absent.</summary>
public sealed class EventMessage
{
    public object? param;
    public EventMessage() { }
    public EventMessage(object? param) { this.param = param; }

    /// <summary>The value as <typeparamref name="T"/>; the default of T when absent; a value of another type is an invalid cast.</summary>
    public T GetParam<T>() => param == null ? default! : (T)param;
}

/// <summary>
/// The process-wide bus of named events. A send calls every handler of that exact name in
/// registration order, synchronously, over a snapshot of the list taken when the send starts.
/// </summary>
public sealed class EventManager
{
    static readonly RunLocal<EventManager> instance = new(() => new EventManager());
    /// <summary>The current run's bus.</summary>
    public static EventManager Instance => instance.Get();

    public readonly Dictionary<string, EventHandlerAction[]> eventListeners = new(StringComparer.Ordinal);

    /// <summary>Sends per event name since start (the report reads it).</summary>
    public readonly Dictionary<string, int> SendCounts = new(StringComparer.Ordinal);


    public void Register(string eventName, EventHandlerAction action)
    {
        if (!eventListeners.TryGetValue(eventName, out var list))
        {
            eventListeners[eventName] = new[] { action };
            return;
        }
        eventListeners[eventName] = Append(RemoveLast(list, action), action);
    }

    public void Unregister(string eventName, EventHandlerAction action)
    {
        if (!eventListeners.TryGetValue(eventName, out var list)) return;
        eventListeners[eventName] = RemoveLast(list, action);
    }

    public void Notify(string eventName, EventMessage? msg = null)
    {
        SendCounts[eventName] = SendCounts.TryGetValue(eventName, out var n) ? n + 1 : 1;
        if (!eventListeners.TryGetValue(eventName, out var list) || list.Length == 0) return;
        // The array itself is the snapshot: registrations replace it rather than change it.
        for (int i = 0; i < list.Length; i++) list[i](msg);
    }

    public int HandlerCount(string eventName) => eventListeners.TryGetValue(eventName, out var l) ? l.Length : 0;

    static EventHandlerAction[] RemoveLast(EventHandlerAction[] list, EventHandlerAction h)
    {
        int idx = Array.LastIndexOf(list, h);
        if (idx < 0) return list;
        var r = new EventHandlerAction[list.Length - 1];
        Array.Copy(list, 0, r, 0, idx);
        Array.Copy(list, idx + 1, r, idx, list.Length - idx - 1);
        return r;
    }

    static EventHandlerAction[] Append(EventHandlerAction[] list, EventHandlerAction h)
    {
        var r = new EventHandlerAction[list.Length + 1];
        Array.Copy(list, r, list.Length);
        r[^1] = h;
        return r;
    }
}
