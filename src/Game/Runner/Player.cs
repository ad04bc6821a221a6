using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>How the runner reacts to a blow.</summary>
public enum PlayerAniEnum { Hurt = 0, Tripping = 1, Hitfly = 2, Stumble = 3, HurtPlus = 4 }

/// <summary>
/// The runner the user steers down the lane. It owns the strength (the crowd count over its head),
/// the forward run and the sideways steering, the ground check and short flights, the size that
/// grows with strength, the reactions to blows and the moment the level is won or lost on the lane.
/// Track pieces and finales act on it only through the operations below.
/// </summary>
public sealed partial class Player : MessageSystemBehaviour
{
    public const float DefaultMoveSpeed = 14f;
    public const float EdgePositionX = 4f;
    public const float ScaleStepSize = 0.01f;
    public const float MaxPlayerSize = 2f;

    // ---- settings of the object template ----
    /// <summary>Scale at strength 1.</summary>
    public float DefaultPlayerSize = 1f;
    /// <summary>Where the ground ray starts (just above the feet).</summary>
    public Transform? GroundHit;
    /// <summary>The scene's pool of short-lived objects; followers come from it.</summary>
    public MapPool? MapPool;
    /// <summary>The pointer listener of the start image.</summary>
    public EventListener? StartImg;
    public SceneObject? CounterLabelRef;
    public TextLabel? CounterLabelTextRef;
    /// <summary>Labels that flash "+" and the amount gained, and their animation.</summary>
    public TextLabel[] AddCountsRef = Array.Empty<TextLabel>();
    public AddCountFlash? AddCountsAniCRef;
    public BurstEffect? HurtEffect, EnemyHurtEffect, GoldSkillUpEff, GetCoinEffect, SmokeEff;
    /// <summary>One object per element, shown while pushing into an enemy wall.</summary>
    public SceneObject?[] CollideEffects = Array.Empty<SceneObject?>();
    public SceneObject? ChangeEffect, BrokenEffect;
    public SceneObject? PlayerSphere, PlayerTanke, PlayerCar, PlayerBangqiugun;
    public List<MeshRenderer> TransformRenderers = new();
    /// <summary>The character model's animation controller (on the model object).</summary>
    public Animator? PlayerAniC;

    // ---- run-time state: changed only by the runner's own rules below; others read it ----
    /// <summary>The strength: the number over the runner's head.</summary>
    public int CurrentPlayerHP { get; private set; }
    /// <summary>A gain counting up: from <c>gainFrom</c> to <c>gainTo</c> as <c>gainTime</c> goes from 0 to 1.</summary>
    int gainFrom, gainTo;
    float gainTime;
    /// <summary>A gain counts up in a third of a second.</summary>
    const float GainRate = 3f;
    public GameStatus CurrentGameStatus { get; private set; } = GameStatus.Playing;
    /// <summary>The runner is under the user's control (its run, steering, strength count-up and ground check step).</summary>
    public bool AcceptInput { get; private set; }
    /// <summary>The runner runs forward (from the first touch; while held, unless the auto-run setting is on).</summary>
    bool runningForward;
    Vector3 lastTouch;
    /// <summary>This step's displacement, gathered from the run, the steering and the reactions, applied by <see cref="Move"/>.</summary>
    Vector3 stepOffset;
    /// <summary>The speed factor of a boost ("Player.Acce"), 1 once it has run out.</summary>
    public float BoostFactor { get; private set; }
    float boostTime;
    /// <summary>The speed factor of the speed strip the runner is on, 1 off any strip.</summary>
    public float StripSpeedFactor { get; private set; } = 1f;
    /// <summary>The crawl while pushing into an enemy block (0.2), else 1.</summary>
    public float EnemyBlockSlowDown { get; private set; } = 1f;
    public bool OnGround { get; private set; } = true;
    /// <summary>Seconds off the ground in a row.</summary>
    float airTime;
    const float GroundHitDistance = 0.2f;
    /// <summary>In a flight: launched by a jump pad, or dropping off a ledge.</summary>
    public bool IsFlying { get; private set; }
    /// <summary>The flight's velocity (y up, z forward).</summary>
    Vector3 flightVelocity;
    /// <summary>The velocity of a runner that runs off a ledge.</summary>
    static readonly Vector3 LedgeDropVelocity = new(0, -5, 20);
    float groundBumpTime;
    float stumbleTime;
    float knockBackTime;
    /// <summary>The runner stands in a fight (an enemy on the lane, a boss): it does not move on by itself.</summary>
    public bool InFight { get; private set; }
    /// <summary>The fight animation speeds up the longer a fight lasts.</summary>
    float attackAnimSpeed = 1f;
    /// <summary>Turned into a vehicle by a transformation wall: spent, it wins rather than loses.</summary>
    public bool InVehicle { get; private set; }
    public bool HideCountLabel { get; private set; }
    readonly List<int> usedDoorGroups = new();
    readonly List<int> usedElementDoors = new();
    readonly HashSet<Follower> followers = new();
    /// <summary>No gain spawns more followers than this.</summary>
    const int MaxFollowersPerGain = 30;
    InputHelper? touch;

