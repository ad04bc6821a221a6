/*
 * Builds jointed figures from capsule and sphere meshes and sets up the animation states that
 * drive them. Build makes a tree of unscaled pivots, hangs scaled meshes from them and hands both
 * to a HumanoidPoser on the root. RunnerController and FollowerController are separate calls that
 * add a SimpleAnimator to a given object. From then on parameters steer it: bools pick the
 * runner's resting state through RunnerRest, triggers cut in from any state.
 */
using System.Numerics;
using Quorvel.Engine;
using Animator = SimpleAnimator;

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
        // Turning Hips moves the whole figure; turning Torso moves only trunk, head and arms,
        // because the legs hang from Hips.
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
        // Offset below its pivot, so turning LegL swings the leg from the hip; its centre rests at
        // 0.85 - 0.42 = 0.43 above the root.
        Part("LegL", poser.LegL, LimbMesh, legs, new Vector3(0, -0.42f, 0), new Vector3(0.26f, 0.42f, 0.26f), renderers);
        Part("LegR", poser.LegR, LimbMesh, legs, new Vector3(0, -0.42f, 0), new Vector3(0.26f, 0.42f, 0.26f), renderers);

        poser.Renderers = renderers.ToArray();
        poser.BodyRenderers = bodyRenderers.ToArray();
        // Attached once the pivots and both arrays are set. BodyRenderers holds the trunk and
        // arms, the parts wearing body; Renderers holds all six parts.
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

    /// <summary>The runner's controller: run, jump and roll from the bools, blows and attacks from the triggers.</summary>
    public static Animator RunnerController(SceneObject model)
    {
        var a = model.AddComponent<Animator>();
        a.AddState("Idle", 2f, loop: true);
        // F_RunSpeed scales playback only when above 0: at 2 a cycle takes 0.31 s, unset it takes
        // 0.62 s.
        a.AddState("Run", 0.62f, loop: true, speedParameter: "F_RunSpeed");
        // Looping, so clearing B_Jump ends it on the next step; a one-shot would play out first.
        a.AddState("Jump", 0.8f, loop: true);
        a.AddState("Roll", 0.55f);
        a.AddState("Hurt", 0.4f);
        a.AddState("HurtPlus", 0.7f);
        a.AddState("Tripping", 0.8f);
        a.AddState("Hitfly", 1.1f);
        a.AddState("Stumble", 1.5f);
        // HitEnd goes out 0.5 x 1.3 = 0.65 s in at speed 1, and not at all if another trigger cuts
        // in earlier. The state then enters Idle even with B_Run set, and the following step moves
        // on to Run.
        a.AddState("Hit1", 1.3f, next: "Idle").Events.Add((0.5f, "HitEnd"));
        a.AddState("Hit2", 1.4f, next: "Idle").Events.Add((0.55f, "HitEnd"));
        a.AddState("WeaponAttack", 0.5f);
        a.AddState("Attack", 0.6f, speedParameter: "F_AttackSpeed");
        // When several triggers are pending in one step, the one added last wins, so T_Attack
        // beats T_Hurt.
        a.AddTrigger("T_Hurt", "Hurt");
        a.AddTrigger("T_HurtPlus", "HurtPlus");
        a.AddTrigger("T_Tripping", "Tripping");
        a.AddTrigger("T_Hitfly", "Hitfly");
        a.AddTrigger("T_Stumble", "Stumble");
        a.AddTrigger("T_Hit1", "Hit1");
        a.AddTrigger("T_Hit2", "Hit2");
        a.AddTrigger("T_WeaponAttack", "WeaponAttack");
        a.AddTrigger("T_Attack", "Attack");
        a.BaseState = RunnerRest;
        a.Play("Idle");
        return a;
    }

    static readonly int hJump = Animator.StringToHash("B_Jump"), hRun = Animator.StringToHash("B_Run"), hRoll = Animator.StringToHash("B_Roll");

    /// <summary>
    /// Asked on enable, on each step of a looping state and when a one-shot without Next ends. Roll
    /// is answered only out of Jump, with B_Jump cleared and B_Roll set; once it ends, CurrentState
    /// is Roll, so a B_Roll still set cannot repeat it.
    /// </summary>
    static string RunnerRest(Animator a)
    {
        if (a.GetBool(hJump)) return "Jump";
        if (a.CurrentState == "Jump" && a.GetBool(hRoll)) return "Roll";
        return a.GetBool(hRun) ? "Run" : "Idle";
    }

    /// <summary>A follower's controller: idle until its trigger "Run", then running.</summary>
    public static Animator FollowerController(SceneObject model)
    {
        // With no BaseState, Run loops until Play names another state, and re-enabling restarts
        // whichever state was current.
        var a = model.AddComponent<Animator>();
        a.AddState("Idle", 2f, loop: true);
        a.AddState("Run", 0.55f, loop: true);
        a.AddTrigger("Run", "Run");
        a.Play("Idle");
        return a;
    }
}
