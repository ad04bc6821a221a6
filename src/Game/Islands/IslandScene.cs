/*
 * Assembles the island scene in code, with the behaviours that animate it. Build places world
 * objects and empty label points first, then creates interface labels that receive those points
 * and the island camera, and hands the references to one IslandController. It attaches the
 * controller, then the buildings, then runs the Extras. A building's animation is split:
 * BuildingAnimator defines timed states, and BuildingPose turns the current state's name and time
 * into a scale. WaitBannerTimeline leads from the banner to the battle through the
 * StartFightWaitUI on its own object, while Bobbing moves the ship's and the tag's models.
 */
using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// Builds the island scene "Build": the sea, the home island with its fifteen plots and the harbour,
/// the warship, the islands to conquer, the cameras, the labels over everything and the controls,
/// and wires them to the <see cref="IslandController"/>.
/// </summary>
public static class IslandScene
{
    /// <summary>
    /// Anchors are fractions of the parent with y running downwards. Bottom is (0.5, 1), so a
    /// negative y offset from it lies above the lower edge, as with the -190 of the Build and
    /// Attack buttons.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0, 0), TopRight = new(1, 0), Bottom = new(0.5f, 1);

    /// <summary>Extra set-up after the scene is built (the battle hooks itself in here).</summary>
    public static readonly List<Action<IslandController>> Extras = new() { ArmyIslandBattle.AddTo };

