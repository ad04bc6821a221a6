/*
 * Checks a Bezier path and the component that walks along it. The spline tests read points,
 * lengths and directions straight from `BezierSpline`; the walker test steps a `Runtime` frame by
 * frame and reads the transform afterwards. `CountingWalker` links the two, since its `Step` both
 * counts the calls and advances the walk.
 */
using System.Numerics;
using Quorvel.Engine.Paths;

namespace Quorvel.Tests;

public class PathWalkerTests
{
    /// <summary>A straight path 12 units long along +x, with uneven handles (so t and distance differ).</summary>
    static BezierSpline Straight() => new(new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(12, 0, 0) });

    [Fact]
    public void A_path_is_read_by_t_from_its_start_to_its_end_and_measured_along_the_curve()
    {
        var s = Straight();
        Assert.Equal(Vector3.Zero, s.GetPoint(0));
        Assert.Equal(new Vector3(12, 0, 0), s.GetPoint(1));
        Assert.Equal(12f, s.Length, 2);
        // distance and t invert each other, though the handles bunch t up near the start
        foreach (var d in new[] { 0f, 3f, 6f, 11.5f })
            Assert.Equal(d, s.DistanceAt(s.TAtDistance(d)), 2);
        // At t = 0.5 the curve is only at x = 2.625 (0.375 + 0.75 + 1.5), so the halfway distance
        // of 6 needs a larger t.
        Assert.NotEqual(0.5f, s.TAtDistance(6f), 2);
        Assert.Equal(Vector3.UnitX, s.GetDirection(0.3f));
        Assert.Throws<ArgumentException>(() => new BezierSpline(new[] { Vector3.Zero, Vector3.One }));
    }

    [Fact]
    public void A_path_through_waypoints_passes_every_waypoint_and_joins_its_segments()
    {
        var pts = new[] { Vector3.Zero, new Vector3(4, 0, 0), new Vector3(4, 0, 4), new Vector3(0, 1, 6) };
        var s = BezierSpline.Through(pts);
        Assert.Equal(3, s.SegmentCount);
        for (int i = 0; i < pts.Length; i++) Assert.True(Vector3.Distance(pts[i], s.GetPoint(i / 3f)) < 1e-4f);
        // The straight chords add up to 4 + 4 + √21 ≈ 12.58, and no curve through the waypoints
        // can be shorter; 0.01 allows for measuring error.
        Assert.True(s.Length > 4 + 4 + Vector3.Distance(pts[2], pts[3]) - 0.01f);
    }

    sealed class CountingWalker : PathWalker
    {
        public int Steps;
        protected override void Step(float dt) { Steps++; Walk(dt); }
    }

    [Fact]
    public void A_walker_keeps_its_speed_along_the_curve_faces_along_it_and_stops_at_the_end()
    {
        using var rt = new Runtime();
        var w = new SceneObject("walker").AddComponent<CountingWalker>();
        w.Speed = 6f;
        w.LookMode = PathLookMode.Forward;
        w.SetPath(Straight());
        rt.RunFrames(60); // one second at 60 frames a second
        Assert.Equal(6f, w.Transform.Position.X, 1);
        Assert.True(Vector3.Distance(Vector3.UnitX, w.Transform.Forward) < 1e-3f);
        Assert.Equal(60, w.Steps);
        // Another 90 frames would add 9 units to the 6 already walked, so the walker must stop at
        // 12 and not overshoot to 15.
        rt.RunFrames(90);
        Assert.True(w.AtEnd);
        Assert.Equal(12f, w.Transform.Position.X, 3);

        w.Enabled = false; // a disabled walker stands still
        w.NormalizedT = 0.001f;
        // Read after `NormalizedT` is set, so only movement during the next ten frames can fail
        // the test.
        var at = w.Transform.Position;
        rt.RunFrames(10);
        Assert.Equal(at, w.Transform.Position);
    }
}
