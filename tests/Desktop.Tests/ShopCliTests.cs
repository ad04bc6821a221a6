using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>
/// The shop, the settings and the review screen from outside: the built game run headless on a stored
/// save at level 2 (the shop button shows from there), an input script tapping by name, and the report,
/// the events file and the log telling what happened. The first hat page holds the free cap (id 1) and
/// five hats for sale (ids 2-6).
/// </summary>
public sealed class ShopCliTests
{
    const string OpenShop = "3.0 tap ShopBtn\n";

    sealed record Run(JsonObject Report, string Dir)
    {
        public JsonObject Info => Report["playInfo"]!.AsObject();
        public int Gold => (int)Info["gold"]!;
        public List<int> Owned => Info["shopItems"]!.AsArray().Select(n => (int)n!).ToList();
        public List<string> Open => Report["openScreens"]!.AsArray().Select(n => (string)n!).ToList();
        public string Log => File.ReadAllText(Path.Combine(Dir, "quorvel.log"));

        /// <summary>The data of every analytics report of that name, in order.</summary>
        public List<JsonElement> Events(string name) => File.ReadAllLines(Path.Combine(Dir, "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() == name)
            .Select(e => e.GetProperty("data")).ToList();
    }

    /// <summary>A save with that gold and these items owned (the free ones are added by the game).</summary>
    static string NewSave(int gold, params int[] owned)
    {
        var d = GameProcess.NewDataDir();
        var record = new JsonObject { ["gold"] = gold, ["shopItems"] = new JsonArray(owned.Select(i => (JsonNode)i).ToArray()), ["WatchVideo"] = 1 };
        File.WriteAllText(Path.Combine(d, "settings.json"),
            new JsonObject { ["PlayInfo"] = new JsonObject { ["t"] = "s", ["v"] = record.ToJsonString() } }.ToJsonString());
        return d;
    }

    static Run Play(string dir, string script, float seconds, int level = 2)
    {
        var report = Path.Combine(dir, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", dir,
            "--level", level.ToString(CultureInfo.InvariantCulture), "--input", GameProcess.Script(dir, script), "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Equal(0, (int)j["log"]!["errors"]!);
        return new Run(j, dir);
    }

    static string S(JsonElement data, string key) => data.GetProperty(key).GetString()!;

    [Theory]
    [InlineData("", 1001, 1000)]
    [InlineData("2", 1501, 1500)]
    [InlineData("2,3,4", 2600, 2500)]
    public void The_unlock_price_rises_with_the_items_of_the_page_already_bought_and_cost_coins_tells_it(string bought, int gold, int price)
    {
        var owned = bought.Length == 0 ? Array.Empty<int>() : bought.Split(',').Select(int.Parse).ToArray();
        var run = Play(NewSave(gold, owned), OpenShop + "3.5 tap UnLockBtn\n", 6);
        Assert.Equal(gold - price, run.Gold);
        var got = run.Owned.Where(id => id is >= 2 and <= 6).Except(owned).ToList();
        Assert.Single(got);
        var cost = Assert.Single(run.Events("cost_coins"));
        Assert.Equal("Shop", S(cost, "destination"));
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), S(cost, "usecoin"));
        Assert.Equal(gold.ToString(CultureInfo.InvariantCulture), S(cost, "initialcoin"));
        Assert.Equal((gold - price).ToString(CultureInfo.InvariantCulture), S(cost, "finalcoin"));
        var buy = Assert.Single(run.Events("buy_product"));
        Assert.Equal(got[0].ToString(CultureInfo.InvariantCulture), S(buy, "product_id"));
        Assert.Equal("0", S(buy, "product_type"));
        // the bought item is worn
        Assert.Contains("0=" + got[0], (string)run.Info["shopUsed"]!);
    }

    [Fact]
    public void The_last_item_of_a_page_is_given_at_once_without_a_draw_and_a_second_press_takes_nothing()
    {
        var run = Play(NewSave(3001, 2, 3, 4, 5), OpenShop + "3.5 tap UnLockBtn\n3.55 tap UnLockBtn\n", 4);
        Assert.Equal(1, run.Gold);
        Assert.Contains(6, run.Owned);
        Assert.Contains("0=6", (string)run.Info["shopUsed"]!);
        Assert.Equal("3000", S(Assert.Single(run.Events("cost_coins")), "usecoin"));
        Assert.Empty(run.Events("buy_product"));
    }

    [Fact]
    public void Gold_equal_to_the_price_buys_nothing()
    {
        var run = Play(NewSave(1000), OpenShop + "3.5 tap UnLockBtn\n", 4);
        Assert.Equal(1000, run.Gold);
        Assert.Empty(run.Events("cost_coins"));
        Assert.DoesNotContain(run.Owned, id => id is >= 2 and <= 6);
    }

