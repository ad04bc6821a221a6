using System.Numerics;
using System.Globalization;

namespace Quorvel.Game.UI;

/// <summary>
/// The shop: dress items by type (tabs) in pages of six (dots, page buttons, swipes), with the player's
/// figure running in place in what it wears. An owned item is put on by tapping it; the unlock button
/// buys a random item of the page for gold, its price rising with the items of the page already
/// bought; a video gives 2000 gold. Pages that are not sold tell that their items come from level rewards.
/// The random unlock takes the gold and gives the item in one save the moment the pick is made; the
/// highlight that then runs twice through the candidates only shows which one it was.
/// </summary>
public sealed class ShopPanel : MessageSystemBehaviour, IBackClosable
{
    public const int PageSize = 6;
    public const int VideoGold = 2000;
    public const float DrawStep = 0.3f, DrawSettle = 0.6f;
    /// <summary>Where the video button stands beside the unlock button.</summary>
    public const float AdBtnX = 286f;

    public Tab? ShopTab, ListTab;
    public Button? CloseBtn, NextBtn, PreBtn, AdBtn, UnLockBtn;
    public Text? UnLockPirceText, FreeCionTxt, LevelUnlockTxt, UnLockTxt, GoldTxt;
    public List<ShopItem> ShopItems = new();
    public InputEvent? TouchImg;
    public List<ShopData> shopItemDatas = new();
    public ShopPreview? Player;
    public SceneObject? LevelUnLockImg, BottomBtn;
    public Image? TouchMask;
    /// <summary>One hint mark per type tab, by type value 0-4.</summary>
    public Image?[] TabTipImgs = new Image?[5];
    public SceneObject? Root;
    public Image? Card;
    /// <summary>Makes one more type tab or page dot when the table has more than were built.</summary>
    public Func<Tab, int, Toggle>? MakeToggle;

    public bool onBuyRandom;
    public readonly List<int> UnlockPrices = new() { 1000, 1500, 2000, 2500, 3000, 3500 };
    public readonly Dictionary<string, string> EventData = new();
    public readonly List<int> randomIndexs = new();

    /// <summary>The slot the last draw picked, −1 before any (tests read it).</summary>
    public int LastPick { get; private set; } = -1;
    readonly List<Routine> drawSteps = new();
    bool warnedUnknown;

    public bool IsOpen => Root != null && Root.ActiveSelf;

