/*
 * Tests the army engine, the island battle built on it and the screen that pays out the result.
 * ArmyScene sets up the runtime, the templates and two armies that target each other, and the
 * tests lay out soldiers in them by count or by painted rows. Time moves in two ways: Steps runs
 * whole frames, while ArmyField.Step runs a single contact step on its own, for tests that count
 * damage exactly. Soldiers pass between ActiveEnumy and IdleEnemys as they are placed, fall or are
 * laid out again. Battles go through Ready, StartFight and the fighting step to a result event.
 */
using System.Numerics;

namespace Quorvel.Tests.Islands;

/// <summary>A scene with the game's templates and two armies facing each other.</summary>
public sealed class ArmyScene : IDisposable
{
    /// <summary>
    /// Owned by the scene: Dispose passes on to it, so tests hold an ArmyScene in a using.
    /// </summary>
    public readonly GameFixture F;
    public Runtime Rt => F.Rt;
    public readonly Enemys Player, Enemy;

    /// <summary>
    /// The gap is how far ahead on Z the enemy army stands; 0 puts both armies on the same
    /// position, for contact tests. The seed makes the random choices repeatable.
    /// </summary>
    public ArmyScene(int seed = 1, float gap = 20f)
    {
        F = new GameFixture(seed);
        // Layers and templates come first, because the armies below are built from them.
        GameLayers.Define();
        GameTemplates.RegisterAll(Rt);
        new SceneObject("SoundManager").AddComponent<SoundManager>();
        Player = ArmyTemplates.BuildArmy("Player", null, 0);
        Enemy = ArmyTemplates.BuildArmy("Enemy", null, 1);
        Enemy.Transform.Position = new Vector3(0, 0, gap);
        // Idle makes this army stand on its own position, while the player's army forms up 6 ahead
        // of its position.
        Enemy.enemyEnum = EnemyEnum.Idle;
        // Soldiers pick their opponents from the army's target, so both directions have to be set.
        Player.TargetEnemy = Enemy;
        Enemy.TargetEnemy = Player;
    }

    public void Steps(int n) => Rt.RunFrames(n);

    public void Dispose() => F.Dispose();
}

/// <summary>Layouts, recycling, contact damage and targets of the army engine; the island battle and its result screen.</summary>
public sealed class ArmyTests
{
    /// <summary>
    /// A snapshot in the order of ActiveEnumy; later moves don't change it.
    /// </summary>
    static List<Vector3> Positions(Enemys a) => a.ActiveEnumy.Select(s => s.Transform.Position).ToList();

    [Fact]
    public void SetCountFillsTheFirstCellsInReadingOrderAroundTheFormationsOrigin()
    {
        using var s = new ArmyScene();
        s.Player.SetCount(3);
        // Attack armies stand 6 ahead of their position; row 0 is 5 cells ahead of the middle row.
        var at = Positions(s.Player);
        // Cells are 0.6 apart in an 11 by 11 grid, so the first column lies 5 * 0.6 = 3 to the
        // left and row 0 at 6 + 3 = 9. Indices count from 1.
        Assert.Equal(new[] { -3f, -2.4f, -1.8f }, at.Select(p => MathF.Round(p.X, 3)));
        Assert.All(at, p => Assert.Equal(9f, p.Z, 3));
        Assert.Equal(new[] { 1, 2, 3 }, s.Player.indexs);
        Assert.Equal("3", s.Player.CounterLabel!.Text);
    }

    /// <summary>
    /// One soldier gets index 60, a full grid runs from 1 to 121, and 400 is cut to the 121 cells
    /// there are.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 60)]
    [InlineData(121, 1, 121)]
    [InlineData(120, 1, 120)]
    [InlineData(400, 1, 121)]
    public void SetCountMiddleCentresTheSoldiersAndNeverPlacesMoreThan121(int count, int first, int last)
    {
        using var s = new ArmyScene();
        s.Player.SetCountMiddle(count);
        Assert.Equal(first, s.Player.indexs.First());
        Assert.Equal(last, s.Player.indexs.Last());
        // Indices run without gaps, so last - first + 1 is the number placed, as in 120 - 1 + 1 =
        // 120.
        Assert.Equal(last - first + 1, s.Player.CurrentEnemyCount);
    }

