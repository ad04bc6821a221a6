using System.Numerics;
using Quorvel.Engine;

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
    static EventManager? instance;
    public static EventManager Instance => instance ??= new EventManager();

    public readonly Dictionary<string, EventHandlerAction[]> eventListeners = new(StringComparer.Ordinal);

    /// <summary>Sends per event name since start (the report reads it).</summary>
    public readonly Dictionary<string, int> SendCounts = new(StringComparer.Ordinal);

    /// <summary>Test support: forget every registration and count (a fresh process has none).</summary>
    public static void ResetForTests() => instance = new EventManager();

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

/// <summary>Base of every behaviour that handles events: its registrations end with it.</summary>
public abstract class MessageSystemBehaviour : Behaviour
{
    /// <summary>This object's registrations. A copy of the object starts with none of its original's.</summary>
    [FreshOnCopy]
    protected readonly Dictionary<string, EventHandlerAction> events = new(StringComparer.Ordinal);

    protected void RegisterEvent(string eventName, EventHandlerAction action)
    {
        EventManager.Instance.Register(eventName, action);
        events.Add(eventName, action); // a second handler under one name is a fault of the caller
    }

    protected void UnregisterEvent(string eventName, EventHandlerAction action)
    {
        EventManager.Instance.Unregister(eventName, action);
        events.Remove(eventName);
    }

    protected void NotifyEevent(string eventName, EventMessage? msg = null) => EventManager.Instance.Notify(eventName, msg);

    protected sealed override void OnDestroy()
    {
        foreach (var (name, handler) in events) EventManager.Instance.Unregister(name, handler);
        OnDestroyed();
    }

    /// <summary>Derived classes put their own clean-up here; the unregistering above always runs.</summary>
    protected virtual void OnDestroyed() { }
}

public sealed class OutInfo
{
    public int BuildId;
    public int SoldierNums;
    public OutInfo(int id, int nums) { BuildId = id; SoldierNums = nums; }
}

public sealed class IslandFightResultData
{
    public int Result;
    public int IslandId;
    public IslandFightResultData(int result, int id) { Result = result; IslandId = id; }
}

public sealed class GoldEffCallBack
{
    public Action? callBack;
    public Vector3 originV3;
    public int Gold;
    public GoldEffCallBack(Vector3 origin, int reward, Action? call) { originV3 = origin; Gold = reward; callBack = call; }
}

public enum GameStatus { Playing = 0, Fail = 1, Win = 2 }
public enum DressElementEnum { Normal = 0, Wind = 1, Thunder = 2, Fire = 3, Ice = 4 }
public enum WeaponEnum { Normal = 0, Axe = 1, Bow = 2 }
public enum EnumTransform { Car = 0, Sphere = 1, Tanke = 2 }
