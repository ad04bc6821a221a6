using System.Numerics;
using System.Text.Json.Nodes;

namespace Quorvel.Game.Finales;

/// <summary>
/// The stand-position duel's trigger at the end of the lane: when the runner runs in, the runner stops
/// taking steering, the duel's interface shows, and the runner's side of the duel is added to its model.
/// Keeps the health bars and the hints (the swipe hint while a dodge is wanted, the tap hint while the boss
/// is stunned) in step with the duel.
/// </summary>
public sealed class SpecialBossTrigger : MessageSystemBehaviour, IFinaleReport, ISettingsCheck
{
    public const string TemplateName = "SpecialBoss";

    public SpecialBoss? Boss;
    public SpecialBossPlayer? specialBossPlayer;
    public Hpbar? BossHpbar, PlayerHpbar;
    public SceneObject? TapToFightTip, DodgeTip, FightUI;
    public BurstEffect? hitEffectParticle;

    FightHud.Parts? hud;
    bool entered, ended;
    int? sentResult;

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.SpecialBossFightUpdate, UpdateUI);
        RegisterEvent(MessageSystemEvents.Game.SpecialFightEnd, End);
        RegisterEvent(MessageSystemEvents.Game.BossFightResult, m => { if (entered && m?.param is int v) sentResult = v; });
        RegisterEvent(MessageSystemEvents.Game.GetReward, _ => { if (entered) sentResult = 1; });
        RegisterEvent(MessageSystemEvents.Game.Revive, Revive);
    }

    /// <summary>"Game.Revive" after a lost duel: the duel goes on with the revived strength.</summary>
    public void Revive(EventMessage? m) => Invoke(GoOn, 0f); // after the runner has taken its revived strength

    void GoOn()
    {
        var side = specialBossPlayer;
        if (side == null || sentResult != 0 || side.State != SpecialFightState.Death || side.player == null) return;
        // The revived runner stays the duel's; the lane does not take it back.
        side.player.ReleaseControl();
        sentResult = null;
        ended = false;
        FightUI?.SetActive(true);
        side.Revive(side.player.CurrentPlayerHP);
        PlayerHpbar?.InitHp(side.Hp);
        UpdateUI(null);
    }

    protected override void Start()
    {
        hud = FightHud.Build(FightTexts.Get(FightTexts.Giant), charge: false, tapHint: true, swipeHint: true);
        FightUI = hud.FightUI; BossHpbar = hud.BossHpbar; PlayerHpbar = hud.PlayerHpbar; TapToFightTip = hud.TapHint; DodgeTip = hud.SwipeHint;
        if (TapToFightTip != null)
        {
            var t = TapToFightTip.GetComponent<Text>();
            if (t != null) t.Value = FightTexts.Get(FightTexts.TapToHit);
        }
    }

    public string? CheckSettings()
    {
        if (Boss == null) return "the duel has no boss";
        if (Boss.Hp <= 0) return $"the boss's Hp must be above 0 (it is {Boss.Hp})";
        if (Boss.AttackValue < 0) return $"the boss's AttackValue must not be negative (it is {Boss.AttackValue})";
        if (Boss.PlayerPoss.Count == 0) return "the boss has no stand positions (PlayerPoss)";
        if (Boss.AttackCD < 1) return $"the boss's AttackCD must be at least 1 (it is {Boss.AttackCD})";
        if (!(Boss.StunnedTime > 0) || !float.IsFinite(Boss.StunnedTime)) return "the boss's StunnedTime must be above 0";
        return null;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (hud != null && !hud.Canvas.IsDestroyed) SceneObject.Destroy(hud.Canvas);
        if (ReferenceEquals(FinaleInfo.Current, this)) FinaleInfo.Current = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (entered || Boss == null) return;
        var p = HazardContact.PlayerOf(other);
        if (p == null || p.CurrentGameStatus != GameStatus.Playing) return;
        entered = true;
        FinaleInfo.Current = this;
        p.ReleaseControl();
        p.HideCountLabelVis(true);
        NotifyEvent(MessageSystemEvents.UI.DisableSetting);
        NotifyEvent(MessageSystemEvents.UI.DisableGoldObj);
        FightUI?.SetActive(true);
        SoundManager.instance?.PlayingSound("BossFightStart", 1f);
        if (p.CurrentPlayerHP <= 0)
        {
            // Nothing left to fight with: lost at once.
            ended = true;
            FightUI?.SetActive(false);
            sentResult = 0;
            NotifyEvent(MessageSystemEvents.Game.BossFightResult, new EventMessage(0));
            return;
        }
        var model = p.PlayerAniC?.SceneObject ?? p.SceneObject;
        var side = new SpecialBossPlayer { Boss = Boss, hitEffectParticle = hitEffectParticle, player = p };
        model.Attach(side);
        side.Init();
        specialBossPlayer = side;
        Boss.Init(side);
        BossHpbar?.InitHp(Boss.Hp);
        PlayerHpbar?.InitHp(side.Hp);
        UpdateUI(null);
    }

    public void UpdateUI(EventMessage? m)
    {
        if (Boss == null || specialBossPlayer == null) return;
        BossHpbar?.UpdateHp1(Boss.Hp);
        PlayerHpbar?.UpdateHp1(specialBossPlayer.Hp);
        TapToFightTip?.SetActive(!ended && specialBossPlayer.State == SpecialFightState.InputAttack);
        DodgeTip?.SetActive(!ended && specialBossPlayer.State == SpecialFightState.InputDodge);
    }

    public void End(EventMessage? m)
    {
        if (!entered) return;
        ended = true;
        FightUI?.SetActive(false);
    }

    // ---- the report ----

    public string Kind => TemplateName;
    public int? Result => sentResult;

    public string State =>
        sentResult != null ? "Reported"
        : Boss == null || specialBossPlayer == null ? "Ready"
        : Boss.State == SpecialFightState.Death ? "BossDown"
        : specialBossPlayer.State == SpecialFightState.Death ? "PlayerDown"
        : specialBossPlayer.State == SpecialFightState.Ready ? "Approach"
        : Boss.State.ToString();

    public void WriteFields(JsonObject into)
    {
        into["bossHp"] = Boss?.Hp;
        into["playerHp"] = specialBossPlayer?.Hp;
        into["playerState"] = specialBossPlayer?.State.ToString();
        into["bossState"] = Boss?.State.ToString();
        into["playerAttack"] = specialBossPlayer?.AttackValue;
        into["bossAttack"] = Boss?.AttackValue;
        into["stand"] = specialBossPlayer?.PlayerPosIndex;
        into["strikes"] = Boss?.BossAttackNums;
        into["strikesLanded"] = Boss?.StrikesLanded;
        into["dodges"] = specialBossPlayer?.Dodges;
        into["blows"] = specialBossPlayer?.Blows;
    }
}

/// <summary>
/// The red warning circle on the stand a strike aims at: it grows over the wind-up, and at the blow it
/// flashes and throws up bits of stone.
/// </summary>
public sealed class StrikeWarning : Behaviour
{
    public Transform? Ring;
    public BurstEffect? Burst;
    public float GrowSeconds = 0.8f;
    float t, flash = -1;

    protected override void OnEnable()
    {
        t = 0;
        flash = -1;
        if (Ring != null) Ring.SceneObject.SetActive(true);
    }

    public void Impact()
    {
        flash = 0;
        Burst?.Play();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Ring == null) return;
        if (flash >= 0)
        {
            flash += dt;
            float s = 1.2f + flash * 2f;
            Ring.LocalScale = new Vector3(s, 1, s);
            if (flash > 0.25f) Ring.SceneObject.SetActive(false);
            return;
        }
        t += dt;
        float g = MathUtil.Clamp01(t / GrowSeconds);
        float pulse = 1f + 0.08f * MathF.Sin(t * 30f);
        Ring.LocalScale = new Vector3((0.3f + 0.9f * g) * pulse, 1, (0.3f + 0.9f * g) * pulse);
    }
}
