/*
 * Each test writes an input script of timed taps and game events, runs the built game on it
 * through Run, and checks the JSON report for gold, keys, level index, open screens and how often
 * an event was sent. Events such as Game.BossFightResult end a level without playing it. Script
 * times matter, because a button tapped before its screen offers it does nothing. A final test
 * checks that a malformed script line is refused before the data folder is made.
 */
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>
/// The built game, run headless with input scripts that end a level through game events and tap the
/// result, chest and reward screens by name; the report tells what was paid and where the run went.
/// A fresh player starts with 50 gold and no keys.
/// </summary>
public sealed class ResultScreenCliTests
{
    /// <summary>The run starts at 3 s (the game scene is up by then). Most scripts leave the runner waiting, so no coin on the lane adds to the level gold.</summary>
    const string Start = "3.0 tap StartImg\n";
    /// <summary>
    /// Sends the key event three times, which fills the set that brings up the chest screen after a
    /// win.
    /// </summary>
    const string ThreeKeys = "3.5 event Game.GetChestKey 0,1,5\n3.6 event Game.GetChestKey 1,1,5\n3.7 event Game.GetChestKey -1,1,5\n";

    /// <summary>
    /// Plays the script in a fresh data folder, so each run starts as a new player, and returns the
    /// report. A nonzero exit or a logged error fails the test here, so callers check only what
    /// their script is about.
    /// </summary>
    static JsonObject Run(string script, float seconds, params string[] extra)
    {
        var d = GameProcess.NewDataDir();
        var report = Path.Combine(d, "r.json");
        // The invariant culture writes 10.5 with a point on a machine whose language uses a comma.
        var args = new List<string> { "--headless", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", d,
            "--input", GameProcess.Script(d, script), "--report", report };
        args.AddRange(extra);
        var r = GameProcess.Run(args);
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Equal(0, (int)j["log"]!["errors"]!);
        return j;
    }

    static int Gold(JsonObject j) => (int)j["playInfo"]!["gold"]!;
    static int Keys(JsonObject j) => (int)j["playInfo"]!["ChestKey"]!;
    /// <summary>
    /// An event that was not sent has no entry in the report, so a missing name counts as 0.
    /// </summary>
    static int Sent(JsonObject j, string name) => j["events"]![name] is JsonNode n ? (int)n : 0;
    static List<string> Open(JsonObject j) => j["openScreens"]!.AsArray().Select(n => (string)n!).ToList();

    [Fact]
    public void A_win_with_57_gold_at_x1_3_pays_75_on_no_thanks_and_goes_to_the_next_level()
    {
        var j = Run("3.5 event Game.UpdateDiamondCount 57\n4.0 event Game.BossFightResult 10\n"
                    + "5.0 tap NoThanksBtn\n" // not offered yet: nothing happens
                    + "6.5 tap NoThanksBtn\n", 8);
        // 57 × 1.3 = 74.1 is rounded up to 75 and added to the starting 50. The early tap at 5.0
        // must not pay, or the total would be higher.
        Assert.Equal(50 + 75, Gold(j));
        Assert.Equal(2, (int)j["levelIndex"]!);
        Assert.Equal(1, Sent(j, "Game.NextLevel"));
        Assert.DoesNotContain("GameResultUI", Open(j));
    }

    [Fact]
    public void A_loss_with_40_gold_pays_40_on_continue_and_replays_the_level()
    {
        // A boss fight result of 0 is a loss: the gold is paid without a multiplier, and the level
        // index stays at 1.
        var j = Run("3.5 event Game.UpdateDiamondCount 40\n4.0 event Game.BossFightResult 0\n"
                    + "4.5 tap ReviveBtn\n" // not offered after a loss with gold
                    + "5.0 tap ContinueBtn\n", 7);
        Assert.Equal(50 + 40, Gold(j));
        Assert.Equal(1, (int)j["levelIndex"]!);
        Assert.Equal(1, Sent(j, "Game.Replay"));
        Assert.Equal(0, Sent(j, "Game.Revive"));
    }

    [Fact]
    public void A_run_failed_on_the_lane_revives_by_video_and_the_run_goes_on()
    {
        // the first video of a player is granted at once
        var j = Run(Start + "4.0 event Game.ChangeGameStatus Fail\n4.5 tap ReviveBtn\n4.6 tap ReviveBtn\n", 6);
        Assert.Equal(1, Sent(j, "Game.Revive"));
        Assert.Equal(50, Gold(j));
        Assert.Equal(1, (int)j["levelIndex"]!);
        Assert.DoesNotContain("GameResultUI", Open(j));
        Assert.Contains("GameUI", Open(j));
    }

