/*
 * Checks the damage, the records and the motion of swinging and spinning traps, frame by frame at
 * 60 steps a second. Contact tests put a runner in a HazardScene and read its HP and records;
 * motion tests place a trap away from the start without a runner and compare its angle with speed
 * times elapsed time. Saws and the hammer head leave records that start with the HP before the
 * blow, while the mace and the pendulum take HP without recording. Limits given to RunUntil are
 * frame counts with some slack over the expected time.
 */
using System.Numerics;

namespace Quorvel.Tests.Hazards;

/// <summary>Saws, the hammer, the mace and the pendulum: what they take, what they record, how they move.</summary>
public sealed class TrapTests
{
    [Fact]
    public void AFlatSawCutsOnceAndNeverAgain()
    {
        using var s = new HazardScene();
        var trap = s.Place<Trap>(HazardTemplates.Trap, new Vector3(0, 0, 6));
        Assert.False(trap.IsVertical);
        s.Runner(hp: 50);
        Assert.True(s.RunUntil(() => s.Records.Count > 0, 120));
        Assert.Equal(new[] { "50_31_-5" }, s.Records);
        Assert.Equal(45, s.Hp);
        Assert.Contains("Saw", s.Sounds);
        Assert.Contains(s.Sounds, n => n.StartsWith("hit", StringComparison.Ordinal));
        // A flat saw costs HP but doesn't push; that sets it apart from the upright one.
        Assert.True(s.Player.KnockBackTime <= 0);
        s.Steps(2);
        // Losing its collider is what disarms the saw: with none left, the second pass below can't
        // make contact.
        Assert.Null(trap.SceneObject.GetComponent<Collider>());
        // Back through the same saw: nothing.
        s.MoveRunner(new Vector3(0, 0, 0));
        s.Steps(60);
        Assert.Single(s.Records);
        Assert.Equal(45, s.Hp);
    }

    [Fact]
    public void AnUprightSawPushesTheRunnerBackAndCutsAtEveryNewContact()
    {
        using var s = new HazardScene();
        var trap = s.Place<Trap>(HazardTemplates.TrapVertical, new Vector3(0, 0, 6));
        Assert.True(trap.IsVertical);
        s.Runner(hp: 50);
        Assert.True(s.RunUntil(() => s.Records.Count > 0, 120));
        // The middle number is 32 here and 31 for a flat saw, so the record tells the two poses
        // apart.
        Assert.Equal("50_32_-5", s.Records[0]);
        Assert.Equal(45, s.Hp);
        float hitZ = s.Player.Transform.Position.Z;
        // A quarter of a second is enough for the knock-back to carry the runner over 2 units
        // away, which breaks the contact and lets the next one count as new.
        s.Steps(15);
        Assert.True(s.Player.Transform.Position.Z < hitZ - 2f, "the runner slides back");
        // It keeps running into the saw: each new contact cuts again.
        Assert.True(s.RunUntil(() => s.Records.Count >= 3, 240));
        Assert.Equal(new[] { "50_32_-5", "45_32_-5", "40_32_-5" }, s.Records.Take(3));
        // Unlike the flat saw, this one keeps its collider and so can go on cutting.
        Assert.NotNull(trap.SceneObject.GetComponent<Collider>());
    }

    [Fact]
    public void ASawCountsAsUprightOnlyWhenItsRotationLeansTowardsPositiveZ()
    {
        using var s = new HazardScene();
        var trap = s.Place<Trap>(HazardTemplates.Trap, Vector3.Zero);
        // A quarter turn either way lays the saw over by the same amount; only the sign of the
        // quaternion's Z differs, about -0.707 here and +0.707 below. The pose is changed after
        // placing, so IsVertical has to read the current rotation.
        trap.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        Assert.False(trap.IsVertical);
        trap.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(trap.IsVertical);
    }

