/*
 * Works out world bounds for boxes, spheres and capsules and answers whether two of them overlap
 * or where a ray first enters one. A shape's fields must be filled and ComputeBounds run before
 * the shape goes to Overlap or its bounds to RayAabb, because both reject by Min and Max first.
 * Overlap then picks a test by the pair of kinds: closed-form distances where a sphere or two
 * capsules are involved, the library's NarrowPhase for the rest. PhysicsWorld.Raycast calls
 * RayAabb as a cheap filter, then Ray for the exact distance and normal. The static methods keep
 * no state, so results depend on the arguments alone.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Quorvel.Engine.Physics;

/// <summary>
/// Box is what the default arms below handle, so a kind added here would be treated as a box until
/// each switch gets a case for it.
/// </summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape in world space: centre, orientation and size with the object's scale applied,
/// plus its axis-aligned bounds. Capsules keep their segment along <see cref="Axis"/>.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    /// <summary>Orientation of the shape frame: box axes; for a capsule its local y runs along the segment.</summary>
    public Quaternion Rotation;
    /// <summary>
    /// Half sizes along the box's own axes, before Rotation; read for boxes only.
    /// </summary>
    public Vector3 HalfExtents;
    public float Radius;
    /// <summary>
    /// From the centre to either end of the segment, without the round caps: the capsule reaches
    /// HalfLength + Radius along its axis.
    /// </summary>
    public float HalfLength;
    /// <summary>
    /// Must have unit length, or P0 and P1 would not lie HalfLength from the centre.
    /// </summary>
    public Vector3 Axis;
    /// <summary>
    /// Written only by ComputeBounds; they go stale when another field changes, until it runs
    /// again.
    /// </summary>
    public Vector3 Min, Max;

    public readonly Vector3 P0 => Center - Axis * HalfLength;
    public readonly Vector3 P1 => Center + Axis * HalfLength;

    public void ComputeBounds()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                Min = Center - new Vector3(Radius); Max = Center + new Vector3(Radius);
                break;
            case ShapeKind.Capsule:
                {
                    var a = Axis * HalfLength;
                    // The end points are the farthest parts of the segment on each world axis, and
                    // the radius adds the same amount in every direction.
                    var e = Vector3.Abs(a) + new Vector3(Radius);
                    Min = Center - e; Max = Center + e;
                    break;
                }
            default:
                {
                    // The rows of m are the box's axes in world space, so each world extent sums
                    // one column's absolute values times the half sizes. Half sizes (2, 1, 1)
                    // turned 90 degrees about z give e = (1, 2, 1).
                    var m = Matrix4x4.CreateFromQuaternion(Rotation);
                    var h = HalfExtents;
                    var e = new Vector3(
                        MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                        MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                        MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
                    Min = Center - e; Max = Center + e;
                    break;
                }
        }
    }
}

/// <summary>Exact overlap and ray tests between the three collider shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Bounds that merely touch count as overlapping, so the filter does not drop pairs the exact
    /// tests would accept at contact.
    /// </summary>
    public static bool AabbOverlap(in WorldShape a, in WorldShape b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X &&
        a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!AabbOverlap(a, b)) return false;
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                {
                    float r = a.Radius + b.Radius;
                    return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
                }
            case (ShapeKind.Sphere, ShapeKind.Capsule): return SphereCapsule(a.Center, a.Radius, b);
            case (ShapeKind.Capsule, ShapeKind.Sphere): return SphereCapsule(b.Center, b.Radius, a);
            case (ShapeKind.Capsule, ShapeKind.Capsule):
                {
                    float d2 = SegmentSegmentDistanceSquared(a.P0, a.P1, b.P0, b.P1);
                    float r = a.Radius + b.Radius;
                    return d2 <= r * r;
                }
            case (ShapeKind.Sphere, ShapeKind.Box): return SphereBox(a.Center, a.Radius, b);
            case (ShapeKind.Box, ShapeKind.Sphere): return SphereBox(b.Center, b.Radius, a);
            default: return ConvexOverlap(a, b);
        }
    }

    /// <summary>
    /// Skips the bounds check, which PhysicsWorld.OverlapSphere has already made. The radius must
    /// not be negative, since squaring would hide the sign.
    /// </summary>
    public static bool SphereOverlaps(Vector3 c, float r, in WorldShape s) => s.Kind switch
    {
        ShapeKind.Sphere => Vector3.DistanceSquared(c, s.Center) <= (r + s.Radius) * (r + s.Radius),
        ShapeKind.Capsule => SphereCapsule(c, r, s),
        _ => SphereBox(c, r, s),
    };

    static bool SphereCapsule(Vector3 c, float r, in WorldShape cap)
    {
        // A capsule is all points within Radius of its segment, so the test reduces to one
        // point-to-point distance.
        var p = ClosestOnSegment(cap.P0, cap.P1, c);
        float rr = r + cap.Radius;
        return Vector3.DistanceSquared(p, c) <= rr * rr;
    }

    static bool SphereBox(Vector3 c, float r, in WorldShape box)
    {
        // The conjugate undoes the rotation only for a unit quaternion; in the box's frame the
        // faces line up with the axes.
        var local = Vector3.Transform(c - box.Center, Quaternion.Conjugate(box.Rotation));
        // Clamping gives the box point nearest the centre. With half sizes of 1, local (3, 0, 0)
        // gives q (1, 0, 0) and a squared distance of 4, so a radius of 2 just touches. A centre
        // inside the box gives distance 0.
        var q = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return Vector3.DistanceSquared(q, local) <= r * r;
    }

    /// <summary>Box against box or capsule: the library's GJK on support mappings (exact for convex shapes).</summary>
    static bool ConvexOverlap(in WorldShape a, in WorldShape b)
    {
        JQuaternion qa = ToJ(a.Rotation), qb = ToJ(b.Rotation);
        JVector pa = a.Center, pb = b.Center;
        if (a.Kind == ShapeKind.Box)
        {
            var sa = SupportPrimitives.CreateBox(SafeHalf(a.HalfExtents));
            if (b.Kind == ShapeKind.Box)
            {
                var sb = SupportPrimitives.CreateBox(SafeHalf(b.HalfExtents));
                return NarrowPhase.Overlap(sa, sb, qa, qb, pa, pb);
            }
            // The capsule's direction comes from Rotation here, not from Axis, so the two must
            // agree.
            var cb = SupportPrimitives.CreateCapsule(SafeRadius(b.Radius), b.HalfLength);
            return NarrowPhase.Overlap(sa, cb, qa, qb, pa, pb);
        }
        // a is a capsule, b a box
        var ca = SupportPrimitives.CreateCapsule(SafeRadius(a.Radius), a.HalfLength);
        var bb = SupportPrimitives.CreateBox(SafeHalf(b.HalfExtents));
        return NarrowPhase.Overlap(ca, bb, qa, qb, pa, pb);
    }

    /// <summary>
    /// Keeps a flat box from reaching the library with a zero side. PhysicsWorld.Attach uses the
    /// same floor for its body shapes.
    /// </summary>
    internal static JVector SafeHalf(Vector3 h) => new(MathF.Max(h.X, 1e-4f), MathF.Max(h.Y, 1e-4f), MathF.Max(h.Z, 1e-4f));
    internal static float SafeRadius(float r) => MathF.Max(r, 1e-4f);
    internal static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    internal static Quaternion FromJ(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment this short is treated as the point a, which also avoids dividing by zero.
        if (len2 < 1e-12f) return a;
        // For a segment from x = 0 to x = 4 and a point at x = 6, t is 24 / 16 = 1.5, clamped to
        // 1: the end b.
        float t = MathUtil.Clamp01(Vector3.Dot(p - a, ab) / len2);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1-q1 and p2-q2 (closest points of two segments).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps) return r.LengthSquared();
        // The first segment is a point, so t is just its projection onto the second.
        if (a <= eps) { s = 0; t = MathUtil.Clamp01(f / e); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps) { t = 0; s = MathUtil.Clamp01(-c / a); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                // Near zero for parallel segments, where no single closest pair exists; s then
                // starts at 0 and t follows from it.
                float denom = a * e - b * b;
                s = denom > eps ? MathUtil.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped to an end of the second segment, the old s no longer fits, so
                // that end is projected onto the first segment again: p2 here, q2 in the branch
                // below.
                if (t < 0) { t = 0; s = MathUtil.Clamp01(-c / a); }
                else if (t > 1) { t = 1; s = MathUtil.Clamp01((b - c) / a); }
            }
        }
        var c1 = p1 + d1 * s; var c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    // ---- rays (direction normalised). A ray that starts inside a shape does not hit it. ----

    public static bool RayAabb(Vector3 o, Vector3 invDir, Vector3 min, Vector3 max, float maxDistance)
    {
        // Per axis, the distances where the ray crosses the two planes; the box is met where all
        // three intervals share a stretch. A zero direction component arrives as an infinite
        // inverse. An origin inside the bounds still passes, as it may lie outside the shape
        // itself.
        float t1 = (min.X - o.X) * invDir.X, t2 = (max.X - o.X) * invDir.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * invDir.Y; t2 = (max.Y - o.Y) * invDir.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * invDir.Z; t2 = (max.Z - o.Z) * invDir.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (ray on a slab plane) compares false and keeps the candidate: the exact test decides.
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxDistance);
    }

    /// <summary>
    /// The direction must be normalised, or dist would not be a length. When this returns false,
    /// dist is 0 and normal is zero.
    /// </summary>
    public static bool Ray(in WorldShape s, Vector3 o, Vector3 d, float maxDistance, out float dist, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(o, d, s.Center, s.Radius, maxDistance, out dist, out normal);
            case ShapeKind.Capsule: return RayCapsule(o, d, s.P0, s.P1, s.Radius, maxDistance, out dist, out normal);
            default: return RayBox(o, d, s, maxDistance, out dist, out normal);
        }
    }

    static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxDistance, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        if (cc <= 0) return false; // inside
        float b = Vector3.Dot(m, d);
        // The origin is outside and the ray is heading away from the centre.
        if (b > 0) return false;
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The smaller root is the entry point. From x = -5 towards a unit sphere at the origin: b
        // = -5, cc = 24, disc = 1, t = 4.
        float t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > maxDistance) return false;
        dist = t;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, float maxDistance, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        var inv = Quaternion.Conjugate(box.Rotation);
        var lo = Vector3.Transform(o - box.Center, inv);
        // Rotation keeps lengths, so distances found in the box's frame hold in world space.
        var ld = Vector3.Transform(d, inv);
        var h = box.HalfExtents;
        if (MathF.Abs(lo.X) <= h.X && MathF.Abs(lo.Y) <= h.Y && MathF.Abs(lo.Z) <= h.Z) return false; // inside
        float tmin = 0, tmax = maxDistance;
        int axis = -1; float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oo = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float dd = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hh = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(dd) < 1e-9f)
            {
                // Parallel to this pair of faces: the ray either stays between them, leaving the
                // interval unchanged, or misses the box.
                if (oo < -hh || oo > hh) return false;
                continue;
            }
            float t1 = (-hh - oo) / dd, t2 = (hh - oo) / dd;
            float s = -1;
            // A swap means the ray runs towards the negative side and enters through the positive
            // face, so the normal's sign flips.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            // The last face plane to be crossed is where the ray enters the box, so its axis gives
            // the normal; on a tie the earlier axis stays.
            if (t1 > tmin) { tmin = t1; axis = i; sign = s; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false;
        dist = tmin;
        var ln = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(ln, box.Rotation);
        return true;
    }

    static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, float maxDistance, out float dist, out Vector3 normal)
    {
        dist = 0; normal = default;
        // Tested for the whole capsule first: a ray starting mid-segment is outside both cap
        // spheres and could otherwise report one of them from within.
        if (Vector3.DistanceSquared(ClosestOnSegment(pa, pb, o), o) <= r * r) return false; // inside
        var ba = pb - pa; var oa = o - pa;
        float baba = ba.LengthSquared();
        float best = float.PositiveInfinity;
        if (baba > 1e-12f)
        {
            // The side: the infinite cylinder, kept where the hit lies between the caps.
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            // Shrinks to zero as the ray turns parallel to the segment; the side is then skipped
            // and only the caps can be hit.
            float a = baba - bard * bard;
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (a > 1e-12f && h >= 0)
            {
                float t = (-b - MathF.Sqrt(h)) / a;
                // Position of the hit along the segment, scaled by its length: 0 is pa and baba is
                // pb.
                float y = baoa + t * bard;
                if (t >= 0 && y > 0 && y < baba) best = t;
            }
        }
        // The capsule is the union of its side and two end spheres, so the nearest entry among
        // them is the entry into the whole.
        if (RaySphere(o, d, pa, r, maxDistance, out var t0, out _) && t0 < best) best = t0;
        if (RaySphere(o, d, pb, r, maxDistance, out var t1, out _) && t1 < best) best = t1;
        if (best > maxDistance) return false;
        dist = best;
        var p = o + d * best;
        // Pointing away from the nearest segment point gives the right normal for side and caps
        // alike.
        normal = Vector3.Normalize(p - ClosestOnSegment(pa, pb, p));
        return true;
    }
}
