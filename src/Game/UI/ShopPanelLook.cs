/*
 * Creates the shop panel's object tree in code and hands all the live references to one ShopPanel
 * component. Build runs from the head of the card to its foot; TypeTab, PageDot, Arrow and Slot
 * make the repeated pieces. TabLook and DotLook are passed to the two Tab components as their Look
 * callbacks, so the same methods paint a toggle when it is made and when the Tab restyles it. Page
 * dots get no position from Build: each carries a DotPlacer that works out its own place every
 * frame from its active siblings. The finished panel is returned inactive.
 */
using System.Numerics;

namespace Quorvel.Game.UI;

/// <summary>
/// Builds the shop panel: a tall card with the title ribbon, the gold, the live preview on its stage,
/// the row of type tabs, the 3 × 2 grid of slots, the page row and the buttons at the foot. Objects
/// carry the names scripts tap: "ShopTab0".., "PageDot0".., "ShopItem0"..5, "UnLockBtn", "AdBtn",
/// "CloseBtn", "PreBtn", "NextBtn".
/// </summary>
public static class ShopPanelLook
{
    /// <summary>
    /// Anchors are fractions of the parent with y = 0 at the upper edge, and y offsets grow
    /// downwards; this is why the row constants below increase from the tabs to the foot.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 0f), Centre = new(0.5f, 0.5f), TopLeft = new(0f, 0f), TopRight = new(1f, 0f);
    const float CardW = 1000, CardH = 1760;
    /// <summary>
    /// These are y offsets from the card's upper edge, within its height of 1760. Moving one row
    /// does not move the others, so check the neighbours after a change.
    /// </summary>
    const float TabsY = 808, GridY = 900, SlotW = 286, SlotH = 280, PageY = 1532, FootY = 1666;

