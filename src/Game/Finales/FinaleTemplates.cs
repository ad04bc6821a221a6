/*
 * Builds the scene trees of three duel finales in code and registers their builder functions by
 * template name. Each builder starts with an inactive root, assembles floor, trigger, figure,
 * effects and labels under it, hands the references to the behaviour that runs the finale,
 * attaches that behaviour, and only then activates the root. The boss fight and the giant's duel
 * share the arena, start trigger and spark helpers. The materials are static, so all built
 * instances share them. The score floor's marks are collected while the floor is built and
 * recoloured band by band during the flight.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// Object templates of the duel finales: "BossFight" and "SpecialBoss", placed as a level's finale at the end
/// of the lane, and the lane element "EliteBoss". Their settings (the boss's HP, AttackValue, AttackInterval,
/// stand positions, StunnedTime, CurrentHP, elementEnum ...) are public fields a level file may set.
/// </summary>
public static class FinaleTemplates
{
    /// <summary>
    /// These names serve both as registry keys and as the names of the root objects.
    /// </summary>
    public const string BossFight = BossFightController.TemplateName, SpecialBoss = "SpecialBoss", EliteBoss = "EliteBoss";

    /// <summary>
    /// Shared by several parts: this stone is the arena floor, the ring's inner disc, the score
    /// floor's base and the stones thrown up by the giant's strike. Changing its colour at run time
    /// would change all of them.
    /// </summary>
    public static readonly Material ArenaStone = new(Color.Hex(0x5B6275), "fight-arena");
    public static readonly Material ArenaRing = new(Color.Hex(0xE8333C), "fight-ring") { Emission = Color.Hex(0x300608) };
    public static readonly Material ArenaTrim = new(Color.Hex(0xFFC83D), "fight-trim") { Emission = Color.Hex(0x2A1E00) };
    public static readonly Material GatePost = new(Color.Hex(0x2B2F3A), "fight-gate-post");
    public static readonly Material FloorA = new(Color.Hex(0xF7F3E8), "score-floor-a");
    public static readonly Material FloorB = new(Color.Hex(0xFFD166), "score-floor-b");
    public static readonly Material FloorMask = new(Color.Hex(0xFF7A1A, 0.55f), "score-floor-mask") { Unlit = true, Emission = Color.Hex(0x602000) };
    public static readonly Material FloorRail = new(Color.Hex(0x2F80ED), "score-floor-rail");
    public static readonly Material Sparks = new(Color.Hex(0xFFF2A8), "hit-sparks") { Unlit = true, Emission = Color.Hex(0xFFC000) };
    public static readonly Material BossSparks = new(Color.Hex(0xFF5A4A), "boss-hit-sparks") { Unlit = true, Emission = Color.Hex(0xC01000) };
    public static readonly Material Dust = new(Color.Hex(0xE8DCC8, 0.9f), "landing-dust") { Unlit = true };

    /// <summary>Marks of the score floor: 3 units each, 20 of them.</summary>
    public const int ScoreMarks = 20;
    /// <summary>
    /// Together with the count this gives a floor 60 units long. The multiplier text on the bands
    /// is computed with a literal 3, so a new depth has to be carried over there too.
    /// </summary>
    public const float MarkDepth = 3f;

    /// <summary>
    /// Hands over the builder methods themselves, so no scene object is created here; a finale is
    /// built when the registry calls its builder.
    /// </summary>
    public static void Register(TemplateRegistry registry)
    {
        Quorvel.Game.Flow.Autoplay.FightDriver.Register();
        registry.Register(BossFight, BuildBossFight);
        registry.Register(SpecialBoss, BuildSpecialBoss);
        registry.Register(EliteBoss, BuildEliteBoss);
    }

    /// <summary>
    /// A negative lookup result means the layer name is unknown, and layer 8 is used instead. The
    /// lookup runs on each read, so nothing depends on when the layers were set up.
    /// </summary>
    static int Ground => Layers.NameToLayer("Ground") is var g && g >= 0 ? g : 8;

    /// <summary>The fight's floor at the end of the lane: a stone ring with a red border and the gate the runner comes through.</summary>
    public static void Arena(SceneObject root, string caption, float length)
    {
        // The cube is 2 high and centred at -1, so its top lies at height 0; centred at half the
        // length, it starts at the root's origin and runs forward along z.
        var arena = ModelKit.Part("Arena", root.Transform, MeshFactory.UnitCube, ArenaStone, new Vector3(0, -1, length / 2), new Vector3(12, 2, length));
        arena.Layer = Ground;
        arena.AddComponent<BoxCollider>();
        // The red disc's top is at 0.03 and the stone disc's at 0.05, so the stone covers the
        // middle and leaves a red border 0.7 wide. Keep the heights apart, or the surfaces will
        // flicker into each other.
        ModelKit.Part("Ring", root.Transform, MeshFactory.UnitCylinder, ArenaRing, new Vector3(0, -0.47f, length * 0.55f), new Vector3(11f, 1f, 11f));
        ModelKit.Part("RingInner", root.Transform, MeshFactory.UnitCylinder, ArenaStone, new Vector3(0, -0.45f, length * 0.55f), new Vector3(9.6f, 1f, 9.6f));
        foreach (var side in new[] { -1f, 1f })
        {
            // The kerb spans 5.95 to 6.45 from the centre, overlapping the floor's edge at 6 by
            // 0.05 so that no gap shows.
            ModelKit.Part("Trim", root.Transform, MeshFactory.UnitCube, ArenaTrim, new Vector3(side * 6.2f, 0.1f, length / 2), new Vector3(0.5f, 0.4f, length));
            ModelKit.Part("GatePost", root.Transform, MeshFactory.RoundedCube, GatePost, new Vector3(side * 4.6f, 2.8f, 0.75f), new Vector3(0.8f, 5.6f, 0.8f));
            ModelKit.Part("GateFlame", root.Transform, MeshFactory.UnitCone, ArenaTrim, new Vector3(side * 4.6f, 6.0f, 0.75f), new Vector3(0.6f, 0.9f, 0.6f));
        }
        ModelKit.Part("GateBanner", root.Transform, MeshFactory.RoundedCube, ArenaRing, new Vector3(0, 5.4f, 0.75f), new Vector3(9.8f, 1.4f, 0.5f));
        var caption3d = new SceneObject("GateText", root.Transform);
        // The banner's front face is at z 0.5 (0.75 less half its depth), so the caption floats
        // 0.05 before it on the side the runner comes from.
        caption3d.Transform.LocalPosition = new Vector3(0, 5.4f, 0.45f);
        var label = caption3d.AddComponent<TextLabel>();
        label.Text = caption;
        label.Size = 1.0f;
        label.Billboard = false;
        label.Color = Color.White;
        label.Outline = Color.Hex(0x5A0A10);
    }

    /// <summary>The trigger across the lane that starts the finale when the runner runs into it.</summary>
    public static void StartTrigger(SceneObject root)
    {
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0, 1.5f, 1.2f);
        // One unit wider than the lane, so it reaches half a unit past each edge. With its centre
        // it covers heights 0 to 3 and z 0.7 to 1.7.
        box.Size = new Vector3(MapManager.GroundWidth + 1, 3, 1);
    }

    /// <summary>Bright bits flying from where a blow lands.</summary>
    public static BurstEffect HitSparks(Transform parent, string name, Material mat)
    {
        var o = new SceneObject(name, parent);
        // The seed comes from the name's length, which is the same in each run, unlike a .NET
        // string hash code. "PlayerHitEffect" has 15 letters and gives 15 * 17 + 5 = 260.
        var b = HazardModels.PieceBurst(mat, 16, 7f, 0.45f, 0.22f, 4f, false, MeshFactory.UnitGem, seed: name.Length * 17 + 5);
        b.WorldSpace = true;
        o.Attach(b);
        return b;
    }

    /// <summary>A boss fighter: the figure, its fighter with hit points at the fists and the weapon, its body and damage number.</summary>
    public static FightCharacter Boss(Transform parent, string name, FighterModels.Look look, AnimatorController controller, Vector3 at, int hp, FightCharacterWeapon weapon)
    {
        var poser = FighterModels.Build(name, parent, look, controller, out var weapons);
        var o = poser.SceneObject;
        o.Transform.LocalPosition = at;
        // Half a turn about the vertical axis makes the boss look back along -z, towards the
        // runner coming up the lane.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        int layer = Layers.NameToLayer("Boss");
        // If the layer is not defined, the object keeps the layer it has.
        if (layer >= 0) o.Layer = layer;
        var f = new FightCharacter { HP = hp, WeaponEnum = weapon, AttackInterval = 1f, anim = poser.Animator };
        // The array is indexed by the weapon enum and holds null for the fists. The null is copied
        // as well, so that list positions still match enum values.
        f.weapons.AddRange(weapons);
        var fists = new List<Transform?>();
        var indices = new List<int>();
        var left = FinaleRunner.Find(o.Transform, "ShoulderL");
        var right = FinaleRunner.Find(o.Transform, "ShoulderR");
        var hand = FinaleRunner.Find(o.Transform, "Hand");
        // Adds one hit point for several blows. The two lists run in parallel: entry n of one is
        // the place where the blow in entry n of the other lands. A missing limb returns before
        // either list is touched, so they stay aligned. The left shoulder, for example, adds the
        // same node twice, for blows 0 and 12.
        void Point(Transform? t, Vector3 local, params int[] blows)
        {
            if (t == null) return;
            var p = ModelKit.Node("HitPoint", t, local).Transform;
            foreach (var b in blows) { fists.Add(p); indices.Add(b); }
        }
        Point(left, new Vector3(0, -0.7f, 0.1f), 0, 12);
        Point(right, new Vector3(0, -0.7f, 0.1f), 1, 2, 3, 10, 11);
        // One point serves the club, axe and sword blows alike. It sits 1.5 along the hand, in
        // line with the 1.5 scale the boss's weapons are built with; the runner's point is at 1.0.
        Point(hand, new Vector3(0, 1.5f, 0), 100, 101, 102, 110, 200, 201, 202, 210, 300, 301, 302, 310);
        f.hitpoints = fists.ToArray();
        f.hitpointIndexs = indices;
        // Hung under the boss's parent, not the boss, so the sparks do not inherit the boss's
        // movement or turning.
        f.hitEffectParticle = HitSparks(parent, name + "HitEffect", BossSparks);

        var body = o.AddComponent<Rigidbody>();
        // While kinematic, the body is not moved by gravity or collisions. The mass and drag
        // values below matter only once it is made dynamic.
        body.IsKinematic = true;
        body.Mass = 3.5f;
        body.Drag = 0.15f;
        body.AngularDrag = 1.5f;
        var box = o.AddComponent<BoxCollider>();
        // With a height of 2 and its centre at 1, the box stands on the figure's feet at height 0.
        box.Center = new Vector3(0, 1.0f, 0);
        box.Size = new Vector3(0.9f, 2.0f, 0.7f);
        f.rig = body;
        o.AddComponent<TriggerCheck>();
        o.AddComponent<BossAniEvent>();

        // The damage number floats in the world, above the fighter.
        DamageNumber(f, parent, name + "CountNumber", Color.Hex(0xFFE14D), Color.Hex(0x7A1010));
        // Attached after its weapons, hit points, body and number are assigned, so the fighter
        // does not start out half wired.
        o.Attach(f);
        return f;
    }

    /// <summary>A fighter's floating damage number (a label over a soft shadow), hidden until a blow lands.</summary>
    public static DamagePop DamageNumber(FightCharacter? f, Transform? parent, string name, Color color, Color outline, float size = 0.9f)
    {
        // The shadow label sits on the number object itself and the coloured text on a child
        // shifted slightly up and forward, so switching this one object on or off shows or hides
        // both.
        var number = new SceneObject(name, parent);
        var shadow = number.AddComponent<TextLabel>();
        var text = new SceneObject("Text", number.Transform).AddComponent<TextLabel>();
        text.Transform.LocalPosition = new Vector3(0, 0.04f, -0.02f);
        shadow.Color = Color.Hex(0x000000, 0.6f);
        shadow.OutlineWidth = 0;
        text.Color = color;
        text.Outline = outline;
        text.OutlineWidth = 0.14f;
        var pop = number.AddComponent<DamagePop>();
        pop.Label = text;
        pop.Shadow = shadow;
        pop.BaseSize = size;
        // Without a fighter only the returned component links to the labels, and the caller has to
        // keep it, as the giant's builder does.
        if (f != null)
        {
            f.CountNumberObj = number;
            f.CountAniTxt = text;
            f.ShadowTxt = shadow;
            f.CountNumberAni = pop;
        }
        number.SetActive(false);
        return pop;
    }

    /// <summary>
    /// The boss fight: the arena, the boss (HP 300, a club) waiting in the ring, the spot the runner walks to, the
    /// score floor behind the boss (hidden until the boss flies) with its marks and the mask that grows with
    /// the flight, and the dust of the landing.
    /// </summary>
    public static SceneObject BuildBossFight()
    {
        var root = new SceneObject(BossFight);
        // Inactive while it is put together, so that nothing below it runs before the controller
        // has its references. It is switched on as the last step.
        root.SetActive(false);
        Arena(root, FightTexts.Get(FightTexts.Boss) + "!", 28);
        StartTrigger(root);
        var controller = new BossFightController();
        const float bossZ = 16f;
        var boss = Boss(root.Transform, "Boss", FighterModels.Duelist, FighterAnimation.BossController, new Vector3(0, 0, bossZ), 300, FightCharacterWeapon.Bang);
        var pos = new SceneObject("opponentPos", root.Transform);
        // Four units before the boss, at z 12, which is the distance at which the two fighters
        // face each other.
        pos.Transform.LocalPosition = new Vector3(0, 0, bossZ - 4);
        boss.opponentPos = pos.Transform;
        controller.BossChar = boss;
        controller.BossPosTrans = boss.Transform;
        controller.hitEffectParticle = HitSparks(root.Transform, "PlayerHitEffect", Sparks);

        var floor = ScoreFloorModel(root.Transform, bossZ);
        controller.ScoreFloor = floor;
        // Found by name, so renaming the mask object in the floor builder would leave this null
        // and fail here.
        controller.ScoreFloorMask = floor.Transform.Find("ScoreFloorMask")!.SceneObject;
        var bomb = new SceneObject("BombEffect", root.Transform);
        var dust = HazardModels.PieceBurst(Dust, 22, 6f, 0.8f, 0.6f, -1f, false, MeshFactory.LowSphere, seed: 77);
        dust.WorldSpace = true;
        bomb.Attach(dust);
        controller.BombEffect = dust;

        root.Attach(controller);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The marked floor a beaten boss is flung down: 20 bands of 3 units, each reading the gold multiplier a
    /// boss at rest on it gives (x1.0, x1.1 ...), kerbs on both sides, a wall at the far end, and the mask.
    /// Its origin is where the boss stands; it runs along +z.
    /// </summary>
    public static SceneObject ScoreFloorModel(Transform parent, float z)
    {
        var floor = new SceneObject("ScoreFloor", parent) { Layer = Ground };
        floor.Transform.LocalPosition = new Vector3(0, 0, z);
        float length = ScoreMarks * MarkDepth;
        // The base runs from z -3 to 60: three units back under the boss, and forward to the end
        // wall. Its top is at 0.02, just above the arena floor it overlaps, which keeps the two
        // surfaces from coinciding.
        var solid = ModelKit.Part("Base", floor.Transform, MeshFactory.UnitCube, ArenaStone, new Vector3(0, -0.5f, length / 2 - 1.5f), new Vector3(12, 1.04f, length + 3));
        solid.Layer = Ground;
        solid.AddComponent<BoxCollider>();
        var marks = floor.AddComponent<ScoreFloorMarks>();
        for (int i = 0; i < ScoreMarks; i++)
        {
            // Band i is centred in its own 3 units and is 0.12 shorter, leaving a thin dark line
            // between bands: band 0 covers z 0.06 to 2.94. The top at 0.06 clears the ring's inner
            // disc at 0.05.
            var band = ModelKit.Part("Band" + i, floor.Transform, MeshFactory.UnitCube, i % 2 == 0 ? FloorA : FloorB, new Vector3(0, 0.03f, i * MarkDepth + MarkDepth / 2), new Vector3(10.6f, 0.06f, MarkDepth - 0.12f));
            var labelObj = new SceneObject("Mark" + i, floor.Transform);
            labelObj.Transform.LocalPosition = new Vector3(0, 0.08f, i * MarkDepth + MarkDepth / 2);
            // A quarter turn about x lays the text flat on the floor.
            labelObj.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            var label = labelObj.AddComponent<TextLabel>();
            // Asks for the multiplier at the band's far edge: 3 for band 0, 6 for band 1, 60 for
            // the last. The invariant culture keeps the decimal point whatever the player's
            // language.
            label.Text = "x" + GameUIController.BossMultiplier(3 * i + 3).ToString("0.0", CultureInfo.InvariantCulture);
            label.Size = 1.5f;
            label.Billboard = false;
            label.Color = i % 2 == 0 ? Color.Hex(0x2F80ED) : Color.Hex(0xB4232B);
            label.Outline = Color.White;
            label.OutlineWidth = 0.1f;
            // Label and band are added in the same pass, so one index means the same mark in both
            // lists; the lighting code relies on this.
            marks.Labels.Add(label);
            marks.Bands.Add(band.GetComponent<MeshRenderer>()!);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            // The rail covers 5.5 to 6 from the centre, outside the bands, which end at 5.3, and
            // flush with the base's edge.
            var rail = ModelKit.Part("Rail", floor.Transform, MeshFactory.RoundedCube, FloorRail, new Vector3(side * 5.75f, 0.6f, length / 2), new Vector3(0.5f, 1.2f, length));
            rail.Layer = Ground;
            rail.AddComponent<BoxCollider>();
        }
        // Its near face is at z 60, exactly where the last band's 3 units end, so its collider
        // closes off the floor there.
        var wall = ModelKit.Part("EndWall", floor.Transform, MeshFactory.RoundedCube, ArenaRing, new Vector3(0, 6f, length + 0.5f), new Vector3(12, 12, 1));
        wall.Layer = Ground;
        wall.AddComponent<BoxCollider>();
        var mask = new SceneObject("ScoreFloorMask", floor.Transform);
        // With a thickness of 0.02 the mask lies between 0.06 and 0.08, directly on the bands'
        // tops.
        mask.Transform.LocalPosition = new Vector3(0, 0.07f, 0);
        mask.Transform.LocalScale = new Vector3(10.6f, 0.02f, MarkDepth);
        var r = mask.AddComponent<MeshRenderer>();
        // The unit cube is moved forward by half its depth so that one face lies at z 0. Scaling z
        // then stretches the mask only away from the boss's place: a scale of 30 covers bands 0 to
        // 9. A centred cube would grow backwards too.
        r.Mesh = MeshFactory.Cached("unit-cube-from-front", () => MeshFactory.Transformed(MeshFactory.UnitCube, Matrix4x4.CreateTranslation(0, 0, 0.5f), "unit-cube-from-front"));
        r.Material = FloorMask;
        r.CastShadow = false;
        return floor;
    }

    static readonly Material ChestWood = new(Color.Hex(0xB5562E), "duel-chest-wood");
    static readonly Material ChestGold = new(Color.Hex(0xFFC93C), "duel-chest-gold") { Emission = Color.Hex(0x2A1E00) };
    static readonly Material StandMat = new(Color.Hex(0x9FF3FF, 0.6f), "duel-stand") { Unlit = true, Emission = Color.Hex(0x1A5A66) };
    static readonly Material WarnMat = new(Color.Hex(0xFF2A2A, 0.6f), "duel-warning") { Unlit = true, Emission = Color.Hex(0x801010) };
    static readonly Material StarMat = new(Color.Hex(0xFFE14D), "duel-stars") { Unlit = true, Emission = Color.Hex(0xA07000) };

    /// <summary>The giant's size on the arena (it does not grow with its hit points).</summary>
    public const float GiantScale = 2.6f;

    /// <summary>
    /// The stand-position duel: the arena, the giant with its club (Hp 100, AttackValue 10), three stands in an
    /// arc before it with their marks, the warning circle of its strike, the stars of its stun and the chest it leaves.
    /// </summary>
    public static SceneObject BuildSpecialBoss()
    {
        var root = new SceneObject(SpecialBoss);
        root.SetActive(false);
        Arena(root, FightTexts.Get(FightTexts.Giant) + "!", 30);
        StartTrigger(root);
        var trigger = new SpecialBossTrigger { hitEffectParticle = HitSparks(root.Transform, "PlayerHitEffect", Sparks) };

        var poser = FighterModels.Build("Giant", root.Transform, FighterModels.Giant, FighterAnimation.SpecialBossController, out var weapons);
        var giant = poser.SceneObject;
        giant.Transform.LocalPosition = new Vector3(0, 0, 19);
        giant.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        giant.Transform.LocalScale = new Vector3(GiantScale);
        // The figure is built with its weapons hidden, and the giant has no FightCharacter that
        // could show one, so the club is switched on here.
        weapons[(int)FightCharacterWeapon.Bang]?.SetActive(true);
        var boss = new SpecialBoss { BossAni = poser.Animator };

        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * 3.4f;
            var stand = new SceneObject("PlayerPos" + i, root.Transform);
            // The middle stand is nearer in z so that the three are about equally far from the
            // giant at z 19: 7.4 for the middle one and roughly 7.42 for the sides (3.4 across,
            // 6.6 ahead).
            stand.Transform.LocalPosition = new Vector3(x, 0, i == 1 ? 11.6f : 12.4f);
            var d = new Vector3(0, 0, 19) - stand.Transform.LocalPosition;
            // Turns the stand's forward axis towards the giant. The left stand has d = (3.4, 0,
            // 6.6), a turn of about 27 degrees; the middle one has d.X = 0 and is not turned. The
            // 19 repeats the giant's z, so both must be changed together.
            stand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            ModelKit.Part("Mark", stand.Transform, MeshFactory.UnitCylinder, StandMat, new Vector3(0, 0.02f, 0), new Vector3(2.2f, 0.04f, 2.2f)).GetComponent<MeshRenderer>()!.CastShadow = false;
            boss.PlayerPoss.Add(stand.Transform);
        }

        var warn = new SceneObject("AttackHitEffect", root.Transform);
        var ring = ModelKit.Part("Ring", warn.Transform, MeshFactory.UnitCylinder, WarnMat, new Vector3(0, 0.05f, 0), new Vector3(1, 1, 1));
        ring.GetComponent<MeshRenderer>()!.CastShadow = false;
        // The disc hangs under the ring, so a scale put on the ring multiplies the disc's 2.6
        // width. The stones hang under the outer object and are not affected by it.
        var ringShape = ModelKit.Part("Disc", ring.Transform, MeshFactory.UnitCylinder, WarnMat, Vector3.Zero, new Vector3(2.6f, 0.05f, 2.6f));
        ringShape.GetComponent<MeshRenderer>()!.CastShadow = false;
        var stones = HazardModels.PieceBurst(ArenaStone, 18, 7f, 0.7f, 0.3f, 9f, false, MeshFactory.LowSphere, seed: 41);
        var burstObj = new SceneObject("Impact", warn.Transform);
        burstObj.Attach(stones);
        warn.Attach(new StrikeWarning { Ring = ring.Transform, Burst = stones });
        warn.SetActive(false);
        boss.AttackHitEffect = warn;

        // As a child of the head, the circle of stars follows the head's motion and grows with the
        // giant's scale.
        var stars = new SceneObject("StunnedEff", poser.Head!);
        stars.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        for (int i = 0; i < 5; i++)
        {
            // Five stars, 72 degrees apart on a circle of radius 0.45.
            float a = i * MathF.PI * 2 / 5;
            ModelKit.Part("Star", stars.Transform, MeshFactory.UnitGem, StarMat, new Vector3(MathF.Cos(a) * 0.45f, 0, MathF.Sin(a) * 0.45f), new Vector3(0.16f));
        }
        // One full turn takes 1.5 seconds.
        stars.AddComponent<Spin>().DegreesPerSecond = new Vector3(0, 240f, 0);
        stars.SetActive(false);
        boss.StunnedEff = stars;

        var chest = new SceneObject("Chest", root.Transform);
        chest.Transform.LocalPosition = new Vector3(0, 0, 17);
        chest.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ModelKit.Part("Body", chest.Transform, MeshFactory.RoundedCube, ChestWood, new Vector3(0, 0.8f, 0), new Vector3(3f, 1.6f, 2.1f));
        ModelKit.Part("Lid", chest.Transform, MeshFactory.RoundedCube, ChestWood, new Vector3(0, 1.85f, 0), new Vector3(3.1f, 0.6f, 2.2f));
        ModelKit.Part("Band", chest.Transform, MeshFactory.UnitCube, ChestGold, new Vector3(0, 1.1f, 0), new Vector3(0.4f, 2.3f, 2.25f));
        ModelKit.Part("Lock", chest.Transform, MeshFactory.RoundedCube, ChestGold, new Vector3(0, 1.5f, -1.12f), new Vector3(0.6f, 0.7f, 0.2f));
        var glow = HazardModels.PieceBurst(ChestGold, 20, 3f, 1.2f, 0.18f, -1f, true, MeshFactory.UnitGem, seed: 9);
        glow.Loop = true;
        glow.LoopInterval = 0.6f;
        new SceneObject("Sparkle", chest.Transform).Attach(glow).Transform.LocalPosition = new Vector3(0, 2.2f, 0);
        chest.SetActive(false);
        boss.Chest = chest;

        // No fighter is passed, so the giant's behaviour keeps the component itself. The number
        // hangs under the root, outside the giant's 2.6 scale, and gets its larger size from the
        // last argument.
        boss.CountNumber = DamageNumber(null, root.Transform, "GiantCountNumber", Color.Hex(0xFFE14D), Color.Hex(0x7A1010), 1.3f);

        giant.Attach(boss);
        trigger.Boss = boss;
        root.Attach(trigger);
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The elite boss on the lane (CurrentHP 20): a brute facing the runner with its strength over its head, the
    /// volume that meets the runner (sized to the boss when it starts) and the pieces it shatters into.
    /// </summary>
    public static SceneObject BuildEliteBoss()
    {
        var root = new SceneObject(EliteBoss);
        root.SetActive(false);
        int layer = Layers.NameToLayer("Boss");
        if (layer >= 0) root.Layer = layer;
        var boss = new EliteBoss();
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2, 3, 1.5f);
        volume.Center = new Vector3(0, 1.5f, 0);
        boss.ContactVolume = volume;

        // The weapon array is discarded: the weapons stay hidden on the figure, and the brute
        // appears with bare fists.
        var poser = FighterModels.Build("Body", root.Transform, FighterModels.Brute, FighterAnimation.BossController, out _);
        poser.SceneObject.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        poser.SceneObject.AddComponent<EliteAniEvent>();
        boss.Body = poser.SceneObject.Transform;
        boss.Root = poser.SceneObject;
        boss.BossAni = poser.Animator;
        boss.Figure = poser;
        // Only the first body renderer is passed on; it is null when the figure has none, so users
        // of the field must allow for that.
        boss.BodyRenderer = poser.BodyRenderers.Length > 0 ? poser.BodyRenderers[0] : null;

        var broken = new SceneObject("BrokenEffect", root.Transform);
        broken.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var pieces = HazardModels.PieceBurst(FighterModels.Brute.Body, 28, 9f, 1.3f, 0.45f, 12f, false, MeshFactory.UnitCube, seed: 23);
        pieces.WorldSpace = true;
        broken.Attach(pieces);
        broken.SetActive(false);
        boss.BrokenEffect = broken.Transform;

        var counter = new SceneObject("CounterLabel", root.Transform);
        var label = counter.AddComponent<TextLabel>();
        // A fixed starting text, not read from the boss; it has to match the starting strength
        // until the label is next written.
        label.Text = "20";
        label.Size = 1.3f;
        label.Color = Color.White;
        label.Outline = Color.Hex(0xA3121C);
        label.OutlineWidth = 0.16f;
        boss.CounterLabelRef = counter;
        boss.CounterLabelTextRef = label;

        root.Attach(boss);
        root.SetActive(true);
        return root;
    }
}

/// <summary>The score floor's marks light up as the flung boss passes them.</summary>
public sealed class ScoreFloorMarks : Behaviour
{
    public readonly List<TextLabel> Labels = new();
    public readonly List<MeshRenderer> Bands = new();
    public static readonly Material Lit = new(Color.Hex(0xFFF1A8), "score-floor-lit") { Emission = Color.Hex(0x6A4A00) };
    /// <summary>
    /// Highest band lit so far; -1 means none, so that band 0 is lit by the first call that reaches
    /// it.
    /// </summary>
    int reached = -1;

    /// <summary>The boss has reached band <paramref name="k"/>.</summary>
    public void Reached(int k)
    {
        // A flight past the end counts as the last band: with 20 labels, 25 becomes 19. With no
        // labels the limit is -1 and the loop does not run.
        k = Math.Min(k, Labels.Count - 1);
        // Starts after the last lit band, so a fast boss that jumps from band 2 to band 5 lights
        // 3, 4 and 5 in one call, while a repeated or lower k lights nothing twice.
        for (int i = reached + 1; i <= k; i++)
        {
            Labels[i].Color = Color.Hex(0xFF5A00);
            Labels[i].Size = 1.9f;
            // Swaps the renderer's material instead of recolouring it, because the floor materials
            // are shared by every second band.
            if (i < Bands.Count) Bands[i].Material = Lit;
            // Band 0, where the boss starts, lights up silently; each later one ticks if a sound
            // manager exists.
            if (i > 0) SoundManager.instance?.PlayingSound("Tick", 0.5f);
        }
        // Only ever rises, so a boss that rolls back does not unlight marks or make them tick
        // again.
        if (k > reached) reached = k;
    }
}
