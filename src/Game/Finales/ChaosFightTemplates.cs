using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// The chaos fight finale "ChaosFight" and its glowing star, made in code. The finale stands at the
/// lane's end: a trigger across the lane, a wide arena, the player's army just beyond the trigger
/// (its soldiers wait unseen for their stars), the defenders further on, and past the battlefield a
/// staircase of ten steps with a numbered wall on every riser and the chest on top.
/// </summary>
public static class ChaosFightTemplates
{
    public const string StarPath = "FlyingStar";

    public const float ArenaLength = 74f, ArenaWidth = 14f;
    /// <summary>Where the two armies stand, ahead of the trigger.</summary>
    public const float PlayerArmyZ = 2f, EnemyArmyZ = 22f;

    static readonly Material ArenaMat = new(Color.Hex(0xF4EBD6), "chaos-arena");
    static readonly Material TrimMat = new(Color.Hex(0x7A5CFF), "chaos-trim");
    static readonly Material StepLight = new(Color.Hex(0xF7F3FF), "chaos-step");
    static readonly Material StepDark = new(Color.Hex(0xE3DAFB), "chaos-step-dark");
    static readonly Material StepEdge = new(Color.Hex(0x5B3FD9), "chaos-step-edge");

    public static void Register(TemplateRegistry registry)
    {
        registry.Register(FightMain.TemplateName, Build);
        registry.Register(StarPath, BuildStar);
        ArmyFightDriver.Register();
    }


    public static SceneObject Build()
    {
        var root = FinaleParts.Root(FightMain.TemplateName);

        FinaleParts.Arena(root.Transform, ArenaWidth, ArenaLength, ArenaMat, TrimMat);
        // A line across the battlefield, half-way between the armies.
        FinaleParts.Part(root.Transform, "MidLine", MeshFactory.UnitCube, TrimMat, new Vector3(0, 0.01f, (PlayerArmyZ + 6 + EnemyArmyZ) / 2), new Vector3(ArenaWidth, 0.02f, 0.25f));

        var start = new SceneObject("CameraStartPos", root.Transform);
        start.Transform.LocalPosition = new Vector3(0, 12f, 0.5f);
        start.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 9f * MathUtil.Deg2Rad);

        var player = ArmyTemplates.BuildArmy("PlayerArmy", root.Transform, 0);
        player.Transform.LocalPosition = new Vector3(0, 0, PlayerArmyZ);
        player.IsShow = false;
        player.enemyEnum = EnemyEnum.Attack;
        var enemy = ArmyTemplates.BuildArmy("EnemyArmy", root.Transform, 1);
        enemy.Transform.LocalPosition = new Vector3(0, 0, EnemyArmyZ);
        enemy.enemyEnum = EnemyEnum.Idle;
        enemy.weaponEnum = WeaponEnum.Axe;
        var prep = ArmyTemplates.BuildArmy("PreparationArmy", root.Transform, 0, counter: false);
        prep.IsShow = false;
        prep.enemyEnum = EnemyEnum.Idle;
        var stack = new SceneObject("EuemyStack", root.Transform);

