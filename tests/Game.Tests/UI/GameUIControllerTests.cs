
/*
 * Checks how the in-level controller turns game messages into screens, gold and a level record.
 * Each test builds a UiScene, usually starts a run through Playing, sends messages or taps
 * elements by name, then reads the controller (s.Ui), the in-level display (s.Display), the result
 * screen (s.Result) and the player's save (s.Pd). The level result, the game data and the time
 * scale are static, so a test that depends on one of them sets it first. Changes to the save go in
 * through the constructor's callback, and a language or ad setup that the screens must find is put
 * in place before Build.
 */
namespace Quorvel.Tests.UI;

public sealed class GameUIControllerTests
{
    const string BossResult = MessageSystemEvents.Game.BossFightResult;

    /// <summary>A level started with some gold gathered (the gold skill at level 1 adds nothing).</summary>
    static UiScene Playing(int gold = 0)
    {
        // The run has to start before the gold is sent, because the start resets what the level
        // has gathered to the skill bonus. Gold arrives one piece per message, so Playing(12)
        // sends twelve. The caller owns the scene and disposes it.
        var s = new UiScene();
        s.StartRun();
        for (int i = 0; i < gold; i++) s.Send(MessageSystemEvents.Game.UpdateGoldCount, 1);
        return s;
    }

    /// <summary>
    /// The rows fit 1 + 0.1 × ((score − 1) / 3) in whole-number division. Score 3 gives 2 / 3 = 0
    /// and so 1.0, score 4 gives 1 and so 1.1, score 9 gives 8 / 3 = 2 and so 1.2, and score 30
    /// gives 9 and so 1.9. The step therefore comes on the first hit after each three, not on the
    /// third.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(3, 1.0f)]
    [InlineData(4, 1.1f)]
    [InlineData(6, 1.1f)]
    [InlineData(9, 1.2f)]
    [InlineData(30, 1.9f)]
    public void A_boss_score_becomes_a_multiplier_of_a_tenth_per_three_hits(int score, float multiplier)
    {
        using var s = Playing(gold: 12);
        s.Send(BossResult, score);
        Assert.Equal(multiplier, s.Ui.LastMultiplier, 4);
        Assert.Equal(1, GameUIController.LevelGameResult);
        Assert.True(s.Result.SceneObject.ActiveSelf);
        // The result screen receives the plain 12 gold. The multiplier travels beside it and is
        // applied only when the screen pays.
        Assert.Equal(12, s.Result.RewardGold);
        // The cast turns 1.1f into exactly 1.1m, so this shows that the rounded multiplier is a
        // clean decimal with no float residue that could push a payment up by one.
        Assert.Equal((decimal)multiplier, GameResultUI.RoundMultiplier(s.Ui.LastMultiplier));
        Assert.Equal("1", s.Ui.EventData["level_result"]);
    }

    [Fact]
    public void A_lost_finale_opens_the_result_with_the_level_gold_and_no_multiplier_and_a_negative_score_is_ignored()
    {
        // A negative score has to leave no trace: no result screen and no level record. Zero is
        // the lowest score that counts, and it means a lost finale.
        using var s = Playing(gold: 7);
        s.Send(BossResult, -1);
        Assert.False(s.Result.SceneObject.ActiveSelf);
        Assert.Empty(s.Ui.EventData);

        // The static result is set to 1 first, so the 0 read below can only have come from the
        // handler and not from a leftover value.
        GameUIController.LevelGameResult = 1;
        s.Send(BossResult, 0);
        Assert.Equal(0, GameUIController.LevelGameResult);
        Assert.True(s.Result.SceneObject.ActiveSelf);
        // A lost finale still hands over the 7 gold, unlike a run that fails on the lane, which
        // hands over 0.
        Assert.Equal(7, s.Result.RewardGold);
        Assert.Equal(1f, s.Ui.LastMultiplier);
        Assert.Equal("0", s.Ui.EventData["level_result"]);
        Assert.Equal("0", s.Ui.EventData["final_count"]);
    }

    [Theory]
    [InlineData(3, 3f)]
    [InlineData(5, 5f)]
    public void The_chaos_fight_hands_its_value_on_as_the_multiplier(int value, float multiplier)
    {
        // Unlike the boss score, this value is not divided into steps of three: 5 arrives and 5 is
        // the multiplier. The fight also counts as a win, with result 1.
        using var s = Playing(gold: 4);
        s.Send(MessageSystemEvents.Game.ChaosFightResult, value);
        Assert.Equal(multiplier, s.Ui.LastMultiplier);
        Assert.Equal(1, GameUIController.LevelGameResult);
        Assert.Equal(4, s.Result.RewardGold);
    }

