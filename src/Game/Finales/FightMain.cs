using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Quorvel.Game.Finales;

/// <summary>
/// The chaos fight that can end a level. The runner's strength (at most 121) flies in as glowing stars
/// that land as soldiers; they brawl with the finale's army. If the player's side wins, its survivors
/// gather, stack into a human pyramid that rises while it marches at 6 units a second onto a staircase,
/// and every soldier stops on the step it meets. The highest numbered wall a soldier touches is the
/// level's gold multiplier (1-9, "Game.ChaosFightResult"); the tenth opens the chest and the
/// level-reward screen. A lost brawl reports 0.
/// </summary>
public sealed class FightMain : MessageSystemBehaviour, IFinaleReport, ISettingsCheck
{
    public const string TemplateName = "ChaosFight";
    public const int PropID = 36;
    public const int MaxSoldiers = 121;
    public const int MaxLayers = 10;
    public const float statckLayerTime = 0.15f;
    public const float stackUpdateZSpeed = 6f;
    /// <summary>Height of one layer of the pyramid (and of one step of the stairs).</summary>
    public const float LayerHeight = 1.55f;

    static readonly RunLocal<FightMain?> instSlot = new();
    static FightMain? inst { get => instSlot.Value; set => instSlot.Value = value; }
    public static FightMain? Inst => inst != null && !inst.IsDestroyed && inst.Runtime == Runtime.Current ? inst : null;

    // ---- the scene's parts (set by the template) ----
    public SceneObject? CameraStartPos;
    public MoveTarget? CameraMovetarget;
    public GameCamera? MainCamera;
    public Vector3 CameraOffest = new(0, 7.5f, -16f);
    /// <summary>Extra downward pitch of the camera root while it follows the pyramid, degrees.</summary>
    public float MarchPitch = -6f;
    public Vector3 PlayerTriggerPos;
    public bool OnFight, OnReady;
    public string flyingStarTemplate = ChaosFightTemplates.StarPath;
    public Enemys? enemys_player, enemys_enemy, enemys_preparation;
    public List<int> StackList = new();
    public SceneObject? EuemyStack;
    public Animator? ChestAnimator;
    public int RewardLevel = 1;
    public int stackIndex = 1;
    public float stackTime = 0.2f;
    public float upTime;
    public SceneObject? StackObj, CameraTarget;
    public bool PlayerLayoutStart, PlayerLayoutEnd, FightResult, IsEnterResult;
    public Player? player;
    public Quaternion CameraOrignAngle = Quaternion.Identity;
    public Vector3 CameraOrignPos;
    public float CameraMoveTime;

    // ---- template settings ----
    /// <summary>The defenders in Count mode (ignored when <see cref="EnemyRows"/> paints them).</summary>
    public int EnemyCount = 30;
    /// <summary>The defenders' painted layout, one string per row ("X" marks a soldier).</summary>
    public string[]? EnemyRows;
    public WeaponEnum EnemyWeapon = WeaponEnum.Axe;
    /// <summary>The walls' numbers, one per step from the bottom.</summary>
    public List<int> WallLevels = Enumerable.Range(1, MaxLayers).ToList();
    public int StairCount = MaxLayers;
    /// <summary>Where the first riser stands, ahead of the finale's start; and how deep a step is.</summary>
    public float StairStartZ = 36f;
    public float StepDepth = 1.6f;
    /// <summary>Star flight speed, units per second.</summary>
    public float StarSpeed = 9f;
    /// <summary>Speed of a survivor walking to its marker.</summary>
    public float GatherSpeed = 7f;

    public readonly List<FlyingStar> Stars = new();
    public readonly List<StairStep> Steps = new();
    /// <summary>The staircase's root, and where the camera looks at it from when the march is over (in its axes).</summary>
    public Transform? StairsRoot;
    public Vector3 ResultView = new(0, 21f, -19f);
    public readonly List<RewardWall> Walls = new();
    readonly List<FightEnemy> survivors = new();
    SceneObject? cameraRoot, cameraPos;
    bool started, cameraArrived, lost;
    int raised;
    int? sent;
    Quaternion marchAngle = Quaternion.Identity, gatherFromAngle = Quaternion.Identity;
    string state = "Idle";

    public string Kind => TemplateName;
    public string State => state;
    public int? Result => sent;
    /// <summary>Soldiers raised for the player's side.</summary>
    public int Raised => raised;

