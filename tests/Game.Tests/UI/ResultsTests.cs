/*
 * Checks the result screen after a won or lost level: what it shows, what it pays and where it
 * leads. Won opens the screen directly with chosen gold and multiplier, while Lost goes through
 * the controller as a real loss does. The tests then tap the buttons, let the local ad network
 * play, fail or close a video, and count the messages sent. Gold has to be paid at most once, and
 * a pending video holds back "no thanks" until it is decided.
 */
using System.Numerics;

namespace Quorvel.Tests.UI;

public sealed class ResultsTests
{
    const string NextLevel = MessageSystemEvents.Game.NextLevel, Replay = MessageSystemEvents.Game.Replay, OpenChest = MessageSystemEvents.UI.OpenChest;

    /// <summary>
    /// Calls SetResult directly, so multipliers such as 1.25 that no boss score gives can be
    /// tested. The static result must be 1 before that call, because it decides between the won and
    /// the lost layout.
    /// </summary>
    static ResultsScene Won(int gold, float multiplier, bool ads = false, Action<PlayerData>? save = null)
    {
        var r = new ResultsScene(ads: ads, save: save);
        r.S.StartRun();
        r.S.Listen(NextLevel, Replay, OpenChest, MessageSystemEvents.Game.Revive);
        GameUIController.LevelGameResult = 1;
        r.Result.SetResult(gold, multiplier);
        return r;
    }