    [Fact]
    public void The_double_gold_video_pays_the_gold_times_both_multipliers_once()
    {
        // Two taps on the video button at the same moment and one on no thanks just after must
        // together pay once and send one Game.NextLevel.
        var j = Run("3.5 event Game.UpdateDiamondCount 57\n4.0 event Game.BossFightResult 10\n"
                    + "5.0 tap DoubleBtn\n5.0 tap DoubleBtn\n5.1 tap NoThanksBtn\n", 8);
        int paid = Gold(j) - 50;
        // The bar's position is left open, so each product is accepted: 148.2, 222.3 and 370.5
        // round up to 149, 223 and 371.
        Assert.Contains(paid, new[] { 149, 223, 371 }); // ceil(1.3 × 57 × the bar's x2, x3 or x5)
        Assert.Equal(1, Sent(j, "Game.NextLevel"));
        Assert.Equal(2, (int)j["levelIndex"]!);
    }

    [Fact]
    public void Three_keys_open_the_chest_screen_first_and_closing_it_goes_on_to_the_next_level()
    {
        // This run stops at 10.5 s with the chest screen still open: the gold is paid and the key
        // count already reads 0, but the level has not moved on. The second run repeats the script
        // and plays on through the chests.
        var opened = Run(ThreeKeys + "7.0 event Game.UpdateDiamondCount 30\n7.2 event Game.BossFightResult 3\n"
                         + "9.5 tap NoThanksBtn\n", 10.5f);
        Assert.Equal(0, Keys(opened));
        Assert.Equal(50 + 30, Gold(opened));
        Assert.Contains("OpenChestUI", Open(opened));
        Assert.Equal(1, Sent(opened, "UI.OpenChest"));
        Assert.Equal(0, Sent(opened, "Game.NextLevel"));
        Assert.Equal(1, (int)opened["levelIndex"]!);

        var done = Run(ThreeKeys + "7.0 event Game.UpdateDiamondCount 30\n7.2 event Game.BossFightResult 3\n"
                       + "9.5 tap NoThanksBtn\n10.5 tap OpenBtn\n11.5 tap ChestItem0\n11.6 tap ChestItem4\n11.7 tap ChestItem8\n"
                       + "11.8 tap ChestItem2\n" // no key left for a fourth
                       + "14.5 tap NothanksBtn\n", 16);
        Assert.Equal(0, Keys(done));
        Assert.Equal(1, Sent(done, "Game.NextLevel"));
        Assert.Equal(2, (int)done["levelIndex"]!);
        Assert.DoesNotContain("OpenChestUI", Open(done));
        var items = done["playInfo"]!["shopItems"]!.AsArray().Count;
        // What a chest holds is left open, so either sign will do: more gold than 50 + 30 = 80, or
        // more than the 5 free items.
        Assert.True(Gold(done) > 80 || items > 5, "the three chests paid gold or items");
    }

    [Fact]
    public void A_finale_chest_offers_an_item_that_lose_it_lets_go()
    {
        var j = Run(Start + "4.0 event Game.GetReward\n4.5 tap NoThanksBtn\n6.5 tap NoThanksBtn\n", 7.5f);
        Assert.Equal(1, Sent(j, "Game.GetLevelGold"));
        Assert.Equal(1, Sent(j, "Game.NextLevel"));
        // The item count stays at 5, so the item on offer was not kept.
        Assert.Equal(5, j["playInfo"]!["shopItems"]!.AsArray().Count); // only the free items
        Assert.Equal(2, (int)j["levelIndex"]!);
    }

    [Theory]
    [InlineData("0 event Nope\n", "'Nope' is not an event name")]
    [InlineData("0 event Game.ChangeGameStatus Maybe\n", "'Maybe' is not a value for Game.ChangeGameStatus")]
    [InlineData("0 event Game.BossFightResult 1.5\n", "'1.5' is not a value for Game.BossFightResult")]
    [InlineData("0 event Game.GetChestKey 1,2\n", "'1,2' is not a value for Game.GetChestKey")]
    [InlineData("0 event\n", "event takes a name")]
    public void A_malformed_event_line_stops_the_run_with_its_line(string script, string message)
    {
        var tmp = GameProcess.NewDataDir();
        // A folder that does not exist yet: its absence after the run shows that the script is
        // checked before any data is written.
        var d = Path.Combine(tmp, "never");
        var r = GameProcess.Run(new[] { "--headless", "--data-dir", d, "--input", GameProcess.Script(tmp, script) });
        Assert.Equal(2, r.ExitCode);
        // The bad line is the script's first, hence the 1 between the colons.
        Assert.Contains(":1: " + message, r.StdErr);
        Assert.False(Directory.Exists(d));
    }
}
