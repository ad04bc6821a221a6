/*
 * Drives one building's label on the island: whether the building can be bought, how many soldiers
 * wait there, and what a tap or a message does about either. Awake subscribes to messages that
 * carry the building's number and reads its table row. Purchases and departures are then written
 * to PlayerData, and UpdateState picks the visible panel from that data and the last ready count.
 * UpdateUI separately refreshes the tutorial hint and the gray tints.
 */
using System.Globalization;
using System.Numerics;

namespace Quorvel.Game.Islands;

/// <summary>
/// The floating label of a building: its price while it is the next to buy, its ready soldiers
/// while it has enough to send; a tap buys it or sends its soldiers to the warship.
/// </summary>
public sealed class BuildInfo : TargetPos
{
    /// <summary>
    /// Must be set before Awake runs, which builds the message names and finds the table row from
    /// it; it also indexes BuildOutputTimes.
    /// </summary>
    public int BuildId;
    public Image? progress;
    public Text? progressInfoTxt;
    public SceneObject? SoldierUI, UnlockUI;
    public Text? UnlockPrice;
    public Button? TouchBtn;
    public Image? DiamondImg, PeopleImg;
    public SceneObject? GuideImg;
    public Text? GuideTxt;
    public bool Unlock;
    public int Max, Price;
    public BuildData? buildData;
    /// <summary>The last ready count received.</summary>
    public int CurrsoldierNums;
    float awakeAt;
    /// <summary>
    /// The images' own colours, taken in Awake so that a gray tint can be undone.
    /// </summary>
    Color diamondColor = Color.White, peopleColor = Color.White, progressColor = Color.White;

    public int UnlockBuildCount => PlayerData.Instance.UnlockBuilds.Count;
    public int WarShipMaxNums => IslandController.MaxNums(PlayerData.Instance.UnlockBuilds, IslandController.Instance?.OrderBuildIds ?? Array.Empty<int>());
    public bool CanUnlock
    {
        get
        {
            // Buildings are bought strictly in list order, so the number bought is also the index
            // of the next one: with two bought, only order[2] passes. Once the list is used up,
            // nothing does.
            var order = IslandController.Instance?.OrderBuildIds ?? Array.Empty<int>();
            int n = UnlockBuildCount;
            return n < order.Length && order[n] == BuildId;
        }
    }
    /// <summary>More than a third of the cap is ready.</summary>
    public bool SoliderEnough => CurrsoldierNums > (int)MathF.Floor(Max * 0.33f);
    bool HintShowing => GuideImg != null && GuideImg.ActiveInHierarchy;

    protected override void Awake()
    {
        string id = BuildId.ToString(CultureInfo.InvariantCulture);
        RegisterEvent(MessageSystemEvents.BuildPrefix.BuildSoldierUpdate + id, UpdateProgress);
        RegisterEvent(MessageSystemEvents.BuildPrefix.DiamondUnlockBuild + id, UnlockBuild);
        RegisterEvent(MessageSystemEvents.BuildPrefix.VideoUnlockBuild + id, UnlockBuild1);
        awakeAt = Time.RealTimeSinceStartup;
        TouchBtn?.OnClick.AddListener(Touch);
        SoldierUI?.SetActive(false);
        UnlockUI?.SetActive(false);
        if (DiamondImg != null) diamondColor = DiamondImg.Color;
        if (PeopleImg != null) peopleColor = PeopleImg.Color;
        if (progress != null) progressColor = progress.Color;
        Unlock = PlayerData.Instance.UnlockBuilds.Contains(BuildId);
        buildData = IslandController.Row(BuildId);
        // Without a table row the cap and price are 0, and OutSoldier sends nothing.
        Max = buildData?.maxnum ?? 0;
        Price = buildData?.unlockprice ?? 0;
        if (UnlockPrice != null) UnlockPrice.Value = Price.ToString(CultureInfo.InvariantCulture);
        UpdateState();
    }

    /// <summary>A tap on the label: buys the building while it is not bought, else sends its soldiers.</summary>
    public void Touch()
    {
        if (IslandController.Instance?.islandCameraMove?.Dragged == true) return; // the finger panned the view
        if (!Unlock) { UnlockBuild(new EventMessage("building_position")); return; }
        OutSoldier();
    }

    /// <summary>Buys the building with diamonds: only the next in order, only with enough diamonds.</summary>
    public void UnlockBuild(EventMessage? msg)
    {
        string source = msg?.param as string ?? "building_position";
        var pd = PlayerData.Instance;
        // Every check comes before any diamonds are taken, so a repeated message cannot charge
        // twice. Diamonds equal to the price are enough.
        if (Unlock || !CanUnlock || pd.Diamond < Price) return;
        bool hint = HintShowing;
        pd.Diamond -= Price;
        pd.UnLockBuild(BuildId);
        Bought(hint);
        SDKEventManager.ZentrikBuild(BuildId, false, source);
        SDKEventManager.DiamondCost(Price, "Build");
    }

    /// <summary>Gives the building for a watched video, without diamonds.</summary>
    public void UnlockBuild1(EventMessage? msg)
    {
        if (Unlock || !CanUnlock) return;
        bool hint = HintShowing;
        PlayerData.Instance.UnLockBuild(BuildId);
        Bought(hint);
        SDKEventManager.ZentrikBuild(BuildId, true, "AdBtn");
    }

