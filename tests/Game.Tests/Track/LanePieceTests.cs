/*
 * Tests the lane pieces that change how the runner moves: pads that light up and boost as a group,
 * strips that scale the speed, a pad that launches, and walls that turn the runner into a vehicle.
 * Pieces are placed under the runner and found by physics, except for the grouped pads, which are
 * lit by direct calls. Event listeners are set up before the contact, and the effects are then
 * read from the runner, the scene's records and sounds, and the collected events.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>Boost pads, speed strips, the jump pad and the transformation wall.</summary>
public sealed class LanePieceTests
{
    [Fact]
    public void FourLitPadsGiveNoBoostTheFifthGivesItOnceAndLightsAll()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var acce = s.Values(MessageSystemEvents.Player.Acce);
        var group = s.Place(TrackTemplates.SpeedGroup, new Vector3(0, 0, 40)).GetComponent<SpeedGroup>()!;
        s.Rt.RunFrames(1);
        Assert.Equal(5, group.SpeedItems.Count);
        for (int i = 0; i < 4; i++)
        {
            group.SpeedItems[i].Light();
            // A frame after each pad lets its note sound by itself. Pads lit within one frame
            // share a single note.
            s.Rt.RunFrames(1);
        }
        Assert.Empty(acce);
        Assert.Equal(new[] { "Props_speed_1", "Props_speed_2", "Props_speed_3", "Props_speed_4" },
            s.Sounds.Where(n => n.StartsWith("Props_speed", StringComparison.Ordinal)));
        group.SpeedItems[4].Light();
        s.Rt.RunFrames(5);
        Assert.Single(acce);
        // The event carries the boost's duration and then its factor. After five frames the runner
        // holds the factor 1.5 and has a little under 5 seconds left.
        Assert.Equal(new List<float> { 5f, 1.5f }, (List<float>)acce[0]!);
        Assert.True(group.IsEnableAcce);
        Assert.Contains("Props_speed_End", s.Sounds);
        Assert.Equal(1.5f, p.BoostFactor);
        Assert.InRange(p.BoostTimeLeft, 4.8f, 5f);
    }

    [Fact]
    public void ThePadsOfAGroupOutOfOrderStillRiseNoteByNote()
    {
        using var s = new TrackScene();
        var group = s.Place(TrackTemplates.SpeedGroup, new Vector3(0, 0, 40)).GetComponent<SpeedGroup>()!;
        s.Rt.RunFrames(1);
        // The note follows how many pads are lit, not which ones, so lighting the pad at index 3
        // first must not play Props_speed_4.
        group.SpeedItems[3].Light();
        group.SpeedItems[1].Light();
        s.Rt.RunFrames(1); // two at once: only the note of 2 is heard
        Assert.Equal(new[] { "Props_speed_2" }, s.Sounds.Where(n => n.StartsWith("Props_speed", StringComparison.Ordinal)));
        Assert.Equal(new List<int> { 2 }, group.triggerIndexs);
    }

    [Fact]
    public void APadLightsOnTheRunnersContactOnceAndRecordsItself()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var pad = s.Place(TrackTemplates.SpeedItem, p.Transform.Position).GetComponent<SpeedItem>()!;
        s.Rt.RunFrames(2);
        Assert.True(pad.IsTrigger);
        Assert.True(pad.Mark!.ActiveSelf);
        Assert.False(pad.Normal!.ActiveSelf);
        Assert.Equal(new[] { "10_41_0" }, s.Records);
        // Moving the runner away ends the contact, so coming back makes a new one. The pad is
        // already lit and must not record a second time.
        p.Transform.Position = new Vector3(0, 0, 20);
        s.Rt.RunFrames(2);
        p.Transform.Position = pad.Transform.Position;
        s.Rt.RunFrames(2);
        Assert.Single(s.Records);
    }

    /// <summary>
    /// The last column tells which look is shown: ADD for factors above one, Reduce for the one
    /// below.
    /// </summary>
    [Theory]
    [InlineData("SpeedProps", 2f, true)]
    [InlineData("SpeedUp", 1.6f, true)]
    [InlineData("SlowDown", 0.6f, false)]
    public void AStripSetsTheSpeedFactorWhileTheRunnerIsOnItAndLeavingRestoresOne(string template, float factor, bool addLook)
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var strip = s.Place(template, new Vector3(0, 0, 0)).GetComponent<SpeedProps>()!;
        s.Rt.RunFrames(3);
        Assert.Equal(factor, p.StripSpeedFactor);
        Assert.Equal(addLook, strip.ADD!.ActiveSelf);
        Assert.Equal(!addLook, strip.Reduce!.ActiveSelf);
        // At z 12 the runner is off the strip, and the factor has to return to exactly 1 or the
        // change of speed would outlast the strip.
        p.Transform.Position = new Vector3(0, 0, 12);
        s.Rt.RunFrames(2);
        Assert.Equal(1f, p.StripSpeedFactor);
    }

    [Fact]
    public void AJumpPadLaunchesTheRunnerWithItsVelocityAndRecordsIt()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        // UpValue is set before the contact, because both the launch and the text of the record
        // are made from its y and z.
        var pad = s.Place(TrackTemplates.BounceProps, p.Transform.Position, o => o.GetComponent<BounceProps>()!.UpValue = new Vector3(0, 12.5f, 6));
        s.Rt.RunFrames(2);
        Assert.True(p.IsFlying);
        Assert.Equal(new[] { "10_42_y=12.5z=6" }, s.Records);
        Assert.Contains(("tiaoban", 0.5f), s.F.Audio.Played);
        Assert.Equal("Play", pad.GetComponent<BounceProps>()!.animator!.CurrentStateName);
        s.Rt.RunFrames(30);
        Assert.True(p.Transform.Position.Y > 1f);
    }

    [Fact]
    public void AJumpPadDoesNotLaunchARunnerOutOfControlButStillRecords()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        // Without control the launch is refused, but the contact is still recorded, here with the
        // pad's default values of 9 and 8.
        p.ReleaseControl();
        s.Place(TrackTemplates.BounceProps, p.Transform.Position);
        s.Rt.RunFrames(2);
        Assert.False(p.IsFlying);
        Assert.Equal(new[] { "10_42_y=9z=8" }, s.Records);
    }

    [Theory]
    [InlineData("CarWall", EnumTransform.Car)]
    [InlineData("SphereWall", EnumTransform.Sphere)]
    [InlineData("TankWall", EnumTransform.Tanke)]
    public void TheTransformationWallWakesEnemiesHidesSettingsAndTurnsTheRunner(string template, EnumTransform kind)
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var wake = s.Count(MessageSystemEvents.Game.EnemyEnableRun);
        var settings = s.Count(MessageSystemEvents.UI.DisableSetting);
        var turn = s.Values(MessageSystemEvents.Player.Transform);
        s.Place(template, p.Transform.Position);
        s.Rt.RunFrames(2);
        // The runner stays on the wall for two frames, so these counts also show that one contact
        // fires each event once.
        Assert.Equal(1, wake());
        Assert.Equal(1, settings());
        Assert.Equal(new object?[] { kind }, turn);
        Assert.Equal(new[] { "10_44_0" }, s.Records);
        Assert.True(p.InVehicle);
        // The vehicle models are checked a second later, although InVehicle is already true right
        // after the contact.
        s.Rt.RunSeconds(1f);
        var vehicles = new[] { p.PlayerCar!, p.PlayerSphere!, p.PlayerTanke! };
        // The vehicles are listed in the order of the enum's numbers, so just the one at the index
        // of kind may be active. A change to the enum's order would need the same change in this
        // array.
        for (int i = 0; i < 3; i++) Assert.Equal(i == (int)kind, vehicles[i].ActiveSelf);
    }

    [Fact]
    public void VehiclesTakeTheElementOfLaterElementDoors()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        // Assert.All passes on an empty list, so this makes sure there are renderers to check.
        Assert.NotEmpty(p.TransformRenderers);
        p.ChangeElement(DressElementEnum.Fire, 5);
        Assert.All(p.TransformRenderers, r => Assert.Same(TrackLook.PlayerElementMaterial(DressElementEnum.Fire), r.Material));
    }
}
