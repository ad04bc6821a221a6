using System.Numerics;
using static Quorvel.Game.Templates.HazardModels;
using static Quorvel.Engine.Rendering.MeshFactory;

namespace Quorvel.Game.Templates;

/// <summary>
/// Object templates of the lane's hazards and enemies. Names (level data element names and level
/// template "template" values), with the public fields a level may set ("Class.Field" or "Field"):
///
/// Hazards (the runner is hurt through Player.BeAttacked; all on the layer "Props"):
///   "Trap"            flat spinning saw: cuts once (−5), then its volume is gone.          Trap: RotationX
///   "TrapVertical"    upright spinning saw: cuts (−5) and knocks back at every contact.    Trap: RotationX
///                     (an upright saw is a Trap whose local rotation has z > 0; this template turns it 90° about z)
///   "HammerTrap"      hammer at the lane's side slamming to the middle (stand it at x ≠ 0; at x ≤ 0 it falls to −90°)
///                     HammerHead: PropID (41)
///   "Mace"            post with a spiked arm sweeping round at 270°/s (−4)               Mace: RotateDir (drawn on start)
///   "Pendulum"        weight swinging across the lane from a gantry (−5)
///                     Pendulum: ReduceCount (5), RotationSpeed (120 here), MaxAngle (70)
///   "Crate"           breakable cube: a wooden crate (−5, reaction Tripping); an invincible runner smashes it
///                     ObstacleCube: ReduceCount (5), PropID (42), playerAni (Hurt, Tripping, Hitfly, Stumble, HurtPlus), reduceInterval (0.2)
///   "IronCube"        cube with no broken version, an iron block: hurts even an invincible runner (−5, Hitfly); same fields
///                     (level-data names that begin with "Obstacle" are numbered blocks, hence these two names)
///   "Obstacle"        numbered block ("Obstacle-N" sets HP); does nothing to the runner.     Obstacle: HP (10)
///   "pfWall"          brick wall that collapses and pays gold at each contact.             pfWall: addGold (10)
///
/// Enemies (layer "Enemy"; the enemy layer meets neither itself nor the followers):
///   "EnemyBlock"      a block of enemies behind its trigger wall ("EnemyBlock-N" sets EnemyCount)
///                     EnemyBlock: enumProduct (Count, Data), EnemyCount (10), Rows (grid as text rows, "X" = enemy),
///                     enemyEnum (Attack, Idle), ElementEnum (Normal, Wind, Thunder, Fire, Ice), weaponEnum (Normal, Axe, Bow),
///                     EnemyTemplate ("Enemy"), distance (0.6), BgColors, ShapeTexture
///                     EnemyTriggerWall: PropID (4)
///   "IdleEnemyBlock"  the same block of Idle enemies (no chase until the wall; −2 and +1 gold each)
///   "DataEnemyBlock"  a Data block: one enemy on every marked cell of its grid (an arrow head; set Rows for others)
///   "Enemy"           one block enemy (made by the blocks)
///   "EnemyBig", "EnemyBig-20", "EnemyBig-30", "EnemyBig-50"
///                     a big enemy that stops the runner to trade blows. EnemyBig: InitHp (10, 20, 30, 50), PropID (43),
///                     hurtValue (5), FightInterval (1), DefaultPlayerSize (0.8), ScaleStepSize (0.08)
///   "EnemyRunning"    an enemy that flees once the runner has turned into a vehicle ("Game.EnemyEnableRun")
///                     EnemyRunning: RunDirection (Euler angles), MoveSpeed (7), addGold (1)
///
/// Effects: "CubePieces" (the flying chunks of a smashed crate, pooled in the scene's MapPool).
/// </summary>
public static class HazardTemplates
{
    public const string Trap = "Trap", TrapVertical = "TrapVertical", HammerTrap = "HammerTrap", Mace = "Mace", Pendulum = "Pendulum";
    public const string ObstacleCube = "Crate", ObstacleCubeIron = "IronCube", Obstacle = "Obstacle", PfWall = "pfWall";
    public const string EnemyBlock = "EnemyBlock", IdleEnemyBlock = "IdleEnemyBlock", DataEnemyBlock = "DataEnemyBlock";
    public const string EnemyPath = "Enemy", EnemyBig = "EnemyBig", EnemyRunning = "EnemyRunning", CubePieces = "CubePieces";
    /// <summary>Scale of a block enemy's figure.</summary>
    public const float EnemyScale = 0.55f;