    [Fact]
    public void A_game_closed_during_the_draw_has_already_paid_and_owns_the_item()
    {
        // the draw over five hats takes 2.7 s; the run ends 0.3 s into it
        var run = Play(NewSave(1200), OpenShop + "3.5 tap UnLockBtn\n", 3.8f);
        Assert.Equal(200, run.Gold);
        Assert.Single(run.Owned, id => id is >= 2 and <= 6);
        Assert.Contains("ShopPanel", run.Open);
    }

    [Fact]
    public void The_shop_video_pays_2000_gold()
    {
        // a player's first video is granted at once
        var d = GameProcess.NewDataDir();
        var run = Play(d, OpenShop + "3.5 tap AdBtn\n", 4.5f);
        Assert.Equal(50 + 2000, run.Gold);
        var change = Assert.Single(run.Events("product_coins"), e => S(e, "source") == "ShopVideoGold");
        Assert.Equal("2000", S(change, "gaincoin"));
    }

    [Fact]
    public void The_switches_are_saved_and_act_after_a_restart()
    {
        var d = GameProcess.NewDataDir();
        var first = Play(d, "3.5 tap SettingBtn\n3.6 tap VibrationToggle\n3.7 tap SoundToggle\n3.8 tap MusicToggle\n3.9 tap AutoRunToggle\n4.0 tap BackBtn\n", 4.5f);
        Assert.Equal(0, (double)first.Report["audio"]!["musicVolume"]!);
        int soundsBefore = (int)first.Report["audio"]!["sounds"]!;
        Assert.True(soundsBefore >= 1); // the settings button still clicked
        // after a restart: the stored switches hold, the music stays silent and taps make no sound
        var second = Play(d, "3.5 tap SettingBtn\n3.8 tap BackBtn\n4.0 tap ShopBtn\n4.3 tap CloseBtn\n", 5);
        foreach (var key in new[] { "vibration", "sound", "music", "AutoRun" }) Assert.Equal(0, (int)second.Info[key]!);
        Assert.Equal(0, (double)second.Report["audio"]!["musicVolume"]!);
        Assert.Equal(0, (int)second.Report["audio"]!["sounds"]!);
        // and switched on again, the music plays at once
        var third = Play(d, "3.5 tap SettingBtn\n3.7 tap MusicToggle\n", 4);
        Assert.Equal(0.1, (double)third.Report["audio"]!["musicVolume"]!, 3);
        Assert.Equal(1, (int)third.Info["music"]!);
    }

    [Fact]
    public void The_review_shows_once_and_five_stars_ask_for_the_review_flow()
    {
        var d = GameProcess.NewDataDir();
        var shown = Play(d, "3.5 tap YesBtn\n", 4.5f, level: 3);
        Assert.Equal(1, (int)shown.Info["showReview"]!);
        Assert.Single(File.ReadAllLines(Path.Combine(d, "events.jsonl")), l => l.Contains("\"RequestReview\"", StringComparison.Ordinal));
        Assert.Contains("in-app review: open https://", shown.Log);
        Assert.DoesNotContain("ReviewUI", shown.Open);
        var again = Play(d, "", 4, level: 3);
        Assert.DoesNotContain("ReviewUI", again.Open);
    }

    [Fact]
    public void The_back_key_closes_the_topmost_panel_first_and_quits_only_from_the_bare_start_screen()
    {
        // shop open: the key closes it and the game runs on
        var closed = Play(NewSave(50), OpenShop + "3.5 key Escape\n", 5);
        Assert.DoesNotContain("ShopPanel", closed.Open);
        Assert.Equal(5, (double)closed.Report["gameTime"]!, 1);
        // in the level the key pauses into the settings, and the next press goes back to the game
        var paused = Play(NewSave(50), "3.0 tap StartImg\n3.5 key Escape\n", 5);
        Assert.Contains("SettingUI", paused.Open);
        var resumed = Play(NewSave(50), "3.0 tap StartImg\n3.5 key Escape\n4.0 key Escape\n", 5);
        Assert.DoesNotContain("SettingUI", resumed.Open);
        // settings over the start screen close, then the bare start screen quits
        // (the settings pause the game, so they are opened once the loading screen has gone)
        var quit = Play(NewSave(50), "3.5 tap SettingBtn\n4.0 key Escape\n4.5 key Escape\n", 8);
        Assert.InRange((double)quit.Report["gameTime"]!, 4.5, 5.0);
        // on the island the key takes the island's own way back to the level
        var island = Play(GameProcess.NewDataDir(), "3.0 tap BuildBtn\n6.0 key Escape\n", 9, level: 7);
        Assert.Equal("Game", (string)island.Report["scene"]!);
    }
}