    /// <summary>
    /// Without rows the full grid of 121 cells is the limit; with rows it is the number of X marks,
    /// here 2 + 1 = 3.
    /// </summary>
    [Theory]
    [InlineData(500, null, 121)]
    [InlineData(5, new[] { "XX", "X" }, 3)]
    public void ACountAboveTheLayoutsCellsPlacesNoMoreThanItHolds(int count, string[]? rows, int placed)
    {
        using var s = new ArmyScene();
        s.Player.Rows = rows;
        s.Player.SetCount(count);
        Assert.Equal(placed, s.Player.CurrentEnemyCount);
        Assert.Equal(placed, s.Player.LivingCount);
    }

    [Fact]
    public void DataModeFillsThePaintedCellsAndAnIdleArmyStandsOnItsPosition()
    {
        using var s = new ArmyScene();
        // In this mode Init takes the number of soldiers from the X marks in Rows, so both are set
        // before it runs.
        s.Enemy.enumProduct = EnumProduct.Data;
        var rows = Enumerable.Repeat("...........", 11).ToArray();
        rows[5] = ".....X.....";
        rows[0] = "X..........";
        s.Enemy.Rows = rows;
        s.Enemy.Init();
        // Sorted by Z because row 0 is filled first but lies farthest ahead; the soldier in the
        // middle then comes first.
        var at = Positions(s.Enemy).OrderBy(p => p.Z).ToList();
        Assert.Equal(2, at.Count);
        Assert.Equal(new Vector3(0, 0, 20), at[0]);
        // Five cells left and five rows ahead of the middle, at 0.6 each: x = -3 and z = 20 + 3.
        Assert.Equal(new Vector3(-3, 0, 23), at[1]);
    }

    [Fact]
    public void LayingOutAgainReusesTheSoldiersAndClearDestroysThem()
    {
        using var s = new ArmyScene();
        s.Player.SetCount(10);
        // A copy, since the active list itself changes with each new layout.
        var first = s.Player.ActiveEnumy.ToHashSet();
        s.Player.SetCount(4);
        Assert.Equal(6, s.Player.IdleEnemys.Count);
        Assert.All(s.Player.ActiveEnumy, e => Assert.Contains(e, first));
        // The six idle soldiers return first and only two new ones are needed: 4 + 6 + 2 = 12.
        s.Player.SetCount(12);
        Assert.Equal(12, s.Player.LivingCount);
        Assert.Empty(s.Player.IdleEnemys);
        s.Player.Clear();
        // Destruction is checked only after a frame has run.
        s.Steps(1);
        Assert.All(first, e => Assert.True(e.IsDestroyed));
        Assert.Equal(0, s.Player.LivingCount);
    }

    [Fact]
    public void TwoSoldiersInContactLoseAPointEachStepAndFallOnTheTenth()
    {
        using var s = new ArmyScene(gap: 0);
        s.Player.SetCount(1);
        s.Enemy.SetCount(1);
        var a = s.Player.ActiveEnumy[0];
        var b = s.Enemy.ActiveEnumy[0];
        // 0.3 apart is close enough to touch.
        a.SetPos(new Vector3(0, 0, 0));
        b.SetPos(new Vector3(0.3f, 0, 0));
        a.SetKinematic(true); b.SetKinematic(true); // they stand, so the contact lasts
        for (int step = 1; step <= 9; step++)
        {
            // Stepping the field directly gives exactly one round of contact damage a call, so HP
            // can be checked as 10 - step.
            ArmyField.Of(s.Rt).Step(1 / 60f);
            Assert.Equal(10 - step, a.Hp);
            Assert.Equal(10 - step, b.Hp);
            Assert.True(a.onFight);
            Assert.Same(b, a.TargetRef);
        }
        ArmyField.Of(s.Rt).Step(1 / 60f);
        Assert.True(a.Dead && b.Dead);
        Assert.Equal(0, s.Player.LivingCount);
        Assert.Equal(0, s.Enemy.LivingCount);
        // A fallen soldier isn't destroyed but goes to the idle list, from which a later layout
        // can take it.
        Assert.Contains(a, s.Player.IdleEnemys);
        Assert.True(s.Player.EnemyBombEffect!.LivePieces > 0);
    }

