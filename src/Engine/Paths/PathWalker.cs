using System.Numerics;

namespace Quorvel.Engine.Paths;

/// <summary>How a walker turns its object while it moves.</summary>
public enum PathLookMode { None, Forward }

/// <summary>
/// Moves its object along a <see cref="BezierSpline"/> at <see cref="Speed"/> world units per
/// second of the curve's length. <see cref="NormalizedT"/> is the place on the path (0 start,
/// 1 end). A disabled walker stands still. Subclasses extend the per-frame step
/// (<see cref="Step"/>) and call <see cref="Walk"/> for the move itself.
/// </summary>
public class PathWalker : Behaviour
{
    public BezierSpline? Spline;
    /// <summary>World units per second along the curve.</summary>
    public float Speed = 4f;
    public PathLookMode LookMode = PathLookMode.None;
    float t;

    /// <summary>The place on the path, 0 to 1; setting it puts the object there at once.</summary>
    public float NormalizedT
    {
        get => t;
        set { t = Math.Clamp(value, 0f, 1f); Place(); }
    }

    public bool AtEnd => t >= 1f;

    /// <summary>Assigns a path and puts the object at <paramref name="startT"/> on it.</summary>
    public void SetPath(BezierSpline spline, float startT = 0f)
    {
        Spline = spline;
        NormalizedT = startT;
    }

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>The per-frame step; the base walks.</summary>
    protected virtual void Step(float dt) => Walk(dt);

    /// <summary>Moves <paramref name="dt"/> seconds along the path (nothing without a path or at the end).</summary>
    protected void Walk(float dt)
    {
        if (Spline == null || t >= 1f) return;
        float len = Spline.Length;
        if (len <= 1e-6f) t = 1f;
        else t = Spline.TAtDistance(Spline.DistanceAt(t) + Speed * dt);
        Place();
    }

    void Place()
    {
        if (Spline == null) return;
        Transform.Position = Spline.GetPoint(t);
        if (LookMode == PathLookMode.Forward)
        {
            var d = Spline.GetDirection(t);
            if (d.LengthSquared() > 1e-8f) Transform.Rotation = MathUtil.LookRotation(d, Vector3.UnitY);
        }
    }
}
