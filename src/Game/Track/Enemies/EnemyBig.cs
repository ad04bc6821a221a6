using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Track.Enemies;

/// <summary>
/// A big enemy the runner stops to fight. The runner walks to its spot in a second, then both trade
/// blows once a second (5 strength each by default) until one of them is spent. The enemy grows with
/// its strength; its count floats over its head.
/// </summary>
public sealed class EnemyBig : MessageSystemBehaviour
{
    /// <summary>Kind of the track-record entry.</summary>
    public int PropID = 43;
    /// <summary>Strength added on start.</summary>
    public int InitHp = 10;
    public int CurrentHP;
    /// <summary>Scale at strength 1.</summary>
    public float DefaultPlayerSize = 0.8f;
    /// <summary>Scale per strength above 1.</summary>
    public float ScaleStepSize = 0.08f;
    public const float MaxSize = 4f;
    /// <summary>Strength each side loses per blow.</summary>
    public int hurtValue = LaneRules.BigEnemyBlow;
    /// <summary>Seconds between two blows.</summary>
    public float FightInterval = 1f;
    /// <summary>The enemy model's animation controller (float "F_AttackSpeed", bool "B_Fight").</summary>
    public Animator? EnemyAni;
    /// <summary>The enemy model (scaled with its strength).</summary>
    public Transform? Model;
    /// <summary>Where the runner stands to fight.</summary>
    public Transform? PlayerPos;
    public SceneObject? CounterLabelRef;
    public TextLabel? CounterLabelTextRef;
    /// <summary>Shown when it dies.</summary>
    public SceneObject? DeadEffect;
    public bool OnFight, PlayerRun;
    public float atk_MSpeed = 1f;
    public float runTime, MoveTime;
    /// <summary>The runner's position when it arrived.</summary>
    public Vector3 OriginV3;
    public Player? player;
    public Animator? playerAnimator;
    public Transform? m_transform;

    static readonly int hFight = Animator.StringToHash("B_Fight"), hAttackSpeed = Animator.StringToHash("F_AttackSpeed");
    static readonly int hPlayerAttack = Animator.StringToHash("T_Attack");
    int inside;
    int shownHp = int.MinValue;
    bool stoppedByDeath, over;

    protected override void Awake() => RegisterEvent(MessageSystemEvents.Game.Revive, Revive);

    protected override void Start()
    {
        CurrentHP += InitHp;
        UpdateSize();
        if (Model != null)
        {
            var p = Model.LocalPosition;
            Model.LocalPosition = new Vector3(p.X, 0, p.Z);
        }
        UpdateLabel();
    }

    void UpdateSize()
    {
        if (Model == null) return;
        float s = MathF.Min(DefaultPlayerSize + (CurrentHP - 1) * ScaleStepSize, MaxSize);
        Model.LocalScale = new Vector3(s);
    }

    protected override void OnDisable() => inside = 0;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!HazardContact.Enter(ref inside, other, out var p)) return;
        // One fight per enemy: a spent enemy, or one already holding the runner, lets it pass.
        if (over || PlayerRun || OnFight || CurrentHP <= 0) return;
        player = p;
        m_transform = p.Transform;
        playerAnimator = p.PlayerAniC;
        p.BeginFight();
        p.Run(true);
        if (PlayerPos != null)
        {
            var d = PlayerPos.Position - m_transform.Position;
            d.Y = 0;
            if (d.LengthSquared() > 1e-6f) m_transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        }
        OriginV3 = m_transform.Position;
        MoveTime = 0;
        PlayerRun = true;
        HazardContact.Record(p.CurrentPlayerHP, PropID, -InitHp);
    }

    protected override void OnTriggerExit(Collider other) => HazardContact.Exit(ref inside, other);

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (PlayerRun && player != null && m_transform != null)
        {
            player.Run(true);
            MoveTime += dt;
            var target = PlayerPos?.Position ?? OriginV3;
            m_transform.Position = Vector3.Lerp(OriginV3, target, MathUtil.Clamp01(MoveTime));
            if (MoveTime > 1f)
            {
                PlayerRun = false;
                m_transform.Rotation = MathUtil.FromEuler(0, -90, 0);
                SetPlayerFight(true);
                EnemyAni?.SetBool(hFight, true);
                OnFight = true;
                runTime = 0;
            }
        }
        if (OnFight) Fight(dt);
        else atk_MSpeed = 1f;
        UpdateLabel();
    }

    void Fight(float dt)
    {
        runTime += dt;
        atk_MSpeed += dt * 0.5f;
        EnemyAni?.SetFloat(hAttackSpeed, atk_MSpeed);
        if (runTime <= FightInterval || player == null) return;
        HazardContact.Sound("EnemyBlock");
        runTime = 0;
        if (playerAnimator != null && playerAnimator.HasParameter("T_Attack")) playerAnimator.SetTrigger(hPlayerAttack);
        player.Hurt(hurtValue);
        CurrentHP -= hurtValue;
        UpdateSize();
        var at = (Model ?? Transform).Position + new Vector3(Rand.Range(-1f, 1f), 0, Rand.Range(-1f, 1f));
        NotifyEvent(MessageSystemEvents.Game.EnemyHurtEffect, new EventMessage(at));
        if (player.CurrentPlayerHP <= 0)
        {
            OnFight = false;
            stoppedByDeath = true;
        }
        if (CurrentHP <= 0)
        {
            DeadEffect?.SetActive(true);
            OnFight = false;
            stoppedByDeath = false;
            End();
        }
    }

    void End()
    {
        over = true;
        Model?.SceneObject.SetActive(false);
        if (m_transform != null) m_transform.Rotation = Quaternion.Identity;
        player?.EndFight();
        SetPlayerFight(false);
        EnemyAni?.SetBool(hFight, false);
    }

    void SetPlayerFight(bool b)
    {
        if (playerAnimator != null && playerAnimator.HasParameter("B_Fight")) playerAnimator.SetBool(hFight, b);
    }

    /// <summary>"Game.Revive": a runner brought back in the middle of this fight takes it up again.</summary>
    public void Revive(EventMessage? m)
    {
        if (!stoppedByDeath || over || player == null || CurrentHP <= 0) return;
        stoppedByDeath = false;
        runTime = 0;
        OnFight = true;
    }

    void UpdateLabel()
    {
        if (CounterLabelRef == null) return;
        bool show = CurrentHP > 0;
        CounterLabelRef.SetActive(show);
        if (!show) return;
        var m = Model ?? Transform;
        CounterLabelRef.Transform.Position = m.Position + Vector3.UnitY * (m.LocalScale.Y * 2f + 1f);
        if (CounterLabelTextRef != null && shownHp != CurrentHP)
        {
            shownHp = CurrentHP;
            CounterLabelTextRef.Text = NumberText.Of(CurrentHP);
        }
    }
}
