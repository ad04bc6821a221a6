using System.Numerics;

namespace Quorvel.Game.Templates;

/// <summary>
/// The stylised low-poly figure of the runner, its followers and (later) enemies and soldiers: a capsule
/// body, a sphere head, capsule arms and legs hung from pivots. All figures share the same meshes, and
/// figures of one side share their materials, so a crowd draws as a few instanced batches.
/// </summary>
public static class HumanoidModel
{
    public static Mesh LimbMesh => MeshFactory.UnitCapsule;
    public static Mesh HeadMesh => MeshFactory.UnitSphere;

    public static readonly Material PlayerBody = new(Color.Hex(0x2F80ED), "player-body");
    public static readonly Material Skin = new(Color.Hex(0xFFD2A8), "skin");
    public static readonly Material Trousers = new(Color.Hex(0x24324F), "trousers");

    /// <summary>Height of the figure at scale 1 (feet at y 0).</summary>
    public const float Height = 2.05f;
    public const float HipHeight = 0.85f;

    /// <summary>Builds the figure under <paramref name="parent"/>; its root carries the poser and the animator.</summary>
    public static HumanoidPoser Build(string name, Transform parent, Material body, Material? skin = null, Material? legs = null)
    {
        skin ??= Skin;
        legs ??= Trousers;
        var root = new SceneObject(name, parent);
        var hips = Node("Hips", root.Transform, new Vector3(0, HipHeight, 0));
        var torso = Node("Torso", hips, Vector3.Zero);
        var poser = new HumanoidPoser { Root = root.Transform, Hips = hips, Torso = torso };
        var renderers = new List<MeshRenderer>();
        var bodyRenderers = new List<MeshRenderer>();

        bodyRenderers.Add(Part("Body", torso, LimbMesh, body, new Vector3(0, 0.36f, 0), new Vector3(0.62f, 0.36f, 0.46f), renderers));
        var neck = Node("Neck", torso, new Vector3(0, 0.74f, 0));
        poser.Head = neck;
        Part("Head", neck, HeadMesh, skin, new Vector3(0, 0.24f, 0), new Vector3(0.52f), renderers);

        poser.ArmL = Node("ShoulderL", torso, new Vector3(-0.4f, 0.62f, 0));
        poser.ArmR = Node("ShoulderR", torso, new Vector3(0.4f, 0.62f, 0));
        bodyRenderers.Add(Part("ArmL", poser.ArmL, LimbMesh, body, new Vector3(0, -0.3f, 0), new Vector3(0.2f, 0.33f, 0.2f), renderers));
        bodyRenderers.Add(Part("ArmR", poser.ArmR, LimbMesh, body, new Vector3(0, -0.3f, 0), new Vector3(0.2f, 0.33f, 0.2f), renderers));

        poser.LegL = Node("HipL", hips, new Vector3(-0.17f, 0, 0));
        poser.LegR = Node("HipR", hips, new Vector3(0.17f, 0, 0));
        Part("LegL", poser.LegL, LimbMesh, legs, new Vector3(0, -0.42f, 0), new Vector3(0.26f, 0.42f, 0.26f), renderers);
        Part("LegR", poser.LegR, LimbMesh, legs, new Vector3(0, -0.42f, 0), new Vector3(0.26f, 0.42f, 0.26f), renderers);

        poser.Renderers = renderers.ToArray();
        poser.BodyRenderers = bodyRenderers.ToArray();
        root.Attach(poser);
        return poser;
    }

    static Transform Node(string name, Transform parent, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o.Transform;
    }

