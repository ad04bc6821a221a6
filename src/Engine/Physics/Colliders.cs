using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>
/// A collision shape on a scene object. A trigger reports overlaps and takes no contact response.
/// The shape follows the object's world position, rotation and scale; <see cref="Center"/> is an offset
/// in the object's own (scaled) space. A collider belongs to the nearest enabled <see cref="Rigidbody"/>
/// on its object or above it; without one it is static, and becomes kinematic once code moves it.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
    /// <summary>Offset of the shape's centre in the object's own space.</summary>
    public Vector3 Center { get; set; }
    /// <summary>The nearest enabled rigid body on this object or above it: the body this collider moves with.</summary>
    public Rigidbody? AttachedRigidbody => PhysicsWorld.FindRigidbody(this);

    internal ColliderState? state;

    // World shape cache, rebuilt when the object's matrix or the shape's settings change.
    WorldShape shape;
    Matrix4x4 cachedMatrix;
    Vector4 cachedParams;
    Vector3 cachedCenter;
    bool shapeValid;

    protected override void OnEnable() => Runtime.Physics.Add(this);
    protected override void OnDisable() => Runtime.Physics.Remove(this);

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>World-space axis-aligned bounds of the shape.</summary>
    public (Vector3 min, Vector3 max) Bounds
    {
        get { ref readonly var s = ref GetWorldShape(); return (s.Min, s.Max); }
    }

    internal abstract ShapeKind Kind { get; }
    /// <summary>The shape's own settings packed for change detection.</summary>
    internal abstract Vector4 ShapeParams { get; }
    /// <summary>Fills size, radius and axis of the world shape from the object's world scale and rotation.</summary>
    internal abstract void FillShape(ref WorldShape s, Vector3 lossyScale, Quaternion rotation);

    internal ref readonly WorldShape GetWorldShape()
    {
        var m = Transform.WorldMatrix;
        var p = ShapeParams;
        var c = Center;
        if (shapeValid && m == cachedMatrix && p == cachedParams && c == cachedCenter) return ref shape;
        cachedMatrix = m; cachedParams = p; cachedCenter = c; shapeValid = true;
        shape.Kind = Kind;
        shape.Center = Vector3.Transform(c, m);
        FillShape(ref shape, Transform.LossyScale, Transform.Rotation);
        shape.ComputeBounds();
        return ref shape;
    }

    /// <summary>
    /// The shape as the body engine holds it, relative to the frame of <paramref name="body"/> (position and
    /// rotation, no scale). Built from local transforms only, so it does not drift while the body moves.
    /// </summary>
    internal void BodySpec(Transform body, out Vector3 dims, out Vector3 relPos, out Quaternion relRot)
    {
        var scale = Transform.LossyScale;
        WorldShape s = default;
        s.Kind = Kind;
        FillShape(ref s, scale, Quaternion.Identity);
        Quaternion shapeRot = s.Rotation; // frame of the shape within its own object
        if (Transform == body)
        {
            relPos = Center * scale;
            relRot = shapeRot;
        }
        else
        {
            // Chain of local matrices from this object up to (not including) the body, then the body's own scale.
            var m = Matrix4x4.Identity;
            var q = Quaternion.Identity;
            var t = Transform;
            while (t != null && t != body)
            {
                m *= t.LocalMatrix;
                q = Quaternion.Concatenate(q, t.LocalRotation);
                t = t.Parent;
            }
            if (t == body) m *= Matrix4x4.CreateScale(body.LocalScale);
            relPos = Vector3.Transform(Center, m);
            relRot = Quaternion.Concatenate(shapeRot, q);
        }
        dims = s.Kind switch
        {
            ShapeKind.Box => s.HalfExtents * 2f,
            ShapeKind.Sphere => new Vector3(s.Radius, 0, 0),
            _ => new Vector3(s.Radius, s.HalfLength * 2f, 0),
        };
    }
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    internal override ShapeKind Kind => ShapeKind.Box;
    internal override Vector4 ShapeParams => new(Size, 0);
    internal override void FillShape(ref WorldShape s, Vector3 scale, Quaternion rotation)
    {
        s.HalfExtents = Vector3.Abs(Size * scale) * 0.5f;
        s.Rotation = rotation;
        s.Axis = Vector3.UnitY;
    }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float WorldRadius { get { var s = Transform.LossyScale; return Radius * MaxAbs(s); } }
    internal override ShapeKind Kind => ShapeKind.Sphere;
    internal override Vector4 ShapeParams => new(Radius, 0, 0, 0);
    internal override void FillShape(ref WorldShape s, Vector3 scale, Quaternion rotation)
    {
        s.Radius = MathF.Abs(Radius) * MaxAbs(scale);
        s.Rotation = rotation;
        s.Axis = Vector3.UnitY;
    }
    internal static float MaxAbs(Vector3 s) => MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
}

/// <summary>A capsule along the object's y axis (direction 1), x (0) or z (2). <see cref="Height"/> includes the end caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;
    internal override ShapeKind Kind => ShapeKind.Capsule;
    internal override Vector4 ShapeParams => new(Radius, Height, Direction, 0);

    static readonly Quaternion YToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
    static readonly Quaternion YToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

    internal override void FillShape(ref WorldShape s, Vector3 scale, Quaternion rotation)
    {
        var a = Vector3.Abs(scale);
        float along, radial;
        Vector3 localAxis;
        Quaternion axisRot;
        switch (Direction)
        {
            case 0: along = a.X; radial = MathF.Max(a.Y, a.Z); localAxis = Vector3.UnitX; axisRot = YToX; break;
            case 2: along = a.Z; radial = MathF.Max(a.X, a.Y); localAxis = Vector3.UnitZ; axisRot = YToZ; break;
            default: along = a.Y; radial = MathF.Max(a.X, a.Z); localAxis = Vector3.UnitY; axisRot = Quaternion.Identity; break;
        }
        s.Radius = MathF.Abs(Radius) * radial;
        s.HalfLength = MathF.Max(0, MathF.Abs(Height) * along * 0.5f - s.Radius);
        s.Axis = Vector3.Transform(localAxis, rotation);
        s.Rotation = Quaternion.Concatenate(axisRot, rotation);
    }
}
