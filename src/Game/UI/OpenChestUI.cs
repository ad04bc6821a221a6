using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// The chest screen, opened when a level is left with three keys: the best prize is shown first,
/// then a grid of chests that each take a key. Three more keys can be had by video; from the ninth
/// chest on the best prize is certain if it has not come yet. Closing goes on with the level flow.
/// </summary>
public sealed class OpenChestUI : MessageSystemBehaviour
{
    /// <summary>The best-prize view and the chest grid, popped in and out.</summary>
    public UIEffect? OpenUIEff, SelectUIEff;
    public Button? ContinueBtn, OpenBtn;
    public ChestItem[] ChestItems = Array.Empty<ChestItem>();
    /// <summary>The keys left on the screen.</summary>
    public Image[] KeyImages = Array.Empty<Image>();
    public ChestItem? BestPrizeItem;
    public AdBtn? AddkeysBtn;
    public Button? NothanksBtn;
    public SceneObject? SelectUI, OpenUI, BottomBtns, TapTip;
    public Text? TapOnChestTxt, NoThanksTxt, ContinueTxt, OpenTxt;
    public int OpenCount;
    public int lastKeyNums = 3;
    public int BestPrizeId = -1;
    public bool IsGetBest;
    public int GameResult;
    public SceneObject[] bestImgs = Array.Empty<SceneObject>(), TitleImgs = Array.Empty<SceneObject>();
    /// <summary>The panel shown and hidden as a whole (this object when absent).</summary>
    public SceneObject? Panel;
    public string KeysPlacement = "ChestKeys";
    /// <summary>The saved-gold counter and the flying coins' layer, raised over the screen while it is open (optional).</summary>
    public SceneObject? GoldCounter, CoinLayer;
    public float NoThanksDelay = 2f;

    static readonly RunLocal<OpenChestUI?> showingSlot = new();
    static OpenChestUI? showing { get => showingSlot.Value!; set => showingSlot.Value = value; }

    /// <summary>True while a chest screen is open in the running scene.</summary>
    public static bool IsShowing =>
        showing != null && !showing.IsDestroyed && ReferenceEquals(showing.Runtime, Runtime.Current) && showing.PanelObject.ActiveInHierarchy;

    public bool IsShowingGrid => PanelObject.ActiveInHierarchy && SelectUI != null && SelectUI.ActiveInHierarchy;
    public bool IsClosed { get; private set; } = true;

    SceneObject PanelObject => Panel ?? SceneObject;
    RewardVideoRequest? keysVideoOwn;
    Routine? noThanksRoutine;

    RewardVideoRequest KeysVideo => keysVideoOwn ??= new RewardVideoRequest(KeysPlacement);

    protected override void Awake()
    {
        RegisterEvent(MessageSystemEvents.UI.OpenChest, Show);
        RegisterEvent(MessageSystemEvents.AD.RewardADClose, _ => KeysVideo.Closed());
        foreach (var c in ChestItems) if (c != null) c.openChestUI = this;
        if (BestPrizeItem != null) BestPrizeItem.openChestUI = null; // on show only, never tapped
        GameUI.AddBtnListener(OpenBtn, ShowSelectChestUI);
        GameUI.AddBtnListener(NothanksBtn, Close);
        GameUI.AddBtnListener(ContinueBtn, Close);
        if (AddkeysBtn != null)
        {
            AddkeysBtn.CallBack = null;
            GameUI.AddBtnListener(AddkeysBtn.GetComponent<Button>(), () => KeysVideo.Request(Addkeys));
        }
        if (TapOnChestTxt != null) TapOnChestTxt.Value = UiTexts.Table(l => l.toc, "Tap on a chest");
        if (NoThanksTxt != null) NoThanksTxt.Value = UiTexts.Table(l => l.nt, "No, thanks");
        if (ContinueTxt != null) ContinueTxt.Value = UiTexts.Table(l => l.continuestr, "Continue");
        if (OpenTxt != null) OpenTxt.Value = UiTexts.Table(l => l.open, "Open");
        int lang = UiTexts.LanguageIndex;
        for (int i = 0; i < bestImgs.Length; i++) bestImgs[i]?.SetActive(i == lang);
        for (int i = 0; i < TitleImgs.Length; i++) TitleImgs[i]?.SetActive(i == lang);
    }

    protected override void OnDestroyed()
    {
        if (showing == this) showing = null;
    }

