using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Quorvel.Game.Finales;

/// <summary>
/// A strong enemy standing on the lane with its strength over its head. Strength decides at once: a runner at
/// least as strong knocks it out with one uppercut, it shatters and the runner absorbs its strength and runs
/// on; a weaker runner is knocked out and the level is lost. An invincible runner shatters it on contact.
/// </summary>
public sealed class EliteBoss : MessageSystemBehaviour, ISettingsCheck, IFinaleReport
{
    public const string TemplateName = "EliteBoss";
    public const float MaxSize = 4f;

    public readonly int Uppercut_HASH = Animator.StringToHash("T_FinalFight");
    static readonly int hIndex = Animator.StringToHash("I_FinalFightIndex"), hKo = Animator.StringToHash("T_KODeath");

    // ---- template settings ----
    public int CurrentHP = 20;
    public float DefaultPlayerSize = 0.8f, ScaleStepSize = 0.08f;
    public SceneObject? CounterLabelRef;
    public TextLabel? CounterLabelTextRef;
    public Animator? BossAni;
    public Transform? Body;
    public SceneObject? Root;
    public Transform? BrokenEffect;
    public MeshRenderer? BodyRenderer;
    public HumanoidPoser? Figure;
    public DressElementEnum elementEnum;
    public MoveTarget? PlayerMoveTarget;
    public BoxCollider? ContactVolume;

    // ---- run-time state ----
    public Player? player;
    public bool IsFly;
    bool decided, lost;
    int? sentResult;
    int playerHpAtContact;

    public string? CheckSettings() =>
        CurrentHP <= 0 ? $"the elite boss's CurrentHP must be above 0 (it is {CurrentHP})"
        : !(ScaleStepSize >= 0) || !(DefaultPlayerSize > 0) ? "the elite boss's size settings must be positive"
        : null;

    /// <summary>The boss's scale for its strength: 0.8 at 1, 0.08 more per point, at most 4.</summary>
    public static float SizeOf(int hp, float basis = 0.8f, float step = 0.08f) => MathF.Min(basis + step * (hp - 1), MaxSize);

    /// <summary>The level material of a strength: one per 20, from 0 to 9.</summary>
    public static int LevelMaterialOf(int hp, int stageLv) => Math.Clamp((int)MathF.Floor(hp / (float)Math.Max(1, stageLv)), 0, 9);

    /// <summary>Set-up once the level file's settings are in.</summary>
    protected override void Start()
    {
        SetRagdoll(false);
        float s = SizeOf(CurrentHP, DefaultPlayerSize, ScaleStepSize);
        if (Body != null)
        {
            Body.LocalScale = new Vector3(s);
            if (CounterLabelRef != null)
                CounterLabelRef.Transform.Position = Body.Position + new Vector3(0, 2f * Body.LossyScale.Y + 1f, 0);
        }
        if (ContactVolume != null)
        {
            ContactVolume.Size = new Vector3(1.1f * s + 0.3f, 2.2f * s, 1.0f * s + 0.4f);
            ContactVolume.Center = new Vector3(0, 1.1f * s, 0);
        }
        if (CounterLabelTextRef != null) CounterLabelTextRef.Text = NumberText.Of(CurrentHP);
        var map = MapManager.Instance;
        var element = map != null && (int)elementEnum < map.EnemyElementMaterials.Count ? map.EnemyElementMaterials[(int)elementEnum] : null;
        if (element != null) SetBodyMaterial(element);
        var levels = map?.PlayerLevelMaterials;
        int k = LevelMaterialOf(CurrentHP, PlayerParts.StageLv);
        if (levels != null && k < levels.Count) SetBodyMaterial(levels[k]);
    }

    void SetBodyMaterial(Material m)
    {
        if (BodyRenderer != null) BodyRenderer.Material = m;
        Figure?.SetBodyMaterial(m);
        var broken = BrokenEffect?.SceneObject.GetComponent<BurstEffect>();
        if (broken != null) broken.Material = m;
    }

    void SetRagdoll(bool on)
    {
        foreach (var b in SceneObject.GetComponentsInChildren<Rigidbody>(true)) b.IsKinematic = !on;
    }

    bool registered;

