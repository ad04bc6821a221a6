using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>
/// The island scene run headless from outside: a stored save, a fixed clock, an input script that
/// opens the island from the start screen (level 7 shows its button) and taps buildings, buttons and
/// islands by name; the report's "island" object tells what the player would see.
/// Building 0 holds 12 soldiers and gives the ship 6 places; building 6 makes one soldier a minute, up to 24.
/// These runs are long and busy (battles, the autoplayer), so they run on their own after the parallel
/// classes and leave the window tests the machine.
/// </summary>
[Collection(IslandCliCollection.Name)]
public sealed class IslandCliTests
{
    /// <summary>
    /// The clock's start in seconds. Save adds its offsets to it, so a run given another clock
    /// would shift the production of every bought building.
    /// </summary>
    const long T0 = 1_800_000_000;
    const string Open = "3.0 tap BuildBtn\n";

    static JsonObject Run(string script, float seconds, JsonObject? save = null, long clock = T0)
    {
        var d = GameProcess.NewDataDir();
        if (save != null)
        {
            // The save is stored as text inside the settings JSON, so it is serialised once for
            // the value and again with the file around it.
            var settings = new JsonObject { ["PlayInfo"] = new JsonObject { ["t"] = "s", ["v"] = save.ToJsonString() } };
            File.WriteAllText(Path.Combine(d, "settings.json"), settings.ToJsonString());
        }
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", d, "--level", "7",
            "--clock", clock.ToString(CultureInfo.InvariantCulture), "--input", GameProcess.Script(d, script), "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Equal(0, (int)j["log"]!["errors"]!);
        return j;
    }

    /// <summary>
    /// When the scene is not the island, the failure names the scene the run ended in instead of
    /// giving a null error.
    /// </summary>
    static JsonObject Island(JsonObject j) => j["island"]?.AsObject() ?? throw new Xunit.Sdk.XunitException($"no island object in scene {j["scene"]}");
    static int Ready(JsonObject j, int id) => (int)Island(j)["buildings"]![id]!["ready"]!;
    static int I(JsonObject j, string key) => (int)Island(j)[key]!;

    /// <summary>A save with the first <paramref name="bought"/> buildings bought; building times relative to the clock.</summary>
    static JsonObject Save(int bought, int onShip = 0, int guide = 6, int diamonds = 40, Dictionary<int, long>? times = null)
    {
        var t = new JsonArray();
        // An explicit offset wins even for a building not bought. Otherwise a bought building
        // starts at the clock and the rest hold 0. The list has 15 entries, one for each building.
        for (int i = 0; i < 15; i++) t.Add(times != null && times.TryGetValue(i, out var v) ? T0 + v : i < bought ? T0 : 0);
        return new JsonObject
        {
            ["unlockBuilds"] = new JsonArray(Enumerable.Range(0, bought).Select(i => (JsonNode)i).ToArray()),
            ["buildOutputTimes"] = t, ["WarShipPeopleNums"] = onShip, ["BuildGuideStep"] = guide, ["diamond"] = diamonds,
        };
    }

    [Fact]
    public void The_first_visit_teaches_buying_and_sending_and_the_first_building_is_full_at_once()
    {
        // With no save the player starts with 40 diamonds and nothing bought.
        var opened = Run(Open, 3.5f);
        Assert.Equal("Build", (string)opened["scene"]!);
        Assert.Equal(1, I(opened, "buildGuideStep"));
        Assert.Equal(6, I(opened, "warShipMax")); // nothing bought: the places of the first building to buy
        Assert.Equal(40, I(opened, "diamonds"));

        var bought = Run(Open + "4.0 tap BuildInfo3\n" // not next in order: nothing
                          + "4.2 tap BuildInfo0\n", 4.5f);
        // Only the tap on building 0 bought anything: 40 - 10 = 30 diamonds went, and its 12
        // soldiers are ready without waiting.
        Assert.Equal(new[] { 0 }, Island(bought)["unlockBuilds"]!.AsArray().Select(n => (int)n!));
        Assert.Equal(12, Ready(bought, 0));
        Assert.Equal(10, I(bought, "diamonds"));
        Assert.Equal(2, I(bought, "buildGuideStep"));

        // The first tap on a building buys it and the next one sends soldiers, limited by the
        // ship's places: 6 of 12 go and 6 stay.
        var sent = Run(Open + "4.2 tap BuildInfo0\n4.6 tap BuildInfo0\n", 5.0f);
        Assert.Equal(6, I(sent, "warShipPeopleNums"));
        Assert.Equal(6, Ready(sent, 0));
        Assert.Equal(3, I(sent, "buildGuideStep"));
    }

    [Fact]
    public void With_room_for_5_of_12_five_leave_and_seven_stay_ready()
    {
        // One soldier is already aboard a ship of 6, so 12 - 5 = 7 stay behind. The event is
        // counted once for each soldier that leaves.
        var j = Run(Open + "4.0 tap BuildInfo0\n4.5 tap BuildInfo0\n", 6f, Save(0, onShip: 1, guide: 1));
        Assert.Equal(6, I(j, "warShipPeopleNums"));
        Assert.Equal(7, Ready(j, 0));
        Assert.Equal(5, (int)j["events"]!["Build.BuildPlayOutAni.0"]!);
    }