    /// <summary>
    /// The order of creation matters for siblings that overlap, since a later sibling is drawn over
    /// an earlier one. The caller has to activate the returned panel to show it.
    /// </summary>
    public static ShopPanel Build(Transform parent)
    {
        var p = PanelKit.Build("ShopPanel", parent, new Vector2(CardW, CardH), UiTexts.Table(l => l.shop, "Shop"), UiFactory.Purple);
        var card = p.Card.Transform;

        var close = UiFactory.RoundButton("CloseBtn", card, "cross", UiFactory.Red, TopRight, new Vector2(-20, 24), 124);


        // the preview's stage: a soft spotlight, a podium and the live view over them
        var spot = UiFactory.Image("PreviewBg", card, Color.Hex(0xEFE7FF), Top, new Vector2(0, 452), new Vector2(920, 530));
        spot.CornerRadius = 60;
        spot.GradientBottom = Color.Hex(0xD9CCF7);
        spot.RaycastTarget = false;
        var podium = UiFactory.Image("Podium", card, Color.Hex(0xB9A5EE), Top, new Vector2(0, 672), new Vector2(420, 84), "oval");
        podium.OutlineColor = Color.Hex(0x8C74D6);
        podium.OutlineWidth = 6;
        podium.RaycastTarget = false;
        // Made after the spotlight and the podium so the figure is drawn over both. The stage it
        // films is a separate object, not a child of this card.
        var preview = ShopPreview.Build(card, Top, new Vector2(0, 440), new Vector2(560, 560));
        var (_, goldTxt) = UiFactory.CoinCounter("ShopGold", card, TopLeft, new Vector2(210, 236), "ShopGoldTxt", 320);

        // type tabs
        var tabsRow = UiFactory.Node("ShopTab", card);
        UiFactory.RectOf(tabsRow).Place(Top, new Vector2(0, TabsY), new Vector2(920, 150));
        var shopTab = tabsRow.AddComponent<Tab>();
        shopTab.Look = TabLook;
        // One entry per type tab. TypeTab writes its badge into this array by index, and the same
        // array is later given to the panel as TabTipImgs.
        var tips = new Image?[5];
        for (int i = 0; i < 5; i++) shopTab.Toggles.Add(TypeTab(tabsRow.Transform, i, tips));

        // the swipe area under the slots
        var touch = UiFactory.Image("TouchImg", card, Color.Clear, Top, new Vector2(0, GridY + SlotH), new Vector2(940, 2 * SlotH + 40));
        touch.CornerRadius = 0;
        var touchEvent = touch.SceneObject.AddComponent<InputEvent>();

        var slots = new List<ShopItem>();
        // The column is i % 3 and the row is the whole-number quotient i / 3. The x offsets are
        // -304, 0 and 304 (286 + 18 per step), and the y offsets are 1040 and 1338. Slot 4, for
        // example, is column 1, row 1, at (0, 1338).
        for (int i = 0; i < ShopPanel.PageSize; i++)
            slots.Add(Slot(card, i, new Vector2((i % 3 - 1) * (SlotW + 18), GridY + SlotH / 2 + (i / 3) * (SlotH + 18))));

        // the page row: previous, dots, next
        var pre = UiFactory.Button("PreBtn", card, "", UiFactory.Blue, Top, new Vector2(-380, PageY), new Vector2(120, 90));
        Arrow(pre.Transform, 180);
        var next = UiFactory.Button("NextBtn", card, "", UiFactory.Blue, Top, new Vector2(380, PageY), new Vector2(120, 90));
        Arrow(next.Transform, 0);
        var dotsRow = UiFactory.Node("ListTab", card);
        UiFactory.RectOf(dotsRow).Place(Top, new Vector2(0, PageY), new Vector2(500, 80));
        var listTab = dotsRow.AddComponent<Tab>();
        listTab.Look = DotLook;
        // Two dots are made to begin with. Further ones can come from MakeToggle, and DotPlacer
        // re-centres the row without any change here.
        for (int i = 0; i < 2; i++) listTab.Toggles.Add(PageDot(dotsRow.Transform, i));

        // the foot: random unlock and the video, or the notice of a page that is not sold
        var bottom = UiFactory.Node("BottomBtn", card);
        UiFactory.RectOf(bottom).Place(Top, new Vector2(0, FootY), new Vector2(920, 170));
        var unlock = UiFactory.Button("UnLockBtn", bottom.Transform, "", UiFactory.Green, Centre, new Vector2(-180, 0), new Vector2(540, 160));
        var unlockTxt = UiFactory.Label("UnLockTxt", unlock.Transform, "Random Unlock", 50, Centre, new Vector2(0, -34), new Vector2(500, 64));
        unlockTxt.Outline = UiFactory.GreenDark;
        var priceRow = UiFactory.Node("Price", unlock.Transform);
        UiFactory.RectOf(priceRow).Place(Centre, new Vector2(0, 36), new Vector2(300, 70));
        UiFactory.Icon("Coin", priceRow.Transform, "coin", new Vector2(0f, 0.5f), new Vector2(40, 0), 64);
        var price = UiFactory.Label("UnLockPirceText", priceRow.Transform, "1000", 56, Centre, new Vector2(30, 0), new Vector2(220, 66), UiFactory.Cream);
        price.Outline = UiFactory.GreenDark;

        var ad = UiFactory.Button("AdBtn", bottom.Transform, "", UiFactory.Orange, Centre, new Vector2(ShopPanel.AdBtnX, 0), new Vector2(330, 160));
        var play = UiFactory.Icon("Play", ad.Transform, "tri", new Vector2(0f, 0.5f), new Vector2(56, -30), 50, Color.White);
        // The same quarter turn that Arrow gives for 0 degrees, so this triangle faces the same
        // way as the one on the next button.
        play.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        play.OutlineColor = UiFactory.Orange.Scale(0.5f);
        play.OutlineWidth = 3;
        // The text is built from ShopPanel.VideoGold, so a change of that constant also changes
        // the label.
        var plus = UiFactory.Label("Amount", ad.Transform, "+" + ShopPanel.VideoGold, 50, Centre, new Vector2(30, -30), new Vector2(220, 62), UiFactory.Cream);
        plus.Outline = UiFactory.Orange.Scale(0.45f);
        var free = UiFactory.Label("FreeCionTxt", ad.Transform, "Free Gold", 38, Centre, new Vector2(0, 36), new Vector2(300, 54));
        free.Outline = UiFactory.Orange.Scale(0.45f);

        var notice = UiFactory.Pill("LevelUnLockImg", card, UiFactory.Cream, Top, new Vector2(0, FootY), new Vector2(900, 150));
        notice.OutlineColor = UiFactory.Gold.Scale(0.8f);
        notice.OutlineWidth = 6;
        UiFactory.Icon("Lock", notice.Transform, "lock", new Vector2(0f, 0.5f), new Vector2(90, 0), 96);
        var noticeTxt = UiFactory.InkLabel("LevelUnlockTxt", notice.Transform, "Unlocks through level rewards", 46, Centre, new Vector2(50, 0), new Vector2(700, 120));
        noticeTxt.Color = Color.Hex(0x7A4A00);
        notice.SceneObject.SetActive(false);

        // the mask that blocks every button of the panel while the draw runs
        var mask = UiFactory.FullScreen("TouchMask", p.Root.Transform, Color.Clear);
        mask.SceneObject.SetActive(false);

        // All fields are set in the initializer before Attach is called, so the component never
        // joins the object half filled. MakeToggle only builds and returns a toggle; whoever calls
        // it must add it to the Tab's Toggles, as the loops above do. It passes null for the tips,
        // so a tab made that way has a badge that is not entered in TabTipImgs.
        var panel = p.Root.Attach(new ShopPanel
        {
            Root = p.Root,
            Card = p.Card,
            ShopTab = shopTab,
            ListTab = listTab,
            CloseBtn = close,
            NextBtn = next,
            PreBtn = pre,
            AdBtn = ad,
            UnLockBtn = unlock,
            UnLockPirceText = price,
            UnLockTxt = unlockTxt,
            FreeCionTxt = free,
            LevelUnlockTxt = noticeTxt,
            GoldTxt = goldTxt,
            ShopItems = slots,
            TouchImg = touchEvent,
            Player = preview,
            LevelUnLockImg = notice.SceneObject,
            BottomBtn = bottom,
            TouchMask = mask,
            TabTipImgs = tips,
            MakeToggle = (tab, i) => tab == shopTab ? TypeTab(tabsRow.Transform, i, null) : PageDot(dotsRow.Transform, i),
        });
        p.Root.SetActive(false);
        return panel;
    }

