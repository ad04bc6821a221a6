using System.Collections;

namespace Quorvel.Game.Islands;

/// <summary>
/// The battle for an island: the warship's soldiers against the island's defenders. <see cref="Ready"/>
/// lays both armies out frozen, <see cref="StartFight"/> lets them go, and the side left without soldiers
/// loses (the attackers are looked at first, so a battle that empties both armies in one frame is lost).
/// The winners dance, and two seconds later "Build.IslandFightResult" goes out.
/// </summary>
public sealed class IslandsFight : MessageSystemBehaviour
{
    public const int StepNone = 0, StepReady = -1, StepFighting = 1, StepOver = 2;

    static readonly RunLocal<IslandsFight?> instSlot = new();
    static IslandsFight? inst { get => instSlot.Value; set => instSlot.Value = value; }

    /// <summary>This run's battle controller, if its scene has one.</summary>
    public static IslandsFight? Inst => inst != null && !inst.IsDestroyed && inst.Runtime == Runtime.Current ? inst : null;

    public Enemys? enemys_player, enemys_enemy;
    public int FightStep = StepNone;
    public int IslandId;
    public int _playerNums;
    public bool FightResult;
    /// <summary>Seconds between the end of the battle and its result.</summary>
    public float ResultDelay = 2f;
    /// <summary>What a full warship holds (for the battle's analytics); the island scene sets it.</summary>
    public int WarShipMaxNums;

    protected override void Awake()
    {
        inst = this;
        if (enemys_player != null && enemys_enemy != null)
        {
            enemys_player.TargetEnemy ??= enemys_enemy;
            enemys_enemy.TargetEnemy ??= enemys_player;
        }
    }

    /// <summary>Both armies laid out and frozen: <paramref name="soldiers"/> attackers against the defenders of island <paramref name="islandId"/>.</summary>
    public void Ready(int soldiers, int islandId)
    {
        IslandId = islandId;
        _playerNums = soldiers;
        int defenders = Defenders(islandId);
        if (enemys_player != null && enemys_enemy != null)
        {
            enemys_player.TargetEnemy = enemys_enemy;
            enemys_enemy.TargetEnemy = enemys_player;
        }
        enemys_player?.SetCount(soldiers);
        enemys_enemy?.SetCount(defenders);
        FightStep = StepReady;
        enemys_player?.SetKinematic(true);
        enemys_enemy?.SetKinematic(true);
    }

    /// <summary>The defenders of an island: the island table's row of that number (none without a table row).</summary>
    public static int Defenders(int islandId)
    {
        var rows = GameData.InstanceOrNull?.IslandsDatas;
        return rows != null && islandId >= 0 && islandId < rows.Count ? Math.Max(0, rows[islandId].soldiernum) : 0;
    }

    public void StartFight()
    {
        FightStep = StepFighting;
        foreach (var a in Armies())
        {
            a.SetFight(true);
            a.SetKinematic(false);
        }
        SoundManager.instance?.PlayingSound("Fight_Battle");
    }

    IEnumerable<Enemys> Armies()
    {
        if (enemys_player != null) yield return enemys_player;
        if (enemys_enemy != null) yield return enemys_enemy;
    }

    protected override void Update()
    {
        if (FightStep != StepFighting) return;
        if (enemys_player == null || enemys_player.LivingCount == 0) End(false);
        else if (enemys_enemy == null || enemys_enemy.LivingCount == 0) End(true);
    }

    void End(bool won)
    {
        SoundManager.instance?.StopSound();
        FightStep = StepOver;
        FightResult = won;
        foreach (var a in Armies()) a.SetFight(false);
        (won ? enemys_player : enemys_enemy)?.Dance();
        SoundManager.instance?.PlayingSound(won ? "Fight_Win" : "Fail", 0.8f);
        StartCoroutine(SendResult(won));
    }

    IEnumerator SendResult(bool won)
    {
        yield return new WaitForSeconds(ResultDelay);
        int result = won ? 1 : 0;
        SDKEventManager.ZentrikAttackIsland(IslandId, _playerNums, WarShipMaxNums > 0 ? WarShipMaxNums : _playerNums, result);
        NotifyEvent(MessageSystemEvents.Build.IslandFightResult, new EventMessage(new IslandFightResultData(result, IslandId)));
    }

    /// <summary>After the result screen ("Build.ExitFight"): both armies gone.</summary>
    public void Clear()
    {
        StopAllCoroutines();
        foreach (var a in Armies()) { a.SetFight(false); a.Clear(); }
        FightStep = StepNone;
    }
}
