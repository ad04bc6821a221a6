/*
 * Pins the duels' formulas with tables of edge values, then drives the fighters and the giant by
 * direct calls. No test here runs a frame, so each state change follows from a call the test
 * makes. The giant's test shows the two sides working together: its attack opens the runner's
 * dodge, and its hit and end events then settle the strike.
 */
using System.Numerics;

namespace Quorvel.Tests.Finales;

/// <summary>The duels' number rules at their edges, and the fight states that decide who may strike.</summary>
public sealed class DuelRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so no scene object carries over from
    /// one case to the next.
    /// </summary>
    readonly GameFixture f = new();
    public void Dispose() => f.Dispose();

    /// <summary>
    /// 7 / 5 is 1.4, so the blow is 2; 0 hit points give a blow of 0.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(3, 1)]
    [InlineData(0, 0)]
    [InlineData(120, 24)]
    public void ABlowDoesAFifthOfTheHitPointsRoundedUp(int hp, int blow)
    {
        var fighter = new SceneObject("Fighter").AddComponent<FightCharacter>();
        fighter.SetHp(hp);
        Assert.Equal(blow, fighter.AttackValue);
    }

    /// <summary>
    /// Size is 0.8 + 0.02 (hp − 1), held at 4: 51 gives 1.8, while 200 would give 4.78.
    /// </summary>
    [Theory]
    [InlineData(1, 0.8f)]
    [InlineData(51, 1.8f)]
    [InlineData(200, 4.0f)]
    [InlineData(5000, 4.0f)]
    public void AFighterGrowsWithItsHitPointsUpToFour(int hp, float size) => Assert.Equal(size, FightCharacter.SizeOf(hp), 3);

    /// <summary>
    /// Strength is held between 50 and 1000, then mapped in a straight line onto 1000 to 9000; 525
    /// is halfway, hence 5000.
    /// </summary>
    [Theory]
    [InlineData(10, 1000f)]
    [InlineData(50, 1000f)]
    [InlineData(525, 5000f)]
    [InlineData(1000, 9000f)]
    [InlineData(4000, 9000f)]
    public void TheFlingForceGrowsFromFiftyToAThousandStrength(int hp, float force)
    {
        var c = new SceneObject("Fight").AddComponent<BossFightController>();
        Assert.Equal(force, c.FlingForce(hp), 1);
    }

    /// <summary>
    /// Bands are 3 long and include their near edge: z 2.9 scores 3, but 3.0 already scores 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 3)]
    [InlineData(2.9f, 3)]
    [InlineData(3.0f, 6)]
    [InlineData(8.99f, 9)]
    [InlineData(30f, 33)]
    public void AFlungBossScoresTheBandItRestsOn(float z, int score) => Assert.Equal(score, BossFightController.ScoreOf(z));

    /// <summary>
    /// Size is 0.8 + 0.08 (hp − 1) up to 4, which is reached at 41. The material is hp / 20 rounded
    /// down and held at 9, so 39 gives 1 and 999 gives 9.
    /// </summary>
    [Theory]
    [InlineData(1, 0.8f, 0)]
    [InlineData(19, 2.24f, 0)]
    [InlineData(39, 3.84f, 1)]
    [InlineData(41, 4.0f, 2)]
    [InlineData(180, 4.0f, 9)]
    [InlineData(999, 4.0f, 9)]
    public void TheEliteBossSizeAndLevelMaterialFollowItsStrength(int hp, float size, int material)
    {
        Assert.Equal(size, EliteBoss.SizeOf(hp), 3);
        Assert.Equal(material, EliteBoss.LevelMaterialOf(hp, 20));
    }

    [Fact]
    public void AnAttackNeedsALivingOpponentAndItsIntervalAndTheLastBlowFinishes()
    {
        var a = new SceneObject("A").AddComponent<FightCharacter>();
        var b = new SceneObject("B").AddComponent<FightCharacter>();
        a.opponent = b; b.opponent = a;
        a.SetHp(50);  // blows of 10
        b.SetHp(10);
        a.AttackInterval = 1f;
        Assert.True(a.Attack(null));
        Assert.True(b.Dead); // 10 left is finished by a blow of 10
        Assert.False(a.Attack(null)); // the opponent is already going down
        var c = new SceneObject("C").AddComponent<FightCharacter>();
        c.opponent = a;
        c.SetHp(5);
        c.AttackInterval = 1f;
        // The first attack needs no wait; its blow of 1 leaves the target alive, so the refusal
        // that follows comes from the interval.
        Assert.True(c.Attack(null));
        Assert.False(c.Attack(null)); // within its interval
        Assert.False(a.Dead);
    }

    /// <summary>
    /// The new stand is from + swipe, wrapped over the three stands: 0 − 1 becomes 2 and 2 + 1
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 2)]
    [InlineData(2, 1, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(1, -1, 0)]
    public void ASwipeMovesToTheNextStandRoundTheEnds(int from, int swipe, int to)
    {
        var side = new SceneObject("Runner").AddComponent<SpecialBossPlayer>();
        for (int i = 0; i < 3; i++) side.MoveTrans.Add(new SceneObject("Pos" + i).Transform);
        side.PlayerPosIndex = from;
        // A swipe counts only in this state, so it is set by hand before the call.
        side.State = SpecialFightState.InputDodge;
        side.PlayerDodge(swipe);
        Assert.Equal(to, side.PlayerPosIndex);
        Assert.Equal(SpecialFightState.Dodge, side.State);
        side.PlayerDodge(swipe); // a second move of the same swipe: no longer waiting for a dodge
        Assert.Equal(to, side.PlayerPosIndex);
    }

    [Fact]
    public void TwoDodgedStrikesStunTheGiantAndTheCountRestartsAfterTheStun()
    {
        var giant = new SceneObject("Giant").AddComponent<SpecialBoss>();
        var side = new SceneObject("Runner").AddComponent<SpecialBossPlayer>();
        for (int i = 0; i < 3; i++)
        {
            var pos = new SceneObject("Pos" + i).Transform;
            pos.Position = new Vector3((i - 1) * 3, 0, -6);
            giant.PlayerPoss.Add(pos);
        }
        giant.Init(side);
        side.Hp = 50;
        // Plays one strike. The attack state must come first, since it puts the runner into
        // InputDodge, without which the swipe would be ignored.
        void Strike(bool dodge)
        {
            giant.SetState(SpecialFightState.Attack);
            Assert.Equal(SpecialFightState.InputDodge, side.State);
            if (dodge) side.PlayerDodge(1);
            giant.AttackHitEvent();
            giant.AttackEndEvent();
        }
        Strike(dodge: true);
        Assert.Equal(SpecialFightState.Rotate, giant.State);
        Strike(dodge: false); // a hit in between does not reset the count
        // A strike that lands costs 10, and the dodged one before it cost nothing.
        Assert.Equal(40, side.Hp);
        Assert.Equal(SpecialFightState.Rotate, giant.State);
        Strike(dodge: true);
        Assert.Equal(SpecialFightState.Stunned, giant.State);
        Assert.Equal(SpecialFightState.InputAttack, side.State);
        // The count is back at nought as soon as the stun begins, not only when it ends.
        Assert.Equal(0, giant._BeDodgeNums);
    }
}
