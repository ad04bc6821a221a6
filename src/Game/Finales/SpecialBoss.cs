using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Quorvel.Game.Finales;

/// <summary>The states of both sides of the stand-position duel.</summary>
public enum SpecialFightState { Ready = 0, Rotate = 1, Attack = 2, Stunned = 3, Death = 4, InputDodge = 5, Dodge = 6, InputAttack = 7 }

/// <summary>
/// The giant of the stand-position duel: it turns to the stand the runner is on and strikes it, with a red
/// warning on the ground where the blow will fall. Two dodged strikes stun it for a while, when the runner can
/// hit it; when its hit points fall below zero it goes down, a chest drops, and the level-reward screen opens.
/// </summary>
public sealed class SpecialBoss : MessageSystemBehaviour
{
    public const float RotateCT = 0.3f;

    // ---- template settings ----
    public Animator? BossAni;
    public SceneObject? Chest, StunnedEff, AttackHitEffect;
    /// <summary>The arena's stand positions, left to right; the runner first walks to the first.</summary>
    public List<Transform> PlayerPoss = new();
    public int AttackCD = 2;
    public float StunnedTime = 2f;
    public int Hp = 100, AttackValue = 10;
    /// <summary>The damage number over the boss.</summary>
    public DamagePop? CountNumber;

    // ---- run-time state ----
    public SpecialBossPlayer? player;
    public SpecialFightState State = SpecialFightState.Ready;
    public int _BeDodgeNums;
    public float UpdateTime;
    public Quaternion StartQ, EndQ;
    public int AttackPosIndex = -1;
    public int BossAttackNums;
    /// <summary>Strikes that hit the runner, and blows the boss took (the report reads them).</summary>
    public int StrikesLanded, HitsTaken;

    static readonly int hStunned = Animator.StringToHash("B_Stunned"), hAttack = Animator.StringToHash("T_Attack"), hDeath = Animator.StringToHash("T_Death");

    public SpecialFightState CurrState => State;

    protected override void Awake() => BossAni ??= SceneObject.GetComponent<Animator>();

    bool registered;

    protected override void OnEnable()
    {
        if (registered) return;
        registered = true;
        RegisterEvent(MessageSystemEvents.Game.SpecialBossFightUpdate, OnFightUpdate);
    }

    public void Init(SpecialBossPlayer p)
    {
        player = p;
        p.MoveTrans = PlayerPoss;
        p.SetState(SpecialFightState.Ready);
    }

    public void SetState(SpecialFightState s)
    {
        if (State == SpecialFightState.Death) return;
        if (State == SpecialFightState.Stunned && s == SpecialFightState.Rotate) BossAni?.SetBool(hStunned, false);
        State = s;
        switch (s)
        {
            case SpecialFightState.Rotate:
                StartQ = Transform.Rotation;
                EndQ = LookAtStand(player?.PlayerPosIndex ?? 0);
                UpdateTime = 0;
                break;
            case SpecialFightState.Attack:
                BossAttackNums++;
                AttackPosIndex = player?.PlayerPosIndex ?? 0;
                BossAni?.SetTrigger(hAttack);
                if (AttackHitEffect != null && AttackPosIndex >= 0 && AttackPosIndex < PlayerPoss.Count)
                {
                    AttackHitEffect.Transform.SetParent(PlayerPoss[AttackPosIndex], false);
                    AttackHitEffect.Transform.LocalPosition = Vector3.Zero;
                    AttackHitEffect.SetActive(false);
                    AttackHitEffect.SetActive(true);
                }
                SoundManager.instance?.PlayingSound("Whoosh", 0.8f);
                player?.SetState(SpecialFightState.InputDodge);
                break;
            case SpecialFightState.Stunned:
                StunnedEff?.SetActive(true);
                _BeDodgeNums = 0;
                BossAni?.SetBool(hStunned, true);
                SoundManager.instance?.PlayingSound("Tick", 1f);
                player?.SetState(SpecialFightState.InputAttack);
                break;
            case SpecialFightState.Death:
                BossAni?.SetTrigger(hDeath);
                BossAni?.SetBool(hStunned, false);
                StunnedEff?.SetActive(false);
                SoundManager.instance?.PlayingSound("Boss_dead", 1f);
                NotifyEvent(MessageSystemEvents.Game.SpecialFightEnd);
                var host = (Behaviour?)GameData.InstanceOrNull ?? this;
                host.StartCoroutine(WaitChestOpen());
                break;
        }
        NotifyEvent(MessageSystemEvents.Game.SpecialBossFightUpdate);
    }