    static MeshRenderer Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale, List<MeshRenderer> all)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        all.Add(r);
        return r;
    }

    // ---- animation controllers ----

    /// <summary>Reaction and attack states: each has a trigger of the same name with "T_" in front, from any state.</summary>
    static readonly (string state, float seconds)[] RunnerOneShots =
    {
        ("Hurt", 0.4f), ("HurtPlus", 0.7f), ("Tripping", 0.8f), ("Hitfly", 1.1f), ("Stumble", 1.5f), ("WeaponAttack", 0.5f),
    };

    static AnimatorController? runner, follower;

    /// <summary>
    /// The runner's controller: idle, run and jump from the bools "B_Run" and "B_Jump", a roll on landing
    /// with "B_Roll", blows and attacks from the triggers, and the two chest strikes "T_Hit1" and "T_Hit2",
    /// whose event "HitEnd" marks the moment of impact. Shared by every runner.
    /// </summary>
    public static AnimatorController RunnerController => runner ??= BuildRunnerController();

    static AnimatorController BuildRunnerController()
    {
        var c = new AnimatorController("runner");
        c.AddBool("B_Run").AddBool("B_Jump").AddBool("B_Roll").AddBool("T_Rotate");
        c.AddFloat("F_RunSpeed", 1f).AddFloat("F_AttackSpeed", 1f).AddFloat("F_WeaponRun", 0f);
        foreach (var t in new[] { "T_Hurt", "T_Tripping", "T_Hitfly", "T_Stumble", "T_HurtPlus", "T_Hit1", "T_Hit2", "T_WeaponAttack", "T_Attack" })
            c.AddTrigger(t);
        var idle = c.AddState("Idle", 2f, loop: true);
        var run = c.AddState("Run", 0.62f, loop: true, speedParameter: "F_RunSpeed");
        var jump = c.AddState("Jump", 0.8f, loop: true);
        var roll = c.AddState("Roll", 0.55f);
        var hit1 = c.AddState("Hit1", 1.3f).AddEvent(0.5f, "HitEnd");
        var hit2 = c.AddState("Hit2", 1.4f).AddEvent(0.55f, "HitEnd");
        var attack = c.AddState("Attack", 0.6f, speedParameter: "F_AttackSpeed");
        c.DefaultState = idle;

        idle.AddTransition(jump).If("B_Jump");
        idle.AddTransition(run).If("B_Run").WithDuration(0.12f);
        run.AddTransition(jump).If("B_Jump").WithDuration(0.08f);
        run.AddTransition(idle).IfNot("B_Run").WithDuration(0.15f);
        jump.AddTransition(roll).IfNot("B_Jump").If("B_Roll");
        ToRest(jump, run, idle, exitTime: false);
        ToRest(roll, run, idle, exitTime: true);
        hit1.AddTransition(idle).WithExitTime().WithDuration(0.2f);
        hit2.AddTransition(idle).WithExitTime().WithDuration(0.2f);
        c.AddAnyStateTransition(hit1).If("T_Hit1").AllowSelf();
        c.AddAnyStateTransition(hit2).If("T_Hit2").AllowSelf();
        c.AddAnyStateTransition(attack).If("T_Attack").AllowSelf();
        ToRest(attack, run, idle, exitTime: true, jump);
        foreach (var (name, seconds) in RunnerOneShots)
        {
            var st = c.AddState(name, seconds);
            c.AddAnyStateTransition(st).If("T_" + name).AllowSelf().WithDuration(0.05f);
            ToRest(st, run, idle, exitTime: true, jump);
        }
        Quorvel.Game.Finales.FighterAnimation.AddFightStates(c, idle);
        return c;
    }

    /// <summary>Back to running or standing (or the jump, while in the air) when a state is over.</summary>
    static void ToRest(AnimatorState from, AnimatorState run, AnimatorState idle, bool exitTime, AnimatorState? jump = null)
    {
        if (jump != null) { var j = from.AddTransition(jump).If("B_Jump").WithDuration(0.1f); if (exitTime) j.WithExitTime(); }
        var r = from.AddTransition(run).If("B_Run").WithDuration(0.12f);
        var i = from.AddTransition(idle).WithDuration(0.15f);
        if (exitTime) { r.WithExitTime(); i.WithExitTime(); }
        else { r.IfNot("B_Jump"); i.IfNot("B_Jump"); }
    }

    /// <summary>A follower's controller: idle until its trigger "Run", then running.</summary>
    public static AnimatorController FollowerController => follower ??= BuildFollowerController();

    static AnimatorController BuildFollowerController()
    {
        var c = new AnimatorController("follower");
        c.AddTrigger("Run");
        var idle = c.AddState("Idle", 2f, loop: true);
        var run = c.AddState("Run", 0.55f, loop: true);
        c.DefaultState = idle;
        idle.AddTransition(run).If("Run");
        run.AddTransition(run).If("Run"); // a new burst uses the trigger up
        return c;
    }

    /// <summary>Puts an animator with <paramref name="controller"/> on the figure's root and hands it to the poser.</summary>
    public static Animator Animate(HumanoidPoser poser, AnimatorController controller)
    {
        var a = poser.SceneObject.AddComponent<Animator>();
        a.Controller = controller;
        poser.Animator = a;
        return a;
    }
}
