namespace Quorvel.Tests.UI;

/// <summary>
/// The shop on the start screen of level 2, driven through its own operations and taps: the draw's
/// timing and what it saves when, what a damaged save record shows, the hint marks, the tabs, and the
/// pages that are not sold. The first hat page holds the free cap (id 1) and hats 2-6 for sale.
/// </summary>
public sealed class ShopPanelTests
{
    /// <summary>A player with that gold, the free items (as the first start gives them) and these items owned.</summary>
    static UiScene Scene(int gold, int[] owned, Action<PlayerData>? more = null) => new(save: pd =>
    {
        GameData.Instance.GiveFreeItems();
        pd.Gold = gold;
        foreach (var id in owned) pd.ShopItems.Add(id);
        more?.Invoke(pd);
        pd.Save();
    });

    static UiScene Scene(int gold, params int[] owned) => Scene(gold, owned, null);

    static ShopPanel Open(UiScene s)
    {
        var shop = s.Ui.ShopUI!;
        shop.Show();
        s.Rt.RunSeconds(0.5f);
        return shop;
    }

    [Fact]
    public void The_draw_pays_and_gives_at_the_pick_then_runs_twice_through_three_candidates_and_ignores_every_press()
    {
        using var s = Scene(3000, 2, 3);
        var shop = Open(s);
        s.Listen(MessageSystemEvents.Game.ShopDataUpdate);
        shop.RandomUnLock();
        // already stored: 2000 for the third hat of the page, and the item owned and worn
        Assert.Equal(1000, s.Pd.Gold);
        int picked = shop.ShopItems[shop.LastPick].ID;
        Assert.Contains(picked, s.Pd.ShopItems);
        Assert.Equal(picked, s.Pd.GetShopUse(0, -1));
        Assert.True(shop.onBuyRandom);
        // presses during the draw do nothing
        shop.RandomUnLock();
        shop.Close();
        shop.NextPage();
        shop.PlayAd();
        Assert.Equal(1000, s.Pd.Gold);
        Assert.Equal(3, s.Pd.ShopItems.Count(id => id is >= 2 and <= 6));
        Assert.True(shop.IsOpen);
        Assert.Equal(0, shop.ListTab!.SelectIndex);
        // six steps 0.3 s apart; the sixth (at 1.5 s) rests on the pick, the slots refresh 0.6 s later
        s.Rt.RunSeconds(1.55f);
        Assert.True(shop.ShopItems[shop.LastPick].RandomImg!.ActiveSelf);
        Assert.Equal(0, s.Count(MessageSystemEvents.Game.ShopDataUpdate));
        Assert.False(shop.ShopItems[shop.LastPick].isGet); // the slot still shows it locked
        s.Rt.RunSeconds(0.6f);
        Assert.False(shop.onBuyRandom);
        Assert.True(shop.ShopItems[shop.LastPick].isGet && shop.ShopItems[shop.LastPick].onUse);
        Assert.Equal(1, s.Count(MessageSystemEvents.Game.ShopDataUpdate));
        Assert.Equal("2500", shop.UnLockPirceText!.Value);
    }

    [Fact]
    public void Items_the_table_does_not_know_stay_stored_and_are_neither_shown_nor_worn()
    {
        using var s = Scene(50, new[] { 999 }, pd => pd.AddShopUse(0, 999));
        var shop = Open(s);
        Assert.Contains(999, s.Pd.ShopItems);
        Assert.DoesNotContain(shop.ShopItems, slot => slot.ID == 999);
        Assert.Equal(1, s.Rt.Log.Warnings);
        // the cap shows as owned but not in use; nothing crashes on the unknown worn id
        Assert.True(shop.ShopItems[0].isGet);
        Assert.False(shop.ShopItems[0].onUse);
        shop.Close();
        shop.Show();
        Assert.Equal(1, s.Rt.Log.Warnings); // said once
    }

