/*
 * Shows one island's defenders and reward and turns a tap into an attack request. Awake wires the
 * tap and runs Init, which fills the texts and calls UpdateState; the UnLock flag stored there
 * then gates both the guide hint and AttackIsland.
 */
using System.Globalization;

namespace Quorvel.Game.Islands;

/// <summary>The floating label of an island to conquer: locked or open, its defenders and reward; a tap on an open one attacks it.</summary>
public sealed class IslandsAttackBtn : TargetPos
{
    public bool UnLock;
    public SceneObject? LockImg, AttackImg;
    public Text? SoldierNumTxt, DiamondTxt;
    public Button? Touch;
    public SceneObject? GuideImg;
    public Text? GuideTxt;
    public int IslandId;
    public IslandsData? islandsData;

    protected override void Awake()
    {
        Touch?.OnClick.AddListener(AttackIsland);
        Init();
    }

    public void Init()
    {
        // IslandId doubles as the row index; without game data or a matching row, both texts show
        // 0.
        var rows = GameData.InstanceOrNull?.IslandsDatas;
        islandsData = rows != null && IslandId >= 0 && IslandId < rows.Count ? rows[IslandId] : null;
        if (SoldierNumTxt != null) SoldierNumTxt.Value = (islandsData?.soldiernum ?? 0).ToString(CultureInfo.InvariantCulture);
        if (DiamondTxt != null) DiamondTxt.Value = (islandsData?.reward ?? 0).ToString(CultureInfo.InvariantCulture);
        UpdateState();
    }

    /// <summary>Open when the bought buildings reach the opening number of this island and of every one before it.</summary>
    public void UpdateState()
    {
        // Without an island controller the island counts as locked.
        UnLock = IslandController.Instance?.IsIslandOpen(IslandId) ?? false;
        AttackImg?.SetActive(UnLock);
        LockImg?.SetActive(!UnLock);
    }

    public override void UpdateUI()
    {
        var isl = IslandController.Instance;
        // Only the last open island gets the hint: with 3 open, that is id 2.
        bool hint = PlayerData.Instance.BuildGuideStep == 4 && UnLock && isl != null && IslandId == isl.OpenIslandCount - 1;
        if (GuideImg != null && GuideImg.ActiveSelf != hint) GuideImg.SetActive(hint);
        if (GuideTxt != null && GuideTxt.SceneObject.ActiveSelf != hint) GuideTxt.SceneObject.SetActive(hint);
    }

    public void AttackIsland()
    {
        if (!UnLock) { SoundManager.Play("Fail", 0.4f); return; }
        var isl = IslandController.Instance;
        // At any other fight step the tap is dropped silently, without the fail sound.
        if (isl == null || isl.FightStep != 1) return;
        // Only a tap made while the hint is visible advances the guide; leaving step 4 makes the
        // next UpdateUI hide it.
        if (GuideImg != null && GuideImg.ActiveInHierarchy) PlayerData.Instance.BuildGuideStep += 1;
        EventManager.Instance.Notify(MessageSystemEvents.Build.AttackIsland, new EventMessage(IslandId));
        SoundManager.Play("StartFight", 1f);
    }
}
