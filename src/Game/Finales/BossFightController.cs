using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Quorvel.Game.Finales;

/// <summary>
/// The boss fight at the end of the lane. The runner walks up to the boss; without a weapon the two trade
/// blows (the boss on its own interval, the runner once per tap), with a weapon the player taps as fast as
/// possible for 3 seconds and the count multiplies one axe blow, which the boss answers with a blow that
/// always finishes. A beaten boss is flung down the score floor; where it comes to rest, 3, 6, 9 ... , is the
/// finale's score ("Game.BossFightResult"), which the in-level controller turns into the gold multiplier.
/// </summary>
public sealed class BossFightController : MessageSystemBehaviour, IFinaleReport, ISettingsCheck
{
    public const int PropID = 35;
    public const float TouchTime = 3f;
    public const string TemplateName = "BossFight";

    // ---- template settings ----
    public FightCharacter? BossChar;
    public BurstEffect? hitEffectParticle;
    public SceneObject? ScoreFloor, ScoreFloorMask;
    public Transform? BossPosTrans;
    public BurstEffect? BombEffect;
    public int StrageMaxHp = 1000, StrageMinHp = 50;

    // ---- the interface (built when first enabled) ----
    public SceneObject? FightUI, TouchUI, TapHint;
    public Hpbar? BossHpbar, PlayerHpbar;
    public Text? TouchTxt, TapToFightTxt;
    public PunchScale? TxtScaleAni;
    public Image? LastImg;

    // ---- run-time state ----
    public FightCharacter? PlayerChar;
    public Player? player;
    public bool OnPlayerRun, OnTouchFight, OnAutoFight, End, IsResult;
    public int result;
    public float touchLastTime = TouchTime;
    public int TouchNums;
    public float lastZ = -100f, runTime;
    public Vector3 doublescale;
    /// <summary>Seconds after which a flight that has not come to rest is counted where it is.</summary>
    public float MaxFlightSeconds = 10f;
    float flightTime;
    /// <summary>Where the boss was when it was found at rest (the score's measure), once it is.</summary>
    float? measuredZ;
    int? sentResult;
    int pendingTaps;
    bool entered, reportedLoss;
    FightHud.Parts? hud;

    /// <summary>How far the flung boss has got along the score floor.</summary>
    public float BossPosZ
    {
        get
        {
            if (BossPosTrans == null || ScoreFloor == null) return 0;
            float depth = BossChar != null ? BossChar.Transform.LossyScale.Z : 1f;
            return MathF.Max(BossPosTrans.Position.Z - ScoreFloor.Transform.Position.Z + 0.5f * depth, 0f);
        }
    }

    /// <summary>The score of a boss at rest <paramref name="z"/> units down the floor: 3 for the first 3 units, 6 for the next ...</summary>
    public static int ScoreOf(float z) => 3 * (int)MathF.Floor(z / 3f) + 3;

    /// <summary>The force a boss is flung with by a runner of <paramref name="hp"/>: 1000, growing to 9000 from 50 to 1000 strength.</summary>
    public float FlingForce(float hp)
    {
        float t = MathF.Min(MathF.Max(hp - StrageMinHp, 0) / MathF.Max(1, StrageMaxHp - StrageMinHp), 1f);
        return 1000f + 8000f * t;
    }

