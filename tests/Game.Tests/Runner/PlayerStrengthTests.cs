/*
 * Checks the runner's strength and what hangs on it: scale, the count over the head, losing,
 * winning and the run report. Tests change strength through the player's methods or through events
 * and read CurrentPlayerHP back. Merge and blows act at once and are checked without a step, while
 * AddHpWithFollower counts up over 20 steps and needs frames to run. The strength starts at 1
 * unless the scene is given a skill value, which is added to it.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>Strength: gradual gains, blows, size, death, the transformed win, revive, skills and the report.</summary>
public sealed class PlayerStrengthTests
{
    /// <summary>
    /// Nine steps are 0.15 s of the third of a second, so 4.5 of the 10 are in and rounding up
    /// gives 6. The second gain joins the 5 still owed: 6 + 5 + 10 = 21. The last 30 steps make
    /// sure that the count stops there.
    /// </summary>
    [Fact]
    public void AGainCountsUpOverAThirdOfASecondAndASecondGainAddsToTheRestOfTheFirst()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.AddHpWithFollower(10);
        s.Steps(9); // 0.45 of the way: ceiling(1 + 10 × 0.45)
        Assert.Equal(6, s.Player.CurrentPlayerHP);
        s.Player.AddHpWithFollower(10); // the rest of the first gain still comes
        s.Steps(20);
        Assert.Equal(21, s.Player.CurrentPlayerHP);
        s.Steps(30);
        Assert.Equal(21, s.Player.CurrentPlayerHP);
    }

    /// <summary>
    /// At 6, with 5 still to come, Merge(3) is added at once to give 9. The running gain must not
    /// be restarted or dropped, so the end is 9 + 5 = 14, the same as 1 + 10 + 3.
    /// </summary>
    [Fact]
    public void AnImmediateGainDuringACountUpKeepsTheRestOfIt()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.AddHpWithFollower(10);
        s.Steps(9);
        s.Player.Merge(3); // a weapon pickup or an enemy joining
        Assert.Equal(9, s.Player.CurrentPlayerHP);
        s.Steps(30);
        Assert.Equal(14, s.Player.CurrentPlayerHP);
    }

    /// <summary>
    /// Unlike Merge, a blow cancels what is left of the gain: 6 - 2 = 4, and the 5 still owed do
    /// not arrive in the 30 steps after it.
    /// </summary>
    [Fact]
    public void AHitDuringAGainStopsTheGain()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.AddHpWithFollower(10);
        s.Steps(9);
        s.Player.Hurt(2);
        Assert.Equal(4, s.Player.CurrentPlayerHP);
        s.Steps(30);
        Assert.Equal(4, s.Player.CurrentPlayerHP);
    }

    /// <summary>
    /// The 40 steps are twice the length of a count-up, so an unchanged 1 shows that the gain is
    /// held back and not merely slow. It is kept, and plays out in the 20 steps after the touch: 1
    /// + 5 = 6.
    /// </summary>
    [Fact]
    public void AGainBeforeTheFirstTouchCountsOnlyAfterIt()
    {
        using var s = new RunnerScene();
        s.Steps(1);
        s.Player.AddHpWithFollower(5);
        s.Steps(40);
        Assert.Equal(1, s.Player.CurrentPlayerHP);
        s.Start();
        s.Steps(20);
        Assert.Equal(6, s.Player.CurrentPlayerHP);
    }

    /// <summary>
    /// The scale is 1 + (hp - 1) / 100, at most 2. Strength 51 gives 1.5, 101 reaches the limit
    /// exactly and 400 stays at it. The runner begins at 1, so Merge gets hp - 1, which is 0 in the
    /// first row.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1.01f)]
    [InlineData(51, 1.5f)]
    [InlineData(101, 2f)]
    [InlineData(400, 2f)]
    public void TheScaleGrowsByAHundredthPerStrengthUpToTwo(int hp, float scale)
    {
        using var s = new RunnerScene();
        s.Steps(1);
        s.Player.Merge(hp - 1);
        Assert.Equal(scale, s.Player.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void SizeChangesAreSentOnlyWhenTheScaleChanges()
    {
        using var s = new RunnerScene();
        s.Steps(1);
        s.Listen("Game.PlayerSizeChange");
        // A merge of nothing leaves the scale alone and sends nothing. Then strength 2 sends 1.01,
        // 202 sends the capped 2, and 207 has the same scale and is silent, so two sends remain.
        s.Player.Merge(0);
        Assert.Empty(s.Sent);
        s.Player.Merge(1);
        Assert.Equal(new[] { "Game.PlayerSizeChange=1.01" }, s.Sent);
        s.Player.Merge(200); // capped at 2 …
        s.Player.Merge(5);   // … and stays there
        Assert.Equal(2, s.Sent.Count);
    }

    [Fact]
    public void AHitToZeroOrBelowMakesTheRunnerVanishAndLosesTheLevel()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.Merge(9);
        s.Listen("Game.ChangeGameStatus", "Game.SendLevelResultEvent");
        s.Player.Hurt(15);
        // Strength is not held at zero: 10 - 15 stays at -5. The level result is sent before the
        // status change, and listeners depend on that order.
        Assert.Equal(-5, s.Player.CurrentPlayerHP);
        Assert.Equal(Vector3.Zero, s.Player.Transform.LocalScale);
        Assert.Equal(GameStatus.Fail, s.Player.CurrentGameStatus);
        Assert.False(s.Player.AcceptInput);
        Assert.Equal(new[] { "Game.SendLevelResultEvent=0", "Game.ChangeGameStatus=Fail" }, s.Sent);
        // The count label gets two frames to disappear, whereas the values above hold straight
        // after the blow.
        s.Steps(2);
        Assert.False(s.Player.CounterLabelRef!.ActiveSelf);
        // Blows after death change nothing and play nothing.
        int sounds = s.F.Audio.Played.Count;
        s.Player.Hurt(3);
        s.Player.BeAttacked(3, PlayerAniEnum.Hurt);
        Assert.Equal(-5, s.Player.CurrentPlayerHP);
        Assert.Equal(sounds, s.F.Audio.Played.Count);
    }

    /// <summary>
    /// Revive sets the strength to 30 instead of adding to it, since the blow had left it at -99.
    /// The scale returns from zero to 1 + 29 / 100 = 1.29 in a single size event, and the run
    /// resumes from the z where it stood still.
    /// </summary>
    [Fact]
    public void ReviveGivesThirtyAndTheRunGoesOnFromWhereItStopped()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Steps(30);
        s.Player.Hurt(100);
        float z = s.Pos.Z;
        s.Steps(10);
        Assert.Equal(z, s.Pos.Z);
        s.Listen("Game.PlayerSizeChange");
        EventManager.Instance.Notify("Game.Revive");
        Assert.Equal(30, s.Player.CurrentPlayerHP);
        Assert.Equal(GameStatus.Playing, s.Player.CurrentGameStatus);
        Assert.True(s.Player.AcceptInput);
        Assert.Equal(new[] { "Game.PlayerSizeChange=1.29" }, s.Sent);
        s.Steps(10);
        Assert.True(s.Pos.Z > z);
    }

    /// <summary>
    /// The event puts the runner into a vehicle, and InVehicle decides what running out of strength
    /// means: the blow ends the level with Win, and no Fail is sent first.
    /// </summary>
    [Fact]
    public void AUsedUpVehicleWinsTheLevelInsteadOfLosingIt()
    {
        using var s = new RunnerScene();
        s.Start();
        EventManager.Instance.Notify("Player.Tranform", new EventMessage(EnumTransform.Car));
        Assert.True(s.Player.InVehicle);
        s.Listen("Game.ChangeGameStatus");
        s.Player.Hurt(3);
        Assert.Equal(GameStatus.Win, s.Player.CurrentGameStatus);
        Assert.Equal(new[] { "Game.ChangeGameStatus=Win" }, s.Sent);
    }

    [Fact]
    public void ABlowPlaysAHitSoundShakesTheCameraAndPlaysTheHurtEffect()
    {
        using var s = new RunnerScene();
        // The scene's constructor adds no camera, so the test builds one with its shake component
        // before Start, to have it in place when the blow looks for something to shake.
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        var shake = cam.AddComponent<ShakeCamera>();
        s.Start();
        s.Player.Merge(9);
        s.Player.BeAttacked(2, PlayerAniEnum.Hurt);
        Assert.Equal(8, s.Player.CurrentPlayerHP);
        // The sound is one of four, so only the pattern of the last one played can be checked.
        Assert.Matches("^hit[1-4]$", s.F.Audio.Played[^1].name);
        Assert.True(shake.isShakeCamera);
        Assert.True(s.Player.HurtEffect!.IsPlaying);
        s.Steps(1);
        Assert.Equal("Hurt", s.Player.PlayerAniC!.CurrentStateName);
    }

    /// <summary>
    /// Level 1 is worth 2 and level 2 is worth 12, so the starting strength moves from 3 to 13. The
    /// difference of 10 arrives as a count-up, hence the 20 steps.
    /// </summary>
    [Fact]
    public void RaisingTheStrengthSkillCountsUpToTheNewStartingStrength()
    {
        using var s = new RunnerScene(startSkillValue: 2);
        s.Start();
        Assert.Equal(3, s.Player.CurrentPlayerHP);
        PlayerData.Instance.HpSkillLv = 2; // value 12
        EventManager.Instance.Notify("Game.SkillUpdate", new EventMessage(SkillEnum.Hp));
        s.Steps(20);
        Assert.Equal(13, s.Player.CurrentPlayerHP);
    }

    [Fact]
    public void ARunnerGrownByTheStrengthSkillBeforeItsFirstFrameKeepsTheCountAtItsOwnSize()
    {
        using var s = new RunnerScene(startSkillValue: 149);
        s.Steps(1);
        Assert.Equal(150, s.Player.CurrentPlayerHP);
        Assert.Equal(2f, s.Player.Transform.LocalScale.X, 3);
        var label = s.Player.CounterLabelTextRef!;
        Assert.Equal(Vector3.One, label.Transform.LossyScale);
        // The label sits twice the scale plus 1.5 above the runner's feet, here 2 × 2 + 1.5 = 5.5,
        // while its own scale stays one although the runner's is doubled.
        Assert.Equal(s.Pos + new Vector3(0, 2f * 2 + 1.5f, 0), label.Transform.Position);
    }

    [Fact]
    public void TheCrowdCountFloatsOverTheHeadPunchesOnChangeAndEveryEffectIsReady()
    {
        using var s = new RunnerScene();
        s.Steps(1);
        var label = s.Player.CounterLabelTextRef!;
        Assert.True(label.IsActiveAndEnabled);
        Assert.Equal("1", label.Text);
        // Without a parent the label does not take on the runner's scale, so its position has to
        // follow the runner in code. At strength 50 the scale is 1.49 and the height 4.48.
        Assert.Null(label.Transform.Parent);
        Assert.Equal(s.Pos + new Vector3(0, 3.5f, 0), label.Transform.Position);
        float size = label.Size;
        s.Player.Merge(49);
        // Three steps after the change the text is still enlarged. Thirty steps later it must be
        // back at exactly its first size, or repeated changes would make it creep.
        s.Steps(3);
        Assert.Equal("50", label.Text);
        Assert.True(label.Size > size);
        Assert.Equal(s.Pos + new Vector3(0, 1.49f * 2 + 1.5f, 0), label.Transform.Position);
        s.Steps(30);
        Assert.Equal(size, label.Size);
        foreach (var fx in new[] { s.Player.HurtEffect, s.Player.EnemyHurtEffect, s.Player.GoldSkillUpEff, s.Player.GetCoinEffect })
            Assert.True(fx!.IsActiveAndEnabled, fx.Name + " is not switched on");
        // True means hide, and the label is looked at only after a further frame.
        s.Player.HideCountLabelVis(true);
        s.Steps(1);
        Assert.False(label.IsActiveAndEnabled);
    }

    [Fact]
    public void TheReportSeesTheRunnerWhileItExists()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.AddHpWithFollower(3);
        s.Steps(25);
        // RunInfo.Player is a function that reads the runner when called. It has to be null once
        // the runner is destroyed, so that a report cannot reach a dead object.
        var p = RunInfo.Player!()!;
        Assert.Equal(4, p.hp);
        Assert.Equal("Playing", p.status);
        Assert.True(p.acceptInput);
        Assert.Equal(s.Pos.Z, p.z);
        Assert.Equal(s.Player.ActiveFollowerCount(), p.followers);
        SceneObject.Destroy(s.Player.SceneObject);
        s.Steps(1);
        Assert.Null(RunInfo.Player);
    }
}
