/*
 * Keeps a tree of local positions, rotations and scales and works out world values from it on
 * demand. Setters store local values and mark the subtree dirty; reading WorldMatrix rebuilds the
 * matrix, going up through dirty parents first, and caches it until the next change. World-space
 * setters convert their input into the parent's space and end in the local properties, so they
 * share that invalidation. Rotation and LossyScale are not taken from the matrix but combined up
 * the parent chain at each read. SetParent keeps the two sides of a link, the child list and
 * Parent, in step.
 */
using System.Numerics;

namespace Quorvel.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// While this is true, world is out of date and must be read only through WorldMatrix. It
    /// starts true so that the first read builds the matrix.
    /// </summary>
    bool dirty = true;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public string Name => SceneObject.Name;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public Transform Root
    {
        get { var t = this; while (t.Parent != null) t = t.Parent; return t; }
    }

    public Transform GetChild(int i) => children[i];

    /// <summary>
    /// A linear search of the parent's list; an object without a parent reports 0.
    /// </summary>
    public int GetSiblingIndex() => Parent == null ? 0 : Parent.children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent.children.Remove(this);
        Parent.children.Insert(0, this);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Returning here leaves sibling order as it is when the parent does not change.
        if (parent == Parent) return;
        // Walking up from the new parent also catches parent == this. It runs before anything is
        // changed, so a throw leaves the tree intact.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own ancestor");
        // The active state and world values depend on the parent chain, so they must be read
        // before the link is changed.
        bool wasActive = SceneObject.ActiveInHierarchy;
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // Persistence follows the new parent in both directions; detaching to no parent leaves it
        // as it was.
        if (parent != null && parent.SceneObject.IsPersistent != SceneObject.IsPersistent)
            SceneObject.MarkPersistent(parent.SceneObject.IsPersistent);
        if (worldPositionStays)
        {
            Position = wp; Rotation = wr;
            if (parent != null)
            {
                // Dividing by the parent's world scale keeps the object's size: world scale 2
                // under a parent of scale 4 gives local scale 0.5.
                var ps = parent.LossyScale;
                localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
            else localScale = ws;
        }
        // Needed even after the setters above, because localScale was written directly, and with
        // worldPositionStays false nothing else has discarded the matrix built under the old
        // parent.
        MarkDirty();
        bool nowActive = SceneObject.ActiveInHierarchy;
        if (wasActive != nowActive && SceneObject.ActiveSelf) SceneObject.PropagateActive(nowActive);
    }

    /// <summary>
    /// A parent scale of zero has no inverse, so the world value is kept as the local one instead
    /// of becoming infinite or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    void MarkDirty()
    {
        // A dirty transform's descendants are dirty too: computing a child's matrix cleans its parents first.
        if (dirty) return;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }

    /// <summary>Local rotation as Euler angles in degrees (pitch about x, yaw about y, roll about z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// With row vectors the leftmost factor applies first: scale, then rotate, then move. Another
    /// order would scale or turn the offset itself.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local-to-world matrix (row vectors, System.Numerics convention).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (dirty)
            {
                world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                dirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get { var m = WorldMatrix; return new Vector3(m.M41, m.M42, m.M43); }
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Concatenate(localRotation, Parent.Rotation);
        // Concatenate applies its first argument first, so the getter is local then parent, and
        // undoing the parent after the wanted world rotation gives the local one.
        set => LocalRotation = Parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>
    /// A per-axis product up the chain that ignores rotation, so under turned, unevenly scaled
    /// parents it only approximates the matrix.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, Rotation);

    /// <summary>
    /// Both forms move by world units: a local delta is turned by Rotation but not scaled, so
    /// (0,0,1) moves one unit even at scale 2.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else Position += Vector3.Transform(delta, Rotation);
    }

    /// <summary>Rotates by Euler degrees about the object's own axes, or about world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        // Applying q after the present rotation turns about world axes; applying it before, as
        // below, turns about the object's own.
        if (worldSpace) Rotation = Quaternion.Concatenate(Rotation, q);
        else LocalRotation = Quaternion.Concatenate(q, localRotation);
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        if (axis == Vector3.Zero) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (worldSpace) Rotation = Quaternion.Concatenate(Rotation, q);
        else LocalRotation = Quaternion.Concatenate(q, localRotation);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child of that name is followed with no backtracking, so a same-named later
            // sibling is not tried if the rest of the path fails.
            foreach (var c in t.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of every descendant for a name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            // A child's whole subtree is searched before its next sibling, so a deep match can win
            // over a later direct child.
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>
    /// This shortens the parent's child list, so a loop over that list must not call it on the
    /// children; LetGoOfParent serves that case.
    /// </summary>
    internal void DetachForDestroy()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    /// <summary>Forgets the parent without taking this out of its list (the parent, going too, clears its list in one sweep).</summary>
    internal void LetGoOfParent() => Parent = null;
}
