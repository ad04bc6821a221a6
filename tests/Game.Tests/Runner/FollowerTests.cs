/*
 * Checks the crowd of followers that appears when the runner gains strength: how many spawn, how
 * they follow and merge, and how the pool reuses them. AddFollower only spawns followers, while
 * AddHpWithFollower also raises the strength. Followers merged back are switched off but stay in
 * CurrentFollowers, so tests must look at ActiveSelf or ActiveFollowerCount to find the live ones.
 * The dense tests at the end overlap many bursts to check the lane limits and that runs repeat
 * exactly.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>Bursts of followers: at most 30 per gain, 4 a frame, merged back on "Game.MergeNow"; never counted.</summary>
public sealed class FollowerTests
{
    static int Spawned(RunnerScene s) => s.Player.ActiveFollowerCount();

    /// <summary>
    /// The first number is the count right after the call, before any step; each further one
    /// follows a step. A gain of 100 gives seven batches of 4, then 2, and stops at 30. Zero and
    /// negative gains still spawn one follower.
    /// </summary>
    [Theory]
    [InlineData(5, new[] { 4, 5, 5 })]
    [InlineData(100, new[] { 4, 8, 12, 16, 20, 24, 28, 30, 30 })]
    [InlineData(0, new[] { 1, 1 })]
    [InlineData(-3, new[] { 1, 1 })]
    public void ABurstSpawnsFourAFrameAndAtMostThirty(int gain, int[] perFrame)
    {
        using var s = new RunnerScene();
        s.Steps(1);
        s.Player.AddFollower(gain);
        Assert.Equal(perFrame[0], Spawned(s));
        for (int i = 1; i < perFrame.Length; i++)
        {
            s.Steps(1);
            Assert.Equal(perFrame[i], Spawned(s));
        }
        Assert.Equal(gain > 0, s.Player.AddCountsAniCRef!.SceneObject.ActiveSelf);
        // The label shows the whole gain, so 100 reads "+100" although only 30 followers appear.
        if (gain > 0) Assert.Equal("+" + gain, s.Player.AddCountsRef[0].Text);
    }

    [Fact]
    public void MergeNowComesAFifthOfASecondAfterTheLastFollower()
    {
        using var s = new RunnerScene();
        s.Steps(1);
        s.Listen("Game.MergeNow");
        s.Player.AddFollower(8); // 4 now, 4 next frame
        s.Steps(1);
        Assert.Equal(8, Spawned(s));
        // 0.2 s are 12 steps after the last batch: 11 are too few, and 13 are enough.
        s.Steps(11);
        Assert.Equal(0, s.Count("Game.MergeNow"));
        s.Steps(2);
        Assert.Equal(1, s.Count("Game.MergeNow"));
    }

    [Fact]
    public void FollowersStartJustBehindTheRunnerAndTwoMergeSignalsPullThirtySixTimesHarder()
    {
        using var s = new RunnerScene();
        s.Steps(1);
        s.Player.Transform.Position = new Vector3(1, 0, 20);
        s.Player.AddFollower(3);
        foreach (var f in s.Player.CurrentFollowers)
        {
            var d = f.Transform.Position - s.Player.Transform.Position;
            Assert.InRange(d.X, -0.25f, 0.25f);
            Assert.InRange(d.Z, -1.5f, -0.5f);
            Assert.Equal(Layers.NameToLayer("Man"), f.SceneObject.Layer);
        }
        // Signals compound: the two together raise the pull from 32 to 32 × 36 = 1152.
        EventManager.Instance.Notify("Game.MergeNow");
        EventManager.Instance.Notify("Game.MergeNow");
        foreach (var f in s.Player.CurrentFollowers)
        {
            Assert.Equal(32f * 36f, f.CloseForce);
            Assert.True(f.MergeStatus);
            Assert.Equal(Layers.NameToLayer("MergeMan"), f.SceneObject.Layer);
        }
    }

    [Fact]
    public void FollowersRunAlongMergeBackIntoThePoolAndNeverChangeTheStrength()
    {
        using var s = new RunnerScene();
        s.Start();
        // The runner starts with strength 1, so a gain of 20 gives 21. The followers need four
        // steps after the first batch of 4, well within the 20 run here.
        s.Player.AddHpWithFollower(20);
        s.Steps(20);
        Assert.Equal(21, s.Player.CurrentPlayerHP);
        Assert.Equal(20, s.Player.CurrentFollowers.Count);
        s.Steps(120);
        Assert.Equal(0, Spawned(s));
        Assert.Equal(21, s.Player.CurrentPlayerHP);
        var pool = MapPool.Inst!;
        Assert.Equal(20, pool.FreeList.Count);
        // The next burst reuses them: the set holds each object once.
        s.Player.AddHpWithFollower(5);
        s.Steps(2);
        // The set stays at 20 instead of growing to 25 because the five come from the pool, which
        // drops from 20 to 15.
        Assert.Equal(20, s.Player.CurrentFollowers.Count);
        Assert.Equal(15, pool.FreeList.Count);
        // A reused follower must have its merge flags cleared, or it would count as merged from
        // the start.
        foreach (var f in s.Player.CurrentFollowers)
            if (f.SceneObject.ActiveSelf) Assert.False(f.MergeStatus || f.Merged);
    }

    [Fact]
    public void FollowersTakeTheRunnersFlightAndComeDownWithIt()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Steps(1);
        s.Player.AddFollower(4);
        s.Player.FlyUp(new Vector3(0, 8, 10));
        float top = 0;
        for (int i = 0; i < 12; i++)
        {
            s.Steps(1);
            foreach (var f in s.Player.CurrentFollowers)
                if (f.SceneObject.ActiveSelf) Assert.Equal(s.Pos.Y, f.Transform.Position.Y, 2);
            top = MathF.Max(top, s.Pos.Y);
        }
        // Proves that the runner really left the ground; otherwise the height comparison above
        // would hold with everything at 0.
        Assert.True(top > 1f);
        for (int i = 0; i < 120 && !s.Player.OnGround; i++) s.Steps(1);
        foreach (var f in s.Player.CurrentFollowers)
            if (f.SceneObject.ActiveSelf) Assert.Equal(0f, f.Transform.Position.Y, 2);
    }

    [Fact]
    public void AFollowersOwnMoveKeepsItInsideTheWiderLane()
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.Transform.Position = new Vector3(4, 0, 0);
        s.Player.AddFollower(1);
        // 4.2 lies beyond the 4 that the runner's own lane allows, so this checks the followers'
        // wider limit.
        foreach (var f in s.Player.CurrentFollowers) f.Transform.Position = new Vector3(4.2f, 0, -1);
        for (int i = 0; i < 10; i++)
        {
            // The sideways push is set again each round and applied by calling Move directly, so
            // the follower keeps pressing against the edge.
            foreach (var f in s.Player.CurrentFollowers) f.MoveOffset = new Vector3(1, 0, 0.2f);
            foreach (var f in s.Player.CurrentFollowers) f.Move();
            s.Steps(1);
            foreach (var f in s.Player.CurrentFollowers) Assert.True(f.Transform.Position.X <= Follower.EdgePositionX + 1e-3f, $"x {f.Transform.Position.X}");
        }
    }
}

/// <summary>Dense bursts (a gain every few frames, as on a lane of doors one unit apart) stay a crowd of the lane.</summary>
public sealed class DenseFollowerTests
{
    /// <summary>
    /// Crowd.All also holds followers that are switched off, which have no place in the lane
    /// checks.
    /// </summary>
    static IEnumerable<Follower> Live(RunnerScene s) => s.Player.Crowd.All.Where(f => f.SceneObject.ActiveSelf);

    [Theory]
    [InlineData(3, 0f)]   // a gain every third frame, running straight
    [InlineData(5, 3.8f)] // near the lane's edge
    public void BurstAfterBurstNeverLeavesTheLaneAndAllMergeSoonAfterTheLast(int framesApart, float x)
    {
        using var s = new RunnerScene();
        s.Start();
        s.Player.Transform.Position = new Vector3(x, 0, 0);
        int peak = 0;
        for (int burst = 0; burst < 50; burst++)
        {
            // A burst of 30 needs seven steps after its first batch, so with 3 or 5 frames between
            // gains each burst begins before the last has finished spawning.
            s.Player.AddHpWithFollower(30);
            for (int i = 0; i < framesApart; i++)
            {
                s.Steps(1);
                foreach (var f in Live(s))
                {
                    var p = f.Transform.Position;
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Z), $"follower at {p}");
                    Assert.InRange(p.X, -Follower.EdgePositionX, Follower.EdgePositionX);
                    Assert.InRange(MathF.Abs(p.Z - s.Pos.Z), 0f, 30f);
                    // Every merge signal multiplies the pull, so with this many bursts it needs an
                    // upper limit.
                    Assert.True(f.CloseForce <= Follower.MaxCloseForce);
                }
                peak = Math.Max(peak, s.Player.ActiveFollowerCount());
            }
        }
        Assert.True(peak >= 30, $"peak {peak}");
        // Lets the last batches spawn before the strength is read, so the later comparison covers
        // only the merging.
        s.Steps(20);
        int hp = s.Player.CurrentPlayerHP;
        s.Steps(100); // two seconds after the last burst every follower is back in the pool
        Assert.Equal(0, s.Player.ActiveFollowerCount());
        Assert.Equal(hp, s.Player.CurrentPlayerHP); // merging never counts
    }

    [Fact]
    public void TheSameBurstsMoveTheCrowdAlikeInEveryRun()
    {
        string Run()
        {
            // The scene is disposed when Run returns, before the second run starts with the same
            // seed. Counts and X positions go into one string, so any difference in number, order
            // or place shows up.
            using var s = new RunnerScene(seed: 7);
            s.Start();
            var sb = new System.Text.StringBuilder();
            for (int burst = 0; burst < 6; burst++)
            {
                s.Player.AddHpWithFollower(12);
                for (int i = 0; i < 8; i++)
                {
                    s.Steps(1);
                    sb.Append(s.Player.ActiveFollowerCount()).Append(';');
                    foreach (var f in Live(s)) sb.Append(f.Transform.Position.X.ToString("0.000")).Append(',');
                }
            }
            return sb.ToString();
        }
        Assert.Equal(Run(), Run());
    }
}
