/*
 * Checks how element doors and element spheres act on a runner who meets them through physics
 * contact. Lane builds the scene and the runner, and Touch puts a piece on the runner's position
 * and runs two frames so that the contact is found. The tests then read the runner's element,
 * strength and power, along with the sounds, records and events the scene has gathered. What a
 * sphere does depends on whether its element matches the runner's, and on whether the runner is
 * flying or invincible.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>Element doors and element spheres met by the runner through their triggers.</summary>
public sealed class ElementTests
{
    /// <summary>
    /// Hands back a live scene that the caller must dispose, which the tests do with a using
    /// declaration on the returned value.
    /// </summary>
    static (TrackScene s, Player p) Lane(int hp = 10)
    {
        var s = new TrackScene();
        s.Floor();
        var p = s.Runner(hp);
        return (s, p);
    }

    /// <summary>Puts a piece where the runner stands and lets physics find the contact.</summary>
    static SceneObject Touch(TrackScene s, Player p, string template, Action<SceneObject>? setup = null)
    {
        // The setup goes in with the placing, so the piece has its settings before the frames in
        // which it is met.
        var o = s.Place(template, p.Transform.Position, setup);
        s.Rt.RunFrames(2);
        return o;
    }

    [Theory]
    [InlineData("WindDoor", DressElementEnum.Wind, "WindDoor")]
    [InlineData("ThunderDoor", DressElementEnum.Thunder, "LightDoor")]
    [InlineData("FireDoor", DressElementEnum.Fire, "FireDoor")]
    [InlineData("IceDoor", DressElementEnum.Ice, "IceDoor")]
    public void AnElementDoorGivesItsElementWithItsSoundAndRecord(string template, DressElementEnum element, string sound)
    {
        var (s, p) = Lane();
        using var _ = s;
        Touch(s, p, template, o => o.GetComponent<ElementDoor>()!.DoorGorupID = 3);
        Assert.Equal(element, PlayerParts.CurrentElement(p));
        Assert.Equal(new[] { 3 }, p.UsedElementDoors);
        // The record ends with the number of the element, and its first part shows that the
        // strength stays at 10.
        Assert.Equal(new[] { "10_33_" + (int)element }, s.Records);
        Assert.Contains(sound, s.Sounds);
        var dress = p.GetComponent<PlayerDress>()!;
        Assert.Same(TrackLook.PlayerElementMaterial(element), dress.PlayerRender!.Material);
        Assert.Same(TrackLook.PlayerElementMaterial(element), p.TransformRenderers[0].Material);
        Assert.Equal(element, p.GetComponent<PlayerPower>()!.elementEnum);
        Assert.True(dress.ElementDressEffects[(int)element]!.ActiveSelf);
    }

    [Fact]
    public void TwoDoorsOfOneGroupChangeTheElementOnceButBothSoundAndRecord()
    {
        var (s, p) = Lane();
        using var _ = s;
        Touch(s, p, "WindDoor", o => o.GetComponent<ElementDoor>()!.DoorGorupID = 1);
        // Group 1 was used by the wind door, so the element stays Wind. Unlike a refused
        // arithmetic door, this one still sounds and leaves its record, ending in 4 for ice.
        Touch(s, p, "IceDoor", o => o.GetComponent<ElementDoor>()!.DoorGorupID = 1);
        Assert.Equal(DressElementEnum.Wind, PlayerParts.CurrentElement(p));
        Assert.Equal(new[] { "10_33_1", "10_33_4" }, s.Records);
        Assert.Contains("WindDoor", s.Sounds);
        Assert.Contains("IceDoor", s.Sounds);
    }

    /// <summary>
    /// Looks through the children too, so it finds the sphere wherever it sits within the placed
    /// piece.
    /// </summary>
    static ElementSphere Sphere(SceneObject o) => o.GetComponentInChildren<ElementSphere>()!;

    [Fact]
    public void AMatchingSphereCountsUpWithGoldAndPowerAndGoes()
    {
        var (s, p) = Lane();
        using var _ = s;
        // The runner takes the sphere's element first, since a sphere of another element would
        // hurt instead.
        p.ChangeElement(DressElementEnum.Fire, 99);
        // This list fills as events arrive, so it has to be taken before the touch.
        var gold = s.Values(MessageSystemEvents.Game.UpdateGoldCount);
        var o = Touch(s, p, "FireSphere", o => Sphere(o).Hurt = 3);
        Assert.Equal(new[] { "10_34_3" }, s.Records); // recorded before the gain has counted up
        // One event carrying 2 arrives, although the sphere's Hurt is 3: the gold does not follow
        // the strength gained, which ends at 10 + 3 = 13.
        Assert.Equal(new object?[] { 2 }, gold);
        Assert.Equal(10, p.GetComponent<PlayerPower>()!.CurrPower);
        Assert.Contains("EatElementSphere", s.Sounds);
        Assert.True(o.IsDestroyed);
        s.Rt.RunFrames(30);
        Assert.Equal(13, p.CurrentPlayerHP);
    }

    [Fact]
    public void AMatchingSphereDuringAFlightAddsAtOnce()
    {
        var (s, p) = Lane();
        using var _ = s;
        p.ChangeElement(DressElementEnum.Wind, 99);
        p.FlyUp(new Vector3(0, 6, 0));
        s.Rt.RunFrames(1);
        Assert.True(p.IsFlying);
        Touch(s, p, "WindSphere");
        // In flight the record already shows 10 + 1 = 11, where the same kind of gain on the
        // ground is recorded before it has counted up. No setup is given, so the 1 is the sphere's
        // default Hurt.
        Assert.Equal(new[] { "11_34_1" }, s.Records);
        Assert.Equal("+1", p.AddCountsRef[0].Text);
    }

    /// <summary>
    /// A runner at strength 1 is left at 1 with no hit sound, so a wrong sphere cannot bring the
    /// runner to zero. At 5 the loss of 1 leaves 4.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(5, 4, true)]
    public void AWrongSphereHurtsOnlyAboveOne(int hp, int after, bool hurt)
    {
        var (s, p) = Lane(hp);
        using var _ = s;
        p.ChangeElement(DressElementEnum.Wind, 99);
        Touch(s, p, "IceSphere");
        Assert.Equal(after, p.CurrentPlayerHP);
        // The first part is the strength after the loss. The last is the sphere's element, 4 for
        // ice, and not its Hurt, which is 1 here.
        Assert.Equal(new[] { after + "_34_4" }, s.Records);
        // Matched by prefix, so any sound whose name begins with hit will do.
        Assert.Equal(hurt, s.Sounds.Any(n => n.StartsWith("hit", StringComparison.Ordinal)));
        if (hurt) Assert.Equal("Hurt", p.PlayerAniC!.CurrentStateName);
        Assert.DoesNotContain("EatElementSphere", s.Sounds);
    }

    [Fact]
    public void AnInvincibleRunnerGainsFromEverySphereAtOnce()
    {
        var (s, p) = Lane(10);
        using var _ = s;
        p.GetComponent<PlayerPower>()!.StartInvincibleState();
        // Returns a function that is read later, so the count covers what happens after this line.
        var gold = s.Count(MessageSystemEvents.Game.UpdateGoldCount);
        Touch(s, p, "ThunderSphere", o => Sphere(o).Hurt = 2);
        // The runner was given no element, yet gains the full 2 at once: the record says 12, and
        // no gold event is sent.
        Assert.Equal(12, p.CurrentPlayerHP);
        Assert.Equal(new[] { "12_34_2" }, s.Records);
        Assert.Equal("+2", p.AddCountsRef[0].Text);
        Assert.Equal(0, gold());
    }

    [Fact]
    public void ElementDoorsAndSpheresTakeTheLookOfTheirElement()
    {
        using var s = new TrackScene();
        // The element is set during placing because the panel, icon and core are chosen from it
        // when the piece starts.
        var door = s.Place(TrackTemplates.ElementDoor, new Vector3(0, 0, 30), o => o.GetComponent<ElementDoor>()!.DressElement = DressElementEnum.Ice);
        var sphere = s.Place(TrackTemplates.ElementSphere, new Vector3(0, 0, 40), o => Sphere(o).DressElement = DressElementEnum.Fire);
        s.Rt.RunFrames(1);
        var d = door.GetComponent<ElementDoor>()!;
        Assert.Same(TrackLook.ElementPanel(DressElementEnum.Ice), d.PanelRef!.Material);
        Assert.Same(PropModels.ElementIcon(DressElementEnum.Ice), d.IconRef!.Mesh);
        Assert.Same(TrackLook.ElementCore(DressElementEnum.Fire), Sphere(sphere).CoreRef!.Material);
        Assert.Equal("ElementBall", Sphere(sphere).PropType);
    }
}
