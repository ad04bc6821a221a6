using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quorvel.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0, FreezePositionX = 1, FreezePositionY = 2, FreezePositionZ = 4,
    FreezeRotationX = 8, FreezeRotationY = 16, FreezeRotationZ = 32,
    FreezePosition = 7, FreezeRotation = 56, FreezeAll = 63,
}

public enum ForceMode { Force, Impulse, VelocityChange, Acceleration }

/// <summary>
/// A body the physics moves. Dynamic bodies fall, collide and write their pose back to the transform after
/// each step; kinematic bodies follow their transform (or <see cref="MovePosition"/>) and push dynamic ones.
/// Settings apply at once; forces added with <see cref="ForceMode.Force"/> or <see cref="ForceMode.Acceleration"/>
/// act over the next physics step. Constraints freeze world axes.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    bool isKinematic, useGravity = true;
    float mass = 1f, drag, angularDrag = 0.05f;
    Vector3 velocity, angularVelocity;
    RigidbodyConstraints constraints;
    internal Vector3 accumulatedForce, accumulatedTorque;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;
    internal BodyProxy? proxy;

    internal RigidBody? Body => proxy != null && proxy.Rb == this ? proxy.J : null;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            var b = Body;
            if (b == null) return;
            // A body let go starts at rest; the game sets a velocity afterwards when it wants one.
            if (!value) { b.Velocity = JVector.Zero; b.AngularVelocity = JVector.Zero; velocity = angularVelocity = Vector3.Zero; }
            proxy!.ApplySettings();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; proxy?.ApplySettingsIfOwner(this); }
    }

    public float Mass
    {
        get => mass;
        set { mass = MathF.Max(1e-4f, value); if (Body != null) proxy!.MassDirty = true; }
    }

    /// <summary>Linear damping per second: each step the velocity is divided by (1 + Drag × dt).</summary>
    public float Drag { get => drag; set => drag = MathF.Max(0, value); }
    public float AngularDrag { get => angularDrag; set => angularDrag = MathF.Max(0, value); }

    public Vector3 Velocity
    {
        get { var b = Body; return b != null ? (Vector3)b.Velocity : velocity; }
        set
        {
            velocity = value;
            var b = Body;
            if (b != null && !isKinematic) { b.Velocity = value; b.SetActivationState(true); }
        }
    }

    public Vector3 AngularVelocity
    {
        get { var b = Body; return b != null ? (Vector3)b.AngularVelocity : angularVelocity; }
        set
        {
            angularVelocity = value;
            var b = Body;
            if (b != null && !isKinematic) { b.AngularVelocity = value; b.SetActivationState(true); }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; proxy?.ApplySettingsIfOwner(this); }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>True while the body engine has put the body to rest.</summary>
    public bool IsSleeping { get { var b = Body; return b != null && !b.IsActive; } }

    public void WakeUp() => Body?.SetActivationState(true);

    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    protected override void OnEnable() => Runtime.Physics.Add(this);
    protected override void OnDisable()
    {
        // Keep the motion so a body switched off and on again carries on.
        var b = Body;
        if (b != null) { velocity = b.Velocity; angularVelocity = b.AngularVelocity; }
        Runtime.Physics.Remove(this);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: accumulatedForce += force; break;
            case ForceMode.Acceleration: accumulatedForce += force * mass; break;
            case ForceMode.Impulse: Velocity += force / mass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>Torque about world axes; inertia is taken as that of a unit-density body scaled to <see cref="Mass"/>.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: accumulatedTorque += torque; break;
            case ForceMode.Acceleration: accumulatedTorque += torque * mass; break;
            case ForceMode.Impulse: AngularVelocity += torque / mass; break;
            case ForceMode.VelocityChange: AngularVelocity += torque; break;
        }
        Body?.SetActivationState(true);
    }

    /// <summary>
    /// Moves the body to <paramref name="p"/> at the next physics step. A kinematic body travels there during
    /// the step (pushing what it meets); a dynamic body is placed there and keeps its velocity.
    /// </summary>
    public void MovePosition(Vector3 p) => movePosition = p;

    public void MoveRotation(Quaternion q) => moveRotation = Quaternion.Normalize(q);

    internal MotionAxes AllowedAxes
    {
        get
        {
            var a = MotionAxes.All;
            if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) a &= ~MotionAxes.LinearX;
            if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) a &= ~MotionAxes.LinearY;
            if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) a &= ~MotionAxes.LinearZ;
            if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) a &= ~MotionAxes.AngularX;
            if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) a &= ~MotionAxes.AngularY;
            if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) a &= ~MotionAxes.AngularZ;
            return a;
        }
    }
}
