
namespace Quorvel.Game.Flow;

/// <summary>
/// The autoplayer's part on the island: it buys what the diamonds pay for, sends the soldiers of
/// buildings that have enough, attacks the newest open island once the ship is full, takes the
/// reward (never the video) and goes back to the levels. From the start screen it visits the island
/// once a level when something there can be done.
/// </summary>
public sealed class IslandAutoplayer : Behaviour
{
    static readonly RunLocal<bool> installed = new();
    /// <summary>False: the autoplayer plays levels only (the level check).</summary>
    public static bool Visits { get => visits.Value; set => visits.Value = value; }
    static readonly RunLocal<bool> visits = RunLocal<bool>.WithDefault(true);
    /// <summary>The level whose start screen last led to the island (one visit a level).</summary>
    static int visitedLevel { get => visited.Value; set => visited.Value = value; }
    static readonly RunLocal<int> visited = RunLocal<int>.WithDefault(-1);

    public float StartDelay = 1.2f, TapInterval = 0.7f;
    /// <summary>Seconds with nothing to do before going back.</summary>
    public float IdleBeforeBack = 2f;
    float sceneTime, lastTap, idleSince = -1;

    public static void Install()
    {
        if (installed.Value) return; // once per run
        installed.Value = true;
        GameScenes.BuildExtras.Add(rt => { if (GameLaunch.Autoplay) new SceneObject("IslandAutoplayer").AddComponent<IslandAutoplayer>(); });
    }

    /// <summary>From the start screen: taps the island button when the island has something to do; true when it did.</summary>
    public static bool TryEnter(Runtime rt)
    {
        if (!Visits) return false;
        int level = GameDataManager.Instance.LevelIndex;
        if (visitedLevel == level) return false;
        var btn = rt.UI.FindActive("BuildBtn");
        var b = btn?.GetComponent<Button>();
        if (b == null || !b.Interactable || !SomethingToDo()) return false;
        visitedLevel = level;
        rt.Log.Info("autoplayer taps BuildBtn (the island)");
        rt.UI.Tap("BuildBtn");
        return true;
    }

    /// <summary>Enough diamonds for the next building, soldiers to send, or a full ship.</summary>
    static bool SomethingToDo()
    {
        var pd = PlayerData.Instance;
        var rows = GameData.InstanceOrNull?.BuildDatas;
        if (rows == null) return false;
        var order = IslandLayout.OrderBuildIds;
        int n = pd.UnlockBuilds.Count;
        if (n < order.Length && order[n] < rows.Count && pd.Diamond >= rows[order[n]].unlockprice) return true;
        int max = IslandController.MaxNums(pd.UnlockBuilds, order);
        if (n > 0 && pd.WarShipPeopleNums >= max) return true;
        long now = Time.UnixSeconds;
        foreach (var id in pd.UnlockBuilds)
            if (id < rows.Count && IslandsBuild.ReadyCount(pd.BuildOutputTimes, id, rows[id], now) > (int)MathF.Floor(rows[id].maxnum * 0.33f) && pd.WarShipPeopleNums < max)
                return true;
        return false;
    }

    protected override void Update()
    {
        sceneTime += Time.UnscaledDeltaTime;
        if (sceneTime < StartDelay || sceneTime - lastTap < TapInterval) return;
        var isl = IslandController.Instance;
        if (isl == null) return;
        if (TapIfShown("GetBtn") || TapIfShown("OkBtn") || TapIfShown("AdCloseBtn")) return;
        if (isl.RewardFlying) return;
        switch (isl.FightStep)
        {
            case 1:
                int open = isl.OpenIslandCount;
                if (open > 0 && TapIfShown("IslandsAttackBtn" + (open - 1))) return;
                TapIfShown("BackBtn");
                return;
            case -1:
                break;
            default:
                return; // rising, sailing or fighting
        }
        if (TapIfShown("BuildBtn")) return;
        var pd = PlayerData.Instance;
        if (pd.WarShipPeopleNums < isl.WarShipMaxNums)
            foreach (var info in isl.BuildInfos)
                if (info.Unlock && info.SoliderEnough && TapIfShown(info.Name)) return;
        if (TapIfShown("AttackBtn")) return;
        bool walking = isl.soldierPool != null && isl.soldierPool.BusyList.Count > 0;
        if (walking) { idleSince = -1; return; }
        if (idleSince < 0) idleSince = sceneTime;
        if (sceneTime - idleSince >= IdleBeforeBack) TapIfShown("BackBtn");
    }

    bool TapIfShown(string name)
    {
        var o = Runtime.UI.FindActive(name);
        var b = o?.GetComponent<Button>();
        if (o == null || b == null || !b.Interactable || !o.ActiveInHierarchy) return false;
        lastTap = sceneTime;
        idleSince = -1;
        Runtime.Log.Info("autoplayer taps " + name);
        Runtime.UI.Tap(name);
        return true;
    }

    public static void ResetForTests() => visitedLevel = -1;
}
