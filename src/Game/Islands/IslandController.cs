/*
 * Drives the island scene as a small state machine held in OnFight and FightStep: -1 idle, 0
 * camera rising, 1 choosing an island, 2 ship sailing, 3 battle. Awake records the home poses and
 * registers buttons and messages; from then on Update redraws the controls and moves the camera,
 * while the messages push the steps forward. The handlers check the current step first, so a
 * message that arrives out of turn is dropped. ExitFight undoes what the steps changed and returns
 * to idle. Buying and soldier traffic run beside this and meet it in AttackReady, which compares
 * the people aboard with the ship's capacity.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The controller of the island scene "Build": buying buildings in their order, sending their soldiers
/// to the warship, the attack steps from the overview to the battle and back, the tutorial and the
/// diamond reward. Everything that matters is saved at once through <see cref="PlayerData"/>; the
/// scene itself keeps nothing between visits.
/// </summary>
public sealed class IslandController : MessageSystemBehaviour
{
    static readonly RunLocal<IslandController?> instanceSlot = new();
    static IslandController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    /// <summary>
    /// Tests IsDestroyed as well as null, so a controller that is destroyed but still in the slot
    /// is not handed out.
    /// </summary>
    public static IslandController? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    public SceneObject? CameraHighPoint, IslandCameraRoot;
    public Camera? IslandCamera, FightCamera;
    public WarShipWalk? warShipWalk;
    public SoldierPool? soldierPool;
    public BuildInfo[] BuildInfos = Array.Empty<BuildInfo>();
    /// <summary>The walking path from building i to the warship, by building id.</summary>
    public BezierSpline[] BezierSplines = Array.Empty<BezierSpline>();
    /// <summary>For island k, the number of bought buildings that opens it.</summary>
    public int[] IslandOpen = Array.Empty<int>();
    /// <summary>The building ids in the order in which they can be bought.</summary>
    public int[] OrderBuildIds = Array.Empty<int>();
    public IslandsAttackBtn[] IslandsAttackBtns = Array.Empty<IslandsAttackBtn>();
    /// <summary>
    /// Indexed by island id: UpdateUI hangs AttackTag under entry OpenIslandCount - 1.
    /// </summary>
    public SceneObject[] AttackIslands = Array.Empty<SceneObject>();
    public SceneObject? AttackTag;
    public Text? DiamondTxt, BuildPriceTxt;
    public Button? BackBtn, AttackBtn, BuildBtn;
    public SceneObject? BackGuide, GuideImg;
    public Text? GuideTxt;
    public AdBtn? AdBuildBtn;
    public SceneObject? WaitFightUI;
    /// <summary>The overview's banner that asks for an island.</summary>
    public SceneObject? ChooseUI;
    /// <summary>The look of a control that cannot be used yet.</summary>
    public Color GrayMat = Color.Hex(0x8D96A8);
    public WarshipInfo? warshipInfo;
    public IslandBattle? islandsFight;
    public IslandCameraMove? islandCameraMove;
    public ResEffect? resEffect;
    public SceneObject? flyRoot;
    public List<SceneObject> flyList = new();
    /// <summary>Base materials of a building plot: 0 locked, 1 next to buy, 2 bought.</summary>
    public Material[] BuildBaseMats = new Material[3];
    /// <summary>
    /// True from the Attack button until LeaveAttack, so it covers the overview and the voyage too,
    /// not just the battle.
    /// </summary>
    public bool OnFight;
    /// <summary>
    /// -1 idle, 0 rising to the overview, 1 choosing, 2 sailing, 3 battle. Change it through
    /// NextFightStep, which also does the work of entering a step; LeaveAttack alone resets it
    /// directly.
    /// </summary>
    public int FightStep = -1;
    /// <summary>
    /// Home poses taken once in Awake and restored after an attack. They differ from rootPos and
    /// cameraOriginPos, which are taken afresh at each attack and hold wherever the player had
    /// panned to.
    /// </summary>
    public Vector3 IslandCameraOriginPos, WarShipOriginPos;
    public Quaternion IslandCameraOriginRot;
    public Text? TTATxt, TTATxt1, TtdtTxt, ReturnTxt, FailTxt, FailTxt1, WinTxt;
    /// <summary>Seconds between two soldiers leaving a building.</summary>
    public float OutInterval = 0.2f;
    /// <summary>
    /// Seconds since step 0 began; the rise ends once it passes 1.
    /// </summary>
    public float moveCameraTime;
    public Vector3 rootPos, cameraOriginPos;
    Quaternion cameraOriginRot;
    /// <summary>The island being attacked (-1 outside an attack).</summary>
    public int AttackIslandId = -1;
    /// <summary>True while the flying diamonds of a reward are on their way.</summary>
    public bool RewardFlying { get; private set; }
    /// <summary>
    /// The attack button's own colour, kept so that it can be restored after the button was shown
    /// gray.
    /// </summary>
    Color attackColor;
    bool attackColorKnown;

    public int UnlockBuildCount => PlayerData.Instance.UnlockBuilds.Count;
    /// <summary>
    /// Uses the number of bought buildings as the position in the order, so it relies on buildings
    /// being bought in that order. With the order 2, 0, 1 and one building bought, the next id is
    /// 0; with three bought it is -1.
    /// </summary>
    public int NextBuildId => UnlockBuildCount < OrderBuildIds.Length ? OrderBuildIds[UnlockBuildCount] : -1;
    /// <summary>
    /// The id is the row's index in the table. Gives null while the game data is not there or when
    /// the id is out of range, so callers supply their own default.
    /// </summary>
    public static BuildData? Row(int id)
    {
        var rows = GameData.InstanceOrNull?.BuildDatas;
        return rows != null && id >= 0 && id < rows.Count ? rows[id] : null;
    }

    /// <summary>The warship's capacity: the places of the bought buildings, or of the first building to buy while none is bought.</summary>
    public int WarShipMaxNums => MaxNums(PlayerData.Instance.UnlockBuilds, OrderBuildIds);

    /// <summary>
    /// Adds up fightsoldier over the bought ids, counting a missing row as 0. Bought buildings with
    /// 5 and 8 places give 13. A sum of 0 falls back to the first building in the order, so an
    /// empty island still has a ship to fill.
    /// </summary>
    public static int MaxNums(IReadOnlyList<int> bought, IReadOnlyList<int> order)
    {
        int sum = 0;
        foreach (var id in bought) sum += Row(id)?.fightsoldier ?? 0;
        if (sum == 0 && order.Count > 0) sum = Row(order[0])?.fightsoldier ?? 0;
        return sum;
    }

    /// <summary>The number of leading islands open with this many bought buildings.</summary>
    public int OpenIslandCount
    {
        get
        {
            // Stops at the first threshold not reached, so IslandOpen has to be ascending. With
            // thresholds 1, 3, 5 and four buildings bought, 1 and 3 pass and 5 fails, which gives
            // 2 open islands: ids 0 and 1.
            int i = 0, n = UnlockBuildCount;
            while (i < IslandOpen.Length && n >= IslandOpen[i]) i++;
            return i;
        }
    }

    public bool IsIslandOpen(int id) => id >= 0 && id < OpenIslandCount;

    protected override void Awake()
    {
        instance = this;
        // The home poses must be read here, before panning, sailing or an attack moves anything;
        // ExitFight puts the ship and camera back to them.
        WarShipOriginPos = warShipWalk?.Transform.Position ?? Vector3.Zero;
        if (IslandCamera != null) { IslandCameraOriginPos = IslandCamera.Transform.Position; IslandCameraOriginRot = IslandCamera.Transform.Rotation; }
        GameUI.AddBtnListener(BackBtn, Back);
        GameUI.AddBtnListener(AttackBtn, Attack);
        GameUI.AddBtnListener(BuildBtn, Build);
        if (AdBuildBtn != null)
        {
            AdBuildBtn.CallBack = AdBuild;
            AdBuildBtn.Type = "Build" + UnlockBuildCount.ToString(CultureInfo.InvariantCulture);
        }
        resEffect?.Init(flyRoot, flyList);
        RegisterEvent(MessageSystemEvents.UI.UpdateDiamond, UpdateDiamond);
        RegisterEvent(MessageSystemEvents.Build.UnlockBuild, UpdateBuldInfo);
        RegisterEvent(MessageSystemEvents.Build.OutSoldier, OutSoldier);
        RegisterEvent(MessageSystemEvents.Build.AttackIsland, AttackIsland);
        RegisterEvent(MessageSystemEvents.Build.ReadyFight, ReadyFight);
        RegisterEvent(MessageSystemEvents.Build.EnableFightCamera, EnableFightCamera);
        RegisterEvent(MessageSystemEvents.Build.StartIslandFight, StartIslandFight);
        RegisterEvent(MessageSystemEvents.Build.IslandFightResult, ShowResult);
        RegisterEvent(MessageSystemEvents.Build.ExitFight, ExitFight);
        // Fills the counter at once; after this it is rewritten only when the UpdateDiamond
        // message comes.
        UpdateDiamond(null);
        SetCaption(BuildBtn, UiTexts.Table(l => l.build, "Build"));
        SetCaption(AdBuildBtn?.GetComponent<Button>(), UiTexts.Table(l => l.build, "Build"));
        SetCaption(AttackBtn, UiTexts.Table(l => l.attack, "Attack"));
        string tta = UiTexts.Table(l => l.tta, "Fill the warship and attack an island");
        foreach (var t in new[] { TTATxt, TTATxt1 }) if (t != null) t.Value = tta;
        if (TtdtTxt != null) TtdtTxt.Value = UiTexts.Table(l => l.ttdt, "Tap to send the soldiers to the warship");
        if (ReturnTxt != null) ReturnTxt.Value = UiTexts.Table(l => l.returnstr, "Return");
        string fail = UiTexts.Table(l => l.fail, "Defeat");
        foreach (var t in new[] { FailTxt, FailTxt1 }) if (t != null) t.Value = fail;
        if (WinTxt != null) WinTxt.Value = UiTexts.Table(l => l.win, "Victory!");
        IslandReport.Current = this;
        // the labels were made before this controller: let them read the order and the capacity now
        UpdateBuldInfo(null);
        warshipInfo?.Init();
    }

    protected override void OnDestroyed()
    {
        // Clears the slot only if it still holds this controller, so that a newer one which has
        // already registered itself is not wiped out.
        if (instance == this) instance = null;
        if (IslandReport.Current == this) IslandReport.Current = null;
    }

    static void SetCaption(Button? b, string caption)
    {
        // Expects the caption in a child named "Text"; a button without one is left as it is.
        var t = b?.SceneObject.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        if (t != null) t.Value = caption;
    }

    protected override void Update()
    {
        UpdateUI();
        if (FightStep == 0) MoveToOverview();
        else if (FightStep == 2) FollowShip();
    }

    /// <summary>While the warship sails, the camera glides after it.</summary>
    void FollowShip()
    {
        if (IslandCamera == null || warShipWalk == null) return;
        var ship = warShipWalk.Transform.Position;
        var want = ship + new Vector3(0, 30f, -25f);
        // Exponential easing makes the glide independent of the frame rate: a frame of 0.1 s
        // closes about 15% of the gap, and two frames of 0.05 s close the same share together. A
        // fixed factor per frame would move faster on faster devices.
        float k = 1f - MathF.Exp(-1.6f * Time.DeltaTime);
        var cam = IslandCamera.Transform;
        cam.Position = Vector3.Lerp(cam.Position, want, k);
        // Aims at a point 6 units beyond the ship in z, measured from the camera position just
        // set, so position and aim belong to the same frame.
        var look = MathUtil.LookRotation(ship + new Vector3(0, 0, 6f) - cam.Position, Vector3.UnitY);
        cam.Rotation = Quaternion.Slerp(cam.Rotation, look, k);
    }

    /// <summary>
    /// Runs each frame and derives the controls from the saved data and FightStep, so a visibility
    /// set elsewhere on these objects is overwritten here. The order matters: the buttons are first
    /// set as if idle, then the OnFight block hides them.
    /// </summary>
    public void UpdateUI()
    {
        var pd = PlayerData.Instance;
        AttackBtn?.SceneObject.SetActive(true);
        int next = NextBuildId;
        var adObj = AdBuildBtn?.SceneObject;
        if (next == -1)
        {
            BuildBtn?.SceneObject.SetActive(false);
            adObj?.SetActive(false);
        }
        else
        {
            int price = Row(next)?.unlockprice ?? 0;
            // Having exactly the price is enough: 100 diamonds for a price of 100 shows the Build
            // button, 99 shows the video button instead.
            bool poor = pd.Diamond < price;
            adObj?.SetActive(poor);
            BuildBtn?.SceneObject.SetActive(!poor);
            if (!poor && BuildPriceTxt != null) BuildPriceTxt.Value = price.ToString(CultureInfo.InvariantCulture);
        }
        bool ready = AttackReady;
        if (AttackBtn != null)
        {
            var img = AttackBtn.SceneObject.GetComponent<Image>();
            // Must be read before the first graying below. Read later, it could pick up GrayMat,
            // and the button would stay gray when ready.
            if (img != null && !attackColorKnown) { attackColor = img.Color; attackColorKnown = true; }
            AttackBtn.Interactable = ready;
            if (img != null) img.Color = ready ? attackColor : GrayMat;
        }
        GuideImg?.SetActive(ready && pd.BuildGuideStep == 3);
        GuideTxt?.SceneObject.SetActive(ready && pd.BuildGuideStep == 3);
        if (OnFight)
        {
            BuildBtn?.SceneObject.SetActive(false);
            adObj?.SetActive(false);
            AttackBtn?.SceneObject.SetActive(false);
        }
        else warshipInfo?.SceneObject.SetActive(true);
        BackGuide?.SetActive(pd.BuildGuideStep == 5);
        // the islands' labels belong to the overview; the attack tag marks the newest open island meanwhile
        bool labels = OnFight && FightStep <= 1;
        // Compares first so that SetActive is called only when the state really changes, not on
        // each frame.
        foreach (var a in IslandsAttackBtns) if (a.SceneObject.ActiveSelf != labels) a.SceneObject.SetActive(labels);
        bool choose = OnFight && FightStep == 1;
        if (ChooseUI != null && ChooseUI.ActiveSelf != choose) ChooseUI.SetActive(choose);
        int open = OpenIslandCount;
        if (AttackTag != null)
        {
            // The length check also protects the index below: more thresholds than island objects
            // hides the tag instead of reading past the array.
            if (open == 0 || open > AttackIslands.Length || FightStep >= 2) AttackTag.SetActive(false);
            else
            {
                AttackTag.SetActive(true);
                var parent = AttackIslands[open - 1].Transform;
                // Reparents only when a different island has become the newest one; otherwise the
                // tag is left alone.
                if (AttackTag.Transform.Parent != parent)
                {
                    AttackTag.Transform.SetParent(parent, false);
                    AttackTag.Transform.LocalPosition = Vector3.Zero;
                }
            }
        }
    }

    /// <summary>The ship is full and every walking soldier is aboard.</summary>
    public bool AttackReady
    {
        get
        {
            // Takes the capacity from the ship's label when there is one, and works it out from
            // the bought buildings otherwise.
            int cap = warshipInfo?.MaxSoldierNums ?? WarShipMaxNums;
            bool walking = soldierPool != null && soldierPool.BusyList.Count > 0;
            // A count above the capacity still passes. With 13 places, 12 aboard is not ready, and
            // neither is 13 while a soldier is still in the pool's busy list.
            return PlayerData.Instance.WarShipPeopleNums >= cap && !walking;
        }
    }

    void UpdateDiamond(EventMessage? msg)
    {
        if (DiamondTxt != null) DiamondTxt.Value = PlayerData.Instance.Diamond.ToString(CultureInfo.InvariantCulture);
    }

    // ---- buying ----

    /// <summary>The Build button: buys the next building with diamonds.</summary>
    public void Build()
    {
        int next = NextBuildId;
        if (next < 0) return;
        // The building id is part of the message name, so only listeners for that building are
        // addressed. No diamonds are taken in this method.
        NotifyEvent(MessageSystemEvents.BuildPrefix.DiamondUnlockBuild + next.ToString(CultureInfo.InvariantCulture), new EventMessage("Btn"));
    }

    /// <summary>The result of the build video: the next building for free on success.</summary>
    public void AdBuild(bool success)
    {
        if (!success) return;
        int next = NextBuildId;
        if (next < 0) return;
        NotifyEvent(MessageSystemEvents.BuildPrefix.VideoUnlockBuild + next.ToString(CultureInfo.InvariantCulture));
    }

    void UpdateBuldInfo(EventMessage? msg)
    {
        // The video's type carries the number of bought buildings, so it has to be renewed after
        // each purchase.
        if (AdBuildBtn != null) AdBuildBtn.Type = "Build" + UnlockBuildCount.ToString(CultureInfo.InvariantCulture);
        foreach (var b in BuildInfos) b.UpdateState();
        foreach (var a in IslandsAttackBtns) a.UpdateState();
        warshipInfo?.UpdateState();
    }

    // ---- soldiers ----

    void OutSoldier(EventMessage? msg)
    {
        var info = msg?.GetParam<OutInfo>();
        if (info != null) CreateSoldier(info.SoldierNums, info.BuildId);
    }

    public void CreateSoldier(int nums, int splineIndex)
    {
        // The index is a building id, which is also the index of its path in BezierSplines.
        if (nums <= 0) return;
        StartCoroutine(SendSoldiers(nums, splineIndex));
    }

    System.Collections.IEnumerator SendSoldiers(int nums, int splineIndex)
    {
        for (int i = 0; i < nums; i++)
        {
            // The first soldier leaves at once and the pause comes only between soldiers: five
            // soldiers at 0.2 s take 0.8 s from first to last.
            if (i > 0)
            {
                yield return new WaitForSeconds(OutInterval);
                Vibrate.Instance.Play(1, 0.15f);
            }
            LeaveOne(splineIndex);
        }
    }

    void LeaveOne(int splineIndex)
    {
        // An id without a path sends nobody; the check comes before Clone so that no soldier is
        // taken from the pool and left without a path.
        if (soldierPool == null || splineIndex < 0 || splineIndex >= BezierSplines.Length) return;
        var s = soldierPool.Clone(SoldierPool.WalkerName, Vector3.Zero);
        s.SetPath(BezierSplines[splineIndex], SoldierWalk.StartT);
        SoundManager.Play("Pop", 0.5f);
        NotifyEvent(MessageSystemEvents.BuildPrefix.BuildPlayOutAni + splineIndex.ToString(CultureInfo.InvariantCulture));
    }

    // ---- the attack ----

    /// <summary>The Attack button: rises to the overview of the islands.</summary>
    public void Attack()
    {
        // Checked again although UpdateUI disables the button, because this method is public and
        // the button's state is only as fresh as the last frame.
        if (OnFight || !AttackReady) return;
        OnFight = true;
        var pd = PlayerData.Instance;
        if (pd.BuildGuideStep == 3) pd.BuildGuideStep = 4;
        NextFightStep(0);
    }

    /// <summary>
    /// Sets the step first, then does its entry work. Steps 1 and 3 have none here; for them the
    /// number alone changes what Update and the handlers do.
    /// </summary>
    public void NextFightStep(int step)
    {
        FightStep = step;
        switch (step)
        {
            case 0:
                if (islandCameraMove != null) islandCameraMove.IsAvtive = false;
                // Takes the current poses as the start of the rise, so it begins where the player
                // left the camera instead of jumping home first.
                rootPos = IslandCameraRoot?.Transform.Position ?? Vector3.Zero;
                if (IslandCamera != null) { cameraOriginPos = IslandCamera.Transform.Position; cameraOriginRot = IslandCamera.Transform.Rotation; }
                moveCameraTime = 0;
                foreach (var b in BuildInfos) b.SceneObject.SetActive(false);
                SoundManager.Play("Whoosh", 0.6f);
                break;
            case 2:
                foreach (var a in IslandsAttackBtns) a.SceneObject.SetActive(false);
                warshipInfo?.SceneObject.SetActive(false);
                BackBtn?.SceneObject.SetActive(false);
                break;
        }
    }

    void MoveToOverview()
    {
        moveCameraTime += Time.DeltaTime;
        float t = MathUtil.Clamp01(moveCameraTime);
        // Smoothstep: slow at both ends. At t = 0.25 it gives 0.156, at 0.5 it gives 0.5. The root
        // moves by plain t, the camera by this eased value.
        float e = t * t * (3 - 2 * t);
        if (IslandCameraRoot != null) IslandCameraRoot.Transform.Position = Vector3.Lerp(rootPos, Vector3.Zero, t);
        if (IslandCamera != null && CameraHighPoint != null)
        {
            IslandCamera.Transform.Position = Vector3.Lerp(cameraOriginPos, CameraHighPoint.Transform.Position, e);
            IslandCamera.Transform.Rotation = Quaternion.Slerp(cameraOriginRot, CameraHighPoint.Transform.Rotation, e);
        }
        // Tested after the move, and t is clamped to 1, so the camera stands exactly on the high
        // point before step 1 begins.
        if (moveCameraTime > 1f) NextFightStep(1);
    }

    void AttackIsland(EventMessage? msg)
    {
        // A message without an id becomes -1, which IsIslandOpen refuses.
        int id = msg?.GetParam<int>() ?? -1;
        if (!OnFight || FightStep != 1 || !IsIslandOpen(id)) return;
        // Kept for later: EnableFightCamera needs the id to place the camera, and ReadyFight falls
        // back to it when its message is missing.
        AttackIslandId = id;
        warShipWalk?.SetIsland(id);
        NextFightStep(2);
    }

    void ReadyFight(EventMessage? msg)
    {
        int id = msg?.GetParam<int>() ?? AttackIslandId;
        if (FightStep != 2) return;
        var pd = PlayerData.Instance;
        // Read before the count is set to 0 below; the battle gets this number.
        int army = pd.WarShipPeopleNums;
        if (islandsFight == null)
        {
            Runtime.Log.Warn("no island battle in this scene; the warship sails home with its soldiers");
            // Leaves before the count is cleared, so the soldiers stay aboard and the ship is
            // still full for another try.
            ExitFight(null);
            return;
        }
        // Step 3 is set before Ready, because EnableFightCamera and StartIslandFight ignore
        // messages in any other step.
        NextFightStep(3);
        islandsFight.Ready(army, id);
        // The soldiers are spent when the battle is prepared, whatever its result; the label is
        // initialised again afterwards so that it follows the new count.
        pd.WarShipPeopleNums = 0;
        warshipInfo?.Init();
        WaitFightUI?.SetActive(true);
    }

    void EnableFightCamera(EventMessage? msg)
    {
        if (FightStep != 3) return;
        if (FightCamera != null)
        {
            // Placed before it is switched on, so its first picture is already of the right
            // island.
            islandsFight?.PlaceFightCamera(FightCamera, AttackIslandId);
            FightCamera.SceneObject.SetActive(true);
        }
        IslandCamera?.SceneObject.SetActive(false);
    }

    void StartIslandFight(EventMessage? msg)
    {
        if (FightStep != 3) return;
        if (IslandCameraRoot != null) IslandCameraRoot.Transform.Position = Vector3.Zero;
        // Puts the island camera back to its home pose during the battle, so that it is not left
        // at the end of the voyage.
        if (IslandCamera != null) { IslandCamera.Transform.Position = IslandCameraOriginPos; IslandCamera.Transform.Rotation = IslandCameraOriginRot; }
        WaitFightUI?.SetActive(false);
        islandsFight?.StartFight();
    }

    void ShowResult(EventMessage? msg)
    {
        var data = msg?.GetParam<IslandFightResultData>();
        if (data == null) return;
        var rows = GameData.InstanceOrNull?.IslandsDatas;
        // Only result 1 on an island with a table row earns its reward; anything else shows 0.
        // Nothing is credited here.
        int reward = data.Result == 1 && rows != null && data.IslandId >= 0 && data.IslandId < rows.Count ? rows[data.IslandId].reward : 0;
        islandsFight?.ShowResult(reward);
    }

    /// <summary>
    /// The one way back to idle, reached by message, by Back from the overview, and by ReadyFight
    /// when there is no battle. It may therefore run before a battle existed, and restores
    /// everything whichever step was reached.
    /// </summary>
    void ExitFight(EventMessage? msg)
    {
        islandsFight?.Clear();
        if (islandCameraMove != null) islandCameraMove.IsAvtive = true;
        FightCamera?.SceneObject.SetActive(false);
        IslandCamera?.SceneObject.SetActive(true);
        if (IslandCamera != null) { IslandCamera.Transform.Position = IslandCameraOriginPos; IslandCamera.Transform.Rotation = IslandCameraOriginRot; }
        if (IslandCameraRoot != null) IslandCameraRoot.Transform.Position = Vector3.Zero;
        warshipInfo?.Init();
        if (warShipWalk != null)
        {
            warShipWalk.SetActive(false);
            warShipWalk.Transform.Position = WarShipOriginPos;
            warShipWalk.Transform.Rotation = warShipWalk.HomeRotation;
        }
        foreach (var b in BuildInfos) b.SceneObject.SetActive(true);
        BackBtn?.SceneObject.SetActive(true);
        // Comes last. With OnFight cleared, the next UpdateUI brings back the purchase and attack
        // buttons and the ship's label.
        LeaveAttack();
    }

    /// <summary>
    /// Resets only the attack's state and the waiting panel; the camera, ship and buildings are
    /// restored by ExitFight.
    /// </summary>
    public void LeaveAttack()
    {
        WaitFightUI?.SetActive(false);
        FightStep = -1;
        OnFight = false;
        AttackIslandId = -1;
    }

    /// <summary>Flies the reward's diamonds to the counter and credits them when the last one lands; Back waits meanwhile.</summary>
    public void PlayResEff(EventMessage? msg)
    {
        int n = msg?.GetParam<int>() ?? 0;
        PlayResEff(n);
    }

    public void PlayResEff(int n)
    {
        // Locked because the diamonds are credited only in Landed; leaving the scene earlier could
        // cut the flight short.
        if (BackBtn != null) BackBtn.Interactable = false;
        RewardFlying = true;
        var from = flyRoot != null ? UiFactory.RectOf(flyRoot).Center : new Vector2(540, 960);
        var to = DiamondTxt != null ? UiFactory.RectOf(DiamondTxt.SceneObject).Center : new Vector2(900, 130);
        void Landed(int index, int total)
        {
            // Indexes below the total only make a sound; the one equal to it finishes. The whole n
            // is added then, so 20 flying pieces can stand for any reward.
            if (index < total) { SoundManager.Play("Coin", 0.35f); return; }
            if (BackBtn != null) BackBtn.Interactable = true;
            RewardFlying = false;
            PlayerData.Instance.Diamond += n;
            SoundManager.Play("Gold", 0.8f);
            // Stops a punch still running and resets the scale first, so that repeated rewards do
            // not build on a half-grown counter.
            if (DiamondTxt != null) { Tweens.Kill(DiamondTxt.Transform); DiamondTxt.Transform.LocalScale = Vector3.One; Tweens.PunchScale(DiamondTxt.Transform, 0.25f, 0.35f); }
        }
        if (resEffect != null) resEffect.Play(0, new Vector3(from, 0), new Vector3(to, 0), 20, Landed);
        else Landed(20, 20);
    }

    /// <summary>The Back button: leaves the overview (no battle), or the scene.</summary>
    public void Back()
    {
        // Read before the exit below can change what is visible; the guide step moves on only if
        // the hint was showing when Back was pressed.
        bool guide = BackGuide != null && BackGuide.ActiveInHierarchy;
        if (OnFight)
        {
            // From step 2 on the ship is under way or fighting, and Back does nothing.
            if (FightStep > 1) return;
            ExitFight(null);
            if (IslandCameraRoot != null) IslandCameraRoot.Transform.Position = Vector3.Zero;
            if (IslandCamera != null) IslandCamera.Transform.Position = IslandCameraOriginPos;
        }
        else Scenes.LoadScene(GameScenes.Game);
        if (guide) PlayerData.Instance.BuildGuideStep += 1;
    }
}
