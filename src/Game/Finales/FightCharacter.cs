using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Finales;

/// <summary>A duel fighter's weapon; each owns the blows of its animation block from 100 × its value.</summary>
public enum FightCharacterWeapon { Normal = 0, Bang = 1, FuTou = 2, Jian = 3 }

/// <summary>
/// One fighter of a duel, on the runner's model and on every boss: hit points and the damage of a blow
/// (a fifth of the hit points), attacks limited by a real-time interval, the blow that lands at the frame
/// of the attack animation's "HitEvent", the damage number and the health bar, and the knockout with its
/// slow motion, after which the loser dances (a winning boss) or is flung (a beaten one). The approach to
/// the opponent is its move-to-target.
/// </summary>
public class FightCharacter : MoveTarget
{
    public const float DefaultPlayerSize = 0.8f, ScaleStepSize = 0.02f, MaxSize = 4f;
    /// <summary>The blows that show the hit effect (the element's finishing blast brings its own).</summary>
    static readonly HashSet<int> HitEffectIndices = new() { 0, 1, 2, 3, 10, 11, 100, 101, 102, 110, 200, 201, 202, 210, 300, 301, 302, 310 };

    // ---- template settings ----
    public FightCharacterWeapon WeaponEnum;
    /// <summary>One weapon model per <see cref="FightCharacterWeapon"/> value, by index (none for the fists).</summary>
    public List<SceneObject?> weapons = new();
    public BurstEffect? hitEffectParticle;
    public Transform?[] hitpoints = Array.Empty<Transform?>();
    public List<int> hitpointIndexs = new();
    /// <summary>The force this fighter is flung with when knocked out.</summary>
    public float strange = 5000f;
    public float AttackInterval = 1f;
    public Rigidbody? rig;
    /// <summary>Where an opponent stands to fight this fighter.</summary>
    public Transform? opponentPos;
    public int HP, AttackValue;
    public DressElementEnum ElementEnum;
    public List<SceneObject?> ElementEffects = new();
    public DamagePop? CountNumberAni;
    public SceneObject? CountNumberObj;
    public TextLabel? CountAniTxt, ShadowTxt;
    public float ExitFightTime = 0.2f;

    // ---- run-time state ----
    public FightCharacter? opponent;
    public GameCamera? cameraFollow;
    public ShakeCamera? shakeCamera;
    public bool run, isPlayer, Dead;
    public Animator? anim;
    public Hpbar? hpbar;
    public float lastAttackTime = float.NegativeInfinity;
    public Action? AttackEndCallBack;
    /// <summary>Blows that landed on the opponent (the report and tests read it).</summary>
    public int BlowsLanded { get; private set; }

    bool enabledOnce;
    float hurtPunch;
    Vector3 baseScale = Vector3.One;
    static readonly int hIdleIndex = Animator.StringToHash("I_FinalFightIdleIndex"), hIdle = Animator.StringToHash("T_FinalFightIdle");
    static readonly int hFight = Animator.StringToHash("T_FinalFight"), hIndex = Animator.StringToHash("I_FinalFightIndex");
    static readonly int hKo = Animator.StringToHash("T_KODeath"), hDance = Animator.StringToHash("T_Dance"), hRun = Animator.StringToHash("B_Run");
    static readonly int hKoStart = Animator.StringToHash("T_HammerKOStart"), hKoEnd = Animator.StringToHash("T_HammerKOEnd"), hWeaponRun = Animator.StringToHash("F_WeaponRun");

