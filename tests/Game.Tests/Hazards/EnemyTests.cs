/*
 * Runs enemies against a real runner in a HazardScene and reads the outcome off strength, speed,
 * records, gold and sounds. Block places a block and lets it make its enemies; the runner then
 * runs into it, or a test calls OnMeetPlayer directly. A block that has met the runner sets its
 * enemies on it, and goes once its last enemy is gone. The later tests cover the big enemy, which
 * trades blows on a timer, and the one that flees. Timings take 60 frames as a second.
 */
using System.Numerics;

namespace Quorvel.Tests.Hazards;

/// <summary>Enemy blocks and their walls, joining and exploding enemies, the big enemy's trade, the runners-away.</summary>
public sealed class EnemyTests
{
    /// <summary>
    /// Builds an 11 by 11 cell map, empty but for the rows given. Each given string replaces its
    /// whole row, so it must be 11 long to keep the map square. Row 0 is the far edge and row 10
    /// the one nearest the runner.
    /// </summary>
    static string[] Grid(params (int row, string cells)[] marked)
    {
        var rows = Enumerable.Repeat("...........", 11).ToArray();
        foreach (var (row, cells) in marked) rows[row] = cells;
        return rows;
    }

    /// <summary>Frames run until the condition holds.</summary>
    static int Frames(HazardScene s, Func<bool> condition, int max)
    {
        // The condition is tested before the first step, so a result of 0 means it already held.
        // Running out of frames without it fails the test instead of returning max.
        int n = 0;
        while (!condition() && n < max) { s.Steps(1); n++; }
        Assert.True(condition());
        return n;
    }

    /// <summary>
    /// The setup has to run before the first frame, because the block makes its enemies then from
    /// the count, rows and element it finds; a later change would miss them.
    /// </summary>
    static EnemyBlock Block(HazardScene s, string template, Vector3 at, Action<EnemyBlock> setup)
    {
        var block = s.Place<EnemyBlock>(template, at);
        setup(block);
        s.Steps(1); // the enemies are made as the block starts
        return block;
    }

    /// <summary>
    /// The number made is the smaller of the count and the number of cells: 200 stops at 121, and
    /// 12 on a 3 by 3 map stops at 9. The marks play no part here, so a count of 4 on a map with
    /// three X still gives 4.
    /// </summary>
    [Theory]
    [InlineData(200, null, 121)]
    [InlineData(121, null, 121)]
    [InlineData(30, null, 30)]
    [InlineData(12, new[] { "XX.", "...", ".X." }, 9)]
    [InlineData(4, new[] { "XX.", "...", ".X." }, 4)]
    public void ACountBlockPutsItsEnemiesOnDifferentRandomCellsAndNeverMoreThanItsGridHas(int count, string[]? rows, int made)
    {
        using var s = new HazardScene();
        var block = Block(s, HazardTemplates.EnemyBlock, new Vector3(0, 0, 40), b => { b.EnemyCount = count; b.Rows = rows; });
        Assert.Equal(made, block.CurrentEnemyCount);
        Assert.Equal(made, block.CurrentEnemies.Count);
        Assert.Equal(made, block.indexs.Count);
        Assert.Equal(made, block.indexs.Distinct().Count());
        // ids covers every cell of the grid, while indexs holds just the cells taken, one per
        // enemy.
        Assert.Equal(rows == null ? 121 : 9, block.ids.Count);
        Assert.Equal(made.ToString(), block.CounterLabel!.Text);
        var cells = block.CurrentEnemies.Select(e => e.Transform.LocalPosition).ToList();
        Assert.Equal(made, cells.Distinct().Count());
        foreach (var e in block.CurrentEnemies)
        {
            Assert.Same(block, e.EnemyBlockRef);
            Assert.Equal(EnemyEnum.Attack, e.enemyEnum);
            // Enemies have no target until their block meets the runner.
            Assert.Null(e.PlayerRef);
        }
    }

