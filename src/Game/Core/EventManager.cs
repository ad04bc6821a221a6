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

    public readonly Dictionary<string, Listeners> eventListeners = new(StringComparer.Ordinal);

    /// <summary>Sends per event name since start (the report reads it).</summary>
    public readonly Dictionary<string, int> SendCounts = new(StringComparer.Ordinal);


    public void Register(string eventName, EventHandlerAction action)
    {
        if (!eventListeners.TryGetValue(eventName, out var list)) eventListeners[eventName] = list = new Listeners();
        list.Add(action);
    }

    public void Unregister(string eventName, EventHandlerAction action)
    {
        if (eventListeners.TryGetValue(eventName, out var list)) list.Remove(action);
    }

    public void Notify(string eventName, EventMessage? msg = null)
    {
        SendCounts[eventName] = SendCounts.TryGetValue(eventName, out var n) ? n + 1 : 1;
        if (!eventListeners.TryGetValue(eventName, out var listeners)) return;
        // The snapshot is not changed by registrations during the send; they make the next one.
        var list = listeners.Snapshot();
        for (int i = 0; i < list.Length; i++) list[i](msg);
    }

    public int HandlerCount(string eventName) => eventListeners.TryGetValue(eventName, out var l) ? l.Count : 0;

    /// <summary>
    /// The handlers of one event name in registration order; a handler registered again moves to the end.
    /// Adding and removing cost the same however many handlers there are (a level registers one per coin);
    /// a send reads a snapshot array that is made anew only after a change.
    /// </summary>
    public sealed class Listeners : IEnumerable<EventHandlerAction>
    {
        readonly List<EventHandlerAction?> items = new();
        readonly Dictionary<EventHandlerAction, int> at = new();
        EventHandlerAction[]? snapshot;
        int holes;

        public int Count => at.Count;

        public void Add(EventHandlerAction h)
        {
            Remove(h);
            at[h] = items.Count;
            items.Add(h);
            snapshot = null;
        }

        public void Remove(EventHandlerAction h)
        {
            if (!at.Remove(h, out var i)) return;
            items[i] = null;
            holes++;
            snapshot = null;
        }

        public EventHandlerAction[] Snapshot()
        {
            if (snapshot != null) return snapshot;
            if (holes > 0)
            {
                int w = 0;
                for (int r = 0; r < items.Count; r++)
                {
                    var h = items[r];
                    if (h == null) continue;
                    items[w] = h;
                    at[h] = w++;
                }
                items.RemoveRange(w, items.Count - w);
                holes = 0;
            }
            return snapshot = items.ToArray()!;
        }

        public IEnumerator<EventHandlerAction> GetEnumerator() => ((IEnumerable<EventHandlerAction>)Snapshot()).GetEnumerator();
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