    void Bought(bool hint)
    {
        // The building must already be in PlayerData here, because UpdateState reads Unlock from
        // there again.
        NotifyEvent(MessageSystemEvents.BuildPrefix.UnlockBuild + BuildId.ToString(CultureInfo.InvariantCulture));
        Unlock = true;
        UpdateState();
        if (hint) PlayerData.Instance.BuildGuideStep += 1;
    }

    /// <summary>Sends the ready soldiers, as many as the warship has room for; the rest stay ready.</summary>
    public void OutSoldier()
    {
        // Read first, because ShowCount below can switch the soldier panel off and so change what
        // is showing.
        bool hint = HintShowing;
        var pd = PlayerData.Instance;
        if (SoliderEnough && buildData != null && BuildId >= 0 && BuildId < pd.BuildOutputTimes.Count)
        {
            // Held at zero in case more soldiers are aboard than the cap allows.
            int room = Math.Max(0, WarShipMaxNums - pd.WarShipPeopleNums);
            long now = IslandsBuild.TimeStamp;
            int n;
            var times = pd.BuildOutputTimes;
            if (room >= CurrsoldierNums)
            {
                times[BuildId] = now;
                n = CurrsoldierNums;
            }
            else
            {
                // Backdates the start of production so that the soldiers left behind count as
                // already made. With 30 ready, room for 10 and an output of 5, the start lies 20 *
                // 5 = 100 before now. The cast makes the product a long, so it cannot overflow an
                // int.
                times[BuildId] = now - (long)(CurrsoldierNums - room) * buildData.output;
                n = room;
                ShowCount(CurrsoldierNums - room);
            }
            pd.BuildOutputTimes = times;
            if (n > 0)
            {
                pd.WarShipPeopleNums += n;
                // Sent after the total aboard is raised, so listeners read the new number.
                NotifyEvent(MessageSystemEvents.Build.OutSoldier, new EventMessage(new OutInfo(BuildId, n)));
            }
            else SoundManager.Play("Fail", 0.4f);
        }
        if (hint) pd.BuildGuideStep += 1;
    }

    public void UpdateProgress(EventMessage? msg) => ShowCount(msg?.GetParam<int>() ?? 0);

    void ShowCount(int n)
    {
        CurrsoldierNums = n;
        // A zero cap gives an empty bar instead of a division by zero, and a count above the cap
        // still fills it just once.
        if (progress != null) progress.FillAmount = Max > 0 ? MathUtil.Clamp01((float)n / Max) : 0f;
        if (progressInfoTxt != null) progressInfoTxt.Value = n.ToString(CultureInfo.InvariantCulture) + "/" + Max.ToString(CultureInfo.InvariantCulture);
        UpdateState();
    }

    public void UpdateState()
    {
        Unlock = PlayerData.Instance.UnlockBuilds.Contains(BuildId);
        // At most one panel shows; a building that is neither bought nor next in order shows none.
        // With a cap of 50 the threshold is floor(16.5) = 16, so the soldier panel needs 17.
        bool soldiers = Unlock && SoliderEnough, price = !Unlock && CanUnlock;
        // Acting only on a change keeps the pop and its sound from repeating at each count update.
        if (SoldierUI != null && SoldierUI.ActiveSelf != soldiers)
        {
            SoldierUI.SetActive(soldiers);
            // soldiers enough to send: the label pops up (not when the scene opens)
            if (soldiers && Time.RealTimeSinceStartup - awakeAt > 0.5f)
            {
                // Stops a pop still running and restores full size, or the new one would start
                // from a half-scaled label.
                Tweens.Kill(SoldierUI.Transform);
                SoldierUI.Transform.LocalScale = Vector3.One;
                Tweens.PunchScale(SoldierUI.Transform, 0.3f, 0.35f);
                SoundManager.Play("Pop", 0.35f);
            }
        }
        if (UnlockUI != null && UnlockUI.ActiveSelf != price) UnlockUI.SetActive(price);
    }

    public override void UpdateUI()
    {
        var pd = PlayerData.Instance;
        int step = pd.BuildGuideStep;
        // Step 1 points at the next building to buy, step 2 at the first one bought once it has
        // enough soldiers; the purchase or tap made under the hint moves the step on.
        bool hint = (step == 1 && !Unlock && CanUnlock) || (step == 2 && Unlock && SoliderEnough && IsGuideBuilding);
        if (GuideImg != null && GuideImg.ActiveSelf != hint) GuideImg.SetActive(hint);
        if (GuideTxt != null)
        {
            GuideTxt.SceneObject.SetActive(hint);
            if (hint) GuideTxt.Value = step == 1 ? UiTexts.Table(l => l.ttb, "Tap to build") : UiTexts.Table(l => l.ttdt, "Tap to send the soldiers to the warship");
        }
        // Grayed while the price is out of reach; without a gray colour from the controller it
        // keeps its own.
        if (DiamondImg != null) DiamondImg.Color = pd.Diamond < Price ? IslandController.Instance?.GrayMat ?? diamondColor : diamondColor;
        SetGray(pd.WarShipPeopleNums >= WarShipMaxNums);
    }

    /// <summary>The tutorial points at one building: the first one bought.</summary>
    bool IsGuideBuilding
    {
        get
        {
            var b = PlayerData.Instance.UnlockBuilds;
            // Purchases are taken to be listed oldest first; an empty list has no guide building.
            return b.Count > 0 && b[0] == BuildId;
        }
    }

    public void SetGray(bool gray)
    {
        var g = IslandController.Instance?.GrayMat ?? Color.Gray;
        if (PeopleImg != null) PeopleImg.Color = gray ? g : peopleColor;
        if (progress != null) progress.Color = gray ? g : progressColor;
    }
}