    /// <summary>
    /// The elapsed time is divided by 60 and cut toward zero: 604.5 s gives 10, 54.5 s gives 0, and
    /// -195.5 s gives -3 where rounding down would give -4.
    /// </summary>
    [Theory]
    [InlineData(-600, 10)]     // ten minutes at 60 s each (the report comes 4.5 s after the clock's start)
    [InlineData(-100_000, 24)] // long ago: the cap
    [InlineData(-50, 0)]
    [InlineData(200, -3)]      // the clock stands before the start time: negative
    public void Production_follows_the_stored_start_time(long startOffset, int ready)
    {
        // Seven bought buildings are numbers 0 to 6, so building 6 is the last one owned.
        var j = Run(Open, 4.5f, Save(7, times: new() { [6] = startOffset }));
        Assert.Equal(ready, Ready(j, 6));
    }

    [Fact]
    public void A_clock_set_back_sends_nothing_and_a_tap_sends_what_is_ready()
    {
        // The ready count is negative here, so the tap must neither take soldiers off the ship nor
        // raise the sending event.
        var back = Run(Open + "4.0 tap BuildInfo6\n", 4.5f, Save(7, times: new() { [6] = 200 }));
        Assert.Equal(0, I(back, "warShipPeopleNums"));
        Assert.False(back["events"]!.AsObject().ContainsKey("Build.OutSoldier"));

        // All ten fit because the ship has more places with seven buildings than the 6 that
        // building 0 gives.
        var sent = Run(Open + "4.0 tap BuildInfo6\n", 4.5f, Save(7, times: new() { [6] = -600 }));
        Assert.Equal(10, I(sent, "warShipPeopleNums"));
        Assert.Equal(0, Ready(sent, 6));
    }

    [Fact]
    public void Attack_stays_grey_until_the_ship_is_full_and_the_last_soldier_is_aboard()
    {
        // 12 ready, 6 places: all six walk to the ship; Attack while they walk does nothing
        const string send = Open + "4.0 tap BuildInfo0\n4.2 tap BuildInfo0\n";
        // Soldiers count as on the ship from the moment they set out, so a full count of 6 is not
        // enough to open the attack. A fight step of -1 means that none has begun.
        var walking = Run(send + "4.6 tap AttackBtn\n", 5.5f, Save(0, guide: 1));
        Assert.Equal(6, I(walking, "warShipPeopleNums"));
        Assert.Equal(-1, I(walking, "fightStep"));

        // By 20 s all six have boarded, one event each, and the same button now works.
        var aboard = Run(send + "20 tap AttackBtn\n", 22f, Save(0, guide: 1));
        Assert.Equal(6, (int)aboard["events"]!["Build.SoliderBoarding"]!);
        Assert.Equal(1, I(aboard, "fightStep"));
        Assert.Equal(4, I(aboard, "buildGuideStep"));
    }

    [Fact]
    public void A_locked_island_cannot_be_attacked_and_back_leaves_the_overview_with_the_soldiers_aboard()
    {
        // Back is pressed while the overview is open, so it closes that and the run stays on the
        // island.
        var j = Run(Open + "4.0 tap AttackBtn\n5.5 tap IslandsAttackBtn1\n6.0 tap BackBtn\n", 7f, Save(1, onShip: 6));
        Assert.Equal(-1, I(j, "fightStep"));
        Assert.Equal(6, I(j, "warShipPeopleNums"));
        // The event has no key if it was not raised, which is read as 0.
        Assert.Equal(0, j["events"]!["Build.AttackIsland"] is JsonNode n ? (int)n : 0);
        Assert.Equal("Build", (string)j["scene"]!);

        // With no overview open the same button leaves for the runner scene, and the report then
        // has no island object.
        var left = Run(Open + "4.0 tap BackBtn\n", 5f, Save(1, onShip: 6));
        Assert.Equal("Game", (string)left["scene"]!);
        Assert.Null(left["island"]);
    }

    /// <summary>Six aboard, island 0 (4 defenders, 20 diamonds): the ship sails, the armies brawl, the result screen pays.</summary>
    const string Attack = Open + "4.0 tap AttackBtn\n5.5 tap IslandsAttackBtn0\n";

