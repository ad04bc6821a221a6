
/*
 * Checks the prize wheel on a bare Runtime, without the game's screens. Wheel sets up three
 * sectors at 0, 60 and 200 degrees. The tests spin it by index or by id, run frames until its
 * callback, and look at where it stopped and what it ignored.
 */
namespace Quorvel.Tests.UI;

public sealed class LevelRewardWheelTests
{
    static (Runtime rt, PrizeWheel wheel) Wheel(float offset = 15f)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        var o = new SceneObject("Wheel");
        var w = o.AddComponent<PrizeWheel>();
        w.RotateVelocity = 720f;
        w.RotateAcceleration = 900f;
        w.Offset = offset;
        w.TurntableItemConfigs = new[] { new TurntableItemConfig("gold", 0f), new TurntableItemConfig("hat", 60f), new TurntableItemConfig("key", 200f) };
        // Reset comes last, since it places the wheel at minus the offset set above.
        w.Reset();
        return (rt, w);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_wheel_stops_on_its_sector_at_least_two_turns_after_the_slow_down(int index)
    {
        var (rt, w) = Wheel();
        using var run = rt;
        using var _ = rt;
        Assert.Equal(-15f, w.RotatingZ);
        bool done = false;
        w.Rotate(index, () => done = true);
        float atSlowDown = float.NaN;
        // The loop is capped at 20 seconds of frames, so a wheel that never stops fails the test
        // instead of hanging it.
        for (int i = 0; i < 60 * 20 && !done; i++)
        {
            rt.RunFrames(1);
            if (float.IsNaN(atSlowDown) && w.CurrentRotateAcceleration < 0) atSlowDown = w.RotatingZ;
        }
        Assert.True(done);
        Assert.Equal(RotateStatus.StandBy, w.CurrentRotateStatus);
        Assert.Equal(0f, w.CurrentRotateVelocity);
        // For the hat this is 60 − 15 = 45 degrees. The angle falls as the wheel turns, so it
        // should end whole turns below that.
        float target = w.TurntableItemConfigs[index].Angle - w.Offset;
        float turns = (target - w.RotatingZ) / 360f;
        Assert.Equal(Math.Round(turns), turns, 1); // on the sector, give or take a few degrees
        Assert.True(atSlowDown - w.RotatingZ >= 720f - 5f);
        Assert.Equal(w.RotatingZ, w.Transform.LocalEulerAngles.Z - 360f * MathF.Round((w.Transform.LocalEulerAngles.Z - w.RotatingZ) / 360f), 2);
    }

    [Fact]
    public void A_second_spin_while_turning_is_ignored_and_an_unknown_sector_does_not_start()
    {
        var (rt, w) = Wheel();
        using var run = rt;
        using var _ = rt;
        w.Rotate("nothing", null);
        Assert.Equal(RotateStatus.StandBy, w.CurrentRotateStatus);
        Assert.Contains(rt.Log.Recent, l => l.Contains("Can't Find The Id"));
        // The second callback would add 100, so a result of 1 proves that only the first spin
        // finished.
        int calls = 0;
        w.Rotate("hat", () => calls++);
        rt.RunFrames(10);
        w.Rotate("key", () => calls += 100);
        Assert.Contains(rt.Log.Recent, l => l.Contains("BigTurntable is rotating."));
        Assert.Equal(1, w.TargetConfigIndex);
        rt.RunSeconds(15f);
        Assert.Equal(1, calls);
        w.Reset();
        Assert.Equal(-w.Offset, w.RotatingZ);
    }
}
