/*
 * Follows a weapon from the track into the runner's hand, through doors, pickups and direct calls
 * to ChangeWeapon, and checks the random weapon shown on a pickup. Doors and pickups are placed at
 * the runner's own position, so two frames are enough for the contact to be handled. PlayerWeapon
 * keeps the index and the list of weapon objects that the tests inspect. The display tests need no
 * runner, as the choice is made in the pickup's first frame.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>Weapon doors, weapon pickups and the random weapon display; the weapon in the runner's hand.</summary>
public sealed class WeaponTests
{
    [Theory]
    [InlineData("AxeDoor", 0)]
    [InlineData("HammerDoor", 1)]
    [InlineData("KnifeDoor", 2)]
    [InlineData("SwordDoor", 3)]
    public void AWeaponDoorPutsItsWeaponInTheHand(string template, int index)
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        // The element is set before the weapon arrives, so the material check below shows that a
        // newly handed weapon takes on the element the runner already has.
        p.ChangeElement(DressElementEnum.Thunder, 1);
        s.Place(template, p.Transform.Position);
        s.Rt.RunFrames(2);
        var w = p.GetComponent<PlayerWeapon>()!;
        Assert.Equal(index, w.WeaponIndex);
        // Walks the whole list, so a weapon left visible beside the right one would fail too.
        for (int i = 0; i < w.Weapons.Length; i++) Assert.Equal(i == index, w.Weapons[i]!.ActiveSelf);
        Assert.Same(TrackLook.PlayerElementMaterial(DressElementEnum.Thunder), w.Weapons[index]!.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(1f, p.PlayerAniC!.GetFloat("F_WeaponRun"));
    }

    [Fact]
    public void EveryWeaponDoorContactHandsTheWeaponAgainAndTheLastOneWins()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        s.Place("AxeDoor", p.Transform.Position);
        // These frames let the axe be handed over before the knife door exists, which fixes the
        // order: index 0 first, then 2.
        s.Rt.RunFrames(2);
        s.Place("KnifeDoor", p.Transform.Position);
        s.Rt.RunFrames(2);
        Assert.Equal(2, p.GetComponent<PlayerWeapon>()!.WeaponIndex);
    }

    [Fact]
    public void AWeaponOutsideTheListHidesAllAndKeepsTheIndex()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var w = p.GetComponent<PlayerWeapon>()!;
        p.ChangeWeapon(1);
        // Index 7 matches no weapon: all of them are hidden, but WeaponIndex stays at 1. The
        // effect call below still uses that kept index and lights effect 1.
        p.ChangeWeapon(7);
        Assert.Equal(1, w.WeaponIndex);
        Assert.All(w.Weapons, o => Assert.False(o!.ActiveSelf));
        w.SetWeaponEffectVis(true);
        Assert.True(w.WeaponEffs[1]!.ActiveSelf);
    }

    [Fact]
    public void AWeaponPickupGivesGoldStrengthAndPowerOnce()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        var gold = s.Values(MessageSystemEvents.Game.UpdateGoldCount);
        var o = s.Place(TrackTemplates.WeaponProps, p.Transform.Position);
        s.Rt.RunFrames(2);
        // Strength goes from 10 to 12, with 2 gold and 10 power. The gold list has a single entry
        // although two frames of contact were run.
        Assert.Equal(12, p.CurrentPlayerHP); // immediate
        Assert.Equal(new object?[] { 2 }, gold);
        Assert.Equal(10, p.GetComponent<PlayerPower>()!.CurrPower);
        Assert.Contains("EatElementSphere", s.Sounds);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void AUsedWeaponPickupIgnoresContacts()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner(10);
        // The setup action runs before the first frame, so the pickup is already marked as used
        // when the contact comes. It must then change nothing and stay in the scene.
        var o = s.Place(TrackTemplates.WeaponProps, p.Transform.Position, o => o.GetComponent<WeaponProps>()!.isTrigger = true);
        s.Rt.RunFrames(2);
        Assert.Equal(10, p.CurrentPlayerHP);
        Assert.False(o.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheRandomDisplayShowsExactlyOneWeapon(int seed)
    {
        // Different seeds can lead to different weapons, so the test counts the visible children
        // and does not ask which one it is.
        using var s = new TrackScene(seed: seed);
        var o = s.Place(TrackTemplates.WeaponProps, new Vector3(0, 0, 30));
        s.Rt.RunFrames(1);
        var holder = o.GetComponentInChildren<WeaponRandom>()!.Transform;
        Assert.Equal(1, Enumerable.Range(0, holder.ChildCount).Count(i => holder.GetChild(i).SceneObject.ActiveSelf));
    }

    [Fact]
    public void WithAStartWeaponTheDisplayIsLeftAlone()
    {
        using var s = new TrackScene();
        // StartWeapon has to be set before the first frame, when the random choice would be made.
        // Child 0 is named there but child 3 stays visible, so the field only stops the choice and
        // doesn't switch weapons.
        var o = s.Place(TrackTemplates.WeaponProps, new Vector3(0, 0, 30), o =>
        {
            var r = o.GetComponentInChildren<WeaponRandom>()!;
            r.StartWeapon = r.Transform.GetChild(0).SceneObject;
        });
        s.Rt.RunFrames(1);
        var holder = o.GetComponentInChildren<WeaponRandom>()!.Transform;
        Assert.True(holder.GetChild(3).SceneObject.ActiveSelf); // the template's own choice
        Assert.False(holder.GetChild(0).SceneObject.ActiveSelf);
    }
}
