
/*
 * Drives the skill cards of the start screen with taps, then compares the card's lights, texts and
 * faces with the stored player data. Level and gold go into the save before the interface is
 * built, because the cards take their first state from it. A press pays with gold or asks for a
 * rewarded video; where ads are needed, their objects are booted before the interface. Time moves
 * only through RunFrames and RunSeconds, so taps with neither between them fall in one frame.
 */
namespace Quorvel.Tests.UI;

public sealed class SkillBtnTests
{
    /// <summary>
    /// Index 3 by default keeps the guide, which shows on level 2, out of the other tests.
    /// </summary>
    static UiScene AtSkill(int hpLevel, int gold, int levelIndex = 3, Action<PlayerData>? more = null) =>
        new(levelIndex, pd => { pd.HpSkillLv = hpLevel; pd.Gold = gold; more?.Invoke(pd); });

    static SkillBtn Hp(UiScene s) => s.Find<SkillBtn>("SkillHpBtn");

    /// <summary>
    /// One character per step of the section. The next step is found by reference to glintToggle
    /// and not by IsOn, since blinking flips IsOn and the text would depend on the moment of
    /// reading.
    /// </summary>
    static string Lights(SkillBtn b)
    {
        var chars = new char[b.ids.Count];
        for (int i = 0; i < b.ids.Count; i++)
            chars[i] = ReferenceEquals(b.LvToggleList[i], b.glintToggle) ? '*' : b.LvToggleList[i].IsOn ? '1' : '0';
        return new string(chars);
    }

    /// <summary>
    /// In these rows a section has five steps and the lit ones equal the level modulo 5: level 3
    /// gives 111*0, level 5 none. The rows with 129 and 130 gold pin the border: gold equal to the
    /// price still buys.
    /// </summary>
    [Theory]
    // level, gold: the section's lights ('*' the next step, which blinks), the face, the texts (the bonus the price buys)
    [InlineData(1, 1000, "1*000", false, "Lv.1", "+1", "80")]
    [InlineData(3, 1000, "111*0", false, "Lv.3", "+3", "130")]
    [InlineData(4, 1000, "1111*", true, "Lv.4", "+4", "150")]   // the last step of a section is paid by video
    [InlineData(5, 1000, "*0000", false, "Lv.5", "+5", "190")]  // a finished section shows the next one
    [InlineData(3, 129, "111*0", true, "Lv.3", "+3", "130")]    // too little gold: video
    [InlineData(3, 130, "111*0", false, "Lv.3", "+3", "130")]
    public void The_card_shows_the_section_the_bonus_and_the_price(int level, int gold, string lights, bool video, string section, string value, string cost)
    {
        using var s = AtSkill(level, gold);
        var b = Hp(s);
        Assert.Equal(lights, Lights(b));
        Assert.Equal(video, b.VideoUpSkill);
        Assert.Equal(!video, b.GoldUp!.ActiveSelf);
        Assert.Equal(video, b.VideoUp!.ActiveSelf);
        Assert.False(b.MaxImg!.ActiveSelf);
        Assert.Equal(section, b.sectionTxt!.Value);
        Assert.Equal(value, b.ValueTxt!.Value);
        Assert.Equal(cost, b.UpCostTxt!.Value);
    }

    [Fact]
    public void The_next_step_blinks_once_a_second()
    {
        using var s = AtSkill(3, 1000);
        var glint = Hp(s).glintToggle!;
        Assert.False(glint.IsOn);
        // The extra 0.05 s steps past the one-second border, so the rounding of a frame cannot
        // decide the result.
        s.Rt.RunSeconds(1.05f);
        Assert.True(glint.IsOn);
        s.Rt.RunSeconds(1.0f);
        Assert.False(glint.IsOn);
    }

    [Fact]
    public void At_the_top_level_the_badge_shows_nothing_blinks_and_a_click_does_nothing()
    {
        using var s = AtSkill(50, 100000);
        s.Listen(MessageSystemEvents.Game.SkillUpdate);
        var b = Hp(s);
        Assert.True(b.Max);
        Assert.True(b.MaxImg!.ActiveSelf);
        Assert.Equal("+" + b.data!.value, b.ValueTxt!.Value); // the bonus held, there being no next step
        Assert.Null(b.glintToggle);
        Assert.False(b.GoldUp!.ActiveSelf);
        Assert.False(b.VideoUp!.ActiveSelf);
        Assert.Equal(0, b.upCostGold);
        // Tap returns true because the button still takes the press; only the unchanged gold,
        // level and event count show that nothing was bought.
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.Equal(100000, s.Pd.Gold);
        Assert.Equal(50, s.Pd.HpSkillLv);
        Assert.Equal(0, s.Count(MessageSystemEvents.Game.SkillUpdate));
    }

