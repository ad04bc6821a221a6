/*
 * Checks what cubes, a numbered block and a collapsing wall do to a runner, by stepping a
 * simulated scene and reading what came of it. Each test builds its own HazardScene, places the
 * obstacles, adds the runner and then advances time with Steps or RunUntil, where 60 steps make a
 * second. Records and sounds pile up over a test, so an exact list at the end also proves that
 * nothing extra happened on the way. Tests that pass run: false carry the runner in and out with
 * MoveRunner, which lets them time contacts by the frame.
 */
using System.Numerics;

namespace Quorvel.Tests.Hazards;

/// <summary>Breakable and iron cubes, the numbered block and the collapsing wall.</summary>
public sealed class ObstacleTests
{
    /// <summary>
    /// The record starts with the HP left after the blow (50 - 5 = 45) and ends with the change. A
    /// null record marks the one smashing case; iron hurts even an invincible runner.
    /// </summary>
    [Theory]
    [InlineData(HazardTemplates.ObstacleCube, false, "45_42_-5", 45, "Tripping")]
    [InlineData(HazardTemplates.ObstacleCubeIron, false, "45_42_-5", 45, "Hitfly")]
    [InlineData(HazardTemplates.ObstacleCubeIron, true, "45_42_-5", 45, "Hitfly")]
    [InlineData(HazardTemplates.ObstacleCube, true, null, 50, null)]
    public void ACubeHurtsUnlessAnInvincibleRunnerSmashesABreakableOne(string template, bool invincible, string? record, int hp, string? reaction)
    {
        using var s = new HazardScene();
        var cube = s.Place<ObstacleCube>(template, new Vector3(0, 0, 8));
        s.Runner(hp: 50);
        if (invincible) s.Player.playerPower!.StartInvincibleState();
        s.Steps(50);
        Assert.Equal(record == null ? Array.Empty<string>() : new[] { record }, s.Records);
        Assert.Equal(hp, s.Hp);
        var own = cube.SceneObject.GetComponent<MeshRenderer>()!;
        if (record == null)
        {
            // Smashed: the crate is gone, its rubble and flying chunks show, and it cost nothing.
            Assert.True(cube.IsBroken);
            // Root stays active while the cube's own renderer is off, so IsBroken, not the
            // object's active state, tells a smashed cube.
            Assert.False(own.Enabled);
            Assert.True(cube.Root!.ActiveSelf);
            Assert.True(cube.Broken!.ActiveSelf);
            Assert.Contains("broken", s.Sounds);
            Assert.DoesNotContain(s.Sounds, n => n.StartsWith("hit", StringComparison.Ordinal));
        }
        else
        {
            Assert.False(cube.IsBroken);
            Assert.True(own.Enabled);
            Assert.Contains(reaction!, s.Player.PlayerAniC!.CurrentStateName);
        }
    }

    [Fact]
    public void ACubeHitsAtMostOnceInAFifthOfASecondOfRealTimeAndASmashedCubeStillHurtsLater()
    {
        using var s = new HazardScene();
        var cube = s.Place<ObstacleCube>(HazardTemplates.ObstacleCube, new Vector3(0, 0, 3));
        s.Runner(hp: 50, run: false);
        s.Steps(20); // the last blow counts from real time 0
        Vector3 inside = new(0, 0, 3), outside = new(0, 0, -4);
        s.MoveRunner(inside);
        s.Steps(1);
        Assert.Equal(45, s.Hp);
        // Out and in again within 0.2 s: nothing.
        s.MoveRunner(outside); s.Steps(2);
        // Re-entry comes about four frames after the blow, 4 / 60 = 0.07 s, so it is ignored.
        s.MoveRunner(inside); s.Steps(2);
        Assert.Equal(45, s.Hp);
        // In slow motion the fifth of a second is still real time: ten frames in, ten out, ten in again.
        s.MoveRunner(outside); s.Steps(20);
        Time.TimeScale = 0.1f;
        s.MoveRunner(inside); s.Steps(10);
        Assert.Equal(40, s.Hp);
        // About twenty frames part this entry from the last: 0.33 s of real time but only 0.033 s
        // of scaled time. A limit kept in scaled time would swallow the next blow.
        s.MoveRunner(outside); s.Steps(10);
        s.MoveRunner(inside); s.Steps(10);
        Assert.Equal(35, s.Hp);
        Time.TimeScale = 1f;
        // Smashed while invincible, then run into again once the state is over: the same test, so it hurts.
        s.MoveRunner(outside); s.Steps(20);
        s.Player.playerPower!.StartInvincibleState();
        s.MoveRunner(inside); s.Steps(2);
        Assert.True(cube.IsBroken);
        Assert.Equal(35, s.Hp);
        s.MoveRunner(outside); s.Steps(2);
        s.Player.playerPower.EndInvincibleState();
        s.Steps(20);
        s.MoveRunner(inside); s.Steps(2);
        Assert.Equal(30, s.Hp);
        // Four blows in all: the early re-entry and the smash left no record.
        Assert.Equal(new[] { "45_42_-5", "40_42_-5", "35_42_-5", "30_42_-5" }, s.Records);
    }

