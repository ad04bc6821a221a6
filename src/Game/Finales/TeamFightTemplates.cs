/*
 * Assembles the team fight's scene objects and wires them together by reference, so the fight
 * logic needs no lookups by name inside them. Register puts the builders in the template registry;
 * TeamfightController later asks the registry for soldiers by name and calls BuildSoldier directly
 * if it gets null. Build makes the ground, the markers and the boss, then attaches the controller
 * that refers to them. Combat numbers are not set here: the controller hands its own to the boss
 * in Start and to the soldiers in CreateSoldier. The materials and the boss's animator controller
 * are static, so finales built later reuse them.
 */
using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// The team fight finale "TeamFight", its soldier "FightSoldier", the boss and the "Bullet", made in
/// code. The finale stands at the lane's end: a trigger across the lane, an arena, the squad's start
/// just beyond the trigger, and the boss (a red giant with horns and a health bar) twenty units on.
/// </summary>
public static class TeamFightTemplates
{
    /// <summary>
    /// Serves both as registry key and as object name, and is the default of
    /// TeamfightController.Soldier, so a new value reaches all three.
    /// </summary>
    public const string SoldierPath = "FightSoldier";
    public const string BulletPath = "Bullet";
    /// <summary>
    /// Distance along the finale's own Z, shared by the ring, the boss and the chest so that they
    /// stay on one spot.
    /// </summary>
    public const float BossZ = 20f;
    /// <summary>Height of the boss figure against a runner.</summary>
    public const float BossScale = 2.6f;

