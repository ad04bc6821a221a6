using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>Bursts of followers: at most 30 per gain, 4 a frame, merged back on "Game.MergeNow"; never counted.</summary>
public sealed class FollowerTests
{
    static int Spawned(RunnerScene s) => s.Player.ActiveFollowerCount();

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
        Assert.Equal(20, s.Player.CurrentFollowers.Count);
        Assert.Equal(15, pool.FreeList.Count);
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
        foreach (var f in s.Player.CurrentFollowers) f.Transform.Position = new Vector3(4.2f, 0, -1);
        for (int i = 0; i < 10; i++)
        {
            foreach (var f in s.Player.CurrentFollowers) f.MoveOffset = new Vector3(1, 0, 0.2f);
            foreach (var f in s.Player.CurrentFollowers) f.Move();
            s.Steps(1);
            foreach (var f in s.Player.CurrentFollowers) Assert.True(f.Transform.Position.X <= Follower.EdgePositionX + 1e-3f, $"x {f.Transform.Position.X}");
        }
    }
}