    /// <summary>The arrow head a Data block forms by default, pointing at the runner.</summary>
    public static readonly string[] ArrowRows =
    {
        "...........",
        "...........",
        "....XXX....",
        "...XXXXX...",
        "..XXXXXXX..",
        ".XXXXXXXXX.",
        "XXXX...XXXX",
        "XXX.....XXX",
        "XX.......XX",
        "...........",
        "...........",
    };

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(Trap, () => BuildTrap(upright: false));
        registry.Register(TrapVertical, () => BuildTrap(upright: true));
        registry.Register(HammerTrap, BuildHammerTrap);
        registry.Register(Mace, BuildMace);
        registry.Register(Pendulum, BuildPendulum);
        registry.Register(ObstacleCube, () => BuildCube(iron: false));
        registry.Register(ObstacleCubeIron, () => BuildCube(iron: true));
        registry.Register(Obstacle, BuildObstacle);
        registry.Register(PfWall, BuildWall);
        registry.Register(EnemyBlock, () => BuildEnemyBlock(EnemyEnum.Attack, EnumProduct.Count));
        registry.Register(IdleEnemyBlock, () => BuildEnemyBlock(EnemyEnum.Idle, EnumProduct.Count));
        registry.Register(DataEnemyBlock, () => BuildEnemyBlock(EnemyEnum.Attack, EnumProduct.Data));
        registry.Register(EnemyPath, BuildEnemy);
        registry.Register(EnemyBig, () => BuildEnemyBig(10));
        foreach (var hp in new[] { 20, 30, 50 }) registry.Register(EnemyBig + "-" + hp, () => BuildEnemyBig(hp));
        registry.Register(EnemyRunning, BuildEnemyRunning);
        registry.Register(CubePieces, BuildCubePieces);
    }

    /// <summary>The enemies' layer meets neither itself nor the crowd (dense blocks would pair up every step for nothing).</summary>
    public static void SetLayerRules(PhysicsWorld physics)
    {
        int enemy = Layers.NameToLayer("Enemy");
        if (enemy < 0) return;
        physics.IgnoreLayerCollision(enemy, enemy);
        foreach (var name in new[] { "Man", "MergeMan" })
        {
            int l = Layers.NameToLayer(name);
            if (l >= 0) physics.IgnoreLayerCollision(enemy, l);
        }
    }

    static SceneObject Root(string name, string layer)
    {
        var root = new SceneObject(name);
        root.SetActive(false); // settings first; Awake sees the whole piece
        int l = Layers.NameToLayer(layer);
        if (l >= 0) root.Layer = l;
        return root;
    }

    static T Trigger<T>(SceneObject o) where T : Collider, new()
    {
        var c = o.AddComponent<T>();
        c.IsTrigger = true;
        return c;
    }

    static void SetLayer(SceneObject o, int layer)
    {
        if (layer < 0) return;
        o.Layer = layer;
        foreach (var c in o.Transform.Children) SetLayer(c.SceneObject, layer);
    }

    // ---- saws ----

    /// <summary>
    /// A saw. Its blade turns about its mount's x axis; the mount lies a quarter turn over, so a flat trap's
    /// blade spins flat above a plate and an upright trap (turned 90° about z) stands in a slot like a wheel.
    /// </summary>
    public static SceneObject BuildTrap(bool upright)
    {
        var root = Root(upright ? TrapVertical : Trap, "Props");
        var turn = upright ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.Identity;
        root.Transform.LocalRotation = turn;
        // Parts below "Decor" are laid out in the lane's axes whatever the trap's turn.
        var decor = Node("Decor", root.Transform, Vector3.Zero);
        decor.Transform.LocalRotation = Quaternion.Inverse(turn);
        var inv = Quaternion.Inverse(turn);
        Vector3 Local(Vector3 lane) => Vector3.Transform(lane, inv);

        var mount = Node("Mount", root.Transform, Local(upright ? new Vector3(0, 0.15f, 0) : new Vector3(0, 0.42f, 0)));
        mount.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        var blade = Part("Blade", mount.Transform, SawBlade, VertexColoured, Vector3.Zero, new Vector3(upright ? 1.3f : 1.15f));
        var box = Trigger<BoxCollider>(root);
        if (upright)
        {
            Part("Slot", decor.Transform, UnitCube, HazardStripes, new Vector3(0, 0.02f, 0), new Vector3(0.7f, 0.05f, 3.4f));
            Part("SlotDark", decor.Transform, UnitCube, DarkMetal, new Vector3(0, 0.03f, 0), new Vector3(0.22f, 0.05f, 3.0f));
            // Lane axes: 0.3 thick, 1.4 high, 2.7 long; in the trap's own axes x and y swap.
            box.Size = new Vector3(1.4f, 0.3f, 2.7f);
            box.Center = Local(new Vector3(0, 0.7f, 0));
        }
        else
        {
            Part("Plate", decor.Transform, SawPlate, VertexColoured, Vector3.Zero);
            Part("Ring", decor.Transform, UnitCylinder, HazardStripes, new Vector3(0, 0.03f, 0), new Vector3(3.4f, 0.05f, 3.4f));
            box.Size = new Vector3(2.5f, 0.6f, 2.5f);
            box.Center = new Vector3(0, 0.4f, 0);
        }
        root.Attach(new Trap { Model = blade.Transform, ColliderRef = box });
        root.SetActive(true);
        return root;
    }

    // ---- hammer ----

    public static SceneObject BuildHammerTrap()
    {
        var root = Root(HammerTrap, "Props");
        Part("Base", root.Transform, HammerBase, VertexColoured, Vector3.Zero);
        Part("Stripes", root.Transform, UnitCube, HazardStripes, new Vector3(0, 0.02f, 0), new Vector3(1.5f, 0.04f, 1.8f));
        var pivot = Node("Pivot", root.Transform, new Vector3(0, 0.8f, 0));
        Part("Handle", pivot.Transform, UnitCylinder, Wood, new Vector3(0, 1.55f, 0), new Vector3(0.28f, 3.1f, 0.28f));
        var head = Node("Head", pivot.Transform, new Vector3(0, 3.2f, 0));
        Part("HeadModel", head.Transform, HammerHeadMesh, VertexColoured, Vector3.Zero);
        var box = Trigger<BoxCollider>(head);
        box.Size = new Vector3(1.5f, 1.5f, 2.1f);
        head.Attach(new HammerHead());
        var dust = Burst("Dust", root.Transform, Vector3.Zero, Dust, count: 12, speed: 3.5f, life: 0.6f, size: 0.3f, gravity: 2f, mesh: LowSphere);
        SetLayer(root, root.Layer);
        root.Attach(new HammerTrap { HammerTrapRef = pivot.Transform, HeadRef = head.Transform, ImpactEffect = dust });
        root.SetActive(true);
        return root;
    }

    // ---- mace ----

    public static SceneObject BuildMace()
    {
        var root = Root(Mace, "Props");
        Part("Post", root.Transform, MacePost, VertexColoured, Vector3.Zero);
        var turn = Node("RotatePart", root.Transform, new Vector3(0, 1.25f, 0));
        var arm = Node("Arm", turn.Transform, Vector3.Zero);
        Part("Rod", arm.Transform, UnitCylinder, Steel, new Vector3(1.6f, 0, 0), new Vector3(0.2f, 3.2f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Part("Ball", arm.Transform, SpikedBall, VertexColoured, new Vector3(3.45f, 0, 0), new Vector3(0.5f));
        var rod = Trigger<BoxCollider>(arm);
        rod.Size = new Vector3(3.1f, 0.35f, 0.35f);
        rod.Center = new Vector3(1.7f, 0, 0);
        var ball = Trigger<SphereCollider>(arm);
        ball.Radius = 0.7f;
        ball.Center = new Vector3(3.45f, 0, 0);
        arm.Attach(new MacePole());
        SetLayer(root, root.Layer);
        root.Attach(new Mace { RotatePart = turn.Transform });
        root.SetActive(true);
        return root;
    }

    // ---- pendulum ----

    public static SceneObject BuildPendulum()
    {
        var root = Root(Pendulum, "Props");
        // Its contacts come from the weight below the pivot: the body gathers them on the pendulum's own object.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Part("Gantry", root.Transform, Gantry, VertexColoured, Vector3.Zero);
        var pivot = Node("Pivot", root.Transform, new Vector3(0, 6.45f, 0));
        Part("Axle", pivot.Transform, UnitCylinder, Steel, Vector3.Zero, new Vector3(0.45f, 0.6f, 0.45f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        Part("Rod", pivot.Transform, UnitCylinder, Steel, new Vector3(0, -2.4f, 0), new Vector3(0.18f, 4.8f, 0.18f));
        var bob = Node("Weight", pivot.Transform, new Vector3(0, -5.15f, 0));
        Part("Ball", bob.Transform, SpikedBall, VertexColoured, Vector3.Zero, new Vector3(0.85f));
        var sphere = Trigger<SphereCollider>(bob);
        sphere.Radius = 1.0f;
        SetLayer(root, root.Layer);
        root.Attach(new Pendulum { Root = pivot.Transform, RotationSpeed = 120f });
        root.SetActive(true);
        return root;
    }

    // ---- cubes and blocks ----

    public static SceneObject BuildCube(bool iron)
    {
        var root = Root(iron ? ObstacleCubeIron : ObstacleCube, "Props");
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = iron ? IronMesh : CrateMesh;
        r.Material = VertexColoured;
        var box = Trigger<BoxCollider>(root);
        box.Size = new Vector3(1.6f);
        box.Center = new Vector3(0, 0.8f, 0);
        var cube = new ObstacleCube { playerAni = iron ? PlayerAniEnum.Hitfly : PlayerAniEnum.Tripping };
        if (!iron)
        {
            var rubble = Part("Root", root.Transform, CrateRubble, VertexColoured, Vector3.Zero).SceneObject;
            rubble.SetActive(false);
            var broken = Node("Broken", root.Transform, Vector3.Zero);
            broken.AddComponent<CubeShatter>();
            broken.SetActive(false);
            cube.Root = rubble;
            cube.Broken = broken;
        }
        root.Attach(cube);
        root.SetActive(true);
        return root;
    }

    /// <summary>The chunks of a smashed crate (pooled).</summary>
    public static SceneObject BuildCubePieces()
    {
        var root = new SceneObject(CubePieces);
        root.SetActive(false);
        var pieces = new Transform[8];
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = Part("Chunk", root.Transform, CrateChunk, VertexColoured, Vector3.Zero, new Vector3(0.62f));
            p.CastShadow = false;
            pieces[i] = p.Transform;
        }
        root.Attach(new CubePieces { MapObjName = CubePieces, Pieces = pieces });
        root.SetActive(true);
        return root;
    }

    public static SceneObject BuildObstacle()
    {
        var root = Root(Obstacle, "Props");
        Part("Block", root.Transform, StoneBlock, VertexColoured, Vector3.Zero);
        var label = Label("Number", root.Transform, new Vector3(0, 2.1f, 0), "10", 1.3f, Color.White, Color.Hex(0x1B2A41));
        root.Attach(new Obstacle { Number = label });
        root.SetActive(true);
        return root;
    }

    static AnimatorController? wallController, enemyController, bigController;

    /// <summary>A wall's controller: standing, then (on "T_Collapse") collapsing for 0.8 s, then lying.</summary>
    public static AnimatorController WallController => wallController ??= BuildWallController();

    static AnimatorController BuildWallController()
    {
        var c = new AnimatorController("collapsing-wall");
        c.AddTrigger("T_Collapse");
        var stand = c.AddState("Standing", 1f, loop: true);
        var fall = c.AddState("Collapse", 0.8f);
        var lie = c.AddState("Collapsed", 1f, loop: true);
        c.DefaultState = stand;
        stand.AddTransition(fall).If("T_Collapse");
        fall.AddTransition(lie).WithExitTime();
        return c;
    }

    public static SceneObject BuildWall()
    {
        var root = Root(PfWall, "Props");
        var box = Trigger<BoxCollider>(root);
        box.Size = new Vector3(3f, 3f, 0.8f);
        box.Center = new Vector3(0, 1.5f, 0);
        var wall = Node("Wall", root.Transform, Vector3.Zero);
        var bricks = new List<Transform>();
        for (int row = 0; row < 4; row++)
        {
            // Bricks in bond: three whole ones, then two whole ones between two halves.
            int count = row % 2 == 0 ? 3 : 2;
            for (int i = 0; i < count; i++)
            {
                float x = i - (count - 1) / 2f;
                bricks.Add(Part("Brick", wall.Transform, BrickMesh, VertexColoured, new Vector3(x, 0.37f + row * 0.72f, 0)).Transform);
            }
            if (row % 2 == 1)
                foreach (var side in new[] { -1f, 1f })
                    bricks.Add(Part("Brick", wall.Transform, BrickMesh, VertexColoured, new Vector3(side * 1.24f, 0.37f + row * 0.72f, 0), new Vector3(0.5f, 1f, 1f)).Transform);
        }
        var animator = wall.AddComponent<Animator>();
        animator.Controller = WallController;
        wall.Attach(new WallCollapse { AnimatorRef = animator, Bricks = bricks.ToArray() });
        var label = Label("Gold", root.Transform, new Vector3(0, 3.6f, 0), "+10", 0.9f, Color.Hex(0xFFD43B), Color.Hex(0x5A3A00));
        var coins = Burst("Coins", root.Transform, new Vector3(0, 1.5f, 0), PlayerTemplates.GoldPieces, count: 10, speed: 5f, life: 0.9f, size: 0.4f, gravity: 12f, mesh: Coin);
        var pf = new pfWall { animator = animator, GoldEffect = coins };
        root.Attach(pf);
        root.Attach(new WallGoldLabel { Wall = pf, Label = label });
        root.SetActive(true);
        return root;
    }

    // ---- enemies ----

    /// <summary>The block enemies' controller: idle, and running from the trigger "Run" until "Idle".</summary>
    public static AnimatorController EnemyController => enemyController ??= BuildEnemyController();

    static AnimatorController BuildEnemyController()
    {
        var c = new AnimatorController("enemy");
        c.AddTrigger("Run").AddTrigger("Idle");
        var idle = c.AddState("Idle", 2f, loop: true);
        var run = c.AddState("Run", 0.5f, loop: true);
        c.DefaultState = idle;
        c.AddAnyStateTransition(run).If("Run").WithDuration(0.1f);
        c.AddAnyStateTransition(idle).If("Idle").WithDuration(0.15f);
        return c;
    }

    /// <summary>The big enemy's controller: idle, and blows one after another while "B_Fight" is on ("F_AttackSpeed" quickens them).</summary>
    public static AnimatorController BigController => bigController ??= BuildBigController();

    static AnimatorController BuildBigController()
    {
        var c = new AnimatorController("enemy-big");
        c.AddBool("B_Fight").AddFloat("F_AttackSpeed", 1f);
        var idle = c.AddState("Idle", 2f, loop: true);
        var attack = c.AddState("Attack", 0.8f, speedParameter: "F_AttackSpeed");
        c.DefaultState = idle;
        idle.AddTransition(attack).If("B_Fight").WithDuration(0.1f);
        attack.AddTransition(attack).If("B_Fight").WithExitTime();
        attack.AddTransition(idle).IfNot("B_Fight").WithDuration(0.15f);
        return c;
    }

    /// <summary>One block enemy: the game's figure, small and red, with an axe and a bow that the block may show.</summary>
    public static SceneObject BuildEnemy()
    {
        var root = Root(EnemyPath, "Enemy");
        SetLayerRules(root.Runtime.Physics);
        var sphere = Trigger<SphereCollider>(root);
        sphere.Radius = 0.32f;
        sphere.Center = new Vector3(0, 0.6f, 0);
        var poser = HumanoidModel.Build("Model", root.Transform, Enemy.ElementMaterial(DressElementEnum.Normal) ?? HumanoidModel.PlayerBody);
        poser.Transform.LocalScale = new Vector3(EnemyScale);
        poser.RunCadence = 2.1f;
        Lighten(poser);
        var animator = HumanoidModel.Animate(poser, EnemyController);
        var weapons = BuildWeapons(poser);
        var far = poser.SceneObject.AddComponent<MeshRenderer>();
        far.Mesh = Nothing;
        far.Material = poser.BodyRenderers[0].Material;
        root.Attach(new Enemy { AnimatorRef = animator, ModelRender = poser.BodyRenderers, Weapons = weapons, Poser = poser, FarRender = far });
        SetLayer(root, root.Layer);
        root.SetActive(true);
        return root;
    }

    static SceneObject?[] BuildWeapons(HumanoidPoser poser)
    {
        var weapons = new SceneObject?[3];
        if (poser.ArmR != null)
        {
            var axe = Node("Axe", poser.ArmR, new Vector3(0, -0.62f, 0.12f));
            Part("AxeHandle", axe.Transform, UnitCylinder, Wood, new Vector3(0, 0, 0.25f), new Vector3(0.08f, 0.9f, 0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
            Part("AxeBlade", axe.Transform, UnitCube, Steel, new Vector3(0, 0.12f, 0.62f), new Vector3(0.06f, 0.36f, 0.26f));
            axe.SetActive(false);
            weapons[(int)WeaponEnum.Axe] = axe;
        }
        if (poser.ArmL != null)
        {
            var bow = Node("Bow", poser.ArmL, new Vector3(0, -0.62f, 0.1f));
            Part("BowArc", bow.Transform, Cached("enemy-bow", () => Ring(0.42f, 0.36f, 0.06f, 14, "enemy-bow")), Wood, Vector3.Zero, null,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
            bow.SetActive(false);
            weapons[(int)WeaponEnum.Bow] = bow;
        }
        return weapons;
    }

    /// <summary>A block: its trigger wall across the lane, the ground plate under the formation, and the count over it.</summary>
    public static SceneObject BuildEnemyBlock(EnemyEnum kind, EnumProduct product)
    {
        var name = product == EnumProduct.Data ? DataEnemyBlock : kind == EnemyEnum.Idle ? IdleEnemyBlock : EnemyBlock;
        var root = Root(name, "Enemy");
        SetLayerRules(root.Runtime.Physics);
        float z = kind == EnemyEnum.Attack ? 6f : 0f;

        var wall = Node("TriggerWall", root.Transform, Vector3.Zero);
        int props = Layers.NameToLayer("Props");
        if (props >= 0) wall.Layer = props;
        var box = Trigger<BoxCollider>(wall);
        box.Size = new Vector3(8.4f, 2.6f, 0.6f);
        box.Center = new Vector3(0, 1.3f, 0);
        Part("Gate", wall.Transform, UnitCube, WallGate, new Vector3(0, 0.85f, 0), new Vector3(8f, 1.7f, 0.06f));
        foreach (var side in new[] { -1f, 1f })
            Part("Post", wall.Transform, RoundedCube, WallPost, new Vector3(side * 4.15f, 1f, 0), new Vector3(0.3f, 2f, 0.3f));
        Part("Bar", wall.Transform, RoundedCube, WallPost, new Vector3(0, 1.9f, 0), new Vector3(8.6f, 0.2f, 0.2f));
        wall.Attach(new EnemyTriggerWall());

        var plate = Part("ObjBg", root.Transform, UnitCube, EnemyZone, new Vector3(0, 0.015f, z), new Vector3(7.2f, 0.03f, 7.2f));
        plate.CastShadow = false;
        // The count stands over the far edge of the formation, clear of the runner's own count as it arrives.
        var counter = Node("Counter", root.Transform, new Vector3(0, 2.3f, z + 3.9f));
        var txtBg = Part("TxtBg", counter.Transform, RoundedCube, CountPlate, new Vector3(0, 0, 0.05f), new Vector3(1.7f, 0.95f, 0.08f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * MathUtil.Deg2Rad));
        var label = Label("Count", counter.Transform, Vector3.Zero, "0", 1.0f, Color.White, Color.Hex(0x4A0710));

        var block = new EnemyBlock
        {
            enumProduct = product,
            enemyEnum = kind,
            CounterLabel = label,
            TxtBg = txtBg,
            ObjBg = plate,
            BgColors = new List<Color>(BlockColors),
        };
        if (product == EnumProduct.Data) block.Rows = (string[])ArrowRows.Clone();
        root.Attach(block);
        root.SetActive(true);
        return root;
    }

    /// <summary>A big enemy: a strong red figure beside the lane's middle, the spot the runner fights from, its count.</summary>
    public static SceneObject BuildEnemyBig(int hp)
    {
        var root = Root(hp == 10 ? EnemyBig : EnemyBig + "-" + hp, "Props");
        var box = Trigger<BoxCollider>(root);
        box.Size = new Vector3(8.4f, 2.6f, 1f);
        box.Center = new Vector3(0, 1.3f, -2.2f);
        var ring = Part("Ring", root.Transform, UnitCylinder, BigRing, new Vector3(-1.5f, 0.02f, 1.5f), new Vector3(3.2f, 0.03f, 3.2f));
        ring.CastShadow = false;
        var modelRoot = Node("Model", root.Transform, new Vector3(-1.5f, 0, 1.5f));
        modelRoot.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var poser = HumanoidModel.Build("Figure", modelRoot.Transform, Enemy.ElementMaterial(DressElementEnum.Normal) ?? HumanoidModel.PlayerBody);
        var animator = HumanoidModel.Animate(poser, BigController);
        if (poser.ArmR != null)
        {
            // A club in the fighting hand.
            var club = Node("Club", poser.ArmR, new Vector3(0, -0.62f, 0.1f));
            Part("ClubBody", club.Transform, Cached("enemy-club", () => Cylinder(0.09f, 1.1f, 8, "enemy-club", topRadius: 0.2f)), Wood,
                new Vector3(0, 0, 0.5f), null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        }
        var spot = Node("PlayerPos", root.Transform, new Vector3(1.3f, 0, 1.5f));
        var counter = Node("CounterLabel", root.Transform, new Vector3(-1.5f, 3, 1.5f));
        var label = Label("Count", counter.Transform, Vector3.Zero, hp.ToString(System.Globalization.CultureInfo.InvariantCulture), 1.1f, Color.White, Color.Hex(0x4A0710));
        var dead = Burst("DeadEffect", root.Transform, new Vector3(-1.5f, 1.2f, 1.5f), EnemyPieces, count: 22, speed: 7f, life: 0.9f, size: 0.3f, playOnEnable: true);
        dead.SceneObject.SetActive(false);
        root.Attach(new EnemyBig
        {
            InitHp = hp,
            EnemyAni = animator,
            Model = modelRoot.Transform,
            PlayerPos = spot.Transform,
            CounterLabelRef = counter,
            CounterLabelTextRef = label,
            DeadEffect = dead.SceneObject,
        });
        root.SetActive(true);
        return root;
    }

    /// <summary>A runner-away: a red figure with a coin over its head, fleeing along the lane when told.</summary>
    public static SceneObject BuildEnemyRunning()
    {
        var root = Root(EnemyRunning, "Enemy");
        SetLayerRules(root.Runtime.Physics);
        var capsule = Trigger<CapsuleCollider>(root);
        capsule.Radius = 0.45f;
        capsule.Height = 1.6f;
        capsule.Center = new Vector3(0, 0.8f, 0);
        var poser = HumanoidModel.Build("Model", root.Transform, Enemy.ElementMaterial(DressElementEnum.Normal) ?? HumanoidModel.PlayerBody);
        poser.Transform.LocalScale = new Vector3(0.75f);
        poser.RunCadence = 2f;
        var animator = HumanoidModel.Animate(poser, EnemyController);
        var coin = Part("Coin", root.Transform, Coin, PlayerTemplates.GoldPieces, new Vector3(0, 2.1f, 0), new Vector3(0.55f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2));
        coin.CastShadow = false;
        SetLayer(root, root.Layer);
        root.Attach(new EnemyRunning { animator = animator });
        root.SetActive(true);
        return root;
    }
}
