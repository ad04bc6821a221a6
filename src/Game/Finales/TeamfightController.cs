using System.Numerics;
using System.Text.Json.Nodes;

namespace Quorvel.Game.Finales;

/// <summary>
/// The team fight that can end a level. When the runner arrives its strength turns into a squad, one
/// soldier per 3 points (rounded up), shown one by one in rows of five behind the start, centre first;
/// once the last has appeared the squad charges the boss and the camera follows its anchor forward.
/// Every blast of the boss kills its attack value less one of the squad, front first. The boss's fall
/// brings the chest and the level-reward screen; the squad's fall reports 0.
/// </summary>
public sealed class TeamfightController : MessageSystemBehaviour, IFinaleReport, ISettingsCheck
{
    public const string TemplateName = "TeamFight";

    static readonly RunLocal<TeamfightController?> instSlot = new();
    static TeamfightController? inst { get => instSlot.Value; set => instSlot.Value = value; }
    public static TeamfightController? Inst => inst != null && !inst.IsDestroyed && inst.Runtime == Runtime.Current ? inst : null;

    public float Radius = 0.5f;
    public int Row = 5;
    public string Soldier = TeamFightTemplates.SoldierPath;
    public Transform? SoldierPos;
    public ShotBoss? Target;
    public SceneObject? FightUI;
    public float SoldierShowInterVal = 0.05f;
    public float HpToSoldier = 3f;
    public ArmyEffects? SoldierShowEff;
    public MoveTarget? CameraMove;
    public Transform? CameraEndPos;
    public int ReadyFightSoldierNums, SoldierDeathNums;
    public readonly List<FightSoldier> Soldiers = new();
    public DressElementEnum playerElement;

    // ---- template settings handed to the boss and the soldiers ----
    public int BossMaxHp = 100;
    public int BossAttackValue = 5;
    public float BossAttackInterval = 1f;
    public float SoldierAttackInterval = 0.5f;
    public int SoldierAttackValue = 1;
    public float SoldierMoveSpeed = 10f;

    bool raised;
    int? sent;
    string state = "Idle";

    public ShotBoss? Boss => Target;
    public string Kind => TemplateName;
    public string State => state;
    public int? Result => sent;

    protected override void Awake()
    {
        inst = this;
        RegisterEvent(MessageSystemEvents.TeamFight.SoldierReadyFight, SoldierReadyFight);
        RegisterEvent(MessageSystemEvents.TeamFight.SoldierDeath, SoldierDeath);
        RegisterEvent(MessageSystemEvents.TeamFight.BossAttack, BossAttack);
        RegisterEvent(MessageSystemEvents.TeamFight.BossDeath, BossDeath);
    }

    protected override void Start()
    {
        if (Target == null) return;
        Target.BossMaxHp = BossMaxHp;
        Target.AttackValue = BossAttackValue;
        Target.AttackInterval = BossAttackInterval;
        Target.Controller = this;
        Target.ResetHp();
    }

    public string? CheckSettings()
    {
        if (BossMaxHp < 1) return $"BossMaxHp is {BossMaxHp}; the boss needs at least 1 hit point";
        if (BossAttackValue < 1) return $"BossAttackValue is {BossAttackValue}; it cannot be below 1";
        if (!(HpToSoldier > 0)) return "HpToSoldier must be above 0";
        if (Row < 1) return $"Row is {Row}; a row holds at least one soldier";
        if (!(BossAttackInterval > 0) || !(SoldierAttackInterval > 0)) return "attack intervals must be above 0";
        if (Target != null && Target.HitPos.Length == 0) return "the boss has no hit points to run at";
        return null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (raised || !other.CompareTag("Player")) return;
        var p = other.GetComponentInParent<Player>() ?? Player.Instance;
        if (p != null) Raise(p);
    }

    /// <summary>The runner arrived: its strength becomes the squad.</summary>
    public void Raise(Player p)
    {
        if (raised) return;
        raised = true;
        FinaleInfo.Current = this;
        playerElement = p.CurrentElement;
        int n = SquadSize(p.CurrentPlayerHP, HpToSoldier);
        CreateSoldier(n);
        p.HandOverToFinale(hideModel: true);
        NotifyEvent(MessageSystemEvents.UI.DisableSetting);
        NotifyEvent(MessageSystemEvents.UI.DisableGoldObj);
        FightUI?.SetActive(true);
        state = "Raise";
        SoundManager.instance?.PlayingSound("StartFight", 0.8f);
        // A squad of none cannot fight: the finale is lost at once rather than waiting for ever.
        if (n == 0) Lose();
    }