    public static ShopPanel Build(Transform parent) => ShopPanelLook.Build(parent);

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.UI.ShopRefresh, updateSelect);
        RegisterEvent(MessageSystemEvents.UI.UpdateGold, _ => ShowGold());
        GameUI.AddBtnListener(UnLockBtn, RandomUnLock);
        InitShop();
        Player?.Animator?.SetBool("B_Run", true);
        if (TouchImg != null)
        {
            TouchImg.LeftMoveAction = PrePage;
            TouchImg.RightMoveAction = NextPage;
        }
        SetTxtLanguage();
    }

    void InitShop()
    {
        GameUI.AddBtnListener(CloseBtn, Close);
        GameUI.AddBtnListener(AdBtn, PlayAd);
        GameUI.AddBtnListener(NextBtn, NextPage);
        GameUI.AddBtnListener(PreBtn, PrePage);
        ShopTab?.Init();
        ListTab?.Init();
        ShopTab?.setCallBack(TabChange);
        ListTab?.setCallBack(ListPageChange);
        foreach (var s in ShopItems) s.Panel = this;
    }

    void SetTxtLanguage()
    {
        if (UnLockTxt != null) UnLockTxt.Value = UiTexts.Table(l => l.ur, "Random Unlock");
        if (FreeCionTxt != null) FreeCionTxt.Value = UiTexts.Table(l => l.fc, "Free Gold");
        if (LevelUnlockTxt != null) LevelUnlockTxt.Value = UiTexts.Table(l => l.levelunlock, "Unlocks through level rewards");
    }

    /// <summary>Item types that have items in the table: a type without any is not offered.</summary>
    static int TypeCount => GameData.InstanceOrNull?.ShopTypes.Count ?? 0;

    public void Show()
    {
        onBuyRandom = false;
        StopDraw();
        TouchMask?.SceneObject.SetActive(false);
        SetTxtLanguage();
        WarnUnknownItems();
        InitShopTab();
        if (Root != null && Card != null) PanelKit.Open(Root, Card);
        Player?.Animator?.SetBool("B_Run", true);
        if (ShopTab != null)
        {
            if (ShopTab.SelectIndex != 0) ShopTab.SelectIndex = 0;
            else TabChange();
            ShopTab.SceneObject.SetActive(true);
        }
        updateSelect(null);
        ShowGold();
    }

    public void CloseByBack() => Close();

    /// <summary>Hides the panel, unless the random draw is running.</summary>
    public void Close()
    {
        if (onBuyRandom) return;
        if (Root != null && Card != null) PanelKit.Close(Root, Card);
    }

    /// <summary>The type row holds one tab per shop type; tabs past the table's types are hidden.</summary>
    void InitShopTab()
    {
        if (ShopTab == null) return;
        int types = TypeCount;
        bool changed = false;
        while (ShopTab.Toggles.Count < types && MakeToggle != null)
        {
            ShopTab.Toggles.Add(MakeToggle(ShopTab, ShopTab.Toggles.Count));
            changed = true;
        }
        for (int i = 0; i < ShopTab.Toggles.Count; i++)
        {
            ShopTab.Toggles[i].SceneObject.SetActive(i < types);
            var data = GameData.InstanceOrNull;
            var icon = ShopTab.Toggles[i].Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
            if (icon != null && data != null && i < types)
            {
                var first = data.GetShopDatas(i);
                if (first.Count > 0) ShopIcons.Show(icon, first[0]);
            }
        }
        if (changed) ShopTab.Init();
    }

    /// <summary>Ids in the save record that the shop table does not know: kept, but never shown or worn.</summary>
    void WarnUnknownItems()
    {
        if (warnedUnknown) return;
        var data = GameData.InstanceOrNull;
        if (data == null) return;
        var unknown = PlayerData.Instance.ShopItems.Where(id => data.GetShopData(id) == null).ToList();
        if (unknown.Count == 0) return;
        warnedUnknown = true;
        Runtime.Log.Warn("shop: the save record owns items the shop does not know (" + string.Join(",", unknown) + "); they are kept and not shown");
    }

    void TabChange()
    {
        var data = GameData.InstanceOrNull;
        shopItemDatas = data == null || ShopTab == null ? new List<ShopData>() : data.GetShopDatas(ShopTab.SelectIndex);
        if (ListTab != null) ListTab.SelectIndex = 0;
        ListPageChange();
        updateListTab(PageCount);
    }

    int PageCount => Math.Max(1, (shopItemDatas.Count + PageSize - 1) / PageSize);
    int Page => ListTab?.SelectIndex ?? 0;

    void updateListTab(int nums)
    {
        if (ListTab == null) return;
        bool changed = false;
        while (ListTab.Toggles.Count < nums && MakeToggle != null)
        {
            ListTab.Toggles.Add(MakeToggle(ListTab, ListTab.Toggles.Count));
            changed = true;
        }
        while (ListTab.Toggles.Count > nums)
        {
            var last = ListTab.Toggles[^1];
            ListTab.Toggles.RemoveAt(ListTab.Toggles.Count - 1);
            last.SceneObject.SetActive(false);
            SceneObject.Destroy(last.SceneObject);
            changed = true;
        }
        if (changed) ListTab.Init();
        // a single page needs no dots
        ListTab.SceneObject.SetActive(nums > 1);
    }

    void ListPageChange()
    {
        UpdateSwitchBtn();
        int p = Page;
        for (int i = 0; i < ShopItems.Count; i++)
        {
            int k = p * PageSize + i;
            ShopItems[i].setData(k < shopItemDatas.Count ? shopItemDatas[k] : null);
        }
        updateSelect(null);
        var first = ShopItems.Count > 0 ? ShopItems[0].shopItemData : null;
        LevelUnLockImg?.SetActive(first != null && first.sale == 0);
        BottomBtn?.SetActive(first != null && first.sale == 1);
    }

    void UpdateSwitchBtn()
    {
        PreBtn?.SceneObject.SetActive(Page > 0);
        NextBtn?.SceneObject.SetActive(Page + 1 < PageCount);
    }

    public void PrePage()
    {
        if (onBuyRandom || PreBtn == null || !PreBtn.SceneObject.ActiveSelf || ListTab == null || !IsOpen) return;
        ListTab.SelectIndex = Page - 1;
    }

    public void NextPage()
    {
        if (onBuyRandom || NextBtn == null || !NextBtn.SceneObject.ActiveSelf || ListTab == null || !IsOpen) return;
        ListTab.SelectIndex = Page + 1;
    }

    /// <summary>The unlock price with <paramref name="bought"/> items of the page already bought (the last price past the table).</summary>
    public int PriceFor(int bought) => UnlockPrices[Math.Clamp(bought, 0, UnlockPrices.Count - 1)];

    /// <summary>"UI.ShopRefresh": slots, price, the unlock button and the tabs' hint marks.</summary>
    public void updateSelect(EventMessage? msg)
    {
        foreach (var s in ShopItems) s.UpdateState();
        int price = PriceFor(GetUnlockNums());
        if (UnLockPirceText != null) UnLockPirceText.Value = price.ToString(CultureInfo.InvariantCulture);
        var pd = PlayerData.Instance;
        if (UnLockBtn != null)
        {
            bool can = price < pd.Gold;
            UnLockBtn.Interactable = can;
            var img = UnLockBtn.SceneObject.GetComponent<Image>();
            if (img != null)
            {
                img.Color = can ? UiFactory.Green : UiFactory.Grey;
                img.OutlineColor = (can ? UiFactory.Green : UiFactory.Grey).Scale(0.65f);
            }
        }
        var counts = new int[5];
        var data = GameData.InstanceOrNull;
        if (data != null)
            foreach (var id in pd.ShopItems)
            {
                var item = data.GetShopData(id);
                if (item != null && item.type >= 0 && item.type < counts.Length) counts[item.type]++;
            }
        for (int t = 0; t < TabTipImgs.Length; t++)
            TabTipImgs[t]?.SceneObject.SetActive(t != 1 && pd.Gold >= UnlockPrices[0] && counts[t] < 2);
        ShowGold();
    }

    void ShowGold()
    {
        if (GoldTxt != null) GoldTxt.Value = PlayerData.Instance.Gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the candidates (slots of unowned items that are not free) in random order; returns the bought items owned on the page.</summary>
    public int GetUnlockNums()
    {
        randomIndexs.Clear();
        int owned = 0;
        var pd = PlayerData.Instance;
        for (int i = 0; i < ShopItems.Count; i++)
        {
            var item = ShopItems[i].shopItemData;
            if (item == null || item.give == 1) continue;
            if (pd.ShopItems.Contains(item.id)) owned++;
            else randomIndexs.Add(i);
        }
        UnLockBtn?.SceneObject.SetActive(randomIndexs.Count > 0);
        // with nothing left to unlock the video button stands alone in the middle
        var adRect = AdBtn?.SceneObject.GetComponent<RectTransform>();
        if (adRect != null) adRect.AnchoredPosition = new Vector2(randomIndexs.Count > 0 ? AdBtnX : 0, adRect.AnchoredPosition.Y);
        // a shuffle (every order equally likely)
        for (int i = randomIndexs.Count - 1; i > 0; i--)
        {
            int j = Rand.Range(0, i + 1);
            (randomIndexs[i], randomIndexs[j]) = (randomIndexs[j], randomIndexs[i]);
        }
        return owned;
    }

    /// <summary>The comparison of the design's shuffle: −1 or 1 at random.</summary>
    public int SortFunc(int a, int b) => Rand.Range(0, 2) == 0 ? -1 : 1;

    public void RandomUnLock()
    {
        if (onBuyRandom || !IsOpen) return;
        int price = PriceFor(GetUnlockNums());
        if (randomIndexs.Count == 0) return;
        var pd = PlayerData.Instance;
        if (pd.Gold < price)
        {
            NotifyEvent(MessageSystemEvents.UI.ShowTips);
            return;
        }
        SendEvent(price);
        int pick = randomIndexs[Rand.Range(0, randomIndexs.Count)];
        var item = ShopItems[pick].shopItemData!;
        LastPick = pick;
        // The purchase is complete here, in one save: closing the game during the draw loses nothing.
        pd.BuyShopItem(item.id, price);
        if (randomIndexs.Count < 2)
        {
            ShowUnlocked();
            return;
        }
        SDKEventManager.ZentrikBuyProduct(item.id, item.type, price);
        onBuyRandom = true;
        TouchMask?.SceneObject.SetActive(true);
        ShopTab?.SetInteractable(false);
        ListTab?.SetInteractable(false);
        int c = randomIndexs.Count;
        var order = randomIndexs.ToArray();
        StopDraw();
        for (int i = 0; i < 2 * c; i++)
        {
            int step = i;
            drawSteps.Add(StartCoroutine(CoroutineHelper.CoroutineDelay(step * DrawStep, () =>
            {
                foreach (var s in ShopItems) s.SetRandomVis(false);
                if (step < 2 * c - 1)
                {
                    ShopItems[order[step % c]].SetRandomVis(true);
                    SoundManager.Play("Tick", 0.8f);
                    return;
                }
                ShopItems[pick].SetRandomVis(true);
                SoundManager.Play("Unlock", 1f);
                drawSteps.Add(StartCoroutine(CoroutineHelper.CoroutineDelay(DrawSettle, EndDraw)));
            })));
        }
    }

    void EndDraw()
    {
        onBuyRandom = false;
        TouchMask?.SceneObject.SetActive(false);
        ShopTab?.SetInteractable(true);
        ListTab?.SetInteractable(true);
        drawSteps.Clear();
        ShowUnlocked();
    }

    /// <summary>The bought item shows: the slots refresh and the figure puts it on.</summary>
    void ShowUnlocked()
    {
        updateSelect(null);
        NotifyEvent(MessageSystemEvents.Game.ShopDataUpdate);
        if (LastPick >= 0 && LastPick < ShopItems.Count) Tweens.PunchScale(ShopItems[LastPick].Transform, 0.2f, 0.35f);
    }

    void StopDraw()
    {
        foreach (var r in drawSteps) if (r != null) StopCoroutine(r);
        drawSteps.Clear();
        ShopTab?.SetInteractable(true);
        ListTab?.SetInteractable(true);
    }

    /// <summary>Gives the item with that id and puts it on.</summary>
    public void UnLockItem(int id)
    {
        PlayerData.Instance.GetAndUseShop(id);
        updateSelect(null);
        NotifyEvent(MessageSystemEvents.Game.ShopDataUpdate);
    }

    void SendEvent(int price) => SDKEventManager.ZentrikCostCoins("Shop", price);

    public void PlayAd()
    {
        if (onBuyRandom) return;
        SDKManager.Instance?.ShowRewardVideo(GetVideoReward, "ShopGold");
    }

    public void GetVideoReward(bool success)
    {
        if (!success) return;
        SDKEventManager.ZentrikCoinChangeEvent(VideoGold, "ShopVideoGold");
        PlayerData.Instance.Gold += VideoGold;
        updateSelect(null);
        if (GoldTxt != null) Tweens.PunchScale(GoldTxt.Transform, 0.2f, 0.3f);
    }
}