    [Fact]
    public void ASoldierTouchingThreeEnemiesLosesThreeAStepAndSoldiersOfOneCampNeverHurtEachOther()
    {
        using var s = new ArmyScene(gap: 0);
        s.Player.SetCount(2);
        s.Enemy.SetCount(3);
        var a = s.Player.ActiveEnumy[0];
        var friend = s.Player.ActiveEnumy[1];
        a.SetPos(Vector3.Zero);
        // The friend's nearest enemy is about 0.6 away, beyond the 0.4 at which the others touch,
        // so any HP it lost would have come from its own side.
        friend.SetPos(new Vector3(0, 0, -0.45f));
        var around = new[] { new Vector3(0.4f, 0, 0), new Vector3(-0.4f, 0, 0), new Vector3(0, 0, 0.4f) };
        for (int i = 0; i < 3; i++) s.Enemy.ActiveEnumy[i].SetPos(around[i]);
        // Kinematic bodies aren't pushed apart, which keeps all three contacts alive for both
        // steps.
        foreach (var e in s.Player.ActiveEnumy.Concat(s.Enemy.ActiveEnumy)) e.SetKinematic(true);
        ArmyField.Of(s.Rt).Step(1 / 60f);
        ArmyField.Of(s.Rt).Step(1 / 60f);
        // Three contacts times two steps is 6.
        Assert.Equal(10 - 6, a.Hp);
        Assert.Equal(10, friend.Hp);
    }

    [Fact]
    public void SoldiersRunAtRandomLivingTargetsAndPickANewOneWhenTheirsFalls()
    {
        using var s = new ArmyScene(seed: 3);
        s.Player.SetCount(5);
        s.Enemy.SetCount(5);
        // Only the player's side fights, so the targets stand still and a shrinking distance is
        // the runner's doing.
        s.Player.SetFight(true);
        // Targets are picked while frames run, so one has to pass before TargetRef is read.
        s.Steps(1);
        var a = s.Player.ActiveEnumy[0];
        var target = a.TargetRef!;
        Assert.Contains(target, s.Enemy.ActiveEnumy);
        float before = Vector3.Distance(a.Transform.Position, target.Transform.Position);
        s.Steps(10);
        Assert.True(Vector3.Distance(a.Transform.Position, target.Transform.Position) < before - 0.5f);
        while (target.Hp > 0) target.Bomb();
        // Bomb was repeated until no HP was left, so the target fell without anyone reaching it.
        Assert.False(target.IsAlive);
        s.Steps(1);
        Assert.NotSame(target, a.TargetRef);
        Assert.Contains(a.TargetRef!, s.Enemy.ActiveEnumy);
    }

    [Fact]
    public void ABrawlOf121Against121EndsWithOneSideEmptyAndNoBodyLeftOverlappingOrLost()
    {
        using var s = new ArmyScene(gap: 14);
        s.Player.SetCount(121);
        s.Enemy.SetCount(121);
        s.Player.SetFight(true);
        s.Enemy.SetFight(true);
        int frames = 0;
        // Thirty seconds of frames is the cap, so a stalemate fails the assertion below instead of
        // hanging.
        while (s.Player.LivingCount > 0 && s.Enemy.LivingCount > 0 && frames < 60 * 30) { s.Steps(1); frames++; }
        Assert.True(s.Player.LivingCount == 0 || s.Enemy.LivingCount == 0, $"after {frames} frames {s.Player.LivingCount} against {s.Enemy.LivingCount}");
        // A bad separation step would show up here as NaN or infinite coordinates.
        foreach (var e in s.Player.ActiveEnumy.Concat(s.Enemy.ActiveEnumy))
            Assert.True(float.IsFinite(e.Transform.Position.X) && float.IsFinite(e.Transform.Position.Z));
        // Fallen soldiers sit in the idle list, so living and idle together must still make the
        // full 121.
        Assert.Equal(121, s.Player.LivingCount + s.Player.IdleEnemys.Count);
    }