    /// <summary>Soldiers for a strength: ceil(strength / hp per soldier), none for no strength.</summary>
    public static int SquadSize(int strength, float hpToSoldier) =>
        strength <= 0 || !(hpToSoldier > 0) ? 0 : (int)MathF.Ceiling(strength / hpToSoldier);

    /// <summary>The column of the slot at position <paramref name="i"/> in a row: 0, −1, +1, −2, +2 ...</summary>
    public static int Column(int i) => i == 0 ? 0 : (i % 2 == 1 ? -(i + 1) / 2 : i / 2);

    /// <summary>Slot <paramref name="k"/>'s offset from the front centre, in slots: (column, 0, −row).</summary>
    public static Vector3 Slot(int k, int row) => new(Column(k % row), 0, -(k / row));

    public void CreateSoldier(int n)
    {
        var origin = SoldierPos?.Position ?? Transform.Position;
        var rot = Transform.Rotation;
        for (int k = 0; k < n; k++)
        {
            var o = Runtime.Templates.Instantiate(Soldier, Transform) ?? TeamFightTemplates.BuildSoldier();
            var s = o.GetComponent<FightSoldier>()!;
            o.Transform.Position = origin + Vector3.Transform(Slot(k, Math.Max(1, Row)) * Radius, rot);
            o.Transform.Rotation = rot;
            s.Controller = this;
            s.AttackInterval = SoldierAttackInterval;
            s.AttackValue = SoldierAttackValue;
            s.MoveSpeed = SoldierMoveSpeed;
            s.ShowEffect = SoldierShowEff;
            o.SetActive(true);
            if (Target != null) s.SetTarget(Target);
            s.Init(SoldierShowInterVal * k, playerElement);
            Soldiers.Add(s);
        }
    }

    public void SoldierReadyFight(EventMessage? m)
    {
        ReadyFightSoldierNums++;
        if (ReadyFightSoldierNums != Soldiers.Count) return;
        foreach (var s in Soldiers) s.SetState(TeamFightState.Run);
        state = "Charge";
        SoundManager.instance?.PlayingSound("Fight_Battle");
        if (CameraMove != null)
        {
            NotifyEvent(MessageSystemEvents.Game.MakeCameraFollowObj, new EventMessage(CameraMove.SceneObject));
            if (CameraEndPos != null) CameraMove.SetTarget(CameraEndPos);
        }
    }

    /// <summary>A blast lands: its attack value less one of the squad fall, the foremost first.</summary>
    public void BossAttack(EventMessage? m)
    {
        int budget = (m?.param as ShotBoss ?? Target)?.AttackValue ?? 0;
        foreach (var s in Soldiers)
        {
            if (s.IsDead || s.CurrState == TeamFightState.Dance) continue;
            budget -= 1;
            if (budget < 1) break;
            s.SetState(TeamFightState.Death);
        }
    }

    public void SoldierDeath(EventMessage? m)
    {
        SoldierDeathNums++;
        if (SoldierDeathNums == Soldiers.Count) Lose();
    }

    void Lose()
    {
        if (sent != null) return;
        SoundManager.instance?.StopSound();
        state = "Lost";
        sent = 0;
        NotifyEvent(MessageSystemEvents.Game.BossFightResult, new EventMessage(0));
        FightUI?.SetActive(false);
        // Nobody is left to strike: the boss stands down.
        if (Target != null && !Target.IsDead) Target.SetState(TeamFightState.Idle);
    }

    public void BossDeath(EventMessage? m)
    {
        foreach (var s in Soldiers) s.SetState(TeamFightState.Dance);
        FightUI?.SetActive(false);
        state = "Won";
        sent = 1;
        SoundManager.instance?.PlayingSound("Fight_Win", 0.9f);
    }

    public void WriteFields(JsonObject into)
    {
        into["raised"] = Soldiers.Count;
        int living = 0;
        foreach (var s in Soldiers) if (!s.IsDead) living++;
        into["soldiers"] = new JsonObject { ["player"] = living, ["enemy"] = Target != null && !Target.IsDead ? 1 : 0 };
        into["bossHp"] = Target?.CurrHp ?? 0;
    }
}