    /// <summary>"UI.OpenChest": spends the three keys and opens on the best prize (stays shut when there is none to draw).</summary>
    public void Show(EventMessage? msg = null)
    {
        if (!IsClosed) return;
        var pd = PlayerData.Instance;
        pd.ChestKey = 0;
        NotifyEvent(MessageSystemEvents.UI.ShowGoldObj);
        GameResult = GameUIController.LevelGameResult == 1 ? 1 : 0;
        ContinueBtn?.SceneObject.SetActive(false);
        foreach (var c in ChestItems) c?.ResetItem();
        OpenCount = 0;
        IsGetBest = false;
        KeysVideo.Cancel();
        BestPrizeId = GameData.Instance.GetChestRewardId(2);
        if (BestPrizeId == -1)
        {
            GameLog.i("chest screen: no best prize left to offer; the keys are spent and the screen stays shut");
            return;
        }
        IsClosed = false;
        showing = this;
        PanelObject.SetActive(true);
        RaiseOver(GoldCounter);
        if (CoinLayer != null && CoinLayer.Transform.Parent == Transform.Parent) CoinLayer.Transform.SetAsLastSibling();
        if (BestPrizeItem != null)
        {
            BestPrizeItem.ResetItem();
            BestPrizeItem.IsOpen = true;
            BestPrizeItem.RewardId = BestPrizeId;
            BestPrizeItem.SetReward(BestPrizeId);
        }
        SetKeyNums(3);
        SelectUI?.SetActive(false);
        if (OpenUI != null)
        {
            if (OpenUIEff != null) OpenUIEff.SetActive(true); else OpenUI.SetActive(true);
        }
        SoundManager.Play("LevelComplete", 0.7f);
    }

    /// <summary>Draws <paramref name="o"/> over this screen when both share a parent (the gold counter the coins fly to).</summary>
    void RaiseOver(SceneObject? o)
    {
        if (o == null || o.Transform.Parent == null || o.Transform.Parent != Transform.Parent) return;
        if (o.Transform.GetSiblingIndex() < Transform.GetSiblingIndex()) o.Transform.SetAsLastSibling();
    }

    /// <summary>The open button: from the best prize to the chest grid, with three keys.</summary>
    public void ShowSelectChestUI()
    {
        if (IsClosed) return;
        OpenUI?.SetActive(false);
        if (SelectUI != null)
        {
            if (SelectUIEff != null) SelectUIEff.SetActive(true); else SelectUI.SetActive(true);
        }
        SetKeyNums(3);
    }

    /// <summary>Keys left on the screen, and what the bottom of the screen offers with that many.</summary>
    public void SetKeyNums(int k)
    {
        lastKeyNums = Math.Max(0, k);
        for (int j = 0; j < KeyImages.Length; j++) KeyImages[j]?.SceneObject.SetActive(j < lastKeyNums);
        if (noThanksRoutine != null) { StopCoroutine(noThanksRoutine); noThanksRoutine = null; }
        if (ChestItems.Length > 0 && OpenCount >= ChestItems.Length)
        {
            TapTip?.SetActive(false);
            BottomBtns?.SetActive(false);
            ContinueBtn?.SceneObject.SetActive(true);
        }
        else if (lastKeyNums > 0)
        {
            TapTip?.SetActive(true);
            BottomBtns?.SetActive(false);
        }
        else
        {
            TapTip?.SetActive(false);
            BottomBtns?.SetActive(true);
            NothanksBtn?.SceneObject.SetActive(false);
            if (NothanksBtn != null && SceneObject.ActiveInHierarchy)
                noThanksRoutine = StartCoroutine(CoroutineHelper.CoroutineDelay(NoThanksDelay, () =>
                {
                    noThanksRoutine = null;
                    if (!IsClosed && lastKeyNums == 0) NothanksBtn.SceneObject.SetActive(true);
                }));
        }
    }

    /// <summary>The more-keys video's result: three keys when watched, nothing otherwise.</summary>
    public void Addkeys(bool success)
    {
        if (!success || IsClosed) return;
        SetKeyNums(3);
        SoundManager.Play("Unlock", 0.8f);
    }

