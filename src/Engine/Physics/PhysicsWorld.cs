using System.Numerics;

namespace Quorvel.Engine;

/// <summary>
/// Rigid bodies, colliders, triggers, layers and ray casts for one runtime.
/// Colliders and bodies register themselves while enabled; <see cref="Step"/> advances the world by
/// one fixed step and then calls the enter/stay/exit callbacks on the behaviours of both objects.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly Runtime rt;
    readonly bool[,] matrix = new bool[32, 32];
    internal readonly List<Collider> colliders = new();
    internal readonly List<Rigidbody> bodies = new();

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal PhysicsWorld(Runtime rt)
    {
        this.rt = rt;
        for (int a = 0; a < 32; a++) for (int b = 0; b < 32; b++) matrix[a, b] = true;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a < 0 || b < 0) return;
        matrix[a, b] = matrix[b, a] = !ignore;
    }

    public bool LayersCollide(int a, int b) => matrix[a, b];

    internal void Add(Collider c) { if (!colliders.Contains(c)) colliders.Add(c); }
    internal void Remove(Collider c) => colliders.Remove(c);
    internal void Add(Rigidbody b) { if (!bodies.Contains(b)) bodies.Add(b); }
    internal void Remove(Rigidbody b) => bodies.Remove(b);

    public void Step(float dt) => StepCore(dt);

    partial void StepImpl(float dt);

    void StepCore(float dt) => StepImpl(dt);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers)
    {
        hit = default;
        return RaycastImpl(origin, direction, ref hit, maxDistance, layerMask);
    }

    bool RaycastImpl(Vector3 origin, Vector3 direction, ref RaycastHit hit, float maxDistance, int layerMask)
    {
        // Simple analytic casts against every collider; good enough until the body engine lands.
        if (direction.LengthSquared() < 1e-12f) return false;
        direction = Vector3.Normalize(direction);
        bool found = false;
        float best = maxDistance;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (c.Raycast(origin, direction, best, out var d, out var n) && d <= best)
            {
                best = d; found = true;
                hit = new RaycastHit { Collider = c, Distance = d, Point = origin + direction * d, Normal = n };
            }
        }
        return found;
    }

    public void Dispose() { colliders.Clear(); bodies.Clear(); }
}

public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers) =>
        Runtime.Current!.Physics.Raycast(origin, direction, out hit, maxDistance, layerMask);
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => Runtime.Current!.Physics.IgnoreLayerCollision(a, b, ignore);
    public static Vector3 Gravity { get => Runtime.Current!.Physics.Gravity; set => Runtime.Current!.Physics.Gravity = value; }
}

/// <summary>A collision shape on a scene object. A trigger reports overlaps and takes no contact response.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center { get; set; }
    public Rigidbody? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody>();

    protected override void OnEnable() => Runtime.Physics.Add(this);
    protected override void OnDisable() => Runtime.Physics.Remove(this);

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public abstract (Vector3 min, Vector3 max) Bounds { get; }

    internal virtual bool Raycast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        var (min, max) = Bounds;
        return RayAabb(origin, dir, min, max, maxDistance, out distance, out normal);
    }

    internal static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDistance, out float dist, out Vector3 normal)
    {
        float tmin = 0, tmax = maxDistance; normal = Vector3.Zero; dist = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float oo = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float dd = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(dd) < 1e-9f) { if (oo < mn || oo > mx) return false; continue; }
            float t1 = (mn - oo) / dd, t2 = (mx - oo) / dd;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tmin)
            {
                tmin = t1;
                normal = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
            }
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        dist = tmin;
        return true;
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var m = Transform.WorldMatrix;
            var h = Size * 0.5f;
            var c = Vector3.Transform(Center, m);
            // Extents of a rotated, scaled box.
            var ex = new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            return (c - ex, c + ex);
        }
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float WorldRadius { get { var s = Transform.LossyScale; return Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); } }
    public override (Vector3 min, Vector3 max) Bounds
    {
        get { var c = WorldCenter; var r = new Vector3(WorldRadius); return (c - r, c + r); }
    }
}

/// <summary>A capsule along the object's y axis (direction 1), x (0) or z (2).</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;
    public override (Vector3 min, Vector3 max) Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
            var axis = Direction == 0 ? Vector3.UnitX : Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
            float half = MathF.Max(0, Height * 0.5f * (Direction == 0 ? s.X : Direction == 2 ? s.Z : s.Y) - r);
            var c = WorldCenter;
            var a = Transform.TransformDirection(axis) * half;
            var lo = Vector3.Min(c - a, c + a) - new Vector3(r);
            var hi = Vector3.Max(c - a, c + a) + new Vector3(r);
            return (lo, hi);
        }
    }
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = 7, FreezeRotation = 56, FreezeAll = 63,
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>A body the physics moves. Kinematic bodies are moved by code and push dynamic ones.</summary>
public sealed class Rigidbody : Behaviour
{
    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public float Drag { get; set; }
    public float AngularDrag { get; set; } = 0.05f;
    public Vector3 Velocity { get; set; }
    public Vector3 AngularVelocity { get; set; }
    public RigidbodyConstraints Constraints { get; set; }
    internal Vector3 accumulatedForce;
    internal Vector3? movePosition;

    protected override void OnEnable() => Runtime.Physics.Add(this);
    protected override void OnDisable() => Runtime.Physics.Remove(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: accumulatedForce += force; break;
            case ForceMode.Acceleration: accumulatedForce += force * Mass; break;
            case ForceMode.Impulse: Velocity += force / MathF.Max(1e-6f, Mass); break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
    }

    public void MovePosition(Vector3 p) => movePosition = p;
}