    protected override void Awake()
    {
        base.Awake();
        anim ??= SceneObject.GetComponent<Animator>();
        baseScale = Transform.LocalScale;
    }

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        var root = FindRoot("CameraRoot");
        cameraFollow ??= root?.GetComponent<GameCamera>();
        shakeCamera ??= root?.GetComponentInChildren<ShakeCamera>(true);
    }

    SceneObject? FindRoot(string name)
    {
        foreach (var o in Runtime.RootObjects()) if (o.Name == name) return o;
        return null;
    }

    float Now => Time.RealTimeSinceStartup;

    /// <summary>Shows only the weapon of <see cref="WeaponEnum"/> and takes up its guard (the charged axe for an armed runner).</summary>
    public void SetWeapon()
    {
        for (int i = 0; i < weapons.Count; i++) weapons[i]?.SetActive(i == (int)WeaponEnum);
        anim?.SetInteger(hIdleIndex, 100 * (int)WeaponEnum);
        anim?.SetTrigger(hIdle);
        if (isPlayer && anim != null && anim.GetFloat(hWeaponRun) > 0) anim.SetTrigger(hKoStart);
    }

    /// <summary>Hit points <paramref name="v"/>; a blow does a fifth of them, rounded up; the bar fills to them.</summary>
    public void SetHp(int v)
    {
        HP = v;
        AttackValue = (int)MathF.Ceiling(v / 5f);
        hpbar?.InitHp(HP);
    }

    public void SetFightIdle()
    {
        anim?.SetTrigger(hIdle);
        SetRagdoll(false);
        SetHp(HP);
        UpdateSize();
    }

    /// <summary>Grows with the hit points: 0.8 at 1, 0.02 more for each further point, at most 4 (in world size, whatever carries it).</summary>
    public void UpdateSize()
    {
        float s = SizeOf(HP);
        var parent = Transform.Parent;
        float carried = parent != null ? MathF.Max(1e-3f, parent.LossyScale.X) : 1f;
        baseScale = new Vector3(s / carried);
        Transform.LocalScale = baseScale;
        if (CountNumberObj != null) CountNumberObj.Transform.Position = Transform.Position + Vector3.UnitY * (2f * s + 0.6f);
    }

    public static float SizeOf(int hp) => MathF.Min(DefaultPlayerSize + (hp - 1) * ScaleStepSize, MaxSize);

    public void SetRun(bool b)
    {
        run = b;
        anim?.SetBool(hRun, b);
    }

    public void ReadyFight()
    {
        SetRun(false);
        anim?.SetTrigger(hIdle);
    }

    public void EnterAttackCD() => lastAttackTime = Now;

    /// <summary>One attack attempt: a blow of the weapon's block, or the finishing blow when it is enough to knock the opponent out.</summary>
    public bool Attack(Action? call)
    {
        var o = opponent;
        if (o == null || o.HP <= 0 || o.Dead || Dead || HP <= 0) return false;
        if (Now - lastAttackTime < AttackInterval) return false;
        if (call != null) AttackEndCallBack = call;
        EnterAttackCD();
        if (o.HP > AttackValue)
        {
            NormalBlow();
            return true;
        }
        o.Dead = true;
        if (anim != null && anim.GetFloat(hWeaponRun) > 0)
        {
            ExitFightTime = 0.2f;
            if (isPlayer)
            {
                anim.SetTrigger(hKoEnd);
                SoundManager.instance?.PlayingSound("EliteBoss_Broken", 1f);
            }
            else NormalBlow();
        }
        else if (ElementEnum != DressElementEnum.Normal)
        {
            anim?.SetInteger(hIndex, 12);
            anim?.SetTrigger(hFight);
            ExitFightTime = 0.5f;
            int e = (int)ElementEnum;
            if (e < ElementEffects.Count) ElementEffects[e]?.SetActive(true);
            SoundManager.instance?.PlayingSound("ElementKo", 1f);
        }
        else
        {
            ExitFightTime = 0.2f;
            anim?.SetInteger(hIndex, FinishIndex(WeaponEnum));
            anim?.SetTrigger(hFight);
        }
        return true;
    }

    public static int FinishIndex(FightCharacterWeapon w) => w == FightCharacterWeapon.Normal ? 11 : 100 * (int)w + 10;

    void NormalBlow()
    {
        int w = (int)WeaponEnum;
        int index = w == 0 ? Rand.Range(0, 4) : 100 * w + Rand.Range(0, 3);
        anim?.SetInteger(hIndex, index);
        anim?.SetTrigger(hFight);
    }

    /// <summary>Animation event of a blow: it lands on the opponent.</summary>
    public void HitEvent(int hitPointIndex)
    {
        var o = opponent;
        if (o == null) return;
        BlowsLanded++;
        o.Hurt(AttackValue);
        if (o.HP > 0 && AttackEndCallBack != null)
        {
            var cb = AttackEndCallBack;
            AttackEndCallBack = null;
            cb();
        }
        SoundManager.instance?.PlayingSound("BossFight" + Rand.Range(1, 5).ToString(CultureInfo.InvariantCulture), 1f);
        shakeCamera?.EnableShake(0.2f);
        PlayHitEffect(hitEffectParticle, hitpoints, hitpointIndexs, hitPointIndex, o);
    }

    /// <summary>The hit effect of a blow: at the blow's hit point when it has one, else where it played last.</summary>
    public static void PlayHitEffect(BurstEffect? fx, Transform?[] points, List<int> indices, int hitPointIndex, FightCharacter? victim)
    {
        if (fx == null || !HitEffectIndices.Contains(hitPointIndex)) return;
        int i = indices.IndexOf(hitPointIndex);
        if (i >= 0 && i < points.Length && points[i] != null)
        {
            fx.Transform.Position = points[i]!.Position;
            fx.Transform.Rotation = points[i]!.Rotation;
        }
        else if (victim != null) fx.Transform.Position = victim.Transform.Position + Vector3.UnitY * (1.3f * victim.Transform.LossyScale.Y);
        fx.SceneObject.SetActive(true);
        fx.Play();
    }

    /// <summary>Takes <paramref name="value"/> damage: the bar moves, the number pops up, and at 0 or below the fighter is knocked out.</summary>
    public void Hurt(int value)
    {
        HP -= value;
        hpbar?.UpdateHp(-value);
        hurtPunch = HurtPunchTime;
        if (HP <= 0) Fail();
        if (CountNumberObj != null)
        {
            string text = "-" + value.ToString(CultureInfo.InvariantCulture);
            if (CountAniTxt != null) CountAniTxt.Text = text;
            if (ShadowTxt != null) ShadowTxt.Text = text;
            CountNumberObj.Transform.Position = Transform.Position + Vector3.UnitY * (2f * Transform.LossyScale.Y + 0.6f);
            CountNumberAni?.Show();
        }
    }

    const float HurtPunchTime = 0.18f;

    protected override void LateUpdate()
    {
        if (hurtPunch <= 0) return;
        hurtPunch -= Time.UnscaledDeltaTime;
        float k = MathF.Sin(MathUtil.Clamp01(hurtPunch / HurtPunchTime) * MathF.PI) * 0.09f;
        Transform.LocalScale = hurtPunch > 0 ? new Vector3(baseScale.X * (1 + k), baseScale.Y * (1 - k), baseScale.Z * (1 + k)) : baseScale;
    }

    /// <summary>Knocked out: the fall, slow motion while the camera turns, then the fight's end.</summary>
    public void Fail()
    {
        Dead = true;
        anim?.SetTrigger(hKo);
        anim?.ResetTrigger(hFight);
        StartCoroutine(KnockOut());
    }

    IEnumerator KnockOut()
    {
        Time.TimeScale = 0.2f;
        if (isPlayer) cameraFollow?.SetLookBoss(); else cameraFollow?.SetExitFinalFight();
        yield return new WaitForSeconds(opponent?.ExitFightTime ?? ExitFightTime);
        if (isPlayer)
        {
            if (opponent?.rig != null) cameraFollow?.SetTarget(opponent.rig.Transform);
            Time.TimeScale = 1f;
            EventManager.Instance.Notify(MessageSystemEvents.Game.BossFightEnd, new EventMessage(0));
        }
        else
        {
            if (rig != null) cameraFollow?.SetTarget(rig.Transform);
            Time.TimeScale = 1f;
            HitFly();
            EventManager.Instance.Notify(MessageSystemEvents.Game.BossFightEnd, new EventMessage(1));
        }
    }

    /// <summary>Flung: the animation stops and every body of the model takes the force (0, 0.3, 1) × <see cref="strange"/>.</summary>
    public void HitFly()
    {
        EnabledAnimator(false);
        SetRagdoll(true);
        var force = new Vector3(0, 0.3f, 1f) * strange;
        foreach (var b in SceneObject.GetComponentsInChildren<Rigidbody>())
        {
            b.AddForce(force);
            // Thrown over backwards, not slid along on its feet.
            b.AngularVelocity = Transform.Right * (-5f - strange / 1500f);
        }
    }

    public void SetRagdoll(bool on)
    {
        foreach (var b in SceneObject.GetComponentsInChildren<Rigidbody>())
        {
            b.IsKinematic = !on;
            if (on) b.WakeUp();
        }
        if (on) SoundManager.instance?.PlayingSound("Boss_dead", 1f);
    }

    public void ResetForce()
    {
        foreach (var b in SceneObject.GetComponentsInChildren<Rigidbody>())
        {
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
        }
    }

    public void PlayKoAni() => anim?.SetTrigger(hKo);
    public void PlayBossWinAni() => anim?.SetTrigger(hDance);
    public void EnabledAnimator(bool b) { if (anim != null) anim.Enabled = b; }
}