    /// <summary>
    /// The four marks decide, not the count of 50. Attacking enemies stand 6 units further off than
    /// idle ones: the centre cell (5, 5) is at z 6 or at z 0 from the block.
    /// </summary>
    [Theory]
    [InlineData(EnemyEnum.Attack, 6f)]
    [InlineData(EnemyEnum.Idle, 0f)]
    public void ADataBlockMakesExactlyItsMarkedCellsWhateverItsCountSays(EnemyEnum kind, float zDistance)
    {
        using var s = new HazardScene();
        var rows = Grid((0, "X.........X"), (5, ".....X....."), (10, "X.........."));
        var block = Block(s, HazardTemplates.DataEnemyBlock, new Vector3(1, 0, 40), b => { b.Rows = rows; b.EnemyCount = 50; b.enemyEnum = kind; });
        Assert.Equal(zDistance, block.EnemyZdistance);
        // Sorted near to far, then by x, so the comparison does not depend on the order in which
        // the enemies were made. Row 10 comes first and row 0 last.
        var at = block.CurrentEnemies.Select(e => e.Transform.LocalPosition).OrderBy(p => p.Z).ThenBy(p => p.X).ToList();
        // Cell (r, c) stands at (0.6 (c − 5), 0, distance + 0.6 (5 − r)) from the block.
        var expected = new List<Vector3>
        {
            new(-3f, 0, zDistance - 3f), new(0, 0, zDistance), new(-3f, 0, zDistance + 3f), new(3f, 0, zDistance + 3f),
        };
        Assert.Equal(expected.Count, at.Count);
        for (int i = 0; i < at.Count; i++) Assert.True(Vector3.Distance(expected[i], at[i]) < 1e-4f, $"{expected[i]} vs {at[i]}");
        Assert.All(block.CurrentEnemies, e => Assert.Equal(kind, e.enemyEnum));
    }

    [Fact]
    public void AnEmptyBlockGoesBeforeItsWallCanHoldTheRunnerUp()
    {
        using var s = new HazardScene();
        var block = Block(s, HazardTemplates.EnemyBlock, new Vector3(0, 0, 8), b => b.EnemyCount = 0);
        s.Runner(hp: 10);
        // A second at 14 units a second takes the runner well past z 8, so a wall left standing
        // would have made a record and slowed it.
        s.Steps(60);
        Assert.True(block.IsDestroyed);
        Assert.Equal(1f, s.Player.EnemyBlockSlowDown);
        Assert.Empty(s.Records);
    }

    [Fact]
    public void TheWallSlowsTheRunnerToAFifthUntilTheLastEnemyIsGoneThenFullSpeedAtOnce()
    {
        using var s = new HazardScene();
        var block = Block(s, HazardTemplates.EnemyBlock, new Vector3(0, 0, 10), b => b.EnemyCount = 12);
        var hurtAt = s.Values(MessageSystemEvents.Game.EnemyHurtEffect);
        s.Runner(hp: 40);
        Assert.True(s.RunUntil(() => s.Records.Count > 0, 120));
        // The record opens with the runner's strength at the touch, before any enemy has cost it
        // something.
        Assert.Equal(new[] { "40_4_0" }, s.Records);
        Assert.Equal(0.2f, s.Player.EnemyBlockSlowDown);
        Assert.Equal(14f * 0.2f, s.Player.MoveSpeed, 3);
        Assert.All(block.CurrentEnemies, e => Assert.Same(s.Player, e.PlayerRef));
        // The wall must be gone by the next frame, although the block and its enemies stay.
        s.Steps(1);
        Assert.Null(block.SceneObject.Transform.Find("TriggerWall"));
        // The enemies come one by one, each costing 1, with the block's count following.
        int lastCount = block.CurrentEnemyCount;
        // The frame limit ends the loop if the block never goes, and the check after the loop then
        // fails.
        while (!block.IsDestroyed && s.Rt.Time.FrameCount < 600)
        {
            s.Steps(1);
            // The frame that takes the last enemy also gives full speed back, so the checks below
            // hold only while the block stands.
            if (block.IsDestroyed) break;
            Assert.Equal(0.2f, s.Player.EnemyBlockSlowDown);
            // With 9 enemies left, 3 have hit: 40 − 3 = 37.
            Assert.Equal(40 - (12 - block.CurrentEnemyCount), s.Hp);
            Assert.Equal(block.CurrentEnemyCount.ToString(), block.CounterLabel!.Text);
            Assert.True(block.CurrentEnemyCount <= lastCount);
            lastCount = block.CurrentEnemyCount;
        }
        Assert.True(block.IsDestroyed);
        Assert.Equal(28, s.Hp);
        Assert.Equal(1f, s.Player.EnemyBlockSlowDown);
        Assert.Equal(14f, s.Player.MoveSpeed, 3);
        Assert.Equal(12, hurtAt.Count);
        Assert.Contains("EnemyBlock", s.Sounds);
    }