    [Fact]
    public void Paying_with_gold_raises_the_skill_once_per_press_and_reports_the_spending()
    {
        using var s = AtSkill(1, 1000);
        s.Listen(MessageSystemEvents.Game.SkillUpdate);
        var b = Hp(s);
        // two presses in one frame are one press
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        // One step at 80 leaves 920. Had the second press counted, the next price of 100 would
        // have left 820 and level 3.
        Assert.Equal(920, s.Pd.Gold);
        Assert.Equal(2, s.Pd.HpSkillLv);
        Assert.Equal(new[] { "Game.SkillUpdate=Hp" }, s.Sent);
        Assert.Equal(new[] { "SkillUp_0", "80", "1000", "920" }, b.EventData.Values);
        Assert.Equal(new[] { "destination", "usecoin", "initialcoin", "finalcoin" }, b.EventData.Keys);
        Assert.Equal("Lv.2", b.sectionTxt!.Value);
        // the gold button's card refreshed too (the saved gold changed)
        Assert.Equal("920", s.Ui.DiamondCount!.Value);

        s.Rt.RunFrames(1);
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.Equal(820, s.Pd.Gold);
        Assert.Equal(3, s.Pd.HpSkillLv);
    }

    [Fact]
    public void The_gold_skill_raises_its_own_level()
    {
        using var s = AtSkill(1, 1000);
        s.Listen(MessageSystemEvents.Game.SkillUpdate);
        Assert.True(s.Rt.UI.Tap("SkillGoldBtn"));
        Assert.Equal(2, s.Pd.GoldSkillLv);
        Assert.Equal(1, s.Pd.HpSkillLv);
        Assert.Equal(940, s.Pd.Gold);
        Assert.Equal(new[] { "Game.SkillUpdate=Gold" }, s.Sent);
    }

    [Fact]
    public void Gold_that_ran_short_behind_the_cards_back_shows_the_tip_and_changes_nothing()
    {
        using var s = AtSkill(1, 1000);
        s.Listen(MessageSystemEvents.UI.ShowTips);
        // The card was drawn with 1000 gold and keeps its gold face, so the press itself has to
        // compare the price of 80 with the 10 really held.
        s.Pd.playInfo.gold = 10; // changed without the refresh event
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.Equal(1, s.Count(MessageSystemEvents.UI.ShowTips));
        Assert.Equal(1, s.Pd.HpSkillLv);
        Assert.Equal(10, s.Pd.Gold);
        Assert.True(s.Active("Tips"));
    }

    // ---- the video face ----

    static (UiScene s, SDKManager sdk) WithAds(int hpLevel, int gold, Action<AdNetworkSettings>? ads = null)
    {
        // WatchVideo = 1 marks the first video as used; otherwise the press would be granted at
        // once without an ad. The build waits so that the ad objects exist when the cards are
        // made.
        var s = new UiScene(3, pd => { pd.HpSkillLv = hpLevel; pd.Gold = gold; pd.WatchVideo = 1; }, build: false);
        var settings = new AdNetworkSettings
        {
            startSeconds = 0, interstitialLoadSeconds = 0.3f, rewardedLoadSeconds = 0.3f, bannerLoadSeconds = 0.3f,
            interstitialSeconds = 1f, rewardedSeconds = 1f, autoCloseSeconds = -1f,
        };
        ads?.Invoke(settings);
        var sdk = SdkInit.BuildBootObjects(s.Rt, settings);
        s.Build();
        // Outlasts the 0.3 s loads, so a rewarded video is ready unless the ads action prevents
        // it. The caller has to dispose the returned scene.
        s.Rt.RunSeconds(0.5f);
        return (s, sdk);
    }

