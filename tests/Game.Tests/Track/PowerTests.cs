/*
 * Drives the runner's power bar and the invincible state it leads to, then the track pieces that
 * react to the runner's position and to that state. Each test builds its own TrackScene and works
 * on PlayerPower directly or through PlayerParts.AddPower. Event values are caught by lists from
 * s.Values, which hold only what is sent after registration, so the place of that call decides
 * what a test sees. Piece tests call UpdateTrackPieces by hand to get culling and pulling at a
 * known moment, after a frame in which the pieces have met the runner.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>The power bar and the invincible state; the track pieces' culling and the invincible pull.</summary>
public sealed class PowerTests
{
    [Fact]
    public void FillingTheBarReportsFullAndStartsTheInvincibleStateAtOnce()
    {
        // The bar is filled in two steps, so the state can be seen off just below the maximum and
        // on when it is reached.
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var power = p.GetComponent<PlayerPower>()!;
        // Must come before the first AddPower, or the first of the two expected values is missed.
        var bar = s.Values(MessageSystemEvents.Game.UpdatePlayerPower);
        PlayerParts.AddPower(p, power.MaxPower - 10);
        Assert.False(power.Invincible);
        PlayerParts.AddPower(p, 10);
        Assert.True(power.Invincible);
        // With a maximum of 100 the list would be 0.9 and 1. Comparing the whole list also shows
        // that resetting CurrPower to 0 sends no value of its own. The cast to float matters, as
        // whole-number division would give 0.
        Assert.Equal(new object?[] { (power.MaxPower - 10) / (float)power.MaxPower, 1f }, bar);
        Assert.Equal(0, power.CurrPower);
        Assert.True(power.Trigger!.ActiveSelf);
        Assert.True(power.Effects[0]!.ActiveSelf);
        Assert.Contains("Invincible", s.Sounds);
        Assert.True(PlayerParts.IsInvincible(p));

        PlayerParts.AddPower(p, 50); // gains and losses are lost while invincible
        PlayerParts.AddPower(p, -10);
        Assert.Equal(0, power.CurrPower);
    }

    [Fact]
    public void TheBarDrainsOverTheInvincibleTimeAndTheStateEnds()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var power = p.GetComponent<PlayerPower>()!;
        // Set before the state starts, because the element's number picks which entry of Effects
        // is switched on.
        power.elementEnum = DressElementEnum.Ice;
        power.StartInvincibleState();
        Assert.True(power.Effects[(int)DressElementEnum.Ice]!.ActiveSelf);
        Assert.False(power.Effects[0]!.ActiveSelf);
        // Registered after the start, so the list holds only the values sent while the bar drains.
        var bar = s.Values(MessageSystemEvents.Game.UpdatePlayerPower);
        s.Rt.RunSeconds(power.InvincibleTime / 2);
        // Half the time leaves about half the bar. The margin of 0.05 allows for time passing in
        // whole frames.
        Assert.InRange((float)bar[^1]!, 0.45f, 0.55f);
        // The extra 0.1 seconds carries the clock past the end, so rounding to frames can't leave
        // the state running.
        s.Rt.RunSeconds(power.InvincibleTime / 2 + 0.1f);
        Assert.False(power.Invincible);
        Assert.Equal(0f, (float)bar[^1]!);
        Assert.False(power.Trigger!.ActiveSelf);
        Assert.All(power.Effects, e => Assert.False(e!.ActiveSelf));
    }

    /// <summary>
    /// A gain of 5 followed by a loss of 10 would give -5, and the bar stops at 0 instead.
    /// </summary>
    [Fact]
    public void PowerNeverGoesBelowZero()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var power = p.GetComponent<PlayerPower>()!;
        PlayerParts.AddPower(p, 5);
        PlayerParts.AddPower(p, -10);
        Assert.Equal(0, power.CurrPower);
    }

    [Fact]
    public void AnArmedRunnerSpinsItsWeaponWhileInvincible()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        // The weapon must be in hand before the state starts, as the spin is tested for an armed
        // runner. Ending the state by hand then clears the same animator flag.
        p.ChangeWeapon(3);
        var power = p.GetComponent<PlayerPower>()!;
        power.StartInvincibleState();
        Assert.True(p.PlayerAniC!.GetBool("T_Rotate"));
        power.EndInvincibleState();
        Assert.False(p.PlayerAniC.GetBool("T_Rotate"));
    }

    [Fact]
    public void PiecesRegisterWithTheRunnerAndAreActiveOnlyWithinFiftyUnits()
    {
        using var s = new TrackScene();
        s.Floor();
        // One piece is placed before the runner exists and one after, so both orders of meeting
        // are covered: a piece that waits for the runner and a piece that finds it already there.
        var before = s.Place("Diamond", new Vector3(0, 0, 60));
        var p = s.Runner();
        var after = s.Place("Diamond", new Vector3(0, 0, 30));
        s.Rt.RunFrames(1);
        var a = before.GetComponent<PropBase>()!;
        var b = after.GetComponent<PropBase>()!;
        Assert.Same(p, a.player);
        Assert.Same(p, b.player);
        Assert.Contains(a, p.TrackPieces);
        Assert.Contains(b, p.TrackPieces);
        // With the runner at the origin, 60 units is beyond the limit of 50 and 30 is within it.
        p.UpdateTrackPieces();
        Assert.False(before.ActiveSelf);
        Assert.True(after.ActiveSelf);
        // At z 20 the far piece is only 40 units away and must come back, so UpdateTrackPieces has
        // to reach pieces that are switched off.
        p.Transform.Position = new Vector3(0, 0, 20);
        p.UpdateTrackPieces();
        Assert.True(before.ActiveSelf);
    }

    [Fact]
    public void OnlyAnObjectTaggedPlayerIsTakenAsTheRunner()
    {
        using var s = new TrackScene();
        var coin = s.Place("Diamond", new Vector3(0, 0, 30)).GetComponent<PropBase>()!;
        var mover = new SceneObject("CameraMover");
        // The event that announces the runner is also sent for other objects the camera follows.
        // This one has no "Player" tag, so the coin must leave its player field null.
        EventManager.Instance.Notify(MessageSystemEvents.Game.MakeCameraFollowObj, new EventMessage(mover));
        Assert.Null(coin.player);
        coin.UpdateState(); // without a runner nothing happens
        Assert.True(coin.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Diamond", true)]
    [InlineData("WindSphere", true)]
    [InlineData("WeaponProps", true)]
    [InlineData("WindDoor", false)]
    public void AnInvincibleRunnerPullsInPickupsWithinFiveUnits(string template, bool pulled)
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        // The distance from the runner is the root of 2² + 4.5², about 4.92, just inside the reach
        // of 5.
        var o = s.Place(template, new Vector3(2, 0, 4.5f));
        s.Rt.RunFrames(1);
        // The search includes children because the piece's component need not sit on the
        // template's root.
        var piece = o.GetComponentInChildren<PropBase>()!;
        p.UpdateTrackPieces();
        Assert.Null(piece.SceneObject.GetComponent<MoveTarget>()); // not while charging
        p.GetComponent<PlayerPower>()!.StartInvincibleState();
        p.UpdateTrackPieces();
        var pull = piece.SceneObject.GetComponent<MoveTarget>();
        Assert.Equal(pulled, pull != null);
        // The door case ends here, since a door gets no MoveTarget.
        if (pull == null) return;
        Assert.Equal(20f, pull.moveSpeed);
        Assert.Same(p.Transform, pull.Target);
        // At 20 units a second the 4.92 units take about 0.25 seconds, so 0.4 is enough to arrive.
        s.Rt.RunSeconds(0.4f);
        // A pickup may be consumed on contact or still sit on the runner, so being destroyed and
        // being within 0.1 units both count as arrival.
        Assert.True(piece.IsDestroyed || piece.SceneObject.IsDestroyed || Vector3.Distance(piece.Transform.Position, p.Transform.Position) < 0.1f);
    }

    [Fact]
    public void APulledCoinIsPickedUpByTheRunner()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var gold = s.Values(MessageSystemEvents.Game.UpdateGoldCount);
        // Sides of 3 and 4 put the coin exactly 5 units away, on the edge of the reach. At speed
        // 20 it needs about 0.25 of the 0.5 seconds run below.
        var coin = s.Place("Diamond", new Vector3(3, 0, 4));
        s.Rt.RunFrames(1);
        p.GetComponent<PlayerPower>()!.StartInvincibleState();
        p.UpdateTrackPieces();
        s.Rt.RunSeconds(0.5f);
        Assert.True(coin.IsDestroyed);
        Assert.NotEmpty(gold);
    }
}