    [Fact]
    public void AWallTouchedBeforeTheRunnerIsUnderControlIsRecordedAndStays()
    {
        using var s = new HazardScene();
        s.Runner(hp: 20, start: false);
        // The runner stands at the origin and is not started, so the block is put half a unit
        // ahead for its wall to touch it without a step.
        var block = Block(s, HazardTemplates.EnemyBlock, new Vector3(0, 0, 0.5f), b => b.EnemyCount = 5);
        s.Steps(30);
        // Thirty frames beside the wall give one record, not one per frame.
        Assert.Equal(new[] { "20_4_0" }, s.Records);
        var wall = block.GetComponentInChildren<EnemyTriggerWall>()!;
        Assert.True(wall.Enable);
        Assert.False(wall.IsDestroyed);
        Assert.Equal(1f, s.Player.EnemyBlockSlowDown);
        Assert.All(block.CurrentEnemies, e => Assert.Null(e.PlayerRef));
    }

    /// <summary>
    /// The last value is the strength change per enemy: six that join take 20 to 26, six that
    /// explode take it to 14. Normal against Normal explodes too, so equal values alone do not make
    /// an enemy join.
    /// </summary>
    [Theory]
    [InlineData(DressElementEnum.Fire, DressElementEnum.Fire, 1)]
    [InlineData(DressElementEnum.Ice, DressElementEnum.Ice, 1)]
    [InlineData(DressElementEnum.Fire, DressElementEnum.Ice, -1)]
    [InlineData(DressElementEnum.Wind, DressElementEnum.Normal, -1)]
    [InlineData(DressElementEnum.Normal, DressElementEnum.Normal, -1)]
    public void AnEnemyOfTheRunnersOwnElementJoinsItAndAnyOtherExplodes(DressElementEnum enemy, DressElementEnum runner, int each)
    {
        using var s = new HazardScene();
        var block = Block(s, HazardTemplates.EnemyBlock, new Vector3(0, 0, 10), b => { b.EnemyCount = 6; b.ElementEnum = enemy; });
        var expectedMat = Enemy.ElementMaterial(enemy);
        Assert.All(block.CurrentEnemies, e => Assert.All(e.ModelRender, r => Assert.Same(expectedMat, r.Material)));
        var gold = s.Values(MessageSystemEvents.Game.UpdateGoldCount);
        s.Runner(hp: 20);
        // Changed before the next frame runs, so the runner has its element by the time it reaches
        // the block.
        if (runner != DressElementEnum.Normal) s.Player.ChangeElement(runner, 99);
        Assert.True(s.RunUntil(() => block.IsDestroyed, 400));
        Assert.Equal(20 + 6 * each, s.Hp);
        Assert.Equal(1f, s.Player.EnemyBlockSlowDown);
        Assert.Empty(gold);
        if (each > 0) Assert.Equal(6, s.Sounds.Count(n => n == "EatElementSphere"));
        else Assert.DoesNotContain("EatElementSphere", s.Sounds);
        // A block of an element tints the runner's enemy-hit effect with it.
        if (enemy != DressElementEnum.Normal) Assert.Same(expectedMat, s.Player.EnemyHurtEffect!.Material);
    }