    [Fact]
    public void TheBladeTurnsHalfARoundASecondAboutTheLeftAxis()
    {
        using var s = new HazardScene();
        var trap = s.Place<Trap>(HazardTemplates.Trap, new Vector3(0, 0, 50));
        s.Steps(30);
        // 30 frames are half a second, and 180 degrees a second times 0.5 gives 90.
        Assert.Equal(90f, trap.RotationX, 2);
        var expected = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, 90f * MathUtil.Deg2Rad);
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product above 0.9999 leaves less than 2 degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, trap.Model!.LocalRotation)) > 0.9999f);
    }

    /// <summary>
    /// The side of the road picks the sign: a positive x falls to 90, a negative one to -90, and a
    /// hammer exactly in the middle goes with the negative side.
    /// </summary>
    [Theory]
    [InlineData(3.6f, 90f)]
    [InlineData(0f, -90f)]
    [InlineData(-3.6f, -90f)]
    public void AHammerSlamsTowardsTheMiddleAndRisesAgain(float x, float down)
    {
        using var s = new HazardScene();
        var hammer = s.Place<HammerTrap>(HazardTemplates.HammerTrap, new Vector3(x, 0, 80));
        Assert.Equal(down, hammer.DownAngle);
        // At most 2 s of wait, then 1 s of pause and half a second of fall.
        Assert.True(s.RunUntil(() => MathF.Abs(hammer.Angle - down) < 0.01f, 60 * 4));
        Assert.Equal(down, hammer.Angle, 2);
        // The fall must stop at a right angle and not overshoot by a frame's worth of motion.
        Assert.True(MathF.Abs(hammer.Angle) <= 90.0001f);
        // Half a second of pause, a second's climb, back upright.
        Assert.True(s.RunUntil(() => MathF.Abs(hammer.Angle) < 0.01f, 60 * 2));
        var rot = hammer.HammerTrapRef!.LocalRotation;
        // W is the cosine of half the angle, so a size near 1 means no rotation is left.
        Assert.True(MathF.Abs(rot.W) > 0.9999f);
        // And again.
        Assert.True(s.RunUntil(() => MathF.Abs(hammer.Angle - down) < 0.01f, 60 * 3));
    }

    [Fact]
    public void TheHammersHeadRecordsKnocksBackAndTakesFour()
    {
        using var s = new HazardScene();
        // The head is built by hand as a still trigger box in the runner's way, so the blow
        // doesn't depend on the timing of a swing.
        var head = new SceneObject("Head") { Layer = Layers.NameToLayer("Props") };
        head.Transform.Position = new Vector3(0, 1, 6);
        var box = head.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f);
        head.AddComponent<HammerHead>();
        s.Runner(hp: 30);
        Assert.True(s.RunUntil(() => s.Records.Count > 0, 120));
        // The record keeps the HP before the blow, 30, while the runner is left with 30 - 4 = 26.
        Assert.Equal(new[] { "30_41_-4" }, s.Records);
        Assert.Equal(26, s.Hp);
        Assert.True(s.Player.KnockBackTime > 0.4f);
        Assert.Equal("Hurt", s.Player.PlayerAniC!.CurrentStateName);
    }

    [Fact]
    public void AMaceTakesFourFromAStandingRunnerAtEveryTurnAndRecordsNothing()
    {
        using var s = new HazardScene();
        s.Runner(hp: 40, run: false);
        var mace = s.Place<Mace>(HazardTemplates.Mace, new Vector3(0, 0, 2.5f));
        s.Steps(1);
        Assert.Contains(mace.RotateDir, new[] { -1, 1 });
        // One turn takes 360 / 270 s: four turns in 5.4 s.
        s.Steps(324);
        Assert.Equal(40 - 4 * 4, s.Hp);
        Assert.Empty(s.Records);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheMaceTurns270DegreesASecondOneWayOrTheOther(int seed)
    {
        // Different seeds vary the random choice of direction; the expected angle follows
        // RotateDir, so either outcome is checked.
        using var s = new HazardScene(seed);
        var mace = s.Place<Mace>(HazardTemplates.Mace, new Vector3(0, 0, 50));
        s.Steps(1);
        float before = mace.RotatePart!.EulerAngles.Y;
        s.Steps(20);
        float after = mace.RotatePart.EulerAngles.Y;
        // Brings the difference into 0 to 360 across the wrap. From 350 to 80 gives -270, then 90;
        // a turn of 90 the other way comes out as 270.
        float turned = ((after - before) % 360f + 360f) % 360f;
        float expected = mace.RotateDir > 0 ? 90f : 270f;
        Assert.Equal(expected, turned, 1);
    }

    [Theory]
    [InlineData(70f, 120f)]
    [InlineData(70f, 200f)]
    [InlineData(30f, 90f)]
    public void APendulumReversesAsSoonAsItPassesItsMaxAngle(float maxAngle, float speed)
    {
        using var s = new HazardScene();
        var pendulum = s.Place<Pendulum>(HazardTemplates.Pendulum, new Vector3(0, 0, 80));
        pendulum.MaxAngle = maxAngle;
        pendulum.RotationSpeed = speed;
        // The swing moves in whole frame steps, so it can pass its limit by at most one of them:
        // 120 / 60 = 2 degrees in the first case.
        float step = speed / 60f;
        int flips = 0, lastDir = 1;
        float highest = 0, lowest = 0;
        for (int i = 0; i < 60 * 6; i++)
        {
            s.Steps(1);
            float a = pendulum.SignedAngle;
            highest = MathF.Max(highest, a);
            lowest = MathF.Min(lowest, a);
            // The frame it passes the limit, it turns round.
            if (MathF.Abs(a) > maxAngle + 1e-3f) Assert.Equal(a > 0 ? -1 : 1, pendulum.direction);
            if (pendulum.direction != lastDir) { flips++; lastDir = pendulum.direction; }
        }
        Assert.InRange(highest, maxAngle, maxAngle + step + 0.01f);
        Assert.InRange(lowest, -maxAngle - step - 0.01f, -maxAngle);
        // The slowest case, 70 degrees at 120 a second, turns first after about 0.6 s and then
        // every 1.2 s, which makes five turns in 6 s.
        Assert.True(flips >= 4);
    }

    [Fact]
    public void APendulumTakesFiveEachTimeItsWeightSweepsThroughAStandingRunner()
    {
        using var s = new HazardScene();
        s.Runner(hp: 40, run: false);
        var pendulum = s.Place<Pendulum>(HazardTemplates.Pendulum, new Vector3(0, 0, 0));
        // It starts hanging in the middle; at 120 degrees a second between −70 and 70 it is back every 140/120 s.
        s.Steps(60 * 4);
        // It passes the middle at about 0, 1.2, 2.3 and 3.5 s, four hits of 5; the next would come
        // at about 4.7 s.
        Assert.Equal(40 - 4 * 5, s.Hp);
        Assert.Empty(s.Records);
        Assert.True(pendulum.direction is 1 or -1);
    }
}