    [Fact]
    public void SoldiersOnOneSpotArePartedWithoutBlowingUp()
    {
        using var s = new ArmyScene();
        s.Player.SetCount(30);
        // With all 30 on one point there is no direction between them to push along, the case
        // where a plain normalised offset would turn into NaN.
        foreach (var e in s.Player.ActiveEnumy) e.SetPos(new Vector3(1, 0, 1));
        for (int i = 0; i < 120; i++) ArmyField.Of(s.Rt).Step(1 / 60f);
        var at = Positions(s.Player);
        Assert.All(at, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z)));
        // Two seconds of pushing must stay gentle: nobody may end up 3 or more from the start.
        Assert.All(at, p => Assert.True(Vector3.Distance(p, new Vector3(1, 0, 1)) < 3f));
        // Starting j after i visits each of the 30 * 29 / 2 = 435 pairs once.
        for (int i = 0; i < at.Count; i++)
            for (int j = i + 1; j < at.Count; j++)
                Assert.True(Vector3.Distance(at[i], at[j]) > 0.3f, $"{i} and {j} still overlap");
    }
}

/// <summary>The island battle from set-up to its result, and the result screen's payments.</summary>
public sealed class IslandBattleTests
{
    /// <summary>
    /// Makes an island table with a single entry, id 0, which the tests' Ready(n, 0) calls then
    /// use. An existing GameData is reused, and the armies are handed over as the fight is
    /// attached.
    /// </summary>
    static IslandsFight Battle(ArmyScene s, int defenders)
    {
        var gd = GameData.InstanceOrNull ?? new SceneObject("GameData").AddComponent<GameData>();
        gd.IslandsDatas = new List<IslandsData> { new() { id = 0, soldiernum = defenders, reward = 50 } };
        var fight = new SceneObject("IslandsFight").Attach(new IslandsFight { enemys_player = s.Player, enemys_enemy = s.Enemy });
        return fight;
    }

    /// <summary>
    /// Besides a clear win and a clear loss, this covers an army that is empty from the start:
    /// without defenders the attack wins, without attackers it loses.
    /// </summary>
    [Theory]
    [InlineData(30, 3, 1)]
    [InlineData(3, 30, 0)]
    [InlineData(5, 0, 1)]
    [InlineData(0, 5, 0)]
    public void TheSideLeftWithoutSoldiersLosesAndTheResultFollowsTwoSecondsLater(int attackers, int defenders, int result)
    {
        using var s = new ArmyScene(gap: 8);
        var fight = Battle(s, defenders);
        var results = new List<IslandFightResultData>();
        // Registered before the fight begins, so an early or a double result would be caught too.
        EventManager.Instance.Register(MessageSystemEvents.Build.IslandFightResult, m => results.Add(m!.GetParam<IslandFightResultData>()!));
        fight.Ready(attackers, 0);
        Assert.Equal(IslandsFight.StepReady, fight.FightStep);
        Assert.Equal(attackers, s.Player.LivingCount);
        Assert.Equal(defenders, s.Enemy.LivingCount);
        // Ready leaves the soldiers kinematic, which is what holds them in place until StartFight.
        Assert.All(s.Player.ActiveEnumy, e => Assert.True(e.Rigidbody!.Kinematic));
        s.Steps(30);
        Assert.Equal(IslandsFight.StepReady, fight.FightStep); // frozen until the start
        fight.StartFight();
        int frames = 0;
        // The fight needs frames to find a side empty; the cap of 1800 keeps an endless battle
        // from hanging the test.
        while (fight.FightStep == IslandsFight.StepFighting && frames < 1800) { s.Steps(1); frames++; }
        Assert.Equal(IslandsFight.StepOver, fight.FightStep);
        Assert.Equal(result == 1, fight.FightResult);
        var winners = result == 1 ? s.Player : s.Enemy;
        Assert.All(winners.ActiveEnumy, e => Assert.True(e.AnimatorRef.Dancing));
        // 100 frames are 1.67 s, still short of the two seconds; 30 more make 2.17 s, so the event
        // must fall between the two checks.
        s.Steps(100);
        Assert.Empty(results);
        s.Steps(30);
        Assert.Single(results);
        Assert.Equal(result, results[0].Result);
        Assert.Contains(s.F.Audio.Played, p => p.name == "Fight_Battle");
        fight.Clear();
        Assert.Equal(0, s.Player.LivingCount + s.Enemy.LivingCount);
    }

