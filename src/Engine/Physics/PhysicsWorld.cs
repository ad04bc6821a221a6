using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Rigid bodies, colliders, triggers, layers and ray casts for one runtime.
/// Colliders and bodies register themselves while enabled; <see cref="Step"/> advances the world by
/// one fixed step and then calls the enter/stay/exit callbacks on the behaviours of both objects.
/// <para>
/// Solid contacts and dynamic bodies run in the body engine (single-threaded, with its deterministic solver,
/// so a fixed input gives the same result in every run). Trigger overlaps are found here instead, from the colliders' world shapes after the step:
/// a pair counts when at least one side is a trigger, the layers meet, the two have different owners
/// (rigid body, or root object for colliders without one) and at least one side has a rigid body or has
/// been moved by code. Static triggers therefore see kinematic bodies and objects moved by their transform.
/// </para>
/// <para>
/// Callbacks go to the enabled behaviours of the collider's object and of its rigid body's object, pair by
/// pair in the order the colliders first registered. A collider that is disabled or destroyed gets its exits
/// at the next step. The <see cref="Collision"/> passed to a callback is reused while the contact lasts.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable, IBroadPhaseFilter, INarrowPhaseFilter
{
    readonly Runtime rt;
    readonly bool[,] matrix = new bool[32, 32];
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();
    readonly World world;
    readonly Dictionary<ulong, ColliderState> shapeMap = new();
    readonly List<ColliderState> pendingDetach = new();
    readonly List<Rigidbody> pendingBodyRemoval = new();
    readonly List<BodyProxy> standalones = new();
    readonly ContactTracker triggers, contacts;
    readonly TriggerFinder finder = new();
    int nextColliderId;
    Vector3 gravity = new(0, -9.81f, 0);
    bool disposed;

    public Vector3 Gravity
    {
        get => gravity;
        set { gravity = value; world.Gravity = value; }
    }

    /// <summary>Physics steps taken (for tests and the report).</summary>
    public long StepCount { get; private set; }

    internal PhysicsWorld(Runtime rt)
    {
        this.rt = rt;
        for (int a = 0; a < 32; a++) for (int b = 0; b < 32; b++) matrix[a, b] = true;
        world = new World();
        // The regular solver's contact order varies from run to run even on one thread; replays need the same order.
        world.SolveMode = SolveMode.Deterministic;
        world.Gravity = gravity;
        world.BroadPhaseFilter = this;
        world.NarrowPhaseFilter = this;
        StartPairSetSmall(world);
        triggers = new ContactTracker(rt, isTrigger: true);
        contacts = new ContactTracker(rt, isTrigger: false);
    }

    /// <summary>Slots the body engine's set of overlapping pairs starts with here (it grows as pairs come).</summary>
    public const int StartPairSlots = 64;

    /// <summary>
    /// The body engine keeps its overlapping pairs in an open hash set of at least 16,384 slots and reads every
    /// slot on each step: some 20 µs a step for the few solid pairs a lane has. An empty set is given
    /// <see cref="StartPairSlots"/> instead; on its 33rd pair it grows back to the engine's own size. Where a
    /// pair sits among the slots comes from a hash seeded anew in every process, so no replay can depend on the
    /// slots' number. Should the engine's inner names change, the set keeps its own size.
    /// </summary>
    static void StartPairSetSmall(World w)
    {
        const System.Reflection.BindingFlags Inner = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        var set = typeof(DynamicTree).GetField("potentialPairs", Inner)?.GetValue(w.DynamicTree);
        var slots = set?.GetType().GetField("Slots", Inner);
        var (_, pairs) = w.DynamicTree.HashSetInfo;
        if (set == null || slots == null || !slots.FieldType.IsArray || pairs != 0) return;
        slots.SetValue(set, Array.CreateInstance(slots.FieldType.GetElementType()!, StartPairSlots));
    }

    /// <summary>The body engine's pair set: slots and pairs in it (for tests).</summary>
    internal (int slots, int pairs) PairSetSize => world.DynamicTree.HashSetInfo;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        matrix[a, b] = matrix[b, a] = !ignore;
    }

    public bool LayersCollide(int a, int b) => (uint)a >= 32 || (uint)b >= 32 || matrix[a, b];

    // ---- registration (colliders and bodies call these from OnEnable / OnDisable) ----

    internal void Add(Collider c)
    {
        if (c.state == null || c.state.Collider != c) c.state = new ColliderState(c, nextColliderId++); // clones carry the original's record
        var s = c.state;
        s.Registered = true;
        if (!s.Listed) { s.Listed = true; colliders.Add(c); }
        finder.Added(s);
    }

    /// <summary>A switched-off collider leaves <see cref="colliders"/> at the next <see cref="CompactColliders"/>, in one
    /// sweep for all of them: a search of the list for each would make switching many off cost their square.</summary>
    internal void Remove(Collider c)
    {
        var s = c.state;
        if (s == null || s.Collider != c) { colliders.Remove(c); return; }
        s.Registered = false;
        collidersLeft = true;
        if (!s.PendingDetach) { s.PendingDetach = true; pendingDetach.Add(s); }
    }

    bool collidersLeft;

    /// <summary>Drops the colliders switched off since the last sweep; the rest keep their order.</summary>
    void CompactColliders()
    {
        if (!collidersLeft) return;
        collidersLeft = false;
        colliders.RemoveAll(c =>
        {
            var s = c.state!;
            if (s.Registered) return false;
            s.Listed = false;
            return true;
        });
    }

    internal void Add(Rigidbody b)
    {
        if (b.proxy != null && b.proxy.Rb != b) b.proxy = null;
        if (!bodies.Contains(b)) bodies.Add(b);
    }

    internal void Remove(Rigidbody b)
    {
        bodies.Remove(b);
        if (b.proxy != null && b.proxy.Rb == b) pendingBodyRemoval.Add(b);
    }

    // ---- body engine filters ----

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return false;
        return LayersCollide(a.State.Layer, b.State.Layer);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        // Layers can change while shapes already overlap; the broad phase only saw the first meeting.
        if (shapeA is not ColliderShape a || shapeB is not ColliderShape b) return false;
        var sa = a.State; var sb = b.State;
        if (!LayersCollide(sa.Layer, sb.Layer)) return false;
        return (sa.Body != null && sa.Body.IsDynamic) || (sb.Body != null && sb.Body.IsDynamic);
    }

    // ---- the step ----

    public void Step(float dt)
    {
        if (disposed || !(dt > 0)) return;
        StepCount++;
        CompactColliders();
        Reconcile();
        SyncIn(dt);
        world.Step(dt, false);
        SyncOut();
        CollectContacts();
        finder.Find(colliders, this, triggers);
        triggers.Dispatch();
        contacts.Dispatch();
    }

    internal static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.behaviours;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody r && r.IsActiveAndEnabled) return r;
        }
        return null;
    }

    /// <summary>Brings the body engine in line with the registered bodies and colliders and their settings.</summary>
    void Reconcile()
    {
        for (int i = 0; i < pendingBodyRemoval.Count; i++)
        {
            var rb = pendingBodyRemoval[i];
            if (rb.IsActiveAndEnabled || rb.proxy == null || rb.proxy.Rb != rb) continue;
            DestroyProxy(rb.proxy);
            rb.proxy = null;
        }
        pendingBodyRemoval.Clear();

        for (int i = 0; i < pendingDetach.Count; i++)
        {
            var s = pendingDetach[i];
            s.PendingDetach = false;
            if (s.Registered) continue;
            Detach(s);
            DestroyStandalone(s);
        }
        pendingDetach.Clear();

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.proxy == null) CreateProxy(rb);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var s = c.state!;
            var rb = FindRigidbody(c);
            s.Rb = rb;
            var tr = c.Transform;
            if (rb == null)
            {
                var m = tr.WorldMatrix;
                if (s.HasLastMatrix && m != s.LastMatrix) s.Moved = true;
                s.LastMatrix = m; s.HasLastMatrix = true;
                s.OwnerKey = tr.Root.SceneObject;
            }
            else
            {
                s.HasLastMatrix = false;
                s.OwnerKey = rb;
            }
            s.Mobile = rb != null || s.Moved;

            if (c.IsTrigger)
            {
                Detach(s);
                DestroyStandalone(s);
                continue;
            }
            BodyProxy target;
            if (rb != null)
            {
                DestroyStandalone(s);
                target = rb.proxy!;
            }
            else target = s.Standalone ?? CreateStandalone(s);

            c.BodySpec(target.Transform, out var dims, out var relPos, out var relRot);
            var kind = c.Kind;
            if (s.Body == target && s.InnerKind == kind && s.Dims == dims && s.RelPos == relPos && s.RelRot == relRot) continue;
            Detach(s);
            if (!FitsTheWorld(target.Transform.Position, dims, relPos))
            {
                if (!s.Refused) rt.Log.Error($"physics: the collider of '{c.SceneObject.Name}' is too large or too far out (size {dims}, at {target.Transform.Position}); it is left out of the physics");
                s.Refused = true;
                continue;
            }
            s.Refused = false;
            Attach(s, target, kind, dims, relPos, relRot);
        }

        for (int i = 0; i < bodies.Count; i++) bodies[i].proxy!.UpdateMass();
    }

    void CreateProxy(Rigidbody rb)
    {
        var j = world.CreateRigidBody();
        var p = new BodyProxy(this, j, rb, null);
        rb.proxy = p;
        var tr = rb.Transform;
        var pos = tr.Position; var rot = tr.Rotation;
        j.Position = pos;
        j.Orientation = Geometry.ToJ(rot);
        p.ApplySettings();
        if (!rb.IsKinematic)
        {
            j.Velocity = rb.StoredVelocity;
            j.AngularVelocity = rb.StoredAngularVelocity;
        }
        p.WrittenPos = pos; p.WrittenRot = rot; p.HasWritten = true;
        p.TargetPos = pos; p.TargetRot = rot;
    }

    void DestroyProxy(BodyProxy p)
    {
        for (int i = p.Members.Count - 1; i >= 0; i--) Detach(p.Members[i]);
        world.Remove(p.J);
    }

    BodyProxy CreateStandalone(ColliderState s)
    {
        var j = world.CreateRigidBody();
        var p = new BodyProxy(this, j, null, s);
        var tr = s.Collider.Transform;
        var pos = tr.Position; var rot = tr.Rotation;
        j.Position = pos;
        j.Orientation = Geometry.ToJ(rot);
        j.MotionType = s.Moved ? MotionType.Kinematic : MotionType.Static;
        p.TargetPos = pos; p.TargetRot = rot;
        s.Standalone = p;
        standalones.Add(p);
        return p;
    }

    void DestroyStandalone(ColliderState s)
    {
        var p = s.Standalone;
        if (p == null) return;
        if (s.Body == p) Detach(s);
        world.Remove(p.J);
        standalones.Remove(p);
        s.Standalone = null;
    }

    /// <summary>The largest size and distance from the origin a collider may have; beyond it the body engine cannot place it.</summary>
    public const float MaxExtent = 1e6f;

    static bool FitsTheWorld(Vector3 at, Vector3 dims, Vector3 relPos)
    {
        static bool Ok(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            && MathF.Abs(v.X) <= MaxExtent && MathF.Abs(v.Y) <= MaxExtent && MathF.Abs(v.Z) <= MaxExtent;
        return Ok(at) && Ok(dims) && Ok(relPos) && Ok(at + relPos + dims) && Ok(at + relPos - dims);
    }

    void Attach(ColliderState s, BodyProxy target, ShapeKind kind, Vector3 dims, Vector3 relPos, Quaternion relRot)
    {
        var jm = JMatrix.CreateFromQuaternion(Geometry.ToJ(relRot));
        if (s.Inner == null || s.InnerKind != kind)
        {
            s.Inner = kind switch
            {
                ShapeKind.Box => new BoxShape(Geometry.SafeHalf(dims)),
                ShapeKind.Sphere => new SphereShape(Geometry.SafeRadius(dims.X)),
                _ => new CapsuleShape(Geometry.SafeRadius(dims.X), MathF.Max(0, dims.Y)),
            };
            s.Shape = new ColliderShape(s, s.Inner, relPos, jm);
            s.InnerKind = kind;
        }
        else
        {
            switch (s.Inner)
            {
                case BoxShape b: b.Size = Geometry.SafeHalf(dims); break;
                case SphereShape sp: sp.Radius = Geometry.SafeRadius(dims.X); break;
                case CapsuleShape cp: cp.Radius = Geometry.SafeRadius(dims.X); cp.Length = MathF.Max(0, dims.Y); break;
            }
            s.Shape!.Translation = relPos;
            s.Shape.Transformation = jm;
        }
        s.Dims = dims; s.RelPos = relPos; s.RelRot = relRot;
        target.J.AddShape(s.Shape!, MassInertiaUpdateMode.Preserve);
        shapeMap[s.Shape!.ShapeId] = s;
        target.Members.Add(s);
        target.MassDirty = true;
        s.Body = target;
    }

    void Detach(ColliderState s)
    {
        var p = s.Body;
        if (p == null) return;
        shapeMap.Remove(s.Shape!.ShapeId);
        p.J.RemoveShape(s.Shape, MassInertiaUpdateMode.Preserve);
        p.Members.Remove(s);
        p.MassDirty = true;
        s.Body = null;
    }

    /// <summary>Transforms and queued moves, forces and drag into the body engine.</summary>
    void SyncIn(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var p = rb.proxy!;
            var tr = rb.Transform;
            if (rb.movePosition is { } mp) tr.Position = mp;
            if (rb.moveRotation is { } mr) tr.Rotation = mr;
            rb.movePosition = null; rb.moveRotation = null;
            var pos = tr.Position; var rot = tr.Rotation;
            var j = p.J;
            if (rb.IsKinematic)
            {
                DriveKinematic(p, pos, rot, dt);
                rb.accumulatedForce = rb.accumulatedTorque = Vector3.Zero;
                continue;
            }
            if (!p.HasWritten || pos != p.WrittenPos || rot != p.WrittenRot) p.Place(pos, rot);
            if (rb.accumulatedForce != Vector3.Zero)
            {
                j.Velocity = (Vector3)j.Velocity + rb.accumulatedForce / rb.Mass * dt;
                rb.accumulatedForce = Vector3.Zero;
                j.SetActivationState(true);
            }
            if (rb.accumulatedTorque != Vector3.Zero)
            {
                j.AngularVelocity = (Vector3)j.AngularVelocity + rb.accumulatedTorque / rb.Mass * dt;
                rb.accumulatedTorque = Vector3.Zero;
                j.SetActivationState(true);
            }
            if (j.IsActive)
            {
                if (rb.Drag > 0) j.Velocity = (Vector3)j.Velocity / (1f + rb.Drag * dt);
                if (rb.AngularDrag > 0) j.AngularVelocity = (Vector3)j.AngularVelocity / (1f + rb.AngularDrag * dt);
            }
        }

        for (int i = 0; i < standalones.Count; i++)
        {
            var p = standalones[i];
            var s = p.Standalone!;
            if (!s.Moved) continue;
            if (p.J.MotionType != MotionType.Kinematic) p.J.MotionType = MotionType.Kinematic;
            var tr = s.Collider.Transform;
            DriveKinematic(p, tr.Position, tr.Rotation, dt);
        }
    }

    /// <summary>
    /// Kinematic motion: the body gets the velocity that carries it to the transform's pose during the step,
    /// so dynamic bodies it meets are pushed; jumps of more than a metre (or half a turn) are teleports.
    /// </summary>
    static void DriveKinematic(BodyProxy p, Vector3 pos, Quaternion rot, float dt)
    {
        var j = p.J;
        var cur = (Vector3)j.Position;
        var curRot = Geometry.FromJ(j.Orientation);
        var delta = pos - cur;
        var dq = Quaternion.Multiply(rot, Quaternion.Conjugate(curRot));
        if (dq.W < 0) dq = -dq;
        bool still = delta == Vector3.Zero && (dq.W >= 1f || (dq.X == 0 && dq.Y == 0 && dq.Z == 0));
        if (still)
        {
            if (j.Velocity != JVector.Zero) j.Velocity = JVector.Zero;
            if (j.AngularVelocity != JVector.Zero) j.AngularVelocity = JVector.Zero;
            return;
        }
        if (delta.LengthSquared() > 1f || dq.W < 0.7071f)
        {
            j.Position = pos;
            j.Orientation = Geometry.ToJ(rot);
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.Velocity = delta / dt;
            var v = new Vector3(dq.X, dq.Y, dq.Z);
            float s = v.Length();
            Vector3 w = Vector3.Zero;
            if (s > 1e-9f)
            {
                float angle = 2f * MathF.Atan2(s, dq.W);
                w = v / s * (angle / dt);
            }
            j.AngularVelocity = w;
        }
        j.SetActivationState(true);
        p.TargetPos = pos; p.TargetRot = rot;
    }

    /// <summary>Dynamic bodies' poses back to their transforms.</summary>
    void SyncOut()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic) continue;
            var p = rb.proxy!;
            var j = p.J;
            if (!j.IsActive && p.HasWritten) continue;
            var tr = rb.Transform;
            tr.Position = j.Position;
            if ((rb.Constraints & RigidbodyConstraints.FreezeRotation) != RigidbodyConstraints.FreezeRotation)
                tr.Rotation = Geometry.FromJ(j.Orientation);
            p.WrittenPos = tr.Position; p.WrittenRot = tr.Rotation; p.HasWritten = true;
        }
    }

    /// <summary>Touching solid pairs from the body engine's contacts.</summary>
    void CollectContacts()
    {
        var list = world.RawData.Contacts;
        for (int i = 0; i < list.Length; i++)
        {
            ref var c = ref list[i];
            uint valid = c.UsageMask & 0xF;
            if (valid == 0) continue;
            if (!shapeMap.TryGetValue(c.Key.Key1, out var s1) || !shapeMap.TryGetValue(c.Key.Key2, out var s2)) continue;
            if (!((s1.Body != null && s1.Body.IsDynamic) || (s2.Body != null && s2.Body.IsDynamic))) continue;
            ref var k = ref (valid & 1) != 0 ? ref c.Contact0 : ref (valid & 2) != 0 ? ref c.Contact1 : ref (valid & 4) != 0 ? ref c.Contact2 : ref c.Contact3;
            ref var b1 = ref c.Body1.Data;
            ref var b2 = ref c.Body2.Data;
            Vector3 point = b1.Position + k.RelativePosition1;
            Vector3 n = k.Normal; // from body 1 towards body 2
            Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
            if (s1.Id < s2.Id) contacts.Add(s1, s2, point, -n, v1, v2);
            else contacts.Add(s2, s1, point, n, v2, v1);
        }
    }

    // ---- queries ----

    /// <summary>
    /// The nearest collider hit by the ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Triggers are skipped unless <paramref name="queryTriggers"/>; a ray that
    /// starts inside a collider does not hit that collider.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool queryTriggers = false)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || !(maxDistance >= 0)) return false;
        var d = Vector3.Normalize(direction);
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        bool found = false;
        float best = maxDistance;
        CompactColliders();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0 || (c.IsTrigger && !queryTriggers)) continue;
            ref readonly var s = ref c.GetWorldShape();
            if (!Geometry.RayAabb(origin, inv, s.Min, s.Max, best)) continue;
            if (Geometry.Ray(s, origin, d, best, out var dist, out var n) && (!found || dist < best))
            {
                best = dist; found = true;
                hit = new RaycastHit { Collider = c, Distance = dist, Point = origin + d * dist, Normal = n };
            }
        }
        return found;
    }

    /// <summary>Colliders on the layers of <paramref name="layerMask"/> that touch the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool queryTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, queryTriggers);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, bool queryTriggers = false)
    {
        results.Clear();
        radius = MathF.Max(0, radius);
        var min = center - new Vector3(radius); var max = center + new Vector3(radius);
        CompactColliders();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layerMask & (1 << (c.SceneObject.Layer & 31))) == 0 || (c.IsTrigger && !queryTriggers)) continue;
            ref readonly var s = ref c.GetWorldShape();
            if (s.Min.X > max.X || s.Max.X < min.X || s.Min.Y > max.Y || s.Max.Y < min.Y || s.Min.Z > max.Z || s.Max.Z < min.Z) continue;
            if (Geometry.SphereOverlaps(center, radius, s)) results.Add(c);
        }
        return results.Count;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        colliders.Clear(); bodies.Clear();
        shapeMap.Clear(); standalones.Clear();
        world.Dispose();
    }
}

/// <summary>A shape in the body engine that knows its collider.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public readonly ColliderState State;
    public ColliderShape(ColliderState state, RigidBodyShape inner, JVector translation, JMatrix transformation) : base(inner, translation, transformation)
    {
        State = state;
    }
}

/// <summary>Queries and settings of the physics world of the current run.</summary>
public static class CurrentPhysics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool queryTriggers = false) =>
        Runtime.Current!.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers, bool queryTriggers = false) =>
        Runtime.Current!.Physics.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool queryTriggers = false) =>
        Runtime.Current!.Physics.OverlapSphere(center, radius, layerMask, queryTriggers);
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, bool queryTriggers = false) =>
        Runtime.Current!.Physics.OverlapSphere(center, radius, results, layerMask, queryTriggers);
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Runtime.Current!.Physics.IgnoreLayerCollision(a, b, ignore);
    public static bool GetIgnoreLayerCollision(int a, int b) => !Runtime.Current!.Physics.LayersCollide(a, b);
    public static Vector3 Gravity { get => Runtime.Current!.Physics.Gravity; set => Runtime.Current!.Physics.Gravity = value; }
}