    [Fact]
    public void TheChunksOfSmashedCratesComeFromTheScenePoolAndGoBackWhenTheyHaveLanded()
    {
        using var s = new HazardScene();
        var pool = new SceneObject("MapPool").AddComponent<MapPool>();
        s.Place(HazardTemplates.ObstacleCube, new Vector3(0, 0, 6));
        // Far enough behind the first crate for that one's chunks to land and return to the pool
        // before this one is hit.
        s.Place(HazardTemplates.ObstacleCube, new Vector3(0, 0, 60));
        s.Runner(hp: 50);
        // Set before the state starts, so that one invincible spell covers both crates.
        s.Player.playerPower!.InvincibleTime = 60;
        s.Player.playerPower.StartInvincibleState();
        Assert.True(s.RunUntil(() => pool.BusyList.Count == 1, 60));
        var pieces = pool.BusyList[0];
        Assert.IsType<CubePieces>(pieces);
        Assert.True(s.RunUntil(() => pool.BusyList.Count == 0, 120));
        Assert.Contains(pieces, pool.FreeList);
        Assert.False(pieces.SceneObject.ActiveSelf);
        // The second crate takes the same set out again.
        Assert.True(s.RunUntil(() => pool.BusyList.Count == 1, 300));
        Assert.Same(pieces, pool.BusyList[0]);
        Assert.Equal(50, s.Hp);
    }

    [Fact]
    public void ANumberedBlockShowsItsNumberAndLeavesTheRunnerAlone()
    {
        using var s = new HazardScene();
        var block = s.Place<Obstacle>(HazardTemplates.Obstacle, new Vector3(0, 0, 6));
        // Set after placing, so the label has to follow HP instead of keeping the template's text.
        block.HP = 12;
        s.Runner(hp: 20);
        s.Steps(40);
        Assert.Equal("12", block.Number!.Text);
        Assert.Equal(20, s.Hp);
        Assert.Empty(s.Records);
    }

    [Fact]
    public void ACollapsingWallPaysItsGoldAtEveryContactAndFalls()
    {
        using var s = new HazardScene();
        var wall = s.Place<pfWall>(HazardTemplates.PfWall, new Vector3(0, 0, 3));
        var gold = s.Values(MessageSystemEvents.Game.UpdateGoldCount);
        s.Runner(hp: 20, run: false);
        Vector3 inside = new(0, 0, 3), outside = new(0, 0, -4);
        s.MoveRunner(inside); s.Steps(2);
        Assert.Equal(new object?[] { 10 }, gold);
        // The runner stays inside for another second; the two payments listed at the end show that
        // a lasting contact doesn't pay again.
        s.Steps(60);
        Assert.Equal("Collapsed", wall.animator!.CurrentStateName);
        s.MoveRunner(outside); s.Steps(2);
        // A collapsed wall still reacts: this fresh entry pays another 10.
        s.MoveRunner(inside); s.Steps(2);
        Assert.Equal(new object?[] { 10, 10 }, gold);
        Assert.Equal(20, s.Hp);
        Assert.Empty(s.Records);
    }
}
