/*
 * Takes the chest feature from keys picked up on the track, through the best-prize view and the
 * grid of nine chests, to the event that leaves the screen. Opening the screen moves the saved
 * keys into lastKeyNums, and each chest then spends one from there. IsGetBest and OpenCount steer
 * which reward a chest draws, so some tests set them, or trim the reward table, to force a certain
 * draw. Rewards take time to come out and coins to land, so a test must run the clock before it
 * reads the results.
 */
using System.Numerics;

namespace Quorvel.Tests.UI;

public sealed class ChestTests
{
    const string NextLevel = MessageSystemEvents.Game.NextLevel, Replay = MessageSystemEvents.Game.Replay;

    /// <summary>The chest screen opened after a level (won or lost), on the chest grid with three keys.</summary>
    static ResultsScene AtTheChests(int levelResult = 1, bool ads = false, int seed = 1, Action<PlayerData>? save = null)
    {
        // The three keys are set first, so a test's own save action can still change them.
        var r = new ResultsScene(ads: ads, save: pd => { pd.ChestKey = 3; save?.Invoke(pd); });
        // Reseeded once the scene is built, so random numbers used while building it don't shift
        // the chest draws.
        r.Rt.Random.Reseed(seed);
        r.S.Listen(NextLevel, Replay);
        // Decides which event is sent on leaving: 1 leads to NextLevel and 0 to Replay.
        GameUIController.LevelGameResult = levelResult;
        r.S.Send(MessageSystemEvents.UI.OpenChest);
        r.Rt.RunFrames(1);
        // The best-prize view comes first, and the chests take no taps until this button has been
        // pressed.
        Assert.True(r.Tap("OpenBtn"));
        r.Rt.RunFrames(1);
        return r;
    }

    static ChestItem Chest(ResultsScene r, int i) => r.Chests.ChestItems[i];

    /// <summary>Taps chest i and lets its reward come out.</summary>
    static void OpenChest(ResultsScene r, int i)
    {
        Assert.True(r.Tap("ChestItem" + i));
        // The reward shows only some time after the tap, and this wait covers it.
        r.Rt.RunSeconds(1.2f);
    }

    /// <summary>Lets every coin flight land.</summary>
    static void LandCoins(ResultsScene r) => r.Rt.RunSeconds(4f);

    [Fact]
    public void A_key_counts_one_point_two_seconds_after_the_pick_up_and_a_fourth_is_ignored()
    {
        using var r = new ResultsScene(save: pd => pd.ChestKey = 2);
        r.S.StartRun();
        r.S.Send(MessageSystemEvents.Game.GetChestKey, new Vector3(0, 1, 5));
        Assert.True(r.P.Keys.KeyPanel!.ActiveSelf);
        Assert.True(r.P.Keys.FlyKey!.SceneObject.ActiveSelf);
        // At 1.1 seconds the key already shows in its slot but isn't counted. The next step
        // reaches 1.25 seconds, past the 1.2 at which the saved count changes.
        r.Rt.RunSeconds(1.1f);
        Assert.Equal(2, r.Pd.ChestKey);
        Assert.True(r.P.Keys.Keys[2].SceneObject.ActiveSelf); // landed in its slot
        r.Rt.RunSeconds(0.15f);
        Assert.Equal(3, r.Pd.ChestKey);
        Assert.False(r.P.Keys.KeyPanel.ActiveSelf);
        r.S.Send(MessageSystemEvents.Game.GetChestKey, new Vector3(0, 1, 5));
        // With three keys held the event starts no flight, so nothing is left that could add a
        // fourth later.
        Assert.False(r.P.Keys.onFly);
        r.Rt.RunSeconds(1.5f);
        Assert.Equal(3, r.Pd.ChestKey);
    }