    protected override void OnEnable()
    {
        if (registered) return;
        registered = true;
        RegisterEvent(MessageSystemEvents.Game.Revive, Revive);
    }

    /// <summary>"Game.Revive" after this boss knocked the runner out: it breaks apart and the revived runner runs on (without its strength).</summary>
    public void Revive(EventMessage? m) => Invoke(StepAside, 0f);

    void StepAside()
    {
        if (!lost || IsFly || player == null) return;
        lost = false;
        sentResult = null;
        var p = player;
        Shatter(null);
        p.EndFight();
        p.Transform.LocalRotation = Quaternion.Identity;
        if (ReferenceEquals(FinaleInfo.Current, this)) FinaleInfo.Current = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsFly || decided) return;
        var o = other.SceneObject;
        if (o.CompareTag("Invincible"))
        {
            Shatter(null);
            return;
        }
        var p = HazardContact.PlayerOf(other);
        if (p == null) return;
        player = p;
        if (p.IsInvincible)
        {
            Shatter(p);
            return;
        }
        if (p.InFight) return;
        p.BeginFight();
        StartFight();
    }

    protected override void Update()
    {
        if (PlayerMoveTarget != null && PlayerMoveTarget.Active && PlayerMoveTarget.IsArrived && !IsFly && !decided)
        {
            PlayerMoveTarget.Active = false;
            PlayerMoveTarget = null;
            StartFight();
        }
    }

    /// <summary>Strength decides: at least as strong, the runner's uppercut; else the boss's, and the level is lost.</summary>
    void StartFight()
    {
        if (player == null || decided) return;
        decided = true;
        playerHpAtContact = player.CurrentPlayerHP;
        if (player.CurrentPlayerHP >= CurrentHP)
        {
            player.Uppercut();
            SoundManager.instance?.PlayingSound("BossFight" + Rand.Range(1, 5).ToString(CultureInfo.InvariantCulture), 1f);
            ShakeCamera.instance?.EnableShake(0.2f);
            var p = player;
            StartCoroutine(After(0.4f, () =>
            {
                SoundManager.instance?.StopSound();
                Shatter(p);
            }));
        }
        else
        {
            lost = true;
            FinaleInfo.Current ??= this;
            BossAni?.SetInteger(hIndex, 3);
            BossAni?.SetTrigger(Uppercut_HASH);
            var p = player;
            StartCoroutine(After(0.25f, () =>
            {
                p.PlayerAniC?.SetTrigger(hKo);
                ShakeCamera.instance?.EnableShake(0.3f);
                SoundManager.instance?.PlayingSound("EliteBoss_dead", 1f);
            }));
            StartCoroutine(After(0.4f, () =>
            {
                sentResult = 0;
                NotifyEvent(MessageSystemEvents.Game.BossFightResult, new EventMessage(0));
            }));
        }
    }

    static IEnumerator After(float seconds, Action a)
    {
        yield return new WaitForSeconds(seconds);
        a();
    }

    /// <summary>The boss breaks into pieces; a runner that knocked it out absorbs its strength and runs on.</summary>
    void Shatter(Player? p)
    {
        if (IsFly) return;
        SoundManager.instance?.PlayingSound("EliteBoss_Broken", 1f);
        if (BrokenEffect != null)
        {
            BrokenEffect.SceneObject.SetActive(true);
            BrokenEffect.SceneObject.GetComponent<BurstEffect>()?.Play();
        }
        Root?.SetActive(false);
        IsFly = true;
        CounterLabelRef?.SetActive(false);
        if (p == null) return;
        p.Transform.LocalRotation = Quaternion.Identity;
        p.EndFight();
        p.Merge(CurrentHP);
    }

    // ---- the report (only when it ended the level) ----

    public string Kind => TemplateName;
    public int? Result => sentResult;
    public string State => sentResult != null ? "Reported" : lost ? "Lost" : IsFly ? "Shattered" : decided ? "Decide" : "Waiting";

    public void WriteFields(JsonObject into)
    {
        into["bossHp"] = CurrentHP;
        into["playerHp"] = playerHpAtContact;
    }
}

/// <summary>Receives the elite boss model's animation events; nothing is done with them.</summary>
public sealed class EliteAniEvent : Behaviour
{
    public void HitEvent(int hitPointIndex) { }
}
