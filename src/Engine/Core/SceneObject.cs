using System.Numerics;

namespace Quorvel.Engine.Core;

/// <summary>
/// A node of the scene: a name, a tag, a physics layer, an active flag, a transform and the
/// behaviours attached to it. Objects belong to the scene that was loaded when they were made,
/// unless they are marked persistent.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Behaviour> behaviours = new(2);
    bool activeSelf = true;
    internal bool destroyed;
    internal bool persistent;
    internal int sceneGeneration;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics layer index, 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Runtime Runtime { get; }

    /// <summary>Template path this object was built from, if any ("Props", "Level1/12" ...).</summary>
    public string? TemplatePath { get; internal set; }

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Runtime = Runtime.Current ?? throw new InvalidOperationException("no runtime is running");
        Name = name;
        Transform = new Transform(this);
        sceneGeneration = Runtime.SceneGeneration;
        Runtime.RegisterObject(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeSelf && (Transform.Parent == null || Transform.Parent.SceneObject.ActiveInHierarchy);
    public bool IsDestroyed => destroyed;
    public bool IsPersistent => persistent;
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) PropagateActive(nowActive);
    }

    internal void PropagateActive(bool nowActive)
    {
        // Children whose own flag is off stay inactive either way.
        // Snapshots: a behaviour may add behaviours or move children while it wakes.
        var own = behaviours.ToArray();
        foreach (var b in own)
        {
            if (b.SceneObject != this || b.destroyed) continue;
            if (nowActive) b.HierarchyActivated(); else b.HierarchyDeactivated();
        }
        var children = Transform.children.ToArray();
        foreach (var child in children)
        {
            var c = child.SceneObject;
            if (child.Parent != Transform || c.destroyed) continue; // moved away meanwhile
            if (c.activeSelf && c.ActiveInHierarchy == nowActive) c.PropagateActive(nowActive);
        }
    }

    public T AddComponent<T>() where T : Behaviour, new()
    {
        var b = new T();
        Attach(b);
        return b;
    }

    public Behaviour AddComponent(Type type)
    {
        var b = (Behaviour)(Activator.CreateInstance(type) ?? throw new ArgumentException(type.Name));
        Attach(b);
        return b;
    }

    /// <summary>Attaches a behaviour made elsewhere (settings already filled in).</summary>
    public T Attach<T>(T b) where T : Behaviour
    {
        if (b.SceneObject != null) throw new InvalidOperationException("behaviour is already attached");
        b.SceneObject = this;
        behaviours.Add(b);
        Runtime.BehaviourAdded(b);
        if (ActiveInHierarchy) b.HierarchyActivated();
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < behaviours.Count; i++)
            if (behaviours[i] is T t && !behaviours[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with the components of type T, allocating nothing.</summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        into.Clear();
        for (int i = 0; i < behaviours.Count; i++) if (behaviours[i] is T t && !behaviours[i].destroyed) into.Add(t);
    }

    /// <summary>First component of type T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in Transform.children)
        {
            var found = c.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (emptied first) with the components of type T here and below, allocating nothing.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < behaviours.Count; i++) if (behaviours[i] is T t && !behaviours[i].destroyed) list.Add(t);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Destroys the object and its children at the end of the frame (after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.destroyed) return;
        obj.Runtime.ScheduleDestroy(obj, delay);
    }

    public static void Destroy(Behaviour? b)
    {
        if (b == null || b.destroyed) return;
        b.Runtime.ScheduleDestroy(b);
    }

    /// <summary>Keeps the object (a root) across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        root.MarkPersistent(true);
    }

    internal void MarkPersistent(bool value)
    {
        persistent = value;
        foreach (var c in Transform.children) c.SceneObject.MarkPersistent(value);
    }

    /// <summary>Makes a deep copy of <paramref name="original"/>: see <see cref="Cloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Cloner.Clone(original, parent, null, null);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Clone(original, parent, position, rotation);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Behaviour
    {
        var copy = Cloner.Clone(original.SceneObject, parent, null, null);
        int index = original.SceneObject.behaviours.IndexOf(original);
        return (T)copy.behaviours[index];
    }

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Behaviour
    {
        var copy = Cloner.Clone(original.SceneObject, parent, position, rotation);
        int index = original.SceneObject.behaviours.IndexOf(original);
        return (T)copy.behaviours[index];
    }

    /// <summary>Finds an active object by name among all objects of the runtime (slow: for set-up code and tests).</summary>
    public static SceneObject? Find(string name)
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        foreach (var o in rt.AllObjects())
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var rt = Runtime.Current;
        if (rt == null) return null;
        foreach (var b in rt.AllBehaviours())
            if (b is T t && !b.destroyed && (includeInactive || b.IsActiveAndEnabled)) return t;
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var rt = Runtime.Current;
        if (rt == null) return list;
        foreach (var b in rt.AllBehaviours())
            if (b is T t && !b.destroyed && (includeInactive || b.IsActiveAndEnabled)) list.Add(t);
        return list;
    }

    public override string ToString() => Name;
}
