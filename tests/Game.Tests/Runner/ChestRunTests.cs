/*
 * Plays the end of a run, from touching the destination to the opened chest and its reward.
 * WithEnd places the end template in front of the runner, RunToDestination steps until contact,
 * and the tests then count steps, 60 to a second, against the expected timing. Events are only
 * recorded after Listen has been called for them, so it comes before the start. One test leaves
 * out the end object and sends the chest hit itself, to time the counter alone.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>The end of the lane: giant or bat at the result spot, the chest's counter, the reward.</summary>
public sealed class ChestRunTests
{
    /// <summary>
    /// The map templates have to be registered before the end can be instantiated. At Z 6 it is
    /// close enough to be met within the step limit of RunToDestination.
    /// </summary>
    static RunnerScene WithEnd(int seed, out SceneObject end)
    {
        var s = new RunnerScene(seed);
        MapTemplates.Register(s.Rt.Templates);
        end = s.Rt.Templates.Instantiate(MapTemplates.End)!;
        end.Transform.Position = new Vector3(0, 0, 6);
        return s;
    }

    /// <summary>Runs until the destination is met; returns the frame count it took.</summary>
    static void RunToDestination(RunnerScene s)
    {
        s.Listen("Game.TriggerPorp", "Game.GetReward", "Game.SendLevelResultEvent", "Player.HitChestEnd");
        s.Start();
        for (int i = 0; i < 120 && s.Count("Game.TriggerPorp") == 0; i++) s.Steps(1);
        // Contact has sent one event and none of the other three listened for, so the result phase
        // has not yet gone further.
        Assert.Equal(new[] { "Game.TriggerPorp=1_2_0" }, s.Sent);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void BothFormsStandOnTheResultSpotAtScaleTwoEightTenthsOfASecondAfterContact(int seed)
    {
        using var s = WithEnd(seed, out var end);
        RunToDestination(s);
        Assert.False(s.Player.AcceptInput);
        Assert.True(s.Player.HideCountLabel);
        Assert.Equal("LevelComplete", s.F.Audio.Played[^1].name);
        Assert.True(s.Player.ChangeEffect!.ActiveSelf);
        var spot = end.Transform.Find("pos")!;
        Assert.Same(spot, s.Player.ResultPlayerPos);
        // 0.8 s are 48 steps: after 47 the scale must not be 2 yet, and one more step sets it.
        s.Steps(47);
        Assert.NotEqual(2f, s.Player.Transform.LocalScale.X);
        s.Steps(1);
        Assert.Equal(new Vector3(2f), s.Player.Transform.LocalScale);
        Assert.Equal(spot.Position, s.Player.Transform.Position);
        // Which form appears is read from the scene, since the seeds are not tied to a form here.
        // Only the giant's hit animation is checked.
        bool bat = s.Player.PlayerBangqiugun!.ActiveSelf;
        s.Steps(1);
        if (!bat) Assert.Contains(s.Player.PlayerAniC!.CurrentStateName, new[] { "Hit1", "Hit2" });
        s.Steps(47);
        Assert.False(s.Player.ChangeEffect.ActiveSelf);
        // The blow lands, the counter fills, the chest opens.
        s.Steps(300);
        Assert.Equal(1, s.Count("Player.HitChestEnd"));
        Assert.Equal(1, s.Count("Game.GetReward"));
        Assert.Equal(new[] { "Game.SendLevelResultEvent=1" }, s.Sent.Where(x => x.StartsWith("Game.SendLevel")).ToArray());
        Assert.Equal(GameStatus.Playing, s.Player.CurrentGameStatus);
        // The progress is back at zero once the reward is given, so the next level starts from
        // empty.
        Assert.Equal(0, PlayerData.Instance.LevelRewardProgressValue);
        Assert.Equal("100%", s.Player.ChestValue!.Text);
        Assert.Equal("Opened", s.Player.Chest!.GetComponent<Animator>()!.CurrentStateName);
    }

    [Fact]
    public void TheCounterShowsOnePercentAStepAndTheChestOpensFourTenthsOfASecondAfterAHundred()
    {
        using var s = new RunnerScene();
        var label = new SceneObject("ChestLabel");
        // The text sits under the label, so hiding or showing the label takes the percentage with
        // it.
        var value = new SceneObject("ChestValue", label.Transform).AddComponent<TextLabel>();
        label.SetActive(false);
        s.Player.ChestLabel = label;
        s.Player.ChestValue = value;
        s.Listen("Game.GetReward");
        s.Steps(1);
        EventManager.Instance.Notify("Player.HitChestEnd");
        Assert.True(label.ActiveSelf);
        // The stored progress jumps to 100 at once; only the displayed text climbs, one percent a
        // step.
        Assert.Equal(100, PlayerData.Instance.LevelRewardProgressValue);
        Assert.False(s.Player.PlayerAniC!.SceneObject.ActiveSelf);
        s.Steps(1);
        Assert.Equal("1%", value.Text);
        s.Steps(98);
        Assert.Equal("99%", value.Text);
        s.Steps(1);
        Assert.Equal("100%", value.Text);
        s.Steps(22); // 0.4 s of game time, counted from the frame before the step that showed 100
        Assert.Equal(0, s.Count("Game.GetReward"));
        // 22 steps are just short of 0.4 s (24 steps) and 25 just past it, so the reward has to
        // fall between the two checks.
        s.Steps(3);
        Assert.Equal(1, s.Count("Game.GetReward"));
        Assert.Equal(0, PlayerData.Instance.LevelRewardProgressValue);
    }

    [Fact]
    public void TheDestinationIsMetOnlyOnce()
    {
        using var s = WithEnd(1, out _);
        RunToDestination(s);
        // Five more seconds at the destination must bring neither a second contact nor a second
        // reward.
        s.Steps(300);
        Assert.Equal(1, s.Count("Game.TriggerPorp"));
        Assert.Equal(1, s.Count("Game.GetReward"));
    }
}
