using System.Numerics;

namespace Quorvel.Engine.Paths;

/// <summary>
/// A path of cubic Bézier segments in world space: points 0-3 make the first segment, 3-6 the
/// second, and so on (each segment shares its first point with the end of the one before).
/// Positions are read by a normalised t from 0 (start) to 1 (end), spread evenly over the
/// segments; a table of sampled lengths turns distances along the curve into t.
/// </summary>
public sealed class BezierSpline
{
    const int SamplesPerSegment = 24;
    readonly Vector3[] points;
    readonly float[] lengthAt; // arc length from the start at sample i
    readonly int samples;

    public BezierSpline(IReadOnlyList<Vector3> controlPoints)
    {
        if (controlPoints.Count < 4 || (controlPoints.Count - 1) % 3 != 0)
            throw new ArgumentException($"a cubic path needs 3n+1 control points, not {controlPoints.Count}");
        points = controlPoints.ToArray();
        samples = SegmentCount * SamplesPerSegment;
        lengthAt = new float[samples + 1];
        var prev = GetPoint(0f);
        for (int i = 1; i <= samples; i++)
        {
            var p = GetPoint((float)i / samples);
            lengthAt[i] = lengthAt[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
    }

    /// <summary>A path through <paramref name="waypoints"/> with smooth turns (Catmull-Rom handles).</summary>
    public static BezierSpline Through(IReadOnlyList<Vector3> waypoints)
    {
        if (waypoints.Count < 2) throw new ArgumentException("a path needs two waypoints");
        var cps = new List<Vector3> { waypoints[0] };
        for (int i = 0; i < waypoints.Count - 1; i++)
        {
            var p0 = waypoints[Math.Max(0, i - 1)];
            var p1 = waypoints[i];
            var p2 = waypoints[i + 1];
            var p3 = waypoints[Math.Min(waypoints.Count - 1, i + 2)];
            cps.Add(p1 + (p2 - p0) / 6f);
            cps.Add(p2 - (p3 - p1) / 6f);
            cps.Add(p2);
        }
        return new BezierSpline(cps);
    }

    public int SegmentCount => (points.Length - 1) / 3;
    public IReadOnlyList<Vector3> ControlPoints => points;
    /// <summary>Length of the whole curve in world units.</summary>
    public float Length => lengthAt[samples];

    (int segment, float u) Locate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float s = t * SegmentCount;
        int seg = Math.Min((int)s, SegmentCount - 1);
        return (seg, s - seg);
    }

    public Vector3 GetPoint(float t)
    {
        var (seg, u) = Locate(t);
        int i = seg * 3;
        float v = 1 - u;
        return v * v * v * points[i] + 3 * v * v * u * points[i + 1] + 3 * v * u * u * points[i + 2] + u * u * u * points[i + 3];
    }

    /// <summary>The curve's direction at t (not normalised; zero only where the handles collapse).</summary>
    public Vector3 GetVelocity(float t)
    {
        var (seg, u) = Locate(t);
        int i = seg * 3;
        float v = 1 - u;
        return (3 * v * v * (points[i + 1] - points[i]) + 6 * v * u * (points[i + 2] - points[i + 1]) + 3 * u * u * (points[i + 3] - points[i + 2])) * SegmentCount;
    }

    /// <summary>Unit direction along the path at t; forward (+z) where the curve has none.</summary>
    public Vector3 GetDirection(float t)
    {
        var d = GetVelocity(t);
        if (d.LengthSquared() < 1e-10f)
        {
            d = GetPoint(Math.Min(1f, t + 0.01f)) - GetPoint(Math.Max(0f, t - 0.01f));
            if (d.LengthSquared() < 1e-10f) return Vector3.UnitZ;
        }
        return Vector3.Normalize(d);
    }

    /// <summary>Distance along the curve from its start to t.</summary>
    public float DistanceAt(float t)
    {
        float f = Math.Clamp(t, 0f, 1f) * samples;
        int i = Math.Min((int)f, samples - 1);
        return lengthAt[i] + (lengthAt[i + 1] - lengthAt[i]) * (f - i);
    }

    /// <summary>The t at <paramref name="distance"/> along the curve (clamped to the curve).</summary>
    public float TAtDistance(float distance)
    {
        if (distance <= 0) return 0f;
        if (distance >= Length) return 1f;
        int lo = 0, hi = samples;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (lengthAt[mid] <= distance) lo = mid; else hi = mid;
        }
        float span = lengthAt[hi] - lengthAt[lo];
        float f = span > 1e-9f ? (distance - lengthAt[lo]) / span : 0f;
        return (lo + f) / samples;
    }
}
