using System.Collections;
using System.Numerics;

namespace Quorvel.Engine.Core;

/// <summary>
/// Base of everything attached to a scene object. The runtime calls, per object:
/// Awake (when first active), OnEnable, Start (before the first frame it takes part in),
/// FixedUpdate per physics step, then the contact callbacks, Update per frame, routines,
/// LateUpdate, OnDisable, OnDestroy. Only the methods a class overrides are ever called.
/// </summary>
public abstract class Behaviour
{
    bool enabled = true;
    internal bool awoken, started, onEnableCalled, destroyed;
    internal BehaviourKind kind = null!;
    internal List<Routine>? routines;
    /// <summary>The runtime's running number of this behaviour's registration (see <see cref="Runtime.BehavioursSince"/>).</summary>
    internal long registration;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime;
    public string Name => SceneObject.Name;
    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (SceneObject == null || destroyed || !SceneObject.ActiveInHierarchy) return;
            if (value) DoEnable(); else DoDisable();
        }
    }

    public bool IsActiveAndEnabled => enabled && !destroyed && onEnableCalled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    /// <summary>The window lost the focus (true: the game pauses) or got it back (false).</summary>
    public virtual void OnApplicationPause(bool paused) { }

    internal void ResetForClone()
    {
        SceneObject = null!;
        awoken = started = onEnableCalled = destroyed = false;
        routines = null;
    }

    internal Behaviour ShallowCopy() => (Behaviour)MemberwiseClone();

    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallStart() { started = true; Start(); }

    internal void HierarchyActivated()
    {
        if (destroyed) return;
        if (!awoken)
        {
            awoken = true;
            Awake();
            if (destroyed || !SceneObject.ActiveInHierarchy) return;
        }
        if (enabled) DoEnable();
    }

    internal void HierarchyDeactivated()
    {
        if (enabled && onEnableCalled) DoDisable();
    }

    void DoEnable()
    {
        if (onEnableCalled) return;
        onEnableCalled = true;
        Runtime.Enabled(this);
        OnEnable();
    }

    void DoDisable()
    {
        if (!onEnableCalled) return;
        onEnableCalled = false;
        Runtime.Disabled(this);
        StopAllRoutinesInternal(onlyOnDeactivate: !SceneObject.ActiveInHierarchy);
        OnDisable();
    }

    internal void DoDestroy()
    {
        if (destroyed) return;
        if (onEnableCalled) { onEnableCalled = false; Runtime.Disabled(this); OnDisable(); }
        destroyed = true;
        StopAllCoroutines();
        if (awoken) OnDestroy();
    }

    // ---- timed routines ----

    /// <summary>Starts a routine owned by this behaviour; it ends when the object is destroyed or deactivated.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (destroyed || !SceneObject.ActiveInHierarchy) { r.Finished = true; return r; }
        (routines ??= new()).Add(r);
        Runtime.Routines.Add(r);
        r.Step();
        return r;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null) return;
        routine.Finished = true;
        routines?.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        if (routines == null) return;
        foreach (var r in routines) r.Finished = true;
        routines.Clear();
    }

    void StopAllRoutinesInternal(bool onlyOnDeactivate)
    {
        // Deactivating the object ends its routines; disabling only the behaviour keeps them.
        if (onlyOnDeactivate) StopAllCoroutines();
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, as a routine on this behaviour.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(DelayRoutine(action, seconds));

    static IEnumerator DelayRoutine(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    // ---- convenience used all over the game ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => SceneObject.Tag == tag;
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }
}