    /// <summary>
    /// Each of the three costs 2 strength, where an attacking enemy costs 1, and pays 1 gold: 20
    /// falls to 14.
    /// </summary>
    [Fact]
    public void IdleEnemiesMetBeforeTheirWallExplodeForTwoAndAGoldWithoutSlowingTheRunner()
    {
        using var s = new HazardScene();
        // One row on the near side of the wall, across the runner's path.
        var block = Block(s, HazardTemplates.IdleEnemyBlock, new Vector3(0, 0, 12), b =>
        {
            // Makes the block follow the marks in Rows; the count of 3 below relies on it.
            b.enumProduct = EnumProduct.Data;
            // Row 10 is 0.6 × (5 − 10) = −3 from the block, so the three stand at z 9, with x at
            // −0.6, 0 and 0.6.
            b.Rows = Grid((10, "....XXX...."));
        });
        Assert.Equal(3, block.CurrentEnemyCount);
        var gold = s.Values(MessageSystemEvents.Game.UpdateGoldCount);
        s.Runner(hp: 20);
        Assert.True(s.RunUntil(() => block.IsDestroyed, 120));
        Assert.Equal(20 - 3 * 2, s.Hp);
        Assert.Equal(new object?[] { 1, 1, 1 }, gold);
        Assert.Equal(1f, s.Player.EnemyBlockSlowDown);
        // Half a second more takes the runner past z 12, where a wall left behind would have been
        // touched.
        s.Steps(30);
        Assert.Empty(s.Records); // the wall went with its block, untouched
        Assert.Equal(1f, s.Player.EnemyBlockSlowDown);
    }

    [Fact]
    public void WhenTheLevelIsLostTheRemainingEnemiesStopAndLaterContactsCostNothing()
    {
        using var s = new HazardScene();
        var block = Block(s, HazardTemplates.EnemyBlock, new Vector3(0, 0, 6), b => b.EnemyCount = 10);
        // Strength 3 against ten enemies: three contacts use it up, which leaves seven.
        s.Runner(hp: 3);
        Assert.True(s.RunUntil(() => s.Player.CurrentGameStatus == GameStatus.Fail, 300));
        Assert.Equal(0, s.Hp);
        // Gives the enemies time to drop the runner before their positions are taken.
        s.Steps(2);
        int left = block.CurrentEnemyCount;
        Assert.Equal(7, left);
        var standing = block.CurrentEnemies.Where(e => !e.IsDestroyed).ToList();
        Assert.All(standing, e => Assert.Null(e.PlayerRef));
        var before = standing.Select(e => e.Transform.Position).ToList();
        s.Steps(30);
        // Compared exactly, without a tolerance, because the enemies must not move at all.
        Assert.Equal(before, standing.Select(e => e.Transform.Position).ToList());
        Assert.All(standing, e => Assert.Equal("Idle", e.AnimatorRef!.CurrentStateName));
        Assert.False(block.IsDestroyed);
        Assert.Equal(0, s.Hp);
    }

    /// <summary>
    /// The camera starts about 80 units from the block and is then moved to about 20, so the switch
    /// to the full figure lies somewhere between the two.
    /// </summary>
    [Fact]
    public void AWaitingBlockFarFromTheCameraDrawsEachEnemyAsOneStillMeshAndTheFullFigureNearer()
    {
        using var s = new HazardScene();
        var camera = new SceneObject("Camera");
        camera.AddComponent<Camera>();
        var block = Block(s, HazardTemplates.EnemyBlock, new Vector3(0, 0, 80), b => b.EnemyCount = 20);
        s.Steps(1);
        Assert.All(block.CurrentEnemies, e =>
        {
            Assert.True(e.IsFar);
            // One shared mesh in the enemy's own material takes the place of the posed figure. The
            // figure's parts are given the Nothing mesh and its poser is switched off, so both
            // have to be undone when the camera comes near.
            Assert.Same(HazardModels.FarFigure, e.FarRender!.Mesh);
            Assert.Same(e.ModelRender[0].Material, e.FarRender.Material);
            Assert.All(e.Poser!.Renderers, r => Assert.Same(HazardModels.Nothing, r.Mesh));
            Assert.False(e.Poser.Enabled);
        });
        camera.Transform.Position = new Vector3(0, 10, 60);
        s.Steps(1);
        Assert.All(block.CurrentEnemies, e =>
        {
            Assert.False(e.IsFar);
            Assert.Same(HazardModels.Nothing, e.FarRender!.Mesh);
            Assert.DoesNotContain(e.Poser!.Renderers, r => r.Mesh == HazardModels.Nothing);
            Assert.True(e.Poser.Enabled);
        });
        // Once set on the runner, a block keeps the full figures wherever the camera is.
        camera.Transform.Position = new Vector3(0, 10, -100);
        s.Runner(hp: 50, run: false);
        block.OnMeetPlayer(s.Player);
        s.Steps(1);
        Assert.All(block.CurrentEnemies, e => Assert.False(e.IsFar));
    }

