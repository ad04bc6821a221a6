using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>
/// The team fight's boss: a giant that wakes at the first blow and then, once a second of real time,
/// smashes the ground; 0.4 seconds later the blast lands ("Shot.BossAttack") and costs the squad its
/// front soldiers. At nought hit points it topples, and the chest stands where it stood. Its health bar
/// floats over its head. It stands in the army field as a heavy body the soldiers press against.
/// </summary>
public sealed class ShotBoss : MessageSystemBehaviour, IArmyContact
{
    public const float BlastDelay = 0.4f;

    public TeamFightState CurrState = TeamFightState.Idle;
    public float AttackInterval = 1f;
    public int BossMaxHp = 100;
    public int AttackValue = 5;
    public int CurrHp;
    public float _lastAttackTime = float.NegativeInfinity;
    public Animator? BossAni;
    /// <summary>Points on the boss the soldiers run at.</summary>
    public Transform[] HitPos = Array.Empty<Transform>();
    public SceneObject? Chest;
    public BurstEffect? AttackEff;
    /// <summary>The health bar over the boss: its fill (scaled along x) and its number.</summary>
    public Transform? HpFill;
    public TextLabel? HpTxt;
    public float HpBarWidth = 3.2f;
    /// <summary>The figure (hidden when the boss is gone) and the radius of its body in the field.</summary>
    public SceneObject? Model;
    public float BodyRadius = 1.35f;
    public TeamfightController? Controller;

    public ArmyBody? Rig;
    int shownHp = int.MinValue;
    float punch;
    static readonly int hAttack = Animator.StringToHash("T_AttackNormal"), hDeath = Animator.StringToHash("T_Death");

    public bool IsDead => CurrState == TeamFightState.Death;

    protected override void Awake()
    {
        Rig ??= new ArmyBody(Transform, this) { Camp = 1, Kinematic = true, Radius = BodyRadius, Mass = 50f };
    }

    protected override void Start() => ResetHp();

    /// <summary>Full hit points (the finale calls it again once it has handed over its settings).</summary>
    public void ResetHp()
    {
        CurrHp = BossMaxHp;
        if (Rig != null) Rig.Radius = BodyRadius;
        shownHp = int.MinValue;
        ShowHp();
    }

    protected override void OnEnable()
    {
        if (Rig != null && !IsDead) ArmyField.Current.Add(Rig);
    }

    protected override void OnDisable()
    {
        if (Rig != null) ArmyField.Existing?.Remove(Rig);
    }

    public void OnArmyContact(ArmyBody self, ArmyBody other, int phase) { }

    public void Hurt(int v)
    {
        CurrHp -= v;
        ShowHp();
        punch = 0.12f;
        if (CurrHp <= 0) SetState(TeamFightState.Death);
        else SetState(TeamFightState.Attack);
    }

    public void SetState(TeamFightState s)
    {
        if (CurrState == s) return;
        if (CurrState == TeamFightState.Death) return;
        CurrState = s;
        if (s == TeamFightState.Death) Death();
        else if (s == TeamFightState.Attack) SoundManager.instance?.PlayingSound("Fight_Battle");
    }

    protected override void Update()
    {
        if (punch > 0 && Model != null)
        {
            punch = MathF.Max(0, punch - Time.DeltaTime);
            float k = 1f + 0.06f * MathF.Sin(punch / 0.12f * MathF.PI);
            Model.Transform.LocalScale = new Vector3(k, 1f / k, k);
        }
        if (CurrState != TeamFightState.Attack) return;
        float now = Time.RealTimeSinceStartup;
        if (now - _lastAttackTime < AttackInterval) return;
        _lastAttackTime = now;
        BossAni?.SetTrigger(hAttack);
        StartCoroutine(Blast());
    }

    IEnumerator Blast()
    {
        yield return new WaitForSeconds(BlastDelay);
        if (AttackEff != null) { AttackEff.SceneObject.SetActive(true); AttackEff.Play(); }
        SoundManager.instance?.PlayingSound("Hammer", Transform.Position, 0.9f);
        ShakeCamera.instance?.EnableShake(0.2f);
        NotifyEvent(MessageSystemEvents.TeamFight.BossAttack, new EventMessage(this));
    }

