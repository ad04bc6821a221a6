using System.Globalization;

namespace Quorvel.Game.Islands;

/// <summary>
/// A building of the home island: its unbuilt and built looks, its base plate (locked, next to buy,
/// bought) and its production, computed every frame from the stored start time.
/// </summary>
public sealed class IslandsBuild : MessageSystemBehaviour
{
    public int BuildId;
    public bool UnLock;
    /// <summary>Soldiers ready (negative while the clock stands before the stored start time).</summary>
    public int SoldierNums;
    public int MaxSoldierNums;
    /// <summary>Entry 0 the unbuilt look, entries 1 and up the built look; entry 1 carries the animator.</summary>
    public List<SceneObject> BuildObjs = new();
    public BuildData? buildData;
    public MeshRenderer? BuildBase;
    public Animator? BuildAni;
    /// <summary>The burst of confetti and dust when the building goes up.</summary>
    public BurstEffect? BuildEffect;
    string updateEvent = "";

    public int UnlockBuildCount => PlayerData.Instance.UnlockBuilds.Count;
    public bool CanUnlock
    {
        get
        {
            var order = IslandController.Instance?.OrderBuildIds ?? Array.Empty<int>();
            int n = UnlockBuildCount;
            return n < order.Length && order[n] == BuildId;
        }
    }
    public static long TimeStamp => Time.UnixSeconds;

    protected override void Awake()
    {
        string id = BuildId.ToString(CultureInfo.InvariantCulture);
        updateEvent = MessageSystemEvents.BuildPrefix.BuildSoldierUpdate + id;
        RegisterEvent(MessageSystemEvents.BuildPrefix.UnlockBuild + id, UnlockBuild);
        RegisterEvent(MessageSystemEvents.BuildPrefix.BuildPlayOutAni + id, PlayerOutAni);
        Init();
    }

    public void Init()
    {
        if (BuildObjs.Count > 1) BuildAni ??= BuildObjs[1].GetComponent<Animator>();
        buildData = IslandController.Row(BuildId);
        MaxSoldierNums = buildData?.maxnum ?? 0;
        UpdateState(null);
    }

    public void UpdateState(EventMessage? msg)
    {
        UnLock = PlayerData.Instance.UnlockBuilds.Contains(BuildId);
        for (int i = 0; i < BuildObjs.Count; i++) BuildObjs[i].SetActive(i == 0 ? !UnLock : UnLock);
    }

    void UnlockBuild(EventMessage? msg)
    {
        SoundManager.Play("BuildComplete", 1f);
        if (BuildObjs.Count > 0) BuildObjs[0].SetActive(false);
        if (BuildObjs.Count > 1) BuildObjs[1].SetActive(true);
        BuildAni?.SetTrigger("T_Start");
        BuildEffect?.Play();
        UpdateState(null);
    }

    void PlayerOutAni(EventMessage? msg) => BuildAni?.SetTrigger("T_GO");

    protected override void Update() => UpdateSoldierNums();

    public void UpdateSoldierNums()
    {
        var mats = IslandController.Instance?.BuildBaseMats;
        if (UnLock)
        {
            SoldierNums = ReadyCount(PlayerData.Instance.BuildOutputTimes, BuildId, buildData, TimeStamp);
            NotifyEvent(updateEvent, new EventMessage(SoldierNums));
            if (BuildBase != null && mats != null) BuildBase.Material = mats[2];
        }
        else if (BuildBase != null && mats != null) BuildBase.Material = mats[CanUnlock ? 1 : 0];
    }

    /// <summary>Soldiers made since the stored start time, whole ones only, at most the cap.</summary>
    public static int ReadyCount(IReadOnlyList<long> times, int id, BuildData? row, long now)
    {
        if (row == null || row.output <= 0 || id < 0 || id >= times.Count) return 0;
        long elapsed = now - times[id];
        long ready = elapsed / row.output;
        return (int)Math.Clamp(ready, int.MinValue / 2, row.maxnum);
    }
}
