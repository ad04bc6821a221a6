using System.Numerics;

namespace Quorvel.Game.Track;

/// <summary>A speed strip: while the runner is on it, its speed factor is the strip's; leaving it restores 1.</summary>
public sealed class SpeedProps : Behaviour
{
    public SpeedEnum CurrSpeedEnum = SpeedEnum.Add;
    /// <summary>The speeding-up and the slowing-down looks.</summary>
    public SceneObject? ADD, Reduce;
    public float SpeedIncrement = 2f;

    readonly RunnerContacts contacts = new();

    protected override void OnDisable() => contacts.Clear();

    protected override void Start()
    {
        ADD?.SetActive(CurrSpeedEnum == SpeedEnum.Add);
        Reduce?.SetActive(CurrSpeedEnum == SpeedEnum.Reduce);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var p = PropBase.RunnerOf(other);
        p?.EnterSpeedStrip(SpeedIncrement);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        contacts.Enter(other);
        OnTriggerStay(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var p = contacts.Exit(other);
        p?.LeaveSpeedStrip();
    }
}

/// <summary>A boost pad of a <see cref="SpeedGroup"/>: the runner lights it (once) and it records itself.</summary>
public sealed class SpeedItem : Behaviour
{
    /// <summary>Lit.</summary>
    public bool IsTrigger;
    public SceneObject? Normal, Mark;
    public int PropID = DefaultPropID;
    public const int DefaultPropID = 41;

    protected override void Start() => ShowLit(IsTrigger);

    void ShowLit(bool lit)
    {
        Normal?.SetActive(!lit);
        Mark?.SetActive(lit);
    }

    /// <summary>Lights the pad (the group lights all its pads once it boosts). False if it was lit already.</summary>
    public bool Light()
    {
        if (IsTrigger) return false;
        IsTrigger = true;
        ShowLit(true);
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var p = PropBase.RunnerOf(other);
        if (p == null || !Light()) return;
        TrackRecord.Send(p.CurrentPlayerHP, PropID, TrackRecord.Plain(0));
        TrackEffects.Play(TrackEffects.PadFlash, Transform.Position + new Vector3(0, 0.2f, 0));
    }
}

/// <summary>
/// A row of boost pads. Each new count of lit pads plays a rising note; once enough are lit the runner
/// gets a boost ("Player.Acce" with seconds and factor), once, and every pad lights.
/// </summary>
public sealed class SpeedGroup : MessageSystemBehaviour
{
    public List<SpeedItem> SpeedItems = new();
    public int TriggerNeedCount = 5;
    public float AccelerateTime = 5f;
    public float SpeedAddIncrement = 1.5f;
    /// <summary>The boost was given.</summary>
    public bool IsEnableAcce;
    /// <summary>Lit counts already sounded.</summary>
    public List<int> triggerIndexs = new();

    static readonly string[] Notes = { "Props_speed_1", "Props_speed_2", "Props_speed_3", "Props_speed_4" };

    protected override void Start()
    {
        SpeedItems.Clear();
        SpeedItems.AddRange(SceneObject.GetComponentsInChildren<SpeedItem>(includeInactive: true));
    }

    protected override void Update()
    {
        if (IsEnableAcce) return;
        int c = 0;
        for (int i = 0; i < SpeedItems.Count; i++) if (SpeedItems[i] != null && SpeedItems[i].IsTrigger) c++;
        if (c > 0 && !triggerIndexs.Contains(c))
        {
            triggerIndexs.Add(c);
            SoundManager.instance?.PlayingSound(Notes[Math.Min(c, 4) - 1], 1f);
        }
        if (c >= TriggerNeedCount)
        {
            SoundManager.instance?.PlayingSound("Props_speed_End", 1f);
            IsEnableAcce = true;
            NotifyEvent(MessageSystemEvents.Player.Acce, new EventMessage(new List<float> { AccelerateTime, SpeedAddIncrement }));
            foreach (var pad in SpeedItems) pad?.Light();
        }
    }
}