    /// <summary>
    /// Each call makes new scene objects, while the static materials and the building controller
    /// are shared between calls, so changing one of those at run time shows wherever it is used.
    /// </summary>
    public static IslandController Build(Runtime rt)
    {
        // Fog is complete at 140, short of the far planes of both cameras (260 and 220), so
        // distant geometry has faded out before it can be clipped.
        rt.Scene3D.Lighting = new SceneLighting
        {
            SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)),
            SunColor = new Color(1f, 0.95f, 0.86f),
            Ambient = new Color(0.58f, 0.62f, 0.7f),
            FogColor = Color.Hex(0xBFE6F7),
            FogStart = 55f,
            FogEnd = 140f,
            SkyTop = Color.Hex(0x4BA3E3),
            SkyBottom = Color.Hex(0xCDEFFB),
        };
        var world = new SceneObject("IslandWorld");
        BuildSea(world.Transform);
        BuildHomeIsland(world.Transform);

        // ---- cameras ----
        var cameraRoot = new SceneObject("IslandCameraRoot");
        // The camera hangs under a root that carries IslandCameraMove, so moving the root shifts
        // the view while the offset and tilt set here stay the same. LookAt aims from the current
        // position, so the offset has to be set before it.
        var camObj = new SceneObject("IslandCamera", cameraRoot.Transform);
        camObj.Transform.LocalPosition = IslandLayout.CameraOffset;
        camObj.Transform.LookAt(IslandLayout.CameraLook);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Far = 260f;
        var pan = cameraRoot.AddComponent<IslandCameraMove>();
        // A bare pose without a Camera; the controller receives it as CameraHighPoint, position
        // and direction together.
        var high = new SceneObject("CameraHighPoint");
        high.Transform.Position = IslandLayout.OverviewPos;
        high.Transform.LookAt(IslandLayout.OverviewLook);
        var fightObj = new SceneObject("FightCamera");
        var fightCam = fightObj.AddComponent<Camera>();
        fightCam.FieldOfView = 45f;
        fightCam.Far = 220f;
        var orbit = fightObj.AddComponent<GestureControl>();
        orbit.distance = 19f;
        orbit.xSpeed = 60f;
        orbit.ySpeed = 40f;
        orbit.yMinLimit = 15f;
        orbit.yMaxLimit = 75f;
        orbit.MinDistance = 10f;
        orbit.MaxDistance = 40f;
        // The fight camera starts switched off, which leaves the island camera as the active one.
        // WaitBannerTimeline later asks for the change through EnableFightCamera.
        fightObj.SetActive(false);

        // ---- plots and buildings ----
        var mats = new[]
        {
            new Material(Color.Hex(0x9AA3AE), "plot-locked"),
            new Material(Color.Hex(0xFFD45C), "plot-next") { Emission = Color.Hex(0x4A3A00) },
            new Material(Color.Hex(0xE9DCC0), "plot-bought"),
        };
        // One white material serves the buildings, the pier, the ship and the islands, because the
        // colours come with the meshes, as in EnemyCamp. Tinting it would tint them all.
        var buildingMat = new Material(Color.White, "building");
        var plotMesh = MeshFactory.Cached("plot", () => MeshFactory.Box(new Vector3(2.7f, 0.2f, 2.7f), 0.08f, 1, "plot"));
        var builds = new List<IslandsBuild>();
        var anchors = new List<Transform>();
        var buildAnimator = BuildingAnimator();
        for (int id = 0; id < IslandLayout.BuildingCount; id++)
        {
            // The name is also a key: the last loop of Build finds each plot again by "Build" + id
            // to attach its IslandsBuild, so both places must change together.
            var plot = new SceneObject("Build" + id, world.Transform);
            plot.Transform.Position = IslandLayout.Plot(id);
            var baseObj = new SceneObject("BuildBase", plot.Transform);
            baseObj.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
            var baseR = baseObj.AddComponent<MeshRenderer>();
            baseR.Mesh = plotMesh;
            // Plots start with the locked look. The same array, in the order locked, next, bought,
            // goes to the controller as BuildBaseMats.
            baseR.Material = mats[0];
            var siteObj = new SceneObject("Unbuilt", plot.Transform);
            siteObj.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
            Renderer(siteObj, IslandModels.Site, buildingMat);
            var builtObj = new SceneObject("Built", plot.Transform);
            builtObj.Transform.LocalPosition = new Vector3(0, 0.12f, 0);
            builtObj.Transform.LocalScale = new Vector3(1.12f);
            // The mesh sits on a child because BuildingPose overwrites that child's scale every
            // frame. The fixed 1.12 on the parent survives and multiplies with it: halfway through
            // a nod the height is 1.12 * 0.92, about 1.03.
            var model = new SceneObject("Model", builtObj.Transform);
            Renderer(model, IslandModels.Building(id), buildingMat);
            var ani = builtObj.AddComponent<Animator>();
            ani.Controller = buildAnimator;
            builtObj.Attach(new BuildingPose { Model = model.Transform, Animator = ani });
            var anchor = new SceneObject("LabelPoint", plot.Transform);
            anchor.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
            anchors.Add(anchor.Transform);
            var dust = new SceneObject("BuildEffect", plot.Transform);
            dust.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
            // PlayOnEnable is false, so the burst waits to be played. The seed differs from plot
            // to plot (id 3 gets 43), which keeps neighbours from scattering in the same pattern.
            var burst = dust.Attach(new BurstEffect
            {
                Count = 22, Lifetime = 0.9f, Speed = 4.5f, SpeedJitter = 0.6f, UpSpeed = 4f, Gravity = 9f, StartSize = 0.2f, EndSize = 0.02f,
                StartRadius = 0.9f, PlayOnEnable = false, ParticleMesh = MeshFactory.UnitCube, Material = Confetti, Seed = 40 + id,
            });
            // Filled in here but attached only after the controller. BuildObjs takes the building
            // site first and the finished building second; both objects are still active at this
            // point.
            var b = new IslandsBuild { BuildId = id, BuildBase = baseR, BuildAni = ani, BuildEffect = burst };
            b.BuildObjs.Add(siteObj);
            b.BuildObjs.Add(builtObj);
            builds.Add(b);
        }

        // ---- harbour, warship, islands to conquer ----
        var pier = new SceneObject("Harbour", world.Transform);
        pier.Transform.Position = IslandLayout.PierRoot;
        Renderer(pier, IslandModels.Pier, buildingMat);
        var ship = new SceneObject("WarShip");
        ship.Transform.Position = IslandLayout.ShipBerth;
        ship.Transform.Rotation = MathUtil.LookRotation(new Vector3(1f, 0, 0.45f), Vector3.UnitY);
        // Bobbing rewrites the position and rotation of the object it sits on, so it goes on this
        // child. The ship object keeps its berth and heading and can be moved by WarShipWalk, and
        // the wake and label point do not rock.
        var shipModel = new SceneObject("Model", ship.Transform);
        shipModel.Transform.LocalScale = new Vector3(1.25f);
        Renderer(shipModel, IslandModels.Warship, buildingMat);
        shipModel.AddComponent<Bobbing>();
        var wake = new SceneObject("Wake", ship.Transform);
        wake.Transform.LocalPosition = new Vector3(0, 0.05f, -2.8f);
        wake.Transform.LocalScale = new Vector3(1.6f, 1f, 2.6f);
        Renderer(wake, MeshFactory.UnitDisc, new Material(Color.Hex(0xFFFFFF, 0.55f), "wake") { Unlit = true });
        var shipLabelPoint = new SceneObject("LabelPoint", ship.Transform);
        shipLabelPoint.Transform.LocalPosition = new Vector3(0, 4.2f, 0);

        var attackIslands = new List<SceneObject>();
        var islandLabelPoints = new List<Transform>();
        for (int i = 0; i < IslandLayout.Targets.Length; i++)
        {
            // The offsets below scale with r. With r = 4 the camp stands at z 1.8, the label point
            // at z -1.6, and the shallows are scaled to 10.8 by 9.6.
            var (c, r) = IslandLayout.Targets[i];
            var isl = new SceneObject("AttackIsland" + i, world.Transform);
            isl.Transform.Position = c;
            // The remainder picks the lighter green for islands 2, 5, 8 and so on, and the darker
            // one for the two before each of them.
            Renderer(isl, IslandModels.IslandBody(r, r * 0.85f, 100 + i, i % 3 == 2 ? 0x8BD46Au : 0x6FCF57u), buildingMat);
            Renderer(new SceneObject("Shallows", isl.Transform), MeshFactory.UnitDisc, ShallowMat).Transform.LocalScale = new Vector3(r * 2.7f, 1, r * 2.4f);
            ((MeshRenderer)isl.Transform.Find("Shallows")!.SceneObject.GetComponent<MeshRenderer>()!).Transform.LocalPosition = new Vector3(0, -0.27f, 0);
            var fort = new SceneObject("EnemyCamp", isl.Transform);
            fort.Transform.LocalPosition = new Vector3(0, 0.32f, r * 0.45f);
            Renderer(fort, EnemyCamp, buildingMat);
            var tagPoint = new SceneObject("TagPoint", isl.Transform);
            tagPoint.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
            // The list takes the tag point, 3.2 above the island's origin, and not the island
            // object, so the entries of AttackIslands are already raised positions.
            attackIslands.Add(tagPoint);
            var lp = new SceneObject("LabelPoint", isl.Transform);
            lp.Transform.LocalPosition = new Vector3(0, 1.5f, -r * 0.4f);
            islandLabelPoints.Add(lp.Transform);
        }
        var tag = new SceneObject("AttackTag");
        var tagModel = new SceneObject("Model", tag.Transform);
        Renderer(tagModel, IslandModels.Tag, new Material(Color.White, "tag") { Emission = Color.Hex(0x401010) });
        // Height and Spin may be set after AddComponent because Bobbing reads them in every
        // Update. A spin of 90 degrees a second makes one turn in 4 seconds.
        tagModel.AddComponent<Bobbing>().Height = 0.6f;
        tagModel.GetComponent<Bobbing>()!.Spin = 90f;

        var walkerTemplate = SoldierTemplate();
        var poolObj = new SceneObject("SoldierPool");
        var pool = poolObj.Attach(new SoldierPool());
        pool.PoolList.Add(walkerTemplate);

        var sailPaths = new BezierSpline[IslandLayout.Targets.Length];
        // Sail path i belongs to target i. The same index runs through Targets, AttackIslands and
        // IslandsAttackBtns, so all of them must keep the same length and order.
        for (int i = 0; i < sailPaths.Length; i++) sailPaths[i] = IslandLayout.SailPath(i);
        var walk = ship.Attach(new WarShipWalk { BezierSplines = sailPaths, Speed = 11f, Wake = wake });

        // ---- the interface ----
        var canvas = UiFactory.Canvas("IslandCanvas", 10);
        var screen = UiFactory.Node("Islands", canvas.Transform);
        UiFactory.RectOf(screen).Stretch();
        screen.AddComponent<UIScreen>();
        var labels = UiFactory.Node("Labels", screen.Transform);
        UiFactory.RectOf(labels).Stretch();

        var infos = new List<BuildInfo>();
        // Labels are added in id order, so infos[id] belongs to plot id and follows anchors[id].
        // They are given the island camera, not the fight camera.
        for (int id = 0; id < IslandLayout.BuildingCount; id++) infos.Add(BuildLabel(labels.Transform, id, anchors[id], cam, canvas));
        var attackBtns = new List<IslandsAttackBtn>();
        for (int i = 0; i < IslandLayout.Targets.Length; i++) attackBtns.Add(IslandLabel(labels.Transform, i, islandLabelPoints[i], cam, canvas));
        var shipInfo = ShipLabel(labels.Transform, shipLabelPoint.Transform, cam, canvas);

        var back = UiFactory.Button("BackBtn", screen.Transform, UiTexts.Table(l => l.returnstr, "Return"), UiFactory.Orange, TopLeft, new Vector2(180, 130), new Vector2(300, 112), 54);
        var backGuide = Hand("BackGuide", screen.Transform, TopLeft, new Vector2(200, 280), 150, 180);

        var gems = UiFactory.Pill("DiamondObj", screen.Transform, Color.Hex(0x1E2A44, 0.72f), TopRight, new Vector2(-190, 130), new Vector2(300, 96));
        gems.OutlineColor = Color.Hex(0xFFFFFF, 0.85f);
        gems.OutlineWidth = 4;
        UiFactory.Icon("Gem", gems.Transform, "gem", new Vector2(0f, 0.5f), new Vector2(44, 0), 100).Shadow = true;
        var diamondTxt = UiFactory.Label("DiamondTxt", gems.Transform, "0", 60, Centre, new Vector2(36, 0), new Vector2(180, 84), UiFactory.Sky);
        diamondTxt.Outline = UiFactory.BlueDark;

        var buildBtn = UiFactory.Button("BuildBtn", screen.Transform, UiTexts.Table(l => l.build, "Build"), UiFactory.Green, Bottom, new Vector2(-255, -190), new Vector2(450, 200), 64);
        // The caption moves up by 34 to make room for the price row, which is placed 46 below the
        // centre. The lookup relies on the button's caption child being named "Text".
        buildBtn.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, -34);
        var priceRow = UiFactory.Node("Price", buildBtn.Transform);
        UiFactory.RectOf(priceRow).Place(Centre, new Vector2(0, 46), new Vector2(300, 70));
        UiFactory.Icon("Gem", priceRow.Transform, "gem", new Vector2(0.5f, 0.5f), new Vector2(-60, 0), 70);
        var priceTxt = UiFactory.Label("BuildPriceTxt", priceRow.Transform, "30", 56, Centre, new Vector2(30, 0), new Vector2(160, 70), UiFactory.Cream);
        priceTxt.Outline = UiFactory.GreenDark;
        // Anchor, offset and size equal those of BuildBtn, so the two stand in the same place; the
        // controller gets them as separate references.
        var adBuild = AdBtn.Create("AdBuildBtn", screen.Transform, UiTexts.Table(l => l.build, "Build"), "Build0", UiFactory.Purple, Bottom, new Vector2(-255, -190), new Vector2(450, 200), 60);
        var adCaption = UiFactory.RectOf(adBuild.Transform.Find("Text")!.SceneObject);
        adCaption.AnchoredPosition = new Vector2(62, 0);
        adCaption.SizeDelta = new Vector2(270, 110);

        var attackBtn = UiFactory.Button("AttackBtn", screen.Transform, UiTexts.Table(l => l.attack, "Attack"), UiFactory.Red, Bottom, new Vector2(255, -190), new Vector2(450, 200), 70);
        var attackGuide = Hand("AttackGuide", screen.Transform, Bottom, new Vector2(300, -360), 150, 160);
        var attackTip = TipPill("AttackGuideTxt", screen.Transform, Bottom, new Vector2(0, -470), new Vector2(940, 110), out var ttaTxt);

        var wait = WaitBanner(screen.Transform);
        // Here the anchor is the middle of the top edge, so the pill lies 300 below it. Its text
        // is set once and enlarged from TipPill's 44 to 52, and it stays hidden until something
        // activates it.
        var choose = TipPill("ChooseIsland", screen.Transform, new Vector2(0.5f, 0f), new Vector2(0, 300), new Vector2(820, 110), out var chooseTxt);
        chooseTxt.Value = UiTexts.Get(UiTexts.ChooseIsland);
        chooseTxt.FontSize = 52;
        choose.SetActive(false);
        var flyRoot = UiFactory.Node("FlyRoot", screen.Transform);
        UiFactory.RectOf(flyRoot).Stretch();
        // The gem lies under flyRoot and is the single entry of flyList; both reach the controller
        // beside the ResEffect, which is not given them here.
        var gem = UiFactory.Icon("Gem", flyRoot.Transform, "gem", TopLeft, Vector2.Zero, 90);
        gem.Shadow = true;
        var fx = canvas.Attach(new ResEffect { moveSpeed = 1900f, generateTime = 0.7f, explosionRadius = 18f });

        var controllerObj = new SceneObject("Islands");
        // The references are set before Attach, so they are in place when the controller joins the
        // scene. BuildInfos and BezierSplines are indexed by building id, the attack buttons and
        // islands by target. The ship's sail paths are a different set, held by warShipWalk under
        // the same name BezierSplines.
        var isl2 = new IslandController
        {
            CameraHighPoint = high, IslandCameraRoot = cameraRoot, IslandCamera = cam, FightCamera = fightCam,
            warShipWalk = walk, soldierPool = pool, BuildInfos = infos.ToArray(),
            BezierSplines = Enumerable.Range(0, IslandLayout.BuildingCount).Select(IslandLayout.SoldierPath).ToArray(),
            IslandOpen = IslandLayout.IslandOpen, OrderBuildIds = IslandLayout.OrderBuildIds,
            IslandsAttackBtns = attackBtns.ToArray(), AttackIslands = attackIslands.ToArray(), AttackTag = tag,
            DiamondTxt = diamondTxt, BackBtn = back, BackGuide = backGuide, AttackBtn = attackBtn, GuideImg = attackGuide,
            GuideTxt = ttaTxt, BuildBtn = buildBtn, BuildPriceTxt = priceTxt, AdBuildBtn = adBuild, WaitFightUI = wait,
            warshipInfo = shipInfo, islandCameraMove = pan, resEffect = fx, flyRoot = flyRoot,
            flyList = new List<SceneObject> { gem.SceneObject }, BuildBaseMats = mats,
            ReturnTxt = back.Transform.Find("Text")?.SceneObject.GetComponent<Text>(), ChooseUI = choose,
        };
        // As a child of the hand, the tip shows and hides with GuideImg. The controller is given
        // only the text inside the pill, not the pill itself.
        attackTip.Transform.SetParent(attackGuide.Transform, true);
        // the buildings read the controller's order, so it comes first
        controllerObj.Attach(isl2);
        for (int id = 0; id < builds.Count; id++) world.Transform.Find("Build" + id)!.SceneObject.Attach(builds[id]);
        // Extras run last and in list order, when the buildings are already attached. The list is
        // static, so an action added to it runs in every later Build, and one added twice runs
        // twice.
        foreach (var extra in Extras) extra(isl2);
        return isl2;
    }

    static readonly Material Confetti = new(Color.Hex(0xFFD45C), "confetti") { Emission = Color.Hex(0x3A2A00) };
    static readonly Material ShallowMat = new(Color.Hex(0x6FD3EE), "shallows");

    /// <summary>
    /// Adds a new MeshRenderer on each call, so it is meant for one call per object. The renderer
    /// is returned so that callers can go on to its shadow setting or its transform.
    /// </summary>
    static MeshRenderer Renderer(SceneObject o, Mesh mesh, Material mat)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    static void BuildSea(Transform parent)
    {
        var sea = new SceneObject("Sea", parent);
        sea.Transform.Position = new Vector3(0, -0.3f, 30f);
        sea.Transform.LocalScale = new Vector3(170f, 1f, 170f);
        var r = Renderer(sea, IslandModels.Sea, new Material(Color.Hex(0x2E9FDB), "sea"));
        r.CastShadow = false;
        var shallows = new SceneObject("HomeShallows", parent);
        // The shallows lie 0.02 above the sea object's -0.3, because surfaces at one height
        // flicker against each other. Their scale of 2.5 and 2.6 times the home radii exceeds the
        // sand's 2, which leaves a rim of light water around the beach.
        shallows.Transform.Position = new Vector3(0, -0.28f, 0);
        shallows.Transform.LocalScale = new Vector3(IslandLayout.HomeRadiusX * 2.5f, 1f, IslandLayout.HomeRadiusZ * 2.6f);
        Renderer(shallows, MeshFactory.UnitDisc, ShallowMat).CastShadow = false;
    }

    static void BuildHomeIsland(Transform parent)
    {
        var home = new SceneObject("HomeIsland", parent);
        var parts = new List<MeshFactory.MeshPart>();
        float rx = IslandLayout.HomeRadiusX, rz = IslandLayout.HomeRadiusZ;
        var sand = MeshFactory.Cached("isl-sand", () => MeshFactory.Cylinder(0.5f, 1f, 24, "isl-sand", 0.47f));
        var top = MeshFactory.Cached("isl-top", () => MeshFactory.Cylinder(0.5f, 1f, 24, "isl-top", 0.49f));
        // These matrices apply from left to right, scale first and then translation, so the
        // offsets are not scaled. The mesh radius of 0.5 times rx * 2 gives the sand the full
        // HomeRadiusX; the grass, at 1.82, reaches about 0.91 of it and leaves a strip of beach.
        parts.Add(new(sand, Matrix4x4.CreateScale(rx * 2, 1.2f, rz * 2) * Matrix4x4.CreateTranslation(0, -0.5f, 0), Color.Hex(0xF2D49B)));
        parts.Add(new(top, Matrix4x4.CreateScale(rx * 1.82f, 0.4f, rz * 1.8f) * Matrix4x4.CreateTranslation(0, 0.1f, 0.3f), Color.Hex(0x74C95A)));
        // streets: one in front of each row, two lanes down to the beach and the square before the pier
        foreach (var z in new[] { -2.6f, 0.9f, 4.4f })
            parts.Add(new(MeshFactory.UnitCube, Matrix4x4.CreateScale(15.6f, 0.04f, 0.9f) * Matrix4x4.CreateTranslation(0, IslandLayout.Ground + 0.01f, z + IslandLayout.StreetZOffset), Color.Hex(0xE3CFA0)));
        // The lanes are raised 0.012 above the ground, the streets 0.01 and the square 0.013. The
        // slabs are equally thick, so without these small steps their top faces would coincide and
        // flicker where they cross.
        foreach (var x in new[] { -1.5f, 1.5f })
            parts.Add(new(MeshFactory.UnitCube, Matrix4x4.CreateScale(0.9f, 0.04f, 9.6f) * Matrix4x4.CreateTranslation(x, IslandLayout.Ground + 0.012f, -0.2f), Color.Hex(0xE3CFA0)));
        // The square spans z from -6.7 to -4.5 and the lanes end at -5.0, so they overlap by half
        // a unit and leave no gap. Its half width of 2.2 also covers the lanes' outer edges at
        // 1.95.
        parts.Add(new(MeshFactory.UnitCube, Matrix4x4.CreateScale(4.4f, 0.04f, 2.2f) * Matrix4x4.CreateTranslation(0, IslandLayout.Ground + 0.013f, -5.6f), Color.Hex(0xE3CFA0)));
        // The fixed seed repeats the same trees in every build. Each kept tree draws four numbers
        // and a skipped one only the first, so adding, removing or reordering a draw changes the
        // trees after it.
        var rnd = new Random(7);
        for (int i = 0; i < 26; i++)
        {
            // The slots are about 13.8 degrees apart and the jitter stays below 0.1 radian, about
            // 5.7 degrees, so neighbouring trees cannot change places.
            double a = i / 26.0 * Math.PI * 2 + rnd.NextDouble() * 0.1;
            // The gap reaches about 17.5 degrees to either side of the -z direction. Slots 19 and
            // 20 always fall into it; slot 18 starts at 249.2 degrees and is dropped only if its
            // jitter carries it past 252.5.
            if (Math.Abs(Math.Cos(a)) < 0.3 && Math.Sin(a) < 0) continue; // keep the way to the pier open
            // Trees stand at 0.86 to 0.92 of the home radii, close to the edge of the grass, and
            // share its z offset of 0.3.
            float r = 0.86f + (float)rnd.NextDouble() * 0.06f;
            IslandModels.AddTree(parts, (float)Math.Cos(a) * rx * r, (float)Math.Sin(a) * rz * r + 0.3f, 0.8f + (float)rnd.NextDouble() * 0.4f, rnd.Next(3) == 0);
        }
        Renderer(home, MeshFactory.Combine(parts, "home-island"), new Material(Color.White, "home"));
    }

    /// <summary>The defenders' camp on an island to conquer: a palisade and a red-roofed hut.</summary>
    static Mesh EnemyCamp => MeshFactory.Cached("enemy-camp", () =>
    {
        var parts = new List<MeshFactory.MeshPart>();
        var stake = MeshFactory.Cached("icyl-6-1", () => MeshFactory.Cylinder(0.5f, 1f, 6, "icyl", -1));
        // Nine stakes at steps of 0.4 run from x = -1.6 to 1.6, centred on the camp. They stand at
        // z = 0.9, clear of the hut, whose wall ends at 0.7.
        for (int i = 0; i < 9; i++)
            parts.Add(new(stake, Matrix4x4.CreateScale(0.18f, 1f, 0.18f) * Matrix4x4.CreateTranslation(-1.6f + i * 0.4f, 0.5f, 0.9f), Color.Hex(0x8A5A32)));
        parts.Add(new(MeshFactory.UnitCube, Matrix4x4.CreateScale(1.6f, 0.9f, 1.2f) * Matrix4x4.CreateTranslation(0, 0.45f, 0.1f), Color.Hex(0xD8C29A)));
        // The roof is scaled, then turned by 45 degrees, then lifted. The order matters because
        // its x and z scales differ, and turning first would stretch it along other directions.
        parts.Add(new(MeshFactory.Cached("icone-4", () => MeshFactory.Cone(0.5f, 1f, 4, "icone")), Matrix4x4.CreateScale(1.9f, 0.9f, 1.6f) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 1.35f, 0.1f), Color.Hex(0xC0392B)));
        parts.Add(new(MeshFactory.UnitCube, Matrix4x4.CreateScale(0.04f, 1f, 0.04f) * Matrix4x4.CreateTranslation(0.9f, 1.5f, -0.2f), Color.Hex(0x5A3A20)));
        // The flag is centred 0.25 beside the pole at half its own width, so it starts at the
        // pole. It spans y from 1.7 to 2.0, flush with the pole's top.
        parts.Add(new(MeshFactory.UnitCube, Matrix4x4.CreateScale(0.5f, 0.3f, 0.03f) * Matrix4x4.CreateTranslation(1.15f, 1.85f, -0.2f), Color.Hex(0xEB5757)));
        return MeshFactory.Combine(parts, "enemy-camp");
    });

    /// <summary>
    /// Created on the first call of BuildingAnimator and then shared by all buildings; assigned
    /// only once its states and transitions are complete.
    /// </summary>
    static AnimatorController? buildingAnimator;

    /// <summary>A building's controller: a rise when it is built ("T_Start") and a nod as each soldier leaves ("T_GO").</summary>
    static AnimatorController BuildingAnimator()
    {
        if (buildingAnimator != null) return buildingAnimator;
        var c = new AnimatorController("building");
        c.AddTrigger("T_Start").AddTrigger("T_GO");
        var idle = c.AddState("Idle", 1f, loop: true);
        // BuildingPose matches the state names "Start" and "Go" as text. Renaming one here without
        // changing its switch would leave the model at its normal scale during that state.
        var start = c.AddState("Start", 0.7f);
        var go = c.AddState("Go", 0.25f);
        c.DefaultState = idle;
        // AllowSelf lets a trigger restart its own state, so a second soldier leaving within the
        // 0.25 seconds of "Go" begins a fresh nod.
        c.AddAnyStateTransition(start).If("T_Start").AllowSelf();
        c.AddAnyStateTransition(go).If("T_GO").AllowSelf();
        // Neither state loops; the exit-time transition returns to "Idle" when it has played, with
        // no further trigger needed.
        start.AddTransition(idle).WithExitTime();
        go.AddTransition(idle).WithExitTime();
        return buildingAnimator = c;
    }

    /// <summary>A walking soldier: a small blue figure with a running animation.</summary>
    static SoldierWalk SoldierTemplate()
    {
        var root = new SceneObject("BezierWalker");
        var model = new SceneObject("Model", root.Transform);
        // The reduced scale goes on the model and not on the root, so the walker's own transform
        // stays unscaled.
        model.Transform.LocalScale = new Vector3(0.4f);
        var poser = HumanoidModel.Build("Figure", model.Transform, SoldierBody);
        poser.RunCadence = 2.2f;
        var ani = HumanoidModel.Animate(poser, HumanoidModel.FollowerController);
        var walker = root.Attach(new SoldierWalk { SoldierAni = ani, Model = model, Speed = 3.2f });
        // Switched off once it is complete, so that the template does not stand in the scene as a
        // visible soldier.
        root.SetActive(false);
        return walker;
    }

    static readonly Material SoldierBody = new(Color.Hex(0x2F80ED), "island-soldier");

    // ---- labels ----

    static T Follow<T>(T label, Transform point, Camera cam, SceneObject canvas) where T : TargetPos
    {
        // The callers attach the label first and call this afterwards, so these three fields are
        // still unset while Attach runs. Returning T keeps the concrete label type for the caller.
        label.Build = point;
        label.mainCamera = cam;
        label.mainCanvas = canvas.GetComponent<Canvas>();
        return label;
    }

    static BuildInfo BuildLabel(Transform parent, int id, Transform point, Camera cam, SceneObject canvas)
    {
        // The transparent image gives the button its 150 by 170 touch area without showing
        // anything. Its zero position is only a start, as Follow hands the label the point to
        // track.
        var root = UiFactory.Image("BuildInfo" + id, parent, Color.Clear, TopLeft, Vector2.Zero, new Vector2(150, 170));
        root.CornerRadius = 20;
        var touch = root.SceneObject.AddComponent<Button>();

        var soldierUi = UiFactory.Node("SoldierUI", root.Transform);
        UiFactory.RectOf(soldierUi).Place(Centre, new Vector2(0, -95), new Vector2(220, 64));
        var track = UiFactory.Pill("Track", soldierUi.Transform, Color.Hex(0x1E2A44, 0.8f), Centre, new Vector2(14, 0), new Vector2(190, 50));
        track.OutlineColor = Color.White;
        track.OutlineWidth = 4;
        // The fill is 12 smaller than its track in both directions, which leaves a border of 6.
        // The corner radius of 19 is half its height and rounds the ends.
        var fill = UiFactory.Image("progress", track.Transform, UiFactory.Green, Centre, Vector2.Zero, new Vector2(178, 38));
        fill.CornerRadius = 19;
        fill.Fill = FillMethod.Horizontal;
        fill.Gloss = true;
        fill.RaycastTarget = false;
        var txt = UiFactory.Label("progressInfoTxt", track.Transform, "0/0", 36, Centre, new Vector2(8, 0), new Vector2(170, 46));
        txt.Outline = UiFactory.Ink;
        var people = UiFactory.Icon("PeopleImg", soldierUi.Transform, "soldier", new Vector2(0, 0.5f), new Vector2(14, 0), 70, UiFactory.Sky);
        people.Shadow = true;

        var unlockUi = UiFactory.Pill("UnlockUI", root.Transform, Color.Hex(0x1E2A44, 0.82f), Centre, new Vector2(0, -90), new Vector2(190, 72));
        unlockUi.OutlineColor = UiFactory.Gold;
        unlockUi.OutlineWidth = 5;
        var dia = UiFactory.Icon("DiamondImg", unlockUi.Transform, "gem", new Vector2(0, 0.5f), new Vector2(36, 0), 62);
        var price = UiFactory.Label("UnlockPrice", unlockUi.Transform, "0", 44, Centre, new Vector2(24, 0), new Vector2(120, 60), UiFactory.Cream);
        price.Outline = UiFactory.Ink;
        unlockUi.SceneObject.AddComponent<UiBob>().amplitude = new Vector2(0, 8);

        // A small node groups the hand and the tip, so switching GuideImg alone shows or hides
        // both.
        var guide = UiFactory.Node("BuildGuide", root.Transform);
        UiFactory.RectOf(guide).Place(Centre, Vector2.Zero, new Vector2(10, 10));
        UiFactory.PassThrough(guide.Transform);
        Hand("Hand", guide.Transform, Centre, new Vector2(50, 40), 130, 0);
        TipPill("Tip", guide.Transform, Centre, new Vector2(0, -220), new Vector2(620, 96), out var tip);

        var info = root.SceneObject.Attach(new BuildInfo
        {
            BuildId = id, progress = fill, progressInfoTxt = txt, SoldierUI = soldierUi, UnlockUI = unlockUi.SceneObject,
            UnlockPrice = price, TouchBtn = touch, DiamondImg = dia, PeopleImg = people, GuideImg = guide, GuideTxt = tip,
        });
        // Hidden only after BuildInfo holds its reference, which keeps working while the object is
        // inactive.
        guide.SetActive(false);
        return Follow(info, point, cam, canvas);
    }

    static IslandsAttackBtn IslandLabel(Transform parent, int id, Transform point, Camera cam, SceneObject canvas)
    {
        var root = UiFactory.Image("IslandsAttackBtn" + id, parent, Color.Clear, TopLeft, Vector2.Zero, new Vector2(230, 150));
        var touch = root.SceneObject.AddComponent<Button>();
        var card = UiFactory.Pill("Card", root.Transform, Color.Hex(0x1E2A44, 0.8f), Centre, new Vector2(20, 0), new Vector2(190, 104));
        card.OutlineColor = Color.White;
        card.OutlineWidth = 4;
        card.CornerRadius = 30;
        var attack = UiFactory.Icon("AttackImg", root.Transform, "swords", new Vector2(0, 0.5f), new Vector2(28, 0), 96, UiFactory.Red);
        attack.Shadow = true;
        // The lock takes the same spot as the swords, and both are created visible; the label
        // holds them as LockImg and AttackImg so that each can be switched by itself.
        var locked = UiFactory.Icon("LockImg", root.Transform, "lock", new Vector2(0, 0.5f), new Vector2(28, 0), 86, UiFactory.Grey);
        locked.Shadow = true;
        // With y running downwards, the soldier row at -22 is the upper one and the gem row at 24
        // the lower.
        UiFactory.Icon("Soldier", card.Transform, "soldier", new Vector2(0, 0.5f), new Vector2(64, -22), 46, Color.Hex(0xFF8A80));
        var soldiers = UiFactory.Label("SoldierNumTxt", card.Transform, "0", 38, new Vector2(0, 0.5f), new Vector2(130, -22), new Vector2(90, 46));
        soldiers.Outline = UiFactory.Ink;
        UiFactory.Icon("Gem", card.Transform, "gem", new Vector2(0, 0.5f), new Vector2(64, 24), 44);
        var reward = UiFactory.Label("DiamondTxt", card.Transform, "0", 38, new Vector2(0, 0.5f), new Vector2(130, 24), new Vector2(90, 46), UiFactory.Sky);
        reward.Outline = UiFactory.Ink;
        var guide = Hand("IslandGuide", root.Transform, Centre, new Vector2(40, 110), 130, 0);
        var btn = root.SceneObject.Attach(new IslandsAttackBtn
        {
            IslandId = id, LockImg = locked.SceneObject, AttackImg = attack.SceneObject, SoldierNumTxt = soldiers, DiamondTxt = reward,
            Touch = touch, GuideImg = guide,
        });
        guide.SetActive(false);
        return Follow(btn, point, cam, canvas);
    }

    static WarshipInfo ShipLabel(Transform parent, Transform point, Camera cam, SceneObject canvas)
    {
        // A plain node without an image or a button: unlike the building and island labels, this
        // one only displays.
        var root = UiFactory.Node("WarshipInfo", parent);
        UiFactory.RectOf(root).Place(TopLeft, Vector2.Zero, new Vector2(280, 80));
        var track = UiFactory.Pill("Track", root.Transform, Color.Hex(0x1E2A44, 0.82f), Centre, new Vector2(20, 0), new Vector2(240, 62));
        track.OutlineColor = Color.White;
        track.OutlineWidth = 5;
        var fill = UiFactory.Image("progress", track.Transform, UiFactory.Sky, Centre, Vector2.Zero, new Vector2(226, 48));
        fill.CornerRadius = 24;
        fill.Fill = FillMethod.Horizontal;
        fill.Gloss = true;
        fill.RaycastTarget = false;
        var txt = UiFactory.Label("progressInfoTxt", track.Transform, "0/0", 42, Centre, new Vector2(10, 0), new Vector2(200, 56));
        txt.Outline = UiFactory.Ink;
        UiFactory.Icon("Anchor", root.Transform, "soldier", new Vector2(0, 0.5f), new Vector2(12, 0), 84, UiFactory.Blue).Shadow = true;
        return Follow(root.Attach(new WarshipInfo { progress = fill, progressInfoTxt = txt }), point, cam, canvas);
    }

    static SceneObject Hand(string name, Transform parent, Vector2 anchor, Vector2 pos, float size, float rotate)
    {
        var h = UiFactory.Icon(name, parent, "hand", anchor, pos, size);
        h.Shadow = true;
        // The amplitude has no x part, so the hand moves up and down only.
        h.SceneObject.AddComponent<UiBob>().amplitude = new Vector2(0, 22);
        return h.SceneObject;
    }

    static SceneObject TipPill(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, out Text text)
    {
        var pill = UiFactory.Pill(name, parent, Color.Hex(0x1E2A44, 0.86f), anchor, pos, size);
        pill.OutlineColor = UiFactory.Gold;
        pill.OutlineWidth = 5;
        // The text box is 40 narrower and 16 lower than the pill, so a pill of 940 by 110 leaves
        // 900 by 94. The text starts empty and goes out to the caller, who fills it or passes it
        // on.
        text = UiFactory.Label("GuideTxt", pill.Transform, "", 44, Centre, Vector2.Zero, size - new Vector2(40, 16), UiFactory.Cream);
        text.Outline = UiFactory.Ink;
        return pill.SceneObject;
    }

    /// <summary>The banner before the battle: it switches to the fight camera, then starts the fight.</summary>
    static SceneObject WaitBanner(Transform parent)
    {
        var band = UiFactory.Image("WaitFightUI", parent, Color.Hex(0x1E2A44, 0.85f), new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(1200, 230));
        band.CornerRadius = 0;
        band.RaycastTarget = false;
        band.OutlineColor = UiFactory.Gold;
        band.OutlineWidth = 6;
        UiFactory.Icon("Swords", band.Transform, "swords", Centre, new Vector2(-330, 0), 150, UiFactory.Red).Shadow = true;
        var t = UiFactory.Label("WaitTxt", band.Transform, UiTexts.Get(UiTexts.Ready), 110, Centre, new Vector2(70, 0), new Vector2(700, 170), UiFactory.Gold);
        t.Outline = Color.Hex(0x5A3A00);
        t.OutlineWidth = 8;
        // Must sit on the same object as the timeline, which finds it with GetComponent.
        band.SceneObject.AddComponent<StartFightWaitUI>();
        band.SceneObject.Attach(new WaitBannerTimeline { Caption = t });
        // Activating the band is what starts the sequence, because the timeline begins in
        // OnEnable.
        band.SceneObject.SetActive(false);
        return band.SceneObject;
    }
}