    /// <summary>
    /// From 40 diamonds, the 20 of island 0 make 60 and the doubled 40 make 80. The last case shows
    /// that a tap on GetBtn after the doubling pays nothing more.
    /// </summary>
    [Theory]
    [InlineData("19 tap GetBtn\n", 60)]
    [InlineData("19 tap DoubleBtn\n", 80)] // the first video of a player is granted at once
    [InlineData("19 tap DoubleBtn\n19.1 tap GetBtn\n", 80)]
    public void A_won_island_pays_its_reward_when_the_diamonds_land_and_twice_that_after_a_video(string take, int diamonds)
    {
        var j = Run(Attack + take + "23 tap BackBtn\n", 24f, Save(1, onShip: 6, guide: 3));
        Assert.Equal(1, (int)j["events"]!["Build.IslandFightResult"]!);
        Assert.Equal(1, (int)j["playInfo"]!["IslandFightCount"]!);
        // The attackers are spent even in a win: the ship that carried six comes back empty.
        Assert.Equal(0, (int)j["playInfo"]!["WarShipPeopleNums"]!);
        Assert.Equal(diamonds, (int)j["playInfo"]!["diamond"]!);
        Assert.Equal(6, (int)j["playInfo"]!["BuildGuideStep"]!); // Attack, the island, then Back
        Assert.Equal("Game", (string)j["scene"]!);
    }

    [Fact]
    public void The_battle_is_reported_with_its_living_soldiers_and_the_reward_waits_for_the_flying_diamonds()
    {
        // At 11.5 s the armies are still fighting, so the counts are given as ranges: the brawl's
        // exact losses are not fixed here.
        var battle = Run(Attack, 11.5f, Save(1, onShip: 6));
        Assert.Equal(3, I(battle, "fightStep"));
        var soldiers = Island(battle)["soldiers"]!;
        Assert.InRange((int)soldiers["player"]!, 1, 6);
        Assert.InRange((int)soldiers["enemy"]!, 0, 4);

        // The report is taken 0.3 s after the tap: the fight is over, but the 20 diamonds are not
        // yet added to the 40.
        var flying = Run(Attack + "19 tap GetBtn\n", 19.3f, Save(1, onShip: 6));
        Assert.Equal(40, I(flying, "diamonds"));
        Assert.Equal(-1, I(flying, "fightStep"));
        Assert.Null(Island(flying)["soldiers"]);
    }

    [Theory]
    [InlineData("\"buildOutputTimes\":[1,2,3]", "BuildOutputTimes had 3 entries")]
    [InlineData("\"unlockBuilds\":[0,99,0]", "unknown building 99")]
    [InlineData("\"WarShipPeopleNums\":-4", "soldiers on the warship were -4")]
    public void A_damaged_island_save_is_mended_with_a_warning_and_the_rest_is_kept(string field, string warning)
    {
        // The record is written by hand because Save only builds well-formed ones. The gold of 777
        // is there to show that one bad field does not discard the others.
        var d = GameProcess.NewDataDir();
        var record = "{\"gold\":777," + field + "}";
        File.WriteAllText(Path.Combine(d, "settings.json"), new JsonObject { ["PlayInfo"] = new JsonObject { ["t"] = "s", ["v"] = record } }.ToJsonString());
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", "4", "--data-dir", d, "--level", "7", "--input", GameProcess.Script(d, Open), "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Contains(warning, File.ReadAllText(Path.Combine(d, "quorvel.log")));
        var info = j["playInfo"]!;
        Assert.Equal(777, (int)info["gold"]!);
        // After mending, the list is back to 15 entries, building numbers lie within 0 to 14 and
        // the ship's count is not negative, whichever field was damaged.
        Assert.Equal(15, info["buildOutputTimes"]!.AsArray().Count);
        Assert.All(info["unlockBuilds"]!.AsArray(), n => Assert.InRange((int)n!, 0, 14));
        Assert.True((int)info["WarShipPeopleNums"]! >= 0);
        Assert.Equal(15, Island(j)["buildings"]!.AsArray().Count);
    }

    [Fact]
    public void The_autoplayer_visits_the_island_from_the_start_screen_buys_attacks_collects_and_plays_on()
    {
        var d = GameProcess.NewDataDir();
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--level", "7", "--seconds", "45", "--data-dir", d, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        // The autoplayer has no script, so these saved values are the proof that it bought
        // building 0, won a battle and finished the guide at step 6.
        var info = GameProcess.ReadReport(report)["playInfo"]!;
        Assert.Contains(0, info["unlockBuilds"]!.AsArray().Select(n => (int)n!));
        Assert.True((int)info["IslandFightCount"]! >= 1, "an island battle was won");
        Assert.Equal(6, (int)info["BuildGuideStep"]!);
    }

    /// <summary>
    /// One value is a number below zero and the other no number at all; both must end with exit
    /// code 2 and a message naming the option.
    /// </summary>
    [Theory]
    [InlineData("--clock", "-5")]
    [InlineData("--clock", "soon")]
    public void A_bad_clock_is_refused(string option, string value)
    {
        var r = GameProcess.Run(new[] { "--headless", option, value });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--clock", r.StdErr + r.StdOut);
    }
}

/// <summary>
/// xUnit runs a collection with parallelization disabled apart from the parallel ones. Without this
/// definition the attribute on the tests would only group them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class IslandCliCollection
{
    /// <summary>
    /// The attribute and the definition are matched by this string, so both refer to the one
    /// constant.
    /// </summary>
    public const string Name = "island command-line runs";
}