    /// <summary>The one runner of the level, or null.</summary>
    static readonly RunLocal<Player?> instanceSlot = new();
    public static Player? Instance { get => instanceSlot.Value; private set => instanceSlot.Value = value; }

    /// <summary>The runner is under the user's control.</summary>
    public bool OnPlay => AcceptInput;

    // Animation parameter hashes, made once per runner.
    readonly int hRun = Animator.StringToHash("B_Run"), hJump = Animator.StringToHash("B_Jump"), hRoll = Animator.StringToHash("B_Roll");
    readonly int hHurt = Animator.StringToHash("T_Hurt"), hTripping = Animator.StringToHash("T_Tripping"), hHitfly = Animator.StringToHash("T_Hitfly");
    readonly int hStumble = Animator.StringToHash("T_Stumble"), hHurtPlus = Animator.StringToHash("T_HurtPlus");
    readonly int hHit1 = Animator.StringToHash("T_Hit1"), hHit2 = Animator.StringToHash("T_Hit2"), hWeaponAttack = Animator.StringToHash("T_WeaponAttack");

    Rigidbody? body;
    bool started;
    int groundMask;
    int shownHp = int.MinValue;
    readonly RunInfo.PlayerState info = new();
    static readonly string[] StatusNames = { "Playing", "Fail", "Win" };

    protected override void Awake()
    {
        Instance = this;
        groundMask = Layers.GetMask("Ground");
        RegisterEvent(MessageSystemEvents.Player.Acce, Accelerate);
        RegisterEvent(MessageSystemEvents.Game.Revive, Revive);
        RegisterEvent(MessageSystemEvents.Game.EnemyHurtEffect, PlayEnemyHurtEffect);
        RegisterEvent(MessageSystemEvents.Game.SkillUpdate, SkillUpdate);
        RegisterEvent(MessageSystemEvents.Player.HitChestEnd, HitChestEnd);
        RegisterEvent(MessageSystemEvents.Player.Transform, PlayerTransform);
        AwakeParts();
        BindStartImage();
        RunInfo.Player = ReportState;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        body = SceneObject.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        touch = new InputHelper
        {
            OnTouchDown = OnTouchDown,
            OnTouchUp = OnTouchUp,
            OnTouchMove = OnTouchMove,
        };
        SetStartElement();
        CurrentPlayerHP = StartHp();
        gainFrom = gainTo = CurrentPlayerHP;
        UpdateLevelChange();
        NotifyEvent(MessageSystemEvents.Game.MakeCameraFollowObj, new EventMessage(SceneObject));
        UpdateSize();
        UpdateCounterLabel();
    }

    protected override void Start()
    {
        // The count label and its flashes live in the world, not under the scaled runner (moved here,
        // not while the runner is being switched on, so that the label is switched on with it).
        CounterLabelRef?.Transform.SetParent(null, true);
        // Its size is its own: a runner already grown by the strength skill must not leave its scale in it.
        if (CounterLabelRef != null) CounterLabelRef.Transform.LocalScale = Vector3.One;
        // The level's interface may be built after the runner: bind its start image now, or offer one.
        if (StartImg == null) BindStartImage();
        if (StartImg == null) BindStartImage(RunnerStartScreen.Build());
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
        if (RunInfo.Player == ReportState) RunInfo.Player = null;
        // The pieces that live in the world go with the runner.
        DestroyDetached(CounterLabelRef);
        DestroyDetached(HurtEffect?.SceneObject);
        DestroyDetached(EnemyHurtEffect?.SceneObject);
        DestroyDetached(GoldSkillUpEff?.SceneObject);
        DestroyDetached(GetCoinEffect?.SceneObject);
        DestroyDetached(BrokenEffect);
    }