/// <summary>Drives the wait banner as its animation would: it pops in, asks for the fight camera, then starts the fight.</summary>
public sealed class WaitBannerTimeline : Behaviour
{
    /// <summary>
    /// May be null: the texts are then skipped, but the camera switch and the fight still take
    /// place.
    /// </summary>
    public Text? Caption;
    /// <summary>
    /// Seconds counted from the moment the banner is enabled. FightAt must not be smaller than
    /// CameraAt, since their difference is the second wait.
    /// </summary>
    public float CameraAt = 0.7f, FightAt = 1.6f;

    /// <summary>
    /// Restarts everything from the beginning, so the banner can be shown again for each battle and
    /// a run still in progress does not start the fight a second time.
    /// </summary>
    protected override void OnEnable()
    {
        StopAllCoroutines();
        if (Caption != null) Caption.Value = UiTexts.Get(UiTexts.Ready);
        // An earlier scale tween has to stop first, or it would go on writing over the starting
        // scale. From there the band opens from a tenth of its height in 0.3 seconds, well before
        // the camera switch at 0.7.
        Tweens.Kill(Transform);
        Transform.LocalScale = new Vector3(1f, 0.1f, 1f);
        Tweens.Scale(Transform, Vector3.One, 0.3f).SetEase(Ease.OutBack);
        StartCoroutine(Run());
    }