    /// <summary>2 s after the fall the boss is gone and the chest stands there; 2.5 s later the reward.</summary>
    IEnumerator WaitChestOpen()
    {
        yield return new WaitForSeconds(2f);
        if (!IsDestroyed)
        {
            Chest?.Transform.SetParent(Transform.Parent, true);
            Chest?.SetActive(true);
            SceneObject.SetActive(false);
        }
        yield return new WaitForSeconds(2.5f);
        EventManager.Instance.Notify(MessageSystemEvents.Game.GetReward, new EventMessage());
        EventManager.Instance.Notify(MessageSystemEvents.Game.SendLevelResultEvent, new EventMessage(1));
    }

    Quaternion LookAtStand(int index)
    {
        if (index < 0 || index >= PlayerPoss.Count) return Transform.Rotation;
        var d = PlayerPoss[index].Position - Transform.Position;
        d.Y = 0;
        return d.LengthSquared() < 1e-6f ? Transform.Rotation : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
    }

    public void Hurt(int i)
    {
        Hp -= i;
        HitsTaken++;
        if (Hp < 0) SetState(SpecialFightState.Death);
        NotifyEvent(MessageSystemEvents.Game.SpecialBossFightUpdate);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (State == SpecialFightState.Rotate)
        {
            UpdateTime += dt;
            Transform.Rotation = Quaternion.Slerp(StartQ, EndQ, MathUtil.Clamp01(UpdateTime / RotateCT));
            if (UpdateTime > RotateCT) SetState(SpecialFightState.Attack);
        }
        else if (State == SpecialFightState.Stunned)
        {
            UpdateTime += dt;
            if (UpdateTime > StunnedTime)
            {
                StunnedEff?.SetActive(false);
                SetState(SpecialFightState.Rotate);
            }
        }
    }

    // ---- the strike's animation events ----

    public void AttackPauseEvent()
    {
        if (BossAttackNums == 1) Time.TimeScale = 0.1f;
    }

    public void AttackHitEvent()
    {
        if (player != null && player.PlayerPosIndex == AttackPosIndex)
        {
            StrikesLanded++;
            player.Hurt(AttackValue);
        }
        else _BeDodgeNums++;
        ShakeCamera.instance?.EnableShake(0.25f);
        SoundManager.instance?.PlayingSound("BossFight5", 1f);
        AttackHitEffect?.GetComponent<StrikeWarning>()?.Impact();
        if (BossAttackNums == 1) Time.TimeScale = 1f;
    }

    public void AttackEndEvent()
    {
        if (player != null && player.State == SpecialFightState.Death) SetState(SpecialFightState.Ready);
        else if (_BeDodgeNums < AttackCD) SetState(SpecialFightState.Rotate);
        else
        {
            UpdateTime = 0;
            SetState(SpecialFightState.Stunned);
        }
    }

    /// <summary>"Game.SpecialBossFightUpdate": a dodge ends the first strike's slow motion at once.</summary>
    public void OnFightUpdate(EventMessage? m)
    {
        if (player != null && player.State == SpecialFightState.Dodge && Time.TimeScale < 1f && BossAttackNums == 1) Time.TimeScale = 1f;
    }
}

/// <summary>
/// The runner's side of the stand-position duel, added to its model when the duel begins: a swipe left or
/// right moves it to the next stand (round the ends), a tap while the boss is stunned hits it (one per half
/// second of real time), a strike that lands costs hit points, and below zero the duel is lost.
/// </summary>
public sealed class SpecialBossPlayer : MoveTarget
{
    public Animator? PlayerAni;
    public SpecialFightState State = SpecialFightState.Ready;
    public InputHelper? PlayerInput;
    public bool IsDown;
    public Vector3 PreTouchPosition;
    public List<Transform> MoveTrans = new();
    public int PlayerPosIndex;
    public SpecialBoss? Boss;
    public Player? player;
    public float AttackCD = 0.5f;
    public float preAttackTime = float.NegativeInfinity;
    public int Hp, AttackValue;
    public BurstEffect? hitEffectParticle;
    public Transform?[] hitpoints = Array.Empty<Transform?>();
    public List<int> hitpointIndexs = new();
    public Quaternion StartQ, endQ;
    /// <summary>Blows the runner struck (the report reads them).</summary>
    public int Blows, Dodges;