    [Theory]
    [InlineData(999, new int[0], false)]
    [InlineData(1000, new int[0], true)]
    [InlineData(1000, new[] { 2 }, false)] // the free cap and one more: two hats
    public void The_hint_mark_of_a_type_shows_from_1000_gold_while_fewer_than_two_of_it_are_owned(int gold, int[] owned, bool hatMark)
    {
        using var s = Scene(gold, owned);
        var shop = Open(s);
        Assert.Equal(hatMark, shop.TabTipImgs[0]!.SceneObject.ActiveSelf);
        Assert.False(shop.TabTipImgs[1]!.SceneObject.ActiveSelf); // never on the effects
        Assert.Equal(gold >= 1000, shop.TabTipImgs[4]!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_tabs_switch_the_type_once_per_change_and_a_page_not_sold_shows_the_level_notice()
    {
        using var s = Scene(5000);
        var shop = Open(s);
        Assert.True(s.Rt.UI.Tap("ShopTab3"));
        Assert.All(shop.shopItemDatas, d => Assert.Equal(3, d.type));
        Assert.True(s.Rt.UI.Tap("ShopTab3")); // the selected tab stays on
        Assert.Equal(3, shop.ShopTab!.SelectIndex);
        Assert.True(shop.ShopTab.Toggles[3].IsOn);
        Assert.True(s.Rt.UI.Tap("PageDot1"));
        Assert.Equal(1, shop.ListTab!.SelectIndex);
        Assert.True(shop.LevelUnLockImg!.ActiveSelf);
        Assert.False(shop.BottomBtn!.ActiveSelf);
        Assert.False(shop.NextBtn!.SceneObject.ActiveSelf);
        shop.PrePage();
        Assert.Equal(0, shop.ListTab.SelectIndex);
        Assert.True(shop.BottomBtn.ActiveSelf);
        // a tap on an owned item puts it on; on one not owned does nothing
        s.Pd.GetAndUseShop(36);
        s.Rt.UI.Tap("ShopItem0");
        Assert.Equal(35, s.Pd.GetShopUse(3, -1));
        s.Rt.UI.Tap("ShopItem2");
        Assert.Equal(35, s.Pd.GetShopUse(3, -1));
    }

    [Fact]
    public void The_preview_figure_wears_what_is_in_use_and_changes_at_once()
    {
        using var s = Scene(5000, 4);
        var shop = Open(s);
        var dress = shop.Player!.Dress!;
        Assert.Equal(0, dress.Worn(DressEnum.Hat));
        Assert.True(shop.Player.Stage!.ActiveSelf);
        Assert.All(shop.Player.Stage.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Camera.OffscreenLayer, r.SceneObject.Layer));
        s.Rt.UI.Tap("ShopItem3"); // hat 4 (shop id 3)
        Assert.Equal(3, dress.Worn(DressEnum.Hat));
        shop.Close();
        s.Rt.RunSeconds(0.5f);
        Assert.False(shop.Player.Stage.ActiveSelf);
    }
}

/// <summary>The settings, the review screen, the rating dialog and the links, on the start screen.</summary>
public sealed class SettingsAndReviewTests
{
    [Fact]
    public void The_main_menu_runs_the_game_again_before_the_level_restarts()
    {
        using var s = new UiScene();
        float scaleAtReplay = -1;
        EventManager.Instance.Register(MessageSystemEvents.Game.Replay, _ => scaleAtReplay = Time.TimeScale);
        s.Ui.SettingUI!.Show();
        Assert.Equal(0f, Time.TimeScale);
        s.Ui.SettingUI.MainMenu();
        Assert.Equal(1f, scaleAtReplay);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(3, false)]
    [InlineData(2, false)]
    public void Four_or_five_stars_lead_to_the_review_flow_fewer_only_close(int star, bool review)
    {
        using var s = new UiScene();
        var ui = ReviewUI.Build();
        ui.Show();
        Assert.Equal(5, ui.starNums);
        ui.OnClike(star - 1);
        ui.ReView();
        s.Rt.RunSeconds(1.6f);
        Assert.False(ui.IsOpen);
        Assert.Equal(review ? 1 : 0, ServiceRecorder.Find("review", "RequestReview").Count());
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_rating_dialog_opens_the_store_page_only_for_five_stars_and_goes(int stars, bool store)
    {
        using var s = new UiScene();
        var d = EvaluationDialog.Build(s.Ui.Transform);
        s.Rt.RunFrames(1);
        Assert.False(d.SubmitButton!.ActiveSelf);
        d.OnClickStar(stars - 1);
        Assert.True(d.SubmitButton.ActiveSelf);
        d.Submit();
        s.Rt.RunFrames(1);
        Assert.True(d.IsDestroyed);
        Assert.Equal(store ? 1 : 0, ServiceRecorder.Find("platform", "OpenURL").Count(e => e.Get("what") == "store page"));
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("market://details?id=dev.quorvel.game", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData(" https://example.org", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_opener(string url, bool opened)
    {
        using var s = new UiScene();
        var o = new SceneObject("Link", s.Ui.Transform);
        o.AddComponent<RectTransform>();
        o.AddComponent<Button>();
        o.AddComponent<OpenUrlButton>().url = url;
        s.Rt.RunFrames(1);
        o.GetComponent<OpenUrlButton>()!.OpenUrl();
        Assert.Equal(opened, ((NullUrlOpener)s.Rt.UrlOpener).Opened.Contains(url));
    }
}
