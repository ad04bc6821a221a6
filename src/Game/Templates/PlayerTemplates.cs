/*
 * Assembles the runner, a follower and the camera rig out of plain scene objects, and hands the
 * three builders to a registry that can call them by path. The runner and follower are put
 * together while their root is inactive and switched on last, so behaviours wake with their
 * references already set. BuildPlayer collects the objects made by Burst and BuildBat into fields
 * of one Player, which is the link between this tree and the game logic. It also applies
 * SetLayerRules, on which the crowd's collisions depend. The piece materials are static, so copies
 * share them.
 */
using System.Numerics;

namespace Quorvel.Game.Templates;

/// <summary>Object templates of the runner's lane: the runner, its followers, and the follow camera.</summary>
public static class PlayerTemplates
{
    public const string PlayerPath = "Player";
    /// <summary>
    /// Taken from Player, so the name registered here and the name used there cannot drift apart.
    /// </summary>
    public const string FollowerPath = Player.FollowerName;
    public const string CameraPath = "CameraRoot";

    /// <summary>Scale of a follower against the runner at strength 1.</summary>
    public const float FollowerScale = 0.72f;

    /// <summary>
    /// One instance per look, shared by the bursts that use it: gold and smoke each serve two
    /// effects. Changing a property at run time would therefore recolour both.
    /// </summary>
    public static readonly Material HurtPieces = new(Color.Hex(0xE84545), "hurt-pieces") { Unlit = true };
    public static readonly Material EnemyHurtPieces = new(Color.Hex(0xD7263D), "enemy-hurt-pieces") { Unlit = true };
    public static readonly Material GoldPieces = new(Color.Hex(0xFFD43B), "gold-pieces") { Unlit = true, Emission = Color.Hex(0x664400) };
    public static readonly Material SmokePieces = new(Color.Hex(0xE9EEF5, 0.85f), "smoke-pieces") { Unlit = true };
    public static readonly Material WoodPieces = new(Color.Hex(0xA0642D), "wood-pieces");
    public static readonly Material BatWood = new(Color.Hex(0xC8893F), "bat-wood");
    public static readonly Material BatGrip = new(Color.Hex(0x2B2B33), "bat-grip");
    /// <summary>
    /// The position in this array is the slot in Player.CollideEffects, and the length decides how
    /// many glows BuildPlayer makes. Reordering the colours reorders the slots.
    /// </summary>
    static readonly Color[] ElementGlow = { Color.Hex(0x6FB7FF), Color.Hex(0x2ED3B7), Color.Hex(0xA66CFF), Color.Hex(0xFF8A2A), Color.Hex(0xB8F3FF) };