    public string? CheckSettings()
    {
        if (BossChar == null) return "the boss fight has no boss";
        if (BossChar.HP <= 0) return $"the boss's HP must be above 0 (it is {BossChar.HP})";
        if (BossChar.AttackInterval <= 0 || !float.IsFinite(BossChar.AttackInterval)) return $"the boss's AttackInterval must be above 0 (it is {BossChar.AttackInterval.ToString(CultureInfo.InvariantCulture)})";
        if (StrageMaxHp <= StrageMinHp) return "StrageMaxHp must be above StrageMinHp";
        return null;
    }

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.Game.BossFightEnd, FightEnd);
        RegisterEvent(MessageSystemEvents.Game.BossTriggerGround, BossTriggerGround);
        RegisterEvent(MessageSystemEvents.Game.Revive, Revive);
    }

    /// <summary>
    /// "Game.Revive" after a lost duel (the result screen's video): a rematch with the revived strength against the
    /// boss as it stands, instead of a runner left standing before a dancing boss.
    /// </summary>
    public void Revive(EventMessage? m) => Invoke(Rematch, 0f); // after the runner has taken its revived strength

    void Rematch()
    {
        if (!End || result != 0 || sentResult != 0 || PlayerChar == null || BossChar == null || player == null || BossChar.HP <= 0) return;
        End = IsResult = reportedLoss = false;
        sentResult = null;
        PlayerChar.Dead = BossChar.Dead = false;
        PlayerChar.AttackEndCallBack = BossChar.AttackEndCallBack = null;
        PlayerChar.SetHp(player.CurrentPlayerHP);
        BossChar.SetHp(BossChar.HP);
        PlayerChar.WeaponEnum = FightCharacterWeapon.Normal;
        PlayerChar.UpdateSize();
        PlayerChar.ReadyFight();
        BossChar.ReadyFight();
        BossChar.EnterAttackCD();
        player.BeginFight();
        player.HideCountLabelVis(true);
        OnAutoFight = true;
        TapHint?.SetActive(true);
        FightUI?.SetActive(true);
        var cam = PlayerChar.cameraFollow;
        if (cam != null)
        {
            FinalFightCamera.For(cam, PlayerChar.Transform, BossChar.Transform).Anim?.Play(FinalFightCamera.FightState);
            cam.SetTarget(player.Transform);
        }
    }

    /// <summary>Set-up once the level file's settings are in (the template is built active, before them).</summary>
    protected override void Start()
    {
        hud = FightHud.Build(FightTexts.Get(FightTexts.Boss), charge: true, tapHint: true, swipeHint: false);
        FightUI = hud.FightUI; BossHpbar = hud.BossHpbar; PlayerHpbar = hud.PlayerHpbar; TouchUI = hud.TouchUI; TapHint = hud.TapHint;
        TouchTxt = hud.TouchTxt; TapToFightTxt = hud.TapToFightTxt; TxtScaleAni = hud.TxtScaleAni; LastImg = hud.LastImg;
        if (TapToFightTxt != null) TapToFightTxt.Value = FightTexts.TapFastText();
        ScoreFloor?.SetActive(false);
        if (BossChar != null)
        {
            BossChar.hpbar = BossHpbar;
            BossChar.isPlayer = false;
            BossChar.SetFightIdle();
            BossChar.SetWeapon();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (hud != null && !hud.Canvas.IsDestroyed) SceneObject.Destroy(hud.Canvas);
        if (ReferenceEquals(FinaleInfo.Current, this)) FinaleInfo.Current = null;
    }

    // ---- 1. the runner arrives ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (entered || BossChar == null) return;
        var p = HazardContact.PlayerOf(other);
        if (p == null || p.CurrentGameStatus != GameStatus.Playing) return;
        entered = true;
        player = p;
        FinaleInfo.Current = this;
        touchLastTime = TouchTime;
        TouchNums = 0;
        p.HideCountLabelVis(true);
        p.BeginFight();
        if (p.CurrentPlayerHP <= 0)
        {
            // Nothing left to fight with: the fight is lost at once.
            End = IsResult = true;
            reportedLoss = true;
            Report(0);
            return;
        }
        PlayerChar = FinaleRunner.FighterOf(p);
        PlayerChar.ElementEnum = p.CurrentElement;
        PlayerChar.hitEffectParticle = hitEffectParticle;
        PlayerChar.hpbar = PlayerHpbar;
        BossChar.strange = FlingForce(p.CurrentPlayerHP);
        PlayerChar.SetHp(p.CurrentPlayerHP);
        PlayerChar.isPlayer = true;
        PlayerChar.UpdateSize();
        PlaceOpponentPos();
        PlayerChar.SetTarget(BossChar.opponentPos ?? BossChar.Transform, p.Transform);
        PlayerChar.SetRun(true);
        PlayerChar.opponent = BossChar;
        BossChar.opponent = PlayerChar;
        OnPlayerRun = true;
        SoundManager.instance?.PlayingSound("BossFightStart", 1f);
        NotifyEvent(MessageSystemEvents.Game.PlayerSizeChange, new EventMessage(0.8f));
        NotifyEvent(MessageSystemEvents.Game.TriggerProp, new EventMessage(
            p.CurrentPlayerHP.ToString(CultureInfo.InvariantCulture) + "_" + PropID.ToString(CultureInfo.InvariantCulture) + "_" + BossChar.HP.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>The runner stops where the two can reach each other: closer for small fighters, further for big ones.</summary>
    void PlaceOpponentPos()
    {
        if (BossChar?.opponentPos == null || PlayerChar == null) return;
        float gap = 0.75f * (FightCharacter.SizeOf(BossChar.HP) + FightCharacter.SizeOf(PlayerChar.HP)) + 0.4f;
        var b = BossChar.Transform.Position;
        BossChar.opponentPos.Position = new Vector3(b.X, 0, b.Z - gap);
    }

    // ---- 2 to 4, 9: every physics step ----

    protected override void Update()
    {
        // Presses are counted once a frame and used by the next physics step, so several steps in one frame cannot count one press twice.
        // Space, Enter or the pad's south button tap as a click does.
        if ((Input.GetMouseButtonDown(0) || Input.TapKeyDown) && (OnAutoFight || OnTouchFight)) pendingTaps++;
    }

    protected override void FixedUpdate()
    {
        int taps = pendingTaps;
        pendingTaps = 0;
        if (OnPlayerRun && PlayerChar != null && PlayerChar.IsArrived) StartFight();
        // Once a knockout blow is on its way, the hint has done its work.
        if (TapHint != null && TapHint.ActiveSelf && (PlayerChar?.Dead == true || BossChar?.Dead == true)) TapHint.SetActive(false);
        if (OnAutoFight && PlayerChar != null && BossChar != null)
        {
            BossChar.Attack(null);
            if (taps > 0) PlayerChar.Attack(null);
        }
        if (OnTouchFight) Charge(taps);
        if (End && result == 1 && !IsResult) MeasureFlight();
    }

    void StartFight()
    {
        if (PlayerChar == null || BossChar == null || player == null) return;
        var weapon = player.SceneObject.GetComponent<PlayerWeapon>();
        weapon?.SetWeaponEffectVis(true);
        OnPlayerRun = false;
        player.Transform.Rotation = Quaternion.Identity;
        PlayerChar.SetWeapon();
        var ani = PlayerChar.anim;
        if (ani != null && ani.GetFloat("F_WeaponRun") > 0)
        {
            OnTouchFight = true;
            TouchUI?.SetActive(true);
            TapHint?.SetActive(false);
            PlayerChar.WeaponEnum = FightCharacterWeapon.FuTou;
            if (LastImg != null) LastImg.FillAmount = 1;
            if (TouchTxt != null) TouchTxt.Value = "X0";
        }
        else
        {
            OnAutoFight = true;
            TouchUI?.SetActive(false);
            TapHint?.SetActive(true);
        }
        PlayerChar.ReadyFight();
        BossChar.ReadyFight();
        BossChar.EnterAttackCD();
        NotifyEvent(MessageSystemEvents.UI.DisableSetting);
        NotifyEvent(MessageSystemEvents.UI.DisableGoldObj);
        FightUI?.SetActive(true);
        var cam = PlayerChar.cameraFollow;
        if (cam != null)
        {
            FinalFightCamera.For(cam, PlayerChar.Transform, BossChar.Transform);
            cam.SetEnterFinalFight();
        }
    }

    void Charge(int taps)
    {
        if (PlayerChar == null || BossChar == null) return;
        if (TouchNums >= 1)
        {
            touchLastTime -= Time.FixedDeltaTime;
            if (LastImg != null) LastImg.FillAmount = MathUtil.Clamp01(touchLastTime / TouchTime);
        }
        for (int i = 0; i < taps && touchLastTime > 0; i++)
        {
            TouchNums++;
            if (TouchTxt != null) TouchTxt.Value = "X" + TouchNums.ToString(CultureInfo.InvariantCulture);
            TxtScaleAni?.Punch();
            SoundManager.instance?.PlayingSound(TouchNums == 1 ? "BossFightReady" : "Tick", TouchNums == 1 ? 1f : 0.6f);
            if (TouchNums == 1 && TapToFightTxt != null) TapToFightTxt.SceneObject.SetActive(false);
        }
        if (touchLastTime > 0) return;
        OnTouchFight = false;
        TouchUI?.SetActive(false);
        PlayerChar.AttackValue *= TouchNums;
        BossChar.AttackValue = PlayerChar.HP;
        player?.SceneObject.GetComponent<PlayerWeapon>()?.SetWeaponEffectVis(false);
        BossChar.strange = FlingForce(PlayerChar.AttackValue * 0.5f);
        var boss = BossChar;
        PlayerChar.Attack(() => boss.Attack(null));
    }

    // ---- 8, 9: the end ----

    public void FightEnd(EventMessage? msg)
    {
        int r = msg?.param is int v ? v : 0;
        End = true;
        FightUI?.SetActive(false);
        result = r;
        OnAutoFight = OnTouchFight = false;
        if (r == 0)
        {
            BossChar?.PlayBossWinAni();
            IsResult = true;
            reportedLoss = true;
            Invoke(() => Report(0), 2f);
        }
        else
        {
            ScoreFloor?.SetActive(true);
            SoundManager.instance?.PlayingSound("Whoosh", 1f);
        }
    }

    void MeasureFlight()
    {
        float z = BossPosZ;
        int k = (int)MathF.Floor(z / 3f);
        if (ScoreFloorMask != null)
        {
            var s = ScoreFloorMask.Transform.LocalScale;
            doublescale = new Vector3(s.X, s.Y, 3 * k + 3);
            ScoreFloorMask.Transform.LocalScale = doublescale;
        }
        ScoreFloor?.GetComponent<ScoreFloorMarks>()?.Reached(k);
        flightTime += Time.FixedDeltaTime;
        // At rest; or thrown off the floor, or still rolling after a long while: it counts where it is.
        bool lost = BossPosTrans != null && BossPosTrans.Position.Y < -6f;
        if (z - lastZ < 0.05f || lost || flightTime > MaxFlightSeconds)
        {
            IsResult = true;
            measuredZ = z;
            BossChar?.ResetForce();
            Report(3 * k + 3);
            return;
        }
        runTime += Time.FixedDeltaTime;
        if (runTime > 1f)
        {
            runTime = 0;
            lastZ = z;
        }
    }

    void Report(int v)
    {
        sentResult = v;
        NotifyEvent(MessageSystemEvents.Game.BossFightResult, new EventMessage(v));
    }

    /// <summary>"Game.BossTriggerGround": the flung boss hit the ground; dust and a thump where it landed.</summary>
    public void BossTriggerGround(EventMessage? msg)
    {
        if (BombEffect == null || msg?.param is not Vector3 at) return;
        BombEffect.Transform.Position = at;
        BombEffect.SceneObject.SetActive(true);
        BombEffect.Play();
        PlayerChar?.shakeCamera?.EnableShake(0.15f);
    }

    // ---- the report ----

    public string Kind => TemplateName;
    public int? Result => sentResult;

    public string State =>
        sentResult != null ? "Reported"
        : End ? (result == 1 ? "Flight" : "Lost")
        : OnPlayerRun ? "Approach"
        : OnAutoFight ? "AutoDuel"
        : OnTouchFight ? "Charging"
        : entered ? (reportedLoss ? "Lost" : "Strike")
        : "Waiting";

    public void WriteFields(JsonObject into)
    {
        into["bossHp"] = BossChar?.HP;
        into["playerHp"] = PlayerChar?.HP ?? player?.CurrentPlayerHP;
        into["bossPosZ"] = Math.Round(measuredZ ?? BossPosZ, 3);
        into["variant"] = OnTouchFight || TouchNums > 0 ? "charged" : "auto";
        into["taps"] = TouchNums;
        into["playerAttack"] = PlayerChar?.AttackValue;
        into["bossAttack"] = BossChar?.AttackValue;
        // What the result screen's multiplier badge reads (none for x1.0, or before the screen opens).
        var badge = sentResult > 0 ? Runtime.UI.FindActive("LevelDoubleTxt")?.GetComponent<Text>() : null;
        into["resultBadge"] = badge?.Value;
    }
}

/// <summary>On the boss's body: when the flung boss meets the ground, "Game.BossTriggerGround" with where.</summary>
public sealed class TriggerCheck : MessageSystemBehaviour
{
    float last = -1;

    protected override void OnTriggerEnter(Collider other) => Check(other);
    protected override void OnCollisionEnter(Collision collision) => Check(collision.Collider.SceneObject == SceneObject ? collision.OtherCollider : collision.Collider);

    void Check(Collider other)
    {
        if (other.SceneObject.Layer != Layers.NameToLayer("Ground")) return;
        // One thump per landing, not one per contact point.
        if (Time.GameTime - last < 0.25f) return;
        last = Time.GameTime;
        NotifyEvent(MessageSystemEvents.Game.BossTriggerGround, new EventMessage(Transform.Position));
    }
}