    [Fact]
    public void A_watched_video_raises_the_skill_once_and_presses_while_it_runs_ask_for_nothing()
    {
        var (s, sdk) = WithAds(4, 1000);
        using var _ = s;
        s.Listen(MessageSystemEvents.Game.SkillUpdate);
        var b = Hp(s);
        Assert.True(b.VideoUpSkill);
        Assert.True(sdk.RewardVideoLoad);
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.True(b.clickAd);
        s.Rt.RunFrames(1);
        Assert.True(s.Rt.UI.Tap("SkillHpBtn")); // behind the ad, yet pressed: no second request
        Assert.Contains("RewardedAd", UIScreen.OpenScreens(s.Rt));
        // Passes the video's length of 1 s. The reward comes while the ad is still open, so
        // closing it afterwards must not pay again.
        s.Rt.RunSeconds(1.1f); // the reward is earned
        Assert.Equal(5, s.Pd.HpSkillLv);
        Assert.Equal(1000, s.Pd.Gold);
        Assert.False(b.clickAd);
        Assert.True(s.Rt.UI.Tap("AdCloseBtn"));
        s.Rt.RunFrames(2);
        Assert.Equal(5, s.Pd.HpSkillLv);
        Assert.Equal(1, s.Count(MessageSystemEvents.Game.SkillUpdate));
        // the new section starts with a gold step
        Assert.False(b.VideoUpSkill);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_frees_the_button()
    {
        var (s, _) = WithAds(4, 1000);
        using var __ = s;
        var b = Hp(s);
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        // Short of the 1 s needed for the reward. The 2 s after closing run past the moment it
        // would have come, so a late payment would show.
        s.Rt.RunSeconds(0.3f);
        Assert.True(s.Rt.UI.Tap("AdCloseBtn"));
        s.Rt.RunSeconds(2f);
        Assert.Equal(4, s.Pd.HpSkillLv);
        Assert.False(b.clickAd);
    }

    [Fact]
    public void A_video_that_cannot_be_shown_pays_nothing_and_frees_the_button()
    {
        var (s, sdk) = WithAds(4, 1000, a => a.fill = 0f);
        using var _ = s;
        var b = Hp(s);
        // With fill at 0 no video loads; the press then ends within the tap, and clickAd is false
        // again before a frame runs.
        Assert.False(sdk.RewardVideoLoad);
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.Equal(4, s.Pd.HpSkillLv);
        Assert.False(b.clickAd);
    }

    [Fact]
    public void Without_an_ad_service_the_video_face_changes_nothing()
    {
        using var s = AtSkill(4, 1000);
        var b = Hp(s);
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.Equal(4, s.Pd.HpSkillLv);
        Assert.False(b.clickAd);
    }

    [Fact]
    public void A_players_first_video_is_granted_at_once()
    {
        using var s = new UiScene(3, pd => { pd.HpSkillLv = 4; pd.Gold = 1000; }, build: false);
        SdkInit.BuildBootObjects(s.Rt, new AdNetworkSettings { startSeconds = 0 });
        s.Build();
        // WatchVideo still has its starting value, so level 5 is reached within the tap, with no
        // ad time run. It then becomes 1, the value with which WithAds gets real videos.
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.Equal(5, s.Pd.HpSkillLv);
        Assert.Equal(1, s.Pd.WatchVideo);
    }

    // ---- the guide ----

    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    [InlineData(3, 0, false)]
    public void The_guide_points_at_the_strength_card_on_level_2_until_tapped(int levelIndex, int done, bool shown)
    {
        // Two conditions must hold together, level 2 and SkillGuide at 0; each of the two false
        // rows breaks one of them.
        using var s = AtSkill(1, 1000, levelIndex, pd => pd.SkillGuide = done);
        var b = Hp(s);
        Assert.Equal(shown, b.GuideTouch!.ActiveSelf);
        Assert.Null(s.Find<SkillBtn>("SkillGoldBtn").GuideTouch);
        if (!shown) return;
        Assert.True(s.Rt.UI.Tap("GuideTouch"));
        Assert.False(b.GuideTouch.ActiveSelf);
        Assert.Equal(1, s.Pd.SkillGuide);
        Assert.Equal(1, s.Pd.HpSkillLv); // the guide's tap buys nothing
    }

    [Fact]
    public void Pressing_the_card_also_ends_the_guide()
    {
        using var s = AtSkill(1, 1000, 2);
        var b = Hp(s);
        Assert.True(b.GuideTouch!.ActiveSelf);
        // This tap does two things, ending the guide and buying level 2, while a tap on GuideTouch
        // only ends the guide.
        Assert.True(s.Rt.UI.Tap("SkillHpBtn"));
        Assert.False(b.GuideTouch.ActiveSelf);
        Assert.Equal(1, s.Pd.SkillGuide);
        Assert.Equal(2, s.Pd.HpSkillLv);
    }
}