    /// <summary>
    /// The two rows sit on both sides of the limit. Exactly 15 seconds asks for nothing and 15.1
    /// asks once, so the comparison is strict.
    /// </summary>
    [Theory]
    [InlineData(15f, 0)]
    [InlineData(15.1f, 1)]
    public void An_interstitial_is_asked_for_only_after_more_than_fifteen_seconds(float played, int requests)
    {
        // A lane win, a boss win and a chaos fight are three separate ways to end a level, and
        // each must apply the same time limit. A handler that skipped the check would fail here.
        foreach (var outcome in new Action<UiScene>[]
        {
            s => s.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Win),
            s => s.Send(BossResult, 3),
            s => s.Send(MessageSystemEvents.Game.ChaosFightResult, 2),
        })
        {
            // Each outcome gets a fresh scene, so the request count starts from zero and an
            // earlier result screen can't affect the next one.
            using var s = Playing();
            s.Ui.OnLevelTime = played;
            outcome(s);
            Assert.Equal(requests, s.Ui.InterstitialRequests);
        }
    }

    [Fact]
    public void The_interstitial_request_reaches_the_ad_facade()
    {
        // The scene is made without its screens so that the ad objects exist before Build runs.
        using var s = new UiScene(build: false);
        var sdk = SdkInit.BuildBootObjects(s.Rt, new AdNetworkSettings { startSeconds = 0, interstitialLoadSeconds = 0.2f, autoCloseSeconds = -1f });
        s.Build();
        s.StartRun();
        // Half a second covers the 0.2 seconds the interstitial needs to load. The level time is
        // then set to 20, past the fifteen-second limit, so the failed run below does lead to a
        // request.
        s.Rt.RunSeconds(0.5f);
        Assert.True(sdk.InterstitialAdLoad);
        s.Ui.OnLevelTime = 20f;
        s.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Fail);
        Assert.True(sdk.InterstitialReady);
    }

    [Fact]
    public void The_lane_outcome_closes_the_display_and_opens_the_result()
    {
        // Three statuses, each in its own scene. Fail and Win both close the display and open the
        // result, but with 0 and 9 gold. Win goes on with a multiplier of 1, since no finale was
        // played.
        using (var s = Playing(gold: 9))
        {
            s.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Fail);
            Assert.False(s.Display.SceneObject.ActiveSelf);
            Assert.Equal(0, GameUIController.LevelGameResult);
            Assert.Equal(0, s.Result.RewardGold); // a failed run keeps nothing; the screen offers the revive
            Assert.Contains("GameResultUI", UIScreen.OpenScreens(s.Rt));
        }
        using (var s = Playing(gold: 9))
        {
            s.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Win);
            Assert.Equal(1, GameUIController.LevelGameResult);
            Assert.Equal(9, s.Result.RewardGold);
            Assert.Equal(1f, s.Ui.LastMultiplier);
        }
        using (var s = Playing(gold: 9))
        {
            // Playing is not an outcome: the display goes away but no result screen takes its
            // place.
            s.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Playing);
            Assert.False(s.Display.SceneObject.ActiveSelf);
            Assert.False(s.Result.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_road_reward_saves_the_level_gold_once_and_opens_the_reward_screen_instead()
    {
        // The road reward has to be announced before the win. It makes the win pay the 15 gold
        // straight into the save and open the reward screen where the result screen would have
        // come.
        using var s = Playing(gold: 15);
        int before = s.Pd.Gold;
        s.Send(MessageSystemEvents.Game.GetRoadReward, 3);
        s.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Win);
        Assert.Equal(before + 15, s.Pd.Gold);
        Assert.False(s.Result.SceneObject.ActiveSelf);
        Assert.True(s.Ui.LevelRewardUI!.SceneObject.ActiveSelf);
        // the reward screen hands the level gold in again on closing: it is not paid twice
        s.Send(MessageSystemEvents.Game.GetLevelGold);
        Assert.Equal(before + 15, s.Pd.Gold);
    }

    [Fact]
    public void A_chest_closes_the_display_and_its_reward_screen_still_hands_in_the_level_gold()
    {
        // Here the gold is not paid when the chest is reached. It waits for GetLevelGold, which
        // the reward screen sends on closing. The whole list of open screens is compared, so a
        // display or result screen left open would fail the test.
        using var s = Playing(gold: 6);
        int before = s.Pd.Gold;
        s.Send(MessageSystemEvents.Game.GetReward);
        Assert.False(s.Display.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "LevelRewardUI" }, UIScreen.OpenScreens(s.Rt));
        Assert.Equal(1, GameUIController.LevelGameResult);
        s.Send(MessageSystemEvents.Game.GetLevelGold);
        Assert.Equal(before + 6, s.Pd.Gold);
    }

    [Fact]
    public void Level_gold_starts_with_the_gold_skill_bonus_and_gets_it_again_after_each_revive()
    {
        // The skill level is written into the save before the screens are built, and level 3 is
        // worth 20 gold. The start gives 20, five pieces make 25 and the revive adds another 20,
        // which is the 2 × 20 + 5 = 45 expected below.
        using var s = new UiScene(save: pd => pd.GoldSkillLv = 3);
        int bonus = GameData.Instance.GetSkilldata(SkillEnum.Gold)!.value;
        Assert.Equal(20, bonus);
        Assert.Equal(0, RunInfo.LevelGold!());
        s.StartRun();
        s.StartRun(); // a repeated start adds nothing
        Assert.Equal(bonus, s.Display.GoldCount);
        for (int i = 0; i < 5; i++) s.Send(MessageSystemEvents.Game.UpdateGoldCount, 1);
        // A failed run shows 0 gold on the result screen, yet the level's own count has to survive
        // the failure, because the revive goes on from it.
        s.Send(MessageSystemEvents.Game.ChangeGameStatus, GameStatus.Fail);
        s.Send(MessageSystemEvents.Game.Revive);
        Assert.True(s.Display.SceneObject.ActiveSelf);
        Assert.Equal(2 * bonus + 5, s.Display.GoldCount);
        Assert.Equal(2 * bonus + 5, RunInfo.LevelGold!());
        Assert.Equal((2 * bonus + 5).ToString(), s.Display.GameGoldTxt!.Value);

        int saved = s.Pd.Gold;
        // The message is sent twice on purpose. The first pays 45 into the save and the second
        // must add nothing, so that several screens can hand the gold in without paying it double.
        s.Send(MessageSystemEvents.Game.GetLevelGold);
        s.Send(MessageSystemEvents.Game.GetLevelGold);
        Assert.Equal(saved + 2 * bonus + 5, s.Pd.Gold);
    }

    [Fact]
    public void The_level_record_joins_the_prop_records_and_reports_whole_seconds()
    {
        // Each prop record is added in the order it was triggered and followed by a comma, the
        // last one too. The text is passed on as it came, so the negative number in the third
        // record stays intact.
        using var s = Playing();
        s.Send(MessageSystemEvents.Game.TriggerProp, "5_1_10");
        s.Send(MessageSystemEvents.Game.TriggerProp, "15_2_2");
        s.Send(MessageSystemEvents.Game.TriggerProp, "3_7_-12");
        Assert.Equal("5_1_10,15_2_2,3_7_-12,", s.Ui.TriggerPropIds);
        // The duration is cut to whole seconds, not rounded: 42.9 is reported as 42.
        s.Ui.OnLevelTime = 42.9f;
        s.Send(MessageSystemEvents.Game.SendLevelResultEvent, 1);
        // Keys and values are compared as ordered lists, so adding, renaming or moving a field of
        // the record breaks this test.
        Assert.Equal(new[] { "level_index", "level_duration", "level_result", "restart", "final_count", "Props" }, s.Ui.EventData.Keys);
        Assert.Equal(new[] { "2", "42", "1", "0", "10", "5_1_10,15_2_2,3_7_-12," }, s.Ui.EventData.Values);
    }

    [Fact]
    public void The_first_touch_on_the_start_image_starts_a_level_without_a_runner()
    {
        // No runner is listening here, so the screen itself must send both GameStart and
        // OnFirstTouchDown, each once.
        using var s = new UiScene();
        s.Listen(MessageSystemEvents.Game.GameStart, MessageSystemEvents.UI.OnFirstTouchDown);
        Assert.Contains("HallObj", UIScreen.OpenScreens(s.Rt));
        Assert.True(s.Rt.UI.Tap("StartImg"));
        Assert.Equal(1, s.Count(MessageSystemEvents.Game.GameStart));
        Assert.Equal(1, s.Count(MessageSystemEvents.UI.OnFirstTouchDown));
        Assert.False(s.Ui.HallObj!.ActiveSelf);
        Assert.False(s.Ui.GoldObj!.ActiveSelf);
        Assert.True(s.Display.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "GameUI" }, UIScreen.OpenScreens(s.Rt));
        // The hall was hidden by the first touch and the start image with it, so a second tap
        // finds nothing to press and can't start the level again.
        Assert.False(s.Rt.UI.Tap("StartImg"));
    }

    [Fact]
    public void With_a_runner_listening_the_start_image_leaves_the_first_touch_to_it()
    {
        using var s = new UiScene(build: false);
        s.Listen(MessageSystemEvents.Game.GameStart);
        s.Build();
        int runnerTouches = 0;
        var listener = s.Ui.StartImg!;
        listener.onPointDown = () => runnerTouches++;
        listener.onPointDown += () => { }; // (the fallback checks for other listeners at the press)
        s.Rt.UI.Tap("StartImg");
        Assert.Equal(1, runnerTouches);
        Assert.Equal(0, s.Count(MessageSystemEvents.Game.GameStart));
    }

    /// <summary>
    /// Skills open at level 2 and the islands at level 7. At level 7 the island guide is still due,
    /// so it shows and the other buttons are held back until it is done.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, true)]
    [InlineData(2, true, false, false, true)]
    [InlineData(7, true, true, true, false)]
    public void The_start_screen_offers_skills_from_level_2_and_the_islands_from_level_7(int level, bool skills, bool islands, bool guide, bool others)
    {
        using var s = new UiScene(level);
        Assert.Equal(skills, s.Ui.LockUI!.ActiveSelf);
        Assert.Equal(islands, s.Ui.BuildBtns!.ActiveSelf);
        Assert.Equal(guide, s.Ui.BuildGuideImg!.ActiveSelf);
        Assert.Equal(guide, s.Ui.BuildGuideImgBg!.ActiveSelf);
        Assert.Equal(others, s.Ui.OtherBtns!.ActiveSelf);
        Assert.Equal(level.ToString(), s.Ui.LevelTitle!.Value);
        Assert.Equal(s.Pd.Gold.ToString(), s.Ui.DiamondCount!.Value);
        Assert.True(s.Ui.SceneMasks[1].ActiveSelf);
    }

    [Fact]
    public void After_the_island_guide_level_7_shows_every_button()
    {
        // A guide step of 1 marks the island guide as done. That is the only difference from the
        // level 7 row above, and it brings the other buttons back and removes the guide picture.
        using var s = new UiScene(7, pd => pd.BuildGuideStep = 1);
        Assert.True(s.Ui.OtherBtns!.ActiveSelf);
        Assert.True(s.Ui.BuildBtns!.ActiveSelf);
        Assert.False(s.Ui.BuildGuideImg!.ActiveSelf);
    }

    [Fact]
    public void Russian_players_read_the_start_screen_in_Russian()
    {
        // The language is set between making the scene and building its screens, so the start
        // screen is built with Russian already chosen.
        using var s = new UiScene(build: false);
        GameData.Instance.SetLanguage(EnumLanguage.Russian);
        s.Build();
        Assert.Equal("Магазин", s.Ui.ShopBtn!.SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal("Строить", s.Ui.BuildBtn!.SceneObject.GetComponentInChildren<Text>(true)!.Value);
        // The level title comes as one picture per language: index 0 goes off and index 1 comes on
        // for Russian.
        Assert.False(s.Ui.levelTileImgs[0].ActiveSelf);
        Assert.True(s.Ui.levelTileImgs[1].ActiveSelf);
        Assert.Equal("Ур.1", s.Find<SkillBtn>("SkillHpBtn").sectionTxt!.Value);
    }

    [Fact]
    public void The_review_screen_made_before_the_language_is_known_speaks_it_when_shown()
    {
        // The review screen is built before Russian is chosen, so its texts have to be filled in
        // by Show and not by Build. The later switch to English, with no rebuild, shows that each
        // showing reads the language again.
        using var s = new UiScene();
        var review = Quorvel.Game.UI.ReviewUI.Build();
        GameData.Instance.SetLanguage(EnumLanguage.Russian);
        review.Show();
        Assert.Equal("Нравится " + AppInfo.DisplayName + "?", review.tfTitle!.Value);
        Assert.Equal("ПОЗЖЕ", review.LaterTxt!.Value);
        GameData.Instance.SetLanguage(EnumLanguage.English);
        review.Show();
        Assert.Equal("RATE", review.YesTxt!.Value);
    }

    /// <summary>
    /// The limit is inclusive: 1000 shows the hint and 999 does not.
    /// </summary>
    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void The_shop_hint_shows_from_1000_gold(int gold, bool shown)
    {
        using var s = new UiScene(save: pd => pd.Gold = gold);
        Assert.Equal(shown, s.Ui.ShopTips!.ActiveSelf);
        // The gold is moved to the other side of the limit, and 5.1 seconds give the screen time
        // to check again. Each row thus tests the hint both at the start and after a change, once
        // appearing and once vanishing.
        s.Pd.Gold = gold == 1000 ? 999 : 1000;
        s.Rt.RunSeconds(5.1f);
        Assert.Equal(!shown, s.Ui.ShopTips.ActiveSelf);
    }

    /// <summary>
    /// 12 × 0.33 is 3.96, which rounds up to 4 soldiers, and 4 × 30 s is 120 s. At exactly 120 the
    /// hint is still off, so the time has to be exceeded.
    /// </summary>
    [Theory]
    [InlineData(121, true)]
    [InlineData(120, false)]
    public void The_island_hint_shows_once_a_building_has_a_third_of_its_soldiers(long elapsed, bool shown)
    {
        // The first building holds 12 soldiers, one per 30 s: ceil(12 × 0.33) = 4 soldiers take 120 s.
        long now = (long)(UiScene.Start - DateTime.UnixEpoch).TotalSeconds;
        // The time is counted back from the scene's fixed start and not from the real clock, which
        // keeps the one-second margin exact. The array is assigned back after the change so that
        // it passes through the property's setter.
        using var s = new UiScene(7, pd =>
        {
            pd.BuildGuideStep = 1;
            var times = pd.BuildOutputTimes;
            times[0] = now - elapsed;
            pd.BuildOutputTimes = times;
        });
        Assert.Equal(shown, s.Ui.BuildTips!.ActiveSelf);
    }

    [Fact]
    public void The_island_hint_stops_at_the_first_building_not_bought()
    {
        // A time of 0 stands for a building not bought. The second building has had 100000
        // seconds, far more than it needs, but the search ends at the first and never reaches it.
        long now = (long)(UiScene.Start - DateTime.UnixEpoch).TotalSeconds;
        using var s = new UiScene(7, pd =>
        {
            var times = pd.BuildOutputTimes;
            times[0] = 0;
            times[1] = now - 100000;
            pd.BuildOutputTimes = times;
        });
        Assert.False(s.Ui.BuildTips!.ActiveSelf);
    }

    [Fact]
    public void The_progress_bar_follows_the_lane_up_to_its_end()
    {
        using var s = Playing();
        // The length must be known before a position means anything: 50 of 200 fills a quarter.
        // Positions outside the lane are held to its ends, so 260 gives the full width and −5
        // gives 0.
        s.Display.SetMaxZ(200f);
        var bar = s.Display.LevelProgressImg!;
        s.Send(MessageSystemEvents.Game.UpdateLevelProgress, 50f);
        Assert.Equal(0.25f * s.Display.LevelProgressWidth, bar.Rect.SizeDelta.X, 3);
        s.Send(MessageSystemEvents.Game.UpdateLevelProgress, 260f);
        Assert.Equal(s.Display.LevelProgressWidth, bar.Rect.SizeDelta.X, 3);
        float height = bar.Rect.SizeDelta.Y;
        s.Send(MessageSystemEvents.Game.UpdateLevelProgress, -5f);
        Assert.Equal(0f, bar.Rect.SizeDelta.X);
        // Only the width follows the progress. The height has to stay, even when the bar is empty.
        Assert.Equal(height, bar.Rect.SizeDelta.Y);
    }

    [Fact]
    public void The_lane_length_is_the_farthest_element_of_the_level()
    {
        // The level's elements are made after the run has started, so the display can't have taken
        // the length at the start and must look it up later. The farthest element is placed in the
        // middle of the list, so neither the first nor the last would pass for it. Position 40 of
        // 80 fills half the bar.
        using var s = Playing();
        var level = new SceneObject("Level");
        foreach (var z in new[] { 10f, 80f, 40f })
            new SceneObject("Element", level.Transform).Transform.Position = new System.Numerics.Vector3(0, 0, z);
        Assert.Equal(80f, LevelLength.MaxZ());
        s.Send(MessageSystemEvents.Game.UpdateLevelProgress, 40f);
        Assert.Equal(0.5f * s.Display.LevelProgressWidth, s.Display.LevelProgressImg!.Rect.SizeDelta.X, 3);
    }

    [Fact]
    public void Power_and_the_finales_own_view_change_the_display()
    {
        // Each message hides its own part. DisableSetting takes only the pause switch, while
        // DisableGoldObj takes the gold counter and also both bars, through their parent objects,
        // so the frames go with the fills.
        using var s = Playing();
        s.Send(MessageSystemEvents.Game.UpdatePlayerPower, 0.4f);
        Assert.Equal(0.4f, s.Display.PowerImg!.FillAmount);
        s.Send(MessageSystemEvents.UI.DisableSetting);
        Assert.False(s.Display.GameStateToggle!.SceneObject.ActiveSelf);
        s.Send(MessageSystemEvents.UI.DisableGoldObj);
        Assert.False(s.Display.GoldObj!.ActiveSelf);
        Assert.False(s.Display.LevelProgressImg!.Transform.Parent!.SceneObject.ActiveSelf);
        Assert.False(s.Display.PowerImg.Transform.Parent!.SceneObject.ActiveSelf);
        s.Send(MessageSystemEvents.UI.ShowGoldObj);
        // This is the controller's gold object, not the display's object of the same name that was
        // hidden above.
        Assert.True(s.Ui.GoldObj!.ActiveSelf);
    }

    [Fact]
    public void The_pause_switch_opens_the_settings_and_their_closing_switches_it_back()
    {
        // The switch is on while the game runs. Turning it off stops time and opens the settings,
        // and closing the settings has to turn it on again, or the game would go on under a switch
        // that still shows the pause.
        using var s = Playing();
        var toggle = s.Display.GameStateToggle!;
        var flash = toggle.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
        Assert.Equal(0f, flash.Color.A);
        var play = s.Display.PlayMark!;
        Assert.False(play.ActiveSelf);
        Assert.True(s.Rt.UI.Tap("GameStateToggle"));
        Assert.False(toggle.IsOn);
        // Paused, the switch shows a play mark on a softly lit disc (not a blank white disc).
        Assert.InRange(flash.Color.A, 0.1f, 0.5f);
        Assert.True(play.ActiveSelf);
        Assert.All(s.Display.PauseMarks, bar => Assert.False(bar.ActiveSelf));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("SettingUI", UIScreen.OpenScreens(s.Rt));
        s.Ui.SettingUI!.Close();
        Assert.True(toggle.IsOn);
        Assert.Equal(0f, flash.Color.A);
        Assert.False(play.ActiveSelf);
        Assert.All(s.Display.PauseMarks, bar => Assert.True(bar.ActiveSelf));
        // The time scale is static, so a pause that was not undone would reach beyond this screen.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_shop_and_settings_buttons_open_their_panels_with_a_click_sound()
    {
        using var s = new UiScene();
        var audio = (RecordingAudio)s.Rt.Audio;
        Assert.True(s.Rt.UI.Tap("ShopBtn"));
        Assert.Contains("ShopPanel", UIScreen.OpenScreens(s.Rt));
        Assert.Contains(audio.Played, o => o.name == "ButtonClick");
        // The panel gets half a second to finish opening before its close button is pressed, and
        // the same again to finish closing before the list of open screens is read.
        s.Rt.RunSeconds(0.5f);
        Assert.True(s.Rt.UI.Tap("CloseBtn"));
        s.Rt.RunSeconds(0.5f);
        Assert.DoesNotContain("ShopPanel", UIScreen.OpenScreens(s.Rt));
        Assert.True(s.Rt.UI.Tap("SettingBtn"));
        Assert.Contains("SettingUI", UIScreen.OpenScreens(s.Rt));
        Assert.Equal(0f, Time.TimeScale);
        s.Rt.RunSeconds(0.5f); // pops in on real time while the game is paused
        Assert.True(s.Rt.UI.Tap("BackBtn"));
        Assert.Equal(1f, Time.TimeScale);
    }
}