    [Fact]
    public void Keys_picked_up_close_together_all_count_and_keys_on_their_way_are_saved_when_the_scene_goes()
    {
        using (var r = new ResultsScene())
        {
            r.S.StartRun();
            for (int i = 0; i < 4; i++) r.S.Send(MessageSystemEvents.Game.GetChestKey, new Vector3(i, 1, 5));
            Assert.Equal(3, r.P.Keys.KeysOnTheWay); // one flying, two waiting, the fourth ignored
            r.Rt.RunSeconds(1.25f);
            Assert.Equal(1, r.Pd.ChestKey);
            // Keys fly one after another, so three need about 3.6 seconds. The two waits add up to
            // 3.75.
            r.Rt.RunSeconds(2.5f);
            Assert.Equal(3, r.Pd.ChestKey);
        }
        using (var r = new ResultsScene())
        {
            r.S.StartRun();
            r.S.Send(MessageSystemEvents.Game.GetChestKey, new Vector3(0, 1, 5));
            r.S.Send(MessageSystemEvents.Game.GetChestKey, new Vector3(1, 1, 5));
            r.Rt.RunSeconds(0.3f);
            // After 0.3 seconds neither key has landed. Destroying the panel must credit both the
            // flying and the waiting key, or they would be lost with the scene.
            SceneObject.Destroy(r.P.Keys.SceneObject);
            r.Rt.RunFrames(1);
            Assert.Equal(2, PlayerData.Instance.ChestKey);
        }
    }

    [Fact]
    public void Opening_spends_the_keys_and_shows_the_best_prize_then_the_grid_takes_one_key_a_chest()
    {
        using var r = new ResultsScene(save: pd => pd.ChestKey = 3);
        GameUIController.LevelGameResult = 1;
        r.S.Send(MessageSystemEvents.UI.OpenChest);
        // The saved keys are gone as soon as the screen opens. From here on only lastKeyNums knows
        // how many are left to spend.
        Assert.Equal(0, r.Pd.ChestKey);
        Assert.Contains("OpenChestUI", UIScreen.OpenScreens(r.Rt));
        var best = r.Chests.BestPrizeItem!;
        Assert.Equal(2, GameData.Instance.GetChestReward(r.Chests.BestPrizeId)!.level);
        Assert.True(best.IsOpen && best.RewardTrans!.ActiveSelf);
        Assert.False(r.Chests.SelectUI!.ActiveSelf);
        Assert.False(r.Tap("ChestItem0"));
        Assert.True(r.Tap("OpenBtn"));
        Assert.True(r.S.Active("TapTip"));
        Assert.True(r.Tap("ChestItem0"));
        // The tap itself is accepted, so the proof is in the count: 3 keys less one is 2, not 1.
        Assert.True(r.Tap("ChestItem0")); // open already: no second key
        Assert.Equal(2, r.Chests.lastKeyNums);
        // The key is spent at the tap, but the reward stays hidden until its animation has run.
        Assert.False(Chest(r, 0).RewardTrans!.ActiveSelf);
        r.Rt.RunSeconds(1.2f);
        Assert.True(Chest(r, 0).RewardTrans!.ActiveSelf);
        Assert.Equal(1, Chest(r, 0).Grants);
    }