    static void DestroyDetached(SceneObject? o)
    {
        if (o != null && !o.IsDestroyed && o.Transform.Parent == null) SceneObject.Destroy(o);
    }

    /// <summary>Strength at the start of a level: the strength skill's value plus one.</summary>
    static int StartHp()
    {
        var skill = GameData.InstanceOrNull?.GetSkilldata(SkillEnum.Hp);
        return (skill?.value ?? 0) + 1;
    }

    void BindStartImage(SceneObject? startObject = null)
    {
        startObject ??= Runtime.UI.FindActive("StartImg");
        if (startObject == null) return;
        StartImg = EventListener.AddEventListener(startObject);
        StartImg.onPointDown -= OnFirstTouchDown;
        StartImg.onPointDown += OnFirstTouchDown;
    }

    RunInfo.PlayerState? ReportState()
    {
        if (IsDestroyed) return null;
        info.hp = CurrentPlayerHP;
        info.status = StatusNames[(int)CurrentGameStatus];
        info.acceptInput = AcceptInput;
        var p = Transform.Position;
        info.x = p.X; info.y = p.Y; info.z = p.Z;
        info.followers = ActiveFollowerCount();
        return info;
    }

    /// <summary>Followers on the lane now (spawned and not yet merged back).</summary>
    public int ActiveFollowerCount()
    {
        int n = 0;
        foreach (var f in Crowd.All) if (!f.IsDestroyed && f.SceneObject.ActiveSelf) n++;
        return n;
    }

    // ---- the first touch ----

    bool firstTouchDone;

    /// <summary>The start image was pressed: the runner takes off.</summary>
    public void OnFirstTouchDown()
    {
        if (firstTouchDone) return; // the start image reports once per level
        firstTouchDone = true;
        AcceptInput = true;
        touch?.EnableTouch();
        if (OnGround) Run(true);
        runningForward = true;
        var mp = Input.MousePosition;
        lastTouch = new Vector3(mp.X, mp.Y, 0);
        NotifyEvent(MessageSystemEvents.UI.OnFirstTouchDown);
        NotifyEvent(MessageSystemEvents.Game.GameStart);
        ReportLevelStart();
    }