    /// <summary>
    /// The calls on ui are skipped if the object has no StartFightWaitUI; the sound and the caption
    /// still play.
    /// </summary>
    System.Collections.IEnumerator Run()
    {
        var ui = GetComponent<StartFightWaitUI>();
        yield return new WaitForSeconds(CameraAt);
        ui?.EnableFightCamera();
        // The punch acts on the caption's own transform and so does not disturb the scale of the
        // band.
        if (Caption != null) { Caption.Value = UiTexts.Get(UiTexts.Fight); Tweens.PunchScale(Caption.Transform, 0.3f, 0.3f); }
        SoundManager.Play("BossFightStart", 0.8f);
        // Waits only for the remainder: 0.7 + 0.9 puts the fight at 1.6 seconds after enabling.
        yield return new WaitForSeconds(FightAt - CameraAt);
        ui?.StartIslandFight();
    }
}

/// <summary>A model rocking on the waves (or hovering), optionally turning.</summary>
public sealed class Bobbing : Behaviour
{
    /// <summary>
    /// Roll is in degrees and Spin in degrees a second, where 0 means no turning. Period is the
    /// length of one wave in seconds and must not be 0, as Update divides by it.
    /// </summary>
    public float Height = 0.12f, Period = 2.4f, Roll = 2.5f, Spin;
    float phase;
    Vector3 basePos;