    [Fact]
    public void Out_of_keys_the_screen_offers_more_keys_and_no_thanks_after_two_seconds()
    {
        using var r = AtTheChests(levelResult: 0);
        for (int i = 0; i < 3; i++) OpenChest(r, i);
        Assert.Equal(0, r.Chests.lastKeyNums);
        Assert.False(r.S.Active("TapTip"));
        Assert.True(r.S.Active("AddkeysBtn"));
        Assert.False(r.S.Active("NothanksBtn"));
        // The chest still receives the tap and Tap returns true, but without a key it must stay
        // closed.
        Assert.True(r.Tap("ChestItem5"));
        Assert.False(Chest(r, 5).IsOpen); // no key, no chest
        // The button was hidden when the keys ran out and appears after two seconds.
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("NothanksBtn"));
        Assert.Equal(1, r.S.Count(Replay)); // the level was lost
        Assert.Equal(0, r.S.Count(NextLevel));
        Assert.DoesNotContain("OpenChestUI", UIScreen.OpenScreens(r.Rt));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Nine_chests_take_the_three_keys_and_two_videos_and_give_the_best_prize_exactly_once(int seed)
    {
        using var r = AtTheChests(ads: true, seed: seed);
        for (int i = 0; i < 9; i++)
        {
            // The first three keys are used up at chest 3 and the next three at chest 6, so two
            // videos bring the total to nine.
            if (r.Chests.lastKeyNums == 0)
            {
                Assert.True(r.Tap("AddkeysBtn"));
                r.WatchVideo();
                r.Rt.RunSeconds(0.6f); // the next video loads
                Assert.Equal(3, r.Chests.lastKeyNums);
            }
            OpenChest(r, i);
        }
        var rewards = r.Chests.ChestItems.Select(c => c.RewardId).ToList();
        // The best prize may come from any of the nine chests, depending on the seed, but it must
        // come once. The other eight are of level 1.
        Assert.Equal(1, rewards.Count(id => id == r.Chests.BestPrizeId));
        Assert.True(r.Chests.IsGetBest);
        Assert.All(rewards.Where(id => id != r.Chests.BestPrizeId), id => Assert.Equal(1, GameData.Instance.GetChestReward(id)!.level));
        Assert.True(r.S.Active("ContinueBtn"));
        Assert.Equal(0, r.Chests.lastKeyNums);
        Assert.True(r.Tap("ContinueBtn"));
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void The_ninth_chest_gives_the_best_prize_for_certain_when_it_has_not_come()
    {
        using var r = AtTheChests(ads: true);
        // the best prize "came" on none of the first eight: force the draw by marking them opened
        r.Chests.OpenCount = 8;
        // Eight chests counted as opened and no best prize won make the next one the ninth, where
        // the prize is no longer left to chance.
        r.Chests.IsGetBest = false;
        OpenChest(r, 8);
        Assert.Equal(r.Chests.BestPrizeId, Chest(r, 8).RewardId);
        // once won, every later chest gives an ordinary reward
        r.Chests.OpenCount = 8;
        // The count is back at 8, but the previous chest has won the best prize, so the same ninth
        // position now gives a level 1 reward.
        OpenChest(r, 7);
        Assert.Equal(1, GameData.Instance.GetChestReward(Chest(r, 7).RewardId)!.level);
    }

    [Fact]
    public void An_ordinary_chest_never_offers_an_item_already_owned()
    {
        var owned = new List<int>();
        using var r = AtTheChests(save: pd =>
        {
            foreach (var c in GameData.Instance.ChestRewards)
                if (c.level == 1 && c.type == ChestRewardData.Shop) owned.Add(c.value);
            // All level 1 shop items are owned before the screen opens, which leaves gold as the
            // only ordinary reward that can be drawn.
            pd.ShopItems = new List<int>(owned);
        });
        r.Chests.IsGetBest = true; // ordinary draws only
        for (int i = 0; i < 3; i++) OpenChest(r, i);
        // Only the first three chests were opened, so only they have a reward to look at.
        Assert.All(r.Chests.ChestItems.Take(3), c => Assert.Equal(ChestRewardData.Gold, c.chestRewardData!.type));
    }

    [Fact]
    public void Gold_from_a_chest_flies_to_the_counter_and_is_paid_once_even_when_the_screen_closes_mid_flight()
    {
        using var r = AtTheChests();
        r.Chests.IsGetBest = true;
        // Without the shop items an ordinary chest can only give gold, so the amount to expect can
        // be read from its reward.
        GameData.Instance.ChestRewards.RemoveAll(c => c.level == 1 && c.type == ChestRewardData.Shop);
        int before = r.Pd.Gold;
        OpenChest(r, 0);
        int value = Chest(r, 0).chestRewardData!.value;
        Assert.Equal(before, r.Pd.Gold); // coins still flying
        LandCoins(r);
        Assert.Equal(before + value, r.Pd.Gold);

        // a chest tapped, the screen closed before its reward came out, then the scene goes away mid-flight
        Assert.True(r.Tap("ChestItem1"));
        // Closing before the reward has come out must grant it at that moment. Grants is 1, so the
        // pending animation doesn't pay it again.
        r.Chests.Close();
        int second = Chest(r, 1).chestRewardData!.value;
        Assert.Equal(1, Chest(r, 1).Grants);
        r.Rt.RunFrames(3);
        // Destroying all objects that don't persist stands for a scene change while coins are in
        // the air. ToList fixes the set before the first one is destroyed.
        foreach (var o in r.Rt.RootObjects().Where(o => !o.IsPersistent).ToList()) SceneObject.Destroy(o);
        r.Rt.RunFrames(2);
        // Both chests are paid in full and once, the second although its coins never finished
        // their flight.
        Assert.Equal(before + value + second, PlayerData.Instance.Gold);
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void An_item_from_a_chest_is_owned_and_worn_at_once()
    {
        using var r = AtTheChests();
        r.Chests.IsGetBest = true;
        // With the gold removed, an ordinary draw has to be a shop item.
        GameData.Instance.ChestRewards.RemoveAll(c => c.level == 1 && c.type == ChestRewardData.Gold);
        OpenChest(r, 4);
        var d = Chest(r, 4).chestRewardData!;
        Assert.Equal(ChestRewardData.Shop, d.type);
        Assert.Contains(d.value, r.Pd.ShopItems);
        var item = GameData.Instance.GetShopData(d.value)!;
        // Owning and wearing are stored apart: ShopItems holds the id, and GetShopUse gives the
        // item worn for its type. The -1 can't be mistaken for the id expected here.
        Assert.Equal(d.value, r.Pd.GetShopUse(item.type, -1));
        Assert.True(Chest(r, 4).RewardIcon!.SceneObject.ActiveSelf);
        Assert.Equal(item.sprite, Chest(r, 4).RewardIcon!.Sprite);
    }

    [Fact]
    public void A_keys_video_that_fails_or_is_closed_early_changes_nothing_and_one_arriving_after_closing_pays_nothing()
    {
        using var r = AtTheChests(ads: true);
        for (int i = 0; i < 3; i++) OpenChest(r, i);
        Assert.True(r.Tap("AddkeysBtn"));
        // First case: the video is shown but closed before its end, so no keys are given.
        r.CloseVideoEarly();
        Assert.Equal(0, r.Chests.lastKeyNums);
        r.Rt.RunSeconds(0.6f);
        // Second case: the video can't be shown at all. The setting is turned off again below so
        // that the third case gets a working video.
        r.Network.Settings.displayFails = true;
        Assert.True(r.Tap("AddkeysBtn"));
        r.Rt.RunFrames(2);
        Assert.Equal(0, r.Chests.lastKeyNums);
        r.Network.Settings.displayFails = false;
        r.Rt.RunSeconds(2.5f);
        Assert.True(r.Tap("AddkeysBtn"));
        r.Rt.RunFrames(1);
        // Third case: the player leaves while the video is still open. When it finishes, the
        // screen is closed, so the keys stay at 0 and NextLevel isn't sent a second time.
        Assert.True(r.Tap("NothanksBtn"));
        r.WatchVideo();
        Assert.Equal(0, r.Chests.lastKeyNums);
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void With_no_best_prize_to_draw_the_keys_are_spent_and_the_screen_stays_shut()
    {
        using var r = new ResultsScene(save: pd => pd.ChestKey = 3);
        // Level 2 holds the best prizes, so the screen has nothing to present. The keys are taken
        // before that is found out and aren't given back.
        GameData.Instance.ChestRewards.RemoveAll(c => c.level == 2);
        r.S.Send(MessageSystemEvents.UI.OpenChest);
        Assert.Equal(0, r.Pd.ChestKey);
        Assert.False(OpenChestUI.IsShowing);
        Assert.DoesNotContain("OpenChestUI", UIScreen.OpenScreens(r.Rt));
    }
    [Fact]
    public void Under_the_ad_banner_the_chest_screen_shrinks_towards_its_top_so_no_thanks_stays_clear()
    {
        using var r = AtTheChests(ads: true);
        for (int i = 0; i < 3; i++) OpenChest(r, i);
        var no = r.Chests.NothanksBtn!.SceneObject.GetComponent<RectTransform>()!;
        float Bottom() { var (p, s) = no.CanvasRect; return p.Y + s.Y; }
        // Measured without a banner, to compare with the banner's top edge later.
        float alone = Bottom();
        r.Sdk!.ShowBanner();
        r.Rt.RunSeconds(0.3f);
        var banner = BannerRoom.FindBanner()!;
        // Makes sure the case is real: at its normal place the button would reach under the
        // banner, so the next check can pass only if the screen has moved or shrunk.
        Assert.True(alone > banner.CanvasRect.pos.Y, "the banner would cover the button");
        Assert.True(Bottom() <= banner.CanvasRect.pos.Y - 10, $"button bottom {Bottom()} under the banner at {banner.CanvasRect.pos.Y}");
        LandCoins(r);
        // The button must still work at its new size and place, and leave the screen just once.
        Assert.True(r.Tap("NothanksBtn"));
        r.Rt.RunFrames(1);
        Assert.Equal(1, r.S.Count(NextLevel));
    }
}
