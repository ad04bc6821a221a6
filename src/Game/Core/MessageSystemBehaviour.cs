using System.Numerics;

namespace Quorvel.Game.Core;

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

    protected void NotifyEvent(string eventName, EventMessage? msg = null) => EventManager.Instance.Notify(eventName, msg);

    protected sealed override void OnDestroy()
    {
        foreach (var (name, handler) in events) EventManager.Instance.Unregister(name, handler);
        OnDestroyed();
    }

    /// <summary>Derived classes put their own clean-up here; the unregistering above always runs.</summary>
    protected virtual void OnDestroyed() { }
}