        var main = root.Attach(new FightMain
        {
            CameraStartPos = start,
            enemys_player = player,
            enemys_enemy = enemy,
            enemys_preparation = prep,
            EuemyStack = stack,
        });
        return root;
    }

    /// <summary>
    /// The staircase of a finale from its settings: step k (from 1) rises to k layers of the pyramid, its
    /// riser <see cref="FightMain.StepDepth"/> further on than the last; each riser carries its wall, the top
    /// step is a platform with the chest.
    /// </summary>
    public static void BuildStairs(FightMain main)
    {
        var root = new SceneObject("Stairs", main.Transform);
        root.Transform.LocalPosition = new Vector3(0, 0, main.StairStartZ);
        main.StairsRoot = root.Transform;
        float h = FightMain.LayerHeight, d = main.StepDepth, w = 11.5f;
        int n = Math.Max(0, main.StairCount);
        for (int k = 1; k <= n; k++)
        {
            float z0 = (k - 1) * d;
            float depth = k == n ? Math.Max(d, 7f) : d;
            var stepObj = new SceneObject("Step" + k, root.Transform) { Tag = "Stairs" };
            stepObj.Transform.LocalPosition = new Vector3(0, 0, z0);
            FinaleParts.Part(stepObj.Transform, "Block", MeshFactory.UnitCube, k % 2 == 0 ? StepDark : StepLight, new Vector3(0, k * h / 2, depth / 2), new Vector3(w, k * h, depth));
            FinaleParts.Part(stepObj.Transform, "Edge", MeshFactory.UnitCube, StepEdge, new Vector3(0, k * h - 0.06f, 0.08f), new Vector3(w + 0.1f, 0.14f, 0.18f));
            // The step's volume: one layer high, from a little before its riser to the top of the stairs.
            float to = (n - 1) * d + 7f - z0;
            var step = stepObj.AddComponent<StairStep>();
            step.Centre = new Vector3(0, (k - 0.5f) * h, (to - 0.3f) / 2);
            step.HalfSize = new Vector3(w / 2, h / 2, (to + 0.3f) / 2);
            main.Steps.Add(step);
            int wi = k - 1;
            if (wi < main.WallLevels.Count) main.Walls.Add(BuildWall(stepObj.Transform, main, main.WallLevels[wi], k, w));
        }
        if (n > 0)
        {
            var top = new Vector3(0, n * h, (n - 1) * d + 3.2f);
            var chest = MapTemplates.BuildChest("Chest", root.Transform, top);
            chest.Transform.LocalScale = new Vector3(0.85f);
            var anim = chest.AddComponent<Animator>();
            anim.Controller = ChestMotion.Controller;
            chest.AddComponent<ChestMotion>();
            main.ChestAnimator = anim;
        }
    }

    /// <summary>A wall panel on riser <paramref name="k"/>, its number big across it; the colour warms up from green to gold.</summary>
    static RewardWall BuildWall(Transform step, FightMain main, int level, int k, float width)
    {
        float h = FightMain.LayerHeight;
        var o = new SceneObject("RewardWall" + level, step);
        o.Transform.LocalPosition = new Vector3(0, (k - 1) * h, 0);
        float t = (level - 1) / (float)(FightMain.MaxLayers - 1);
        var color = Color.Lerp(Color.Hex(0x3DDC84), Color.Hex(0xFFC93C), t);
        if (level >= FightMain.MaxLayers) color = Color.Hex(0xFF7A1A);
        var panel = FinaleParts.Part(o.Transform, "Panel", MeshFactory.RoundedCube, new Material(color, "reward-wall-" + level), new Vector3(0, h / 2, -0.06f), new Vector3(width - 0.6f, h - 0.2f, 0.14f));
        var labelObj = new SceneObject("Number", o.Transform);
        labelObj.Transform.LocalPosition = new Vector3(0, h / 2, -0.16f);
        var label = labelObj.AddComponent<TextLabel>();
        label.Text = RewardWall.Caption(level);
        label.Size = 1.05f;
        label.Billboard = false;
        label.Color = Color.White;
        label.Outline = color.Scale(0.45f);
        label.OutlineWidth = 0.1f;
        var wall = o.AddComponent<RewardWall>();
        wall.RewardLevel = level;
        wall.Panel = panel;
        wall.Label = label;
        wall.Owner = main;
        wall.Centre = new Vector3(0, h / 2, -0.45f);
        wall.HalfSize = new Vector3(width / 2, h / 2, 0.3f);
        return wall;
    }

    // ---- the star ----

    static Mesh StarMesh => MeshFactory.Cached("flying-star", () =>
    {
        var pts = new List<Vector2>();
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? 0.5f : 0.22f;
            pts.Add(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
        }
        return MeshFactory.Extrude(new[] { (IReadOnlyList<Vector2>)pts }, 0.16f, "flying-star");
    });

    /// <summary>A star, switched off (the finale switches it on as it sends it).</summary>
    public static SceneObject BuildStar()
    {
        var o = new SceneObject(StarPath);
        o.SetActive(false);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = StarMesh;
        r.Material = new Material(Color.Hex(0xCFE6FF), "star-glow") { Unlit = true, Emission = Color.Hex(0x3070C0) };
        r.CastShadow = false;
        var star = o.AddComponent<FlyingStar>();
        star.Frenderer = r;
        return o;
    }
}