/// <summary>Receives a boss model's blow events; the blow itself is the fighter's.</summary>
public sealed class BossAniEvent : Behaviour
{
    public void HitEvent(int hitPointIndex) { }
}

/// <summary>
/// The floating damage number over a fighter: pops up big, rises and fades in about a second. Its labels
/// are the fighter's <c>CountAniTxt</c> and <c>ShadowTxt</c>.
/// </summary>
public sealed class DamagePop : Behaviour
{
    public TextLabel? Label, Shadow;
    public float Seconds = 0.9f, Rise = 1.6f, BaseSize = 0.9f;
    float t = -1;
    Vector3 start;

    /// <summary>Shows <paramref name="text"/> at <paramref name="at"/>.</summary>
    public void Show(string text, Vector3 at)
    {
        if (Label != null) Label.Text = text;
        if (Shadow != null) Shadow.Text = text;
        Transform.Position = at;
        Show();
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        t = 0;
        start = Transform.Position;
    }

    protected override void Update()
    {
        if (t < 0) return;
        t += Time.UnscaledDeltaTime;
        float k = MathUtil.Clamp01(t / Seconds);
        float pop = k < 0.15f ? 1f + 0.8f * MathF.Sin(k / 0.15f * MathF.PI * 0.5f) : 1.8f - 0.8f * MathUtil.Clamp01((k - 0.15f) / 0.2f);
        Transform.Position = start + Vector3.UnitY * (Rise * (1 - (1 - k) * (1 - k)));
        float a = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
        if (Label != null) { Label.Size = BaseSize * pop; Label.Color = Label.Color.WithAlpha(a); }
        if (Shadow != null) { Shadow.Size = BaseSize * pop; Shadow.Color = Shadow.Color.WithAlpha(a * 0.6f); }
        if (k >= 1) { t = -1; SceneObject.SetActive(false); }
    }
}