    /// <summary>The no-thanks and continue buttons: grants what is still opening, hides the screen and goes on.</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        foreach (var c in ChestItems) c?.Finish();
        KeysVideo.Cancel();
        if (showing == this) showing = null;
        PanelObject.SetActive(false);
        NotifyEvent(GameResult == 1 ? MessageSystemEvents.Game.NextLevel : MessageSystemEvents.Game.Replay);
    }

    // ---- the look ----

    /// <summary>Builds the screen under <paramref name="parent"/> (a canvas), hidden, listening for "UI.OpenChest".</summary>
    public static OpenChestUI Build(Transform parent)
    {
        var holder = UiFactory.Node("ChestScreen", parent);
        UiFactory.RectOf(holder).Stretch();
        var root = UiFactory.Node("OpenChestUI", holder.Transform);
        UiFactory.RectOf(root).Stretch();
        root.AddComponent<UIScreen>();
        var shade = UiFactory.FullScreen("Shade", root.Transform, Color.Hex(0x0B1530, 0.9f));
        shade.GradientBottom = Color.Hex(0x24124A, 0.92f);
        // Everything but the shade: shrinks a little towards the top while an ad banner covers the foot of the screen.
        var content = UiFactory.Node("Content", root.Transform);
        UiFactory.RectOf(content).Stretch().Pivot = new Vector2(0.5f, 0f);
        content.Attach(new BannerFit { ContentBottom = 1900f });
        var top = new Vector2(0.5f, 0f);
        var ui = new OpenChestUI { Panel = root };

        // header: title and the best prize, seen in both views
        var titles = new List<SceneObject>();
        string[] titleText = { "Treasure Chests", "Сундуки с сокровищами" };
        for (int i = 0; i < titleText.Length; i++)
        {
            var t = UiFactory.Label("Title_" + (i == 0 ? "en" : "ru"), content.Transform, titleText[i], 96, top, new Vector2(0, 250), new Vector2(980, 130), UiFactory.Gold);
            t.Outline = Color.Hex(0x7A4A00);
            t.OutlineWidth = 10;
            titles.Add(t.SceneObject);
        }
        ui.TitleImgs = titles.ToArray();
        var bestBand = UiFactory.Pill("BestBand", content.Transform, UiFactory.Purple, top, new Vector2(0, 375), new Vector2(420, 84));
        bestBand.OutlineColor = Color.White;
        bestBand.OutlineWidth = 5;
        var bests = new List<SceneObject>();
        string[] bestText = { "Best prize", "Главный приз" };
        for (int i = 0; i < bestText.Length; i++)
        {
            var t = UiFactory.Label("Best_" + (i == 0 ? "en" : "ru"), bestBand.Transform, bestText[i], 54, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 76));
            t.Outline = Color.Hex(0x3A1470);
            bests.Add(t.SceneObject);
        }
        ui.bestImgs = bests.ToArray();
        var rays = UiFactory.Icon("Rays", content.Transform, "star", top, new Vector2(0, 580), 420, Color.Hex(0xFFE08A, 0.35f));
        rays.SceneObject.AddComponent<UiBob>().scalePulse = 0.06f;
        var best = ChestItem.Build("BestPrizeItem", content.Transform, top, new Vector2(0, 580), 280);
        best.click!.Interactable = false;
        var bestImg = best.SceneObject.GetComponent<Image>()!;
        bestImg.Color = Color.Hex(0x3B1F7A, 0.95f);
        bestImg.OutlineColor = UiFactory.Gold;
        bestImg.OutlineWidth = 8;
        ui.BestPrizeItem = best;

        // the best-prize view: one big chest and the open button
        var open = UiFactory.Node("OpenUI", content.Transform);
        UiFactory.RectOf(open).Place(top, new Vector2(0, 1240), new Vector2(1000, 800));
        var openFx = open.AddComponent<UIEffect>();
        openFx.Showtime = 0.45f;
        var bigChest = UiFactory.Icon("BigChest", open.Transform, "chest", new Vector2(0.5f, 0.5f), new Vector2(0, -150), 420);
        bigChest.Shadow = true;
        var bob = bigChest.SceneObject.AddComponent<UiBob>();
        bob.amplitude = new Vector2(0, 14);
        bob.period = 1.4f;
        var openBtn = UiFactory.Button("OpenBtn", open.Transform, UiTexts.Table(l => l.open, "Open"), UiFactory.Green, new Vector2(0.5f, 0.5f), new Vector2(0, 230), new Vector2(620, 180), 84);
        var openKeys = UiFactory.Icon("Key", openBtn.Transform, "key", new Vector2(0f, 0.5f), new Vector2(90, 0), 110);
        openKeys.Shadow = true;
        // the caption keeps clear of the key (longer words shrink to the room left)
        var openCaption = CaptionOf(openBtn.SceneObject);
        if (openCaption != null)
        {
            const float keyRoom = 170, margin = 36;
            openCaption.Rect.SizeDelta = new Vector2(620 - keyRoom - margin, openCaption.Rect.SizeDelta.Y);
            openCaption.Rect.AnchoredPosition = new Vector2((keyRoom - margin) / 2, 0);
        }
        ui.OpenUI = open;
        ui.OpenUIEff = openFx;
        ui.OpenBtn = openBtn;
        ui.OpenTxt = CaptionOf(openBtn.SceneObject);

        // the chest grid
        var select = UiFactory.Node("SelectUI", content.Transform);
        UiFactory.RectOf(select).Stretch();
        var selectFx = select.AddComponent<UIEffect>();
        selectFx.Showtime = 0.45f;
        var keysPill = UiFactory.Pill("Keys", select.Transform, Color.Hex(0x1E2A44, 0.8f), top, new Vector2(0, 790), new Vector2(420, 100));
        keysPill.OutlineColor = Color.Hex(0xFFFFFF, 0.7f);
        keysPill.OutlineWidth = 4;
        var keys = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var slot = UiFactory.Icon("KeySlot" + i, keysPill.Transform, "key", new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 120, 0), 96, Color.Hex(0x000000, 0.35f));
            keys[i] = UiFactory.Icon("Key" + i, slot.Transform, "key", new Vector2(0.5f, 0.5f), Vector2.Zero, 96);
        }
        ui.KeyImages = keys;
        var grid = new ChestItem[9];
        for (int i = 0; i < 9; i++)
        {
            int col = i % 3, row = i / 3;
            grid[i] = ChestItem.Build("ChestItem" + i, select.Transform, top, new Vector2((col - 1) * 280, 975 + row * 262), 244);
        }
        ui.ChestItems = grid;
        var tip = UiFactory.Node("TapTip", select.Transform);
        UiFactory.RectOf(tip).Place(top, new Vector2(0, 1745), new Vector2(900, 140));
        var tipTxt = UiFactory.Label("TapOnChestTxt", tip.Transform, UiTexts.Table(l => l.toc, "Tap on a chest"), 70, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 110));
        tipTxt.SceneObject.AddComponent<UiBob>().scalePulse = 0.06f;
        ui.TapTip = tip;
        ui.TapOnChestTxt = tipTxt;
        var bottom = UiFactory.Node("BottomBtns", select.Transform);
        UiFactory.RectOf(bottom).Place(top, new Vector2(0, 1795), new Vector2(1000, 320));
        var more = AdBtn.Create("AddkeysBtn", bottom.Transform, ResultTexts.Get(ResultTexts.MoreKeys), "ChestKeys", UiFactory.Green, new Vector2(0.5f, 0f), new Vector2(0, 75), new Vector2(640, 150), 72);
        GameResultUI.ClearCaption(more, iconOnTheRight: true);
        var moreKey = UiFactory.Icon("Key", more.Transform, "key", new Vector2(1f, 0.5f), new Vector2(-80, 0), 100);
        moreKey.Shadow = true;
        var no = UiFactory.Button("NothanksBtn", bottom.Transform, UiTexts.Table(l => l.nt, "No, thanks"), Color.Hex(0x1E2A44, 0.55f), new Vector2(0.5f, 0f), new Vector2(0, 215), new Vector2(480, 100), 50);
        no.SceneObject.GetComponent<Image>()!.OutlineColor = Color.Hex(0xFFFFFF, 0.6f);
        ui.BottomBtns = bottom;
        ui.AddkeysBtn = more;
        ui.NothanksBtn = no;
        ui.NoThanksTxt = CaptionOf(no.SceneObject);
        var cont = UiFactory.Button("ContinueBtn", select.Transform, UiTexts.Table(l => l.continuestr, "Continue"), UiFactory.Blue, top, new Vector2(0, 1750), new Vector2(640, 170), 76);
        ui.ContinueBtn = cont;
        ui.ContinueTxt = CaptionOf(cont.SceneObject);
        ui.SelectUI = select;
        ui.SelectUIEff = selectFx;

        holder.Attach(ui);
        root.SetActive(false);
        return ui;
    }

    static Text? CaptionOf(SceneObject button) => button.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
}
