/*
 * Runs a runner on a small code-built lane frame by frame and checks its movement. Each test makes
 * its own RunnerScene, calls Start so that the touch on the start image lets input in, then feeds
 * pointer positions, sends events or calls the player directly and steps frames. Sixty steps make
 * a second, so a run of 14 units a second is 14 / 60, about 0.233, a step. A fed pointer takes
 * effect only in the steps after it, and distances are differences between two readings of Pos.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>The runner on the lane: start, forward run, steering, lane clamp, flights and blows.</summary>
public sealed class PlayerRunTests
{
    [Fact]
    public void WaitsWithSkillStrengthUntilTheStartImageIsTouchedThenRunsFourteenUnitsASecond()
    {
        using var s = new RunnerScene(startSkillValue: 4);
        // Registered before any frame runs, so the later comparison also proves that the 30
        // waiting steps send neither event, and that the first touch is told before the game
        // start.
        s.Listen("UI.OnFirstTouchDown", "Game.GameStart");
        s.Steps(30);
        // The skill value 4 comes on top of a base strength of 1, giving 5, and the scale follows
        // as 1 + (5 - 1) / 100 = 1.04.
        Assert.Equal(5, s.Player.CurrentPlayerHP);
        Assert.Equal(1.04f, s.Player.Transform.LocalScale.X, 4);
        Assert.False(s.Player.AcceptInput);
        Assert.Equal(0f, s.Pos.Z);
        s.Start();
        Assert.Equal(new[] { "UI.OnFirstTouchDown=", "Game.GameStart=" }, s.Sent.ToArray());
        s.Steps(60);
        Assert.Equal(14f, s.Pos.Z, 3);
        Assert.Equal(14f, s.Player.MoveSpeed, 3);
        Assert.True(s.Player.PlayerAniC!.GetBool("B_Run"));
    }

    [Fact]
    public void TheStartImageStartsTheRunOnlyOnce()
    {
        using var s = new RunnerScene();
        s.Listen("Game.GameStart");
        s.Start();
        // The strength is 1 here, so a blow of 5 loses the level at once and takes the input away.
        // The press below goes straight to the image's handler, and must neither give input back
        // nor send a second game start.
        s.Player.Hurt(5); // lost
        Assert.False(s.Player.AcceptInput);
        s.Player.StartImg!.OnPointerDown(new PointerEvent());
        Assert.False(s.Player.AcceptInput);
        Assert.Equal(1, s.Count("Game.GameStart"));
    }

    /// <summary>Touches down at 270, then moves the pointer by <paramref name="dx"/> pixels in one frame.</summary>
    static void Drag(RunnerScene s, float fromX, float dx)
    {
        // The first frame only begins the touch at fromX. The move in the second frame is then
        // measured from there, so the whole dx counts as a single steering step.
        s.Rt.Input.FeedPointer(true, fromX, 700);
        s.Steps(1);
        s.Rt.Input.FeedPointer(true, fromX + dx, 700);
        s.Steps(1);
    }

    /// <summary>
    /// The shift is dx / 540 × 12, limited to 6 units rightward before it is added to startX, and
    /// the result is kept within -4 to 4. From -4, a drag of 300 would be 6.67 units, is cut to 6
    /// and ends at 2. In the last two rows the shifts are 6 and -11.11, so the clamp decides.
    /// </summary>
    [Theory]
    [InlineData(-4f, 200f, 0.4444f)]   // 200 / 540 of the screen: 4.44 units right
    [InlineData(4f, -200f, -0.4444f)]  // the same to the left
    [InlineData(-4f, 300f, 2f)]        // a rightward drag counts at most half a screen: 6 units
    [InlineData(4f, -300f, -2.6667f)]  // a leftward one is not capped: 6.67 units
    [InlineData(0f, 500f, 4f)]         // the lane clamp
    [InlineData(0f, -500f, -4f)]
    public void OneDragStepMovesTwelveUnitsPerScreenWidthWithTheCaps(float startX, float dx, float expectedX)
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.Transform.Position = new Vector3(startX, 0, 0);
        Drag(s, 270, dx);
        Assert.Equal(expectedX, s.Pos.X, 3);
    }

    /// <summary>
    /// Ignored moves leave the reference position at 270, so the third pixel steers by the full 3
    /// pixels, 3 / 540 × 12 = 0.0667 units, and not by 1. After that the reference is 273. The
    /// limit is strict: a distance of exactly 2 pixels does nothing.
    /// </summary>
    [Fact]
    public void SmallMovesDoNotSteerUntilTheyAddUpPastTwoPixels()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Rt.Input.FeedPointer(true, 270, 700);
        s.Steps(1);
        foreach (var x in new[] { 271f, 272f })
        {
            s.Rt.Input.FeedPointer(true, x, 700);
            s.Steps(1);
            Assert.Equal(0f, s.Pos.X);
        }
        s.Rt.Input.FeedPointer(true, 273, 700); // 3 pixels from where steering last took
        s.Steps(1);
        Assert.Equal(3f / 540f * 12f, s.Pos.X, 4);
        s.Rt.Input.FeedPointer(true, 275, 700); // 2 pixels: nothing
        s.Steps(1);
        Assert.Equal(3f / 540f * 12f, s.Pos.X, 4);
    }

    [Fact]
    public void ABoostNeverTakesTheRunnerMoreThanOneUnitAStepAndEndsWithItsTime()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Steps(1);
        // The first value is the boost's duration: 0.5 s is 30 steps. The step measured next falls
        // inside it and is held to one unit, while the step measured after 30 more lies past its
        // end and is back to 14 / 60.
        EventManager.Instance.Notify("Player.Acce", new EventMessage(new List<float> { 0.5f, 10f }));
        float z = s.Pos.Z;
        s.Steps(1);
        Assert.Equal(1f, s.Pos.Z - z, 4);
        Assert.Equal(1.8f, s.Player.PlayerAniC!.GetFloat("F_RunSpeed"), 4);
        s.Steps(30);
        z = s.Pos.Z;
        s.Steps(1);
        Assert.Equal(14f / 60f, s.Pos.Z - z, 4);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void LiftingTheFingerStopsTheRunnerOnlyWithoutAutoRun(int autoRun, bool keepsRunning)
    {
        using var s = new RunnerScene();
        PlayerData.Instance.AutoRunSet = autoRun;
        s.Start();
        s.Rt.Input.FeedPointer(true, 270, 700);
        // Two steps with the finger down, then two after the lift, let the change settle before z
        // is read. The ten steps that follow then show only whether the runner goes on.
        s.Steps(2);
        s.Rt.Input.FeedPointer(false, 270, 700);
        s.Steps(2);
        float z = s.Pos.Z;
        s.Steps(10);
        Assert.Equal(keepsRunning, s.Pos.Z > z);
        Assert.Equal(keepsRunning, s.Player.PlayerAniC!.GetBool("B_Run"));
        // A new touch sets it running again.
        s.Rt.Input.FeedPointer(true, 270, 700);
        s.Steps(2);
        z = s.Pos.Z;
        s.Steps(2);
        Assert.True(s.Pos.Z > z);
    }

    [Fact]
    public void RunningOffARaisedEdgeFliesWithTheDropVelocityAndLandsOnTheFloorWithoutRoll()
    {
        using var s = new RunnerScene();
        s.Ground("Step", new Vector3(0, 1, 0), new Vector3(8, 2, 10)); // top at y 2 up to z 5
        // The runner stands on the block's top before the first frame. The edge at z 5 is about 22
        // steps away at 14 / 60 a step, so 120 steps leave time for the run, the fall of 2 units
        // and the landing.
        s.Player.Transform.Position = new Vector3(0, 2, 0);
        s.Start();
        float minY = float.MaxValue;
        bool flew = false;
        for (int i = 0; i < 120; i++)
        {
            float z = s.Pos.Z;
            s.Steps(1);
            minY = MathF.Min(minY, s.Pos.Y);
            if (s.Player.IsFlying && !flew)
            {
                flew = true; // the step that left the edge
                Assert.Equal(new Vector3(0, -5, 20), s.Player.FlightVelocity);
                s.Steps(1);
                // z was read before the step that left the edge, so two steps are measured: one
                // run move of 14 / 60 and two flight moves of 20 / 60, together 0.9. That also
                // keeps this pass under the one-unit limit below.
                Assert.Equal(2f / 60f * 20f, s.Pos.Z - z - 14f / 60f, 3); // the flight's forward speed replaces the run
            }
            Assert.True(s.Pos.Z - z <= 1f + 1e-4f);
        }
        Assert.True(flew);
        Assert.True(minY >= 0f, $"y went down to {minY}");
        Assert.Equal(0f, s.Pos.Y, 3);
        Assert.True(s.Player.OnGround);
        Assert.False(s.Player.IsFlying);
        Assert.False(s.Player.PlayerAniC!.GetBool("B_Roll"));
    }

    [Fact]
    public void ALongLaunchEndsWithARollAndALaunchBeforeTheStartIsIgnored()
    {
        using var s = new RunnerScene();
        s.Steps(1);
        s.Player.FlyUp(new Vector3(0, 12, 10));
        Assert.False(s.Player.IsFlying);
        s.Start();
        s.Steps(1);
        s.Player.FlyUp(new Vector3(0, 12, 10));
        int airSteps = 0;
        // The airSteps == 0 part keeps the loop going until the runner has left the ground, and
        // the bound of 200 ends it if the landing does not come. More than 60 steps in the air is
        // over a second, long enough for the roll that the short drop from the edge does not get.
        for (int i = 0; i < 200 && (s.Player.IsFlying || airSteps == 0); i++)
        {
            s.Steps(1);
            if (!s.Player.OnGround) airSteps++;
            Assert.True(s.Pos.Y >= 0f);
        }
        Assert.True(airSteps > 60, $"in the air for {airSteps} steps");
        Assert.True(s.Player.OnGround);
        Assert.True(s.Player.PlayerAniC!.GetBool("B_Roll"));
    }

    [Fact]
    public void AStumbleHoldsTheRunnerForOneAndAHalfSecondsAndAKnockBackSlidesItBack()
    {
        using var s = new RunnerScene();
        s.Start();
        // Raises the strength to 10, so that the blow of 1 makes the runner stumble without losing
        // the level.
        s.Player.Merge(9);
        s.Steps(10);
        s.Player.BeAttacked(1, PlayerAniEnum.Stumble);
        float z = s.Pos.Z;
        // One and a half seconds are 90 steps. The runner must still stand after 89 of them and be
        // moving within the next three.
        s.Steps(89);
        Assert.Equal(z, s.Pos.Z, 4);
        s.Steps(3);
        Assert.True(s.Pos.Z > z);

        z = s.Pos.Z;
        s.Player.KnockBack(); // 0.5 s less one step of sliding back 0.2 a step, then running again
        s.Steps(30);
        // Of the 30 steps 29 slide back, 5.8 units in all, and the last one runs 0.233 forward,
        // which leaves the runner 5.567 behind z.
        Assert.Equal(z - 29 * 0.2f + 14f / 60f, s.Pos.Z, 3);
    }

    [Fact]
    public void ACoinOnTheLaneGivesOneGoldWithItsSoundAndGoes()
    {
        using var s = new RunnerScene();
        // The coin is just a tag and a trigger box with no script of its own. It lies at z 3, and
        // 30 steps carry the runner about 7 units, well past it.
        var coin = new SceneObject("Coin") { Tag = "Diamond" };
        coin.Transform.Position = new Vector3(0, 1, 3);
        coin.AddComponent<BoxCollider>().IsTrigger = true;
        s.Listen("Game.UpdateDiamondCount");
        s.Start();
        s.Steps(30);
        Assert.Equal(new[] { "Game.UpdateDiamondCount=1" }, s.Sent);
        Assert.True(coin.IsDestroyed);
        Assert.Contains(("Gold", 0.3f), s.F.Audio.Played);
        Assert.True(s.Player.GetCoinEffect!.IsPlaying || s.Player.GetCoinEffect.IsActiveAndEnabled);
    }

    /// <summary>
    /// Both factors apply to the same run speed: 0.2 for a wall and 2 for the strip give 0.4
    /// together, so a second covers 2.8, 28 or 5.6 units. Even the doubled run is 0.467 a step,
    /// below the one-unit limit.
    /// </summary>
    [Theory]
    [InlineData("wall", 0.2f)]
    [InlineData("strip", 2f)]
    [InlineData("wall+strip", 0.4f)]
    public void SpeedFactorsMultiplyTheForwardRun(string what, float factor)
    {
        using var s = new RunnerScene();
        s.Start();
        s.Steps(1);
        if (what.Contains("wall")) s.Player.EnterEnemyBlock();
        if (what.Contains("strip")) s.Player.EnterSpeedStrip(2f);
        float z = s.Pos.Z;
        s.Steps(60);
        Assert.Equal(14f * factor, s.Pos.Z - z, 2);
        if (what.Contains("wall"))
        {
            // The element the runner has now picks which collision effect is lit. Leaving the wall
            // must switch off the whole array and put the slow-down factor back to 1, or the
            // runner would stay slow.
            Assert.True(s.Player.CollideEffects[(int)s.Player.CurrentElement]!.ActiveSelf);
            s.Player.LeaveEnemyBlock();
            Assert.All(s.Player.CollideEffects, e => Assert.False(e!.ActiveSelf));
            Assert.Equal(1f, s.Player.EnemyBlockSlowDown);
        }
    }
}