    // ---- the per-step and per-frame work ----

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        UpdateTrackPieces();
        UpdateChestCounter();
        UpdateCounterLabel();
        if (AcceptInput)
        {
            UpdateHp(dt);
            HandleControl(dt);
            Move();
        }
        Crowd.Step(this, dt);
    }

    protected override void Update()
    {
        KeyStart();
        NotifyEvent(MessageSystemEvents.Game.UpdateLevelProgress, new EventMessage(Transform.Position.Z));
        UpdateLabelPunch(Time.DeltaTime);
    }

    // ---- strength ----

    /// <summary>Immediate loss of <paramref name="count"/> strength; at 0 or below the level is lost (won when transformed).</summary>
    public void Hurt(int count)
    {
        if (!AcceptInput || CurrentPlayerHP <= 0) return;
        Vibrate.Instance.Play(2, 0.5f);
        CurrentPlayerHP -= count;
        gainFrom = gainTo = CurrentPlayerHP;
        UpdateLevelChange();
        if (CurrentPlayerHP <= 0)
        {
            Transform.LocalScale = Vector3.Zero;
            if (LaneRules.SpentRunnerWins(InVehicle)) Win(); else Fail();
        }
        else UpdateSize();
        PlayHurtEffect();
    }

    /// <summary>A blow with a sound, the loss, a reaction and a power drain; ignored once the level is lost.</summary>
    public void BeAttacked(int count, PlayerAniEnum aniEnum)
    {
        if (CurrentGameStatus == GameStatus.Fail) return;
        SoundManager.instance?.PlayingSound(HitSounds[Rand.Range(1, 5)], 1f);
        Hurt(count);
        SetAniTrigger(aniEnum);
        AddPower(-10);
    }

    static readonly string[] HitSounds = { "hit0", "hit1", "hit2", "hit3", "hit4" };

    /// <summary>A blow from an enemy while the runner is under control.</summary>
    public void BeAttacked(Behaviour? enemy, int value)
    {
        if (AcceptInput && CurrentGameStatus != GameStatus.Fail) Hurt(value);
    }

    /// <summary>Immediate gain.</summary>
    public void Merge(int hp)
    {
        int pending = PendingGain;
        CurrentPlayerHP += hp;
        gainFrom = CurrentPlayerHP;
        gainTo = CurrentPlayerHP + pending;
        if (pending > 0) gainTime = 0;
        UpdateLevelChange();
        UpdateSize();
    }

    /// <summary>Gradual gain over a third of a second, pictured by a burst of followers; a gain still counting up is kept.</summary>
    public void AddHpWithFollower(int value)
    {
        int pending = PendingGain;
        gainFrom = CurrentPlayerHP;
        gainTo = CurrentPlayerHP + pending + value;
        gainTime = 0;
        AddFollower(value);
    }

    /// <summary>What a gain still counting up has yet to add.</summary>
    int PendingGain => gainTime < 1f ? Math.Max(0, gainTo - CurrentPlayerHP) : 0;

    void UpdateHp(float dt)
    {
        gainTime += dt * GainRate;
        int shown = (int)MathF.Ceiling(gainFrom + (gainTo - gainFrom) * MathF.Min(gainTime, 1f));
        if (shown != CurrentPlayerHP)
        {
            CurrentPlayerHP = shown;
            UpdateLevelChange();
        }
        UpdateSize();
    }

    /// <summary>Scale grows by 0.01 per strength above 1, up to 2.</summary>
    public void UpdateSize()
    {
        float s = MathF.Min(DefaultPlayerSize + (CurrentPlayerHP - 1) * ScaleStepSize, MaxPlayerSize);
        float current = Transform.LocalScale.X;
        if (s != current)
        {
            NotifyEvent(MessageSystemEvents.Game.PlayerSizeChange, new EventMessage(s));
            if (s > current) StartGlow();
        }
        Transform.LocalScale = new Vector3(s);
    }

    void UpdateCounterLabel()
    {
        if (CounterLabelRef == null) return;
        bool show = !HideCountLabel && CurrentPlayerHP > 0;
        CounterLabelRef.SetActive(show);
        var scale = Transform.LocalScale.X;
        CounterLabelRef.Transform.Position = Transform.Position + Vector3.UnitY * (scale * 2f + 1.5f);
        if (CounterLabelTextRef != null && shownHp != CurrentPlayerHP)
        {
            if (shownHp != int.MinValue) labelPunch = LabelPunchTime;
            shownHp = CurrentPlayerHP;
            CounterLabelTextRef.Text = NumberText.Of(CurrentPlayerHP);
        }
    }

    const float LabelPunchTime = 0.25f;
    float labelPunch;
    float labelBaseSize = -1;

    /// <summary>The count label punches up in size whenever the count changes.</summary>
    void UpdateLabelPunch(float dt)
    {
        if (CounterLabelTextRef == null) return;
        if (labelBaseSize < 0) labelBaseSize = CounterLabelTextRef.Size;
        if (labelPunch <= 0) { CounterLabelTextRef.Size = labelBaseSize; return; }
        labelPunch -= dt;
        float k = MathUtil.Clamp01(labelPunch / LabelPunchTime);
        CounterLabelTextRef.Size = labelBaseSize * (1f + 0.35f * MathF.Sin(k * MathF.PI));
    }

    // ---- reactions ----

    public void SetAniTrigger(PlayerAniEnum aniEnum)
    {
        switch (aniEnum)
        {
            case PlayerAniEnum.Hurt: PlayerAniC?.SetTrigger(hHurt); break;
            case PlayerAniEnum.Tripping: PlayerAniC?.SetTrigger(hTripping); break;
            case PlayerAniEnum.Hitfly: PlayerAniC?.SetTrigger(hHitfly); break;
            case PlayerAniEnum.HurtPlus: PlayerAniC?.SetTrigger(hHurtPlus); break;
            case PlayerAniEnum.Stumble:
                PlayerAniC?.SetTrigger(hStumble);
                stumbleTime = 1.5f;
                break;
        }
    }

    /// <summary>Knock-back: the runner slides back for half a second.</summary>
    public void KnockBack() => knockBackTime = 0.5f;

    /// <summary>A launch with the velocity (y up, z forward), while under control.</summary>
    public void FlyUp(Vector3 upVec3)
    {
        if (!AcceptInput) return;
        IsFlying = true;
        flightVelocity = upVec3;
    }

    /// <summary>The runner pushes into an enemy block: it slows to a crawl, glowing in its element, until the block is beaten.</summary>
    public void EnterEnemyBlock()
    {
        EnemyBlockSlowDown = 0.2f;
        int element = (int)CurrentElement;
        for (int i = 0; i < CollideEffects.Length; i++) CollideEffects[i]?.SetActive(i == element);
    }

    /// <summary>The enemy block is beaten: full speed again.</summary>
    public void LeaveEnemyBlock()
    {
        EnemyBlockSlowDown = 1f;
        for (int i = 0; i < CollideEffects.Length; i++) CollideEffects[i]?.SetActive(false);
    }

    /// <summary>The runner is on a speed strip: its speed factor is the strip's until it leaves.</summary>
    public void EnterSpeedStrip(float factor) => StripSpeedFactor = factor;

    /// <summary>The runner left a speed strip: back to its own speed.</summary>
    public void LeaveSpeedStrip() => StripSpeedFactor = 1f;

    /// <summary>The runner stands to fight (an enemy on the lane, a boss): it does not move on by itself until <see cref="EndFight"/>.</summary>
    public void BeginFight() => InFight = true;

    /// <summary>The fight is over: the runner runs on.</summary>
    public void EndFight() => InFight = false;

    /// <summary>The runner is no longer under the user's control: a finale steers it (or raises its crowd) from here.</summary>
    public void ReleaseControl() => AcceptInput = false;

    /// <summary>
    /// An army finale takes over: the runner stops for good, leaves the user's control, and its count label and
    /// followers go, since the finale raises its own crowd from the strength (with <paramref name="hideModel"/>
    /// the figure goes up in a puff of smoke too).
    /// </summary>
    public void HandOverToFinale(bool hideModel)
    {
        HideCountLabelVis(true);
        AcceptInput = false;
        InFight = true;
        if (hideModel) HideModel();
        HideFollowers();
    }

    /// <summary>
    /// The door rule's half that belongs to the runner: only the first door of a group counts. True (and the
    /// group is used from now on) if no door of <paramref name="doorGroup"/> has counted yet.
    /// </summary>
    public bool UseDoorGroup(int doorGroup)
    {
        if (usedDoorGroups.Contains(doorGroup)) return false;
        usedDoorGroups.Add(doorGroup);
        return true;
    }

    /// <summary>Whether a door of this group has counted already.</summary>
    public bool IsDoorGroupUsed(int doorGroup) => usedDoorGroups.Contains(doorGroup);

    /// <summary>The door groups used on this level, in order.</summary>
    public IReadOnlyList<int> UsedDoorGroups => usedDoorGroups;

    /// <summary>Sets "B_Run", except while a weapon run plays during the invincible state.</summary>
    public void Run(bool b)
    {
        if (PlayerAniC == null) return;
        if (PlayerAniC.GetFloat("F_WeaponRun") > 0 && IsInvincible) return;
        PlayerAniC.SetBool(hRun, b);
    }

    public void HideCountLabelVis(bool b)
    {
        HideCountLabel = b;
        CounterLabelRef?.SetActive(false);
    }

    public void HideModel()
    {
        PlayerAniC?.SceneObject.SetActive(false);
        SmokeEff?.SceneObject.SetActive(true);
    }

    public void Uppercut() => PlayerAniC?.SetTrigger(hWeaponAttack);

    /// <summary>The speed factor now: boosts, speed strips, a slowing enemy block and the invincible run.</summary>
    float SpeedFactor => BoostFactor * StripSpeedFactor * EnemyBlockSlowDown * (IsInvincible ? 1.2f : 1f);

    /// <summary>Current forward speed in units per second (reading it changes nothing).</summary>
    public float MoveSpeed => SpeedFactor * DefaultMoveSpeed;

    /// <summary>A step of the forward run: the run animation follows the speed.</summary>
    float UpdateRunSpeed()
    {
        float factor = SpeedFactor;
        PlayerAniC?.SetFloat("F_RunSpeed", MathF.Min(factor, 1.8f));
        return factor * DefaultMoveSpeed;
    }

    // ---- the end of the run on the lane ----

    public void Win()
    {
        AcceptInput = false;
        CurrentGameStatus = GameStatus.Win;
        NotifyEvent(MessageSystemEvents.Game.SendLevelResultEvent, new EventMessage(1));
        NotifyEvent(MessageSystemEvents.Game.ChangeGameStatus, new EventMessage(GameStatus.Win));
    }

    public void Fail()
    {
        AcceptInput = false;
        CurrentGameStatus = GameStatus.Fail;
        stepOffset = Vector3.Zero;
        NotifyEvent(MessageSystemEvents.Game.SendLevelResultEvent, new EventMessage(0));
        NotifyEvent(MessageSystemEvents.Game.ChangeGameStatus, new EventMessage(GameStatus.Fail));
    }

    /// <summary>The user chose to go on after losing: 30 strength, and the run continues where it stopped.</summary>
    public void Revive(EventMessage? m)
    {
        CurrentGameStatus = GameStatus.Playing;
        EnemyBlockSlowDown = 1f;
        CurrentPlayerHP = 30;
        gainFrom = gainTo = 30;
        UpdateLevelChange();
        UpdateSize();
        AcceptInput = true;
    }

    // ---- events ----

    /// <summary>A boost: [seconds, factor].</summary>
    public void Accelerate(EventMessage? m)
    {
        if (m?.param is not IList<float> v || v.Count < 2) return;
        boostTime = v[0];
        BoostFactor = v[1];
    }

    public void PlayEnemyHurtEffect(EventMessage? m)
    {
        if (EnemyHurtEffect == null) return;
        EnemyHurtEffect.Transform.Position = m?.GetParam<Vector3>() ?? Vector3.Zero;
        EnemyHurtEffect.Play();
    }

    public void SkillUpdate(EventMessage? m)
    {
        var skill = m?.GetParam<SkillEnum>() ?? SkillEnum.Hp;
        if (skill == SkillEnum.Gold)
        {
            PlayAt(GoldSkillUpEff);
            return;
        }
        int v = GameData.InstanceOrNull?.GetSkilldata(SkillEnum.Hp)?.value ?? 0;
        gainFrom = CurrentPlayerHP;
        gainTo = v + 1;
        gainTime = 0;
        AddFollower(v + 1 - CurrentPlayerHP);
    }

    // ---- effects ----

    void PlayAt(BurstEffect? fx)
    {
        if (fx == null) return;
        fx.Transform.Position = Transform.Position + Vector3.UnitY * Transform.LocalScale.X;
        fx.SceneObject.SetActive(true);
        fx.Play();
    }

    /// <summary>The hurt burst, shake and label punch of a blow, for blows dealt outside the lane (a duel's strike).</summary>
    public void PlayHurtBurst() => PlayHurtEffect();

    void PlayHurtEffect()
    {
        if (HurtEffect != null)
        {
            var mat = ElementMaterial(CurrentElement);
            if (mat != null) HurtEffect.Material = mat;
            PlayAt(HurtEffect);
        }
        ShakeCamera.instance?.EnableShake(0.2f);
        labelPunch = LabelPunchTime;
    }

    /// <summary>The player-side material of an element, from the map builder's list.</summary>
    public static Material? ElementMaterial(DressElementEnum element)
    {
        var list = MapManager.Instance?.PlayerElementMaterials;
        int i = (int)element;
        return list != null && i >= 0 && i < list.Count ? list[i] : null;
    }

    // ---- pick-ups ----

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        // The runner has two colliders (its trigger and its body), so a piece can be met twice in one step.
        if (!o.ActiveInHierarchy) return;
        switch (o.Tag)
        {
            case "Diamond":
                Vibrate.Instance.Play(2, 0.5f);
                NotifyEvent(MessageSystemEvents.Game.UpdateGoldCount, new EventMessage(1));
                o.SetActive(false); // taken at once; destroyed at the end of the frame
                SceneObject.Destroy(o);
                PlayAt(GetCoinEffect);
                SoundManager.instance?.PlayingSound("Gold", 0.3f);
                break;
            case "Props":
                OnTouchProps(other);
                break;
            case "Destination":
                OnDestination(other);
                break;
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Bumping into a block of ground pushes the runner down and on for half a second.
        var other = collision.Collider.SceneObject == SceneObject ? collision.OtherCollider : collision.Collider;
        if (other.CompareTag("Ground")) groundBumpTime = 0.5f;
    }

    // ---- for tests: set up a runner in a given state without playing up to it ----

    /// <summary>Sets the strength at once, with no count-up still running.</summary>
    internal void SetStrengthForTest(int hp)
    {
        CurrentPlayerHP = hp;
        gainFrom = gainTo = hp;
    }

    /// <summary>Starts or stops the forward run as a held or lifted finger would.</summary>
    internal void SetRunningForTest(bool run) => runningForward = run;

    internal Vector3 FlightVelocity => flightVelocity;
    internal float KnockBackTime => knockBackTime;
    internal float BoostTimeLeft => boostTime;
}
