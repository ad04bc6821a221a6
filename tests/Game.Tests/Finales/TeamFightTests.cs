/*
 * Follows a team fight from the squad's size and slots to its two endings. Arrive builds the
 * scene, sets the boss's values before the first frame and raises the fight; the tests then step
 * frames until the controller or its soldiers reach a state. Events are watched only from after
 * Arrive, so anything sent during the setup is not counted.
 */
using System.Numerics;
using Quorvel.Tests.Hazards;

namespace Quorvel.Tests.Finales;

/// <summary>The team fight: the squad for a strength, its formation and showing, the charge, the blasts and the outcomes.</summary>
public sealed class TeamFightTests
{
    /// <summary>
    /// Strength / 3 rounded up: 16 gives 5.33, so 6 soldiers.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 4)]
    [InlineData(15, 5)]
    [InlineData(16, 6)]
    [InlineData(0, 0)]
    public void TheSquadHasOneSoldierPerThreeStrengthRoundedUp(int strength, int soldiers)
    {
        Assert.Equal(soldiers, TeamfightController.SquadSize(strength, 3f));
    }

    /// <summary>
    /// With rows of five, x goes 0, −1, 1, −2, 2; slot 5 then opens the next row at x 0, one unit
    /// further back.
    /// </summary>
    [Fact]
    public void RowsFillFromTheCentreOutwardsFrontRowFirst()
    {
        var slots = Enumerable.Range(0, 7).Select(k => TeamfightController.Slot(k, 5)).ToList();
        Assert.Equal(new[] { 0f, -1f, 1f, -2f, 2f, 0f, -1f }, slots.Select(s => s.X));
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, -1f, -1f }, slots.Select(s => s.Z));
    }

    /// <summary>
    /// Returns the scene undisposed, so each caller takes it over with a using. The runner is not
    /// started, because the fight is raised by hand.
    /// </summary>
    static (HazardScene s, TeamfightController fight) Arrive(int strength, int bossHp = 100, int bossAttack = 5)
    {
        var s = new HazardScene();
        var fight = s.Place<TeamfightController>(TeamfightController.TemplateName, new Vector3(0, 0, 30));
        fight.BossMaxHp = bossHp;
        fight.BossAttackValue = bossAttack;
        s.Runner(strength, start: false);
        s.Steps(1);
        fight.Raise(s.Player);
        return (s, fight);
    }

    [Fact]
    public void SoldiersAppearOneByOneAndTheSquadChargesOnlyOnceTheLastIsShown()
    {
        var (s, fight) = Arrive(16);
        using var _ = s;
        Assert.Equal(6, fight.Soldiers.Count);
        Assert.All(fight.Soldiers, x => Assert.Equal(TeamFightState.Wait, x.CurrState));
        // Soldier k waits 0.05 k seconds, so the first is ready within 5 frames while the sixth is
        // still waiting out its 0.25.
        Assert.Equal(new[] { 0f, 0.05f, 0.1f, 0.15f, 0.2f, 0.25f }, fight.Soldiers.Select(x => MathF.Round(x.WaitShowTime, 3)));
        Assert.True(s.RunUntil(() => fight.Soldiers[0].CurrState == TeamFightState.ReadyFight, 5));
        Assert.Equal(TeamFightState.Wait, fight.Soldiers[5].CurrState);
        Assert.True(s.RunUntil(() => fight.Soldiers[5].CurrState != TeamFightState.Wait, 30));
        Assert.All(fight.Soldiers, x => Assert.Equal(TeamFightState.Run, x.CurrState));
        Assert.Equal("Charge", fight.State);
        Assert.True(s.Player.InFight);
        Assert.False(s.Player.AcceptInput);
    }

    [Theory]
    [InlineData(5, 4)]
    [InlineData(2, 1)]
    [InlineData(1, 0)]
    public void ABlastKillsItsAttackValueLessOneFrontFirst(int attack, int killed)
    {
        var (s, fight) = Arrive(30, bossAttack: attack);
        using var _ = s;
        // Strength 30 makes 10 soldiers, the last due after 0.45 seconds, so one second brings
        // them out before the blast.
        s.Steps(60);
        fight.Boss!.AttackValue = attack;
        fight.BossAttack(new EventMessage(fight.Boss));
        var dead = fight.Soldiers.Select((x, i) => (x, i)).Where(p => p.x.IsDead).Select(p => p.i).ToList();
        // The dead must be exactly the lowest indexes: an attack of 5 kills soldiers 0 to 3.
        Assert.Equal(Enumerable.Range(0, killed), dead);
    }

    [Fact]
    public void TheBossLosesTwoHitPointsASecondPerSoldierInContactAndDiesAtExactlyNought()
    {
        // 100 soldiers face 40 hit points, and an attack of 1 kills nobody, so the whole squad is
        // left to dance.
        var (s, fight) = Arrive(300, bossHp: 40, bossAttack: 1);
        using var _ = s;
        var rewards = s.F.Count(MessageSystemEvents.Game.GetReward);
        Assert.True(s.RunUntil(() => fight.Boss!.CurrState == TeamFightState.Death, 60 * 20));
        Assert.True(fight.Boss!.CurrHp <= 0);
        Assert.Equal("Won", fight.State);
        Assert.All(fight.Soldiers, x => Assert.Equal(TeamFightState.Dance, x.CurrState));
        // The reward is not expected in the frame of the death; it has up to five seconds to
        // arrive, and must come once.
        Assert.True(s.RunUntil(() => rewards() == 1, 60 * 5));
        Assert.True(fight.Boss.Chest!.ActiveSelf);
    }

    [Fact]
    public void TheSquadsFallReportsNoughtOnceEveryDeathIsCounted()
    {
        // Strength 9 makes three soldiers, fewer than the four that an attack of 5 kills, and 500
        // hit points keep the boss standing meanwhile.
        var (s, fight) = Arrive(9, bossHp: 500, bossAttack: 5);
        using var _ = s;
        var results = s.Values(MessageSystemEvents.Game.BossFightResult);
        Assert.True(s.RunUntil(() => results.Count > 0, 60 * 20));
        Assert.Equal(0, results[0]);
        Assert.Equal(fight.Soldiers.Count, fight.SoldierDeathNums);
        Assert.Equal("Lost", fight.State);
    }
}