    // ---- type tabs ----

    static Toggle TypeTab(Transform row, int i, Image?[]? tips)
    {
        // The offsets are centred on index 2: -368, -184, 0, 184 and 368. Tabs 168 wide leave gaps
        // of 16 and span 904 of the row's 920, so a sixth tab would fall outside the row.
        var img = UiFactory.Image("ShopTab" + i, row, UiFactory.Grey, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 184f, 0), new Vector2(168, 140));
        img.CornerRadius = 36;
        img.Shadow = true;
        img.Gloss = true;
        var icon = UiFactory.Image("Icon", img.Transform, Color.Clear, Centre, new Vector2(0, 0), new Vector2(112, 112));
        icon.RaycastTarget = false;
        var tip = UiFactory.Badge("TabTipImg" + i, img.Transform, "!", TopRight, new Vector2(-8, 8), 52);
        tip.SceneObject.SetActive(false);
        // The badge is recorded only when there is an array with room for it; otherwise it exists
        // only as a hidden child of the tab.
        if (tips != null && i < tips.Length) tips[i] = tip;
        var t = img.SceneObject.AddComponent<Toggle>();
        // Paints the unselected state at once, so the grey given to the image above is not what
        // shows before the first selection.
        TabLook(t, false);
        return t;
    }

    /// <summary>
    /// Sets every property for both states, so it can be called repeatedly and in any order. A
    /// toggle without an Image is left untouched.
    /// </summary>
    static void TabLook(Toggle t, bool on)
    {
        var img = t.SceneObject.GetComponent<Image>();
        if (img == null) return;
        img.Color = on ? UiFactory.Purple : Color.Hex(0xE4E8F1);
        img.OutlineColor = on ? UiFactory.Violet.Scale(0.8f) : Color.Hex(0xB8C2D6);
        img.OutlineWidth = on ? 8 : 5;
        // A selected tab grows from 168 to about 181, still less than the step of 184 between
        // tabs.
        t.Transform.LocalScale = new Vector3(on ? 1.08f : 1f);
    }

    // ---- page dots ----

    static Toggle PageDot(Transform row, int i)
    {
        // The index goes only into the name. The position is left at zero because DotPlacer
        // overwrites it.
        var img = UiFactory.Image("PageDot" + i, row, UiFactory.Grey, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56), "circle");
        img.OutlineColor = Color.White;
        img.OutlineWidth = 5;
        var t = img.SceneObject.AddComponent<Toggle>();
        img.SceneObject.AddComponent<DotPlacer>();
        DotLook(t, false);
        return t;
    }

    static void DotLook(Toggle t, bool on)
    {
        var img = t.SceneObject.GetComponent<Image>();
        if (img == null) return;
        img.Color = on ? UiFactory.Purple : UiFactory.Grey;
        t.Transform.LocalScale = new Vector3(on ? 1.2f : 0.9f);
    }

    static void Arrow(Transform button, float degrees)
    {
        var a = UiFactory.Icon("Arrow", button, "tri", Centre, Vector2.Zero, 50, Color.White);
        // The 90 taken off corrects for the resting direction of the triangle: 180 becomes a turn
        // of +90 degrees for the previous button, and 0 becomes -90 for the next button.
        a.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (degrees - 90) * MathF.PI / 180f);
        a.OutlineColor = UiFactory.BlueDark;
        a.OutlineWidth = 3;
    }

    // ---- slots ----

    static ShopItem Slot(Transform card, int i, Vector2 pos)
    {
        // The clear root image is what the Button below sits on. The tile, shine, icon and veil
        // drawn over it switch their raycast targets off so that they do not take its presses.
        var slot = UiFactory.Image("ShopItem" + i, card, Color.Clear, Top, pos, new Vector2(SlotW, SlotH));
        var bg = UiFactory.Image("Bg", slot.Transform, Color.Hex(0xDDE3EE), Centre, Vector2.Zero, new Vector2(SlotW, SlotH));
        bg.CornerRadius = 40;
        bg.Shadow = true;
        bg.RaycastTarget = false;
        var shine = UiFactory.Image("Shine", bg.Transform, Color.Hex(0xFFFFFF, 0.45f), Top, new Vector2(0, 12), new Vector2(SlotW - 36, 90));
        shine.CornerRadius = 30;
        shine.RaycastTarget = false;
        var owned = UiFactory.Image("Owned", bg.Transform, Color.Hex(0xFFFFFF, 0.0f), Centre, new Vector2(0, 98), new Vector2(SlotW - 28, 66));
        owned.CornerRadius = 30;
        owned.GradientBottom = Color.Hex(0xFFFFFF, 0.55f);
        owned.RaycastTarget = false;
        var icon = UiFactory.Image("Icon", slot.Transform, Color.Clear, Centre, new Vector2(0, -32), new Vector2(176, 176));
        icon.RaycastTarget = false;
        var name = UiFactory.InkLabel("NameTxt", slot.Transform, "", 29, Centre, new Vector2(0, 92), new Vector2(SlotW - 26, 70));
        // Veil and padlock share one parent, so the ShopItem can show or hide the locked state by
        // switching this single object.
        var lockGroup = UiFactory.Node("LockImg", slot.Transform);
        UiFactory.RectOf(lockGroup).Stretch();
        var veil = UiFactory.Image("Veil", lockGroup.Transform, Color.Hex(0xF4F6FB, 0.45f), Centre, Vector2.Zero, new Vector2(SlotW, SlotH));
        veil.CornerRadius = 40;
        veil.RaycastTarget = false;
        var padlock = UiFactory.Icon("Lock", lockGroup.Transform, "lock", TopRight, new Vector2(-46, 46), 74);
        padlock.Shadow = true;
        var use = UiFactory.Icon("Use", slot.Transform, "circle", TopLeft, new Vector2(44, 44), 72, UiFactory.Green);
        use.OutlineColor = Color.White;
        use.OutlineWidth = 6;
        use.Shadow = true;
        UiFactory.Icon("Check", use.Transform, "check", Centre, Vector2.Zero, 46);
        // the draw's highlight: a golden glow behind the tile
        var ring = UiFactory.Image("RandomImg", slot.Transform, Color.Hex(0xFFC21A), Centre, Vector2.Zero, new Vector2(SlotW + 34, SlotH + 34));
        ring.CornerRadius = 54;
        ring.Gloss = true;
        ring.OutlineColor = Color.Hex(0xFF8A00);
        ring.OutlineWidth = 6;
        ring.RaycastTarget = false;
        // The ring is created last and would otherwise cover the tile, icon and name; as first
        // sibling it is drawn behind them.
        ring.Transform.SetAsFirstSibling();
        ring.SceneObject.SetActive(false);
        var btn = slot.SceneObject.AddComponent<Button>();
        return slot.SceneObject.Attach(new ShopItem
        {
            Bg = bg,
            Icon = icon,
            Use = use.SceneObject,
            Btn = btn,
            RandomImg = ring.SceneObject,
            LockImg = lockGroup,
            NameTxt = name,
            index = i,
        });
    }
}

/// <summary>Lays the page dots out in a centred row as their number changes.</summary>
public sealed class DotPlacer : Behaviour
{
    /// <summary>
    /// Each dot finds its own rank among the active children of the row and places itself, so no
    /// dot needs to be told when another is shown or hidden. It runs in LateUpdate, after the
    /// Update calls of the frame. Any active child counts, so the row should hold nothing but dots.
    /// </summary>
    protected override void LateUpdate()
    {
        var parent = Transform.Parent;
        if (parent == null) return;
        int n = 0, me = 0;
        foreach (var c in parent.Children)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            // The rank is taken before the count goes up, so the first active dot has rank 0.
            if (c == Transform) me = n;
            n++;
        }
        var rect = SceneObject.GetComponent<RectTransform>();
        // Centres the row with a step of 84. Two dots stand at -42 and 42; three stand at -84, 0
        // and 84; a single dot stands at 0.
        if (rect != null) rect.AnchoredPosition = new Vector2((me - (n - 1) / 2f) * 84f, 0);
    }
}