    void ShowHp()
    {
        int hp = Math.Max(0, CurrHp);
        if (hp == shownHp) return;
        shownHp = hp;
        if (HpTxt != null) HpTxt.Text = NumberText.Of(hp);
        if (HpFill != null)
        {
            float ratio = BossMaxHp > 0 ? MathUtil.Clamp01(hp / (float)BossMaxHp) : 0f;
            HpFill.LocalScale = new Vector3(MathF.Max(0.001f, ratio * HpBarWidth), HpFill.LocalScale.Y, HpFill.LocalScale.Z);
            HpFill.LocalPosition = new Vector3(-(1 - ratio) * HpBarWidth / 2, HpFill.LocalPosition.Y, HpFill.LocalPosition.Z);
        }
    }

    /// <summary>Every sound stops, the boss topples, and the chest comes; the reward follows on the controller's clock.</summary>
    public void Death()
    {
        SoundManager.instance?.StopSound();
        StopAllCoroutines();
        NotifyEvent(MessageSystemEvents.TeamFight.BossDeath);
        BossAni?.SetTrigger(hDeath);
        if (Rig != null) ArmyField.Existing?.Remove(Rig);
        SoundManager.instance?.PlayingSound("Boss_dead", 0.9f);
        // The boss's object goes away in between, so the delays run on the finale's behaviour.
        Behaviour host = (Behaviour?)Controller ?? (Behaviour?)GameData.InstanceOrNull ?? this;
        host.StartCoroutine(Topple());
        host.StartCoroutine(Reward());
    }

    IEnumerator Topple()
    {
        var model = Model?.Transform;
        float t = 0;
        var start = model?.LocalRotation ?? Quaternion.Identity;
        while (t < 0.7f && model != null)
        {
            t += Time.DeltaTime;
            float k = MathUtil.Clamp01(t / 0.7f);
            model.LocalRotation = start * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -k * k * MathF.PI / 2);
            yield return null;
        }
    }

    IEnumerator Reward()
    {
        yield return new WaitForSeconds(2f);
        var puff = Transform.Position;
        SceneObject.SetActive(false);
        if (Chest != null)
        {
            Chest.Transform.Position = new Vector3(puff.X, Chest.Transform.Position.Y, puff.Z);
            Chest.SetActive(true);
            Tweens.PunchScale(Chest.Transform, 0.25f, 0.4f);
        }
        SoundManager.instance?.PlayingSound("Unlock", 0.9f);
        yield return new WaitForSeconds(2.5f);
        EventManager.Instance.Notify(MessageSystemEvents.Game.GetReward);
        EventManager.Instance.Notify(MessageSystemEvents.Game.SendLevelResultEvent, new EventMessage(1));
    }
}

/// <summary>
/// A shot that flies straight on for at most 1.5 seconds and goes once it leaves the lane (|x| above 5).
/// Nothing in the game fires one; a level can place it so that it hits the team fight's boss.
/// </summary>
public sealed class Bullet : MessageSystemBehaviour
{
    public int Hurt = 1;
    public float MoveSpeed = 10f;
    public float flyTime;

    public void Create(Vector3 pos)
    {
        Transform.Position = pos;
        flyTime = 0;
        SceneObject.SetActive(true);
    }

    public void Clear() => SceneObject.Destroy(SceneObject);

    protected override void Update()
    {
        flyTime += Time.DeltaTime;
        if (flyTime > 1.5f) { Clear(); return; }
        Transform.Position += Transform.Forward * (MoveSpeed * Time.DeltaTime);
        if (MathF.Abs(Transform.Position.X) > 5f) Clear();
    }

    /// <summary>The boss takes the shot's damage when the shot enters its volume.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var boss = other.GetComponentInParent<ShotBoss>();
        if (boss == null || flyTime < 0) return;
        flyTime = -100f;
        boss.Hurt(Hurt);
        Clear();
    }
}