    /// <summary>
    /// The resting position is taken once, so a local position set later is overwritten by Update.
    /// The phase starts from the world position, which puts models at different places out of step:
    /// x + z = 10 starts at 3.7 radians.
    /// </summary>
    protected override void Awake() { basePos = Transform.LocalPosition; phase = (Transform.Position.X + Transform.Position.Z) * 0.37f; }

    protected override void Update()
    {
        phase += Time.DeltaTime * MathF.PI * 2 / Period;
        // Computed from the resting position each time and not added to the last one, so the model
        // cannot drift.
        Transform.LocalPosition = basePos + new Vector3(0, MathF.Sin(phase) * Height, 0);
        // The pitch runs at half the speed and half the angle of the roll: with the defaults, 1.25
        // degrees over 4.8 seconds against 2.5 over 2.4. The whole rotation is replaced, so a
        // heading has to be kept on a parent.
        var rot = MathUtil.FromEuler(new Vector3(MathF.Sin(phase * 0.5f) * Roll * 0.5f, Spin == 0 ? 0 : (Time.GameTime * Spin) % 360f, MathF.Sin(phase) * Roll));
        Transform.LocalRotation = rot;
    }
}

/// <summary>Poses a building from its animator: it grows up out of the ground when built and nods as a soldier leaves.</summary>
public sealed class BuildingPose : Behaviour
{
    public Transform? Model;
    public Animator? Animator;

