/*
 * Checks a mover that travels to a target in a time worked out once, as distance over speed, when
 * SetTarget is called. Tests create the fixture, build mover and target with Setup, then run
 * frames at 60 a second and look at IsArrived and the position. The time counts in game seconds,
 * so slow motion stretches it and an inactive mover spends none of it.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>The straight-line approach in a time fixed when it starts.</summary>
public sealed class MoveTargetTests
{
    /// <summary>
    /// Speed and both positions are set before SetTarget, because the needed time is fixed by that
    /// call.
    /// </summary>
    static (MoveTarget mover, Transform target) Setup(Vector3 from, Vector3 to, float speed = 2f)
    {
        var m = new SceneObject("Mover").AddComponent<MoveTarget>();
        m.moveSpeed = speed;
        m.Transform.Position = from;
        var t = new SceneObject("Target").Transform;
        t.Position = to;
        m.SetTarget(t);
        return (m, t);
    }

    [Theory]
    [InlineData(1f, 120)]   // distance 4 at 2 a second: 2 s
    [InlineData(0.2f, 600)] // slow motion: 10 real seconds
    public void ATargetFourAwayAtSpeedTwoIsReachedInTwoSecondsOfGameTime(float timeScale, int frames)
    {
        using var f = new GameFixture();
        var (m, t) = Setup(Vector3.Zero, new Vector3(4, 0, 0));
        int arrivals = 0;
        m.ArrivedCallBack = () => arrivals++;
        Time.TimeScale = timeScale;
        Assert.Equal(2f, m.MoveNeedTime, 4);
        // Checks three frames before and three frames after the expected moment, leaving room for
        // rounding in the summed frame times.
        f.Rt.RunFrames(frames - 3);
        Assert.False(m.IsArrived);
        f.Rt.RunFrames(6);
        Assert.True(m.IsArrived);
        Assert.Equal(t.Position, m.Transform.Position);
        // Later frames must not call back again; the callback is cleared once it has run.
        f.Rt.RunFrames(30);
        Assert.Equal(1, arrivals);
        Assert.Null(m.ArrivedCallBack);
    }

    [Fact]
    public void AMovingTargetIsFollowedAlongTheLineFromTheStart()
    {
        using var f = new GameFixture();
        var (m, t) = Setup(Vector3.Zero, new Vector3(0, 0, 4));
        for (int i = 0; i < 200 && !m.IsArrived; i++)
        {
            t.Position += new Vector3(0.03f, 0, 0);
            f.Rt.RunFrames(1);
            var p = m.Transform.Position;
            var dir = Vector3.Normalize(t.Position);
            // For a unit direction, the length of the cross product is the distance from the line
            // through the origin, which is where this mover started.
            Assert.True(Vector3.Cross(dir, p).Length() < 1e-3f, "off the line from the start to the target");
        }
        Assert.True(m.IsArrived);
        Assert.Equal(t.Position, m.Transform.Position);
    }

    [Fact]
    public void ATargetAtDistanceZeroIsReachedByTheFirstStep()
    {
        using var f = new GameFixture();
        var (m, t) = Setup(new Vector3(1, 2, 3), new Vector3(1, 2, 3));
        // Distance 0 at speed 2 needs no time, so one frame has to be enough to arrive.
        Assert.Equal(0f, m.MoveNeedTime);
        f.Rt.RunFrames(1);
        Assert.True(m.IsArrived);
    }

    [Fact]
    public void AFrozenMoveNeverArrivesAndResumesWithTheTimeSpent()
    {
        using var f = new GameFixture();
        var (m, _) = Setup(Vector3.Zero, new Vector3(2, 0, 0));
        f.Rt.RunFrames(30);
        m.Active = false;
        var at = m.Transform.Position;
        f.Rt.RunFrames(200);
        Assert.False(m.IsArrived);
        Assert.Equal(at, m.Transform.Position);
        m.Active = true;
        // The whole move takes 60 frames and 30 were spent before the freeze, so 32 are enough
        // only if that time was kept; a restart would need all 60.
        f.Rt.RunFrames(32);
        Assert.True(m.IsArrived);
    }

    [Fact]
    public void ANewTargetStartsAFreshMoveFromWhereTheObjectStands()
    {
        using var f = new GameFixture();
        var (m, t) = Setup(Vector3.Zero, new Vector3(2, 0, 0));
        f.Rt.RunFrames(70);
        Assert.True(m.IsArrived);
        var t2 = new SceneObject("T2").Transform;
        t2.Position = new Vector3(2, 0, 6);
        m.SetTarget(t2);
        // The new move starts at the old target's place: 6 units at speed 2 give 3 seconds, and
        // the arrived state is cleared.
        Assert.Equal(new Vector3(2, 0, 0), m.OriginV3);
        Assert.Equal(3f, m.MoveNeedTime, 4);
        Assert.False(m.IsArrived);
    }
}
