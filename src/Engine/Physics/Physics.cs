using System.Numerics;

namespace Quorvel.Engine.Physics;

/// <summary>The 32 physics layers by name. Game code names layers ("Man", "Ground" ...); the matrix says which pairs meet.</summary>
public static class Layers
{
    static readonly string[] names = new string[32];
    static Layers()
    {
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI"; names[Camera.OffscreenLayer] = "Offscreen";
    }

    /// <summary>Names a layer index (game set-up does this once).</summary>
    public static void Define(int index, string name) => names[index] = name;
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }
    public static string LayerToName(int index) => index is >= 0 and < 32 ? names[index] ?? "" : "";
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
    public const int AllLayers = ~0;
    /// <summary>What a ray sees unless told otherwise: every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);
}

public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// One side of a solid contact: <see cref="Collider"/> is the other collider, <see cref="OtherCollider"/> this
/// side's own. <see cref="Normal"/> points from the other collider towards this one; <see cref="RelativeVelocity"/>
/// is the other body's velocity minus this one's. The physics reuses the object while the contact lasts.
/// </summary>
public sealed class Collision
{
    internal Collider collider = null!, otherCollider = null!;
    internal Vector3 point, normal, relativeVelocity;

    public Collider Collider { get => collider; init => collider = value; }
    public Collider OtherCollider { get => otherCollider; init => otherCollider = value; }
    public Vector3 Point { get => point; init => point = value; }
    public Vector3 Normal { get => normal; init => normal = value; }
    public Vector3 RelativeVelocity { get => relativeVelocity; init => relativeVelocity = value; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other side's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