    protected override void Awake()
    {
        inst = this;
        if (enemys_player != null && enemys_enemy != null)
        {
            enemys_player.TargetEnemy = enemys_enemy;
            enemys_enemy.TargetEnemy = enemys_player;
        }
    }

    protected override void Start()
    {
        BuildStairs();
        if (enemys_enemy != null)
        {
            enemys_enemy.weaponEnum = EnemyWeapon;
            if (EnemyRows != null)
            {
                enemys_enemy.enumProduct = EnumProduct.Data;
                enemys_enemy.Rows = EnemyRows;
                enemys_enemy.Init();
                EnemyCount = enemys_enemy.CurrentEnemyCount;
            }
            else enemys_enemy.SetCount(EnemyCount);
            enemys_enemy.SetKinematic(true);
        }
    }

    /// <summary>Null when the settings can play; else why not (the level check names it).</summary>
    public string? CheckSettings()
    {
        if (EnemyCount < 0) return $"EnemyCount is {EnemyCount}; it cannot be below 0";
        if (StairCount < MaxLayers)
            return $"the staircase has {StairCount} steps; the pyramid can stand {MaxLayers} layers high, so it needs {MaxLayers} or the march never ends";
        if (!(StepDepth >= 1f)) return $"StepDepth is {StepDepth.ToString(CultureInfo.InvariantCulture)}; a step must be at least 1 deep to hold a row";
        if (!(StairStartZ >= 20f)) return $"StairStartZ is {StairStartZ.ToString(CultureInfo.InvariantCulture)}; the stairs must stand at least 20 beyond the start so the pyramid has risen before it meets them";
        if (WallLevels.Count > StairCount) return $"{WallLevels.Count} walls for {StairCount} steps";
        foreach (var w in WallLevels)
            if (w < 1 || w > MaxLayers) return $"a wall numbered {w}; walls are numbered 1 to {MaxLayers}";
        return null;
    }

    void BuildStairs()
    {
        if (Steps.Count > 0) return;
        ChaosFightTemplates.BuildStairs(this);
    }

