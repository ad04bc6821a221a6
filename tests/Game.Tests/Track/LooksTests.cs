/*
 * Covers looks and settings: the growth variant's weapon and body, the runner's glow and dress,
 * the pooled effects, and the fields a map can set on a template. Each test builds its own
 * TrackScene, with an AB group or the data tables where it needs them. Looks are checked by
 * comparing material and mesh objects by reference, which also shows whether a shared material was
 * kept or swapped. The settings tests place a template, write its fields by name and then run a
 * frame, since a piece reads them when it starts.
 */
using System.Numerics;

namespace Quorvel.Tests.Track;

/// <summary>The growth variant, the glow, the dress on the runner, and the templates' settings as the map builder sets them.</summary>
public sealed class LooksTests
{
    /// <summary>
    /// The rows fit one stage for each 20 strength, stopping at stage 9, with a scale of 1.1 plus
    /// 0.1 per stage. So 39 is stage 1 at 1.2, 100 is stage 5 at 1.6, and 200 would be stage 10 but
    /// stays at 9 with 2.0.
    /// </summary>
    [Theory]
    [InlineData(5, 1.1f, 0)]
    [InlineData(20, 1.2f, 1)]
    [InlineData(39, 1.2f, 1)]
    [InlineData(100, 1.6f, 5)]
    [InlineData(180, 2.0f, 9)]
    [InlineData(200, 2.0f, 9)]
    public void InTheGrowthVariantWeaponAndBodyGrowWithTheStage(int hp, float scale, int material)
    {
        // Group 3 switches the growth variant on. The scene's default group does not, as the next
        // test relies on.
        using var s = new TrackScene(abGroup: "3");
        s.Floor();
        var p = s.Runner(hp);
        Assert.True(PlayerParts.GrowthVariant);
        p.UpdateLevelChange();
        var w = p.GetComponent<PlayerWeapon>()!;
        Assert.True(w.Weapons[0]!.ActiveSelf);
        Assert.Equal(scale, w.WeaponsRoots[0]!.LocalScale.X, 3);
        Assert.Same(TrackLook.PlayerLevelMaterial(material), p.GetComponent<PlayerDress>()!.PlayerRender!.Material);
        w.SetWeaponEffectVis(true);
        // The weapon's effect is the first child of its root, so the order of the children matters
        // here.
        Assert.True(w.WeaponsRoots[0]!.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheNormalGameHasNoLevelLook()
    {
        using var s = new TrackScene();
        s.Floor();
        // A strength of 200 would give the top stage in the growth variant, so a level look
        // leaking into the normal game would show here.
        var p = s.Runner(200);
        var body = p.GetComponent<PlayerDress>()!.PlayerRender!;
        var before = body.Material;
        p.UpdateLevelChange();
        Assert.All(p.GetComponent<PlayerWeapon>()!.Weapons, o => Assert.False(o!.ActiveSelf));
        Assert.Same(before, body.Material);
    }

    [Fact]
    public void AGlowAskedForWhileOneRunsIsDroppedAndTheBodyIsPutBack()
    {
        using var s = new TrackScene();
        s.Floor();
        var p = s.Runner();
        var glow = p.GetComponent<PlayerGlowEffect>()!;
        var body = glow.meshRenderer!;
        var original = body.Material;
        glow.StartGlow();
        Assert.True(glow.isPlayer);
        // The glow runs on a material of its own. Its texture offset moves during the glow, and on
        // the original that would show on everything sharing it.
        var glowing = body.Material;
        Assert.NotSame(original, glowing);
        s.Rt.RunFrames(10);
        // The value falls as the glow runs, so a lower value after the second call shows that the
        // glow went on. A restart would have put it back up.
        float v = glow.currValue;
        glow.StartGlow(); // dropped: the running glow goes on from where it is
        s.Rt.RunFrames(1);
        Assert.True(glow.currValue < v);
        Assert.Same(glowing, body.Material);
        // Long enough for the first glow to finish, after which the original material has to be
        // back on the body.
        s.Rt.RunSeconds(0.6f);
        Assert.False(glow.isPlayer);
        Assert.Same(original, body.Material);
        Assert.Equal(Vector2.Zero, glowing!.TextureOffset);
        Assert.Equal(Vector2.Zero, original!.TextureOffset); // the shared material never moved
    }

    [Fact]
    public void TheRunnerWearsTheItemsInUseAndTriesOnARoadReward()
    {
        using var s = new TrackScene(tables: true);
        var gd = GameData.Instance;
        // Items are looked up by shopid, which is the number Worn reports, but they are stored and
        // sent in events by id. Mixing the two would pick another item.
        var hat = gd.ShopDatas.First(d => d.type == (int)DressEnum.Hat && d.shopid == 4);
        var shoes = gd.ShopDatas.First(d => d.type == (int)DressEnum.Shoe && d.shopid == 2);
        // The items are put in use before the runner exists, so the dress has to pick them up from
        // the stored data when it starts.
        PlayerData.Instance.AddShopUse(hat.type, hat.id);
        PlayerData.Instance.AddShopUse(shoes.type, shoes.id);
        s.Floor();
        var p = s.Runner();
        var dress = p.GetComponent<PlayerDress>()!;
        Assert.Equal(4, dress.Worn(DressEnum.Hat));
        Assert.Equal(1, dress.Hats.Count(h => h!.ActiveSelf));
        Assert.Equal(2, dress.Worn(DressEnum.Shoe));
        // A shoe item is shown through the parts that its DressLink lists, so the parts are
        // checked and not just the item itself.
        var shoeParts = dress.Shoes[2]!.GetComponent<DressLink>()!.Parts;
        Assert.All(shoeParts, part => Assert.True(part.ActiveSelf));
        Assert.All(dress.Shoes[0]!.GetComponent<DressLink>()!.Parts, part => Assert.False(part.ActiveSelf));

        var crown = gd.ShopDatas.First(d => d.type == (int)DressEnum.Hat && d.shopid == 6);
        EventManager.Instance.Notify(MessageSystemEvents.Player.DressUpdate, new EventMessage(crown.id));
        Assert.Equal(6, dress.Worn(DressEnum.Hat));
        Assert.Equal(hat.id, PlayerData.Instance.GetShopUse(hat.type, 0)); // a try-on is not stored

        // The notice makes the dress read the stored items again, which ends the try-on and brings
        // hat 4 back.
        EventManager.Instance.Notify(MessageSystemEvents.Game.ShopDataUpdate);
        Assert.Equal(4, dress.Worn(DressEnum.Hat));
    }

    [Fact]
    public void EveryDressItemOfTheShopHasAModelTemplate()
    {
        using var s = new TrackScene(tables: true);
        foreach (var item in GameData.Instance.ShopDatas)
        {
            // The model column of the shop table is used as the template path, so a shop row
            // without a matching template fails here with its name.
            var o = s.Rt.Templates.Instantiate(item.model);
            Assert.True(o != null, "no model for " + item.model);
            Assert.NotEmpty(o!.GetComponentsInChildren<MeshRenderer>());
        }
    }

    /// <summary>
    /// Each row gives a template, a behaviour on it, a field and a value. Enum values are written
    /// as their names, which TrySet has to turn into the enum. The behaviour need not be named like
    /// the template: SpeedItem is reached through SpeedGroup, and PropBase through Diamond-3.
    /// </summary>
    public static TheoryData<string, string, string, object> Settings() => new()
    {
        { "Props", "Props", "Type", "Subtract" },
        { "Props", "Props", "Number", 12 },
        { "Props", "Props", "GorupID", 4 },
        { "ElementDoor", "ElementDoor", "DressElement", "Fire" },
        { "ElementDoor", "ElementDoor", "DoorGorupID", 2 },
        { "ElementSphere", "ElementSphere", "DressElement", "Ice" },
        { "ElementSphere", "ElementSphere", "Hurt", 3 },
        { "WeaponDoor", "WeaponDoor", "weaponEnum", "Hammer" },
        { "WeaponProps", "WeaponProps", "AddHp", 5 },
        { "WeaponProps", "WeaponProps", "AddGold", 4 },
        { "TransformWall", "TransformWall", "enumTransform", "Tanke" },
        { "TransformWall", "TransformWall", "PropID", 50 },
        { "SpeedProps", "SpeedProps", "CurrSpeedEnum", "Reduce" },
        { "SpeedProps", "SpeedProps", "SpeedIncrement", 0.5f },
        { "SpeedGroup", "SpeedGroup", "TriggerNeedCount", 3 },
        { "SpeedGroup", "SpeedItem", "PropID", 60 },
        { "BounceProps", "BounceProps", "UpValue", new Vector3(0, 11, 7) },
        { "RoadReward", "RoadReward", "PropID", 61 },
        { "Diamond-3", "PropBase", "PropType", "Diamond" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void TheMapBuilderCanSetEveryDocumentedField(string template, string behaviour, string field, object value)
    {
        using var s = new TrackScene();
        var o = s.Place(template, new Vector3(0, 0, 30));
        Assert.True(ElementFields.TrySet(o, behaviour, field, value, out var error), error);
        // Setting the field is not enough: the piece also has to start with the new value without
        // logging an error.
        s.Rt.RunFrames(1);
        Assert.Equal(0, s.Rt.Log.Errors);
    }

    [Fact]
    public void SettingsAreReadWhenThePieceStarts()
    {
        using var s = new TrackScene();
        var door = s.Place("WeaponDoor", new Vector3(0, 0, 30));
        // Written after placing but before the first frame. If the pieces read their settings
        // while being built, these values would come too late and the default looks would show.
        ElementFields.TrySet(door, "WeaponDoor", "weaponEnum", "Knife", out _);
        var wall = s.Place("TransformWall", new Vector3(0, 0, 40));
        ElementFields.TrySet(wall, "TransformWall", "enumTransform", "Car", out _);
        var strip = s.Place("SpeedProps", new Vector3(0, 0, 50));
        ElementFields.TrySet(strip, "SpeedProps", "CurrSpeedEnum", "Reduce", out _);
        s.Rt.RunFrames(1);
        var imgs = door.GetComponent<WeaponDoor>()!.WeaponImgs;
        // The pictures are indexed by the enum's number, so their order in the template has to
        // match the enum.
        for (int i = 0; i < imgs.Length; i++) Assert.Equal(i == (int)DoorWeaponEnum.Knife, imgs[i]!.ActiveSelf);
        var pictures = wall.GetComponent<TransformWall>()!.Pictures;
        for (int i = 0; i < pictures.Length; i++) Assert.Equal(i == (int)EnumTransform.Car, pictures[i]!.ActiveSelf);
        Assert.True(strip.GetComponent<SpeedProps>()!.Reduce!.ActiveSelf);
    }

    [Fact]
    public void EveryTrackTemplateBuildsWithoutErrors()
    {
        using var s = new TrackScene();
        var before = new HashSet<string>(s.Rt.Templates.Paths);
        // A separate registry filled by TrackTemplates alone gives just the track's own paths,
        // while the objects are made from the scene's registry.
        var reg = new TemplateRegistry();
        TrackTemplates.Register(reg);
        foreach (var path in reg.Paths)
        {
            var o = s.Rt.Templates.Instantiate(path);
            Assert.True(o != null, path);
            o!.Transform.Position = new Vector3(0, 0, 100);
        }
        s.Rt.RunFrames(3);
        Assert.Equal(0, s.Rt.Log.Errors);
        Assert.True(TrackEffects.Play(TrackEffects.CoinSparkle, Vector3.Zero) != null);
    }

    [Fact]
    public void RepeatedEffectsComeFromThePool()
    {
        using var s = new TrackScene();
        var a = TrackEffects.Play(TrackEffects.CoinSparkle, Vector3.Zero)!;
        // After a second the effect has ended and is inactive, which makes it free to be used
        // again. That is why the next call returns the same object.
        s.Rt.RunSeconds(1f);
        Assert.False(a.SceneObject.ActiveSelf);
        var b = TrackEffects.Play(TrackEffects.CoinSparkle, new Vector3(0, 0, 5))!;
        Assert.Same(a, b);
        // The effect in b is still running, so this call cannot take it and the pool grows to 2.
        TrackEffects.Play(TrackEffects.CoinSparkle, Vector3.Zero);
        Assert.Equal(2, TrackEffects.Instance.PoolSize(TrackEffects.CoinSparkle));
    }
}
