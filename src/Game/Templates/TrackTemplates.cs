/*
 * Turns template names into builder calls and holds the builders themselves. Register stores one
 * lambda or method per name; a builder runs only when the registry asks for its template. A
 * typical builder takes an inactive object, gives it a trigger through Trigger, adds visible parts
 * with ModelKit, attaches a behaviour holding references to those parts, and activates it last.
 * Pieces with several looks contain them all and switch between them by activity, so a setting
 * changed after building needs no new parts. Meshes, materials and the jump pad's controller are
 * shared between copies.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Templates;

/// <summary>
/// Object templates of the friendly and neutral track pieces, placed by the map builder from the level
/// data (by element name) and from level templates (by "template" with "fields"). Settings are public
/// fields of the pieces' behaviours, set by name after the copy is made and read when the piece starts.
/// Every piece stands on its local origin (the lane's surface), centred across x, facing the runner (−z).
///
/// | template | behaviour: settable fields (default) |
/// |---|---|
/// | "Props" (arithmetic door, tag "Props"; a door is 3.6 wide, two fit side by side at x = ±2) | ArithmeticDoor: Type ("Add", "Subtract", "Multiply", "Divide"), Number (1), GorupID (0), Enable (true) |
/// | "ElementDoor" | ElementDoor: DressElement ("Wind", "Thunder", "Fire", "Ice", "Normal"; Wind), DoorGorupID (0) |
/// | "WindDoor", "ThunderDoor", "FireDoor", "IceDoor" | the same with that DressElement |
/// | "ElementSphere" | ElementSphere: DressElement (Wind), Hurt (1: strength gained on a match, lost otherwise) |
/// | "WindSphere", "ThunderSphere", "FireSphere", "IceSphere" | the same with that DressElement |
/// | "WeaponDoor" | WeaponDoor: weaponEnum ("Axe", "Hammer", "Knife", "Sword"; Sword) |
/// | "AxeDoor", "HammerDoor", "KnifeDoor", "SwordDoor" | the same with that weapon |
/// | "WeaponProps" (weapon pickup showing a random weapon) | WeaponProps: AddHp (2), AddGold (2) |
/// | "TransformWall" (across the whole lane) | TransformWall: enumTransform ("Car", "Sphere", "Tanke"; Sphere), PropID (44) |
/// | "CarWall", "SphereWall", "TankWall" | the same with that vehicle |
/// | "SpeedProps" (speed strip, 3 wide and 8 long) | SpeedProps: CurrSpeedEnum ("Add", "Reduce"; Add), SpeedIncrement (2) |
/// | "SpeedUp" / "SlowDown" | strips with Add and 1.6 / Reduce and 0.6 |
/// | "SpeedGroup" (five boost pads 3 apart, 15 long, centred) | SpeedGroup: TriggerNeedCount (5), AccelerateTime (5), SpeedAddIncrement (1.5); SpeedItem: PropID (41) |
/// | "SpeedItem" (one boost pad) | SpeedItem: PropID (41) |
/// | "BounceProps" (jump pad) | BounceProps: UpValue ([0, 9, 8]: y up, z forward), PropID (42) |
/// | "RoadReward" (a dress item on the road) | RoadReward: PropID (43) |
/// | "ChestKey" | (none) |
/// | "Diamond", "Diamond-1" (one coin, tag "Diamond") | PropBase: PropType ("Diamond") |
/// | "Diamond-2" ... "Diamond-8" (coins in a row across the lane, 1.6 apart) | as "Diamond" |
/// | "DiamondLine-2" ... "DiamondLine-8" (coins in a line along the lane, 2 apart, centred) | as "Diamond" |
///
/// Effects (pooled by <see cref="TrackEffects"/>): "Effects/CoinSparkle", "Effects/ChangePuff", "Effects/Glow",
/// "Effects/PadFlash", "Effects/KeySparkle", "Effects/DoorGood", "Effects/DoorBad", "Effects/PickupSparkle",
/// "Effects/ElementBurst/0" ... "/4". Dress item models: "Dress/Hat/0" ... (the shop table's model paths).
/// Record kinds of the pieces with a PropID: boost pad 41, jump pad 42, road reward 43, transformation wall 44.
/// Group ids: doors (GorupID) and element doors (DoorGorupID) that share an id are one choice, and the default 0
/// is an id like any other, so every door or pair of doors of a level needs an id of its own (the map builder
/// gives the doors laid out from level data one id per lane position).
/// </summary>
public static class TrackTemplates
{
    /// <summary>
    /// The text also serves as a layer name and as the door's tag, both written as separate
    /// literals. Changing this constant changes only the template name.
    /// </summary>
    public const string Door = "Props";
    public const string ElementDoor = "ElementDoor";
    public const string ElementSphere = "ElementSphere";
    public const string WeaponDoor = "WeaponDoor";
    public const string WeaponProps = "WeaponProps";
    public const string TransformWall = "TransformWall";
    public const string SpeedProps = "SpeedProps";
    public const string SpeedGroup = "SpeedGroup";
    public const string SpeedItem = "SpeedItem";
    public const string BounceProps = "BounceProps";
    public const string RoadReward = "RoadReward";
    public const string ChestKey = "ChestKey";
    /// <summary>
    /// Also the prefix of the row names, as in "Diamond-3", and the name of the single coins inside
    /// a row or line. The coin's tag is a separate literal.
    /// </summary>
    public const string GoldCoin = "Diamond";
    /// <summary>
    /// Upper bound of the registration loop for both rows and lines.
    /// </summary>
    public const int MaxCoinRow = 8;

    /// <summary>
    /// The index must equal the DressElementEnum value, because Register casts it. Entry 0 is
    /// skipped there, so no "NormalDoor" or "NormalSphere" exists.
    /// </summary>
    static readonly string[] ElementNames = { "Normal", "Wind", "Thunder", "Fire", "Ice" };

    static readonly Material KeyMaterial = new(Color.White, "chest-key") { Emission = Color.Hex(0x3A2A00) };
    static readonly Material DoorPanelWhite = new(Color.Hex(0xFFFFFF, 0.35f), "door-panel-white") { Emission = Color.Hex(0x202020) };
    static readonly Material CoinShadow = new(Color.Hex(0x000000, 0.18f), "coin-shadow") { Unlit = true };
    static readonly Material PuffMaterial = new(Color.Hex(0xF2F5FA, 0.9f), "puff") { Unlit = true };
    static readonly Material GoodBits = new(Color.Hex(0x7FF3FF), "door-good-bits") { Unlit = true, Emission = Color.Hex(0x2A8A96) };
    static readonly Material BadBits = new(Color.Hex(0xFF5A4A), "door-bad-bits") { Unlit = true, Emission = Color.Hex(0x802018) };

    /// <summary>
    /// Names come from three sources: constants, literals, and text joined from element, weapon or
    /// number. Level data refers to these names, so a renamed enum member or array entry silently
    /// changes a key.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Door, BuildDoor);

        // The general names start out as Wind; the level can still set the DressElement field on
        // the copy.
        registry.Register(ElementDoor, () => BuildElementDoor(DressElementEnum.Wind, ElementDoor));
        registry.Register(ElementSphere, () => BuildElementSphere(DressElementEnum.Wind, ElementSphere));
        for (int i = 1; i < ElementNames.Length; i++)
        {
            // These locals are new in each pass, so each lambda keeps its own values. For i = 2
            // they are the enum value 2, "ThunderDoor" and "ThunderSphere". Capturing i itself
            // would leave the lambdas sharing one variable, which has reached 5 by the time they
            // run.
            var e = (DressElementEnum)i;
            var doorName = ElementNames[i] + "Door";
            var sphereName = ElementNames[i] + "Sphere";
            registry.Register(doorName, () => BuildElementDoor(e, doorName));
            registry.Register(sphereName, () => BuildElementSphere(e, sphereName));
        }

        registry.Register(WeaponDoor, () => BuildWeaponDoor(DoorWeaponEnum.Sword, WeaponDoor));
        // The key is the enum member's own name plus "Door", so a new weapon is registered without
        // further code here. The builders, however, make exactly four weapon models and would need
        // extending.
        foreach (var w in Enum.GetValues<DoorWeaponEnum>())
        {
            var name = w + "Door";
            registry.Register(name, () => BuildWeaponDoor(w, name));
        }
        registry.Register(WeaponProps, BuildWeaponProps);

        registry.Register(TransformWall, () => BuildTransformWall(EnumTransform.Sphere, TransformWall));
        registry.Register("CarWall", () => BuildTransformWall(EnumTransform.Car, "CarWall"));
        registry.Register("SphereWall", () => BuildTransformWall(EnumTransform.Sphere, "SphereWall"));
        // Written by hand because the key says Tank while the enum member is Tanke; joining the
        // name from the enum, as for weapon doors, would give another key.
        registry.Register("TankWall", () => BuildTransformWall(EnumTransform.Tanke, "TankWall"));

        // The three strips share one builder and differ in direction, factor and name.
        registry.Register(SpeedProps, () => BuildSpeedStrip(SpeedEnum.Add, 2f, SpeedProps));
        registry.Register("SpeedUp", () => BuildSpeedStrip(SpeedEnum.Add, 1.6f, "SpeedUp"));
        registry.Register("SlowDown", () => BuildSpeedStrip(SpeedEnum.Reduce, 0.6f, "SlowDown"));
        registry.Register(SpeedGroup, BuildSpeedGroup);
        // A null parent makes the pad a piece of its own; BuildSpeedGroup passes its root instead.
        registry.Register(SpeedItem, () => BuildSpeedItem(null, Vector3.Zero));
        registry.Register(BounceProps, BuildBounce);
        registry.Register(RoadReward, BuildRoadReward);
        registry.Register(ChestKey, BuildChestKey);

        registry.Register(GoldCoin, () => BuildCoins(GoldCoin, 1, across: true));
        for (int n = 1; n <= MaxCoinRow; n++)
        {
            // A copy for the lambdas: n is one variable for the whole loop and stands at 9 after
            // it, so capturing it would give nine coins under every name.
            int count = n;
            // The invariant culture keeps the key the same on any system language.
            var row = GoldCoin + "-" + n.ToString(CultureInfo.InvariantCulture);
            registry.Register(row, () => BuildCoins(row, count, across: true));
            // Lines start at two coins, so "DiamondLine-1" is not a template.
            if (n < 2) continue;
            var line = "DiamondLine-" + n.ToString(CultureInfo.InvariantCulture);
            registry.Register(line, () => BuildCoins(line, count, across: false));
        }

        RegisterEffects(registry);
        DressItemModels.Register(registry);
    }

    /// <summary>
    /// Looked up anew on each use. The pattern only gives the result a name: a negative index,
    /// meaning an unknown layer, becomes layer 0 instead of being assigned.
    /// </summary>
    static int PropsLayer => Layers.NameToLayer("Props") is var l && l >= 0 ? l : 0;

    /// <summary>
    /// Returns the collider by its own type, so the caller can set Size or Radius, which are left
    /// at their defaults here.
    /// </summary>
    static T Trigger<T>(SceneObject o, Vector3 center) where T : Collider, new()
    {
        var c = o.AddComponent<T>();
        c.IsTrigger = true;
        c.Center = center;
        return c;
    }

    /// <summary>
    /// The object comes back active, so builders switch it off themselves before adding behaviours.
    /// The layer is set on this object only, which is also where most builders put the trigger.
    /// </summary>
    static SceneObject Root(string name, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Layer = PropsLayer;
        return o;
    }

    // ---- arithmetic door ----

    /// <summary>"Props": panel, two frames (rounded good, jagged bad), badge with the big sign, and the number.</summary>
    public static SceneObject BuildDoor()
    {
        var root = Root(Door, "Props");
        root.SetActive(false);
        // The trigger reaches from the road to height 3.2 and is 0.6 deep against the panel's
        // 0.06. The runner therefore meets it 0.3 before the door's middle, not 0.03.
        var box = Trigger<BoxCollider>(root, new Vector3(0, 1.6f, 0));
        box.Size = new Vector3(PropModels.DoorWidth, 3.2f, 0.6f);

        var panel = ModelKit.Part("Panel", root.Transform, MeshFactory.UnitCube, TrackLook.DoorGood,
            new Vector3(0, 1.65f, 0), new Vector3(PropModels.DoorWidth, PropModels.DoorHeight, 0.06f));
        panel.GetComponent<MeshRenderer>()!.CastShadow = false;

        // Both looks are built and handed to the door, good first and bad second in Models as well
        // as in EdgeRefs. Keep the two arrays in the same order.
        var good = ModelKit.Node("GoodModel", root.Transform);
        var goodFrame = ModelKit.Part("Frame", good.Transform, PropModels.FrameGood, TrackLook.EdgeGood, Vector3.Zero);
        ModelKit.Part("Badge", good.Transform, PropModels.BadgeRound, TrackLook.BadgeGood, new Vector3(0, 3.95f, -0.05f), new Vector3(1.15f));
        var bad = ModelKit.Node("BadModel", root.Transform);
        var badFrame = ModelKit.Part("Frame", bad.Transform, PropModels.FrameBad, TrackLook.EdgeBad, Vector3.Zero);
        ModelKit.Part("Badge", bad.Transform, PropModels.BadgeSpiky, TrackLook.BadgeBad, new Vector3(0, 3.95f, -0.05f), new Vector3(1.15f));
        // The runner comes from the negative z side, so smaller z is nearer the viewer: the sign
        // at -0.2 stands clear of the badge at -0.05.
        var sign = ModelKit.Part("Sign", root.Transform, MeshFactory.Symbol('+'), TrackLook.Sign, new Vector3(0, 3.95f, -0.2f), new Vector3(0.7f));

        var text = ModelKit.Label("Text", root.Transform, new Vector3(0, 1.75f, -0.12f), 1.35f, TrackLook.TextGood, TrackLook.TextOutline);

        var door = new ArithmeticDoor
        {
            TextRef = text,
            ModelRef = panel.GetComponent<MeshRenderer>(),
            Good = TrackLook.DoorGood,
            Bad = TrackLook.DoorBad,
            Models = new[] { good, bad },
            EdgeRefs = new[] { goodFrame.GetComponent<MeshRenderer>(), badFrame.GetComponent<MeshRenderer>() },
            EdgeGood = TrackLook.EdgeGood,
            EdgeBad = TrackLook.EdgeBad,
            SignRef = sign.GetComponent<MeshRenderer>(),
        };
        root.Attach(door);
        // Called after the references are set and before the root is switched on, so the door is
        // already dressed for its default settings when it appears.
        door.ApplyLook();
        root.SetActive(true);
        return root;
    }

    // ---- element door and sphere ----

    public static SceneObject BuildElementDoor(DressElementEnum element, string name)
    {
        // The element is used twice: to choose the materials and icon here, and as the starting
        // value of the door's field. The renderers are handed over as well, so the behaviour can
        // reach them if the field is set later.
        var root = Root(name);
        root.SetActive(false);
        var box = Trigger<BoxCollider>(root, new Vector3(0, 1.6f, 0));
        box.Size = new Vector3(PropModels.DoorWidth, 3.2f, 0.6f);
        var panel = ModelKit.Part("Panel", root.Transform, MeshFactory.UnitCube, TrackLook.ElementPanel(element),
            new Vector3(0, 1.65f, 0), new Vector3(PropModels.DoorWidth, PropModels.DoorHeight, 0.06f));
        panel.GetComponent<MeshRenderer>()!.CastShadow = false;
        var frame = ModelKit.Part("Frame", root.Transform, PropModels.FrameRound(PropModels.DoorWidth, 3.1f), TrackLook.ElementFrame(element), Vector3.Zero);
        // The hover motion works on this holder while the mark below keeps its own scale.
        // TurnSpeed 0 leaves the icon facing the runner.
        var iconHolder = ModelKit.Node("Icon", root.Transform, new Vector3(0, 1.7f, -0.12f));
        var icon = ModelKit.Part("Mark", iconHolder.Transform, PropModels.ElementIcon(element), TrackLook.ElementCore(element), Vector3.Zero, new Vector3(1.7f));
        iconHolder.AddComponent<Hover>().TurnSpeed = 0;
        var door = new ElementDoor
        {
            DressElement = element,
            PanelRef = panel.GetComponent<MeshRenderer>(),
            FrameRefs = new[] { frame.GetComponent<MeshRenderer>() },
            IconRef = icon.GetComponent<MeshRenderer>(),
        };
        root.Attach(door);
        root.SetActive(true);
        return root;
    }

    public static SceneObject BuildElementSphere(DressElementEnum element, string name)
    {
        // Unlike the doors, the root here is an active, empty holder. Trigger and behaviour sit on
        // the child "Sphere", and that child is what is switched off and on during building. Code
        // that looks for the ElementSphere must search below the root.
        var root = Root(name);
        var sphere = new SceneObject("Sphere", root.Transform) { Layer = PropsLayer };
        sphere.SetActive(false);
        sphere.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        Trigger<SphereCollider>(sphere, Vector3.Zero).Radius = 0.75f;
        var visual = ModelKit.Node("Visual", sphere.Transform);
        visual.AddComponent<Hover>().TurnSpeed = 60;
        var core = ModelKit.Part("Core", visual.Transform, MeshFactory.LowSphere, TrackLook.ElementCore(element), Vector3.Zero, new Vector3(0.85f));
        var halo = ModelKit.Part("Halo", visual.Transform, MeshFactory.UnitSphere, TrackLook.ElementHalo(element), Vector3.Zero, new Vector3(1.3f));
        halo.GetComponent<MeshRenderer>()!.CastShadow = false;
        // Hung on the sphere object and not on the hovering visual, so the shadow stays still
        // while the ball moves. Its height is 1.1 - 1.08 = 0.02, just above the road.
        ModelKit.Part("Shadow", sphere.Transform, MeshFactory.UnitCylinder, CoinShadow, new Vector3(0, -1.08f, 0), new Vector3(1f, 0.01f, 1f))
            .GetComponent<MeshRenderer>()!.CastShadow = false;
        var s = new ElementSphere
        {
            DressElement = element,
            CoreRef = core.GetComponent<MeshRenderer>(),
            HaloRef = halo.GetComponent<MeshRenderer>(),
        };
        sphere.Attach(s);
        sphere.SetActive(true);
        return root;
    }

    // ---- weapons ----

    public static SceneObject BuildWeaponDoor(DoorWeaponEnum weapon, string name)
    {
        var root = Root(name);
        root.SetActive(false);
        var box = Trigger<BoxCollider>(root, new Vector3(0, 1.6f, 0));
        box.Size = new Vector3(PropModels.DoorWidth, 3.2f, 0.6f);
        ModelKit.Part("Panel", root.Transform, MeshFactory.UnitCube, TrackLook.WeaponDoorPanel,
            new Vector3(0, 1.65f, 0), new Vector3(PropModels.DoorWidth, PropModels.DoorHeight, 0.06f)).GetComponent<MeshRenderer>()!.CastShadow = false;
        ModelKit.Part("Frame", root.Transform, PropModels.FrameRound(PropModels.DoorWidth, 3.1f), TrackLook.WeaponDoorFrame, Vector3.Zero);
        // The spin about y sits on this parent and the tilt of -25 degrees on each weapon, so a
        // tilted weapon turns about an upright axis.
        var picture = ModelKit.Node("SpriteRenderer", root.Transform, new Vector3(0, 1.0f, -0.3f));
        picture.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 70, 0);
        // The slot number is the DoorWeaponEnum value. The door gets all four models, so it can
        // show another weapon if weaponEnum is set on the copy.
        var imgs = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var w = WeaponModels.Build((DoorWeaponEnum)i, picture.Transform, TrackLook.Metal);
            w.Transform.LocalScale = new Vector3(1.35f);
            w.Transform.LocalEulerAngles = new Vector3(0, 0, -25);
            imgs[i] = w;
        }
        var door = new WeaponDoor { weaponEnum = weapon, SpriteRenderer = picture, WeaponImgs = imgs };
        root.Attach(door);
        // Needs WeaponImgs filled and weaponEnum set, and comes before activation so that the four
        // models are not left showing together.
        door.ShowPicture();
        root.SetActive(true);
        return root;
    }

    public static SceneObject BuildWeaponProps()
    {
        var root = Root(WeaponProps);
        root.SetActive(false);
        Trigger<SphereCollider>(root, new Vector3(0, 1f, 0)).Radius = 0.9f;
        // BuildRoadReward uses the same cache key with the same measurements. A changed ring needs
        // a new key, or both pieces would get whichever shape was made first.
        ModelKit.Part("Ring", root.Transform, MeshFactory.Cached("pickup-ring", () => MeshFactory.Ring(0.5f, 0.4f, 0.05f, 24, "pickup-ring")),
            TrackLook.RewardRing, new Vector3(0, 0.05f, 0), new Vector3(1.6f, 1, 1.6f));
        var visual = ModelKit.Node("Visual", root.Transform, new Vector3(0, 0.55f, 0));
        visual.AddComponent<Hover>().TurnSpeed = 120;
        var holder = ModelKit.Node("Weapons", visual.Transform);
        for (int i = 0; i < 4; i++)
        {
            var w = WeaponModels.Build((DoorWeaponEnum)i, holder.Transform, TrackLook.Gold);
            w.Transform.LocalEulerAngles = new Vector3(0, 0, -20);
            // One weapon is left visible as the starting state, so the pickup has a single model
            // showing before WeaponRandom acts.
            w.SetActive(i == 3);
        }
        // Added after the four models, which are the children it finds on its object.
        holder.AddComponent<WeaponRandom>();
        root.Attach(new WeaponProps());
        root.SetActive(true);
        return root;
    }

    // ---- transformation wall ----

    public static SceneObject BuildTransformWall(EnumTransform kind, string name)
    {
        var root = Root(name);
        root.SetActive(false);
        const float width = 7.6f, height = 3.4f;
        var box = Trigger<BoxCollider>(root, new Vector3(0, height / 2, 0));
        // At 8 wide the trigger reaches 0.2 past the 7.6 panel on each side, so the runner cannot
        // slip by at the edge of the picture.
        box.Size = new Vector3(8f, height, 0.6f);
        ModelKit.Part("Panel", root.Transform, MeshFactory.UnitCube, TrackLook.TransformPanel,
            new Vector3(0, height / 2 + 0.1f, 0), new Vector3(width, height, 0.06f)).GetComponent<MeshRenderer>()!.CastShadow = false;
        ModelKit.Part("Frame", root.Transform, PropModels.FrameRound(width, height), TrackLook.TransformFrame, Vector3.Zero);
        foreach (var x in new[] { -2.6f, 2.6f })
        {
            // The arrow mesh lies flat on the road elsewhere; the turn of -90 degrees about x
            // stands it up against the wall.
            var arrow = ModelKit.Part("Chevron", root.Transform, PropModels.FlatArrow, TrackLook.ArrowGlow, new Vector3(x, 1.8f, -0.1f), new Vector3(1.1f), new Vector3(-90, 0, 0));
            arrow.GetComponent<MeshRenderer>()!.CastShadow = false;
        }
        // The slot number is the EnumTransform value. The vehicle for kind is shown and the other
        // two are kept hidden, so that the wall can change its picture when enumTransform is set
        // on the copy.
        var pictures = new SceneObject?[3];
        for (int i = 0; i < 3; i++)
        {
            var holder = ModelKit.Node("Picture" + i, root.Transform, new Vector3(0, 0.9f, -0.4f));
            holder.Transform.LocalScale = new Vector3(0.9f);
            holder.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 60, 0);
            VehicleModels.Build((EnumTransform)i, holder.Transform, TrackLook.ElementFrame(DressElementEnum.Thunder));
            holder.SetActive(i == (int)kind);
            pictures[i] = holder;
        }
        root.Attach(new TransformWall { enumTransform = kind, Pictures = pictures });
        root.SetActive(true);
        return root;
    }

    // ---- speed strips, boost pads, jump pad ----

    public static SceneObject BuildSpeedStrip(SpeedEnum kind, float factor, string name)
    {
        var root = Root(name);
        root.SetActive(false);
        var box = Trigger<BoxCollider>(root, new Vector3(0, 0.6f, 0));
        // The box is centred, so a strip covers 4 units before and 4 behind its placed position.
        // Leave that much room when placing one next to another piece.
        box.Size = new Vector3(3f, 1.2f, 8f);
        // Both looks are built whatever the kind, and the pair of SetActive calls below leaves one
        // visible. The behaviour holds both references and can swap them.
        var add = StripLook(root.Transform, "ADD", TrackLook.StripAdd, forward: true);
        var reduce = StripLook(root.Transform, "Reduce", TrackLook.StripReduce, forward: false);
        root.Attach(new SpeedProps { CurrSpeedEnum = kind, ADD = add, Reduce = reduce, SpeedIncrement = factor });
        add.SetActive(kind == SpeedEnum.Add);
        reduce.SetActive(kind == SpeedEnum.Reduce);
        root.SetActive(true);
        return root;
    }

    static SceneObject StripLook(Transform parent, string name, Material strip, bool forward)
    {
        var look = ModelKit.Node(name, parent);
        ModelKit.Part("Strip", look.Transform, PropModels.StripMesh, strip, new Vector3(0, 0.03f, 0));
        // Places arrows at z = -2.4, 0 and 2.4. On a slowing strip each is turned half round to
        // point back at the runner.
        for (int i = -1; i <= 1; i++)
        {
            var a = ModelKit.Part("Arrow", look.Transform, PropModels.FlatArrow, TrackLook.ArrowGlow, new Vector3(0, 0.08f, i * 2.4f), new Vector3(1.6f, 1, 1.6f),
                forward ? Vector3.Zero : new Vector3(0, 180, 0));
            a.GetComponent<MeshRenderer>()!.CastShadow = false;
        }
        var scroll = look.AddComponent<TextureScroll>();
        // The opposite signs make the two strips scroll in opposite directions, and the slowing
        // one moves more gently.
        scroll.V_offset = forward ? -3f : 2f;
        return look;
    }

    public static SceneObject BuildSpeedGroup()
    {
        var root = Root(SpeedGroup);
        root.SetActive(false);
        // Pads land at z = -6, -3, 0, 3 and 6. Their triggers are 2.2 long, which leaves gaps of
        // 0.8, so two pads are not touched at one point. Five is also the default
        // TriggerNeedCount; a different number of pads needs that setting changed with it.
        for (int i = 0; i < 5; i++) BuildSpeedItem(root.Transform, new Vector3(0, 0, (i - 2) * 3f));
        // Attached after the pads, so the group finds its children in place when the root is
        // switched on.
        root.Attach(new SpeedGroup());
        root.SetActive(true);
        return root;
    }

    public static SceneObject BuildSpeedItem(Transform? parent, Vector3 at)
    {
        // Made directly and not through Root, which takes no parent. The layer has to be given
        // here for the same reason.
        var pad = new SceneObject(SpeedItem, parent) { Layer = PropsLayer };
        pad.SetActive(false);
        pad.Transform.LocalPosition = at;
        var box = Trigger<BoxCollider>(pad, new Vector3(0, 0.6f, 0));
        box.Size = new Vector3(2.2f, 1.2f, 2.2f);
        ModelKit.Part("Base", pad.Transform, PropModels.PadBaseMesh, TrackLook.PadBase, new Vector3(0, 0.04f, 0));
        // Unlit and lit versions have the same meshes in the same places, so swapping Normal for
        // Mark looks like the pad lighting up. Move a part in one and the other must follow.
        var normal = ModelKit.Node("Normal", pad.Transform);
        ModelKit.Part("Plate", normal.Transform, PropModels.PadPlate, TrackLook.PadUnlit, new Vector3(0, 0.1f, 0));
        ModelKit.Part("Arrow", normal.Transform, PropModels.FlatArrow, TrackLook.PadArrowUnlit, new Vector3(0, 0.18f, -0.1f), new Vector3(1.2f, 1, 1.2f));
        var mark = ModelKit.Node("Mark", pad.Transform);
        ModelKit.Part("Plate", mark.Transform, PropModels.PadPlate, TrackLook.PadLit, new Vector3(0, 0.1f, 0));
        ModelKit.Part("Arrow", mark.Transform, PropModels.FlatArrow, TrackLook.PadArrowLit, new Vector3(0, 0.18f, -0.1f), new Vector3(1.2f, 1, 1.2f));
        // A pad starts unlit; the behaviour gets both nodes to swap them.
        mark.SetActive(false);
        pad.Attach(new SpeedItem { Normal = normal, Mark = mark });
        pad.SetActive(true);
        return pad;
    }

    public static SceneObject BuildBounce()
    {
        var root = Root(BounceProps);
        root.SetActive(false);
        var box = Trigger<BoxCollider>(root, new Vector3(0, 0.6f, 0));
        box.Size = new Vector3(2.4f, 1.2f, 2.4f);
        ModelKit.Part("Base", root.Transform, PropModels.SpringBaseMesh, TrackLook.DarkMetal, new Vector3(0, 0.06f, 0), new Vector3(2.6f, 1, 2.6f));
        // Spring and Top are bare nodes for the pose code to move, with the scaled meshes hung
        // below. Posing a node thus leaves the mesh's own scale alone.
        var spring = ModelKit.Node("Spring", root.Transform, new Vector3(0, 0.1f, 0));
        ModelKit.Part("Coil", spring.Transform, PropModels.SpringCoil, TrackLook.Spring, Vector3.Zero, new Vector3(1.4f, 1, 1.4f));
        var top = ModelKit.Node("Top", root.Transform, new Vector3(0, 0.66f, 0));
        ModelKit.Part("Plate", top.Transform, PropModels.SpringTopMesh, TrackLook.SpringTop, Vector3.Zero, new Vector3(2.3f, 1, 2.3f));
        ModelKit.Part("Arrow", top.Transform, PropModels.FlatArrow, TrackLook.ArrowGlow, new Vector3(0, 0.1f, -0.15f), new Vector3(1.2f, 1, 1.2f))
            .GetComponent<MeshRenderer>()!.CastShadow = false;

        var animator = root.AddComponent<Animator>();
        animator.Controller = PadController;
        // Setup takes the animator and both nodes, so it must follow their creation. The same
        // animator goes to BounceProps, which makes it the link between the jump logic and the
        // spring's movement.
        root.AddComponent<SpringPadPose>().Setup(animator, spring.Transform, top.Transform);
        root.Attach(new BounceProps { animator = animator });
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Empty until the first jump pad is built, then kept for later ones. Since pads share it, a
    /// change to the controller reaches them all; what state a pad is in belongs to its own
    /// Animator.
    /// </summary>
    static AnimatorController? padController;

    /// <summary>The jump pad's controller: resting, and a spring of 0.45 s on the trigger "T_play". Shared by every pad.</summary>
    public static AnimatorController PadController => padController ??= BuildPadController();

    static AnimatorController BuildPadController()
    {
        var c = new AnimatorController("jump-pad");
        c.AddTrigger("T_play");
        var idle = c.AddState("Idle", 1f, loop: true);
        var play = c.AddState("Play", 0.45f);
        c.DefaultState = idle;
        // Reachable from any state, Play itself included: AllowSelf lets a second trigger restart
        // the spring while it is still moving.
        c.AddAnyStateTransition(play).If("T_play").AllowSelf();
        // Has no condition, only the exit time, so the pad goes back to rest by itself once the
        // 0.45 s are over.
        play.AddTransition(idle).WithExitTime();
        return c;
    }

    // ---- road reward, key, coins ----

    public static SceneObject BuildRoadReward()
    {
        var root = Root(RoadReward);
        root.SetActive(false);
        // The trigger stands on the road, from height 0 to 2, and covers the item's holder at 0.7.
        Trigger<BoxCollider>(root, new Vector3(0, 1f, 0)).Size = new Vector3(2f, 2f, 1.4f);
        ModelKit.Part("Base", root.Transform, MeshFactory.UnitCylinder, TrackLook.RewardBase, new Vector3(0, 0.04f, 0), new Vector3(1.8f, 0.08f, 1.8f))
            .GetComponent<MeshRenderer>()!.CastShadow = false;
        ModelKit.Part("Ring", root.Transform, MeshFactory.Cached("pickup-ring", () => MeshFactory.Ring(0.5f, 0.4f, 0.05f, 24, "pickup-ring")),
            TrackLook.RewardRing, new Vector3(0, 0.1f, 0), new Vector3(2f, 1, 2f));
        var beam = ModelKit.Part("Beam", root.Transform, MeshFactory.UnitCylinder, TrackLook.ShieldGlow, new Vector3(0, 1.3f, 0), new Vector3(1.5f, 2.5f, 1.5f));
        beam.GetComponent<MeshRenderer>()!.CastShadow = false;
        // Left empty here and handed to the behaviour as Root, the place for the dress item. Hover
        // sits on this node, so whatever is hung below it turns along.
        var holder = ModelKit.Node("Root", root.Transform, new Vector3(0, 0.7f, 0));
        holder.AddComponent<Hover>().TurnSpeed = 80;
        root.Attach(new RoadReward { Root = holder.Transform });
        root.SetActive(true);
        return root;
    }

    public static SceneObject BuildChestKey()
    {
        var root = Root(ChestKey);
        root.Transform.LocalPosition = Vector3.Zero;
        root.SetActive(false);
        // The trigger belongs to the still root and the hover motion to the visual, both centred
        // at 1.2. The key can bob and turn without its pickup area moving.
        Trigger<SphereCollider>(root, new Vector3(0, 1.2f, 0)).Radius = 0.8f;
        var visual = ModelKit.Node("Visual", root.Transform, new Vector3(0, 1.2f, 0));
        visual.AddComponent<Hover>().TurnSpeed = 140;
        ModelKit.Part("Key", visual.Transform, PropModels.KeyMesh, KeyMaterial, Vector3.Zero, new Vector3(1.3f));
        ModelKit.Part("Glow", visual.Transform, MeshFactory.UnitSphere, TrackLook.ShieldGlow, new Vector3(0, 0.1f, 0), new Vector3(1.6f))
            .GetComponent<MeshRenderer>()!.CastShadow = false;
        root.Attach(new ChestKey());
        root.SetActive(true);
        return root;
    }

    /// <summary>Coins tagged "Diamond": <paramref name="count"/> across the lane (1.6 apart) or along it (2 apart), centred.</summary>
    public static SceneObject BuildCoins(string name, int count, bool across)
    {
        // A single coin is returned without a holder, so its root carries the "Diamond" tag and
        // the behaviour. With more coins the root is an untagged parent and only its children have
        // them.
        if (count == 1) return BuildCoin(name, null, Vector3.Zero);
        var root = new SceneObject(name) { Layer = PropsLayer };
        for (int i = 0; i < count; i++)
        {
            // Offsets are symmetric about zero: four coins across stand at -2.4, -0.8, 0.8 and
            // 2.4, two along at -1 and 1. Dividing by 2f matters, since whole-number division
            // would push rows with an even count off centre.
            float off = (i - (count - 1) / 2f) * (across ? 1.6f : 2f);
            BuildCoin(GoldCoin, root.Transform, across ? new Vector3(off, 0, 0) : new Vector3(0, 0, off));
        }
        return root;
    }

    public static SceneObject BuildCoin(string name, Transform? parent, Vector3 at)
    {
        var coin = new SceneObject(name, parent) { Tag = "Diamond", Layer = PropsLayer };
        // Off until PropBase is attached with its PropType, also when the coin is part of a row
        // whose root is already active.
        coin.SetActive(false);
        coin.Transform.LocalPosition = at;
        Trigger<SphereCollider>(coin, new Vector3(0, 1f, 0)).Radius = 0.6f;
        var visual = ModelKit.Node("Visual", coin.Transform, new Vector3(0, 1f, 0));
        var hover = visual.AddComponent<Hover>();
        hover.TurnSpeed = 160;
        // The bob moves the visual only; the trigger stays on the coin's root at height 1.
        hover.Amplitude = 0.12f;
        ModelKit.Part("Coin", visual.Transform, MeshFactory.Coin, TrackLook.Gold, Vector3.Zero, new Vector3(0.9f));
        coin.Attach(new PropBase { PropType = "Diamond" });
        coin.SetActive(true);
        return coin;
    }

    // ---- effects ----

    static void RegisterEffects(TemplateRegistry registry)
    {
        // After the mesh the numbers are count, lifetime, speed, size and gravity: here 8 pieces
        // for 0.45 s at speed 2.5, size 0.18, with no fall. Lifetime comes before speed, the
        // reverse of Burst in PlayerTemplates, so values cannot be copied across in order.
        registry.Register(TrackEffects.CoinSparkle, () => Effect(TrackEffects.CoinSparkle, TrackLook.Gold, MeshFactory.Symbol('*'), 8, 0.45f, 2.5f, 0.18f, 0f));
        registry.Register(TrackEffects.PickupSparkle, () => Effect(TrackEffects.PickupSparkle, TrackLook.PadArrowLit, MeshFactory.Symbol('*'), 12, 0.5f, 3.5f, 0.22f, 2f));
        registry.Register(TrackEffects.KeySparkle, () => Effect(TrackEffects.KeySparkle, TrackLook.Gold, MeshFactory.Symbol('*'), 14, 0.6f, 3.5f, 0.25f, 1f));
        registry.Register(TrackEffects.PadFlash, () => Effect(TrackEffects.PadFlash, TrackLook.PadLit, MeshFactory.UnitCube, 10, 0.4f, 3f, 0.16f, 6f, vertical: 0.3f));
        registry.Register(TrackEffects.DoorGood, () => Effect(TrackEffects.DoorGood, GoodBits, MeshFactory.Symbol('+'), 14, 0.6f, 5f, 0.3f, 4f));
        registry.Register(TrackEffects.DoorBad, () => Effect(TrackEffects.DoorBad, BadBits, MeshFactory.LowSphere, 16, 0.55f, 6f, 0.26f, 9f));
        // Slightly negative gravity lets the puff rise, and its pieces shrink from 0.6 to 0.1
        // where the other effects here shrink to nothing.
        registry.Register(TrackEffects.ChangePuff, () => Effect(TrackEffects.ChangePuff, PuffMaterial, MeshFactory.LowSphere, 18, 0.8f, 3f, 0.6f, -1f, endSize: 0.1f));
        registry.Register(TrackEffects.Glow, () => Effect(TrackEffects.Glow, TrackLook.PadArrowLit, MeshFactory.Symbol('*'), 10, 0.6f, 2.6f, 0.2f, -2f, vertical: 0.2f));
        for (int i = 0; i < TrackLook.ElementColors.Length; i++)
        {
            // The number in the path is the element's enum value, so "/3" is the burst for the
            // value 3. Path and material are locals of the pass, which gives each lambda its own;
            // the material is fetched now, at registration, and shared by later copies.
            var path = TrackEffects.ElementBurstPrefix + i.ToString(CultureInfo.InvariantCulture);
            var mat = PlayerLooks.Sparkle((DressElementEnum)i);
            registry.Register(path, () => Effect(path, mat, MeshFactory.LowSphere, 12, 0.5f, 4f, 0.22f, 3f));
        }
    }

    /// <summary>
    /// Common builder of the pooled effects. Sizes run from size to endSize over the lifetime, and
    /// the default of 0 makes pieces vanish by shrinking.
    /// </summary>
    static SceneObject Effect(string name, Material mat, Mesh mesh, int count, float life, float speed, float size, float gravity,
        float vertical = 1f, float endSize = 0f)
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        // Configured while the object is off, so the burst does not wake with default values.
        // DeactivateWhenDone switches the object off at the end, leaving it ready for the pool to
        // use again.
        o.Attach(new BurstEffect
        {
            Count = count, Lifetime = life, Speed = speed, StartSize = size, EndSize = endSize, Gravity = gravity,
            ParticleMesh = mesh, Material = mat, Vertical = vertical, DeactivateWhenDone = true,
        });
        o.SetActive(true);
        return o;
    }
}