    static readonly Material ArenaMat = new(Color.Hex(0xF3E6D0), "team-arena");
    static readonly Material TrimMat = new(Color.Hex(0xE0533D), "team-trim");
    static readonly Material BossBody = new(Color.Hex(0xC62828), "boss-body");
    static readonly Material BossDark = new(Color.Hex(0x4A1416), "boss-dark");
    static readonly Material Horn = new(Color.Hex(0xF4E7C6), "boss-horn");
    static readonly Material Eye = new(Color.Hex(0xFFE14D), "boss-eye") { Unlit = true, Emission = Color.Hex(0x806000) };
    static readonly Material BarBack = new(Color.Hex(0x2A1416), "boss-bar-back") { Unlit = true };
    static readonly Material BarFill = new(Color.Hex(0xFF4D3D), "boss-bar") { Unlit = true, Emission = Color.Hex(0x401008) };
    static readonly Material BlastMat = new(Color.Hex(0xFFB347), "boss-blast") { Unlit = true, Emission = Color.Hex(0x603000) };
    static readonly Material BulletMat = new(Color.Hex(0xFFE066), "bullet") { Unlit = true, Emission = Color.Hex(0x604000) };

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(TeamfightController.TemplateName, Build);
        registry.Register(SoldierPath, BuildSoldier);
        registry.Register(BulletPath, BuildBullet);
    }


    public static SceneObject Build()
    {
        var root = FinaleParts.Root(TeamfightController.TemplateName);

        FinaleParts.Arena(root.Transform, 13f, 36f, ArenaMat, TrimMat);
        // Two stacked discs make a ring: the smaller, arena-coloured one lies 0.01 higher and
        // hides all but the rim of the trim disc. At equal heights the two surfaces would flicker
        // against each other.
        FinaleParts.Part(root.Transform, "BossRing", MeshFactory.UnitDisc, TrimMat, new Vector3(0, 0.02f, BossZ), new Vector3(6.5f, 1, 6.5f));
        FinaleParts.Part(root.Transform, "BossRingInner", MeshFactory.UnitDisc, ArenaMat, new Vector3(0, 0.03f, BossZ), new Vector3(5.9f, 1, 5.9f));

        // Centre of the squad's front row. Later rows go back towards the trigger by the
        // controller's Radius: at 0.5 a row and five a row, soldier 51 starts row index 10, at Z 5
        // - 10 * 0.5 = 0.
        var soldierPos = new SceneObject("SoldierPos", root.Transform);
        soldierPos.Transform.LocalPosition = new Vector3(0, 0, 5);
        var cameraMove = new SceneObject("CameraMove", root.Transform);
        cameraMove.Transform.LocalPosition = new Vector3(0, 0, 0);
        // Gets no target here; the controller sends it to CameraEndPos once the last soldier has
        // reported ready.
        var mover = cameraMove.AddComponent<MoveTarget>();
        mover.moveSpeed = 5f;
        var cameraEnd = new SceneObject("CameraEndPos", root.Transform);
        cameraEnd.Transform.LocalPosition = new Vector3(0, 0, 12);

        var boss = BuildBoss(root.Transform);
        // Shares the boss's spot, so it stays switched off while the boss stands there; the boss
        // holds the reference to it.
        var chest = MapTemplates.BuildChest("Chest", root.Transform, new Vector3(0, 0, BossZ));
        chest.Transform.LocalScale = new Vector3(0.8f);
        chest.SetActive(false);
        boss.Chest = chest;

        var fx = new SceneObject("SoldierShowEff", root.Transform).AddComponent<ArmyEffects>();
        // The initialiser fills the references before Attach runs, so the controller joins the
        // scene with its Target already set; its Start returns early without one and the boss
        // would get no health or attack values.
        root.Attach(new TeamfightController
        {
            SoldierPos = soldierPos.Transform,
            Target = boss,
            CameraMove = mover,
            CameraEndPos = cameraEnd.Transform,
            SoldierShowEff = fx,
        });
        return root;
    }

    /// <summary>The boss under the finale, facing the squad: figure, horns, spots to run at, its blast and its health bar.</summary>
    static ShotBoss BuildBoss(Transform parent)
    {
        var o = new SceneObject("ShotBoss", parent) { Tag = "Boss" };
        o.Transform.LocalPosition = new Vector3(0, 0, BossZ);
        // Half a turn makes the boss's local +Z point at the squad, so children placed at positive
        // Z, such as the blast, lie on the squad's side.
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var model = new SceneObject("Model", o.Transform);
        var poser = HumanoidModel.Build("Figure", model.Transform, BossBody, legs: BossDark);
        poser.Transform.LocalScale = new Vector3(BossScale);
        // Head and Torso may be null, in which case the ornaments are left out. The factor side
        // mirrors each part: -1 is one half of the body, +1 the other.
        if (poser.Head != null)
            foreach (var side in new[] { -1f, 1f })
            {
                var horn = FinaleParts.Part(poser.Head, "Horn", MeshFactory.UnitCone, Horn, new Vector3(side * 0.2f, 0.48f, 0.02f), new Vector3(0.14f, 0.3f, 0.14f));
                // The opposite signs matter: -side leans the horn tips outwards, while +side on
                // the brows lowers their inner ends into a scowl.
                horn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * 0.45f);
                // Glowing eyes under a scowling brow, so the boss plainly faces the squad.
                FinaleParts.Part(poser.Head, "Eye", MeshFactory.LowSphere, Eye, new Vector3(side * 0.1f, 0.27f, 0.23f), new Vector3(0.1f, 0.08f, 0.06f));
                var brow = FinaleParts.Part(poser.Head, "Brow", MeshFactory.UnitCube, BossDark, new Vector3(side * 0.1f, 0.35f, 0.24f), new Vector3(0.16f, 0.04f, 0.04f));
                brow.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.35f);
            }
        if (poser.Torso != null)
            foreach (var side in new[] { -1f, 1f })
                FinaleParts.Part(poser.Torso, "Pad", MeshFactory.RoundedCube, BossDark, new Vector3(side * 0.42f, 0.72f, 0), new Vector3(0.34f, 0.16f, 0.4f));
        var anim = HumanoidModel.Animate(poser, BossController);

        var spots = new List<Transform>();
        // Spots all round the front half, so a big squad surrounds the boss instead of queueing at one point.
        for (int i = 0; i < 9; i++)
        {
            var s = new SceneObject("HitPos" + i, o.Transform);
            // Nine spots 26 degrees apart, centred on i = 4, which is straight ahead: i = 0 gives
            // -104 degrees and i = 8 gives +104, slightly behind the flanks. They hang from the
            // unscaled boss object, so the 1.2 radius is not multiplied by BossScale.
            // CheckSettings rejects a boss with no spots.
            float a = (i - 4) * 26f * MathUtil.Deg2Rad;
            s.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 1.2f, 0, MathF.Cos(a) * 1.2f);
            spots.Add(s.Transform);
        }
        var blast = HazardModels.Burst("AttackEff", o.Transform, new Vector3(0, 0.3f, 2.2f), BlastMat, 18, 7f, 0.55f, 0.3f, 12f);
        blast.Vertical = 0.35f;

        var bar = new SceneObject("HpBar", o.Transform);
        // The bar's parent is unscaled, so the figure's height has to be multiplied by BossScale
        // here to clear the head by 0.9.
        bar.Transform.LocalPosition = new Vector3(0, HumanoidModel.Height * BossScale + 0.9f, 0);
        // Undoes the boss's half turn, so the bar's local -Z faces the squad.
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        FinaleParts.Part(bar.Transform, "Back", MeshFactory.UnitCube, BarBack, Vector3.Zero, new Vector3(3.4f, 0.42f, 0.12f));
        // Shifted 0.04 towards the squad: both cubes are 0.12 thick, so without the shift their
        // front faces would coincide.
        var fill = FinaleParts.Part(bar.Transform, "Fill", MeshFactory.UnitCube, BarFill, new Vector3(0, 0, -0.04f), new Vector3(3.2f, 0.3f, 0.12f));
        var txtObj = new SceneObject("HpTxt", bar.Transform);
        txtObj.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        var txt = txtObj.AddComponent<TextLabel>();
        txt.Size = 0.7f;
        txt.Color = Color.White;
        txt.Outline = Color.Hex(0x5A0E0E);
        txt.OutlineWidth = 0.12f;

        return o.Attach(new ShotBoss
        {
            BossAni = anim,
            HitPos = spots.ToArray(),
            AttackEff = blast,
            HpFill = fill.Transform,
            HpTxt = txt,
            Model = model,
        });
    }

    /// <summary>
    /// Null until BossController is first read; after that the same instance is handed to later
    /// bosses.
    /// </summary>
    static AnimatorController? bossController;

    /// <summary>The boss stands, smashes both fists down on "T_AttackNormal" (the blow lands at 0.4 s) and stands still once "T_Death" comes.</summary>
    public static AnimatorController BossController => bossController ??= BuildBossController();

    static AnimatorController BuildBossController()
    {
        var c = new AnimatorController("team-boss");
        c.AddTrigger("T_AttackNormal").AddTrigger("T_Death");
        var idle = c.AddState("Idle", 2f, loop: true);
        var smash = c.AddState("Hit1", 0.8f);
        var dead = c.AddState("Dead", 1f, loop: true);
        c.DefaultState = idle;
        // AllowSelf lets a new attack trigger restart the smash while it is still playing, which
        // matters if the attack interval is set below the state's 0.8.
        c.AddAnyStateTransition(smash).If("T_AttackNormal").AllowSelf();
        c.AddAnyStateTransition(dead).If("T_Death");
        // Needs no trigger: the smash returns to idle by exit time, blending over 0.15.
        smash.AddTransition(idle).WithExitTime().WithDuration(0.15f);
        return c;
    }

    /// <summary>A soldier of the squad, switched off until the squad is raised.</summary>
    public static SceneObject BuildSoldier()
    {
        var root = new SceneObject(SoldierPath) { Tag = "FightEnemy" };
        // Switched off before FightSoldier is attached; CreateSoldier sets position, controller
        // and combat values first and only then activates the soldier and calls Init.
        root.SetActive(false);
        var model = new SceneObject("Model", root.Transform);
        var r = model.AddComponent<MeshRenderer>();
        r.Material = SoldierLook.Material;
        // Scales the model child rather than the root, leaving the root's own scale at one.
        model.Transform.LocalScale = new Vector3(0.5f);
        // The renderer has been given a material but no mesh at this point; FightSoldier receives
        // it as Body.
        root.Attach(new FightSoldier { Body = r });
        return root;
    }

    public static SceneObject BuildBullet()
    {
        var o = new SceneObject(BulletPath) { Tag = "Bullet" };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.LowSphere;
        r.Material = BulletMat;
        o.Transform.LocalScale = new Vector3(0.35f);
        var c = o.AddComponent<SphereCollider>();
        // Trigger plus kinematic body: the bullet reports overlaps and is moved by code, not
        // pushed about by collisions.
        c.IsTrigger = true;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<Bullet>();
        return o;
    }
}