    static readonly int hDodgeLeft = Animator.StringToHash("T_DodgeLeft"), hDodgeRight = Animator.StringToHash("T_DodgeRight");
    static readonly int hFight = Animator.StringToHash("T_FinalFight"), hHurt = Animator.StringToHash("T_Hurt"), hIndex = Animator.StringToHash("I_FinalFightIndex");
    static readonly int hIdleIndex = Animator.StringToHash("I_FinalFightIdleIndex"), hIdle = Animator.StringToHash("T_FinalFightIdle"), hKo = Animator.StringToHash("T_KODeath");

    public SpecialFightState CurrState => State;

    public override void Init()
    {
        if (player == null) return;
        var fighter = FinaleRunner.FighterOf(player);
        hitpoints = fighter.hitpoints;
        hitpointIndexs = fighter.hitpointIndexs;
        PlayerInput = new InputHelper { OnTouchDown = TouchDown, OnTouchUp = TouchUp, OnTouchMove = TouchMove };
        PlayerInput.EnableTouch();
        PlayerAni = player.PlayerAniC;
        AttackValue = (int)Math.Ceiling(player.CurrentPlayerHP / 10.0);
        moveSpeed = 10f;
        Hp = player.CurrentPlayerHP;
    }

    public override void UpdateState()
    {
        base.UpdateState();
        PlayerInput?.TouchInput();
        // Keys and the pad do what a finger does: Left/A and Right/D dodge, Space, Enter or the south button strike.
        if (Input.GetKeyDown(KeyCode.Left) || Input.GetKeyDown(KeyCode.A)) PlayerDodge(-1);
        else if (Input.GetKeyDown(KeyCode.Right) || Input.GetKeyDown(KeyCode.D)) PlayerDodge(1);
        if (Input.TapKeyDown) Strike();
    }

    public override void SetTarget(Transform target, Transform? self = null)
    {
        base.SetTarget(target, player?.Transform ?? self);
        StartQ = m_transform?.Rotation ?? Quaternion.Identity;
        endQ = target.Rotation;
    }

    public override void UpdateTimeScale(float scale)
    {
        base.UpdateTimeScale(scale);
        if ((State == SpecialFightState.Dodge || State == SpecialFightState.Ready) && m_transform != null)
            m_transform.Rotation = Quaternion.Slerp(StartQ, endQ, MathUtil.Clamp01(scale));
    }

    public override void Arrived()
    {
        base.Arrived();
        if (State != SpecialFightState.Ready || player == null) return;
        EventManager.Instance.Notify(MessageSystemEvents.Game.ChangeCameraParent, new EventMessage(player.Transform));
        PlayerAni?.SetInteger(hIdleIndex, 0);
        PlayerAni?.SetTrigger(hIdle);
        SetState(SpecialFightState.InputDodge);
        Boss?.SetState(SpecialFightState.Attack);
    }

    public void SetState(SpecialFightState s)
    {
        State = s;
        switch (s)
        {
            case SpecialFightState.Dodge:
                if (PlayerPosIndex >= 0 && PlayerPosIndex < MoveTrans.Count) SetTarget(MoveTrans[PlayerPosIndex]);
                break;
            case SpecialFightState.Death:
                EnterDeath();
                break;
            case SpecialFightState.Ready:
                PlayerPosIndex = 0;
                if (MoveTrans.Count > 0) SetTarget(MoveTrans[0]);
                player?.Run(true);
                break;
        }
        EventManager.Instance.Notify(MessageSystemEvents.Game.SpecialBossFightUpdate);
    }