    protected override void LateUpdate()
    {
        // Without a model or an animator there is nothing to pose, and the component stays idle.
        if (Model == null || Animator == null) return;
        // Limits the time to 1, so a state that has run out holds its last pose until the
        // transition to "Idle".
        float t = MathUtil.Clamp01(Animator.NormalizedTime);
        Vector3 s = Vector3.One;
        switch (Animator.CurrentStateName)
        {
            case "Start":
            {
                // out of the ground with an overshoot
                float k = 1.70158f * 1.525f, u = t * 2 - 2;
                float e = t < 1 ? 1 + (u + 1) * (u + 1) * ((k + 1) * (u + 1) - k) : 1;
                // Growth runs 1.4 times as fast as the state and is complete at t of about 0.71,
                // which is half a second into the 0.7 seconds of "Start".
                float grow = MathUtil.Clamp01(t * 1.4f);
                // A cubic ease-out, fast at first and slow at the end: at t = 0.25, grow is 0.35
                // and y already about 0.73.
                float y = 1 - MathF.Pow(1 - grow, 3);
                s = new Vector3(0.6f + 0.4f * e, y * (0.9f + 0.1f * e) + (t < 0.7f ? 0 : MathF.Sin((t - 0.7f) / 0.3f * MathF.PI) * 0.08f), 0.6f + 0.4f * e);
                break;
            }
            case "Go":
            {
                // Half a sine wave, 0 at both ends and 1 in the middle, so the nod starts and ends
                // at normal scale. At its peak the model is 1.06 wide and 0.92 high.
                float w = MathF.Sin(t * MathF.PI);
                s = new Vector3(1 + 0.06f * w, 1 - 0.08f * w, 1 + 0.06f * w);
                break;
            }
        }
        // Written in every state: "Idle" matches no case and leaves s at one, which restores the
        // normal scale after "Start" and "Go".
        Model.LocalScale = s;
    }
}
