/*
 * Checks the screen that offers an item after a finale chest or a road reward, together with the
 * gift slider and the level preview. Scene builds a ResultsScene with a camera and counts the
 * messages that matter. The tests then open the reward, either by message with a drawn item or
 * through Show with a chosen id, and leave it by video or by "no thanks". Leaving has to hand in
 * the level gold once and lead on once, to the next level or to the chests. The slider and preview
 * tests need no camera and use ResultsScene directly.
 */
using System.Numerics;

namespace Quorvel.Tests.UI;

public sealed class LevelRewardTests
{
    const string NextLevel = MessageSystemEvents.Game.NextLevel, OpenChest = MessageSystemEvents.UI.OpenChest,
        LevelGold = MessageSystemEvents.Game.GetLevelGold, ShopUpdate = MessageSystemEvents.Game.ShopDataUpdate;

    /// <summary>
    /// Builds the scene the reward tests share. The random numbers are reseeded after the screens
    /// are built, so the draw depends on the seed alone and not on what building used up. The
    /// camera is needed because the item's stage hangs from the main camera, and one frame lets the
    /// new objects settle.
    /// </summary>
    static ResultsScene Scene(bool ads = false, Action<PlayerData>? save = null, int seed = 1)
    {
        var r = new ResultsScene(ads: ads, save: save);
        r.Rt.Random.Reseed(seed);
        r.S.Listen(NextLevel, OpenChest, LevelGold, ShopUpdate);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 9, -10);
        cam.Transform.LookAt(new Vector3(0, 0, 6));
        r.Rt.RunFrames(1);
        return r;
    }

    /// <summary>
    /// Four seeds give four draws, so the rule is tested on more than one lucky pick.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_finale_chest_offers_an_item_not_owned_and_never_a_cloak_turning_on_its_stage(int seed)
    {
        using var r = Scene(seed: seed);
        r.S.Send(MessageSystemEvents.Game.GetReward);
        var ui = r.Reward;
        Assert.True(ui.IsOpen);
        Assert.Contains("LevelRewardUI", UIScreen.OpenScreens(r.Rt));
        var item = GameData.Instance.GetShopData(ui.RewardId)!;
        Assert.NotEqual((int)DressEnum.Cloak, item.type);
        Assert.DoesNotContain(item.id, r.Pd.ShopItems);
        Assert.Equal(item.name, ui.ItemNameTxt!.Value);

        // the model stands on the stage in front of the camera, fitted to it, and turns
        var model = ui.Model!;
        Assert.Same(ui.Root, model.Transform.Parent);
        Assert.True(model.ActiveInHierarchy);
        Assert.Same(Camera.Main!.Transform, ui.Stage!.Transform.Parent);
        var cam = Camera.Main!;
        var sp = cam.WorldToScreenPoint(ui.Root!.Position);
        // The point must lie beyond the near plane and inside the screen on both axes. Being a
        // child of the camera alone would not prove that the model can be seen.
        Assert.True(sp.Z > cam.Near && sp.X > 0 && sp.X < r.Rt.Input.ScreenWidth && sp.Y > 0 && sp.Y < r.Rt.Input.ScreenHeight);
        var scale = model.Transform.LocalScale.X;
        Assert.InRange(scale, 0.1f, 10f);
        var before = ui.Root.LocalRotation;
        r.Rt.RunSeconds(0.5f);
        Assert.NotEqual(before, ui.Root.LocalRotation);
    }

    [Fact]
    public void Keeping_by_video_owns_and_wears_the_item_once_and_goes_on()
    {
        // The order is the point here: the video is asked for twice, then refused while pending,
        // and only then watched. Each counter below must still read 1, so neither the second press
        // nor the refusal may have any effect of its own.
        using var r = Scene(ads: true);
        bool called = false;
        r.S.Send(MessageSystemEvents.Game.GetReward, (Action)(() => called = true));
        int id = r.Reward.RewardId;
        Assert.False(r.S.Active("NoThanksBtn"));
        // "No thanks" appears two seconds after the screen opens, so 2.1 seconds are enough to
        // make it tappable.
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("KeepBtn"));
        Assert.True(r.Tap("KeepBtn"));
        Assert.True(r.Tap("NoThanksBtn")); // the video is pending: it decides first
        Assert.Equal(0, r.S.Count(NextLevel));
        r.WatchVideo();
        Assert.Contains(id, r.Pd.ShopItems);
        // The item is not only owned but also put on, in the slot of its own type.
        Assert.Equal(id, r.Pd.GetShopUse(GameData.Instance.GetShopData(id)!.type, -1));
        Assert.True(called);
        Assert.Equal(1, r.S.Count(ShopUpdate));
        Assert.Equal(1, r.S.Count(LevelGold));
        Assert.Equal(1, r.S.Count(NextLevel));
        Assert.False(r.Reward.IsOpen);
        Assert.False(r.Reward.Stage!.ActiveSelf);
        r.Reward.keep(); // too late: nothing more
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void A_keep_video_closed_early_keeps_nothing_and_no_thanks_after_two_seconds_lets_it_go()
    {
        using var r = Scene(ads: true);
        // The item is chosen by id here, which skips the draw and lets the test look for 12 in the
        // save.
        r.Reward.Show(12);
        Assert.Equal(12, r.Reward.RewardId);
        Assert.True(r.Tap("KeepBtn"));
        r.CloseVideoEarly();
        Assert.DoesNotContain(12, r.Pd.ShopItems);
        Assert.True(r.Reward.IsOpen);
        // The two seconds run on during the video: 0.3 seconds went by before it was closed, and
        // 1.8 more make 2.1.
        r.Rt.RunSeconds(1.8f);
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.DoesNotContain(12, r.Pd.ShopItems);
        Assert.Equal(0, r.S.Count(ShopUpdate));
        Assert.Equal(1, r.S.Count(LevelGold));
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void Russian_players_read_the_item_name_in_Russian_and_every_shipped_item_has_one()
    {
        var r = new ResultsScene(russian: true);
        using (r)
        {
            r.Reward.Show(6); // the horned helmet
            Assert.Equal("Рогатый шлем", r.Reward.ItemNameTxt!.Value);
            foreach (var item in GameData.Instance.ShopDatas)
            {
                var name = UiTexts.ItemName(item);
                Assert.NotEqual(item.name, name);
                // Besides spaces and hyphens, only characters of the Cyrillic block may appear, so
                // a single Latin letter that looks the same in print is caught and named in the
                // failure message.
                Assert.All(name, c => Assert.True(c == ' ' || c == '-' || c is >= '\u0400' and <= '\u04FF', $"{item.name}: '{c}'"));
            }
        }
    }

    [Fact]
    public void With_nothing_left_to_offer_the_screen_closes_at_once_and_the_flow_goes_on()
    {
        // The player owns everything except the cloaks, which this screen does not offer, so no
        // candidate is left. The id is then −1, and the screen must still call back, hand in the
        // gold and lead on, or the player would be stuck.
        using var r = Scene(save: pd => pd.ShopItems = GameData.Instance.ShopDatas.Where(s => s.type != (int)DressEnum.Cloak).Select(s => s.id).ToList());
        bool called = false;
        r.Reward.Show(() => called = true);
        Assert.Equal(-1, r.Reward.RewardId);
        Assert.False(r.Reward.IsOpen);
        Assert.True(called);
        Assert.Equal(1, r.S.Count(LevelGold));
        Assert.Equal(1, r.S.Count(NextLevel));
    }

    [Fact]
    public void With_three_keys_leaving_the_reward_opens_the_chests()
    {
        // Three keys are enough for the chests, so leaving the reward sends OpenChest and the next
        // level has to wait. No level was played here, so the static result is set to a win by
        // hand.
        using var r = Scene(save: pd => pd.ChestKey = 3);
        GameUIController.LevelGameResult = 1;
        r.Reward.Show(5);
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.Equal(1, r.S.Count(OpenChest));
        Assert.Equal(0, r.S.Count(NextLevel));
        Assert.True(OpenChestUI.IsShowing);
    }

    [Fact]
    public void The_scene_labels_that_would_draw_over_the_stage_rest_while_it_shows()
    {
        // The label has to be switched off and also be missing from the list of drawn labels. Both
        // must be restored when the screen closes, or the count would stay invisible afterwards.
        using var r = Scene();
        var label = new SceneObject("CrowdCount").AddComponent<TextLabel>();
        label.Text = "12";
        r.Reward.Show(5);
        Assert.False(label.Enabled);
        Assert.DoesNotContain(label, r.Rt.Scene3D.Labels);
        r.Rt.RunSeconds(2.1f);
        Assert.True(r.Tap("NoThanksBtn"));
        Assert.True(label.Enabled);
        Assert.Contains(label, r.Rt.Scene3D.Labels);
    }

    [Fact]
    public void A_model_registered_under_the_item_path_is_used_and_fitted()
    {
        using var r = Scene();
        var item = GameData.Instance.GetShopData(5)!;
        // The template has to be registered before Show, which looks the model up by the item's
        // path.
        r.Rt.Templates.Register(item.model, () =>
        {
            var o = new SceneObject("BigHat");
            var mr = o.AddComponent<MeshRenderer>();
            mr.Mesh = MeshFactory.UnitCube;
            o.Transform.LocalScale = new Vector3(10);
            return o;
        });
        r.Reward.Show(5);
        Assert.Equal("BigHat", r.Reward.Model!.Name);
        // The cube's side is 1, so its scale equals its size, and the fitted scale can be compared
        // with ModelSize directly.
        Assert.Equal(r.Reward.ModelSize, r.Reward.Model.Transform.LocalScale.X, 3); // 10 units shrunk to the stage's size
    }

    /// <summary>
    /// The place is the level's position in its group of five, counted from 0: level 7 is second in
    /// 6 to 10 and so 1, and level 5 is last in 1 to 5 and so 4. Levels 5 and 6 test the edge
    /// between two groups.
    /// </summary>
    [Theory]
    [InlineData(7, 1, new[] { 6, 7, 8, 9, 10 })]
    [InlineData(5, 4, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(6, 0, new[] { 6, 7, 8, 9, 10 })]
    [InlineData(1, 0, new[] { 1, 2, 3, 4, 5 })]
    public void The_gift_slider_shows_the_group_of_five_around_the_current_level(int level, int place, int[] numbers)
    {
        using var r = new ResultsScene(level: level);
        var g = r.P.Gifts!;
        Assert.Equal(place, GiftSlider.PlaceInGroup(level));
        Assert.Equal(numbers.Select(n => n.ToString()).ToArray(), g.GiftLevelTxts.Select(t => t.Value).ToArray());
        var rewards = GameData.Instance.LevelRewardDatas;
        for (int i = 0; i < 5; i++)
        {
            // A stage's children have fixed roles by index: 0 marks the current level, 1 a level
            // already passed and 3 a reward. Reordering them in the builder would break the
            // slider. The reward row is the level number minus 1, since levels count from 1.
            var stage = g.GiftProgress[i].Transform;
            Assert.Equal(i == place, stage.GetChild(0).SceneObject.ActiveSelf);
            Assert.Equal(i < place, stage.GetChild(1).SceneObject.ActiveSelf);
            Assert.Equal(rewards[numbers[i] - 1].reward == 1, stage.GetChild(3).SceneObject.ActiveSelf);
            var expected = i < place ? g.color0 : i == place ? g.color1 : g.color2;
            Assert.Equal(expected, g.GiftLevelTxts[i].Color);
        }
    }

    [Fact]
    public void The_level_preview_marks_the_current_level_and_pictures_the_prop_levels()
    {
        // Level 7 shows the group 6 to 10, so the current level is at index 1 and prop level 8 at
        // index 2. The prop list is replaced before Build, and the slot for 8 shows its picture
        // instead of the normal mark, never both.
        using var r = new ResultsScene(level: 7);
        GameData.Instance.PropPreviewLevels = new List<int> { 8 };
        var w = LevelPreview.Build(r.S.Ui.HallObj!.Transform, new Vector2(0.5f, 0f), Vector2.Zero);
        r.Rt.RunFrames(1);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(i == 1, w.NormalLevelMarks[i].ActiveSelf);
            Assert.Equal(i == 2, w.PropLevels[i].ActiveSelf);
            Assert.Equal(i != 2, w.NormalLevels[i].ActiveSelf);
        }
        Assert.Equal("LevelProp/8", w.PropLevelIcons[2].Sprite);
    }
}