    /// <summary>The runner is brought back after losing the duel: back on its stand with the revived strength, and the giant strikes again.</summary>
    public void Revive(int hp)
    {
        if (State != SpecialFightState.Death || Boss == null || Boss.State == SpecialFightState.Death) return;
        Hp = hp;
        PlayerAni?.SetInteger(hIdleIndex, 0);
        PlayerAni?.SetTrigger(hIdle);
        Boss.SetState(SpecialFightState.Rotate);
        EventManager.Instance.Notify(MessageSystemEvents.Game.SpecialBossFightUpdate);
    }

    public void EnterDeath()
    {
        PlayerAni?.SetTrigger(hKo);
        SoundManager.instance?.PlayingSound("Fail", 1f);
        EventManager.Instance.Notify(MessageSystemEvents.Game.SpecialFightEnd);
        EventManager.Instance.Notify(MessageSystemEvents.Game.BossFightResult, new EventMessage(0));
    }

    void TouchDown(Vector3 position)
    {
        PreTouchPosition = position;
        IsDown = true;
    }

    void TouchMove(Vector3 position)
    {
        if (!IsDown) return;
        float dx = position.X - PreTouchPosition.X;
        if (dx > 10) PlayerDodge(1);
        else if (dx < -10) PlayerDodge(-1);
    }

    /// <summary>A swipe: to the next stand on that side, round the ends.</summary>
    public void PlayerDodge(int i)
    {
        if (State != SpecialFightState.InputDodge || MoveTrans.Count == 0) return;
        PlayerAni?.SetTrigger(i > 0 ? hDodgeRight : hDodgeLeft);
        PlayerPosIndex += i;
        if (PlayerPosIndex < 0) PlayerPosIndex = MoveTrans.Count - 1;
        if (PlayerPosIndex >= MoveTrans.Count) PlayerPosIndex = 0;
        Dodges++;
        SoundManager.instance?.PlayingSound("Whoosh", 0.7f);
        SetState(SpecialFightState.Dodge);
    }

    void TouchUp(Vector3 position)
    {
        IsDown = false;
        PreTouchPosition = Vector3.Zero;
        Strike();
    }

    /// <summary>A tap: a blow on the stunned boss, at most one every <see cref="AttackCD"/> seconds of real time.</summary>
    void Strike()
    {
        // Hits land only while the boss is down on its knees; a boss that has fallen takes no more.
        if (State != SpecialFightState.InputAttack || Boss == null || Boss.State == SpecialFightState.Death) return;
        float now = Time.RealTimeSinceStartup;
        if (now - preAttackTime < AttackCD) return;
        preAttackTime = now;
        PlayerAni?.SetInteger(hIndex, Rand.Range(0, 4));
        PlayerAni?.SetTrigger(hFight);
        Blows++;
        Boss?.Hurt(AttackValue);
        Boss?.CountNumber?.Show("-" + AttackValue.ToString(CultureInfo.InvariantCulture), Boss.Transform.Position + Vector3.UnitY * (HumanoidModel.Height * Boss.Transform.LossyScale.Y + 0.5f));
    }

    public void Hurt(int i)
    {
        Hp -= i;
        EventManager.Instance.Notify(MessageSystemEvents.Game.SpecialBossFightUpdate);
        PlayerAni?.SetTrigger(hHurt);
        player?.PlayHurtBurst();
        if (player != null)
            FinaleRunner.FighterOf(player).CountNumberAni?.Show("-" + i.ToString(CultureInfo.InvariantCulture),
                player.Transform.Position + Vector3.UnitY * (HumanoidModel.Height * player.Transform.LossyScale.Y + 0.6f));
        SetState(Hp < 0 ? SpecialFightState.Death : SpecialFightState.Stunned);
    }

    /// <summary>The runner's blow lands (its attack animation): a sound and the hit effect; the damage was dealt with the tap.</summary>
    public void HitEvent(int hitPointIndex)
    {
        SoundManager.instance?.PlayingSound("BossFight" + Rand.Range(1, 5).ToString(CultureInfo.InvariantCulture), 1f);
        FightCharacter.PlayHitEffect(hitEffectParticle, hitpoints, hitpointIndexs, hitPointIndex, null);
        ShakeCamera.instance?.EnableShake(0.12f);
    }
}
