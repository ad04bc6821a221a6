using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Engine.Physics;

/// <summary>The physics world's record of one collider: its body, its shape in the body engine, its owner.</summary>
internal sealed class ColliderState
{
    public readonly Collider Collider;
    /// <summary>Order of first registration: contact callbacks run in this order.</summary>
    public readonly int Id;
    public bool Registered;
    /// <summary>In the world's collider list (a switched-off one stays there until the next sweep).</summary>
    public bool Listed;
    public bool PendingDetach;
    /// <summary>Left out of the body engine for a size or place it cannot take (logged once).</summary>
    public bool Refused;

    /// <summary>The enabled rigid body this collider belongs to this step, if any.</summary>
    public Rigidbody? Rb;
    /// <summary>Colliders with the same owner (their rigid body, or the root object when they have none) never meet.</summary>
    public object OwnerKey = null!;
    /// <summary>Has a rigid body, or has been moved by code: takes part in trigger overlaps.</summary>
    public bool Mobile;
    public bool Moved;
    public Matrix4x4 LastMatrix;
    public bool HasLastMatrix;

    // Shape in the body engine (solid colliders only).
    public BodyProxy? Body;
    public ColliderShape? Shape;
    public RigidBodyShape? Inner;
    public ShapeKind InnerKind;
    public Vector3 Dims, RelPos;
    public Quaternion RelRot;
    /// <summary>The collider's own body when it has no rigid body.</summary>
    public BodyProxy? Standalone;

    public ColliderState(Collider c, int id) { Collider = c; Id = id; }

    public int Layer => Collider.SceneObject.Layer;
}

/// <summary>A body in the body engine: for a <see cref="Rigidbody"/>, or for a collider that has none.</summary>
internal sealed class BodyProxy
{
    public readonly PhysicsWorld World;
    public readonly RigidBody J;
    public readonly Rigidbody? Rb;
    public readonly ColliderState? Standalone;
    public readonly List<ColliderState> Members = new(2);
    public bool MassDirty = true;
    public Vector3 WrittenPos;
    public Quaternion WrittenRot;
    public bool HasWritten;
    /// <summary>For kinematic motion: where the body was sent at the previous step.</summary>
    public Vector3 TargetPos;
    public Quaternion TargetRot;

    public BodyProxy(PhysicsWorld world, RigidBody j, Rigidbody? rb, ColliderState? standalone)
    {
        World = world; J = j; Rb = rb; Standalone = standalone;
        j.Tag = this;
        j.Damping = (0f, 0f); // drag is ours, per second
    }

    public Transform Transform => Rb != null ? Rb.Transform : Standalone!.Collider.Transform;

    public bool IsDynamic => Rb != null && !Rb.IsKinematic;

    public void ApplySettingsIfOwner(Rigidbody rb)
    {
        if (Rb == rb) ApplySettings();
    }

    /// <summary>Motion type, gravity and frozen axes from the rigid body's settings.</summary>
    public void ApplySettings()
    {
        if (Rb == null) return;
        var type = Rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (J.MotionType != type)
        {
            J.MotionType = type;
            if (type == MotionType.Dynamic) MassDirty = true;
        }
        J.AffectedByGravity = Rb.UseGravity;
        var axes = Rb.IsKinematic ? MotionAxes.All : Rb.AllowedAxes;
        if (J.AllowedMotion != axes) J.AllowedMotion = axes;
        J.SetActivationState(true);
    }

    public void UpdateMass()
    {
        if (!MassDirty) return;
        MassDirty = false;
        if (Rb != null && !Rb.IsKinematic) J.SetMassInertia(Rb.Mass);
    }

    /// <summary>Places the body: small moves keep its contacts, large ones are a teleport.</summary>
    public void Place(Vector3 pos, Quaternion rot)
    {
        JVector jp = pos;
        JQuaternion jq = Geometry.ToJ(rot);
        var cur = (Vector3)J.Position;
        if (Vector3.DistanceSquared(cur, pos) > 0.25f)
        {
            J.Position = jp; J.Orientation = jq;
        }
        else
        {
            ref var d = ref J.Data;
            d.Position = jp;
            d.Orientation = jq;
        }
        J.SetActivationState(true);
    }
}