    [Fact]
    public void ChasingEnemiesFaceTheRunnerAndRunSixUnitsASecond()
    {
        using var s = new HazardScene();
        // Column 0 of row 5 stands at x −3 and z 30 + 6 = 36, so the enemy has to turn a little to
        // face the runner at the origin.
        var block = Block(s, HazardTemplates.DataEnemyBlock, new Vector3(0, 0, 30), b => b.Rows = Grid((5, "X..........")));
        var enemy = block.CurrentEnemies.Single();
        s.Runner(hp: 20, run: false);
        // Called directly, with the runner standing still, so no wall is needed and the distance
        // measured is the enemy's alone.
        block.OnMeetPlayer(s.Player);
        var start = enemy.Transform.Position;
        s.Steps(60);
        var end = enemy.Transform.Position;
        var flat = new Vector3(end.X - start.X, 0, end.Z - start.Z);
        Assert.Equal(6f, flat.Length(), 1);
        // The runner is at the origin, so the direction to it is the enemy's own position negated.
        var toRunner = Vector3.Normalize(new Vector3(-end.X, 0, -end.Z));
        Assert.True(Vector3.Dot(enemy.Transform.Forward, toRunner) > 0.999f);
        Assert.Equal("Run", enemy.AnimatorRef!.CurrentStateName);
    }

    /// <summary>
    /// Both sides lose 5 per blow, and two blows are played: 8 against 10 goes to 3 and 5, then to
    /// −2 and 0. Strength is not stopped at zero here, and in the first case both sides are spent
    /// by the same blow.
    /// </summary>
    [Theory]
    [InlineData(8, 10, -2, 0, GameStatus.Fail)]
    [InlineData(30, 10, 20, 0, GameStatus.Playing)]
    [InlineData(12, 20, 2, 10, GameStatus.Playing)]
    public void TheBigEnemyTradesFiveForFiveEachSecond(int runnerHp, int enemyHp, int runnerAfter, int enemyAfter, GameStatus status)
    {
        using var s = new HazardScene();
        var big = s.Place<EnemyBig>(HazardTemplates.EnemyBig, new Vector3(0, 0, 10));
        // Set before the first frame, so that CurrentHP starts from it.
        big.InitHp = enemyHp;
        s.Runner(hp: runnerHp);
        s.Steps(1);
        Assert.Equal(enemyHp, big.CurrentHP);
        // Ten hit points give 0.8 + 9 × 0.08 = 1.52, and 1.12 once a blow has left 5. The cap of 4
        // is reached at 41.
        Assert.Equal(MathF.Min(0.8f + (enemyHp - 1) * 0.08f, 4f), big.Model!.LocalScale.X, 4);
        Assert.True(s.RunUntil(() => big.PlayerRun, 120));
        Assert.Equal(new[] { $"{runnerHp}_43_-{enemyHp}" }, s.Records);
        Assert.True(s.Player.InFight);
        // A second's walk to the fighting spot, then a blow every second.
        int frames = Frames(s, () => big.OnFight, 90);
        Assert.InRange(frames, 58, 62);
        Assert.True(Vector3.Distance(big.PlayerPos!.Position, s.Player.Transform.Position) < 0.05f);
        // A quaternion and its negative are the same turn, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(MathUtil.FromEuler(0, -90, 0), s.Player.Transform.Rotation)) > 0.999f);
        Assert.True(big.EnemyAni!.GetBool("B_Fight"));
        // Counted from the start of the fight, so the first blow also takes a full second to come.
        Assert.InRange(Frames(s, () => s.Hp != runnerHp, 90), 59, 62);
        Assert.Equal(runnerHp - 5, s.Hp);
        Assert.Equal(enemyHp - 5, big.CurrentHP);
        Assert.Equal(MathF.Min(0.8f + (enemyHp - 6) * 0.08f, 4f), big.Model.LocalScale.X, 4);
        Assert.InRange(Frames(s, () => s.Hp != runnerHp - 5, 90), 59, 62);
        Assert.Equal(runnerAfter, s.Hp);
        Assert.Equal(enemyAfter, big.CurrentHP);
        Assert.Equal(status, s.Player.CurrentGameStatus);
        // A spent enemy hides its model and counter, shows its dead effect and releases the
        // runner, turned forward again. This holds in the first case too, where the runner fails
        // with the same blow.
        if (enemyAfter <= 0)
        {
            Assert.False(big.Model.SceneObject.ActiveSelf);
            Assert.True(big.DeadEffect!.ActiveSelf);
            Assert.False(big.CounterLabelRef!.ActiveSelf);
            Assert.False(s.Player.InFight);
            Assert.Equal(Quaternion.Identity, s.Player.Transform.Rotation);
        }
        else
        {
            Assert.True(big.OnFight);
            Assert.Equal(enemyAfter.ToString(), big.CounterLabelTextRef!.Text);
        }
        if (status == GameStatus.Playing && enemyAfter <= 0)
        {
            // The runner goes on: a spent enemy does not start another fight.
            float z = s.Player.Transform.Position.Z;
            s.Steps(30);
            // Half a second at 14 units a second is 7 units, so more than 5 means the runner is
            // not held or slowed.
            Assert.True(s.Player.Transform.Position.Z > z + 5);
            Assert.Single(s.Records);
        }
    }