    [Fact]
    public void BothArmiesEmptiedInOneFrameIsALoss()
    {
        using var s = new ArmyScene(gap: 8);
        var fight = Battle(s, 1);
        fight.Ready(1, 0);
        fight.StartFight();
        var a = s.Player.ActiveEnumy[0];
        var b = s.Enemy.ActiveEnumy[0];
        a.SetPos(Vector3.Zero); b.SetPos(new Vector3(0.3f, 0, 0));
        // One point each, so a single contact step kills both soldiers and empties both armies
        // together. The attackers having nobody left then outweighs the defenders' loss.
        a.Hp = b.Hp = 1;
        s.Steps(2);
        Assert.Equal(IslandsFight.StepOver, fight.FightStep);
        Assert.False(fight.FightResult);
    }

    /// <summary>
    /// A reward of 0 stands for a lost battle. The video pays 100 in place of the 50, not on top of
    /// it.
    /// </summary>
    [Theory]
    [InlineData(50, true, "50", "+100", 100)]
    [InlineData(50, false, "50", "+100", 50)]
    [InlineData(0, false, "0", "+0", 0)]
    public void TheResultScreenPaysItsRewardOrTwiceItAfterAVideoAndClosesWithExitFight(int reward, bool video, string shown, string adShown, int paid)
    {
        using var s = new ArmyScene();
        var canvas = UiFactory.Canvas("Canvas", 1);
        var screen = IslandFightResult.Build(canvas.Transform);
        int exits = 0;
        EventManager.Instance.Register(MessageSystemEvents.Build.ExitFight, _ => exits++);
        // Taken as a baseline, so the checks measure only what this screen adds to the shared
        // player data.
        int before = PlayerData.Instance.Diamond, wins = PlayerData.Instance.IslandFightCount;
        screen.SetResult(reward);
        Assert.True(screen.SceneObject.ActiveSelf);
        Assert.Equal(reward > 0, screen.WinTrans!.ActiveSelf);
        Assert.Equal(reward == 0, screen.FailTrans!.ActiveSelf);
        Assert.Equal(shown, screen.RewardTxt!.Value);
        Assert.Equal(adShown, screen.AdRewardTxt!.Value);
        // An unwatched video pays nothing either; the exact total at the end would show it.
        screen.GetDouble(false);
        Assert.Equal(0, exits); // a video not watched leaves the screen open
        // Three ways out, each raising ExitFight once: a plain close after a loss, the doubled
        // reward, or the normal one.
        if (reward == 0) screen.Close();
        else if (video) screen.GetDouble(true);
        else screen.GetNormalReward();
        Assert.Equal(1, exits);
        Assert.Equal(before + paid, PlayerData.Instance.Diamond);
        // Only a battle with a reward counts as a win; closing the failure screen leaves the
        // counter alone.
        Assert.Equal(wins + (reward > 0 ? 1 : 0), PlayerData.Instance.IslandFightCount);
    }
}
