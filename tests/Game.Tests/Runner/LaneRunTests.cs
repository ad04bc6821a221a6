/*
 * Plays one complete level through the real launch path, steering by pointer input and checking
 * the strength, followers, events and reward at the end. The constructor writes the level data to
 * a temporary file and points GameLaunch at it, which must happen before GameLaunch.Start. The
 * test then waits for the game scene, taps to start, drags left through three doors and returns to
 * the middle for the last.
 */
using System.Numerics;

namespace Quorvel.Tests.Runner;

/// <summary>The whole game on a small level of doors built from level data: boot, start, steer, doors, chest.</summary>
public sealed class LaneRunTests : IDisposable
{
    /// <summary>
    /// The second value of a door is its X position: pairs stand at -2 and 2, and the last door is
    /// alone at 0.
    /// </summary>
    const string Level = """
    {"excel":[
     {"LevelId":"1",
      "Part-1":"Space,0,10",
      "Part-2":"Add-10,-2,0","Part-3":"Subtract-5,2,0","Part-4":"Space,0,20",
      "Part-5":"Multiply-3,-2,0","Part-6":"Add-2,2,0","Part-7":"Space,0,20",
      "Part-8":"Subtract-4,-2,0","Part-9":"Divide-2,2,0","Part-10":"Space,0,20",
      "Part-11":"Add-100,0,0","Part-12":"Space,0,20",
      "Part-13":"End"}
    ]}
    """;

    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvel-lane-" + Guid.NewGuid().ToString("N"));
    readonly GameFixture f = new();

    public LaneRunTests()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "levels.json");
        File.WriteAllText(file, Level);
        GameLaunch.LevelDataFile = file;
    }

    /// <summary>
    /// The fixture goes first, then the folder. A folder that cannot be deleted because of an
    /// IOException does not fail the test.
    /// </summary>
    public void Dispose()
    {
        f.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void DoorsCountAsTheirArithmeticFollowersStayWithinThirtyAndTheChestGivesTheReward()
    {
        var rt = f.Rt;
        int rewards = 0, merges = 0;
        GameLaunch.Start(rt, 1);
        rt.RunSeconds(2.5f);
        Assert.Equal(GameScenes.Game, rt.Scenes.ActiveScene);
        EventManager.Instance.Register("Game.GetReward", _ => rewards++);
        EventManager.Instance.Register("Game.MergeNow", _ => merges++);
        var player = Player.Instance!;
        Assert.True(rt.UI.Tap("StartImg"));

        // Steer to the left lane (x −2: 90 pixels of 540), back to the middle before the single door.
        rt.Input.FeedPointer(true, 270, 700);
        // This frame makes 270 the start of the drag; the move to 180 is then measured from it.
        rt.RunFrames(1);
        rt.Input.FeedPointer(true, 180, 700);
        int maxFollowers = 0;
        // Stops at the reward, or after 20 seconds of frames if none comes.
        for (int frame = 0; frame < 60 * 20 && rewards == 0; frame++)
        {
            if (player.Transform.Position.Z > 80 && player.Transform.Position.X < -1)
            {
                rt.Input.FeedPointer(true, 270, 700);
            }
            rt.RunFrames(1);
            var p = player.Transform.Position;
            Assert.InRange(p.X, -4f, 4f);
            Assert.True(p.Y >= 0);
            maxFollowers = Math.Max(maxFollowers, player.ActiveFollowerCount());
        }
        rt.Input.FeedPointer(false, 270, 700);
        Assert.Equal(1, rewards);
        // 1 + 10 = 11, × 3 = 33, - 4 = 29, + 100 = 129. Gains are recorded with the strength
        // before the door, the loss with the strength after it.
        Assert.Equal(new[] { "1_26_+10", "11_26_x3", "29_27_-4", "29_26_+100", "129_2_0" }, RunInfo.TrackRecords);
        Assert.Equal(129, player.CurrentPlayerHP);
        Assert.Equal(30, maxFollowers);
        // One merge for each of the three gains (10, 22 and 100); the subtraction spawns no
        // followers. Only the 100 reaches the limit of 30.
        Assert.Equal(3, merges);
        Assert.Equal(0, player.ActiveFollowerCount());
        Assert.Equal(GameStatus.Playing, player.CurrentGameStatus);
        Assert.Equal(0, PlayerData.Instance.LevelRewardProgressValue);
        Assert.True(rt.Log.Errors == 0, string.Join("\n", rt.Log.Recent));
    }
}
