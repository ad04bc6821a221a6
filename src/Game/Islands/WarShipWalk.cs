using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>The warship sailing along its path to the island under attack; on arrival it hands over to the battle.</summary>
public sealed class WarShipWalk : PathWalker
{
    /// <summary>The sailing path to island i, by island id.</summary>
    public BezierSpline[] BezierSplines = Array.Empty<BezierSpline>();
    public int IslandsId = -1;
    /// <summary>The ship's heading in the harbour.</summary>
    public Quaternion HomeRotation = Quaternion.Identity;
    /// <summary>The ship's wake, shown while it sails.</summary>
    public SceneObject? Wake;
    bool sailing;

    public bool Sailing => sailing;

    protected override void Awake()
    {
        HomeRotation = Transform.Rotation;
        LookMode = PathLookMode.Forward;
        sailing = false;
        Wake?.SetActive(false);
    }

    public void SetIsland(int id)
    {
        if (id < 0 || id >= BezierSplines.Length) return;
        IslandsId = id;
        SetPath(BezierSplines[id], 0.001f);
        SetActive(true);
    }

    public void SetActive(bool b)
    {
        sailing = b;
        Wake?.SetActive(b);
        if (b) SoundManager.Play("Sail", 1f);
    }

    protected override void Step(float dt)
    {
        if (!sailing) return;
        Walk(dt);
        if (AtEnd)
        {
            SetActive(false);
            Arrived();
        }
    }

    public void Arrived()
    {
        EventManager.Instance.Notify(MessageSystemEvents.Build.ReadyFight, new EventMessage(IslandsId));
        Runtime.Audio.StopOneShots();
    }
}

/// <summary>The warship's floating label: soldiers aboard against the capacity; it counts up as each soldier boards.</summary>
public sealed class WarshipInfo : TargetPos
{
    public int MaxSoldierNums, SoldierNums;
    public Image? progress;
    public Text? progressInfoTxt;
    public bool initialised;

    protected override void Awake() => RegisterEvent(MessageSystemEvents.Build.SoldierBoarding, AddSoldier);

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        Init();
    }

    public int WarShipMaxNums => IslandController.MaxNums(PlayerData.Instance.UnlockBuilds, IslandController.Instance?.OrderBuildIds ?? Array.Empty<int>());

    public void Init()
    {
        SoldierNums = PlayerData.Instance.WarShipPeopleNums;
        UpdateState();
    }

    void AddSoldier(EventMessage? msg)
    {
        SoldierNums++;
        UpdateState();
        if (progressInfoTxt != null) { Tweens.Kill(progressInfoTxt.Transform); progressInfoTxt.Transform.LocalScale = Vector3.One; Tweens.PunchScale(progressInfoTxt.Transform, 0.2f, 0.2f); }
    }

    public void UpdateState()
    {
        MaxSoldierNums = WarShipMaxNums;
        if (progress != null) progress.FillAmount = MaxSoldierNums > 0 ? MathUtil.Clamp01((float)SoldierNums / MaxSoldierNums) : 0f;
        if (progressInfoTxt != null) progressInfoTxt.Value = SoldierNums.ToString(CultureInfo.InvariantCulture) + "/" + MaxSoldierNums.ToString(CultureInfo.InvariantCulture);
    }
}