    /// <summary>
    /// Passes the builders uncalled, so registering creates no scene objects.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        registry.Register(PlayerPath, BuildPlayer);
        registry.Register(FollowerPath, BuildFollower);
        registry.Register(CameraPath, BuildCameraRoot);
    }

    /// <summary>
    /// The collision rules of the crowd's layers: followers bump into each other and the runner, but not into
    /// the lane: they float at the runner's height (no gravity, height frozen) and take its moves, flights
    /// included. That keeps a crowd of 30 cheap for the body engine.
    /// </summary>
    public static void SetLayerRules(PhysicsWorld physics)
    {
        // A negative number means the layer name is unknown. Both crowd layers are required, while
        // Ground and Props are optional and each is skipped on its own.
        int man = Layers.NameToLayer("Man"), merge = Layers.NameToLayer("MergeMan"), props = Layers.NameToLayer("Props");
        if (man < 0 || merge < 0) return;
        int ground = Layers.NameToLayer("Ground");
        if (ground >= 0)
        {
            physics.IgnoreLayerCollision(man, ground);
            physics.IgnoreLayerCollision(merge, ground);
        }
        // MergeMan passes through itself and through Man. Man against Man is left out on purpose
        // of the list, so that pair keeps its normal collision.
        physics.IgnoreLayerCollision(merge, merge);
        physics.IgnoreLayerCollision(merge, man);
        // Track pieces are put on Props, so this pair keeps followers from setting off doors and
        // coins. The runner's own layer is not named here and still meets them.
        if (props >= 0)
        {
            physics.IgnoreLayerCollision(man, props);
            physics.IgnoreLayerCollision(merge, props);
        }
    }

    /// <summary>
    /// Children come before the Player, whose initializer takes references to them. Bursts, glows
    /// and bat come after it, because they are assigned to fields of the existing instance.
    /// </summary>
    public static SceneObject BuildPlayer()
    {
        var root = new SceneObject(PlayerPath) { Tag = "Player" };
        root.SetActive(false); // settings first; Awake sees the whole runner
        int layer = Layers.NameToLayer("Player");
        if (layer >= 0) root.Layer = layer;
        // Applied on each build to the physics world of the root's own runtime, so the rules
        // arrive with the first runner. Repeating them sets the same pairs again.
        SetLayerRules(root.Runtime.Physics);

        var body = root.AddComponent<Rigidbody>();
        // Kinematic and without gravity, so forces do not move the runner; its position has to
        // come from code.
        body.IsKinematic = true;
        body.UseGravity = false;
        // The trigger capsule spans heights 0 to 2 with radius 0.55, and the solid one 0.1 to 1.9
        // with radius 0.42. The trigger thus reaches 0.13 further at the sides and meets things
        // before the solid shape does.
        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1f, 0);
        trigger.Radius = 0.55f;
        trigger.Height = 2f;
        var solid = root.AddComponent<CapsuleCollider>();
        solid.Center = new Vector3(0, 1f, 0);
        solid.Radius = 0.42f;
        solid.Height = 1.8f;

        var groundHit = new SceneObject("GroundHit", root.Transform);
        groundHit.Transform.LocalPosition = new Vector3(0, 0.05f, 0);

        // ElementMaterial may give null, in which case the plain body material is used.
        var bodyMat = Player.ElementMaterial(DressElementEnum.Normal) ?? HumanoidModel.PlayerBody;
        var poser = HumanoidModel.Build("Model", root.Transform, bodyMat);
        var animator = HumanoidModel.Animate(poser, HumanoidModel.RunnerController);
        poser.SceneObject.AddComponent<PlayerModelEvents>();

        // The crowd count over the head, and the "+N" flash above it.
        var counter = new SceneObject("CounterLabel", root.Transform);
        var count = counter.AddComponent<TextLabel>();
        count.Text = "1";
        count.Size = 0.95f;
        count.Color = Color.White;
        count.Outline = Color.Hex(0x14213D);
        count.OutlineWidth = 0.12f;
        // A child of the counter, so it follows the count and can be shown or hidden separately.
        var addObj = new SceneObject("AddCount", counter.Transform);
        addObj.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var add = addObj.AddComponent<TextLabel>();
        add.Size = 0.8f;
        add.Color = Color.Hex(0x7CFF6B);
        add.Outline = Color.Hex(0x14401A);
        add.OutlineWidth = 0.1f;
        var flash = addObj.AddComponent<AddCountFlash>();
        // The same label also goes into the Player's AddCountsRef below, so text set there is what
        // this flash shows.
        flash.Labels = new[] { add };
        addObj.SetActive(false);

        var player = new Player
        {
            GroundHit = groundHit.Transform,
            PlayerAniC = animator,
            CounterLabelRef = counter,
            CounterLabelTextRef = count,
            AddCountsRef = new[] { add },
            AddCountsAniCRef = flash,
        };
        // These first four bursts leave playOnEnable false: their objects stay active and wait to
        // be played.
        player.HurtEffect = Burst(root, "HurtEffect", HurtPieces, count: 14, speed: 5f, life: 0.55f);
        player.EnemyHurtEffect = Burst(root, "EnemyHurtEffect", EnemyHurtPieces, count: 12, speed: 5f, life: 0.5f);
        // Negative gravity, against the default of 9, makes the pieces drift up instead of
        // falling.
        player.GoldSkillUpEff = Burst(root, "GoldSkillUpEff", GoldPieces, count: 18, speed: 3f, life: 0.9f, gravity: -2f);
        player.GetCoinEffect = Burst(root, "GetCoinEffect", GoldPieces, count: 8, speed: 2.5f, life: 0.45f, size: 0.12f, gravity: 0f);
        // With playOnEnable, switching the object on starts the burst. It is therefore switched
        // off below before the root goes active, or it would go off as soon as the runner appears.
        // ChangeEffect and BrokenEffect work the same way. With worldSpace false the puff travels
        // with the runner.
        player.SmokeEff = Burst(root, "SmokeEff", SmokePieces, count: 14, speed: 2f, life: 0.9f, size: 0.45f, gravity: -1f, playOnEnable: true, mesh: MeshFactory.LowSphere, worldSpace: false);
        player.SmokeEff.Transform.LocalPosition = new Vector3(0, 1, 0);
        player.SmokeEff.SceneObject.SetActive(false);
        player.ChangeEffect = Burst(root, "ChangeEffect", SmokePieces, count: 18, speed: 3f, life: 0.8f, size: 0.55f, gravity: -1f, playOnEnable: true, mesh: MeshFactory.LowSphere, worldSpace: false).SceneObject;
        player.ChangeEffect.Transform.LocalPosition = new Vector3(0, 1, 0);
        player.ChangeEffect.SetActive(false);
        player.BrokenEffect = Burst(root, "BrokenEffect", WoodPieces, count: 24, speed: 9f, life: 1.1f, size: 0.35f, playOnEnable: true).SceneObject;
        player.BrokenEffect.SetActive(false);

        player.CollideEffects = new SceneObject?[ElementGlow.Length];
        for (int i = 0; i < ElementGlow.Length; i++)
        {
            var glow = new SceneObject("CollideEffect" + i, root.Transform);
            glow.Transform.LocalPosition = new Vector3(0, 1f, 0.9f);
            // The ring mesh lies flat, so a quarter turn about x stands it up across the lane in
            // front of the runner.
            glow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            glow.Transform.LocalScale = new Vector3(1.8f);
            var r = glow.AddComponent<MeshRenderer>();
            // The glows share one mesh through the cache key; only the material differs per slot.
            r.Mesh = MeshFactory.Cached("collide-ring", () => MeshFactory.Ring(0.5f, 0.38f, 0.06f, 20, "collide-ring"));
            r.Material = new Material(ElementGlow[i], "collide-" + i) { Unlit = true, Emission = ElementGlow[i].Scale(0.5f) };
            glow.SetActive(false);
            player.CollideEffects[i] = glow;
        }

        player.PlayerBangqiugun = BuildBat(root.Transform);

        // Attached once its fields are filled, and before PlayerParts.AddTo, which receives a root
        // that already carries the Player.
        root.Attach(player);
        PlayerParts.AddTo(root);
        root.SetActive(true);
        return root;
    }

    static BurstEffect Burst(SceneObject root, string name, Material mat, int count, float speed, float life,
        float size = 0.16f, float gravity = 9f, bool playOnEnable = false, Mesh? mesh = null, bool worldSpace = true)
    {
        var o = new SceneObject(name, root.Transform);
        // The seed is fixed by name length and count, so a burst scatters alike in each run:
        // "HurtEffect" with 14 pieces gives 10 * 31 + 14 = 324. Two bursts with equal name length
        // and count would share a pattern.
        var b = HazardModels.PieceBurst(mat, count, speed, life, size, gravity, playOnEnable, mesh, seed: name.Length * 31 + count);
        b.WorldSpace = worldSpace;
        o.Attach(b);
        return b;
    }

    /// <summary>The giant bat, held at the shoulder, hidden until the chest run.</summary>
    static SceneObject BuildBat(Transform parent)
    {
        // An empty pivot at the handle's end, so turning it swings the whole bat. The grip covers
        // heights -0.05 to 0.75 and the barrel 0.75 to 2.45; changing one part's scale or position
        // means moving the other to keep them joined.
        var bat = new SceneObject("Bangqiugun", parent);
        bat.Transform.LocalPosition = new Vector3(0.55f, 1.35f, 0);
        var barrel = new SceneObject("Barrel", bat.Transform);
        barrel.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        barrel.Transform.LocalScale = new Vector3(0.5f, 1.7f, 0.5f);
        var r = barrel.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cached("bat-barrel", () => MeshFactory.Cylinder(0.5f, 1f, 12, "bat-barrel", topRadius: 0.62f));
        r.Material = BatWood;
        var grip = new SceneObject("Grip", bat.Transform);
        grip.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        grip.Transform.LocalScale = new Vector3(0.22f, 0.8f, 0.22f);
        var g = grip.AddComponent<MeshRenderer>();
        g.Mesh = MeshFactory.UnitCylinder;
        g.Material = BatGrip;
        bat.AddComponent<BangqiugunAni>();
        bat.SetActive(false);
        return bat;
    }

    /// <summary>A follower: the runner's figure, smaller, pulled into the crowd by its own motion (no body in the body engine).</summary>
    public static SceneObject BuildFollower()
    {
        var root = new SceneObject(FollowerPath);
        root.SetActive(false);
        // This is the layer SetLayerRules works on; on another layer a follower would not get the
        // crowd's collision rules.
        int layer = Layers.NameToLayer("Man");
        if (layer >= 0) root.Layer = layer;
        // Scaling the root shrinks whatever is built below it, so the model itself is made at full
        // size.
        root.Transform.LocalScale = new Vector3(FollowerScale);
        var bodyMat = Player.ElementMaterial(DressElementEnum.Normal) ?? HumanoidModel.PlayerBody;
        var poser = HumanoidModel.Build("Model", root.Transform, bodyMat);
        HazardModels.Lighten(poser); // a burst is thirty figures: they wear the light limbs the enemy blocks wear
        var animator = HumanoidModel.Animate(poser, HumanoidModel.FollowerController);
        poser.RunCadence = 1.9f;
        var follower = new Follower
        {
            MapObjName = FollowerPath,
            AnimatorRef = animator,
            ModelRenders = poser.BodyRenderers,
        };
        root.Attach(follower);
        root.SetActive(true);
        return root;
    }

    /// <summary>"CameraRoot" with the follow camera and, below it, the camera looking down the lane at about 35 degrees.</summary>
    public static SceneObject BuildCameraRoot()
    {
        var root = new SceneObject(CameraPath);
        // With the 35 degree pitch, the view from height 10 meets the road about 14.3 ahead, near
        // z = 4.8. Changing height or pitch moves that point.
        root.Transform.Position = new Vector3(0, 10f, -9.5f);
        var camObj = new SceneObject("Main Camera", root.Transform);
        float pitch = 35f * MathUtil.Deg2Rad;
        camObj.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0, -MathF.Sin(pitch), MathF.Cos(pitch)), Vector3.UnitY);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        camObj.AddComponent<ShakeCamera>();
        // The rig is not deactivated while it is built, so CameraRef is set in the initializer,
        // before the behaviour is attached.
        root.Attach(new GameCamera { CameraRef = cam });
        return root;
    }
}
