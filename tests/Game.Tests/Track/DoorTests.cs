/*
 * Exercises arithmetic doors inside a TrackScene that each test builds and disposes. Most tests
 * lay a floor, add a runner of a given strength, place doors through the Door helper and run a
 * frame so that the pieces start. The door is then used by a direct call or by letting the runner
 * move into it. A gain is spread over several frames while a loss lands at once, so tests of a
 * gain run more frames before they read the strength. Sounds and records are read back from the
 * lists the scene gathers.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>Arithmetic doors: their arithmetic, sounds and records, the one choice of a door group, and their two looks.</summary>
public sealed class DoorTests
{
    /// <summary>
    /// Places a door and sets its fields before the next frame runs, so that its look is built from
    /// these values. The default z of 30 puts it well ahead of the runner, which leaves the touch
    /// to the test's own call.
    /// </summary>
    static ArithmeticDoor Door(TrackScene s, DoorOperation type, int n, int group = 1, float z = 30)
    {
        var o = s.Place(TrackTemplates.Door, new Vector3(0, 0, z));
        var door = o.GetComponent<ArithmeticDoor>()!;
        door.Type = type;
        door.Number = n;
        door.GorupID = group;
        return door;
    }

    /// <summary>
    /// The first number of a record is the strength at the moment of recording. A gain is still
    /// counting up then, so 10 + 5 is recorded as 10, while a loss is already taken, so 10 - 4 is
    /// recorded as 6. Multiplying by 1 still sounds and records like a gain.
    /// </summary>
    [Theory]
    [InlineData(DoorOperation.Add, 5, 10, 15, "10_26_+5", "Props_add")]
    [InlineData(DoorOperation.Multiply, 3, 10, 30, "10_26_x3", "Props_add")]
    [InlineData(DoorOperation.Multiply, 1, 10, 10, "10_26_x1", "Props_add")]
    [InlineData(DoorOperation.Subtract, 4, 10, 6, "6_27_-4", "Props_reduce")]
    public void ADoorChangesStrengthWithItsSoundAndRecordAndGoes(DoorOperation type, int n, int hp, int expected, string record, string sound)
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(hp);
        var door = Door(s, type, n);
        s.Rt.RunFrames(1);
        Assert.True(door.TouchedBy(p));
        s.Rt.RunFrames(30); // a gain counts up over a third of a second
        Assert.Equal(expected, p.CurrentPlayerHP);
        Assert.Equal(new[] { record }, s.Records);
        Assert.Contains(sound, s.Sounds);
        Assert.True(door.SceneObject.IsDestroyed);
        Assert.Equal(GameStatus.Playing, p.CurrentGameStatus);
    }

    [Theory]
    [InlineData(DoorOperation.Multiply, 1)]
    [InlineData(DoorOperation.Add, 0)]
    public void ADoorThatGainsNothingChangesNothing(DoorOperation type, int n)
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        s.Rt.RunFrames(1);
        int merges = 0;
        EventManager.Instance.Register(MessageSystemEvents.Game.MergeNow, _ => merges++);
        // No frame has run since this door was placed, so its arithmetic must work before its
        // first frame. The touch still returns true: the door is used even though it gains
        // nothing.
        Assert.True(Door(s, type, n).TouchedBy(p));
        s.Rt.RunFrames(30);
        Assert.Equal(10, p.CurrentPlayerHP);
        Assert.Empty(p.CurrentFollowers);
        Assert.Equal(0, merges);
        // A gain still counting up when the runner goes through such a door is not cut short.
        p.AddHpWithFollower(6);
        // Two frames leave the gain of 6 partly counted. If the next door ended the count, the
        // strength would stop short of 10 + 6 = 16.
        s.Rt.RunFrames(2);
        // Group 1 was used up by the first door, so this one needs another group to be accepted.
        Assert.True(Door(s, type, n, group: 2).TouchedBy(p));
        s.Rt.RunFrames(30);
        Assert.Equal(16, p.CurrentPlayerHP);
    }

    [Fact]
    public void AMultiplyDoorCountsUpOverAThirdOfASecond()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var door = Door(s, DoorOperation.Multiply, 3);
        s.Rt.RunFrames(1);
        door.TouchedBy(p);
        s.Rt.RunFrames(10);
        // The range leaves out both 10 and 30, so it fails if the gain has not begun and also if
        // it came in one step.
        Assert.InRange(p.CurrentPlayerHP, 11, 29);
        s.Rt.RunFrames(12);
        Assert.Equal(30, p.CurrentPlayerHP);
    }

    [Fact]
    public void ASubtractDoorBelowZeroLosesTheLevelAndRecordsTheNegativeStrength()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var door = Door(s, DoorOperation.Subtract, 15);
        s.Rt.RunFrames(1);
        door.TouchedBy(p);
        // No frame runs between the touch and this check, so the loss has to be immediate. 10 - 15
        // stays at -5 and is not raised to zero, and the record carries the same negative number.
        Assert.Equal(-5, p.CurrentPlayerHP);
        Assert.Equal(GameStatus.Fail, p.CurrentGameStatus);
        Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
        Assert.Equal(new[] { "-5_27_-15" }, s.Records);
    }

    [Fact]
    public void ADivideDoorIsUsedUpAndChangesNothing()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var door = Door(s, DoorOperation.Divide, 2);
        s.Rt.RunFrames(1);
        // True means that the door was used, not that the strength changed: a divide door is
        // disabled and destroyed, yet leaves no record and no door sound.
        Assert.True(door.TouchedBy(p));
        s.Rt.RunFrames(30);
        Assert.Equal(10, p.CurrentPlayerHP);
        Assert.Empty(s.Records);
        Assert.DoesNotContain("Props_add", s.Sounds);
        Assert.DoesNotContain("Props_reduce", s.Sounds);
        Assert.False(door.Enable);
        Assert.True(door.SceneObject.IsDestroyed);
    }

    [Fact]
    public void OfTwoDoorsOfOneGroupOnlyTheFirstTouchedCounts()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var left = Door(s, DoorOperation.Add, 5, group: 7);
        var right = Door(s, DoorOperation.Multiply, 3, group: 7);
        var next = Door(s, DoorOperation.Add, 1, group: 8, z: 40);
        s.Rt.RunFrames(1);
        Assert.True(left.TouchedBy(p));
        // The left door has used up group 7, so this touch is refused. A refused door keeps Enable
        // true and adds no record, which is why only two records exist at the end. The door of
        // group 8 still counts: 15 + 1 = 16.
        Assert.False(right.TouchedBy(p));
        s.Rt.RunFrames(30);
        Assert.Equal(15, p.CurrentPlayerHP);
        Assert.True(right.Enable);
        Assert.True(next.TouchedBy(p));
        s.Rt.RunFrames(30);
        Assert.Equal(16, p.CurrentPlayerHP);
        Assert.Equal(new[] { 7, 8 }, p.UsedDoorGroups);
        Assert.Equal(2, s.Records.Count);
    }

    [Fact]
    public void RunningThroughAPairOfDoorsAppliesTheOneTouched()
    {
        using var s = new TrackScene();
        s.Floor();
        // Here the runner moves by itself and physics finds the contact, unlike the tests that
        // call TouchedBy.
        var p = s.Runner(10, run: true);
        var left = Door(s, DoorOperation.Add, 5, group: 1, z: 8);
        // The helper places doors in the middle of the lane, so the pair is moved apart to x -2
        // and 2 at the same z.
        left.Transform.Position = new Vector3(-2, 0, 8);
        var right = Door(s, DoorOperation.Multiply, 4, group: 1, z: 8);
        right.Transform.Position = new Vector3(2, 0, 8);
        Assert.True(s.RunUntil(() => p.Transform.Position.Z > 12, 120));
        s.Rt.RunFrames(30);
        // Only the left door counts, giving 10 + 5 = 15. If both applied, the result would be 60
        // or 45, depending on the order.
        Assert.Equal(15, p.CurrentPlayerHP);
        Assert.Equal(new[] { "10_26_+5" }, s.Records);
        Assert.True(left.IsDestroyed);
        Assert.False(right.IsDestroyed);
    }

    [Fact]
    public void AUsedDoorDoesNothingAgain()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var door = Door(s, DoorOperation.Add, 5);
        s.Rt.RunFrames(1);
        // ApplyDoor is called twice on the same door, so the second call must find it used: the
        // strength ends at 15, not 20, with a single record.
        door.ApplyDoor(p);
        door.ApplyDoor(p);
        s.Rt.RunFrames(30);
        Assert.Equal(15, p.CurrentPlayerHP);
        Assert.Single(s.Records);
    }

    /// <summary>
    /// Models holds the good frame at index 0 and the bad one at index 1, and just one of them is
    /// shown. The multiply door's text has a capital X, while its record has a small x.
    /// </summary>
    [Theory]
    [InlineData(DoorOperation.Add, 5, true, "+5", '+')]
    [InlineData(DoorOperation.Multiply, 2, true, "X2", 'X')]
    [InlineData(DoorOperation.Subtract, 3, false, "-3", '-')]
    [InlineData(DoorOperation.Divide, 4, false, "÷4", '÷')]
    public void GoodAndBadDoorsDifferInColourFrameAndSign(DoorOperation type, int n, bool good, string text, char sign)
    {
        using var s = new TrackScene();
        var door = Door(s, type, n);
        s.Rt.RunFrames(1);
        Assert.Equal(good, door.Models[0]!.ActiveSelf);
        Assert.Equal(!good, door.Models[1]!.ActiveSelf);
        Assert.Same(good ? TrackLook.DoorGood : TrackLook.DoorBad, door.ModelRef!.Material);
        Assert.All(door.EdgeRefs, e => Assert.Same(good ? TrackLook.EdgeGood : TrackLook.EdgeBad, e!.Material));
        Assert.Equal(text, door.TextRef!.Text);
        Assert.False(door.TextRef.Billboard);
        Assert.Same(MeshFactory.Symbol(sign), door.SignRef!.Mesh);
        Assert.Equal("Props", door.SceneObject.Tag);
    }

    /// <summary>
    /// The doors differ in number but not in operation, and must use the very same mesh and
    /// material objects. Renderers are compared by index, so both doors have to list their children
    /// in the same order.
    /// </summary>
    [Fact]
    public void DoorsShareTheirMeshesAndMaterials()
    {
        using var s = new TrackScene();
        var a = Door(s, DoorOperation.Add, 5);
        var b = Door(s, DoorOperation.Add, 9, z: 40);
        s.Rt.RunFrames(1);
        var ra = a.SceneObject.GetComponentsInChildren<MeshRenderer>();
        var rb = b.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(ra.Count, rb.Count);
        for (int i = 0; i < ra.Count; i++)
        {
            Assert.Same(ra[i].Mesh, rb[i].Mesh);
            Assert.Same(ra[i].Material, rb[i].Material);
        }
    }
}