    [Fact]
    public void ARunnerBroughtBackDuringAFightTakesItUpAgain()
    {
        using var s = new HazardScene();
        var big = s.Place<EnemyBig>(HazardTemplates.EnemyBig, new Vector3(0, 0, 10));
        big.InitHp = 50;
        // Strength 4 falls below zero at the first blow, while the same blow takes the enemy from
        // 50 to 45.
        s.Runner(hp: 4);
        Assert.True(s.RunUntil(() => s.Player.CurrentGameStatus == GameStatus.Fail, 400));
        Assert.False(big.OnFight);
        Assert.Equal(45, big.CurrentHP);
        EventManager.Instance.Notify(MessageSystemEvents.Game.Revive);
        // No frame runs between the event and these checks: the revive restores 30 strength and
        // restarts the fight within the Notify call.
        Assert.Equal(30, s.Hp);
        Assert.True(big.OnFight);
        // The wait for the next blow starts afresh, and the enemy goes on from its 45 rather than
        // from 50.
        Assert.InRange(Frames(s, () => s.Hp != 30, 90), 59, 62);
        Assert.Equal(25, s.Hp);
        Assert.Equal(40, big.CurrentHP);
    }

    [Fact]
    public void ARunnerAwayWaitsForTheTransformationThenFleesAndPaysItsGoldWhenCaught()
    {
        using var s = new HazardScene();
        var runnerAway = s.Place<EnemyRunning>(HazardTemplates.EnemyRunning, new Vector3(0, 0, 8));
        var gold = s.Values(MessageSystemEvents.Game.UpdateGoldCount);
        // The runner is kept still so that it cannot reach z 8 during the wait; only the event may
        // set the enemy off.
        s.Runner(hp: 20, run: false);
        s.Steps(30);
        Assert.Equal(new Vector3(0, 0, 8), runnerAway.Transform.Position);
        EventManager.Instance.Notify(MessageSystemEvents.Game.EnemyEnableRun);
        Assert.True(runnerAway.Run);
        s.Steps(60);
        // One second has passed since the event, so the distance gone equals MoveSpeed.
        Assert.Equal(8f + runnerAway.MoveSpeed, runnerAway.Transform.Position.Z, 1);
        Assert.Equal("Run", runnerAway.animator!.CurrentStateName);
        // The runner catches up.
        s.Player.SetRunningForTest(true);
        // A caught enemy has its scene object switched off, so that is what the wait looks for.
        Assert.True(s.RunUntil(() => !runnerAway.SceneObject.ActiveSelf, 300));
        Assert.Equal(new object?[] { 1 }, gold);
        Assert.Equal(20, s.Hp);
    }
}