    // ---- start ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (started || !other.CompareTag("Player")) return;
        var p = other.GetComponentInParent<Player>() ?? other.AttachedRigidbody?.GetComponent<Player>() ?? Player.Instance;
        if (p == null) return;
        Begin(p);
    }

    /// <summary>The runner reached the finale: its strength becomes the flying army.</summary>
    public void Begin(Player p)
    {
        if (started) return;
        started = true;
        player = p;
        FinaleInfo.Current = this;
        cameraRoot = SceneObject.Find("CameraRoot");
        if (cameraRoot != null)
        {
            MainCamera ??= cameraRoot.GetComponent<GameCamera>();
            CameraMovetarget ??= cameraRoot.GetComponent<MoveTarget>() ?? cameraRoot.AddComponent<MoveTarget>();
            CameraOrignPos = cameraRoot.Transform.Position;
            CameraOrignAngle = cameraRoot.Transform.Rotation;
        }
        int strength = p.CurrentPlayerHP;
        p.HandOverToFinale(hideModel: false);
        PlayerTriggerPos = p.Transform.Position;
        p.SceneObject.SetActive(false);
        MainCamera?.SetTarget(null);
        CreateFly(strength, PlayerTriggerPos, p.CurrentElement);
        OnReady = true;
        CameraMoveTime = 0;
        state = "FlyIn";
        SoundManager.instance?.PlayingSound("Whoosh", 0.8f);
        NotifyEvent(MessageSystemEvents.Game.TriggerProp, new EventMessage(
            strength.ToString(CultureInfo.InvariantCulture) + "_" + PropID.ToString(CultureInfo.InvariantCulture) + "_" + EnemyCount.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>min(strength, 121) soldiers, each brought by a star that starts about the runner's spot.</summary>
    public void CreateFly(int strength, Vector3 from, DressElementEnum element)
    {
        if (enemys_player == null) return;
        int n = Math.Clamp(strength, 0, MaxSoldiers);
        raised = n;
        enemys_player.IsShow = false;
        enemys_player.SetCount(n);
        var rt = Runtime;
        foreach (var soldier in enemys_player.ActiveEnumy)
        {
            if (n <= 0) break;
            if (soldier.SceneObject.ActiveSelf) continue;
            var o = rt.Templates.Instantiate(flyingStarTemplate, Transform) ?? ChaosFightTemplates.BuildStar();
            var star = o.GetComponent<FlyingStar>()!;
            star.moveSpeed = StarSpeed;
            star.SetElement(element);
            soldier.SetElement(element);
            star.Soldier = soldier;
            o.Transform.Position = from + new Vector3(Rand.Range(-1f, 1f), 0.8f, Rand.Range(-1f, 1f));
            o.SetActive(true);
            star.SetTarget(soldier.Transform);
            Stars.Add(star);
            n--;
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (OnReady) Ready(dt);
        else if (OnFight) Fight();
        if (FightResult) Pyramid(dt);
        if (cameraRoot != null && CameraMovetarget != null && CameraMovetarget.Target != null && !cameraArrived && PlayerLayoutStart)
        {
            float k = CameraMovetarget.MoveNeedTime > 0 ? MathUtil.Clamp01(CameraMovetarget.MoveTime / CameraMovetarget.MoveNeedTime) : 1f;
            cameraRoot.Transform.Rotation = Quaternion.Slerp(gatherFromAngle, marchAngle, k);
        }
    }

    void Ready(float dt)
    {
        CameraMoveTime += dt;
        float t = MathUtil.Clamp01(CameraMoveTime);
        if (cameraRoot != null && CameraStartPos != null)
        {
            cameraRoot.Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(CameraOrignAngle, CameraStartPos.Transform.Rotation, t));
            cameraRoot.Transform.Position = Vector3.Lerp(CameraOrignPos, CameraStartPos.Transform.Position, t);
        }
        var army = enemys_player;
        if (army == null) return;
        for (int i = 0; i < army.ActiveEnumy.Count; i++)
            if (!army.ActiveEnumy[i].SceneObject.ActiveSelf) return;
        OnReady = false;
        OnFight = true;
        state = "Fight";
        army.SetFight(true);
        army.SetKinematic(false);
        if (enemys_enemy != null) { enemys_enemy.SetFight(true); enemys_enemy.SetKinematic(false); }
        SoundManager.instance?.PlayingSound("Fight_Battle");
        ShakeCamera.instance?.EnableShake(0.15f);
    }

    void Fight()
    {
        if (enemys_player == null || enemys_player.LivingCount == 0) End(false);
        else if (enemys_enemy == null || enemys_enemy.LivingCount == 0) End(true);
    }

    void End(bool won)
    {
        SoundManager.instance?.StopSound();
        OnFight = false;
        enemys_player?.SetFight(false);
        enemys_enemy?.SetFight(false);
        FightResult = won;
        if (!won)
        {
            lost = true;
            state = "Lost";
            enemys_enemy?.Dance();
            SoundManager.instance?.PlayingSound("Fail", 0.8f);
            Send(0);
            return;
        }
        state = "Gather";
        if (enemys_player != null) enemys_player.ShowCounter = false;
        if (enemys_enemy != null) enemys_enemy.ShowCounter = false;
        survivors.Clear();
        if (enemys_player != null) survivors.AddRange(enemys_player.ActiveEnumy);
        StackList = LayerPlan(survivors.Count);
        foreach (var s in survivors) s.SetStackState();
        Gather();
    }

    void Send(int v)
    {
        sent = v;
        NotifyEvent(MessageSystemEvents.Game.ChaosFightResult, new EventMessage(v));
    }

    /// <summary>
    /// The pyramid's layers, top first, for <paramref name="n"/> survivors: 1, 2, 3 ... up to 9 while enough
    /// are left; a rest of more than 5 forms a layer of its own, a smaller one joins the last layer, and
    /// whatever is left after the layer of 9 forms the bottom layer.
    /// </summary>
    public static List<int> LayerPlan(int n)
    {
        var list = new List<int>();
        int left = n;
        for (int a = 1; a <= 9 && left > 0; a++)
        {
            if (a >= left)
            {
                if (left > 5 || list.Count == 0) list.Add(left);
                else list[^1] += left;
                left = 0;
                break;
            }
            list.Add(a);
            left -= a;
        }
        if (left > 0) list.Add(left);
        return list;
    }

    /// <summary>
    /// Layers the pyramid rises by: those of its plan. (Counting 1 + 2 + … + L ≥ survivors instead would lift a
    /// pyramid whose last layer took in a small rest one layer off the ground, walking on air and reaching one
    /// wall too high.)
    /// </summary>
    public int RiseLayers => Math.Clamp(StackList.Count, 1, MaxLayers);

    /// <summary>Where soldier <paramref name="j"/> (from 0) of a layer of <paramref name="size"/> stands in it: x across, z back by rows of ten.</summary>
    public static Vector2 LayerSpot(int j, int size)
    {
        int c = j + 1;
        int column = c % 10 == 0 ? 10 : c % 10;
        int row = j / 10;
        int inRow = Math.Min(10, size - row * 10);
        float mid = inRow % 2 == 1 ? 1 + inRow / 2 : 0.5f + inRow / 2f;
        return new Vector2(-(column - mid), -row);
    }

    // ---- the win: gathering ----

    void Gather()
    {
        int n = survivors.Count;
        float z = 0;
        foreach (var s in survivors) z += s.Transform.Position.Z;
        z = n > 0 ? z / n : Transform.Position.Z;
        var centre = new Vector3(Transform.Position.X, Transform.Position.Y, z);
        EuemyStack ??= new SceneObject("EuemyStack", Transform);
        EuemyStack.Transform.Position = centre;
        EuemyStack.Transform.Rotation = Transform.Rotation;
        if (enemys_preparation != null)
        {
            enemys_preparation.Transform.Position = centre;
            enemys_preparation.IsShow = false;
            enemys_preparation.enemyEnum = EnemyEnum.Idle;
            enemys_preparation.SetCountMiddle(n);
            // The markers march with the stack, so a survivor still on its way follows its spot.
            enemys_preparation.Transform.SetParent(EuemyStack.Transform, true);
        }
        for (int i = 0; i < n; i++)
        {
            var s = survivors[i];
            s.SetKinematic(true);
            s.Transform.Rotation = Quaternion.Identity;
            s.AnimatorRef.Stacked = false;
            var mover = s.GetComponent<MoveTarget>() ?? s.SceneObject.AddComponent<MoveTarget>();
            mover.moveSpeed = GatherSpeed;
            mover.Active = true;
            var marker = enemys_preparation != null && i < enemys_preparation.ActiveEnumy.Count ? enemys_preparation.ActiveEnumy[i].Transform : EuemyStack.Transform;
            mover.SetTarget(marker, s.Transform);
            s.Transform.SetParent(EuemyStack.Transform, true);
        }
        int layers = RiseLayers;
        StackObj = new SceneObject("StackObj", EuemyStack.Transform);
        CameraTarget = new SceneObject("CameraTarget", EuemyStack.Transform);
        CameraTarget.Transform.LocalPosition = new Vector3(0, (layers - 1) * LayerHeight, 0);
        cameraPos = new SceneObject("pos", Transform);
        cameraPos.Transform.Position = CameraTarget.Transform.Position + CameraOffest;
        if (cameraRoot != null && CameraMovetarget != null)
        {
            gatherFromAngle = cameraRoot.Transform.Rotation;
            marchAngle = Quaternion.Normalize(Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MarchPitch * MathUtil.Deg2Rad));
            CameraMovetarget.moveSpeed = 9f;
            CameraMovetarget.Active = true;
            CameraMovetarget.ArrivedCallBack = CameraArrived;
            CameraMovetarget.SetTarget(cameraPos.Transform);
        }
        else CameraArrived();
        PlayerLayoutStart = true;
        foreach (var s in survivors) s.AnimatorRef.Walking = true;
    }

    void CameraArrived()
    {
        cameraArrived = true;
        if (cameraRoot != null) cameraRoot.Transform.Rotation = marchAngle;
        if (MainCamera != null)
        {
            MainCamera.LookMiddle = false;
            if (CameraTarget != null) MainCamera.SetTarget(CameraTarget.Transform);
        }
        state = "March";
        SoundManager.instance?.PlayingSound("Fight_Win");
    }

    // ---- the win: pyramid and march ----

    void Pyramid(float dt)
    {
        if (PlayerLayoutStart && !PlayerLayoutEnd)
        {
            bool all = true;
            foreach (var s in survivors)
            {
                var m = s.GetComponent<MoveTarget>();
                bool walking = m != null && m.Target != null && !m.IsArrived;
                s.AnimatorRef.Walking = walking;
                if (walking) all = false;
            }
            if (all)
            {
                foreach (var s in survivors) { s.SetKinematic(true); s.Transform.LocalRotation = Quaternion.Identity; }
                PlayerLayoutEnd = true;
            }
        }
        if (!cameraArrived || EuemyStack == null || StackObj == null) return;
        stackTime += dt;
        if (stackTime > statckLayerTime)
        {
            stackTime = 0;
            NextStack();
        }
        var stack = EuemyStack.Transform;
        stack.Position += stack.Forward * (stackUpdateZSpeed * dt);
        upTime += dt;
        int layers = RiseLayers;
        float h = MathF.Min(1f, upTime / (layers * statckLayerTime)) * (layers - 1) * LayerHeight;
        StackObj.Transform.LocalPosition = new Vector3(0, h, 0);
        QueueBehindStopped();
        bool allStopped = true;
        foreach (var s in survivors) if (!s.StopMove) { allStopped = false; break; }
        if (allStopped) EnterResult();
    }

    /// <summary>Deals the survivors to the layers placed so far and puts each on its spot; one more layer joins each time.</summary>
    void NextStack()
    {
        int k = 0;
        for (int l = 1; l <= StackList.Count; l++)
        {
            int size = StackList[l - 1];
            for (int j = 0; j < size && k < survivors.Count; j++, k++)
            {
                if (l > stackIndex) continue;
                var s = survivors[k];
                if (s.StopMove) continue;
                if (s.Transform.Parent != StackObj!.Transform)
                {
                    var mover = s.GetComponent<MoveTarget>();
                    if (mover != null) { mover.Active = false; mover.Target = null; }
                    s.Transform.SetParent(StackObj.Transform, false);
                    s.Transform.LocalRotation = Quaternion.Identity;
                    s.AnimatorRef.Walking = false;
                    s.AnimatorRef.Stacked = true;
                    if (s.Rigidbody != null) s.Rigidbody.TestZones = true;
                }
                var spot = LayerSpot(j, size);
                s.SetLocalPos(new Vector3(spot.X, -LayerHeight * (l - 1), spot.Y));
            }
        }
        if (stackIndex < StackList.Count) stackIndex++;
    }

    /// <summary>A soldier that walks into one already stopped on the stairs stops behind it.</summary>
    void QueueBehindStopped()
    {
        for (int i = 0; i < survivors.Count; i++)
        {
            var s = survivors[i];
            if (s.StopMove || s.Rigidbody == null || !s.Rigidbody.TestZones) continue;
            var p = s.Transform.Position;
            for (int j = 0; j < survivors.Count; j++)
            {
                var o = survivors[j];
                if (!o.StopMove) continue;
                var q = o.Transform.Position;
                float dz = q.Z - p.Z;
                if (dz > 0 && dz < 0.95f && MathF.Abs(q.X - p.X) < 0.45f && MathF.Abs(q.Y - p.Y) < 0.6f)
                {
                    StairStep.Stop(s);
                    break;
                }
            }
        }
    }

    void EnterResult()
    {
        if (IsEnterResult) return;
        IsEnterResult = true;
        FightResult = false;
        ShowStairs();
        if (RewardLevel > 9)
        {
            state = "Chest";
            ChestAnimator?.SetTrigger("T_OPEN");
            SoundManager.instance?.PlayingSound("Unlock", 0.9f);
            StartCoroutine(ChestReward());
        }
        else
        {
            state = "Reported";
            Send(RewardLevel);
        }
    }

    /// <summary>The camera lets the stack go and backs off to show the whole staircase with its dancers.</summary>
    void ShowStairs()
    {
        if (cameraRoot == null || CameraMovetarget == null || StairsRoot == null) return;
        MainCamera?.SetTarget(null);
        var view = new SceneObject("ResultView", Transform);
        view.Transform.Position = StairsRoot.TransformPoint(ResultView);
        CameraMovetarget.moveSpeed = 14f;
        CameraMovetarget.ArrivedCallBack = null;
        CameraMovetarget.SetTarget(view.Transform);
    }

    IEnumerator ChestReward()
    {
        yield return new WaitForSeconds(1f);
        state = "Reported";
        NotifyEvent(MessageSystemEvents.Game.GetReward);
        NotifyEvent(MessageSystemEvents.Game.SendLevelResultEvent, new EventMessage(1));
    }

    // ---- the report ----

    public void WriteFields(JsonObject into)
    {
        into["raised"] = raised;
        into["soldiers"] = new JsonObject
        {
            ["player"] = enemys_player?.LivingCount ?? 0,
            ["enemy"] = enemys_enemy?.LivingCount ?? 0,
        };
        var list = new JsonArray();
        foreach (var n in StackList) list.Add(n);
        into["stackList"] = list;
        into["rewardLevel"] = RewardLevel;
    }

    /// <summary>Whether the brawl was lost (tests).</summary>
    public bool Lost => lost;
    public IReadOnlyList<FightEnemy> Survivors => survivors;
}