    /// <summary>A lost finale with gold gathered, or a run that failed on the lane (which keeps nothing).</summary>
    static ResultsScene Lost(int gold, bool ads = false)
    {
        var r = new ResultsScene(ads: ads);
        r.S.Listen(NextLevel, Replay, OpenChest, MessageSystemEvents.Game.Revive);
        // With gold the loss comes from a finale scored 0, which keeps what was gathered. Without
        // gold it is a failed lane, the case in which a revive is offered.
        if (gold > 0) r.Finish(gold, bossScore: 0);
        else
        {
            r.S.StartRun();
            r.S.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Fail);
        }
        return r;
    }

    /// <summary>Freezes the bar's needle over the zone of that multiplier.</summary>
    static void PointAt(Lottery l, int zone)
    {
        int i = l.Doubles.IndexOf(zone);
        // The needle is stopped before it is placed, or the next frame would move it on. The
        // middle of the zone keeps it clear of the borders.
        l.Stop();
        l.SetPointer((l.RangeV2[i].X + l.RangeV2[i].Y) / 2);
    }

    /// <summary>
    /// The multiplier is rounded to one decimal, a half going to the even digit, and the product is
    /// rounded up. So 57 × 1.3 = 74.1 pays 75, 1.25 becomes 1.2 and 40 gold pay 48, and 1.35
    /// becomes 1.4 and 40 gold pay 56.
    /// </summary>
    [Theory]
    [InlineData(57, 1.3f, 75, "x1.3")]
    [InlineData(10, 1.1f, 11, "x1.1")] // exact decimal arithmetic: not 12 from 1.1f × 10 in floats
    [InlineData(40, 1.25f, 48, "x1.25")] // paid as 1.2, the badge shows what the finale gave
    [InlineData(40, 1.35f, 56, "x1.35")]
    [InlineData(57, 1f, 57, null)]
    [InlineData(57, 1.04f, 57, null)] // rounds to 1.0: no badge
    public void No_thanks_after_a_win_pays_the_gold_times_the_rounded_multiplier(int gold, float multiplier, int paid, string? badge)
    {
        using var r = Won(gold, multiplier);
        int before = r.Pd.Gold;
        Assert.Equal(badge != null, r.Result.LevelDoubleObj!.ActiveSelf);
        if (badge != null) Assert.Equal(badge, r.Result.LevelDoubleTxt!.Value);
        Assert.Equal("+" + gold, r.Result.RewardTxt!.Value);
        Assert.False(r.S.Active("NoThanksBtn"));
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.False(r.Tap("NoThanksBtn")); // gone already: the second tap finds nothing to press
        Assert.Equal(before + paid, r.Pd.Gold);
        Assert.Equal(1, r.S.Count(NextLevel));
        Assert.DoesNotContain("GameResultUI", UIScreen.OpenScreens(r.Rt));
    }

    [Fact]
    public void The_video_button_reads_and_pays_the_gold_times_both_multipliers_at_the_frozen_zone()
    {
        // 57 × 1.3 × 3 is 222.3, which pays 223. It is rounded up once, at the end: rounding after
        // the first step would give 75 × 3 = 225.
        using var r = Won(57, 1.3f, ads: true);
        int before = r.Pd.Gold;
        PointAt(r.Result.lottery!, 3);
        r.Rt.RunFrames(1);
        Assert.Equal("223", r.Result.BtnRewardTxt!.Value);
        Assert.True(r.Tap("DoubleBtn"));
        Assert.True(r.Tap("DoubleBtn")); // the second press in the same frame asks for nothing more
        Assert.True(r.Result.clickAd);
        Assert.True(r.Result.lottery!.IsStop);
        r.Rt.RunSeconds(0.6f); // the video is asked for half a second after the press
        Assert.Equal(AdKind.Rewarded, r.Network.Showing);
        r.WatchVideo();
        Assert.Equal(before + 223, r.Pd.Gold);
        Assert.Equal(1, r.S.Count(NextLevel));
        // a later no-thanks (the screen still up while the scene reloads) pays nothing more
        r.Result.Nothanks();
        Assert.Equal(before + 223, r.Pd.Gold);
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void While_the_double_gold_video_is_pending_no_thanks_does_nothing_and_a_video_closed_early_pays_nothing()
    {
        // "No thanks" is pressed twice, before the video opens and while it shows. Both taps land
        // on a visible button, so it is the screen's own lock that has to ignore them.
        using var r = Won(57, 1.3f, ads: true);
        int before = r.Pd.Gold;
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("DoubleBtn"));
        Assert.True(r.Tap("NoThanksBtn"));
        r.Rt.RunSeconds(0.6f);
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.Equal(before, r.Pd.Gold);
        Assert.Equal(0, r.S.Count(NextLevel));
        r.CloseVideoEarly();
        Assert.Equal(before, r.Pd.Gold);
        Assert.False(r.Result.clickAd);
        Assert.False(r.Result.lottery!.IsStop); // the bar runs again
        // Once the video is closed early the lock is off again, and the normal payment of 75 has
        // to work, without the bar's multiplier.
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.Equal(before + 75, r.Pd.Gold);
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void A_double_gold_video_that_cannot_be_shown_pays_nothing_and_unlocks_the_screen()
    {
        using var r = Won(20, 1f, ads: true);
        r.Rt.RunSeconds(2.1f);
        // The failure is switched on after the video has loaded, so it strikes when the video is
        // to be shown. The screen must treat that like a video closed early and let the player go
        // on.
        r.Network.Settings.displayFails = true;
        Assert.True(r.Tap("DoubleBtn"));
        r.Rt.RunSeconds(0.6f);
        Assert.False(r.Result.clickAd);
        Assert.False(r.Result.lottery!.IsStop);
        Assert.Equal(0, r.S.Count(NextLevel));
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void A_loss_with_gold_offers_only_continue_which_keeps_the_gold_and_replays()
    {
        using var r = Lost(40);
        int before = r.Pd.Gold;
        Assert.False(r.S.Active("ReviveBtn"));
        Assert.True(r.S.Active("ContinueBtn"));
        Assert.Equal("40", r.Result.FailRewardTxt!.Value);
        // Three seconds is longer than the two after which "no thanks" would appear, so its
        // absence here is lasting and not just early.
        r.Rt.RunSeconds(3f);
        Assert.False(r.S.Active("NoThanksBtn"));
        Assert.True(r.Tap("ContinueBtn"));
        Assert.Equal(before + 40, r.Pd.Gold);
        Assert.Equal(1, r.S.Count(Replay));
        Assert.Equal(0, r.S.Count(NextLevel));
    }

    [Fact]
    public void A_loss_without_gold_offers_the_revive_at_once_and_no_thanks_after_two_seconds_replays_unpaid()
    {
        using var r = Lost(0);
        int before = r.Pd.Gold;
        Assert.True(r.S.Active("ReviveBtn"));
        Assert.False(r.S.Active("ContinueBtn"));
        Assert.Equal("No, thanks", r.Result.NextLevelTxt!.Value);
        // 1.9 and then 0.2 more seconds close in on the two-second mark from both sides.
        r.Rt.RunSeconds(1.9f);
        Assert.False(r.S.Active("NoThanksBtn"));
        r.Rt.RunSeconds(0.2f);
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.Equal(before, r.Pd.Gold);
        Assert.Equal(1, r.S.Count(Replay));
    }

    [Fact]
    public void A_watched_revive_video_revives_once_and_closes_the_screen()
    {
        // The wait comes first so that "no thanks" is already there to be pressed while the revive
        // is pending.
        using var r = Lost(0, ads: true);
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("ReviveBtn"));
        Assert.True(r.Tap("ReviveBtn"));
        Assert.True(r.Tap("NoThanksBtn")); // pending revive: giving up waits for the video
        Assert.Equal(0, r.S.Count(Replay));
        // No time has passed since the press: the revive video opens at once, while the
        // double-gold video comes half a second later.
        Assert.Equal(AdKind.Rewarded, r.Network.Showing);
        r.WatchVideo();
        Assert.Equal(1, r.S.Count(MessageSystemEvents.Game.Revive));
        Assert.Equal(0, r.S.Count(Replay));
        Assert.False(r.Result.SceneObject.ActiveSelf);
        Assert.True(r.S.Display.SceneObject.ActiveSelf); // the in-level display is back
    }

    [Fact]
    public void With_three_keys_no_thanks_opens_the_chests_but_the_double_gold_video_goes_on_to_the_next_level()
    {
        // The same win with three keys is left in two ways. "No thanks" spends the keys on the
        // chests, but the video goes to the next level and must leave all three keys in the save.
        using (var r = Won(30, 1f, save: pd => pd.ChestKey = 3))
        {
            r.Rt.RunSeconds(2.1f);
            Assert.True(r.Tap("NoThanksBtn"));
            Assert.Equal(1, r.S.Count(OpenChest));
            Assert.Equal(0, r.S.Count(NextLevel));
            Assert.Equal(0, r.Pd.ChestKey);
            Assert.Contains("OpenChestUI", UIScreen.OpenScreens(r.Rt));
        }
        using (var r = Won(30, 1f, ads: true, save: pd => pd.ChestKey = 3))
        {
            Assert.True(r.Tap("DoubleBtn"));
            r.Rt.RunSeconds(0.6f);
            r.WatchVideo();
            Assert.Equal(1, r.S.Count(NextLevel));
            Assert.Equal(0, r.S.Count(OpenChest));
            Assert.Equal(3, r.Pd.ChestKey);
        }
    }

    [Fact]
    public void With_no_best_prize_left_the_keys_are_spent_and_the_level_goes_on_instead_of_stranding_the_player()
    {
        using var r = Won(30, 1f, save: pd => pd.ChestKey = 3);
        // Removing the rewards of level 2 leaves the chests without a best prize. The request to
        // open them is still sent and the keys are spent, but the chest screen does not stay open
        // and has to send NextLevel itself.
        GameData.Instance.ChestRewards.RemoveAll(c => c.level == 2);
        int before = r.Pd.Gold;
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.Equal(1, r.S.Count(OpenChest));
        Assert.Equal(0, r.Pd.ChestKey);
        Assert.DoesNotContain("OpenChestUI", UIScreen.OpenScreens(r.Rt));
        Assert.Equal(1, r.S.Count(NextLevel));
        Assert.Equal(before + 30, r.Pd.Gold); // paid once
    }

    [Fact]
    public void The_finale_route_opens_the_won_or_lost_layout()
    {
        using (var r = new ResultsScene())
        {
            // Score 10 gives (10 − 1) / 3 = 3 steps and so 1.3. Index 1 is the won layout and
            // index 0 the lost one, and the bar runs only on a win.
            r.Finish(gold: 57, bossScore: 10);
            Assert.True(r.Result.ResultObj[1].ActiveSelf);
            Assert.False(r.Result.ResultObj[0].ActiveSelf);
            Assert.Equal(1.3f, r.Result.LevelDouble, 4);
            Assert.False(r.Result.lottery!.IsStop);
        }
        using (var r = new ResultsScene())
        {
            r.Finish(gold: 40, bossScore: 0);
            Assert.True(r.Result.ResultObj[0].ActiveSelf);
            Assert.True(r.Result.lottery!.IsStop);
        }
    }

    [Fact]
    public void The_needle_sweeps_three_seconds_each_way_and_a_point_outside_every_zone_counts_as_the_first()
    {
        using var r = Won(10, 1f);
        var l = r.Result.lottery!;
        float x() => l.target!.Rect.AnchoredPosition.X;
        // One sweep takes three seconds, or 180 frames, so a frame moves the needle by a 180th of
        // the way. The positions are compared with a margin of three such frames.
        float mid = (l.StartPos.X + l.EndPos.X) / 2, step = (l.EndPos.X - l.StartPos.X) / 3f / 60f * 3; // three frames of sweep
        Assert.Equal(l.StartPos.X, x(), 1);
        r.Rt.RunSeconds(1.5f);
        Assert.InRange(x(), mid - step, mid + step);
        Assert.Equal(5, l.DoubleValue);
        r.Rt.RunSeconds(1.5f);
        Assert.InRange(x(), l.EndPos.X - step, l.EndPos.X);
        // 4.5 seconds after the start the needle is back in the middle, on its way home. A bar
        // that jumped back to the start at each end would be in the middle here too, so the check
        // at three seconds matters as well.
        r.Rt.RunSeconds(1.5f);
        Assert.InRange(x(), mid - step, mid + step);
        l.Stop();
        float frozen = x();
        r.Rt.RunSeconds(1f);
        Assert.Equal(frozen, x());
        l.Play();
        r.Rt.RunFrames(1);
        // Play starts the sweep from the beginning and does not go on from where the needle was
        // frozen.
        Assert.True(x() < l.StartPos.X + 20);
        l.Stop();
        // 10000 lies beyond the zones, and the lookup must then give index 0, so that there is
        // still a multiplier to pay with.
        l.SetPointer(10000);
        Assert.Equal(0, l.GetTargetIndex());
        Assert.Equal(l.Doubles[0], l.DoubleValue);
    }

    [Fact]
    public void The_screen_speaks_the_language_of_the_tables()
    {
        using var r = new ResultsScene(russian: true);
        // A loss without gold is set up by hand, because that is the layout with the revive text
        // and the failure picture, which comes in one version per language.
        GameUIController.LevelGameResult = 0;
        r.Result.SetResult(0, 1f);
        Assert.Equal("Нет, спасибо", r.Result.NextLevelTxt!.Value);
        Assert.Equal("Возродиться", r.Result.ReviveTxt!.Value);
        Assert.True(r.Result.FailImgs[1].ActiveSelf);
        Assert.False(r.Result.FailImgs[0].ActiveSelf);
    }

    [Fact]
    public void The_small_dialogs_lead_on_and_the_store_page_is_addressed_by_the_escaped_package_id()
    {
        using var r = new ResultsScene();
        r.S.Listen(NextLevel, Replay);
        // The dialogs are simply switched on, without a level played, since only the message
        // behind each button is tested.
        r.P.Finish.SceneObject.SetActive(true);
        Assert.True(r.Tap("NextBtn"));
        r.P.Fail.SceneObject.SetActive(true);
        Assert.True(r.Tap("ReplayBtn"));
        Assert.Equal(1, r.S.Count(NextLevel));
        Assert.Equal(1, r.S.Count(Replay));

        // The id holds an & and an = on purpose. Unescaped, they would end the id and add a second
        // parameter to the address. The opener is replaced so that the address is caught instead
        // of opened.
        VersionStyle.Instance = new VersionStyle { bundleId = "dev.quorvel.game&x=1" };
        string? opened = null;
        FinishAllLevelDialog.UrlOpener = u => opened = u;
        r.P.FinishAll.GoAppStore();
        Assert.Equal("market://details?id=dev.quorvel.game%26x%3D1", opened);
    }
}
