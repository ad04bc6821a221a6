/*
 * Each test writes a level JSON, runs the game as a child process and asserts on the JSON report
 * it leaves behind. Level assembles the file from the snippets that Boss, Special and Elite
 * return, while Taps and Swipes produce timed input lines. Play runs a level with such a script;
 * Autoplay runs one with no script and lets the game steer itself. Both make a fresh data
 * directory, so no save passes from one run to the next. Level layout, script times and run length
 * depend on each other, so a change to one usually means checking the other two.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Quorvel.Tests;

/// <summary>
/// The duel finales played through the built game: a level file with a door that sets the runner's strength and
/// the finale, an input script that taps or swipes, and the report's "finale" object read afterwards.
/// </summary>
public class FinaleCliTests
{
    /// <summary>A 40-unit lane with one door of +<paramref name="add"/> (strength 1 + add), extra elements, and the finale.</summary>
    static string Level(string dir, int add, string finale, string extra = "")
    {
        // The random suffix lets one test put several levels in the same directory, as
        // KeysFightAsTheFingerDoes does.
        var file = Path.Combine(dir, "level-" + Guid.NewGuid().ToString("N")[..6] + ".json");
        // With three dollar signs only triple braces interpolate, so the JSON's own braces stay
        // literal. The extra text lands straight after the last element, so a non-empty value must
        // begin with its own comma.
        File.WriteAllText(file, $$$"""
            { "elements": [
              {"template": "Floor", "position": [0, -1, 30], "scale": [8, 2, 60]},
              {"template": "Props", "position": [0, 0, 10], "fields": {"Type": "Add", "Number": {{{add}}}, "GorupID": 1}}
              {{{extra}}}
            ], "finale": {{{finale}}} }
            """);
        return file;
    }

    /// <summary>Taps (press and release) every <paramref name="every"/> seconds from <paramref name="from"/> to <paramref name="to"/>.</summary>
    static string Taps(float from, float to, float every, int? count = null)
    {
        // The opening is exactly three lines.
        // ARevivedRunnerFightsTheBossAgainAndARevivedRunnerPassesTheEliteBoss cuts them off by
        // counting newlines, so adding or removing a line here breaks that test.
        var sb = new System.Text.StringBuilder("3.2 tap StartImg\n3.3 down 270 800\n4.0 up 270 800\n");
        int n = 0;
        // The end time is exclusive, and the count, when given, stops the loop earlier. From 6 to
        // 10.5 every 0.25 gives 18 taps, the last at 10.25. Invariant formatting keeps a decimal
        // point on machines whose culture writes a comma.
        for (float t = from; t < to && (count == null || n < count); t += every, n++)
            sb.Append(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} down 270 800\n{t + 0.04f:0.00} up 270 800\n"));
        return sb.ToString();
    }

    /// <summary>
    /// The level may lie in another directory, since only its path is passed on. A run counts as
    /// good when it exits with 0 and its report shows no logged errors, so callers need not check
    /// either.
    /// </summary>
    static JsonObject Play(string level, string script, float seconds)
    {
        var d = GameProcess.NewDataDir();
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(d, "data"),
            "--level-file", level, "--input", GameProcess.Script(d, script), "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Equal(0, (int)j["log"]!["errors"]!);
        return j;
    }

    /// <summary>
    /// The raw string stops just before the number, and the closing braces for the fields and the
    /// element are added after it.
    /// </summary>
    static string Boss(int hp) => """{"template": "BossFight", "position": [0, 0, 60], "fields": {"FightCharacter.HP": """ + hp + "}}";

    [Fact]
    public void TheAutoDuelRecordsTheMeetingAndAStrongerBossWinsIt()
    {
        // The door makes the strength 1 + 119 = 120. Two blows of 60 take it to exactly 0, while
        // the boss of 300 would need thirteen blows of 24.
        var d = GameProcess.NewDataDir();
        var j = Play(Level(d, 119, Boss(300)), Taps(6f, 10.5f, 0.25f), 16);
        Assert.Contains("120_35_300", j["trackRecords"]!.AsArray().Select(n => (string)n!));
        var f = j["finale"]!;
        Assert.Equal("BossFight", (string)f["kind"]!);
        Assert.Equal("Reported", (string)f["state"]!);
        Assert.Equal(0, (int)f["result"]!);
        Assert.Equal(0, (int)f["playerHp"]!);
        Assert.Equal(24, (int)f["playerAttack"]!); // a fifth of 120
        Assert.Equal(60, (int)f["bossAttack"]!);   // a fifth of 300: two blows finish the runner
        Assert.Contains("GameResultUI", j["openScreens"]!.AsArray().Select(n => (string)n!));
    }

    [Fact]
    public void AWonDuelFlingsTheBossAndItsRestingBandIsTheScoreAndTheResultScreensMultiplier()
    {
        var d = GameProcess.NewDataDir();
        var j = Play(Level(d, 299, Boss(150)), Taps(6f, 10.5f, 0.25f), 26);
        var f = j["finale"]!;
        Assert.Equal("Reported", (string)f["state"]!);
        Assert.True((int)f["bossHp"]! <= 0);
        int result = (int)f["result"]!;
        double z = (double)f["bossPosZ"]!;
        Assert.True(result >= 3 && result % 3 == 0, $"result {result}");
        // Bands are 3 units deep and the score is the far edge of the one the boss rests in: z = 4
        // gives 3 * 1 + 3 = 6, and z = 2.9 gives 3.
        Assert.Equal(3 * (int)Math.Floor(z / 3) + 3, result);
        Assert.True(result >= 6, $"a boss flung by strength 300 should pass the first band (z {z})");
        // The integer division turns the score back into a band index: 6 gives 5 / 3 = 1 and so
        // x1.1, 9 gives 8 / 3 = 2 and so x1.2.
        double multiplier = 1 + 0.1 * ((result - 1) / 3);
        Assert.Equal("x" + multiplier.ToString(CultureInfo.InvariantCulture), (string?)f["resultBadge"]);
    }

    /// <summary>
    /// Strength 100 gives 20 a tap, a fifth as in the automatic duel. The boss of 400 falls to
    /// exactly 400, so the second case also pins that a blow equal to its health is enough.
    /// </summary>
    [Theory]
    [InlineData(10, 200, 0)]  // ten taps: 20 x 10 leaves the boss standing, and its answer finishes the runner
    [InlineData(20, 400, 1)]  // twenty taps: 20 x 20 knocks the boss of 400 out
    public void TheChargedStrikeMultipliesOneAxeBlowByTheTaps(int taps, int blow, int won)
    {
        var d = GameProcess.NewDataDir();
        var level = Level(d, 99, Boss(400), """, {"template": "WeaponDoor", "position": [0, 0, 34], "fields": {"weaponEnum": "Axe"}}""");
        // The window from 9 to 12 s has room for about 25 taps, so the count is what ends the
        // series; the twentieth tap comes at 11.28 s.
        var j = Play(level, Taps(9f, 12f, 0.12f, taps), 26);
        var f = j["finale"]!;
        Assert.Equal("charged", (string)f["variant"]!);
        Assert.Equal(taps, (int)f["taps"]!);
        Assert.Equal(blow, (int)f["playerAttack"]!);
        Assert.Equal("Reported", (string)f["state"]!);
        // The won column is a flag and not a score: only the sign of the result is compared.
        Assert.Equal(won == 1, (int)f["result"]! > 0);
    }

    static string Special(int hp) => """{"template": "SpecialBoss", "position": [0, 0, 60], "fields": {"SpecialBoss.Hp": """ + hp + "}}";

    /// <summary>Short swipes to the right that also end in a release (a tap) every 0.6 s.</summary>
    static string Swipes(float from, float to)
    {
        // The same three opening lines as in Taps, so both kinds of script start the run alike.
        var sb = new System.Text.StringBuilder("3.2 tap StartImg\n3.3 down 270 800\n4.0 up 270 800\n");
        for (float t = from; t < to; t += 0.6f) sb.Append(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} drag 270 800 340 800 0.1\n"));
        return sb.ToString();
    }

    /// <summary>
    /// The cases pin that the tenth is rounded up: strength 95 gives 10, 100 gives 10 and 101 gives
    /// 11, where rounding to the nearest would give 10 for the last.
    /// </summary>
    [Theory]
    [InlineData(94, 10)]
    [InlineData(99, 10)]
    [InlineData(100, 11)]
    public void TheSpecialDuelDealsATenthOfTheStrengthPerTapWhileTheGiantIsStunned(int add, int perTap)
    {
        var d = GameProcess.NewDataDir();
        var j = Play(Level(d, add, Special(60)), Swipes(7f, 40f), 40);
        var f = j["finale"]!;
        Assert.Equal("SpecialBoss", (string)f["kind"]!);
        Assert.Equal(perTap, (int)f["playerAttack"]!);
        Assert.Equal(add + 1, (int)f["playerHp"]!); // every strike dodged
        int blows = (int)f["blows"]!;
        // The boss's health is reported without a floor at zero: six blows of 11 against 60 leave
        // -6, and six of 10 leave 0.
        Assert.Equal(60 - perTap * blows, (int)f["bossHp"]!);
        // The bound allows at most five blows in a stun and asks two dodges for each stun. Six
        // blows need two stuns, hence at least four dodges.
        Assert.True((int)f["dodges"]! >= 2 * (int)Math.Ceiling(blows / 5.0), "taps count only in a stun, after two dodges");
        Assert.Equal(1, (int)f["result"]!);
        // An event that did not happen has no key in the report, so a missing one reads as 0 and
        // fails as a count, not as a null error.
        Assert.Equal(1, (int?)j["events"]!["Game.GetReward"] ?? 0);
        Assert.Contains("LevelRewardUI", j["openScreens"]!.AsArray().Select(n => (string)n!));
    }

    /// <summary>The same fights with keys: Space taps the charge, Right dodges the giant and Space strikes it.</summary>
    [Fact]
    public void KeysFightAsTheFingerDoes()
    {
        var d = GameProcess.NewDataDir();
        var keys = new System.Text.StringBuilder("3.2 key Space\n");
        // Twenty presses from 9.00 to 11.28 s, the same timing as the twenty-tap case of the
        // charged strike, so the two results can be compared.
        for (int i = 0; i < 20; i++) keys.Append(string.Create(CultureInfo.InvariantCulture, $"{9f + i * 0.12f:0.00} key Space\n"));
        var axe = Level(d, 99, Boss(400), """, {"template": "WeaponDoor", "position": [0, 0, 34], "fields": {"weaponEnum": "Axe"}}""");
        var charged = Play(axe, keys.ToString(), 26)["finale"]!;
        Assert.Equal(20, (int)charged["taps"]!);
        Assert.True((int)charged["result"]! > 0, "twenty taps of the key knock the boss out");

        var duel = new System.Text.StringBuilder("3.2 key Space\n");
        // Right comes first and Space 0.1 s later, matching a swipe whose release counts as the
        // tap.
        for (float t = 7f; t < 40f; t += 0.6f) duel.Append(string.Create(CultureInfo.InvariantCulture, $"{t:0.00} key Right\n{t + 0.1f:0.00} key Space\n"));
        var giant = Play(Level(d, 99, Special(60)), duel.ToString(), 40)["finale"]!;
        Assert.True((int)giant["dodges"]! >= 2, "Right dodges");
        Assert.True((int)giant["blows"]! >= 1, "Space strikes the stunned giant");
        Assert.Equal(1, (int)giant["result"]!);
    }

    [Fact]
    public void AGiantThatIsNeverDodgedWinsTheDuel()
    {
        var d = GameProcess.NewDataDir();
        // The script only starts the level, so the giant of 100 meets a strength of 20 with no
        // dodge and no blow.
        var j = Play(Level(d, 19, Special(100)), "3.2 tap StartImg\n", 30);
        var f = j["finale"]!;
        Assert.Equal(0, (int)f["result"]!);
        Assert.Equal("Reported", (string)f["state"]!);
        // The runner's health may be reported below zero too, as the final hit takes more than is
        // left.
        Assert.True((int)f["playerHp"]! < 0);
        Assert.Equal(0, (int)f["blows"]!);
    }

    /// <summary>
    /// This goes into Level's extra argument, hence the leading comma. At z = 30 the boss stands
    /// between the door at 10 and the end at 60.
    /// </summary>
    static string Elite(int hp) => """, {"template": "EliteBoss", "position": [0, 0, 30], "fields": {"CurrentHP": """ + hp + "}}";
    const string End = """{"template": "End", "position": [0, 0, 60]}""";

    /// <summary>
    /// The last column is the strength expected afterwards, 30 + 30 or 40 + 20; -1 is only a marker
    /// for the lost case and is not compared with the report.
    /// </summary>
    [Theory]
    [InlineData(29, 30, 60)]   // equal strength wins and takes the boss's strength
    [InlineData(39, 20, 60)]
    [InlineData(28, 30, -1)]   // one short: knocked out, the level is lost
    public void TheEliteBossIsDecidedByStrengthAtOnce(int add, int boss, int after)
    {
        var d = GameProcess.NewDataDir();
        // The pointer goes down at 3.3 s and is not released for the rest of the run.
        var j = Play(Level(d, add, End, Elite(boss)), "3.2 tap StartImg\n3.3 down 270 800\n", 12);
        if (after > 0)
        {
            Assert.Equal(after, (int)j["player"]!["hp"]!);
            // A beaten elite boss leaves no finale object; the report has one only when the fight
            // is lost, as the other branch reads.
            Assert.Null(j["finale"]);
            Assert.Contains(j["trackRecords"]!.AsArray(), n => ((string)n!).EndsWith("_2_0")); // ran on to the chest
        }
        else
        {
            var f = j["finale"]!;
            Assert.Equal("EliteBoss", (string)f["kind"]!);
            Assert.Equal(0, (int)f["result"]!);
            // A lost meeting changes neither side: the boss keeps its 30 and the runner its 29.
            Assert.Equal(boss, (int)f["bossHp"]!);
            Assert.Equal(add + 1, (int)j["player"]!["hp"]!);
            Assert.Contains("GameResultUI", j["openScreens"]!.AsArray().Select(n => (string)n!));
        }
    }

    /// <summary>
    /// Makes the same checks as Play, but passes the autoplay switch in place of an input script.
    /// </summary>
    static JsonObject Autoplay(string level, float seconds)
    {
        var d = GameProcess.NewDataDir();
        var report = Path.Combine(d, "r.json");
        var r = GameProcess.Run(new[] { "--headless", "--autoplay", "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(d, "data"),
            "--level-file", level, "--report", report });
        Assert.True(r.ExitCode == 0, r.StdErr);
        var j = GameProcess.ReadReport(report);
        Assert.Equal(0, (int)j["log"]!["errors"]!);
        return j;
    }

    /// <summary>
    /// Each case is winnable: 120 against 80, 20 a tap so that 15 taps bring down 300, and 5 a blow
    /// so that 12 blows bring down the giant's 60.
    /// </summary>
    [Theory]
    [InlineData("duel", 119, 80, "")]
    [InlineData("charge", 99, 300, """, {"template": "WeaponDoor", "position": [0, 0, 34], "fields": {"weaponEnum": "Axe"}}""")]
    [InlineData("giant", 49, 60, "")]
    public void TheAutoplayerWinsTheFinalesAndGoesOn(string kind, int add, int bossHp, string extra)
    {
        var d = GameProcess.NewDataDir();
        var finale = kind == "giant" ? Special(bossHp) : Boss(bossHp);
        // The giant takes many dodges and stuns to wear down, so it gets twice the time.
        var j = Autoplay(Level(d, add, finale, extra), kind == "giant" ? 60 : 30);
        var events = j["events"]!;
        Assert.True(((int?)events["Game.NextLevel"] ?? 0) >= 1, $"never went on: {events.ToJsonString()}");
        // No replay means the win came at the first attempt and not after a lost try.
        Assert.Equal(0, (int?)events["Game.Replay"] ?? 0);
        Assert.True((int)j["levelIndex"]! >= 2);
    }

    [Theory]
    [InlineData(50, 30)] // too strong: the autoplayer runs past it
    [InlineData(20, 50)] // beatable: it runs through and takes the 20
    public void TheAutoplayerRunsPastOrThroughAnEliteBoss(int boss, int endHp)
    {
        // The door makes the strength 30, so an unchanged 30 shows the boss of 50 was avoided and
        // 30 + 20 = 50 shows the weaker one was fought.
        var d = GameProcess.NewDataDir();
        var j = Autoplay(Level(d, 29, End, Elite(boss)), 9);
        Assert.Equal(endHp, (int)j["player"]!["hp"]!);
        Assert.Null(j["finale"]);
    }

    [Fact]
    public void ARevivedRunnerFightsTheBossAgainAndARevivedRunnerPassesTheEliteBoss()
    {
        // Splitting the second series into four pieces and keeping the last drops its three
        // opening lines, so the start is not played again after the revive and only the taps from
        // 18 s on are added.
        var d = GameProcess.NewDataDir();
        // Lost at about 12 s; the result screen's revive (its video stood in for by the event) at 15 s; taps again.
        var duel = Play(Level(d, 119, Boss(300)), Taps(6f, 10.5f, 0.25f) + "17 event Game.Revive\n" + Taps(18f, 22f, 0.25f).Split('\n', 4)[3], 30);
        Assert.Equal(2, (int)duel["events"]!["Game.BossFightResult"]!); // the rematch was fought and reported too
        Assert.Equal("Reported", (string)duel["finale"]!["state"]!);

        // Strength 29 loses to 30 by one. After the revive the same boss no longer stops the
        // runner, and the lost fight's finale object is gone from the report.
        var elite = Play(Level(d, 28, End, Elite(30)), "3.2 tap StartImg\n3.3 down 270 800\n7 event Game.Revive\n", 16);
        Assert.Contains(elite["trackRecords"]!.AsArray(), n => ((string)n!).EndsWith("_2_0")); // ran on to the chest
        Assert.Null(elite["finale"]);
    }
}
